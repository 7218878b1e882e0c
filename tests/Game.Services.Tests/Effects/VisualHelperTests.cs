/*
 * Builds small visual components on bare game objects and reads back the material, transform,
 * animator or particle values they change. A test starts the host, fills the component's fields,
 * and moves time on by frames with Step or by seconds with Advance. Where the work happens on
 * enable, the object stays inactive until its fields are set. AnimationController.alreadyPlayed is
 * static, so the menu tests depend on it being false at the start.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Effects;

/// <summary>The menu animator switch, the backdrop scroller, sprite sheets, the flame flicker and the curved-world settings.</summary>
public class VisualHelperTests : GameTest
{
    [Fact]
    public void ASheetShowsItsFramesInOrderStartingWithFrameOne()
    {
        StartHost();
        var go = new GameObject("Flames");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")!);
        var sheet = go.AddComponent<AnimateTiledTexture>();
        sheet.r = renderer;
        sheet.framesPerSecond = 10f;
        go.SetActive(true);
        // Tiling and the first offset are in place right after activation, before a frame has run.
        // Columns and rows keep their defaults, which the scale of 0.5 shows to be 2 by 2.
        Assert.Equal(new Vector2(0.5f, 0.5f), renderer.sharedMaterial.GetTextureScale("_MainTex"));
        var seen = new List<Vector2> { renderer.material.GetTextureOffset("_MainTex") };
        for (int i = 0; i < 4; i++)
        {
            Advance(0.1f);
            seen.Add(renderer.material.GetTextureOffset("_MainTex"));
        }
        // At 10 frames a second, 0.1 s is one frame. These are frames 1, 2, 3, 0 and 1 again: the
        // index moves on before it is shown, so frame 0 comes fourth.
        Assert.Equal(new[] { new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0.5f, 0) }, seen);

        go.SetActive(false);
        int index = sheet.index;
        go.SetActive(true); // enabled again it goes on from where it stopped
        Assert.Equal((index + 1) % 4, sheet.index);
    }

    /// <summary>
    /// Frame 5 on 4 by 2 is column 5 % 4 = 1 and row 5 / 4 = 1, so the offset is (1/4, 1/2).
    /// </summary>
    [Theory]
    [InlineData(4, 2, 5, 0.25f, 0.5f)]
    [InlineData(0, 2, 1, 0f, 0.5f)] // no columns: one column
    [InlineData(3, 0, 2, 2f / 3f, 0f)]
    public void SheetOffsets(int columns, int rows, int frame, float x, float y)
    {
        var offset = AnimateTiledTexture.OffsetOf(frame, columns, rows);
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(y, offset.Y, 4);
    }

    [Fact]
    public void ASheetOfNoColumnsCountsAsOneWithALogLine()
    {
        StartHost();
        var go = new GameObject("Sign");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        var sheet = go.AddComponent<AnimateTiledTexture>();
        (sheet.r, sheet.columns, sheet.rows) = (renderer, 0, 3);
        go.SetActive(true);
        Advance(0.5f);
        Assert.Equal(new Vector2(1f, 1f / 3f), renderer.sharedMaterial.GetTextureScale("_MainTex"));
        Assert.Contains(LogLines, l => l.Contains("a size of 0 counts as 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// One frame moves the backdrop 10 / 60 = 0.1667 towards -z. From -108.4 it would reach
    /// -108.5667, so it jumps to exactly 108 without carrying the overshoot; with dontRollBack the
    /// jump comes much further out.
    /// </summary>
    [Theory]
    [InlineData(-108.4f, false, 108f)]
    [InlineData(-107f, false, -107.1667f)]
    [InlineData(-108.4f, true, -108.5667f)] // runs on
    [InlineData(-394.9f, true, 108f)]
    public void TheBackdropScrollsAndWrapsAround(float z, bool dontRollBack, float after)
    {
        StartHost();
        var go = new GameObject("City");
        go.transform.position = new Vector3(3f, 2f, z);
        var roll = go.AddComponent<RoolBack>();
        roll.dontRollBack = dontRollBack;
        Step();
        Assert.Equal(after, go.transform.position.Z, 3);
        Assert.Equal((3f, 2f), (go.transform.position.X, go.transform.position.Y));
    }

    static (GameObject go, Animator animator) MenuAnimator()
    {
        var go = new GameObject("MenuSign");
        var animator = go.AddComponent<Animator>();
        // The object is already active, so myAnimator is set only after the component has been
        // added and enabled.
        go.AddComponent<AnimationController>().myAnimator = animator;
        return (go, animator);
    }

    [Fact]
    public void MenuAnimationsPlayOnTheFirstVisitAndStayStillOnLaterOnes()
    {
        StartHost();
        Assert.False(AnimationController.alreadyPlayed);
        var (_, first) = MenuAnimator();
        Step();
        Assert.True(first.enabled);
        AnimationController.alreadyPlayed = true;
        // Setting the flag does not stop a running animator at once; this static call does,
        // without a reference to the controller.
        AnimationController.DisableD();
        Assert.False(first.enabled);

        var (_, later) = MenuAnimator(); // a later visit of the menu
        Step();
        Assert.False(later.enabled);
    }

    [Fact]
    public void AMenuAnimatorIsSwitchedOffASecondInWhenARunModeWasChosenMeanwhile()
    {
        StartHost();
        var (go, animator) = MenuAnimator();
        go.SetActive(false);
        go.SetActive(true);
        Step();
        AnimationController.alreadyPlayed = true; // chosen without the event
        // One frame plus 0.9 s is about 0.92 s, just short of the switch-off; another 0.2 s passes
        // it.
        Advance(0.9f);
        Assert.True(animator.enabled);
        Advance(0.2f);
        Assert.False(animator.enabled);
    }

    [Fact]
    public void TheFlameDiesDownTowardsFortyPercentAndFlaresWhenBelowFortyTwo()
    {
        StartHost();
        var go = new GameObject("Fire");
        var ps = go.AddComponent<ParticleSystem>();
        (ps.emissionRate, ps.startLifetime, ps.startSpeed, ps.startSize) = (100f, 2f, 4f, 1f);
        var fire = go.AddComponent<fire_wiggle>();
        Step();
        Assert.Equal((100f, 2f, 4f, 1f), (fire.initial_emission_rate, fire.initial_lifetime, fire.initial_start_speed, fire.initial_size));
        (ps.emissionRate, fire.t, fire.wiggle_t) = (100f, 10f, 0f);
        // With t at 10 s the flame is dying down, and a call moves a value by a thirtieth of its
        // gap to the target: 100 + (40 - 100) / 30 = 98. A delta of 0 keeps the result independent
        // of frame time.
        fire.Wiggle(0f);
        Assert.Equal(98f, ps.emissionRate, 3);
        Assert.Equal(2f + (1.8f - 2f) / 30f, ps.startLifetime, 4);

        ps.emissionRate = 42.5f;
        fire.Wiggle(0f);
        Assert.Equal(42.5f - 2.5f / 30f, ps.emissionRate, 3); // still above 42
        ps.emissionRate = 42.05f;
        fire.Wiggle(0f);
        Assert.Equal(110f, ps.emissionRate, 3); // 42.05 + (40 - 42.05) / 30 is below 42
        Assert.Equal(2.2f, ps.startLifetime, 4);
        // The flare is reckoned from the recorded start values: 1.1 times the emission, lifetime
        // and size, but 0.7 times the speed. It also puts t back to 0, so the recovery checked
        // next can begin.
        Assert.Equal((2.8f, 1.1f, 0f), (ps.startSpeed, ps.startSize, fire.t));

        fire.wiggle_t = MathF.PI / 2f; // the threshold is 3 s now
        fire.Wiggle(1f);
        Assert.Equal(110f + (100f - 110f) / 30f, ps.emissionRate, 3); // below the threshold: back towards the start
        Assert.Equal(2.8f + (4f - 2.8f) / 30f, ps.startSpeed, 4);
    }

    [Fact]
    public void CurvedWorldMaterialsGetTheirShaderAndBend()
    {
        StartHost();
        var m = new Material(Shader.Find("Standard")!);
        var carve = new GameObject("Curve").AddComponent<RandomCarve>();
        // The null entry must be passed over without stopping the work on the real material.
        carve.CaveMaterial = [m, null!];
        carve.shader = Shader.Find("Curved/Diffuse")!;
        Step();
        Assert.Equal("Curved/Diffuse", m.shader.name);
        Assert.Equal(new Vector4(60, 0, 0, 0), m.GetVector("_QOffset"));
        Assert.Equal((80f, 0.4f), (m.GetFloat("_Dist"), m.GetFloat("_Insensitive")));
    }

    [Fact]
    public void TheGpuWarmerTargetsOnlyItsCamera()
    {
        StartHost();
        var before = RenderTexture.active;
        var go = new GameObject("Warm");
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var loader = go.AddComponent<AssetGPULoader>();
        loader.activeCamera = cam;
        go.SetActive(true);
        // The texture exists as soon as the object is activated, so activeCamera has to be set
        // before that. RenderTexture.active is global and must stay as it was, or other drawing
        // would go to the wrong target.
        Assert.Same(loader._rt, cam.targetTexture);
        Assert.Equal((256, 256, 16), (loader._rt.width, loader._rt.height, loader._rt.depth));
        Assert.True(RenderTexture.active == before);
    }
}
