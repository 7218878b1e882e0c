/*
 * Checks how the game lowers its screen size and quality on slow devices. OptimizeScreen takes a
 * frame time, picks a level from 0 to 4 and divides the screen size by that level's divider; the
 * processor count separately picks a quality band. Some tests call these steps directly on a lone
 * component, while others start the whole game and follow the result into GlobalVariables and
 * Screen. The frame time comes from the static frameTimeSource where a test sets it, otherwise
 * from the frames stepped through Host.frameDelta.
 */
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

public sealed class OptimizerTests : GameTest
{
    /// <summary>
    /// The scene is empty, so there is no GlobalVariables object and nothing but the test drives
    /// the optimizer.
    /// </summary>
    private OptimizeScreen NewOptimizer()
    {
        StartGame(new BuildList(("Empty", _ => { })));
        return new GameObject(OptimizeScreen.ObjectName).AddComponent<OptimizeScreen>();
    }

    /// <summary>
    /// A threshold has to be exceeded, not just met: 0.04 stays at level 0 and 0.045 gives level 1.
    /// The sizes follow from the divider, for example 1080 / 1.5 = 720 at level 1 and 1080 / 2 =
    /// 540 at levels 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0, 1080, 1920)]
    [InlineData(0.04f, 0, 1080, 1920)]     // not above the threshold
    [InlineData(0.045f, 1, 720, 1280)]
    [InlineData(0.055f, 2, 540, 960)]
    [InlineData(0.06f, 2, 540, 960)]
    [InlineData(0.065f, 3, 540, 960)]      // levels 2 and 3 share the divider
    [InlineData(0.08f, 4, 432, 768)]       // 2.5, truncated
    public void The_highest_level_whose_threshold_the_frame_time_passes_wins(float frameTime, int level, int width, int height)
    {
        OptimizeScreen o = NewOptimizer();
        var (chosen, divider) = o.ChooseLevel(frameTime);
        Assert.Equal(level, chosen);
        Assert.Equal((width, height), OptimizeScreen.Divide(1080, 1920, divider));
    }

    [Fact]
    public void A_switched_off_level_is_skipped_and_a_test_switch_forces_its_level_with_a_warning()
    {
        OptimizeScreen o = NewOptimizer();
        o.activateLevel4 = false;
        // 0.08 would give level 4; with that switched off, the next lower level whose threshold is
        // passed takes over.
        Assert.Equal(3, o.ChooseLevel(0.08f).level);

        o.testSlowVersionLevel3 = true;
        // A fast frame time, so the lowered size below can only come from the test switch.
        OptimizeScreen.frameTimeSource = () => 0.01f;
        o.calculateOptimization();
        Assert.True(o.optimizeAppSlow);
        Assert.Equal((640, 360), (o.calculatedWidth, o.calculatedHeight));   // 1280 x 720 halved
        Assert.Contains(LogLines, l => l.Contains(OptimizeScreen.TestSwitchWarning));
    }

    /// <summary>
    /// The first row tells a median from a mean: one frame of 0.3 and ten of 1/60 average about
    /// 0.042, which would pass the 0.04 threshold, while the median stays at 1/60. In the second
    /// row level 4 gives 1280 / 2.5 = 512 and 720 / 2.5 = 288.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, 0, 0)]        // one slow start-up frame: a fast device keeps its size
    [InlineData(0.08f, 0.08f, 512, 288)]      // slow frames throughout: level 4
    [InlineData(0.3f, 0.055f, 640, 360)]      // level 2
    public void The_measurement_is_the_median_of_the_last_frames(float firstFrame, float laterFrames, int width, int height)
    {
        OptimizeScreen o = NewOptimizer();
        // Set before Step, because the frame being stepped takes this length.
        Host.frameDelta = firstFrame;
        Step(1);
        Host.frameDelta = laterFrames;
        Step(10);
        o.calculateOptimization();
        Assert.Equal((width, height), (o.calculatedWidth, o.calculatedHeight));
    }

    [Fact]
    public void A_fast_device_keeps_its_size()
    {
        OptimizeScreen o = NewOptimizer();
        OptimizeScreen.frameTimeSource = () => 0.016f;
        o.calculateOptimization();
        Assert.False(o.optimizeAppSlow);
        // Zero by zero means that no new size was worked out, not a size to apply.
        Assert.Equal((0, 0), (o.calculatedWidth, o.calculatedHeight));
    }

    /// <summary>
    /// Two cores belong to the low band, four to the middle and eight to the high one. A missing
    /// low band is covered by the middle, but a missing middle is not covered by the low one. A
    /// null result means the quality stays as it was.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, true, null)]          // only the high band: no change
    [InlineData(2, false, true, false, "Simple")]      // low band off: the middle band takes it
    [InlineData(2, true, true, true, "Fastest")]
    [InlineData(4, true, true, true, "Simple")]
    [InlineData(4, true, false, true, null)]
    [InlineData(8, true, true, true, "Good")]
    [InlineData(8, false, false, true, null)]          // high needs another band on
    [InlineData(8, true, false, true, "Good")]
    public void The_quality_band_follows_the_processor_count(int cores, bool low, bool middle, bool high, string? expected)
    {
        OptimizeScreen o = NewOptimizer();
        // Level 5 is "Fantastic", which none of the bands sets, so an unchanged quality can be
        // told from a chosen one.
        QualitySettings.SetQualityLevel(5);
        o.androidLowActive = low;
        o.androidMiddleActive = middle;
        o.androidHighActive = high;
        o.ApplyQualityBand(cores);
        Assert.Equal(expected ?? "Fantastic", QualitySettings.names[QualitySettings.GetQualityLevel()]);
    }

    [Fact]
    public void A_slow_device_starts_the_game_at_the_lower_size_and_the_post_ad_entry_restores_the_original()
    {
        Reachability.ForceOffline();
        // Eight cores pick the "Good" band while the slow frame time picks level 4, so both
        // choices can be checked apart. All of this has to be set before the game starts and
        // measures.
        PlatformBridge.device.processorCount = 8;
        OptimizeScreen.frameTimeSource = () => 0.08f;
        StartGame(Harness.CreateGameBuildList(), 0);
        Until(() => SceneManager.GetActiveScene().name == MainMenueScene.Name, 5f, "the main menu");

        GlobalVariables g = GlobalVariables.Find()!;
        Assert.True(g.optimizeAppSlow);
        Assert.Equal((512, 288), (Screen.width, Screen.height));
        Assert.Equal((512, 288), (g.newResolutionWidth, g.newResolutionHeight));
        // The original size is stored beside the new one; the restore below depends on it.
        Assert.Equal((1280, 720), (g.optimizeOriginalWidth, g.optimizeOriginalHeight));
        Assert.Equal("Good", QualitySettings.names[QualitySettings.GetQualityLevel()]);
        Assert.Null(OptimizeScreen.async);

        // Loading scene 0 a second time is the entry after an ad: it must bring back the original
        // size rather than measure and shrink again.
        SceneManager.LoadScene(0);
        Until(() => Screen.width == 1280, 5f, "the original size back");
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Equal((512, 288), (g.newResolutionWidth, g.newResolutionHeight));   // the chosen size stays stored
    }

    [Fact]
    public void The_spinner_turns_while_the_measurement_runs_and_goes_when_the_scene_switches()
    {
        Reachability.ForceOffline();
        StartGame(Harness.CreateGameBuildList(), 0);
        OptimizeScreen o = OptimizeScreen.Find()!;
        Until(() => o.showOptimize, 2f, "the spinner shows");
        Assert.False(o.RemoveGUI);
        float angle = o.rotAngle;
        Advance(0.25f);
        Assert.NotEqual(angle, o.rotAngle);
        // The object may already be gone when the scene switches, so a null counts as finished and
        // keeps RemoveGUI from being read on it.
        Until(() => o == null || o.RemoveGUI, 3f, "the spinner goes");
    }

    [Fact]
    public void Without_the_global_object_the_measurement_never_starts()
    {
        OptimizeScreen o = NewOptimizer();
        var check = new GameObject("check").AddComponent<CheckOptimization>();
        // A slow frame time, so a measurement that did run would set optimizeAppSlow and be
        // noticed.
        OptimizeScreen.frameTimeSource = () => 0.08f;
        Step(20);
        Assert.False(check.memoryFreed);
        Assert.False(check.checkDone);
        Assert.False(o.optimizeAppSlow);
    }

    [Fact]
    public void A_size_chosen_on_the_command_line_is_kept_on_a_slow_device()
    {
        Reachability.ForceOffline();
        // Must be in force before the game starts. The frame time below would otherwise lead to
        // 512 x 288, as in the slow-device test above.
        GameOptions.Current = new GameOptions { ResolutionChosen = true };
        OptimizeScreen.frameTimeSource = () => 0.08f;
        StartGame(Harness.CreateGameBuildList(), 0);
        Until(() => SceneManager.GetActiveScene().name == MainMenueScene.Name, 5f, "the main menu");
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }
}
