namespace CityCat.Game.Content.Screens;

/// <summary>
/// The pieces the menu scenes share: the canvas on the 1280 x 720 reference, the colours, the wallet pills, ribbons,
/// the hint hand and the one confirmation box. Positions are reference pixels from the parent's top-left corner.
/// </summary>
internal static class MenuWidgets
{
    public static readonly Color Veil = new(0.05f, 0.06f, 0.16f, 0.62f);
    public static readonly Color PanelBlue = Color.FromHex("#3B6FD9"), PanelEdge = Color.FromHex("#1B3A8C");
    public static readonly Color Orange = Color.FromHex("#FF8A2B"), Green = Color.FromHex("#34B547"), Red = Color.FromHex("#E8395A");
    public static readonly Color Yellow = Color.FromHex("#FFC629"), SoftBlue = Color.FromHex("#CFE0FF"), Cream = Color.FromHex("#FFF4DC");
    public static readonly Color Purple = Color.FromHex("#8E4FD6"), Teal = Color.FromHex("#1FA7A0"), Ink = Color.FromHex("#2B2140");
    public static readonly Color Grey = Color.FromHex("#5D6B8C"), Night = new(0.03f, 0.05f, 0.18f, 0.55f);

    /// <summary>A screen canvas that scales with the window from 1280 x 720, with its own event system.</summary>
    public static GameObject Canvas(string name, int order, bool eventSystem)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        if (eventSystem) new GameObject("EventSystem").AddComponent<EventSystem>();
        return go;
    }

    /// <summary>A dark rounded pill with an icon at its left end and a value label; returns the label.</summary>
    public static Text Pill(UiKit kit, Transform parent, string name, Sprite icon, float left, float top, float width, float height = 56f)
    {
        var rt = UiKit.At(parent, name, left, top, width, height);
        kit.Rounded(rt, new Color(0f, 0f, 0f, 0.25f), height / 2f, -2f, 0f, 5f, "Shadow");
        kit.Rounded(rt, Night, height / 2f, 0f, 0f, 0f, "Back");
        UiKit.Icon(rt, "Icon", icon, -width / 2f + height / 2f, 0f, height + 6f);
        return kit.Label(rt, "Value", null, "0", height + 4f, 2f, width - height - 18f, height - 4f, (int)(height * 0.55f), Color.white, TextAnchor.MiddleRight);
    }

    /// <summary>A ribbon with a caption (titles of panels and screens).</summary>
    public static RectTransform Ribbon(UiKit kit, Transform parent, string key, Color face, float left, float top, float width, float height, int size)
    {
        var ribbon = UiKit.At(parent, "Ribbon", left, top, width, height);
        kit.Rounded(ribbon, new Color(0f, 0f, 0f, 0.3f), height / 2f, -4f, 0f, 8f, "Shadow");
        kit.Rounded(ribbon, face.Darker(0.4f), height / 2f + 3f, -3f, 0f, 0f, "Outline");
        kit.Rounded(ribbon, face, height / 2f, 0f, 0f, 0f, "Face");
        kit.Rounded(UiKit.At(ribbon, "LightZone", 10f, 5f, width - 20f, height * 0.42f), new Color(1f, 1f, 1f, 0.14f), height * 0.2f, 0f, 0f, 0f, "Light");
        kit.Caption(ribbon, "Title", key, 20f, 4f, width - 40f, height - 8f, size, Color.white);
        return ribbon;
    }

    /// <summary>The hint hand centred at (<paramref name="cx"/>, <paramref name="cy"/>) from the parent's centre, pointing up
    /// (or down); it bobs.</summary>
    public static GameObject Hand(Transform parent, float cx, float cy, float size = 110f, bool pointsDown = false)
    {
        var rt = UiKit.Centred(parent, "Hand", cx, cy, size, size);
        var img = UiKit.Icon(rt, "Picture", UiArt.Hand(), 0f, 0f, size);
        if (pointsDown) img.transform.localRotation = Quat.Euler(0f, 0f, 180f);
        img.gameObject.AddComponent<HintBob>();
        return rt.gameObject;
    }

    /// <summary>The one confirmation box, hidden.</summary>
    public static PurchaseConformation Box(UiKit kit, Transform root)
    {
        var holder = UiKit.Fill(root, "PurchaseConformation");
        var box = holder.gameObject.AddComponent<PurchaseConformation>();
        var boxRoot = UiKit.Fill(holder, "Root");
        boxRoot.gameObject.AddComponent<ModalPanel>();
        UiKit.Veil(boxRoot, "Veil", new Color(0f, 0f, 0.05f, 0.6f));
        var panel = kit.Panel(boxRoot, "Panel", 340f, 200f, 600f, 320f, PanelBlue, 30f, PanelEdge);
        UiKit.Icon(panel, "Star", UiArt.Star(), 0f, -150f, 90f);
        box.Message = kit.Label(panel, "Message", null, "", 40f, 50f, 520f, 140f, 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        kit.Button(panel, "Ok", 180f, 214f, 240f, 78f, Green, "Box.Ok", null, box.Close, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter, KeyCode.Escape);
        box.Root = boxRoot.gameObject;
        boxRoot.gameObject.SetActive(false);
        return box;
    }
}
