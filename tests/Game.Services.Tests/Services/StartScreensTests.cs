/*
 * Follows a player through the start scene: choosing a birth year, giving consent, seeing the
 * picture ad and reaching the main menu. The larger tests register the real scene list with
 * GameBuild and wait in real time, because the local server answers the requests. AgeSelection
 * holds the year picked so far, and AgeVerification and ConsentSet are stored once it is
 * confirmed, so they tell how far the gate has come. The remaining tests call small helpers
 * directly, without walking through the gate.
 */
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;
using ZephoraAge;
using ZephoraGDPR;

namespace CityCat.Game.Tests.Services;

/// <summary>The start scene's picture ad, age gate, consent and withdrawal against the local server, and the small helpers.</summary>
public sealed class StartScreensTests : ServerTest
{
    private static string ActiveScene => SceneManager.GetActiveScene().name;
    /// <summary>
    /// Looked up by name on each read, so it also finds the bridge after a withdrawal has loaded
    /// the start scene again.
    /// </summary>
    private static CallJavaBridge Bridge => GameObject.Find(CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>();

    /// <summary>
    /// Index 0 opens the first registered scene, so a test that wants the gate skipped must fill
    /// Prefs before calling this.
    /// </summary>
    private void StartAtGate()
    {
        var list = new BuildList();
        GameBuild.Register(list);
        StartGame(list, 0);
    }

    /// <summary>
    /// Single throws when the year is missing or listed twice, so the lookup is itself a check of
    /// the list.
    /// </summary>
    private static CellYear Cell(int year) =>
        AgeModule.Instance!.cells.Single(c => c.year == year);

    /// <summary>
    /// The list fills some frames after the start, hence the wait. The cell has to be clicked
    /// first, because the play button confirms the stored selection.
    /// </summary>
    private void PickAndPlay(int year)
    {
        UntilDone(() => AgeModule.Instance != null && AgeModule.Instance.cells.Count > 0, 5f, "the year list");
        Cell(year).OnClick();
        AgeModule.Instance!.playButton!.GetComponent<PlayButton>().OnClick();
    }

    [Fact]
    public void The_year_list_holds_the_years_from_now_to_1901_and_a_child_goes_into_the_game_with_one_age_log()
    {
        StartAtGate();
        UntilDone(() => AgeModule.Instance != null && AgeModule.Instance.cells.Count > 0, 5f, "the year list");
        List<CellYear> cells = AgeModule.Instance!.cells;
        int now = Clock.Now.Year;
        // Both ends are included: in 2026 the list would run from 2026 down to 1901, which is 126
        // cells.
        Assert.Equal(now - 1900, cells.Count);
        Assert.Equal(now, cells[0].year);
        Assert.Equal(1901, cells[^1].year);
        Assert.Equal("YEAR " + now, cells[0].gameObject.name);
        Assert.False(AgeModule.Instance.playButton!.gameObject.activeSelf);

        // Fifteen is the oldest age on the child's path: the year is stored at once, ConsentSet
        // becomes 2 and no consent panel has to be answered.
        PickAndPlay(now - 15);
        Assert.Equal(now - 15, Prefs.GetInt(StartupKeys.AgeVerification));
        Assert.Equal(2, Prefs.GetInt(StartupKeys.ConsentSet));
        // after the gate ran on this start the picture is not shown
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu");
        UntilDone(() => Server.Requests.ForPath(MakerPaths.AgeGate).Count == 1, 5f, "the age log");
        Assert.Equal((now - 15).ToString(System.Globalization.CultureInfo.InvariantCulture), Server.Requests.ForPath(MakerPaths.AgeGate)[0].FormValue("y"));
        Assert.DoesNotContain(Server.Requests.ForPath(MakerPaths.AgeGate)[0].Form, p => p.Key == "own_apps");
    }

    [Fact]
    public void A_player_of_16_goes_through_consent_and_withdrawal_restarts_with_the_year_list()
    {
        StartAtGate();
        int now = Clock.Now.Year;
        PickAndPlay(now - 16);
        // At 16 the year is held back until consent is given, so leaving at the panel does not
        // pass the gate.
        Assert.Equal(0, Prefs.GetInt(StartupKeys.AgeVerification));
        GameObject consent = GameObject.Find(StartScreens.ConsentObjectName);
        Assert.True(consent, "the consent panel is not shown");
        consent.GetComponentInChildren<PlayButton>().OnClickAfterGDPR();
        Assert.Equal(now - 16, Prefs.GetInt(StartupKeys.AgeVerification));
        // Consent given by the player is stored as 1, unlike the 2 stored for a child.
        Assert.Equal(1, Prefs.GetInt(StartupKeys.ConsentSet));
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu");

        var settings = new GameObject("Settings").AddComponent<ZPGDPRSettings>();
        settings.OnClick();
        Step(3);
        Assert.Equal(StartScene.Name, ActiveScene);
        Assert.Equal("pread", Bridge.prePostAd);
        // Withdrawal clears the selection, so the old year cannot be confirmed again without a new
        // pick.
        Assert.Equal(0, Prefs.GetInt(StartupKeys.AgeSelection));
        PickAndPlay(2011);
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu again");
    }

    /// <summary>
    /// 0 means that nothing was selected. The values 4, 3000 and 1900 lie outside the allowed
    /// years, 1900 by just one.
    /// </summary>
    public static TheoryData<int, bool> Selections => new() { { 0, false }, { 4, false }, { 3000, false }, { 1900, false }, { 2011, true } };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Play_confirms_only_a_selected_year_from_1901_to_now(int selection, bool confirmed)
    {
        StartAtGate();
        UntilDone(() => AgeModule.Instance != null && AgeModule.Instance.cells.Count > 0, 5f, "the year list");
        // Written straight to Prefs, because the list has no cell for the years that must be
        // refused.
        if (selection != 0) Prefs.SetInt(StartupKeys.AgeSelection, selection);
        var play = AgeModule.Instance!.playButton!.GetComponent<PlayButton>();
        // No cell was clicked, so the button is still hidden and is shown by hand.
        play.gameObject.SetActive(true);
        play.OnClick();
        Assert.Equal(confirmed ? selection : 0, Prefs.GetInt(StartupKeys.AgeVerification));
        Assert.Equal(confirmed, Prefs.GetInt(StartupKeys.ConsentSet) != 0);
        // A refused press hides the button again until a year is picked.
        if (!confirmed) Assert.False(play.gameObject.activeSelf);
    }

    /// <summary>
    /// Counted against 2026: 2011 gives 15 and stays hidden, and 2010 gives 16 and is shown. The 0
    /// stands for no stored year and must not be read as a very old player.
    /// </summary>
    public static TheoryData<int, bool> WithdrawCases => new() { { 2011, false }, { 0, false }, { 2026, false }, { 2010, true }, { 1900, true } };

    [Theory]
    [MemberData(nameof(WithdrawCases))]
    public void The_withdraw_button_shows_only_for_players_over_15(int year, bool shown) =>
        Assert.Equal(shown, deactivateWithdraw.ShowsFor(year, 2026));

    /// <summary>
    /// Arabic has no texts of its own in this panel, so the English ones set by the test stay.
    /// </summary>
    public static TheoryData<string, string, string> Languages => new()
    {
        { "fr", "J'ACCEPTE", "D’ACCORD" },
        { "hin", "मैं स्वीकार करता हूँ", "ठीक" },
        { "ko", "동의함", "확인" },
        { "ar", "I ACCEPT", "OK" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_consent_panel_speaks_the_device_language(string code, string accept, string ok)
    {
        Assert.True(PlatformBridge.SetLanguage(code));
        var go = new GameObject("Panel");
        // The object is inactive while the component is added, so its start-up waits until both
        // texts are assigned and the object is switched on.
        go.SetActive(false);
        var panel = go.AddComponent<ZPGDPR>();
        panel.AcceptButton = new GameObject("A", typeof(RectTransform)).AddComponent<Text>();
        panel.AcceptButton.text = "I ACCEPT";
        panel.OKButton = new GameObject("O", typeof(RectTransform)).AddComponent<Text>();
        panel.OKButton.text = "OK";
        go.SetActive(true);
        Step(1);
        Assert.Equal(accept, panel.AcceptButton.text);
        Assert.Equal(ok, panel.OKButton.text);
    }

    /// <summary>
    /// The ratio is height over width: 1.5 is portrait, 0.67 is landscape and 1 selects the cube
    /// layout. Exactly one of the three objects stays active.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, false, false)]
    [InlineData(0.67f, false, true, false)]
    [InlineData(1f, false, false, true)]
    public void The_layout_follows_the_screen_ratio(float r, bool portrait, bool landscape, bool cube)
    {
        var check = new GameObject("Check").AddComponent<resolutionCheck>();
        check.Portrait = new GameObject("P");
        check.Landscape = new GameObject("L");
        check.Cube = new GameObject("C");
        check.Apply(r);
        Assert.Equal((portrait, landscape, cube), (check.Portrait.activeSelf, check.Landscape.activeSelf, check.Cube.activeSelf));
    }

    /// <summary>
    /// A trailing line break is accepted, while an error page, a broken scheme, another protocol
    /// and a missing answer give no picture.
    /// </summary>
    public static TheoryData<string?, bool> Answers => new()
    {
        { "http://127.0.0.1/media/pp/com.zephora.moonbakery.jpg\n", true },
        { "https://x.example/a/com.b.jpg", true },
        { "<html>not found</html>", false },
        { "see http:/ broken", false },
        { "ftp://x/com.a.jpg", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_an_absolute_http_address_counts_as_a_picture(string? answer, bool picture) =>
        Assert.Equal(picture, CallJavaBridge.PictureUrl(answer) != null);

    /// <summary>
    /// The name must start with "com." and end in ".jpg", which also turns down a path that climbs
    /// out of the folder.
    /// </summary>
    [Theory]
    [InlineData("com.zephora.moonbakery.jpg", true)]
    [InlineData("com.zephora.moonbakery_landscape.jpg", true)]
    [InlineData("../com.evil.jpg", false)]
    [InlineData("picture.jpg", false)]
    [InlineData("com.a.png", false)]
    public void Picture_names_need_the_plain_com_jpg_shape(string name, bool ok) => Assert.Equal(ok, CallJavaBridge.IsPictureName(name));

    [Fact]
    public void A_downloaded_picture_is_cached_and_its_redirect_opens_the_store_page()
    {
        // A stored year and consent let the start pass the gate and go on to the picture ad.
        Prefs.SetInt(StartupKeys.AgeVerification, 2011);
        Prefs.SetInt(StartupKeys.ConsentSet, 2);
        StartAtGate();
        UntilDone(() => Bridge.preadAlreadyShown, 15f, "the picture");
        string name = Bridge.myPictureName + ".jpg";
        Assert.True(SafeFiles.FileExists(ZPSave.CachedFile(CallJavaBridge.CacheCategory, name)), "the picture was not cached");
        Bridge.TapThrough();
        Bridge.TapThrough();   // ignored: a picture leads to the store once, even when the first answer is already in
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu after the tap-through");
        // Single fails on a second request, so this proves that the second tap was ignored.
        var redirect = Assert.Single(Server.Requests.ForPath(MakerPaths.PreAdRedirect));
        Assert.Equal("", redirect.FormValue("redirect_cache_id"));
        Assert.Contains(PlatformBridge.openedUrls, u => u.requested.Contains("details?id=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_spinner_stays_two_frames_after_a_load_and_clears_the_banner_flag()
    {
        var spinner = new GameObject(loadingActivityIndicator.ObjectName).AddComponent<loadingActivityIndicator>();
        Step(1);
        spinner.timerRunning = true;
        Step(1);
        Assert.True(spinner.ObjectActive);
        Assert.True(ZephoraAdsManager.dontShowBannerLoading);
        // The load ends here, but the spinner is still active after the next frame and goes only
        // with the second. The banner flag is cleared together with it.
        spinner.timerRunning = false;
        Step(1);
        Assert.True(spinner.ObjectActive);
        Step(1);
        Assert.False(spinner.ObjectActive);
        Assert.False(ZephoraAdsManager.dontShowBannerLoading);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("0", false)]
    [InlineData("x", false)]
    public void Call_states_pause_and_resume_sound(string state, bool paused)
    {
        // Starts from the opposite state, so the handler has to make the change itself. The "x"
        // row shows that an unreadable state resumes the sound.
        AudioListener.pause = !paused;
        new GameObject(ZPCallStateBridge.ObjectName).AddComponent<ZPCallStateBridge>().OnCallStateChange(state);
        Assert.Equal(paused, AudioListener.pause);
    }

    /// <summary>
    /// A left edge of -10 cuts the width from 30 to 20 and starts at column 0. A left edge of 90
    /// leaves 10 columns, and 100 lies outside the source, so the result is null, marked by -1.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 30, 20, 20, 20, 0)]
    [InlineData(90, 0, 30, 20, 10, 20, 90)]
    [InlineData(100, 0, 30, 20, 0, 0, -1)]
    public void CropTexture_clamps_to_the_source(int left, int top, int width, int height, int w, int h, int firstColumn)
    {
        var source = new Texture2D(100, 100);
        var px = new Color32[100 * 100];
        // Each pixel's red value is its column number, so the first pixel of the crop tells where
        // the cut began.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i % 100), 0, 0, 255);
        source.SetPixels32(px);
        source.Apply();
        Texture2D? crop = source.CropTexture(left, top, width, height);
        if (firstColumn < 0)
        {
            Assert.Null(crop);
            return;
        }
        Assert.NotNull(crop);
        Assert.Equal((w, h), (crop!.width, crop.height));
        Assert.Equal(firstColumn, crop.GetPixels32()[0].r);
    }

    /// <summary>
    /// A type outside the known ones gets an empty answer, and asking for it returns false.
    /// </summary>
    [Theory]
    [InlineData("RECORD_AUDIO", "granted")]
    [InlineData("CAMERA", "")]
    public void Permissions_are_checked_only_for_the_three_types(string type, string answer)
    {
        Assert.Equal(answer, ZPPermission.checkPermission(type));
        Assert.Equal(answer == "granted", ZPPermission.askPermission(type));
    }

    [Fact]
    public void Settings_hide_the_icons_and_banners_and_restore_the_flag_saved_at_the_first_opening()
    {
        var list = new BuildList();
        GameBuild.Register(list);
        StartGame(list, MainMenueScene.Name);
        Step(2);
        var shop = new GameObject("Shop Spot Android");
        var quit = new GameObject("Quit Menu");
        var manager = new GameObject(ZephoraAdsManager.ObjectName).AddComponent<ZephoraAdsManager>();
        ZPGDPRSettings settings = GameObject.Find(CityCat.Game.Content.Templates.ConsentSettingsPanel.ObjectName).GetComponent<ZPGDPRSettings>();

        // Opening hides the shop and quit objects by name and holds banners back, after saving the
        // flag they had.
        settings.activateSettings();
        settings.activateSettings();   // a second opening keeps the flag saved at the first
        Assert.False(shop.activeSelf);
        Assert.False(quit.activeSelf);
        Assert.True(manager.dontShowBannerNow);
        Assert.True(settings.Menu!.activeSelf);
        Assert.Equal("WITHDRAW CONSENT?", settings.wdTitleMenu!.text);
        settings.activateWithdrawPanel();
        Assert.True(settings.withdrawPanel!.activeSelf);
        // The withdraw panel takes the menu's place, so the two are not shown together.
        Assert.False(settings.Menu.activeSelf);
        Assert.Contains("Zephora Games", settings.wdText!.text, StringComparison.Ordinal);

        settings.exit();
        Assert.True(shop.activeSelf);
        Assert.True(quit.activeSelf);
        // Had the second opening saved the flag again, it would have stored true and the banners
        // would stay blocked here.
        Assert.False(manager.dontShowBannerNow);
        Assert.False(settings.withdrawPanel.activeSelf);
        Assert.False(settings.backgroundPanel!.activeSelf);
    }
}
