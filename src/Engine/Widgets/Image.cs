using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Draws a sprite (or a flat colour without one).
/// <list type="bullet">
/// <item><see cref="Type.Simple"/> stretches the sprite over the rectangle (<see cref="preserveAspect"/>
/// fits it inside, centred).</item>
/// <item><see cref="Type.Sliced"/> draws a sprite that has a <see cref="Sprite.border"/> in nine parts: the
/// corners keep their size, the edges stretch along their side and the centre stretches both ways (drawn only
/// with <see cref="fillCenter"/>); a rectangle smaller than two borders shrinks them in proportion. A sprite
/// without a border draws like Simple.</item>
/// <item><see cref="Type.Tiled"/> keeps the corners like Sliced and repeats the sprite's middle part at its own
/// size over the edges and the centre, from the lower left; a sprite without a border repeats whole.</item>
/// <item>Sizes of borders and tiles in canvas units are their pixels divided by <see cref="pixelsPerUnit"/>: the
/// sprite's pixels per unit over the canvas scaler's reference pixels per unit (100 without a scaler), times
/// <see cref="pixelsPerUnitMultiplier"/>. At the defaults one sprite pixel is one canvas unit.</item>
/// <item><see cref="Type.Filled"/> shows the part <see cref="fillAmount"/> (always clamped to 0..1; NaN
/// reads 0) of the image: horizontal from the left or right, vertical from the bottom or top, or radial
/// (90, 180, 360) from <see cref="fillOrigin"/>, clockwise when <see cref="fillClockwise"/>. For 360 the
/// origins are Bottom 0, Right 1, Top 2, Left 3.</item>
/// </list>
/// Drawing reuses its buffers: an unchanged image allocates nothing per frame.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;
    public int fillOrigin;
    public float pixelsPerUnitMultiplier = 1;
    private float _fillAmount = 1;

    /// <summary>The visible part of a filled image, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>The sprite drawn (the override when set).</summary>
    public Sprite? activeSprite => overrideSprite ? overrideSprite : sprite;

    public override void SetNativeSize()
    {
        var s = activeSprite;
        var rt = rectTransform;
        if (!s || rt == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s!.rect.width, s.rect.height);
    }

    /// <summary>uv rectangle (origin top left) of the sprite in its texture.</summary>
    private static Rect SpriteUv(Sprite s)
    {
        var t = s.texture;
        float tw = Math.Max(1, t.width), th = Math.Max(1, t.height);
        var r = s.rect;
        return new Rect(r.x / tw, 1 - (r.y + r.height) / th, r.width / tw, r.height / th);
    }

    /// <summary>Whether the drawn sprite has a border.</summary>
    public bool hasBorder
    {
        get
        {
            var s = activeSprite;
            return s && s!.border.LengthSquared() > 0;
        }
    }

    /// <summary>Sprite pixels per canvas unit for borders and tiles (see the class summary).</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = activeSprite;
            float spritePpu = s ? s!.pixelsPerUnit : 100f;
            float reference = 100f;
            for (var t = transform; t; t = t!.parent)
            {
                var scaler = t!.GetComponent<CanvasScaler>();
                if (scaler) { reference = scaler!.referencePixelsPerUnit > 0 ? scaler.referencePixelsPerUnit : 100f; break; }
            }
            float m = pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f;
            return spritePpu / reference * m;
        }
    }

    /// <summary>The drawn rectangle in local space after preserving the aspect.</summary>
    internal Rect DrawRect()
    {
        var rt = rectTransform;
        if (rt == null) return new Rect(0, 0, 0, 0);
        var r = rt.rect;
        var s = activeSprite;
        if (!preserveAspect || !s || s!.rect.height <= 0 || r.height <= 0 || (type != Type.Simple && type != Type.Filled)) return r;
        float aspect = s.rect.width / s.rect.height, ra = r.width / r.height;
        if (ra > aspect) { float w = r.height * aspect; return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    private static readonly List<UiQuad> Quads = new(16);
    private static readonly List<(Vector2, Vector2)> Fill = new(64), Mapped = new(64);

    /// <summary>
    /// The quads of a Simple, Sliced or Tiled image (a filled one gives its whole rectangle) in local space, into
    /// <paramref name="into"/> (cleared first). Without a sprite it is one untextured quad.
    /// </summary>
    internal void BuildQuads(List<UiQuad> into)
    {
        into.Clear();
        var r = DrawRect();
        var s = activeSprite;
        if (!s) { into.Add(new UiQuad(r, new Rect(0, 0, 1, 1))); return; }
        var uv = SpriteUv(s!);
        var size = new Vector2(s!.rect.width, s.rect.height);
        float unitsPerPixel = 1f / Math.Max(1e-6f, pixelsPerUnit);
        switch (type)
        {
            case Type.Sliced when hasBorder:
                ImageGeometry.Sliced(r, size, s.border, unitsPerPixel, uv, fillCenter, into);
                break;
            case Type.Tiled:
                ImageGeometry.Tiled(r, size, s.border, unitsPerPixel, uv, fillCenter, into);
                break;
            default:
                ImageGeometry.Simple(r, uv, into);
                break;
        }
    }

    internal override void Draw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        if (c.a <= 0) return;
        var s = activeSprite;
        Texture? tex = s ? s!.texture : null;
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0) return;
            var r = DrawRect();
            var uv = s ? SpriteUv(s!) : new Rect(0, 0, 1, 1);
            var tris = FillTriangles(r, uv);
            if (tris == null) { DrawRectQuad(ctx, r, tex, uv, c); return; }
            Mapped.Clear();
            foreach (var (p, u) in tris) Mapped.Add((ctx.Map(p), u));
            Draw2D.Triangles(Mapped, tex, c);
            return;
        }
        BuildQuads(Quads);
        foreach (var q in Quads) DrawRectQuad(ctx, q.rect, tex, q.uv, c);
    }

    /// <summary>The filled part as triangles of (local point, uv); null when the whole image shows. The list is
    /// reused by the next call.</summary>
    internal List<(Vector2 pos, Vector2 uv)>? FillTriangles(Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f >= 1) return null;
        var list = Fill;
        list.Clear();
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == 1) Quad(list, r, uv, 1 - f, 0, 1, 1); else Quad(list, r, uv, 0, 0, f, 1);
                return list;
            case FillMethod.Vertical:
                if (fillOrigin == 1) Quad(list, r, uv, 0, 1 - f, 1, 1); else Quad(list, r, uv, 0, 0, 1, f);
                return list;
        }
        // Radial: a fan from the centre point, swept from the origin direction.
        Vector2 center; float start, total;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                (center, start) = (fillOrigin & 3) switch
                {
                    0 => (new Vector2(0, 0), 90f),
                    1 => (new Vector2(0, 1), 0f),
                    2 => (new Vector2(1, 1), 270f),
                    _ => (new Vector2(1, 0), 180f),
                };
                total = 90;
                break;
            case FillMethod.Radial180:
                (center, start) = (fillOrigin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0), 180f),
                    1 => (new Vector2(0, 0.5f), 90f),
                    2 => (new Vector2(0.5f, 1), 0f),
                    _ => (new Vector2(1, 0.5f), 270f),
                };
                total = 180;
                break;
            default:
                center = new Vector2(0.5f, 0.5f);
                start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                total = 360;
                break;
        }
        // The starts above are for a clockwise sweep (decreasing angle, y up); counter-clockwise sweeps
        // start from the other end of the same range.
        float sweep = total * f;
        float dir = fillClockwise ? -1 : 1;
        if (!fillClockwise) start -= total;
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 3f));
        Vector2 prev = Boundary(center, start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + dir * sweep * i / steps;
            var cur = Boundary(center, a);
            list.Add(Vertex(r, uv, center.X, center.Y));
            list.Add(Vertex(r, uv, prev.X, prev.Y));
            list.Add(Vertex(r, uv, cur.X, cur.Y));
            prev = cur;
        }
        return list;
    }

    /// <summary>A point given in 0..1 of the rectangle, with its uv.</summary>
    private static (Vector2, Vector2) Vertex(Rect r, Rect uv, float nx, float ny) =>
        (new Vector2(r.x + nx * r.width, r.y + ny * r.height), new Vector2(uv.x + nx * uv.width, uv.y + (1 - ny) * uv.height));

    private static void Quad(List<(Vector2, Vector2)> list, Rect r, Rect uv, float x0, float y0, float x1, float y1)
    {
        list.Add(Vertex(r, uv, x0, y0)); list.Add(Vertex(r, uv, x1, y0)); list.Add(Vertex(r, uv, x1, y1));
        list.Add(Vertex(r, uv, x0, y0)); list.Add(Vertex(r, uv, x1, y1)); list.Add(Vertex(r, uv, x0, y1));
    }

    /// <summary>Where a ray from <paramref name="c"/> (normalised rectangle space) at an angle leaves the unit square.</summary>
    internal static Vector2 Boundary(Vector2 c, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = Math.Min(t, (1 - c.X) / d.X);
        if (d.X < -1e-6f) t = Math.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (1 - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = Math.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}

/// <summary>Draws a texture (or a part of it given by <see cref="uvRect"/>, origin bottom left).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        if (texture == null || rt == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    internal override void Draw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        var rt = rectTransform;
        if (c.a <= 0 || rt == null) return;
        var uv = new Rect(uvRect.x, 1 - uvRect.y - uvRect.height, uvRect.width, uvRect.height);
        DrawRectQuad(ctx, rt.rect, texture, uv, c);
    }
}
