using System.Collections;

namespace CityCat.Game;

// The timed rides: the rocket flight, the jet pack, the motorbike, the jumping ball, the jump shoes and the
// trampoline jump. Each refuses while an incompatible ride runs, clears the rides it replaces, pools the
// picked-up item, shows the ride, fills its ring on the display and at the end hides the ride, leaves a puff and
// dims the icon. Every routine tests its own flag and stop time once a frame, so a flag or a stop time cleared
// elsewhere (a hit sets the stop times of the jet pack, the ball and the motorbike to 0) ends the ride at its next
// frame. While flying the run loop holds the cat at FlyHeight and runs it FlySpeedPercentage faster.
public partial class MyCharacter
{
    public float FlyHeight = 3f;
    public float FlyDuration = 8f;
    public float FlySpeedPercentage = 50f;
    public bool isFlying;
    public bool isJetUp;
    /// <summary>The rocket; the cat's model rides on it.</summary>
    public GameObject Missile = null!;
    public clsAudio SoundFlying = new();
    /// <summary>Set by a down-swipe that ends a flight: that flight's end clears no obstacles.</summary>
    public bool DisableFlyDestroyeALL;

    public float JumpBallDuration = 10f;
    public float JumpBallHeight = 10f;
    public float JumperBallTime = 5f;
    public float JetPackTimer = 5f;
    public float MotorBikeTimer = 5f;
    public float TramplineJumpPower = 15f;
    public float TramplineLongJumpPower = 60f;

    /// <summary>The jumping ball under the cat.</summary>
    public GameObject JummperBall = null!;
    public clsAudio SoundJumperBall = new();
    public bool SoundJumperBallStarted;
    public bool isInJumperBall;
    /// <summary>The jumping ball's stop time.</summary>
    public float Jump_Ball_Start_Time;

    /// <summary>The jump shoes: the second and third are shown while they are on; the end puff is placed at the first.</summary>
    public GameObject JumpBallShoue1 = null!, JumpBallShoue11 = null!, JumpBallShoue22 = null!;
    /// <summary>The cat's renderer whose material takes the shoe texture in its "_DetailMap" slot.</summary>
    public Renderer? ShoueRender;
    public Texture2D? ShoueTexture;
    public GameObject ShoueParticalLeft = null!, ShoueParticalRight = null!;
    public clsAudio SpringDestroyeSound = new();
    public bool isJumpBallStart;
    public float jumpBallStopTime;

    public GameObject Jet_Pack = null!;
    public clsAudio SoundJetPack = new();
    public bool isInJetPack;
    /// <summary>The jet pack's stop time.</summary>
    public float Jetpack_Start_Time;

    public GameObject Motor_Bike = null!, Helmeat = null!;
    public clsAudio SoundMotorBike = new();
    public bool isInMOterCycle;
    public float Motor_Cycle_Stop_Time;

    /// <summary>A trampoline jump is in the air (the run camera pulls back and clears it on landing).</summary>
    public bool isTrumplineJump;

    /// <summary>The cats that wear no helmet on the motorbike.</summary>
    public static readonly int[] NoHelmetCats = [12, 13, 15];
    /// <summary>The material slot the shoe texture goes into.</summary>
    public const string ShoeTextureSlot = "_DetailMap";

    /// <summary>A rocket flight's seconds at fly level <paramref name="level"/>: a fifth longer per level.</summary>
    public static float FlyLength(float baseTime, int level) => baseTime + level * 20 * baseTime / 100f;

    /// <summary>The jump shoes' seconds at shoe level <paramref name="level"/> with the one-run jump extra.</summary>
    public static float ShoeLength(float baseTime, int level, int extra) => baseTime * (1f + 0.2f * (level + extra));

    void PlayJumperBallLanding()
    {
        if (SoundJumperBallStarted) return;
        SoundJumperBallStarted = true;
        RunServices.PlaySoundFx(SoundJumperBall);
    }

    // ------------------------------------------------------------------ starts from the pick-ups

    partial void StartFlyAction() => StartCoroutine(FlyAction());
    partial void StartJumpBallStart(Collider c) => StartCoroutine(JumpBallStart(c));
    partial void StartMotorCyleRide(Collider c) => StartCoroutine(StartMotorCyle(c));
    partial void StartJumpBallRide(Collider c) => StartCoroutine(Start_jump_Ball(c));
    partial void StartJetPack(Collider c) => StartCoroutine(Start_Jet_Pack(c, true, 0f));
    partial void StartTrumplineJump(GameObject trampoline, enumItemType kind) => StartCoroutine(TrumplineJump(trampoline, kind));

    /// <summary>The rocket button: the lead cat's flight and the display's badge refresh.</summary>
    public void RocketButtonClick()
    {
        if (Instance) StartCoroutine(Instance.FlyAction());
        var gui = Gui;
        if (gui) StartCoroutine(gui.UpdatePuwerUpas());
    }

    /// <summary>The jump-shoe button: the lead cat's shoes and the display's badge refresh.</summary>
    public void JumpShoueButtonClick()
    {
        if (Instance) StartCoroutine(Instance.JumpBallStart(null));
        var gui = Gui;
        if (gui) StartCoroutine(gui.UpdatePuwerUpas());
    }

    /// <summary>A flight of this cat (a scene binding).</summary>
    public void extraCharacterFly() => StartCoroutine(FlyAction());

    // ------------------------------------------------------------------ rocket flight

    /// <summary>
    /// The rocket flight: refused on a board or animal; ends a kart first (on every cat); refused on the motorbike,
    /// the ball and in the jet pack. The cat rides the missile high above the street for
    /// <see cref="FlyLength"/> seconds, until a down-swipe or the subway ends it; its end clears the obstacles near
    /// the lead cat unless a down-swipe ended it.
    /// </summary>
    public IEnumerator FlyAction()
    {
        if (isInHoverBord) yield break;
        if (isInkart)
        {
            KartShieldUsed = 0;
            StopKart(null, true, 1);
            ForEachOtherCat(o => o.StopKart(null, true, 1));
        }
        if (isInMOterCycle || isInJumperBall || isInJetPack) yield break;

        onFlyStarted?.Invoke();
        if (SubObject) SubObject.SetActive(false);
        RunServices.PlaySoundFx(SoundFlying);
        isFlying = true;
        float start = Time.time;
        float stop = start + FlyLength(FlyDuration, ShopData.FlyLevel);
        if (Am)
        {
            Am.SetBool("isFlying", true);
            Am.SetInteger("FlyIndex", 1);
        }
        if (Missile)
        {
            Missile.SetActive(true);
            if (Am) RideOn(SeatOf(Missile));
        }
        isPoliceIsNear = false;
        var gui = Gui;
        if (gui)
        {
            if (gui.JetTimer) gui.JetTimer.fillAmount = 0f;
            SetAlpha(gui.JetIMage, 1f);
        }

        while (stop > Time.time && isFlying && !isInSubway)
        {
            if (gui && gui.JetTimer) gui.JetTimer.fillAmount = (Time.time - start) / (stop - start);
            yield return null;
        }

        if (Am)
        {
            BackOnCat();
            Am.SetBool("isFlying", false);
        }
        isFlying = false;
        ForEachOtherCat(o => o.isFlying = false);
        if (Missile) Missile.SetActive(false);
        if (SubObject)
        {
            SubObject.SetActive(true);
            var dog = AmSub ? AmSub : SubObject.GetComponentInChildren<Animator>();
            if (dog) dog.SetBool("isGrounded", true);
        }
        RunServices.StopLoopAudio();
        if (gui)
        {
            SetAlpha(gui.JetIMage, ShopData.JetInHand <= 0 ? GUIScript.EmptyIconAlpha : 1f);
            if (gui.JetTimer) gui.JetTimer.fillAmount = 0f;
        }
        if (!DisableFlyDestroyeALL) onFlyStop?.Invoke();
        DisableFlyDestroyeALL = false;
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>The child "Seat" of a ride, else the ride itself.</summary>
    static Transform SeatOf(GameObject ride)
    {
        var seat = ride.transform.Find("Seat");
        return seat ? seat! : ride.transform;
    }

    /// <summary>Attaches the cat's model to a ride's seat.</summary>
    void RideOn(Transform seat)
    {
        Am.transform.SetParent(seat, false);
        Am.transform.localPosition = Vector3.Zero;
        Am.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Puts the cat's model back on the cat at its own place.</summary>
    void BackOnCat()
    {
        if (!AMParent) return;
        Am.transform.SetParent(AMParent, false);
        Am.transform.localPosition = AMLocalPos;
        Am.transform.localRotation = Quaternion.Identity;
    }

    void ForEachOtherCat(Action<MyCharacter> act)
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (!lm) return;
        foreach (var o in lm.Mc)
            if (o && o != this) act(o);
    }

    // ------------------------------------------------------------------ jet pack

    /// <summary>
    /// The jet pack for <see cref="JetPackTimer"/> seconds (<paramref name="isActivateJet"/> true: the jet-pack item
    /// <paramref name="c"/>), or the dragon's flight for <paramref name="timer"/> seconds. Refused in a kart, on the
    /// ball, the motorbike, in a jet pack already and on a board or animal other than the dragon. Every start ends
    /// the kart as a kart ride's end does (sound, burst, <see cref="onKartFinish"/>).
    /// </summary>
    public IEnumerator Start_Jet_Pack(Collider? c, bool isActivateJet, float timer)
    {
        if (isInkart || isInJumperBall || isInMOterCycle || isInJetPack) yield break;
        if ((isInHoverBord || isInPig) && intSpacailItemIndex != 5) yield break;
        StopKart(null, true, 1);
        isInkart = false;
        isInMOterCycle = false;
        isInJumperBall = false;
        isJumpBallStart = false;
        Motor_Cycle_Stop_Time = 0f;
        Jump_Ball_Start_Time = 0f;
        jumpBallStopTime = 0f;

        TakeItem(c);
        RunServices.PlaySoundFx(isActivateJet ? SoundJetPack : SoundDragon);
        float length = isActivateJet ? JetPackTimer : timer;
        float start = Time.time;
        Jetpack_Start_Time = start + length;
        isInJetPack = true;
        if (isActivateJet)
        {
            if (Jet_Pack) Jet_Pack.SetActive(true);
            if (Am) Am.SetBool("isInJetPack", true);
        }
        else if (AnimalProgress) AnimalProgress!.gameObject.SetActive(true);
        var gui = VehicleRingStart(gui => gui.Jet_Sprite);

        while (isInJetPack && Jetpack_Start_Time > Time.time && !isInSubway)
        {
            float f = length > 0f ? (Time.time - start) / length : 1f;
            if (gui && gui.TimerVehicale) gui.TimerVehicale.fillAmount = f;
            if (!isActivateJet && AnimalProgress) AnimalProgress!.fillAmount = 1f - f;
            yield return null;
        }

        isInJetPack = false;
        if (Jet_Pack) Jet_Pack.SetActive(false);
        if (Am) Am.SetBool("isInJetPack", false);
        Puff(JummperBall ? JummperBall.transform.position : transform.position);
        isJetUp = false;
        StopPig();
        yield return VehicleRingEnd(gui);
    }

    // ------------------------------------------------------------------ motorbike

    /// <summary>The motorbike for <see cref="MotorBikeTimer"/> seconds; refused in a kart, on the ball, in the jet
    /// pack, on a motorbike already, in a flight and on a board or animal. No helmet for cats 12, 13 and 15.</summary>
    public IEnumerator StartMotorCyle(Collider? c)
    {
        if (isInkart || isInJumperBall || isInJetPack || isInMOterCycle || isFlying || isInHoverBord || isInPig) yield break;
        isInkart = false;
        isJumpBallStart = false;
        isInJetPack = false;
        Jump_Ball_Start_Time = 0f;
        Jetpack_Start_Time = 0f;
        jumpBallStopTime = 0f;

        TakeItem(c);
        RunServices.PlaySoundFx(SoundMotorBike);
        float start = Time.time;
        Motor_Cycle_Stop_Time = start + MotorBikeTimer;
        isInMOterCycle = true;
        if (Motor_Bike)
        {
            Motor_Bike.SetActive(true);
            if (Am) RideOn(SeatOf(Motor_Bike));
        }
        if (Helmeat) Helmeat.SetActive(Array.IndexOf(NoHelmetCats, CharacterID) < 0);
        if (Am) Am.SetBool("isInBike", true);
        var gui = VehicleRingStart(gui => gui.Motor_Bike_Sprite);

        while (isInMOterCycle && Motor_Cycle_Stop_Time > Time.time)
        {
            if (gui && gui.TimerVehicale) gui.TimerVehicale.fillAmount = (Time.time - start) / MotorBikeTimer;
            yield return null;
        }

        EndMotorBike();
        Puff(Motor_Bike ? Motor_Bike.transform.position : transform.position);
        ForEachOtherCat(o => o.EndMotorBike());
        yield return VehicleRingEnd(gui);
    }

    void EndMotorBike()
    {
        isInMOterCycle = false;
        if (Am)
        {
            if (Motor_Bike && Am.transform.IsChildOf(Motor_Bike.transform)) BackOnCat();
            Am.SetBool("isInBike", false);
        }
        if (Motor_Bike) Motor_Bike.SetActive(false);
        if (Helmeat) Helmeat.SetActive(false);
    }

    // ------------------------------------------------------------------ jumping ball

    /// <summary>The jumping ball for <see cref="JumperBallTime"/> seconds; refused in a kart, on the motorbike, in
    /// the jet pack, on a ball already and on a board or animal. When it ends no other running cat keeps a ball.</summary>
    public IEnumerator Start_jump_Ball(Collider? c)
    {
        if (isInkart || isInMOterCycle || isInJetPack || isInJumperBall || isInHoverBord || isInPig) yield break;
        isInkart = false;
        isInMOterCycle = false;
        isInJetPack = false;
        isJumpBallStart = false;
        Motor_Cycle_Stop_Time = 0f;
        Jetpack_Start_Time = 0f;
        jumpBallStopTime = 0f;

        TakeItem(c);
        if (!SoundJumperBallStarted)
        {
            SoundJumperBallStarted = true;
            RunServices.PlaySoundFx(SoundJumperBall);
        }
        float start = Time.time;
        Jump_Ball_Start_Time = start + JumperBallTime;
        isInJumperBall = true;
        if (JummperBall)
        {
            JummperBall.SetActive(true);
            var ball = JummperBall.GetComponent<Animator>();
            if (ball) ball.SetBool("ItemAction", true);
            if (Am) RideOn(SeatOf(JummperBall));
        }
        if (Am) Am.SetBool("isInJumpBall", true);
        var own = GetComponent<Animator>();
        if (own) own.SetBool("BallJump", true);
        var gui = VehicleRingStart(gui => gui.JumperSprite);

        while (isInJumperBall && Jump_Ball_Start_Time > Time.time)
        {
            if (gui && gui.TimerVehicale) gui.TimerVehicale.fillAmount = (Time.time - start) / JumperBallTime;
            yield return null;
        }

        isInJumperBall = false;
        if (Am) Am.SetBool("isInJumpBall", false);
        if (own) own.SetBool("BallJump", false);
        if (JummperBall)
        {
            var ball = JummperBall.GetComponent<Animator>();
            if (ball) ball.SetBool("ItemAction", false);
            if (Am && Am.transform.IsChildOf(JummperBall.transform)) BackOnCat();
            JummperBall.SetActive(false);
        }
        if (SoundJumperBallStarted) RunServices.StopLoopAudio();
        SoundJumperBallStarted = false;
        Puff(JummperBall ? JummperBall.transform.position : transform.position);
        ForEachOtherCat(o =>
        {
            o.isInJumperBall = false;
            if (o.Am) o.Am.SetBool("isInJumpBall", false);
            if (o.JummperBall)
            {
                if (o.Am && o.Am.transform.IsChildOf(o.JummperBall.transform)) o.BackOnCat();
                o.JummperBall.SetActive(false);
            }
        });
        yield return VehicleRingEnd(gui);
    }

    // ------------------------------------------------------------------ jump shoes

    /// <summary>
    /// The jump shoes for <see cref="ShoeLength"/> seconds; refused in a kart, on the motorbike, in the jet pack, on
    /// the ball and on a board or animal. A start while they are on only moves their stop time on. The ball, the
    /// motorbike, the jet pack and the kart take them off.
    /// </summary>
    public IEnumerator JumpBallStart(Collider? c)
    {
        if (isInkart || isInMOterCycle || isInJetPack || isInJumperBall || isInHoverBord || isInPig) yield break;
        float length = ShoeLength(JumpBallDuration, ShopData.ShoueLevel, isExtraJump);
        jumpBallStopTime = Time.time + length;
        if (c) PoolItem(c!.gameObject);
        if (isJumpBallStart) yield break;
        isJumpBallStart = true;
        float start = Time.time;
        if (JumpBallShoue11) JumpBallShoue11.SetActive(true);
        if (JumpBallShoue22) JumpBallShoue22.SetActive(true);
        SetShoeTexture(ShoueTexture);
        var gui = Gui;
        if (gui)
        {
            if (gui.SpringShoueTimer) gui.SpringShoueTimer.fillAmount = 0f;
            SetAlpha(gui.SpringShoueImage, 1f);
        }

        while (isJumpBallStart && jumpBallStopTime > Time.time)
        {
            float total = jumpBallStopTime - start;
            if (gui && gui.SpringShoueTimer) gui.SpringShoueTimer.fillAmount = total > 0f ? (Time.time - start) / total : 1f;
            yield return null;
        }

        isJumpBallStart = false;
        if (JumpBallShoue11) JumpBallShoue11.SetActive(false);
        if (JumpBallShoue22) JumpBallShoue22.SetActive(false);
        SetShoeTexture(null);
        Puff(JumpBallShoue1 ? JumpBallShoue1.transform.position : transform.position);
        if (gui)
        {
            if (gui.SpringShoueTimer) gui.SpringShoueTimer.fillAmount = 0f;
            SetAlpha(gui.SpringShoueImage, ShopData.JumpShoueInHand <= 0 ? GUIScript.EmptyIconAlpha : 1f);
        }
        RunServices.PlaySoundFx(SpringDestroyeSound);
    }

    void SetShoeTexture(Texture2D? texture)
    {
        if (!ShoueRender) return;
        var m = ShoueRender!.sharedMaterial;
        if (m) m!.SetTexture(ShoeTextureSlot, texture);
    }

    /// <summary>Shows the left shoe sparks while the jump shoes are on.</summary>
    public void SpawnLShouePartical() => OnShoeStep(true);

    /// <summary>Shows the right shoe sparks while the jump shoes are on.</summary>
    public void SpawnRShouePartical() => OnShoeStep(false);

    void OnShoeStep(bool left)
    {
        if (!isJumpBallStart) return;
        var sparks = left ? ShoueParticalLeft : ShoueParticalRight;
        if (!sparks) return;
        sparks.SetActive(false);
        sparks.SetActive(true);
    }

    // ------------------------------------------------------------------ trampoline

    /// <summary>A trampoline jump: vertical speed <see cref="TramplineJumpPower"/> (ordinary) or
    /// <see cref="TramplineLongJumpPower"/> (long jump); the trampoline springs.</summary>
    public IEnumerator TrumplineJump(GameObject g, enumItemType tType)
    {
        yield return new WaitForSeconds(0.03f);
        MoveVector.Y = tType == enumItemType.Trumpline ? TramplineJumpPower : TramplineLongJumpPower;
        if (Pig && Pig.activeSelf)
        {
            var pig = Pig.GetComponent<Animator>();
            if (pig) pig.SetTrigger("IsJump");
        }
        if (Am)
        {
            Am.SetTrigger("JumpStart");
            Am.SetInteger("RandomJumpINdex", Random.Range(30, 35));
            Am.SetBool("IsSupperJump", isJumpBallStart);
        }
        if (AmSub) AmSub.SetTrigger("JumpStart");
        isSlidingDown = false;
        isNotRunning = false;
        nextT = Time.time + 0.01f;
        yield return new WaitForSeconds(0.05f);
        isTrumplineJump = true;
        if (g)
        {
            var spring = g.GetComponentInChildren<Animator>();
            if (spring) spring.SetTrigger("Trigger");
        }
    }

    // ------------------------------------------------------------------ shared

    /// <summary>The picked-up item of a timed ride goes back to the free list, detached; none is skipped.</summary>
    static void TakeItem(Collider? c)
    {
        if (!c) return;
        var go = c!.gameObject;
        go.SetActive(false);
        var pooling = OBjectPooling.Instance;
        if (pooling && !pooling.CarsPools.Contains(go)) pooling.CarsPools.Add(go);
        go.transform.SetParent(null, true);
    }

    /// <summary>The shared ride ring of the jet pack, the motorbike and the ball: empty, its icon lit and showing the
    /// ride's picture.</summary>
    GUIScript VehicleRingStart(Func<GUIScript, Sprite?> sprite)
    {
        var gui = Gui;
        if (!gui) return gui;
        if (gui.TimerVehicale) gui.TimerVehicale.fillAmount = 0f;
        if (gui.vehicale)
        {
            var img = gui.vehicale.GetComponent<Image>();
            if (img)
            {
                var s = sprite(gui);
                if (s) img.sprite = s;
                SetAlpha(img, 1f);
            }
        }
        return gui;
    }

    IEnumerator VehicleRingEnd(GUIScript gui)
    {
        RunServices.StopLoopAudio();
        RunServices.PlaySoundFx(SpringDestroyeSound);
        if (gui)
        {
            if (gui.vehicale)
            {
                var img = gui.vehicale.GetComponent<Image>();
                if (img) SetAlpha(img, GUIScript.EmptyIconAlpha);
            }
            if (gui.TimerVehicale) gui.TimerVehicale.fillAmount = 0f;
        }
        yield return null;
    }

    /// <summary>A hit that a ride absorbs ends the jet pack, the ball and the motorbike at their next frame.</summary>
    partial void EndTimedRides()
    {
        Jetpack_Start_Time = 0f;
        Jump_Ball_Start_Time = 0f;
        Motor_Cycle_Stop_Time = 0f;
    }
}
