using CityCat.Engine.Hosting;
using CityCat.Game.Content.Look;
using System.Numerics;

namespace CityCat.Game;

/// <summary>
/// A development scene for checking text, widget and immediate-mode drawing in the window
/// (<c>--scene UiTest</c>). It has one page per capability, chosen with the tabs along the bottom, the number
/// keys or Page Up / Page Down:
/// <list type="number">
/// <item>Basics: texts in Ukrainian, Romanian and German, a large "Щ", a ring filled to a quarter from the
/// top, a red button, and a blue immediate-mode square drawn over the button's lower right corner.</item>
/// <item>Sliced panels: one nine-sliced panel sprite at three sizes (its rounded corners and rim keep their
/// pixel size), a tiled strip and a filled bar.</item>
/// <item>Layout: a toolbar (horizontal group), a settings panel that grows with its rows (vertical group with a
/// size fitter) and a grid of item cards; the buttons fade their colour as the pointer moves over them.</item>
/// <item>Scrolling: a list of levels that flicks and bounces at its ends, and a pager of chests that snaps.</item>
/// <item>Press owner: an immediate-mode button drawn over a widget button; a press on it fires only it, a press
/// on the rest of the widget button fires the widget button. Lamps show which fired.</item>
/// </list>
/// With <c>--autoplay</c> the scene tours its pages by itself: each page is shown and pictured into the data
/// folder as "uitest-&lt;page&gt;.png"; on the scrolling page it flicks the list, and on the press page it taps the
/// GUI button (pictured as "uitest-press.png") and then the free part of the widget button
/// ("uitest-press-widget.png"), through a scripted pointer. The page shown is kept in the setting "UiTestPage"
/// (its title), so the scene opens on it again. Positions are fixed pixels of a 1280 × 720 screen.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTest";

    /// <summary>The pages in tab order: a short name (also the picture's name) and the builder of its content.</summary>
    internal static readonly (string name, string title, Action<Transform> build)[] Pages =
    {
        ("basics", "Basics", BasicsPage),
        ("sliced", "Sliced panels", SlicedPage),
        ("layout", "Layout", LayoutPage),
        ("scrolling", "Scrolling", ScrollingPage),
        ("press", "Press owner", PressPage),
        ("scripts", "Scripts", ScriptsPage),
    };

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        var pager = canvasGo.AddComponent<UiTestPages>();
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = new GameObject("Page " + Pages[i].title, typeof(RectTransform));
            var rt = (RectTransform)page.transform;
            rt.SetParent(root, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            Pages[i].build(page.transform);
            pager.pages.Add(page);
        }
        Tabs(root, pager);
        pager.ShowStored();
        if (GameOptions.Current.Autoplay) canvasGo.AddComponent<UiTestTour>();
    }

    // ---- pages --------------------------------------------------------------------------------------

    static void BasicsPage(Transform root)
    {
        Label(root, "Ви збільшили час дії щита", 40, 30, 40);
        Label(root, "ATI IMBUNATATIT CU SUCCES", 40, 100, 40);
        Label(root, "<color=#ffff00ff>Münzen</color>", 40, 170, 40);
        Label(root, "Щ", 40, 260, 160, 200, 200);

        var ring = Place(new GameObject("Ring", typeof(RectTransform)), root, 550, 250, 300, 300).AddComponent<Image>();
        ring.sprite = Sprite.Create(RingTexture(128));
        ring.color = new Color(0f, 1f, 0f, 1f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        ring.fillAmount = 0.25f;

        var buttonGo = Place(new GameObject("OK Button", typeof(RectTransform)), root, 950, 300, 250, 100);
        buttonGo.AddComponent<Image>().color = new Color(0.85f, 0.1f, 0.1f, 1f);
        buttonGo.AddComponent<Button>();
        Label(buttonGo.transform, "OK", 0, 0, 36, 250, 100).alignment = TextAnchor.MiddleCenter;

        var overlay = new GameObject("Overlay", typeof(RectTransform));
        overlay.transform.SetParent(root, false);
        overlay.AddComponent<UiTestOverlay>();
    }

    /// <summary>Left edge, top edge and size of the three sliced panels (also read by the window checks).</summary>
    public static readonly (int left, int top, int width, int height)[] SlicedPanels =
    {
        (60, 120, 120, 90), (230, 120, 300, 160), (590, 120, 630, 300),
    };

    static void SlicedPage(Transform root)
    {
        Title(root, "Nine-sliced panels");
        var sprite = PanelSprite();
        foreach (var (left, top, w, h) in SlicedPanels)
        {
            var img = Place(new GameObject("Panel " + w + "x" + h, typeof(RectTransform)), root, left, top, w, h).AddComponent<Image>();
            img.sprite = sprite;
            img.type = Image.Type.Sliced;
            img.raycastTarget = false;
            var caption = Label(root, w + " × " + h, left, top + h + 8, 20, w, 30);
            caption.alignment = TextAnchor.UpperCenter;
        }

        var tiled = Place(new GameObject("Tiled", typeof(RectTransform)), root, 60, 480, 1160, 64).AddComponent<Image>();
        tiled.sprite = TileSprite();
        tiled.type = Image.Type.Tiled;
        tiled.raycastTarget = false;
        Label(root, "Tiled: the middle repeats, the ends keep their size", 60, 550, 20, 1160, 30);

        var back = Place(new GameObject("Bar", typeof(RectTransform)), root, 60, 600, 500, 36).AddComponent<Image>();
        back.sprite = sprite;
        back.type = Image.Type.Sliced;
        back.raycastTarget = false;
        var fill = Place(new GameObject("Fill", typeof(RectTransform)), root, 66, 606, 488, 24).AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.65f;
        fill.color = new Color(0.35f, 0.85f, 0.35f, 1f);
        fill.raycastTarget = false;
        Label(root, "Filled: 65 %", 580, 604, 22, 300, 30);
    }

    static void LayoutPage(Transform root)
    {
        Title(root, "Layout groups");
        var panel = PanelSprite();
        var button = ButtonSprite();

        // a toolbar: a horizontal row, padded, the buttons sharing the width
        var bar = Place(new GameObject("Toolbar", typeof(RectTransform)), root, 60, 110, 1160, 84);
        bar.AddComponent<Image>().sprite = panel;
        bar.GetComponent<Image>()!.type = Image.Type.Sliced;
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(14, 14, 12, 12);
        row.spacing = 12;
        row.childAlignment = TextAnchor.MiddleCenter;
        foreach (var name in new[] { "Play", "Cats", "Cars", "Upgrades", "Chests", "Settings" })
            MenuButton(bar.transform, name, button, new Color(0.2f, 0.55f, 0.95f, 1f));

        // a settings panel that grows with its rows
        var settings = Place(new GameObject("Settings", typeof(RectTransform)), root, 60, 220, 460, 10);
        var sImg = settings.AddComponent<Image>();
        sImg.sprite = panel;
        sImg.type = Image.Type.Sliced;
        var column = settings.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(20, 20, 18, 18);
        column.spacing = 10;
        column.childForceExpandHeight = false;
        settings.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var name in new[] { "Music", "Sound effects", "Vibration", "Language: English" })
        {
            var b = MenuButton(settings.transform, name, button, new Color(0.72f, 0.76f, 0.86f, 1f));
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        }
        Label(root, "The panel's height follows its rows", 60, 600, 20, 460, 30);

        // a grid of item cards
        var grid = Place(new GameObject("Items", typeof(RectTransform)), root, 560, 220, 660, 360);
        var gImg = grid.AddComponent<Image>();
        gImg.sprite = panel;
        gImg.type = Image.Type.Sliced;
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.padding = new RectOffset(20, 20, 20, 20);
        cells.cellSize = new Vector2(196, 150);
        cells.spacing = new Vector2(12, 20);
        cells.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        cells.constraintCount = 3;
        cells.childAlignment = TextAnchor.MiddleCenter;
        string[] items = { "Magnet", "Shield", "Jet pack", "Hover board", "Potion", "Key" };
        for (int i = 0; i < items.Length; i++)
            MenuButton(grid.transform, items[i], button, Color.HSVToRGB(i / 6f, 0.55f, 0.85f));
    }

    static void ScrollingPage(Transform root)
    {
        Title(root, "Scrolling");
        var panel = PanelSprite();
        var button = ButtonSprite();

        // a list of levels: flick it, pull it past its ends
        var viewGo = Place(new GameObject("Levels", typeof(RectTransform)), root, 60, 110, 460, 520);
        var vImg = viewGo.AddComponent<Image>();
        vImg.sprite = panel;
        vImg.type = Image.Type.Sliced;
        var viewport = Place(new GameObject("Viewport", typeof(RectTransform)), viewGo.transform, 12, 12, 436, 496);
        viewport.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        crt.SetParent(viewport.transform, false);
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 8, 8);
        column.spacing = 8;
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 30; i++)
        {
            var b = MenuButton(content.transform, "Level " + i, button, i % 5 == 0 ? new Color(0.95f, 0.6f, 0.15f, 1f) : new Color(0.25f, 0.5f, 0.85f, 1f));
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        }
        var scroll = viewGo.AddComponent<ScrollRect>();
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.content = crt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        Label(root, "Flick the list; pull it past either end", 60, 640, 20, 460, 30);

        // a pager of chests that snaps onto one at a time
        var pagerGo = Place(new GameObject("Chests", typeof(RectTransform)), root, 580, 110, 640, 420);
        var pImg = pagerGo.AddComponent<Image>();
        pImg.sprite = panel;
        pImg.type = Image.Type.Sliced;
        var pages = new GameObject("Pages", typeof(RectTransform));
        var prt = (RectTransform)pages.transform;
        prt.SetParent(pagerGo.transform, false);
        prt.anchorMin = new Vector2(0, 0);
        prt.anchorMax = new Vector2(0, 1);
        prt.pivot = new Vector2(0, 0.5f);
        prt.sizeDelta = Vector2.Zero;
        var strip = pages.AddComponent<HorizontalLayoutGroup>();
        strip.childForceExpandWidth = false;
        strip.padding = new RectOffset(0, 0, 30, 30);
        pages.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] chests = { "Wooden chest", "Silver chest", "Golden chest", "Magic chest", "Royal chest" };
        for (int i = 0; i < chests.Length; i++)
        {
            var cell = new GameObject(chests[i], typeof(RectTransform));
            cell.transform.SetParent(pages.transform, false);
            cell.AddComponent<LayoutElement>().preferredWidth = 640;
            var card = Place(new GameObject("Card", typeof(RectTransform)), cell.transform, 120, 0, 400, 360);
            var cImg = card.AddComponent<Image>();
            cImg.sprite = button;
            cImg.type = Image.Type.Sliced;
            cImg.color = Color.HSVToRGB(0.08f + i * 0.17f, 0.6f, 0.9f);
            cImg.raycastTarget = false;
            var t = Label(card.transform, chests[i], 0, 0, 34, 400, 360);
            t.alignment = TextAnchor.MiddleCenter;
            t.color = new Color(0.1f, 0.1f, 0.12f, 1f);
        }
        var pager = pagerGo.AddComponent<ScrollRect>();
        pager.content = prt;
        pager.vertical = false;
        var snap = pagerGo.AddComponent<ScrollSnap>();
        var dots = Label(root, "", 580, 540, 24, 640, 40);
        dots.alignment = TextAnchor.UpperCenter;
        void ShowDot(int item) => dots.text = "Chest " + (item + 1) + " of " + chests.Length;
        ShowDot(0);
        snap.onItemChanged.AddListener(ShowDot);
        Label(root, "Swipe the chests: the pager settles on one", 580, 590, 20, 640, 30).alignment = TextAnchor.UpperCenter;
    }

    /// <summary>The widget button of the press page and the GUI button drawn over its middle (screen pixels, top left).</summary>
    public static readonly Rect PressWidget = new(340, 200, 600, 260), PressGui = new(500, 280, 280, 100);
    /// <summary>The lamps that light when the GUI button and the widget button fire.</summary>
    public static readonly Rect GuiLamp = new(380, 520, 40, 40), WidgetLamp = new(700, 520, 40, 40);

    static void PressPage(Transform root)
    {
        Title(root, "Press owner: a GUI button over a widget button");
        var button = ButtonSprite();
        var w = PressWidget;
        var go = Place(new GameObject("Widget Button", typeof(RectTransform)), root, w.x, w.y, w.width, w.height);
        var img = go.AddComponent<Image>();
        img.sprite = button;
        img.type = Image.Type.Sliced;
        img.color = new Color(0.8f, 0.25f, 0.25f, 1f);
        var widget = go.AddComponent<Button>();
        var caption = Label(go.transform, "Widget button", 0, 12, 28, w.width, 40);
        caption.alignment = TextAnchor.UpperCenter;

        var lampOff = new Color(0.3f, 0.3f, 0.33f, 1f);
        var guiLamp = Place(new GameObject("GUI Lamp", typeof(RectTransform)), root, GuiLamp.x, GuiLamp.y, GuiLamp.width, GuiLamp.height).AddComponent<Image>();
        guiLamp.color = lampOff;
        var widgetLamp = Place(new GameObject("Widget Lamp", typeof(RectTransform)), root, WidgetLamp.x, WidgetLamp.y, WidgetLamp.width, WidgetLamp.height).AddComponent<Image>();
        widgetLamp.color = lampOff;
        var guiCount = Label(root, "GUI button: 0", GuiLamp.x + 55, GuiLamp.y + 4, 26, 260, 40);
        var widgetCount = Label(root, "Widget button: 0", WidgetLamp.x + 55, WidgetLamp.y + 4, 26, 300, 40);

        int widgetClicks = 0;
        widget.onClick.AddListener(() =>
        {
            widgetClicks++;
            widgetCount.text = "Widget button: " + widgetClicks;
            widgetLamp.color = new Color(0.2f, 0.85f, 0.3f, 1f);
        });
        var gui = new GameObject("GUI Button", typeof(RectTransform));
        gui.transform.SetParent(root, false);
        var overGui = gui.AddComponent<UiTestGuiButton>();
        overGui.clicked = n =>
        {
            guiCount.text = "GUI button: " + n;
            guiLamp.color = new Color(0.2f, 0.85f, 0.3f, 1f);
        };
        Label(root, "Press the blue GUI button: only it fires. Press the red around it: the widget button fires.", 60, 620, 20, 1160, 30)
            .alignment = TextAnchor.UpperCenter;
    }

    // ---- the tabs -----------------------------------------------------------------------------------

    static void Tabs(Transform root, UiTestPages pager)
    {
        var button = ButtonSprite();
        float width = 1160f / Pages.Length;
        for (int i = 0; i < Pages.Length; i++)
        {
            int index = i;
            var go = Place(new GameObject("Tab " + Pages[i].title, typeof(RectTransform)), root, 60 + i * width + 4, 672, width - 8, 40);
            var img = go.AddComponent<Image>();
            img.sprite = button;
            img.type = Image.Type.Sliced;
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(() => pager.Show(index));
            var t = Label(go.transform, (i + 1) + "  " + Pages[i].title, 0, 0, 20, width - 8, 40);
            t.alignment = TextAnchor.MiddleCenter;
            t.color = new Color(0.1f, 0.1f, 0.12f, 1f);
            pager.tabs.Add(img);
        }
    }

    // ---- pictures -----------------------------------------------------------------------------------

    /// <summary>Colours of the panel sprite: its rim and its inside.</summary>
    public static readonly Color PanelRim = new(1f, 0.77f, 0.16f, 1f), PanelInside = new(0.16f, 0.24f, 0.43f, 1f);
    /// <summary>Border of the panel sprite in pixels on every side, the corners' radius and the rim's width.</summary>
    public const int PanelBorder = 16, PanelRadius = 14, PanelRimWidth = 4;

    /// <summary>A 48 × 48 rounded panel: a gold rim 4 pixels wide around a dark blue inside, corners of radius 14, clear outside them.</summary>
    static Sprite PanelSprite() => RoundedSprite(48, PanelBorder, PanelRadius, PanelRimWidth, PanelRim, PanelInside);

    /// <summary>A white rounded button with a light grey rim (tinted by the image's colour).</summary>
    static Sprite ButtonSprite() => RoundedSprite(40, 14, 12, 3, new Color(0.82f, 0.82f, 0.86f, 1f), new Color(1f, 1f, 1f, 1f));

    static Sprite RoundedSprite(int size, int border, int radius, int rim, Color rimColor, Color inside)
    {
        var tex = new Texture2D(size, size) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance inside the rounded square (pixel centres)
                float cx = x + 0.5f, cy = y + 0.5f;
                float qx = Math.Max(Math.Max(radius - cx, cx - (size - radius)), 0);
                float qy = Math.Max(Math.Max(radius - cy, cy - (size - radius)), 0);
                bool inCorner = qx > 0 && qy > 0;
                float edge = inCorner ? radius - MathF.Sqrt(qx * qx + qy * qy) : Math.Min(Math.Min(cx, size - cx), Math.Min(cy, size - cy));
                px[y * size + x] = edge < 0 ? new Color(0, 0, 0, 0) : edge < rim ? rimColor : inside;
            }
        tex.SetPixels(px);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, 0, SpriteMeshType.FullRect, new Vector4(border, border, border, border));
    }

    /// <summary>A 32 × 64 strip piece: rounded ends of 12 pixels and a middle of alternating stripes.</summary>
    static Sprite TileSprite()
    {
        const int W = 40, H = 64;
        var tex = new Texture2D(W, H) { filterMode = FilterMode.Point };
        var px = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool rim = y < 4 || y >= H - 4 || x < 4 || x >= W - 4;
                bool stripe = ((x - 12) / 8) % 2 == 0;
                px[y * W + x] = rim ? PanelRim : x < 12 || x >= W - 12 ? PanelInside : stripe ? new Color(0.9f, 0.35f, 0.3f, 1f) : new Color(0.95f, 0.95f, 0.95f, 1f);
            }
        tex.SetPixels(px);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f), 100, 0, SpriteMeshType.FullRect, new Vector4(12, 4, 12, 4));
    }

    /// <summary>The lines of the "Scripts" page: script name, text, and whether it reads right to left.</summary>
    public static readonly (string script, string text, bool rightToLeft)[] ScriptLines =
    [
        ("Thai", "คุณเกิดปีใด? ข้าพเจ้ายอมรับ นโยบายความเป็นส่วนตัว", false),
        ("Devanagari", "आपका जन्म किस वर्ष हुआ था? मैं स्वीकार करता हूँ", false),
        ("Hangul", "생년월일은 무엇입니까? 동의를 철회하시겠습니까?", false),
        ("Kana", "はい いいえ プライバシーポリシー ありがとう", false),
        ("Chinese", "您是哪一年出生的？ 我接受 撤回同意？ 隐私政策", false),
        ("Greek", "ΠΟΙΑ ΧΡΟΝΙΑ ΕΧΕΤΕ ΓΕΝΝΗΘΕΙ; Πολιτική Απορρήτου", false),
        ("Vietnamese", "BẠN SINH NĂM NÀO? TÔI CHẤP NHẬN Ẩ Ặ Ễ Ộ Ữ", false),
        ("Hebrew", "באיזו שנה נולדת? CityCat 2026", true),
        ("Arabic", "كيف تجد هذا التطبيق؟ قيّمه الآن 5", true),
    ];

    /// <summary>Where the lines of the "Scripts" page are: the text's rectangle of line i (top-left pixels).</summary>
    public static Rect ScriptLineRect(int i) => new(ScriptTextLeft, 64 + i * 66, 1240 - ScriptTextLeft, 60);

    const float ScriptTextLeft = 220;

    /// <summary>
    /// A line of each script the game's texts use, each after its script's name: Thai, Devanagari, Hangul, kana,
    /// Chinese, Greek, Vietnamese with its stacked marks, and Hebrew and Arabic, which start at the right edge and
    /// read right to left with the digits and the Latin word inside them left to right.
    /// </summary>
    static void ScriptsPage(Transform page)
    {
        var title = Label(page, "Text in every script", 40, 12, 26, 800, 40);
        title.color = new Color(1f, 0.85f, 0.3f, 1f);
        for (int i = 0; i < ScriptLines.Length; i++)
        {
            var (script, text, _) = ScriptLines[i];
            var r = ScriptLineRect(i);
            var name = Label(page, script, 40, r.y, 20, ScriptTextLeft - 60, r.height);
            name.alignment = TextAnchor.MiddleLeft;
            name.color = new Color(0.6f, 0.65f, 0.75f, 1f);
            var line = Label(page, text, r.x, r.y, 34, r.width, r.height);
            line.alignment = TextAnchor.MiddleLeft;
            line.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        var hint = Label(page, "Page Down / Page Up: next or previous page", 40, 676, 18, 800, 30);
        hint.color = new Color(0.6f, 0.65f, 0.75f, 1f);
    }

    /// <summary>A white ring (outer radius the half size, inner radius 70 % of it) on a clear background.</summary>
    static Texture2D RingTexture(int size)
    {
        var tex = new Texture2D(size, size);
        var px = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                px[y * size + x] = r <= 1f && r >= 0.7f ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0);
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    // ---- helpers ------------------------------------------------------------------------------------

    static GameObject Place(GameObject go, Transform parent, float left, float top, float width, float height)
        => UiLayout.PlaceTopLeft(go, parent, left, top, width, height);

    static Text Label(Transform parent, string text, float left, float top, int size, float width = 1200, float height = 60)
    {
        var t = Place(new GameObject("Text", typeof(RectTransform)), parent, left, top, width, height).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = new Color(1f, 1f, 1f, 1f);
        t.raycastTarget = false;
        return t;
    }

    static void Title(Transform root, string text) => Label(root, text, 60, 40, 40, 1160, 56);

    /// <summary>A sliced button with a dark label; its colour fades when pointed at and pressed.</summary>
    static Button MenuButton(Transform parent, string text, Sprite sprite, Color color)
    {
        var go = new GameObject(text, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        img.color = color;
        var b = go.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        colors.pressedColor = new Color(0.6f, 0.6f, 0.6f, 1f);
        colors.fadeDuration = 0.15f;
        b.colors = colors;
        var label = new GameObject("Text", typeof(RectTransform));
        var lrt = (RectTransform)label.transform;
        lrt.SetParent(go.transform, false);
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = Vector2.Zero;
        var t = label.AddComponent<Text>();
        t.text = text;
        t.fontSize = 24;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(0.08f, 0.08f, 0.1f, 1f);
        t.raycastTarget = false;
        return b;
    }
}

/// <summary>Shows one page of the UI test scene at a time and marks its tab; keys 1–9, Page Up and Page Down change page.</summary>
public sealed class UiTestPages : Behaviour
{
    /// <summary>The setting that keeps the title of the page shown, so the scene opens on it again.</summary>
    public const string PageKey = "UiTestPage";

    internal readonly List<GameObject> pages = new();
    internal readonly List<Image> tabs = new();
    public int current { get; private set; }

    public void Show(int index)
    {
        if (pages.Count == 0) return;
        current = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == current);
        Prefs.SetString(PageKey, UiTestScene.Pages[current].title);
        for (int i = 0; i < tabs.Count; i++)
            tabs[i].color = i == current ? new Color(1f, 0.77f, 0.16f, 1f) : new Color(0.7f, 0.72f, 0.78f, 1f);
    }

    /// <summary>Shows the page whose title is stored in the settings (the first when none or an unknown one is stored).</summary>
    public void ShowStored()
    {
        string stored = Prefs.GetString(PageKey, "");
        Show(Math.Max(0, Array.FindIndex(UiTestScene.Pages, p => p.title == stored)));
    }

    void Update()
    {
        for (int i = 0; i < Math.Min(9, pages.Count); i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Show(i);
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.Tab)) Show((current + 1) % pages.Count);
        if (Input.GetKeyDown(KeyCode.PageUp)) Show((current + pages.Count - 1) % pages.Count);
    }
}

/// <summary>Draws a blue square with the immediate-mode GUI over the basics page's button.</summary>
public sealed class UiTestOverlay : Behaviour
{
    Texture2D? _blue;

    void OnGUI()
    {
        if (_blue == null)
        {
            _blue = new Texture2D(8, 8);
            var px = new Color[64];
            Array.Fill(px, new Color(0.1f, 0.2f, 1f, 1f));
            _blue.SetPixels(px);
            _blue.Apply();
        }
        GUI.depth = 0;
        GUI.DrawTexture(new Rect(1100, 350, 150, 150), _blue);
    }
}

/// <summary>The immediate-mode button of the press page, drawn over the widget button's middle.</summary>
public sealed class UiTestGuiButton : Behaviour
{
    internal Action<int>? clicked;
    int _clicks;
    GUIStyle? _style;

    void OnGUI()
    {
        if (_style == null)
        {
            var tex = new Texture2D(4, 4);
            var px = new Color[16];
            Array.Fill(px, new Color(0.15f, 0.35f, 0.95f, 1f));
            tex.SetPixels(px);
            tex.Apply();
            _style = new GUIStyle(GUI.skin.button) { fontSize = 26, alignment = TextAnchor.MiddleCenter };
            _style.normal.background = _style.hover.background = _style.active.background = tex;
            _style.normal.textColor = _style.hover.textColor = _style.active.textColor = Color.white;
        }
        if (GUI.Button(UiTestScene.PressGui, "GUI button", _style))
        {
            _clicks++;
            clicked?.Invoke(_clicks);
        }
    }
}

/// <summary>
/// The scene's tour for <c>--autoplay</c>: every page in turn, pictured into the data folder, with a scripted
/// pointer flicking the list and pressing the two buttons of the press page (see <see cref="UiTestScene"/>).
/// </summary>
public sealed class UiTestTour : Behaviour
{
    /// <summary>Plays a pointer script over the real input: while a tap runs, the pointer is where the script says.</summary>
    sealed class ScriptedPointer : IInputSource
    {
        public IInputSource? Inner;
        public Vector2 position;
        public bool active, down;

        public void Poll(RawInput into)
        {
            Inner?.Poll(into);
            if (!active) return;
            into.mousePosition = position;
            into.mousePresent = true;
            into.mouseButtons[0] = down;
        }
    }

    readonly ScriptedPointer _pointer = new();
    InputSystem? _input;

    void Awake()
    {
        _input = EngineLoop.Current.TryGet<InputSystem>();
        if (_input == null) return;
        _pointer.Inner = _input.source;
        _input.source = _pointer;
    }

    void OnDestroy()
    {
        if (_input != null && ReferenceEquals(_input.source, _pointer)) _input.source = _pointer.Inner;
    }

    /// <summary>A screen point given from the top left, as input pixels (y up).</summary>
    static Vector2 FromTop(float x, float y) => new(x, Screen.height - y);

    IEnumerator<object?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerator<object?> Tap(Vector2 at)
    {
        _pointer.active = true;
        _pointer.position = at;
        yield return null;
        _pointer.down = true;
        for (int i = 0; i < 3; i++) yield return null;
        _pointer.down = false;
        yield return null;
        _pointer.active = false;
    }

    IEnumerator<object?> Drag(Vector2 from, Vector2 to, int frames)
    {
        _pointer.active = true;
        _pointer.position = from;
        _pointer.down = true;
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            _pointer.position = Vector2.Lerp(from, to, i / (float)frames);
            yield return null;
        }
        _pointer.down = false;
        yield return null;
        _pointer.active = false;
    }

    System.Collections.IEnumerator Start()
    {
        var pager = GetComponent<UiTestPages>()!;
        for (int i = 0; i < UiTestScene.Pages.Length; i++)
        {
            pager.Show(i);
            string name = UiTestScene.Pages[i].name;
            yield return StartCoroutine(Frames(15));
            if (name == "scrolling") yield return StartCoroutine(Drag(FromTop(290, 560), FromTop(290, 260), 6));
            if (name == "press")
            {
                var gui = UiTestScene.PressGui;
                yield return StartCoroutine(Tap(FromTop(gui.center.X, gui.center.Y)));
                yield return StartCoroutine(Frames(10));
                ScreenCapture.CaptureScreenshot("uitest-press.png");
                yield return StartCoroutine(Frames(3));
                var w = UiTestScene.PressWidget;
                yield return StartCoroutine(Tap(FromTop(w.x + 60, w.y + w.height - 40)));
                yield return StartCoroutine(Frames(10));
                ScreenCapture.CaptureScreenshot("uitest-press-widget.png");
                yield return StartCoroutine(Frames(3));
                continue;
            }
            yield return StartCoroutine(Frames(10));
            ScreenCapture.CaptureScreenshot("uitest-" + name + ".png");
            yield return StartCoroutine(Frames(3));
        }
        Debug.Log("UiTest: the tour of " + UiTestScene.Pages.Length + " pages is done");
    }
}
