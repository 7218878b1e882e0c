/*
 * Checks where the web banner and the offline house banner are placed, how their loads and taps
 * turn out, and which delegates the Windows adapter calls. Each test begins with Start, which has
 * the manager built inside the start scene, runs that scene and then picks the three banner
 * scripts off the manager; until then the fields are null. A test then drives one script directly
 * or by a tap, steps frames or waits in real time for the local server, and compares health
 * strings, recorded requests and the addresses handed to the platform. Server answers are scripted
 * before the action that asks for them.
 */
using CityCat.AdServer;
using CityCat.Game.Content.Templates;

namespace CityCat.Game.Tests.Ads;

/// <summary>The maker's web banner, the offline house banner and the Windows adapter, on the banner manager
/// as the game builds it.</summary>
public sealed class HouseBannerTests : MakerBannerTestBase
{
    private ZephoraAdsManager _manager = null!;
    private ZephoraBanner _web = null!;
    private ZephoraHouseAd _house = null!;
    private ZephoraWindowsPhoneAdapter _windows = null!;

    /// <summary>
    /// The order matters: the setup hook has to be in place before StartScenes runs the start
    /// scene, and the manager can be looked up only once that scene has built it. The casts fail at
    /// once if the manager carries another type of script in one of its three places.
    /// </summary>
    private void Start()
    {
        StartSceneSetup = () => CreateManager();
        StartScenes();
        _manager = BannerPlacement.Manager()!;
        _web = (ZephoraBanner)_manager.ZephoraBannerScript!;
        _house = (ZephoraHouseAd)_manager.ZephoraHouseAdScript!;
        _windows = (ZephoraWindowsPhoneAdapter)_manager.MicrosoftBannerScript!;
    }

    /// <summary>Presses the middle of a rectangle given in GUI pixels (y down).</summary>
    private void Tap(Rect r) => Input.Tap(new Vector2(r.x + r.width / 2f, Screen.height - (r.y + r.height / 2f)));

    /// <summary>
    /// The load ends on a real answer from the local server, so the wait runs in real time, with a
    /// limit of 10 seconds. The two further steps give the banner frames in which to settle its
    /// rectangle before a test reads or taps it.
    /// </summary>
    private void LoadWebBanner()
    {
        _web.ShowAd();
        UntilRealTime(() => !_web.loadingStatus, 10, "banner load");
        Step(2);
    }

    // ---- placement ----

    public static TheoryData<int, int, float, string, Rect> Placements => new()
    {
        // a phone in portrait: the full width, at 300 dpi and at an unknown dpi alike
        { 720, 1280, 300f, "bottom", new Rect(0f, 1167.5f, 720f, 112.5f) },
        { 720, 1280, 0f, "bottom", new Rect(0f, 1167.5f, 720f, 112.5f) },
        { 720, 1280, 300f, "top", new Rect(0f, 0f, 720f, 112.5f) },
        // a 10-inch tablet (diagonal about 255 mm): the scale 5 divided by 1.7
        { 1600, 2560, 300f, "bottom", new Rect(800f - 160f * 5f / 1.7f, 2560f - 50f * 5f / 1.7f, 320f * 5f / 1.7f, 50f * 5f / 1.7f) },
        // a desktop window (387 mm): landscape scale 2.25 divided by 1.8
        { 1280, 720, 96f, "bottom", new Rect(440f, 657.5f, 400f, 62.5f) },
    };

    /// <summary>
    /// The expected sizes come from a 320 by 50 picture. In portrait on a phone the width fills the
    /// screen: 720 / 320 = 2.25, and 50 * 2.25 = 112.5, so the bottom side starts at 1280 - 112.5 =
    /// 1167.5. In the desktop row 2.25 / 1.8 = 1.25 gives 400 by 62.5, centred at (1280 - 400) / 2
    /// = 440 and starting at 720 - 62.5 = 657.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_web_banner_is_placed_by_the_screen_its_diagonal_and_its_side(int width, int height, float dpi, string side, Rect expected)
    {
        // Resolution, dpi and side are set before the load, so the rectangle read afterwards is
        // worked out from this row's values.
        Start();
        Screen.SetResolution(width, height, false);
        Screen.dpi = dpi;
        _web.SetPosition(side);
        LoadWebBanner();

        // Positions are compared to two decimals, because the tablet row rests on 5 / 1.7, which
        // has no exact float value.
        var r = _web.rectBanner;
        Assert.Equal(320f, _web.imageWidth);
        Assert.Equal(expected.x, r.x, 2);
        Assert.Equal(expected.y, r.y, 2);
        Assert.Equal(expected.width, r.width, 2);
        Assert.Equal(expected.height, r.height, 2);
    }

    // ---- the load ----

    public static TheoryData<string, bool, string, bool> Loads => new()
    {
        // the answer of the banner script, a RemoveAd during the load, the health after it, drawn
        { "picture", false, "adOK", true },
        { "picture", true, "adOK", false },
        { "status 500", false, "error", false },
        { "not a picture", false, "error", false },
    };

    /// <summary>
    /// A RemoveAd during the load does not spoil the load itself: the second row still ends in
    /// "adOK" but leaves showBanner false. Health and visibility are therefore checked apart from
    /// each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void The_web_banner_reports_adNotOK_while_loading_and_its_outcome_after(string answer, bool removeDuringLoad, string health, bool drawn)
    {
        Start();
        // The delay of 0.4 seconds keeps the answer back long enough for the two steps below to
        // see the banner while it is still loading.
        var delay = TimeSpan.FromSeconds(0.4);
        Server.Script.Set(MakerPaths.HouseBanner, answer switch
        {
            "status 500" => new ScriptedAnswer { Delay = delay, Status = 500 },
            "not a picture" => new ScriptedAnswer { Delay = delay, Body = "no picture here" },
            _ => ScriptedAnswer.Delayed(delay),
        });

        _web.ShowAd();
        Step(2);
        Assert.True(_web.loadingStatus);
        Assert.Equal("adNotOK", _web.CheckAd());
        if (removeDuringLoad) _web.RemoveAd();
        // The three conditions together make sure that the load has really ended: the loading flag
        // is down, the server has seen one request, and the health has left "adNotOK", the value
        // it holds while loading.
        UntilRealTime(() => !_web.loadingStatus && Requests(MakerPaths.HouseBanner).Count == 1 && _web.CheckAd() != "adNotOK", 10, "banner load");
        Step(2);

        Assert.Equal(health, _web.CheckAd());
        Assert.Equal(drawn, _web.showBanner);
        var request = Requests(MakerPaths.HouseBanner)[0];
        Assert.Equal("y", request.FormValue("pl"));
        Assert.Equal("citycat", request.FormValue("app_name"));
        if (health == "adOK") Assert.Equal(App + ".png", _web.myPictureName);
    }

    // ---- the redirect ----

    public static TheoryData<string, string, UrlOutcome> Redirects => new()
    {
        // the redirect script's answer, the address handed to the platform, its outcome
        { "market://details/?id=" + App, "market://details?id=" + App, UrlOutcome.OpenedStorePage },
        { "javascript:alert(1)", "javascript:alert(1)", UrlOutcome.Refused },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_tap_on_the_web_banner_opens_the_redirect_answer_by_the_platform_rules(string answer, string opened, UrlOutcome outcome)
    {
        Start();
        Screen.SetResolution(1280, 720, false);
        LoadWebBanner();
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(answer));

        // Tap converts GUI pixels, with y down, to input coordinates, with y up. In a window 720
        // high, a banner at 440, 657.5 of 400 by 62.5 is pressed at x 640 and y 720 - 688.75 =
        // 31.25.
        Tap(_web.rectBanner);
        UntilRealTime(() => _web.redirectsDone == 1, 10, "redirect");

        var redirect = Requests(MakerPaths.AppSpotRedirect).Single();
        // The whole query string is the picture name, without a key; the same name is sent again
        // as the form value redirect_id.
        Assert.Equal(App + ".png", Uri.UnescapeDataString(redirect.RawQuery));
        Assert.Equal(App + ".png", redirect.FormValue("redirect_id"));
        Assert.Equal("y", redirect.FormValue("pl"));
        Assert.Equal("citycat", redirect.FormValue("app_name"));
        Assert.Equal(opened, LastOpened.requested);
        Assert.Equal(outcome, LastOpened.outcome);
    }

    [Fact]
    public void A_failed_redirect_opens_nothing()
    {
        Start();
        LoadWebBanner();
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.WithStatus(500));
        // The count is taken just before the redirect and compared with the count after it, so
        // addresses recorded earlier would not disturb the result. redirectsDone goes up for a
        // failed redirect too, which is what ends the wait.
        int before = PlatformBridge.openedUrls.Count;

        _web.StartCoroutine(_web.Redirect());
        UntilRealTime(() => _web.redirectsDone == 1, 10, "redirect");

        Assert.Equal(before, PlatformBridge.openedUrls.Count);
    }

    // ---- the house banner ----

    [Fact]
    public void Offline_the_menu_shows_a_built_in_house_banner_that_picks_anew_on_resize_and_opens_its_store_page()
    {
        Start();
        Screen.SetResolution(1280, 720, false);
        Screen.dpi = 96f;
        SetOnline(false);
        SceneManager.LoadScene("Menu");
        Step(3);

        Assert.True(_manager.showHouseAdBanner);
        Assert.Equal("adOK", _house.CheckAd());
        Assert.Contains(_house.singleHouseAdBannerLink, CrossPromotionObjects.BuiltInApps.Select(a => a.Id));
        Assert.Equal((320f, 50f), (_house.imageWidth, _house.imageHeight));
        Assert.Equal(new Rect(440f, 657.5f, 400f, 62.5f), _house.rectBanner);
        Assert.Equal("adNotOK", _web.CheckAd());

        // Steps at an unchanged size must not pick again, while one change of resolution adds
        // exactly one pick. The new rectangle is then checked against the turned screen: it
        // touches the bottom at 1280 and is centred at 720 / 2 = 360.
        int picks = _house.picks;
        Step(2);
        Assert.Equal(picks, _house.picks);
        Screen.SetResolution(720, 1280, false);
        Step(2);
        Assert.Equal(picks + 1, _house.picks);
        Assert.Equal(1280f - _house.rectBanner.height, _house.rectBanner.y, 2);
        Assert.Equal(360f, _house.rectBanner.x + _house.rectBanner.width / 2f, 2);

        Tap(_house.rectBanner);
        Step(3);
        // The expected address is built from the link held at the time of the tap, since the pick
        // is random and may have changed with the resize.
        Assert.Equal(StoreLinks.DefaultStoreWebHost + "/store/apps/details?id=" + _house.singleHouseAdBannerLink, LastOpened.requested);
        Assert.Equal(UrlOutcome.Opened, LastOpened.outcome);
    }

    /// <summary>
    /// With no banner the link does not matter and the health stays "adNotOK". With one banner the
    /// health is "adOK" whatever the link is, and the link is judged only when the store is opened:
    /// "x&amp;id=evil" is no plain id, so no address is handed over.
    /// </summary>
    [Theory]
    [InlineData(0, "com.zephora.x", false)]
    [InlineData(1, "com.zephora.x", true)]
    [InlineData(1, "x&id=evil", false)]
    [InlineData(1, "", false)]
    public void The_house_banner_shows_only_with_a_banner_and_opens_only_store_ids(int banners, string link, bool opens)
    {
        Start();
        _house.houseAdBanner = Enumerable.Range(0, banners).Select(_ => new Texture2D(320, 50)).ToArray();
        _house.houseAdBannerLink = Enumerable.Range(0, banners).Select(_ => link).ToArray();
        int before = PlatformBridge.openedUrls.Count;

        _house.ShowAd();
        Step(2);
        Assert.Equal(banners > 0 ? "adOK" : "adNotOK", _house.CheckAd());
        if (banners > 0) _house.goToStore();

        Assert.Equal(before + (opens ? 1 : 0), PlatformBridge.openedUrls.Count);
        _house.RemoveAd();
        Assert.Equal("adNotOK", _house.CheckAd());
    }

    // ---- the Windows adapter ----

    /// <summary>A stand-in for the Windows ad plug-in: records which delegate was called.</summary>
    private sealed class WindowsPlugin
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Each delegate notes its call in one shared list, so the tests can check the order of
        /// calls as well as their number. Display and align also note the alignment the adapter
        /// holds at that moment.
        /// </summary>
        public void Attach(ZephoraWindowsPhoneAdapter a)
        {
            a.displayAdsEvent = x => calls.Add("display " + x.alignement);
            a.hideAdsEvent = _ => calls.Add("hide");
            a.changeAlignementEvent = x => calls.Add("align " + x.alignement);
            a.resizeAdsEvent = _ => calls.Add("resize");
            a.setIdEvent = _ => calls.Add("id");
        }
    }

    [Fact]
    public void The_Windows_adapter_drives_its_plug_in_and_an_error_hides_it()
    {
        Start();
        Assert.Equal("adNotOK", _windows.CheckAd());
        Assert.False(_windows.test);
        Assert.Equal(ZephoraWindowsPhoneAdapter.DefaultAdUnitIdPhone, _windows.wpAdUnitId);
        Assert.Equal((480, 80), (_windows.width, _windows.height));
        var plugin = new WindowsPlugin();
        plugin.Attach(_windows);

        // The alignment reaches the plug-in before the display call, both here and after a change
        // of position. "bottom" is passed on as "bot", and "nobanner" leads to a hide and no
        // display.
        _windows.ShowAd();
        Assert.Equal(new[] { "align top", "display top" }, plugin.calls);
        Assert.Equal("adOK", _windows.CheckAd());
        plugin.calls.Clear();
        _windows.SetPosition("bottom");
        Assert.Equal(new[] { "align bot", "display bot" }, plugin.calls);
        plugin.calls.Clear();
        _windows.SetPosition("nobanner");
        Assert.Equal(new[] { "hide" }, plugin.calls);

        plugin.calls.Clear();
        // The error is handed over as a string that the adapter picks up on its next frame, hence
        // the single step. Setting it back to null keeps one error from being handled again on
        // later frames.
        _windows.ErrorReceived = "ad control failed";
        Step(1);
        Assert.Equal(new[] { "hide" }, plugin.calls);
        Assert.Null(_windows.ErrorReceived);
        Assert.Equal("error", _windows.CheckAd());
        // the test controls stay off: keys reach no plug-in call
        plugin.calls.Clear();
        Input.PressKey(KeyCode.A, 2);
        Step(3);
        Assert.Empty(plugin.calls);
    }

    /// <summary>
    /// With no delegates attached, each call must pass without an exception. The health still reads
    /// "adOK" after ShowAd, even though RemoveAd followed, so it says nothing about a plug-in being
    /// there; the manager reports "OSnotSupported" instead.
    /// </summary>
    [Fact]
    public void Without_a_plug_in_the_Windows_adapter_is_inert_and_the_manager_skips_it()
    {
        Start();
        _windows.ShowAd();
        _windows.SetPosition("top");
        _windows.RemoveAd();
        _windows.RefreshAd();
        Assert.Equal("adOK", _windows.CheckAd());
        _manager.checkAds(6);
        Assert.Equal("OSnotSupported", _manager.SelectedHealth());
    }
}
