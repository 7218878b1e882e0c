/*
 * Checks how textures are written, read, encoded and loaded, and how a sprite takes its rectangle
 * from one. The PNG tests start from the small picture of Pattern and compare pixels exactly,
 * while JpegTests compares within bounds because JPEG is lossy. Pixel writes raise the upload
 * version only at Apply, whereas a successful LoadImage raises it by itself. Rows count from the
 * bottom in a texture but from the top in a PNG.
 */
namespace CityCat.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// All six pixels differ, so swapped axes, a flipped row or lost alpha would show. Pixel (2,
    /// 1), for example, is (200, 200, 7, 155).
    /// </summary>
    static Texture2D Pattern()
    {
        var t = new Texture2D(3, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x * 50)));
        t.Apply();
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelAndAlpha()
    {
        var src = Pattern();
        // Starts at another size, so the 3 by 2 checked below can only come from the PNG.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(src.EncodeToPNG()));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(src.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public async Task PixelsEncodeOffTheTextureToTheSameFileAsTheTexture()
    {
        var src = Pattern();
        var pixels = src.GetPixels32();
        // The pixels are taken from the texture beforehand; the worker thread gets only the array
        // and the size.
        var png = await Task.Run(() => Texture2D.EncodeToPNG(3, 2, pixels));
        Assert.Equal(src.EncodeToPNG(), png);
        // 4 * 2 asks for 8 pixels and the array has 6. A zero width is refused as well.
        Assert.Throws<ArgumentException>(() => Texture2D.EncodeToPNG(4, 2, pixels));
        Assert.Throws<ArgumentException>(() => Texture2D.EncodeToPNG(0, 2, pixels));
    }

    [Fact]
    public void PixelZeroIsTheBottomLeftOfThePicture()
    {
        // a PNG lists rows from the top: the first row written is the top one
        var t = new Texture2D(1, 2);
        t.SetPixel(0, 0, Color.red);    // bottom
        t.SetPixel(0, 1, Color.blue);   // top
        var png = t.EncodeToPNG();
        Assert.True(ImageCodec.TryDecode(png, out _, out _, out var rgba));
        // Each decoded pixel takes four bytes in the order red, green, blue, alpha, so index 2 is
        // the first pixel's blue and index 4 the second pixel's red.
        Assert.Equal((byte)255, rgba[2]);  // first decoded pixel (top row) is blue
        Assert.Equal((byte)255, rgba[4]);  // second (bottom row) is red
    }

    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3 },
        System.Text.Encoding.UTF8.GetBytes("<html>404 not found</html>"),
        Pattern().EncodeToPNG()[..40],                       // truncated PNG
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
         0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 8, 6, 0, 0, 0, 0, 0, 0, 0 },   // absurd size header
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void LoadImageOfBadBytesReturnsFalseAndKeepsTheTexture(byte[] data)
    {
        var t = Pattern();
        var before = t.GetPixels32();
        // A failed load has to leave both size and pixels as they were, so decoding must succeed
        // before the texture is changed.
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
        Assert.False(t.LoadImage(null!));
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 0, 2)]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 2)]
    [InlineData(TextureWrapMode.Repeat, 4, 1, 1)]
    public void ReadsOutsideFollowTheWrapMode(TextureWrapMode wrap, int x, int y, int expectedX)
    {
        var t = Pattern();
        t.wrapMode = wrap;
        // The picture is 3 wide: Clamp turns -1 into 0 and 5 into 2, while Repeat turns -1 into 2
        // and 4 into 4 - 3 = 1.
        Assert.Equal(t.GetPixel32(expectedX, Math.Clamp(y, 0, 1)), t.GetPixel32(x, y));
    }

    [Fact]
    public void ApplyAndLoadingMarkTheTextureForUpload()
    {
        var t = new Texture2D(2, 2);
        int v0 = t.pixelVersion;
        t.SetPixel(0, 0, Color.red);
        Assert.Equal(v0, t.pixelVersion);     // writes wait for Apply
        t.Apply();
        Assert.True(t.pixelVersion > v0);
        int v1 = t.pixelVersion;
        // No Apply follows here: loading alone must raise the version.
        Assert.True(t.LoadImage(Pattern().EncodeToPNG()));
        Assert.True(t.pixelVersion > v1);
    }

    [Fact]
    public void BlockWritesAndCropCopyTheRightRectangle()
    {
        var t = new Texture2D(4, 4);
        t.SetPixels(1, 2, 2, 1, [Color.red, Color.green]);
        // Reads back the block just written, red at (1, 2) and green at (2, 2), which become (0,
        // 0) and (1, 0) of the cropped texture.
        var c = t.Crop(1, 2, 2, 1);
        Assert.Equal((2, 1), (c.width, c.height));
        Assert.Equal(new Color32(255, 0, 0, 255), c.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), c.GetPixel32(1, 0));
        // Four colours do fit a 2 by 2 block, so the refusal comes from the position: 3 + 2 = 5
        // passes the side of 4.
        Assert.Throws<ArgumentException>(() => t.SetPixels(3, 3, 2, 2, new Color[4]));
    }

    [Fact]
    public void SpriteKeepsItsRectangleInsideTheTexture()
    {
        var t = new Texture2D(64, 32) { name = "sheet" };
        // The rectangle would end at 48 + 32 = 80 in a texture 64 wide, so its width is cut to 16.
        // The pivot is a fraction of the cut rectangle: 0.5 * 16 = 8 and 0.5 * 32 = 16.
        var s = Sprite.Create(t, new Rect(48, 0, 32, 32), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Rect(48, 0, 16, 32), s.rect);
        Assert.Equal(new Vector2(8, 16), s.pivot);
        Assert.Same(t, s.texture);
        Assert.Equal("sheet", s.name);
    }
}

public class JpegTests
{
    /// <summary>A JPEG made by Raylib's encoder (it works without a window): left half red, right half blue.</summary>
    static byte[] MakeJpeg()
    {
        var img = Raylib_cs.Raylib.GenImageColor(32, 16, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, 16, 0, 16, 16, new Raylib_cs.Color(0, 0, 255, 255));
        // The random part of the name keeps test runs at the same time from writing to one file.
        var file = Path.Combine(Path.GetTempPath(), "citycat-jpeg-" + Guid.NewGuid().ToString("N") + ".jpg");
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(img, file), "raylib could not write a JPEG");
            return File.ReadAllBytes(file);
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released here even when the export fails.
            Raylib_cs.Raylib.UnloadImage(img);
            File.Delete(file);
        }
    }

    [Fact]
    public void JpegLoadsAsOpaqueRgba()
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(MakeJpeg()));
        Assert.Equal((32, 16), (t.width, t.height));
        // Both points lie 12 pixels from the seam at x = 16, away from where compression mixes the
        // colours. JPEG stores no alpha, so 255 has to be filled in.
        var left = t.GetPixel32(4, 8);
        var right = t.GetPixel32(28, 8);
        Assert.True(left.r > 200 && left.b < 60 && left.a == 255, $"left {left}");
        Assert.True(right.b > 200 && right.r < 60 && right.a == 255, $"right {right}");
    }
}
