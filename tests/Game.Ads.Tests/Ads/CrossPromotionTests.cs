/*
 * Runs the cross-promotion icons against a scripted local server and checks what they show,
 * request, cache and log. Tests of the screen icon go through StartSpot, which builds the start
 * scene with the icon in it, then WaitForRun, which lets a load run finish. They then read the
 * component's state, the server's request log, the cache folder, the analytics events and the last
 * opened address. _spot is null until the start scene has been built. Other tests call the list
 * parser, the weighting and the picture painters directly, with no scene.
 */
using CityCat.AdServer;
using CityCat.Game.Content.Templates;

namespace CityCat.Game.Tests.Ads;

/// <summary>The cross-promotion icons, their lists and pictures, their redirects and spinner, with the local server.</summary>
public sealed class CrossPromotionTests : MakerBannerTestBase
{
    /// <summary>
    /// Has a picture among the built-in icons, so a load run for it needs neither the cache nor an
    /// icon request.
    /// </summary>
    private const string BuiltInApp = "com.zephora.pebblepost";

    private appSpot _spot = null!;

    /// <summary>
    /// A null list leaves the server's list answer as the test has it. The setup callback gets the
    /// new icon while the start scene is still being built, so a setting such as the pulse is in
    /// place before the first load run.
    /// </summary>
    private void StartSpot(string? list, Action<appSpot>? setup = null)
    {
        if (list != null) Server.Script.Set(MakerPaths.AppSpotList, ScriptedAnswer.Text(list));
        StartSceneSetup = () =>
        {
            CrossPromotionObjects.RegisterBuiltInIcons();
            _spot = CrossPromotionObjects.AddAppSpot();
            setup?.Invoke(_spot);
        };
        Screen.SetResolution(1280, 720, false);
        StartScenes();
    }

    /// <summary>
    /// The count is a total since the scene started, not a number of further runs: after one reload
    /// a test passes 2, after the next 3.
    /// </summary>
    private void WaitForRun(int runs = 1)
    {
        // Game time has to pass before the run is due; the wait after it is in real time, because
        // the server's answers do not follow the game clock.
        Advance(2.1f);
        UntilRealTime(() => _spot.runsDone >= runs, 10, runs + " load run(s)");
        Step(2);
    }

    private IReadOnlyList<RequestRecord> IconRequests => RequestsUnder(MakerPaths.AppSpotIcons);

    private static string? CacheFile(string category, string name) => ZPSave.CachedFile(category, name + ".png");

    private static byte[] IconBytes(string name)
    {
        var tex = CrossPromotionObjects.IconTexture(name, Color.blue, Color.white, 0, round: true);
        return tex.EncodeToPNG();
    }

    /// <summary>
    /// drawnRect measures y from the top and input positions from the bottom, so the centre is
    /// flipped: on a 720 high screen a rectangle at y 600 with height 80 has its centre at 640 and
    /// is tapped at 80.
    /// </summary>
    private void TapIcon() => Input.Tap(new Vector2(_spot.drawnRect.x + _spot.drawnRect.width / 2f, Screen.height - (_spot.drawnRect.y + _spot.drawnRect.height / 2f)));

    // ---- lists ----

    [Theory]
    [InlineData("60,a,b", true, 60, "a|b")]
    [InlineData(" 5 ,a", true, 5, "a")]
    [InlineData("0,a", true, 0, "a")]
    [InlineData("abc", false, 0, "")]
    [InlineData("x,a", false, 0, "")]
    [InlineData("60", false, 0, "")]
    [InlineData("", false, 0, "")]
    [InlineData(null, false, 0, "")]
    public void A_list_needs_a_comma_and_an_integer_first_field(string? answer, bool valid, int number, string names)
    {
        // The out values are checked for refused answers too: "x,a" must give 0 and no names,
        // although a name follows the comma.
        Assert.Equal(valid, IconLists.TryParse(answer, out int n, out var parsed));
        Assert.Equal(number, n);
        Assert.Equal(names, string.Join("|", parsed));
    }

    public static TheoryData<string> Pictures => new() { "banner", "round icon", "square icon", "spinner ring", "spinner back" };

    /// <summary>
    /// The last arm takes whatever is not named above it, so a new entry in Pictures needs its own
    /// arm or it tests the spinner back again.
    /// </summary>
    private static Texture2D Picture(string which)
    {
        var app = CrossPromotionObjects.BuiltInApps[1];
        return which switch
        {
            "banner" => CrossPromotionObjects.HouseBanner(app.Id, app.Face, app.Accent, app.Emblem),
            "round icon" => CrossPromotionObjects.IconTexture(app.Id, app.Face, app.Accent, app.Emblem, round: true),
            "square icon" => CrossPromotionObjects.IconTexture(app.Id, app.Face, app.Accent, app.Emblem, round: false),
            "spinner ring" => CrossPromotionObjects.SpinnerRing(),
            _ => CrossPromotionObjects.SpinnerBack(),
        };
    }

    [Theory, MemberData(nameof(Pictures))]
    public void Each_picture_is_a_fresh_texture_that_painting_over_another_copy_leaves_as_it_was(string which)
    {
        // the pixels are painted once per process on worker threads; every texture gets its own copy of them
        var first = Picture(which);
        var original = first.GetPixels32();
        // Were the picture blank, clearing it below would change nothing and the comparison would
        // prove nothing.
        Assert.Contains(original, p => p.a > 0);
        // A new Color32 array is fully transparent, so a second texture sharing these pixels would
        // come out blank.
        first.SetPixels32(new Color32[original.Length]);
        first.Apply();

        var second = Picture(which);
        Assert.NotSame(first, second);
        Assert.Equal(original, second.GetPixels32());
        Assert.Equal((first.width, first.height, first.name), (second.width, second.height, second.name));
    }

    /// <summary>
    /// Compares whole PNG encodings, so one differing pixel is enough to fail. The screen icon uses
    /// the round shape, the shop icon the square one.
    /// </summary>
    [Fact]
    public void The_built_in_icon_files_hold_the_icons_the_panel_shows()
    {
        CrossPromotionObjects.RegisterBuiltInIcons();
        foreach (var app in CrossPromotionObjects.BuiltInApps)
        {
            Assert.Equal(CrossPromotionObjects.IconTexture(app.Id, app.Face, app.Accent, app.Emblem, round: true).EncodeToPNG(),
                Resources.Load<TextAsset>(appSpot.BuiltInIcons + app.Id + ".png")!.bytes);
            Assert.Equal(CrossPromotionObjects.IconTexture(app.Id, app.Face, app.Accent, app.Emblem, round: false).EncodeToPNG(),
                Resources.Load<TextAsset>(shopSpot.BuiltInIcons + app.Id + ".png")!.bytes);
        }
    }

    /// <summary>
    /// Place i in the list is repeated 11 - i times: the first name 10 times, the tenth once, which
    /// sums to 55. A shorter list keeps the weights from the top instead of scaling them, so two
    /// names give 10 + 9 = 19 entries.
    /// </summary>
    [Fact]
    public void The_weights_run_from_ten_down_and_the_eleventh_name_is_never_picked()
    {
        var twelve = Enumerable.Range(1, 12).Select(i => "n" + i).ToArray();
        var weighted = IconLists.Weighted(twelve);
        Assert.Equal(55, weighted.Length);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 11 - i), twelve.Take(10).Select(n => weighted.Count(w => w == n)));
        Assert.DoesNotContain("n11", weighted);
        Assert.DoesNotContain("n12", weighted);
        Assert.Equal(new[] { 10, 9 }, new[] { "a", "b" }.Select(n => IconLists.Weighted(new[] { "a", "b" }).Count(w => w == n)));
    }

    /// <summary>
    /// With two names the weighted array has 19 entries: indexes 0 to 9 hold App and 10 to 18 hold
    /// App2, so picks 9 and 10 sit on either side of the border. The first field becomes the reload
    /// period in seconds, but 5 turns into 300 while 11 stays 11.
    /// </summary>
    [Theory]
    [InlineData("60," + App + "," + App2, 0, App, 60f)]
    [InlineData("60," + App + "," + App2, 9, App, 60f)]
    [InlineData("60," + App + "," + App2, 10, App2, 60f)]
    [InlineData("60," + App + "," + App2, 18, App2, 60f)]
    [InlineData("5," + App, 0, App, 300f)]
    [InlineData("11," + App, 0, App, 11f)]
    public void The_list_sets_the_reload_period_and_the_weighted_pick_chooses_the_icon(string list, int pick, string icon, float period)
    {
        // Set before the scene starts, because the load run draws its pick from this source.
        Random.source = new FixedPicks(pick);
        StartSpot(list);
        WaitForRun();

        Assert.True(_spot.appSpotShow);
        Assert.Equal(icon + ".png", _spot.myPictureName);
        Assert.Equal(period, _spot.waitTimeNextReload);
        var request = Requests(MakerPaths.AppSpotList).Single();
        Assert.Equal(new[] { "y", "2", "citycat" }, new[] { request.FormValue("pl"), request.FormValue("version"), request.FormValue("app_name") });
        Assert.Null(request.FormValue("spottype"));
        Assert.Equal(new[] { MakerPaths.AppSpotIcons + icon + ".png" }, IconRequests.Select(r => r.Path));
    }

    /// <summary>
    /// The first three answers fail as lists, the next four carry names with path separators or
    /// dots, and the last has nothing after its comma. The load run still counts as done in these
    /// cases, so WaitForRun returns.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("x,a")]
    [InlineData("")]
    [InlineData("60,../evil")]
    [InlineData("60,a/b")]
    [InlineData("60,a\\b")]
    [InlineData("60,..")]
    [InlineData("60,")]
    public void A_bad_list_or_a_hostile_name_shows_nothing_and_touches_no_file(string list)
    {
        StartSpot(list);
        WaitForRun();
        // Extra time in which a retry would show up as a second list request.
        Advance(2f);

        Assert.False(_spot.appSpotShow);
        Assert.Empty(IconRequests);
        Assert.Empty(Directory.GetFiles(DataFolder, "*evil*", SearchOption.AllDirectories));
        Assert.Single(Requests(MakerPaths.AppSpotList));
    }

    // ---- pictures ----

    public static TheoryData<string, IconSource, bool> Sources => new()
    {
        // how the icon is offered, where it must come from, whether it is downloaded
        { "pre-loaded", IconSource.Preloaded, false },
        { "pre-loaded, number 0", IconSource.Download, true },
        { "pre-loaded, image entry missing", IconSource.Download, true },
        { "pre-loaded, image entry empty", IconSource.Download, true },
        { "cached", IconSource.Cache, false },
        { "cached, damaged", IconSource.Download, true },
        { "built in", IconSource.BuiltIn, false },
        { "on the server", IconSource.Download, true },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_icon_comes_from_the_pre_loaded_set_the_cache_a_built_in_icon_or_a_download(string how, IconSource source, bool downloaded)
    {
        string icon = how == "built in" ? BuiltInApp : App;
        // The case text drives the setup: its prefix chooses where the name comes from, and words
        // such as "missing" or "damaged" choose the variant, so rewording a row changes what it
        // tests.
        if (how.StartsWith("pre-loaded", StringComparison.Ordinal))
        {
            GlobalsSetup = g =>
            {
                g.appSpotlistArrayAndroid = new[] { App };
                // Number 0 rules out the pre-loaded picture even though one is present. The name
                // still comes from the array, so the picture is downloaded without a list request.
                g.appSpotNumberAndroid = how.Contains("number 0", StringComparison.Ordinal) ? 0 : 120;
                // "Missing" leaves the image list shorter than the name array, "empty" puts a null
                // at the matching index; both must fall through to a download.
                if (!how.Contains("missing", StringComparison.Ordinal)) g.appSpotsImgAndroid.Add(how.Contains("empty", StringComparison.Ordinal) ? null! : new Texture2D(128, 128) { name = "pre" });
            };
        }
        else Server.Script.Set(MakerPaths.AppSpotList, ScriptedAnswer.Text("60," + icon));
        // Written before the scene starts so that the first run finds it. The damaged bytes are no
        // readable picture, so the run has to replace them, which the IsPicture check below
        // confirms.
        if (how.StartsWith("cached", StringComparison.Ordinal))
            File.WriteAllBytes(CacheFile("appspot", App)!, how.Contains("damaged", StringComparison.Ordinal) ? new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5 } : IconBytes(App));
        StartSpot(null);
        WaitForRun();

        Assert.Equal(source, _spot.lastSource);
        Assert.True(_spot.appSpotShow);
        Assert.Equal(downloaded ? 1 : 0, IconRequests.Count);
        Assert.Equal(how.StartsWith("pre-loaded", StringComparison.Ordinal) ? 0 : 1, Requests(MakerPaths.AppSpotList).Count);
        var cached = CacheFile("appspot", icon)!;
        if (source == IconSource.BuiltIn) Assert.False(File.Exists(cached));
        else if (source != IconSource.Preloaded) Assert.True(ZPSave.IsPicture(File.ReadAllBytes(cached)));
        Assert.Contains(Analytics.events, e => e.name == "appspot" && e.parameter == "appspot_click" && e.value == icon);
    }

    [Fact]
    public void A_reload_whose_download_fails_hides_the_icon_until_a_new_one_arrives()
    {
        Random.source = new FixedPicks(0);
        StartSpot("60," + App);
        WaitForRun();
        Assert.True(_spot.appSpotShow);
        Assert.Equal(60f, _spot.waitTimeNextReload);

        File.Delete(CacheFile("appspot", App)!);
        Server.Script.Set(MakerPaths.AppSpotIcons + App + ".png", ScriptedAnswer.WithStatus(500));
        // Puts the last reload 61 s back, just past the 60 s period, so the next run is due
        // without waiting a minute.
        _spot.timerForReload = Time.realtimeSinceStartup - 61f;
        WaitForRun(2);
        Assert.False(_spot.appSpotShow);
        Assert.Equal(IconSource.None, _spot.lastSource);

        // Drops the scripted list along with the 500. The reload does not need it, since it works
        // from the list already fetched, as the single list request at the end shows.
        Server.Script.ClearAll();
        _spot.timerForReload = Time.realtimeSinceStartup - 61f;
        WaitForRun(3);
        Assert.True(_spot.appSpotShow);
        Assert.Equal(IconSource.Download, _spot.lastSource);
        Assert.Single(Requests(MakerPaths.AppSpotList));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_icon_grows_in_inside_its_rectangle_with_and_without_the_pulse(bool pulse)
    {
        StartSpot("60," + App, s => s.IconPulseON = pulse);
        WaitForRun();
        // With the pulse on, rectIcon is held at four times the size on screen, so it is divided
        // by 4 to compare both cases.
        float k = pulse ? 4f : 1f;
        var full = new Rect(_spot.rectIcon.x / k, _spot.rectIcon.y / k, _spot.rectIcon.width / k, _spot.rectIcon.height / k);
        Assert.True(full.width > 40f, "icon side " + full.width);
        // bottom left: left margin 46 and bottom margin 25 in icon units of p = 720 / 128
        Assert.Equal(46f * 720f / 128f, full.x, 1);

        Step(1);
        Assert.True(_spot.IconGrowLoadON);
        var growing = _spot.drawnRect;
        Assert.True(growing.width < full.width);
        Assert.Equal(full.x + full.width / 2f, growing.x + growing.width / 2f, 1);
        Assert.Equal(full.y + full.height / 2f, growing.y + growing.height / 2f, 1);

        Until(() => !_spot.IconGrowLoadON, 5, "grown in");
        Step(10);
        var drawn = _spot.drawnRect;
        // The allowed swing is two icon units divided by k, plus one pixel: 2 * 5.625 / 4 + 1 =
        // 3.8 with the pulse and 12.25 without.
        Assert.True(MathF.Abs(drawn.width - full.width) <= 2f * 720f / 128f / k + 1f, $"pulsing {drawn.width} around {full.width}");
    }

    // ---- the redirect and the spinner ----

    public static TheoryData<string, string, string> AppRedirects => new()
    {
        // the redirect script's answer, the address opened, the analytics text
        { "market://details/?id=" + App, "market://details?id=" + App, "id=" + App },
        { "javascript:alert(1)", "javascript:alert(1)", "javascript:alert(1)" },
        { new string('x', 600), new string('x', 600), new string('x', IconLists.AnalyticsTextLength) },
    };

    [Theory]
    [MemberData(nameof(AppRedirects))]
    public void A_tap_shows_the_spinner_and_opens_the_redirect_with_question_marks_mended(string answer, string opened, string logged)
    {
        StartSpot("60," + App);
        WaitForRun();
        Until(() => !_spot.IconGrowLoadON, 5, "grown in");
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(answer));

        TapIcon();
        Step(3);
        Assert.True(_spot.loading);
        UntilRealTime(() => _spot.redirectsDone == 1, 10, "redirect");

        var redirect = Requests(MakerPaths.AppSpotRedirect).Single();
        Assert.Equal(App + ".png", Uri.UnescapeDataString(redirect.RawQuery));
        Assert.Equal(App + ".png", redirect.FormValue("redirect_id"));
        Assert.Equal("y", redirect.FormValue("pl"));
        Assert.Equal(opened, LastOpened.requested);
        // The market address is logged from "id=" on, and the 600 characters are cut to
        // AnalyticsTextLength, while the opened address stays whole.
        Assert.Equal(logged, Analytics.events[^1].value);
        Assert.Equal("appspot_click", Analytics.events[^1].parameter);
    }

    [Fact]
    public void A_panel_open_over_the_screen_hides_the_icon_and_takes_its_taps()
    {
        StartSpot("60," + App);
        WaitForRun();
        Until(() => !_spot.IconGrowLoadON, 5, "grown in");
        var panel = new GameObject("Shop", typeof(RectTransform));
        panel.AddComponent<ModalPanel>();
        Step(2);
        TapIcon();
        Step(3);
        Assert.False(_spot.loading);
        Assert.Empty(Requests(MakerPaths.AppSpotRedirect));

        // The same tap works once the panel is inactive, which shows that the panel and not the
        // aim stopped the first one.
        panel.SetActive(false);
        Step(2);
        TapIcon();
        Step(3);
        Assert.True(_spot.loading);
    }

    /// <summary>
    /// The answer points at a path on the same server, so following it would leave a request in the
    /// log. No such request, together with the opened text, shows that the answer is read as plain
    /// text and handed on.
    /// </summary>
    [Fact]
    public void The_redirect_answer_is_not_followed_even_when_it_is_an_address_on_the_maker_host()
    {
        StartSpot("60," + App);
        WaitForRun();
        string elsewhere = Server.Url("/android/ad/appspot/elsewhere.pl");
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(elsewhere));

        _spot.Tap();
        UntilRealTime(() => _spot.redirectsDone == 1, 10, "redirect");

        Assert.Empty(Requests("/android/ad/appspot/elsewhere.pl"));
        Assert.Equal(elsewhere, LastOpened.requested);
        Assert.Equal(UrlOutcome.Opened, LastOpened.outcome);
    }

    [Theory]
    [InlineData("game time", false)]
    [InlineData("resume", false)]
    [InlineData("paused game", true)]
    public void The_spinner_ends_after_five_seconds_of_game_time_or_when_the_app_resumes(string how, bool stillLoading)
    {
        StartSpot("60," + App);
        WaitForRun();
        _spot.Tap();
        Step(2);
        Assert.True(_spot.loading);

        switch (how)
        {
            case "game time":
                // 4.5 s falls short of the limit and 5.5 s is past it.
                Advance(4.5f);
                Assert.True(_spot.loading);
                Advance(1f);
                break;
            case "resume":
                Loop.SendApplicationPause(true);
                Loop.SendApplicationPause(false);
                Step(1);
                break;
            default:
                // 600 frames pass without any game time, so a limit counted in frames would end
                // the spinner here.
                Time.timeScale = 0f;
                Step(600);
                break;
        }
        Assert.Equal(stillLoading, _spot.loading);
        // The time scale is static and would carry over into whatever runs next.
        Time.timeScale = 1f;
    }

    // ---- the shop icon ----

    [Fact]
    public void The_shop_icon_shows_through_its_widget_and_opens_the_answer_unchanged()
    {
        Server.Script.Set(MakerPaths.ShopSpotList, ScriptedAnswer.Text("60," + App));
        shopSpot shop = null!;
        StartSceneSetup = () =>
        {
            StoreLinks.UseStoreWebHost();
            var canvas = new GameObject("Shop", typeof(RectTransform)).AddComponent<Canvas>();
            shop = CrossPromotionObjects.AddShopSpot(canvas.transform, 10, 10, 96);
        };
        StartScenes();
        Assert.False(shop.shopSpotButton!.gameObject.activeSelf);
        // The same wait as WaitForRun, written out because that one counts the runs of _spot.
        Advance(2.1f);
        UntilRealTime(() => shop.runsDone == 1, 10, "shop load run");
        Step(2);

        Assert.True(shop.shopSpotShow && shop.setShopSpot);
        Assert.True(shop.shopSpotButton.gameObject.activeSelf);
        Assert.Equal(1f, shop.shopSpotButton.color.a);
        Assert.Contains(Analytics.events, e => e.name == "shopspot" && e.parameter == "shopspot" && e.value == "show");
        Assert.Equal(new[] { MakerPaths.ShopSpotIcons + App + ".png" }, RequestsUnder(MakerPaths.ShopSpotIcons).Select(r => r.Path));
        Assert.True(File.Exists(CacheFile("shopspot", App)));

        shop.shopSpotButton.GetComponent<Button>()!.onClick.Invoke();
        UntilRealTime(() => shop.redirectsDone == 1, 10, "redirect");
        // Unlike the screen icon, this one keeps the slash before the question mark, and its
        // analytics event carries the whole address instead of the part from "id=". No redirect is
        // scripted here, so the address is the server's default answer.
        Assert.Equal("market://details/?id=" + App, LastOpened.requested);
        Assert.Equal(UrlOutcome.OpenedStorePage, LastOpened.outcome);
        Assert.Equal(("shopspot_click", "market://details/?id=" + App), (Analytics.events[^1].parameter, Analytics.events[^1].value));
        Assert.Single(Requests(MakerPaths.ShopSpotRedirect));
    }
}
