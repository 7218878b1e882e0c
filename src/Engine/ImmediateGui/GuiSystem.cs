using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Runs the one immediate-mode GUI pass of each frame (see <see cref="GUI"/> for the rules) and hands what it
/// recorded to the drawing back end. On the headless host (the null back end) everything but the drawing runs;
/// the last pass's drawing stays readable for tests in <see cref="lastDraws"/> (back to front).
/// <para>One owner per press: the GUI is drawn over the canvases, and the player presses what the last frame
/// showed. So at the start of a frame whose press lands on a control of the last pass (an enabled button, repeat
/// button, toggle or text field) the press is claimed for the GUI: the canvases do not see it go down, and
/// colliders do not either. A press that a canvas's raycast target took instead (no GUI control was there) is not
/// handed to this frame's pass: no control takes it, <c>Event.current</c> does not show it, and neither is its
/// release (a focused text field still loses the keyboard).</para>
/// </summary>
public sealed class GuiSystem : IEngineSubsystem
{
    internal GUISkin skin = new();
    internal GuiPass? pass;
    internal int hotControl, keyboardControl;
    internal Event currentEvent = new();
    internal string typedThisFrame = "";
    internal bool pointerPresent;
    internal long frameForCaret;
    private int _pressTakenFrame = -1;

    /// <summary>
    /// Whether a control of this frame's pass took the pointer's press (a button, a toggle, a text field, or
    /// code that used the mouse-down event), so nothing behind the GUI gets it.
    /// </summary>
    internal bool pressTakenThisFrame => _pressTakenFrame == Time.frameCount;

    /// <summary>Where the last pass's controls take a press: a rectangle in GUI space and the matrix it was drawn with.</summary>
    internal struct HitArea
    {
        public Rect rect;
        public Matrix4x4 matrix;
    }

    private readonly List<HitArea> _hitAreas = new(32);
    private int _claimFrame = -1;
    private bool _widgetsHoldPointer;
    private UiSystem? _ui;
    private bool _uiLooked;

    /// <summary>The press of this frame lands on a control of the last pass: it is the GUI's (see the class summary).</summary>
    internal bool pressClaimedThisFrame => _claimFrame == Time.frameCount;

    /// <summary>Records a control that takes presses (called by the controls while the pass runs).</summary>
    internal void AddHitArea(Rect rect, Matrix4x4 matrix) => _hitAreas.Add(new HitArea { rect = rect, matrix = matrix });

    /// <summary>Whether a point in GUI space (top left origin) is on a control of the last pass.</summary>
    internal bool ControlAt(Vector2 point)
    {
        for (int i = 0; i < _hitAreas.Count; i++)
        {
            var a = _hitAreas[i];
            if (!Matrix4x4.Invert(a.matrix, out var inv)) continue;
            var local = Vector2.Transform(point, inv);
            var r = a.rect;
            if (local.X >= r.x && local.X < r.x + r.width && local.Y >= r.y && local.Y < r.y + r.height) return true;
        }
        return false;
    }

    /// <summary>At the frame's start (after the input snapshot, before the canvases): claims a press on a control.</summary>
    public void FrameStart()
    {
        var input = Input.State;
        if (input == null || !input.GetMouseButtonDown(0) || _hitAreas.Count == 0) return;
        var p = new Vector2(input.mousePosition.X, ScreenSize.height - input.mousePosition.Y);
        if (ControlAt(p)) _claimFrame = Time.frameCount;
    }

    private UiSystem? Ui
    {
        get
        {
            if (!_uiLooked && Hosting.EngineLoop.HasCurrent)
            {
                _uiLooked = true;
                _ui = Hosting.EngineLoop.Current.TryGet<UiSystem>();
            }
            return _ui;
        }
    }

    private readonly Queue<(KeyCode key, bool down)> _keyQueue = new();
    private readonly Event _event = new();
    internal bool inPass;
    private readonly Dictionary<int, GuiOwner> _owners = new();
    private int _callCounter;

    /// <summary>What the last pass drew, back to front: the owner's name, its depth, and the command.</summary>
    internal readonly List<(string owner, int depth, GuiCommand command)> lastDraws = new();

    public int Order => 0;

    internal static GuiSystem? CurrentSystem
    {
        get
        {
            if (!Hosting.EngineLoop.HasCurrent) return null;
            return Hosting.EngineLoop.Current.TryGet<GuiSystem>();
        }
    }

    /// <summary>A participant of a pass: a stable key, a name for logs and tests, and how to call its OnGUI.</summary>
    internal readonly record struct Participant(int key, string name, Action? onGui, Behaviour? behaviour = null);

    private readonly List<GuiOwner> _ordered = new(), _drawOrder = new();
    private readonly List<int> _stale = new();
    private readonly List<GuiCommand> _pool = new();
    private int _poolUsed;
    private long _passNumber;

    public void Gui()
    {
        RunPass(CollectParticipants());
        GuiRenderer.Draw(lastDraws);
    }

    /// <summary>Draws the last pass again without calling any OnGUI.</summary>
    public void RedrawGui() => GuiRenderer.Draw(lastDraws);

    /// <summary>A cleared drawing record from the pool (records are reused every pass).</summary>
    internal GuiCommand RentCommand()
    {
        if (_poolUsed == _pool.Count) _pool.Add(new GuiCommand());
        var c = _pool[_poolUsed++];
        c.Reset();
        return c;
    }

    /// <summary>Runs one pass over the participants and records their drawing.</summary>
    internal void RunPass(IReadOnlyList<Participant> participants)
    {
        frameForCaret++;
        _passNumber++;
        _poolUsed = 0;
        var input = Input.State;
        int screenH = ScreenSize.height;
        var p = pass ??= new GuiPass(this);
        inPass = true;
        p.pressPending = p.releasePending = false;
        var ev = _event;
        ev.Clear();
        bool widgetsTook = false;
        p.pressElsewhere = false;
        _hitAreas.Clear();
        if (input != null)
        {
            for (int i = 0; i < input.keyEvents.Count; i++)
            {
                var k = input.keyEvents[i];
                if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) continue;
                _keyQueue.Enqueue((k, input.keyEventIsDown[i]));
            }
            var mp = new Vector2(input.mousePosition.X, screenH - input.mousePosition.Y);
            p.pointer = mp;
            p.pressPending = input.GetMouseButtonDown(0);
            p.releasePending = input.GetMouseButtonUp(0);
            // a press that a canvas took, and its release, are not the GUI's
            var ui = Ui;
            widgetsTook = p.pressPending && !pressClaimedThisFrame && ui != null && ui.pointer.pressTakenFrame == Time.frameCount;
            if (widgetsTook) { p.pressPending = false; _widgetsHoldPointer = true; }
            if (p.releasePending && _widgetsHoldPointer) { p.releasePending = false; _widgetsHoldPointer = false; }
            p.pressElsewhere = widgetsTook;
            pointerPresent = input.mousePresent;
            typedThisFrame = input.inputString;

            if (_keyQueue.Count > 0)
            {
                var (k, down) = _keyQueue.Dequeue();
                ev.type = down ? EventType.KeyDown : EventType.KeyUp;
                ev.keyCode = k;
            }
            else if (p.pressPending) { ev.type = EventType.MouseDown; ev.clickCount = 1; }
            else if (p.releasePending) { ev.type = EventType.MouseUp; ev.clickCount = 1; }
            else ev.type = EventType.Repaint;
            ev.mousePosition = mp;
            ev.rawType = ev.type;
            ev.shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            ev.control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
            ev.alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        }
        currentEvent = ev;

        // Front to back by last frame's depth; new participants in call order.
        var ordered = _ordered;
        ordered.Clear();
        for (int pi = 0; pi < participants.Count; pi++)
        {
            var part = participants[pi];
            if (!_owners.TryGetValue(part.key, out var o))
                _owners[part.key] = o = new GuiOwner { key = part.key, callOrder = _callCounter++, name = part.name };
            o.commands.Clear();
            o.onGui = part.onGui;
            o.behaviour = part.behaviour;
            o.seenInPass = _passNumber;
            ordered.Add(o);
        }
        _stale.Clear();
        foreach (var (k, o) in _owners) if (o.seenInPass != _passNumber) _stale.Add(k);
        foreach (var k in _stale) _owners.Remove(k);
        if (ordered.Count > 1) ordered.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.callOrder.CompareTo(b.callOrder));

        for (int i = 0; i < ordered.Count; i++)
        {
            var o = ordered[i];
            o.passIndex = i;
            p.BeginOwner(o);
            try
            {
                if (o.behaviour != null) Hosting.EngineLoop.CallOnGui(o.behaviour);
                else o.onGui?.Invoke();
            }
            catch (Exception e) { Debug.LogException(e); }
            o.depth = p.depth;
        }
        // A release nobody claimed frees the pointer.
        if (p.releasePending) hotControl = 0;
        bool hadPress = input != null && input.GetMouseButtonDown(0) && !widgetsTook;
        if (hadPress && (pressClaimedThisFrame || !p.pressPending || (ev.rawType == EventType.MouseDown && ev.type == EventType.Used)))
            _pressTakenFrame = Time.frameCount;
        p.pressPending = p.releasePending = false;

        // Back to front: highest depth first; equal depths in reverse call order.
        var drawOrder = _drawOrder;
        drawOrder.Clear();
        drawOrder.AddRange(ordered);
        if (drawOrder.Count > 1) drawOrder.Sort(static (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : b.passIndex.CompareTo(a.passIndex));
        lastDraws.Clear();
        foreach (var o in drawOrder)
            foreach (var c in o.commands) lastDraws.Add((o.name, o.depth, c));
        inPass = false;
    }

    internal void UseEvent(EventType t)
    {
        if (currentEvent.type == t) currentEvent.Use();
    }

    private readonly List<Participant> _participants = new();

    private IReadOnlyList<Participant> CollectParticipants()
    {
        _participants.Clear();
        if (!Hosting.EngineLoop.HasCurrent) return _participants;
        foreach (var b in Hosting.EngineLoop.Current.CollectGuiBehaviours())
        {
            int key = b.GetInstanceID();
            string name = _owners.TryGetValue(key, out var known) ? known.name : b.GetType().Name + " on " + b.gameObject.name;
            _participants.Add(new Participant(key, name, null, b));
        }
        return _participants;
    }
}
