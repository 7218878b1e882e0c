using CityCat.Game.Content.Look;
using System.Numerics;

namespace CityCat.Game;

/// <summary>
/// A development scene for checking text, widget and immediate-mode drawing in the window
/// (<c>--scene UiTest</c>), in pages: the first ("Basics") has texts in Ukrainian, Romanian and German, a large
/// "Щ", a ring filled to a quarter from the top, a red button, and a blue immediate-mode square drawn over the
/// button's lower right corner; "Scripts" has a line in each script the game's texts use. Page Down, Page Up and
/// Tab switch pages; the page shown is kept in the setting "UiTestPage" (its name), so the scene opens on it again.
/// Positions are fixed pixels of a 1280 × 720 screen.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTest";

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
        var pages = canvasGo.AddComponent<UiTestPages>();
        var root = Page(pages, "Basics");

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

        new GameObject("Overlay").AddComponent<UiTestOverlay>().pages = pages;

        ScriptsPage(Page(pages, "Scripts"));
        pages.ShowStored();
    }

    /// <summary>A full-screen page of the canvas, registered with the page switcher.</summary>
    static Transform Page(UiTestPages pages, string name)
    {
        var go = Place(new GameObject(name + " Page", typeof(RectTransform)), pages.transform, 0, 0, 1280, 720);
        pages.Add(name, go);
        return go.transform;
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
}

/// <summary>
/// Shows one page of the UI test scene at a time: Page Down and Tab go to the next page, Page Up to the one before;
/// the shown page's name is stored in the setting "UiTestPage".
/// </summary>
public sealed class UiTestPages : Behaviour
{
    public const string PageKey = "UiTestPage";

    readonly List<(string name, GameObject root)> _pages = [];
    int _shown;

    /// <summary>The name of the page shown.</summary>
    public string shown => _pages.Count == 0 ? "" : _pages[_shown].name;

    public void Add(string name, GameObject root) => _pages.Add((name, root));

    /// <summary>Shows the page stored in the settings (the first when none or an unknown one is stored).</summary>
    public void ShowStored()
    {
        int i = _pages.FindIndex(p => p.name == Prefs.GetString(PageKey, ""));
        Show(Math.Max(0, i));
    }

    public void Show(int index)
    {
        if (_pages.Count == 0) return;
        _shown = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        for (int i = 0; i < _pages.Count; i++) _pages[i].root.SetActive(i == _shown);
        Prefs.SetString(PageKey, _pages[_shown].name);
    }

    void Update()
    {
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.Tab)) Show(_shown + 1);
        else if (Input.GetKeyDown(KeyCode.PageUp)) Show(_shown - 1);
    }
}

/// <summary>Draws a blue square with the immediate-mode GUI over the scene's button (on the first page).</summary>
public sealed class UiTestOverlay : Behaviour
{
    Texture2D? _blue;
    /// <summary>The scene's pages: the square belongs to the first.</summary>
    public UiTestPages? pages;

    void OnGUI()
    {
        if (pages && pages!.shown != "Basics") return;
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
