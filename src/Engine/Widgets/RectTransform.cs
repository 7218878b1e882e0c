using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors, pivot,
/// anchored position and size.
/// <list type="bullet">
/// <item>The anchors (0..1 of the parent's rectangle) give a reference area; the element's size is that
/// area's size plus <see cref="sizeDelta"/>; its pivot (0..1 of its own rectangle) sits at the point of the
/// area chosen by the pivot, moved by <see cref="anchoredPosition"/>. Rotation (about z) and scale come from
/// the transform.</item>
/// <item>World space of a screen-overlay canvas is screen pixels (origin bottom left, y up): the canvas's
/// root rectangle covers the screen, so <c>position</c> of an element is its pivot in screen pixels.</item>
/// <item>The layout writes each element's <c>localPosition</c> when the canvases are laid out (at the start
/// of every frame, before drawing, and at once when an anchor, the pivot, the anchored position or the size
/// changes). Moving the element through <c>localPosition</c> or <c>position</c> is kept: the next layout
/// turns the move into a change of <see cref="anchoredPosition"/>.</item>
/// </list>
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector3 _lastWritten;
    private bool _written;

    /// <summary>For a canvas's root: the size of the screen in canvas units (set by the canvas each layout).</summary>
    internal Vector2? rootSize;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(true); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(true); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Relayout(true); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(true); } }

    public Vector2 anchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set { SyncFromTransform(); _anchoredPosition = value; Relayout(false); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var l = localPosition; if (l.Z != value.Z) { localPosition = new Vector3(l.X, l.Y, value.Z); _lastWritten = localPosition; } }
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Relayout(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Relayout(true);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        float anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("RectTransform.GetWorldCorners needs an array of 4."); return; }
        GetWorldCorners(corners.AsSpan());
    }

    /// <summary>The four world corners into a span of at least 4 (no array needed).</summary>
    internal void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.y + r.height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.x + r.width, r.y + r.height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.x + r.width, r.y, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.x, r.y, 0);
        corners[1] = new Vector3(r.x, r.y + r.height, 0);
        corners[2] = new Vector3(r.x + r.width, r.y + r.height, 0);
        corners[3] = new Vector3(r.x + r.width, r.y, 0);
    }

    /// <summary>Whether a screen point (origin bottom left) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        var r = rect;
        return p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;
    }

    internal Vector2 Size()
    {
        if (rootSize.HasValue) return rootSize.Value;
        var ps = ParentSize();
        return new Vector2((_anchorMax.X - _anchorMin.X) * ps.X + _sizeDelta.X, (_anchorMax.Y - _anchorMin.Y) * ps.Y + _sizeDelta.Y);
    }

    private Vector2 ParentSize()
    {
        var p = parent;
        if (p && p is RectTransform rt) return rt.Size();
        return new Vector2(ScreenSize.width, ScreenSize.height);
    }

    /// <summary>The local position the anchors ask for (x, y) in the parent's space.</summary>
    internal Vector2 LayoutPosition()
    {
        var p = parent;
        Rect pr;
        if (p && p is RectTransform prt) pr = prt.rect;
        else pr = new Rect(0, 0, ScreenSize.width, ScreenSize.height);
        var aMin = new Vector2(pr.x + pr.width * _anchorMin.X, pr.y + pr.height * _anchorMin.Y);
        var aMax = new Vector2(pr.x + pr.width * _anchorMax.X, pr.y + pr.height * _anchorMax.Y);
        var reference = aMin + (aMax - aMin) * _pivot;
        return reference + _anchoredPosition;
    }

    /// <summary>Turns a move of the transform made since the last layout into anchored position.</summary>
    private void SyncFromTransform()
    {
        if (!_written || rootSize.HasValue) return;
        var lp = localPosition;
        if (lp.X != _lastWritten.X || lp.Y != _lastWritten.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _lastWritten.X, lp.Y - _lastWritten.Y);
            _lastWritten = lp;
        }
    }

    /// <summary>Writes the layout into the local position (not for a canvas root).</summary>
    internal void ApplyLayout()
    {
        if (rootSize.HasValue) return;
        SyncFromTransform();
        var want = LayoutPosition();
        var lp = localPosition;
        if (!_written || lp.X != want.X || lp.Y != want.Y)
        {
            localPosition = new Vector3(want.X, want.Y, lp.Z);
            _lastWritten = localPosition;
            _written = true;
        }
    }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not RectTransform s) return;
        _anchorMin = s._anchorMin; _anchorMax = s._anchorMax; _pivot = s._pivot;
        _anchoredPosition = s._anchoredPosition; _sizeDelta = s._sizeDelta;
        _lastWritten = s._lastWritten; _written = s._written;
    }

    private void Relayout(bool children)
    {
        ApplyLayout();
        if (!children) return;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.Relayout(true);
    }
}
