using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CityCat.Engine;

/// <summary>
/// The 2D drawing used by canvases and the immediate-mode GUI: textured or flat quads and triangle fans in
/// game-screen pixels (origin top left), text runs, and nested clip rectangles. Only called while
/// <c>RenderContext.CanDraw</c> is true. Uv coordinates given here have their origin at the top left of the
/// picture; engine textures keep their bottom row first on the GPU, so v is flipped when drawing them.
/// </summary>
internal static class Draw2D
{
    private static readonly Stack<Rect> Clips = new();

    /// <summary>Sets up plain 2D drawing over the game screen: the 3D cameras leave their own matrices and
    /// face culling behind, so the screen's pixel projection is loaded again and culling is switched off
    /// (fans of filled images wind either way).</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, RenderContext.ScreenWidth, RenderContext.ScreenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Flushes the 2D drawing and restores face culling.</summary>
    public static void End()
    {
        ResetClips();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    private static uint TextureId(Texture? t)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        uint id = RenderContext.GetTexture(t).Id;
        return id == 0 ? Rlgl.GetTextureIdDefault() : id;
    }

    /// <summary>GPU v for a top-left-origin v (engine textures are stored bottom row first).</summary>
    private static float V(Texture? t, float v) => t == null ? v : 1 - v;

    /// <summary>A quad with corners top-left, top-right, bottom-right, bottom-left and a uv rectangle (origin top left).</summary>
    public static void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? tex, Rect uv, Color color)
    {
        if (color.a <= 0) return;
        var c = ToRl(color);
        Rlgl.SetTexture(TextureId(tex));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float v0 = V(tex, uv.y), v1 = V(tex, uv.y + uv.height);
        Rlgl.TexCoord2f(uv.x, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.x, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.x + uv.width, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.x + uv.width, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Triangles given as consecutive vertex triples of (screen position, uv).</summary>
    public static void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? tex, Color color)
    {
        if (color.a <= 0 || verts.Count < 3) return;
        var c = ToRl(color);
        Rlgl.SetTexture(TextureId(tex));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            // each triangle as a degenerate quad (the batch draws quads with a texture)
            var (a, ua) = verts[i];
            var (b, ub) = verts[i + 1];
            var (d, ud) = verts[i + 2];
            Rlgl.TexCoord2f(ua.X, V(tex, ua.Y)); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, V(tex, ub.Y)); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(ud.X, V(tex, ud.Y)); Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.TexCoord2f(ud.X, V(tex, ud.Y)); Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One run of text with its top-left corner at <paramref name="pos"/>, rotated by degrees clockwise.</summary>
    public static void Text(Font font, string text, Vector2 pos, float rotation, float size, Color color)
    {
        if (color.a <= 0 || string.IsNullOrEmpty(text)) return;
        int px = Math.Max(1, (int)MathF.Round(size));
        var face = font.DrawFace(px, Font.NeedsWide(text));
        if (!face.hasTexture) return;
        Raylib.DrawTextPro(face.font, text, pos, Vector2.Zero, rotation, px, 0, ToRl(color));
    }

    /// <summary>Starts clipping to a rectangle (intersected with the current clip).</summary>
    public static void PushClip(Rect r)
    {
        if (Clips.Count > 0) r = Intersect(Clips.Peek(), r);
        Clips.Push(r);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    public static void PopClip()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        Raylib.EndScissorMode();
        if (Clips.Count > 0)
        {
            var r = Clips.Peek();
            Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
        }
    }

    /// <summary>Drops any clip left over (a frame always ends unclipped).</summary>
    public static void ResetClips()
    {
        if (Clips.Count == 0) return;
        Clips.Clear();
        Raylib.EndScissorMode();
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
