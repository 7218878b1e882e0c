using System.Numerics;
using System.Runtime.InteropServices;
using CityCat.Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// The window's drawing back end, over Raylib: the scene pass through <see cref="SceneRenderer"/> and the GPU
/// copies of <see cref="GpuResources"/>, 2D through Raylib's immediate batch (which draws consecutive quads of one
/// texture in one call), text as quads of the glyph atlas's pages (engine textures, uploaded again when glyphs were
/// added), small pictures from the picture atlas (<see cref="UiAtlas"/>), whose first page shares one GPU texture
/// with the glyph atlas's first page, so a screen's pictures and texts drawn in turn are mostly one draw call. The window
/// host makes it once its window is open, installs it, binds the game screen's target around each frame
/// (<see cref="BindScreen"/>, <see cref="UnbindScreen"/>) and disposes it before the window closes. Its passes
/// answer false while no screen target is bound.
/// <para>Engine textures keep their bottom row first, so on the GPU they stand upside down: 2D uv and texture
/// draws are flipped here (render textures are flipped the same way).</para>
/// </summary>
internal sealed class RaylibDrawBackend : IDrawBackend, IDisposable
{
    readonly GpuResources _gpu = new();
    readonly Func<GpuResources.Chunk, bool> _isLive;
    SceneRenderer? _scene;
    RenderTexture2D _screen;
    bool _bound, _screenIsWindow;
    int _targetW, _targetH;
    bool _fullViewport;
    Matrix4x4 _linesProjection, _linesModelview;
    RlFont _hostFont;
    int _hostFontSize = 18;
    bool _hostFontOwned;

    public RaylibDrawBackend() => _isLive = _gpu.IsLive;

    readonly UiAtlas _atlas = new();
    readonly RlTexture[] _atlasGpu = new RlTexture[UiAtlas.MaxPages];
    readonly List<UiAtlas.Region> _atlasChanges = [];
    Color32[] _regionScratch = [];
    uint _last2DTexture;

    /// <summary>The picture atlas of 2D drawing, its pages' GPU copies kept here by the regions changed.</summary>
    public UiAtlas? pictureAtlas => _atlas;

    /// <summary>Textures the 2D drawing of the frame so far changed to: each is a draw call of its own in the batch
    /// (consecutive quads, triangles and glyph runs of one texture, with no clip change between them, are one).</summary>
    public int pictureChanges2D { get; private set; }

    /// <summary>The game screen's target is bound: drawing may start (the host calls it each frame).</summary>
    public void BindScreen(RenderTexture2D target)
    {
        _screen = target;
        _screenIsWindow = false;
        _bound = true;
        _gpu.uploadsThisFrame = 0;
        pictureChanges2D = 0;
    }

    /// <summary>The window's own frame, begun by the host, is the game screen: drawing may start (the host calls it
    /// each frame in which the window shows the game screen pixel for pixel).</summary>
    public void BindWindow()
    {
        _screenIsWindow = true;
        _bound = true;
        _gpu.uploadsThisFrame = 0;
        pictureChanges2D = 0;
    }

    /// <summary>The game screen's target is about to be unbound: passes answer false until the next frame.</summary>
    public void UnbindScreen() => _bound = false;

    static RlColor ToRl(Color c)
    {
        var b = RenderContext.ToBytes(c);
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    static RlColor ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    // ---------------------------------------------------------------- render targets

    public void BindTarget(RenderTexture? target)
    {
        if (target) Raylib.BeginTextureMode(_gpu.Target(target!));
        else if (_bound && _screenIsWindow) Raylib.EndTextureMode();   // back to the window's frame
        else if (_bound) Raylib.BeginTextureMode(_screen);
    }

    // ---------------------------------------------------------------- the scene pass

    public bool BeginScene(double uploadBudgetMs)
    {
        if (!_bound) return false;
        _scene ??= new SceneRenderer(_gpu);
        _scene.ResetCounters();
        _gpu.Prewarm(uploadBudgetMs);
        return true;
    }

    public void EndScene(bool tidy, out int drawCalls, out long verticesDrawn)
    {
        drawCalls = _scene?.drawCalls ?? 0;
        verticesDrawn = _scene?.verticesDrawn ?? 0;
        if (tidy && _scene != null)
        {
            _scene.Trim(_isLive);
            _gpu.Sweep();
        }
    }

    public BackendMesh? Mesh(Mesh mesh) => _gpu.Get(mesh);

    /// <summary>Meshes waiting to go up to the GPU ahead of their first draw.</summary>
    public int queuedUploads => _gpu.queuedUploads;

    public bool QueueUpload(Mesh mesh)
    {
        _gpu.QueueUpload(mesh);
        return true;
    }

    public void BeginCamera(in CameraPass camera)
    {
        var pr = camera.pixelRect;
        int targetW = camera.targetWidth, targetH = camera.targetHeight;
        // 2D coordinates run from the top left; the camera rectangle from the bottom left
        var rect2d = new Rectangle(pr.x, targetH - pr.y - pr.height, pr.width, pr.height);
        Clear(camera.clearFlags, camera.background, rect2d, targetW, targetH);

        _targetW = targetW;
        _targetH = targetH;
        _fullViewport = pr.x <= 0 && pr.y <= 0 && pr.width >= targetW && pr.height >= targetH;
        if (!_fullViewport) { Rlgl.DrawRenderBatchActive(); Rlgl.Viewport((int)pr.x, (int)pr.y, (int)pr.width, (int)pr.height); }
        _scene!.Begin(camera.view, camera.projection, camera.look);
    }

    /// <summary>Clears the camera's rectangle as its flags say (the sky itself is painted after the opaque draws).</summary>
    static void Clear(CameraClearFlags flags, Color background, Rectangle rect2d, int targetW, int targetH)
    {
        switch (flags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                ClearColourAndDepth(background, rect2d, targetW, targetH);
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                break;
        }
    }

    /// <summary>A camera over the whole target clears it; one over part of it paints its rectangle and clears the depth.</summary>
    static void ClearColourAndDepth(Color background, Rectangle r, int targetW, int targetH)
    {
        var bg = ToRl(background);
        bool whole = r.X <= 0 && r.Y <= 0 && r.Width >= targetW && r.Height >= targetH;
        Rlgl.DrawRenderBatchActive();
        if (whole) { Raylib.ClearBackground(bg); return; }
        Raylib.DrawRectangleRec(r, bg);
        GlNative.ClearDepth();
    }

    public void DrawOpaque(List<MeshDraw> draws) => _scene!.DrawOpaque(draws);

    public void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom) => _scene!.DrawBackdrop(texture, ToRl(top), ToRl(bottom));

    public void DrawBlended(in MeshDraw draw) => _scene!.DrawBlended(draw);

    public void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive) => _scene!.DrawQuads(quads, texture, additive);

    public void EndCamera()
    {
        _scene!.End();
        if (!_fullViewport) Rlgl.Viewport(0, 0, _targetW, _targetH);
    }

    // ---------------------------------------------------------------- 2D

    /// <summary>Plain 2D drawing over the game screen: the 3D cameras leave their own matrices and face culling
    /// behind, so the screen's pixel projection is loaded again and culling is switched off (fans of filled images
    /// wind either way).</summary>
    public bool Begin2D(int screenWidth, int screenHeight)
    {
        _last2DTexture = 0;
        if (!_bound) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenWidth, screenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>Flushes the 2D drawing and restores face culling.</summary>
    public void End2D()
    {
        _last2DTexture = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    uint TextureId(Texture? t) => TextureId(t, out _, out _);

    /// <summary>The GPU texture a 2D draw of <paramref name="t"/> samples, and where <paramref name="t"/> lies in it
    /// across (u × <paramref name="uScale"/> + <paramref name="uOffset"/>): the first page of the glyph atlas and the
    /// first page of the picture atlas share one texture, so text and pictures drawn in turn are one draw call.</summary>
    uint TextureId(Texture? t, out float uScale, out float uOffset)
    {
        uScale = 1;
        uOffset = 0;
        uint id;
        if (t == null) id = Rlgl.GetTextureIdDefault();
        else
        {
            int page = _atlas.PageOf(t);
            if (page == 0)
            {
                id = SharedPages(glyphs: false).Id;
                uScale = uOffset = 0.5f;
            }
            else if (page > 0) id = AtlasPage(page).Id;
            else if (IsFirstGlyphPage(t))
            {
                id = SharedPages(glyphs: true).Id;
                uScale = 0.5f;
            }
            else id = _gpu.Texture(t).Id;
            if (id == 0) id = Rlgl.GetTextureIdDefault();
        }
        if (id != _last2DTexture) { pictureChanges2D++; _last2DTexture = id; }
        return id;
    }

    static bool IsFirstGlyphPage(Texture t)
    {
        var glyphs = GlyphAtlas.Shared;
        return t.width == UiAtlas.PageSize && t.height == UiAtlas.PageSize && glyphs.pageCount > 0 && ReferenceEquals(glyphs.PageTexture(0), t);
    }

    /// <summary>The texture twice a page wide holding the glyph atlas's first page on its left (a glyph's u is
    /// halved, exactly) and the picture atlas's first page on its right. Made on first use; the glyph half is sent
    /// again when glyphs were added (only with <paramref name="glyphs"/>, before text is drawn from it), the picture
    /// half by the regions written.</summary>
    unsafe RlTexture SharedPages(bool glyphs)
    {
        const int Page = UiAtlas.PageSize;
        var pictures = _atlas.PageTexture(0);
        if (_shared.Id == 0)
        {
            uint id = Rlgl.LoadTexture(null, 2 * Page, Page, PixelFormat.UncompressedR8G8B8A8, 1);
            _shared = new RlTexture { Id = id, Width = 2 * Page, Height = Page, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureWrap(_shared, TextureWrap.Clamp);
            Raylib.SetTextureFilter(_shared, TextureFilter.Bilinear);
            fixed (Color32* p = pictures.PixelsRaw) Raylib.UpdateTextureRec(_shared, new Rectangle(Page, 0, Page, Page), p);
            _atlas.TakeChanges(0, _atlasChanges);
            _atlasChanges.Clear();
            _sharedGlyphVersion = int.MinValue;
        }
        if (glyphs)
        {
            var page = GlyphAtlas.Shared.PageTexture(0);
            if (page.pixelVersion != _sharedGlyphVersion)
            {
                fixed (Color32* p = page.PixelsRaw) Raylib.UpdateTextureRec(_shared, new Rectangle(0, 0, Page, Page), p);
                _sharedGlyphVersion = page.pixelVersion;
            }
        }
        else UploadChanges(0, pictures, _shared, Page);
        return _shared;
    }

    RlTexture _shared;
    int _sharedGlyphVersion;

    /// <summary>Sends the regions of a picture-atlas page written since the last time into its GPU copy, at
    /// <paramref name="x"/> texels across it.</summary>
    unsafe void UploadChanges(int page, Texture2D tex, RlTexture gpu, int x)
    {
        _atlasChanges.Clear();
        if (!_atlas.TakeChanges(page, _atlasChanges)) return;
        var px = tex.PixelsRaw;
        foreach (var r in _atlasChanges)
        {
            int n = r.width * r.height;
            if (_regionScratch.Length < n) _regionScratch = new Color32[Math.Max(n, _regionScratch.Length * 2)];
            for (int row = 0; row < r.height; row++) Array.Copy(px, (r.y + row) * tex.width + r.x, _regionScratch, row * r.width, r.width);
            fixed (Color32* p = _regionScratch) Raylib.UpdateTextureRec(gpu, new Rectangle(x + r.x, r.y, r.width, r.height), p);
        }
    }

    /// <summary>The GPU copy of an atlas page: made whole on its first draw, then updated by the regions written.</summary>
    unsafe RlTexture AtlasPage(int page)
    {
        ref var gpu = ref _atlasGpu[page];
        var tex = _atlas.PageTexture(page);
        if (gpu.Id == 0)
        {
            fixed (Color32* p = tex.PixelsRaw)
                gpu = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            _atlas.TakeChanges(page, _atlasChanges);
            _atlasChanges.Clear();
            return gpu;
        }
        UploadChanges(page, tex, gpu, 0);
        return gpu;
    }

    /// <summary>GPU u for a u of a texture that lies at <paramref name="offset"/> across the one drawn, scaled (rounded
    /// once: halving alone is exact).</summary>
    static float U(float u, float scale, float offset) => scale == 1 ? u : (float)(offset + (double)u * scale);

    /// <summary>GPU v for a top-left-origin v (engine textures are stored bottom row first).</summary>
    static float V(Texture? t, float v) => t == null ? v : 1 - v;

    public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? tex, Rect uv, Color color)
    {
        var c = ToRl(color);
        Rlgl.SetTexture(TextureId(tex, out float su, out float ou));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float v0 = V(tex, uv.y), v1 = V(tex, uv.y + uv.height);
        float u0 = U(uv.x, su, ou), u1 = U(uv.x + uv.width, su, ou);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? tex, Color color)
    {
        var c = ToRl(color);
        Rlgl.SetTexture(TextureId(tex, out float su, out float ou));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            // each triangle as a degenerate quad (the batch draws quads with a texture)
            var (a, ua) = verts[i];
            var (b, ub) = verts[i + 1];
            var (d, ud) = verts[i + 2];
            Rlgl.TexCoord2f(U(ua.X, su, ou), V(tex, ua.Y)); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(U(ub.X, su, ou), V(tex, ub.Y)); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(U(ud.X, su, ou), V(tex, ud.Y)); Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.TexCoord2f(U(ud.X, su, ou), V(tex, ud.Y)); Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color)
    {
        if (quads.Length == 0) return;
        var c = ToRl(color);
        Rlgl.SetTexture(TextureId(atlas, out float su, out float ou));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (ref readonly var q in quads)
        {
            float v0 = V(atlas, q.uv.y), v1 = V(atlas, q.uv.y + q.uv.height);
            float u0 = U(q.uv.x, su, ou), u1 = U(q.uv.x + q.uv.width, su, ou);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q.tl.X, q.tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q.bl.X, q.bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q.br.X, q.br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q.tr.X, q.tr.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void BeginClip(Rect r)
    {
        _last2DTexture = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    public void EndClip()
    {
        _last2DTexture = 0;
        Raylib.EndScissorMode();
    }

    public void DrawTexture(Texture texture, Rect dest, Color tint, Rect uv, float rotation, Vector2 origin)
    {
        if (!_bound) return;
        var tex = _gpu.Texture(texture);
        if (tex.Id != _last2DTexture) { pictureChanges2D++; _last2DTexture = tex.Id; }
        // bottom-first rows: the top of the source is its yMax; a negative height flips it
        var src = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, -uv.height * tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(dest.x, dest.y, dest.width, dest.height), origin, rotation, ToRl(tint));
    }

    // ---------------------------------------------------------------- lines

    public bool BeginLines(Matrix4x4 view, Matrix4x4 projection)
    {
        if (!_bound) return false;
        Rlgl.DrawRenderBatchActive();
        _linesProjection = Rlgl.GetMatrixProjection();
        _linesModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());   // plain lines, whatever the scene left bound
        return true;
    }

    public void Line(Vector3 from, Vector3 to, Color32 color) => Raylib.DrawLine3D(from, to, ToRl(color));

    public void EndLines()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_linesProjection);
        Rlgl.SetMatrixModelView(_linesModelview);
    }

    // ---------------------------------------------------------------- the host's overlay

    public void OpenHostFont(int size)
    {
        if (_hostFontOwned) Raylib.UnloadFont(_hostFont);
        _hostFontOwned = false;
        _hostFontSize = size;
        var file = OverlayFont.FindFile();
        if (file != null)
        {
            var cps = OverlayFont.Codepoints();
            var f = Raylib.LoadFontEx(file, size, cps, cps.Length);
            if (f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                _hostFont = f;
                _hostFontOwned = true;
                return;
            }
        }
        _hostFont = Raylib.GetFontDefault();
    }

    public void DrawHostText(string text, Vector2 at, Color color) =>
        Raylib.DrawTextEx(_hostFont, text, at, _hostFontSize, 1, ToRl(color));

    public void Dispose()
    {
        _bound = false;
        _scene?.Dispose();
        _scene = null;
        _gpu.Dispose();
        if (_shared.Id != 0) { Raylib.UnloadTexture(_shared); _shared = default; }
        for (int i = 0; i < _atlasGpu.Length; i++)
            if (_atlasGpu[i].Id != 0) { Raylib.UnloadTexture(_atlasGpu[i]); _atlasGpu[i] = default; }
        if (_hostFontOwned) Raylib.UnloadFont(_hostFont);
        _hostFontOwned = false;
    }
}

/// <summary>
/// The GL calls raylib does not offer: clearing only the depth buffer, flushing what was drawn so far, and drawing
/// several index ranges in one call. Where the
/// GL library cannot be called directly, the depth is not cleared for cameras that keep the colour and nothing is
/// flushed early (a log line says so once); cameras that clear their colour clear the depth with it anyway.
/// </summary>
internal static class GlNative
{
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void glClear(uint mask);

    static bool _unavailable;

    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (_unavailable) return;
        try { glClear(0x00000100); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Unavailable(e); }
    }

    [DllImport("libGL.so.1", EntryPoint = "glMultiDrawElements")]
    static extern unsafe void glMultiDrawElements(uint mode, int* count, uint type, nint* indices, int drawCount);

    /// <summary>False once the GL library was found not to offer several index ranges in one call.</summary>
    public static bool canMultiDraw { get; private set; } = true;

    /// <summary>Draws triangles of several ranges of the bound index list (16-bit, offsets in bytes) in one call; false
    /// when the GL library cannot (the caller draws them one by one).</summary>
    public static unsafe bool MultiDrawElements(int[] counts, nint[] offsets, int n)
    {
        if (!canMultiDraw || _unavailable) return false;
        try
        {
            fixed (int* c = counts)
            fixed (nint* o = offsets)
                glMultiDrawElements(0x0004, c, 0x1403, o, n);   // triangles, unsigned short
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            canMultiDraw = false;
            Debug.LogWarning("Rendering: the GL library offers no multi-draw (" + e.Message + "); index ranges are drawn one by one");
            return false;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    static extern unsafe void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>Reads the bound framebuffer's bottom-left <paramref name="width"/> x <paramref name="height"/> pixels as
    /// RGBA rows from the bottom up (alpha as drawn); false when the GL library cannot be called directly.</summary>
    public static unsafe bool ReadPixels(int width, int height, byte[] into)
    {
        if (_unavailable || into.Length < width * height * 4) return false;
        Rlgl.DrawRenderBatchActive();
        try
        {
            fixed (byte* p = into) glReadPixels(0, 0, width, height, 0x1908, 0x1401, p);   // RGBA, unsigned byte
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Unavailable(e); return false; }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void glFlush();

    /// <summary>Hands what was drawn so far to the GL to work on while more is drawn.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (_unavailable) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Unavailable(e); }
    }

    static void Unavailable(Exception e)
    {
        _unavailable = true;
        Debug.LogWarning("Rendering: the GL library cannot be called directly (" + e.Message + "); depth-only camera clears and early flushes are skipped");
    }
}
