/*
 * Covers the quit menu and the panels around it: layout arithmetic, panel pictures, opening and
 * closing, the resume overlay, the more-apps request, the star panel and the social panel's
 * captions. The layout tests call GuiPanelLayout directly, while the others build a small scene
 * with QuitMenus and step frames so that input, pauses and scene loads take effect.
 * Time.timeScale, Prefs and the recorded sounds, events and opened addresses are how the results
 * are read.
 */
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>
/// Needs no running game: the sizes and places come from GuiPanelLayout as plain numbers, and the
/// pictures come straight from PanelArt.
/// </summary>
public sealed class PanelLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0, 300)] // dpi 0 is measured as 300
    public void UnknownDpiCountsAs300(int w, int h, float dpi, float asDpi) =>
        Assert.Equal(GuiPanelLayout.DiagonalMm(w, h, asDpi), GuiPanelLayout.DiagonalMm(w, h, dpi), 3);

    /// <summary>
    /// The bounds are exclusive: 250 mm still gets 1/1.5 and 250.5 mm moves on to 1/1.7. The social
    /// panel keeps its full size up to 250 mm, and only the icon ends at 1/2.3 instead of 1/2.5.
    /// </summary>
    [Theory]
    // diagonal mm, quit menu factor, social panel factor, icon factor
    [InlineData(250f, 1 / 1.5f, 1f, 1 / 1.5f)]
    [InlineData(200f, 1f, 1f, 1f)]
    [InlineData(250.5f, 1 / 1.7f, 1 / 1.7f, 1 / 1.7f)]
    [InlineData(550f, 0.5f, 0.5f, 0.5f)]
    [InlineData(900f, 1 / 2.5f, 1 / 2.5f, 1 / 2.3f)]
    public void BandsUseAStrictTest(float mm, float quit, float social, float icon)
    {
        Assert.Equal(quit, GuiPanelLayout.Reduce(1f, mm, GuiPanelLayout.QuitMenuBands), 4);
        Assert.Equal(social, GuiPanelLayout.Reduce(1f, mm, GuiPanelLayout.SocialPanelBands), 4);
        Assert.Equal(icon, GuiPanelLayout.Reduce(1f, mm, GuiPanelLayout.IconBands), 4);
    }

    public static TheoryData<string> PanelPictures => new() { "QuitPanel", "ResumePanel", "SocialPanel", "SocialIcon" };

    /// <summary>
    /// An unknown name falls through to the social icon, and the name check in the test then fails
    /// for it.
    /// </summary>
    private static Texture2D PanelPicture(string name) => name switch
    {
        "QuitPanel" => PanelArt.QuitPanel(),
        "ResumePanel" => PanelArt.ResumePanel(),
        "SocialPanel" => PanelArt.SocialPanel(),
        _ => PanelArt.SocialIcon(),
    };

    [Theory, MemberData(nameof(PanelPictures))]
    public void EachPanelPictureIsAFreshTextureThatPaintingOverAnotherCopyLeavesAsItWas(string name)
    {
        // the pixels are painted once per process on a worker thread; every texture gets its own copy of them
        var first = PanelPicture(name);
        // The pixels are saved before the first texture is overwritten; the visible-pixel check
        // below keeps an empty picture from passing as unchanged.
        var original = first.GetPixels32();
        Assert.Contains(original, p => p.a > 0);
        // A new Color32 array is all zeros, so this wipes the first copy completely.
        first.SetPixels32(new Color32[original.Length]);
        first.Apply();

        // If both textures shared one pixel array, this one would come back blank.
        var second = PanelPicture(name);
        Assert.NotSame(first, second);
        Assert.Equal(name, second.name);
        Assert.Equal(original, second.GetPixels32());
    }

    /// <summary>
    /// At 25.4 dpi one pixel is one millimetre, so 150 by 200 pixels gives a 3-4-5 triangle with a
    /// diagonal of 250.
    /// </summary>
    [Fact]
    public void ExactlyTwoHundredFiftyMillimetres() => Assert.Equal(250f, GuiPanelLayout.DiagonalMm(150, 200, 25.4f), 3);

    /// <summary>
    /// Margins are scaled along with the panel. With scale 2 the left top corner is (8, 14), the
    /// middle is (500 - 100, 300 - 50) = (400, 250), and the right bottom is (1000 - 210, 600 -
    /// 116) = (790, 484).
    /// </summary>
    [Theory]
    [InlineData(PanelAnchor.LeftTop, 2 * (3 + 1), 2 * (3 + 4))]
    [InlineData(PanelAnchor.Middle, 500 - 100 * 2 / 2f, 300 - 50 * 2 / 2f)]
    [InlineData(PanelAnchor.RightBottom, 1000 - 2 * (100 + 3 + 2), 600 - 2 * (50 + 3 + 5))]
    public void Anchors(PanelAnchor anchor, float x, float y)
    {
        var c = GuiPanelLayout.Place(anchor, 1000, 600, 100, 50, 2f, 3, 1, 2, 4, 5);
        Assert.Equal(new System.Numerics.Vector2(x, y), c);
    }

    [Fact]
    public void LastAnchorFlagWinsAndButtonsFollowTheGrid()
    {
        // The first, fifth and ninth flags are set, and the ninth decides.
        Assert.Equal(PanelAnchor.RightBottom, GuiPanelLayout.Pick(true, false, false, false, true, false, false, false, true));
        var r = GuiPanelLayout.Button(new System.Numerics.Vector2(10, 20), 2f, 8, 68, 80, 56);
        // The offset is scaled before the panel corner is added: x = 10 + 2 * 8 = 26 and y = 20 +
        // 2 * 68 = 156, with a size of 2 * 80 by 2 * 56.
        Assert.Equal((26f, 156f, 160f, 112f), (r.x, r.y, r.width, r.height));
    }
}

/// <summary>
/// Each test starts its own menu scene through StartMenu and then drives the quit menu by Escape,
/// by application pauses or by calling its button methods.
/// </summary>
public sealed class QuitMenuTests : ServerTest
{
    private quitMenu _menu = null!;

    /// <summary>
    /// Starts on the second scene, "Menu", leaving "Start" as the place to quit to. The before
    /// action runs while the scene is built, ahead of AddQuitMenu, so the menu finds whatever it
    /// creates. The two frames let the new components start before a test uses them.
    /// </summary>
    private void StartMenu(Action? before = null)
    {
        StartGame(new BuildList(("Start", _ => { }
        ), ("Menu", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            before?.Invoke();
            _menu = QuitMenus.AddQuitMenu();
        }
        )), 1);
        Step(2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a panel closed over a paused game leaves it paused
    public void BackOpensAndBackClosesWithTheTimeScaleKept(float scale)
    {
        StartMenu();
        // Set after the start and before the press, so this is the value the menu has to remember
        // while it holds time at 0.
        Time.timeScale = scale;
        Input.PressKey(KeyCode.Escape);
        Step(2);
        Assert.True(_menu.quitActive);
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull((object?)GameObject.Find("RayBan Object (Quit Menu)"));
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.False(_menu.quitActive); // the closing press does not open it again
        Assert.Equal(scale, Time.timeScale);
        // The cast to bool asks whether the object is still alive, so a destroyed one counts as
        // gone.
        Assert.False((bool)GameObject.Find("RayBan Object (Quit Menu)"));
        Assert.Contains(Analytics.events, e => e.name == "quit" && e.value == "cancel");
    }

    [Fact]
    public void OpeningAndEachButtonClick()
    {
        var played = new List<clsAudio>();
        // The hook is static, so the previous one is put back in the finally block; otherwise
        // later tests would go on adding to this list.
        var before = RunServices.PlayHook;
        RunServices.PlayHook = played.Add;
        try
        {
            StartMenu();
            Input.PressKey(KeyCode.Escape);
            Step(2);
            Assert.Single(played);
            Assert.Same(_menu.clickSound, played[0]);
            Assert.NotNull(played[0].Clip);
            _menu.Cancel();
            // Cancel plays the second sound, which makes 2 the base for the silent case below.
            Assert.Equal(2, played.Count);
            // an overlay skipped after an ad makes no sound
            _menu.doNotShowResume = true;
            Loop.SendApplicationPause(true);
            Step(2);
            Assert.Equal(2, played.Count);
        }
        finally { RunServices.PlayHook = before; }
    }

    [Fact]
    public void BackWhileTheSocialPanelIsOpenClosesOnlyThat()
    {
        StartMenu();
        // StartMenu adds only the quit menu, so the social panel found here comes with it.
        var social = GameObject.Find(socialNetworks.ObjectName).GetComponent<socialNetworks>();
        social.socialActive = true;
        Step(2);
        Input.PressKey(KeyCode.Escape);
        // Extra frames are stepped so that a quit menu opening late on the same press would be
        // caught.
        Step(4);
        Assert.False(social.socialActive);
        Assert.False(_menu.quitActive);
    }

    [Fact]
    public void ResumeOverlayOnPauseSkippedOnceAfterAnAd()
    {
        StartMenu();
        Loop.SendApplicationPause(true);
        Step(1);
        Assert.True(_menu.resumeActive);
        Assert.Equal(0f, Time.timeScale);
        _menu.resumeAgain();
        // Time has to run again before the next part, which would otherwise start from a paused
        // game.
        Assert.Equal(1f, Time.timeScale);
        // The flag lasts for one use: the skipped overlay also clears it, so a later pause can
        // show the overlay again.
        _menu.doNotShowResume = true;
        Loop.SendApplicationPause(false);
        Step(2);
        Assert.False(_menu.resumeActive);
        Assert.False(_menu.doNotShowResume);
        // no overlay while the quit panel is open
        Input.PressKey(KeyCode.Escape);
        Step(2);
        // The quit panel is open at this point, and the pause must not put the resume overlay on
        // top of it.
        Loop.SendApplicationPause(true);
        Step(1);
        Assert.False(_menu.resumeActive);
    }

    [Fact]
    public void APermissionDialogSkipsTheResumeOverlayOnce()
    {
        StartMenu();
        // The answer is prepared as "should ask" and granted on request, so askPermission has to
        // go through the dialog instead of finding the permission already given.
        PlatformBridge.SetPermission("android.permission.RECORD_AUDIO", PermissionAnswer.ShouldAsk, grantOnRequest: true);
        // the system's dialog pauses the app while it asks: its return shows no overlay and leaves time running
        Assert.True(ZPPermission.askPermission("RECORD_AUDIO"));
        Step(2);
        Assert.False(_menu.resumeActive);
        Assert.False(_menu.doNotShowResume);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void QuitWithoutAPromptLoadsTheStartScene()
    {
        // The object is made in the before action, so it exists when the menu is built. No rating
        // prompt is added to this scene, and Quit therefore goes straight to "Start".
        StartMenu(() => new GameObject(quitMenu.QuitControllerName));
        _menu.Quit();
        Step(3);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The first row loses the slash before the question mark, and the second has a scheme that
    /// must not be opened, which null stands for.
    /// </summary>
    [Theory]
    [InlineData("market://details/?id=x", "market://details?id=x")]
    [InlineData("javascript:alert(1)", null)]
    public void MoreAppsOpensTheAnswerThroughTheAddressCheck(string answer, string? opened)
    {
        Server.Script.Set(MakerPaths.MoreApps, ScriptedAnswer.Text(answer));
        StartMenu();
        _menu.More();
        // Waits for an opened address, or for a request that has arrived and whose web object is
        // gone. The second way out ends the wait when the answer leads to no opening.
        UntilDone(() => PlatformBridge.openedUrls.Count > 0 || Server.Requests.All.Count > 0 && !(bool)GameObject.Find(ZephoraWeb.ZPWeb.ObjectName));
        Step(2);
        var request = Server.Requests.All.Single(r => r.Path == MakerPaths.MoreApps);
        // The comparison covers the order of the form fields as well as their names.
        Assert.Equal(new[] { "pl", "os", "appquitmenu" }, request.Form.Select(p => p.Key));
        // A refused address still leaves a record, with opened null; without one, Last would
        // throw.
        var record = PlatformBridge.openedUrls.Last();
        if (opened == null) Assert.Null(record.opened);
        else Assert.Equal(opened, record.requested);
    }

    [Fact]
    public void AFailedMoreAppsRequestOpensNothing()
    {
        Server.Script.Set(MakerPaths.MoreApps, ScriptedAnswer.WithStatus(500));
        StartMenu();
        _menu.More();
        // The request count is tested too, because the web object is also absent before the
        // request starts.
        UntilDone(() => Server.Requests.All.Count > 0 && !(bool)GameObject.Find(ZephoraWeb.ZPWeb.ObjectName));
        Assert.Empty(PlatformBridge.openedUrls);
    }
}

/// <summary>
/// Needs no server: the schedule and the stars live in Prefs, and the quit is read from a request
/// counter.
/// </summary>
public sealed class RatingTests : GameTest
{
    /// <summary>
    /// The rows are text that is no number, a number too large for a long, and the largest long,
    /// which parses but lies beyond the ticks a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("99999999999999999999999")]
    [InlineData("9223372036854775807")]
    public void UnreadableStartTimeIsSetAnew(string stored)
    {
        StartGame(new BuildList(("Empty", _ => { })));
        Prefs.SetString(RatingKeys.StartTime, stored);
        var at = RatingKeys.EnsureScheduled(TimeSpan.FromMinutes(10));
        // Exact equality works because no frame runs between the call and the check.
        Assert.Equal(Clock.Now.AddMinutes(10), at);
        Assert.Equal(at.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(RatingKeys.StartTime));
    }

    [Fact]
    public void StarsColourAndStore()
    {
        RateItNow panel = null!;
        StartGame(new BuildList(("Menu", _ => panel = QuitMenus.AddStarPanel(false))));
        Step(2);
        var stars = panel.GetComponentInChildren<ZPStars>(true)!;
        // The index counts from zero, so click(4) stores 5 stars and click(2) stores 3.
        stars.click(4);
        Assert.Equal(5, Prefs.GetInt(RatingKeys.Stars));
        Assert.True(panel.rateButton!.activeSelf);
        stars.click(2);
        Assert.Equal(3, Prefs.GetInt(RatingKeys.Stars));
        Assert.Equal(new[] { Color.white, Color.white, Color.white, ZPStars.Dimmed, ZPStars.Dimmed }, stars.starImages.Select(i => i.color));
        // Five stars offer the rate button, and three swap it for the OK button.
        Assert.True(panel.okButton!.activeSelf);
        Assert.False(panel.rateButton.activeSelf);
        // An index past the last star is held to the range, so 9 also stores 5.
        stars.click(9);
        Assert.Equal(5, Prefs.GetInt(RatingKeys.Stars));
    }

    [Fact]
    public void QuitFromThePostAdPanelOnceAfterOneRealSecond()
    {
        RateItNow panel = null!;
        StartGame(new BuildList(("Menu", _ => panel = QuitMenus.AddStarPanel(false))));
        Step(1);
        panel.postAdMode = true;
        // With game time stopped, the wait before quitting can only end if it counts real time.
        Time.timeScale = 0f;
        panel.deactivateRating("ok");
        // The second call comes while the first is still waiting and must not add another quit
        // request or another count.
        panel.deactivateRating("ok");
        Advance(0.5f);
        Assert.Equal(0, Application.quitRequestCount);
        // This brings the total to 1.5 seconds, past the one-second wait that was still running at
        // 0.5.
        Advance(1f);
        Assert.Equal(1, Application.quitRequestCount);
        Assert.Equal(1, Prefs.GetInt(RatingKeys.RatingPostad));
    }
}

public sealed class SocialPanelCaptionTests : GameTest
{
    /// <summary>
    /// Two resolutions times seven languages give 14 rows, so a caption that fits one language or
    /// size cannot hide another that does not.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var language in new[] { "English", "French", "German", "Italian", "Russian", "Ukrainian", "Romanian" })
                cases.Add(w, h, language);
        return cases;
    }

    /// <summary>
    /// Any name without an arm of its own gets the English texts.
    /// </summary>
    static PanelTexts Texts(string language) => language switch
    {
        "French" => PanelTexts.French,
        "German" => PanelTexts.German,
        "Italian" => PanelTexts.Italian,
        "Russian" => PanelTexts.Russian,
        "Ukrainian" => PanelTexts.Ukrainian,
        "Romanian" => PanelTexts.Romanian,
        _ => PanelTexts.English,
    };

    [Theory, MemberData(nameof(Cases))]
    public void EveryButtonCaptionFitsOnOneLineWithAMargin(int width, int height, string language)
    {
        StartGame(new BuildList(("Menu", _ => QuitMenus.AddQuitMenu())));
        var panel = GameObject.Find(socialNetworks.ObjectName).GetComponent<socialNetworks>()!;
        Screen.SetResolution(width, height, false);
        panel.texts = Texts(language);
        // The resolution and the texts change after the panel was built, so the layout is run
        // again before any button is measured.
        panel.Layout();
        var texts = panel.texts;
        var style = new GUIStyle();
        foreach (var (rect, text, units) in new[]
                 {
                     (panel.ButtonRect(168, 7, 81, 56), texts.follow, 14f),
                     (panel.ButtonRect(88, 68, 80, 56), texts.more, 13f),
                     (panel.ButtonRect(168, 68, 81, 56), texts.cancel, 13f),
                 })
        {
            int size = panel.ButtonCaptionSize(rect, text, units);
            // The size may shrink to make a caption fit, but not below the minimum, nor grow past
            // the nominal units at the panel's scale, cut to whole pixels.
            Assert.InRange(size, socialNetworks.MinCaptionSize, (int)(units * panel.myProportion * panel.imageSize));
            style.fontSize = size;
            var drawn = style.CalcSize(new GUIContent(text));
            // The margin is kept on both sides, so twice its share is taken off the button's
            // width.
            Assert.True(drawn.X <= rect.width * (1f - 2f * socialNetworks.CaptionMargin),
                $"\"{text}\" at {size} px is {drawn.X:F1} px wide in a {rect.width:F1} px button");
            Assert.True(drawn.Y <= rect.height, $"\"{text}\" at {size} px is {drawn.Y:F1} px high in a {rect.height:F1} px button");
        }
    }
}
