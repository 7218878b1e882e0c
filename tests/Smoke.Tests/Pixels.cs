using StbImageSharp;

namespace CityCat.Smoke.Tests;

/// <summary>
/// Reads a screenshot and answers simple questions about its pixels (top-left origin). Reads outside the picture
/// wrap round, as a texture's would. It uses no engine object, so tests running side by side can read pictures.
/// </summary>
internal sealed class Pixels
{
    readonly byte[] _rgba;

    public Pixels(string pngPath)
    {
        ImageResult? img = null;
        try { img = ImageResult.FromMemory(File.ReadAllBytes(pngPath), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not IOException) { }
        Assert.True(img != null && img.Width > 0 && img.Height > 0 && img.Data.Length >= img.Width * img.Height * 4,
            "screenshot is not a readable PNG: " + pngPath);
        width = img!.Width;
        height = img.Height;
        _rgba = img.Data;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The pixel at (x, y) counted from the top left, as the picture is viewed.</summary>
    public Color32 At(int x, int y)
    {
        if ((uint)x >= (uint)width) x = ((x % width) + width) % width;
        if ((uint)y >= (uint)height) y = ((y % height) + height) % height;
        int i = (y * width + x) * 4;
        return new Color32(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Pixels of a region (fractions of the picture, top-left origin) within a colour distance.</summary>
    public int Count(float x0, float y0, float x1, float y1, Color32 target, int tolerance)
    {
        int n = 0;
        for (int y = (int)(y0 * height); y < (int)(y1 * height); y++)
            for (int x = (int)(x0 * width); x < (int)(x1 * width); x++)
                if (Distance(At(x, y), target) <= tolerance) n++;
        return n;
    }

    /// <summary>How many different colours there are at 4 bits per channel.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int y = 0; y < height; y += 2)
            for (int x = 0; x < width; x += 2)
            {
                var c = At(x, y);
                set.Add((c.r >> 4) << 8 | (c.g >> 4) << 4 | (c.b >> 4));
            }
        return set.Count;
    }

    /// <summary>The mean colour of a region (fractions, top-left origin).</summary>
    public Color32 Mean(float x0, float y0, float x1, float y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = (int)(y0 * height); y < (int)(y1 * height); y++)
            for (int x = (int)(x0 * width); x < (int)(x1 * width); x++)
            {
                var c = At(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        return n == 0 ? default : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    public static int Distance(Color32 a, Color32 b) =>
        Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
}
