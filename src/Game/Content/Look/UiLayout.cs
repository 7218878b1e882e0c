namespace CityCat.Game.Content.Look;

/// <summary>Small placement helpers for screen widgets built by the scene builders.</summary>
public static class UiLayout
{
    /// <summary>
    /// Puts a widget under <paramref name="parent"/> by its top-left corner: <paramref name="left"/> and
    /// <paramref name="top"/> are measured from the parent's top-left corner in reference pixels.
    /// </summary>
    public static GameObject PlaceTopLeft(GameObject go, Transform parent, float left, float top, float width, float height)
    {
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(left, -top);
        return go;
    }
}
