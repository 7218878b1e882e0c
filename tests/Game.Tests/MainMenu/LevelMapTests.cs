/*
 * Loads the level map scene on the headless host, drives its controller and stage buttons, and
 * checks the outcome through the controller's fields, the stored keys, the active scene and the
 * log. OpenMap is the common way in: it starts the host, stores the keys, loads the scene and
 * waits for the stage buttons, and after that a test taps, steps or flips pages. Levels are stored
 * counted from 0 and shown counted from 1, with 60 stages to a page and five pages, so stored
 * level 60 is the first stage of page 2 and reads "61".
 */
using System.Globalization;
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The level map: where it opens for a stored level, taps on open and locked stages, the arrows across page
/// borders, the page buttons, the play button and the first visit's hand.</summary>
public class LevelMapTests : MenuTestBase
{
    /// <summary>
    /// Looks the controller up again on each access, so it follows the scene that is loaded now.
    /// Use it only while the map is up; after the change to the run scene the tests read stored
    /// keys and log lines instead.
    /// </summary>
    LevelSelectionController Map => Object.FindFirstObjectByType<LevelSelectionController>()!;

    /// <summary>Opens the map for city <paramref name="city"/> with its current level and the levels up to
    /// <paramref name="openUpTo"/> unlocked; <paramref name="stored"/> is the "CityID" stored when it is not
    /// <paramref name="city"/> itself.</summary>
    void OpenMap(int city, int current, int openUpTo = 0, bool handSeen = true, Action? more = null, int? stored = null)
    {
        // The host comes first and the scene last, with the keys written in between, so that the
        // map finds them when it opens.
        StartHost(Build());
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        Prefs.SetInt(PrefKeys.CityID, stored ?? city);
        // The level and unlock keys always belong to the city argument, even when another number
        // is stored as the city. That lets a test store an odd city and see whose levels the map
        // takes.
        Prefs.SetInt(PrefKeys.CurrentLevelKey(city)!, current);
        // Starts at 1, so level 0 never gets an unlock key, and an openUpTo of 0 writes none. The
        // numbers count from 0: openUpTo 5 opens the stages shown as 2 to 6.
        for (int i = 1; i <= openUpTo; i++) Prefs.SetInt(PrefKeys.LevelUnlockKey(city, i)!, 1);
        // Without this key the map treats the visit as the first one and starts a stage by itself
        // after some seconds, which would disturb a test about anything else.
        if (handSeen) Prefs.SetInt(PrefKeys.HandSelectLevel, 1);
        more?.Invoke();
        Host.LoadScene(SelectLevelScene.Name);
        // Finding the controller is not enough, because the tests index its stage buttons; the
        // wait ends only once it counts some.
        Until(() =>
        {
            var map = Object.FindFirstObjectByType<LevelSelectionController>();
            return map && map!.stageCount > 0;
        }, 2f, "the level map");
        Step(2);
    }

    /// <summary>
    /// Page is level / 60 + 1 and stage is level % 60: 59 stays on page 1 as its last stage, and 60
    /// moves to page 2, stage 0. Levels out of range are held to the ends, so 300 opens like 299
    /// and -4 like 0.
    /// </summary>
    [Theory]
    // stored current level, the page and stage the map opens on, the level shown
    [InlineData(0, 1, 0, "1")]
    [InlineData(59, 1, 59, "60")]
    [InlineData(60, 2, 0, "61")]
    [InlineData(299, 5, 59, "300")]
    [InlineData(300, 5, 59, "300")]
    [InlineData(-4, 1, 0, "1")]
    public void The_map_opens_on_the_page_and_stage_of_the_stored_level(int stored, int page, int stage, string shown)
    {
        OpenMap(Cities.China, stored);
        Assert.Equal(page, Map.CurrentPage);
        Assert.Equal(stage, Map.actualStage);
        Assert.Equal(shown, Map.levelNumber.text);
        Assert.Equal(60, Map.stageCount);
        Assert.Equal((page - 1) * 60, Map.levelSelection[0].LevelNo);
        Assert.Equal("1 / 5".Replace("1", page.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), Map.PageLabel!.text);
        Advance(1f);
        Assert.True(Map.cat.Arrived, "the cat stands on its stage");
        // Arrived alone could be true at the wrong stage, so the position is compared too, with a
        // small tolerance for float movement.
        Assert.True((Map.cat.transform.position - Map.targetStages[stage].position).Length() < 0.01f);
    }

    /// <summary>
    /// The first tap only selects the stage and sends the cat off, so the map must still be active
    /// shortly afterwards. A tap on the same stage once the cat has arrived starts the run.
    /// </summary>
    [Fact]
    public void A_first_tap_walks_the_cat_along_the_path_and_a_second_tap_on_an_open_stage_starts_it()
    {
        OpenMap(Cities.Normal, 2, openUpTo: 5);
        var five = Map.ButtonAt(5)!;
        five.StartGame();
        Assert.Equal(5, Map.actualStage);
        Advance(0.05f);
        Assert.Equal(UIMainmenue.LevelMapScene, ActiveScene);
        Until(() => Map.cat.Arrived, 3f, "the cat at stage 6");
        Assert.Equal(5, Map.cat.At);
        // Two more taps and the play button in one frame must still lead to one scene load, which
        // the single log line at the end proves.
        five.StartGame();
        five.StartGame();
        Map.ResumeGame();
        UntilScene(UIMainmenue.RunScene);
        Assert.Equal(5, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));
        // The default of -1 differs from the expected 0, so a key that was never written fails the
        // check instead of passing as 0.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsInfinity, -1));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RunPlayed, 0));
        Assert.Single(LogLines, l => l.Contains("loading \"Game\" in the background"));
    }

    [Fact]
    public void A_stored_city_that_names_no_city_shows_stores_and_starts_city_zeros_levels()
    {
        // The stored city is 3 while the level keys are those of Cities.Normal; the map has to
        // fall back to them for the opening stage, the locks and the started level alike.
        OpenMap(Cities.Normal, 4, openUpTo: 6, stored: 3);
        Assert.Equal(4, Map.actualStage);
        Assert.True(Map.ButtonAt(6)!.isUnLocked, "city 0's unlocked levels are open");
        var six = Map.ButtonAt(6)!;
        six.StartGame();
        Until(() => Map.cat.Arrived, 3f, "the cat at stage 7");
        six.StartGame();
        UntilScene(UIMainmenue.RunScene);
        Assert.Equal(6, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));
        Assert.Contains(LogLines, l => l.Contains("Level map: level 7 in city 0"));
    }

    [Fact]
    public void A_locked_stage_is_walked_to_but_never_started_and_play_then_starts_the_last_open_level_selected()
    {
        // Levels 0 to 3 are open and 3 is the current one, so the stage at index 8 is locked.
        // Tapping it moves the cat there, yet the selection stays at 3, and that is what play
        // starts.
        OpenMap(Cities.Italy, 3, openUpTo: 3);
        var locked = Map.ButtonAt(8)!;
        Assert.False(locked.isUnLocked);
        Assert.True(Shown(locked.Lock));
        locked.StartGame();
        Advance(2f);
        locked.StartGame();
        Advance(0.5f);
        Assert.Equal(8, Map.actualStage);
        Assert.Equal(UIMainmenue.LevelMapScene, ActiveScene);
        Map.ResumeGame();
        UntilScene(UIMainmenue.RunScene);
        // The started level goes under the city's own key, here Italy's, not under CurrentLevelNo.
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentLevelNoItaly, -1));
    }

    /// <summary>
    /// Two values are told apart here: actualStage follows the cat on every step, while myLevel and
    /// the label change only on an open stage. With levels 0 and 1 open, the steps go 1 (selected),
    /// 2 (locked, selection stays 1), 1, then 0 (selected).
    /// </summary>
    [Fact]
    public void Stepping_onto_open_stages_selects_them_and_onto_locked_ones_keeps_the_selection()
    {
        OpenMap(Cities.Normal, 0, openUpTo: 1);
        Map.NextStage();
        Assert.Equal(1, Map.myLevel);
        Assert.Equal("2", Map.levelNumber.text);
        Map.NextStage();
        Assert.Equal(2, Map.actualStage);
        Assert.Equal(1, Map.myLevel);
        Assert.Equal("2", Map.levelNumber.text);
        Map.PreviousStage();
        Map.PreviousStage();
        Assert.Equal(0, Map.myLevel);
    }

    /// <summary>
    /// Level 239 is stage 59 of page 4, so one step on gives page 5, stage 0. Level 60 steps back
    /// to page 1, stage 59, and at 299 and 0 the arrow towards the end changes nothing.
    /// </summary>
    [Theory]
    // stored level, the arrow, the page and stage afterwards
    [InlineData(239, true, 5, 0)]
    [InlineData(60, false, 1, 59)]
    [InlineData(299, true, 5, 59)]
    [InlineData(0, false, 1, 0)]
    [InlineData(100, true, 2, 41)]
    public void The_arrows_step_across_page_borders_and_stop_at_the_ends(int stored, bool next, int page, int stage)
    {
        // All levels are open because the label follows only open stages; a locked target would
        // leave the old number and break the last check.
        OpenMap(Cities.Normal, stored, openUpTo: 299);
        if (next) Map.NextStage();
        else Map.PreviousStage();
        Assert.Equal(page, Map.CurrentPage);
        Assert.Equal(stage, Map.actualStage);
        // For level 100 stepped on to page 2, stage 41, this gives 60 + 41 + 1 = 102.
        Assert.Equal((page - 1) * 60 + stage + 1, int.Parse(Map.levelNumber.text, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Page_buttons_flip_between_one_and_five_and_leave_the_cat_where_it_is()
    {
        OpenMap(Cities.Normal, 10);
        // Four presses go from page 1 to page 5; the other two show that the page neither wraps
        // round nor runs past the end.
        for (int i = 0; i < 6; i++) Map.Next();
        Assert.Equal(5, Map.CurrentPage);
        Assert.Equal(240, Map.levelSelection[0].LevelNo);
        Assert.Equal("300", Map.levelSelection[59].Number!.text);
        Assert.Equal(10, Map.actualStage);
        for (int i = 0; i < 6; i++) Map.Back();
        Assert.Equal(1, Map.CurrentPage);
        Assert.Equal(0, Map.levelSelection[0].LevelNo);
    }

    /// <summary>
    /// The 60 buttons are reused for every page, so one object can be locked on one page and open
    /// on the next. Key "Level-61" counts from 0 and belongs to the second button of page 2, which
    /// on page 1 stands for the locked level 1.
    /// </summary>
    [Fact]
    public void A_button_that_a_page_change_unlocks_takes_its_own_look_back()
    {
        OpenMap(Cities.Normal, 0, more: () => Prefs.SetInt("Level-61", 1));
        var second = Map.levelSelection[1];
        // The first button shows the open level 0, so its picture serves as the open look that the
        // second one must take.
        var open = Map.levelSelection[0].img!.sprite;
        Assert.True(second.img!.sprite == second.lockedSprite);
        Map.Next();
        Assert.True(second.isUnLocked);
        Assert.False(Shown(second.Lock));
        Assert.True(second.img.sprite == open);
    }

    /// <summary>
    /// Timed in steps: the hand is hidden at first and shown after 0.6 s, the map is still active
    /// at 6.2 s, and the run has to begin within the second after that.
    /// </summary>
    [Fact]
    public void On_the_first_visit_the_hands_stage_starts_by_itself_and_level_one_sends_its_log()
    {
        OpenMap(Cities.China, 0, handSeen: false);
        Assert.False(Shown(Map.Hand));
        Advance(0.6f);
        Assert.True(Shown(Map.Hand));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.HandSelectLevel, 0));
        Advance(5.6f);
        Assert.Equal(UIMainmenue.LevelMapScene, ActiveScene);
        UntilScene(UIMainmenue.RunScene, 1f);
        // Compares a whole log line, unlike the other log checks here, which look for a part of
        // one.
        Assert.Contains("log stadt 2 1", LogLines);
    }

    [Fact]
    public void Later_visits_start_nothing_by_themselves_and_home_goes_back_to_the_menu()
    {
        // OpenMap stores the hand key by default, and that alone makes this a later visit.
        OpenMap(Cities.Normal, 0);
        Advance(7f);
        Assert.Equal(UIMainmenue.LevelMapScene, ActiveScene);
        Object.FindFirstObjectByType<UILevelSelection>()!.LoadMainMenue();
        UntilScene(MainMenueScene.Name);
    }
}
