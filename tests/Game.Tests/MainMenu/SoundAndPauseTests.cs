/*
 * Checks the sound switches of the main menu and the pause panel, and how the pause panel leaves
 * the run or resumes it. The menu test starts its own host; the others start a run first and then
 * use a bare panel from Pause or the run's own one. The tests share the global time scale: with it
 * at 0 game time stands still, so whatever resumes play has to count real time.
 */
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The sound buttons of the main menu and the pause panel, and the pause panel's way out and countdown.</summary>
public class SoundAndPauseTests : RunTestBase
{
    static bool Shown(GameObject? go) => go && go!.activeInHierarchy;

    /// <summary>
    /// Either button writes 0 to the effects switch, even where it was 1 before, so only the music
    /// follows the button.
    /// </summary>
    [Theory]
    // stored music and effects switches before (1 = off), the button, the switches after, whether the "music is off" button shows
    [InlineData(0, 0, "SetSoundMute", 1, 0, true)]
    [InlineData(0, 1, "SetSoundMute", 1, 0, true)]
    [InlineData(1, 1, "SetSoundEnable", 0, 0, false)]
    [InlineData(1, 0, "SetSoundEnable", 0, 0, false)]
    public void The_menus_sound_button_switches_the_music_and_always_leaves_the_effects_on(int music, int fx, string button, int musicAfter, int fxAfter, bool offShown)
    {
        StartHost(CityCat.Testing.Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.PlaySound, music);
        Prefs.SetInt(PrefKeys.PlayFx, fx);
        Host.LoadScene(UIPauseMenue.MainMenuScene);
        Until(() => UIMainmenue.Instance && UIMainmenue.Instance.isActiveAndEnabled, 2f, "the menu");
        Advance(0.2f);
        var menu = UIMainmenue.Instance;
        // Before any press, the button for "music is off" must already match the stored switch.
        Assert.Equal(music == 1, Shown(menu.UnMuteButton));
        typeof(UIMainmenue).GetMethod(button)!.Invoke(menu, null);
        Assert.Equal(musicAfter, Prefs.GetInt(PrefKeys.PlaySound, -1));
        Assert.Equal(fxAfter, Prefs.GetInt(PrefKeys.PlayFx, -1));
        Assert.Equal(offShown, Shown(menu.UnMuteButton));
        Assert.Equal(!offShown, Shown(menu.MuteButton));
    }

    /// <summary>
    /// Builds the panel inactive, so that nothing of it is enabled before both buttons are
    /// assigned. The caller switches it on when the test is ready.
    /// </summary>
    UIPauseMenue Pause()
    {
        var panel = new GameObject("PausePanel");
        panel.SetActive(false);
        var pause = panel.AddComponent<UIPauseMenue>();
        pause.Mute = new GameObject("Mute");
        pause.UnMute = new GameObject("UnMute");
        pause.Mute.transform.SetParent(panel.transform);
        pause.UnMute.transform.SetParent(panel.transform);
        return pause;
    }

    [Fact]
    public void The_pause_panels_sound_buttons_switch_both_and_the_music_comes_back_at_once()
    {
        StartRun();
        AudioManager.PlayMusic(CityCat.Game.Content.Sounds.GameSounds.MenuMusicRecord());
        // The music has to be playing first; otherwise its stop and its return below would prove
        // nothing.
        Until(() => AudioManager.Instance != null && AudioManager.Instance.SoundAudio != null && AudioManager.Instance.SoundAudio.isPlaying, 1f, "the music");
        var pause = Pause();
        pause.gameObject.SetActive(true);
        Assert.True(Shown(pause.Mute));
        Assert.False(Shown(pause.UnMute));

        pause.MuteSound();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.PlaySound, 0));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.PlayFx, 0));
        Assert.True(Shown(pause.UnMute));
        // Muting stops the source itself, beyond storing the switch, and the check after sound-on
        // wants it playing with no frame stepped in between.
        Assert.False(AudioManager.Instance!.SoundAudio!.isPlaying);

        pause.UnMuteSound();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.PlaySound, 1));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.PlayFx, 1));
        Assert.True(Shown(pause.Mute));
        Assert.True(AudioManager.Instance!.SoundAudio!.isPlaying, "the music plays again after the pause panel's sound-on");
    }

    [Fact]
    public void Leaving_through_the_pause_panel_stores_the_runs_coins_and_restores_time()
    {
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.KeyInHand, 0);
            Prefs.SetInt(PrefKeys.CoinsInHand, 50);
        });
        // Coins collected in the run come on top of the stored 50, so leaving must store 75.
        ShopData.AddRunCoins(25);
        // Stands for the paused run; the way out has to set it back to 1, or the menu would open
        // with time standing still.
        Time.timeScale = 0f;
        var pause = Pause();
        pause.gameObject.SetActive(true);
        pause.MainMenue();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(75, Prefs.GetInt(PrefKeys.CoinsInHand, 0));
        Until(() => SceneManager.GetActiveScene().name == UIPauseMenue.MainMenuScene, 2f, "the main menu");
    }

    /// <summary>
    /// Play resumes a second before the count is over: 3 s resumes after 2 s, and 0.9 s is less
    /// than that second, so it resumes at once and shows only "0".
    /// </summary>
    [Theory]
    // seconds of the countdown, the labels it shows, real seconds until play resumes
    [InlineData(3f, "3,2,1,0", 2f)]
    [InlineData(0.9f, "0", 0f)]
    public void The_resume_countdown_runs_on_real_time_and_resumes_a_second_early(float seconds, string labels, float resumesAfter)
    {
        StartRun();
        var go = new GameObject("CountDown");
        // Inactive until the duration is set and time is stopped, so the countdown begins with
        // both in place.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        go.AddComponent<CountDown>().countDownTime = seconds;
        Time.timeScale = 0f;
        float start = Time.realtimeSinceStartup;
        go.SetActive(true);
        var seen = new List<string>();
        float resumedAt = -1f;
        // The step limit ends the loop if play never resumes; resumedAt then stays -1 and the
        // range check fails.
        for (int i = 0; i < 400 && resumedAt < 0f; i++)
        {
            // Adds a label only when it differs from the last one, which turns many frames into
            // the sequence of shown numbers.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
            if (Time.timeScale == 1f) resumedAt = Time.realtimeSinceStartup - start;
            Step();
        }
        Assert.Equal(labels, string.Join(",", seen.Where(s => s.Length > 0)));
        Assert.InRange(resumedAt, resumesAfter - 0.1f, resumesAfter + 0.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_runs_pause_panel_resumes_after_its_real_time_countdown()
    {
        StartRun();
        var gui = GUIScript.Instance;
        gui.Pause();
        var pause = gui.PaueRoot.GetComponent<UIPauseMenue>();
        Assert.True(pause.isActiveAndEnabled);
        Assert.Equal(0f, Time.timeScale);
        pause.ResumeAfterCountDown();
        Assert.False(gui.PaueRoot.activeSelf);
        Assert.True(pause.CountDownValue!.activeSelf);
        // Still paused after 90 steps and running after 130, so the resume falls between the two.
        Step(90);
        Assert.Equal(0f, Time.timeScale);
        Step(40);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.CountDownValue.activeSelf);
    }
}
