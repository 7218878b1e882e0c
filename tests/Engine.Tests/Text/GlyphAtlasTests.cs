using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// The shared glyph atlas: a glyph is rasterised once per face and size and found again by every text that uses it,
/// the characters counters are written with come together, each exactly as it would alone; pages fill without overlaps and a full page starts the next; drawing a laid-out text hands the back end one quad
/// per visible glyph, where the layout put it.
/// </summary>
public sealed class GlyphAtlasTests : IDisposable
{
    /// <summary>Takes the 2D pass and records the glyph runs it is given.</summary>
    sealed class GlyphRecorder : SilentDrawBackend
    {
        public readonly List<(string text, Texture atlas, GlyphQuad[] quads, Color color)> runs = [];
        public override void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) => runs.Add((text, atlas, quads.ToArray(), color));
        public override bool Begin2D(int screenWidth, int screenHeight) => true;
    }

    public void Dispose() => RenderContext.Backend = NullDrawBackend.Instance;

    static (Typeface face, ushort glyph) GlyphOf(string text, int index = 0)
    {
        var g = Font.Default.Shape(text).glyphs.First(x => x.cluster == index);
        return (g.face!, g.glyph);
    }

    [Fact]
    public void AGlyphIsRasterisedOncePerFaceAndSize()
    {
        var atlas = new GlyphAtlas();
        var (latin, a) = GlyphOf("a");
        var (thai, ko) = GlyphOf("ก");
        var first = atlas.Get(latin, a, 20);
        Assert.Equal(first, atlas.Get(latin, a, 20));
        Assert.Equal(first, atlas.Get(latin, a, 20.1f));            // the same quarter pixel
        Assert.Equal(1, atlas.glyphCount);
        var bigger = atlas.Get(latin, a, 30);
        var other = atlas.Get(thai, ko, 20);
        Assert.Equal(3, atlas.glyphCount);
        Assert.True(bigger.height > first.height);
        Assert.NotEqual((first.x, first.y), (other.x, other.y));
        // a space has no picture and takes no room
        var (_, space) = GlyphOf(" ");
        Assert.True(atlas.Get(latin, space, 20).isEmpty);
    }

    [Fact]
    public void FacesOpenedAfterTheStaticsArePutBackKeepIdsAndPicturesOfTheirOwn()
    {
        // the test harness puts the engine's statics back before each test, while the font library keeps its faces
        var (latin, colon) = GlyphOf(":");
        var (thai, ko) = GlyphOf("ก");
        var reopened = new List<Typeface>();
        foreach (var path in new[] { latin.path, thai.path })
        {
            var folder = Harness.BeginTest();
            try { reopened.Add(Typeface.Open(path)!); }
            finally { Harness.EndTest(folder); }
        }
        int[] ids = [latin.id, thai.id, reopened[0].id, reopened[1].id];
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // the atlas tells faces apart by id: a glyph of one face is never drawn with the picture of another's
        var atlas = new GlyphAtlas();
        atlas.Get(reopened[0], colon, 20);
        var e = atlas.Get(reopened[1], ko, 20);
        reopened[1].Rasterise(ko, 20, out int w, out int h, out int left, out int top);
        Assert.Equal((w, h, left, top), (e.width, e.height, e.left, e.top));
    }

    [Fact]
    public void ACounterCharacterBringsTheOthersAtItsSizeEachAsItWouldBeRasterisedAlone()
    {
        var atlas = new GlyphAtlas();
        var (latin, seven) = GlyphOf("7");
        var sevenAt26 = atlas.Get(latin, seven, 26);
        // the digits, '+', 'x', ',', '.', ':', '%', '/' and the space: one glyph each in the Latin face
        int counterGlyphs = GlyphAtlas.CounterCharacters.Length;
        Assert.Equal(counterGlyphs, atlas.glyphCount);
        foreach (char c in GlyphAtlas.CounterCharacters)
        {
            var (face, glyph) = GlyphOf(c.ToString());
            Assert.Same(latin, face);
            var e = atlas.Get(face, glyph, 26);
            // each picture is the glyph's own coverage, with its own offsets, as when it is met alone
            var coverage = face.Rasterise(glyph, 26, out int w, out int h, out int left, out int top);
            Assert.Equal((w, h), (e.width, e.height));
            if (coverage.Length == 0) { Assert.True(e.isEmpty); continue; }
            Assert.Equal((left, top), (e.left, e.top));
            var tex = atlas.PageTexture(e.page);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    Assert.Equal(coverage[y * w + x], tex.GetPixel32(e.x + x, GlyphAtlas.PageSize - 1 - (e.y + y)).a);
        }
        Assert.Equal(counterGlyphs, atlas.glyphCount);
        Assert.Equal(sevenAt26, atlas.Get(latin, seven, 26));
        // another size is a set of its own; a letter comes alone
        atlas.Get(latin, seven, 30);
        Assert.Equal(2 * counterGlyphs, atlas.glyphCount);
        var (_, a) = GlyphOf("a");
        atlas.Get(latin, a, 26);
        Assert.Equal(2 * counterGlyphs + 1, atlas.glyphCount);
    }

    [Fact]
    public void PagesFillWithoutOverlapAndAFullPageStartsTheNext()
    {
        var atlas = new GlyphAtlas();
        var p = Font.Default.Shape("您是哪一年出生的我接受撤回同意隐私政策生年月日は何ですか承諾します取り消し");
        var placed = new List<GlyphAtlas.Entry>();
        foreach (var g in p.glyphs.DistinctBy(g => g.glyph)) placed.Add(atlas.Get(g.face!, g.glyph, 220));
        Assert.True(atlas.pageCount >= 2, $"{placed.Count} large glyphs should need more than one page");
        foreach (var page in placed.GroupBy(e => e.page))
        {
            var rects = page.Select(e => new Rect(e.x, e.y, e.width, e.height)).ToList();
            Assert.All(rects, r => Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= GlyphAtlas.PageSize && r.yMax <= GlyphAtlas.PageSize));
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Overlaps(rects[j]), $"glyphs {i} and {j} of page {page.Key} overlap");
        }
        // the coverage is in the page's alpha (rows stored bottom first, as in every engine texture)
        var e0 = placed[0];
        var tex = atlas.PageTexture(e0.page);
        int lit = 0;
        for (int y = e0.y; y < e0.y + e0.height; y++)
            for (int x = e0.x; x < e0.x + e0.width; x++)
                if (tex.GetPixel32(x, GlyphAtlas.PageSize - 1 - y).a > 128) lit++;
        Assert.True(lit > e0.width * e0.height / 10);
    }

    [Fact]
    public void DrawingATextTwiceReusesItsGlyphsAndPlacesQuadsWhereTheLayoutPutsThem()
    {
        using var host = new HeadlessHost();
        var rec = new GlyphRecorder();
        RenderContext.Backend = rec;
        string text = "แมว Cat Кіт แมว";
        Draw2D.Text(Font.Default, text, new Vector2(100, 200), 0, 40, new Color(1, 1, 1, 1));
        var first = rec.runs.SelectMany(r => r.quads).ToArray();
        rec.runs.Clear();
        Draw2D.Text(Font.Default, text, new Vector2(100, 200), 0, 40, new Color(1, 1, 1, 1));
        var second = rec.runs.SelectMany(r => r.quads).ToArray();

        Assert.Equal(first, second);
        int visible = text.Count(c => c != ' ');
        Assert.InRange(first.Length, visible - 2, visible + 2);   // one quad a letter (Thai marks are glyphs of their own)
        // the quads run left to right from the pen position, the whole text as wide as it measures
        float width = Font.Default.MeasureString(text, 40).X;
        Assert.InRange(first.Min(q => q.tl.X), 99, 105);
        Assert.InRange(first.Max(q => q.tr.X), 100 + width - 8, 100 + width + 2);
        // the second "แมว" is cut from the same places of the atlas as the first
        Assert.Equal(first.Take(3).Select(q => q.uv), first.TakeLast(3).Select(q => q.uv));
    }

    [Fact]
    public void ARightToLeftLabelEndsAtTheRightOfItsRectangle()
    {
        using var host = new HeadlessHost();
        var rec = new GlyphRecorder();
        RenderContext.Backend = rec;
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Label", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(600, 60);
        var label = go.AddComponent<Text>();
        label.text = "באיזו שנה נולדת? 2026";
        label.fontSize = 30;
        label.alignment = TextAnchor.MiddleLeft;
        host.Step(1);

        var quads = rec.runs.Where(r => r.text.Length > 0).SelectMany(r => r.quads).ToArray();
        Assert.NotEmpty(quads);
        float left = 640 - 300, right = 640 + 300;
        Assert.InRange(quads.Max(q => q.tr.X), right - 6, right + 2);
        Assert.True(quads.Min(q => q.tl.X) > left + 200, "a short right-to-left line does not reach the left half");
    }
}
