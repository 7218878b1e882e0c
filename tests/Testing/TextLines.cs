using CityCat.Engine;
using System.Numerics;

namespace CityCat.Testing;

/// <summary>One laid-out line of a screen text: where it is drawn (pixels from the screen's top left) and its characters.</summary>
public readonly record struct ScreenTextLine(float left, float top, float right, float bottom, string text, bool rightToLeft);

/// <summary>One drawn glyph of a screen text as the shaper placed it: the line it is on, the characters of its cluster
/// (a consonant with its vowel signs, a base with its marks), whether it is the glyph its cluster's first character
/// has on its own (the base, not a mark or vowel sign), and its quad on the screen (pixels from the top left, the
/// rectangle of its rasterised picture).</summary>
public readonly record struct ScreenGlyph(int line, int cluster, string clusterText, bool isBase, float left, float top, float right, float bottom, bool rightToLeft);

/// <summary>
/// The lines a widget text is drawn in, as its own layout places them: for window checks that look for ink where
/// each line of a text should be.
/// </summary>
public static class TextLines
{
    /// <summary>The drawn lines of <paramref name="label"/> (those its rectangle does not cut off), or none when it is not shown.</summary>
    public static List<ScreenTextLine> Of(Text label)
    {
        var found = new List<ScreenTextLine>();
        if (!label || !label.isActiveAndEnabled || label.text.Length == 0) return found;
        var rt = label.rectTransform;
        if (rt == null) return found;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return found;
        float sx = (corners[2].X - corners[0].X) / r.width, sy = (corners[2].Y - corners[0].Y) / r.height;
        float screenTop = Screen.height - corners[2].Y;
        var layout = label.Layout();
        foreach (var line in layout.lines)
        {
            if (label.verticalOverflow == VerticalWrapMode.Truncate && line.y + layout.lineHeight > r.height + layout.lineHeight * 0.25f && line != layout.lines[0]) break;
            if (line.runs.Count == 0) continue;
            float x0 = float.MaxValue, x1 = float.MinValue;
            var text = new System.Text.StringBuilder();
            foreach (var run in line.runs)
            {
                x0 = MathF.Min(x0, run.x);
                x1 = MathF.Max(x1, run.x + run.width);
                text.Append(run.text);
            }
            if (text.ToString().Trim().Length == 0) continue;
            found.Add(new ScreenTextLine(corners[0].X + x0 * sx, screenTop + line.y * sy, corners[0].X + x1 * sx,
                screenTop + (line.y + layout.lineHeight) * sy, text.ToString(), line.rightToLeft));
        }
        return found;
    }

    /// <summary>The drawn glyphs of <paramref name="label"/>, line by line and left to right (glyphs without a
    /// picture, such as spaces, are left out).</summary>
    public static List<ScreenGlyph> GlyphsOf(Text label)
    {
        var found = new List<ScreenGlyph>();
        if (!label || !label.isActiveAndEnabled || label.text.Length == 0) return found;
        var rt = label.rectTransform;
        if (rt == null) return found;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return found;
        float sx = (corners[2].X - corners[0].X) / r.width, sy = (corners[2].Y - corners[0].Y) / r.height;
        float screenTop = Screen.height - corners[2].Y;
        var layout = label.Layout();
        float em = layout.emPixels * sx;
        var shaped = new List<ShapedGlyph>();
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            foreach (var run in line.runs)
            {
                if (run.glyphCount == 0) continue;
                int first = int.MaxValue;
                for (int i = run.glyphStart; i < run.glyphStart + run.glyphCount; i++) first = Math.Min(first, layout.glyphs[i].cluster);
                for (int i = run.glyphStart; i < run.glyphStart + run.glyphCount; i++)
                {
                    var g = layout.glyphs[i];
                    if (g.face == null) continue;
                    var e = GlyphAtlas.Shared.Get(g.face, g.glyph, em);
                    if (e.isEmpty) continue;
                    // the cluster's characters: up to the next cluster of the run in reading order
                    int end = run.text.Length + first;
                    for (int k = run.glyphStart; k < run.glyphStart + run.glyphCount; k++)
                    {
                        int c = layout.glyphs[k].cluster;
                        if (c > g.cluster && c < end) end = c;
                    }
                    int start = g.cluster - first;
                    if (start < 0 || start >= run.text.Length) continue;
                    string cluster = run.text.Substring(start, Math.Min(run.text.Length, end - first) - start);
                    int cp = char.ConvertToUtf32(cluster, 0);
                    shaped.Clear();
                    string alone = char.ConvertFromUtf32(cp);
                    g.face.Shape(alone, 0, alone.Length, line.rightToLeft, TextUnicode.ScriptOf(cp), 1f, shaped);
                    bool isBase = shaped.Count == 1 && shaped[0].glyph == g.glyph;
                    float penX = MathF.Round(corners[0].X + g.x * sx), penY = MathF.Round(screenTop + (line.y + layout.baseline + g.y) * sy);
                    found.Add(new ScreenGlyph(li, g.cluster, cluster, isBase, penX + e.left, penY + e.top, penX + e.left + e.width,
                        penY + e.top + e.height, line.rightToLeft));
                }
            }
        }
        return found;
    }
}
