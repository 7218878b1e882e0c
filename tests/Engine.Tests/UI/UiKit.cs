/*
 * Builds the canvases, elements, buttons and event system that the UI tests place in a running
 * HeadlessHost. Button builds on Box, which builds on Element, so they share one way of parenting
 * and placing. A test that expects clicks also has to call EventSystem, because Canvas does not
 * create one.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>Small builders for canvases and elements used by the UI tests.</summary>
internal static class UiKit
{
    /// <summary>
    /// Without a reference resolution no CanvasScaler is added, and match is then ignored. Passing
    /// false for raycaster leaves out the GraphicRaycaster.
    /// </summary>
    public static Canvas Canvas(int sortingOrder = 0, Vector2? reference = null, float match = 0.5f, bool raycaster = true)
    {
        var go = new GameObject("Canvas " + sortingOrder, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (reference.HasValue)
        {
            var s = go.AddComponent<CanvasScaler>();
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = reference.Value;
            s.matchWidthOrHeight = match;
        }
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // False keeps the local values instead of preserving the world placement; the anchors,
        // pivot, position and size set next are relative to this parent.
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred element of the given size at a position relative to the canvas centre.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size) =>
        Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Action onClick)
    {
        var rt = Box(name, parent, position, size);
        // The Image gives the button a graphic that pointer raycasts can hit.
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>Screen position (y up) of a point given relative to the screen centre.</summary>
    public static Vector2 FromCenter(float x, float y) => new(Screen.width / 2f + x, Screen.height / 2f + y);
}
