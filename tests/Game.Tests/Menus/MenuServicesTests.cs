/*
 * Checks the small services the menus share: picking the language and applying captions, the text
 * table, the confirmation box, leaving for the menu, the level log and the back button. No run is
 * started: a test that needs a scene calls EmptyScene first and then builds its few objects by
 * hand. Components that act on their settings when enabled are added to an inactive object, filled
 * in and only then activated. The box, the texts and the cat are reached through static Instance
 * members, so the tests put their own object there.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Menus;

/// <summary>Records the callbacks the confirmation box sends.</summary>
public sealed class BoxSender : Behaviour
{
    public int CallBacks;
    /// <summary>
    /// Reached by name, through the "CallBack" strings the tests pass on, so renaming it breaks
    /// them without a compile error.
    /// </summary>
    public void CallBack() => CallBacks++;
}

public class MenuServicesTests : GameTest
{
    /// <summary>
    /// Both scenes build nothing. "MainMenue" is listed so that the leaving test has a scene to
    /// load; a scene name missing from this list is refused.
    /// </summary>
    void EmptyScene()
    {
        var build = new BuildList();
        build.Add("Empty", _ => { });
        build.Add("MainMenue", _ => { });
        StartGame(build, "Empty");
    }

    /// <summary>
    /// The object stays inactive until its fields are set, because activating it picks the language
    /// and applies the captions at once. The system language, the stored keys and the records must
    /// therefore be ready before this call.
    /// </summary>
    static Localization MakeLocalization(bool useEnglish = false, params clsLocalization[] data)
    {
        var go = new GameObject("Texts");
        go.SetActive(false);
        var loc = go.AddComponent<Localization>();
        loc.isInstance = true;
        loc.useEnglish = useEnglish;
        loc.Data.AddRange(data);
        go.SetActive(true);
        return loc;
    }

    // system language, stored "testLangCode", stored "OverRideOtherLanguage", useEnglish -> the code (null: none)
    public static TheoryData<string, string, int, bool, string?> Languages => new()
    {
        { "es", "", 0, false, "" },
        { "en", "", 0, false, "" },
        { "de", "", 0, false, "GER" },
        { "fr", "", 0, false, "FRA" },
        { "it", "", 0, false, "ITA" },
        { "ru", "", 0, false, "RUS" },
        { "uk", "", 0, false, "UKR" },
        { "ro", "", 0, false, "ROM" },
        { "ja", "", 0, false, "" },
        { "de", "RUS", 0, false, "RUS" },
        { "es", "FRA", 0, false, "FRA" },
        { "de", "", 1, false, null },
        { "de", "RUS", 1, false, null },
        { "fr", "", 0, true, null },
        { "fr", "", 2, false, "FRA" },
    };

    /// <summary>
    /// The rows show the order of precedence. A stored test code beats the system language, so "de"
    /// with "RUS" gives "RUS". The override at 1 beats both and leaves no code, as useEnglish does.
    /// Only 1 counts as the override: with 2 stored, "fr" still gives "FRA".
    /// </summary>
    [Theory, MemberData(nameof(Languages))]
    public void TheLanguageComesFromTheSystemUnlessAStoredCodeOrTheOverrideSaysOtherwise(string system, string test, int over,
        bool useEnglish, string? code)
    {
        EmptyScene();
        PlatformBridge.SetLanguage(system);
        // Each key is stored only when the row sets it, so the other rows also cover a key that is
        // absent.
        if (test.Length > 0) Prefs.SetString(PrefKeys.TestLangCode, test);
        if (over != 0) Prefs.SetInt(PrefKeys.OverRideOtherLanguage, over);
        var loc = MakeLocalization(useEnglish);
        Assert.Same(loc, Localization.Instance);
        Assert.Equal(code, loc.Lan_Code);
        if (code == null) Assert.False(loc.Lan_Code == "");
        // The static CurrentCode gives a string even when Lan_Code is null, so its callers need no
        // null check.
        Assert.Equal(code ?? "", Localization.CurrentCode);
    }

    [Fact]
    public void ACaptionIsAppliedPerWidgetKind()
    {
        EmptyScene();
        PlatformBridge.SetLanguage("de");
        Text Label(string text)
        {
            var t = new GameObject("L", typeof(RectTransform)).AddComponent<Text>();
            t.text = text;
            return t;
        }
        var plain = Label("Hello");
        var hidden = Label("Bye");
        var blank = Label("Stay");
        var rich = Label("Rich");
        var image = new GameObject("I", typeof(RectTransform)).AddComponent<Image>();
        var picture = Sprite.Create(new Texture2D(2, 2));
        var font = Font.DefaultBold;
        var german = new clsLocalization { Language_Code = "GER", font = font };
        // A normal caption is written as it stands, spaces included, and brings the record's font
        // and the best-fit setting with it.
        german.Details.Add(new clsLocalizationDetials { Caption = " Hallo ", Lable = plain, Lable_BestFit = true });
        // A caption that is -1 once trimmed empties a Text label.
        german.Details.Add(new clsLocalizationDetials { Caption = "  -1 ", Lable = hidden });
        // A blank caption leaves the label alone altogether: its text, font and best-fit setting
        // stay as they were.
        german.Details.Add(new clsLocalizationDetials { Caption = "   ", Lable = blank, Lable_BestFit = true });
        // On a MeshProLable -1 has no special meaning and is written out with its spaces.
        german.Details.Add(new clsLocalizationDetials { Caption = " -1 ", MeshProLable = rich });
        german.Details.Add(new clsLocalizationDetials { sprite = picture, Image = image });
        // The French record targets the same label and comes first in the list below, so the match
        // must go by language code and not by position.
        var french = new clsLocalization { Language_Code = "FRA" };
        french.Details.Add(new clsLocalizationDetials { Caption = "Bonjour", Lable = plain });

        MakeLocalization(false, french, german);

        Assert.Equal(" Hallo ", plain.text);
        Assert.Same(font, plain.font);
        Assert.True(plain.resizeTextForBestFit);
        Assert.Equal("", hidden.text);
        Assert.Equal("Stay", blank.text);
        Assert.Null(blank.font);
        Assert.False(blank.resizeTextForBestFit);
        Assert.Equal(" -1 ", rich.text);
        Assert.Same(picture, image.sprite);
    }

    [Fact]
    public void TheLanguageLabelIsDrawnOnlyWhenAsked()
    {
        EmptyScene();
        var plain = MakeLocalization();
        var go = new GameObject("Debug");
        go.SetActive(false);
        var shown = go.AddComponent<Localization>();
        // Set while the object is inactive, since the flag is read once the object comes alive.
        // The first Localization lacks the flag and must get no label.
        shown.isDebugShowLanguage_Code = true;
        go.SetActive(true);
        Step(2);
        Assert.False(plain.GetComponent<LanguageCodeLabel>());
        Assert.Same(shown, shown.GetComponent<LanguageCodeLabel>().Owner);
    }

    [Fact]
    public void ALanguageWithoutARecordKeepsTheEnglishTexts()
    {
        EmptyScene();
        PlatformBridge.SetLanguage("it");
        var label = new GameObject("L", typeof(RectTransform)).AddComponent<Text>();
        label.text = "Play";
        var german = new clsLocalization { Language_Code = "GER" };
        german.Details.Add(new clsLocalizationDetials { Caption = "Spielen", Lable = label });
        // The code becomes "ITA" although only a German record exists. Without a matching record
        // no caption is applied, least of all one from another language.
        var loc = MakeLocalization(false, german);
        Assert.Equal("ITA", loc.Lan_Code);
        Assert.Equal("Play", label.text);
    }

    [Fact]
    public void EveryAfterRunTextHasACaptionInAllSevenLanguages()
    {
        // Without this check an empty table would pass, since the loops below would have nothing
        // to look at.
        Assert.NotEmpty(MenuTexts.Table);
        foreach (var (key, captions) in MenuTexts.Table)
            foreach (var code in Localization.Codes)
                Assert.True(captions.TryGetValue(code, out var text) && !string.IsNullOrWhiteSpace(text), key + " has no text for \"" + code + "\"");
        Assert.Equal("WEITERLAUFEN?", MenuTexts.Get("Revive.Title", "GER"));
        // An unknown code falls back to the text "CONTINUE?", and an unknown key comes back as
        // itself, so a gap in the table shows up on screen and does not throw.
        Assert.Equal("CONTINUE?", MenuTexts.Get("Revive.Title", "XYZ"));
        Assert.Equal("No.Such.Text", MenuTexts.Get("No.Such.Text", "GER"));
    }

    [Theory]
    [InlineData("{ \"A\": { \"\": \"a\", \"GER\": \"b\" } }", "b")]
    [InlineData("not json", "A")]
    [InlineData(null, "A")]
    public void AnUnreadableTextTableFallsBackToTheKeys(string? json, string german)
    {
        // Parse must return a table for broken or null input and not throw. In those rows the
        // table has no "A", so the expected "A" comes from the fallback on the next line.
        var table = MenuTexts.Parse(json);
        string text = table.TryGetValue("A", out var c) && c.TryGetValue("GER", out var t) ? t : "A";
        Assert.Equal(german, text);
    }

    // ---- the confirmation box

    (PurchaseConformation box, GameObject shop, BoxSender sender) Box()
    {
        EmptyScene();
        var holder = new GameObject("Box");
        var box = holder.AddComponent<PurchaseConformation>();
        // Only Root is hidden. The holder stays active, so the box keeps running and can watch the
        // back key.
        box.Root = new GameObject("Root");
        box.Root.SetActive(false);
        box.Message = new GameObject("Message", typeof(RectTransform)).AddComponent<Text>();
        var shop = new GameObject("CatShop");
        var sender = shop.AddComponent<BoxSender>();
        return (box, shop, sender);
    }

    [Fact]
    public void TheBoxButtonCallsTheSenderBackAndLeavesItShown()
    {
        var (box, shop, sender) = Box();
        Assert.Same(box, PurchaseConformation.Instance);
        // An odd time scale, so that the 1 expected after Close can only come from the box.
        Time.timeScale = 0.5f;
        box.ShowMessage(shop, "CallBack", "Bought!");
        Assert.True(box.Root.activeSelf);
        Assert.Equal("Bought!", box.Message.text);
        box.Close();
        Assert.Equal(1, sender.CallBacks);
        Assert.True(shop.activeSelf);
        Assert.False(box.Root.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(box.Sender);
        // The first Close cleared the sender, so a second one, such as a double press, must not
        // call it back again.
        box.Close();
        Assert.Equal(1, sender.CallBacks);
    }

    [Fact]
    public void TheBackKeyWhileTheBoxShowsHidesTheSenderWithoutCallingItBack()
    {
        var (box, shop, sender) = Box();
        box.ShowMessage(shop, "CallBack", "Bought!");
        // The back key differs from the button: it hides the sender and drops the callback, where
        // Close calls the sender and leaves it shown.
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.False(shop.activeSelf);
        Assert.Equal(0, sender.CallBacks);
        Assert.False(box.Root.activeSelf);
        Assert.Null(box.Sender);

        // hidden, the box leaves the back key alone: a sender shown again stays shown
        shop.SetActive(true);
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.True(shop.activeSelf);
    }

    [Fact]
    public void ACallBackNameWithoutASenderIsNeverSent()
    {
        var (box, _, sender) = Box();
        // The sender component exists in the scene but is not passed on, so its count would rise
        // only if the box looked for a receiver by itself.
        box.ShowMessage(null, "CallBack", "Notice");
        box.Close();
        Assert.Equal(0, sender.CallBacks);
        Assert.False(box.Root.activeSelf);
    }

    // ---- leaving through an ad, the level log

    [Fact]
    public void LeavingForTheMainMenuWithoutAnAdPlayerLoadsItAtOnceAndAnUnbuiltSceneIsRefused()
    {
        EmptyScene();
        var leave = new GameObject("Leave").AddComponent<LoadScene>();
        // This scene is not in the build list, so the load is refused with a log line and the
        // empty scene stays active.
        leave.LoadEggMainmenue();
        Step(2);
        Assert.Equal("Empty", SceneManager.GetActiveScene().name);
        Assert.Contains(LogLines, l => l.Contains("\"EggMainmenue\" is not in this build", StringComparison.Ordinal));
        // Time is stopped first, because LoadMainmenue must set it running again at once, before
        // the scene changes.
        Time.timeScale = 0f;
        leave = new GameObject("Leave").AddComponent<LoadScene>();
        leave.LoadMainmenue();
        Assert.Equal(1f, Time.timeScale);
        Step(2);
        Assert.Equal("MainMenue", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheFixedLevelLogMakesTheLogObjectFromItsTemplate()
    {
        EmptyScene();
        var template = new GameObject("LogTemplate");
        var go = new GameObject("Logger");
        go.SetActive(false);
        var log = go.AddComponent<LogIt>();
        log.log = template;
        // With this flag set, activating the object is enough to send the log; no method is called
        // by the test.
        log.onEnableActive = true;
        log.currentLevel = 5;
        log.status = "x";
        go.SetActive(true);
        var made = GameObject.Find(ZephoraLevelLogs.ObjectName);
        Assert.True(made && made.GetComponent<ZephoraLevelLogs>());
        // The log object found above carries ObjectName while the template keeps its own name, so
        // the name went to a copy.
        Assert.True(template.name == "LogTemplate");
    }

    // ---- the back key and button

    // where: "menu" (no cat), "alive", "dead" -> the messages sent, the lists switched, the root hidden, the camera on
    public static TheoryData<string, bool, string, bool> Backs => new()
    {
        { "menu", true, "lists", false },
        { "menu", false, "lists+root", true },
        { "alive", false, "in-run+root", false },
        { "dead", false, "lists", true },
        { "alive", true, "nothing", false },
    };

    /// <summary>
    /// The effect text is read in pieces: it starts with "lists" when the messages go out and the
    /// two lists switch, starts with "in-run" when only the in-run list is shown, and ends with
    /// "root" when the panel is hidden. In the menu the key switches the lists but leaves panel and
    /// camera alone, while the button changes those too. With a living cat the key does nothing.
    /// </summary>
    [Theory, MemberData(nameof(Backs))]
    public void TheBackKeyAndTheBackButtonActByWhereThePlayerIs(string where, bool key, string effect, bool cameraOn)
    {
        EmptyScene();
        if (where != "menu")
        {
            var catGo = new GameObject("Cat");
            // The cat stays inactive, so none of its run code is needed: the button has only
            // Instance and isGameOver to go by. In the "menu" rows Instance is not set.
            catGo.SetActive(false);
            MyCharacter.Instance = catGo.AddComponent<MyCharacter>();
            MyCharacter.Instance.isGameOver = where == "dead";
        }
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        var hidden = new GameObject("Hidden");
        var inRun = new GameObject("InRun");
        inRun.SetActive(false);
        var root = new GameObject("Panel");
        var receiver = new GameObject("Receiver").AddComponent<BoxSender>();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.enabled = false;
        var back = new GameObject("Back").AddComponent<BackButton>();
        // The null entry comes first, so the button must skip it and still show the object behind
        // it. The message without a receiver below checks the same for the messages.
        back.EnableObjects.AddRange([null, shown]);
        back.DisableObjects.Add(hidden);
        back.EnableInRunObjects.Add(inRun);
        back.SendMessage.Add(new clsSendMessage { obj = receiver.gameObject, methodeName = "CallBack" });
        back.SendMessage.Add(new clsSendMessage { obj = null, methodeName = "CallBack" });
        back.Camera = cam;
        back.Root = root;

        if (key)
        {
            // The key is noticed only as frames pass, so it needs steps; PressBack acts within the
            // call.
            Input.PressKey(KeyCode.Escape);
            Step(3);
        }
        else back.PressBack();

        bool lists = effect.StartsWith("lists", StringComparison.Ordinal);
        Assert.Equal(lists ? 1 : 0, receiver.CallBacks);
        Assert.Equal(lists, shown.activeSelf);
        Assert.Equal(!lists, hidden.activeSelf);
        Assert.Equal(effect.StartsWith("in-run", StringComparison.Ordinal), inRun.activeSelf);
        Assert.Equal(!effect.EndsWith("root", StringComparison.Ordinal), root.activeSelf);
        Assert.Equal(cameraOn, cam.enabled);
    }
}
