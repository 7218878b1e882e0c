using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The shared glyph atlas: glyphs are rasterised one at a time, the first time a face draws them at an em size
/// (in quarter pixels), into pages of 1024 × 1024 texels packed in shelves; a glyph met again, in any text, is drawn
/// from its place. The characters counters are written with (the digits and <see cref="CounterCharacters"/>) go in
/// together: the first of them a face draws at a size brings the face's others at that size, so a score or timer
/// reaching a digit it has not shown yet finds it rasterised. A full page starts the next one. Pages are engine textures (white, the coverage in alpha), so the
/// window uploads a page again only after glyphs were added to it. Thread-safe; process-wide.
/// </summary>
internal sealed class GlyphAtlas
{
    public static readonly GlyphAtlas Shared = new();

    public const int PageSize = 1024;
    const int Padding = 1;

    /// <summary>Where a glyph's picture is: its page, its texel rectangle (top-left origin) and the offset of its
    /// top-left corner from the glyph's origin on the baseline, in pixels (y down).</summary>
    public readonly struct Entry(int page, int x, int y, int width, int height, int left, int top)
    {
        public readonly int page = page, x = x, y = y, width = width, height = height, left = left, top = top;
        public bool isEmpty => width == 0 || height == 0;
    }

    readonly record struct Key(int face, ushort glyph, int quarterPixels);

    sealed class Page
    {
        public readonly Texture2D texture;
        public int shelfY, shelfHeight, cursorX;
        public bool dirty;

        public Page(int index)
        {
            texture = new Texture2D(PageSize, PageSize, TextureFormat.RGBA32, false)
            {
                name = "glyph atlas " + index,
                filterMode = FilterMode.Bilinear,
                wrapMode = TextureWrapMode.Clamp,
            };
            var px = texture.PixelsRaw;
            Array.Fill(px, new Color32(255, 255, 255, 0));
            texture.Apply();
        }
    }

    /// <summary>What counters, scores, timers and prices are written with.</summary>
    public const string CounterCharacters = "0123456789+x,.:%/ ";

    readonly object _lock = new();
    // room for the glyphs of a few faces and sizes, so that a glyph met mid-run does not grow the table
    readonly Dictionary<Key, Entry> _glyphs = new(2048);
    readonly List<Page> _pages = new();
    /// <summary>By face: its glyphs for <see cref="CounterCharacters"/> (those it has), sorted.</summary>
    readonly Dictionary<int, ushort[]> _counterGlyphs = new();

    /// <summary>Glyphs rasterised so far (for tests and benches).</summary>
    public int glyphCount { get { lock (_lock) return _glyphs.Count; } }

    /// <summary>Pages in use.</summary>
    public int pageCount { get { lock (_lock) return _pages.Count; } }

    /// <summary>The texture of a page.</summary>
    public Texture2D PageTexture(int page) { lock (_lock) return _pages[page].texture; }

    /// <summary>The quantised em size a glyph is rasterised at.</summary>
    public static int Quantise(float emPixels) => Math.Clamp((int)MathF.Round(emPixels * 4), 4, 4 * 512);

    /// <summary>The picture of a glyph at an em size, rasterised now if it is new.</summary>
    public Entry Get(Typeface face, ushort glyph, float emPixels)
    {
        var key = new Key(face.id, glyph, Quantise(emPixels));
        lock (_lock)
        {
            if (_glyphs.TryGetValue(key, out var e)) return e;
            var counter = CounterGlyphs(face);
            if (Array.BinarySearch(counter, glyph) < 0) return Add(face, key);
            e = Add(face, key);
            foreach (var g in counter)
            {
                var other = key with { glyph = g };
                if (!_glyphs.ContainsKey(other)) Add(face, other);
            }
            return e;
        }
    }

    Entry Add(Typeface face, Key key)
    {
        var coverage = face.Rasterise(key.glyph, key.quarterPixels / 4f, out int w, out int h, out int left, out int top);
        var e = coverage.Length == 0 ? new Entry(-1, 0, 0, 0, 0, 0, 0) : Place(coverage, w, h, left, top);
        _glyphs[key] = e;
        return e;
    }

    ushort[] CounterGlyphs(Typeface face)
    {
        if (_counterGlyphs.TryGetValue(face.id, out var glyphs)) return glyphs;
        var found = new List<ushort>(CounterCharacters.Length);
        foreach (char c in CounterCharacters)
        {
            ushort g = face.GlyphOf(c);
            if (g != 0 && !found.Contains(g)) found.Add(g);
        }
        found.Sort();
        return _counterGlyphs[face.id] = [.. found];
    }

    Entry Place(byte[] coverage, int w, int h, int left, int top)
    {
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return new Entry(-1, 0, 0, 0, 0, 0, 0);   // larger than a page: not drawn
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page != null && page.cursorX + w + Padding > PageSize)
        {
            page.shelfY += page.shelfHeight;
            page.shelfHeight = 0;
            page.cursorX = Padding;
        }
        if (page == null || page.shelfY + h + 2 * Padding > PageSize)
        {
            page = new Page(_pages.Count) { cursorX = Padding, shelfY = Padding };
            _pages.Add(page);
        }
        int x = page.cursorX, y = page.shelfY;
        var px = page.texture.PixelsRaw;
        for (int row = 0; row < h; row++)
        {
            int dst = (PageSize - 1 - (y + row)) * PageSize + x;   // engine textures keep their bottom row first
            for (int col = 0; col < w; col++) px[dst + col] = new Color32(255, 255, 255, coverage[row * w + col]);
        }
        page.cursorX += w + Padding;
        page.shelfHeight = Math.Max(page.shelfHeight, h + Padding);
        page.dirty = true;
        return new Entry(_pages.Count - 1, x, y, w, h, left, top);
    }

    /// <summary>Hands the glyphs added since the last call to the renderer (each changed page once).</summary>
    public void Flush()
    {
        lock (_lock)
        {
            foreach (var p in _pages)
                if (p.dirty) { p.dirty = false; p.texture.Apply(); }
        }
    }
}

/// <summary>
/// Draws laid-out text: each run's glyphs become quads cut from the atlas pages, handed to the drawing back end one
/// call a run and page. Reuses one buffer, so drawing an unchanged text allocates nothing.
/// </summary>
internal static class TextDraw
{
    static GlyphQuad[] _quads = new GlyphQuad[256];
    static readonly object Gate = new();

    /// <summary>
    /// Draws one run. <paramref name="origin"/> is the screen point of the run's top-left corner (its x and the line's
    /// top); <paramref name="xAxis"/> and <paramref name="yAxis"/> are the screen steps of one layout pixel right and
    /// down (scale and rotation).
    /// </summary>
    public static void Run(TextLayoutResult layout, in TextRun run, Vector2 origin, Vector2 xAxis, Vector2 yAxis, Color color)
    {
        if (run.glyphCount == 0) return;
        float scale = xAxis.Length();
        if (scale <= 0) return;
        var xHat = xAxis / scale;
        var yHat = yAxis / Math.Max(1e-6f, yAxis.Length());
        bool upright = MathF.Abs(xHat.Y) < 1e-4f && MathF.Abs(yHat.X) < 1e-4f && xHat.X > 0 && yHat.Y > 0;
        float em = layout.emPixels * scale;
        var atlas = GlyphAtlas.Shared;
        lock (Gate)
        {
            int count = 0, page = -1;
            for (int i = run.glyphStart; i < run.glyphStart + run.glyphCount; i++)
            {
                var g = layout.glyphs[i];
                if (g.face == null) continue;
                var e = atlas.Get(g.face, g.glyph, em);
                if (e.isEmpty) continue;
                if (e.page != page && count > 0) { Emit(run.text, page, count, color); count = 0; }
                page = e.page;
                var pen = origin + xAxis * (g.x - run.x) + yAxis * (layout.baseline + g.y);
                if (upright) pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
                var tl = pen + xHat * e.left + yHat * e.top;
                var tr = tl + xHat * e.width;
                var bl = tl + yHat * e.height;
                if (count == _quads.Length) Array.Resize(ref _quads, count * 2);
                const float Inv = 1f / GlyphAtlas.PageSize;
                _quads[count++] = new GlyphQuad
                {
                    tl = tl,
                    tr = tr,
                    br = tr + yHat * e.height,
                    bl = bl,
                    uv = new Rect(e.x * Inv, e.y * Inv, e.width * Inv, e.height * Inv),
                };
            }
            if (count > 0) Emit(run.text, page, count, color);
        }
    }

    static void Emit(string text, int page, int count, Color color)
    {
        var atlas = GlyphAtlas.Shared;
        atlas.Flush();
        RenderContext.Backend.Glyphs(text, atlas.PageTexture(page), new ReadOnlySpan<GlyphQuad>(_quads, 0, count), color);
    }
}
