/*
 * Exercises the death and revive cycle of the running cat: what each cause of death stores and
 * switches, how the chasing dog closes in and drops back, and what Review restores. A test calls
 * StartDeathRun, kills the cat through Kill, CallGameOver or GameOverAction, and moves game time
 * with Advance, Step or Until before it looks again. A plain object serves as the revive offer, so
 * its active state tells whether the run has opened the offer. Several tests first wait out the
 * close phase that the run start sets off, because a dog that is already near changes what the
 * next contact does.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Death;

public class DeathTests : RunTestBase
{
    /// <summary>
    /// Filled through RunServices.PlayHook once StartRun has returned; tests clear it to judge only
    /// the sounds that follow.
    /// </summary>
    readonly List<clsAudio> _played = new();
    GameObject _offer = null!;

    /// <summary>
    /// Looked up at each use, so it can only be read after StartRun has provided Cat.
    /// </summary>
    SmoothFollow Dog => Cat.SubObject.GetComponent<SmoothFollow>();

    /// <summary>Starts the run with a revive offer object and records the sounds the run plays.</summary>
    void StartDeathRun(int selectedCat = 0)
    {
        // Stored before StartRun because the cat's stats come from the stored choice: cat 11
        // starts with armour 3, cat 0 with none.
        Prefs.SetInt(PrefKeys.SelectedCharater, selectedCat);
        StartRun();
        _offer = new GameObject("ReviewUIRoot");
        _offer.SetActive(false);
        Cat.ReviewUIRoot = _offer;
        RunServices.PlayHook = _played.Add;
    }

    /// <summary>
    /// With water set, the obstacle also carries a revive point 1.02 above and 6 behind itself. At
    /// Aside (40, 0.5, 0) that point lies at (40, 1.52, -6), which is where a revive must put the
    /// cat.
    /// </summary>
    static Collider Obstacle(string name, Vector3 at, bool water = false)
    {
        var go = new GameObject(name) { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        if (water)
        {
            var sp = new GameObject("SP");
            sp.transform.SetParent(go.transform, false);
            sp.transform.localPosition = new Vector3(0, 1.02f, -6f);
            go.AddComponent<ReviewStartingPoint>().SP = sp;
        }
        return box;
    }

    // far to the side of the street, so the cat never touches it
    static readonly Vector3 Aside = new(40f, 0.5f, 0f);

    public static TheoryData<string> Causes => new() { "crash", "water", "fall", "side" };

    /// <summary>
    /// Only a crash and water have a fatal collider; a fall and the side death leave it null, and
    /// the caller expects Cat.temCol to agree.
    /// </summary>
    void Kill(string cause, out Collider? fatal)
    {
        fatal = null;
        switch (cause)
        {
            case "crash":
                fatal = Obstacle("Barrier", Aside);
                Cat.StartCoroutine(Cat.CallGameOver(fatal, true));
                break;
            case "water":
                fatal = Obstacle("Fountain", Aside, water: true);
                Cat.StartCoroutine(Cat.CallGameOver(fatal, false));
                break;
            case "fall":
                // Only the height is changed and no kill method is called, so the run itself must
                // notice the fall within a second.
                var p = Cat.transform.position;
                Cat.transform.position = new Vector3(p.X, -20.5f, p.Z);
                Until(() => Cat.isGameOver, 1f, "the fall kills");
                break;
            default:
                Cat.GameOverAction();
                break;
        }
    }

    [Theory, MemberData(nameof(Causes))]
    public void EachCauseKillsHaltsTheRunStoresTheCoinsAndOpensTheOfferOneSecondLater(string cause)
    {
        StartDeathRun();
        Advance(5.5f);                    // the silent close phase of the run start is over
        // Set in the wallet alone, after the load, so finding 321 in Prefs shows that the death
        // stored it.
        ShopData.CoinsInHand = 321;
        float z = Cat.transform.position.Z;
        _played.Clear();

        Kill(cause, out var fatal);

        Assert.True(Cat.isGameOver);
        Assert.Equal(1, Cat.DeathCount);
        Assert.Equal(321, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.True(Cat.temCol == fatal);
        Assert.True(Cat.isPoliceIsNear);
        // Three causes kill inside the call and set the cat back by 2. A fall needs frames to be
        // noticed, so the position read before it is no reference there.
        if (cause != "fall") Assert.Equal(z - 2f, Cat.transform.position.Z, 3);
        float diedAt = Cat.transform.position.Z;

        // The offer is due one second after the death: still closed at 0.9 s, open at 1.1 s.
        Advance(0.9f);
        Assert.False(_offer.activeSelf);
        Advance(0.2f);
        Assert.True(_offer.activeSelf);
        Assert.Equal(diedAt, Cat.transform.position.Z, 3);   // the run stands still

        // Of the four causes only water goes without the bark and the die sound.
        bool dogSound = cause != "water";
        Assert.Equal(dogSound, _played.Contains(Cat.DogBarkingSound));
        Assert.Equal(dogSound, _played.Contains(Cat.DieSound));
        Assert.False(Manager._InfinityMode);
        Assert.True(Cat.isLevelMode);
    }

    [Fact]
    public void TheRunLoadsTheWalletSoADeathStoresTheRealBalance()
    {
        // Written before the scene loads, so that the wallet can take the balance in. The death
        // writes the wallet back, and a wallet that had not loaded would overwrite the 777.
        StartRun(() => { Prefs.SetInt(PrefKeys.KeyInHand, 3); Prefs.SetInt(PrefKeys.CoinsInHand, 777); });
        Assert.Equal(777, ShopData.CoinsInHand);
        Cat.GameOverAction();
        Assert.Equal(777, Prefs.GetInt(PrefKeys.CoinsInHand));
    }

    [Fact]
    public void WithoutAWalletADeathLeavesTheStoredCoinsAlone()
    {
        StartDeathRun();
        // DestroyImmediate removes the wallet at once, without waiting for the end of the frame.
        // The zero left in CoinsInHand must then not replace the stored 500.
        Object.DestroyImmediate(ShopData.Instance!.gameObject);
        Prefs.SetInt(PrefKeys.CoinsInHand, 500);
        ShopData.CoinsInHand = 0;
        Cat.GameOverAction();
        Assert.Equal(500, Prefs.GetInt(PrefKeys.CoinsInHand));
    }

    [Fact]
    public void AScrapeCallsTheDogAndASecondScrapeWhileItIsCloseEndsWithTheCatch()
    {
        StartDeathRun();
        // A scrape while the dog is close ends the run, and the run start has already called it,
        // so the first scrape has to wait until it drops back.
        Until(() => !Cat.isPoliceIsNear, 6f, "the dog of the run start drops back");
        var car = Obstacle("ParkedCar", Aside);
        Cat.HandelOnCollistion(car, true, 0);
        Assert.False(Cat.isGameOver);
        Assert.True(Cat.isPoliceIsNear);
        Assert.Contains(Cat.DogBarkingSound, _played);
        Advance(1f);
        Assert.InRange(Dog.transform.position.Z - Cat.transform.position.Z, SmoothFollow.CloseOffsetZ - 1f, SmoothFollow.CloseOffsetZ + 1f);

        Cat.HandelOnCollistion(car, true, 0);
        Assert.True(Cat.isGameOver);
        Until(() => Dog.Stop, 2f, "the dog catches the cat");
        Until(() => _offer.activeSelf, 1.5f, "the revive offer opens");
    }

    [Fact]
    public void TwoContactsInOneStepKillOnce()
    {
        StartDeathRun();
        var a = Obstacle("A", Aside);
        // StartCoroutine runs each routine up to its first yield before it returns, and no frame
        // passes between the two calls. The first must therefore have marked the death already, or
        // the second would raise the count to 2 and replace the collider.
        Cat.StartCoroutine(Cat.CallGameOver(a, true));
        Cat.StartCoroutine(Cat.CallGameOver(Obstacle("B", Aside + Vec3.Forward * 3), true));
        Assert.Equal(1, Cat.DeathCount);
        Assert.True(Cat.temCol == a);
    }

    [Fact]
    public void CloseThePhaseAtTheStartIsSilentAndLastsFiveSecondsLaterOnesBark()
    {
        StartDeathRun();
        // the run start called the dog without a bark
        Assert.True(Cat.isPoliceIsNear);
        Assert.Equal(SmoothFollow.CloseOffsetZ, Dog.Offset.Z);
        Assert.DoesNotContain(Cat.DogBarkingSound, _played);
        Until(() => !Cat.isPoliceIsNear, 6f, "the dog drops back");
        Assert.Equal((SmoothFollow.FarOffsetZ, SmoothFollow.FarSpeed), (Dog.Offset.Z, Dog.temSpeed));

        Cat.PMOveBack();
        Assert.Contains(Cat.DogBarkingSound, _played);
        Assert.Equal((SmoothFollow.CloseOffsetZ, SmoothFollow.CloseSpeed), (Dog.Offset.Z, Dog.temSpeed));
        // Measured in game time from the call, with a little room around five seconds for whole
        // frames.
        float start = Time.time;
        Until(() => !Cat.isPoliceIsNear, 6f, "the dog drops back again");
        Assert.InRange(Time.time - start, 4.95f, 5.1f);
    }

    [Theory]
    [InlineData("jetpack")]
    [InlineData("kart")]
    public void ARiderInTheJetPackOrAKartDoesNotCallTheDog(string ride)
    {
        StartDeathRun();
        // Without this wait the flag would still be true from the run start, and the check below
        // would fail whatever PMOveBack did.
        Until(() => !Cat.isPoliceIsNear, 6f);
        if (ride == "kart") Cat.isInkart = true; else Cat.isInJetPack = true;
        _played.Clear();
        Cat.PMOveBack();
        Assert.False(Cat.isPoliceIsNear);
        Assert.Empty(_played);
    }

    [Fact]
    public void AFlightEndsTheClosePhaseEarly()
    {
        StartDeathRun();
        Until(() => !Cat.isPoliceIsNear, 6f);
        Cat.PMOveBack();
        // Ten frames are far less than the five-second phase, so a dog back at the far offset two
        // frames after take-off can only come from the flight.
        Step(10);
        Cat.isFlying = true;
        Step(2);
        Assert.False(Cat.isPoliceIsNear);
        Assert.Equal(SmoothFollow.FarOffsetZ, Dog.Offset.Z);
    }

    [Fact]
    public void TheDogCatchesTheDeadCatAndBothVanish()
    {
        StartDeathRun();
        Advance(2f);
        Cat.GameOverAction();
        Until(() => Dog.Stop, 3f, "the dog catches the cat");
        // Fetched while it still hangs on the dog: it is detached when the two vanish, and Find on
        // the dog would no longer reach it.
        var effect = Dog.transform.Find(DogTemplate.CatchEffectName + "(Clone)");
        Assert.True(effect != null && effect.gameObject.activeSelf);
        Assert.True(Cat.Am.gameObject.activeSelf);

        Advance(0.55f);
        Assert.False(Cat.Am.gameObject.activeSelf);
        Assert.False(Dog.Dog.activeSelf);
        Assert.True(effect!.parent == null);

        // The revive has to undo the catch: the dog runs again, and both models that were hidden
        // are shown.
        Cat.Review();
        Assert.False(Dog.Stop);
        Assert.True(Dog.Dog.activeSelf);
        Assert.True(Cat.Am.gameObject.activeSelf);
    }

    [Fact]
    public void ADogThatRunsIntoAnObstacleIsThrownBackAndClearsTheCloseFlag()
    {
        StartDeathRun();
        Advance(3.5f);                    // the collider of the run start's call is back on
        Assert.True(Cat.isPoliceIsNear);
        var block = Obstacle("Crate", Dog.transform.position + new Vector3(0, 0.8f, 0));
        Until(() => Dog.isHit, 1f, "the dog strikes the crate");
        Assert.Same(Cat, Dog.MC2);
        Assert.False(Cat.isPoliceIsNear);
        Assert.False(Dog.GetComponent<Collider>()!.enabled);
        block.enabled = false;

        Until(() => !Dog.isHit, 3f, "the dog lands back behind the cat");
        // Compared to one decimal only, as the dog lands at its offset behind a cat that keeps
        // running.
        Assert.Equal(Cat.transform.position.Z + Dog.Offset.Z, Dog.transform.position.Z, 1);

        Cat.PMOveBack();
        // A call switches the dog's collider off for three seconds: still off at 2.9 s, on again
        // at 3.1 s.
        Advance(2.9f);
        Assert.False(Dog.GetComponent<Collider>()!.enabled);
        Advance(0.2f);
        Assert.True(Dog.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void ReviveAfterWaterPutsTheCatAtTheSetBackPointWithItsStatsAndAThreeSecondShield()
    {
        StartDeathRun(selectedCat: 11);   // jump 1, armour 3
        Advance(1f);
        // Armour is emptied so that the 3 found after the revive must come from the cat's record
        // and cannot be left over from the start.
        Cat.LevelShiled = 0;
        var water = Obstacle("Fountain", Aside, water: true);
        Cat.StartCoroutine(Cat.CallGameOver(water, false));
        Advance(1.2f);

        // Both handlers write to one list, so it keeps the order of the events as well as their
        // number. No frame passes before the check, so both must be raised inside Review.
        var order = new List<string>();
        MyCharacter.onDeleteCloseObjects += () => order.Add("delete");
        MyCharacter.OnReview += () => order.Add("review");
        Cat.Review();

        Assert.Equal(["delete", "review"], order);
        Assert.Equal(water.transform.Find("SP")!.position, Cat.transform.position);
        Assert.False(water.enabled);
        Assert.False(Cat.isGameOver);
        Assert.False(_offer.activeSelf);
        Assert.True(Cat.SubObject.activeSelf);
        Assert.Equal((1, 3, 3), (Cat.levelJump, Cat.LevelShiled, Cat.ShiledOriginal));
        Assert.True(Cat.isShiledStarted);

        // The shield is looked at 2.9 s and 3.1 s after the revive, either side of its three
        // seconds.
        float z = Cat.transform.position.Z;
        Advance(1f);
        Assert.True(Cat.transform.position.Z > z + 1f);      // running again
        Advance(1.9f);
        Assert.True(Cat.isShiledStarted);
        Advance(0.2f);
        Assert.False(Cat.isShiledStarted);
    }

    [Fact]
    public void ReviveWithoutAColliderKeepsTheCatWhereItDied()
    {
        StartDeathRun();
        Advance(1f);
        Cat.GameOverAction();
        Advance(1.2f);
        // Read after the death has set the cat back, so the revive is compared with where the cat
        // lies and not with where it was hit.
        var died = Cat.transform.position;
        Cat.Review();
        Assert.Equal(died, Cat.transform.position);
        Assert.False(Cat.isGameOver);
    }

    [Fact]
    public void ReviveOfASelectionWithoutARecordUsesRecordZero()
    {
        StartDeathRun();
        Cat.GameOverAction();
        Advance(1.2f);
        // A 7 in both fields makes the zeros afterwards prove that the record was applied.
        Cat.levelJump = Cat.LevelShiled = 7;
        // Changed only after the death, so it is Review and not the run start that meets the
        // unknown id. It must go on with record zero, jump 0, armour 0 and coin factor 1, and name
        // the id in the log.
        Prefs.SetInt(PrefKeys.SelectedCharater, 999);
        Cat.Review();
        Assert.False(Cat.isGameOver);
        Assert.Equal((0, 0, 1), (Cat.levelJump, Cat.LevelShiled, Cat.LevelCoinMultiplayer));
        Assert.Contains(LogLines, l => l.Contains("999"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(11, 0)]
    [InlineData(11, 1)]
    public void TheExtraArmourCountsOnceAfterARevive(int selectedCat, int extra)
    {
        StartDeathRun(selectedCat);
        MyCharacter.isExtraArmor = extra;
        // For cat 11 with the extra the sum is 3 + 1 = 4. Emptying the armour leaves 0 + 1, and
        // the revive must bring back 4; adding the extra into LevelShiled as well would give 5.
        int atStart = Cat.LevelShiled + MyCharacter.isExtraArmor;
        Cat.LevelShiled = 0;
        Cat.GameOverAction();
        Advance(1.2f);
        Cat.Review();
        Assert.Equal(atStart, Cat.LevelShiled + MyCharacter.isExtraArmor);
        Assert.Equal((selectedCat == 11 ? 3 : 0) + extra, Cat.LevelShiled + MyCharacter.isExtraArmor);
    }

    [Fact]
    public void ReviveTakesTheBoardItsEffectsAndItsFireButtonAway()
    {
        StartDeathRun();
        var board = new GameObject("Board");
        var effects = new GameObject("BoardEffects");
        Cat.HoverBords.Add(new clsHoverBord { HoverBord = board, Effects = effects });
        // An entry with neither board nor effects set: the revive must pass over it without
        // failing.
        Cat.HoverBords.Add(new clsHoverBord());
        Cat.FireButtonHoverBord = new GameObject("FireButton");
        Cat.isInHoverBord = true;
        Cat.isInPig = true;
        Cat.GameOverAction();
        Advance(1.2f);
        Cat.Review();
        Assert.False(Cat.isInHoverBord || Cat.isInPig);
        Assert.False(board.activeSelf || effects.activeSelf || Cat.FireButtonHoverBord.activeSelf);
        Assert.False(Cat.Am.GetBool("IsInBord"));
    }

    /// <summary>
    /// In an endless run a fatal count above 1 costs a level, so count 2 takes level 0 to -1 while
    /// count 1 leaves it. The next check lies 2000 m ahead at the negative levels listed, 1000 at 0
    /// and 1, 2000 at 2 and 3000 at 3; level 4 sets none. Outside endless the revive lowers the
    /// level whatever the count, and -3 stays -3.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, int?> SpeedCases => new()
    {
        // endless, stored fatal count, level before, metres, level after, next check (null: unchanged)
        { true, 2, 0, 1234, -1, 1234 + 2000 },
        { true, 1, 0, 1234, 0, 1234 + 1000 },
        { true, 0, 1, 500, 1, 500 + 1000 },
        { true, 0, 2, 500, 2, 500 + 2000 },
        { true, 5, 4, 500, 3, 500 + 3000 },
        { true, 0, 4, 500, 4, null },
        { true, 9, -3, 700, -3, 700 + 2000 },
        { false, 0, 2, 500, 1, null },
        { false, 0, -3, 500, -3, null },
    };

    [Theory, MemberData(nameof(SpeedCases))]
    public void ReviveLowersTheSpeedLevelAndReArmsTheEndlessCheck(bool endless, int fatalCount, int level, int metres, int after, int? next)
    {
        StartDeathRun();
        Manager._InfinityMode = endless;
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, fatalCount);
        Cat.SpeedAdptiveLevel = level;
        // A marker value: the cases without a next check expect to find 42 again.
        Cat.NextSpeedLevelCheck = 42;
        Cat.GameOverAction();
        Advance(1.2f);
        // The fraction must be dropped: 1234.7 m at level -1 gives 1234 + 2000 = 3234.
        MyCharacter.MetersRun = metres + 0.7f;
        Cat.Review();

        Assert.Equal(after, Cat.SpeedAdptiveLevel);
        Assert.Equal(next ?? 42, Cat.NextSpeedLevelCheck);
        if (endless)
        {
            // A count above 1 is used up by the revive, which resets it and stores the level. A
            // count of 0 or 1 stays, and the level key is not created.
            Assert.Equal(fatalCount > 1 ? 0 : fatalCount, Prefs.GetInt(PrefKeys.LastCollistionCountInfinity));
            Assert.Equal(fatalCount > 1, Prefs.HasKey(PrefKeys.SpeedAdptiveLevelInfinity));
        }
        else
        {
            Assert.True(Cat.isDecrease);
            // The default of 99 tells a missing key from a stored level, since the level must be
            // written even when it stays at -3.
            Assert.Equal(after, Prefs.GetInt(PrefKeys.SpeedAdptiveLevel, 99));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AGroupDeathHandsTheLeadOnWithoutAnOffer(int dying)
    {
        StartDeathRun();
        var second = CatTemplate.Build(Cat.Am.GetComponent<CatSkin>()!.Body.sharedMaterial!, Cat.Am.GetComponent<CatSkin>()!.EyeL.sharedMaterial!,
            Cat.transform.position + new Vector3(2f, 0, 0), enumposition.Right).Character;
        second.LM = Manager;
        second.StartMovingFromIntro = true;
        var centre = new GameObject("CenterPoint").transform;
        // Halfway between two cats standing 2 apart; once one of them is gone the centre must
        // return to zero.
        centre.localPosition = new Vector3(1f, 0, 0);
        Cat.CenterPoint = centre;
        second.CenterPoint = centre;
        Manager.Mc.Add(second);
        // Outlasts the five-second close phase of the start, so a dog near the survivor afterwards
        // was called by the death.
        Advance(6f);
        // Copied before the death, because the victim is taken out of the list.
        var cats = Manager.Mc.ToArray();
        var victim = cats[dying];
        var survivor = cats[1 - dying];
        Assert.False(survivor.isPoliceIsNear);

        victim.GameOverAction();
        Assert.Same(survivor, MyCharacter.Instance);
        Assert.True(survivor.isPoliceIsNear);
        Assert.Equal([survivor], Manager.Mc);
        Assert.Equal(Vector3.Zero, centre.localPosition);

        Advance(0.6f);
        // A destroyed object compares equal to null, so this checks that the victim is gone and
        // not merely hidden.
        Assert.True(victim == null);
        Advance(1f);
        // By now 1.6 s have passed, well beyond the second after which a lone cat's death opens
        // the offer.
        Assert.False(_offer.activeSelf);
        Assert.False(survivor.isGameOver);
    }
}
