using StbImageSharp;

namespace CityCat.Engine;

public sealed partial class WebRequest
{
    /// <summary>The largest picture (width × height) a texture request accepts.</summary>
    public const long MaxImagePixels = 4096L * 4096L;

    private readonly bool isTextureRequest;

    /// <summary>True for requests made by <see cref="GetTexture"/>.</summary>
    public bool isTexture => isTextureRequest;

    /// <summary>Checks that the body is a PNG or JPEG picture of an acceptable size; the error text or null.</summary>
    private string? DecodeTexture(byte[]? data)
    {
        if (data == null || data.Length == 0) return "Image decode failed: empty answer";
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
        return null;
    }
}
