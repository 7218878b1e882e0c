using System.Numerics;
using Raylib_cs;

namespace CityCat.Engine;

/// <summary>
/// Reads the window's keyboard and mouse once per frame. Key presses come from the key queue, so a key
/// pressed and released between two frames is still reported; releases are found by checking every held
/// key. The mouse position is mapped from window pixels into the game screen by <see cref="mapPointer"/>
/// (the host's letterbox mapping) and turned to y-up.
/// Only the window host uses it; it must be polled after the window has processed its events.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();

    /// <summary>Maps a window pixel position to game-screen pixels (origin top left). Identity when null.</summary>
    public Func<Vector2, Vector2>? mapPointer;
    /// <summary>The game screen's size in pixels.</summary>
    public Func<Vector2>? screenSize;

    private static readonly (int raylib, KeyCode key)[] Map = BuildMap();

    private static (int, KeyCode)[] BuildMap()
    {
        var m = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus),
            (46, KeyCode.Period), (47, KeyCode.Slash), (59, KeyCode.Semicolon), (61, KeyCode.Equals),
            (91, KeyCode.LeftBracket), (92, KeyCode.Backslash), (93, KeyCode.RightBracket), (96, KeyCode.BackQuote),
            (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow), (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown),
            (268, KeyCode.Home), (269, KeyCode.End), (280, KeyCode.CapsLock), (284, KeyCode.Pause),
            (330, KeyCode.KeypadPeriod), (331, KeyCode.KeypadDivide), (332, KeyCode.KeypadMultiply),
            (333, KeyCode.KeypadMinus), (334, KeyCode.KeypadPlus), (335, KeyCode.KeypadEnter), (336, KeyCode.KeypadEquals),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt),
            (344, KeyCode.RightShift), (345, KeyCode.RightControl), (346, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++) m.Add((48 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) m.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) m.Add((290 + i, KeyCode.F1 + i));
        for (int i = 0; i < 10; i++) m.Add((320 + i, KeyCode.Keypad0 + i));
        return m.ToArray();
    }

    private static readonly Dictionary<int, KeyCode> FromRaylib = Map.ToDictionary(p => p.raylib, p => p.key);
    private static readonly Dictionary<KeyCode, int> ToRaylib = Map.ToDictionary(p => p.key, p => p.raylib);

    public void Poll(RawInput into)
    {
        // Presses, in order, from the queue.
        for (int guard = 0; guard < 64; guard++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0) break;
            if (!FromRaylib.TryGetValue(k, out var key)) continue;
            into.keysPressed.Add(key);
            _held.Add(key);
            if (key == KeyCode.Backspace) into.chars.Add('\b');
            else if (key is KeyCode.Return or KeyCode.KeypadEnter) into.chars.Add('\n');
        }
        // A held Backspace repeats in text entry.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) into.chars.Add('\b');
        // Releases: any held key that is no longer down (also one pressed and released since the last poll).
        foreach (var key in _held.ToList())
        {
            if (!Raylib.IsKeyDown((KeyboardKey)ToRaylib[key]))
            {
                _held.Remove(key);
                into.keysReleased.Add(key);
            }
        }
        for (int guard = 0; guard < 64; guard++)
        {
            int c = Raylib.GetCharPressed();
            if (c == 0) break;
            if (c < 0x10000 && c >= 0x20) into.chars.Add((char)c);
        }

        var size = screenSize?.Invoke() ?? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var p = Raylib.GetMousePosition();
        var g = mapPointer?.Invoke(p) ?? p;
        into.mousePosition = new Vector2(g.X, size.Y - g.Y);
        into.mousePresent = g.X >= 0 && g.Y >= 0 && g.X < size.X && g.Y < size.Y;
        into.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        into.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        into.wheel = Raylib.GetMouseWheelMoveV();
        into.screenSize = size;
    }
}
