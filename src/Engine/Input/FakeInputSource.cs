using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A scriptable input source for the headless host and tests. Calls schedule what the next polls report:
/// key methods act from the next poll on; pointer gestures (taps, drags, pinches) run one after another, each
/// starting when the previous pointer gesture has finished. Positions are game-screen pixels, origin bottom
/// left, y up (the space of <see cref="Input.mousePosition"/>). A press is always held for at least one frame,
/// as on a real device, unless a method says it presses and releases between two frames.
/// </summary>
public sealed class FakeInputSource : IInputSource
{
    private readonly SortedDictionary<long, List<Action<RawInput>>> _schedule = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly Dictionary<int, Vector2> _touches = new();
    private long _poll;          // index of the next poll
    private long _pointerFreeAt; // first poll at which a new pointer gesture may start
    private Vector2 _mouse;
    private Vector3? _tilt;

    /// <summary>The game screen's size reported to the engine (0 = let the host decide).</summary>
    public Vector2 screenSize;

    /// <summary>Number of polls so far.</summary>
    public long pollCount => _poll;

    /// <summary>True when nothing scheduled is left to report.</summary>
    public bool isIdle => _schedule.Count == 0;

    /// <summary>The current mouse position.</summary>
    public Vector2 mousePosition => _mouse;

    private void At(long poll, Action<RawInput> action)
    {
        if (!_schedule.TryGetValue(poll, out var list)) _schedule[poll] = list = new List<Action<RawInput>>();
        list.Add(action);
    }

    private long PointerStart()
    {
        long start = Math.Max(_poll, _pointerFreeAt);
        return start;
    }

    public void Poll(RawInput into)
    {
        if (_schedule.Remove(_poll, out var actions))
            foreach (var a in actions) a(into);
        _poll++;
        into.mousePosition = _mouse;
        for (int i = 0; i < 3; i++) into.mouseButtons[i] = _buttons[i];
        if (_touches.Count > 0)
            foreach (var (id, pos) in _touches.OrderBy(t => t.Key)) into.touches.Add(new RawTouch(id, pos));
        into.acceleration = _tilt;
        into.screenSize = screenSize;
    }

    // ---- keys ---------------------------------------------------------------------------------------

    /// <summary>The key goes down at the next poll and stays held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key, int afterFrames = 0) => At(_poll + afterFrames, r =>
    {
        if (_held.Add(key)) { r.keysPressed.Add(key); TextChar(r, key); }
    });

    /// <summary>Keys that also type a character: Backspace '\b', Return '\n'.</summary>
    private static void TextChar(RawInput r, KeyCode key)
    {
        if (key == KeyCode.Backspace) r.chars.Add('\b');
        else if (key is KeyCode.Return or KeyCode.KeypadEnter) r.chars.Add('\n');
    }

    /// <summary>The key goes up at the next poll (or after the given number of frames).</summary>
    public void KeyUp(KeyCode key, int afterFrames = 0) => At(_poll + afterFrames, r =>
    {
        if (_held.Remove(key)) r.keysReleased.Add(key);
    });

    /// <summary>Holds the key for the given number of frames, then releases it.</summary>
    public void PressKey(KeyCode key, int holdFrames = 1)
    {
        KeyDown(key);
        KeyUp(key, Math.Max(1, holdFrames));
    }

    /// <summary>The key goes down and up again between two frames: the next poll reports both.</summary>
    public void TapKeyBetweenFrames(KeyCode key) => At(_poll, r =>
    {
        r.keysPressed.Add(key);
        r.keysReleased.Add(key);
        TextChar(r, key);
        _held.Remove(key);
    });

    /// <summary>Types text: the characters arrive at the next poll, in order ('\n' also presses Return, '\b' is a Backspace).</summary>
    public void TypeText(string text) => At(_poll, r =>
    {
        foreach (char c in text)
        {
            if (c == '\n') { r.keysPressed.Add(KeyCode.Return); r.keysReleased.Add(KeyCode.Return); }
            r.chars.Add(c);
        }
    });

    // ---- mouse / pointer ----------------------------------------------------------------------------

    /// <summary>Moves the mouse at the next poll (without pressing).</summary>
    public void MoveMouse(Vector2 position) => At(_poll, _ => _mouse = position);

    /// <summary>Presses a mouse button at the next free pointer frame, optionally moving there first.</summary>
    public void PressMouse(Vector2? position = null, int button = 0)
    {
        long t = PointerStart();
        At(t, _ => { if (position.HasValue) _mouse = position.Value; _buttons[button] = true; });
        _pointerFreeAt = t + 1;
    }

    /// <summary>Releases a mouse button at the next free pointer frame, optionally moving there first.</summary>
    public void ReleaseMouse(Vector2? position = null, int button = 0)
    {
        long t = PointerStart();
        At(t, _ => { if (position.HasValue) _mouse = position.Value; _buttons[button] = false; });
        _pointerFreeAt = t + 1;
    }

    /// <summary>A click: press at <paramref name="position"/>, hold for <paramref name="holdFrames"/> frames, release.</summary>
    public void Tap(Vector2 position, int holdFrames = 1, int button = 0)
    {
        long t = PointerStart();
        At(t, _ => { _mouse = position; _buttons[button] = true; });
        At(t + Math.Max(1, holdFrames), _ => _buttons[button] = false);
        _pointerFreeAt = t + Math.Max(1, holdFrames) + 1;
    }

    /// <summary>Two taps at one place with <paramref name="gapFrames"/> frames between the first release and the second press.</summary>
    public void DoubleTap(Vector2 position, int gapFrames = 2)
    {
        Tap(position);
        _pointerFreeAt += Math.Max(0, gapFrames - 1);
        Tap(position);
    }

    /// <summary>Press at <paramref name="from"/>, move in equal steps to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, then release there on the following frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int button = 0, bool release = true)
    {
        frames = Math.Max(1, frames);
        long t = PointerStart();
        At(t, _ => { _mouse = from; _buttons[button] = true; });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            At(t + i, _ => _mouse = p);
        }
        if (release) At(t + frames + 1, _ => _buttons[button] = false);
        _pointerFreeAt = t + frames + (release ? 2 : 1);
    }

    /// <summary>Two fingers about <paramref name="center"/> move from <paramref name="startDistance"/> to
    /// <paramref name="endDistance"/> apart over <paramref name="frames"/> frames, then lift.</summary>
    public void Pinch(Vector2 center, float startDistance, float endDistance, int frames = 10)
    {
        frames = Math.Max(1, frames);
        long t = PointerStart();
        for (int i = 0; i <= frames; i++)
        {
            float d = startDistance + (endDistance - startDistance) * i / frames;
            At(t + i, _ =>
            {
                _touches[0] = center - new Vector2(d / 2, 0);
                _touches[1] = center + new Vector2(d / 2, 0);
            });
        }
        At(t + frames + 1, _ => _touches.Clear());
        _pointerFreeAt = t + frames + 2;
    }

    /// <summary>Moves the wheel at the next poll.</summary>
    public void Wheel(float y) => At(_poll, r => r.wheel += new Vector2(0, y));

    // ---- tilt ---------------------------------------------------------------------------------------

    /// <summary>Sets the accelerometer reading from the next poll on (null returns to the keyboard stand-in).</summary>
    public void Tilt(Vector3? acceleration) => At(_poll, _ => _tilt = acceleration);

    /// <summary>Tilts sideways: x in −1..1, the device lying flat otherwise.</summary>
    public void Tilt(float x) => Tilt(new Vector3(x, 0, -1));
}
