using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Runs the one immediate-mode GUI pass of each frame (see <see cref="GUI"/> for the rules) and draws what
/// it recorded when the window can draw. On the headless host everything but the drawing runs; the last
/// pass's drawing stays readable for tests in <see cref="lastDraws"/> (back to front).
/// </summary>
public sealed class GuiSystem : IEngineSubsystem
{
    internal GUISkin skin = new();
    internal GuiPass? pass;
    internal int hotControl, keyboardControl;
    internal Event currentEvent = new();
    internal string typedThisFrame = "";
    internal readonly List<KeyCode> keysDownThisFrame = new();
    internal bool pointerPresent;
    internal long frameForCaret;

    private readonly Queue<Event> _keyQueue = new();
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

    /// <summary>A participant of a pass: a stable key, a name for logs and tests, and its OnGUI.</summary>
    internal readonly record struct Participant(int key, string name, Action onGui);

    public void Gui()
    {
        RunPass(CollectParticipants());
        if (RenderContext.CanDraw) GuiRenderer.Draw(lastDraws);
    }

    /// <summary>Runs one pass over the participants and records their drawing.</summary>
    internal void RunPass(IReadOnlyList<Participant> participants)
    {
        frameForCaret++;
        var input = Input.State;
        int screenH = ScreenSize.height;
        var p = pass = new GuiPass(this);
        if (input != null)
        {
            for (int i = 0; i < input.keyEvents.Count; i++)
            {
                var k = input.keyEvents[i];
                if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) continue;
                _keyQueue.Enqueue(new Event { type = input.keyEventIsDown[i] ? EventType.KeyDown : EventType.KeyUp, keyCode = k });
            }
            var mp = new Vector2(input.mousePosition.X, screenH - input.mousePosition.Y);
            p.pointer = mp;
            p.pressPending = input.GetMouseButtonDown(0);
            p.releasePending = input.GetMouseButtonUp(0);
            pointerPresent = input.mousePresent;
            typedThisFrame = input.inputString;
            keysDownThisFrame.Clear();
            for (int i = 0; i < input.keyEvents.Count; i++) if (input.keyEventIsDown[i]) keysDownThisFrame.Add(input.keyEvents[i]);

            if (_keyQueue.Count > 0) currentEvent = _keyQueue.Dequeue();
            else if (p.pressPending) currentEvent = new Event { type = EventType.MouseDown, button = 0, clickCount = 1 };
            else if (p.releasePending) currentEvent = new Event { type = EventType.MouseUp, button = 0, clickCount = 1 };
            else currentEvent = new Event { type = EventType.Repaint };
            currentEvent.mousePosition = mp;
            currentEvent.rawType = currentEvent.type;
            currentEvent.shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            currentEvent.control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
            currentEvent.alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        }
        else currentEvent = new Event();

        // Front to back by last frame's depth; new participants in call order.
        var ordered = new List<GuiOwner>(participants.Count);
        var calls = new Dictionary<GuiOwner, Action>();
        var live = new HashSet<int>();
        foreach (var part in participants)
        {
            if (!_owners.TryGetValue(part.key, out var o))
                _owners[part.key] = o = new GuiOwner { key = part.key, callOrder = _callCounter++ };
            o.name = part.name;
            o.commands.Clear();
            ordered.Add(o);
            calls[o] = part.onGui;
            live.Add(part.key);
        }
        foreach (var k in _owners.Keys.Where(k => !live.Contains(k)).ToList()) _owners.Remove(k);
        ordered.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.callOrder.CompareTo(b.callOrder));

        foreach (var o in ordered)
        {
            p.BeginOwner(o);
            try { calls[o](); }
            catch (Exception e) { Debug.LogException(e); }
            o.depth = p.depth;
        }
        // A release nobody claimed frees the pointer.
        if (p.releasePending) hotControl = 0;
        pass = null;

        // Back to front: highest depth first; equal depths keep the front-to-back call order reversed.
        var drawOrder = ordered.Select((o, i) => (o, i)).OrderByDescending(t => t.o.depth).ThenByDescending(t => t.i).Select(t => t.o);
        lastDraws.Clear();
        foreach (var o in drawOrder)
            foreach (var c in o.commands) lastDraws.Add((o.name, o.depth, c));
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
            var beh = b;
            _participants.Add(new Participant(beh.GetInstanceID(), beh.GetType().Name + " on " + beh.gameObject.name, () => Hosting.EngineLoop.CallOnGui(beh)));
        }
        return _participants;
    }
}
