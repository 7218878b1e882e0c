using System.Numerics;

namespace CityCat.Engine;

/// <summary>Direction of a swipe: the four main directions, the diagonals, or none.</summary>
public enum SwipeDirection { None, Left, Right, Up, Down, UpLeft, UpRight, DownLeft, DownRight, Other }

/// <summary>
/// What a gesture event tells its handlers. The object a handler gets is lent for the call: each handler sees the
/// event's own values (whatever an earlier handler changed), and the same object carries the next event, so a
/// handler that keeps a gesture for later keeps a <see cref="Clone"/>.
/// </summary>
public sealed class Gesture
{
    public int fingerIndex;
    public int touchCount;
    /// <summary>Where the gesture's contact started, and where it is now (screen pixels, y up).</summary>
    public Vector2 startPosition, position;
    /// <summary>Movement of the contact in this frame.</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since the gesture's contact started.</summary>
    public float actionTime;
    /// <summary>Swipe: direction, vector and length from the start of the contact.</summary>
    public SwipeDirection swipe;
    public Vector2 swipeVector;
    public float swipeLength;
    /// <summary>Pinch: change of the distance between the two contacts this frame (pixels), and the
    /// ratio of the current distance to the distance when the pinch began.</summary>
    public float deltaPinch;
    public float pinchScale = 1;

    /// <summary>A copy of this gesture's values to keep.</summary>
    public Gesture Clone() => (Gesture)MemberwiseClone();

    internal void CopyFrom(Gesture g)
    {
        fingerIndex = g.fingerIndex; touchCount = g.touchCount;
        startPosition = g.startPosition; position = g.position; deltaPosition = g.deltaPosition;
        actionTime = g.actionTime;
        swipe = g.swipe; swipeVector = g.swipeVector; swipeLength = g.swipeLength;
        deltaPinch = g.deltaPinch; pinchScale = g.pinchScale;
    }
}

/// <summary>
/// The touch-gesture events. Each frame, right after the input snapshot, the recogniser looks at touch 0
/// (the mouse's left button on the desktop) and at two-finger contacts:
/// <list type="bullet">
/// <item>Swipe: once a contact has moved <see cref="swipeThreshold"/> × screen width from where it went down,
/// <see cref="On_Swipe"/> fires in that frame and again in every later frame in which the contact moves,
/// with the direction from the start. A direction within <see cref="cardinalTolerance"/> degrees of an axis
/// is Left/Right/Up/Down; anything else is a diagonal. <see cref="On_SwipeEnd"/> fires once on release.</item>
/// <item>Tap: a release within <see cref="tapMaxTime"/> s that moved less than the swipe threshold fires
/// <see cref="On_SimpleTap"/>. A second tap within <see cref="doubleTapTime"/> s of the first and within
/// <see cref="doubleTapDistance"/> × screen width of it fires <see cref="On_DoubleTap"/> instead (once per
/// pair: a third tap starts a new pair).</item>
/// <item>Pinch: two contacts fire <see cref="On_Pinch"/> whenever their distance changes; once per pinch the
/// first change by more than <see cref="pinchThreshold"/> (as a ratio) fires <see cref="On_PinchIn"/> or
/// <see cref="On_PinchOut"/>; <see cref="On_PinchEnd"/> fires when a contact lifts. On the desktop each
/// step of the mouse wheel is one pinch gesture: towards the user pinches in, away pinches out.</item>
/// </list>
/// Handlers run on the main thread during the frame's input phase, before Start and Update.
/// </summary>
public static class Gestures
{
    public static event Action<Gesture>? On_Swipe;
    public static event Action<Gesture>? On_SwipeEnd;
    public static event Action<Gesture>? On_SimpleTap;
    public static event Action<Gesture>? On_DoubleTap;
    public static event Action<Gesture>? On_Pinch;
    public static event Action<Gesture>? On_PinchIn;
    public static event Action<Gesture>? On_PinchOut;
    public static event Action<Gesture>? On_PinchEnd;

    /// <summary>Distance a contact must move before it is a swipe, as a fraction of the screen width.</summary>
    public static float swipeThreshold = 0.04f;
    /// <summary>Largest angle in degrees from an axis that still counts as Left/Right/Up/Down.</summary>
    public static float cardinalTolerance = 30f;
    /// <summary>Longest press in seconds that still counts as a tap.</summary>
    public static float tapMaxTime = 0.5f;
    /// <summary>Longest time in seconds between the two taps of a double tap.</summary>
    public static float doubleTapTime = 0.35f;
    /// <summary>Largest distance between the two taps of a double tap, as a fraction of the screen width.</summary>
    public static float doubleTapDistance = 0.05f;
    /// <summary>Distance ratio change that makes a two-finger movement a pinch in or out.</summary>
    public static float pinchThreshold = 0.1f;
    /// <summary>Switches gesture recognition off (events stop firing).</summary>
    public static bool enabled = true;

    /// <summary>Classifies a movement vector (y up).</summary>
    public static SwipeDirection Classify(Vector2 v)
    {
        if (v == Vector2.Zero) return SwipeDirection.None;
        float angle = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI); // -180..180, 0 = right, 90 = up
        float tol = Math.Clamp(cardinalTolerance, 0, 45);
        if (MathF.Abs(angle) <= tol) return SwipeDirection.Right;
        if (MathF.Abs(angle) >= 180 - tol) return SwipeDirection.Left;
        if (MathF.Abs(angle - 90) <= tol) return SwipeDirection.Up;
        if (MathF.Abs(angle + 90) <= tol) return SwipeDirection.Down;
        if (angle > 0) return angle < 90 ? SwipeDirection.UpRight : SwipeDirection.UpLeft;
        return angle > -90 ? SwipeDirection.DownRight : SwipeDirection.DownLeft;
    }

    // the gesture lent to handlers (events are raised one at a time, on the main thread)
    private static readonly Gesture Lent = new();

    private static void Raise(Action<Gesture>? ev, Gesture g)
    {
        if (ev == null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(ev))
        {
            Lent.CopyFrom(g);
            try { handler(Lent); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void FireSwipe(Gesture g) => Raise(On_Swipe, g);
    internal static void FireSwipeEnd(Gesture g) => Raise(On_SwipeEnd, g);
    internal static void FireSimpleTap(Gesture g) => Raise(On_SimpleTap, g);
    internal static void FireDoubleTap(Gesture g) => Raise(On_DoubleTap, g);
    internal static void FirePinch(Gesture g) => Raise(On_Pinch, g);
    internal static void FirePinchIn(Gesture g) => Raise(On_PinchIn, g);
    internal static void FirePinchOut(Gesture g) => Raise(On_PinchOut, g);
    internal static void FirePinchEnd(Gesture g) => Raise(On_PinchEnd, g);
}

/// <summary>The per-loop state behind <see cref="Gestures"/> (see there for the rules).</summary>
internal sealed class GestureRecognizer
{
    private bool _down;
    private Vector2 _start, _last;
    private float _startTime;
    private bool _swiping;
    private bool _twoFingerTouch; // the current contact became part of a pinch: no tap, no swipe
    private bool _havePendingTap;
    private Vector2 _lastTapPos;
    private float _lastTapTime;
    private bool _pinching, _pinchFired;
    private float _pinchStartDist, _pinchLastDist;
    private Vector2 _pinchCenter;
    private readonly Gesture _scratch = new(), _pinch = new(); // what handlers are lent is copied from these

    public void Process(InputState input, float now, float screenWidth)
    {
        if (!Gestures.enabled) { _down = false; _swiping = false; _pinching = false; return; }
        var touches = input.touches;
        ProcessPinch(touches, now);
        ProcessWheel(input, now);

        Touch? t0 = null;
        for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == 0) { t0 = touches[i]; break; }
        if (t0 == null) return;
        var touch = t0.Value;
        float threshold = Gestures.swipeThreshold * screenWidth;

        if (touch.phase == TouchPhase.Began || !_down)
        {
            // (A contact that is already ending when first seen went down and up between two frames.)
            _down = true;
            _start = _last = touch.position;
            _startTime = now;
            _swiping = false;
            _twoFingerTouch = false;
            if (touch.phase == TouchPhase.Began) return;
        }
        if (!_down) return;
        if (touches.Count > 1) _twoFingerTouch = true;

        var g = _scratch;
        g.fingerIndex = 0; g.touchCount = touches.Count; g.startPosition = _start; g.position = touch.position;
        g.deltaPosition = touch.position - _last; g.actionTime = now - _startTime; g.swipeVector = touch.position - _start;
        g.deltaPinch = 0; g.pinchScale = 1;
        g.swipeLength = g.swipeVector.Length();
        g.swipe = Gestures.Classify(g.swipeVector);
        bool moved = touch.position != _last;
        _last = touch.position;

        bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!_twoFingerTouch)
        {
            if (!_swiping && g.swipeLength >= threshold && threshold > 0)
            {
                _swiping = true;
                Gestures.FireSwipe(g);
            }
            else if (_swiping && moved) Gestures.FireSwipe(g);
        }

        if (!ended) return;
        _down = false;
        if (_swiping)
        {
            _swiping = false;
            Gestures.FireSwipeEnd(g);
            _havePendingTap = false;
            return;
        }
        if (_twoFingerTouch || g.actionTime > Gestures.tapMaxTime || touch.phase == TouchPhase.Canceled)
        {
            _havePendingTap = false;
            return;
        }
        // A tap.
        if (_havePendingTap && now - _lastTapTime <= Gestures.doubleTapTime
            && Vector2.Distance(_lastTapPos, touch.position) <= Gestures.doubleTapDistance * screenWidth)
        {
            _havePendingTap = false;
            Gestures.FireDoubleTap(g);
            return;
        }
        _havePendingTap = true;
        _lastTapPos = touch.position;
        _lastTapTime = now;
        Gestures.FireSimpleTap(g);
    }

    private void ProcessPinch(IReadOnlyList<Touch> touches, float now)
    {
        int active = 0;
        Touch a = default, b = default;
        bool anyEnded = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { anyEnded = true; continue; }
            if (active == 0) a = t; else if (active == 1) b = t;
            active++;
        }
        if (active >= 2)
        {
            float d = Vector2.Distance(a.position, b.position);
            _pinchCenter = (a.position + b.position) / 2;
            if (!_pinching)
            {
                _pinching = true;
                _pinchFired = false;
                _pinchStartDist = _pinchLastDist = Math.Max(d, 1e-3f);
                return;
            }
            if (d != _pinchLastDist)
            {
                var g = PinchGesture(d - _pinchLastDist, d / _pinchStartDist, 2);
                _pinchLastDist = d;
                Gestures.FirePinch(g);
                if (!_pinchFired && MathF.Abs(g.pinchScale - 1) > Gestures.pinchThreshold)
                {
                    _pinchFired = true;
                    if (g.pinchScale < 1) Gestures.FirePinchIn(g); else Gestures.FirePinchOut(g);
                }
            }
        }
        else if (_pinching && (anyEnded || active < 2))
        {
            _pinching = false;
            Gestures.FirePinchEnd(PinchGesture(0, _pinchLastDist / _pinchStartDist, active));
        }
        _ = now;
    }

    private void ProcessWheel(InputState input, float now)
    {
        float w = input.mouseScrollDelta.Y;
        if (w == 0) return;
        _pinchCenter = input.mousePosition;
        // Each wheel step is one pinch of about 10 %.
        float scale = w < 0 ? MathF.Pow(0.9f, -w) : MathF.Pow(1.1f, w);
        var g = PinchGesture((scale - 1) * 100f, scale, 0);
        Gestures.FirePinch(g);
        if (w < 0) Gestures.FirePinchIn(g); else Gestures.FirePinchOut(g);
        Gestures.FirePinchEnd(g);
        _ = now;
    }

    private Gesture PinchGesture(float delta, float scale, int count)
    {
        var g = _pinch;
        g.fingerIndex = 0; g.touchCount = count; g.position = g.startPosition = _pinchCenter;
        g.deltaPosition = Vector2.Zero; g.actionTime = 0;
        g.swipe = SwipeDirection.None; g.swipeVector = Vector2.Zero; g.swipeLength = 0;
        g.deltaPinch = delta; g.pinchScale = scale;
        return g;
    }
}
