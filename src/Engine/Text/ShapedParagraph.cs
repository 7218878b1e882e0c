using System.Globalization;
using HarfBuzzSharp;

namespace CityCat.Engine;

/// <summary>Script and line-break properties of characters.</summary>
internal static class TextUnicode
{
    static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;

    /// <summary>The script of a code point as the shaper knows it.</summary>
    public static Script ScriptOf(int cp) => Unicode.GetScript(cp);

    /// <summary>Whether a character is a virama (combining class 9): it joins the letters around it.</summary>
    public static bool IsVirama(char c) => c >= 0x0900 && (int)Unicode.GetCombiningClass(c) == 9;

    /// <summary>Whether a code point is only a control or a format mark (nothing to draw).</summary>
    public static bool IsInvisible(int cp) =>
        cp is '\n' or '\r' or '\t' || cp >= 0x200B && cp <= 0x200F || cp >= 0x202A && cp <= 0x202E || cp >= 0x2060 && cp <= 0x2069 || cp == 0xFEFF || cp == 0xAD;

    /// <summary>The group of faces that draws a script.</summary>
    public static FontScript FontScriptOf(Script s)
    {
        if (s == Script.Common || s == Script.Inherited || s == Script.Latin || s == Script.Greek || s == Script.Cyrillic || s == Script.Unknown) return FontScript.Common;
        if (s == Script.Hebrew) return FontScript.Hebrew;
        if (s == Script.Arabic) return FontScript.Arabic;
        if (s == Script.Thai) return FontScript.Thai;
        if (s == Script.Devanagari) return FontScript.Devanagari;
        if (s == Script.Hangul) return FontScript.Hangul;
        if (s == Script.Hiragana || s == Script.Katakana) return FontScript.Japanese;
        if (s == Script.Han || s == Script.Bopomofo) return FontScript.Chinese;
        return FontScript.Other;
    }

    /// <summary>A readable name of a code point's script for log lines ("Thai", "Georgian"...).</summary>
    public static string ScriptName(int cp) => ScriptName(ScriptOf(cp));

    public static string ScriptName(Script s)
    {
        var fs = FontScriptOf(s);
        if (fs is FontScript.Japanese) return "Japanese kana";
        if (fs is FontScript.Chinese) return "Han";
        if (fs is not FontScript.Other and not FontScript.Common) return fs.ToString();
        return s.ToString();
    }

    /// <summary>Letters of the scripts written without spaces between words, where a line may break between any two
    /// characters (Han, kana, CJK punctuation and full-width forms).</summary>
    public static bool IsIdeographic(int cp) =>
        cp >= 0x2E80 && cp <= 0x2FFF || cp >= 0x3000 && cp <= 0x30FF || cp >= 0x3100 && cp <= 0x31FF || cp >= 0x3400 && cp <= 0x4DBF
        || cp >= 0x4E00 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000 && cp <= 0x3FFFF;

    /// <summary>Characters a line must not start with (closing marks, small kana, the prolonged sound mark).</summary>
    public static bool NoLineStart(int cp) => cp switch
    {
        0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF1A or 0xFF1B or 0x30FC or 0x30FB or 0x3005 => true,
        0x300D or 0x300F or 0x3011 or 0x3009 or 0x300B or 0xFF09 or 0xFF3D or 0xFF5D or 0x3015 or 0x3017 => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6 => true,
        '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or 0x2026 or 0x201D or 0x2019 => true,
        _ => false,
    };

    /// <summary>Characters a line must not end with (opening marks).</summary>
    public static bool NoLineEnd(int cp) => cp is 0x300C or 0x300E or 0x3010 or 0x3008 or 0x300A or 0xFF08 or 0xFF3B or 0xFF5B or 0x3014 or 0x3016 or '(' or '[' or '{' or 0x201C or 0x2018;
}

/// <summary>
/// One paragraph (a text without line breaks) shaped for a font, independent of the size: its items (runs of one
/// level and one face, in logical order), their glyphs (each item's in visual order, advances in units of the font
/// size) and, per UTF-16 unit, the advance of the cluster that starts there and where a line may break. A line is
/// broken only where a cluster starts, so no shaped cluster, grapheme or syllable is ever split.
/// </summary>
internal sealed class ShapedParagraph
{
    public const byte ClusterStart = 1, BreakBefore = 2, Space = 4;

    public readonly struct Item(int start, int length, int glyphStart, int glyphCount, byte level)
    {
        public readonly int start = start, length = length, glyphStart = glyphStart, glyphCount = glyphCount;
        public readonly byte level = level;
        public int end => start + length;
        public bool rightToLeft => (level & 1) == 1;
    }

    public string text;
    /// <summary>The items, <see cref="itemCount"/> of them (a paragraph refilled for each new text has room for more).</summary>
    public Item[] items;
    /// <summary>The glyphs, <see cref="glyphCount"/> of them.</summary>
    public ShapedGlyph[] glyphs;
    /// <summary>Per UTF-16 unit of <see cref="text"/>: the advance of the cluster starting there (0 inside a cluster).</summary>
    public float[] advances;
    /// <summary>Per UTF-16 unit of <see cref="text"/>: <see cref="ClusterStart"/>, <see cref="BreakBefore"/> and <see cref="Space"/> flags.</summary>
    public byte[] flags;
    public int itemCount, glyphCount;
    /// <summary>0 for a left-to-right paragraph, 1 for right to left.</summary>
    public int level;
    public float TotalAdvance;

    ShapedParagraph(string text, Item[] items, ShapedGlyph[] glyphs, float[] advances, byte[] flags, int level)
    {
        this.text = text;
        this.items = items;
        this.glyphs = glyphs;
        this.advances = advances;
        this.flags = flags;
        this.level = level;
        itemCount = items.Length;
        glyphCount = glyphs.Length;
        float sum = 0;
        foreach (var a in advances) sum += a;
        TotalAdvance = sum;
    }

    /// <summary>An empty paragraph to be refilled by <see cref="ShapeInto"/>.</summary>
    internal ShapedParagraph() : this("", [], [], [], [], 0) { }

    public bool rightToLeft => level == 1;

    /// <summary>The working arrays and lists of one shaping, kept per thread for the next (only the arrays the
    /// paragraph keeps are made anew).</summary>
    sealed class Scratch
    {
        public BidiClass[] classes = new BidiClass[16];
        public byte[] levels = new byte[16];
        public Script[] scripts = new Script[16];
        public int[] cps = new int[16];
        public Typeface?[] faces = new Typeface?[16];
        public bool[] grapheme = new bool[17];
        // room for a short text's glyphs from the start, so a counter gaining a digit does not grow them
        public readonly List<Item> items = new(16);
        public readonly List<ShapedGlyph> glyphs = new(16);

        public void Fit(int n)
        {
            if (classes.Length >= n + 1) return;
            int size = Math.Max(n + 1, classes.Length * 2);
            classes = new BidiClass[size];
            levels = new byte[size];
            scripts = new Script[size];
            cps = new int[size];
            faces = new Typeface?[size];
            grapheme = new bool[size + 1];
        }
    }

    [ThreadStatic] static Scratch? _scratch;

    static Scratch Take(int n)
    {
        var w = _scratch ?? new Scratch();
        _scratch = null; // a shaping started meanwhile on this thread gets arrays of its own
        w.Fit(n);
        w.items.Clear();
        w.glyphs.Clear();
        return w;
    }

    static void Give(Scratch w)
    {
        Array.Clear(w.faces); // no face kept alive by a shaping done long ago
        _scratch = w;
    }

    /// <summary>The paragraph as a font shapes it: each run in the face chosen for its script.</summary>
    public static ShapedParagraph Shape(string text, Font font)
    {
        var w = Take(text.Length);
        try { return Shape(text, font, w); }
        finally { Give(w); }
    }

    /// <summary>Shapes <paramref name="text"/> into <paramref name="into"/>, reusing its arrays (they grow only for a
    /// longer text): a text that changes every frame is shaped without garbage. The paragraph is valid until the
    /// next refill.</summary>
    internal static ShapedParagraph ShapeInto(string text, Font font, ShapedParagraph into)
    {
        var w = Take(text.Length);
        try { return Shape(text, font, w, into); }
        finally { Give(w); }
    }

    static ShapedParagraph Shape(string text, Font font, Scratch w, ShapedParagraph? into = null)
    {
        int n = text.Length;
        var levels = Levels(text, w, out int paraLevel);
        var faces = ChooseFaces(text, font, w, out var scripts);
        var items = w.items;
        var glyphs = w.glyphs;
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end < n && (levels[end] == levels[start] && faces[end] == faces[start] && scripts[end] == scripts[start] || char.IsLowSurrogate(text[end]))) end++;
            int g0 = glyphs.Count;
            var face = faces[start];
            if (face != null)
            {
                face.Shape(text, start, end - start, (levels[start] & 1) == 1, scripts[start], font.emPerSize, glyphs);
                ReplaceMissing(glyphs, g0, font);
            }
            else
                for (int i = start; i < end; i++) glyphs.Add(new ShapedGlyph { cluster = i, advance = 0.55f * font.emPerSize });
            items.Add(new Item(start, end - start, g0, glyphs.Count - g0, levels[start]));
            start = end;
        }
        return Finish(text, items, glyphs, paraLevel, w, into);
    }

    /// <summary>The paragraph with one glyph per UTF-16 unit, advances from a measuring function at size 1 (layout
    /// tests); bidirectional levels and breaks as for a font.</summary>
    public static ShapedParagraph Measured(string text, Func<char, float, float> advance)
    {
        var w = Take(text.Length);
        try { return Measured(text, advance, w); }
        finally { Give(w); }
    }

    static ShapedParagraph Measured(string text, Func<char, float, float> advance, Scratch w)
    {
        int n = text.Length;
        var levels = Levels(text, w, out int paraLevel);
        var items = w.items;
        var glyphs = w.glyphs;
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end < n && levels[end] == levels[start]) end++;
            int g0 = glyphs.Count;
            bool rtl = (levels[start] & 1) == 1;
            for (int k = 0; k < end - start; k++)
            {
                int i = rtl ? end - 1 - k : start + k;
                glyphs.Add(new ShapedGlyph { cluster = i, glyph = text[i], advance = advance(text[i], 1) });
            }
            items.Add(new Item(start, end - start, g0, end - start, levels[start]));
            start = end;
        }
        return Finish(text, items, glyphs, paraLevel, w);
    }

    static byte[] Levels(string text, Scratch w, out int paraLevel)
    {
        int n = text.Length;
        var classes = w.classes;
        for (int i = 0; i < n; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[i + 1]);
            else if (char.IsLowSurrogate(text[i]) && i > 0) { classes[i] = classes[i - 1]; continue; }
            classes[i] = Bidi.ClassOf(cp);
        }
        var levels = w.levels;
        paraLevel = Bidi.ResolveLevels(classes.AsSpan(0, n), levels.AsSpan(0, n));
        return levels;
    }

    /// <summary>
    /// The face and shaping script of every UTF-16 unit: the script of marks, spaces, digits and punctuation is
    /// that of the letters before them (or after, at the start); the face is the first of the script's faces that has
    /// the character, with neutral characters kept in the face before them where it has them, so a run is not split
    /// for a space; CJK text takes the Japanese face when the paragraph holds kana and the Korean one when it holds
    /// Hangul.
    /// </summary>
    static Typeface?[] ChooseFaces(string text, Font font, Scratch w, out Script[] scripts)
    {
        int n = text.Length;
        scripts = w.scripts;
        var cps = w.cps;
        bool kana = false, hangul = false;
        for (int i = 0; i < n; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[i + 1]);
            cps[i] = cp;
            scripts[i] = char.IsLowSurrogate(text[i]) && i > 0 ? scripts[i - 1] : TextUnicode.ScriptOf(cp);
            var fs = TextUnicode.FontScriptOf(scripts[i]);
            kana |= fs == FontScript.Japanese;
            hangul |= fs == FontScript.Hangul;
        }
        // neutral characters take the script around them
        var last = Script.Unknown;
        for (int i = 0; i < n; i++)
        {
            var s = scripts[i];
            if (s == Script.Common || s == Script.Inherited || s == Script.Unknown) { if (last != Script.Unknown) scripts[i] = last; }
            else last = s;
        }
        var next = Script.Common;
        for (int i = n - 1; i >= 0; i--)
        {
            var s = scripts[i];
            if (s == Script.Common || s == Script.Inherited || s == Script.Unknown) scripts[i] = next;
            else next = s;
        }

        var lib = FontLibrary.Shared;
        var faces = w.faces;
        var primary = font.primary;
        for (int i = 0; i < n; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0) { faces[i] = faces[i - 1]; continue; }
            int cp = cps[i];
            var own = TextUnicode.ScriptOf(cp);
            bool neutral = own == Script.Common || own == Script.Inherited || TextUnicode.IsInvisible(cp);
            var prev = i > 0 ? faces[i - 1] : null;
            if (neutral && prev != null && (prev.Covers(cp) || TextUnicode.IsInvisible(cp) || own == Script.Inherited)) { faces[i] = prev; continue; }
            var fs = TextUnicode.FontScriptOf(scripts[i]);
            if (fs is FontScript.Chinese or FontScript.Japanese or FontScript.Hangul)
                fs = kana ? FontScript.Japanese : hangul ? FontScript.Hangul : FontScript.Chinese;
            Typeface? face = null;
            if (fs == FontScript.Common && primary != null && primary.Covers(cp)) face = primary;
            if (face == null)
                foreach (var f in lib.Faces(fs, font.bold))
                    if (f.Covers(cp)) { face = f; break; }
            if (face == null && primary != null && primary.Covers(cp)) face = primary;
            if (face == null && TextUnicode.IsInvisible(cp)) face = prev ?? primary;
            if (face == null && !TextUnicode.IsInvisible(cp)) face = lib.Nearest(cp, TextUnicode.ScriptName(scripts[i]), font.bold);
            faces[i] = face ?? prev ?? primary;
        }
        return faces;
    }

    /// <summary>Glyphs the face does not have (glyph 0) become the font's "?".</summary>
    static void ReplaceMissing(List<ShapedGlyph> glyphs, int from, Font font)
    {
        var primary = font.primary;
        for (int i = from; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.glyph != 0 || g.face == null) continue;
            var q = (g.face.Covers('?') ? g.face : primary) ?? g.face;
            var qg = q.Question(font.emPerSize);
            g.face = q;
            g.glyph = qg.glyph;
            g.advance = qg.advance;
            g.offsetX = g.offsetY = 0;
            glyphs[i] = g;
        }
    }

    /// <summary>The new length of a refilled paragraph's array: room for a counter's few more digits at once.</summary>
    static int Grown(int needed, int length) => Math.Max(needed, Math.Max(16, length * 2));

    static ShapedParagraph Finish(string text, List<Item> items, List<ShapedGlyph> glyphs, int paraLevel, Scratch w, ShapedParagraph? into = null)
    {
        int n = text.Length;
        float[] advances;
        byte[] flags;
        if (into == null)
        {
            advances = new float[n];
            flags = new byte[n];
        }
        else
        {
            if (into.advances.Length < n) into.advances = new float[Grown(n, into.advances.Length)];
            if (into.flags.Length < n) into.flags = new byte[Grown(n, into.flags.Length)];
            advances = into.advances;
            flags = into.flags;
            Array.Clear(advances, 0, n);
            Array.Clear(flags, 0, n);
        }
        foreach (var g in glyphs)
        {
            if (g.cluster < 0 || g.cluster >= n) continue;
            advances[g.cluster] += g.advance;
            flags[g.cluster] |= ClusterStart;
        }
        // a cluster starts only at a grapheme boundary (marks stay on their letter, surrogate pairs together)
        var grapheme = w.grapheme;
        Array.Clear(grapheme, 0, n + 1);
        for (int i = 0; i < n;)
        {
            grapheme[i] = true;
            int len = StringInfo.GetNextTextElementLength(text.AsSpan(i));
            i += Math.Max(1, len);
        }
        for (int i = 0; i < n; i++)
        {
            // nor right after a virama or a zero-width joiner, which bind the next letter into a conjunct
            bool bound = i > 0 && (text[i - 1] == '\u200D' || TextUnicode.IsVirama(text[i - 1]));
            if ((!grapheme[i] || bound) && (flags[i] & ClusterStart) != 0)
            {
                // fold the advance into the cluster that holds this unit
                int j = i - 1;
                while (j > 0 && (flags[j] & ClusterStart) == 0) j--;
                advances[j] += advances[i];
                advances[i] = 0;
                flags[i] &= unchecked((byte)~ClusterStart);
            }
            if (text[i] == ' ' || text[i] == '\u3000') flags[i] |= Space;
        }
        // break opportunities: after spaces and zero-width spaces, between ideographs, never inside a cluster
        for (int i = 1; i < n; i++)
        {
            if ((flags[i] & ClusterStart) == 0) continue;
            char c = text[i], p = text[i - 1];
            bool after = (p == ' ' || p == '\u200B' || p == '\u3000') && c != ' ';
            int cp = char.IsHighSurrogate(c) && i + 1 < n ? char.ConvertToUtf32(c, text[i + 1]) : c;
            int pcp = char.IsLowSurrogate(p) && i > 1 ? char.ConvertToUtf32(text[i - 2], p) : p;
            bool ideo = (TextUnicode.IsIdeographic(cp) || TextUnicode.IsIdeographic(pcp)) && p != ' ' && c != ' '
                && !TextUnicode.NoLineStart(cp) && !TextUnicode.NoLineEnd(pcp);
            if (after || ideo) flags[i] |= BreakBefore;
        }
        if (into == null) return new ShapedParagraph(text, items.ToArray(), glyphs.ToArray(), advances, flags, paraLevel);
        if (into.items.Length < items.Count) into.items = new Item[Grown(items.Count, into.items.Length)];
        if (into.glyphs.Length < glyphs.Count) into.glyphs = new ShapedGlyph[Grown(glyphs.Count, into.glyphs.Length)];
        items.CopyTo(into.items);
        glyphs.CopyTo(into.glyphs);
        into.text = text;
        into.itemCount = items.Count;
        into.glyphCount = glyphs.Count;
        into.level = paraLevel;
        float sum = 0;
        for (int i = 0; i < n; i++) sum += advances[i];
        into.TotalAdvance = sum;
        return into;
    }
}
