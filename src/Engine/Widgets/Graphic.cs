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
/// of the canvas groups above; widgets add their own tint (hover, pressed, disabled; see
/// <see cref="CrossFadeColor(Color, float, bool, bool)"/>) on top. A graphic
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
    [NonSerialized] internal Color tint = new(1, 1, 1, 1);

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

    [NonSerialized] private Color _fadeFrom, _fadeTo;
    [NonSerialized] private float _fadeElapsed, _fadeDuration;
    [NonSerialized] private bool _fadeUnscaled, _fadeRunning;

    /// <summary>Whether a fade of the widget tint is running.</summary>
    internal bool fading => _fadeRunning;

    /// <summary>
    /// Fades the widget tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds (linear, one
    /// step per frame after LateUpdate; real time with <paramref name="ignoreTimeScale"/>, else game time). A
    /// duration of 0 or less sets it at once. <paramref name="useAlpha"/> false keeps the tint's alpha.
    /// A new fade starts from the tint as it is, so a fade cut short carries on from where it was.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>As above; <paramref name="useRGB"/> false keeps the tint's colour and fades only its alpha.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha) return;
        var to = new Color(useRGB ? targetColor.r : tint.r, useRGB ? targetColor.g : tint.g, useRGB ? targetColor.b : tint.b, useAlpha ? targetColor.a : tint.a);
        var ui = UiSystem.Current;
        if (duration <= 0 || float.IsNaN(duration) || ui == null)
        {
            tint = to;
            _fadeRunning = false;
            return;
        }
        if (_fadeRunning ? _fadeTo == to : tint == to) return;
        _fadeFrom = tint;
        _fadeTo = to;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        _fadeRunning = true;
        ui.StartFade(this);
    }

    /// <summary>Fades the widget tint's alpha (see <see cref="CrossFadeColor(Color, float, bool, bool)"/>).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(tint.r, tint.g, tint.b, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>One frame of the running fade; false once it has ended.</summary>
    internal bool StepFade()
    {
        if (!_fadeRunning) return false;
        _fadeElapsed += _fadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = _fadeDuration <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
        tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t < 1) return true;
        _fadeRunning = false;
        return false;
    }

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
