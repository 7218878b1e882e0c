/*
 * Turns recorded commands into Draw2D calls in the order of the list it receives, without sorting
 * them. Draw opens and closes the 2D pass, DrawOne applies each command's matrix and picks a quad,
 * a nine-slice or text, and DrawText lays the string out and places its runs.
 */
using System.Numerics;

namespace CityCat.Engine;

/// <summary>Draws the recorded GUI pass (back to front) with <see cref="Draw2D"/>; nothing when the back end
/// declines the 2D pass.</summary>
internal static class GuiRenderer
{
    public static void Draw(List<(string owner, int depth, GuiCommand command)> draws)
    {
        // A refused Begin returns before the try block, so End is called only after a Begin that
        // succeeded.
        if (draws.Count == 0 || !Draw2D.Begin()) return;
        try
        {
            foreach (var (_, _, c) in draws)
            {
                // Caught per command, so one failing drawing is logged and the rest still appear.
                try { DrawOne(c); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { Draw2D.End(); }
    }

    private static void DrawOne(GuiCommand c)
    {
        // Map is only ever called, never made a delegate of, so it captures m without allocating
        var m = c.matrix;
        Vector2 Map(Vector2 p) => Vector2.Transform(p, m);
        var r = c.rect;
        switch (c.kind)
        {
            case GuiCommandKind.Fill:
                // Corners go round the rectangle from top left to bottom left, each mapped
                // separately so rotation and skew hold.
                Draw2D.Quad(Map(new(r.x, r.y)), Map(new(r.x + r.width, r.y)), Map(new(r.x + r.width, r.y + r.height)), Map(new(r.x, r.y + r.height)), null, new Rect(0, 0, 1, 1), c.color);
                break;
            case GuiCommandKind.Texture:
                if (c.texture == null) return;
                if (c.border != null)
                    Draw2D.Sliced(m, r, c.texture, new Vector4(c.border.left, c.border.bottom, c.border.right, c.border.top), c.uv, 1, c.color);
                else
                    Draw2D.Quad(Map(new(r.x, r.y)), Map(new(r.x + r.width, r.y)), Map(new(r.x + r.width, r.y + r.height)), Map(new(r.x, r.y + r.height)), c.texture, c.uv, c.color);
                break;
            case GuiCommandKind.Text:
                DrawText(c, m);
                break;
        }
    }

    private static void DrawText(GuiCommand c, Matrix4x4 m)
    {
        Vector2 map(Vector2 p) => Vector2.Transform(p, m);
        var font = c.font ?? Font.Default;
        var settings = new TextSettings
        {
            fontSize = c.fontSize,
            lineSpacing = 1,
            alignment = c.alignment,
            richText = c.richText,
            horizontalOverflow = c.wordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
            width = c.rect.width,
            height = c.rect.height,
        };
        var layout = TextLayout.Cached(font, c.text ?? "", settings);
        var origin = map(Vector2.Zero);
        // Subtracting the mapped origin removes the translation and leaves direction and scale: a
        // matrix that doubles and shifts by 10 gives (12, 0) - (10, 0) = (2, 0).
        var xAxis = map(Vector2.UnitX) - origin;
        var yAxis = map(Vector2.UnitY) - origin;
        foreach (var line in layout.lines)
            foreach (var run in line.runs)
            {
                var pos = map(new Vector2(c.rect.x + run.x, c.rect.y + line.y));
                // A run's own colour replaces the command's, but its alpha is still multiplied by
                // the command's, so coloured text fades with a disabled control.
                Draw2D.Text(layout, run, pos, xAxis, yAxis, run.color.HasValue ? run.color.Value.WithAlpha(run.color.Value.a * c.color.a) : c.color);
            }
    }
}
