using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;
using CityCat.Engine.Tests.UI;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// The 2D picture atlas: a quad drawn from it reads the same texels as from its own picture, at its edges too (the ring
/// copies what the picture's wrap mode reads there); the quads of a screen keep their order and runs of small pictures
/// share a texture; a changed picture is copied again; full pages make room for what is still drawn.
/// </summary>
public sealed class UiAtlasTests : IDisposable
{
    public void Dispose() => RenderContext.Backend = NullDrawBackend.Instance;

    static Texture2D Noise(int w, int h, int seed, TextureWrapMode wrap)
    {
        var rnd = new System.Random(seed);
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false) { wrapMode = wrap, name = "noise " + seed };
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>Bilinear sample at a uv point with its origin at the top left (engine textures keep the bottom row first).</summary>
    static Color Sample(Texture2D t, float u, float vTop) => t.GetPixelBilinear(u, 1 - vTop);

    public static TheoryData<TextureWrapMode, float, float, float, float> Quads => new()
    {
        { TextureWrapMode.Clamp, 0, 0, 1, 1 },        // the whole picture: its edges read the ring
        { TextureWrapMode.Repeat, 0, 0, 1, 1 },       // the ring holds the opposite edges
        { TextureWrapMode.Mirror, 0, 0, 1, 1 },
        { TextureWrapMode.Clamp, 0.25f, 0.1f, 0.5f, 0.3f },   // a sprite's part, a slice of a sliced image
        { TextureWrapMode.Repeat, 0.9f, 0.8f, 0.1f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void AQuadFromTheAtlasReadsTheSameTexelsAsFromItsOwnPicture(TextureWrapMode wrap, float x, float y, float w, float h)
    {
        var atlas = new UiAtlas();
        atlas.BeginPass(1);
        // a few pictures first, so the one looked at does not sit at the page's corner
        for (int i = 0; i < 3; i++) Assert.True(atlas.TryMap(Noise(37 + i, 23, 100 + i, wrap), new Rect(0, 0, 1, 1), out _, out _));
        var picture = Noise(40, 30, 7, wrap);
        var uv = new Rect(x, y, w, h);
        Assert.True(atlas.TryMap(picture, uv, out var page, out var mapped));
        Assert.Equal(UiAtlas.PageSize, page.width);
        // the quad's corners and points across it, its edges included, as a filter reads them
        for (int i = 0; i <= 16; i++)
            for (int j = 0; j <= 16; j++)
            {
                float s = i / 16f, t = j / 16f;
                var own = Sample(picture, uv.x + s * uv.width, uv.y + t * uv.height);
                var shared = Sample(page, mapped.x + s * mapped.width, mapped.y + t * mapped.height);
                Assert.True(Math.Abs(own.r - shared.r) < 2e-3f && Math.Abs(own.g - shared.g) < 2e-3f && Math.Abs(own.b - shared.b) < 2e-3f && Math.Abs(own.a - shared.a) < 2e-3f,
                    $"at ({s}, {t}) of the quad: own {own}, from the atlas {shared}");
            }
    }

    [Fact]
    public void PicturesItCannotShareDrawFromTheirOwnTexture()
    {
        var atlas = new UiAtlas();
        atlas.BeginPass(1);
        Assert.False(atlas.TryMap(Noise(UiAtlas.MaxSide + 1, 8, 1, TextureWrapMode.Clamp), new Rect(0, 0, 1, 1), out _, out _));
        var point = Noise(8, 8, 2, TextureWrapMode.Clamp);
        point.filterMode = FilterMode.Point;
        Assert.False(atlas.TryMap(point, new Rect(0, 0, 1, 1), out _, out _));
        // a repeating uv rectangle would read its neighbours in the atlas
        Assert.False(atlas.TryMap(Noise(8, 8, 3, TextureWrapMode.Repeat), new Rect(0, 0, 2, 1), out _, out _));
        Assert.Equal(0, atlas.count);
    }

    [Fact]
    public void AChangedPictureIsCopiedAgainAndItsRegionUploaded()
    {
        var atlas = new UiAtlas();
        atlas.BeginPass(1);
        // the window asks for the first page before any picture is drawn (text shares its texture)
        Assert.Equal(new Color32(0, 0, 0, 0), atlas.PageTexture(0).GetPixel32(5, 5));
        var changes = new List<UiAtlas.Region>();
        Assert.False(atlas.TakeChanges(0, changes));
        Assert.False(atlas.TakeChanges(1, changes));
        var picture = Noise(16, 16, 4, TextureWrapMode.Clamp);
        Assert.True(atlas.TryMap(picture, new Rect(0, 0, 1, 1), out var page, out var first));
        Assert.True(atlas.TakeChanges(0, changes));
        Assert.Equal(new UiAtlas.Region(0, 0, 18, 18), changes[0]);   // the picture and its ring
        Assert.False(atlas.TakeChanges(0, changes));                    // drawn again unchanged: nothing to upload

        picture.SetPixel(3, 5, new Color(1, 0, 0, 1));
        picture.Apply();
        Assert.True(atlas.TryMap(picture, new Rect(0, 0, 1, 1), out _, out var again));
        Assert.Equal(first, again);
        Assert.True(atlas.TakeChanges(0, changes));
        Assert.Equal(new Color32(255, 0, 0, 255), page.GetPixel32(1 + 3, 1 + 5));

        picture.wrapMode = TextureWrapMode.Repeat;   // the ring follows the wrap mode
        Assert.True(atlas.TryMap(picture, new Rect(0, 0, 1, 1), out _, out _));
        Assert.Equal(picture.GetPixel32(15, 0), page.GetPixel32(0, 1));
    }

    [Fact]
    public void FullPagesMakeRoomOnlyForWhatIsStillDrawn()
    {
        var atlas = new UiAtlas();
        atlas.BeginPass(1);
        int perPage = (UiAtlas.PageSize / (UiAtlas.MaxSide + 2)) * (UiAtlas.PageSize / (UiAtlas.MaxSide + 2));
        var pictures = new List<Texture2D>();
        for (int i = 0; i < perPage * UiAtlas.MaxPages; i++)
        {
            pictures.Add(Noise(UiAtlas.MaxSide, UiAtlas.MaxSide, i, TextureWrapMode.Clamp));
            Assert.True(atlas.TryMap(pictures[i], new Rect(0, 0, 1, 1), out _, out _));
        }
        var late = Noise(UiAtlas.MaxSide, UiAtlas.MaxSide, 99, TextureWrapMode.Clamp);
        Assert.False(atlas.TryMap(late, new Rect(0, 0, 1, 1), out _, out _));   // drawn from its own texture meanwhile

        // everything was drawn a moment ago: nothing is dropped; and a full atlas whose pictures are all drawn every
        // frame looks for room without garbage
        atlas.BeginPass(2);
        Assert.Equal(0, atlas.rebuilds);
        Assert.False(atlas.TryMap(late, new Rect(0, 0, 1, 1), out _, out _));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 3; frame < 3 + 3 * UiAtlas.StaleFrames; frame++)
        {
            atlas.BeginPass(frame);
            foreach (var p in pictures) Assert.True(atlas.TryMap(p, new Rect(0, 0, 1, 1), out _, out _));
            Assert.False(atlas.TryMap(late, new Rect(0, 0, 1, 1), out _, out _));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, atlas.rebuilds);
        int last = 3 + 3 * UiAtlas.StaleFrames;

        // later, with the pictures no longer drawn, the pages start afresh and the late picture fits
        atlas.BeginPass(last + UiAtlas.StaleFrames - 2);
        Assert.Equal(0, atlas.rebuilds);
        atlas.BeginPass(last + UiAtlas.StaleFrames);
        Assert.Equal(1, atlas.rebuilds);
        Assert.True(atlas.TryMap(late, new Rect(0, 0, 1, 1), out var page, out var mapped));
        Assert.Equal(1, atlas.count);
        Assert.Equal(Sample(late, 0.5f, 0.5f), Sample(page, mapped.x + mapped.width / 2, mapped.y + mapped.height / 2));
    }

    /// <summary>Takes the atlas and records the texture and uv of each 2D quad in order.</summary>
    sealed class Recorder : SilentDrawBackend, IDrawBackend
    {
        public readonly UiAtlas atlas = new();
        public readonly List<(Texture? tex, Rect uv)> quads = [];
        public readonly List<(Texture? tex, Vector2 uv)> corners = [];
        public UiAtlas? pictureAtlas => atlas;
        public override bool Begin2D(int screenWidth, int screenHeight) => true;
        public override void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? texture, Rect uv, Color color) => quads.Add((texture, uv));
        public override void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? texture, Color color)
        {
            foreach (var v in verts) corners.Add((texture, v.uv));
        }
    }

    static Image Picture(Transform canvas, string name, Texture2D texture, float x)
    {
        var image = UiKit.Box(name, canvas, new Vector2(x, 0), new Vector2(60, 60)).gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(texture);
        return image;
    }

    [Fact]
    public void ACanvasKeepsItsDrawingOrderAcrossAPictureTheAtlasDoesNotTake()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        RenderContext.Backend = rec;
        var canvas = UiKit.Canvas().transform;
        var a = Noise(32, 32, 1, TextureWrapMode.Clamp);
        var big = Noise(UiAtlas.MaxSide * 2, 16, 2, TextureWrapMode.Clamp);
        var c = Noise(20, 40, 3, TextureWrapMode.Clamp);
        Picture(canvas, "A", a, -100);
        Picture(canvas, "Big", big, 0);
        Picture(canvas, "C", c, 100);
        var filled = Picture(canvas, "Filled", a, 200);
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Horizontal;
        filled.fillAmount = 0.5f;
        host.Step(1);

        var page = rec.atlas.PageTexture(0);
        Assert.Equal([page, big, page], rec.quads.Select(q => q.tex).ToArray());
        Assert.Equal(new Rect(0, 0, 1, 1), rec.quads[1].uv);
        // A and C side by side in the page, each mapped onto its own texels
        Assert.True(rec.atlas.TryMap(a, new Rect(0, 0, 1, 1), out _, out var ofA));
        Assert.True(rec.atlas.TryMap(c, new Rect(0, 0, 1, 1), out _, out var ofC));
        Assert.Equal(ofA, rec.quads[0].uv);
        Assert.Equal(ofC, rec.quads[2].uv);
        Assert.True(ofA.x + ofA.width <= ofC.x);
        // the filled image's triangles come from A's place in the page
        Assert.NotEmpty(rec.corners);
        Assert.All(rec.corners, v =>
        {
            Assert.Same(page, v.tex);
            Assert.InRange(v.uv.X, ofA.x - 1e-6f, ofA.x + ofA.width / 2 + 1e-6f);
            Assert.InRange(v.uv.Y, ofA.y - 1e-6f, ofA.y + ofA.height + 1e-6f);
        });
    }
}
