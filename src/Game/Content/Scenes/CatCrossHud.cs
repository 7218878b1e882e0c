using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The screens of the road-crossing scene on one canvas laid out for 1280 × 720 and scaled with the screen: along
/// the top the score, the items of the stage ("2/5" with the star) and the coins earned (with the coin), and the
/// pause button at the right; the on-screen stick "CatJoy" at the lower left, with the free part of the screen as a
/// place to steer from; and the game-over panel (hidden until the game ends) with the score, the coins earned and
/// the "play again" and "main menu" buttons. Captions come in the system language (see <see cref="CrossTexts"/>).
/// </summary>
public static class CatCrossHud
{
    /// <summary>Colours of the HUD's panels and buttons (read by the window checks).</summary>
    public static readonly Color PanelInside = new(0.09f, 0.2f, 0.42f, 0.82f), PanelRim = new(1f, 1f, 1f, 0.9f);
    public static readonly Color RestartColour = Color.FromHex("#35B24A"), MenuColour = Color.FromHex("#2F7FE0"), PauseColour = Color.FromHex("#FF8A1E");
    /// <summary>Where the three top panels and the pause button are (left, top, width, height in 1280 × 720 pixels).</summary>
    public static readonly Rect ScorePanel = new(20, 16, 250, 86), ItemsPanel = new(515, 16, 250, 86), CoinsPanel = new(905, 16, 250, 86),
        PauseButton = new(1176, 16, 86, 86);

    public sealed class Built
    {
        public GameObject Canvas = null!;
        public Text Score = null!, Items = null!, Coins = null!;
        public Image Pause = null!;
        public Button PauseButton = null!, Restart = null!, MainMenu = null!;
        public Sprite PauseSprite = null!, ResumeSprite = null!;
        public GameObject GameOverPanel = null!;
        public Text FinalScore = null!, FinalCoins = null!;
        public VirtualJoystick Stick = null!;
    }

    public static Built Build()
    {
        var b = new Built();
        string lang = CrossTexts.LanguageCode;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        b.Canvas = canvasGo;
        var root = canvasGo.transform;

        var panel = CrossArt.Panel(PanelInside, PanelRim, 3, "CrossHudPanel");
        var button = CrossArt.Button();

        // the stick first, so everything else is drawn over it; the free screen under it all
        var area = Place(new GameObject("SteerArea", typeof(RectTransform)), root, 0, 0, 1280, 720);
        var areaRt = (RectTransform)area.transform;
        areaRt.anchorMin = Vector2.Zero;
        areaRt.anchorMax = Vector2.One;
        areaRt.pivot = new Vector2(0.5f, 0.5f);
        areaRt.sizeDelta = Vector2.Zero;
        areaRt.anchoredPosition = Vector2.Zero;
        var catcher = area.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        var stickGo = new GameObject(CatCrosser.JoystickName, typeof(RectTransform));
        var stickRt = (RectTransform)stickGo.transform;
        stickRt.SetParent(root, false);
        stickRt.anchorMin = stickRt.anchorMax = new Vector2(0, 0);
        stickRt.pivot = new Vector2(0.5f, 0.5f);
        stickRt.sizeDelta = new Vector2(210, 210);
        stickRt.anchoredPosition = new Vector2(60 + 105, 40 + 105);
        stickGo.AddComponent<Image>().sprite = CrossArt.StickBase();
        var knob = new GameObject("Handle", typeof(RectTransform));
        var knobRt = (RectTransform)knob.transform;
        knobRt.SetParent(stickRt, false);
        knobRt.anchorMin = knobRt.anchorMax = new Vector2(0.5f, 0.5f);
        knobRt.sizeDelta = new Vector2(92, 92);
        var knobImage = knob.AddComponent<Image>();
        knobImage.sprite = CrossArt.StickKnob();
        knobImage.raycastTarget = false;
        var stick = stickGo.AddComponent<VirtualJoystick>();
        stick.joystickName = CatCrosser.JoystickName;
        stick.handle = knobRt;
        stick.radius = 80;
        b.Stick = stick;
        area.AddComponent<CrossStickArea>().stick = stick;

        // the three counters along the top
        b.Score = Counter(root, "ScorePanel", ScorePanel, panel, null, CrossTexts.Get(CrossTexts.Key.Score, lang), "0");
        b.Items = Counter(root, "ItemsPanel", ItemsPanel, panel, CrossArt.Star(), CrossTexts.Get(CrossTexts.Key.Items, lang), "0/1");
        b.Coins = Counter(root, "CoinsPanel", CoinsPanel, panel, CrossArt.Coin(), CrossTexts.Get(CrossTexts.Key.Coins, lang), "0");

        // the pause button: its sprite is the state (the pause sign while playing, the play sign while paused)
        b.PauseSprite = CrossArt.PauseSign();
        b.ResumeSprite = CrossArt.PlaySign();
        var pauseGo = Place(new GameObject("PauseButton", typeof(RectTransform)), root, PauseButton.x, PauseButton.y, PauseButton.width, PauseButton.height);
        var pauseBack = pauseGo.AddComponent<Image>();
        pauseBack.sprite = button;
        pauseBack.type = Image.Type.Sliced;
        pauseBack.color = PauseColour;
        var signGo = Place(new GameObject("PauseSign", typeof(RectTransform)), pauseGo.transform, 13, 10, 60, 60);
        b.Pause = signGo.AddComponent<Image>();
        b.Pause.sprite = b.PauseSprite;
        b.Pause.raycastTarget = false;
        b.PauseButton = pauseGo.AddComponent<Button>();
        b.PauseButton.targetGraphic = pauseBack;

        GameOver(b, root, panel, button, lang);
        return b;
    }

    static void GameOver(Built b, Transform root, Sprite panel, Sprite button, string lang)
    {
        var over = new GameObject("GameOverPanel", typeof(RectTransform));
        var overRt = (RectTransform)over.transform;
        overRt.SetParent(root, false);
        overRt.anchorMin = Vector2.Zero;
        overRt.anchorMax = Vector2.One;
        overRt.sizeDelta = Vector2.Zero;
        // a dim veil over the field that also takes every press outside the buttons
        over.AddComponent<Image>().color = new Color(0.02f, 0.04f, 0.1f, 0.55f);

        var box = Place(new GameObject("Panel", typeof(RectTransform)), over.transform, 330, 130, 620, 450);
        var boxImage = box.AddComponent<Image>();
        boxImage.sprite = CrossArt.Panel(new Color(0.1f, 0.22f, 0.46f, 0.97f), new Color(1f, 0.8f, 0.2f, 1f), 5, "CrossOverPanel");
        boxImage.type = Image.Type.Sliced;

        var title = Label(box.transform, "Title", CrossTexts.Get(CrossTexts.Key.GameOver, lang), 0, 26, 620, 70, 54, TextAnchor.MiddleCenter);
        title.color = Color.FromHex("#FFD34D");

        // the score and the coins earned, each with its caption
        Label(box.transform, "ScoreCaption", CrossTexts.Get(CrossTexts.Key.Points, lang), 60, 126, 280, 50, 30, TextAnchor.MiddleLeft);
        b.FinalScore = Label(box.transform, "FinalScore", "0", 300, 126, 260, 50, 38, TextAnchor.MiddleRight);
        var coinIcon = Place(new GameObject("CoinIcon", typeof(RectTransform)), box.transform, 60, 196, 46, 46).AddComponent<Image>();
        coinIcon.sprite = CrossArt.Coin();
        coinIcon.raycastTarget = false;
        Label(box.transform, "CoinsCaption", CrossTexts.Get(CrossTexts.Key.CoinsEarned, lang), 116, 194, 300, 50, 30, TextAnchor.MiddleLeft);
        b.FinalCoins = Label(box.transform, "FinalCoins", "0", 300, 194, 260, 50, 38, TextAnchor.MiddleRight);
        b.FinalCoins.color = Color.FromHex("#FFD34D");

        b.Restart = PanelButton(box.transform, "Restart", 40, 300, button, RestartColour, CrossArt.ReplaySign(), CrossTexts.Get(CrossTexts.Key.Restart, lang));
        b.MainMenu = PanelButton(box.transform, "MainMenu", 330, 300, button, MenuColour, CrossArt.HomeSign(), CrossTexts.Get(CrossTexts.Key.MainMenu, lang));

        over.SetActive(false);
        b.GameOverPanel = over;
    }

    static Button PanelButton(Transform parent, string name, float left, float top, Sprite sprite, Color colour, Sprite sign, string caption)
    {
        var go = Place(new GameObject(name, typeof(RectTransform)), parent, left, top, 250, 100);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        img.color = colour;
        var icon = Place(new GameObject("Sign", typeof(RectTransform)), go.transform, 14, 18, 60, 60).AddComponent<Image>();
        icon.sprite = sign;
        icon.raycastTarget = false;
        Label(go.transform, "Caption", caption, 76, 10, 166, 76, 28, TextAnchor.MiddleCenter, fit: true);
        var btn = go.AddComponent<Button>();
        btn.targetGraphic = img;
        return btn;
    }

    /// <summary>A top panel with a caption over its value (and an icon at its left when given); returns the value's text.</summary>
    static Text Counter(Transform root, string name, Rect at, Sprite panel, Sprite? icon, string caption, string value)
    {
        var go = Place(new GameObject(name, typeof(RectTransform)), root, at.x, at.y, at.width, at.height);
        var img = go.AddComponent<Image>();
        img.sprite = panel;
        img.type = Image.Type.Sliced;
        img.raycastTarget = false;
        float left = 18;
        if (icon != null)
        {
            var i = Place(new GameObject("Icon", typeof(RectTransform)), go.transform, 14, 15, 56, 56).AddComponent<Image>();
            i.sprite = icon;
            i.raycastTarget = false;
            left = 80;
        }
        var c = Label(go.transform, "Caption", caption, left, 6, at.width - left - 14, 28, 20, TextAnchor.UpperLeft);
        c.color = new Color(0.78f, 0.87f, 1f, 1f);
        return Label(go.transform, "Value", value, left, 30, at.width - left - 14, 50, 40, TextAnchor.MiddleLeft);
    }

    static GameObject Place(GameObject go, Transform parent, float left, float top, float width, float height)
        => UiLayout.PlaceTopLeft(go, parent, left, top, width, height);

    /// <summary>
    /// A white label with a soft dark shadow under it. With <paramref name="fit"/> the text wraps and shrinks (down to
    /// 16) to fit its box; otherwise it runs on past its box's sides.
    /// </summary>
    static Text Label(Transform parent, string name, string text, float left, float top, float width, float height, int size, TextAnchor align,
        bool fit = false)
    {
        var shadow = Place(new GameObject(name + "Shadow", typeof(RectTransform)), parent, left + 2, top + 3, width, height).AddComponent<Text>();
        shadow.text = text;
        shadow.fontSize = size;
        shadow.alignment = align;
        shadow.color = new Color(0f, 0f, 0.05f, 0.45f);
        shadow.raycastTarget = false;
        shadow.horizontalOverflow = HorizontalWrapMode.Overflow;
        var t = Place(new GameObject(name, typeof(RectTransform)), parent, left, top, width, height).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = Color.white;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.gameObject.AddComponent<CrossTextShadow>().shadow = shadow;
        foreach (var label in new[] { shadow, t })
        {
            if (!fit) continue;
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 16;
            label.resizeTextMaxSize = size;
        }
        return t;
    }
}
