using System.Numerics;

namespace CityCat.Engine;

/// <summary>Shared geometry for the scroll widgets: pointer positions in an element's local space.</summary>
internal static class UiGeometry
{
    public static Vector2 ScreenToLocal(RectTransform rt, Vector2 screen)
    {
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inv)) return Vector2.Zero;
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Bounds of <paramref name="child"/>'s rectangle in <paramref name="space"/>'s local space.</summary>
    public static Rect BoundsIn(RectTransform space, RectTransform child)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        if (!Matrix4x4.Invert(space.localToWorldMatrix, out var inv)) return child.rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// A bar with a handle for a value in 0..1 (always clamped; NaN reads 0). <see cref="size"/> (0..1) is the
/// handle's share of the bar. Dragging the handle or pressing the bar moves the value; every change raises
/// <see cref="onValueChanged"/>. With <see cref="numberOfSteps"/> above 1 the value snaps to that many steps.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public sealed class ScrollEvent : UIEvent<float> { }

    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public int numberOfSteps;
    public ScrollEvent onValueChanged = new();
    private float _value, _size = 0.2f;
    private Vector2 _dragOffset;

    public float value
    {
        get
        {
            float v = _value;
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size
    {
        get => _size;
        set { _size = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        float v = float.IsNaN(input) ? 0 : Math.Clamp(input, 0, 1);
        float before = value;
        _value = v;
        UpdateVisuals();
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    internal void UpdateVisuals()
    {
        if (!handleRect) return;
        float start = value * (1 - _size);
        if (Reversed) start = 1 - start - _size;
        int axis = Vertical ? 1 : 0;
        var min = handleRect!.anchorMin; var max = handleRect.anchorMax;
        if (axis == 0) { min = new Vector2(start, 0); max = new Vector2(start + _size, 1); }
        else { min = new Vector2(0, start); max = new Vector2(1, start + _size); }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    internal override void OnEngineEnable() { base.OnEngineEnable(); UpdateVisuals(); }

    private RectTransform? Track => handleRect && handleRect!.parent is RectTransform p ? p : rectTransform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        var track = Track;
        if (track == null) return;
        var local = UiGeometry.ScreenToLocal(track, eventData.position);
        if (handleRect && handleRect!.ContainsScreenPoint(eventData.position))
        {
            var hb = UiGeometry.BoundsIn(track, handleRect);
            _dragOffset = local - hb.center;
        }
        else
        {
            _dragOffset = Vector2.Zero;
            MoveTo(local);
        }
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var track = Track;
        if (track == null) return;
        MoveTo(UiGeometry.ScreenToLocal(track, eventData.position) - _dragOffset);
    }

    private void MoveTo(Vector2 local)
    {
        var track = Track!;
        var r = track.rect;
        float pos = Vertical ? (local.Y - r.y) / Math.Max(1e-3f, r.height) : (local.X - r.x) / Math.Max(1e-3f, r.width);
        float free = 1 - _size;
        if (free <= 0) return;
        float v = (pos - _size / 2) / free;
        if (Reversed) v = 1 - v;
        value = v;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (clamped; rounded with
/// <see cref="wholeNumbers"/>), shown by a fill and a handle and set by pressing or dragging.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public sealed class SliderEvent : UIEvent<float> { }

    public RectTransform? fillRect, handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public SliderEvent onValueChanged = new();
    private float _value;

    public float value
    {
        get => wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0 : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        float before = value;
        _value = v;
        UpdateVisuals();
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Vertical) { if (Reversed) min.Y = 1 - n; else max.Y = n; }
            else { if (Reversed) min.X = 1 - n; else max.X = n; }
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect)
        {
            float p = Reversed ? 1 - n : n;
            var min = Vertical ? new Vector2(0, p) : new Vector2(p, 0);
            var max = Vertical ? new Vector2(1, p) : new Vector2(p, 1);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    internal override void OnEngineEnable() { base.OnEngineEnable(); UpdateVisuals(); }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = (fillRect && fillRect!.parent is RectTransform fp) ? fp : (handleRect && handleRect!.parent is RectTransform hp) ? hp : rectTransform;
        if (area == null) return;
        var local = UiGeometry.ScreenToLocal(area, screen);
        var r = area.rect;
        float n = Vertical ? (local.Y - r.y) / Math.Max(1e-3f, r.height) : (local.X - r.x) / Math.Max(1e-3f, r.width);
        if (Reversed) n = 1 - n;
        normalizedValue = Math.Clamp(n, 0, 1);
    }
}

/// <summary>
/// A scroll view: drags and the wheel move <see cref="content"/> inside the <see cref="viewport"/> (this element
/// when none is set), along the enabled axes. Where the content is smaller than the viewport it counts as the
/// viewport's size, placed by its pivot (so a list pinned to the top stays at the top).
/// <list type="bullet">
/// <item><see cref="MovementType.Clamped"/> keeps the content covering the viewport; <see cref="MovementType.Unrestricted"/>
/// lets it go anywhere; <see cref="MovementType.Elastic"/> lets a drag pull it past its bounds against a growing
/// resistance (the further out, the less it follows: at most the viewport's size), and once released it springs
/// back in about <see cref="elasticity"/> seconds (a critically damped spring, no overshoot).</item>
/// <item>With <see cref="inertia"/> the content keeps the speed of the drag when released and slows down:
/// <see cref="velocity"/> is multiplied by <see cref="decelerationRate"/> every second (0.135: to 13.5 % after
/// one second) and stops below 1 unit per second. Pressing the view again stops it at once.</item>
/// <item>The motion runs once per frame after LateUpdate, on real time (it works while the game is paused).</item>
/// <item>Normalized positions run 0..1 (vertical: 0 bottom, 1 top; horizontal: 0 left, 1 right) and are kept in
/// step with the optional scroll bars; every move raises <see cref="onValueChanged"/>. Each wheel step scrolls
/// <see cref="scrollSensitivity"/> units.</item>
/// <item>A <see cref="ScrollSnap"/> on the same object settles the released list on one of its items.</item>
/// </list>
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float elasticity = 0.1f;
    public float scrollSensitivity = 30f;
    private Scrollbar? _hBar, _vBar;
    public ScrollRectEvent onValueChanged = new();

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set { Unhook(); _hBar = value; if (isActiveAndEnabled) Hook(); UpdateBars(); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { Unhook(); _vBar = value; if (isActiveAndEnabled) Hook(); UpdateBars(); }
    }

    private void Hook()
    {
        Unhook();
        if (_hBar) _hBar!.onValueChanged.AddListener(OnHorizontalBar);
        if (_vBar) _vBar!.onValueChanged.AddListener(OnVerticalBar);
    }

    private void Unhook()
    {
        if (_hBar) _hBar!.onValueChanged.RemoveListener(OnHorizontalBar);
        if (_vBar) _vBar!.onValueChanged.RemoveListener(OnVerticalBar);
    }

    /// <summary>Units per second the content moves by itself (inertia and the elastic spring).</summary>
    [NonSerialized] public Vector2 velocity;
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _prevPosition;
    [NonSerialized] private bool _dragging, _hasPrev;
    [NonSerialized] private bool _updatingBars;
    [NonSerialized] internal ScrollSnap? snap;

    public RectTransform? rectTransform => transform as RectTransform;
    private RectTransform? View => viewport ? viewport : rectTransform;

    /// <summary>Whether a drag is moving the content now.</summary>
    internal bool dragging => _dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        var view = View;
        if (!isActiveAndEnabled || !content || view == null) return;
        _pointerStart = UiGeometry.ScreenToLocal(view, eventData.pressPosition); // the drag counts from the press
        _contentStart = content!.anchoredPosition;
        velocity = Vector2.Zero;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        var view = View;
        if (!_dragging || !isActiveAndEnabled || !content || view == null) return;
        var local = UiGeometry.ScreenToLocal(view, eventData.position);
        var pos = _contentStart + (local - _pointerStart);
        var current = content!.anchoredPosition;
        if (!horizontal) pos.X = current.X;
        if (!vertical) pos.Y = current.Y;
        var offset = CalculateOffset(pos - current);
        if (movementType == MovementType.Clamped) pos += offset;
        else if (movementType == MovementType.Elastic)
        {
            var vb = view.rect;
            // the rubber band: the part past the bounds follows the pointer less and less
            if (offset.X != 0) pos.X = pos.X + offset.X - RubberDelta(offset.X, vb.width);
            if (offset.Y != 0) pos.Y = pos.Y + offset.Y - RubberDelta(offset.Y, vb.height);
        }
        SetContentAnchoredPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        if (snap != null && snap && snap.isActiveAndEnabled) snap.Released(this);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !content) return;
        var d = eventData.scrollDelta;
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        // wheel away from the user shows what is above: the content moves down
        var pos = content!.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    /// <summary>How far a pull of <paramref name="overStretching"/> past the bounds shows, in a view of <paramref name="viewSize"/>.</summary>
    internal static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>The content's bounds in the view's space, at least the view's size (placed by the content's pivot).</summary>
    private Rect ContentBounds(RectTransform view, Rect vb)
    {
        var cb = UiGeometry.BoundsIn(view, content!);
        var pivot = content!.pivot;
        if (cb.width < vb.width) { float extra = vb.width - cb.width; cb.x -= extra * pivot.X; cb.width = vb.width; }
        if (cb.height < vb.height) { float extra = vb.height - cb.height; cb.y -= extra * pivot.Y; cb.height = vb.height; }
        return cb;
    }

    /// <summary>
    /// The move that would bring the content, shifted by <paramref name="delta"/>, back inside its bounds (zero
    /// when it is inside, or with Unrestricted movement), along the enabled axes.
    /// </summary>
    internal Vector2 CalculateOffset(Vector2 delta)
    {
        var view = View;
        if (movementType == MovementType.Unrestricted || view == null || !content) return Vector2.Zero;
        var vb = view.rect;
        var cb = ContentBounds(view, vb);
        float x0 = cb.x + delta.X, x1 = cb.x + cb.width + delta.X, y0 = cb.y + delta.Y, y1 = cb.y + cb.height + delta.Y;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (x0 > vb.x) offset.X = vb.x - x0;
            else if (x1 < vb.x + vb.width) offset.X = vb.x + vb.width - x1;
        }
        if (vertical)
        {
            if (y1 < vb.y + vb.height) offset.Y = vb.y + vb.height - y1;
            else if (y0 > vb.y) offset.Y = vb.y - y0;
        }
        return offset;
    }

    /// <summary>
    /// One frame of motion (after LateUpdate, real time): a released content coasts and slows down, or springs back
    /// inside its bounds; while dragged, the drag's speed is followed for the release.
    /// </summary>
    internal void UpdateMotion(float dt)
    {
        var view = View;
        if (!content || view == null) return;
        if (dt <= 0) return;
        var current = content!.anchoredPosition;
        if (!_hasPrev) { _prevPosition = current; _hasPrev = true; }
        if (!_dragging && snap != null && snap && snap.isActiveAndEnabled)
        {
            velocity = Vector2.Zero;
            var to = snap.Step(this, dt);
            if (to.HasValue) SetContentAnchoredPosition(to.Value);
            _prevPosition = content.anchoredPosition;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = current;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? velocity.X : velocity.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // the last half unit at walking pace is not worth frames of creeping: settle on the bound
                    if (MathF.Abs(off) < 0.5f && MathF.Abs(v) < 30) { p += off; v = 0; }
                    else
                    {
                        p = Mathf.SmoothDamp(p, p + off, ref v, Math.Max(0.001f, elasticity), float.PositiveInfinity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (!horizontal) { pos.X = current.X; velocity.X = 0; }
            if (!vertical) { pos.Y = current.Y; velocity.Y = 0; }
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - current);
            SetContentAnchoredPosition(pos);
        }
        if (_dragging && inertia)
        {
            var moved = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, Math.Clamp(dt * 10, 0, 1));
        }
        _prevPosition = content.anchoredPosition;
    }

    private void SetContentAnchoredPosition(Vector2 pos)
    {
        if (!horizontal) pos.X = content!.anchoredPosition.X;
        if (!vertical) pos.Y = content!.anchoredPosition.Y;
        var before = content!.anchoredPosition;
        if (pos == before) return;
        content.anchoredPosition = pos;
        Changed();
    }

    private void Changed()
    {
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var view = View;
        if (view == null || !content) return 0;
        var vb = view.rect;
        var cb = UiGeometry.BoundsIn(view, content!);
        float cs = axis == 0 ? cb.width : cb.height, vs = axis == 0 ? vb.width : vb.height;
        float cmin = axis == 0 ? cb.x : cb.y, vmin = axis == 0 ? vb.x : vb.y;
        if (cs <= vs) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        var view = View;
        if (view == null || !content) return;
        value = float.IsNaN(value) ? 0 : value;
        if (movementType != MovementType.Unrestricted) value = Math.Clamp(value, 0, 1);
        var vb = view.rect;
        var cb = UiGeometry.BoundsIn(view, content!);
        float cs = axis == 0 ? cb.width : cb.height, vs = axis == 0 ? vb.width : vb.height;
        float cmin = axis == 0 ? cb.x : cb.y, vmin = axis == 0 ? vb.x : vb.y;
        float wantMin = vmin - value * (cs - vs);
        float move = wantMin - cmin;
        if (MathF.Abs(move) < 1e-4f) return;
        var ap = content!.anchoredPosition;
        if (axis == 0) ap.X += move; else ap.Y += move;
        content.anchoredPosition = ap;
        Changed();
    }

    private void UpdateBars()
    {
        if (_updatingBars) return;
        _updatingBars = true;
        try
        {
            var view = View;
            if (view != null && content)
            {
                var vb = view.rect;
                var cb = UiGeometry.BoundsIn(view, content!);
                if (horizontalScrollbar)
                {
                    horizontalScrollbar!.size = cb.width > 0 ? Math.Clamp(vb.width / cb.width, 0, 1) : 1;
                    horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
                }
                if (verticalScrollbar)
                {
                    verticalScrollbar!.size = cb.height > 0 ? Math.Clamp(vb.height / cb.height, 0, 1) : 1;
                    verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
                }
            }
        }
        finally { _updatingBars = false; }
    }

    internal override void OnEngineEnable()
    {
        Hook();
        UpdateBars();
        _hasPrev = false;
        var s = GetComponent<ScrollSnap>();
        if (s && s!.isActiveAndEnabled) s.Attach(this);
        UiSystem.Current?.Register(this);
    }

    internal override void OnEngineDisable()
    {
        Unhook();
        _dragging = false;
        velocity = Vector2.Zero;
        UiSystem.Current?.Unregister(this);
    }

    private void OnHorizontalBar(float v) { if (!_updatingBars) horizontalNormalizedPosition = v; }
    private void OnVerticalBar(float v) { if (!_updatingBars) verticalNormalizedPosition = v; }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }
}

/// <summary>
/// Makes the <see cref="ScrollRect"/> on the same object a list that settles on its items (the content's active
/// children, in order) along its one scrolling axis (horizontal when only that is on, else vertical). An item is
/// "on" when its centre is at the viewport's centre, or as near as the list's bounds allow (the first and last
/// items sit at the edges).
/// <list type="bullet">
/// <item>On release the list goes to the item nearest to where the drag's speed would have carried it (so a hard
/// flick passes several items); a release faster than <see cref="flickSpeed"/> units per second always moves on
/// at least one item in the flick's direction.</item>
/// <item>It glides there in about <see cref="snapTime"/> seconds (a critically damped spring) instead of
/// coasting; a list left between items otherwise (the wheel, a change of layout) settles on the nearest one.</item>
/// <item><see cref="currentItem"/> is the item it last settled on (<see cref="startingItem"/> at first, set
/// without motion); <see cref="onItemChanged"/> tells each new one. <see cref="SnapTo"/> moves there from code.</item>
/// </list>
/// </summary>
public class ScrollSnap : Behaviour, IBeginDragHandler
{
    public sealed class ItemEvent : UIEvent<int> { }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public float snapTime = 0.12f;
    public float flickSpeed = 300f;
    public int startingItem;
    public ItemEvent onItemChanged = new();

    [NonSerialized] private int _current = -1, _target = -1;
    [NonSerialized] private bool _moving, _placed;
    [NonSerialized] private float _speed;
    [NonSerialized] private ScrollRect? _scroll;

    /// <summary>The item the list last settled on (−1 before it has any).</summary>
    public int currentItem => _current;

    /// <summary>The item the list is on or moving to.</summary>
    public int targetItem => _moving ? _target : _current;

    /// <summary>Active items of the content.</summary>
    public int itemCount
    {
        get
        {
            var content = _scroll ? _scroll!.content : null;
            if (!content) return 0;
            int n = 0;
            for (int i = 0; i < content!.childCount; i++) if (content.GetChild(i).gameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>Moves the list to an item (clamped to the items there are); at once when <paramref name="instant"/>.</summary>
    public void SnapTo(int index, bool instant = false)
    {
        int n = itemCount;
        if (n == 0 || !_scroll) return;
        index = Math.Clamp(index, 0, n - 1);
        _placed = true;
        if (instant)
        {
            var to = TargetOf(_scroll!, index);
            if (to.HasValue && _scroll!.content) _scroll.content!.anchoredPosition = to.Value;
            _moving = false;
            Settled(index);
            return;
        }
        _target = index;
        _moving = true;
        _speed = 0;
    }

    public void OnBeginDrag(PointerEventData eventData) => _moving = false;

    private bool Horizontal(ScrollRect s) => s.horizontal && !s.vertical;

    /// <summary>The content's position that puts item <paramref name="index"/> on, within the list's bounds.</summary>
    private Vector2? TargetOf(ScrollRect s, int index)
    {
        var content = s.content;
        var view = s.viewport ? s.viewport : s.rectTransform;
        if (!content || view == null) return null;
        RectTransform? item = null;
        for (int i = 0, k = 0; i < content!.childCount; i++)
        {
            var c = content.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            if (k++ == index) { item = c as RectTransform; break; }
        }
        if (item == null) return null;
        var ib = UiGeometry.BoundsIn(view!, item);
        var vb = view!.rect;
        var pos = content.anchoredPosition;
        if (Horizontal(s)) pos.X += vb.center.X - ib.center.X; else pos.Y += vb.center.Y - ib.center.Y;
        return pos + s.CalculateOffset(pos - content.anchoredPosition);
    }

    private int Nearest(ScrollRect s, float along)
    {
        int n = itemCount, best = -1;
        float bestDist = float.MaxValue;
        bool h = Horizontal(s);
        for (int i = 0; i < n; i++)
        {
            var t = TargetOf(s, i);
            if (!t.HasValue) continue;
            float d = MathF.Abs((h ? t.Value.X : t.Value.Y) - along);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>The drag let go: choose the item to go to from the drag's speed.</summary>
    internal void Released(ScrollRect s)
    {
        if (!s.content) return;
        bool h = Horizontal(s);
        float v = h ? s.velocity.X : s.velocity.Y;
        float at = h ? s.content!.anchoredPosition.X : s.content!.anchoredPosition.Y;
        float rate = Math.Clamp(s.decelerationRate, 0, 0.999f);
        // where the coasting would end: the integral of v·rate^t over time
        float reach = s.inertia && rate > 0 ? v / -MathF.Log(rate) : 0;
        int target = Nearest(s, at + reach);
        if (target < 0) return;
        if (MathF.Abs(v) > flickSpeed)
        {
            int from = _current < 0 ? target : _current;
            if (target == from)
            {
                // the neighbour whose position lies the way the flick moves the content
                foreach (int next in stackalloc[] { from - 1, from + 1 })
                {
                    var t = TargetOf(s, next);
                    var mine = TargetOf(s, from);
                    if (next < 0 || next >= itemCount || !t.HasValue || !mine.HasValue) continue;
                    float d = h ? t.Value.X - mine.Value.X : t.Value.Y - mine.Value.Y;
                    if (MathF.Sign(d) == MathF.Sign(v) && MathF.Abs(d) > 0.5f) { target = next; break; }
                }
            }
        }
        _target = target;
        _moving = true;
        _speed = 0;
        s.velocity = Vector2.Zero;
    }

    /// <summary>One frame while the list is not dragged: where the content goes (null: it stays).</summary>
    internal Vector2? Step(ScrollRect s, float dt)
    {
        if (!s.content) return null;
        if (!_placed)
        {
            // the list starts on its starting item: no motion, no change to tell
            int n = itemCount;
            if (n == 0) return null;
            _current = Math.Clamp(startingItem, 0, n - 1);
            _placed = true;
            return TargetOf(s, _current);
        }
        bool h = Horizontal(s);
        var now = s.content!.anchoredPosition;
        float at = h ? now.X : now.Y;
        if (!_moving)
        {
            int nearest = Nearest(s, at);
            if (nearest < 0) return null;
            var t0 = TargetOf(s, nearest)!.Value;
            if (MathF.Abs((h ? t0.X : t0.Y) - at) <= 0.5f)
            {
                if (nearest != _current) Settled(nearest);
                return null;
            }
            _target = nearest;
            _moving = true;
            _speed = 0;
        }
        var target = TargetOf(s, _target);
        if (!target.HasValue) { _moving = false; return null; }
        float goal = h ? target.Value.X : target.Value.Y;
        float next = Mathf.SmoothDamp(at, goal, ref _speed, Math.Max(0.01f, snapTime), float.PositiveInfinity, dt);
        if (MathF.Abs(goal - next) <= 0.5f)
        {
            next = goal;
            _moving = false;
            Settled(_target);
        }
        return h ? new Vector2(next, now.Y) : new Vector2(now.X, next);
    }

    private void Settled(int index)
    {
        if (index == _current) return;
        _current = index;
        onItemChanged.Invoke(index);
    }

    /// <summary>Works with this scroll view (it is the one on the same object).</summary>
    internal void Attach(ScrollRect s)
    {
        _scroll = s;
        s.snap = this;
    }

    internal override void OnEngineEnable()
    {
        var s = GetComponent<ScrollRect>();
        if (s) Attach(s!); // a scroll view added later attaches itself when it is enabled
    }

    internal override void OnEngineDisable()
    {
        if (_scroll && _scroll!.snap == this) _scroll.snap = null;
        _moving = false;
    }
}
