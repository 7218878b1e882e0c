using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The 2D drawing used by canvases, the immediate-mode GUI and the ads: textured or flat quads and triangle fans
/// in game-screen pixels (origin top left), text runs, and nested clip rectangles, handed to the installed drawing
/// back end (<see cref="RenderContext.Backend"/>). A pass starts with <see cref="Begin"/>, which answers false when
/// the back end draws nothing (the null back end of the headless host): callers then skip the pass. Uv coordinates
/// given here have their origin at the top left of the picture.
/// </summary>
internal static class Draw2D
{
    private static readonly Stack<Rect> Clips = new();

    /// <summary>Sets up plain 2D drawing over the game screen; false when nothing is drawn (skip the pass).</summary>
    public static bool Begin() => RenderContext.Backend.Begin2D(RenderContext.ScreenWidth, RenderContext.ScreenHeight);

    /// <summary>Drops any clip left over and ends the 2D pass.</summary>
    public static void End()
    {
        ResetClips();
        RenderContext.Backend.End2D();
    }

    /// <summary>A quad with corners top-left, top-right, bottom-right, bottom-left and a uv rectangle (origin top left).</summary>
    public static void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? tex, Rect uv, Color color)
    {
        if (color.a <= 0) return;
        RenderContext.Backend.Quad(tl, tr, br, bl, tex, uv, color);
    }

    /// <summary>Triangles given as consecutive vertex triples of (screen position, uv).</summary>
    public static void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? tex, Color color)
    {
        if (color.a <= 0 || verts.Count < 3) return;
        RenderContext.Backend.Triangles(verts, tex, color);
    }

    /// <summary>One run of a laid-out text; <paramref name="origin"/> is the screen point of the run's top-left corner,
    /// <paramref name="xAxis"/> and <paramref name="yAxis"/> the screen steps of one layout pixel right and down.</summary>
    public static void Text(TextLayoutResult layout, in TextRun run, Vector2 origin, Vector2 xAxis, Vector2 yAxis, Color color)
    {
        if (color.a <= 0 || run.glyphCount == 0) return;
        TextDraw.Run(layout, run, origin, xAxis, yAxis, color);
    }

    /// <summary>A text on one line with its top-left corner at <paramref name="pos"/>, rotated by degrees clockwise,
    /// at <paramref name="size"/> pixels (laid out once and kept while it is drawn).</summary>
    public static void Text(Font font, string text, Vector2 pos, float rotation, float size, Color color)
    {
        if (color.a <= 0 || string.IsNullOrEmpty(text)) return;
        int px = Math.Max(1, (int)MathF.Round(size));
        var layout = TextLayout.Cached(font, text, new TextSettings { fontSize = px, lineSpacing = 1, horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow });
        float rad = rotation * MathF.PI / 180f, k = size / px;
        var x = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * k;
        var y = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * k;
        foreach (var line in layout.lines)
            foreach (var run in line.runs)
                TextDraw.Run(layout, run, pos + x * run.x + y * line.y, x, y, color);
    }

    /// <summary>Starts clipping to a rectangle (intersected with the current clip).</summary>
    public static void PushClip(Rect r)
    {
        if (Clips.Count > 0) r = Intersect(Clips.Peek(), r);
        Clips.Push(r);
        RenderContext.Backend.BeginClip(r);
    }

    public static void PopClip()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        RenderContext.Backend.EndClip();
        if (Clips.Count > 0) RenderContext.Backend.BeginClip(Clips.Peek());
    }

    /// <summary>Drops any clip left over (a frame always ends unclipped).</summary>
    public static void ResetClips()
    {
        if (Clips.Count == 0) return;
        Clips.Clear();
        RenderContext.Backend.EndClip();
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Draws a nine-sliced texture into the quad spanned by an affine map of a local rectangle.</summary>
    public static void Sliced(Func<Vector2, Vector2> map, Rect local, Texture tex, Vector4 borderPx, Rect uvFull, float pixelScale, Color color)
    {
        // border: left, bottom, right, top in texture pixels; local rect in y-down space
        float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
        float l = borderPx.X * pixelScale, b = borderPx.Y * pixelScale, r = borderPx.Z * pixelScale, t = borderPx.W * pixelScale;
        float sx = (l + r) > local.width && (l + r) > 0 ? local.width / (l + r) : 1;
        float sy = (t + b) > local.height && (t + b) > 0 ? local.height / (t + b) : 1;
        l *= sx; r *= sx; t *= sy; b *= sy;
        float[] xs = { local.x, local.x + l, local.x + local.width - r, local.x + local.width };
        float[] ys = { local.y, local.y + t, local.y + local.height - b, local.y + local.height };
        float[] us = { uvFull.x, uvFull.x + borderPx.X / tw, uvFull.x + uvFull.width - borderPx.Z / tw, uvFull.x + uvFull.width };
        float[] vs = { uvFull.y, uvFull.y + borderPx.W / th, uvFull.y + uvFull.height - borderPx.Y / th, uvFull.y + uvFull.height };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(map(new Vector2(xs[i], ys[j])), map(new Vector2(xs[i + 1], ys[j])), map(new Vector2(xs[i + 1], ys[j + 1])), map(new Vector2(xs[i], ys[j + 1])),
                    tex, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color);
            }
    }
}
