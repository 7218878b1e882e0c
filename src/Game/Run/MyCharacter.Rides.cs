using System.Collections;

namespace CityCat.Game;

// Kart, hover board and animal rides.
//
// The kart is the car chosen in the car shop ("CurrentCar", an index into kartObject): a kart pick-up, the kart
// button or a companion joining a kart rider puts the cat in it. Its armour points (KartShieldUsed) take the hits:
// a hit of Damage points costs that many, and the kart drives on while points are left above 0, so one point
// gives no protection. The hit that ends the kart spares the cat, and isInkart stays set 0.5 s longer so no
// other ride starts in that time.
//
// Boards and animals are started only at the run start, from the stored request "isStartHoverBord" (0 none,
// 1 board "HoverBordIndex", 2 pig, 3 sheep, 4 pony, 5 dragon), which the start consumes. A board and the pig last
// until a hit; the sheep and the pony also end after their timers, the dragon flies as a jet pack for its timer.
// intSpacailItemIndex holds the extra of the ride (-3 .. 1 for boards 1 to 5, 2 .. 5 for the animals) and -5
// after such a ride has ended. Board 1 carries a fire button whose bomb clears the obstacles near the cat.
public partial class MyCharacter
{
    // ---------------------------------------------------------------- kart
    public bool isInkart;
    /// <summary>One kart per car record; the index is the stored "CurrentCar".</summary>
    public List<GameObject> kartObject = new();
    /// <summary>The holder under the cat; its state machine leans the kart on lane changes during a ride.</summary>
    public GameObject KartSpawnPoint = null!;
    /// <summary>The kart in use.</summary>
    public GameObject KartTem = null!;
    /// <summary>The burst shown when a kart is put under the cat or takes a hit.</summary>
    public GameObject? GroundExploation;
    public clsAudio SoundKart = new();
    public clsAudio KartEnd = new();
    public int KartJumpHight;
    public int KartShield;
    /// <summary>Armour points left in the current kart.</summary>
    public int KartShieldUsed;
    /// <summary>The car id of the current kart.</summary>
    public int CurrentKartNo;
    public float kartSpeedIncresePercentage = 20f;

    /// <summary>Seconds the kart flag stays set after the kart has gone.</summary>
    public const float KartTail = 0.5f;
    /// <summary>Seconds between a side crash on a ride and the ride's end.</summary>
    public const float SideCrashRideEnd = 0.3f;

    // ---------------------------------------------------------------- boards and animals
    public bool isInHoverBord;
    public int isStartHoverBord;
    public int HoverBordIndex;

    /// <summary>True once the run-start request has put the cat on a board or an animal; a request that starts no
    /// ride leaves the display as in a run without one.</summary>
    bool _startRideOn;

    public bool isInPig;
    /// <summary>The extra of the current ride; -5 after a board or animal ride has ended.</summary>
    public int intSpacailItemIndex;
    /// <summary>The hover boards under the cat, one record per board.</summary>
    public List<clsHoverBord> HoverBords = new();
    /// <summary>The fire button of the first hover board; a <see cref="FireButtonTimer"/> sits in its children.</summary>
    public GameObject FireButtonHoverBord = null!;
    /// <summary>The bomb's blast, shown when the fire button fires.</summary>
    public GameObject? BombBlastEffect;
    /// <summary>The puff left where a board, animal or timed ride ends.</summary>
    public GameObject? JumpBallDestroyeEffect;
    /// <summary>The model's local height before a board lifted it.</summary>
    public float CatLocalY;
    public GameObject Pig = null!, Sheep = null!, Pony = null!, Dragon = null!;
    /// <summary>The seats the cat's model is attached to on each animal.</summary>
    public GameObject pigParent = null!, sheepParent = null!, PonyParent = null!, DragonParent = null!;
    public Sprite? SheepTimerSpr, PonyTimerSpr, DragonTimerSpr;
    public float SheepTimer = 30f, PonyTimer = 30f, DragonTimer = 30f;
    /// <summary>The animal ride's timer on the display, filled from 1 down to 0.</summary>
    public Image? AnimalProgress;
    public clsAudio SoundDragon = new();

    /// <summary>The extras of boards 1 to 5.</summary>
    public static readonly int[] BoardExtras = [-3, -2, -1, 0, 1];
    /// <summary>intSpacailItemIndex after a board or animal ride has ended.</summary>
    public const int RideEnded = -5;
    /// <summary>How far a board lifts the cat's model.</summary>
    public const float BoardLift = 1f;

    // a board lifted the model and has not put it back yet
    bool _boardLifted;

    // ---------------------------------------------------------------- kart

    /// <summary>A kart pick-up (the item's collider on the cat that took it), the kart button or a companion.</summary>
    partial void StartKartAction(Items item, Collider? c) => KartAction(item, c);

    /// <summary>
    /// Puts the cat in its kart; <paramref name="i"/> the picked-up item or none, <paramref name="c"/> its collider or
    /// none. Nothing happens in a kart, on the jumping ball, the motorbike, in the jet pack or on a board or animal,
    /// nor when the stored car index names no kart (then even the jump shoes stay on).
    /// </summary>
    public void KartAction(Items? i = null, Collider? c = null)
    {
        if (isInkart || isInJumperBall || isInJetPack || isInMOterCycle || isInHoverBord) return;
        int index = Prefs.GetInt(PrefKeys.CurrentCar, 0);
        if (index < 0 || index >= kartObject.Count || !kartObject[index])
        {
            Debug.LogWarning("Kart: the stored car " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " has no kart (" + kartObject.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " karts); no ride");
            return;
        }
        isJumpBallStart = false;
        isInkart = true;
        CurrentKartNo = index;
        KartTem = kartObject[index];
        if (KartSpawnPoint) KartTem.transform.SetParent(KartSpawnPoint.transform, false);
        KartTem.transform.localPosition = Vector3.Zero;
        KartTem.transform.localRotation = Quaternion.Identity;
        KartTem.SetActive(true);
        if (Am) Am.SetBool("inGoKart", true);
        KartShieldUsed = KartShield + 2 * isExtraCarAmor;
        SetKartLean(true);
        if (i && i!.isDestroye && c) Remove(i.gameObject);
        if (!isGameOver) Burst(KartTem.transform);
        isPoliceIsNear = false;
        RunServices.PlaySoundFx(SoundKart);
        var gui = Gui;
        if (gui) SetAlpha(gui.kartImagel, 1f);
    }

    /// <summary>
    /// The kart takes a hit of <paramref name="damage"/> points from <paramref name="c"/> (may be none); true when it
    /// drives on. An absorbed hit hides the obstacle; the hit that ends the kart destroys it, spares the cat and
    /// clears <see cref="isInkart"/> <see cref="KartTail"/> seconds later.
    /// </summary>
    public bool StopKart(Collider? c, bool sapwnPartical, int damage)
    {
        RunServices.PlaySoundFx(KartEnd);
        if (KartShieldUsed > 0)
        {
            if (c)
            {
                DestroyMarkedParent(c!);
                c!.gameObject.SetActive(false);
            }
            Burst(transform);
            KartShieldUsed -= damage;
            if (KartShieldUsed > 0) return true;
        }
        if (Am) Am.SetBool("inGoKart", false);
        foreach (var kart in kartObject)
            if (kart) kart.SetActive(false);
        if (c)
        {
            DestroyMarkedParent(c!);
            Destroy(c!.gameObject);
        }
        onKartFinish?.Invoke();
        if (sapwnPartical) Burst(transform);
        RunServices.StopLoopAudio();
        StartCoroutine(DisableKartWithDealy());
        SetKartLean(false);
        var gui = Gui;
        if (gui) SetAlpha(gui.kartImagel, ShopData.KartInHand <= 0 ? GUIScript.EmptyIconAlpha : 1f);
        isJetUp = false;
        return false;
    }

    /// <summary>Hides the kart in use, then clears the kart flag <see cref="KartTail"/> seconds later.</summary>
    public IEnumerator DisableKartWithDealy()
    {
        if (KartTem) KartTem.SetActive(false);
        yield return new WaitForSeconds(KartTail);
        isInkart = false;
    }

    /// <summary>The kart button: refreshes the display's stock badges.</summary>
    public void KarButtonClick()
    {
        var gui = Gui;
        if (gui) StartCoroutine(gui.UpdatePuwerUpas());
    }

    void SetKartLean(bool on)
    {
        if (!KartSpawnPoint) return;
        var a = KartSpawnPoint.GetComponent<Animator>();
        if (a) a.enabled = on;
    }

    static void DestroyMarkedParent(Collider c)
    {
        var marker = c.GetComponent<DestroyeParent>();
        if (marker && marker.Parent) Destroy(marker.Parent);
    }

    /// <summary>A copy of the kart burst at the kart holder, attached to <paramref name="to"/>.</summary>
    void Burst(Transform to)
    {
        if (!GroundExploation) return;
        var at = kartObject.Count > 0 && kartObject[0] ? kartObject[0].transform.position : transform.position;
        var burst = Instantiate(GroundExploation!, at, Quaternion.Identity);
        burst.transform.SetParent(to, true);
        burst.SetActive(true);
        Destroy(burst, 1.5f);
    }

    void LoadKartStats()
    {
        if (Prefs.GetInt(PrefKeys.CurrentCar, 0) != 0)
        {
            KartJumpHight = Prefs.GetInt(PrefKeys.KartJump, 0);
            KartShield = Prefs.GetInt(PrefKeys.KartShield, 0);
        }
        else
        {
            KartJumpHight = 0;
            KartShield = 0;
        }
    }

    // ---------------------------------------------------------------- the run-start ride

    /// <summary>Starts the ride the run begins on, when the stored request names one; the request is consumed.</summary>
    public IEnumerator StartHoureBord()
    {
        yield return null;
        while (!StartMovingFromIntro) yield return null;
        isStartHoverBord = Prefs.GetInt(PrefKeys.IsStartHoverBord, 0);
        if (isStartHoverBord == 1)
        {
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 0);
            HoverBordIndex = Prefs.GetInt(PrefKeys.HoverBordIndex, 0);
            if (HoverBordIndex >= 0 && HoverBordIndex < BoardExtras.Length) intSpacailItemIndex = BoardExtras[HoverBordIndex];
            StartHoverBord();
            _startRideOn = isInHoverBord;
        }
        else if (isStartHoverBord >= 2 && isStartHoverBord <= 5)
        {
            intSpacailItemIndex = isStartHoverBord;
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 0);
            StartPig(isStartHoverBord);
            _startRideOn = true;
        }
        else if (isStartHoverBord != 0)
            Debug.LogWarning("Ride: the stored \"" + PrefKeys.IsStartHoverBord + "\" "
                + isStartHoverBord.ToString(System.Globalization.CultureInfo.InvariantCulture) + " names no ride; no ride");
    }

    /// <summary>Starts board <paramref name="i"/> at once (a scene binding; the run start uses the stored request).</summary>
    public void TestHoverBord(int i)
    {
        HoverBordIndex = i;
        if (i >= 0 && i < BoardExtras.Length) intSpacailItemIndex = BoardExtras[i];
        StartHoverBord();
    }

    /// <summary>Starts animal <paramref name="i"/> (2 to 5) at once (a scene binding).</summary>
    public void TestPig(int i)
    {
        intSpacailItemIndex = i;
        StartPig(i);
    }

    // ---------------------------------------------------------------- boards

    /// <summary>Puts the cat on board <see cref="HoverBordIndex"/>; an index without a board starts nothing.</summary>
    public void StartHoverBord()
    {
        if (HoverBordIndex < 0 || HoverBordIndex >= HoverBords.Count || HoverBords[HoverBordIndex] == null)
        {
            Debug.LogWarning("Ride: no hover board " + HoverBordIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; no ride");
            return;
        }
        isInHoverBord = true;
        var rec = HoverBords[HoverBordIndex];
        if (rec.HoverBord)
        {
            rec.HoverBord!.name = "Skateboard";
            rec.HoverBord.SetActive(true);
            var r = rec.HoverBord.GetComponentInChildren<MeshRenderer>(true);
            if (r && rec.Texture && r.sharedMaterial) r.sharedMaterial!.mainTexture = rec.Texture!;
        }
        if (rec.Effects) rec.Effects!.SetActive(true);
        if (Am)
        {
            Am.SetBool("IsInBord", true);
            var p = Am.transform.localPosition;
            CatLocalY = p.Y;
            if (!_boardLifted) Am.transform.localPosition = new Vector3(p.X, p.Y + BoardLift, p.Z);
            _boardLifted = true;
        }
        RunServices.PlaySoundFx(rec.Sound);
        if (intSpacailItemIndex == -3 && FireButtonHoverBord) FireButtonHoverBord.SetActive(true);
        if (intSpacailItemIndex == 1) StartCoroutine(ShieldAction((Collider?)null));
        HideRideIcons();
    }

    /// <summary>Ends a board ride (also called when no board is ridden).</summary>
    public void StopHoverBord()
    {
        isInHoverBord = false;
        if (FireButtonHoverBord) FireButtonHoverBord.SetActive(false);
        foreach (var board in HoverBords)
        {
            if (board == null) continue;
            if (board.HoverBord) board.HoverBord!.SetActive(false);
            if (board.Effects) board.Effects!.SetActive(false);
        }
        if (Am)
        {
            Am.SetBool("IsInBord", false);
            // the model goes back to the height it had before the board lifted it
            if (_boardLifted)
            {
                var p = Am.transform.localPosition;
                Am.transform.localPosition = new Vector3(p.X, CatLocalY, p.Z);
            }
        }
        _boardLifted = false;
        RunServices.StopLoopAudio();
        intSpacailItemIndex = RideEnded;
        ShowRideIconsAgain();
        Puff(transform.position);
    }

    partial void StopHoverBordRideHook() => StopHoverBord();

    // ---------------------------------------------------------------- animals

    /// <summary>Seats the cat on animal <paramref name="i"/>: 2 pig (no timer), 3 sheep and 4 pony (their timers),
    /// 5 dragon (a jet pack for <see cref="DragonTimer"/> seconds).</summary>
    public void StartPig(int i)
    {
        isInHoverBord = true;
        isInPig = true;
        if (Am) Am.SetBool("IsInPig", true);
        switch (i)
        {
            case 2:
                Seat(Pig, pigParent);
                break;
            case 3:
                Seat(Sheep, sheepParent);
                StartCoroutine(StopPigWithTimer(SheepTimer));
                if (AnimalProgress) AnimalProgress!.sprite = SheepTimerSpr;
                break;
            case 4:
                Seat(Pony, PonyParent);
                StartCoroutine(StopPigWithTimer(PonyTimer));
                if (AnimalProgress) AnimalProgress!.sprite = PonyTimerSpr;
                break;
            case 5:
                Seat(Dragon, DragonParent);
                StartCoroutine(Start_Jet_Pack(null, false, DragonTimer));
                if (AnimalProgress) AnimalProgress!.sprite = DragonTimerSpr;
                break;
        }
        HideRideIcons();
    }

    void Seat(GameObject? animal, GameObject? seat)
    {
        if (animal) animal!.SetActive(true);
        if (!Am || !seat) return;
        Am.transform.SetParent(seat!.transform, false);
        Am.transform.localPosition = Vector3.Zero;
        Am.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Ends an animal ride. It runs in full also when no animal is ridden (the revive calls it every time).</summary>
    public void StopPig()
    {
        isInHoverBord = false;
        isInPig = false;
        if (Am)
        {
            Am.SetBool("IsInPig", false);
            // back on the cat at its own place (the seats carry it only during the ride)
            if (AMParent && Am.transform.parent != AMParent) Am.transform.SetParent(AMParent, false);
            if (AMParent) Am.transform.localPosition = AMLocalPos;
            Am.transform.localRotation = Quaternion.Identity;
            _boardLifted = false;
        }
        foreach (var animal in new[] { Pig, Sheep, Pony, Dragon })
            if (animal) animal.SetActive(false);
        RunServices.StopLoopAudio();
        intSpacailItemIndex = RideEnded;
        if (AnimalProgress) AnimalProgress!.gameObject.SetActive(false);
        ShowRideIconsAgain();
        Puff(transform.position);
    }

    /// <summary>The sheep's and the pony's timer: the display's ring empties over <paramref name="t"/> seconds, then
    /// the ride ends (at once when the cat dies). A ride that a hit has already ended stops the timer.</summary>
    public IEnumerator StopPigWithTimer(float t)
    {
        float start = Time.time, end = start + t;
        if (AnimalProgress) AnimalProgress!.gameObject.SetActive(true);
        while (true)
        {
            if (!isInPig) yield break;
            if (Time.time >= end || isGameOver)
            {
                StopPig();
                yield break;
            }
            if (AnimalProgress) AnimalProgress!.fillAmount = t > 0f ? 1f - (Time.time - start) / t : 0f;
            yield return null;
        }
    }

    /// <summary>Ends the current kart, board or animal ride <see cref="SideCrashRideEnd"/> seconds after a side
    /// crash; the cat is unharmed.</summary>
    public IEnumerator DeactivateCarAndPig()
    {
        yield return new WaitForSeconds(SideCrashRideEnd);
        if (isInkart) StopKart(null, true, 1);
        if (isInPig && !isInJetPack) StopPig();
        if (isInHoverBord) StopHoverBord();
        isInPig = false;
        isInHoverBord = false;
    }

    // ---------------------------------------------------------------- board 1's bomb

    /// <summary>The fire button of board 1: the button reloads, the blast shows and 0.4 s later the obstacles near
    /// the lead cat are cleared (<see cref="onFlyStop"/>).</summary>
    public void BombAction() => StartCoroutine(BombBlast());

    IEnumerator BombBlast()
    {
        if (FireButtonHoverBord)
        {
            var timer = FireButtonHoverBord.GetComponentInChildren<FireButtonTimer>(true);
            if (timer) timer.Fire();
        }
        if (BombBlastEffect)
        {
            BombBlastEffect!.SetActive(false);
            BombBlastEffect.SetActive(true);
        }
        yield return new WaitForSeconds(0.4f);
        onFlyStop?.Invoke();
    }

    // ---------------------------------------------------------------- shared

    GUIScript Gui => GS ? GS : GUIScript.Instance;

    /// <summary>No rocket, kart or shoes during a board or animal ride: their icons, ring and buttons go.</summary>
    void HideRideIcons()
    {
        var gui = Gui;
        if (!gui) return;
        if (gui.JetTimer) gui.JetTimer.gameObject.SetActive(false);
        if (gui.kartImagel) gui.kartImagel.gameObject.SetActive(false);
        if (gui.JetIMage) gui.JetIMage.gameObject.SetActive(false);
        if (gui.Kart1) gui.Kart1.SetActive(false);
        if (gui.Rocket1) gui.Rocket1.SetActive(false);
    }

    /// <summary>After a board or animal ride: the icons come back (the rocket's only outside a subway section, where
    /// the collision dispatch keeps it hidden) and the quick-use choice is made again.</summary>
    void ShowRideIconsAgain()
    {
        var gui = Gui;
        if (!gui) return;
        if (gui.JetTimer) gui.JetTimer.gameObject.SetActive(true);
        if (gui.kartImagel) gui.kartImagel.gameObject.SetActive(true);
        if (gui.JetIMage && !isInSubway) gui.JetIMage.gameObject.SetActive(true);
        if (gui.SpringShoueImage) gui.SpringShoueImage.gameObject.SetActive(true);
        if (gui.isActiveAndEnabled) gui.ActivateButtonClick();
    }

    /// <summary>A copy of the end puff at <paramref name="at"/>.</summary>
    void Puff(Vector3 at)
    {
        if (!JumpBallDestroyeEffect) return;
        var puff = Instantiate(JumpBallDestroyeEffect!, at, Quaternion.Identity);
        puff.SetActive(true);
        Destroy(puff, 1.5f);
    }

    partial void OnWaterHit() => KartShieldUsed = 0;

    partial void PlayKartEnd() => RunServices.PlaySoundFx(KartEnd);

    void TurnRides(bool left)
    {
        string turn = left ? "TurnLeft" : "TurnRight";
        if (isInkart) Fire(KartSpawnPoint, turn);
        if (isFlying) Fire(Missile, turn);
        if (isInMOterCycle) Fire(Motor_Bike, turn);
        if (isInJetPack && Am) Am.SetTrigger(left ? "IsLeft" : "IsRight");
        if (intSpacailItemIndex == 5) Fire(Dragon, left ? "Left" : "Right");
    }

    static void Fire(GameObject? go, string trigger)
    {
        if (!go) return;
        var a = go!.GetComponent<Animator>();
        if (a) a.SetTrigger(trigger);
    }

    void SetRidePace(float pace)
    {
        if (!isInkart || !KartTem) return;
        var a = KartTem.GetComponent<Animator>();
        if (a) a.speed = pace;
    }
}
