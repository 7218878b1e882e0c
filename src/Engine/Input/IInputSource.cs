using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Where raw input comes from. The host owns one: the window reads the keyboard and mouse, the headless
/// host a scriptable <see cref="FakeInputSource"/>. The input system calls <see cref="Poll"/> exactly once at
/// the start of each frame; the source writes everything that happened since the previous poll into the
/// cleared <see cref="RawInput"/>, in the order it happened, so a key pressed and released between two
/// frames is still reported (as both a press and a release).
/// </summary>
public interface IInputSource
{
    void Poll(RawInput into);
}

/// <summary>One raw touch contact reported by a source (fingers; the mouse is reported separately).</summary>
public struct RawTouch
{
    public int fingerId;
    /// <summary>Game-screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 position;

    public RawTouch(int fingerId, Vector2 position)
    {
        this.fingerId = fingerId;
        this.position = position;
    }
}

/// <summary>
/// What a source reports for one frame. Positions are game-screen pixels with the origin at the bottom
/// left and y up (the window source maps its letterboxed render area into this space).
/// </summary>
public sealed class RawInput
{
    /// <summary>Keys, characters and fingers each list has room for from the start (a first press allocates nothing).</summary>
    internal const int Room = 16;

    /// <summary>Keys that went down since the last poll, in order.</summary>
    public readonly List<KeyCode> keysPressed = new(Room);
    /// <summary>Keys that went up since the last poll, in order.</summary>
    public readonly List<KeyCode> keysReleased = new(Room);
    /// <summary>Characters typed since the last poll, in order; '\b' for Backspace and '\n' for Return.</summary>
    public readonly List<char> chars = new(Room);
    /// <summary>Mouse position.</summary>
    public Vector2 mousePosition;
    /// <summary>Whether a mouse is present (the pointer is over the game area).</summary>
    public bool mousePresent = true;
    /// <summary>Held state of the left, right and middle mouse buttons at poll time.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Mouse buttons that went down and up again between two polls (left, right, middle).</summary>
    public readonly bool[] mouseClickedBetween = new bool[3];
    /// <summary>Wheel movement since the last poll (y: positive away from the user).</summary>
    public Vector2 wheel;
    /// <summary>Finger contacts. When any are reported they replace the mouse as the touch list.</summary>
    public readonly List<RawTouch> touches = new(Room);
    /// <summary>An accelerometer reading, when the source has one (the fake source's tilt).</summary>
    public Vector3? acceleration;
    /// <summary>The game screen's size in pixels, when the source knows it (0 when not).</summary>
    public Vector2 screenSize;

    public void Clear()
    {
        keysPressed.Clear();
        keysReleased.Clear();
        chars.Clear();
        Array.Clear(mouseButtons);
        Array.Clear(mouseClickedBetween);
        wheel = Vector2.Zero;
        touches.Clear();
        acceleration = null;
        mousePresent = true;
    }
}
