using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityCat.Engine;

/// <summary>
/// Reads the window's keyboard and mouse once per frame, from the window's event queue, so that every press and
/// every release counts once, however short: a press and release that both fall between two polls (a key tap, a
/// click, a touchpad tap) are reported as a press and a release in the same poll.
/// <list type="bullet">
/// <item>Keys: presses come from the window library's key queue, in order; a key that is no longer down at the poll
/// was released (also one pressed and released since the last poll). Held keys do not repeat.</item>
/// <item>Mouse buttons: the window library keeps only each button's state at the moment, so a click shorter than a
/// frame would be lost. The source therefore puts a handler of its own in front of the library's for the window's
/// button events (through the window layer's own setter, taken from the loaded native library); it records every
/// change in order and hands each on unchanged. Where that setter cannot be found, the buttons' state at the poll
/// is used instead (a click shorter than a frame is then missed), and one log line says so.</item>
/// </list>
/// The mouse position is mapped from window pixels into the game screen by <see cref="mapPointer"/>
/// (the host's letterbox mapping) and turned to y-up.
/// Only the window host uses it; it must be polled after the window has processed its events.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _held = new(RawInput.Room);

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
        ButtonEvents.EnsureInstalled();
        // Presses, in order, from the queue.
        for (int guard = 0; guard < 64; guard++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0) break;
            if (!FromRaylib.TryGetValue(k, out var key)) continue;
            AddPress(key, into);
        }
        // A held Backspace repeats in text entry.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) into.chars.Add('\b');
        AddReleases(into, IsDown);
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
        ButtonEvents.Drain(into);
        into.wheel = Raylib.GetMouseWheelMoveV();
        into.screenSize = size;
        foreach (var k in into.keysPressed)
            if (k is >= KeyCode.F1 and <= KeyCode.F12) HostPresses.Add(k);
    }

    private static readonly Func<KeyCode, bool> IsDown = key => Raylib.IsKeyDown((KeyboardKey)ToRaylib[key]);

    /// <summary>A key that went down: reported, held, and typed where it types a control character.</summary>
    internal void AddPress(KeyCode key, RawInput into)
    {
        into.keysPressed.Add(key);
        _held.Add(key);
        if (key == KeyCode.Backspace) into.chars.Add('\b');
        else if (key is KeyCode.Return or KeyCode.KeypadEnter) into.chars.Add('\n');
    }

    /// <summary>Releases: every held key that <paramref name="isDown"/> no longer finds down (also one pressed and
    /// released since the last poll), in the held set's order. Collected into a reused list, so a poll makes no garbage.</summary>
    internal void AddReleases(RawInput into, Func<KeyCode, bool> isDown)
    {
        _released.Clear();
        foreach (var key in _held)
            if (!isDown(key)) _released.Add(key);
        foreach (var key in _released)
        {
            _held.Remove(key);
            into.keysReleased.Add(key);
        }
    }

    private readonly List<KeyCode> _released = new(RawInput.Room);

    // presses of the function keys in the polls since the host last asked (its own keys: F3, F11, F12)
    private static readonly HashSet<KeyCode> HostPresses = new(RawInput.Room);

    /// <summary>True once for each poll that reported <paramref name="key"/> pressed since the last call (the window
    /// host's own keys, read from the same queue as the game's, so a tap shorter than a frame counts).</summary>
    internal static bool TakeHostPress(KeyCode key) => HostPresses.Remove(key);

    /// <summary>
    /// Marks, for each of the three buttons, a press followed by its release among <paramref name="events"/> (the
    /// window's button changes since the last poll, in order: button 0 left, 1 right, 2 middle; action 1 press,
    /// 0 release) as a click between the two polls. The held state stays the one at the poll.
    /// </summary>
    internal static void MarkClicks(ReadOnlySpan<(int button, int action)> events, RawInput into)
    {
        Span<bool> pressed = stackalloc bool[3];
        foreach (var (button, action) in events)
        {
            if (button is < 0 or > 2) continue;
            if (action == 1) pressed[button] = true;
            else if (action == 0 && pressed[button]) into.mouseClickedBetween[button] = true;
        }
    }

    /// <summary>The window's mouse-button events, caught by a handler set in front of the window library's.</summary>
    private static unsafe class ButtonEvents
    {
        private const string SetterName = "glfwSetMouseButtonCallback";
        private const string AnchorName = "InitWindow";

        // room for every event kept between two polls, so a first click allocates nothing
        private static readonly List<(int button, int action)> Pending = new(256);
        private static (int, int)[] _scratch = new (int, int)[256];
        private static nint _window, _previous;
        private static bool _installed;

        /// <summary>Puts the handler in front once per window (the window must exist).</summary>
        public static void EnsureInstalled()
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || window == _window) return;
            _window = window;
            _installed = false;
            Pending.Clear();
            if (!OperatingSystem.IsLinux())
            {
                Debug.Log("Input: clicks shorter than a frame are not seen on this system (button state per frame)");
                return;
            }
            nint setter = FindSetter(out string why);
            if (setter == 0)
            {
                Debug.LogWarning("Input: clicks shorter than a frame may be missed: " + why);
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
            _previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            _installed = true;
        }

        /// <summary>Marks the clicks among the events since the last poll, then forgets them.</summary>
        public static void Drain(RawInput into)
        {
            if (!_installed || Pending.Count == 0) return;
            if (_scratch.Length < Pending.Count) _scratch = new (int, int)[Pending.Count * 2];
            for (int i = 0; i < Pending.Count; i++) _scratch[i] = Pending[i];
            MarkClicks(_scratch.AsSpan(0, Pending.Count), into);
            Pending.Clear();
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void OnButton(nint window, int button, int action, int mods)
        {
            // the window library calls this on the main thread while it processes the window's events
            if (Pending.Count < 256) Pending.Add((button, action));
            nint previous = _previous;
            if (previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous)(window, button, action, mods);
        }

        /// <summary>The button-callback setter of the window layer inside the loaded native library: its export when
        /// it has one, else its place from the library file's symbol table, checked against an exported function.</summary>
        private static nint FindSetter(out string why)
        {
            why = "";
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint lib))
            {
                why = "the native library is not loaded";
                return 0;
            }
            if (NativeLibrary.TryGetExport(lib, SetterName, out nint exported)) return exported;
            if (!NativeLibrary.TryGetExport(lib, AnchorName, out nint anchor))
            {
                why = "the native library has no " + AnchorName;
                return 0;
            }
            var mapping = MappingOf(anchor);
            if (mapping == null)
            {
                why = "the native library's file was not found";
                return 0;
            }
            var values = ElfSymbols.Values(mapping.Value.file, AnchorName, SetterName);
            if (values == null || values[0] == 0 || values[1] == 0)
            {
                why = "the window layer's button setter is not in the library's symbol table";
                return 0;
            }
            long bias = (long)anchor - (long)values[0];
            nint setter = (nint)(bias + (long)values[1]);
            // the file's own place in memory: whole pages, and the setter's code in one of its mapped regions
            if (bias % 4096 != 0 || !IsMappedCode(setter, mapping.Value.file))
            {
                why = "the symbol table does not match the loaded library";
                return 0;
            }
            return setter;
        }

        /// <summary>The file mapped at <paramref name="address"/> (from the process's memory map).</summary>
        private static (string file, ulong start)? MappingOf(nint address)
        {
            foreach (var (start, end, perms, file) in Mappings())
                if ((ulong)address >= start && (ulong)address < end && file.Length > 0 && perms.Contains('x')) return (file, start);
            return null;
        }

        private static bool IsMappedCode(nint address, string file)
        {
            foreach (var (start, end, perms, f) in Mappings())
                if (f == file && perms.Contains('x') && (ulong)address >= start && (ulong)address < end) return true;
            return false;
        }

        private static IEnumerable<(ulong start, ulong end, string perms, string file)> Mappings()
        {
            string[] lines;
            try { lines = File.ReadAllLines("/proc/self/maps"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
            foreach (var line in lines)
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 5) continue;
                int dash = parts[0].IndexOf('-');
                if (dash < 0
                    || !ulong.TryParse(parts[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                    || !ulong.TryParse(parts[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end))
                    continue;
                yield return (start, end, parts[1], parts.Length > 5 ? parts[5].Trim() : "");
            }
        }
    }

    /// <summary>Reads function symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
    internal static class ElfSymbols
    {
        /// <summary>The values (offsets in the loaded image) of the named function symbols, 0 for one not found; null
        /// when the file cannot be read or is not such a file.</summary>
        public static ulong[]? Values(string path, params string[] names)
        {
            byte[] b;
            try { b = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
                return null;
            var span = (ReadOnlySpan<byte>)b;
            ulong shoff = U64(span, 0x28);
            int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
            if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)b.Length) return null;
            var found = new ulong[names.Length];
            for (int i = 0; i < shnum; i++)
            {
                int sh = (int)shoff + i * shentsize;
                if (U32(span, sh + 4) != 2) continue; // SHT_SYMTAB
                ulong off = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entry = U64(span, sh + 0x38);
                uint link = U32(span, sh + 0x28);
                if (entry < 24 || link >= shnum || off + size > (ulong)b.Length) return null;
                int strtab = (int)shoff + (int)link * shentsize;
                ulong strOff = U64(span, strtab + 0x18), strSize = U64(span, strtab + 0x20);
                if (strOff + strSize > (ulong)b.Length) return null;
                var strings = span.Slice((int)strOff, (int)strSize);
                for (ulong e = 0; e < size / entry; e++)
                {
                    int sym = (int)(off + e * entry);
                    if ((span[sym + 4] & 0xF) != 2) continue; // STT_FUNC
                    uint nameAt = U32(span, sym);
                    if (nameAt >= strSize) continue;
                    var rest = strings[(int)nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end < 0) continue;
                    var name = rest[..end];
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.Length == names[n].Length && System.Text.Encoding.ASCII.GetString(name) == names[n])
                            found[n] = U64(span, sym + 8);
                }
            }
            return found;
        }

        private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
        private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
        private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
    }
}
