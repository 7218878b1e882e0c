using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine;

/// <summary>
/// The shared picture atlas of 2D drawing: small pictures (icons, button faces, panels; at most
/// <see cref="MaxSide"/> pixels a side, filtered) are copied on their first draw into pages of
/// <see cref="PageSize"/> × <see cref="PageSize"/> texels, packed in shelves, so that the quads of a screen that use
/// different pictures share one texture and the drawing back end draws runs of them in one call. Each picture keeps a
/// ring of one texel around it holding what the picture's own sampler would read there (its edge when clamped, the
/// opposite edge when repeated), so filtering at its edges reads the same texels as from its own texture. A quad is
/// drawn from the atlas only when its uv rectangle lies within the picture (a repeating one draws from its own
/// texture). A picture whose pixels, size or wrapping change is copied again on its next draw. When the pages are
/// full, pictures that are no longer drawn (destroyed, collected or not drawn for <see cref="StaleFrames"/> frames)
/// are dropped at the start of a pass by starting the pages afresh; until then a picture that does not fit draws from
/// its own texture. Pages are engine textures, bottom row first like every other; the window keeps their GPU copies
/// current by the regions changed (<see cref="TakeChanges"/>). Window thread only.
/// </summary>
internal sealed class UiAtlas
{
    public const int PageSize = 1024;
    /// <summary>The longest side of a picture the atlas takes.</summary>
    public const int MaxSide = 256;
    /// <summary>The most pages the atlas keeps.</summary>
    public const int MaxPages = 2;
    /// <summary>Frames without a draw after which a picture may be dropped when the pages are full.</summary>
    public const int StaleFrames = 120;
    const int Ring = 1;

    /// <summary>A rectangle of texels of a page (from its bottom-left corner).</summary>
    public readonly record struct Region(int x, int y, int width, int height);
    const float UvSlack = 1e-4f;

    sealed class Entry
    {
        public int page, x, y, width, height, pixelVersion, samplerVersion, lastDrawn;
    }

    sealed class Page
    {
        public readonly Texture2D texture;
        public int shelfY, shelfHeight, cursorX;
        public readonly List<Region> changes = [];

        public Page(int index)
        {
            texture = new Texture2D(PageSize, PageSize, TextureFormat.RGBA32, false)
            {
                name = "ui atlas " + index,
                filterMode = FilterMode.Bilinear,
                wrapMode = TextureWrapMode.Clamp,
            };
        }
    }

    readonly GpuCopies<Texture2D, Entry> _entries = new();
    readonly List<Page> _pages = [];
    readonly List<Entry> _freed = [];
    // every place handed out since the last fresh start (also those of pictures that changed size since)
    readonly List<Entry> _placed = [];
    bool _full;
    int _frame, _nextCheck;

    /// <summary>Pictures held.</summary>
    public int count => _entries.Count;

    /// <summary>Pages in use.</summary>
    public int pageCount => _pages.Count;

    /// <summary>How many times the pages were started afresh to make room.</summary>
    public int rebuilds { get; private set; }

    /// <summary>The texture of a page (made, empty, when it is not in use yet).</summary>
    public Texture2D PageTexture(int page)
    {
        while (_pages.Count <= page && _pages.Count < MaxPages) _pages.Add(new Page(_pages.Count));
        return _pages[page].texture;
    }

    /// <summary>The page a texture is, or -1.</summary>
    public int PageOf(Texture texture)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (ReferenceEquals(_pages[i].texture, texture)) return i;
        return -1;
    }

    /// <summary>The regions of a page written since the last call (texel rectangles, bottom row first), into
    /// <paramref name="into"/>; false when there were none.</summary>
    public bool TakeChanges(int page, List<Region> into)
    {
        if (page >= _pages.Count) return false;
        var p = _pages[page];
        if (p.changes.Count == 0) return false;
        into.AddRange(p.changes);
        p.changes.Clear();
        return true;
    }

    /// <summary>At the start of a 2D pass: when a picture did not fit, drops the pictures no longer drawn by starting
    /// the pages afresh (those still drawn are copied again as they are drawn).</summary>
    public void BeginPass(int frame)
    {
        _frame = frame;
        if (!_full || frame < _nextCheck) return;
        _freed.Clear();
        _entries.Sweep(_freed);
        bool stale = _freed.Count > 0;
        _freed.Clear();
        int oldest = frame;
        foreach (var e in _placed) oldest = Math.Min(oldest, e.lastDrawn);
        if (!stale && frame - oldest < StaleFrames)
        {
            // nothing can go stale before the picture drawn longest ago does
            _nextCheck = oldest + StaleFrames;
            return;
        }
        _entries.Clear();
        _placed.Clear();
        _nextCheck = 0;
        foreach (var p in _pages) { p.shelfY = p.shelfHeight = p.cursorX = 0; p.changes.Clear(); }
        _full = false;
        rebuilds++;
    }

    /// <summary>Whether a quad of <paramref name="texture"/> with the uv rectangle <paramref name="uv"/> (origin top
    /// left) can be drawn from the atlas; then <paramref name="page"/> is the page's texture and
    /// <paramref name="mapped"/> the same rectangle in it.</summary>
    public bool TryMap(Texture2D texture, Rect uv, out Texture2D page, out Rect mapped)
    {
        mapped = default;
        if (!Within(uv.x) || !Within(uv.y) || !Within(uv.x + uv.width) || !Within(uv.y + uv.height) || !TryPlace(texture, out var e))
        {
            page = null!;
            return false;
        }
        page = _pages[e.page].texture;
        mapped = Map(e, uv);
        return true;
    }

    /// <summary>As <see cref="TryMap(Texture2D, Rect, out Texture2D, out Rect)"/> for triangles: every uv point
    /// (origin top left) must lie within the picture; <paramref name="scale"/> and <paramref name="offset"/> then take
    /// a uv point to the page (uv × scale + offset).</summary>
    public bool TryMap(Texture2D texture, IReadOnlyList<(System.Numerics.Vector2 pos, System.Numerics.Vector2 uv)> verts,
        out Texture2D page, out System.Numerics.Vector2 scale, out System.Numerics.Vector2 offset)
    {
        scale = offset = default;
        page = null!;
        for (int i = 0; i < verts.Count; i++)
            if (!Within(verts[i].uv.X) || !Within(verts[i].uv.Y)) return false;
        if (!TryPlace(texture, out var e)) return false;
        page = _pages[e.page].texture;
        var r = Map(e, new Rect(0, 0, 1, 1));
        scale = new System.Numerics.Vector2(r.width, r.height);
        offset = new System.Numerics.Vector2(r.x, r.y);
        return true;
    }

    static bool Within(float v) => v >= -UvSlack && v <= 1 + UvSlack;

    /// <summary>A uv rectangle of the picture (origin top left) in its page: the picture's texels sit at columns
    /// x..x+width-1 and, counted from the bottom, rows y..y+height-1.</summary>
    static Rect Map(Entry e, Rect uv)
    {
        const double Inv = 1.0 / PageSize;
        double ox = e.x, oy = PageSize - e.y - e.height;
        return new Rect((float)((ox + uv.x * (double)e.width) * Inv), (float)((oy + uv.y * (double)e.height) * Inv),
            (float)(uv.width * (double)e.width * Inv), (float)(uv.height * (double)e.height * Inv));
    }

    bool TryPlace(Texture2D texture, out Entry entry)
    {
        if (_entries.TryGet(texture, out entry))
        {
            if (entry.width == texture.width && entry.height == texture.height)
            {
                if (entry.pixelVersion != texture.pixelVersion || entry.samplerVersion != texture.samplerVersion) Copy(texture, entry);
                entry.lastDrawn = _frame;
                return true;
            }
            _entries.Remove(texture);   // a new size takes a new place (the old one is reused after the next fresh start)
        }
        entry = null!;
        int w = texture.width, h = texture.height;
        if (w > MaxSide || h > MaxSide || texture.filterMode == FilterMode.Point) return false;
        if (!Reserve(w + 2 * Ring, h + 2 * Ring, out int pageIndex, out int x, out int y))
        {
            _full = true;
            return false;
        }
        entry = new Entry { page = pageIndex, x = x + Ring, y = y + Ring, width = w, height = h, lastDrawn = _frame };
        _entries.Set(texture, entry);
        _placed.Add(entry);
        Copy(texture, entry);
        return true;
    }

    /// <summary>A free place of w × h texels (its bottom-left corner), in the last page or a new one.</summary>
    bool Reserve(int w, int h, out int pageIndex, out int x, out int y)
    {
        x = y = 0;
        pageIndex = -1;
        for (int i = 0; i < MaxPages; i++)
        {
            if (i == _pages.Count) _pages.Add(new Page(i));
            var p = _pages[i];
            if (p.cursorX + w > PageSize)
            {
                p.shelfY += p.shelfHeight;
                p.shelfHeight = 0;
                p.cursorX = 0;
            }
            if (p.shelfY + h > PageSize) continue;
            x = p.cursorX;
            y = p.shelfY;
            p.cursorX += w;
            p.shelfHeight = Math.Max(p.shelfHeight, h);
            pageIndex = i;
            return true;
        }
        return false;
    }

    /// <summary>Copies the picture and its ring into its place (the ring as the picture's wrap mode reads past its
    /// edges) and notes the region for the upload.</summary>
    static void CopyPixels(Texture2D texture, Entry e, Color32[] into)
    {
        int w = e.width, h = e.height;
        var src = texture.PixelsRaw;
        for (int j = -Ring; j < h + Ring; j++)
        {
            int row = (e.y + j) * PageSize + e.x;
            if (j >= 0 && j < h)
            {
                Array.Copy(src, j * w, into, row, w);
                into[row - 1] = texture.GetPixel32(-1, j);
                into[row + w] = texture.GetPixel32(w, j);
            }
            else
                for (int i = -Ring; i < w + Ring; i++) into[row + i] = texture.GetPixel32(i, j);
        }
    }

    void Copy(Texture2D texture, Entry e)
    {
        var p = _pages[e.page];
        CopyPixels(texture, e, p.texture.PixelsRaw);
        e.pixelVersion = texture.pixelVersion;
        e.samplerVersion = texture.samplerVersion;
        p.changes.Add(new Region(e.x - Ring, e.y - Ring, e.width + 2 * Ring, e.height + 2 * Ring));
        p.texture.Apply();
    }
}
