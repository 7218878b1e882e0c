using System.Numerics;

namespace CityCat.Engine;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// A screen-overlay canvas: the root of a tree of UI elements drawn over the 3D scene. Canvases are drawn
/// in ascending <see cref="sortingOrder"/> (equal orders in the order they were enabled), after the cameras
/// and before the immediate-mode GUI. A canvas inside another canvas is part of its parent's drawing.
/// Its root rectangle covers the screen; a <see cref="CanvasScaler"/> on the same object sets the scale
/// factor. Put canvases on root objects: the canvas places its own transform each layout.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public bool pixelPerfect;
    internal int registration;

    /// <summary>Canvas units to screen pixels (1 without a scaler).</summary>
    public float scaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s && s!.enabled ? s.ComputeScaleFactor(ScreenSize.width, ScreenSize.height) : _scaleFactor;
        }
        set => _scaleFactor = value <= 0 ? 1 : value;
    }
    private float _scaleFactor = 1;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The top canvas this canvas belongs to (itself when it is a root canvas).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t; t = t!.parent)
            {
                var c = t!.GetComponent<Canvas>();
                if (c) root = c!;
            }
            return root;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    internal override void OnEngineEnable() => UiSystem.Current?.Register(this);
    internal override void OnEngineDisable() => UiSystem.Current?.Unregister(this);
    internal override void OnEngineDestroy() => UiSystem.Current?.Unregister(this);
}

/// <summary>
/// Scales a canvas with the screen. <see cref="ScaleMode.ScaleWithScreenSize"/> with
/// <see cref="ScreenMatchMode.MatchWidthOrHeight"/> uses the factor
/// 2^lerp(log2(width / reference width), log2(height / reference height), <see cref="matchWidthOrHeight"/>),
/// so 0 matches the width, 1 the height. Expand and Shrink use the smaller and the larger ratio.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1;
    public float referencePixelsPerUnit = 100;

    internal float ComputeScaleFactor(float width, float height)
    {
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize) return scaleFactor <= 0 ? 1 : scaleFactor;
        float rw = referenceResolution.X <= 0 ? 800 : referenceResolution.X;
        float rh = referenceResolution.Y <= 0 ? 600 : referenceResolution.Y;
        float sx = width / rw, sy = height / rh;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0, 1))),
        };
    }
}

/// <summary>Lets the pointer reach the elements of its canvas. A canvas without an enabled raycaster
/// receives no pointer events (the elements can still be drawn).</summary>
public sealed class GraphicRaycaster : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public bool ignoreReversedGraphics = true;
}

/// <summary>
/// Fades and switches a whole subtree: <see cref="alpha"/> multiplies the opacity of everything below,
/// <see cref="interactable"/> false makes the widgets below not interactable, <see cref="blocksRaycasts"/>
/// false lets the pointer pass through them. <see cref="ignoreParentGroups"/> stops the effect of groups
/// further up.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    private float _alpha = 1;
    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the element's children to its rectangle; with <see cref="showMaskGraphic"/> false the
/// mask's own graphic is not drawn (it still takes the pointer).</summary>
public sealed class Mask : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public bool showMaskGraphic = true;
    public RectTransform? rectTransform => transform as RectTransform;
}

/// <summary>Clips the element's children to its rectangle (the usual viewport of a scroll view).</summary>
public sealed class RectMask2D : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public RectTransform? rectTransform => transform as RectTransform;
}
