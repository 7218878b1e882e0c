using SkiaSharp;

namespace CityCat.AdServer.Pictures;

/// <summary>
/// The typeface of the pictures' labels: DejaVu Sans Bold from the system's font folders (Skia's default face when it
/// is not installed), drawn anti-aliased through Skia. Sizes are given as the height of the capitals, so a label
/// placed by the top of its capitals stands where the layout expects whatever the face.
/// </summary>
public static class PictureFont
{
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    static readonly Lazy<SKTypeface> Face = new(() =>
    {
        foreach (var path in Candidates)
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face) return face;
        return SKTypeface.Default;
    });

    static readonly object Lock = new();

    /// <summary>The font whose capitals are <paramref name="capHeight"/> pixels high.</summary>
    static SKFont FontFor(int capHeight)
    {
        var probe = new SKFont(Face.Value, 100);
        float cap = probe.Metrics.CapHeight;
        probe.Dispose();
        float size = cap > 0 ? capHeight * 100f / cap : capHeight * 1.37f;
        return new SKFont(Face.Value, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    /// <summary>Width in pixels of <paramref name="text"/> with capitals <paramref name="capHeight"/> high.</summary>
    public static int Measure(string text, int capHeight)
    {
        if (text.Length == 0) return 0;
        lock (Lock)
        {
            using var font = FontFor(capHeight);
            return (int)MathF.Ceiling(font.MeasureText(text));
        }
    }

    /// <summary>Draws <paramref name="text"/> with the top of its capitals at <paramref name="y"/>, starting at
    /// <paramref name="x"/>, in a colour 0xRRGGBBAA (its alpha scales the glyphs' coverage).</summary>
    public static void Draw(PixelCanvas canvas, string text, int x, int y, int capHeight, uint rgba)
    {
        if (text.Length == 0 || capHeight <= 0) return;
        lock (Lock)
        {
            using var font = FontFor(capHeight);
            var m = font.Metrics;
            int width = (int)MathF.Ceiling(font.MeasureText(text)) + 4;
            int ascent = (int)MathF.Ceiling(-m.Ascent), descent = (int)MathF.Ceiling(m.Descent);
            int height = ascent + descent + 2;
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var c = new SKCanvas(bitmap))
            using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
            {
                c.Clear(SKColors.Transparent);
                c.DrawText(text, 1, ascent + 1, SKTextAlign.Left, font, paint);
            }
            // the capitals' top sits cap height above the baseline
            int baseline = y + capHeight;
            int top = baseline - (ascent + 1);
            var coverage = bitmap.GetPixelSpan();
            int rowBytes = bitmap.RowBytes;
            var (r, g, b, a) = PixelCanvas.Split(rgba);
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    byte cov = coverage[row * rowBytes + col];
                    if (cov == 0) continue;
                    byte alpha = (byte)(cov * a / 255);
                    canvas.Blend(x - 1 + col, top + row, (uint)(r << 24 | g << 16 | b << 8 | alpha));
                }
        }
    }
}
