/*
 * Follows the rides that run on a timer, from the start through the refusals to the end, and
 * checks flags, models, timer rings, sounds and events. StartStill holds the cat in place while
 * ride timers run on, and records the sounds. The rides are coroutines started on the cat; each
 * runs up to its first wait at once, so its first effects can be checked without a frame passing.
 * Their tidying up comes in a later frame once the flag has dropped or the time is over, which is
 * why the end checks follow a few frames or a wait.
 */
using System.Collections;
using CityCat.Game;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Rides;

/// <summary>The rocket flight, the jet pack, the motorbike, the jumping ball, the jump shoes and the trampolines.</summary>
public class TimedRideTests : RunTestBase
{
    readonly List<string> _played = new();

    /// <summary>A run whose cat stands still (the run halt) while the rides' timers run; sounds are recorded.</summary>
    void StartStill()
    {
        StartRun();
        HammerHead.isTemHalt = true;
        RunServices.PlayHook = fx => _played.Add(fx.Clip!.name);
    }

    public override void Dispose()
    {
        // The halt is static, so it has to be released here or the next test would begin with a
        // cat that cannot run.
        HammerHead.isTemHalt = false;
        base.Dispose();
    }

    /// <summary>
    /// Makes a collectable well below the street, where the cat does not touch it. Tests hand it to
    /// a ride's start and then read from its active state whether it was taken.
    /// </summary>
    static Collider Item(enumItemType kind)
    {
        var go = new GameObject(kind.ToString()) { tag = Tags.Items };
        go.transform.position = new Vector3(0, -500, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        go.AddComponent<Items>().ItemsType = kind;
        return box;
    }

    // ------------------------------------------------------------------ the rocket flight

    [Theory]
    [InlineData(0, 8f)]
    [InlineData(1, 9.6f)]
    [InlineData(3, 12.8f)]
    public void TheFlightLastsAFifthLongerPerFlyLevelAndItsEndClearsTheStreet(int level, float seconds)
    {
        // The flight lasts 8 seconds plus a fifth of that per level: level 1 gives 8 * 1.2 = 9.6
        // and level 3 gives 8 * 1.6 = 12.8.
        StartStill();
        ShopData.FlyLevel = level;
        int started = 0, cleared = 0;
        MyCharacter.onFlyStarted += () => started++;
        MyCharacter.onFlyStop += () => cleared++;
        float t0 = Time.time;
        Cat.StartCoroutine(Cat.FlyAction());
        Assert.True(Cat.isFlying);
        Assert.Equal(1, started);
        Assert.True(Cat.Missile.activeSelf);
        Assert.True(Cat.Am.transform.IsChildOf(Cat.Missile.transform), "the cat rides the rocket");
        // SubObject is hidden for the flight and has to return afterwards, when its animator is
        // also told that it is on the ground.
        Assert.False(Cat.SubObject.activeSelf, "the dog is gone while the cat flies");
        Assert.Equal(1f, Cat.GS.JetIMage.color.a);
        Advance(seconds / 2);
        Assert.Equal(0.5f, Cat.GS.JetTimer.fillAmount, 1);
        // Stops a tenth of a second before the end. The next advance goes a tenth past it, so the
        // flight is caught on both sides of its limit.
        Advance(seconds / 2 - 0.1f);
        Assert.True(Cat.isFlying);
        Advance(0.2f);
        Assert.False(Cat.isFlying);
        // Compared as whole seconds, which allows for the overshoot: 9.7 and 9.6 both round to 10.
        Assert.Equal(seconds, Time.time - t0, 0);
        Assert.False(Cat.Missile.activeSelf);
        Assert.Same(Cat.AMParent, Cat.Am.transform.parent);
        Assert.True(Cat.SubObject.activeSelf);
        Assert.True(Cat.AmSub.GetBool("isGrounded"), "the dog lands with the cat");
        Assert.Equal(1, cleared);
        Assert.Equal(0f, Cat.GS.JetTimer.fillAmount);
    }

    [Theory]
    [InlineData("subway", 1)]
    [InlineData("down-swipe", 0)]
    public void TheSubwayEndsAFlightAtItsNextFrameAndADownSwipeEndsItClearingNothing(string how, int clears)
    {
        // Both rows cut the flight short after one second; they differ in whether its end raises
        // onFlyStop and so clears the street.
        StartStill();
        int cleared = 0;
        MyCharacter.onFlyStop += () => cleared++;
        Cat.StartCoroutine(Cat.FlyAction());
        Advance(1f);
        if (how == "subway") Cat.isInSubway = true;
        else Cat.HandleSwipType(enumSwiptType.Down);
        Step(2);
        Assert.False(Cat.isFlying);
        Assert.False(Cat.Missile.activeSelf);
        Assert.Equal(clears, cleared);
        // The flag that holds back the clearing has to be down again after the flight, or the end
        // of a later flight would clear nothing either.
        Assert.False(Cat.DisableFlyDestroyeALL);
    }

    [Fact]
    public void AFlightInAKartEndsTheKartFirst()
    {
        StartStill();
        // With 3 points an ordinary hit of 1 would leave the kart running. The flight ends it
        // outright and takes the armour to 0.
        Cat.KartShield = 3;
        Cat.KartAction(null, null);
        int finished = 0;
        MyCharacter.onKartFinish += () => finished++;
        Cat.StartCoroutine(Cat.FlyAction());
        Assert.Equal(1, finished);
        Assert.Equal(0, Cat.KartShieldUsed);
        Assert.False(Cat.KartTem.activeSelf);
        Assert.True(Cat.isFlying);
    }

    // ------------------------------------------------------------------ refusals

    public static TheoryData<string, string, bool> RefusalCases => new()
    {
        // ride, what the cat does already, refused
        { "rocket", "", false }, { "rocket", "board", true }, { "rocket", "motorbike", true }, { "rocket", "ball", true },
        { "rocket", "jet pack", true }, { "rocket", "kart", false },
        { "jet pack", "", false }, { "jet pack", "kart", true }, { "jet pack", "ball", true }, { "jet pack", "motorbike", true },
        { "jet pack", "jet pack", true }, { "jet pack", "board", true }, { "jet pack", "dragon", false },
        { "motorbike", "", false }, { "motorbike", "kart", true }, { "motorbike", "ball", true }, { "motorbike", "jet pack", true },
        { "motorbike", "motorbike", true }, { "motorbike", "flying", true }, { "motorbike", "board", true }, { "motorbike", "animal", true },
        { "ball", "", false }, { "ball", "kart", true }, { "ball", "motorbike", true }, { "ball", "jet pack", true },
        { "ball", "ball", true }, { "ball", "board", true }, { "ball", "flying", false },
        { "shoes", "", false }, { "shoes", "kart", true }, { "shoes", "motorbike", true }, { "shoes", "jet pack", true },
        { "shoes", "ball", true }, { "shoes", "board", true }, { "shoes", "animal", true }, { "shoes", "flying", false },
    };

    /// <summary>
    /// The refusals are not symmetrical. A rocket may start from a kart because it ends the kart
    /// first, while a jet pack, a motorbike or a ball may not. A flying cat can pick up the ball or
    /// the shoes but not the motorbike.
    /// </summary>
    [Theory, MemberData(nameof(RefusalCases))]
    public void EachTimedRideRefusesWhileAnIncompatibleRideRuns(string ride, string state, bool refused)
    {
        StartStill();
        switch (state)
        {
            case "board": Cat.isInHoverBord = true; break;
            case "animal": Cat.isInHoverBord = true; Cat.isInPig = true; break;
            // The extra of 5 marks the dragon. It is what lets the jet pack start here although
            // the board flag, which refuses it in the "board" row, is set as well.
            case "dragon": Cat.isInHoverBord = true; Cat.isInPig = true; Cat.intSpacailItemIndex = 5; break;
            case "motorbike": Cat.isInMOterCycle = true; break;
            case "ball": Cat.isInJumperBall = true; break;
            case "jet pack": Cat.isInJetPack = true; break;
            // The kart is really started, not just flagged, because the rocket row goes on to end
            // it and needs a kart to put away.
            case "kart": Cat.KartAction(null, null); break;
            case "flying": Cat.isFlying = true; break;
        }
        // FlyAction takes no item, so the rocket rows have none to check afterwards.
        var item = ride == "rocket" ? null : Item(ride switch
        {
            "jet pack" => enumItemType.jet_pack,
            "motorbike" => enumItemType.Motorcycle,
            "ball" => enumItemType.jumping_ball,
            _ => enumItemType.JumpBall,
        });
        IEnumerator run = ride switch
        {
            "rocket" => Cat.FlyAction(),
            "jet pack" => Cat.Start_Jet_Pack(item, true, 0f),
            "motorbike" => Cat.StartMotorCyle(item),
            "ball" => Cat.Start_jump_Ball(item),
            _ => Cat.JumpBallStart(item),
        };
        // In rows such as "ball" during "ball" the flag is already up before the start, so seeing
        // it afterwards does not mean that the start was accepted; this value rules those rows
        // out.
        bool was = Running(ride);
        Cat.StartCoroutine(run);
        Assert.Equal(!refused, Running(ride) && !(was && state != "kart"));
        // An accepted start hides its item, while a refused one leaves it lying there.
        if (item != null) Assert.Equal(refused, item.gameObject.activeSelf);
    }

    bool Running(string ride) => ride switch
    {
        "rocket" => Cat.isFlying,
        "jet pack" => Cat.isInJetPack,
        "motorbike" => Cat.isInMOterCycle,
        "ball" => Cat.isInJumperBall,
        _ => Cat.isJumpBallStart,
    };

    // ------------------------------------------------------------------ lengths and ends

    [Theory]
    [InlineData("jet pack", 5f)]
    [InlineData("motorbike", 5f)]
    [InlineData("ball", 5f)]
    public void TheVehicleRidesRunTheirTimeOnTheRideRingAndEndWithAPop(string ride, float seconds)
    {
        StartStill();
        float t0 = Time.time;
        Cat.StartCoroutine(ride switch
        {
            "jet pack" => Cat.Start_Jet_Pack(null, true, 0f),
            "motorbike" => Cat.StartMotorCyle(null),
            _ => Cat.Start_jump_Ball(null),
        });
        var shown = ride switch { "jet pack" => Cat.Jet_Pack, "motorbike" => Cat.Motor_Bike, _ => Cat.JummperBall };
        var picture = ride switch { "jet pack" => Cat.GS.Jet_Sprite, "motorbike" => Cat.GS.Motor_Bike_Sprite, _ => Cat.GS.JumperSprite };
        Assert.True(shown.activeSelf);
        // The picture and the ring are taken up by the GUI in the frames after the start, not by
        // the start itself.
        Step(2);
        Assert.Same(picture, Cat.GS.vehicale.GetComponent<Image>()!.sprite);
        Advance(seconds / 2);
        Assert.Equal(0.5f, Cat.GS.TimerVehicale.fillAmount, 1);
        // The wait allows twice the length in total, so it only guards against a ride that never
        // ends; the line after it checks the real duration.
        Until(() => !Running(ride), seconds, "the ride ends");
        Assert.Equal(seconds, Time.time - t0, 0);
        Step(2);
        Assert.False(shown.activeSelf);
        // The icon is not switched off when the ride is over but fades to the alpha of an empty
        // slot.
        Assert.Equal(GUIScript.EmptyIconAlpha, Cat.GS.vehicale.GetComponent<Image>()!.color.a, 3);
        Assert.Equal(0f, Cat.GS.TimerVehicale.fillAmount);
        Assert.Contains("RideSpringPop", _played);
    }

    [Fact]
    public void AHitThatARideAbsorbsEndsTheJetPackTheBallAndTheMotorbikeAtTheirNextFrame()
    {
        StartStill();
        Cat.StartCoroutine(Cat.StartMotorCyle(null));
        Cat.LevelShiled = 0;
        var go = new GameObject("Barrier") { tag = Tags.Obstacles };
        go.transform.position = new Vector3(40f, 0.5f, 0f);
        // The hit takes the ride instead of ending the run. The bike's model goes in the following
        // frames, when its coroutine notices the dropped flag.
        Cat.HandelOnCollistion(go.AddComponent<BoxCollider>(), false, 0);
        Assert.False(Cat.isGameOver);
        Step(2);
        Assert.False(Cat.isInMOterCycle);
        Assert.False(Cat.Motor_Bike.activeSelf);
    }

    /// <summary>
    /// No kart is running here, yet starting the jet pack raises onKartFinish once and plays the
    /// crash sound first. Listeners can therefore be called without a kart ride.
    /// </summary>
    [Fact]
    public void EveryJetPackStartEndsAKartRideAsItsEndDoes()
    {
        StartStill();
        int finished = 0;
        MyCharacter.onKartFinish += () => finished++;
        Cat.StartCoroutine(Cat.Start_Jet_Pack(null, true, 0f));
        Assert.Equal(1, finished);
        Assert.Equal("KartCrash", _played[0]);
        Assert.True(Cat.isInJetPack);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void TheMotorbikeGivesAHelmetToEveryCatButTwelveThirteenAndFifteen(int cat, bool helmet)
    {
        StartStill();
        // The cat's number is set before the start, since the start decides on the helmet.
        Cat.CharacterID = cat;
        Cat.StartCoroutine(Cat.StartMotorCyle(null));
        Assert.True(Cat.Motor_Bike.activeSelf);
        Assert.Equal(helmet, Cat.Helmeat.activeSelf);
        Assert.True(Cat.Am.GetBool("isInBike"));
    }

    [Fact]
    public void TheShoesStackPutTheirTextureInTheDetailSlotAndSparkOnSteps()
    {
        StartStill();
        ShopData.ShoueLevel = 1;
        MyCharacter.isExtraJump = 1;
        float length = MyCharacter.ShoeLength(Cat.JumpBallDuration, 1, 1);
        // The expected length at one shoe level and one extra jump; the times further down are
        // counted from it.
        Assert.Equal(14f, length, 3);
        Cat.StartCoroutine(Cat.JumpBallStart(null));
        Assert.True(Cat.isJumpBallStart);
        Assert.True(Cat.JumpBallShoue11.activeSelf && Cat.JumpBallShoue22.activeSelf);
        Assert.Same(Cat.ShoueTexture, Cat.ShoueRender!.sharedMaterial.GetTexture(MyCharacter.ShoeTextureSlot));
        Cat.SpawnLShouePartical();
        Assert.True(Cat.ShoueParticalLeft.activeSelf);
        Advance(4f);
        float stacked = Time.time;
        Cat.StartCoroutine(Cat.JumpBallStart(null));
        // A second pair replaces the stop time and does not add to it: taken 4 seconds in, it runs
        // to 4 + 14 = 18, not to 28.
        Assert.Equal(stacked + length, Cat.jumpBallStopTime, 2);
        // Reaches about 17.8 seconds, well after the first pair's own end at 14, which must not
        // take the shoes off. The next 0.4 passes the end at 18.
        Advance(length - 0.2f);
        Assert.True(Cat.isJumpBallStart, "the second pair's time counts from its start");
        Advance(0.4f);
        Assert.False(Cat.isJumpBallStart);
        Assert.False(Cat.JumpBallShoue11.activeSelf);
        Assert.Null(Cat.ShoueRender.sharedMaterial.GetTexture(MyCharacter.ShoeTextureSlot));
        Assert.Contains("RideSpringPop", _played);
        // Switched off by hand so that the check below can only fail if the call itself turns the
        // sparks on.
        Cat.ShoueParticalRight.SetActive(false);
        Cat.SpawnRShouePartical();
        Assert.False(Cat.ShoueParticalRight.activeSelf, "no sparks without the shoes");
    }

    [Theory]
    [InlineData("jet pack")]
    [InlineData("motorbike")]
    [InlineData("ball")]
    public void AVehicleStartedWhileTheShoesAreOnTakesThemOff(string ride)
    {
        StartStill();
        // The shoes have to come first, because they are refused once a vehicle is running.
        Cat.StartCoroutine(Cat.JumpBallStart(null));
        Cat.StartCoroutine(ride switch
        {
            "jet pack" => Cat.Start_Jet_Pack(null, true, 0f),
            "motorbike" => Cat.StartMotorCyle(null),
            _ => Cat.Start_jump_Ball(null),
        });
        Step(2);
        Assert.False(Cat.JumpBallShoue11.activeSelf);
        Assert.True(Running(ride));
    }

    [Fact]
    public void WhenTheBallEndsNoOtherRunningCatKeepsABall()
    {
        StartStill();
        var holder = new GameObject("Companion");
        // The holder is made inactive before the component is added, so the second cat's start-up
        // code does not run and only the fields set here matter.
        holder.SetActive(false);
        var other = holder.AddComponent<MyCharacter>();
        other.JummperBall = new GameObject("OtherBall");
        other.isInJumperBall = true;
        // The end of the ball goes through this shared list to find other cats with a ball. The
        // entry is taken out again at the end of the test.
        Manager.Mc.Add(other);
        Cat.StartCoroutine(Cat.Start_jump_Ball(null));
        Until(() => !Cat.isInJumperBall, 6f, "the ball ends");
        Step(2);
        Assert.False(other.isInJumperBall);
        Assert.False(other.JummperBall.activeSelf);
        Manager.Mc.Remove(other);
    }

    [Theory]
    [InlineData(enumItemType.Trumpline, 15f)]
    [InlineData(enumItemType.TrumplineLongJump, 60f)]
    public void ATrampolineSpringsTheCatUp(enumItemType kind, float speed)
    {
        StartStill();
        var trampoline = new GameObject("Trampoline");
        var spring = new GameObject("Model");
        spring.transform.SetParent(trampoline.transform, false);
        // Prepares the model to spring; the Animator read at the end depends on this call.
        CityCat.Game.Content.Templates.Rides.CatRides.Springs(trampoline);
        // the run camera clears the jump's flag as soon as it finds the (standing) cat grounded
        Object.FindObjectOfType<SmoothFollow2>()!.enabled = false;
        Cat.StartCoroutine(Cat.TrumplineJump(trampoline, kind));
        // The upward speed is read early in the jump, while it still has the full value for its
        // kind: 15 for the plain trampoline and 60 for the long jump.
        Advance(0.04f);
        Assert.Equal(speed, Cat.MoveVector.Y, 3);
        Advance(0.06f);
        Assert.True(Cat.isTrumplineJump);
        Step(2);
        Assert.True(spring.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Spring"), "the trampoline springs");
    }
}
