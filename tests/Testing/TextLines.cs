using CityCat.Engine;
using System.Numerics;

namespace CityCat.Testing;

/// <summary>One laid-out line of a screen text: where it is drawn (pixels from the screen's top left) and its characters.</summary>
public readonly record struct ScreenTextLine(float left, float top, float right, float bottom, string text, bool rightToLeft);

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
}
