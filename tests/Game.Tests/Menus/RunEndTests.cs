/*
 * Checks what happens when a run ends: what is stored, what the end screen shows, how its
 * countdown presses a button and which scene follows each choice. A test seeds stored values
 * through StartWith or StartLevel, ends the run with EndTheRun, then reads the returned screen and
 * Prefs. Tests that watch ad requests call InstallAds before ending the run and answer by hand, so
 * the state between a press and its answer can be checked. Scene changes need a few frames, which
 * is why Step comes before ActiveScene is read.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Menus;

public class RunEndTests : AfterRunTestBase
{
    /// <summary>
    /// The current-level keys that the level test walks through, to show that ending a level in one
    /// city leaves the other cities' keys unwritten.
    /// </summary>
    static readonly string[] LevelKeys =
    [
        "CurrentLevelNo", "CurrentLevelNo-C", "CurrentLevelNo-I", "CurrentLevelNo-M",
    ];

    /// <summary>
    /// Starts a level run in a city. StartLevel seeds only that city's own level key, so a
    /// different key found later was written by the run. A best of 0 is still written here, whereas
    /// the best-distance test leaves that key missing.
    /// </summary>
    void StartLevel(int city, int level, int best = 0)
    {
        StartWith(keys: 0, endless: false, () =>
        {
            Prefs.SetInt(PrefKeys.CityID, city);
            Prefs.SetInt(PrefKeys.CurrentLevelKey(city)!, level);
            Prefs.SetInt(PrefKeys.HigherScore, best);
        });
    }

    // city, level index, won -> the unlock key written (or none) and the city's current level afterwards
    public static TheoryData<int, int, bool, string?, int> LevelEnds => new()
    {
        { Cities.Normal, 0, true, "Level-1", 1 },
        { Cities.China, 12, true, "Level-C13", 13 },
        { Cities.Italy, 4, true, "Level-I5", 5 },
        { Cities.Normal, 7, false, null, 7 },
        { Cities.Italy, 4, false, null, 4 },
    };

    /// <summary>
    /// Level indices count from zero, while unlock keys and the shown number count from one:
    /// winning index 4 in Italy sets Level-I5, stores 5 as the current level and shows 5. No button
    /// is pressed before the checks, so the progress must be stored by the run's end alone.
    /// </summary>
    [Theory, MemberData(nameof(LevelEnds))]
    public void ALevelWonStoresItsProgressBeforeAnythingElseAndALevelLostStoresNone(int city, int level, bool won,
        string? unlock, int current)
    {
        StartLevel(city, level);
        // Confirms that the run picked up the seeded level; otherwise the checks below would be
        // about another level.
        Assert.Equal(level, Manager.CurrentLevelNo);
        var screen = EndTheRun(321.7f, won);

        string key = PrefKeys.CurrentLevelKey(city)!;
        // The default of -1 tells a missing key from a stored level 0.
        Assert.Equal(current, Prefs.GetInt(key, -1));
        Assert.Equal(won, screen.ProgressStored);
        if (unlock != null) Assert.Equal(1, Prefs.GetInt(unlock, 0));
        foreach (var other in LevelKeys)
            if (other != key) Assert.False(Prefs.HasKey(other), other + " written");
        // A win offers the next level and one replay button; a loss offers the other replay button
        // and home. PlayButton stays off in both cases, as it is shown after endless runs.
        Assert.Equal(won, screen.LevelComplated.activeSelf);
        Assert.Equal(won, screen.PlayNextLevel.activeSelf);
        Assert.Equal(won, screen.ReplayButton.activeSelf);
        Assert.Equal(!won, screen.ReolayButton2.activeSelf);
        Assert.Equal(!won, screen.HomeInfinifty.activeSelf);
        Assert.False(screen.PlayButton.activeSelf);
        Assert.Equal("321", screen.CurrentScore.text);
        if (won) Assert.Equal((level + 1).ToString(), screen.LevelNo.text);
        // level runs never hand out a special ride
        for (int k = 1; k <= MenuKeys.SpecialRideCount; k++) Assert.False(Prefs.HasKey(MenuKeys.RideGiven(k)));
    }

    // stored best, metres run -> best stored afterwards, whether it was written
    public static TheoryData<int, float, int, bool> Bests => new()
    {
        { 500, 499.9f, 500, false },
        { 500, 500.9f, 500, false },
        { 500, 501f, 501, true },
        { 0, 0.5f, 0, false },
        { 0, 12f, 12, true },
    };

    /// <summary>
    /// Distances are compared in whole metres. With 500 stored, 500.9 counts as 500 and only ties,
    /// so the best stays; 501 beats it. Half a metre on a fresh profile counts as 0 and stores
    /// nothing.
    /// </summary>
    [Theory, MemberData(nameof(Bests))]
    public void TheBestDistanceIsStoredOnlyWhenStrictlyBeaten(int best, float metres, int stored, bool written)
    {
        // A best of 0 leaves the key missing instead of storing 0, so that the key's presence can
        // later prove a write.
        StartWith(keys: 0, endless: true, () => { if (best > 0) Prefs.SetInt(PrefKeys.HigherScore, best); });
        var screen = EndTheRun(metres);
        // The key proves a write only where none was seeded; with a seeded best it exists either
        // way, and the value on the next line decides.
        Assert.Equal(written || best > 0, Prefs.HasKey(PrefKeys.HigherScore));
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.HigherScore, 0));
        Assert.Equal(((int)MathF.Floor(metres)).ToString(), screen.CurrentScore.text);
        Assert.Equal(Math.Max(best, (int)metres).ToString(), screen.BestScore.text);
        Assert.True(screen.PlayButton.activeSelf);
        Assert.True(screen.HomeInfinifty.activeSelf);
        Assert.False(screen.LevelComplated.activeSelf);
    }

    // rides handed out before, seconds since start-up -> the ride shown and stored (-1: the plain fill), the key set
    public static TheoryData<int, float, int> Rides => new()
    {
        { 0, 30f, -1 },
        { 0, 61f, 0 },
        { 3, 61f, 3 },
        { 8, 120f, 8 },
    };

    /// <summary>
    /// The number of rides already given picks the next one. Ride indices start at 0 and their keys
    /// at 1: with keys 1 to 3 set, ride 3 is shown and key 4 gets set. At 30 seconds no ride is
    /// given and the plain fill appears.
    /// </summary>
    [Theory, MemberData(nameof(Rides))]
    public void AnEndlessRunAfterTheFirstMinuteHandsOutTheRidesInOrderOnceEach(int givenBefore, float afterStart, int shown)
    {
        StartWith(keys: 0, endless: true, () =>
        {
            for (int k = 1; k <= givenBefore; k++) Prefs.SetInt(MenuKeys.RideGiven(k), 1);
        });
        // Moves the start-up time into the past, so the run seems to end that many seconds after
        // it without the test having to wait.
        ShopData.GameStartTime = Time.time - afterStart;
        var screen = EndTheRun(150f);
        var gifts = screen.SpacailItemRoot.GetComponent<MyRandomGifts>();
        if (shown < 0)
        {
            Assert.True(screen.NormalFill.activeSelf);
            Assert.False(screen.SpacailItemRoot.activeSelf);
            Assert.False(Prefs.HasKey(PrefKeys.HoverBordIndex));
            return;
        }
        Assert.True(screen.SpacailItemRoot.activeSelf);
        Assert.False(screen.NormalFill.activeSelf);
        Assert.Equal(shown, Prefs.GetInt(PrefKeys.HoverBordIndex, -1));
        Assert.Equal(1, Prefs.GetInt(MenuKeys.RideGiven(shown + 1), 0));
        // Exactly one ride model may be on, the one whose index was stored.
        for (int i = 0; i < gifts.HoverBord.Count; i++) Assert.Equal(i == shown, gifts.HoverBord[i].HoverBord!.activeSelf);
        // One run hands out one ride, so the key after the new one must still be missing. The
        // condition skips the check when the ride shown is the last and has no following key.
        if (shown + 2 <= MenuKeys.SpecialRideCount) Assert.False(Prefs.HasKey(MenuKeys.RideGiven(shown + 2)));
    }

    /// <summary>
    /// The draw is random here, so the test accepts an index from the whole range and then checks
    /// that the model shown is the one stored.
    /// </summary>
    [Fact]
    public void WithEveryRideHandedOutARandomOneIsShownAndNoKeyChanges()
    {
        StartWith(keys: 0, endless: true, () =>
        {
            for (int k = 1; k <= MenuKeys.SpecialRideCount; k++) Prefs.SetInt(MenuKeys.RideGiven(k), 1);
        });
        ShopData.GameStartTime = Time.time - 100f;
        var screen = EndTheRun(150f);
        int index = Prefs.GetInt(PrefKeys.HoverBordIndex, -1);
        // A missing index reads as -1 and fails the range check.
        Assert.InRange(index, 0, MenuKeys.SpecialRideCount - 1);
        Assert.True(screen.SpacailItemRoot.GetComponent<MyRandomGifts>().HoverBord[index].HoverBord!.activeSelf);
    }

    // "HoverBordIndex" -> "isStartHoverBord" of a replay while the ride offer is open
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(7, 4)]
    [InlineData(8, 5)]
    public void AReplayWhileTheRideOfferIsOpenStartsTheNextRunOnIt(int index, int start)
    {
        // Indices 0 and 4 both give 1, and from 5 to 8 the result is the index less 3, so 8 gives
        // 5. The mapping is checked alone first, then through a real replay.
        Assert.Equal(start, UIGameOver.StartRideFor(index));
        StartWith(keys: 0, endless: true);
        var screen = EndTheRun(50f);
        // Written after the run has ended, so the replay sees this case's index whatever the run
        // itself stored. The start value is reset to 0, which is none of the expected results, so
        // a replay that writes nothing fails.
        Prefs.SetInt(PrefKeys.HoverBordIndex, index);
        Prefs.SetInt(PrefKeys.IsStartHoverBord, 0);
        // Marks the ride offer as open. The flag is static and would outlive the screen, so the
        // replay has to clear it.
        SpacailGiftProgresstion.isInProgress = true;
        screen.RestartGame();
        Assert.Equal(start, Prefs.GetInt(PrefKeys.IsStartHoverBord, 0));
        Assert.False(SpacailGiftProgresstion.isInProgress);
    }

    /// <summary>
    /// The limit is inclusive and is not rounded up to: 999.9 metres gets no try, 1000 does.
    /// </summary>
    [Theory]
    [InlineData(999.9f, false)]
    [InlineData(1000f, true)]
    public void AnEndlessRunOfAThousandMetresGetsTheChestTry(float metres, bool tried)
    {
        StartWith(keys: 0, endless: true);
        // Free slots are asked for so that a chest has somewhere to land; the check of slot 1
        // below depends on it.
        var screen = EndTheRun(metres, freeSlots: true);
        Assert.Equal(tried, screen.isShowGiftManager);
        // a chest that lands hides the screen until the new-chest screen is tapped away
        Assert.Equal(tried, SlotChests.HasChest(1));
        Assert.Equal(!tried, screen.finishAllLoad);
        Assert.Equal(!tried, screen.gameObject.activeSelf);
    }

    // seconds left -> the number shown (to the nearest, halves to the even one)
    [Theory]
    [InlineData(10f, "10")]
    [InlineData(9.5f, "10")]
    [InlineData(9.49f, "9")]
    [InlineData(8.5f, "8")]
    [InlineData(1.5f, "2")]
    [InlineData(0.5f, "0")]
    [InlineData(0f, "0")]
    public void TheCountdownShowsWholeSecondsRoundedHalfToEven(float left, string shown)
    {
        // Ties go both ways: 9.5 shows 10 but 8.5 shows 8. At half a second left the number is
        // already 0, although the countdown still has time to run.
        Assert.Equal(shown, CountDownPlayAgain.Shown(left));
    }

    [Fact]
    public void TheCountdownPressesReplayOnceAfterTenSecondsAndStaysStopped()
    {
        StartWith(keys: 0, endless: true);
        var ads = InstallAds();
        var screen = EndTheRun(80f);
        var countdown = CountDownPlayAgain.Instance;
        // After an endless run the countdown sits on the restart button, so running out means a
        // replay.
        Assert.Equal(UIGameOver.RestartObjectName, countdown.gameObject.name);
        Advance(5f);
        Assert.Equal("5", countdown.text.text);
        Assert.Empty(ads.Requests);
        // Brings the total to 10.2 seconds, a little past the end, so that frame rounding cannot
        // leave the countdown just short.
        Advance(5.2f);
        Assert.True(countdown.Fired);
        Assert.True(countdown.isCountDownStop);
        Assert.True(screen.gameRestarted);
        Assert.Single(ads.Requests);
        Assert.Equal(("normal", screen.gameObject), ads.Requests[0]);
        Advance(3f);
        Assert.Single(ads.Requests);
        // While the first request waits for its answer, further choices must not send another one.
        screen.RestartGame();
        screen.PlayNextLevels();
        screen.MainMenue();
        Assert.Single(ads.Requests);

        // A failed ad still restarts the game; the answer only releases the choice already made.
        ads.Answer(false);
        Step(2);
        Assert.Equal("Game", ActiveScene);
        Assert.False(screen, "the old run-end screen went with its scene");
        // the new run's screens take the pointer again
        Step(2);
        Assert.True(EventSystem.current && EventSystem.current!.isActiveAndEnabled);
    }

    [Fact]
    public void ATouchStopsTheCountdownAndHidesItsNumber()
    {
        StartWith(keys: 0, endless: true);
        var ads = InstallAds();
        EndTheRun(80f);
        var countdown = CountDownPlayAgain.Instance;
        Advance(2f);
        // A tap in the corner, well away from the play-again button, so it stops the countdown
        // without pressing anything.
        Input.Tap(new Vector2(30f, 30f));
        Step(2);
        Assert.True(countdown.isCountDownStop);
        // Together with the first two seconds this is 14, well past the ten after which the
        // countdown would have fired.
        Advance(12f);
        Assert.False(countdown.Fired);
        Assert.False(countdown.text.gameObject.activeSelf);
        Assert.Empty(ads.Requests);
    }

    /// <summary>
    /// With no next level to go to, neither calling PlayNextLevels by hand nor waiting out the
    /// countdown may lead to an ad request.
    /// </summary>
    [Fact]
    public void AtTheLastLevelThereIsNoNextLevelAndTheCountdownNeverPressesIt()
    {
        StartLevel(Cities.Normal, LevelManager.LastLevel);
        var ads = InstallAds();
        var screen = EndTheRun(900f, won: true);
        Assert.False(screen.PlayNextLevel.activeSelf);
        Assert.True(screen.ReplayButton.activeSelf);
        Assert.Equal(300, Prefs.GetInt(PrefKeys.CurrentLevelNo, 0));
        screen.PlayNextLevels();
        Advance(12f);
        Assert.Empty(ads.Requests);
    }

    /// <summary>
    /// No ad double is installed here, so the countdown's press leads to the next scene without the
    /// test answering anything. The win has already moved the stored level from 3 to 4, and the new
    /// run must start from it.
    /// </summary>
    [Fact]
    public void AWonLevelsCountdownPressesTheNextLevel()
    {
        StartLevel(Cities.Normal, 3);
        var screen = EndTheRun(400f, won: true);
        Assert.Equal(UIGameOver.NextLevelObjectName, CountDownPlayAgain.Instance.gameObject.name);
        Advance(10.3f);
        Step(2);
        Assert.Equal("Game", ActiveScene);
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevelNo, 0));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsInfinity, -1));
        // The scene is active before its manager has finished loading, so the level number is read
        // only once the manager reports that it is ready.
        Until(() => Manager && Manager.isLevelManagerFinishLoaded, 2f, "the next level is set up");
        Assert.Equal(4, Manager.CurrentLevelNo);
        Assert.False(screen, "the old run-end screen went with its scene");
    }

    [Fact]
    public void ReplayingAWonLevelStoresItBackAndLogsTheRestart()
    {
        StartLevel(Cities.Italy, 4);
        var screen = EndTheRun(200f, won: true);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.CurrentLevelNoItaly, 0));
        screen.RestartGame();
        // The win had moved the city on to level 5. The replay has to put 4 back before the scene
        // loads, or the new run would start one level too far.
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevelNoItaly, 0));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.LastCollistionCount, 0));
        Step(2);
        Assert.Equal("Game", ActiveScene);
        Until(() => Manager && Manager.isLevelManagerFinishLoaded, 2f, "the level is set up again");
        Assert.Equal(4, Manager.CurrentLevelNo);
    }

    // the choice -> after the ad answer (true or false alike): the scene and the city's current level
    public static TheoryData<string, bool, string, int> Answers => new()
    {
        { "next", true, "Game", 3 },
        { "next", false, "Game", 3 },
        { "replay", true, "Game", 2 },
        { "replay", false, "Game", 2 },
        { "home", true, "MainMenue", 3 },
        { "home", false, "MainMenue", 3 },
    };

    /// <summary>
    /// The choice is recorded when the button is pressed and carried out when the ad answers. The
    /// win stores level 3; next and home keep it, while replay returns it to 2. Each choice runs
    /// with both outcomes, which must end alike.
    /// </summary>
    [Theory, MemberData(nameof(Answers))]
    public void TheAdAnswerCarriesOutTheRecordedChoiceWhateverItsOutcome(string choice, bool outcome, string scene, int current)
    {
        StartLevel(Cities.China, 2);
        var ads = InstallAds();
        var screen = EndTheRun(120f, won: true);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, 0));
        switch (choice)
        {
            case "next": screen.PlayNextLevels(); break;
            case "replay": screen.RestartGame(); break;
            default: screen.MainMenue(); break;
        }
        Assert.Single(ads.Requests);
        // Going on to the next level asks for an instant ad, the other two choices for a normal
        // one.
        Assert.Equal(choice == "next" ? "instant" : "normal", ads.Requests[0].kind);
        Assert.Equal(choice switch { "next" => 2, "replay" => 1, _ => 0 }, screen.gameType);
        ads.Answer(outcome);
        Assert.True(CountDownPlayAgain.Instance.isCountDownStop);
        Assert.Equal(current, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, 0));
        screen.ZephoraVideoAdFinished(!outcome);   // a second answer changes nothing
        Assert.Equal(current, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, 0));
        Step(2);
        Assert.Equal(scene, ActiveScene);
    }

    [Fact]
    public void AClickOnPlayAgainReplaysTheRun()
    {
        StartWith(keys: 0, endless: true);
        var screen = EndTheRun(64f);
        Step(2);
        // the button's middle, 74 pixels above the bottom edge of the 1280 x 720 screen
        Input.Tap(new Vector2(640f, 74f));
        Step(3);
        // The scene may or may not have changed after three frames, so either the restart flag or
        // the screen's destruction proves that the tap hit the button.
        Assert.True(screen.gameRestarted || !screen);
        Step(2);
        Assert.Equal("Game", ActiveScene);
        Assert.False(screen);
    }

    [Fact]
    public void TheRunEndScreenIsSetUpOnceAndItsButtonsAnswerTheKeyboard()
    {
        StartWith(keys: 0, endless: true);
        var screen = EndTheRun(64f, coins: 12);
        Assert.Equal("12", screen.CoinsEarn.text);
        Assert.Equal("100", screen.TotalCoins.text);
        // Which of the two appears depends on the time since start-up, so the test remembers what
        // it found and only requires it to stay the same.
        bool fill = screen.NormalFill.activeSelf, ride = screen.SpacailItemRoot.activeSelf;
        Assert.True(fill || ride);
        screen.gameObject.SetActive(false);
        // If switching the screen back on ran the set-up again, it would now show 5000 instead of
        // 64.
        MyCharacter.MetersRun = 5000f;
        screen.gameObject.SetActive(true);
        Assert.Equal("64", screen.CurrentScore.text);
        Assert.Equal(fill, screen.NormalFill.activeSelf);
        Assert.Equal(ride, screen.SpacailItemRoot.activeSelf);
        Assert.Same(screen, UIGameOver.Instance);

        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal("MainMenue", ActiveScene);
    }
}
