using System.Numerics;

namespace CityCat.Engine;

/// <summary>Kind of the event the current GUI pass handles.</summary>
public enum EventType { MouseDown = 0, MouseUp = 1, MouseMove = 2, MouseDrag = 3, KeyDown = 4, KeyUp = 5, ScrollWheel = 6, Repaint = 7, Layout = 8, Used = 12, Ignore = 11 }

/// <summary>
/// The event of the current GUI pass. There is exactly one pass per frame, so each pass carries one event:
/// the oldest key press or release not yet handed to a pass (key events queue up, so none is lost when
/// several arrive in one frame), else this frame's mouse press or release, else a repaint. Buttons and text
/// fields read the mouse themselves, so they work in every pass whatever this event is.
/// </summary>
public sealed class Event
{
    public EventType type = EventType.Repaint;
    public EventType rawType = EventType.Repaint;
    public KeyCode keyCode;
    public char character;
    public int button;
    public int clickCount;
    /// <summary>Pointer position in GUI pixels (origin top left, y down).</summary>
    public Vector2 mousePosition;
    public Vector2 delta;
    public bool shift, control, alt;

    public bool isKey => type is EventType.KeyDown or EventType.KeyUp;
    public bool isMouse => type is EventType.MouseDown or EventType.MouseUp or EventType.MouseMove or EventType.MouseDrag;

    internal void Clear()
    {
        type = rawType = EventType.Repaint; keyCode = KeyCode.None; character = '\0'; button = 0; clickCount = 0;
        mousePosition = delta = default; shift = control = alt = false;
    }

    /// <summary>Marks the event as handled: later code in the pass sees it as <see cref="EventType.Used"/>.</summary>
    public void Use() => type = EventType.Used;

    /// <summary>The current pass's event (a repaint event outside a pass).</summary>
    public static Event current
    {
        get
        {
            var g = GuiSystem.CurrentSystem;
            return g == null ? new Event() : g.currentEvent;
        }
        set
        {
            var g = GuiSystem.CurrentSystem;
            if (g != null && value != null) g.currentEvent = value;
        }
    }
}
