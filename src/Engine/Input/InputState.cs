using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The input of one frame, taken once at the frame's start from the host's <see cref="IInputSource"/>.
/// Keys: "down" and "up" are true in the frame the key changed (both, when it was pressed and released
/// between two frames); "held" is the state after the frame's events. The mouse's left button is also
/// touch 0 unless the source reports finger contacts. Axes "Horizontal" and "Vertical" come from the arrows
/// and WASD (smoothed like a keyboard axis: 3 units per second towards the target, snapping to 0 when the
/// direction reverses; <c>GetAxisRaw</c> gives −1, 0 or 1), or from an on-screen joystick when that is
/// pushed further. Without an accelerometer the tilt (<see cref="acceleration"/>) follows the sideways keys
/// (left/right arrows, A/D), smoothed, with the device lying flat (z = −1).
/// <para>
/// Blocking: while something drawn over the whole game takes the player's input (a covering full-screen
/// ad, see <see cref="InputSystem.coverTakesInput"/>), the game reads nothing: no keys, buttons, touches,
/// typed text or wheel, axes fall back to rest (an on-screen stick is let go), and the pointer stays where
/// the game last saw it. What the player really does is still followed underneath
/// (<see cref="deviceMouseButtonDown"/>, <see cref="deviceMousePosition"/> for the cover's own buttons).
/// Every key, button and finger still held when the block ends stays hidden from the game until it is
/// released, and that release is not reported either, so a press that began on the cover never reaches the
/// game as a release, a click or a tap; the game sees input again from the frame after the cover has gone.
/// A press that was already held when the block began simply stops being seen (no release is reported).
/// </para>
/// <para>
/// Taken presses: a press of the left button (touch 0) that something drawn over the game takes for itself as it
/// goes down (a shown banner, see <see cref="InputSystem.overlayTakesPress"/>) is hidden from the game in the
/// same way: the game sees neither the press, nor the button held, nor its release, so no button, control,
/// collider or gesture of the game reacts to it; the pointer's position stays visible.
/// </para>
/// </summary>
internal sealed class InputState
{
    // Every set and list has room for more keys and fingers than a player holds at once from the start, so the
    // first press of a run (the first frame that fills them) allocates nothing.
    private const int Room = RawInput.Room;
    private readonly RawInput _raw = new();
    private readonly HashSet<KeyCode> _held = new(Room);
    private readonly HashSet<KeyCode> _down = new(Room);
    private readonly HashSet<KeyCode> _up = new(Room);
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = new(Room);
    private readonly Dictionary<int, Vector2> _lastTouchPos = new(Room);
    private readonly HashSet<int> _seenFingers = new(Room);
    private readonly List<int> _liftedFingers = new(Room);
    private readonly List<KeyCode> _keyEvents = new(Room);
    private readonly List<bool> _keyEventIsDown = new(Room);
    private Vector2 _mouse, _prevMouse;
    private bool _hadMouse;

    // What the keyboard and pointer really do, blocked or not.
    private readonly HashSet<KeyCode> _devHeld = new(Room);
    private readonly HashSet<KeyCode> _devDown = new(Room);
    private readonly HashSet<KeyCode> _devUp = new(Room);
    private readonly bool[] _devMouseHeld = new bool[3];
    private readonly bool[] _devMouseDown = new bool[3];
    private readonly bool[] _devMouseUp = new bool[3];
    private Vector2 _devMouse;
    // Presses hidden from the game until they are released: held while its input was blocked.
    private readonly HashSet<KeyCode> _hiddenKeys = new(Room);
    private readonly bool[] _hiddenMouse = new bool[3];
    private readonly HashSet<int> _hiddenFingers = new(Room);
    private readonly Predicate<KeyCode> _hiddenKeyEnds;
    private readonly Predicate<Touch> _hiddenTouch;
    private bool _wasBlocked;
    private bool _pressTaken;

    /// <summary>This frame's press of the left button was taken by something over the game (see the class summary).</summary>
    public bool pressTaken => _pressTaken;
    private float _h, _v;
    private Vector3 _accel = new(0, 0, -1);
    private string _inputString = "";

    public IInputSource? source;
    /// <summary>The screen size reported by the source in the last poll (0 when it did not say).</summary>
    public Vector2 reportedScreenSize;
    /// <summary>Value of an on-screen joystick (−1..1 per axis), written by the joystick widget.</summary>
    public Vector2 joystick;
    public long frame;

    public InputState()
    {
        _hiddenKeyEnds = k => _devUp.Contains(k) || !_devHeld.Contains(k);
        _hiddenTouch = t =>
        {
            if (!_hiddenFingers.Contains(t.fingerId)) return false;
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _hiddenFingers.Remove(t.fingerId);
            return true;
        };
    }

    /// <summary>The game's input is blocked this frame (see the class summary).</summary>
    public bool blocked { get; private set; }
    /// <summary>The pointer as the player really moves it, also while the game's input is blocked.</summary>
    public Vector2 deviceMousePosition => _devMouse;
    /// <summary>The button really went down this frame, also while the game's input is blocked.</summary>
    public bool deviceMouseButtonDown(int b) => b is >= 0 and < 3 && _devMouseDown[b];

    public Vector2 mousePosition => _mouse;
    public Vector2 mouseDelta => _mouse - _prevMouse;
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mousePresent { get; private set; } = true;
    public IReadOnlyList<Touch> touches => _touches;
    public Vector3 acceleration => _accel;
    public string inputString => _inputString;
    public bool anyKey => _held.Count > 0 || _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
    public bool anyKeyDown => _down.Count > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];
    /// <summary>Key events of this frame in order (for the immediate-mode GUI's events).</summary>
    public IReadOnlyList<KeyCode> keyEvents => _keyEvents;
    public IReadOnlyList<bool> keyEventIsDown => _keyEventIsDown;

    /// <summary>Polls the source once and derives the frame's state. <paramref name="dt"/> is the frame's
    /// unscaled time, used by the smoothed axes and tilt; <paramref name="blockGame"/> hides this frame's input
    /// from the game (see the class summary).</summary>
    public void BeginFrame(float dt, bool blockGame = false, Func<Vector2, bool>? pressTaker = null)
    {
        frame++;
        _raw.Clear();
        source?.Poll(_raw);
        reportedScreenSize = _raw.screenSize;
        blocked = blockGame;

        ReadDevice();
        _pressTaken = !blockGame && _devMouseDown[0] && pressTaker != null && pressTaker(_devMouse);
        if (blockGame) HideEverything();
        else PassToGame();
        _wasBlocked = blockGame;
        mousePresent = _raw.mousePresent;

        BuildTouches(dt);
        UpdateAxes(dt);
    }

    private void ReadDevice()
    {
        _devDown.Clear();
        _devUp.Clear();
        foreach (var k in _raw.keysPressed) { _devDown.Add(k); _devHeld.Add(k); }
        foreach (var k in _raw.keysReleased) { _devUp.Add(k); _devHeld.Remove(k); }
        // A key released and pressed again within one poll ends up held.
        foreach (var k in _raw.keysPressed)
            if (_raw.keysPressed.LastIndexOf(k) > _raw.keysReleased.LastIndexOf(k)) _devHeld.Add(k);

        for (int i = 0; i < 3; i++)
        {
            bool now = _raw.mouseButtons[i];
            bool between = _raw.mouseClickedBetween[i];
            _devMouseDown[i] = (now && !_devMouseHeld[i]) || between;
            _devMouseUp[i] = (!now && _devMouseHeld[i]) || between;
            _devMouseHeld[i] = now;
        }
        _devMouse = _raw.mousePosition;
    }

    /// <summary>A blocked frame: the game sees nothing, and everything held is hidden until released.</summary>
    private void HideEverything()
    {
        _down.Clear();
        _up.Clear();
        _held.Clear();
        _keyEvents.Clear();
        _keyEventIsDown.Clear();
        _hiddenKeys.Clear();
        foreach (var k in _devHeld) _hiddenKeys.Add(k);
        for (int i = 0; i < 3; i++)
        {
            _hiddenMouse[i] = _devMouseHeld[i];
            _mouseDown[i] = _mouseUp[i] = _mouseHeld[i] = false;
        }
        joystick = Vector2.Zero; // a stick held when the cover came is let go
        if (!_hadMouse) { _mouse = _devMouse; _hadMouse = true; }
        _prevMouse = _mouse; // the pointer stays where the game last saw it
        mouseScrollDelta = Vector2.Zero;
        _inputString = "";
    }

    /// <summary>An open frame: the game sees what the device did, less the presses still hidden.</summary>
    private void PassToGame()
    {
        _down.Clear();
        _up.Clear();
        _held.Clear();
        _keyEvents.Clear();
        _keyEventIsDown.Clear();
        bool anyHidden = _hiddenKeys.Count > 0;
        // A hidden key's first event is its release, which the game does not get; a press after it is new.
        foreach (var k in _devDown)
            if (!anyHidden || !_hiddenKeys.Contains(k) || _devUp.Contains(k)) _down.Add(k);
        foreach (var k in _devUp)
            if (!anyHidden || !_hiddenKeys.Contains(k) || (_devDown.Contains(k) && !_devHeld.Contains(k))) _up.Add(k);
        if (anyHidden) _hiddenKeys.RemoveWhere(_hiddenKeyEnds);
        foreach (var k in _devHeld)
            if (!_hiddenKeys.Contains(k)) _held.Add(k);
        foreach (var k in _raw.keysPressed)
            if (_down.Contains(k)) { _keyEvents.Add(k); _keyEventIsDown.Add(true); }
        foreach (var k in _raw.keysReleased)
            if (_up.Contains(k)) { _keyEvents.Add(k); _keyEventIsDown.Add(false); }

        for (int i = 0; i < 3; i++)
        {
            bool now = _devMouseHeld[i];
            if (i == 0 && _pressTaken)
            {
                // not the game's: hidden until it is released (a press released within the frame is over already)
                _mouseDown[0] = _mouseUp[0] = _mouseHeld[0] = false;
                _hiddenMouse[0] = now;
                continue;
            }
            if (!_hiddenMouse[i])
            {
                _mouseDown[i] = _devMouseDown[i];
                _mouseUp[i] = _devMouseUp[i];
                _mouseHeld[i] = now;
                continue;
            }
            bool between = _raw.mouseClickedBetween[i];
            if (now && !between)
            {
                // still the hidden press
                _mouseDown[i] = _mouseUp[i] = _mouseHeld[i] = false;
                continue;
            }
            // the hidden press ended; a click between the two polls after it is a new one
            _hiddenMouse[i] = false;
            _mouseDown[i] = between;
            _mouseUp[i] = between && !now;
            _mouseHeld[i] = now;
        }

        // The first open frame does not report the pointer's movement under the cover as a delta.
        _prevMouse = _hadMouse && !_wasBlocked ? _mouse : _devMouse;
        _mouse = _devMouse;
        _hadMouse = true;
        mouseScrollDelta = _raw.wheel;
        _inputString = _raw.chars.Count == 0 ? "" : new string(_raw.chars.ToArray());
    }

    private void BuildTouches(float dt)
    {
        _touches.Clear();
        if (_raw.touches.Count > 0 || _lastTouchPos.Count > 0)
        {
            // Finger contacts from the source.
            var seen = _seenFingers;
            seen.Clear();
            foreach (var rt in _raw.touches)
            {
                seen.Add(rt.fingerId);
                bool had = _lastTouchPos.TryGetValue(rt.fingerId, out var last);
                var delta = had ? rt.position - last : Vector2.Zero;
                _touches.Add(new Touch
                {
                    fingerId = rt.fingerId,
                    position = rt.position,
                    rawPosition = rt.position,
                    deltaPosition = delta,
                    deltaTime = dt,
                    tapCount = 1,
                    phase = !had ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                });
                _lastTouchPos[rt.fingerId] = rt.position;
            }
            _liftedFingers.Clear();
            foreach (var (k, _) in _lastTouchPos)
                if (!seen.Contains(k)) _liftedFingers.Add(k);
            foreach (var id in _liftedFingers)
            {
                _touches.Add(new Touch { fingerId = id, position = _lastTouchPos[id], rawPosition = _lastTouchPos[id], deltaTime = dt, tapCount = 1, phase = TouchPhase.Ended });
                _lastTouchPos.Remove(id);
            }
            if (blocked)
            {
                foreach (var t in _touches)
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _hiddenFingers.Remove(t.fingerId);
                    else _hiddenFingers.Add(t.fingerId);
                _touches.Clear();
            }
            else if (_hiddenFingers.Count > 0) _touches.RemoveAll(_hiddenTouch);
            if (_touches.Count > 0) return;
        }
        // The mouse as touch 0.
        if (_mouseHeld[0] || _mouseUp[0])
        {
            var phase = _mouseDown[0] && !_mouseUp[0] ? TouchPhase.Began
                : _mouseUp[0] && !_mouseHeld[0] ? TouchPhase.Ended
                : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            if (_mouseDown[0] && _mouseUp[0]) phase = TouchPhase.Ended;
            _touches.Add(new Touch
            {
                fingerId = 0,
                position = _mouse,
                rawPosition = _mouse,
                deltaPosition = _mouseDown[0] ? Vector2.Zero : mouseDelta,
                deltaTime = dt,
                tapCount = 1,
                phase = phase,
            });
        }
    }

    private void UpdateAxes(float dt)
    {
        float hr = RawHorizontal(), vr = RawVertical();
        _h = Smooth(_h, hr, dt);
        _v = Smooth(_v, vr, dt);
        if (_raw.acceleration.HasValue) _accel = _raw.acceleration.Value;
        else
        {
            float x = Mathf.MoveTowards(_accel.X, TiltKeys(), 3f * dt);
            _accel = new Vector3(x, 0, -1);
        }
    }

    private static float Smooth(float value, float target, float dt)
    {
        const float Sensitivity = 3f, Gravity = 3f;
        if (target != 0)
        {
            if (value != 0 && Math.Sign(value) != Math.Sign(target)) value = 0; // snap on reversal
            return Mathf.MoveTowards(value, target, Sensitivity * dt);
        }
        return Mathf.MoveTowards(value, 0, Gravity * dt);
    }

    private float TiltKeys() => (_held.Contains(KeyCode.RightArrow) || _held.Contains(KeyCode.D) ? 1 : 0)
                              - (_held.Contains(KeyCode.LeftArrow) || _held.Contains(KeyCode.A) ? 1 : 0);

    private float RawHorizontal() => TiltKeys();

    private float RawVertical() => (_held.Contains(KeyCode.UpArrow) || _held.Contains(KeyCode.W) ? 1 : 0)
                                 - (_held.Contains(KeyCode.DownArrow) || _held.Contains(KeyCode.S) ? 1 : 0);

    public bool GetKey(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => _mouseHeld[0],
        KeyCode.Mouse1 => _mouseHeld[1],
        KeyCode.Mouse2 => _mouseHeld[2],
        _ => _held.Contains(k),
    };

    public bool GetKeyDown(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => _mouseDown[0],
        KeyCode.Mouse1 => _mouseDown[1],
        KeyCode.Mouse2 => _mouseDown[2],
        _ => _down.Contains(k),
    };

    public bool GetKeyUp(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => _mouseUp[0],
        KeyCode.Mouse1 => _mouseUp[1],
        KeyCode.Mouse2 => _mouseUp[2],
        _ => _up.Contains(k),
    };

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseUp[b];

    /// <summary>Axis value by name; null for an unknown name.</summary>
    public float? GetAxis(string name, bool raw)
    {
        switch (name)
        {
            case "Horizontal":
                {
                    float k = raw ? RawHorizontal() : _h;
                    return Math.Abs(joystick.X) > Math.Abs(k) ? joystick.X : k;
                }
            case "Vertical":
                {
                    float k = raw ? RawVertical() : _v;
                    return Math.Abs(joystick.Y) > Math.Abs(k) ? joystick.Y : k;
                }
            case "Mouse X": return mouseDelta.X * 0.1f;
            case "Mouse Y": return mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return mouseScrollDelta.Y * 0.1f;
            default: return null;
        }
    }
}
