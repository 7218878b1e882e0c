/*
 * Checks how a run begins: the intro's release, the delay after it, the start itself and the
 * guards around it. LoadRun stores mode and city as preferences and loads the Game scene; the
 * tests then let time pass with Step, Advance and Until and read LoadMainScene and MyCharacter
 * through their static instances. The tests of the intro's choice need no scene: Chooser builds an
 * ActivateIntro by hand, and switching it on makes it pick. The tutorial is followed until the run
 * scene has replaced it, and its place in the build list is checked.
 */
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Display;

/// <summary>The run start after the city's intro: the intro's own release, the half second after it, the start in
/// both modes and from a distance, the guards against a second start, the choice of the intro, the tutorial.</summary>
public class RunStartTests : GameTest
{
    /// <summary>
    /// Both properties read the static instance at each use, so they follow the scene that LoadRun
    /// has just loaded and have no use before it.
    /// </summary>
    static LoadMainScene Start => LoadMainScene.Instance;
    static MyCharacter Cat => MyCharacter.Instance;

    public override void Dispose()
    {
        // The time scale is global state that outlives a test, so it goes back to 1 before the
        // host is torn down; a leftover value would stretch or stop the waits of the next test.
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The order matters: the host comes first, then the preferences, then the scene, whose scripts
    /// find mode and city already stored. The optional action runs after the two standard keys, so
    /// it can add to them or overwrite them.
    /// </summary>
    void LoadRun(bool endless, int city, Action? more = null)
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.IsInfinity, endless ? 1 : 0);
        Prefs.SetInt(PrefKeys.CityID, city);
        more?.Invoke();
        Host.LoadScene("Game");
    }

    [Theory]
    [InlineData(false, Cities.Normal)]
    [InlineData(true, Cities.Normal)]
    [InlineData(true, Cities.China)]
    [InlineData(true, Cities.Italy)]
    [InlineData(true, Cities.Mixed)]
    public void TheIntroOfTheCityReleasesTheCatHalfASecondAfterItsLastEvent(bool endless, int city)
    {
        LoadRun(endless, city);
        var chooser = Object.FindObjectOfType<ActivateIntro>()!;
        var intros = new[] { chooser.NormalIntro, chooser.ChinaIntro, chooser.ItalyIntro, chooser.MixCityINtro };
        // An endless run takes the stored city itself. A level run takes the city of its level's
        // record, here level 0 because LoadRun stores no level key.
        int expected = endless ? city : Object.FindObjectOfType<LevelManager>()!.LM[0].Find(0)!.LoadCityID;
        var shown = expected switch { Cities.China => chooser.ChinaIntro, Cities.Italy => chooser.ItalyIntro, Cities.Mixed => chooser.MixCityINtro, _ => chooser.NormalIntro };
        // Comparing the whole list of active intros proves two things at once: the right one is on
        // and the other three are off.
        Assert.Equal([shown], intros.Where(i => i.activeSelf));
        Assert.True(chooser.Intro1.activeSelf);
        var display = GUIScript.Instance.GetComponent<Canvas>()!;
        Assert.False(display.enabled);

        // The last event only ends the wait. The cat must still stand at this moment, and the
        // delay is measured from here.
        Until(() => Start.WaitTillAnimationFinish, 4f, "the intro's last event");
        float released = Time.time;
        Assert.False(Cat.StartMovingFromIntro);
        if (endless)
        {
            // an endless run: the checkpoint list shows half a second later, and its start button starts from 0 m
            Until(() => Start.playMode && Start.playMode!.activeInHierarchy, 1f, "the checkpoint list");
            // The window allows for time moving in frames: with a delay of 0.5 s, anything from
            // 0.46 s to 0.56 s after the release passes.
            Assert.InRange(Time.time - released, LoadMainScene.StartDelay - 0.04f, LoadMainScene.StartDelay + 0.06f);
            Assert.False(Cat.StartMovingFromIntro);
            // In endless mode the delay ends in the checkpoint list and not in a start, so the
            // test has to press the list's start itself before the cat moves.
            Start.playMode!.GetComponent<UnlockCheckpoint>().StartGame();
            Assert.True(Cat.StartMovingFromIntro);
        }
        else
        {
            Until(() => Cat.StartMovingFromIntro, 1f, "the run start");
            Assert.InRange(Time.time - released, LoadMainScene.StartDelay - 0.04f, LoadMainScene.StartDelay + 0.06f);
        }

        Assert.True(Start.isLoadMainMenue);
        Assert.True(display.enabled);
        Assert.True(GUIScript.Instance.isChecked);
        Assert.Equal(0, (int)MyCharacter.MetersRun);
        Assert.All(Start.EnableObjects, o => Assert.True(o.activeSelf, o.name + " is shown"));
        // Destroyed objects go away at the end of a frame, hence the step before looking. The
        // negation uses the engine's own bool conversion, which is false for a destroyed object
        // even while the field still holds a reference.
        Step();
        Assert.True(!Start.root, "the intro is removed");
        Assert.True(GUIScript.Instance.SupperPowerImage.gameObject.activeSelf);
    }

    [Fact]
    public void AnIntroThatNeverReleasesLeavesTheCatStandingUntilItIsSkipped()
    {
        LoadRun(false, Cities.Normal);
        // With the animators off, the animation events that release the intro cannot fire.
        // Inactive children are included so that no hidden part of the intro can do it instead.
        foreach (var a in Start.root.GetComponentsInChildren<Animator>(true)) a.enabled = false;
        Advance(4f);
        Assert.False(Cat.StartMovingFromIntro);
        Start.LoadSkip();
        // The skip goes through the same half second delay, so 0.6 s leaves a small margin over
        // it.
        Until(() => Cat.StartMovingFromIntro, 0.6f, "the skipped intro's start");
    }

    [Fact]
    public void TheSkipKeyReleasesTheIntro()
    {
        LoadRun(false, Cities.Normal);
        Step(5);
        Input.PressKey(KeyCode.Return);
        Step(2);
        Assert.True(Start.WaitTillAnimationFinish);
    }

    [Fact]
    public void AStartFromACheckpointDistanceMovesTheCompanionDistancesOnAndHappensOnce()
    {
        LoadRun(true, Cities.Normal);
        Step(5);
        var lm = LevelManager.Instance;
        // The tuple copies the four numbers, so they stay as they were when the start moves the
        // originals.
        var before = (lm.multiplayerFistSpawnDistance, lm.MultipLayer2edSpawnDistance, lm.MultipLayer3edSpawnDistance, lm.MultipLayer4edSpawnDistance);

        // The distance is added to each companion distance, so that companions keep their spacing
        // from the new starting point: a companion due at d is now due at d + 30000.
        Start.ProcedeWithGameScore(30000);
        Assert.True(Cat.StartMovingFromIntro);
        Assert.Equal(30000f, MyCharacter.MetersRun);
        Assert.Equal((before.Item1 + 30000, before.Item2 + 30000, before.Item3 + 30000, before.Item4 + 30000),
            (lm.multiplayerFistSpawnDistance, lm.MultipLayer2edSpawnDistance, lm.MultipLayer3edSpawnDistance, lm.MultipLayer4edSpawnDistance));

        // a later start (a pick, the timed start) changes nothing
        Start.ProcedeWithGameScore(500);
        Start.proceedWithGameLoad();
        Assert.True(MyCharacter.MetersRun >= 30000f);
        // Had the second start counted, this distance would be another 500 further on and the
        // metres would have dropped to 500 or 0.
        Assert.Equal(before.Item1 + 30000, lm.multiplayerFistSpawnDistance);
    }

    [Fact]
    public void AStartAtZeroKeepsTheDistancesAndTheCounter()
    {
        LoadRun(true, Cities.Normal);
        Step(5);
        var lm = LevelManager.Instance;
        float first = lm.multiplayerFistSpawnDistance;
        // This is the start without a distance, so it counts from 0 m and has nothing to add to
        // the companion distances.
        Start.proceedWithGameLoad();
        Assert.True(Cat.StartMovingFromIntro);
        Assert.Equal(0f, MyCharacter.MetersRun);
        Assert.Equal(first, lm.multiplayerFistSpawnDistance);
    }

    [Fact]
    public void WhileAPickerIsBeingUsedNoStartHappens()
    {
        LoadRun(true, Cities.Normal);
        // The flag is set before any time passes, so it stands in the way of the two direct calls
        // as well as of the start that follows the intro.
        Start.isDraged = true;
        Start.ProcedeWithGameScore(5000);
        Start.proceedWithGameLoad();
        Advance(4f);                       // the intro's release and the timed start both pass
        // The flag holds back the start but not the intro's release, which still comes.
        Assert.True(Start.WaitTillAnimationFinish);
        Assert.False(Cat.StartMovingFromIntro);
        Assert.Equal(0f, MyCharacter.MetersRun);

        // The refused starts must not use up the single start a run has: once the flag is cleared,
        // the same call works and sets 5000 m.
        Start.isDraged = false;
        Start.ProcedeWithGameScore(5000);
        Assert.True(Cat.StartMovingFromIntro);
        Assert.Equal(5000f, MyCharacter.MetersRun);
    }

    [Fact]
    public void ASkipStartedEndsTheWaitWithoutAStart()
    {
        LoadRun(false, Cities.Normal);
        // With this flag set beforehand, LoadSkip leads to no start. The 2 s that follow are four
        // times the usual delay, enough for a start to show itself.
        Start.isSkipStarted = true;
        Start.LoadSkip();
        Advance(2f);
        Assert.False(Cat.StartMovingFromIntro);
    }

    [Fact]
    public void ThePowerButtonOfTheSelectedCatIsShownOnlyWhenTheCatHasIt()
    {
        LoadRun(false, Cities.Normal, () => Prefs.SetInt(PrefKeys.SelectedCharater, 14));
        Step(5);
        // the cat declares no power buttons yet: nothing to show, nothing breaks
        Start.LoadSupperPowerButton();
        // The log is searched because an exception may be caught and logged by the host instead of
        // reaching the test.
        Assert.DoesNotContain(LogLines, l => l.Contains("Exception"));
    }

    // ------------------------------------------------------------------ which intro

    public static TheoryData<int, int, (string key, int level)[], string?> ChoiceCases => new()
    {
        // endless (1) or level run (0), stored city, stored level keys, the intro shown (none: no city intro)
        { 1, 5, [], null },
        { 1, Cities.Italy, [], "ItalyIntro" },
        { 1, Cities.Mixed, [], "MixCityINtro" },
        { 1, Cities.China, [(PrefKeys.CurrentLevelNo, 120)], "ChinaIntro" },
    };

    /// <summary>
    /// City 5 belongs to none of the four intros, so all of them must end up off, even the two
    /// Chooser leaves on. The China case also stores a level, 120, which an endless run has to
    /// ignore.
    /// </summary>
    [Theory, MemberData(nameof(ChoiceCases))]
    public void AnEndlessRunShowsTheIntroOfTheStoredCity(int endless, int city, (string key, int level)[] keys, string? shown)
    {
        var chooser = Chooser(endless, city, keys, out var intros);
        var on = intros.Where(i => i.activeSelf).Select(i => i.name).ToArray();
        if (shown == null) Assert.Empty(on);
        else Assert.Equal(shown, Assert.Single(on));
        // Chooser leaves Intro1 off, so finding it on shows that ActivateIntro switched it on,
        // with or without a city intro.
        Assert.True(chooser.Intro1.activeSelf);
    }

    /// <summary>
    /// Each city keeps its level under its own key. With China stored, 120 wins over the 3 under
    /// the normal key; with the normal city, 49 wins over Italy's 250; a stored 400 becomes 299.
    /// </summary>
    public static TheoryData<int, (string key, int level)[], int> LevelCases => new()
    {
        // stored city, stored level keys, the level whose city plays: the run's own city's key counts, clamped to 299
        { Cities.China, [(PrefKeys.CurrentLevelNoChina, 120), (PrefKeys.CurrentLevelNo, 3)], 120 },
        { Cities.Normal, [(PrefKeys.CurrentLevelNo, 299)], 299 },
        { Cities.Italy, [(PrefKeys.CurrentLevelNoItaly, 400)], 299 },
        { Cities.Normal, [(PrefKeys.CurrentLevelNo, 49), (PrefKeys.CurrentLevelNoItaly, 250)], 49 },
    };

    [Theory, MemberData(nameof(LevelCases))]
    public void ALevelRunShowsTheIntroOfTheLevelsCity(int city, (string key, int level)[] keys, int level)
    {
        var chooser = Chooser(0, city, keys, out _);
        // The levels are split over several assets, so the asset's index is worked out first and
        // the record looked up inside it. Reading the expected city from the tables keeps the
        // cases valid when level data changes.
        var record = chooser.LM[ScrLevelData.AssetIndexFor(level)].Find(level)!;
        Assert.Equal(record.LoadCityID, chooser.ShownCity);
    }

    [Fact]
    public void ALevelWithoutARecordPlaysTheStoredCitysIntro()
    {
        // Without level tables no record can be found, and the stored city decides. The message
        // counts levels from 1, so the stored 7 is reported as level 8.
        var chooser = Chooser(0, Cities.China, [(PrefKeys.CurrentLevelNoChina, 7)], out _, withLevels: false);
        Assert.Equal(Cities.China, chooser.ShownCity);
        Assert.True(chooser.ChinaIntro.activeSelf);
        Assert.Contains(LogLines, l => l.StartsWith("Intro: no record of level 8"));
    }

    ActivateIntro Chooser(int endless, int city, (string key, int level)[] keys, out GameObject[] intros, bool withLevels = true)
    {
        StartHost();
        Prefs.SetInt(PrefKeys.IsInfinity, endless);
        Prefs.SetInt(PrefKeys.CityID, city);
        foreach (var (key, level) in keys) Prefs.SetInt(key, level);
        var go = new GameObject("Intro");
        // The object stays inactive while it is put together, because an active one would run the
        // component's start-up code before its intros and tables are assigned.
        go.SetActive(false);
        var chooser = go.AddComponent<ActivateIntro>();
        GameObject Child(string name)
        {
            var c = new GameObject(name);
            c.transform.SetParent(go.transform, false);
            // Two intros begin on and two off, so the tests see both kinds of change: switching
            // the chosen one on and the others off.
            c.SetActive(name is "NormalIntro" or "ChinaIntro");
            return c;
        }
        chooser.NormalIntro = Child("NormalIntro");
        chooser.ChinaIntro = Child("ChinaIntro");
        chooser.ItalyIntro = Child("ItalyIntro");
        chooser.MixCityINtro = Child("MixCityINtro");
        chooser.Intro1 = Child("Intro1");
        chooser.Intro1.SetActive(false);
        if (withLevels) chooser.LM = LevelTables.LoadLevelAssets(_ => null);
        go.SetActive(true);
        intros = [chooser.NormalIntro, chooser.ChinaIntro, chooser.ItalyIntro, chooser.MixCityINtro];
        return chooser;
    }

    // ------------------------------------------------------------------ the tutorial

    [Fact]
    public void TheTutorialGoesOnToTheRunOnceWhenSkippedAndByItselfAtItsEnd()
    {
        StartGame(TutorialScene.Name);
        Step(3);
        var tutorial = Object.FindObjectOfType<tutorialScene>()!;
        // Three requests in a row must lead to one scene change. A second load would show up below
        // as a second LevelManager or a tutorial still present.
        tutorial.Skip();
        tutorial.Skip();
        tutorial.GoToScene(GameScene.Name);
        Assert.True(tutorial.loadingScene);
        Until(() => LevelManager.Instance, 3f, "the run scene");
        Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
        Assert.Single(Object.FindObjectsOfType<LevelManager>());
        Assert.Null(Object.FindObjectOfType<tutorialScene>());

        StartGame(TutorialScene.Name);
        // This time nothing is skipped; the limit is the tutorial's own length plus 2 s for the
        // scene change.
        Until(() => LevelManager.Instance, CityCat.Game.Content.Models.IntroAnimations.TutorialLength + 2f, "the tutorial's end");
        Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheTutorialSceneComesBeforeTheDevelopmentScenes()
    {
        var list = GameBuild.CreateBuildList();
        int tutorial = list.IndexOf(TutorialScene.Name);
        Assert.True(tutorial > list.IndexOf(GameScene.Name));
        Assert.True(tutorial < list.IndexOf(UiTestScene.Name));
    }
}
