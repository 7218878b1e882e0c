using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Keys, mouse, touches, axes and tilt of the current frame. Everything is read from one snapshot taken at
/// the frame's start (see <see cref="InputSystem"/>), so every component sees the same input during a frame
/// and nothing pressed between two frames is lost. Positions are game-screen pixels with the origin at the
/// bottom left and y up; the mouse's left button doubles as touch 0. Escape is the back key.
/// Axes: "Horizontal" and "Vertical" (arrows and WASD, or the on-screen joystick), "Mouse X", "Mouse Y",
/// "Mouse ScrollWheel". An unknown axis name reads 0 and logs an error once.
/// Without a running engine loop every query reads as "nothing pressed".
/// </summary>
public static class Input
{
    private static HashSet<string>? _warnedAxes;

    internal static InputState? State
    {
        get
        {
            if (!Hosting.EngineLoop.HasCurrent) return null;
            return Hosting.EngineLoop.Current.TryGet<InputSystem>()?.state;
        }
    }

    public static bool GetKey(KeyCode key) => State?.GetKey(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => State?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => State?.GetKeyUp(key) ?? false;
    public static bool anyKey => State?.anyKey ?? false;
    public static bool anyKeyDown => State?.anyKeyDown ?? false;
    /// <summary>Characters typed this frame, in order ('\b' is Backspace, '\n' is Return).</summary>
    public static string inputString => State?.inputString ?? "";

    public static bool GetMouseButton(int button) => State?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => State?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => State?.GetMouseButtonUp(button) ?? false;
    public static Vector3 mousePosition
    {
        get { var s = State; return s == null ? Vector3.Zero : new Vector3(s.mousePosition, 0); }
    }
    public static Vector2 mouseScrollDelta => State?.mouseScrollDelta ?? Vector2.Zero;
    public static bool mousePresent => State?.mousePresent ?? false;

    public static int touchCount => State?.touches.Count ?? 0;
    public static Touch GetTouch(int index)
    {
        var s = State;
        if (s == null || index < 0 || index >= s.touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return s.touches[index];
    }
    public static Touch[] touches => State?.touches.ToArray() ?? Array.Empty<Touch>();
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>The accelerometer reading (a keyboard stand-in on the desktop, see <see cref="InputState"/>).</summary>
    public static Vector3 acceleration => State?.acceleration ?? new Vector3(0, 0, -1);

    public static float GetAxis(string axisName) => Axis(axisName, false);
    public static float GetAxisRaw(string axisName) => Axis(axisName, true);

    private static float Axis(string name, bool raw)
    {
        var s = State;
        if (s == null) return 0;
        float? v = s.GetAxis(name, raw);
        if (v.HasValue) return v.Value;
        _warnedAxes ??= new HashSet<string>();
        if (_warnedAxes.Add(name)) Debug.LogError($"Input: the axis \"{name}\" is not set up; it reads 0.");
        return 0;
    }

    /// <summary>Escape, the phone's back key, went down this frame.</summary>
    public static bool backKeyDown => GetKeyDown(KeyCode.Escape);
}
