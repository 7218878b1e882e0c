/*
 * Puts the running cat on karts, boards and animals and checks ride flags, visible models, icons
 * and stored preferences. A ride begins either by StartRun and then Cat.KartAction, or by
 * StartWithRequest, which stores a ride request for the run's start to read. Hits are handed in by
 * calling StopKart or HandelOnCollistion with a collider from Obstacle, and side crashes by a
 * swipe from the outer lane. Values that a start reads, such as armour, car or request, have to be
 * set before that start. Timed checks usually look just before and just after the expected moment,
 * so a ride that ends early fails as well as one that ends late.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Rides;

/// <summary>The kart, the hover boards and the animals of the running cat.</summary>
public class KartBoardAnimalTests : RunTestBase
{
    /// <summary>An endless run (its set-up leaves the ride request alone) with the ride request stored.</summary>
    void StartWithRequest(int request, int board)
    {
        // The values go in through StartRun's callback because the request is read and its key
        // reset while the run starts; writing them after StartRun would be too late.
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.IsStartHoverBord, request);
            Prefs.SetInt(PrefKeys.HoverBordIndex, board);
        });
        // By the end of these frames the requested ride is under way and its key consumed, so
        // callers can assert straight away.
        Step(3);
    }

    /// <summary>
    /// Gives a collider tagged and layered as an obstacle, placed at x = 40. Tests pass it to the
    /// hit methods themselves, so the number of hits is the number of calls.
    /// </summary>
    static Collider Obstacle(string name = "Obstacle")
    {
        var go = new GameObject(name) { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        go.transform.position = new Vector3(40f, 0.5f, 0f);
        return go.AddComponent<BoxCollider>();
    }

    // ------------------------------------------------------------------ the kart

    [Theory]
    [InlineData("none", true)]
    [InlineData("kart", false)]
    [InlineData("ball", false)]
    [InlineData("jet pack", false)]
    [InlineData("motorbike", false)]
    [InlineData("board", false)]
    public void AKartStartsOnlyWhenNoOtherRideRuns(string ride, bool starts)
    {
        StartRun();
        // Only the flag is set, and no ride is really started. That is why the "kart" row still
        // expects kartObject[0] to be inactive.
        switch (ride)
        {
            case "kart": Cat.isInkart = true; break;
            case "ball": Cat.isInJumperBall = true; break;
            case "jet pack": Cat.isInJetPack = true; break;
            case "motorbike": Cat.isInMOterCycle = true; break;
            case "board": Cat.isInHoverBord = true; break;
        }
        int finished = 0;
        MyCharacter.onKartFinish += () => finished++;
        Cat.KartAction(null, null);
        Assert.Equal(starts, Cat.kartObject[0].activeSelf);
        // In the "kart" row the flag is true because the test set it; the refused start has to
        // leave it alone.
        Assert.Equal(starts || ride == "kart", Cat.isInkart);
        Assert.Equal(starts, Cat.Am.GetBool("inGoKart"));
        Assert.Equal(starts, Cat.KartSpawnPoint.GetComponent<Animator>()!.enabled);
        // Neither a start nor a refusal may report a finished kart.
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// The two numbers lie below and above the indexes of the kart list, so neither finds a kart.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void AStoredCarWithoutAKartStartsNothingAndLeavesTheShoesOn(int car)
    {
        StartRun();
        Prefs.SetInt(PrefKeys.CurrentCar, car);
        // The shoes' flag is set first to show that the car is looked up before anything is taken
        // off the cat: a failed start must change nothing.
        Cat.isJumpBallStart = true;
        Cat.KartAction(null, null);
        Assert.False(Cat.isInkart);
        Assert.True(Cat.isJumpBallStart);
        Assert.All(Cat.kartObject, k => Assert.False(k.activeSelf));
        Assert.Contains(LogLines, l => l.Contains("has no kart", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCatRidesTheKartOfTheStoredCarOneKartPerCarRecord()
    {
        StartRun();
        // The stored car number is used directly as an index into kartObject, so the list needs
        // one kart for each car record, in step with the table.
        Assert.Equal(CityCat.Game.Content.Data.CarTable.Read().Count, Cat.kartObject.Count);
        Prefs.SetInt(PrefKeys.CurrentCar, 2);
        Cat.isPoliceIsNear = true;
        Cat.KartAction(null, null);
        Assert.Same(Cat.kartObject[2], Cat.KartTem);
        Assert.Equal(2, Cat.CurrentKartNo);
        Assert.True(Cat.KartTem.activeSelf);
        Assert.Same(Cat.KartSpawnPoint.transform, Cat.KartTem.transform.parent);
        Assert.False(Cat.isPoliceIsNear, "the dog drops back");
        Assert.Equal(1f, Cat.GS.kartImagel.color.a);
        // the cat runs a fifth faster in the kart
        float inKart = Cat.TargetSpeed();
        Cat.isInkart = false;
        // Reading TargetSpeed with the flag on and then off isolates the kart's share. At a
        // CurrentSpeed of 10 the difference would be 2.
        Assert.Equal(MyCharacter.CurrentSpeed * 0.2f, inKart - Cat.TargetSpeed(), 3);
    }

    /// <summary>
    /// A kart starts with armour + 2 * extra points and drives on while a hit leaves more than
    /// zero. In the first row 2 + 2 = 4 points go 3, 2, 1 and then 0, so three hits are survived
    /// and the fourth ends the ride. In the last row 4 - 3 = 1 drives on and the next hit ends it.
    /// With no points at all the first hit ends the ride.
    /// </summary>
    public static TheoryData<int, int, int[], int> ArmourCases => new()
    {
        // kart armour, extra kart armour, damage of each hit, hits the kart drives on through
        { 2, 1, new[] { 1, 1, 1, 1 }, 3 },
        { 1, 0, new[] { 1 }, 0 },
        { 0, 0, new[] { 1 }, 0 },
        { 0, 1, new[] { 1, 1 }, 1 },
        { 3, 0, new[] { 3 }, 0 },
        { 4, 0, new[] { 3, 1 }, 1 },
    };

    /// <summary>
    /// The last hit of a row must be the one that ends the kart, because the checks after the loop
    /// expect exactly one finish. A new row therefore needs survived to be one less than its number
    /// of hits.
    /// </summary>
    [Theory, MemberData(nameof(ArmourCases))]
    public void TheKartsArmourTakesTheHitsAndTheLastHitSparesTheCat(int armour, int extra, int[] hits, int survived)
    {
        StartRun();
        // Both armour values are set before KartAction, which adds them up into KartShieldUsed;
        // hits then draw on that sum.
        Cat.KartShield = armour;
        MyCharacter.isExtraCarAmor = extra;
        Cat.KartAction(null, null);
        Assert.Equal(armour + 2 * extra, Cat.KartShieldUsed);
        int finished = 0;
        MyCharacter.onKartFinish += () => finished++;
        for (int i = 0; i < hits.Length; i++)
        {
            var c = Obstacle("Hit" + i);
            bool drivesOn = Cat.StopKart(c, true, hits[i]);
            // The frame lets a destruction be carried out; only then does the destroyed collider
            // compare equal to null.
            Step();
            Assert.Equal(i < survived, drivesOn);
            if (drivesOn) Assert.True(c != null && !c.gameObject.activeSelf, "an absorbed hit hides the obstacle");
            else Assert.True(c == null, "the ending hit destroys the obstacle");
        }
        Assert.Equal(1, finished);
        Assert.False(Cat.KartTem.activeSelf);
        Assert.False(Cat.Am.GetBool("inGoKart"));
        Assert.False(Cat.isGameOver);
    }

    [Fact]
    public void AHeadOnObstacleInAKartCostsArmourAndTheKartDrivesOn()
    {
        StartRun();
        // Two points allow one hit of each outcome: the first leaves 1 and the kart drives on, the
        // second leaves 0 and ends the kart but not the run.
        Cat.KartShield = 2;
        Cat.KartAction(null, null);
        var c = Obstacle();
        Cat.HandelOnCollistion(c, false, 0);
        Assert.True(Cat.isInkart);
        Assert.True(Cat.KartTem.activeSelf);
        Assert.Equal(1, Cat.KartShieldUsed);
        Assert.False(c.gameObject.activeSelf);
        Assert.False(Cat.isGameOver);
        Cat.HandelOnCollistion(Obstacle("Second"), false, 0);
        Assert.False(Cat.KartTem.activeSelf);
        Assert.False(Cat.isGameOver, "the hit that ends the kart spares the cat");
    }

    [Fact]
    public void TheKartFlagStaysHalfASecondAfterTheKartHasGone()
    {
        StartRun();
        Cat.KartAction(null, null);
        Cat.StopKart(null, true, 1);
        float endedAt = Time.time;
        Assert.False(Cat.KartTem.activeSelf);
        // The model goes at once but isInkart stays set for MyCharacter.KartTail. Other rides
        // refuse on that flag, so a motorbike asked for now is turned down, and the same call
        // succeeds once the flag has cleared.
        Assert.True(Cat.isInkart);
        Cat.StartCoroutine(Cat.StartMotorCyle(null));
        Assert.False(Cat.isInMOterCycle, "no other ride starts in the kart's last half second");
        Until(() => !Cat.isInkart, 1f, "the kart flag clears");
        Assert.Equal(MyCharacter.KartTail, Time.time - endedAt, 1);
        Cat.StartCoroutine(Cat.StartMotorCyle(null));
        Assert.True(Cat.isInMOterCycle);
    }

    // ------------------------------------------------------------------ the run-start ride

    public static TheoryData<int, int, string, int, bool> StartCases => new()
    {
        // stored request, stored board, what the cat rides, the extra, the key consumed
        { 1, 0, "HoverBord1", -3, true },
        { 1, 1, "HoverBord2", -2, true },
        { 1, 2, "HoverBord3", -1, true },
        { 1, 3, "HoverBord4", 0, true },
        { 1, 4, "HoverBord5", 1, true },
        { 1, 7, "", 0, true },
        { 2, 0, "Pig", 2, true },
        { 3, 0, "Sheep", 3, true },
        { 4, 0, "Pony", 4, true },
        { 5, 0, "Dragon", 5, true },
        { 0, 0, "", 0, false },
        { 9, 0, "", 0, false },
    };

    /// <summary>
    /// Request 1 means a board, picked by the stored index, with an extra of index - 3: board 0
    /// gives -3 and board 4 gives 1. Requests 2 to 5 are animals whose extra equals the request. A
    /// board index of 7 starts nothing yet still uses up the request, while requests 0 and 9 leave
    /// the key as it was.
    /// </summary>
    [Theory, MemberData(nameof(StartCases))]
    public void TheRunStartsOnTheRequestedRideAndConsumesTheRequest(int request, int board, string ride, int extra, bool consumed)
    {
        StartWithRequest(request, board);
        // The cat keeps its own copy of the request after the stored key has gone back to 0.
        Assert.Equal(request, Cat.isStartHoverBord);
        Assert.Equal(consumed ? 0 : request, Prefs.GetInt(PrefKeys.IsStartHoverBord));
        Assert.Equal(extra, Cat.intSpacailItemIndex);
        bool onBoard = ride.StartsWith("HoverBord", StringComparison.Ordinal);
        bool onAnimal = ride is "Pig" or "Sheep" or "Pony" or "Dragon";
        // An animal ride sets isInHoverBord as well as isInPig, so isInHoverBord alone does not
        // tell a board from an animal.
        Assert.Equal(onBoard || onAnimal, Cat.isInHoverBord);
        Assert.Equal(onAnimal, Cat.isInPig);
        for (int i = 0; i < Cat.HoverBords.Count; i++)
            Assert.Equal(ride == "HoverBord" + (i + 1), Cat.HoverBords[i].HoverBord!.activeSelf && Cat.HoverBords[i].Effects!.activeSelf);
        // The names in the cases are labels counted from one for the zero-based list; the models
        // themselves are called "Skateboard".
        if (onBoard) Assert.Equal("Skateboard", Cat.HoverBords[board].HoverBord!.name);
        Assert.Equal(ride == "Pig", Cat.Pig.activeSelf);
        Assert.Equal(ride == "Sheep", Cat.Sheep.activeSelf);
        Assert.Equal(ride == "Pony", Cat.Pony.activeSelf);
        Assert.Equal(ride == "Dragon", Cat.Dragon.activeSelf);
        // The dragon flies by means of the jet pack, so its ride sets that flag too.
        Assert.Equal(ride == "Dragon", Cat.isInJetPack);
        Assert.Equal(ride == "HoverBord1", Cat.FireButtonHoverBord.activeSelf);
        Assert.Equal(ride == "HoverBord5", Cat.isShiledStarted);
        // The pig is left out because its ride has no timer to show.
        Assert.Equal(ride is "Sheep" or "Pony" or "Dragon", Cat.AnimalProgress!.gameObject.activeSelf);
        // no rocket or kart during a board or animal ride; a request that starts no ride leaves them
        Assert.Equal(ride.Length == 0, Cat.GS.JetIMage.gameObject.activeSelf && Cat.GS.kartImagel.gameObject.activeSelf);
    }

    [Fact]
    public void ABoardLiftsTheCatAndAHitEndsItWhereThePuffIsLeft()
    {
        // Index 3 is the board called number 4 below, as the wording counts from one.
        StartWithRequest(1, 3);
        Cat.LevelShiled = 0;
        float lifted = Cat.Am.transform.localPosition.Y;
        Assert.Equal(Cat.CatLocalY + MyCharacter.BoardLift, lifted, 3);
        Assert.True(Cat.Am.GetBool("IsInBord"));
        // board 4 has no extra: the board takes the obstacle and the ride ends
        Cat.HandelOnCollistion(Obstacle(), false, 0);
        Assert.False(Cat.isInHoverBord);
        Assert.False(Cat.isGameOver);
        Assert.False(Cat.HoverBords[3].HoverBord!.activeSelf);
        Assert.Equal(MyCharacter.RideEnded, Cat.intSpacailItemIndex);
        Assert.Equal(Cat.CatLocalY, Cat.Am.transform.localPosition.Y, 3);
        Assert.False(Cat.Am.GetBool("IsInBord"));
        Assert.True(Cat.GS.JetIMage.gameObject.activeSelf && Cat.GS.kartImagel.gameObject.activeSelf);
        Assert.Contains(Object.FindObjectsOfType<ParticleSystem>(), p => p.name.StartsWith("JumpBallDestroyeEffect", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoardEndInTheSubwayLeavesTheRocketIconHidden()
    {
        StartWithRequest(1, 2);
        // The flag is set once the board is running, so it affects only the icons that
        // StopHoverBord brings back: the kart's returns and the rocket's does not.
        Cat.isInSubway = true;
        Cat.StopHoverBord();
        Assert.False(Cat.GS.JetIMage.gameObject.activeSelf);
        Assert.True(Cat.GS.kartImagel.gameObject.activeSelf);
    }

    /// <summary>
    /// The pig is watched for 40 seconds, well past the others' limit, and its length of 0 is not
    /// read. The sheep and the pony are checked at 29.8 and again at 30.3 seconds, on either side
    /// of their end.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 40f, false)]
    [InlineData(3, 30f, 29.8f, true)]
    [InlineData(4, 30f, 29.8f, true)]
    public void ThePigHasNoTimerTheSheepAndThePonyEndAfterThirtySeconds(int animal, float length, float stillOnAt, bool ends)
    {
        StartWithRequest(animal, 0);
        HammerHead.isTemHalt = true; // the cat stays where it is while the timer runs
        float start = Time.time;
        Advance(stillOnAt / 2);
        if (ends) Assert.Equal(0.5f, Cat.AnimalProgress!.fillAmount, 1);
        Advance(stillOnAt / 2);
        Assert.True(Cat.isInPig);
        Advance(0.5f);
        Assert.Equal(!ends, Cat.isInPig);
        if (ends)
        {
            Assert.False(Cat.AnimalProgress!.gameObject.activeSelf);
            Assert.Equal(MyCharacter.RideEnded, Cat.intSpacailItemIndex);
            Assert.Same(Cat.AMParent, Cat.Am.transform.parent);
            // With no decimals compared, about 30.3 seconds elapsed rounds to the expected 30.
            Assert.Equal(length, Time.time - start, 0);
        }
        else Assert.Same(Cat.pigParent.transform, Cat.Am.transform.parent);
        HammerHead.isTemHalt = false;
    }

    [Fact]
    public void TheDragonFliesAsAJetPackForItsTimeThenTheRideEnds()
    {
        StartWithRequest(5, 0);
        HammerHead.isTemHalt = true;
        Assert.True(Cat.isInJetPack);
        Assert.Same(Cat.DragonParent.transform, Cat.Am.transform.parent);
        Assert.Same(Cat.DragonTimerSpr, Cat.AnimalProgress!.sprite);
        Advance(15f);
        Assert.Equal(0.5f, Cat.AnimalProgress.fillAmount, 1);
        Until(() => !Cat.isInJetPack, 16f, "the dragon's flight ends");
        // The flight flag is what the wait sees; two more frames leave time for the animal ride to
        // be wound up after it.
        Step(2);
        Assert.False(Cat.isInPig);
        Assert.False(Cat.Dragon.activeSelf);
        Assert.Equal(MyCharacter.RideEnded, Cat.intSpacailItemIndex);
        HammerHead.isTemHalt = false;
    }

    [Theory]
    [InlineData("kart")]
    [InlineData("pig")]
    [InlineData("board")]
    public void ASideCrashOnARideEndsTheRideAfterThreeTenthsOfASecond(string ride)
    {
        // The kart has no request number, so its row stores 0 and starts the kart by hand on the
        // next line. The board index of 2 matters only to the board row.
        StartWithRequest(ride == "pig" ? 2 : ride == "board" ? 1 : 0, 2);
        if (ride == "kart") Cat.KartAction(null, null);
        // Swiping left from the left lane leaves the cat nowhere to go, which counts as a side
        // crash.
        Cat.CurrentPosition = enumposition.Left;
        Cat.HandleSwipType(enumSwiptType.left);
        Advance(0.25f);
        Assert.True(Cat.isInkart || Cat.isInHoverBord);
        Advance(0.1f);
        // The kart's flag is not checked here because it outlasts the kart by KartTail; the kart
        // row looks at the model instead.
        Assert.False(Cat.isInPig || Cat.isInHoverBord);
        if (ride == "kart") Assert.False(Cat.KartTem.activeSelf);
        if (ride == "pig") Assert.False(Cat.Pig.activeSelf);
        Assert.False(Cat.isGameOver);
    }

    [Fact]
    public void ASideCrashInAKartWithArmourLeftCostsOnePointAndTheKartDrivesOn()
    {
        StartRun();
        Cat.KartShield = 3;
        Cat.KartAction(null, null);
        Cat.CurrentPosition = enumposition.Left;
        Cat.HandleSwipType(enumSwiptType.left);
        // This passes the three tenths of a second after which a side crash takes effect, and the
        // armour has then gone from 3 to 2.
        Advance(0.4f);
        Assert.Equal(2, Cat.KartShieldUsed);
        Assert.True(Cat.isInkart);
        Assert.True(Cat.KartTem.activeSelf);
        Assert.False(Cat.isGameOver);
    }

    [Fact]
    public void BoardOnesBombClearsTheStreetAndItsButtonReloadsInFiveSeconds()
    {
        StartWithRequest(1, 0);
        int cleared = 0;
        // The bomb raises the same event as the end of a rocket flight, so counting it shows when
        // the street is cleared: between 0.3 and 0.5 seconds after the press.
        MyCharacter.onFlyStop += () => cleared++;
        var timer = Cat.FireButtonHoverBord.GetComponentInChildren<FireButtonTimer>()!;
        var button = timer.fireButton;
        Assert.True(button.interactable);
        button.onClick.Invoke();
        Assert.False(button.interactable);
        Assert.True(Cat.BombBlastEffect!.activeSelf);
        Advance(0.3f);
        Assert.Equal(0, cleared);
        Advance(0.2f);
        Assert.Equal(1, cleared);
        // About 2.5 of the 5 seconds have now passed, so the button is half filled. The later 2.6
        // brings the total to 5.1, just past the reload.
        Advance(2f);
        Assert.InRange(button.GetComponent<Image>()!.fillAmount, 0.4f, 0.6f);
        Assert.False(button.interactable);
        Advance(2.6f);
        Assert.True(button.interactable);
        Assert.Equal(1f, button.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void TheNextRunAfterARideRunStartsWithNoRide()
    {
        StartWithRequest(1, 4);
        Assert.True(Cat.isInHoverBord);
        Cat.GS.RestartGame();
        Step(2);
        var start = LoadMainScene.Instance;
        start.playMode = null; // straight from 0 m, without the checkpoint list
        start.root.SetActive(false);
        start.LoadSkip();
        // The restart replaces the cat, so the wait first checks that an Instance exists before
        // reading from it.
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 5f, "the cat is released");
        Step(3);
        Assert.False(Cat.isInHoverBord);
        // The first run used up the stored request, so this run reads 0 and starts on foot.
        Assert.Equal(0, Cat.isStartHoverBord);
    }
}
