using System.Numerics;

namespace CityCat.Game.Content.Look;

/// <summary>
/// Paints small pictures from shapes (discs, rings, rounded boxes, strokes, polygons) with smooth edges, for the
/// icons and panels of the screens. Coordinates are in the unit square with y pointing down (0, 0 is the top
/// left); each shape is drawn over what is already there. <see cref="Frame"/> places a nested drawing: shapes
/// drawn while a frame is set land in that part of the picture, so one icon can be drawn inside another.
/// </summary>
public sealed class IconPainter
{
    public readonly int Size;
    readonly Color[] _px;
    Vector2 _origin = Vector2.Zero;
    float _scale = 1f;

    public IconPainter(int size)
    {
        Size = size;
        _px = new Color[size * size];
    }

    /// <summary>Draws the shapes of <paramref name="draw"/> into the square at (x, y) of side <paramref name="side"/>.</summary>
    public void Frame(float x, float y, float side, Action<IconPainter> draw)
    {
        var (o, s) = (_origin, _scale);
        _origin = o + new Vector2(x, y) * s;
        _scale = s * side;
        draw(this);
        (_origin, _scale) = (o, s);
    }

    Vector2 Map(float x, float y) => (_origin + new Vector2(x, y) * _scale) * Size;
    float Len(float v) => v * _scale * Size;

    /// <summary>Runs <paramref name="distance"/> (in pixels, negative inside) over the pixels of a box and paints
    /// where it is inside, with a one-pixel soft edge.</summary>
    void Fill(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, color, cover);
            }
    }

    void Blend(int x, int y, Color c, float cover)
    {
        // rows are stored bottom first, as textures read them
        int i = (Size - 1 - y) * Size + x;
        var d = _px[i];
        float a = c.a * cover;
        float outA = a + d.a * (1 - a);
        if (outA <= 0f) return;
        _px[i] = new Color(
            (c.r * a + d.r * d.a * (1 - a)) / outA,
            (c.g * a + d.g * d.a * (1 - a)) / outA,
            (c.b * a + d.b * d.a * (1 - a)) / outA,
            outA);
    }

    public IconPainter Disc(float cx, float cy, float r, Color color)
    {
        var c = Map(cx, cy);
        float rr = Len(r);
        Fill(c - new Vector2(rr), c + new Vector2(rr), color, p => Vector2.Distance(p, c) - rr);
        return this;
    }

    public IconPainter Ring(float cx, float cy, float r, float width, Color color)
    {
        var c = Map(cx, cy);
        float rr = Len(r), hw = Len(width) / 2;
        Fill(c - new Vector2(rr + hw), c + new Vector2(rr + hw), color, p => MathF.Abs(Vector2.Distance(p, c) - rr) - hw);
        return this;
    }

    /// <summary>A ring's arc from angle <paramref name="from"/> to <paramref name="to"/> (degrees, 0 to the right,
    /// growing clockwise on screen).</summary>
    public IconPainter Arc(float cx, float cy, float r, float width, float from, float to, Color color)
    {
        var c = Map(cx, cy);
        float rr = Len(r), hw = Len(width) / 2;
        float a0 = from * MathF.PI / 180f, a1 = to * MathF.PI / 180f;
        Fill(c - new Vector2(rr + hw), c + new Vector2(rr + hw), color, p =>
        {
            var v = p - c;
            float a = MathF.Atan2(v.Y, v.X);
            while (a < a0) a += MathF.Tau;
            if (a <= a1) return MathF.Abs(v.Length() - rr) - hw;
            // outside the sweep: distance to the nearer end cap
            var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rr;
            var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rr;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - hw;
        });
        return this;
    }

    public IconPainter Box(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var a = Map(x0, y0);
        var b = Map(x1, y1);
        float rr = Len(radius);
        var centre = (a + b) / 2;
        var half = (b - a) / 2;
        Fill(a, b, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(rr);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rr;
        });
        return this;
    }

    /// <summary>A stroke from (ax, ay) to (bx, by) of half width <paramref name="r"/> with round ends.</summary>
    public IconPainter Line(float ax, float ay, float bx, float by, float r, Color color)
    {
        var a = Map(ax, ay);
        var b = Map(bx, by);
        float rr = Len(r);
        Fill(Vector2.Min(a, b) - new Vector2(rr), Vector2.Max(a, b) + new Vector2(rr), color, p => SegmentDistance(p, a, b) - rr);
        return this;
    }

    /// <summary>A filled polygon of points (x0, y0, x1, y1, ...), any winding.</summary>
    public IconPainter Poly(Color color, params float[] xy)
    {
        int n = xy.Length / 2;
        var pts = new Vector2[n];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            pts[i] = Map(xy[2 * i], xy[2 * i + 1]);
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        Fill(min, max, color, p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y)
                    && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        });
        return this;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The picture's pixels, bottom row first.</summary>
    public Color[] Pixels => _px;

    /// <summary>A texture of the picture, smoothly filtered and clamped at its edges.</summary>
    public static Texture2D ToTexture(string name, int size, Color[] pixels)
    {
        var tex = new Texture2D(size, size, TextureFormat.RGBA32, false)
        {
            name = name,
            filterMode = FilterMode.Bilinear,
            wrapMode = TextureWrapMode.Clamp,
        };
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }
}
