/*
 * Steps a headless host frame by frame and compares the content's position and speed with values
 * worked out from the scroll settings. A test gets its scene from List() (vertical, free
 * scrolling) or Pages() (horizontal, snapping), then starts motion with a scripted drag, by
 * writing velocity directly, or through SnapTo. Scripted input plays out only as the host steps,
 * so the step counts run a little past the drag's frames to take in the release. Sixty steps make
 * one second.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>
/// A scroll view's motion over frames: coasting with inertia at its deceleration rate, the rubber band of elastic
/// bounds and the spring back, clamped bounds, and the snapping list that settles on its items.
/// </summary>
public sealed class ScrollMotionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own host, which must
    /// exist before List() or Pages() builds objects.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A 300 × 200 viewport with a 300 × 1000 content pinned to its top (content y 0 at the top, 800 at the bottom).</summary>
    (ScrollRect view, RectTransform content) List()
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var viewRt = UiKit.Box("Scroll View", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        viewRt.gameObject.AddComponent<Image>();
        viewRt.gameObject.AddComponent<RectMask2D>();
        // Anchored across the viewport's top edge with a top pivot: the width follows the
        // viewport, and y grows as the list moves up. The far bound is 1000 - 200 = 800.
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var view = viewRt.gameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        _host.Step();
        return (view, content);
    }

    [Theory]
    [InlineData(0.135f, 300f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0.135f, -300f)]
    public void ReleasedContentCoastsAndSlowsAtTheDecelerationRate(float rate, float speed)
    {
        var (view, content) = List();
        view.decelerationRate = rate;
        // Starting in the middle leaves 400 units either way, so neither direction meets a bound
        // during the measured second.
        content.anchoredPosition = new Vector2(0, 400);
        view.velocity = new Vector2(0, speed);
        float last = 400;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            float y = content.anchoredPosition.Y;
            Assert.True(speed > 0 ? y > last : y < last, $"frame {i}: the content stopped coasting at {y}");
            last = y;
        }
        // after one second: the speed is down to the rate, the distance is what that decay covers
        Assert.Equal(speed * rate, view.velocity.Y, MathF.Abs(speed * rate) * 0.03f);
        // The integral of speed · rate^t over one second. For 300 and 0.135 that is 300 · 0.865 /
        // 2.002 ≈ 129.6, so the content should be near 529.6, with 3% allowed for moving in whole
        // frames.
        float covered = speed * (1 - rate) / -MathF.Log(rate);
        Assert.Equal(400 + covered, content.anchoredPosition.Y, MathF.Abs(covered) * 0.03f);

        // it comes to rest (below 1 unit per second) and stays
        _host.Advance(8);
        // The speed must be exactly zero, not merely small; otherwise the position would still
        // creep in the ten frames compared below.
        Assert.Equal(Vector2.Zero, view.velocity);
        float rest = content.anchoredPosition.Y;
        _host.Step(10);
        Assert.Equal(rest, content.anchoredPosition.Y);
    }

    [Fact]
    public void WithoutInertiaTheContentStaysWhereTheDragLeftIt()
    {
        var (view, content) = List();
        view.inertia = false;
        // The pointer travels 120 units up, and the content must follow one to one and stop there.
        _host.input.Drag(UiKit.FromCenter(0, -60), UiKit.FromCenter(0, 60), frames: 4);
        _host.Step(6);
        float y = content.anchoredPosition.Y;
        Assert.Equal(120f, y, 1);
        _host.Step(30);
        Assert.Equal(y, content.anchoredPosition.Y);
    }

    [Fact]
    public void AFlickKeepsTheDragsSpeedAfterTheRelease()
    {
        var (view, content) = List();
        _host.input.Drag(UiKit.FromCenter(0, -80), UiKit.FromCenter(0, 80), frames: 5);
        _host.Step(7); // the release
        float atRelease = content.anchoredPosition.Y;
        // 160 units in 5 frames is 32 a frame, about 1920 a second. The limit of 500 leaves ample
        // room for smoothing in how the drag's speed is measured.
        Assert.True(view.velocity.Y > 500, $"release speed {view.velocity.Y}");
        var steps = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            float before = content.anchoredPosition.Y;
            _host.Step();
            steps.Add(content.anchoredPosition.Y - before);
        }
        Assert.True(content.anchoredPosition.Y > atRelease + 50, $"coasted only from {atRelease} to {content.anchoredPosition.Y}");
        // Each frame's step may not exceed the one before, apart from rounding, so a jump at the
        // hand-over from drag to coasting would show here.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] < steps[i - 1] + 1e-3f, $"frame {i} moved further ({steps[i]}) than the one before ({steps[i - 1]})");

        // a new press stops it at once
        _host.input.PressMouse(UiKit.FromCenter(0, 0));
        // The press has to be processed before the position is sampled; from then on the held
        // content may not move at all.
        _host.Step(2);
        float held = content.anchoredPosition.Y;
        _host.Step(5);
        Assert.Equal(held, content.anchoredPosition.Y);
        _host.input.ReleaseMouse();
        _host.Step(2);
    }

    [Fact]
    public void ElasticBoundsStretchAgainstTheDragAndSpringBackWithoutOvershoot()
    {
        var (view, content) = List();
        // pull the top of the list 150 down past its bound, hold, then let go
        _host.input.Drag(UiKit.FromCenter(0, 50), UiKit.FromCenter(0, -100), frames: 10, release: false);
        _host.Step(12);
        float pulled = content.anchoredPosition.Y;
        // the rubber band: (1 − 1 / (150 · 0.55 / 200 + 1)) · 200 ≈ 58 of the 150
        Assert.Equal(-58.4f, pulled, 1f);
        _host.Step(15); // holding still lets the drag's speed die out
        _host.input.ReleaseMouse();
        float last = pulled;
        // Gives the release a frame to take effect before the return is checked.
        _host.Step();
        for (int i = 0; i < 40; i++)
        {
            _host.Step();
            float y = content.anchoredPosition.Y;
            // The content may only rise towards 0: falling back would mean it still follows the
            // old drag, and passing 0 would be an overshoot.
            Assert.True(y >= last - 1e-3f && y <= 0, $"frame {i}: {y} after {last}");
            last = y;
        }
        Assert.Equal(0f, content.anchoredPosition.Y, 2); // back at the bound after well under a second (elasticity 0.1)
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void ClampedContentStopsAtItsBoundAndElasticContentComesBackToIt()
    {
        var (view, content) = List();
        view.movementType = ScrollRect.MovementType.Clamped;
        content.anchoredPosition = new Vector2(0, 700);
        // At 2000 units a second the remaining 100 are gone in about three frames, so a missing
        // clamp would show clearly within the 30 stepped.
        view.velocity = new Vector2(0, 2000);
        _host.Step(30);
        Assert.Equal(800f, content.anchoredPosition.Y, 2);

        view.movementType = ScrollRect.MovementType.Elastic;
        content.anchoredPosition = new Vector2(0, 700);
        view.velocity = new Vector2(0, 2000);
        float furthest = 0;
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            // The peak is recorded each frame because the final position alone can't show that the
            // content went past 800.
            furthest = Math.Max(furthest, content.anchoredPosition.Y);
        }
        Assert.True(furthest > 800, "the coasting list ran past its end before coming back");
        Assert.Equal(800f, content.anchoredPosition.Y, 1);
    }

    /// <summary>Five 300-wide pages side by side in a 300 × 200 viewport that snaps.</summary>
    (ScrollRect view, RectTransform content, ScrollSnap snap, List<int> changes) Pages()
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var viewRt = UiKit.Box("Pager", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        viewRt.gameObject.AddComponent<Image>();
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childForceExpandWidth = false;
        // The content's width comes from the pages' preferred widths, not their 10-unit boxes: 5 ·
        // 300 = 1500. Page i therefore rests at x = -300 · i, the last at -1200.
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++)
        {
            var page = UiKit.Box("Page" + i, content, Vector2.Zero, new Vector2(10, 10));
            page.gameObject.AddComponent<LayoutElement>().preferredWidth = 300;
        }
        var view = viewRt.gameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.vertical = false;
        var snap = viewRt.gameObject.AddComponent<ScrollSnap>();
        var changes = new List<int>();
        snap.onItemChanged.AddListener(changes.Add);
        // Lets layout size the row and the snapping settle on its first item before a test reads
        // either.
        _host.Step(2);
        return (view, content, snap, changes);
    }

    /// <summary>
    /// Distance decides a slow drag: 100 is under half a page (150) and returns, 200 is over it and
    /// goes on. Speed decides a flick: 60 units would fall back by distance alone, but in 3 frames
    /// they carry it to the next page. The hard flick allows a range, since only the landing on an
    /// item matters.
    /// </summary>
    [Theory]
    [InlineData("a short slow drag comes back", 100, 30, 0, 0)]
    [InlineData("a slow drag past half a page goes on", 200, 30, 1, 1)]
    [InlineData("a quick flick moves one page", 60, 3, 1, 1)]
    [InlineData("a hard flick passes several pages", 300, 5, 3, 4)]
    public void ASnappingListSettlesOnAnItem(string what, float distance, int frames, int least, int most)
    {
        var (_, content, snap, changes) = Pages();
        Assert.Equal(0, snap.currentItem);
        Assert.Equal(0f, content.anchoredPosition.X, 2);
        bool slow = frames > 10;
        // A slow drag keeps the button down at its end, so that its speed can die out before the
        // separate release below.
        _host.input.Drag(UiKit.FromCenter(60, 0), UiKit.FromCenter(60 - distance, 0), frames: frames, release: !slow);
        _host.Step(frames + 2);
        if (slow)
        {
            _host.Step(20); // held still: no speed left at the release
            _host.input.ReleaseMouse();
        }
        _host.Advance(1.5f);
        int item = snap.currentItem;
        Assert.InRange(item, least, most);
        Assert.Equal(-300f * item, content.anchoredPosition.X, 1);
        // One event at most, carrying the item settled on: pages merely passed are not reported,
        // and returning to item 0 reports nothing.
        Assert.Equal(item == 0 ? Array.Empty<int>() : new[] { item }, changes);
        _ = what;
    }

    [Fact]
    public void SnapToGlidesThereAndTheStartingItemIsSetWithoutMotion()
    {
        var (_, content, snap, changes) = Pages();
        snap.SnapTo(3);
        _host.Step(3);
        float midway = content.anchoredPosition.X;
        // After three frames the content must have left 0 and not yet reached -900, which shows a
        // glide instead of a jump.
        Assert.InRange(midway, -899f, -1f);
        _host.Advance(1);
        Assert.Equal(-900f, content.anchoredPosition.X, 1);
        Assert.Equal(new[] { 3 }, changes);
        snap.SnapTo(99, instant: true);
        // An index past the end is limited to the last page, 4, and the instant form puts the
        // content at -300 · 4 with no frame stepped in between.
        Assert.Equal(4, snap.currentItem);
        Assert.Equal(-1200f, content.anchoredPosition.X, 1);
    }
}
