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
    public static bool Begin()
    {
        var backend = RenderContext.Backend;
        if (!backend.Begin2D(RenderContext.ScreenWidth, RenderContext.ScreenHeight)) return false;
        backend.pictureAtlas?.BeginPass(Time.frameCount);
        return true;
    }

    /// <summary>Drops any clip left over and ends the 2D pass.</summary>
    public static void End()
    {
        ResetClips();
        RenderContext.Backend.End2D();
    }

    /// <summary>A quad with corners top-left, top-right, bottom-right, bottom-left and a uv rectangle (origin top left).
    /// A small picture is drawn from the back end's picture atlas (see <see cref="UiAtlas"/>), the same texels at the
    /// same places, so that quads of different pictures drawn one after the other share a texture.</summary>
    public static void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? tex, Rect uv, Color color)
    {
        if (color.a <= 0) return;
        var backend = RenderContext.Backend;
        if (tex is Texture2D picture && backend.pictureAtlas is { } atlas && atlas.TryMap(picture, uv, out var page, out var mapped))
        {
            tex = page;
            uv = mapped;
        }
        backend.Quad(tl, tr, br, bl, tex, uv, color);
    }

    private static readonly List<(Vector2 pos, Vector2 uv)> MappedScratch = new(64);

    /// <summary>Triangles given as consecutive vertex triples of (screen position, uv); a small picture is drawn from
    /// the picture atlas as <see cref="Quad"/> is.</summary>
    public static void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? tex, Color color)
    {
        if (color.a <= 0 || verts.Count < 3) return;
        var backend = RenderContext.Backend;
        if (tex is Texture2D picture && backend.pictureAtlas is { } atlas && atlas.TryMap(picture, verts, out var page, out var scale, out var offset))
        {
            MappedScratch.Clear();
            for (int i = 0; i < verts.Count; i++) MappedScratch.Add((verts[i].pos, verts[i].uv * scale + offset));
            backend.Triangles(MappedScratch, page, color);
            return;
        }
        backend.Triangles(verts, tex, color);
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

    private static readonly List<UiQuad> SliceScratch = new(9);

    /// <summary>
    /// Draws a nine-sliced texture (see <see cref="ImageGeometry.Sliced"/>) into a rectangle of a space with y down
    /// (the immediate-mode GUI's), placed on screen by <paramref name="m"/>. The border is left, bottom, right, top
    /// in texture pixels, <paramref name="uvFull"/> the part of the texture drawn (origin top left) and
    /// <paramref name="pixelScale"/> the rectangle's units per texture pixel.
    /// </summary>
    public static void Sliced(Matrix4x4 m, Rect local, Texture tex, Vector4 borderPx, Rect uvFull, float pixelScale, Color color)
    {
        if (color.a <= 0) return;
        var up = new Rect(local.x, -(local.y + local.height), local.width, local.height);
        var size = new Vector2(Math.Max(1, tex.width) * uvFull.width, Math.Max(1, tex.height) * uvFull.height);
        SliceScratch.Clear();
        ImageGeometry.Sliced(up, size, borderPx, pixelScale, uvFull, true, SliceScratch);
        foreach (var q in SliceScratch)
        {
            float x0 = q.rect.x, x1 = q.rect.x + q.rect.width, top = -(q.rect.y + q.rect.height), bottom = -q.rect.y;
            Quad(Vector2.Transform(new Vector2(x0, top), m), Vector2.Transform(new Vector2(x1, top), m),
                Vector2.Transform(new Vector2(x1, bottom), m), Vector2.Transform(new Vector2(x0, bottom), m), tex, q.uv, color);
        }
    }
}
