/*
 * Drives the rating prompt, the star panel and the more-apps request through a menu scene and
 * checks what they store, show and send. The answers go in through deactivateRating, whose text
 * names the button; quitModus decides whether an answer also leaves for the "Start" scene. Prefs
 * under RatingKeys holds the schedule, stars and tries, and the local server records the posts.
 * Tests on posts wait in real time, while the schedule is moved with the manual clock.
 */
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>The automatic rating prompt of the main menu: its schedule, its answers and the feedback post, its
/// languages; the star panel's start button; the quit menu's more-apps request on each host.</summary>
public sealed class RatingPromptTests : ServerTest
{
    /// <summary>
    /// Both fields are filled while the "Menu" scene is built, so they can be used only after
    /// StartMenu.
    /// </summary>
    private RateItAutomatic _prompt = null!;
    private quitMenu _menu = null!;

    /// <summary>
    /// The prompt is added ahead of the quit menu, whose Quit asks it first. The before action runs
    /// earlier than both.
    /// </summary>
    private void StartMenu(Action? before = null)
    {
        StartGame(new BuildList(("Start", _ => { }
        ), ("Menu", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            before?.Invoke();
            _prompt = QuitMenus.AddRatingPrompt(null);
            _menu = QuitMenus.AddQuitMenu();
        }
        )), 1);
        Step(2);
    }

    /// <summary>
    /// Reads the state in the hierarchy, so a panel under a hidden parent counts as not shown.
    /// </summary>
    private bool PromptShown => _prompt.myPanel!.activeInHierarchy;

    private static string ActiveScene => SceneManager.GetActiveScene().name;

    [Fact]
    public void The_first_start_schedules_the_prompt_ten_minutes_on_and_it_shows_only_once_due()
    {
        StartMenu();
        // stored when the prompt started, a few frames ago
        Assert.InRange((RatingKeys.ScheduledTime()!.Value - Clock.Now).TotalMinutes, 9.99, 10);
        Assert.False(PromptShown);
        // Removes the wait after the start, leaving the schedule as the reason the next call shows
        // nothing.
        _prompt.waitAfterStartSeconds = 0;
        _prompt.activateRating();
        Assert.False(PromptShown);
        // Eleven minutes pass the ten-minute schedule stored at the start.
        Clock.AdvanceManual(TimeSpan.FromMinutes(11));
        _prompt.activateRating();
        Assert.True(PromptShown);
        Assert.Contains(Analytics.events, e => e.name == RateItAutomatic.EventName && e.value == "standard_rate_start");
    }

    [Fact]
    public void The_quit_button_asks_before_the_schedule_but_never_after_stars_were_given()
    {
        StartMenu();
        _menu.Quit();
        Step(2);
        // The schedule is still ten minutes away, so it is the quit button that brings the prompt
        // up, and the scene stays until it is answered.
        Assert.True(PromptShown);
        Assert.True(_prompt.quitModus);
        Assert.Equal("Menu", ActiveScene);

        _prompt.deactivateRating("exit");
        Prefs.SetInt(RatingKeys.Stars, 4);
        // False tells the caller that nothing was asked, because stars are already stored.
        Assert.False(_prompt.quitRating());
        Assert.False(PromptShown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)] // the fourth close puts the next prompt 0.9 days away
    public void Each_close_counts_a_try_and_the_fourth_moves_the_schedule(int before, bool moved)
    {
        StartMenu();
        Prefs.SetInt(RatingKeys.Tries, before);
        // Kept as stored text, so the rows that must not move the schedule are compared exactly.
        string scheduled = Prefs.GetString(RatingKeys.StartTime);
        _prompt.quitModus = false;
        _prompt.deactivateRating("exit");
        Assert.Equal(before + 1, Prefs.GetInt(RatingKeys.Tries));
        Assert.Equal(1, Prefs.GetInt(RatingKeys.NoMoreSession));
        // The float 0.9f is needed: widened to a double it is slightly below 0.9, and a double
        // literal would give a different number of ticks.
        if (moved) Assert.Equal(Clock.Now + TimeSpan.FromDays(0.9f), RatingKeys.ScheduledTime());
        else Assert.Equal(scheduled, Prefs.GetString(RatingKeys.StartTime));
    }

    /// <summary>
    /// Given stars win over the mark: 3 stays 3, and only 0 is replaced by 10.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 10)] // "already rated" is stored as 10, and the star panel reads it as rated
    public void Already_done_keeps_given_stars_and_leaves_at_once_on_the_way_out(int stars, int stored)
    {
        StartMenu();
        Prefs.SetInt(RatingKeys.Stars, stars);
        _prompt.quitModus = true;
        _prompt.deactivateRating("alreadydone");
        Assert.Equal(stored, Prefs.GetInt(RatingKeys.Stars));
        Step(3);
        Assert.Equal("Start", ActiveScene);
    }

    [Fact]
    public void Rate_marks_the_stars_done_and_opens_the_store_page()
    {
        StartMenu();
        // Outside quit mode the answer opens the store page and the player stays in the menu.
        _prompt.quitModus = false;
        _prompt.deactivateRating("rate");
        Assert.Equal(1, Prefs.GetInt(RatingKeys.StarsAlreadyDone));
        Assert.Equal(RatingKeys.StoreAddress, PlatformBridge.openedUrls.Last().requested);
        Assert.Equal("Menu", ActiveScene);
    }

    [Fact]
    public void Rate_and_quit_posts_the_feedback_form_and_leaves_two_seconds_later()
    {
        StartMenu();
        _menu.Quit();
        Step(1);
        // Stored only once the prompt is up, since stars given earlier keep the quit button from
        // asking.
        Prefs.SetInt(RatingKeys.Stars, 10);
        _prompt.deactivateRating("no");
        Assert.True(_prompt.endTextPanelQuit!.activeSelf);
        _prompt.feedbackInput!.text = "More cats, please";
        _prompt.deactivateRating("ratequit");
        UntilDone(() => Server.Requests.ForPath(MakerPaths.Rating).Count == 1, 10f, "the feedback post");
        var post = Server.Requests.ForPath(MakerPaths.Rating)[0];
        Assert.Equal("More cats, please", post.FormValue("feedback"));
        Assert.Equal("0", post.FormValue("stars")); // 10 ("already rated") is sent as no stars
        Assert.Equal("android", post.FormValue("os"));
        // Two answers were given on this visit, yet it counts as one try.
        Assert.Equal("1", post.FormValue("ratetries"));
        // The post has arrived and the menu is still there, so the request goes out ahead of the
        // scene change.
        Assert.Equal("Menu", ActiveScene);
        UntilDone(() => ActiveScene == "Start", 10f, "the way out after the post");
    }

    [Fact]
    public void A_feedback_post_still_going_when_the_way_out_leaves_the_menu_ends_and_its_request_is_destroyed()
    {
        StartMenu();
        // The answer is held for three seconds, longer than the two-second way out, so the scene
        // changes while the post is still waiting.
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(3)));
        _prompt.quitModus = true;
        _prompt.deactivateRating("ratequit");
        UntilDone(() => ActiveScene == "Start", 10f, "the way out while the post waits");
        Assert.True(GameObject.Find(ZephoraWeb.ZPWeb.ObjectName), "the request outlives the menu");
        // Waiting for the object to vanish shows that the post is cleaned up even though the menu
        // that started it is gone.
        UntilDone(() => !GameObject.Find(ZephoraWeb.ZPWeb.ObjectName), 10f, "the request destroyed when its post ends");
        Assert.Single(Server.Requests.ForPath(MakerPaths.Rating));
    }

    [Fact]
    public void An_offline_feedback_post_fails_quietly_and_the_way_out_goes_on()
    {
        StartMenu();
        MakerSettings.Use(Settings("127.0.0.1:1"));
        // The settings change after the prompt was built, so the address it holds is set again by
        // hand.
        _prompt.feedbackUrl = MakerSettings.Current.ScriptUrl(RateItAutomatic.FeedbackPath);
        _prompt.quitModus = true;
        _prompt.deactivateRating("ratequit");
        UntilDone(() => ActiveScene == "Start", 10f, "the way out without the server");
        Assert.Empty(Server.Requests.ForPath(MakerPaths.Rating));
    }

    /// <summary>
    /// The locale code can override the language: English with "hin" gives the Hindi question. Both
    /// "per" and "fas" select Persian, and the question is empty where picture texts take its
    /// place.
    /// </summary>
    public static TheoryData<SystemLanguage, string, string, bool, bool> Languages => new()
    {
        // language, locale code, the question, Arabic and Persian picture texts shown
        { SystemLanguage.English, "eng", RatingTexts.English.top, false, false },
        { SystemLanguage.English, "hin", RatingTexts.Hindi.top, false, false },
        { SystemLanguage.Arabic, "ara", "", true, false },
        { SystemLanguage.Unknown, "per", "", false, true },
        { SystemLanguage.Unknown, "fas", "", false, true },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_prompt_speaks_the_device_language_and_draws_arabic_and_persian_as_picture_texts(SystemLanguage language, string iso,
        string question, bool arabic, bool persian)
    {
        StartMenu();
        _prompt.mylanguage = language;
        _prompt.languageISO = iso;
        _prompt.ApplyLanguage();
        Assert.Equal(question, _prompt.textPictureTop!.text);
        Assert.All(_prompt.arabicPictureTexts, go => Assert.Equal(arabic, go.activeSelf));
        Assert.All(_prompt.persianPictureTexts, go => Assert.Equal(persian, go.activeSelf));
        // Assert.All passes on an empty list, so these two checks keep the ones above from proving
        // nothing.
        Assert.NotEmpty(_prompt.arabicPictureTexts);
        Assert.NotEmpty(_prompt.persianPictureTexts);
    }

    /// <summary>
    /// The button needs a time that has passed and no stars: one minute ago shows it, five minutes
    /// ahead does not, and 3 stars hide it even when the time has passed.
    /// </summary>
    public static TheoryData<int, int, bool> StartButtons => new()
    {
        // minutes from now of "zpStartTime" (0: none stored), "zpstars", the star panel's start button shown
        { 0, 0, false }, // a first start stores now + 15 minutes
        { -1, 0, true },
        { 5, 0, false },
        { -1, 3, false },
    };

    [Theory]
    [MemberData(nameof(StartButtons))]
    public void The_star_panels_start_button_waits_for_the_schedule_and_goes_once_stars_are_given(int minutes, int stars, bool shown)
    {
        RateItNow panel = null!;
        StartGame(new BuildList(("Start", _ => { }
        ), ("Menu", _ =>
        {
            // Written before the panel is added, so it starts with these values; a 0 leaves the
            // key unset, as on a first start.
            if (minutes != 0) RatingKeys.Schedule(Clock.Now + TimeSpan.FromMinutes(minutes));
            if (stars != 0) Prefs.SetInt(RatingKeys.Stars, stars);
            panel = QuitMenus.AddStarPanel(false);
        }
        )), 1);
        Step(2);
        Assert.Equal(shown, panel.startButton!.activeSelf);
        // A range is used because the frames stepped since the panel started have used up a little
        // of the 15 minutes.
        if (minutes == 0) Assert.InRange((RatingKeys.ScheduledTime()!.Value - Clock.Now).TotalMinutes, 14.99, 15);
    }

    [Fact]
    public void More_apps_asks_the_windows_ad_host_when_one_is_set()
    {
        // A second server plays the Windows ad host, so the request can be told apart from one
        // sent to the usual host.
        using var windows = LocalServerFixture.Start(new AdServerOptions());
        windows.Script.Set(MakerPaths.MoreApps, ScriptedAnswer.Text("market://details/?id=com.zephora.lanternferry"));
        var settings = Settings(Server.HostAndPort);
        settings.windowsAdHost = windows.HostAndPort;
        // Put in place before the menu starts, so the menu and its request work with the Windows
        // host.
        MakerSettings.Use(settings);
        StartMenu();
        _menu.More();
        Assert.Equal(MakerSettings.Current.WindowsScriptUrl(quitMenu.MoreAppsPath), _menu.moreAppsUrl);
        UntilDone(() => PlatformBridge.openedUrls.Count > 0, 10f, "the more-apps page");
        Assert.Single(windows.Requests.ForPath(MakerPaths.MoreApps));
        Assert.Empty(Server.Requests.ForPath(MakerPaths.MoreApps));
        Assert.Equal("market://details?id=com.zephora.lanternferry", PlatformBridge.openedUrls.Last().requested);
    }
}
