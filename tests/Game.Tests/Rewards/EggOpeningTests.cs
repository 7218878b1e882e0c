/*
 * Covers the egg opening stage by stage, from single stamps on a bare texture to the whole path
 * through the scene. In the scene the order matters: TRubIT ends the rubbing tutorial, both covers
 * are rubbed off, TOPen and SlideOpen end the next two tutorials, a release cracks the egg,
 * Pinctch ends the last tutorial and a tap pops it. Input given too early must have no effect.
 * ReadyToCrack and Release wrap the common part of this path, and state is read from InnerUI,
 * SliceInTheMiddle and InnerEggClick.
 */
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

/// <summary>The egg opening: scratch stamps and their clipping, the measure, the finish of the rubbing, the turning,
/// the crack (sixth release or a long drag, once), the pop (not during its tutorial), the prize, the shake.</summary>
public class EggOpeningTests : GameTest
{
    /// <summary>
    /// Inactive objects are included because the UI is switched off after the pop, and the tests
    /// still read it then.
    /// </summary>
    InnerUI UI => Object.FindObjectOfType<InnerUI>(true)!;
    SliceInTheMiddle Slicer => Object.FindObjectOfType<SliceInTheMiddle>()!;
    InnerEggClick Pop => Object.FindObjectOfType<InnerEggClick>(true)!;

    void Open()
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        Host.LoadScene(EggOpeningScene.Name);
        Step(2);
    }

    /// <summary>
    /// Builds a cover without the scene, in one even color, so each cleared pixel comes from a
    /// stamp. An alpha of 255 is untouched, 0 is rubbed off.
    /// </summary>
    static ScratchIt Cover(int w, int h, byte alpha = 255)
    {
        var go = new GameObject("Cover");
        var s = go.AddComponent<ScratchIt>();
        var tex = new Texture2D(w, h);
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(200, 200, 210, alpha));
        tex.SetPixels32(px);
        tex.Apply();
        s.UsePixels(tex);
        return s;
    }

    static int Cleared(ScratchIt s) => s.Pixels!.Count(p => p.a == 0);

    [Fact]
    public void A_stroke_stamps_one_pixel_apart_and_a_jump_over_the_limit_stamps_nothing()
    {
        StartHost();
        var s = Cover(256, 256);
        // The start of a stroke only sets the point to draw from and stamps nothing itself.
        s.scratchInterpolated(new Vector2(100, 100), strokeStarts: true);
        Assert.Equal(0, s.Stamps);
        s.scratchInterpolated(new Vector2(140, 100), strokeStarts: false);
        Assert.Equal(38, s.Stamps);
        // stamps at x = 100 ... 137, each 30 wide from x - 15, 30 high from y - 15
        Assert.Equal((137 + 15 - 85) * 30, Cleared(s));
        // Pixels are stored row by row, so the index is y * 256 + x. The cleared area spans x 85
        // to 151 and y 85 to 114, which is 67 * 30 = 2010 pixels, and these lines test both sides
        // of its borders.
        Assert.Equal(0, s.Pixels![85 * 256 + 85].a);
        Assert.Equal(255, s.Pixels![85 * 256 + 84].a);
        Assert.Equal(0, s.Pixels![114 * 256 + 151].a);
        Assert.Equal(255, s.Pixels![114 * 256 + 152].a);
        Assert.Equal(255, s.Pixels![115 * 256 + 100].a);

        // A move of about 1.4 pixels is too short for a stamp, just as the 40 pixels above gave 38
        // and not 40.
        s.scratchInterpolated(new Vector2(141, 101), strokeStarts: false);
        Assert.Equal(38, s.Stamps);
        // A jump of more than 100 pixels is over the limit, so no line is drawn across the gap.
        s.scratchInterpolated(new Vector2(250, 101), strokeStarts: false);
        Assert.Equal(38, s.Stamps);
    }

    /// <summary>
    /// For point 5, 24 the square covers x -10 to 19, of which 0 to 19 lie inside: 20 columns by 30
    /// rows. For 63, 47 it starts at 48, 32 and is cut at the far edges, leaving 16 by 16.
    /// </summary>
    public static TheoryData<int, int, int> Edges => new()
    {
        // stamp point, pixels cleared (30 x 30 square from the point minus 15, clipped to 64 x 48)
        { 0, 0, 15 * 15 },
        { 63, 47, 16 * 16 },
        { 32, 0, 30 * 15 },
        { 5, 24, 20 * 30 },
        { 100, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_stamp_at_the_edge_clears_only_its_part_inside_the_texture(int x, int y, int cleared)
    {
        StartHost();
        var s = Cover(64, 48);
        s.scratchPoint(new Vector2(x, y));
        Assert.Equal(cleared, Cleared(s));
        Assert.Equal(64 * 48, s.Pixels!.Length);
    }

    [Theory]
    [InlineData(256, 256, 255, 0f)]
    [InlineData(256, 256, 0, 1.8f)]
    [InlineData(3000, 3000, 255, 0f)]
    [InlineData(3000, 3000, 0, 1.8f)]
    public void The_measure_runs_from_0_for_an_opaque_cover_to_1_8_for_a_cleared_one_at_any_size(int w, int h, byte alpha, float expected)
    {
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(0, 0, 0, alpha));
        // The result is a share and not a count: covers of 65,536 and of 9,000,000 pixels must
        // give the same value.
        Assert.InRange(ScratchIt.Measure(px, 5), expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void Rubbing_is_blocked_by_its_tutorial_and_finishes_above_0_95()
    {
        Open();
        Advance(0.6f);
        var left = UI.Left!;
        var right = UI.Right!;
        Assert.InRange(left.ScratchCompleted, -0.01f, 0.01f);
        // scratching through the real pointer: press over the left cover and drag across it
        var cam = Camera.main;
        var at = cam.WorldToScreenPoint(left.GetComponent<Renderer>()!.bounds.center);
        // The drag is spread over 20 frames, and the 24 steps after it let it finish.
        Input.Drag(new Vector2(at.X - 60, at.Y), new Vector2(at.X + 40, at.Y), 20);
        Step(24);
        // Proves that the pointer does hit the left cover. Without this, the zero stamps below
        // could simply mean that the drag missed.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(at), out var probe, 100f), "a ray hits the cover");
        Assert.Equal("Left", probe.collider.name);
        Assert.Equal(0, left.Stamps);
        // Ends the tutorial. The same drag, now over 30 frames, must leave stamps.
        UI.TRubIT();
        Input.Drag(new Vector2(at.X - 60, at.Y), new Vector2(at.X + 40, at.Y), 30);
        Step(34);
        Assert.True(left.Stamps > 0);
        Assert.True(left.ScratchCompleted > 0f);
        // The bar shows the plain sum of both covers, not their average.
        Assert.Equal(left.ScratchCompleted + right.ScratchCompleted, UI.progressBar!.fillAmount, 3);

        // Set directly to hit the limit exactly: 0.475 + 0.475 is 0.95, which is not yet above it,
        // while 0.48 + 0.475 = 0.955 finishes the rubbing.
        left.scratchCompleted = 0.475f;
        right.scratchCompleted = 0.475f;
        Step();
        Assert.False(UI.isScrecthFinished);
        right.scratchCompleted = 0.48f;
        Step(2);
        Assert.True(UI.isScrecthFinished);
        Assert.True(UI.TapOpen!.activeSelf);
        Assert.True(UI.Step1.All(g => g!.activeSelf));
        Assert.Equal(1f, UI.progressBar.fillAmount);
        // Both covers are destroyed once the rubbing is done, so the references test false.
        Assert.False(left);
        Assert.False(right);
    }

    [Theory]
    [InlineData(true, false, 50f)]
    [InlineData(false, true, -50f)]
    [InlineData(true, true, 0f)]
    public void The_rotate_buttons_turn_the_egg_50_degrees_a_second(bool leftHeld, bool rightHeld, float degrees)
    {
        Open();
        var egg = UI.Egg!.transform;
        float start = egg.eulerAngles.Z;
        UI.isLeftPressed = leftHeld;
        UI.isRightPressed = rightHeld;
        // 60 frames make one second. With both buttons held the two turns cancel out.
        Step(60);
        // Angles wrap at 360, so the difference is brought into -180 to 180. From 0 to 310: (310 +
        // 540) % 360 = 130, less 180 gives -50.
        float turned = ((egg.eulerAngles.Z - start + 540f) % 360f) - 180f;
        Assert.Equal(degrees, turned, 0);
    }

    /// <summary>
    /// Takes the scene to the point where releases count. The two 0.5 values add up to 1, above the
    /// limit, and the steps after them let the UI notice it before its next tutorials are closed.
    /// </summary>
    void ReadyToCrack()
    {
        Open();
        UI.TRubIT();
        UI.Left!.scratchCompleted = 0.5f;
        UI.Right!.scratchCompleted = 0.5f;
        Step(2);
        UI.TOPen();
        UI.SlideOpen();
        Step();
    }

    /// <summary>
    /// Each phase gets its own frame so that the game sees the press, the move and the release.
    /// Only y changes, so the drag length is toY - fromY.
    /// </summary>
    void Release(float fromY, float toY)
    {
        Input.PressMouse(new Vector2(640f, fromY));
        Step();
        Input.MoveMouse(new Vector2(640f, toY));
        Step();
        Input.ReleaseMouse(new Vector2(640f, toY));
        Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Both_halves_stay_on_the_screen_while_the_egg_splits(int width, int height)
    {
        const float Margin = 0.02f; // of the view, kept clear all round
        ReadyToCrack();
        Screen.SetResolution(width, height, false);
        // A drag of 200 pixels is over 150, so a single release cracks the egg.
        Release(300f, 500f);
        Assert.True(Slicer.isCracked);
        var cam = Camera.main!;
        var halves = new[] { Slicer.InnerEggShell1!, Slicer.InnerEggShell2! };
        // They start at the opposite ends so that the first vertex replaces both.
        float highest = 0f, lowest = 1f;
        for (int frame = 0; frame < 90; frame += 5)
        {
            foreach (var half in halves)
            {
                var t = half.transform;
                foreach (var v in half.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
                {
                    // Viewport coordinates run from 0 to 1 at any resolution, so one margin fits
                    // both screen sizes. Every vertex is checked in 18 samples, five frames apart.
                    var p = cam.WorldToViewportPoint(t.TransformPoint(v));
                    Assert.True(p.X >= Margin && p.X <= 1f - Margin && p.Y >= Margin && p.Y <= 1f - Margin,
                        $"{half.name} at ({p.X:F3}, {p.Y:F3}) of the view {frame} frames after the crack");
                    highest = MathF.Max(highest, p.Y);
                    lowest = MathF.Min(lowest, p.Y);
                }
            }
            Step(5);
        }
        // the halves did fly apart
        Assert.True(highest > 0.8f && lowest < 0.2f, $"the halves reach {lowest:F3} to {highest:F3} of the view's height");
    }

    [Theory]
    [InlineData(0f, 6)]
    [InlineData(150f, 6)]
    [InlineData(151f, 1)]
    [InlineData(-200f, 1)]
    public void The_egg_cracks_on_the_sixth_release_or_a_drag_of_more_than_150_pixels(float drag, int releases)
    {
        ReadyToCrack();
        // All releases but the last must leave the egg whole. Drags are judged one by one and not
        // added up: five of 150 pixels make 750 and still do not crack it.
        for (int i = 1; i < releases; i++)
        {
            Release(300f, 300f + drag);
            Assert.False(Slicer.isCracked);
        }
        Release(300f, 300f + drag);
        Assert.True(Slicer.isCracked);
        Assert.Equal(releases, Slicer.Tap);
        Assert.True(Slicer.InnerEgg!.activeSelf);
        Assert.True(UI.PintchToturial!.activeSelf);
        Assert.False(Slicer.egg!.GetComponent<Collider>()!.enabled);
        // without the ad player the answer came at once
        Assert.True(Slicer.isExplode);
        Assert.True(Slicer.Step2.All(g => g!.activeSelf));
    }

    [Fact]
    public void The_egg_cracks_once_while_its_ad_plays()
    {
        ReadyToCrack();
        // An object with the ad player's name is enough to make the crack wait for an answer, so
        // isExplode stays false until one is given.
        var ads = new GameObject(AdPlayer.ObjectName);
        Release(300f, 600f);
        Assert.True(Slicer.isCracked);
        Assert.False(Slicer.isExplode);
        // More long drags during the wait must be neither counted nor logged as another crack.
        for (int i = 0; i < 8; i++) Release(300f, 600f);
        Assert.Equal(1, Slicer.Tap);
        Assert.Single(LogLines, l => l.StartsWith("Egg: cracked", StringComparison.Ordinal));
        // Even a refused ad lets the egg go on. The player is not held back by the answer.
        Slicer.ZephoraVideoAdFinished(false);
        Assert.True(Slicer.isExplode);
        Assert.True(Slicer.Step2.All(g => g!.activeSelf));
        Object.Destroy(ads);
    }

    [Fact]
    public void Releases_before_the_rubbing_or_during_a_tutorial_do_not_count()
    {
        Open();
        Release(300f, 300f);
        Assert.Equal(0, Slicer.Tap);
        UI.TRubIT();
        UI.Left!.scratchCompleted = 0.5f;
        UI.Right!.scratchCompleted = 0.5f;
        Step(2);
        // The rubbing is finished, but the tutorial that TOPen closes is still open.
        Release(300f, 300f);
        Assert.Equal(0, Slicer.Tap);
        UI.TOPen();
        // The slide tutorial is still open here, so closing the first one is not enough.
        Release(300f, 300f);
        Assert.Equal(0, Slicer.Tap);
    }

    [Fact]
    public void The_pop_waits_for_its_tutorial_and_then_pays_the_egg_prize()
    {
        ReadyToCrack();
        Release(300f, 600f);
        Assert.True(Pop.isActiveAndEnabled);
        // The pop is already enabled, but its tutorial is showing, so this tap must not count.
        Input.Tap(new Vector2(640f, 360f));
        Step(5);
        Assert.False(Pop.isPopped);
        UI.Pinctch();
        Step(2);
        Assert.False(UI.PintchToturial!.activeSelf);
        int coins = ShopData.CoinsInHand;
        // Set right before the tap, so that no earlier draw can use up the scripted answer. An
        // offset of 3 leads to the prize of 2500 coins.
        Draws.Use(3);
        Input.Tap(new Vector2(640f, 360f));
        Step(5);
        Assert.True(Pop.isPopped);
        Advance(2f);
        Assert.True(Pop.GiftRoot!.activeSelf);
        Assert.False(UI.gameObject.activeSelf);
        var panel = Pop.GiftRoot.GetComponentInChildren<EnableDisableObjecs>()!;
        Assert.Equal(3, panel.LastDraw);
        Assert.Equal(coins + 2500, ShopData.CoinsInHand);
        Assert.Equal(coins + 2500, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal("2500 Coins", RewardLabels.Of(panel.CoinBag)!.text);
        Assert.True(panel.NextButton!.activeSelf);
    }

    [Fact]
    public void A_strong_shake_pushes_the_egg_at_most_once_a_second()
    {
        Open();
        var shake = Object.FindObjectOfType<ShakEgg>()!;
        shake.isShake = true;
        // 150 frames are 2.5 seconds with the tilt flipping in each of them. One push a second
        // allows two or three, depending on when the first one falls.
        for (int i = 0; i < 150; i++)
        {
            Input.Tilt(new Vector3(i % 2 == 0 ? 6f : -6f, 0f, -1f));
            Step();
        }
        Assert.InRange(shake.Pushes, 2, 3);
        int before = shake.Pushes;
        shake.isShake = false;
        // Two more seconds with the shake switched off must add no push.
        Step(120);
        Assert.Equal(before, shake.Pushes);
    }
}
