namespace CityCat.Game.Content.Look;

/// <summary>
/// The drawn pictures of the road-crossing screens, made pixel by pixel with smooth (anti-aliased) edges: rounded
/// panels and buttons to slice, the coin, the star of a pick point, the pause and play signs of the pause button,
/// the replay arrow, the house of the main-menu button, and the base and knob of the on-screen stick. Pictures are
/// white where a widget's colour should tint them, unless they carry colours of their own. Row 0 is the bottom.
/// </summary>
public static class CrossArt
{
    /// <summary>A signed distance: negative inside the shape, in pixels.</summary>
    delegate float Shape(float x, float y);

    static Texture2D Paint(int size, string name, Func<float, float, Color> pixel)
    {
        var tex = new Texture2D(size, size) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = pixel(x + 0.5f, y + 0.5f);
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Coverage of a shape at a pixel from its signed distance (one pixel of soft edge).</summary>
    static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    static Color Over(Color under, Color over, float a)
    {
        float oa = over.a * a;
        float outA = oa + under.a * (1 - oa);
        if (outA <= 0f) return new Color(0, 0, 0, 0);
        return new Color(
            (over.r * oa + under.r * under.a * (1 - oa)) / outA,
            (over.g * oa + under.g * under.a * (1 - oa)) / outA,
            (over.b * oa + under.b * under.a * (1 - oa)) / outA,
            outA);
    }

    static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A sprite of the whole texture with the given border for slicing.</summary>
    static Sprite Whole(Texture2D tex, float border = 0)
        => Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100, 0, SpriteMeshType.FullRect,
            new Vector4(border, border, border, border));

    /// <summary>
    /// A rounded panel to slice: a rim of <paramref name="rim"/> pixels around the inside, a soft darker band along
    /// the bottom edge inside (a hint of depth). 64 × 64 pixels, corners of radius 20, sliced 24 pixels in.
    /// </summary>
    public static Sprite Panel(Color inside, Color rimColor, int rim = 4, string name = "Panel")
    {
        const int Size = 64;
        const float Radius = 20f;
        var tex = Paint(Size, name, (x, y) =>
        {
            float d = RoundedBox(x, y, Size / 2f, Size / 2f, Size / 2f - 1, Size / 2f - 1, Radius);
            var c = new Color(0, 0, 0, 0);
            c = Over(c, rimColor, Cover(d));
            float inner = d + rim;
            var fill = inside;
            if (y < 14) fill = Color.Lerp(inside * 0.82f, inside, y / 14f) with { a = inside.a };
            c = Over(c, fill, Cover(inner));
            return c;
        });
        return Whole(tex, 24);
    }

    /// <summary>A white rounded button to slice (tinted by its image's colour): a lighter top half and a darker lip at the bottom.</summary>
    public static Sprite Button()
    {
        const int Size = 64;
        var tex = Paint(Size, "CrossButton", (x, y) =>
        {
            float outer = RoundedBox(x, y, 32, 32, 31, 31, 18);
            float face = RoundedBox(x, y + 3, 32, 32 + 3, 31, 28, 18);
            var c = new Color(0, 0, 0, 0);
            c = Over(c, new Color(0.62f, 0.62f, 0.66f, 1f), Cover(outer));
            float shade = y > 40 ? 1f : 0.9f + 0.1f * (y / 40f);
            c = Over(c, new Color(shade, shade, shade, 1f), Cover(face));
            return c;
        });
        return Whole(tex, 24);
    }

    /// <summary>A gold coin with a rim and a raised star-like shine.</summary>
    public static Sprite Coin(int size = 96)
    {
        float s = size, c0 = s / 2;
        var gold = Color.FromHex("#FFC928");
        var dark = Color.FromHex("#C98A00");
        var shine = Color.FromHex("#FFF1A8");
        var tex = Paint(size, "CrossCoin", (x, y) =>
        {
            var c = new Color(0, 0, 0, 0);
            c = Over(c, dark, Cover(Circle(x, y, c0, c0, s * 0.47f)));
            c = Over(c, gold, Cover(Circle(x, y, c0, c0 + s * 0.015f, s * 0.4f)));
            c = Over(c, dark, Cover(MathF.Abs(Circle(x, y, c0, c0, s * 0.3f)) - s * 0.018f));
            c = Over(c, shine, Cover(StarDistance(x, y, c0, c0, s * 0.2f, s * 0.09f)) * 0.9f);
            c = Over(c, new Color(1, 1, 1, 0.55f), Cover(Circle(x, y, c0 - s * 0.17f, c0 + s * 0.2f, s * 0.06f)));
            return c;
        });
        return Whole(tex);
    }

    /// <summary>A five-pointed gold star with a darker outline (the pick point's sign).</summary>
    public static Sprite Star(int size = 96)
    {
        float s = size, c0 = s / 2;
        var tex = Paint(size, "CrossStar", (x, y) =>
        {
            var c = new Color(0, 0, 0, 0);
            float d = StarDistance(x, y, c0, c0 - s * 0.03f, s * 0.48f, s * 0.2f);
            c = Over(c, Color.FromHex("#D98E00"), Cover(d));
            c = Over(c, Color.FromHex("#FFD23F"), Cover(d + s * 0.05f));
            c = Over(c, new Color(1, 1, 1, 0.6f), Cover(Circle(x, y, c0 - s * 0.08f, c0 + s * 0.08f, s * 0.06f)));
            return c;
        });
        return Whole(tex);
    }

    /// <summary>Distance to a five-pointed star (an upright point at the top), exact enough for drawing.</summary>
    static float StarDistance(float x, float y, float cx, float cy, float outer, float inner)
    {
        // the star as a polygon of ten corners; the distance to its edges with the sign of the inside test
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(new Vector2(x, y), pts);
    }

    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>The pause sign: two upright bars, white.</summary>
    public static Sprite PauseSign(int size = 64)
    {
        float s = size;
        var tex = Paint(size, "CrossPause", (x, y) =>
        {
            float a = RoundedBox(x, y, s * 0.36f, s / 2, s * 0.09f, s * 0.28f, s * 0.04f);
            float b = RoundedBox(x, y, s * 0.64f, s / 2, s * 0.09f, s * 0.28f, s * 0.04f);
            return new Color(1, 1, 1, Cover(MathF.Min(a, b)));
        });
        return Whole(tex);
    }

    /// <summary>The play sign: a triangle pointing right, white.</summary>
    public static Sprite PlaySign(int size = 64)
    {
        float s = size;
        var tex = Paint(size, "CrossPlay", (x, y) =>
        {
            Span<Vector2> tri = stackalloc Vector2[3];
            tri[0] = new Vector2(s * 0.34f, s * 0.22f);
            tri[1] = new Vector2(s * 0.78f, s * 0.5f);
            tri[2] = new Vector2(s * 0.34f, s * 0.78f);
            return new Color(1, 1, 1, Cover(Polygon(new Vector2(x, y), tri) - s * 0.02f));
        });
        return Whole(tex);
    }

    /// <summary>The replay sign: an open ring with an arrow head at its end, white.</summary>
    public static Sprite ReplaySign(int size = 64)
    {
        float s = size, c0 = s / 2;
        var tex = Paint(size, "CrossReplay", (x, y) =>
        {
            float dx = x - c0, dy = y - c0;
            float angle = MathF.Atan2(dy, dx); // 0 at the right, counter-clockwise
            float ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - s * 0.28f) - s * 0.065f;
            // the ring is open at the upper right
            bool gap = angle > 0.25f && angle < 1.25f;
            float d = gap ? 99f : ring;
            // the arrow head at the gap's lower end, pointing up
            Span<Vector2> head = stackalloc Vector2[3];
            float hx = c0 + MathF.Cos(0.25f) * s * 0.28f, hy = c0 + MathF.Sin(0.25f) * s * 0.28f;
            head[0] = new Vector2(hx - s * 0.17f, hy - s * 0.02f);
            head[1] = new Vector2(hx + s * 0.15f, hy - s * 0.02f);
            head[2] = new Vector2(hx - s * 0.01f, hy + s * 0.2f);
            d = MathF.Min(d, Polygon(new Vector2(x, y), head));
            return new Color(1, 1, 1, Cover(d));
        });
        return Whole(tex);
    }

    /// <summary>The main-menu sign: a house with a pointed roof and a door, white.</summary>
    public static Sprite HomeSign(int size = 64)
    {
        float s = size;
        var tex = Paint(size, "CrossHome", (x, y) =>
        {
            Span<Vector2> roof = stackalloc Vector2[3];
            roof[0] = new Vector2(s * 0.14f, s * 0.5f);
            roof[1] = new Vector2(s * 0.86f, s * 0.5f);
            roof[2] = new Vector2(s * 0.5f, s * 0.84f);
            float house = MathF.Min(Polygon(new Vector2(x, y), roof), RoundedBox(x, y, s / 2, s * 0.34f, s * 0.25f, s * 0.18f, s * 0.02f));
            float door = RoundedBox(x, y, s / 2, s * 0.27f, s * 0.07f, s * 0.12f, s * 0.02f);
            return new Color(1, 1, 1, Cover(MathF.Max(house, -door)));
        });
        return Whole(tex);
    }

    /// <summary>The stick's base: a translucent disc with a white ring and four small direction marks.</summary>
    public static Sprite StickBase(int size = 256)
    {
        float s = size, c0 = s / 2;
        var tex = Paint(size, "CrossStickBase", (x, y) =>
        {
            var c = new Color(0, 0, 0, 0);
            c = Over(c, new Color(0.08f, 0.12f, 0.2f, 0.35f), Cover(Circle(x, y, c0, c0, s * 0.48f)));
            c = Over(c, new Color(1, 1, 1, 0.75f), Cover(MathF.Abs(Circle(x, y, c0, c0, s * 0.46f)) - s * 0.014f));
            Span<Vector2> tri = stackalloc Vector2[3];
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2;
                float ax = MathF.Cos(a), ay = MathF.Sin(a);
                var tip = new Vector2(c0 + ax * s * 0.41f, c0 + ay * s * 0.41f);
                var back = new Vector2(c0 + ax * s * 0.34f, c0 + ay * s * 0.34f);
                var side = new Vector2(-ay, ax) * (s * 0.05f);
                tri[0] = tip; tri[1] = back + side; tri[2] = back - side;
                c = Over(c, new Color(1, 1, 1, 0.7f), Cover(Polygon(new Vector2(x, y), tri)));
            }
            return c;
        });
        return Whole(tex);
    }

    /// <summary>The stick's knob: a white disc with a soft shade and a rim.</summary>
    public static Sprite StickKnob(int size = 128)
    {
        float s = size, c0 = s / 2;
        var tex = Paint(size, "CrossStickKnob", (x, y) =>
        {
            var c = new Color(0, 0, 0, 0);
            c = Over(c, new Color(0.55f, 0.6f, 0.7f, 0.95f), Cover(Circle(x, y, c0, c0, s * 0.47f)));
            float shade = 0.86f + 0.14f * Math.Clamp((y - s * 0.2f) / (s * 0.6f), 0f, 1f);
            c = Over(c, new Color(shade, shade, shade, 1f), Cover(Circle(x, y, c0, c0 + s * 0.02f, s * 0.4f)));
            return c;
        });
        return Whole(tex);
    }

    /// <summary>A soft round glow (white in the middle, fading out) for particles and light pools.</summary>
    public static Texture2D Glow(int size = 64)
    {
        float c0 = size / 2f;
        return Paint(size, "CrossGlow", (x, y) =>
        {
            float d = MathF.Sqrt((x - c0) * (x - c0) + (y - c0) * (y - c0)) / c0;
            float a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(1, 1, 1, a * a);
        });
    }
}
