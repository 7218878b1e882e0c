using System.Globalization;
using System.Text;

namespace CityCat.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>What happens to text taller than its rectangle.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A piece of one laid-out line in one colour.</summary>
internal struct TextRun
{
    public string text;
    /// <summary>The colour of a colour tag; null for the text's own colour.</summary>
    public Color? color;
    public float x, width;
}

internal sealed class TextLine
{
    public readonly List<TextRun> runs = new();
    public float width;
    /// <summary>Top of the line, measured down from the top of the rectangle.</summary>
    public float y;
}

internal sealed class TextLayoutResult
{
    public int fontSize;
    public readonly List<TextLine> lines = new();
    public float height;
    public float lineHeight;
    public bool fits;
}

/// <summary>Settings of one layout.</summary>
internal struct TextSettings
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
}

/// <summary>
/// Lays a text out in a rectangle: colour tags (<c>&lt;color=#rrggbb[aa]&gt;…&lt;/color&gt;</c> or a colour
/// name; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=n&gt;</c> are accepted and shown plainly; any other
/// tag is shown as text), line breaks at "\n", word wrap at spaces (a word longer than the line is split),
/// alignment, line spacing (a line is 1.15 × size × spacing high) and best fit (the largest size from the
/// maximum down to the minimum at which the text fits, else the minimum).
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

    private static List<Glyph> Parse(string text, bool rich, List<Color> colors)
    {
        var list = new List<Glyph>(text.Length);
        var stack = new Stack<int>();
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

    /// <summary>Lays out <paramref name="text"/>; <paramref name="advance"/> gives a character's advance at a size.</summary>
    public static TextLayoutResult Layout(string text, TextSettings s, Func<char, float, float> advance)
    {
        var colors = new List<Color>();
        var glyphs = Parse(text ?? "", s.richText, colors);
        if (!s.bestFit) return LayoutAt(glyphs, colors, s, Math.Max(1, s.fontSize), advance);
        int max = Math.Max(1, s.maxSize), min = Math.Clamp(s.minSize, 1, max);
        TextLayoutResult? last = null;
        for (int size = max; size >= min; size--)
        {
            last = LayoutAt(glyphs, colors, s, size, advance);
            if (last.fits) return last;
        }
        return last!;
    }

    private static TextLayoutResult LayoutAt(List<Glyph> glyphs, List<Color> colors, TextSettings s, int size, Func<char, float, float> advance)
    {
        var result = new TextLayoutResult { fontSize = size };
        float lineH = size * LineFactor * (s.lineSpacing <= 0 ? 1 : s.lineSpacing);
        result.lineHeight = lineH;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && s.width > 0;
        bool tooWide = false;

        // Break into lines of glyph index ranges.
        var lines = new List<(int start, int end)>();
        int lineStart = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < glyphs.Count; i++)
        {
            char c = glyphs[i].c;
            if (c == '\n') { lines.Add((lineStart, i)); lineStart = i + 1; x = 0; lastSpace = -1; continue; }
            float a = advance(c, size);
            if (wrap && x + a > s.width + 0.01f && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0;
                for (int j = lineStart; j < i; j++) x += advance(glyphs[j].c, size);
            }
            if (c == ' ') lastSpace = i;
            x += a;
        }
        lines.Add((lineStart, glyphs.Count));

        float y = 0;
        foreach (var (start, end) in lines)
        {
            var line = new TextLine { y = y };
            int e = end;
            while (e > start && glyphs[e - 1].c == ' ' && wrap) e--; // trailing spaces of a wrapped line
            float lx = 0;
            var sb = new StringBuilder();
            int runColor = int.MinValue;
            float runX = 0;
            for (int i = start; i < e; i++)
            {
                var g = glyphs[i];
                if (g.colorIndex != runColor && sb.Length > 0)
                {
                    line.runs.Add(new TextRun { text = sb.ToString(), color = runColor >= 0 ? colors[runColor] : null, x = runX, width = lx - runX });
                    sb.Clear();
                }
                if (sb.Length == 0) { runColor = g.colorIndex; runX = lx; }
                sb.Append(g.c == '\t' ? ' ' : g.c);
                lx += advance(g.c, size);
            }
            if (sb.Length > 0)
                line.runs.Add(new TextRun { text = sb.ToString(), color = runColor >= 0 ? colors[runColor] : null, x = runX, width = lx - runX });
            line.width = lx;
            if (s.width > 0 && lx > s.width + 0.01f) tooWide = true;
            result.lines.Add(line);
            y += lineH;
        }
        result.height = result.lines.Count == 0 ? 0 : (result.lines.Count - 1) * lineH + size * LineFactor;
        result.fits = !tooWide && (s.height <= 0 || result.height <= s.height + 0.01f);

        // Alignment inside the rectangle.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float offY = row switch { 0 => 0, 1 => (s.height - result.height) / 2, _ => s.height - result.height };
        foreach (var line in result.lines)
        {
            float offX = col switch { 0 => 0, 1 => (s.width - line.width) / 2, _ => s.width - line.width };
            line.y += offY;
            for (int i = 0; i < line.runs.Count; i++)
            {
                var r = line.runs[i];
                r.x += offX;
                line.runs[i] = r;
            }
        }
        return result;
    }
}
