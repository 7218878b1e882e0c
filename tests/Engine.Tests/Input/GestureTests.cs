/*
 * Checks the gestures raised from scripted pointer input: swipes and their end, taps, double taps
 * and pinches. The constructor hooks recorders onto the static Gestures events and Dispose takes
 * them off again. A test queues input on a HeadlessHost, steps enough frames to play it out, then
 * examines what was recorded, in order of arrival. xUnit builds a new instance per test case, so
 * the record starts empty.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Input;

public sealed class GestureTests : IDisposable
{
    /// <summary>
    /// dir is None for taps and pinches; scale is 0 for anything but a pinch.
    /// </summary>
    readonly List<(string kind, SwipeDirection dir, float scale)> _events = new();
    /// <summary>
    /// Kept in fields because Dispose must hand -= the same delegates: a lambda written out again
    /// there would be a different one and remove nothing.
    /// </summary>
    readonly Action<Gesture> _swipe, _end, _tap, _double, _pinchIn, _pinchOut;

    public GestureTests()
    {
        _swipe = g => _events.Add(("swipe", g.swipe, 0));
        _end = g => _events.Add(("end", g.swipe, 0));
        _tap = g => _events.Add(("tap", SwipeDirection.None, 0));
        _double = g => _events.Add(("double", SwipeDirection.None, 0));
        _pinchIn = g => _events.Add(("pinchIn", SwipeDirection.None, g.pinchScale));
        _pinchOut = g => _events.Add(("pinchOut", SwipeDirection.None, g.pinchScale));
        Gestures.On_Swipe += _swipe;
        Gestures.On_SwipeEnd += _end;
        Gestures.On_SimpleTap += _tap;
        Gestures.On_DoubleTap += _double;
        Gestures.On_PinchIn += _pinchIn;
        Gestures.On_PinchOut += _pinchOut;
    }

    public void Dispose()
    {
        Gestures.On_Swipe -= _swipe;
        Gestures.On_SwipeEnd -= _end;
        Gestures.On_SimpleTap -= _tap;
        Gestures.On_DoubleTap -= _double;
        Gestures.On_PinchIn -= _pinchIn;
        Gestures.On_PinchOut -= _pinchOut;
    }

    static readonly Vector2 Center = new(640, 360);

    [Theory]
    [InlineData(-300, 0, SwipeDirection.Left)]
    [InlineData(300, 0, SwipeDirection.Right)]
    [InlineData(0, 200, SwipeDirection.Up)]
    [InlineData(0, -200, SwipeDirection.Down)]
    [InlineData(200, 200, SwipeDirection.UpRight)]
    [InlineData(-200, -200, SwipeDirection.DownLeft)]
    [InlineData(300, 60, SwipeDirection.Right)] // 11 degrees off the axis
    public void DragGivesSwipesOfOneDirectionThenOneSwipeEnd(float dx, float dy, SwipeDirection expected)
    {
        using var host = new HeadlessHost();
        host.input.Drag(Center, Center + new Vector2(dx, dy), frames: 10);
        // Press, ten moves and release take 12 frames; the two spare ones would show a swipe or
        // tap arriving after the end.
        host.Step(14);
        var swipes = _events.Where(e => e.kind == "swipe").ToList();
        Assert.True(swipes.Count > 1, "the swipe event repeats while the drag moves");
        Assert.Equal(expected, swipes[0].dir);
        Assert.All(swipes, s => Assert.Equal(expected, s.dir));
        Assert.Single(_events, e => e.kind == "end");
        Assert.Equal("end", _events[^1].kind);
        Assert.DoesNotContain(_events, e => e.kind == "tap");
    }

    /// <summary>Handlers are lent one gesture object: each sees the event's own values, whatever an earlier handler
    /// did to it, and a handler that wants to keep one keeps a copy.</summary>
    [Fact]
    public void EachHandlerSeesTheEventsOwnValuesAndACopyKeepsThem()
    {
        using var host = new HeadlessHost();
        var seen = new List<(SwipeDirection dir, Vector2 position)>();
        Gesture? kept = null;
        // Subscribed before reader, so it runs first and overwrites the lent gesture; reader must
        // still get the real values.
        Action<Gesture> spoiler = g => { g.swipe = SwipeDirection.None; g.position = Vector2.Zero; };
        // ??= clones at the first swipe only, while seen stores plain values. If later events
        // could reach the clone, its position would no longer match seen[0].
        Action<Gesture> reader = g => { seen.Add((g.swipe, g.position)); kept ??= g.Clone(); };
        Gestures.On_Swipe += spoiler;
        Gestures.On_Swipe += reader;
        try
        {
            host.input.Drag(Center, Center + new Vector2(300, 0), frames: 10);
            host.Step(14);
        }
        finally
        {
            Gestures.On_Swipe -= spoiler;
            Gestures.On_Swipe -= reader;
        }
        Assert.True(seen.Count > 2);
        Assert.All(seen, s => Assert.Equal(SwipeDirection.Right, s.dir));
        Assert.True(seen[^1].position.X > seen[0].position.X, "later events carry later positions");
        Assert.Equal(seen[0].position, kept!.position);
        Assert.Equal(SwipeDirection.Right, kept.swipe);
    }

    [Fact]
    public void FirstSwipeEventComesOnceTheThresholdIsPassed()
    {
        using var host = new HeadlessHost(); // 1280 wide: threshold 0.04 × 1280 = 51.2 px
        host.input.Drag(Center, Center + new Vector2(100, 0), frames: 10); // 10 px per frame
        int firstSwipeFrame = -1;
        // At 10 px a frame, frame 6 stands at 50 px, just short of 51.2, and frame 7 at 60. If no
        // swipe comes within 13 frames, the -1 stays and the assertion fails.
        for (int f = 1; f <= 13 && firstSwipeFrame < 0; f++)
        {
            host.Step();
            if (_events.Any(e => e.kind == "swipe")) firstSwipeFrame = f;
        }
        Assert.Equal(7, firstSwipeFrame); // press at frame 1, 60 px reached at frame 7
    }

    [Fact]
    public void DoubleClickFiresTheDoubleTapOnce()
    {
        using var host = new HeadlessHost();
        host.input.DoubleTap(Center);
        host.Step(10);
        Assert.Single(_events, e => e.kind == "double");
        Assert.Single(_events, e => e.kind == "tap"); // the first tap; the second makes the double tap
    }

    [Theory]
    [InlineData(30, 0, 2)]   // too slow for a double tap: two taps
    [InlineData(2, 200, 2)]  // too far apart: two taps
    public void TapsTooLateOrTooFarAreTwoSimpleTaps(int gapFrames, float dx, int taps)
    {
        using var host = new HeadlessHost();
        host.input.Tap(Center);
        host.input.ReleaseMouse();
        // Widens the gap with the button up: 30 frames are half a second at 1/60 s each. The other
        // case keeps the gap at 2, so only the 200 px distance can part the taps.
        for (int i = 0; i < gapFrames; i++) host.input.ReleaseMouse();
        host.input.Tap(Center + new Vector2(dx, 0));
        host.Step(gapFrames + 10);
        Assert.Equal(taps, _events.Count(e => e.kind == "tap"));
        Assert.DoesNotContain(_events, e => e.kind == "double");
    }

    [Fact]
    public void TwoFingerPinchInFiresOnceWithItsScale()
    {
        using var host = new HeadlessHost();
        host.input.Pinch(Center, 400, 200, frames: 10);
        host.Step(14);
        var pinch = Assert.Single(_events, e => e.kind == "pinchIn");
        // Closing evenly from 400 to 200 in 10 frames takes off 20 a frame: 380/400 = 0.95, then
        // 360/400 = 0.9. The upper bound leaves a little room for float rounding at 0.9.
        Assert.InRange(pinch.scale, 0.8f, 0.9001f); // fired when the distance first changed by about 10 %
        Assert.DoesNotContain(_events, e => e.kind is "tap" or "swipe" or "pinchOut");
    }

    [Theory]
    [InlineData(-1f, "pinchIn")]
    [InlineData(1f, "pinchOut")]
    public void MouseWheelStepIsOnePinch(float wheel, string kind)
    {
        using var host = new HeadlessHost();
        host.input.Wheel(wheel);
        host.Step(2);
        // Counts events of every recorded kind, so a wheel step that also tapped, swiped or
        // pinched again on the second frame would fail.
        Assert.Single(_events);
        Assert.Equal(kind, _events[0].kind);
    }
}
