namespace CityCat.Engine;

/// <summary>How a texture fills a rectangle.</summary>
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>Space to leave on each side of a rectangle (pixels).</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, r.width - horizontal, r.height - vertical);
    public Rect Add(Rect r) => new(r.x - left, r.y - top, r.width + horizontal, r.height + vertical);
}

/// <summary>Look of a control in one state: background texture and text colour.</summary>
public sealed class GUIStyleState
{
    public Texture? background;
    public Color textColor = new(1, 1, 1, 1);
    /// <summary>A flat fill drawn when there is no background texture (the default skin's boxes and buttons).</summary>
    internal Color? fill;
}

/// <summary>Text and/or image of a control.</summary>
public sealed class GUIContent
{
    public string text = "";
    public Texture? image;
    public string tooltip = "";
    public static readonly GUIContent none = new();
    public GUIContent() { }
    public GUIContent(string text) { this.text = text ?? ""; }
    public GUIContent(Texture? image) { this.image = image; }
    public GUIContent(string text, Texture? image) { this.text = text ?? ""; this.image = image; }
}

/// <summary>
/// The look of an immediate-mode control: backgrounds per state (normal, hover, active, and the "on"
/// states of toggles), font, font size (0 = the skin's 14 px), alignment, word wrap, padding and border
/// (for nine-sliced backgrounds). A style whose normal background is a texture draws that texture as the
/// control; <see cref="none"/> draws nothing but the content.
/// </summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new(), hover = new(), active = new(), focused = new();
    public GUIStyleState onNormal = new(), onHover = new(), onActive = new(), onFocused = new();
    public RectOffset border = new(), padding = new(), margin = new(), overflow = new();
    public Font? font;
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public bool stretchWidth = true, stretchHeight;
    public float fixedWidth, fixedHeight;
    public ImagePosition imagePosition = ImagePosition.ImageLeft;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        normal = Copy(other.normal); hover = Copy(other.hover); active = Copy(other.active); focused = Copy(other.focused);
        onNormal = Copy(other.onNormal); onHover = Copy(other.onHover); onActive = Copy(other.onActive); onFocused = Copy(other.onFocused);
        border = CopyOffset(other.border); padding = CopyOffset(other.padding); margin = CopyOffset(other.margin); overflow = CopyOffset(other.overflow);
        font = other.font; fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment;
        wordWrap = other.wordWrap; richText = other.richText; stretchWidth = other.stretchWidth; stretchHeight = other.stretchHeight;
        fixedWidth = other.fixedWidth; fixedHeight = other.fixedHeight; imagePosition = other.imagePosition;
    }

    private static GUIStyleState Copy(GUIStyleState s) => new() { background = s.background, textColor = s.textColor, fill = s.fill };
    private static RectOffset CopyOffset(RectOffset o) => new(o.left, o.right, o.top, o.bottom);

    private static GUIStyle? _none;

    /// <summary>A style that draws no background (one shared instance).</summary>
    public static GUIStyle none => _none ??= new GUIStyle { name = "none" };

    public static implicit operator GUIStyle(string styleName) => GUI.skin.GetStyle(styleName);

    /// <summary>Size of the content in this style (text on one line, plus padding).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        var f = font ?? GUI.skin.font ?? Font.Default;
        int size = fontSize > 0 ? fontSize : GUISkin.DefaultFontSize;
        var one = new TextSettings
        {
            fontSize = size,
            lineSpacing = 1,
            richText = true,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        float w = 0, h = size * TextLayout.LineFactor;
        foreach (var line in TextLayout.Cached(f, content.text ?? "", one).lines) w = Math.Max(w, line.width);
        if (content.image != null) { w += content.image.width; h = Math.Max(h, content.image.height); }
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    public float CalcHeight(GUIContent content, float width)
    {
        var f = font ?? GUI.skin.font ?? Font.Default;
        int size = fontSize > 0 ? fontSize : GUISkin.DefaultFontSize;
        var s = new TextSettings
        {
            fontSize = size,
            lineSpacing = 1,
            alignment = TextAnchor.UpperLeft,
            richText = richText,
            horizontalOverflow = wordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            width = width - padding.horizontal,
        };
        return TextLayout.Cached(f, content.text ?? "", s).height + padding.vertical;
    }
}

/// <summary>Where a control's image sits relative to its text.</summary>
public enum ImagePosition { ImageLeft, ImageAbove, ImageOnly, TextOnly }

/// <summary>The styles used by controls that are not given one.</summary>
public sealed class GUISkin
{
    public const int DefaultFontSize = 14;
    public Font? font;
    public GUIStyle box, button, label, textField, textArea, toggle, window;
    private readonly Dictionary<string, GUIStyle> _custom = new(StringComparer.OrdinalIgnoreCase);

    public GUISkin()
    {
        var dark = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        box = new GUIStyle { name = "box", alignment = TextAnchor.UpperCenter, padding = new RectOffset(4, 4, 4, 4) };
        box.normal.fill = dark;
        button = new GUIStyle { name = "button", alignment = TextAnchor.MiddleCenter, padding = new RectOffset(6, 6, 3, 3) };
        button.normal.fill = new Color(0.25f, 0.25f, 0.25f, 0.9f);
        button.hover.fill = new Color(0.35f, 0.35f, 0.35f, 0.9f);
        button.active.fill = new Color(0.15f, 0.15f, 0.15f, 0.9f);
        label = new GUIStyle { name = "label", wordWrap = true, padding = new RectOffset(2, 2, 2, 2) };
        textField = new GUIStyle { name = "textfield", padding = new RectOffset(3, 3, 3, 3), alignment = TextAnchor.UpperLeft };
        textField.normal.fill = new Color(0.05f, 0.05f, 0.05f, 0.85f);
        textField.focused.fill = new Color(0.1f, 0.1f, 0.1f, 0.95f);
        textArea = new GUIStyle(textField) { name = "textarea", wordWrap = true };
        toggle = new GUIStyle { name = "toggle", padding = new RectOffset(18, 2, 2, 2), alignment = TextAnchor.MiddleLeft };
        window = new GUIStyle(box) { name = "window" };
    }

    public GUIStyle GetStyle(string styleName)
    {
        switch (styleName.ToLowerInvariant())
        {
            case "box": return box;
            case "button": return button;
            case "label": return label;
            case "textfield": return textField;
            case "textarea": return textArea;
            case "toggle": return toggle;
            case "window": return window;
        }
        if (_custom.TryGetValue(styleName, out var s)) return s;
        Debug.LogWarning($"GUI: the style \"{styleName}\" is not in the skin; using a plain label style.");
        return label;
    }

    public void AddStyle(string styleName, GUIStyle style) => _custom[styleName] = style;
}
