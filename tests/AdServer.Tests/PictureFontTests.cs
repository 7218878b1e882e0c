/*
 * Checks the label font by measuring text and by scanning the alpha bytes of a label drawn on a
 * PixelCanvas. No picture is encoded; the tests depend only on Measure, Draw and the canvas's
 * pixel layout.
 */
using CityCat.AdServer.Pictures;

namespace CityCat.AdServer.Tests;

/// <summary>The pictures' labels are set in a real, proportional typeface, anti-aliased, placed by their capitals.</summary>
public sealed class PictureFontTests
{
    [Fact]
    public void Labels_are_proportional_and_scale_with_the_capital_height()
    {
        Assert.True(PictureFont.Measure("WWW", 28) > PictureFont.Measure("III", 28) * 2);
        int half = PictureFont.Measure("GET IT FREE", 14);
        // Twice the height must give twice the width within 6 pixels: a half width of 80 would
        // accept 154 to 166.
        Assert.InRange(PictureFont.Measure("GET IT FREE", 28), 2 * half - 6, 2 * half + 6);
        Assert.Equal(0, PictureFont.Measure("", 28));
    }

    [Fact]
    public void A_label_is_drawn_antialiased_between_its_capital_top_and_baseline()
    {
        var c = new PixelCanvas(200, 80);
        PictureFont.Draw(c, "HELLO", 10, 20, 28, 0xFFFFFFFF);
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, partial = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // Pixels are stored row by row, four bytes each with alpha last: pixel (10, 20)
                // has its alpha at (20 * 200 + 10) * 4 + 3 = 16043.
                byte a = c.Pixels[(y * c.Width + x) * 4 + 3];
                if (a == 0) continue;
                if (a < 200) partial++;
                // Fainter edge pixels count as partial but do not move the bounds; alpha 128 to
                // 199 does both.
                if (a < 128) continue;
                top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x);
            }
        // capitals without descenders fill exactly the cap height from the given top
        Assert.InRange(top, 19, 21);
        Assert.InRange(bottom, 20 + 28 - 2, 20 + 28);
        Assert.InRange(left, 10, 14);
        Assert.True(partial > 20, "the edges are anti-aliased");
    }
}
