using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>
/// Geometry of sliced and tiled images: corners keep their size and show the sprite's corners, edges and the centre
/// stretch (or repeat when tiled), borders shrink in proportion in a rectangle smaller than them, and the sizes
/// follow the pixels-per-unit rule.
/// </summary>
public sealed class ImageSliceTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<UiQuad> _quads = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A 64×48 sprite in the lower left of a 128×128 texture, borders left 10, bottom 6, right 14, top 8.</summary>
    static Sprite BorderedSprite(Vector4? border = null, float ppu = 100)
    {
        var tex = new Texture2D(128, 128);
        return Sprite.Create(tex, new Rect(0, 0, 64, 48), new Vector2(0.5f, 0.5f), ppu, 0, SpriteMeshType.FullRect, border ?? new Vector4(10, 6, 14, 8));
    }

    Image ImageOf(Sprite sprite, Image.Type type, float w, float h, Transform? parent = null)
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(w, h);
        rt.pivot = Vector2.Zero; // the rectangle runs from (0, 0) to (w, h)
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = type;
        return img;
    }

    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    public static TheoryData<float, float> Sizes => new() { { 64, 48 }, { 300, 60 }, { 40, 400 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SlicedCornersKeepTheirSizeWhileEdgesAndCentreStretch(float w, float h)
    {
        var img = ImageOf(BorderedSprite(), Image.Type.Sliced, w, h);
        img.BuildQuads(_quads);
        Assert.Equal(9, _quads.Count);
        // rows bottom to top, columns left to right
        float[] colW = { 10, w - 24, 14 }, rowH = { 6, h - 14, 8 };
        // uv of the sprite: x 0..0.5, y (top-left origin) 0.625..1
        float[] uCol = { 0, 10 / 128f, 50 / 128f, 64 / 128f };
        float[] vRowBottom = { 1, 1 - 6 / 128f, 1 - 40 / 128f }; // bottom edge (uv) of each row, bottom row first
        float[] vRowH = { 6 / 128f, 34 / 128f, 8 / 128f };
        float y = 0;
        for (int j = 0; j < 3; j++)
        {
            float x = 0;
            for (int i = 0; i < 3; i++)
            {
                var q = _quads[j * 3 + i];
                Near(x, q.rect.x, $"x of part {i},{j}");
                Near(y, q.rect.y, $"y of part {i},{j}");
                Near(colW[i], q.rect.width, $"width of part {i},{j}");
                Near(rowH[j], q.rect.height, $"height of part {i},{j}");
                Near(uCol[i], q.uv.x, $"u of part {i},{j}");
                Near(uCol[i + 1] - uCol[i], q.uv.width, $"u width of part {i},{j}");
                Near(vRowBottom[j], q.uv.y + q.uv.height, $"v bottom of part {i},{j}");
                Near(vRowH[j], q.uv.height, $"v height of part {i},{j}");
                x += colW[i];
            }
            Near(w, x, "row width");
            y += rowH[j];
        }
    }

    [Theory]
    [InlineData(12, 100, 5, 7)]   // narrower than left + right (10 + 14): both shrink in proportion, 12 · 10/24 and 12 · 14/24
    [InlineData(100, 7, 3, 4)]    // lower than bottom + top (6 + 8): 7 · 6/14 and 7 · 8/14
    public void BordersShrinkInProportionWhenTheRectangleIsSmallerThanThem(float w, float h, float first, float last)
    {
        var img = ImageOf(BorderedSprite(), Image.Type.Sliced, w, h);
        img.BuildQuads(_quads);
        bool narrow = w < 24;
        var firstQuad = _quads[0];
        float a = narrow ? firstQuad.rect.width : firstQuad.rect.height;
        var lastQuad = _quads[^1];
        float b = narrow ? lastQuad.rect.width : lastQuad.rect.height;
        Near(narrow ? 12 * 10 / 24f : 7 * 6 / 14f, a, "first border");
        Near(narrow ? 12 * 14 / 24f : 7 * 8 / 14f, b, "last border");
        Assert.InRange(first + last, narrow ? w - 0.5f : h - 0.5f, narrow ? w + 0.5f : h + 0.5f);
        // nothing overlaps and nothing reaches out of the rectangle
        Assert.All(_quads, q => Assert.True(q.rect.x >= -1e-3f && q.rect.y >= -1e-3f && q.rect.x + q.rect.width <= w + 1e-3f && q.rect.y + q.rect.height <= h + 1e-3f, $"{q.rect} leaves the rectangle"));
        Assert.Equal(6, _quads.Count); // the middle column or row has no room left
    }

    [Fact]
    public void WithoutFillCenterTheMiddleIsLeftOutAndWithoutABorderSlicedDrawsOneQuad()
    {
        var img = ImageOf(BorderedSprite(), Image.Type.Sliced, 200, 100);
        img.fillCenter = false;
        img.BuildQuads(_quads);
        Assert.Equal(8, _quads.Count);
        Assert.DoesNotContain(_quads, q => MathF.Abs(q.rect.x - 10) < 1e-3f && MathF.Abs(q.rect.y - 6) < 1e-3f);

        var plain = ImageOf(BorderedSprite(Vector4.Zero), Image.Type.Sliced, 200, 100);
        Assert.False(plain.hasBorder);
        plain.BuildQuads(_quads);
        var only = Assert.Single(_quads);
        Assert.Equal(new Rect(0, 0, 200, 100), only.rect);
    }

    [Theory]
    [InlineData(100, 1, 1, 10)]   // sprite 100 px per unit on a reference of 100: one pixel is one unit
    [InlineData(200, 1, 1, 5)]    // twice the pixels per unit: borders half as big
    [InlineData(100, 2, 1, 5)]    // pixelsPerUnitMultiplier 2: the same
    [InlineData(100, 1, 200, 20)] // a canvas scaler with 200 reference pixels per unit: twice as big
    public void BorderSizeFollowsPixelsPerUnit(float spritePpu, float multiplier, float referencePpu, float leftBorder)
    {
        var canvas = UiKit.Canvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referencePixelsPerUnit = referencePpu == 1 ? 100 : referencePpu;
        var img = ImageOf(BorderedSprite(ppu: spritePpu), Image.Type.Sliced, 300, 200, canvas.transform);
        img.pixelsPerUnitMultiplier = multiplier;
        img.BuildQuads(_quads);
        Near(leftBorder, _quads[0].rect.width, "left border");
    }

    [Fact]
    public void SpriteBordersAreClampedToItsRectangle()
    {
        var s = BorderedSprite(new Vector4(50, -3, 50, float.NaN));
        Assert.Equal(new Vector4(32, 0, 32, 0), s.border);
    }

    [Fact]
    public void TiledRepeatsTheMiddleAtItsOwnSizeAndCutsTheLastTile()
    {
        // middle part of the sprite: 40 × 34 pixels; rectangle 24 + 100 wide, 14 + 80 high:
        // 3 columns (40, 40, 20) and 3 rows (34, 34, 12) in the centre
        var img = ImageOf(BorderedSprite(), Image.Type.Tiled, 124, 94);
        img.BuildQuads(_quads);
        var centre = _quads.Where(q => q.rect.x >= 10 - 1e-3f && q.rect.x < 110 && q.rect.y >= 6 - 1e-3f && q.rect.y < 86).ToList();
        Assert.Equal(9, centre.Count);
        Assert.Equal(new[] { 10f, 50f, 90f }, centre.Select(q => q.rect.x).Distinct().OrderBy(v => v).Select(v => MathF.Round(v, 3)));
        var cut = centre.Single(q => MathF.Abs(q.rect.x - 90) < 1e-3f && MathF.Abs(q.rect.y - 74) < 1e-3f);
        Near(20, cut.rect.width, "cut tile width");
        Near(12, cut.rect.height, "cut tile height");
        Near(10 / 128f, cut.uv.x, "cut tile u");
        Near(20 / 128f, cut.uv.width, "cut tile shows half the middle's width");
        Near(1 - 6 / 128f, cut.uv.y + cut.uv.height, "cut tile starts at the middle's bottom");
        Near(12 / 128f, cut.uv.height, "cut tile shows the bottom 12 pixels of the middle");
        // corners are there at their size, edges repeat along their side
        Assert.Contains(_quads, q => q.rect == new Rect(0, 0, 10, 6));
        Assert.Contains(_quads, q => q.rect == new Rect(110, 86, 14, 8));
        Assert.Equal(3, _quads.Count(q => MathF.Abs(q.rect.y) < 1e-3f && q.rect.x >= 10 - 1e-3f && q.rect.x < 110));
        Assert.Equal(9 + 4 + 3 * 4, _quads.Count);
    }

    [Fact]
    public void AHugeTiledImageIsDrawnWithABoundedNumberOfTiles()
    {
        var tex = new Texture2D(4, 4);
        var img = ImageOf(Sprite.Create(tex), Image.Type.Tiled, 20000, 20000);
        img.BuildQuads(_quads);
        Assert.InRange(_quads.Count, 1000, ImageGeometry.MaxTiles);
        float area = _quads.Sum(q => q.rect.width * q.rect.height);
        Assert.Equal(20000f * 20000f, area, 20000f * 20000f * 1e-4f);
    }
}
