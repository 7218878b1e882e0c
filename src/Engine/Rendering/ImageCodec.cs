using StbImageSharp;
using ImageWriter = StbImageWriteSharp.ImageWriter;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace CityCat.Engine;

/// <summary>
/// PNG encoding and PNG/JPEG decoding on the CPU, with no window or GL context needed.
/// Pixels are RGBA bytes, rows from the top of the picture down (file order).
/// Decoding never throws: bad or truncated data gives false.
/// </summary>
internal static class ImageCodec
{
    /// <summary>Largest picture accepted from outside data (pixels per side).</summary>
    public const int MaxSide = 8192;

    /// <summary>The writer's deflate level: screenshots and test captures are written often and read rarely, so
    /// the fast level (a little larger files) beats the library's default, which is about ten times slower.</summary>
    public const int PngCompressionLevel = 1;

    static ImageCodec() => StbImageWriteSharp.StbImageWrite.stbi_write_png_compression_level = PngCompressionLevel;

    public static bool TryDecode(byte[]? data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (data == null || data.Length < 8) return false;
        try
        {
            using (var ms = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0 ||
                    info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                    return false;
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Data == null || img.Width <= 0 || img.Height <= 0 ||
                img.Data.Length < img.Width * img.Height * 4)
                return false;
            width = img.Width;
            height = img.Height;
            rgba = img.Data;
            return true;
        }
        catch (Exception)
        {
            // the decoder throws on anything it cannot read; callers only need to know it failed
            return false;
        }
    }

    /// <summary>Encodes RGBA rows (top first) as an 8-bit RGBA PNG.</summary>
    public static unsafe byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // the writer reads width * height * 4 bytes through a pointer: the size is checked here
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException("pixel data does not match the size");
        using var file = new MemoryStream();
        fixed (byte* p = rgba)
            new ImageWriter().WritePng(p, width, height, WriteComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }
}
