using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Sends pointer and selection events to UI elements. While a scene has an enabled event system
/// (<see cref="current"/>), the pointer (the mouse, or touch 0) is processed once per frame at the frame's
/// start:
/// <list type="bullet">
/// <item>enter and exit go to the element under the pointer and its parents;</item>
/// <item>down goes to the nearest handler of the topmost element under the pointer and carries the click
/// count: presses on the same element each within 0.3 s of the previous one count 2, 3, ... (already in
/// the down event);</item>
/// <item>up goes to the element that took the down; click follows when the release is over that same
/// element and no drag of another element took over;</item>
/// <item>a press that moves <see cref="pixelDragThreshold"/> pixels starts a drag of the nearest drag
/// handler: begin, drag every frame it moves, end on release (a drag handled by another element, such as a
/// scroll view, cancels the click of the pressed button);</item>
/// <item>the wheel scrolls the nearest scroll handler; the selected element gets an update every frame.</item>
/// <item>a press is taken by the topmost raycast target under it (whether or not it has a handler) and reaches
/// nothing beneath it; a press on a control of the immediate-mode GUI, which is drawn over every canvas, is the
/// GUI's and no element sees it go down.</item>
/// </list>
/// </summary>
public sealed class EventSystem : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    public GameObject? firstSelectedGameObject;
    private GameObject? _selected;
    private bool _selecting;

    /// <summary>The enabled event system of the loaded scenes (null when there is none).</summary>
    public static EventSystem? current
    {
        get => UiSystem.Current?.CurrentEventSystem;
        set { }
    }

    public GameObject? currentSelectedGameObject => _selected ? _selected : null;
    public bool alreadySelecting => _selecting;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData());

    public void SetSelectedGameObject(GameObject? selected, BaseEventData data)
    {
        if (_selecting) return;
        if ((selected ? selected : null) == (_selected ? _selected : null)) return;
        _selecting = true;
        try
        {
            if (_selected) ExecuteEvents.Execute(_selected, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            if (_selected) ExecuteEvents.Execute(_selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Whether the pointer is over a UI element that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => UiSystem.Current?.pointer.overObject != null;
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>All UI elements under a screen point, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UiSystem.Current;
        if (ui != null) results.AddRange(ui.RaycastAll(eventData.position));
    }

    internal override void OnEngineEnable()
    {
        UiSystem.Current?.Register(this);
        if (firstSelectedGameObject && !_selected) SetSelectedGameObject(firstSelectedGameObject);
    }

    internal override void OnEngineDisable() => UiSystem.Current?.Unregister(this);
    internal override void OnEngineDestroy() => UiSystem.Current?.Unregister(this);
}

/// <summary>The per-loop pointer state behind <see cref="EventSystem"/>.</summary>
internal sealed class PointerInputModule
{
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hoverChain = new(), _chain = new();
    private readonly BaseEventData _selectData = new();
    private GameObject? _lastPressTarget;
    private float _lastPressTime = -10;
    internal GameObject? overObject;
    public const float DoubleClickTime = 0.3f;

    public void Reset()
    {
        overObject = null;
        _hoverChain.Clear();
        _data.pointerPress = _data.pointerDrag = null;
        _data.dragging = false;
    }

    /// <summary>The frame in which a raycast target of a canvas took the pointer's press (it is then no one else's).</summary>
    internal int pressTakenFrame = -1;

    /// <summary>
    /// Sends the frame's pointer events. <paramref name="guiOwnsPress"/>: a control of the immediate-mode GUI, drawn
    /// over the canvases, is under this frame's press, so the press is the GUI's and no element sees it go down
    /// (hover and the wheel still work).
    /// </summary>
    public void Process(UiSystem ui, EventSystem es, bool guiOwnsPress = false)
    {
        var input = Input.State;
        if (input == null) return;
        float now = Time.unscaledTime;
        var d = _data;
        var pos = input.mousePosition;
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);
        d.delta = pos - d.position;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        d.scrollDelta = input.mouseScrollDelta;

        var hit = ui.RaycastTop(pos);
        d.pointerCurrentRaycast = hit;
        var over = hit.gameObject;
        overObject = over;

        UpdateHover(over);

        if (down && guiOwnsPress) down = false;
        else if (down && over != null) pressTakenFrame = Time.frameCount;

        if (down)
        {
            d.Reset();
            d.eligibleForClick = true;
            d.delta = Vector2.Zero;
            d.dragging = false;
            d.useDragThreshold = true;
            d.pressPosition = pos;
            d.pointerPressRaycast = hit;

            // selection follows the press
            var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (selectTarget != es.currentSelectedGameObject) es.SetSelectedGameObject(null, d);

            var target = ExecuteEvents.GetEventHandler<IPointerDownHandler>(over) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (target != null && target == _lastPressTarget && now - _lastPressTime < DoubleClickTime) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            _lastPressTarget = target;
            _lastPressTime = now;
            if (target != null) ExecuteEvents.Execute(target, d, ExecuteEvents.pointerDownHandler);
            d.pointerPress = target;
            d.rawPointerPress = over;

            d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }

        if (!down && (held || up))
        {
            // drag
            if (d.pointerDrag != null && d.pointerDrag)
            {
                if (!d.dragging && (!d.useDragThreshold || (pos - d.pressPosition).Length() >= es.pixelDragThreshold))
                {
                    ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
                    d.dragging = true;
                    if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
                    {
                        ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                        d.eligibleForClick = false;
                        d.pointerPress = null;
                        d.rawPointerPress = null;
                    }
                }
                else if (d.dragging && d.delta != Vector2.Zero)
                    ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
            }
        }

        if (up)
        {
            if (d.pointerPress != null && d.pointerPress)
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
                if (d.eligibleForClick && clickTarget == d.pointerPress)
                    ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
            }
            if (d.dragging && d.pointerDrag != null && d.pointerDrag)
                ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
            d.pointerDrag = null;
            d.dragging = false;
        }

        if (d.scrollDelta != Vector2.Zero && over != null)
            ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.scrollHandler);

        var sel = es.currentSelectedGameObject;
        if (sel != null) { _selectData.Reset(); ExecuteEvents.Execute(sel, _selectData, ExecuteEvents.updateSelectedHandler); }
    }

    /// <summary>Whether the chain holds this very object. Compared by reference: List.Contains would go through the
    /// default equality comparer of game objects, which is made (88 bytes) the first time any code asks for it.</summary>
    private static bool Holds(List<GameObject> chain, GameObject item)
    {
        for (int i = 0; i < chain.Count; i++)
            if (ReferenceEquals(chain[i], item)) return true;
        return false;
    }

    private void UpdateHover(GameObject? over)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = over != null ? over.transform : null; t; t = t!.parent) chain.Add(t!.gameObject);
        if (chain.Count == _hoverChain.Count)
        {
            bool same = true;
            for (int i = 0; i < chain.Count && same; i++) same = ReferenceEquals(chain[i], _hoverChain[i]);
            if (same) { _data.pointerEnter = over; return; }
        }
        foreach (var old in _hoverChain)
            if (old && !Holds(chain, old)) ExecuteEvents.Execute(old, _data, ExecuteEvents.pointerExitHandler);
        foreach (var n in chain)
            if (!Holds(_hoverChain, n)) ExecuteEvents.Execute(n, _data, ExecuteEvents.pointerEnterHandler);
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
        _data.pointerEnter = over;
        _data.hovered.Clear();
        _data.hovered.AddRange(chain);
    }
}
