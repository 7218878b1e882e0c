using System.Collections;

namespace CityCat.Game;

public delegate void FlyStartedDelegate();
public delegate void FlyStopDelegate();
public delegate void DeleteCloseObjectDelegate();
public delegate void KartFinishedDelegate();
public delegate void ReviewDelegate();

/// <summary>
/// A running cat. Every cat of the run carries one: the player's cat and the companions that join it.
/// The cat moves itself on its character controller: each physics step it casts a small sphere ahead,
/// slides its x towards its lane, steps forward at its run speed, applies its own gravity and counts the
/// metres. Its run speed chases the run's target speed <see cref="CurrentSpeed"/>.
/// <para>The class is split by concern over several files: this one holds the statics, the events, the
/// life cycle and the run loop; the lanes and moves, contacts, pick-ups, rides, powers, death and the
/// companions each have their own file.</para>
/// </summary>
public partial class MyCharacter : Behaviour
{
    // ---------------------------------------------------------------- statics of the run
    // the run-wide values live in RunState, which the run set-up resets in one call; these names read and write it

    /// <summary>The lead cat: the one that counts the distance and that the camera and the dog follow.</summary>
    public static MyCharacter Instance = null!;
    /// <summary>The run's target speed, set by the run set-up.</summary>
    public static float CurrentSpeed { get => RunState.CurrentSpeed; set => RunState.CurrentSpeed = value; }
    /// <summary>Metres run by the lead cat in this run (the score).</summary>
    public static float MetersRun { get => RunState.MetersRun; set => RunState.MetersRun = value; }
    /// <summary>A second distance counter, advanced exactly like <see cref="MetersRun"/>.</summary>
    public static float RowMeterRow { get => RunState.RowMeterRow; set => RunState.RowMeterRow = value; }
    /// <summary>Coins collected in this run.</summary>
    public static int Coins { get => RunState.Coins; set => RunState.Coins = value; }
    /// <summary>The selected character id, to which a temporary character change returns.</summary>
    public static int OriginalChaID;
    public static int isExtraJump { get => RunState.isExtraJump; set => RunState.isExtraJump = value; }
    public static int isExtraArmor { get => RunState.isExtraArmor; set => RunState.isExtraArmor = value; }
    public static int isExtrCoinMultiplayer { get => RunState.isExtrCoinMultiplayer; set => RunState.isExtrCoinMultiplayer = value; }
    public static int isExtraCarAmor { get => RunState.isExtraCarAmor; set => RunState.isExtraCarAmor = value; }
    public static int isExtraCarJump { get => RunState.isExtraCarJump; set => RunState.isExtraCarJump = value; }
    public static bool isHulkPowerAndFootBallPower { get => RunState.isHulkPowerAndFootBallPower; set => RunState.isHulkPowerAndFootBallPower = value; }
    public static bool isFlashPowerActive { get => RunState.isFlashPowerActive; set => RunState.isFlashPowerActive = value; }
    public static string lastCollisionTile => CollisionTileText();
    public static string lastCollisionType = "";
    public static bool isTemCharacter { get => RunState.isTemCharacter; set => RunState.isTemCharacter = value; }
    public static int tempCharacterID { get => RunState.tempCharacterID; set => RunState.tempCharacterID = value; }

    public static FlyStartedDelegate? onFlyStarted;
    public static FlyStopDelegate? onFlyStop;
    public static DeleteCloseObjectDelegate? onDeleteCloseObjects;
    public static KartFinishedDelegate? onKartFinish;
    public static ReviewDelegate? OnReview;

    /// <summary>The forward speed in units per second is the run speed times this times the physics step length.</summary>
    public const float ForwardScale = 43f;
    /// <summary>Below this height a cat has fallen off the track.</summary>
    public const float FallDeathY = -20f;

    // ---------------------------------------------------------------- run loop fields

    public CharacterController CH = null!;
    public Vector3 MoveVector;
    public float RunningSpeed = 1f;
    public float FSpeed;
    public float Acc = 2f;
    public float Gravity = 15f;
    public float RunningSpeedMin = 0.8f;
    public float RunningSpeedMax = 1.5f;
    public Vector3 PreviosPos;
    public bool isGameStarted;
    public bool StartMovingFromIntro;
    public bool isGameOver;
    public GameObject ForwardRayPoint = null!;
    public LayerMask ObsticalCollistionLayer;
    public Animator Am = null!;
    public Animator AmSub = null!;
    public GUIScript GS = null!;
    public LevelManager LM = null!;
    public GameObject? MyCharacterBackUp;
    public int CharacterID;
    public int levelJump, LevelShiled, ShiledOriginal, LevelCoinMultiplayer;
    public Image LifeProgress = null!;
    public Vector3 AMLocalPos;
    public Transform AMParent = null!;
    public Image Background = null!;
    public Color DefaultBGColor;
    public GameObject RainRoot = null!;
    public GameObject ThunderOnly = null!;
    public GameObject JumpLandingEffect = null!;
    public bool isJumped;
    public float CheckJumpLandingTime;
    public bool isPGrounded;
    public bool isNotRunning;
    public float nextT;
    public bool isPNotRunning;
    public float gameStartTime = -1f;
    public float savedTimeSlideDown;

    /// <summary>How long a landing puff stays before it is switched off.</summary>
    public float LandingEffectLife = 1f;

    // this cat's landing puffs (copies of JumpLandingEffect) and the game time at which each goes off; one whose time
    // is up shows the next landing, so landings make no new objects once there are enough
    readonly List<(GameObject puff, float offAt)> _puffs = new(4);
    // the first puff, copied ahead when the run is built and handed out at the first landing as a copy made then
    // (it takes its instance numbers at that moment, so the effects' seeded draws stay the same); each cat has its
    // own, a copy of the cat (a companion) is not handed this one
    readonly PuffAhead _puffAhead = new();

    sealed class PuffAhead
    {
        public GameObject? Copy, Of;
    }

    // ---------------------------------------------------------------- life cycle

    void OnEnable()
    {
        Gestures.On_Swipe += HandleOn_Swipe;
        Gestures.On_SwipeEnd += HandleOn_SwipeEnd;
        AddPowerHandlers();
    }

    void OnDisable()
    {
        Gestures.On_Swipe -= HandleOn_Swipe;
        Gestures.On_SwipeEnd -= HandleOn_SwipeEnd;
        RemovePowerHandlers();
    }

    void Start()
    {
        CopyFirstPuffAhead();
        if (MyCharacterBackUp == null)
        {
            var copy = Instantiate(gameObject, transform.parent);
            copy.SetActive(false);
            copy.name = "MycharacterBackup";
            var copyCat = copy.GetComponent<MyCharacter>();
            if (copyCat) copyCat.MyCharacterBackUp = copy;
            MyCharacterBackUp = copy;
        }
        if (Background) DefaultBGColor = Background.color;

        CharacterID = Prefs.GetInt(PrefKeys.SelectedCharater, 0);
        UpdatePowerValues(CharacterID);

        if (Am)
        {
            AMLocalPos = Am.transform.localPosition;
            AMParent = Am.transform.parent!;
        }
        if (LifeProgress) LifeProgress.gameObject.SetActive(ShiledOriginal != 0);
        savedTimeSlideDown = Time.realtimeSinceStartup + 10f;

        CH = GetComponent<CharacterController>();
        RunningSpeed = 1f;
        isGameStarted = true;
        PreviosPos = transform.position;

        StartCoroutine(MovePoliceBack(true));
        LoadKartStats();
        if (Am) Am.SetTrigger("IdelToRunning");

        StartCoroutine(StartThePlane());
        StartCoroutine(StartHoureBord());
        StartCoroutine(StartGUI());
    }

    /// <summary>Copies the stats of character <paramref name="chaID"/>'s record: jump bonus, armour and coin multiplier.
    /// A stat of -1 (no level) counts as none: jump bonus 0, armour 0, coin multiplier 1. An id without a record
    /// falls back to record 0.</summary>
    public void UpdatePowerValues(int chaID)
    {
        var rec = FindCharacterRecord(chaID);
        if (rec == null)
        {
            levelJump = 0; LevelShiled = 0; ShiledOriginal = 0; LevelCoinMultiplayer = 1;
            return;
        }
        levelJump = rec.jumpHight < 0 ? 0 : rec.jumpHight;
        LevelShiled = rec.Shiled < 0 ? 0 : rec.Shiled;
        ShiledOriginal = LevelShiled;
        LevelCoinMultiplayer = rec.ConMultiplayer < 0 ? 1 : rec.ConMultiplayer;
    }

    clsCharacterSelection? FindCharacterRecord(int id)
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (lm == null) return null;
        var rec = lm.FindCharacter(id);
        if (rec == null)
        {
            rec = lm.FindCharacter(0);
            if (rec != null) Debug.LogWarning("Cat: no record for cat id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; using cat 0's stats");
        }
        return rec;
    }

    IEnumerator StartGUI()
    {
        while (!StartMovingFromIntro) yield return null;
        if (GS) GS.EnableAll();
        yield return new WaitForSeconds(0.01f);
        if (_startRideOn && GS) GS.HideRideButtons();
    }

    // ---------------------------------------------------------------- frame steps

    void Update()
    {
        EndSlideWhenDue();
        SwitchOffSpentPuffs();
        if (!StartMovingFromIntro || HammerHead.isTemHalt) return;
        var pos = transform.position;

        bool grounded = CH && CH.isGrounded;
        if (RunServices.Is4CoreDevice() && isJumped && grounded && CheckJumpLandingTime < Time.time)
        {
            if (JumpLandingEffect) ShowLandingPuff(pos + new Vector3(0, -1, 0));
            isJumped = false;
        }

        if (Am && Am.gameObject.activeSelf) Am.SetBool("isGrounded", grounded);
        if (grounded != isPGrounded && AmSub && AmSub.isInitialized)
        {
            AmSub.SetBool("isGrounded", grounded);
            isPGrounded = grounded;
        }
        if (isNotRunning != isPNotRunning)
        {
            if (Am) Am.SetBool("isRunning", isNotRunning);
            isPNotRunning = isNotRunning;
        }
        if (isOtherJumpActive && grounded)
        {
            HandleSwipType(enumSwiptType.Up);
            isOtherJumpActive = false;
        }
        if (gameStartTime == -1f) gameStartTime = Time.time;
        UpdateControl();
    }

    void ShowLandingPuff(Vector3 at)
    {
        int free = -1;
        for (int i = 0; i < _puffs.Count && free < 0; i++)
            if (_puffs[i].puff && !_puffs[i].puff.activeSelf) free = i;
        GameObject puff;
        if (free >= 0) puff = _puffs[free].puff;
        else
        {
            _puffs.RemoveAll(p => !p.puff);
            if (_puffAhead.Copy && ReferenceEquals(_puffAhead.Of, JumpLandingEffect)) puff = TakeAhead(_puffAhead.Copy!);
            else puff = Instantiate(JumpLandingEffect);
            _puffAhead.Copy = _puffAhead.Of = null;
            _puffs.Add((puff, 0f));
            free = _puffs.Count - 1;
        }
        puff.transform.SetPositionAndRotation(at, Quaternion.Identity);
        puff.SetActive(true);   // plays its burst again
        _puffs[free] = (puff, Time.time + LandingEffectLife);
    }

    void CopyFirstPuffAhead()
    {
        // only an inactive template is copied ahead (an active one would be copied at once)
        if (!JumpLandingEffect || JumpLandingEffect.activeSelf || _puffs.Count > 0 || _puffAhead.Copy) return;
        _puffAhead.Copy = InstantiateAhead(JumpLandingEffect);
        _puffAhead.Of = JumpLandingEffect;
    }

    void SwitchOffSpentPuffs()
    {
        foreach (var (puff, offAt) in _puffs)
            if (puff && puff.activeSelf && Time.time >= offAt) puff.SetActive(false);
    }

    void OnDestroy()
    {
        foreach (var (puff, _) in _puffs)
            if (puff) Destroy(puff);
    }

    // ---------------------------------------------------------------- physics step

    void FixedUpdate()
    {
        if (!StartMovingFromIntro || !isGameStarted || isGameOver || HammerHead.isTemHalt) return;
        float dt = Time.deltaTime;

        UpdateCollistion();
        UpdateLane(dt);
        MoveForwed();
        UpdateAnimationSpeed();

        if (transform.position.Y < FallDeathY && !isGameOver) GameOverAction();
        if (isNotRunning && nextT < Time.time && CH && CH.isGrounded) isNotRunning = false;
        UpdateVehicleImage();
    }

    void UpdateCollistion()
    {
        if (!ForwardRayPoint) return;
        if (Physics.SphereCast(ForwardRayPoint.transform.position, 0.5f, Vec3.Forward, out var hit, 0.05f, ObsticalCollistionLayer)
            && hit.collider)
            HandelOnCollistion(hit.collider, false, 0);
    }

    void UpdateLane(float dt)
    {
        float target = LaneX(CurrentPosition);
        var p = transform.position;
        float t = Mathf.Clamp01(dt * LeftAndRightMovingSeed);
        transform.position = new Vector3(p.X + (target - p.X) * t, p.Y, p.Z);
        xMovePositin = target;
    }

    /// <summary>The x of a lane: 0 for <c>Middle</c>, else the lane distances.</summary>
    public float LaneX(enumposition lane) => lane switch
    {
        enumposition.Left => LeftDistance,
        enumposition.Right => RightDistance,
        enumposition.Left1 => LeftDistance1,
        enumposition.Rigt1 => RightDistance1,
        _ => 0f,
    };

    /// <summary>The forward step of the physics step: speed, gravity, the controller move and the metres.</summary>
    public void MoveForwed()
    {
        if (!CH) return;
        float dt = Time.deltaTime;
        UpdateCheckPoint();
        CheckSpeedLevelCheck();
        Accelerate();

        float vy = MoveVector.Y;
        bool grounded = CH.isGrounded;
        if (isFlying || isJetUp)
        {
            if (isJetUp && !isFlying && !isInkart && !isInJetPack) vy = 0f;
        }
        else
        {
            if (!grounded) vy -= Gravity * dt;
            if (vy < -1f && grounded && !isInSubway) vy = 0f;
        }
        if (isInJumperBall && vy < 1f && grounded) PlayJumperBallLanding();

        FSpeed = RunningSpeed;
        var forward = Vector3.Transform(Vec3.Forward, transform.rotation);
        MoveVector = new Vector3(0, vy, 0) + forward * (FSpeed * ForwardScale * dt);
        CH.Move(MoveVector * (isFlashPowerActive ? 2f * dt : dt));

        if (isFlying || isJetUp)
        {
            var p = transform.position;
            p.Y += (FlyHeight - p.Y) * Mathf.Clamp01(dt * 5f);
            transform.position = p;
        }

        var now = transform.position;
        if (Instance == this)
        {
            float d = Vector3.Distance(PreviosPos, now);
            MetersRun += d;
            RowMeterRow += d;
        }
        PreviosPos = now;
        var gui = GUIScript.Instance;
        if (gui && gui.Score) gui.SetScore(MetersRun);

        if (Instance == this && LM)
        {
            foreach (var other in LM.Mc)
            {
                if (!other || other == this) continue;
                var op = other.transform.position;
                other.transform.position = new Vector3(op.X, op.Y, now.Z);
            }
        }
    }

    /// <summary>The speed step: the run speed moves by <see cref="Acc"/> per second towards the target.</summary>
    public void Accelerate()
    {
        float dt = Time.deltaTime;
        float target = TargetSpeed();
        if (RunningSpeed > target) RunningSpeed -= Acc * dt;
        else RunningSpeed += Acc * dt;
    }

    /// <summary>The run speed the cat chases now: the ride's share of <see cref="CurrentSpeed"/> plus the adaptive level's.</summary>
    public float TargetSpeed()
    {
        float baseSpeed = isFlying ? CurrentSpeed * (1f + FlySpeedPercentage / 100f)
            : isInkart ? CurrentSpeed * (1f + kartSpeedIncresePercentage / 100f)
            : CurrentSpeed;
        return baseSpeed + CurrentSpeed * (SpeedAdaptiveValue * SpeedAdptiveLevel) / 100f;
    }

    void UpdateAnimationSpeed()
    {
        // a target speed of 0 gives the pace at rest instead of dividing by zero
        float share = CurrentSpeed != 0f ? RunningSpeed / CurrentSpeed * 100f : 0f;
        float pace = RunningSpeedMin + share * (RunningSpeedMax - RunningSpeedMin) / 100f;
        if (Am) Am.speed = pace;
        if (AmSub) AmSub.speed = pace;
        SetRidePace(pace);
    }

    void UpdateVehicleImage()
    {
        var gui = GS;
        if (!gui || !gui.vehicale) return;
        if (isInJetPack || isInMOterCycle || isInJumperBall) gui.vehicale.SetActive(true);
        else if (!isInHoverBord) gui.vehicale.SetActive(false);
    }
}
