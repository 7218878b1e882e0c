using System.Numerics;

namespace CityCat.Engine;

/// <summary>Something that tells the layout how big it wants to be along each axis (a value below 0 says
/// nothing for that property). The layout asks for the horizontal values first, then for the vertical ones.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Where several elements on one object give a property, the highest priority wins.</summary>
    int layoutPriority { get; }
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}

/// <summary>Something that sets rectangles: its children's (a layout group) or its own (a size fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places and sizes its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that layout groups leave out when <see cref="ignoreLayout"/> is on.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>
/// Sizes given by hand for the layout: minimum, preferred and flexible width and height (−1 leaves a value to
/// the other elements of the object, such as a text's own preferred size), with priority 1 over them; with
/// <see cref="ignoreLayout"/> the parent's layout group leaves the element where it is.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal override void OnEngineEnable() => UiSystem.Current?.LayoutChanged(1);
    internal override void OnEngineDisable() => UiSystem.Current?.LayoutChanged(-1);
}

/// <summary>
/// What the layout reads of an element: the combined minimum, preferred and flexible sizes of its layout elements
/// (layout groups and <see cref="LayoutElement"/>s; a <see cref="Text"/> prefers the size of its text, an
/// <see cref="Image"/> the size of its sprite, or of the sprite's borders when sliced or tiled). For each value the
/// element of highest priority that gives one wins; the preferred size is never below the minimum. Axis 0 is the
/// width, 1 the height.
/// </summary>
public static class LayoutUtility
{
    enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Property.Min, 0);
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        Math.Max(Get(rect, axis, Property.Min, 0), Get(rect, axis, Property.Preferred, 0));
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Property.Flexible, 0);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    static float Get(RectTransform rect, int axis, Property p, float fallback)
    {
        if (!rect) return fallback;
        var comps = rect.gameObject.m_Components;
        float value = fallback;
        int best = int.MinValue;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            float v; int priority;
            switch (c)
            {
                case ILayoutElement e:
                    priority = e.layoutPriority;
                    v = (p, axis) switch
                    {
                        (Property.Min, 0) => e.minWidth,
                        (Property.Min, _) => e.minHeight,
                        (Property.Preferred, 0) => e.preferredWidth,
                        (Property.Preferred, _) => e.preferredHeight,
                        (Property.Flexible, 0) => e.flexibleWidth,
                        _ => e.flexibleHeight,
                    };
                    break;
                case Text t:
                    priority = 0;
                    v = p == Property.Preferred ? TextPreferred(t, axis) : -1;
                    break;
                case Image img:
                    priority = 0;
                    v = p == Property.Preferred ? ImagePreferred(img, axis) : -1;
                    break;
                default:
                    continue;
            }
            if (v < 0 || priority < best) continue;
            if (priority > best) { value = v; best = priority; }
            else if (v > value) value = v;
        }
        return value;
    }

    /// <summary>A text's measured size, kept while its string, size, font and width stay the same (measuring
    /// allocates, and the layout asks twice a frame).</summary>
    sealed class TextSize
    {
        public string? text;
        public int fontSize;
        public Font? font;
        public FontStyle style;
        public float width, preferredWidth, preferredHeight;
    }

    static readonly Dictionary<Text, TextSize> TextSizes = new();

    static float TextPreferred(Text t, int axis)
    {
        float width = t.rectTransform != null ? t.rectTransform.rect.width : 0;
        if (!TextSizes.TryGetValue(t, out var m))
        {
            if (TextSizes.Count >= 512) ForgetDestroyedTexts();
            TextSizes[t] = m = new TextSize();
        }
        bool same = ReferenceEquals(m.text, t.text) && m.fontSize == t.fontSize && ReferenceEquals(m.font, t.font) && m.style == t.fontStyle;
        if (!same)
        {
            m.text = t.text; m.fontSize = t.fontSize; m.font = t.font; m.style = t.fontStyle;
            m.preferredWidth = t.preferredWidth;
            m.width = float.NaN;
        }
        if (axis == 0) return m.preferredWidth;
        if (m.width != width)
        {
            m.width = width;
            m.preferredHeight = t.preferredHeight;
        }
        return m.preferredHeight;
    }

    static void ForgetDestroyedTexts()
    {
        var gone = new List<Text>();
        foreach (var k in TextSizes.Keys) if (!k) gone.Add(k);
        foreach (var k in gone) TextSizes.Remove(k);
        if (TextSizes.Count >= 512) TextSizes.Clear();
    }

    static float ImagePreferred(Image img, int axis)
    {
        var s = img.activeSprite;
        if (!s) return 0;
        float ppu = Math.Max(1e-6f, img.pixelsPerUnit);
        if (img.type is Image.Type.Sliced or Image.Type.Tiled)
        {
            var b = s!.border;
            return (axis == 0 ? b.X + b.Z : b.Y + b.W) / ppu;
        }
        return (axis == 0 ? s!.rect.width : s!.rect.height) / ppu;
    }

    /// <summary>Whether a child takes part in its parent's layout group.</summary>
    internal static bool Ignored(RectTransform rect)
    {
        var comps = rect.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is not Behaviour { isActiveAndEnabled: false } && !comps[i].m_Destroyed) return true;
        return false;
    }
}

/// <summary>
/// Base of the layout groups: places the active children of its rectangle (those that do not ignore layout)
/// inside <see cref="padding"/>, and reports the size it needs to its own parent's layout as a layout element
/// (priority 0). Where the children take less room than the rectangle, <see cref="childAlignment"/> says where
/// they sit. The group drives each child's anchors (to its top left), size and position along the axes it
/// controls; the layout runs every time the canvases are laid out (at the start of the frame and before drawing).
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
        if (source is LayoutGroup g) padding = new RectOffset(g.padding.left, g.padding.right, g.padding.top, g.padding.bottom);
    }

    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] internal readonly List<RectTransform> rectChildren = new();
    [NonSerialized] private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectTransform? rectTransform => transform as RectTransform;

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>Lists the children that take part (active, not ignoring layout), in sibling order.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
            if (transform.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy && !LayoutUtility.Ignored(c)) rectChildren.Add(c);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>0, 0.5 or 1: where along the axis the alignment puts the children (for y, 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>Where children that need <paramref name="requiredSpaceWithoutPadding"/> start along an axis.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var rt = rectTransform;
        float available = rt == null ? 0 : axis == 0 ? rt.rect.width : rt.rect.height;
        float surplus = available - (requiredSpaceWithoutPadding + Padding(axis));
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) => Drive(child, axis, pos, size, true);

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) => Drive(child, axis, pos, 0, false);

    /// <summary>Writes the anchors, size and position of one axis, touching only what changes.</summary>
    private static void Drive(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        if (!child) return;
        float anchor = axis == 0 ? 0 : 1;
        var aMin = child.anchorMin; var aMax = child.anchorMax;
        if (axis == 0 ? aMin.X != anchor || aMax.X != anchor : aMin.Y != anchor || aMax.Y != anchor)
        {
            if (axis == 0) { aMin.X = anchor; aMax.X = anchor; } else { aMin.Y = anchor; aMax.Y = anchor; }
            child.anchorMin = aMin;
            child.anchorMax = aMax;
        }
        var sd = child.sizeDelta;
        if (setSize && (axis == 0 ? sd.X : sd.Y) != size)
        {
            if (axis == 0) sd.X = size; else sd.Y = size;
            child.sizeDelta = sd;
        }
        float s = axis == 0 ? sd.X : sd.Y;
        var pivot = child.pivot;
        var ap = child.anchoredPosition;
        float want = axis == 0 ? pos + s * pivot.X : -(pos + s * (1 - pivot.Y));
        if ((axis == 0 ? ap.X : ap.Y) != want)
        {
            if (axis == 0) ap.X = want; else ap.Y = want;
            child.anchoredPosition = ap;
        }
    }

    internal override void OnEngineEnable() => UiSystem.Current?.LayoutChanged(1);
    internal override void OnEngineDisable() => UiSystem.Current?.LayoutChanged(-1);
}

/// <summary>
/// A row or column of children, <see cref="spacing"/> apart. Along the group's axis the children share the room:
/// each gets at least its minimum size, then, as the room allows, up to its preferred size, and the room left
/// after that goes to the flexible ones in proportion to their flexible size (with
/// <see cref="childForceExpandWidth"/> / <see cref="childForceExpandHeight"/> every child counts as flexible 1 at
/// least). Across the axis each child fills the room inside the padding up to its preferred size, or all of it
/// when it is flexible. Where <see cref="childControlWidth"/> / <see cref="childControlHeight"/> is off, the group
/// does not size the children along that axis (it uses their own size) and only places them, aligned in their
/// cell by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = Padding(axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rt = rectTransform;
        if (rt == null) return;
        float size = axis == 0 ? rt.rect.width : rt.rect.height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            float inner = size - Padding(axis);
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - Own(child, axis)) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding(axis));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        float tMin = GetTotalMinSize(axis), tPref = GetTotalPreferredSize(axis);
        if (tMin != tPref) lerp = Math.Clamp((size - tMin) / (tPref - tMin), 0, 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - Own(child, axis)) * alignment);
            pos += childSize + spacing;
        }
    }

    static float Own(RectTransform child, int axis) => axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;

    static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = preferred = Own(child, axis);
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = Math.Max(flexible, 1);
    }
}

/// <summary>Children side by side from the left (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one under another from the top (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Children in a grid of <see cref="cellSize"/> cells, <see cref="spacing"/> apart, filled from
/// <see cref="startCorner"/> along <see cref="startAxis"/> (rows first for Horizontal). The number of columns (or
/// rows) is fixed by <see cref="constraint"/> and <see cref="constraintCount"/>, or with Flexible as many as fit in
/// the rectangle. The grid as a whole sits in the padded rectangle by <see cref="LayoutGroup.childAlignment"/>.
/// Every child gets the cell's size.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = Vector2.Zero;
    public Constraint constraint = Constraint.Flexible;
    private int _constraintCount = 2;
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            var rt = rectTransform;
            float width = rt == null ? 0 : rt.rect.width;
            int across = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)across);
        }
        float h = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            // sizes now; places in the vertical pass, when both axes are known
            var sd = c.sizeDelta;
            if (sd.X != cellSize.X) c.sizeDelta = new Vector2(cellSize.X, sd.Y);
        }
    }

    public override void SetLayoutVertical()
    {
        var rt = rectTransform;
        if (rt == null) return;
        int n = rectChildren.Count;
        float width = rt.rect.width, height = rt.rect.height;
        int countX = 1, countY = 1;
        if (constraint == Constraint.FixedColumnCount)
        {
            countX = _constraintCount;
            if (n > countX) countY = n / countX + (n % countX > 0 ? 1 : 0);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            countY = _constraintCount;
            if (n > countY) countX = n / countY + (n % countY > 0 ? 1 : 0);
        }
        else
        {
            countX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            countY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = countX;
            actualX = Math.Clamp(countX, 1, Math.Max(1, n));
            actualY = Math.Clamp(countY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = countY;
            actualY = Math.Clamp(countY, 1, Math.Max(1, n));
            actualX = Math.Clamp(countX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        float requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

/// <summary>
/// Sizes its own rectangle from its layout: along each axis set to MinSize or PreferredSize, the rectangle's
/// size becomes the minimum or preferred size its layout elements report (a layout group on the same object, a
/// text); Unconstrained leaves that axis alone. The size grows or shrinks around the pivot.
/// </summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = rt.rect;
        if ((axis == 0 ? current.width : current.height) != size)
            rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    internal override void OnEngineEnable() => UiSystem.Current?.LayoutChanged(1);
    internal override void OnEngineDisable() => UiSystem.Current?.LayoutChanged(-1);
}

/// <summary>
/// Runs the layout of one canvas: the layout elements report their sizes from the leaves up, then the controllers
/// set rectangles from the root down, first for the widths and then (widths known, so wrapped texts know their
/// height) for the heights. On one object a size fitter goes before a layout group. Lists are reused: a layout
/// that changes nothing writes nothing and allocates nothing.
/// </summary>
internal sealed class LayoutRebuilder
{
    private readonly List<RectTransform> _nodes = new();

    public void Run(RectTransform root)
    {
        _nodes.Clear();
        Collect(root);
        if (_nodes.Count == 0) return;
        for (int i = _nodes.Count - 1; i >= 0; i--) Each(_nodes[i], 0);
        for (int i = 0; i < _nodes.Count; i++) Each(_nodes[i], 1);
        for (int i = _nodes.Count - 1; i >= 0; i--) Each(_nodes[i], 2);
        for (int i = 0; i < _nodes.Count; i++) Each(_nodes[i], 3);
    }

    private void Collect(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        if (t is RectTransform rt && HasLayout(rt)) _nodes.Add(rt);
        int n = t.childCount;
        for (int i = 0; i < n; i++) Collect(t.GetChild(i));
    }

    private static bool HasLayout(RectTransform rt)
    {
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup or ContentSizeFitter && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Step 0: horizontal input, 1: set widths, 2: vertical input, 3: set heights.</summary>
    private static void Each(RectTransform rt, int step)
    {
        var comps = rt.gameObject.m_Components;
        if (step is 1 or 3)
        {
            // self controllers first, then the group
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c is not Behaviour { isActiveAndEnabled: true } b || b.m_Destroyed) continue;
                    bool self = c is ILayoutSelfController;
                    if (c is not ILayoutController ctl || self != (pass == 0)) continue;
                    try { if (step == 1) ctl.SetLayoutHorizontal(); else ctl.SetLayoutVertical(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutGroup g || !g.isActiveAndEnabled || g.m_Destroyed) continue;
            try { if (step == 0) g.CalculateLayoutInputHorizontal(); else g.CalculateLayoutInputVertical(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
