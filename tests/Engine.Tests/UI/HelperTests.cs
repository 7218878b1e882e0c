/*
 * Exercises tweens, object pools, the update dispatcher, viewport-anchored text and the virtual
 * joystick through their public calls. Apart from the curve check, each test creates its own
 * HeadlessHost and disposes it at the end. Where time matters, the test advances that host by
 * seconds or frames and then checks values, callbacks or object state. Static state such as
 * Time.timeScale and Ticker.log isn't tied to a host, so the tests that use it reset it
 * themselves.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

public class HelperTests
{
    /// <summary>
    /// The curve's result is scaled by 10, as for a tween from 0 to 10: EaseOut at 0.5 gives 1 −
    /// 0.5² = 0.75, so 7.5, and EaseInCubic gives 0.5³ = 0.125, so 1.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.EaseOut, 0.5f, 7.5f)]
    [InlineData(Ease.EaseInCubic, 0.5f, 1.25f)]
    [InlineData(Ease.Kick, 0.3f, 10f)]   // the kick's peak
    [InlineData(Ease.Kick, 1f, 0f)]      // and back to the start
    public void TweenFollowsItsCurve(Ease ease, float at, float expected) =>
        Assert.Equal(expected, 10f * TweenHandle.Curve(ease, at, 1f), 3);

    [Fact]
    public void TweenEndsOnTheEndValueThenCallsBackOnce()
    {
        using var host = new HeadlessHost();
        var values = new List<float>();
        int done = 0;
        // The callback adds −1 to the same list as the values, so the list also shows that it ran
        // after the last value. With the delay the tween ends at 0.75 s: nothing has been reported
        // at 0.2 s, and all is over at 1.2 s.
        Tween.Value(0, 10, 0.5f, values.Add).SetEase(Ease.Linear).SetDelay(0.25f).SetOnComplete(() => { done++; values.Add(-1); });
        host.Advance(0.2f);
        Assert.Empty(values);
        host.Advance(1f);
        Assert.Equal(10f, values[^2]);
        Assert.Equal(-1f, values[^1]);
        Assert.Equal(1, done);
        Assert.Equal(0, Tween.count);
    }

    [Fact]
    public void CancelledTweenNeverCallsBack()
    {
        using var host = new HeadlessHost();
        int done = 0;
        var h = Tween.Value(0, 1, 0.5f, _ => { }).SetOnComplete(() => done++);
        host.Advance(0.1f);
        h.Cancel();
        // Runs well past the 0.5 s at which the tween would have completed.
        host.Advance(1f);
        Assert.Equal(0, done);
        Assert.False(h.isRunning);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void RealTimeTweensRunWhileTheGameIsPaused(bool realTime, float expected)
    {
        using var host = new HeadlessHost();
        var group = new GameObject("Fade").AddComponent<CanvasGroup>();
        group.alpha = 0;
        Time.timeScale = 0;
        try
        {
            Tween.Alpha(group, 1, 0.3f).SetIgnoreTimeScale(realTime);
            host.Advance(0.5f);
            Assert.Equal(expected, group.alpha);
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void PoolsReuseDespawnedCopiesAndCountSpawnedOnes()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Ring").transform;
        var pool = PoolManager.Pools["Rings"];
        Assert.Same(pool, PoolManager.Pools["Rings"]);
        var a = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = pool.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(pool.IsSpawned(a) && pool.IsSpawned(b));
        pool.Despawn(a);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(pool.IsSpawned(a));
        // Takes the despawned copy back instead of making a third, and must activate and move it
        // again. The spawned count is then 2: b and the reused a.
        var c = pool.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(a, c);
        Assert.True(c.gameObject.activeSelf);
        Assert.Equal(new Vector3(3, 0, 0), c.position);
        Assert.Equal(2, pool.spawnedCount);
    }

    /// <summary>
    /// Logs the object's name at each update, so the list shows both who was updated and in what
    /// order. The list is static and shared by all instances, so a test clears it before counting.
    /// </summary>
    sealed class Ticker : UpdateMeBehaviour
    {
        public static readonly List<string> log = new();
        public override void UpdateMe() => log.Add(name);
    }

    [Fact]
    public void DispatcherUpdatesInactiveObjectsInOrderUntilDestroyed()
    {
        using var host = new HeadlessHost();
        Ticker.log.Clear();
        var first = new GameObject("first").AddComponent<Ticker>();
        var second = new GameObject("second").AddComponent<Ticker>();
        second.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, Ticker.log);
        Object.Destroy(first.gameObject);
        // Gives the destruction frames to take effect; what is logged meanwhile is cleared, and
        // only the following frame is judged.
        host.Step(2);
        Ticker.log.Clear();
        host.Step();
        Assert.Equal(new[] { "second" }, Ticker.log);
    }
}

public class ScreenTextTests
{
    /// <summary>
    /// Viewport points and pixel offsets count up from the lower left, while the returned corner
    /// counts down from the top of the screen. At the lower left the text's bottom stands 5 px
    /// above the screen's, so its top is 720 − 5 − h; at the upper right its right edge is at 1280
    /// − 5, so its left is that less the widest line.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f, 5f, 5f)]
    [InlineData(TextAnchor.UpperRight, 1f, 1f, -5f, -5f)]
    public void ScreenTextSitsAtItsViewportPointAndPixelOffset(TextAnchor anchor, float vx, float vy, float ox, float oy)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Debug Streamer").AddComponent<GUIText>();
        t.text = "line one\nline two";
        t.anchor = anchor;
        t.pixelOffset = new Vector2(ox, oy);
        t.transform.position = new Vector3(vx, vy, 0);
        var (layout, topLeft) = t.Layout(1280, 720);
        float w = layout.lines.Max(l => l.width), h = layout.height;
        if (anchor == TextAnchor.LowerLeft) Assert.Equal(new Vector2(5, 720 - 5 - h), topLeft);
        else Assert.Equal(new Vector2(1280 - 5 - w, 5), topLeft);
    }
}

public class JoystickTests
{
    [Fact]
    public void StickFeedsTheAxesWhileDraggedAndCanBeHidden()
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var pad = UiKit.Box("CatJoy", canvas.transform, new Vector2(-400, -200), new Vector2(200, 200));
        pad.gameObject.AddComponent<Image>();
        var handle = UiKit.Box("Handle", pad, Vector2.Zero, new Vector2(60, 60));
        var stick = pad.gameObject.AddComponent<VirtualJoystick>();
        stick.handle = handle;
        host.Step();
        // The drag ends 150 units right of the pad's centre, beyond its half width of 100, so the
        // axis stops at 1 and the handle at (100, 0). The button stays down, because releasing it
        // brings the axis back to 0.
        host.input.Drag(UiKit.FromCenter(-400, -200), UiKit.FromCenter(-250, -200), frames: 5, release: false);
        host.Step(8);
        Assert.Equal(1f, CityCat.Engine.Input.GetAxis("Horizontal"), 3); // pushed past the rim: full right
        Assert.Equal(0f, CityCat.Engine.Input.GetAxis("Vertical"), 3);
        Assert.Equal(1f, VirtualJoystick.GetAxis("CatJoy", "Horizontal"), 3);
        Assert.Equal(new Vector2(100, 0), handle.anchoredPosition);
        host.input.ReleaseMouse();
        host.Step(2);
        Assert.Equal(0f, CityCat.Engine.Input.GetAxisRaw("Horizontal"));
        VirtualJoystick.SetVisible("CatJoy", false);
        Assert.False(pad.gameObject.activeSelf);
        // Find must still return the stick after its object has been deactivated.
        Assert.True(VirtualJoystick.Find("CatJoy") == stick);
    }
}
