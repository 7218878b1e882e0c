using CityCat.Game.Content.Look;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// Builds the finished-looking widgets of the screens after a run from the plain engine widgets: rounded panels
/// (four disc quarters and three bands, so the corners stay round at any size), buttons with a darker lip, a
/// light top and a caption or icon, labels with a soft shadow, icons. Positions are in reference pixels of a
/// 1280 x 720 canvas, measured from the parent's top-left corner unless a call says otherwise.
/// </summary>
internal sealed class UiKit
{
    public readonly Texture2D DiscTexture;
    /// <summary>The whole disc (round badges).</summary>
    public readonly Sprite DiscSprite;
    readonly Sprite[] _corners = new Sprite[4];
    public readonly clsAudio Click;
    /// <summary>Captions per language, collected for the screen's <see cref="Localization"/>.</summary>
    public readonly List<(Text label, string key)> Captions = new();

    public UiKit(clsAudio click)
    {
        DiscTexture = UiArt.DiscTexture();
        for (int i = 0; i < 4; i++) _corners[i] = UiArt.Corner(DiscTexture, i);
        DiscSprite = Sprite.Create(DiscTexture);
        Click = click;
    }

    // ------------------------------------------------------------------ placing

    public static RectTransform Node(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A node by its top-left corner.</summary>
    public static RectTransform At(Transform parent, string name, float left, float top, float width, float height)
        => (RectTransform)UiLayout.PlaceTopLeft(new GameObject(name, typeof(RectTransform)), parent, left, top, width, height).transform;

    /// <summary>A node by its centre, measured from the parent's centre (y downwards).</summary>
    public static RectTransform Centred(Transform parent, string name, float x, float y, float width, float height)
    {
        var rt = Node(parent, name);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A node that covers its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var rt = Node(parent, name);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    static Image Flat(RectTransform rt, Color c, Sprite? sprite = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>A rounded rectangle of colour <paramref name="c"/> covering <paramref name="rt"/> (inset as given).</summary>
    public void Rounded(RectTransform rt, Color c, float radius, float inset = 0f, float dx = 0f, float dy = 0f, string name = "Shape")
    {
        var box = Fill(rt, name, inset);
        box.offsetMin += new Vector2(dx, -dy);
        box.offsetMax += new Vector2(dx, -dy);
        float r = radius;
        void Corner(int i, float ax, float ay)
        {
            var k = Node(box, "Corner" + i);
            k.anchorMin = k.anchorMax = new Vector2(ax, ay);
            k.pivot = new Vector2(ax, ay);
            k.sizeDelta = new Vector2(r, r);
            k.anchoredPosition = Vector2.Zero;
            Flat(k, c, _corners[i]);
        }
        Corner(0, 0, 1);
        Corner(1, 1, 1);
        Corner(2, 0, 0);
        Corner(3, 1, 0);
        void Band(string n, float y0, float y1, float left, float right, float bottom, float top)
        {
            var b = Node(box, n);
            b.anchorMin = new Vector2(0, y0);
            b.anchorMax = new Vector2(1, y1);
            b.offsetMin = new Vector2(left, bottom);
            b.offsetMax = new Vector2(-right, -top);
            Flat(b, c);
        }
        Band("Top", 1, 1, r, r, -r, 0);
        Band("Middle", 0, 1, 0, 0, r, r);
        Band("Bottom", 0, 0, r, r, 0, -r);
    }

    /// <summary>A panel: a soft shadow, an outline and the face.</summary>
    public RectTransform Panel(Transform parent, string name, float left, float top, float width, float height, Color face,
        float radius = 28f, Color? outline = null)
    {
        var rt = At(parent, name, left, top, width, height);
        Rounded(rt, new Color(0f, 0f, 0f, 0.28f), radius + 4f, -4f, 0f, 8f, "Shadow");
        Rounded(rt, outline ?? face.Darker(0.35f), radius + 3f, -3f, 0f, 0f, "Outline");
        Rounded(rt, face, radius, 0f, 0f, 0f, "Face");
        return rt;
    }

    /// <summary>A dark veil over the whole screen that takes the pointer, so nothing behind it can be pressed.</summary>
    public static RectTransform Veil(Transform parent, string name, Color c)
    {
        var rt = Fill(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        return rt;
    }

    // ------------------------------------------------------------------ text and icons

    /// <summary>A label; with <paramref name="shadow"/> a dark copy sits 3 pixels below it.</summary>
    public Text Label(Transform parent, string name, string? key, string text, float left, float top, float width, float height,
        int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, bool shadow = true)
    {
        var rt = At(parent, name, left, top, width, height);
        if (!shadow)
        {
            var plain = Text(rt, text, size, colour, align, bold);
            if (key != null) Captions.Add((plain, key));
            return plain;
        }
        // the shadow first, so the text is drawn over it
        var s = Fill(rt, "Shadow");
        s.offsetMin += new Vector2(0f, -3f);
        s.offsetMax += new Vector2(0f, -3f);
        var st = Text(s, text, size, new Color(0f, 0f, 0.08f, 0.4f), align, bold);
        if (key != null) Captions.Add((st, key));
        var t = Text(Fill(rt, "Text"), text, size, colour, align, bold);
        if (key != null) Captions.Add((t, key));
        else st.gameObject.AddComponent<TextShadow>().Source = t;
        return t;
    }

    /// <summary>A caption in English, localised with the screen.</summary>
    public Text Caption(Transform parent, string name, string key, float left, float top, float width, float height, int size,
        Color colour, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, bool shadow = true)
        => Label(parent, name, key, MenuTexts.Get(key), left, top, width, height, size, colour, align, bold, shadow);

    static Text Text(RectTransform rt, string text, int size, Color colour, TextAnchor align, bool bold)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.color = colour;
        t.alignment = align;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = Math.Max(10, size / 2);
        t.raycastTarget = false;
        return t;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, float cx, float cy, float size, Color? tint = null)
    {
        var rt = Centred(parent, name, cx, cy, size, size);
        var img = Flat(rt, tint ?? Color.white, sprite);
        img.preserveAspect = true;
        return img;
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>
    /// A button: a darker lip under a rounded face with a light top, and a caption and/or an icon. It fires
    /// <paramref name="onClick"/> on a click or one of <paramref name="keys"/>.
    /// </summary>
    public Button Button(Transform parent, string name, float left, float top, float width, float height, Color face,
        string? captionKey, Sprite? icon, Action onClick, params KeyCode[] keys)
    {
        var rt = At(parent, name, left, top, width, height);
        return Dress(rt, width, height, face, Math.Min(height / 2f, 30f), captionKey, icon, onClick, keys);
    }

    /// <summary>A round button of diameter <paramref name="size"/>, centred at (<paramref name="cx"/>, <paramref name="cy"/>) from the parent's centre.</summary>
    public Button RoundButton(Transform parent, string name, float cx, float cy, float size, Color face, Sprite icon,
        Action onClick, params KeyCode[] keys)
    {
        var rt = Centred(parent, name, cx, cy, size, size);
        return Dress(rt, size, size, face, size / 2f, null, icon, onClick, keys);
    }

    Button Dress(RectTransform rt, float width, float height, Color face, float radius, string? captionKey, Sprite? icon,
        Action onClick, KeyCode[] keys)
    {
        Rounded(rt, new Color(0f, 0f, 0f, 0.3f), radius, -2f, 0f, 9f, "Shadow");
        Rounded(rt, face.Darker(0.42f), radius, -2f, 0f, 6f, "Lip");
        Rounded(rt, face.Darker(0.5f), radius + 2f, -2f, 0f, 0f, "Rim");
        Rounded(rt, face, radius, 0f, 0f, 0f, "Face");
        if (Math.Abs(width - height) < 1f && radius >= width / 2f - 0.5f)
        {
            // a round button: a light oval on its upper part
            var oval = Centred(rt, "Gloss", 0f, -height * 0.22f, width * 0.7f, height * 0.4f);
            Flat(oval, new Color(1f, 1f, 1f, 0.18f), DiscSprite);
        }
        else
        {
            var gloss = Node(rt, "Gloss");
            gloss.anchorMin = new Vector2(0f, 0.55f);
            gloss.anchorMax = Vector2.One;
            gloss.offsetMin = new Vector2(8f, 0f);
            gloss.offsetMax = new Vector2(-8f, -5f);
            float glossHeight = height * 0.45f - 5f;
            Rounded(gloss, new Color(1f, 1f, 1f, 0.14f), Math.Max(4f, Math.Min(radius - 8f, glossHeight / 2f)), 0f, 0f, 0f, "Light");
        }

        float iconSize = Math.Min(height * 0.56f, 64f);
        bool both = captionKey != null && icon != null;
        if (icon != null)
        {
            float x = both ? -width / 2f + 20f + iconSize / 2f : 0f;
            Icon(rt, "Icon", icon, x, -2f, iconSize);
        }
        if (captionKey != null)
        {
            float left = both ? 24f + iconSize : 14f;
            Caption(rt, "Caption", captionKey, left, 4f, width - left - 14f, height - 14f, (int)Math.Min(height * 0.42f, 40f), Color.white);
        }

        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(onClick);
        var feel = rt.gameObject.AddComponent<MenuButton>();
        feel.ClickSound = Click;
        feel.Keys.AddRange(keys);
        return button;
    }

    /// <summary>The screen's localisation: every caption collected, in each language the table has.</summary>
    public void Localise(Localization loc)
    {
        foreach (var code in Localization.Codes)
        {
            if (code.Length == 0) continue;
            var record = new clsLocalization { Language_Code = code };
            foreach (var (label, key) in Captions)
                if (MenuTexts.Has(key, code))
                    record.Details.Add(new clsLocalizationDetials { Caption = MenuTexts.Get(key, code), Lable = label, Lable_BestFit = true });
            loc.Data.Add(record);
        }
    }
}
