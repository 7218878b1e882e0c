using System.Buffers.Binary;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace CityCat.Engine;

/// <summary>
/// One face of a font file (a collection file holds several; <see cref="Open"/> picks one by family name): the
/// shaper's view of it (HarfBuzz, in font units) and the rasteriser's (Skia, which cuts single glyphs by id, so
/// shaped forms with no code point of their own, such as joined Arabic letters and Devanagari conjuncts, can be
/// drawn). Faces are opened once per process and never closed; shaping and rasterising lock the face.
/// </summary>
internal sealed class Typeface
{
    // faces live as long as the process (the font library keeps every face it opens, and the glyph atlas keys their
    // pictures by id), so an id is never handed out twice, not even when the test harness puts the statics back
    [ProcessCache] static int _nextId;

    readonly Face _face;
    readonly HbFont _font;
    readonly SKTypeface _sk;
    readonly object _lock = new();
    // room for the characters of a few languages, so that a character met mid-run (a counter's first '.') does not grow it
    readonly Dictionary<int, bool> _covers = new(512);

    public readonly int id;
    public readonly string path;
    public readonly int index;
    public readonly string familyName;
    /// <summary>Font units per em.</summary>
    public readonly int unitsPerEm;
    /// <summary>Ascender and descender (below the baseline: positive) in ems, as the font's metrics give them.</summary>
    public readonly float ascender, descender;

    Typeface(string path, int index, string family, Face face, HbFont font, SKTypeface sk)
    {
        id = Interlocked.Increment(ref _nextId);
        this.path = path;
        this.index = index;
        familyName = family;
        _face = face;
        _font = font;
        _sk = sk;
        unitsPerEm = Math.Max(1, face.UnitsPerEm);
        font.SetScale(unitsPerEm, unitsPerEm);
        if (font.TryGetHorizontalFontExtents(out var ext) && ext.Ascender - ext.Descender > 0)
        {
            ascender = ext.Ascender / (float)unitsPerEm;
            descender = -ext.Descender / (float)unitsPerEm;
        }
        else { ascender = 0.8f; descender = 0.2f; }
    }

    public override string ToString() => familyName + " (" + Path.GetFileName(path) + (index > 0 ? "#" + index : "") + ")";

    /// <summary>
    /// Opens a face of a font file: with <paramref name="family"/> the face of a collection whose family name is that
    /// (case-insensitive), otherwise the first face. Null when the file cannot be read or holds no such face.
    /// </summary>
    public static Typeface? Open(string path, string? family = null) => OpenWhere(path, family, -1);

    /// <summary>Opens the face at an index of a font file; null when there is none.</summary>
    public static Typeface? OpenIndex(string path, int index) => OpenWhere(path, null, index);

    static Typeface? OpenWhere(string path, string? family, int only)
    {
        try
        {
            int count = FaceCount(path);
            for (int i = 0; i < count; i++)
            {
                if (only >= 0 && i != only) continue;
                var sk = SKTypeface.FromFile(path, i);
                if (sk == null) continue;
                if (family != null && !string.Equals(sk.FamilyName, family, StringComparison.OrdinalIgnoreCase)) { sk.Dispose(); continue; }
                var blob = Blob.FromFile(path);
                var face = new Face(blob, i);
                if (face.GlyphCount == 0) { sk.Dispose(); continue; }
                var font = new HbFont(face);
                return new Typeface(path, i, sk.FamilyName, face, font, sk);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogError($"Font: \"{path}\" could not be opened ({e.Message}).");
        }
        return null;
    }

    /// <summary>The number of faces in a font file: a collection's count from its header, otherwise one.</summary>
    static int FaceCount(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using var f = File.OpenRead(path);
        if (f.Read(head) < 12) return 0;
        if (head[0] == 't' && head[1] == 't' && head[2] == 'c' && head[3] == 'f')
            return (int)Math.Clamp(BinaryPrimitives.ReadUInt32BigEndian(head[8..]), 0u, 64u);
        return 1;
    }

    /// <summary>Whether the face has a glyph of its own for a code point.</summary>
    public bool Covers(int codepoint)
    {
        lock (_lock)
        {
            if (_covers.TryGetValue(codepoint, out bool has)) return has;
            has = _font.TryGetGlyph(codepoint, out uint g) && g != 0;
            _covers[codepoint] = has;
            return has;
        }
    }

    /// <summary>The face's own glyph for a code point; 0 when it has none.</summary>
    public ushort GlyphOf(int codepoint)
    {
        lock (_lock) return _font.TryGetGlyph(codepoint, out uint g) && g <= ushort.MaxValue ? (ushort)g : (ushort)0;
    }

    /// <summary>The face's "?" glyph and its advance in units of the font size (<paramref name="scale"/> ems a unit).</summary>
    public (ushort glyph, float advance) Question(float scale)
    {
        lock (_lock)
        {
            if (!_font.TryGetGlyph('?', out uint g)) return (0, 0.5f * scale);
            return ((ushort)g, _font.GetHorizontalGlyphAdvance(g) * scale / unitsPerEm);
        }
    }

    HbBuffer? _buffer;

    /// <summary>
    /// Shapes <paramref name="length"/> UTF-16 units of <paramref name="text"/> from <paramref name="start"/> (the
    /// text around them is context), and appends the glyphs in visual order (left to right, also for a right-to-left
    /// run) with advances and offsets in ems scaled by <paramref name="scale"/>; clusters are indices into
    /// <paramref name="text"/>.
    /// </summary>
    public void Shape(string text, int start, int length, bool rightToLeft, Script script, float scale, List<ShapedGlyph> into)
    {
        lock (_lock)
        {
            // one buffer per face, emptied for each run (a new buffer each time was garbage for every new text)
            var buffer = _buffer ??= new HbBuffer();
            buffer.Reset();
            buffer.AddUtf16(text.AsSpan(), start, length);
            buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
            buffer.Script = script;
            buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
            _font.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var pos = buffer.GetGlyphPositionSpan();
            float k = scale / unitsPerEm;
            for (int i = 0; i < infos.Length; i++)
            {
                into.Add(new ShapedGlyph
                {
                    face = this,
                    glyph = (ushort)infos[i].Codepoint,
                    cluster = (int)infos[i].Cluster,
                    advance = pos[i].XAdvance * k,
                    offsetX = pos[i].XOffset * k,
                    offsetY = -pos[i].YOffset * k,
                });
            }
        }
    }

    /// <summary>
    /// Rasterises one glyph at an em size in pixels: its coverage (one byte a pixel, rows top down) and where the
    /// picture's top-left corner sits from the glyph's origin on the baseline (y down). An empty glyph (a space)
    /// gives a zero size.
    /// </summary>
    public byte[] Rasterise(ushort glyph, float emPixels, out int width, out int height, out int left, out int top)
    {
        lock (_lock)
        {
            width = height = left = top = 0;
            using var font = new SKFont(_sk, emPixels) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
            using var path = font.GetGlyphPath(glyph);
            if (path == null || path.IsEmpty) return [];
            var b = path.TightBounds;
            if (b.Width <= 0 || b.Height <= 0) return [];
            left = (int)MathF.Floor(b.Left) - 1;
            top = (int)MathF.Floor(b.Top) - 1;
            width = (int)MathF.Ceiling(b.Right) + 1 - left;
            height = (int)MathF.Ceiling(b.Bottom) + 1 - top;
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-left, -top);
                canvas.DrawPath(path, paint);
            }
            var span = bitmap.GetPixelSpan();
            int rowBytes = bitmap.RowBytes;
            var data = new byte[width * height];
            for (int y = 0; y < height; y++) span.Slice(y * rowBytes, width).CopyTo(data.AsSpan(y * width, width));
            return data;
        }
    }
}

/// <summary>One shaped glyph: advance and offsets in units of the font size (offset y down), its cluster is the
/// index of the first character it stands for.</summary>
internal struct ShapedGlyph
{
    /// <summary>The face it comes from; null for glyphs of a measuring function (tests), which are never drawn.</summary>
    public Typeface? face;
    public ushort glyph;
    public int cluster;
    public float advance, offsetX, offsetY;
}
