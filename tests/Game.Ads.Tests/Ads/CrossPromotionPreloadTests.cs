/*
 * Checks that each icon pre-loader fetches a list of the form "number,name,name", stores the
 * number, the names and one picture per name in the global settings, and that icons made later use
 * them. Tests script the server's answers first, then StartPreloaders puts the pre-loaders into
 * the start scene and WaitForPreloaders waits until both report done. The remaining tests start
 * the plain scenes, click the store buttons or press Escape, and look at the URLs opened or at the
 * quit menu.
 */
using CityCat.AdServer;
using CityCat.Game.Content.Templates;

namespace CityCat.Game.Tests.Ads;

/// <summary>The two icon pre-loaders of the start scene, and the store buttons of the "more games" panel.</summary>
public sealed class CrossPromotionPreloadTests : MakerBannerTestBase
{
    /// <summary>
    /// This app's icon comes with the game, so it must cause neither a request nor a cache file.
    /// </summary>
    private const string BuiltInApp = "com.zephora.pebblepost";
    /// <summary>
    /// No source has an icon for this name, so its download is tried and fails.
    /// </summary>
    private const string Missing = "com.zephora.nosuchapp";

    private void StartPreloaders()
    {
        // The hook has to be set before StartScenes, which builds the start scene with it.
        StartSceneSetup = CrossPromotionObjects.AddPreloaders;
        StartScenes();
    }

    /// <summary>
    /// Single throws unless exactly one exists, and inactive objects count too, so each use also
    /// checks that no duplicate is left.
    /// </summary>
    private static appSpotPreDownload AppPreloader => Object.FindObjectsOfType<appSpotPreDownload>(true).Single();

    private static shopSpotPreDownload ShopPreloader => Object.FindObjectsOfType<shopSpotPreDownload>(true).Single();

    private void WaitForPreloaders()
    {
        // Game time is moved on first to get the pre-loaders going; the requests to the local
        // server are then awaited in real time.
        Advance(2.1f);
        UntilRealTime(() => AppPreloader.done && ShopPreloader.done, 15, "pre-loaders done");
    }

    [Fact]
    public void The_pre_loaders_store_the_lists_then_one_picture_per_name_from_cache_built_in_or_download()
    {
        var icon = CrossPromotionObjects.IconTexture(App, Color.blue, Color.white, 0, round: true);
        // The file is in the cache before the pre-loaders start, so the first name is served from
        // there.
        File.WriteAllBytes(ZPSave.CachedFile("appspot", App + ".png")!, icon.EncodeToPNG());
        // The four names cover one case each: cached, built in, downloaded and not found.
        Server.Script.Set(MakerPaths.AppSpotList, ScriptedAnswer.Text($"120,{App},{BuiltInApp},{App2},{Missing}"));
        Server.Script.Set(MakerPaths.ShopSpotList, ScriptedAnswer.Text("0," + App2));
        StartPreloaders();
        WaitForPreloaders();

        var g = Globals;
        Assert.Equal(120, g.appSpotNumberAndroid);
        Assert.Equal(new[] { App, BuiltInApp, App2, Missing }, g.appSpotlistArrayAndroid);
        // A missing picture keeps its place as null, so that pictures and names still match by
        // index.
        Assert.Equal(new[] { true, true, true, false }, g.appSpotsImgAndroid.Select(t => t != null));
        // only the icons without a cached or built-in copy are asked for; the downloaded one is cached
        Assert.Equal(new[] { App2, Missing }.Select(n => MakerPaths.AppSpotIcons + n + ".png"), RequestsUnder(MakerPaths.AppSpotIcons).Select(r => r.Path));
        Assert.True(File.Exists(ZPSave.CachedFile("appspot", App2 + ".png")));
        Assert.False(File.Exists(ZPSave.CachedFile("appspot", BuiltInApp + ".png")));
        Assert.False(File.Exists(ZPSave.CachedFile("appspot", Missing + ".png")));
        var list = Requests(MakerPaths.AppSpotList).Single();
        Assert.Equal(new[] { "y", "2", "citycat" }, new[] { list.FormValue("pl"), list.FormValue("version"), list.FormValue("app_name") });

        // the shop's: the number 0 is stored as it is, so the icons will not use the pictures
        Assert.Equal(0, g.shopSpotNumberAndroid);
        Assert.Equal(new[] { App2 }, g.shopSpotlistArrayAndroid);
        Assert.Single(g.shopSpotsImgAndroid);
        Assert.True(File.Exists(ZPSave.CachedFile("shopspot", App2 + ".png")));
    }

    [Fact]
    public void An_icon_created_after_the_pre_loaders_uses_their_list_and_pictures_without_a_request()
    {
        Server.Script.Set(MakerPaths.AppSpotList, ScriptedAnswer.Text($"120,{App}"));
        StartPreloaders();
        WaitForPreloaders();
        // The count is taken after pre-loading, which had to download this icon itself; only
        // requests made by the new icon would raise it.
        int iconRequests = RequestsUnder(MakerPaths.AppSpotIcons).Count;

        var spot = CrossPromotionObjects.AddAppSpot();
        Step(1);
        Advance(2.1f);
        UntilRealTime(() => spot.runsDone == 1, 10, "icon load run");

        Assert.Equal(IconSource.Preloaded, spot.lastSource);
        // The list's leading number becomes the icon's wait before its next reload, here 120.
        Assert.Equal(120f, spot.waitTimeNextReload);
        Assert.Single(Requests(MakerPaths.AppSpotList));
        Assert.Equal(iconRequests, RequestsUnder(MakerPaths.AppSpotIcons).Count);
    }

    /// <summary>
    /// A list needs an integer first, which "abc", "x,a" and the empty text lack. "status 500" is
    /// only a marker that makes the test script a failed request.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("x,a")]
    [InlineData("")]
    [InlineData("status 500")]
    public void A_list_that_is_not_a_list_stores_nothing(string answer)
    {
        Server.Script.Set(MakerPaths.AppSpotList, answer == "status 500" ? ScriptedAnswer.WithStatus(500) : ScriptedAnswer.Text(answer));
        StartPreloaders();
        WaitForPreloaders();

        Assert.Equal(0, Globals.appSpotNumberAndroid);
        Assert.Empty(Globals.appSpotlistArrayAndroid);
        Assert.Empty(Globals.appSpotsImgAndroid);
        Assert.Empty(RequestsUnder(MakerPaths.AppSpotIcons));
    }

    [Fact]
    public void A_hostile_name_gets_an_empty_entry_and_no_request()
    {
        Server.Script.Set(MakerPaths.AppSpotList, ScriptedAnswer.Text($"60,../evil,{App}"));
        StartPreloaders();
        WaitForPreloaders();

        // The refused name still takes up index 0, so the good icon stays at index 1 beside its
        // name.
        Assert.Equal(new[] { false, true }, Globals.appSpotsImgAndroid.Select(t => t != null));
        Assert.Equal(new[] { MakerPaths.AppSpotIcons + App + ".png" }, RequestsUnder(MakerPaths.AppSpotIcons).Select(r => r.Path));
        // Used as a file name, "../evil" would lead out of the cache folder, so the whole data
        // folder is searched for a trace of it.
        Assert.Empty(Directory.GetFiles(DataFolder, "*evil*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_pre_loaders_run_once_per_process_and_a_second_one_removes_itself()
    {
        StartPreloaders();
        WaitForPreloaders();
        var first = AppPreloader;

        // the start scene again (a withdrawn consent): its new pre-loaders give way to the first ones
        SceneManager.LoadScene("Start");
        Step(2);
        // The new scene's copy must be the one that goes; the first keeps its finished state.
        Assert.Same(first, AppPreloader);
        Advance(3f);
        Step(5);
        // One request in all, although the start scene was built twice and 3 s is longer than the
        // pre-loaders need to begin.
        Assert.Single(Requests(MakerPaths.AppSpotList));
        Assert.Single(Requests(MakerPaths.ShopSpotList));

        // a pre-loader made when the first one is gone still does not run again in this process
        Object.DestroyImmediate(first.gameObject);
        // No other pre-loader is alive now, so the run-once mark must outlast the object and not
        // depend on finding an earlier one.
        new GameObject("again").AddComponent<appSpotPreDownload>();
        Advance(3f);
        Step(5);
        Assert.Single(Requests(MakerPaths.AppSpotList));
    }

    [Fact]
    public void Without_the_global_settings_object_the_pre_loaders_do_nothing()
    {
        WithGlobals = false;
        StartPreloaders();
        // A fixed time is used because done stays false here, and WaitForPreloaders would run into
        // its limit.
        Advance(3f);
        Step(10);

        Assert.Empty(Requests(MakerPaths.AppSpotList));
        Assert.Empty(Requests(MakerPaths.ShopSpotList));
        Assert.False(AppPreloader.done);
    }

    // ---- store buttons ----

    [Theory]
    [InlineData("com.zephora.gemtrain", "market://details?id=com.zephora.gemtrain")]
    [InlineData("a b", null)]
    [InlineData("x&id=evil", null)]
    [InlineData("", null)]
    public void More_games_buttons_open_store_pages_of_store_ids_only(string app, string? opened)
    {
        StartScenes();
        var button = new GameObject("more").AddComponent<moreGamesLoad>();
        int before = PlatformBridge.openedUrls.Count;

        // An id with a space is refused, and so is "x&id=evil", which would put a second id
        // parameter into the store URL.
        button.onClick(app);

        // A refused id is recognised by the unchanged count, since LastOpened would only tell of
        // an earlier URL.
        if (opened == null) Assert.Equal(before, PlatformBridge.openedUrls.Count);
        else Assert.Equal(opened, LastOpened.requested);
    }

    [Theory]
    [InlineData("", "com.zephora.owlobservatory", "market://details?id=com.zephora.owlobservatory")]
    [InlineData("com.zephora.gemtrain", "com.zephora.owlobservatory", "market://details?id=com.zephora.gemtrain")]
    [InlineData("", "picture of a cat", null)]
    public void An_app_list_button_with_an_empty_text_opens_the_app_its_picture_is_named_after(string app, string picture, string? opened)
    {
        StartScenes();
        var go = new GameObject("app", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.sprite = Sprite.Create(new Texture2D(8, 8));
        // The sprite's name stands in for the app id when the button's text is empty. In the
        // second row both are given and the text wins; in the third the name is no store id, so
        // nothing opens.
        image.sprite.name = picture;
        var load = go.AddComponent<appListLoadGame>();
        int before = PlatformBridge.openedUrls.Count;

        load.onClick(app);

        if (opened == null) Assert.Equal(before, PlatformBridge.openedUrls.Count);
        else Assert.Equal(opened, LastOpened.requested);
    }

    [Fact]
    public void Escape_clicks_the_app_list_close_button_and_leaves_the_quit_menu_closed()
    {
        StartScenes();
        var menu = QuitMenus.AddQuitMenu();
        var go = new GameObject("close", typeof(RectTransform));
        var button = go.AddComponent<Button>();
        int clicks = 0;
        // The listener hides the button as closing the list would, so the component beside it
        // stops taking the key.
        button.onClick.AddListener(() => { clicks++; go.SetActive(false); });
        go.AddComponent<appListExit>();

        Step(2);
        // Without a key press the component must not click by itself.
        Assert.Equal(0, clicks);
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal(1, clicks);
        // The quit menu reacts to Escape as well, so one press must not both close the list and
        // open the menu.
        Assert.False(menu.quitActive);

        // with the list closed, Back is the quit menu's again
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal(1, clicks);
        Assert.True(menu.quitActive);
    }
}
