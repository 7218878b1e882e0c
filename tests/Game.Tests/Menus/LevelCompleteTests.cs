/*
 * Plays the end of a won level in two ways. Win sets the result on the cat by hand and calls
 * FinishTheLevelBased, which skips the finish house, while the two finish-house tests drive
 * EndAnimationEvents, one on a bare object and one on a real level piece. StartLevel must come
 * first, since it stores the city and its level before the run starts. Full chest slots let the
 * level-complete screen open directly, and a free slot puts the chest screen in front of it. Where
 * a FakeAds is installed, leaving the screen waits until the test answers the request.
 */
using System.Globalization;

namespace CityCat.Game.Tests.Menus;

/// <summary>The end of a won level: the finish house's routine and its level log, the level-complete screen's keys
/// per city, its buttons through the ad answer, and the last level.</summary>
public class LevelCompleteTests : AfterRunTestBase
{
    /// <summary>
    /// Looked up through the cat on each use, so after a scene load it needs the new cat and gives
    /// that run's screen.
    /// </summary>
    UIGameOverWin Screen => Cat.LevelCompleteRoot!.GetComponent<UIGameOverWin>();

    /// <summary>
    /// Starts a level run with three keys. The city must be one that has a level key, because the
    /// level is stored under the key CurrentLevelKey gives for it.
    /// </summary>
    void StartLevel(int city, int level) => StartWith(3, more: () =>
    {
        Prefs.SetInt(PrefKeys.CityID, city);
        Prefs.SetInt(PrefKeys.CurrentLevelKey(city)!, level);
    });

    /// <summary>The lead cat has won: the hand-over the finish house makes. Unless <paramref name="freeSlots"/> is
    /// set, the four chest slots are full first, so no chest lands and the screen shows at once.</summary>
    void Win(float metres = 321.7f, int coins = 45, bool freeSlots = false)
    {
        if (!freeSlots) FillSlots();
        // These static values are overwritten just before the hand-over, so the texts on the
        // screen can be foretold: 321.7 metres must show as 321, cut and not rounded.
        MyCharacter.MetersRun = metres;
        MyCharacter.Coins = coins;
        Cat.isLevelWin = Cat.isGameWin = Cat.isGameOver = true;
        Cat.FinishTheLevelBased();
        Step(2);
    }

    /// <summary>
    /// Slots count from 1 to SlotCount, and a stored 1 marks a slot as taken.
    /// </summary>
    static void FillSlots()
    {
        for (int n = 1; n <= SlotChests.SlotCount; n++) Prefs.SetInt(SlotChests.SlotKey(n), 1);
    }

    /// <summary>
    /// The letter is used in two stored keys: winning level 17 in city 2 writes "CurrentLevelNo-I"
    /// and "Level-I18". City 0 has no letter, and its current-level key has no dash either.
    /// </summary>
    static string Suffix(int city) => city switch { 1 => "C", 2 => "I", -1 => "M", _ => "" };

    /// <summary>
    /// The row with 298 is the highest level here that still has a next one: it stores 299, which
    /// the last-level test below plays as the end of a city.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 17)]
    [InlineData(0, 298)]
    public void A_won_level_stores_the_next_level_of_its_city_at_once_and_next_plays_it(int city, int level)
    {
        StartLevel(city, level);
        Assert.Equal(level, Manager.CurrentLevelNo);
        var ads = InstallAds();
        Win();
        Assert.True(Screen.isActiveAndEnabled, "the level-complete screen");
        Assert.False(RunEnd.isActiveAndEnabled);
        string next = (level + 1).ToString(CultureInfo.InvariantCulture);
        // The key is spelled out here and not taken from PrefKeys, so a renamed key, which would
        // lose stored progress, fails the test.
        Assert.Equal(level + 1, Prefs.GetInt("CurrentLevelNo" + (city == 0 ? "" : "-" + Suffix(city)), -1));
        Assert.Equal(1, Prefs.GetInt("Level-" + Suffix(city) + next, 0));
        Assert.Equal(next, Screen.LevelNo.text);
        Assert.Equal("321", Screen.CurrentScore.text);
        Assert.Equal("45", Screen.Coins.text);
        Assert.True(Screen.nextLevel!.activeSelf);
        Assert.False(Screen.CommingSoonButton!.activeSelf);

        // The second press must add no request, or one win could ask for two ads and load twice.
        Screen.Next();
        Screen.Next();
        Assert.Single(ads.Requests);
        Assert.Equal("instant", ads.Requests[0].kind);
        // Even a failed ad leads on to the next level.
        ads.Answer(false);
        Until(() => Cat && Cat.StartMovingFromIntro && Manager.CurrentLevelNo == level + 1, 8f, "the next level runs");
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsInfinity, -1));
        // The logged number is one above the newly stored level: winning level 4 stores 5 and logs
        // 6.
        Assert.Contains(LogLines, l => l == "Level complete: log level " + (level + 2).ToString(CultureInfo.InvariantCulture)
            + " status " + (city switch { 0 => "s", 1 => "cs", _ => "is" }));
    }

    [Fact]
    public void A_won_level_lands_one_chest_whose_screen_leads_back_to_the_level_complete_screen()
    {
        StartLevel(0, 4);
        Win(freeSlots: true);
        // The chest screen hangs beside the run-end screen under the same parent, and the search
        // includes inactive objects.
        var chests = Cat.GameOverRoot.transform.parent!.GetComponentInChildren<SlotBasedGiftManager>(true)!;
        Assert.True(SlotChests.HasChest(1));
        Assert.Equal(1, Prefs.GetInt("NumbersOfTimeGiftSpawn"));
        Assert.True(chests.GiftEnableRoot!.activeSelf, "the chest screen shows the new chest");
        Assert.False(Screen.gameObject.activeSelf);
        // The next level is already stored while the chest screen is still in front, so quitting
        // here would not lose the win.
        Assert.Equal(5, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));

        Advance(0.3f);
        // The mouse button stays down for one step before its release, so the game sees a press
        // and a release in separate frames.
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Step(2);
        Assert.False(chests.GiftEnableRoot.activeSelf);
        Assert.True(Screen.isActiveAndEnabled, "the level-complete screen comes back");
        Assert.False(RunEnd.isActiveAndEnabled);
        Assert.Equal("5", Screen.LevelNo.text);
        // shown again, the screen makes no second try
        Screen.gameObject.SetActive(false);
        Screen.gameObject.SetActive(true);
        Assert.False(SlotChests.HasChest(2));
        Assert.Equal(1, Prefs.GetInt("NumbersOfTimeGiftSpawn"));
    }

    [Fact]
    public void Home_from_the_level_complete_screen_keeps_the_next_level()
    {
        StartLevel(0, 6);
        var ads = InstallAds();
        Win();
        Screen.MainMenue();
        // Home and replay ask for a "normal" ad, while Next asks for an "instant" one.
        Assert.Equal("normal", ads.Requests.Single().kind);
        ads.Answer(true);
        Until(() => ActiveScene == "MainMenue", 2f, "the main menu");
        Assert.Equal(7, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));
        Assert.Equal(1, Prefs.GetInt("Level-7", 0));
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_level_and_replay_plays_it_again()
    {
        // Level 299 is the last, yet its win still moves the stored number on to 300. The screen
        // then swaps the next button for the coming-soon button and the closing message.
        StartLevel(1, 299);
        var ads = InstallAds();
        Win();
        Assert.Equal(300, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, -1));
        Assert.False(Screen.nextLevel!.activeSelf);
        Assert.True(Screen.CommingSoonButton!.activeSelf);
        Assert.True(Screen.winMessage!.activeSelf);
        Assert.True(Screen.LastLvelBackGround!.activeSelf);
        Assert.Equal("300", Screen.LevelNo.text);

        Screen.Next();
        // Longer than the 10.5 s the countdown test allows, so neither the press above nor the
        // countdown may ask for an ad.
        Advance(11f);
        Assert.Empty(ads.Requests);
        Screen.Restart();
        Assert.Equal("normal", ads.Requests.Single().kind);
        ads.Answer(true);
        Until(() => Cat && Cat.StartMovingFromIntro, 8f, "the replay runs");
        // The replay must play 299 and set the stored 300 back to it, since 300 has no level
        // behind it.
        Assert.Equal(299, Manager.CurrentLevelNo);
        Assert.Equal(299, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, -1));
    }

    [Fact]
    public void The_countdown_presses_next_by_itself()
    {
        StartLevel(0, 2);
        // No ad player is installed, so the countdown's press goes on without waiting for an
        // answer.
        Win();
        Advance(10.5f);
        Until(() => Cat && Cat.StartMovingFromIntro && Manager.CurrentLevelNo == 3, 8f, "the next level after the countdown");
    }

    [Theory]
    // the stored city, its current level, the log line of the finish routine (none for a value that is no city)
    [InlineData(0, 4, "status 1", "level 5")]
    [InlineData(1, 9, "status c", "level 10")]
    [InlineData(2, 0, "status i", "level 1")]
    [InlineData(-1, 6, "status m", "level 7")]
    [InlineData(7, 0, null, null)]
    public void The_finish_house_shows_its_cat_logs_the_level_and_hands_over(int city, int current, string? status, string? level)
    {
        StartLevel(0, 3);
        FillSlots();
        // The city is changed after the run has started in city 0, so the logged city shows that
        // the routine reads the stored value when it runs. The logged level is the stored one plus
        // one: 4 gives "level 5".
        Prefs.SetInt(PrefKeys.CityID, city);
        // City 7 has no level key, so nothing is stored for it. Its row expects no log line, but
        // the hand-over must still happen.
        if (PrefKeys.CurrentLevelKey(city) is { } key) Prefs.SetInt(key, current);
        var house = new GameObject("House");
        var figure = new GameObject("Figure");
        figure.transform.SetParent(house.transform, false);
        figure.SetActive(false);
        var ends = house.AddComponent<EndAnimationEvents>();
        ends.Cat = figure;
        Cat.isLevelWin = Cat.isGameOver = true;

        ends.DoorClosed();
        Assert.False(Cat.gameObject.activeSelf, "the cat has gone in");
        // The figure appears about one second after the door closes: still hidden at 0.9 s, shown
        // at 1.1 s.
        Advance(0.9f);
        Assert.False(figure.activeSelf);
        Advance(0.2f);
        Assert.True(figure.activeSelf);
        Until(() => figure.transform.localPosition.Y >= EndAnimationEvents.FigureTop, 2f, "the figure at its height");
        float top = figure.transform.localPosition.Y;
        // Counted from the moment the figure reaches its height, the hand-over comes between 3.3 s
        // and 3.7 s.
        Advance(3.3f);
        Assert.False(ends.HandedOver);
        // The height may pass FigureTop by up to 0.1, because the rise moves in frame steps and
        // the value is read at the first step at or above the top.
        Assert.InRange(top, EndAnimationEvents.FigureTop, EndAnimationEvents.FigureTop + 0.1f);
        Advance(0.4f);
        Assert.True(ends.HandedOver);
        var line = LogLines.FirstOrDefault(l => l.StartsWith("Level finish: log", StringComparison.Ordinal));
        if (status == null) Assert.Null(line);
        else Assert.Equal("Level finish: log " + level + " " + status, line);
        Assert.True(Cat.LevelCompleteRoot!.activeSelf);
    }

    [Fact]
    public void In_a_mixed_city_the_level_complete_screen_sends_no_log_of_its_own()
    {
        StartLevel(0, 3);
        Prefs.SetInt(PrefKeys.CityID, Cities.Mixed);
        Win();
        // The running level 3 plus one is stored under the mixed city's key, although the run
        // itself began in city 0.
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevelNoMixed, -1));
        Screen.Next();
        // Gives a late log line three frames to turn up before its absence is checked.
        Step(3);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Level complete: log", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_finish_shuts_its_door_and_the_house_hands_over_to_the_level_complete_screen()
    {
        StartLevel(0, 1);
        FillSlots();
        var finish = Object.Instantiate(Manager.PreLoadLevels[^1]);
        finish.SetActive(true);
        var trigger = finish.transform.Find("WinTrigger").GetComponent<Collider>();
        var win = trigger.GetComponent<WinTrigger>();
        // Moves the finish so that GoToPoint lies 6 units ahead of the cat and level with it in X;
        // the height stays as built. With the cat at Z 10 and the point at Z 50 the shift is -34,
        // which puts the point at 16.
        var offset = Cat.transform.position + new Vector3(0, 0, 6) - win.GoToPoint.transform.position;
        finish.transform.position += new Vector3(offset.X, 0, offset.Z);
        var house = finish.GetComponentInChildren<EndAnimationEvents>(true)!;
        // The contact is reported by a direct call, so the test does not depend on the cat running
        // into the trigger.
        Cat.HandelOnCollistion(trigger, false, 0);
        Until(() => house.Closed, 20f, "the door shuts behind the cat");
        Assert.False(Cat.gameObject.activeSelf);
        Until(() => Cat.LevelCompleteRoot!.activeSelf, 8f, "the level-complete screen");
        Assert.True(house.HandedOver);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));
    }
}
