using CityCat.Game.Content.Look;
using System.Numerics;

namespace CityCat.Game;

/// <summary>
/// A development scene for checking text, widget and immediate-mode drawing in the window
/// (<c>--scene UiTest</c>): texts in Ukrainian, Romanian and German, a large "Щ", a ring filled
/// to a quarter from the top, a red button, and a blue immediate-mode square drawn over the button's
/// lower right corner. Positions are fixed pixels of a 1280 × 720 screen.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTest";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        Label(root, "Ви збільшили час дії щита", 40, 30, 40);
        Label(root, "ATI IMBUNATATIT CU SUCCES", 40, 100, 40);
        Label(root, "<color=#ffff00ff>Münzen</color>", 40, 170, 40);
        Label(root, "Щ", 40, 260, 160, 200, 200);

        var ring = Place(new GameObject("Ring", typeof(RectTransform)), root, 550, 250, 300, 300).AddComponent<Image>();
        ring.sprite = Sprite.Create(RingTexture(128));
        ring.color = new Color(0f, 1f, 0f, 1f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        ring.fillAmount = 0.25f;

        var buttonGo = Place(new GameObject("OK Button", typeof(RectTransform)), root, 950, 300, 250, 100);
        buttonGo.AddComponent<Image>().color = new Color(0.85f, 0.1f, 0.1f, 1f);
        buttonGo.AddComponent<Button>();
        Label(buttonGo.transform, "OK", 0, 0, 36, 250, 100).alignment = TextAnchor.MiddleCenter;

        new GameObject("Overlay").AddComponent<UiTestOverlay>();
    }

    /// <summary>A white ring (outer radius the half size, inner radius 70 % of it) on a clear background.</summary>
    static Texture2D RingTexture(int size)
    {
        var tex = new Texture2D(size, size);
        var px = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                px[y * size + x] = r <= 1f && r >= 0.7f ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0);
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    static GameObject Place(GameObject go, Transform parent, float left, float top, float width, float height)
        => UiLayout.PlaceTopLeft(go, parent, left, top, width, height);

    static Text Label(Transform parent, string text, float left, float top, int size, float width = 1200, float height = 60)
    {
        var t = Place(new GameObject("Text", typeof(RectTransform)), parent, left, top, width, height).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = new Color(1f, 1f, 1f, 1f);
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>Draws a blue square with the immediate-mode GUI over the scene's button.</summary>
public sealed class UiTestOverlay : Behaviour
{
    Texture2D? _blue;

    void OnGUI()
    {
        if (_blue == null)
        {
            _blue = new Texture2D(8, 8);
            var px = new Color[64];
            Array.Fill(px, new Color(0.1f, 0.2f, 1f, 1f));
            _blue.SetPixels(px);
            _blue.Apply();
        }
        GUI.depth = 0;
        GUI.DrawTexture(new Rect(1100, 350, 150, 150), _blue);
    }
}
