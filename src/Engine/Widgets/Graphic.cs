using System.Numerics;

namespace CityCat.Engine;

/// <summary>How the canvas drawing hands geometry to the renderer.</summary>
internal sealed class UiDrawContext
{
    public float alpha = 1;
    public int screenHeight;
    public Matrix4x4 toWorld;

    /// <summary>Maps a point of the element's own rectangle space (y up) to screen pixels (top left origin).</summary>
    public Vector2 Map(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), toWorld);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    /// <summary>Uniform scale from element units to screen pixels.</summary>
    public float PixelScale
    {
        get
        {
            var a = Map(Vector2.Zero);
            var b = Map(Vector2.UnitX);
            return (b - a).Length();
        }
    }
}

/// <summary>
/// Base of everything a canvas draws. <see cref="color"/> (with alpha) tints it, multiplied by the alpha
/// of the canvas groups above; widgets add their own tint (hover, pressed, disabled) on top. A graphic
/// with <see cref="raycastTarget"/> takes the pointer wherever its rectangle is, whatever its colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    private Color _color = new(1, 1, 1, 1);
    public Color color { get => _color; set => _color = value; }
    public bool raycastTarget = true;
    public bool maskable = true;
    /// <summary>The widget tint (colour transitions), multiplied with <see cref="color"/> when drawing.</summary>
    internal Color tint = new(1, 1, 1, 1);

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The canvas this graphic is drawn by (null when it is not under one).</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t; t = t!.parent)
            {
                var c = t!.GetComponent<Canvas>();
                if (c && c!.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Sets the widget tint at once (fades are not animated).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        tint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, tint.a);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => tint = new Color(tint.r, tint.g, tint.b, alpha);

    internal Color DrawColor(UiDrawContext ctx)
    {
        var c = _color.Tint(tint);
        return c.WithAlpha(c.a * ctx.alpha);
    }

    public virtual void SetNativeSize() { }
    public void SetAllDirty() { }
    public void SetVerticesDirty() { }

    /// <summary>Draws the graphic (only while the window can draw).</summary>
    internal abstract void Draw(UiDrawContext ctx);

    internal void DrawRectQuad(UiDrawContext ctx, Rect r, Texture? tex, Rect uv, Color c) =>
        Draw2D.Quad(ctx.Map(new(r.x, r.y + r.height)), ctx.Map(new(r.x + r.width, r.y + r.height)), ctx.Map(new(r.x + r.width, r.y)), ctx.Map(new(r.x, r.y)), tex, uv, c);
}
