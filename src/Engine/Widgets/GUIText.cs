using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A text drawn straight on the screen, outside any canvas: its object's x and y position is the place in
/// viewport units (0..1 from the bottom left), <see cref="anchor"/> says which point of the text sits
/// there, and <see cref="pixelOffset"/> moves it by pixels. Drawn after the canvases, before the
/// immediate-mode GUI.
/// </summary>
public sealed class GUIText : Behaviour
{
    public string text = "";
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public Vector2 pixelOffset;
    public int fontSize = 16;
    public Font? font;
    public Color color = new(1, 1, 1, 1);
    public float lineSpacing = 1;
    public bool richText = true;

    /// <summary>The laid-out text and its top-left corner in screen pixels (origin top left).</summary>
    internal (TextLayoutResult layout, Vector2 topLeft) Layout(int screenW, int screenH)
    {
        var f = font ?? Font.Default;
        var settings = new TextSettings
        {
            fontSize = fontSize <= 0 ? 16 : fontSize,
            lineSpacing = lineSpacing,
            richText = richText,
            alignment = alignment switch { TextAlignment.Center => TextAnchor.UpperCenter, TextAlignment.Right => TextAnchor.UpperRight, _ => TextAnchor.UpperLeft },
            horizontalOverflow = HorizontalWrapMode.Overflow,
        };
        var layout = (_layoutSlot ??= new LayoutSlot()).Get(f, text ?? "", settings);
        float w = 0;
        foreach (var l in layout.lines) w = Math.Max(w, l.width);
        float h = layout.height;
        var p = transform.position;
        float x = p.X * screenW + pixelOffset.X, yUp = p.Y * screenH + pixelOffset.Y;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = x - col * w / 2;
        float top = (screenH - yUp) - row * h / 2;
        return (layout, new Vector2(left, top));
    }

    // the layout this text keeps: a changing screen text is laid out again into it without garbage
    LayoutSlot? _layoutSlot;

    internal override void OnEngineEnable() => UiSystem.Current?.Register(this);
    internal override void OnEngineDisable() => UiSystem.Current?.Unregister(this);
    internal override void OnEngineDestroy() => UiSystem.Current?.Unregister(this);

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }
}

/// <summary>Alignment of the lines of a multi-line screen text.</summary>
public enum TextAlignment { Left = 0, Center = 1, Right = 2 }
