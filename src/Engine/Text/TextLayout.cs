using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace CityCat.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to text taller than its rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A piece of one laid-out line in one colour: its glyphs are <see cref="glyphCount"/> entries of the
/// layout's <see cref="TextLayoutResult.glyphs"/> from <see cref="glyphStart"/>, left to right.</summary>
internal struct TextRun
{
    /// <summary>The characters the run shows, in reading order.</summary>
    public string text;
    /// <summary>The colour of a colour tag; null for the text's own colour.</summary>
    public Color? color;
    public float x, width;
    public int glyphStart, glyphCount;
}

/// <summary>One glyph placed in a layout: <see cref="x"/> is its origin from the rectangle's left edge, <see cref="y"/>
/// its offset below the line's baseline.</summary>
internal struct PlacedGlyph
{
    /// <summary>The face to draw it from; null for layouts made with a measuring function, which are not drawn.</summary>
    public Typeface? face;
    public ushort glyph;
    public float x, y;
    /// <summary>The index in the paragraph's text of the first character the glyph stands for (its run's
    /// <see cref="TextRun.text"/> starts at the smallest cluster of the run's glyphs).</summary>
    public int cluster;
}

internal sealed class TextLine
{
    /// <summary>The line's coloured pieces, left to right.</summary>
    public readonly List<TextRun> runs = new(1); // most lines are one run
    public float width;
    /// <summary>Top of the line, measured down from the top of the rectangle.</summary>
    public float y;
    /// <summary>The line belongs to a right-to-left paragraph.</summary>
    public bool rightToLeft;
}

internal sealed class TextLayoutResult
{
    public int fontSize;
    public readonly List<TextLine> lines = new();
    public readonly List<PlacedGlyph> glyphs = new();
    public float height;
    public float lineHeight;
    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float baseline;
    /// <summary>The em size in pixels at the layout's font size (glyphs are rasterised at it).</summary>
    public float emPixels;
    public bool fits;
    /// <summary>Lines of an earlier fill, kept for the next (see <see cref="TextLayout.LayoutInto"/>).</summary>
    List<TextLine>? _spareLines;

    /// <summary>Empties the layout for a refill, keeping its lines for reuse.</summary>
    internal void Reset()
    {
        if (lines.Count > 0) _spareLines ??= new List<TextLine>();
        foreach (var l in lines)
        {
            l.runs.Clear();
            l.width = l.y = 0;
            l.rightToLeft = false;
            _spareLines!.Add(l);
        }
        lines.Clear();
        glyphs.Clear();
        height = lineHeight = baseline = emPixels = 0;
        fontSize = 0;
        fits = false;
    }

    internal TextLine NewLine()
    {
        if (_spareLines is not { Count: > 0 }) return new TextLine();
        var l = _spareLines[^1];
        _spareLines.RemoveAt(_spareLines.Count - 1);
        return l;
    }
}

/// <summary>
/// The layouts one drawn text keeps for itself: the one shown and a spare. While the text, font and settings stay
/// the same the shown layout is returned; a change lays the text out again into the spare, which becomes the shown
/// one (so the layout handed out before stays as it was until the next change), without garbage once both exist.
/// </summary>
internal sealed class LayoutSlot
{
    struct Kept
    {
        public TextLayoutResult? layout;
        public Font? font;
        public string? text;
        public TextSettings settings;

        public readonly bool Holds(Font font, string text, in TextSettings s) =>
            layout != null && ReferenceEquals(this.font, font) && settings.Equals(s) && string.Equals(this.text, text, StringComparison.Ordinal);
    }

    Kept _shown, _spare;

    public TextLayoutResult Get(Font font, string text, in TextSettings s)
    {
        text ??= "";
        if (_shown.Holds(font, text, s)) return _shown.layout!;
        // a text that goes back and forth between two strings (a blinking caret) keeps both layouts
        if (!_spare.Holds(font, text, s))
        {
            _spare.layout = TextLayout.LayoutInto(text, s, font, _spare.layout ?? new TextLayoutResult());
            _spare.font = font;
            _spare.text = text;
            _spare.settings = s;
        }
        (_shown, _spare) = (_spare, _shown);
        return _shown.layout!;
    }
}

/// <summary>Settings of one layout.</summary>
internal struct TextSettings : IEquatable<TextSettings>
{
    public int fontSize;
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool richText;
    public bool bestFit;
    public int minSize, maxSize;
    public float width, height;

    public readonly bool Equals(TextSettings o) =>
        fontSize == o.fontSize && lineSpacing == o.lineSpacing && alignment == o.alignment && horizontalOverflow == o.horizontalOverflow
        && verticalOverflow == o.verticalOverflow && richText == o.richText && bestFit == o.bestFit && minSize == o.minSize
        && maxSize == o.maxSize && width == o.width && height == o.height;

    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.Add(fontSize); h.Add(lineSpacing); h.Add(alignment); h.Add(horizontalOverflow); h.Add(verticalOverflow);
        h.Add(richText); h.Add(bestFit); h.Add(minSize); h.Add(maxSize); h.Add(width); h.Add(height);
        return h.ToHashCode();
    }
}

/// <summary>
/// Lays a text out in a rectangle: colour tags (<c>&lt;color=#rrggbb[aa]&gt;…&lt;/color&gt;</c> or a colour
/// name; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=n&gt;</c> are accepted and shown plainly; any other
/// tag is shown as text), paragraphs at "\n", each shaped by its font (<see cref="ShapedParagraph"/>) and put in
/// bidirectional order, so right-to-left runs read right to left with numbers and Latin words inside them left to
/// right; word wrap at spaces, zero-width spaces and between ideographs, and inside a word longer than the line only
/// where a cluster starts; alignment (a right-to-left paragraph of a left-aligned text starts at the right edge of
/// its rectangle),
/// line spacing (a line is 1.15 × size × spacing high) and best fit (the largest size from the maximum down to the
/// minimum at which the text fits without cutting a word inside itself, else the minimum).
/// <para>Layouts drawn each frame come from <see cref="Cached"/>: an unchanged text with unchanged settings is laid
/// out once and drawn from its stored layout without allocating (entries unused for a few seconds of frames are
/// dropped); a widget or screen text keeps its own layouts instead (<see cref="LayoutSlot"/>), laid out again into
/// them when its text changes, so a counter changing every frame makes no garbage.</para>
/// </summary>
internal static class TextLayout
{
    public const float LineFactor = 1.15f;

    private struct Glyph
    {
        public char c;
        public int colorIndex; // -1: the text's own colour
    }

    /// <summary>Removes the recognised rich-text tags.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        var colors = new List<Color>();
        foreach (var g in Parse(text, true, colors)) sb.Append(g.c);
        return sb.ToString();
    }

    private static List<Glyph> Parse(string text, bool rich, List<Color> colors) =>
        Parse(text, rich, colors, new List<Glyph>(text.Length), new Stack<int>());

    private static List<Glyph> Parse(string text, bool rich, List<Color> colors, List<Glyph> list, Stack<int> stack)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, stack, colors)) { i = close + 1; continue; }
                }
            }
            if (c != '\r') list.Add(new Glyph { c = c, colorIndex = stack.Count > 0 ? stack.Peek() : -1 });
            i++;
        }
        return list;
    }

    private static bool TryTag(string tag, Stack<int> stack, List<Color> colors)
    {
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        if (lower is "b" or "/b" or "i" or "/i" or "/size") return true;
        if (lower.StartsWith("size=", StringComparison.Ordinal))
            return int.TryParse(lower.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (lower == "/color") { if (stack.Count > 0) stack.Pop(); return true; }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            string v = t.Substring(6).Trim().Trim('"', '\'');
            if (!TryParseColor(v, out var col)) return false;
            colors.Add(col);
            stack.Push(colors.Count - 1);
            return true;
        }
        return false;
    }

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(string v, out Color color)
    {
        color = default;
        if (v.StartsWith('#'))
        {
            string h = v.Substring(1);
            if (h.Length == 3) h = string.Concat(h.Select(ch => new string(ch, 2)));
            if (h.Length != 6 && h.Length != 8) return false;
            if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            if (h.Length == 6) x = (x << 8) | 0xFF;
            color = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            return true;
        }
        switch (v.ToLowerInvariant())
        {
            case "white": color = new Color(1, 1, 1, 1); return true;
            case "black": color = new Color(0, 0, 0, 1); return true;
            case "red": color = new Color(1, 0, 0, 1); return true;
            case "green": color = new Color(0, 0.5f, 0, 1); return true;
            case "lime": color = new Color(0, 1, 0, 1); return true;
            case "blue": color = new Color(0, 0, 1, 1); return true;
            case "yellow": color = new Color(1, 1, 0, 1); return true;
            case "cyan": case "aqua": color = new Color(0, 1, 1, 1); return true;
            case "magenta": color = new Color(1, 0, 1, 1); return true;
            case "orange": color = new Color(1, 0.647f, 0, 1); return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f, 1); return true;
            default: return false;
        }
    }

    /// <summary>Lays out <paramref name="text"/> with a measuring function (one glyph a character, its advance at a
    /// size; layouts made so are measured, not drawn).</summary>
    public static TextLayoutResult Layout(string text, TextSettings s, Func<char, float, float> advance)
        => Layout(text ?? "", s, p => ShapedParagraph.Measured(p, advance), 0.8f, 1f);

    /// <summary>Lays out <paramref name="text"/> in <paramref name="font"/> (not cached; see <see cref="Cached"/>).</summary>
    public static TextLayoutResult Layout(string text, TextSettings s, Font font)
        => Layout(text ?? "", s, font.Shape, font.baselinePerSize, font.emPerSize);

    /// <summary>The working lists of one layout, kept per thread and reused by the next layout, so laying out a
    /// changed text allocates only what the layout keeps.</summary>
    sealed class Scratch
    {
        // each with room for a short text from the start, so a counter gaining a digit does not grow them
        public readonly List<Color> colors = new(16);
        public readonly List<Glyph> glyphs = new(16);
        public readonly Stack<int> tags = new(16);
        public readonly List<(ShapedParagraph shaped, int[] colours)> paragraphs = new(16);
        public readonly StringBuilder sb = new(16);
        public readonly List<(int start, int end)> breaks = new(16);
        public readonly List<(int item, int from, int to)> segs = new(16);
        public readonly List<byte> levels = new(16);
        public int[] order = new int[8];
        // colour indices per paragraph, reused by size class: a paragraph gets an array of the smallest power of two
        // (16 at least) that holds it, so a counter gaining a digit takes one it already had
        public readonly Dictionary<int, Stack<int[]>> colourArrays = new();
        public readonly List<int[]> lent = new();
        // paragraphs shaped for layouts refilled in place (see LayoutInto), one per paragraph of the text
        public readonly List<ShapedParagraph> shapes = new();

        public ShapedParagraph Shape(int paragraph)
        {
            while (shapes.Count <= paragraph) shapes.Add(new ShapedParagraph());
            return shapes[paragraph];
        }

        /// <summary>An array of at least <paramref name="length"/> entries (entries past it are left as they were).</summary>
        public int[] Colours(int length)
        {
            int size = length <= 16 ? 16 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)length);
            int[] a = colourArrays.TryGetValue(size, out var free) && free.Count > 0 ? free.Pop() : new int[size];
            lent.Add(a);
            return a;
        }

        public void Done()
        {
            foreach (var a in lent)
            {
                if (!colourArrays.TryGetValue(a.Length, out var free)) colourArrays[a.Length] = free = new Stack<int[]>();
                if (free.Count < 8) free.Push(a);
            }
            lent.Clear();
            paragraphs.Clear();
            colors.Clear();
            glyphs.Clear();
            tags.Clear();
        }
    }

    [ThreadStatic] static Scratch? _scratch;

    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="font"/> into <paramref name="into"/>, reusing its lines and
    /// lists: a drawn text that keeps its own layouts (<see cref="LayoutSlot"/>) is laid out again without garbage
    /// when it changes (a one-line text of one colour; more lines or colours make the strings of their pieces). A
    /// paragraph the font has not shaped is shaped into working storage, not into the font's cache, so a counter
    /// does not fill that cache with numbers.
    /// </summary>
    public static TextLayoutResult LayoutInto(string text, in TextSettings s, Font font, TextLayoutResult into)
        => Layout(text ?? "", s, null, font.baselinePerSize, font.emPerSize, font, into);

    static TextLayoutResult Layout(string text, TextSettings s, Func<string, ShapedParagraph>? shape, float baselinePerSize, float emPerSize,
        Font? refill = null, TextLayoutResult? into = null)
    {
        var w = _scratch ??= new Scratch();
        _scratch = null; // a layout started meanwhile on this thread (none should) gets lists of its own
        try { return Layout(text, s, shape, baselinePerSize, emPerSize, w, refill, into); }
        finally
        {
            w.Done();
            _scratch = w;
        }
    }

    static TextLayoutResult Layout(string text, TextSettings s, Func<string, ShapedParagraph>? shape, float baselinePerSize, float emPerSize, Scratch w,
        Font? refill, TextLayoutResult? into)
    {
        var colors = w.colors;
        var glyphs = Parse(text, s.richText, colors, w.glyphs, w.tags);
        var paragraphs = w.paragraphs;
        var sb = w.sb;
        int from = 0;
        for (int i = 0; i <= glyphs.Count; i++)
        {
            if (i < glyphs.Count && glyphs[i].c != '\n') continue;
            sb.Clear();
            var colours = w.Colours(i - from);
            bool same = from == 0 && i == text.Length; // the paragraph is the whole text, unchanged
            for (int j = from; j < i; j++)
            {
                char c = glyphs[j].c;
                if (c == '\t') { c = ' '; same = false; }
                if (same && text[j] != c) same = false;
                sb.Append(c);
                colours[j - from] = glyphs[j].colorIndex;
            }
            string paragraph = same ? text : sb.ToString();
            paragraphs.Add((refill != null ? refill.ShapeOrRefill(paragraph, w.Shape(paragraphs.Count)) : shape!(paragraph), colours));
            from = i + 1;
        }
        if (!s.bestFit) return LayoutAt(paragraphs, colors, s, Math.Max(1, s.fontSize), baselinePerSize, emPerSize, w, into);
        int max = Math.Max(1, s.maxSize), min = Math.Clamp(s.minSize, 1, max);
        TextLayoutResult? last = null;
        for (int size = max; size >= min; size--)
        {
            last = LayoutAt(paragraphs, colors, s, size, baselinePerSize, emPerSize, w, into);
            if (last.fits) return last;
        }
        return last!;
    }

    // ---- the cache of drawn layouts --------------------------------------------------------------------

    readonly record struct CacheKey(Font font, string text, TextSettings settings);

    struct CacheEntry
    {
        public TextLayoutResult layout;
        public int lastUsed;
    }

    // sized for the few hundred layouts a changing counter leaves in the cache before they go stale, so the
    // table does not grow (and copy itself) while a run counts on
    static readonly Dictionary<CacheKey, CacheEntry> Cache = new(1024);
    static int _frame;
    const int KeepFrames = 600;

    /// <summary>The layout of a text in a font with the given settings, laid out once and kept while it is used.</summary>
    public static TextLayoutResult Cached(Font font, string text, in TextSettings s)
    {
        var key = new CacheKey(font, text ?? "", s);
        lock (Cache)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(Cache, key);
            if (!Unsafe.IsNullRef(ref e)) { e.lastUsed = _frame; return e.layout; }
        }
        var layout = Layout(key.text, s, font);
        lock (Cache)
        {
            Cache[key] = new CacheEntry { layout = layout, lastUsed = _frame };
        }
        return layout;
    }

    /// <summary>Cached layouts (for tests and benches).</summary>
    internal static int cachedCount { get { lock (Cache) return Cache.Count; } }

    /// <summary>A frame has passed: every few hundred frames the layouts not used since are dropped.</summary>
    public static void Tick()
    {
        lock (Cache)
        {
            _frame++;
            if (_frame % 120 != 0) return;
            // removed as they are met (a table may lose entries while it is read): however many go stale in one
            // frame, dropping them makes no garbage
            foreach (var kv in Cache)
                if (_frame - kv.Value.lastUsed > KeepFrames) Cache.Remove(kv.Key);
        }
    }

    // ---- lines ----------------------------------------------------------------------------------------

    static TextLayoutResult LayoutAt(List<(ShapedParagraph shaped, int[] colours)> paragraphs, List<Color> colors, TextSettings s, int size, float baselinePerSize, float emPerSize, Scratch w,
        TextLayoutResult? into)
    {
        var result = into ?? new TextLayoutResult();
        result.Reset();
        result.fontSize = size;
        result.baseline = size * baselinePerSize;
        result.emPixels = size * emPerSize;
        int glyphCount = 0;
        foreach (var (p, _) in paragraphs) glyphCount += p.glyphCount;
        // the glyphs' list made once at its size (a refilled one with room for a counter's few more digits)
        if (result.glyphs.Capacity < glyphCount) result.glyphs.Capacity = into == null ? glyphCount : Math.Max(glyphCount, Math.Max(16, result.glyphs.Capacity * 2));
        float lineH = size * LineFactor * (s.lineSpacing <= 0 ? 1 : s.lineSpacing);
        result.lineHeight = lineH;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && s.width > 0;
        // a line wider than the rectangle, or a word cut inside itself to fit: best fit takes a smaller size
        bool tooWide = false;
        var breaks = w.breaks;
        float y = 0;

        foreach (var (p, colours) in paragraphs)
        {
            breaks.Clear();
            if (BreakLines(p, size, wrap ? s.width : 0, breaks)) tooWide = true;
            foreach (var (start, end) in breaks)
            {
                int e = end;
                if (wrap) while (e > start && (p.flags[e - 1] & ShapedParagraph.Space) != 0) e--; // trailing spaces of a wrapped line
                var line = result.NewLine();
                line.y = y;
                line.rightToLeft = p.rightToLeft;
                line.width = EmitLine(p, colours, colors, start, e, size, result, line, w);
                if (s.width > 0 && line.width > s.width + 0.01f) tooWide = true;
                result.lines.Add(line);
                y += lineH;
            }
        }
        result.height = result.lines.Count == 0 ? 0 : (result.lines.Count - 1) * lineH + size * LineFactor;
        result.fits = !tooWide && (s.height <= 0 || result.height <= s.height + 0.01f);

        // Alignment inside the rectangle.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float offY = row switch { 0 => 0, 1 => (s.height - result.height) / 2, _ => s.height - result.height };
        foreach (var line in result.lines)
        {
            int c = col == 0 && line.rightToLeft && s.width > 0 ? 2 : col;
            float offX = c switch { 0 => 0, 1 => (s.width - line.width) / 2, _ => s.width - line.width };
            line.y += offY;
            for (int i = 0; i < line.runs.Count; i++)
            {
                var r = line.runs[i];
                r.x += offX;
                line.runs[i] = r;
                for (int g = r.glyphStart; g < r.glyphStart + r.glyphCount; g++)
                {
                    var pg = result.glyphs[g];
                    pg.x += offX;
                    result.glyphs[g] = pg;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Splits a paragraph into lines no wider than <paramref name="width"/> (0: no wrapping): at the last break
    /// opportunity before the character that overflows, else just before that character's cluster; spaces never
    /// start a new line.
    /// </summary>
    /// <summary>Cuts a paragraph into lines no wider than <paramref name="width"/> (0: one line); answers whether a
    /// word longer than a line had to be cut inside itself.</summary>
    internal static bool BreakLines(ShapedParagraph p, int size, float width, List<(int start, int end)> lines)
    {
        int n = p.text.Length;
        int lineStart = 0, lastBreak = -1;
        bool insideWord = false;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            byte f = p.flags[i];
            if ((f & ShapedParagraph.ClusterStart) == 0) continue;
            if ((f & ShapedParagraph.BreakBefore) != 0 && i > lineStart) lastBreak = i;
            float a = p.advances[i] * size;
            if (width > 0 && x + a > width + 0.01f && i > lineStart && (f & ShapedParagraph.Space) == 0)
            {
                int brk = lastBreak > lineStart ? lastBreak : i;
                if (brk == i && (f & ShapedParagraph.BreakBefore) == 0) insideWord = true;
                lines.Add((lineStart, brk));
                lineStart = brk;
                lastBreak = -1;
                x = 0;
                for (int j = brk; j < i; j++) x += p.advances[j] * size;
            }
            x += a;
        }
        lines.Add((lineStart, n));
        return insideWord;
    }

    /// <summary>The run being gathered while a line is placed.</summary>
    struct OpenRun
    {
        public int colour, start, min, max;
        public float x;
    }

    /// <summary>Places the glyphs of characters [start, end) of a paragraph in visual order; returns the width.</summary>
    static float EmitLine(ShapedParagraph p, int[] colours, List<Color> colors, int start, int end, int size, TextLayoutResult result, TextLine line, Scratch w)
    {
        if (end <= start) return 0;
        // the items of the line, cut to it, in visual order
        var segs = w.segs;
        var levels = w.levels;
        segs.Clear();
        levels.Clear();
        for (int k = 0; k < p.itemCount; k++)
        {
            var it = p.items[k];
            int a = Math.Max(it.start, start), b = Math.Min(it.end, end);
            if (a >= b) continue;
            segs.Add((k, a, b));
            levels.Add(it.level);
        }
        if (w.order.Length < segs.Count) w.order = new int[Math.Max(segs.Count, w.order.Length * 2)];
        var order = w.order.AsSpan(0, segs.Count);
        Bidi.Reorder(CollectionsMarshalSpan(levels), order);

        float pen = 0;
        var run = new OpenRun { colour = int.MinValue, start = -1, min = int.MaxValue, max = -1 };
        foreach (int o in order)
        {
            var (k, from, to) = segs[o];
            var it = p.items[k];
            for (int g = it.glyphStart; g < it.glyphStart + it.glyphCount; g++)
            {
                var sg = p.glyphs[g];
                if (sg.cluster < from || sg.cluster >= to) continue;
                int colour = colours.Length > sg.cluster ? colours[sg.cluster] : -1;
                if (colour != run.colour || run.start < 0)
                {
                    Close(ref run, p, colors, end, pen, result, line);
                    run.colour = colour;
                    run.start = result.glyphs.Count;
                    run.x = pen;
                }
                run.min = Math.Min(run.min, sg.cluster);
                run.max = Math.Max(run.max, sg.cluster);
                result.glyphs.Add(new PlacedGlyph { face = sg.face, glyph = sg.glyph, x = pen + sg.offsetX * size, y = sg.offsetY * size, cluster = sg.cluster });
                pen += sg.advance * size;
            }
        }
        Close(ref run, p, colors, end, pen, result, line);
        return pen;
    }

    static void Close(ref OpenRun run, ShapedParagraph p, List<Color> colors, int end, float pen, TextLayoutResult result, TextLine line)
    {
        if (run.start < 0) return;
        int count = result.glyphs.Count - run.start;
        int last = run.max + 1;
        while (last < end && (p.flags[last] & ShapedParagraph.ClusterStart) == 0) last++;
        int length = Math.Max(0, last - run.min);
        line.runs.Add(new TextRun
        {
            // a run of the whole paragraph shows the paragraph's own string
            text = run.min == 0 && length == p.text.Length ? p.text : p.text.Substring(run.min, length),
            color = run.colour >= 0 ? colors[run.colour] : null,
            x = run.x,
            width = pen - run.x,
            glyphStart = run.start,
            glyphCount = count,
        });
        run.start = -1; run.min = int.MaxValue; run.max = -1;
    }

    static ReadOnlySpan<byte> CollectionsMarshalSpan(List<byte> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
}
