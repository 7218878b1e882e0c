namespace CityCat.Game.Content.Templates;

/// <summary>
/// The pictures of the quit menu, the resume overlay, the social panel and its icon, drawn in code at twice the
/// size of their button grid (one grid unit = two pixels): a rounded plate with a rim and a shadow, and rounded
/// button plates where the invisible buttons lie.
/// </summary>
public static class PanelArt
{
    static readonly Color Plate = Color.FromHex("#FFF6E0"), Rim = Color.FromHex("#3B2A6B"), Red = Color.FromHex("#E0533A"),
        Blue = Color.FromHex("#2F7FE0"), Grey = Color.FromHex("#7A7F8C"), Green = Color.FromHex("#3CB371");

    sealed class Picture(int w, int h)
    {
        public readonly Color32[] Px = new Color32[w * h];
        public int Width => w;
        public int Height => h;

        /// <summary>A rounded rectangle in grid units (x, y from the top left), with a soft edge.</summary>
        public void Round(float x, float y, float rw, float rh, float r, Color c)
        {
            x *= 2; y *= 2; rw *= 2; rh *= 2; r *= 2;
            for (int py = Math.Max(0, (int)y - 1); py < Math.Min(h, (int)(y + rh) + 2); py++)
                for (int px = Math.Max(0, (int)x - 1); px < Math.Min(w, (int)(x + rw) + 2); px++)
                {
                    float qx = MathF.Abs(px + 0.5f - (x + rw / 2)) - (rw / 2 - r), qy = MathF.Abs(py + 0.5f - (y + rh / 2)) - (rh / 2 - r);
                    float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                    float cover = Math.Clamp(0.5f - d, 0f, 1f) * c.a;
                    if (cover <= 0f) continue;
                    ref var p = ref Px[(h - 1 - py) * w + px];
                    float a = p.a / 255f, outA = cover + a * (1 - cover);
                    byte Mix(byte under, float over) => (byte)Math.Clamp((over * 255f * cover + under * a * (1 - cover)) / Math.Max(outA, 1e-4f), 0, 255);
                    p = new Color32(Mix(p.r, c.r), Mix(p.g, c.g), Mix(p.b, c.b), (byte)(outA * 255f));
                }
        }

        public void Button(float x, float y, float bw, float bh, Color face)
        {
            Round(x + 3, y + 3, bw - 6, bh - 4, 10, face * 0.6f + new Color(0, 0, 0, 0.4f));
            Round(x + 3, y + 2, bw - 6, bh - 7, 10, face);
            Round(x + 8, y + 5, bw - 16, (bh - 7) * 0.4f, 7, new Color(1, 1, 1, 0.18f));
        }

    }

    /// <summary>The pictures' pixels by name, each painted once per process on a worker thread from the first time it
    /// is asked for (or from <see cref="StartPainting"/>); every call still makes a fresh texture of them.</summary>
    [ProcessCache] static readonly Dictionary<string, Task<Picture>> Painted = new(StringComparer.Ordinal);

    static readonly (string name, Func<Picture> paint)[] All =
    [
        ("QuitPanel", PaintQuitPanel), ("ResumePanel", PaintResumePanel), ("SocialPanel", PaintSocialPanel), ("SocialIcon", PaintSocialIcon),
    ];

    /// <summary>Starts painting every picture here on worker threads, so that the scene that shows them finds them done.</summary>
    public static void StartPainting()
    {
        foreach (var (name, paint) in All) Paint(name, paint);
    }

    static Task<Picture> Paint(string name, Func<Picture> paint)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(name, out var task)) Painted[name] = task = Task.Run(paint);
            return task;
        }
    }

    static Texture2D Texture(string name, Func<Picture> paint)
    {
        var p = Paint(name, paint).GetAwaiter().GetResult();
        var t = new Texture2D(p.Width, p.Height) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(p.Px);
        t.Apply();
        return t;
    }

    static Picture Panel(int units, int unitsHigh)
    {
        var p = new Picture(units * 2, unitsHigh * 2);
        p.Round(2, 4, units - 4, unitsHigh - 5, 16, new Color(0, 0, 0, 0.3f));
        p.Round(1, 1, units - 2, unitsHigh - 4, 16, Rim);
        p.Round(4, 4, units - 8, unitsHigh - 10, 13, Plate);
        return p;
    }

    /// <summary>The quit panel: a title area and the quit, more and cancel plates (257 x 132 units).</summary>
    public static Texture2D QuitPanel() => Texture("QuitPanel", PaintQuitPanel);

    static Picture PaintQuitPanel()
    {
        var p = Panel(257, 132);
        p.Button(8, 68, 80, 56, Red);
        p.Button(88, 68, 80, 56, Blue);
        p.Button(168, 68, 81, 56, Grey);
        return p;
    }

    /// <summary>The resume overlay: a dark plate with the resume plate (252 x 120 units).</summary>
    public static Texture2D ResumePanel() => Texture("ResumePanel", PaintResumePanel);

    static Picture PaintResumePanel()
    {
        var p = new Picture(504, 240);
        p.Round(1, 1, 250, 118, 16, new Color(0.08f, 0.06f, 0.18f, 0.92f));
        p.Button(49, 56, 154, 51, Green);
        return p;
    }

    /// <summary>The social panel: facebook, twitter, youtube, more and cancel plates (257 x 132 units).</summary>
    public static Texture2D SocialPanel() => Texture("SocialPanel", PaintSocialPanel);

    static Picture PaintSocialPanel()
    {
        var p = Panel(257, 132);
        p.Button(8, 7, 80, 56, Color.FromHex("#3B5998"));
        p.Button(88, 7, 80, 56, Color.FromHex("#1DA1F2"));
        p.Button(8, 68, 80, 56, Color.FromHex("#E62117"));
        p.Button(88, 68, 80, 56, Blue);
        p.Button(168, 68, 81, 56, Grey);
        // the networks' marks: an "f" bar pair, a bird-ish wedge, a play triangle
        p.Round(44, 17, 7, 36, 3, Color.white);
        p.Round(38, 27, 22, 6, 3, Color.white);
        p.Round(115, 22, 26, 22, 11, Color.white);
        p.Round(33, 82, 30, 24, 7, Color.white);
        p.Round(44, 88, 10, 12, 2, Color.FromHex("#E62117"));
        return p;
    }

    /// <summary>The social icon: a round blue badge with a white heart-ish mark (64 x 64 units).</summary>
    public static Texture2D SocialIcon() => Texture("SocialIcon", PaintSocialIcon);

    static Picture PaintSocialIcon()
    {
        var p = new Picture(128, 128);
        p.Round(2, 3, 60, 60, 30, new Color(0, 0, 0, 0.3f));
        p.Round(1, 1, 62, 62, 31, Rim);
        p.Round(4, 4, 56, 56, 28, Color.FromHex("#3B5998"));
        // a lower-case "f": the stem, the hook to the right at its top, the cross stroke
        p.Round(28, 16, 9, 38, 4, Color.white);
        p.Round(28, 13, 18, 9, 4.5f, Color.white);
        p.Round(22, 29, 22, 8, 4, Color.white);
        return p;
    }
}
