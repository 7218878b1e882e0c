namespace CityCat.Game.Content.Screens;

/// <summary>
/// The pictures of the screens after a run, drawn in code: shapes given as signed distances in a unit square
/// (x to the right, y downwards, 0..1), painted with a one-pixel soft edge, a dark outline and a light highlight
/// where an icon has them. Each picture is drawn once per process and kept as pixels; every scene build gets a
/// fresh texture of them. The painting runs on worker threads (see <see cref="PaintTogether"/>).
/// </summary>
public static partial class UiArt
{
    [ProcessCache] static readonly Dictionary<string, (int size, Task<Color32[]> px)> Pixels = new(StringComparer.Ordinal);

    // ------------------------------------------------------------------ the painter

    delegate float Sdf(Vector2 p);

    /// <summary>
    /// A picture being drawn. Each <see cref="Paint(Sdf, Color)"/> only notes its layer; <see cref="Pixels"/> then
    /// lays every layer, in order, over one band of rows per worker thread (the shapes are plain functions of the
    /// point, and a pixel depends only on its own layers, so the picture is the same as painted layer by layer).
    /// </summary>
    sealed class Canvas
    {
        public readonly int Size;
        // rows painted together on one worker thread, and the side of the tiles a shape's reach is checked by
        const int Band = 8, Tile = 8;
        readonly float _aa;
        readonly List<(Sdf? shape, Func<Vector2, Color>? colour, Color c)> _layers = [];

        public Canvas(int size)
        {
            Size = size;
            _aa = 1.2f / size;
        }

        static Vector2 At(int size, int x, int y) => new((x + 0.5f) / size, 1f - (y + 0.5f) / size);

        /// <summary>Lays <paramref name="c"/> over the picture where the shape is (inside: negative distance).</summary>
        public void Paint(Sdf shape, Color c) => _layers.Add((shape, null, c));

        /// <summary>Lays a colour computed per point over the picture.</summary>
        public void Paint(Func<Vector2, Color> colour) => _layers.Add((null, colour, default));

        public Color32[] Pixels()
        {
            var px = new Color32[Size * Size];
            Parallel.For(0, (Size + Band - 1) / Band, band => PaintRows(px, band * Band, Math.Min(Size, (band + 1) * Band)));
            return px;
        }

        void PaintRows(Color32[] px, int fromRow, int toRow)
        {
            int n = Size * (toRow - fromRow);
            float[] r = new float[n], g = new float[n], b = new float[n], a = new float[n];
            foreach (var (shape, colour, c) in _layers)
            {
                if (shape == null)
                {
                    for (int y = fromRow, i = 0; y < toRow; y++)
                        for (int x = 0; x < Size; x++, i++)
                        {
                            var pc = colour!(At(Size, x, y));
                            if (pc.a > 0f) Over(r, g, b, a, i, pc, pc.a);
                        }
                    continue;
                }
                // The shapes are distances that never change faster than the point moves (circles, boxes, polygons,
                // and their unions, cuts, growths and shifts), so a tile whose centre lies farther outside than
                // the reach of its pixels plus the soft edge has no pixel the shape covers: it is skipped whole.
                for (int x0 = 0; x0 < Size; x0 += Tile)
                {
                    int x1 = Math.Min(Size, x0 + Tile);
                    var centre = new Vector2((x0 + x1) * 0.5f / Size, 1f - (fromRow + toRow) * 0.5f / Size);
                    float reach = MathF.Sqrt((x1 - x0 - 1) * (x1 - x0 - 1) + (toRow - fromRow - 1) * (toRow - fromRow - 1)) * 0.5f / Size;
                    if (shape(centre) - reach > 1.5f * _aa) continue;
                    for (int y = fromRow; y < toRow; y++)
                        for (int x = x0, i = (y - fromRow) * Size + x0; x < x1; x++, i++)
                        {
                            float d = shape(At(Size, x, y));
                            float cover = Math.Clamp(0.5f - d / _aa, 0f, 1f);
                            if (cover <= 0f) continue;
                            Over(r, g, b, a, i, c, c.a * cover);
                        }
                }
            }
            for (int i = 0, o = fromRow * Size; i < n; i++, o++)
            {
                float alpha = a[i];
                if (alpha <= 0f) { px[o] = new Color32(255, 255, 255, 0); continue; }
                px[o] = new Color32(B(r[i] / alpha), B(g[i] / alpha), B(b[i] / alpha), B(alpha));
            }
        }

        static void Over(float[] r, float[] g, float[] b, float[] a, int i, Color c, float alpha)
        {
            float keep = 1f - alpha;
            r[i] = c.r * alpha + r[i] * keep;
            g[i] = c.g * alpha + g[i] * keep;
            b[i] = c.b * alpha + b[i] * keep;
            a[i] = alpha + a[i] * keep;
        }

        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    static Texture2D Make(string name, int size, Action<Canvas> draw)
    {
        Task<Color32[]> px;
        lock (Pixels)
        {
            if (!Pixels.TryGetValue(name, out var cached) || cached.size != size)
            {
                // the drawing only notes its layers (here, in order); the painting runs on worker threads
                var canvas = new Canvas(size);
                draw(canvas);
                cached = (size, Task.Run(canvas.Pixels));
                Pixels[name] = cached;
            }
            px = cached.px;
        }
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        if (_batch != null && !px.IsCompleted) _batch.Add((tex, px));
        else Fill(tex, px);
        return tex;
    }

    static void Fill(Texture2D tex, Task<Color32[]> px)
    {
        tex.SetPixels32(px.GetAwaiter().GetResult());
        tex.Apply();
    }

    // pictures asked for inside a PaintTogether scope, waiting for their pixels
    [ThreadStatic] static List<(Texture2D tex, Task<Color32[]> px)>? _batch;

    /// <summary>
    /// Inside the scope it returns (a scene's build), the pictures asked for are painted side by side on worker
    /// threads while the build goes on, and their textures get their pixels when the scope ends: a build that lays
    /// out a hundred pictures waits for the slowest of them, not for all of them in turn. Until then the textures
    /// have their size but not their pixels, so code inside the scope must not read a picture's pixels.
    /// </summary>
    public static IDisposable PaintTogether() => new Together(_batch);

    sealed class Together : IDisposable
    {
        readonly List<(Texture2D tex, Task<Color32[]> px)>? _outer;
        readonly List<(Texture2D tex, Task<Color32[]> px)> _mine = [];
        bool _done;

        public Together(List<(Texture2D tex, Task<Color32[]> px)>? outer)
        {
            _outer = outer;
            _batch = _mine;
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _batch = _outer;
            foreach (var (tex, px) in _mine)
                if (tex) Fill(tex, px);
            _mine.Clear();
        }
    }

    static Sprite Sprite(string name, int size, Action<Canvas> draw) => CityCat.Engine.Sprite.Create(Make(name, size, draw));

    // ------------------------------------------------------------------ shapes

    static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    static Sdf Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    static Sdf Box(float cx, float cy, float hw, float hh, float radius) => p =>
    {
        float qx = MathF.Abs(p.X - cx) - hw + radius, qy = MathF.Abs(p.Y - cy) - hh + radius;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    static Sdf Capsule(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    static Sdf Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;

    static Sdf Polygon(params (float x, float y)[] pts)
    {
        var v = pts.Select(t => new Vector2(t.x, t.y)).ToArray();
        return p => PolygonDistance(v, p);
    }

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };

    static Sdf Cut(Sdf a, Sdf hole) => p => MathF.Max(a(p), -hole(p));
    static Sdf Both(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    static Sdf Grow(Sdf a, float by) => p => a(p) - by;
    static Sdf Shift(Sdf a, float dx, float dy) => p => a(new Vector2(p.X - dx, p.Y - dy));

    /// <summary>An icon with a dark outline, its colour and a light top highlight (a lighter copy clipped to its upper part).</summary>
    static void Badge(Canvas c, Sdf shape, Color main, Color outline, float outlineWidth = 0.035f, float highlight = 0.22f)
    {
        c.Paint(Shift(Grow(shape, outlineWidth), 0f, 0.02f), new Color(0f, 0f, 0f, 0.25f));
        c.Paint(Grow(shape, outlineWidth), outline);
        c.Paint(shape, main);
        if (highlight > 0f)
        {
            var light = Color.Lerp(main, Color.white, 0.45f).Alpha(highlight);
            c.Paint(Both(Grow(shape, -outlineWidth * 0.6f), p => p.Y - 0.42f), light);
        }
    }

    static Color Hex(string hex) => Color.FromHex(hex);

    // ------------------------------------------------------------------ plain shapes

    /// <summary>A white disc filling the square; its quarters are the corners of the rounded panels.</summary>
    public static Texture2D DiscTexture() => Make("Disc", 128, c => c.Paint(Circle(0.5f, 0.5f, 0.497f), Color.white));

    public static Sprite Disc() => CityCat.Engine.Sprite.Create(DiscTexture());

    /// <summary>A quarter of the disc as the corner of a rounded rectangle: 0 top left, 1 top right, 2 bottom left, 3 bottom right.</summary>
    public static Sprite Corner(Texture2D disc, int corner)
    {
        float h = disc.width / 2f;
        float x = corner is 1 or 3 ? h : 0f, y = corner is 0 or 1 ? h : 0f;
        return CityCat.Engine.Sprite.Create(disc, new Rect(x, y, h, h), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A white ring for the countdown (filled radially by the image).</summary>
    public static Sprite RingSprite() => Sprite("Ring", 256, c => c.Paint(Ring(0.5f, 0.5f, 0.44f, 0.1f), Color.white));

    /// <summary>Soft white light fading out from the middle.</summary>
    public static Sprite Glow() => Sprite("Glow", 128, c => c.Paint(p =>
    {
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f)) * 2f;
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }));

    /// <summary>Light rays around the middle, fading outwards (behind a prize).</summary>
    public static Sprite Rays() => Sprite("Rays", 256, c => c.Paint(p =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float r = d.Length() * 2f;
        if (r > 1f) return new Color(1f, 1f, 1f, 0f);
        float angle = MathF.Atan2(d.Y, d.X);
        float wave = MathF.Sin(angle * 12f);
        float edge = Math.Clamp(wave * 6f + 0.5f, 0f, 1f);
        float fade = (1f - r) * (1f - r);
        return new Color(1f, 1f, 1f, fade * (0.25f + 0.75f * edge));
    }));

    // ------------------------------------------------------------------ icons

    static readonly Color Gold = Hex("#FFC629"), GoldDark = Hex("#A86A00"), Ink = Hex("#2B2140");

    public static Sprite Key() => Sprite("IconKey", 160, c =>
    {
        var shape = Union(
            Cut(Circle(0.3f, 0.5f, 0.2f), Circle(0.3f, 0.5f, 0.085f)),
            Capsule(0.44f, 0.5f, 0.9f, 0.5f, 0.06f),
            Box(0.72f, 0.6f, 0.035f, 0.1f, 0.015f),
            Box(0.84f, 0.62f, 0.035f, 0.12f, 0.015f));
        Badge(c, shape, Gold, GoldDark);
    });

    public static Sprite Coin() => Sprite("IconCoin", 160, c =>
    {
        Badge(c, Circle(0.5f, 0.5f, 0.4f), Gold, GoldDark, 0.04f, 0f);
        c.Paint(Ring(0.5f, 0.5f, 0.3f, 0.035f), Hex("#E0A000"));
        var star = new List<(float, float)>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.19f : 0.08f;
            star.Add((0.5f + MathF.Cos(a) * r, 0.51f + MathF.Sin(a) * r));
        }
        c.Paint(Polygon(star.ToArray()), Hex("#E59E00"));
        c.Paint(Ellipse(0.36f, 0.3f, 0.1f, 0.05f), new Color(1f, 1f, 1f, 0.55f));
    });

    public static Sprite Trophy() => Sprite("IconTrophy", 192, c =>
    {
        var cup = Union(
            Box(0.5f, 0.3f, 0.22f, 0.17f, 0.13f),
            Box(0.5f, 0.17f, 0.25f, 0.04f, 0.02f),
            Both(Ring(0.26f, 0.3f, 0.1f, 0.05f), p => p.X - 0.3f),
            Both(Ring(0.74f, 0.3f, 0.1f, 0.05f), p => 0.7f - p.X),
            Box(0.5f, 0.56f, 0.05f, 0.1f, 0.01f),
            Box(0.5f, 0.69f, 0.17f, 0.04f, 0.02f),
            Box(0.5f, 0.78f, 0.24f, 0.05f, 0.02f));
        Badge(c, cup, Gold, GoldDark);
        var star = new List<(float, float)>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.09f : 0.04f;
            star.Add((0.5f + MathF.Cos(a) * r, 0.3f + MathF.Sin(a) * r));
        }
        c.Paint(Polygon(star.ToArray()), Color.white.Alpha(0.9f));
    });

    /// <summary>A white house (the home button).</summary>
    public static Sprite Home() => Sprite("IconHome", 128, c => c.Paint(Union(
        Cut(Box(0.5f, 0.64f, 0.26f, 0.21f, 0.03f), Box(0.5f, 0.76f, 0.07f, 0.12f, 0.02f)),
        Grow(Polygon((0.5f, 0.14f), (0.86f, 0.47f), (0.14f, 0.47f)), 0.03f),
        Box(0.72f, 0.27f, 0.045f, 0.1f, 0.01f)), Color.white));

    /// <summary>A white circular arrow (replay).</summary>
    public static Sprite Replay() => Sprite("IconReplay", 128, c => c.Paint(Union(
        Cut(Ring(0.5f, 0.54f, 0.29f, 0.11f), Polygon((0.5f, 0.54f), (0.5f, -0.2f), (1.2f, -0.2f), (1.2f, 0.2f))),
        Grow(Polygon((0.4f, 0.1f), (0.4f, 0.4f), (0.62f, 0.25f)), 0.02f)), Color.white));

    /// <summary>A white triangle pointing right (play).</summary>
    public static Sprite Play() => Sprite("IconPlay", 128, c =>
        c.Paint(Grow(Polygon((0.3f, 0.2f), (0.3f, 0.8f), (0.82f, 0.5f)), 0.04f), Color.white));

    /// <summary>Two white triangles pointing right (next level).</summary>
    public static Sprite Next() => Sprite("IconNext", 128, c => c.Paint(Union(
        Grow(Polygon((0.14f, 0.24f), (0.14f, 0.76f), (0.5f, 0.5f)), 0.035f),
        Grow(Polygon((0.5f, 0.24f), (0.5f, 0.76f), (0.86f, 0.5f)), 0.035f)), Color.white));

    /// <summary>A white film camera (a short video plays first).</summary>
    public static Sprite Video() => Sprite("IconVideo", 128, c => c.Paint(Union(
        Box(0.4f, 0.5f, 0.28f, 0.21f, 0.07f),
        Grow(Polygon((0.66f, 0.5f), (0.9f, 0.3f), (0.9f, 0.7f)), 0.03f)), Color.white));

    /// <summary>A white cross (close).</summary>
    public static Sprite Close() => Sprite("IconClose", 128, c => c.Paint(Union(
        Capsule(0.27f, 0.27f, 0.73f, 0.73f, 0.085f),
        Capsule(0.73f, 0.27f, 0.27f, 0.73f, 0.085f)), Color.white));

    /// <summary>A closed chest as a flat silhouette (the empty chest slots).</summary>
    public static Sprite ChestShape() => Sprite("IconChest", 128, c => c.Paint(Cut(Union(
        Box(0.5f, 0.63f, 0.36f, 0.2f, 0.04f),
        Box(0.5f, 0.36f, 0.36f, 0.11f, 0.09f)), Union(
        Box(0.5f, 0.475f, 0.4f, 0.018f, 0f),
        Box(0.5f, 0.52f, 0.05f, 0.06f, 0.02f))), Color.white));

    // ------------------------------------------------------------------ the special rides

    /// <summary>The five hover boards, each in its own colours.</summary>
    public static readonly (string deck, string stripe)[] BoardColours =
    [
        ("#FF5A4E", "#FFD54A"), ("#3D8BFF", "#9BE7FF"), ("#8E5CFF", "#FF8DE1"), ("#2FBF71", "#E8FF7A"), ("#FF9A2E", "#FFFFFF"),
    ];

    public static Sprite Board(int index) => Sprite("RideBoard" + index, 192, c =>
    {
        var (deck, stripe) = BoardColours[Math.Clamp(index, 0, BoardColours.Length - 1)];
        c.Paint(Ellipse(0.5f, 0.8f, 0.36f, 0.06f), Hex("#7FF7FF").Alpha(0.45f));
        var wheels = Union(Circle(0.3f, 0.66f, 0.065f), Circle(0.7f, 0.6f, 0.065f));
        Badge(c, wheels, Hex("#3A3A46"), Ink, 0.025f, 0f);
        var board = Capsule(0.12f, 0.56f, 0.88f, 0.44f, 0.1f);
        Badge(c, board, Hex(deck), Ink, 0.03f, 0.3f);
        c.Paint(Capsule(0.25f, 0.53f, 0.75f, 0.46f, 0.028f), Hex(stripe));
    });

    static void Eyes(Canvas c, float y, float dx, float r, Color iris)
    {
        foreach (float x in new[] { 0.5f - dx, 0.5f + dx })
        {
            c.Paint(Circle(x, y, r), Color.white);
            c.Paint(Circle(x, y + r * 0.15f, r * 0.62f), iris);
            c.Paint(Circle(x - r * 0.25f, y - r * 0.2f, r * 0.22f), Color.white);
        }
    }

    public static Sprite Pig() => Sprite("RidePig", 192, c =>
    {
        var pink = Hex("#F7A1B5");
        var ears = Union(
            Grow(Polygon((0.2f, 0.36f), (0.24f, 0.1f), (0.44f, 0.26f)), 0.02f),
            Grow(Polygon((0.8f, 0.36f), (0.76f, 0.1f), (0.56f, 0.26f)), 0.02f));
        Badge(c, ears, Hex("#EE7F9A"), Hex("#9B3C58"), 0.03f, 0f);
        Badge(c, Circle(0.5f, 0.56f, 0.33f), pink, Hex("#9B3C58"));
        c.Paint(Ellipse(0.5f, 0.68f, 0.15f, 0.1f), Hex("#EE7F9A"));
        c.Paint(Ellipse(0.45f, 0.68f, 0.03f, 0.045f), Hex("#7A2740"));
        c.Paint(Ellipse(0.55f, 0.68f, 0.03f, 0.045f), Hex("#7A2740"));
        Eyes(c, 0.47f, 0.13f, 0.055f, Ink);
        c.Paint(Ellipse(0.28f, 0.62f, 0.05f, 0.03f), Hex("#FF6F91").Alpha(0.6f));
        c.Paint(Ellipse(0.72f, 0.62f, 0.05f, 0.03f), Hex("#FF6F91").Alpha(0.6f));
    });

    public static Sprite Sheep() => Sprite("RideSheep", 192, c =>
    {
        var wool = Union(Circle(0.5f, 0.24f, 0.14f), Circle(0.3f, 0.32f, 0.14f), Circle(0.7f, 0.32f, 0.14f),
            Circle(0.22f, 0.52f, 0.14f), Circle(0.78f, 0.52f, 0.14f), Circle(0.3f, 0.72f, 0.14f),
            Circle(0.7f, 0.72f, 0.14f), Circle(0.5f, 0.78f, 0.14f), Circle(0.5f, 0.5f, 0.25f));
        Badge(c, wool, Hex("#FBF7EE"), Hex("#8A8170"), 0.03f, 0f);
        var ears = Union(Ellipse(0.28f, 0.5f, 0.1f, 0.05f), Ellipse(0.72f, 0.5f, 0.1f, 0.05f));
        c.Paint(ears, Hex("#4A4552"));
        Badge(c, Ellipse(0.5f, 0.57f, 0.17f, 0.22f), Hex("#4A4552"), Hex("#221F29"), 0.02f, 0.15f);
        c.Paint(Union(Circle(0.42f, 0.33f, 0.08f), Circle(0.5f, 0.3f, 0.09f), Circle(0.58f, 0.33f, 0.08f)), Hex("#FBF7EE"));
        Eyes(c, 0.53f, 0.075f, 0.045f, Ink);
        c.Paint(Ellipse(0.5f, 0.7f, 0.045f, 0.025f), Hex("#221F29"));
    });

    public static Sprite Pony() => Sprite("RidePony", 192, c =>
    {
        var brown = Hex("#C27B3E"); var dark = Hex("#5C3214");
        var ears = Union(
            Grow(Polygon((0.3f, 0.3f), (0.3f, 0.06f), (0.44f, 0.24f)), 0.02f),
            Grow(Polygon((0.7f, 0.3f), (0.7f, 0.06f), (0.56f, 0.24f)), 0.02f));
        Badge(c, ears, brown, dark, 0.03f, 0f);
        Badge(c, Union(Ellipse(0.5f, 0.48f, 0.22f, 0.28f), Ellipse(0.5f, 0.72f, 0.18f, 0.14f)), brown, dark);
        c.Paint(Ellipse(0.5f, 0.74f, 0.16f, 0.11f), Hex("#EBC393"));
        c.Paint(Union(Ellipse(0.5f, 0.22f, 0.09f, 0.08f), Ellipse(0.42f, 0.27f, 0.07f, 0.06f), Ellipse(0.58f, 0.27f, 0.07f, 0.06f)), Hex("#4A2A12"));
        c.Paint(Ellipse(0.44f, 0.76f, 0.025f, 0.035f), dark);
        c.Paint(Ellipse(0.56f, 0.76f, 0.025f, 0.035f), dark);
        Eyes(c, 0.47f, 0.11f, 0.05f, Ink);
    });

    public static Sprite Dragon() => Sprite("RideDragon", 192, c =>
    {
        var green = Hex("#4CB050"); var dark = Hex("#1E5A24");
        var horns = Union(
            Grow(Polygon((0.28f, 0.34f), (0.2f, 0.06f), (0.4f, 0.28f)), 0.015f),
            Grow(Polygon((0.72f, 0.34f), (0.8f, 0.06f), (0.6f, 0.28f)), 0.015f));
        Badge(c, horns, Hex("#F2D16B"), Hex("#8C6A12"), 0.03f, 0f);
        var spikes = Union(
            Grow(Polygon((0.44f, 0.26f), (0.5f, 0.12f), (0.56f, 0.26f)), 0.01f));
        Badge(c, spikes, Hex("#FF8A3D"), Hex("#8C3A0C"), 0.025f, 0f);
        Badge(c, Union(Circle(0.5f, 0.52f, 0.29f), Ellipse(0.5f, 0.72f, 0.22f, 0.14f)), green, dark);
        c.Paint(Ellipse(0.5f, 0.74f, 0.19f, 0.1f), Hex("#8EDB7A"));
        c.Paint(Ellipse(0.44f, 0.72f, 0.025f, 0.02f), dark);
        c.Paint(Ellipse(0.56f, 0.72f, 0.025f, 0.02f), dark);
        foreach (float x in new[] { 0.38f, 0.62f })
        {
            c.Paint(Circle(x, 0.47f, 0.065f), Hex("#FFE14D"));
            c.Paint(Ellipse(x, 0.47f, 0.014f, 0.05f), Ink);
        }
    });

    /// <summary>The picture of special ride <paramref name="index"/> (0-4 the boards, 5 pig, 6 sheep, 7 pony, 8 dragon).</summary>
    public static Sprite Ride(int index) => index switch
    {
        < 5 => Board(index),
        5 => Pig(),
        6 => Sheep(),
        7 => Pony(),
        _ => Dragon(),
    };
}

/// <summary>Colour helpers of the screen builders.</summary>
internal static class ScreenColour
{
    public static Color Alpha(this Color c, float alpha) => new(c.r, c.g, c.b, alpha);
    public static Color Darker(this Color c, float by) => new(c.r * (1f - by), c.g * (1f - by), c.b * (1f - by), c.a);
}
