/*
 * Drives the house interstitial and the offline interstitial through the ad player, with a local
 * server giving the list, pictures and redirects. The constructor points the settings at that
 * server; a test then scripts the list and the screen, and Start builds the scene and finds both
 * components. That order matters, because the first fetch begins with the scene. WaitForFetch lets
 * a fetch end, and the show tests ask the player for an ad and check the answer it hands back in
 * Answers.
 */
using CityCat.AdServer;
using CityCat.Game.Content.Templates;

namespace CityCat.Game.Tests.Ads;

/// <summary>The shipped house interstitial and offline interstitial with the local server and the ad player.</summary>
public sealed class HouseAdsTests : AdPlayerTestBase
{
    private const string App = "com.zephora.moonbakery";
    /// <summary>
    /// The first bundled app; its pictures ship with the game, so tests using it expect no picture
    /// request.
    /// </summary>
    private static readonly string BuiltIn = HouseAds.BuiltInApps[0].Name;

    private zephoraInterstitial _house = null!;
    private zephoraNoConnection _offline = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case, so these settings are applied afresh before
    /// each Start. Both lists name the house interstitial alone, which leaves the player no other
    /// network to choose.
    /// </summary>
    public HouseAdsTests()
    {
        RealHouseAds = true;
        MakerSettings.Use(new MakerSettings { scheme = "http", adHost = Server.HostAndPort, bundleId = "com.citycat.runner" });
        StartupList = "zephorainterstitial";
        ShowList = "zephorainterstitial";
    }

    /// <summary>
    /// Passing true also finds components on inactive objects, which the interstitials may be while
    /// nothing is shown. Both fields are null before this runs.
    /// </summary>
    private void Start()
    {
        StartAds();
        _house = Player.GetComponentInChildren<zephoraInterstitial>(true);
        _offline = Player.GetComponentInChildren<zephoraNoConnection>(true);
    }

    /// <summary>
    /// The count is a total since the start and includes fetches that end without a picture, so
    /// tests of refused answers can wait on it too.
    /// </summary>
    private void WaitForFetch(int count = 1) =>
        UntilRealTime(() => _house.fetchesDone >= count, 15, count + " interstitial fetch(es)");

    private string PictureUrl(string file) => Server.Url(MakerPaths.InterstitialPictures + file);

    /// <summary>
    /// Builds the list answer as name, title, portrait address, title, landscape address and one
    /// surplus field, joined by the section sign. With fields at 4 the landscape address is cut
    /// off; with 6 the surplus field is kept.
    /// </summary>
    private string Answer(string name, int fields = 5)
    {
        var all = new[] { name, "title", PictureUrl(name + ".jpg"), "title", PictureUrl(name + "_landscape.jpg"), "extra" };
        return string.Join('\u00A7', all.Take(fields));
    }

    private void ScriptList(string answer) => Server.Script.Set(MakerPaths.InterstitialList, ScriptedAnswer.Text(answer));

    private IReadOnlyList<RequestRecord> PictureRequests =>
        Server.Requests.All.Where(r => r.Path.StartsWith(MakerPaths.InterstitialPictures, StringComparison.Ordinal)).ToArray();

    private static string? CacheFile(string file) => ZPSave.CachedFile("interstitial", file);

    /// <summary>The screen the start scene is built on.</summary>
    private void ScreenAtStart(ScreenOrientation orientation, int width, int height) => StartSceneSetup = () =>
    {
        Screen.orientation = orientation;
        Screen.SetResolution(width, height, false);
    };

    private void Portrait() => ScreenAtStart(ScreenOrientation.Portrait, 480, 800);

    // ---- the list and the pictures ----

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(4, false)]
    public void A_list_answer_needs_five_fields_and_a_built_in_picture_is_used_without_download_or_cache(int fields, bool ready)
    {
        ScriptList(Answer(BuiltIn, fields));
        Start();
        WaitForFetch();

        // isReady holds the name of the loaded interstitial and is empty when there is none.
        Assert.Equal(ready ? BuiltIn : "", _house.isReady);
        Assert.Single(Server.Requests.ForPath(MakerPaths.InterstitialList));
        Assert.Equal("y", Server.Requests.ForPath(MakerPaths.InterstitialList)[0].FormValue("pl"));
        Assert.Empty(PictureRequests);
        Assert.False(File.Exists(CacheFile(BuiltIn + "_landscape.jpg")));
        if (ready)
        {
            Assert.Equal("Landscape", _house.orientation);
            Assert.NotNull(_house.ImageLandscape);
            Assert.Null(_house.ImagePortrait);
        }
    }

    [Fact]
    public void A_portrait_screen_fetches_and_caches_only_the_portrait_picture_and_a_cached_one_needs_no_request()
    {
        // Has to come before Start, because the screen decides which picture the first fetch
        // loads.
        Portrait();
        ScriptList(Answer(App));
        Start();
        WaitForFetch();

        Assert.Equal(App, _house.isReady);
        Assert.Equal("Portrait", _house.orientation);
        Assert.Equal(new[] { MakerPaths.InterstitialPictures + App + ".jpg" }, PictureRequests.Select(r => r.Path));
        Assert.Equal("citycat", PictureRequests[0].FormValue("app_name")); // the app query, on the maker's host
        Assert.True(ZPSave.IsPicture(File.ReadAllBytes(CacheFile(App + ".jpg")!)));
        Assert.False(File.Exists(CacheFile(App + "_landscape.jpg")));

        // Runs a second fetch by hand in the same scene. The picture request count staying at one
        // shows that the picture came from the cache file.
        _house.StartCoroutine(_house.getIntersticials());
        UntilRealTime(() => Server.Requests.ForPath(MakerPaths.InterstitialList).Count == 2 && _house.isReady == App, 15, "second fetch");
        Assert.Single(PictureRequests);
    }

    [Fact]
    public void A_cached_file_that_does_not_decode_is_deleted_and_the_picture_downloaded_again()
    {
        Portrait();
        ScriptList(Answer(App));
        Start();
        WaitForFetch();
        // Overwrites the good file that the first fetch has just cached, so the second fetch meets
        // a file that exists but holds no readable picture.
        File.WriteAllBytes(CacheFile(App + ".jpg")!, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5, 6 });

        _house.StartCoroutine(_house.getIntersticials());
        UntilRealTime(() => PictureRequests.Count == 2 && _house.isReady == App, 15, "downloaded again");
        Step(2);
        Assert.True(ZPSave.IsPicture(File.ReadAllBytes(CacheFile(App + ".jpg")!)));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("x\u0001y")]
    [InlineData("..")]
    [InlineData(" ")]
    public void A_hostile_name_is_refused_before_it_names_a_file(string name)
    {
        // The name also goes into both picture addresses, so a name that got through would show up
        // as a picture request as well as a file.
        ScriptList(Answer(name));
        Start();
        WaitForFetch();

        Assert.Equal("", _house.isReady);
        Assert.Empty(PictureRequests);
        Assert.Empty(Directory.GetFiles(DataFolder, "*evil*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_plain_http_picture_address_off_the_maker_hosts_is_not_fetched()
    {
        // Swaps the host text while still pointing at this machine, so the refusal rests on the
        // host name in the address and not on where it leads.
        string elsewhere = Server.Url(MakerPaths.InterstitialPictures + App + "_landscape.jpg").Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        ScriptList(string.Join('\u00A7', App, "t", elsewhere, "t", elsewhere));
        Start();
        WaitForFetch();
        Assert.Equal("", _house.isReady);
        Assert.Empty(PictureRequests);
    }

    [Fact]
    public void Turning_the_screen_away_from_the_loaded_picture_fetches_both_pictures()
    {
        ScriptList(Answer(BuiltIn));
        Start();
        WaitForFetch();
        Assert.Equal("Landscape", _house.orientation);

        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.SetResolution(480, 800, false);
        // The test starts no fetch itself here; the component has to notice that the portrait
        // screen no longer fits its landscape picture.
        UntilRealTime(() => _house.fetchesDone >= 2, 15, "a second fetch");
        Assert.True(_house.autoRotateScreenOrientation);
        Assert.Equal("Autorotate", _house.orientation);
        Assert.NotNull(_house.ImagePortrait);
        Assert.NotNull(_house.ImageLandscape);
        Assert.Equal(BuiltIn, _house.isReady);
    }

    [Fact]
    public void A_square_screen_that_may_turn_loads_no_picture()
    {
        // Width equals height, so the screen counts as neither portrait nor landscape. The fetch
        // still ends, with nothing ready.
        ScreenAtStart(ScreenOrientation.AutoRotation, 700, 700);
        ScriptList(Answer(BuiltIn));
        Start();
        WaitForFetch();
        Assert.Equal("", _house.isReady);
    }

    // ---- the show ----

    private GraphicRaycaster ShowHouse()
    {
        // The raycaster stands in for the game's menu. It is created before the ad is asked for,
        // because the show disables it and the close enables it again, which callers check through
        // the returned reference.
        ScriptList(Answer(BuiltIn));
        Start();
        WaitForFetch();
        var receiver = new GameObject("Menu Canvas").AddComponent<GraphicRaycaster>();
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => _house.readyToShow, 10, "house interstitial on screen");
        return receiver;
    }

    /// <summary>The top right corner (input positions count from the bottom left).</summary>
    private static Vector2 CloseCorner => new(Screen.width - 8, Screen.height - 8);

    [Fact]
    public void The_close_button_is_dead_during_the_38_zoom_steps_and_the_close_hands_back()
    {
        var receiver = ShowHouse();
        Assert.False(receiver.enabled);
        Assert.Equal("", _house.isReady);

        // Taps the corner throughout the zoom, and a tap that closed the ad early would fail the
        // readyToShow check. The bound of 38 also ends the loop if closable is never set.
        while (!_house.closable)
        {
            Input.Tap(CloseCorner);
            Step(2);
            Assert.True(_house.readyToShow);
            Assert.True(_house.zoomSteps <= 38);
        }
        Assert.Equal(38, _house.zoomSteps);
        Assert.Empty(Answers.answers);

        Input.Tap(CloseCorner);
        Step(3);
        Assert.False(_house.readyToShow);
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
        Assert.True(receiver.enabled);
        UntilRealTime(() => LogRequests.Count > 0, 10, "played-ad log");
        Assert.Equal("zephorainterstitial", LogRequests[0].FormValue("ad_network"));
        Assert.Equal(BuiltIn, LogRequests[0].FormValue("ad_id"));
        // The first list request came with the scene, the second follows the close, so the next ad
        // is already being prepared.
        UntilRealTime(() => Server.Requests.ForPath(MakerPaths.InterstitialList).Count == 2, 10, "the next interstitial asked for");
    }

    [Fact]
    public void The_back_key_closes_once_the_zoom_is_over()
    {
        ShowHouse();
        // Pressed while the zoom is still running, so it must be ignored.
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.True(_house.readyToShow);
        Until(() => _house.closable, 5, "zoom over");
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.False(_house.readyToShow);
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    public static TheoryData<string, string, UrlOutcome> Redirects => new()
    {
        // answer of the redirect script, address handed to the platform, outcome
        { "market://details/?id=" + App, "market://details?id=" + App, UrlOutcome.StoreNotOpened },
        { "javascript:alert(1)", "javascript:alert(1)", UrlOutcome.Refused },
        { "file:///etc/passwd", "file:///etc/passwd", UrlOutcome.Refused },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_tap_on_the_picture_asks_for_the_target_opens_it_by_the_rules_and_the_return_closes(string answer, string opened, UrlOutcome outcome)
    {
        Server.Script.Set(MakerPaths.InterstitialRedirect, ScriptedAnswer.Text(answer));
        ShowHouse();
        Until(() => _house.closable, 5, "zoom over");
        Input.Tap(new Vector2(Screen.width / 2f, Screen.height / 2f));
        UntilRealTime(() => PlatformBridge.openedUrls.Count > 0, 10, "address opened");

        var redirect = Server.Requests.ForPath(MakerPaths.InterstitialRedirect).Single();
        Assert.Equal(BuiltIn, redirect.FormValue("zephoraadid"));
        Assert.Equal("y", redirect.FormValue("pl"));
        Assert.Equal(BuiltIn, Uri.UnescapeDataString(redirect.RawQuery));
        Assert.Equal(opened, PlatformBridge.openedUrls[^1].requested);
        Assert.Equal(outcome, PlatformBridge.openedUrls[^1].outcome);
        // Opening the address does not close the ad. It stays up with no answer given until the
        // app is paused and resumed, which then closes it and answers true.
        Assert.True(_house.readyToShow);
        Assert.Empty(Answers.answers);

        Loop.SendApplicationPause(true);
        Loop.SendApplicationPause(false);
        Step(3);
        Assert.False(_house.readyToShow);
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    /// <summary>
    /// The "_landscape" ending is dropped, so both orientations report the same name. The rest is
    /// escaped: a space becomes %20, and "a&amp;b=c" becomes a%26b%3Dc and cannot split into extra
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("https://h/r.pl", "my app_landscape", "https://h/r.pl?my%20app")]
    [InlineData("https://h/r.pl", "a&b=c", "https://h/r.pl?a%26b%3Dc")]
    public void The_redirect_address_escapes_the_name(string url, string name, string expected) =>
        Assert.Equal(expected, zephoraInterstitial.RedirectAddress(url, name));

    // ---- the offline interstitial ----

    [Fact]
    public void Offline_the_ring_fills_for_15_seconds_and_hands_back()
    {
        Start();
        SetOnline(false);
        var canvas = _offline.adCanvas!;
        var ring = _offline.timer!.GetComponent<zephoraTimer>();

        Ask(VideoAds.ShowInstant);
        Step(2);
        Assert.True(canvas.activeSelf);
        // 7.5 of 15 seconds is half the ring; the margin of 0.05 absorbs the frames stepped
        // before. The 8 seconds that follow bring the total to 15.5, past the end.
        Advance(7.5f);
        Assert.InRange(ring.Filled, 0.45f, 0.55f);
        Assert.Empty(Answers.answers);
        Advance(8f);
        Assert.False(canvas.activeSelf);
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    [Fact]
    public void The_countdown_starts_over_after_a_pause_and_ends_at_once_when_online()
    {
        Start();
        SetOnline(false);
        Ask(VideoAds.ShowInstant);
        // 10 seconds before the pause and 10 after it make 20, so the canvas would be gone if the
        // countdown merely carried on.
        Advance(10f);
        Loop.SendApplicationPause(true);
        Step(3);
        Loop.SendApplicationPause(false);
        Advance(10f);
        Assert.True(_offline.adCanvas!.activeSelf); // 20 s in, but only 10 s since the pause
        Assert.Empty(Answers.answers);

        // About 5 seconds are still left, so this close comes from the connection and not from the
        // countdown. It answers true as a full countdown does.
        SetOnline(true);
        Step(3);
        Assert.False(_offline.adCanvas.activeSelf);
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    [Fact]
    public void A_slowed_game_gets_no_offline_countdown_and_a_false_answer_at_once()
    {
        Start();
        SetOnline(false);
        // A time scale below 1 would stretch a countdown in game time: 15 seconds would take 50 at
        // 0.3. The player gets false after a single frame instead.
        Time.timeScale = 0.3f;
        Ask(VideoAds.ShowInstant);
        Step(1);
        Assert.False(_offline.adCanvas!.activeSelf);
        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("", "No connection")]
    [InlineData("GER", "Verbindung")]
    [InlineData("UKR", "з'єднання")]
    public void The_offline_line_is_in_the_players_language(string code, string part)
    {
        // The Localization object has to be in the start scene, since the language code is set
        // through its Instance once Start has returned. An empty code gives the English line.
        StartSceneSetup = () => new GameObject("Texts").AddComponent<Localization>().isInstance = true;
        Start();
        Localization.Instance.Lan_Code = code;
        SetOnline(false);
        Ask(VideoAds.ShowInstant);
        Step(2);
        var line = _offline.adCanvas!.GetComponentInChildren<Text>(true);
        Assert.Contains(part, line.text, StringComparison.Ordinal);
    }
}
