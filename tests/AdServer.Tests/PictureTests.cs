/*
 * Checks that drawn pictures survive encoding by decoding the bytes with StbImageSharp and
 * comparing them with the canvas's raw RGBA pixels. It also checks that two apps get different
 * banners and that the PNG encoder copes with small odd sizes and varied alpha.
 */
using CityCat.AdServer.Pictures;
using StbImageSharp;

namespace CityCat.AdServer.Tests;

public sealed class PictureTests
{
    [Theory]
    [InlineData(PictureKind.PrePostAd, false, 480, 800)]
    [InlineData(PictureKind.PrePostAd, true, 800, 480)]
    [InlineData(PictureKind.Interstitial, false, 480, 800)]
    [InlineData(PictureKind.Interstitial, true, 800, 480)]
    [InlineData(PictureKind.Banner, false, 320, 50)]
    [InlineData(PictureKind.AppIcon, false, 128, 128)]
    [InlineData(PictureKind.ShopIcon, false, 128, 128)]
    public void Every_picture_decodes_to_exactly_the_pixels_drawn(PictureKind kind, bool landscape, int width, int height)
    {
        var app = AppCatalog.Apps[1];
        var canvas = PictureFactory.Draw(kind, app, landscape);
        // Get and Draw run separately here, so equality needs drawing to be deterministic as well
        // as the encoding to be lossless.
        var decoded = ImageResult.FromMemory(new PictureFactory().Get(kind, app, landscape), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(canvas.Pixels, decoded.Data);
        // Distinct counts byte values, not colours. One flat colour has at most four, one per
        // channel, so a fifth value proves that two pixels differ.
        Assert.True(canvas.Pixels.Distinct().Count() > 4, "the picture is not blank");
    }

    [Fact]
    public void Pictures_of_different_apps_differ()
    {
        var a = PictureFactory.Draw(PictureKind.Banner, AppCatalog.Apps[0], false).Pixels;
        var b = PictureFactory.Draw(PictureKind.Banner, AppCatalog.Apps[1], false).Pixels;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void The_encoder_keeps_odd_sizes_and_alpha()
    {
        var canvas = new PixelCanvas(3, 2);
        // The 3 * 2 * 4 = 24 bytes run from 0 to 253 in steps of 11, so no two are equal and the
        // alpha values vary from 33 to 253.
        for (int i = 0; i < canvas.Pixels.Length; i++) canvas.Pixels[i] = (byte)(i * 11);
        var decoded = ImageResult.FromMemory(canvas.ToPng(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(canvas.Pixels, decoded.Data);
        Assert.ThrowsAny<ArgumentException>(() => new PixelCanvas(0, 2).ToPng());
    }
}
