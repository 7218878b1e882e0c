/*
 * Holds a picture as raw bytes and draws rectangles, gradients, circles, stripes and labels into
 * it before turning it into a PNG. The shape methods only decide which pixels belong to the shape
 * and hand them to Blend, which does the clipping and the alpha mixing; labels take the same way
 * through PictureFont. Later calls paint over earlier ones, so the order of calls is the stacking
 * order, and ToPng encodes whatever the buffer holds at that moment.
 */
using StbImageWriteSharp;

namespace CityCat.AdServer.Pictures;

/// <summary>A small RGBA drawing surface (top-left origin) for the server's generated pictures.</summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// The new buffer is all zero bytes, which means fully transparent black until something is
    /// drawn.
    /// </summary>
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Colour as 0xRRGGBBAA.</summary>
    public static (byte r, byte g, byte b, byte a) Split(uint rgba) =>
        ((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Results are clamped, so 200 with factor
    /// 1.5 gives 300 and is stored as 255.
    /// </summary>
    public static uint Shade(uint rgba, float factor)
    {
        var (r, g, b, a) = Split(rgba);
        static byte S(byte c, float f) => (byte)Math.Clamp((int)MathF.Round(c * f), 0, 255);
        return (uint)(S(r, factor) << 24 | S(g, factor) << 16 | S(b, factor) << 8 | a);
    }

    public static uint WithAlpha(uint rgba, byte alpha) => (rgba & 0xFFFFFF00u) | alpha;

    public void Blend(int x, int y, uint rgba)
    {
        // Cast to uint, a negative coordinate becomes a huge number, so one comparison per axis
        // rejects both sides. Callers may therefore pass pixels outside the canvas.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = Split(rgba);
        int i = (y * Width + x) * 4;
        if (a == 255)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255;
            return;
        }
        // Source-over mixing in integers: white with alpha 128 over opaque black gives 255 * 128 /
        // 255 = 128 per channel, and alpha becomes 128 + 127 = 255.
        int inv = 255 - a;
        Pixels[i] = (byte)((r * a + Pixels[i] * inv) / 255);
        Pixels[i + 1] = (byte)((g * a + Pixels[i + 1] * inv) / 255);
        Pixels[i + 2] = (byte)((b * a + Pixels[i + 2] * inv) / 255);
        Pixels[i + 3] = (byte)Math.Min(255, a + Pixels[i + 3] * inv / 255);
    }

    public void FillRect(int x, int y, int w, int h, uint rgba)
    {
        // Clipping first keeps the loops short for rectangles that reach far outside; an empty or
        // fully outside one leaves x1 <= x0 or y1 <= y0 and draws nothing.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++)
                Blend(xx, yy, rgba);
    }

    /// <summary>Fills the rows <paramref name="y"/>..y+h with a colour that runs from top to bottom.</summary>
    public void VerticalGradient(int y, int h, uint top, uint bottom)
    {
        var (r0, g0, b0, a0) = Split(top);
        var (r1, g1, b1, a1) = Split(bottom);
        for (int row = 0; row < h; row++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; a single row takes
            // the top colour instead of dividing by zero. With h = 3, t runs 0, 0.5, 1.
            float t = h <= 1 ? 0 : row / (float)(h - 1);
            static byte L(byte a, byte b, float t) => (byte)(a + (b - a) * t);
            uint c = (uint)(L(r0, r1, t) << 24 | L(g0, g1, t) << 16 | L(b0, b1, t) << 8 | L(a0, a1, t));
            FillRect(0, y + row, Width, 1, c);
        }
    }

    public void FillCircle(int cx, int cy, int radius, uint rgba)
    {
        // Comparing squared distances avoids a square root. The edge is included, so radius 0
        // paints one pixel and radius 1 a plus of five.
        int r2 = radius * radius;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                int dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy <= r2) Blend(x, y, rgba);
            }
    }

    public void FillRoundedRect(int x, int y, int w, int h, int radius, uint rgba)
    {
        radius = Math.Min(radius, Math.Min(w, h) / 2);
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                // Each pixel is measured from the nearest point of the inner area between the
                // corner centres. With x = 0, w = 10 and radius 3, columns 0 to 2 use 3, columns 7
                // to 9 use 6, and the rest use themselves, giving distance 0.
                int cx = xx < x + radius ? x + radius : xx >= x + w - radius ? x + w - radius - 1 : xx;
                int cy = yy < y + radius ? y + radius : yy >= y + h - radius ? y + h - radius - 1 : yy;
                int dx = xx - cx, dy = yy - cy;
                if (dx * dx + dy * dy <= radius * radius) Blend(xx, yy, rgba);
            }
    }

    /// <summary>Diagonal stripes over the whole canvas.</summary>
    public void Stripes(int period, uint rgba)
    {
        // x + y is constant along a diagonal, which makes the stripes. With period 8, sums leaving
        // remainder 0 to 3 are painted and 4 to 7 stay as they were.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if ((x + y) % period < period / 2) Blend(x, y, rgba);
    }

    /// <summary>A label with the top of its capitals at <paramref name="y"/>, capitals <paramref name="capHeight"/> high.</summary>
    public void DrawText(string text, int x, int y, int capHeight, uint rgba) =>
        PictureFont.Draw(this, text, x, y, capHeight, rgba);

    public void DrawTextCentered(string text, int centerX, int y, int capHeight, uint rgba) =>
        PictureFont.Draw(this, text, centerX - PictureFont.Measure(text, capHeight) / 2, y, capHeight, rgba);

    /// <summary>The canvas as an 8-bit RGBA PNG, rows top to bottom.</summary>
    public byte[] ToPng()
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
