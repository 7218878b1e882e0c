/*
 * Carries UI events from their sender to the components that handle them. Event data objects hold
 * the state, the handler interfaces name what a component can react to, and ExecuteEvents joins
 * the two through ready-made delegates, one per interface. A sender passes a target, the data and
 * a delegate; Execute calls the matching components on that one object, while ExecuteHierarchy
 * first climbs to the nearest object that has such a component. The same data instance goes to
 * every handler called, so what one handler changes in it the next one sees.
 */
using System.Numerics;

namespace CityCat.Engine;

/// <summary>Data of a UI event.</summary>
public class BaseEventData
{
    /// <summary>
    /// Execute does not read this flag: after Use, the remaining handlers on the same object are
    /// still called. Only Reset clears it, so a reused data object keeps it until then.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    /// <summary>
    /// Looked up anew on each read, so the answer can change while an event is being handled; null
    /// without a current event system.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current ? EventSystem.current!.currentSelectedGameObject : null;
}

/// <summary>What the pointer hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    public int depth;
    /// <summary>
    /// Looks at the object only, so a default RaycastResult stands for "nothing hit".
    /// </summary>
    public bool isValid => gameObject != null;
}

/// <summary>
/// The pointer's state for UI events. Positions are screen pixels (origin bottom left, y up).
/// <see cref="clickCount"/> counts presses on the same object each within 0.3 s of the previous click.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public InputButton button;
    public Vector2 position, delta, pressPosition;
    public Vector2 scrollDelta;
    public int clickCount;
    public float clickTime;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public GameObject? pointerEnter, pointerPress, rawPointerPress, pointerDrag, lastPress;
    public RaycastResult pointerCurrentRaycast, pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    /// <summary>
    /// An exact test without a threshold: a delta of (0.1, 0) already counts as moving.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

/// <summary>
/// Has no members; it is the constraint on T in ExecuteEvents, so a new handler interface must
/// derive from it to be sent.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

/// <summary>Sends UI events to the handler components of an object (or of its parents).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled handler component of <paramref name="target"/>;
    /// true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target) return false;
        // the handlers are listed before any of them runs (a handler may add or remove components); the lists are
        // reused, one per nesting level, so sending an event allocates nothing
        var handlers = SpareLists.Count > 0 ? SpareLists.Pop() : new List<Component>(4);
        try
        {
            target.GetComponents(handlers);
            bool any = false;
            foreach (var c in handlers)
            {
                if (c is not T h) continue;
                // Tested just before each call, so a component that an earlier handler disabled
                // during this event is skipped. Components that are not Behaviours have no such
                // state and pass.
                if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                // Set before the call, so a handler that throws still counts as found.
                any = true;
                // Caught per handler: one failure is logged and the handlers after it still run.
                try { call(h, data); }
                catch (Exception e) { Debug.LogException(e); }
            }
            return any;
        }
        finally
        {
            // Emptied before it goes back, so the spare list keeps no components referenced and
            // its next user starts clean.
            handlers.Clear();
            SpareLists.Push(handlers);
        }
    }

    /// <summary>
    /// A list is off the stack while in use. If a handler sends another event, the inner Execute
    /// finds the stack empty and makes a second list; both are pushed back, and later nesting two
    /// deep reuses them. There is no lock, so calls must stay on one thread.
    /// </summary>
    static readonly Stack<List<Component>> SpareLists = new();

    /// <summary>The object itself or the nearest parent that has an enabled <typeparamref name="T"/> handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || !root) return null;
        for (var t = root.transform; t; t = t!.parent)
        {
            // Read in place without a copy, which works because no handler runs during this
            // search.
            var comps = t!.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Applies the same enabled test as Execute, so the object returned is one where
                // Execute finds a handler to call.
                if (c is T && !c.m_Destroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(root);
        if (h == null) return null;
        // The result is ignored: the object found is returned even if its handler threw, and
        // parents further up are not tried.
        Execute(h, data, call);
        return h;
    }

    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData. With a plain
    /// BaseEventData the cast throws inside Execute, which logs it and still returns true though
    /// the handler's method never ran.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// From here on the data is passed uncast, so any BaseEventData will do.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
}
