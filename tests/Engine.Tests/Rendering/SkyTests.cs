/*
 * Steps a host with a recording backend in place and reads back how the sky was drawn: as the
 * camera's clear colour or as a backdrop pass. The first test runs through kinds of sky, the
 * second changes one picture between frames. Recorder must be set as the backend before the step,
 * and its lists add up over the frames of a test.
 */
using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// A sky of one colour is the camera's clear colour instead of a pass over the whole screen: the colour is the one the
/// sky pass paints (the picture's colour times the tint, as bytes); any other sky keeps its pass.
/// </summary>
public sealed class SkyTests : IDisposable
{
    /// <summary>
    /// The backend and the render settings are static, so they are put back after each test to keep
    /// them out of the next one.
    /// </summary>
    public void Dispose()
    {
        RenderContext.Backend = NullDrawBackend.Instance;
        RenderSettings.Reset();
    }

    sealed class Recorder : SilentDrawBackend
    {
        public readonly List<Color32> clears = [];
        public int backdrops;
        public override bool BeginScene(double uploadBudgetMs) => true;
        /// <summary>
        /// The colour is turned into bytes, so it can be compared exactly with a Color32.
        /// </summary>
        public override void BeginCamera(in CameraPass camera) => clears.Add(RenderContext.ToBytes(camera.background));
        public override void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom) => backdrops++;
    }

    /// <summary>
    /// Makes a 4 x 4 picture filled with a, except for one pixel of b. That pixel is inside the
    /// array, neither first nor last, so looking only at the ends would miss it. Equal arguments
    /// give a picture of one colour.
    /// </summary>
    static Texture2D Picture(Color32 a, Color32 b)
    {
        var t = new Texture2D(4, 4);
        var px = new Color32[16];
        Array.Fill(px, a);
        px[9] = b;
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    static readonly Color32 Blue = new(191, 221, 242, 255);

    /// <summary>
    /// A null colour means the sky must be painted by its own pass; otherwise it is the expected
    /// clear colour.
    /// </summary>
    public static TheoryData<string, Color32?> Skies => new()
    {
        { "picture", Blue },
        { "tinted picture", new Color32(Times(191, 200), Times(221, 150), Times(242, 100), 255) },
        { "picture of two colours", null },
        { "translucent picture", null },
        { "gradient of one colour", new Color32(40, 80, 120, 255) },
        { "gradient", null },
    };

    /// <summary>
    /// Multiplies two byte channels as fractions of 255 and rounds: 191 and 200 give 149.8, so 150.
    /// </summary>
    static byte Times(int a, int b) => (byte)Math.Round(a * b / 255.0);

    [Theory]
    [MemberData(nameof(Skies))]
    public void ASkyOfOneColourIsTheClearColourAndAnyOtherIsPainted(string kind, Color32? expected)
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        RenderContext.Backend = rec;
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        // A white tint leaves the picture's colours unchanged.
        sky.SetColor("_Tint", Color.white);
        switch (kind)
        {
            case "picture": sky.mainTexture = Picture(Blue, Blue); break;
            case "tinted picture": sky.mainTexture = Picture(Blue, Blue); sky.SetColor("_Tint", new Color32(200, 150, 100, 255)); break;
            // One pixel differs by a single step of blue, 243 against 242, which is enough to need
            // the pass.
            case "picture of two colours": sky.mainTexture = Picture(Blue, new Color32(191, 221, 243, 255)); break;
            // One colour throughout, but an alpha of 254 is not opaque, so it may not become the
            // clear colour.
            case "translucent picture": sky.mainTexture = Picture(Blue with { a = 254 }, Blue with { a = 254 }); break;
            case "gradient of one colour": sky.SetColor("_Tint", new Color32(40, 80, 120, 255)); sky.SetColor("_HorizonColor", new Color32(40, 80, 120, 255)); break;
            default: sky.SetColor("_Tint", new Color32(40, 80, 120, 255)); sky.SetColor("_HorizonColor", new Color32(40, 80, 121, 255)); break;
        }
        RenderSettings.skybox = sky;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // This background matches none of the skies, so the recorded clear colour shows which of
        // the two was used.
        cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1);
        host.Step(1);

        Assert.Single(rec.clears);
        if (expected is Color32 c)
        {
            Assert.Equal(c, rec.clears[0]);
            Assert.Equal(0, rec.backdrops);
        }
        else
        {
            Assert.Equal(RenderContext.ToBytes(cam.backgroundColor), rec.clears[0]);
            Assert.Equal(1, rec.backdrops);
        }
    }

    [Fact]
    public void APictureThatChangesIsLookedAtAgain()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        RenderContext.Backend = rec;
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        var picture = Picture(Blue, Blue);
        sky.mainTexture = picture;
        RenderSettings.skybox = sky;
        new GameObject("Camera").AddComponent<Camera>();
        host.Step(1);
        Assert.Equal(0, rec.backdrops);

        // A single changed pixel makes the picture two-coloured, so a verdict kept from the first
        // frame would be wrong.
        picture.SetPixel(2, 2, new Color(1, 0, 0, 1));
        picture.Apply();
        host.Step(1);
        Assert.Equal(1, rec.backdrops);

        var px = new Color32[16];
        Array.Fill(px, new Color32(10, 20, 30, 255));
        picture.SetPixels32(px);
        picture.Apply();
        host.Step(1);
        // The count runs over all frames, so staying at 1 means that this last frame painted no
        // backdrop.
        Assert.Equal(1, rec.backdrops);
        Assert.Equal(new Color32(10, 20, 30, 255), rec.clears[^1]);
    }
}
