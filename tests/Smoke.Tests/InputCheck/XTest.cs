using System.Runtime.InteropServices;

namespace CityCat.InputCheck;

/// <summary>
/// Real input events through the X display's test extension: the server takes them as if they came from the
/// mouse and the keyboard and sends them to the window under the pointer, exactly as a player's.
/// </summary>
internal static class XTest
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    static nint _display;

    /// <summary>Opens the display of $DISPLAY; false (with the reason) when the extension's library is missing.</summary>
    public static bool Open(out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad(Xtst, out _)) { why = "no " + Xtst + " (package libxtst6)"; return false; }
        _display = XOpenDisplay(null);
        if (_display == 0) { why = "the display cannot be opened"; return false; }
        return true;
    }

    /// <summary>The pointer to (x, y) of the screen; waits until the server has handled it.</summary>
    public static void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>The left button pressed and released at once: both events reach the window together.</summary>
    public static void QuickClick()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    public const uint LeftArrow = 0xFF51, F12 = 0xFFC9, Escape = 0xFF1B;

    /// <summary>A key (by its keysym) goes down or up.</summary>
    public static void Key(uint keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XSync(_display, 0);
    }
}
