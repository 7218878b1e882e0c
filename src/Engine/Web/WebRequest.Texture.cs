using StbImageSharp;

namespace CityCat.Engine;

public sealed partial class WebRequest
{
    /// <summary>The largest picture (width × height) a texture request accepts.</summary>
    public const long MaxImagePixels = 4096L * 4096L;

    private readonly bool _isTextureRequest;
    private Texture2D? _decodedTexture;

    /// <summary>True for requests made by <see cref="GetTexture"/>.</summary>
    public bool isTexture => _isTextureRequest;

    /// <summary>
    /// The picture of a successful texture request, decoded on the main thread when the request was
    /// found done; null otherwise. It is named after the last path segment of the URL.
    /// </summary>
    public Texture2D? texture
    {
        get { _ = isDone; return _decodedTexture; }
    }

    /// <summary>True when the bytes start like a PNG or a JPEG file.</summary>
    internal static bool LooksLikePicture(ReadOnlySpan<byte> data) =>
        data.StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }) ||
        data.StartsWith(new byte[] { 0xFF, 0xD8, 0xFF });

    /// <summary>Decodes the body into <see cref="texture"/>; the error text, or null on success.</summary>
    private string? DecodeTexture(byte[]? data)
    {
        if (data == null || data.Length == 0) return "Image decode failed: empty answer";
        if (!LooksLikePicture(data)) return "Image decode failed: not a PNG or JPEG picture";
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            info = null;
        }
        if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0)
            return "Image decode failed: not a PNG or JPEG picture";
        if ((long)info.Value.Width * info.Value.Height > MaxImagePixels)
            return $"Image too large: {info.Value.Width}x{info.Value.Height}";
        var tex = new Texture2D(2, 2) { name = LastSegment(url) };
        if (!tex.LoadImage(data))
        {
            Object.DestroyImmediate(tex);
            return "Image decode failed: damaged picture";
        }
        _decodedTexture = tex;
        return null;
    }

    private static string LastSegment(string value)
    {
        int q = value.IndexOfAny(new[] { '?', '#' });
        if (q >= 0) value = value[..q];
        int slash = value.LastIndexOf('/');
        return slash >= 0 ? value[(slash + 1)..] : value;
    }
}
