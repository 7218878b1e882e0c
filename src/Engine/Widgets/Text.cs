using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A text in a rectangle (see <c>TextLayout</c> for wrapping, alignment and colour tags). The string is
/// kept as set (tags included) and read back unchanged. With <see cref="resizeTextForBestFit"/> the size
/// shrinks from <see cref="resizeTextMaxSize"/> down to <see cref="resizeTextMinSize"/> until the text fits;
/// the size used is <see cref="fontSizeUsedForBestFit"/>. Bold uses DejaVu Sans Bold; italic is drawn
/// upright. Lines below the rectangle are cut off when <see cref="verticalOverflow"/> is Truncate.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool alignByGeometry;
    internal bool showCaret;
    internal float caretStart, caretBlinkRate = 0.85f;

    public Text() { color = new Color(50 / 255f, 50 / 255f, 50 / 255f, 1); }

    internal Font UsedFont => font ?? ((fontStyle & FontStyle.Bold) != 0 ? Font.DefaultBold : Font.Default);

    internal TextLayoutResult Layout() => Layout(_text);

    internal TextLayoutResult Layout(string content)
    {
        var rt = rectTransform;
        var r = rt != null ? rt.rect : new Rect(0, 0, 0, 0);
        var f = UsedFont;
        var s = new TextSettings
        {
            fontSize = fontSize,
            lineSpacing = lineSpacing,
            alignment = alignment,
            richText = supportRichText,
            horizontalOverflow = horizontalOverflow,
            verticalOverflow = verticalOverflow,
            bestFit = resizeTextForBestFit,
            minSize = resizeTextMinSize,
            maxSize = resizeTextMaxSize,
            width = r.width,
            height = r.height,
        };
        return (_layoutSlot ??= new LayoutSlot()).Get(f, content, s);
    }

    // the layouts this text keeps for drawing and for its preferred sizes: a label whose text changes (a counter)
    // is laid out again into them without garbage (made on first use, never copied with the component)
    LayoutSlot? _layoutSlot, _widthSlot, _heightSlot;

    /// <summary>The font size the layout uses (the best-fit size when best fit is on).</summary>
    public int fontSizeUsedForBestFit => Layout().fontSize;

    /// <summary>Width of the text on one line at the set size (without wrapping).</summary>
    public float preferredWidth
    {
        get
        {
            var s = new TextSettings
            {
                fontSize = fontSize,
                lineSpacing = lineSpacing,
                alignment = TextAnchor.UpperLeft,
                richText = true,
                horizontalOverflow = HorizontalWrapMode.Overflow,
                verticalOverflow = VerticalWrapMode.Overflow,
            };
            float w = 0;
            foreach (var line in (_widthSlot ??= new LayoutSlot()).Get(UsedFont, _text, s).lines) w = Math.Max(w, line.width);
            return w;
        }
    }

    /// <summary>Height of the laid-out text at the set size.</summary>
    public float preferredHeight
    {
        get
        {
            var rt = rectTransform;
            var f = UsedFont;
            var s = new TextSettings
            {
                fontSize = fontSize,
                lineSpacing = lineSpacing,
                alignment = TextAnchor.UpperLeft,
                richText = supportRichText,
                horizontalOverflow = horizontalOverflow,
                width = rt != null ? rt.rect.width : 0,
            };
            return (_heightSlot ??= new LayoutSlot()).Get(f, _text, s).height;
        }
    }

    internal override void Draw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        var rt = rectTransform;
        if (c.a <= 0 || rt == null || (_text.Length == 0 && !showCaret)) return;
        bool caretOn = showCaret && (caretBlinkRate <= 0 || ((int)((Time.unscaledTime - caretStart) / (0.5f / caretBlinkRate)) % 2) == 0);
        string shown = caretOn ? WithCaret() : _text;
        var layout = Layout(shown);
        var r = rt.rect;
        var o = ctx.Map(Vector2.Zero);
        var xAxis = ctx.Map(Vector2.UnitX) - o;
        var yAxis = ctx.Map(-Vector2.UnitY) - o;   // rectangle space runs up, text lines down
        foreach (var line in layout.lines)
        {
            if (verticalOverflow == VerticalWrapMode.Truncate && line.y + layout.lineHeight > r.height + layout.lineHeight * 0.25f && line != layout.lines[0]) break;
            foreach (var run in line.runs)
            {
                // line.y is measured down from the top of the rectangle
                var pos = ctx.Map(new Vector2(r.x + run.x, r.y + r.height - line.y));
                var col = run.color.HasValue ? run.color.Value.WithAlpha(run.color.Value.a * c.a) : c;
                Draw2D.Text(layout, run, pos, xAxis, yAxis, col);
            }
        }
    }

    string? _caretOf, _caretText;

    /// <summary>The text with the caret after it (made once per text).</summary>
    string WithCaret()
    {
        if (!ReferenceEquals(_caretOf, _text)) { _caretOf = _text; _caretText = _text + "|"; }
        return _caretText!;
    }
}
