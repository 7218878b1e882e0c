using System.Numerics;

namespace CityCat.Engine;

public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }
public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5, RGB565 = 7, BGRA32 = 14 }
public enum RenderTextureFormat { ARGB32 = 0, Depth = 1, ARGBHalf = 2, Default = 7, RGB565 = 4, ARGB4444 = 5 }

/// <summary>Base of every picture the renderer can sample: size, wrapping and filtering.</summary>
public abstract class Texture : Object
{
    /// <summary>Bumped when the wrap or filter setting changes (the window re-applies it).</summary>
    internal int samplerVersion;
    TextureWrapMode _wrap = TextureWrapMode.Repeat;
    FilterMode _filter = FilterMode.Bilinear;

    public abstract int width { get; }
    public abstract int height { get; }
    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));
    public int anisoLevel { get; set; } = 1;

    public TextureWrapMode wrapMode
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; samplerVersion++; } }
    }

    public FilterMode filterMode
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; samplerVersion++; } }
    }
}

/// <summary>
/// A picture held on the CPU as 32-bit colours (row 0 is the bottom row, as texture
/// coordinates have v = 0 at the bottom). Pixel writes are seen by the renderer after
/// <see cref="Apply"/>; the window uploads lazily the next time the texture is drawn, and the
/// headless host never touches the GPU. <see cref="LoadImage"/> reads PNG or JPEG bytes and
/// returns false, leaving the texture as it was, when the bytes are not a picture it can read.
/// Out-of-range pixel reads follow the wrap mode (clamp or repeat), as samplers do.
/// </summary>
public sealed class Texture2D : Texture
{
    int _w, _h;
    Color32[] _px;
    /// <summary>Bumped by <see cref="Apply"/> and by loading; the window re-uploads on a change.</summary>
    internal int pixelVersion;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not allowed");
        _w = width; _h = height;
        _px = new Color32[width * height];
        format = textureFormat;
        mipmapCount = mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;
        name = "";
    }

    public override int width => _w;
    public override int height => _h;
    public TextureFormat format { get; private set; }
    public int mipmapCount { get; private set; }
    public bool isReadable { get; private set; } = true;

    static Texture2D? _white, _black;
    /// <summary>A shared 4 x 4 white texture.</summary>
    public static Texture2D whiteTexture => _white ? _white! : (_white = Solid(new Color32(255, 255, 255, 255), "white"));
    /// <summary>A shared 4 x 4 black texture.</summary>
    public static Texture2D blackTexture => _black ? _black! : (_black = Solid(new Color32(0, 0, 0, 255), "black"));

    static Texture2D Solid(Color32 c, string name)
    {
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = name };
        Array.Fill(t._px, c);
        t.Apply();
        return t;
    }

    int Index(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % _w) + _w) % _w;
            y = ((y % _h) + _h) % _h;
        }
        else
        {
            x = Math.Clamp(x, 0, _w - 1);
            y = Math.Clamp(y, 0, _h - 1);
        }
        return y * _w + x;
    }

    public Color GetPixel(int x, int y) => _px[Index(x, y)];
    public Color32 GetPixel32(int x, int y) => _px[Index(x, y)];
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)_w && (uint)y < (uint)_h) _px[y * _w + x] = color;
    }

    /// <summary>Bilinear sample at normalized coordinates (u, v), honouring the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * _w - 0.5f, fy = v * _h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, tx), Color.Lerp(c, d, tx), ty);
    }

    public Color[] GetPixels() => GetPixels(0, 0, _w, _h);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var r = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                r[j * blockWidth + i] = _px[(y + j) * _w + x + i];
        return r;
    }

    public Color32[] GetPixels32() => (Color32[])_px.Clone();

    public void SetPixels(Color[] colors) => SetPixels(0, 0, _w, _h, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors == null || colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"SetPixels needs {blockWidth * blockHeight} colours");
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                _px[(y + j) * _w + x + i] = colors[j * blockWidth + i];
    }

    public void SetPixels32(Color32[] colors) => SetPixels32(0, 0, _w, _h, colors);

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors == null || colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"SetPixels32 needs {blockWidth * blockHeight} colours");
        for (int j = 0; j < blockHeight; j++)
            Array.Copy(colors, j * blockWidth, _px, (y + j) * _w + x, blockWidth);
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _w || y + h > _h)
            throw new ArgumentException($"block {x},{y} {w}x{h} is outside the {_w}x{_h} texture");
    }

    /// <summary>Hands the pixel writes to the renderer (uploaded when next drawn).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        pixelVersion++;
        if (makeNoLongerReadable) isReadable = false;
    }

    /// <summary>Changes the size; the pixels become clear black.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) return false;
        _w = width; _h = height;
        _px = new Color32[width * height];
        pixelVersion++;
        return true;
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);

    /// <summary>
    /// Replaces size and pixels with a PNG or JPEG picture. Returns false and keeps the texture
    /// unchanged when the bytes cannot be read.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var rgba)) return false;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4; // file rows run top down; ours bottom up
            for (int x = 0; x < w; x++, src += 4)
                px[y * w + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        _w = w; _h = h; _px = px;
        format = TextureFormat.RGBA32;
        pixelVersion++;
        if (markNonReadable) isReadable = false;
        return true;
    }

    /// <summary>The pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_w, _h, TopDownRgba(_w, _h, _px));

    /// <summary>The PNG file a texture of <paramref name="width"/> × <paramref name="height"/> holding
    /// <paramref name="pixels"/> (rows from the bottom, as <see cref="SetPixels32(Color32[])"/> takes them) encodes to,
    /// the same bytes as its <see cref="EncodeToPNG()"/>. It touches no engine object, so a picture made in code can
    /// be encoded on a worker thread.</summary>
    public static byte[] EncodeToPNG(int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length < (long)width * height)
            throw new ArgumentException("pixel data does not match the size");
        return ImageCodec.EncodePng(width, height, TopDownRgba(width, height, pixels));
    }

    /// <summary>Copies a block into a new texture of that size.</summary>
    public Texture2D Crop(int x, int y, int blockWidth, int blockHeight)
    {
        var t = new Texture2D(blockWidth, blockHeight, TextureFormat.RGBA32, false) { name = name };
        t.SetPixels(GetPixels(x, y, blockWidth, blockHeight));
        t.Apply();
        return t;
    }

    internal byte[] TopDownRgba() => TopDownRgba(_w, _h, _px);

    static byte[] TopDownRgba(int w, int h, Color32[] px)
    {
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int dst = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var c = px[y * w + x];
                bytes[dst] = c.r; bytes[dst + 1] = c.g; bytes[dst + 2] = c.b; bytes[dst + 3] = c.a;
            }
        }
        return bytes;
    }

    internal override Object CloneAsset()
    {
        var t = new Texture2D(_w, _h, format, mipmapCount > 1) { name = name + "(Clone)", wrapMode = wrapMode, filterMode = filterMode };
        Array.Copy(_px, t._px, _px.Length);
        t.Apply();
        return t;
    }

    /// <summary>The pixel array itself, bottom row first (for uploads; do not resize).</summary>
    internal Color32[] PixelsRaw => _px;
}

/// <summary>
/// A picture that cameras can draw into (<see cref="Camera.targetTexture"/>) and materials can
/// sample. It is plain data until the window creates its GPU target at the first draw;
/// <see cref="active"/> is only recorded (the window never leaves a global target bound).
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int _w, _h;
    bool _created;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is not allowed");
        _w = width; _h = height;
        this.depth = depth;
        this.format = format;
        name = "";
    }

    public override int width => _w;
    public override int height => _h;
    public int depth { get; }
    public RenderTextureFormat format { get; }

    /// <summary>The target that drawing is said to go to; recorded only.</summary>
    public static RenderTexture active { get; set; } = null!;

    public bool Create() { _created = true; return true; }
    public bool IsCreated() => _created;
    public void Release() { _created = false; released++; }
    /// <summary>Counts releases so the window frees its GPU target.</summary>
    internal int released;
}
