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
/// A scroll view: drags and the wheel move <see cref="content"/> inside the <see cref="viewport"/>
/// (this element when none is set), along the enabled axes. The content is kept covering the viewport
/// (Elastic behaves like Clamped: no bounce; there is no coasting after release). Normalized positions run
/// 0..1 (vertical: 0 bottom, 1 top; horizontal: 0 left, 1 right) and are kept in step with the optional
/// scroll bars. Each wheel step scrolls <see cref="scrollSensitivity"/> pixels.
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
    public Vector2 velocity;
    private Vector2 _pointerStart, _contentStart;
    private bool _dragging;
    private bool _updatingBars;

    public RectTransform? rectTransform => transform as RectTransform;
    private RectTransform? View => viewport ? viewport : rectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = View;
        if (!isActiveAndEnabled || !content || view == null) return;
        _pointerStart = UiGeometry.ScreenToLocal(view, eventData.pressPosition); // the drag counts from the press
        _contentStart = content!.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = View;
        if (!_dragging || !isActiveAndEnabled || !content || view == null) return;
        var local = UiGeometry.ScreenToLocal(view, eventData.position);
        var delta = local - _pointerStart;
        var pos = _contentStart + delta;
        if (!horizontal) pos.X = content!.anchoredPosition.X;
        if (!vertical) pos.Y = content!.anchoredPosition.Y;
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !content) return;
        var d = eventData.scrollDelta;
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        // wheel away from the user shows what is above: the content moves down
        var pos = content!.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        SetContentPosition(pos);
    }

    private void SetContentPosition(Vector2 pos)
    {
        var before = content!.anchoredPosition;
        content.anchoredPosition = pos;
        if (movementType != MovementType.Unrestricted) Clamp();
        if (content.anchoredPosition != before) Changed();
    }

    private void Clamp()
    {
        var view = View;
        if (view == null || !content) return;
        var vb = view.rect;
        var cb = UiGeometry.BoundsIn(view, content!);
        var offset = Vector2.Zero;
        if (cb.width > vb.width) { if (cb.x > vb.x) offset.X = vb.x - cb.x; else if (cb.x + cb.width < vb.x + vb.width) offset.X = vb.x + vb.width - (cb.x + cb.width); }
        else offset.X = vb.x - cb.x;
        if (cb.height > vb.height) { if (cb.y > vb.y) offset.Y = vb.y - cb.y; else if (cb.y + cb.height < vb.y + vb.height) offset.Y = vb.y + vb.height - (cb.y + cb.height); }
        else offset.Y = vb.y + vb.height - (cb.y + cb.height);
        if (!horizontal) offset.X = 0;
        if (!vertical) offset.Y = 0;
        if (offset != Vector2.Zero) content!.anchoredPosition += offset;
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

    internal override void OnEngineEnable() { Hook(); UpdateBars(); }

    internal override void OnEngineDisable()
    {
        Unhook();
        _dragging = false;
    }

    private void OnHorizontalBar(float v) { if (!_updatingBars) horizontalNormalizedPosition = v; }
    private void OnVerticalBar(float v) { if (!_updatingBars) verticalNormalizedPosition = v; }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }
}
