namespace CityCat.Game.Content.Screens;

/// <summary>The pictures of the fortune wheel and the surprise eggs.</summary>
public static partial class UiArt
{
    /// <summary>The wedge colours of the wheel, segment by segment.</summary>
    public static readonly string[] WheelColours =
    [
        "#9B51E0", "#FFC629", "#3B6FD9", "#FF8A2B", "#34B547", "#2B2140",
        "#E8395A", "#1FA7A0", "#FF8A2B", "#3B6FD9", "#34B547", "#E8395A",
    ];

    /// <summary>The wheel's face: twelve wedges, segment 0 centred at the top and the others following
    /// anticlockwise (30 degrees each), a golden rim with pegs between the wedges.</summary>
    public static Sprite WheelFace() => Sprite("WheelFace", 512, c =>
    {
        var wedges = WheelColours.Select(Hex).ToArray();
        c.Paint(Circle(0.5f, 0.5f, 0.497f), GoldDark);
        c.Paint(Circle(0.5f, 0.5f, 0.475f), Gold);
        c.Paint(Circle(0.5f, 0.5f, 0.445f), Hex("#5A3410"));
        c.Paint(p =>
        {
            float dx = p.X - 0.5f, dy = -(p.Y - 0.5f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.435f) return new Color(0f, 0f, 0f, 0f);
            float deg = MathF.Atan2(dy, dx) * 180f / MathF.PI - 90f;
            float rel = ((deg % 30f) + 45f) % 30f - 15f;
            int k = (int)MathF.Round(deg / 30f);
            k = ((k % 12) + 12) % 12;
            var col = wedges[k];
            // a light band near the rim and thin white lines between the wedges
            float shade = 0.82f + 0.18f * (r / 0.435f);
            col = new Color(col.r * shade, col.g * shade, col.b * shade, 1f);
            float edge = MathF.Abs(MathF.Abs(rel) - 15f) * MathF.PI / 180f * r;
            if (edge < 0.004f) col = Color.white;
            float aa = Math.Clamp((0.435f - r) * 512f, 0f, 1f);
            return new Color(col.r, col.g, col.b, aa);
        });
        for (int i = 0; i < 12; i++)
        {
            float a = (90f + 15f + i * 30f) * MathF.PI / 180f;
            float px = 0.5f + MathF.Cos(a) * 0.46f, py = 0.5f - MathF.Sin(a) * 0.46f;
            Badge(c, Circle(px, py, 0.016f), Color.white, GoldDark, 0.008f, 0.3f);
        }
    });

    /// <summary>The wheel's hub.</summary>
    public static Sprite WheelHub() => Sprite("WheelHub", 192, c =>
    {
        Badge(c, Circle(0.5f, 0.5f, 0.45f), Gold, GoldDark, 0.05f, 0.3f);
        c.Paint(Circle(0.5f, 0.5f, 0.2f), Hex("#FFE58A"));
    });

    /// <summary>The wheel's pointer: a red drop pointing down.</summary>
    public static Sprite WheelPointer() => Sprite("WheelPointer", 160, c =>
        Badge(c, Union(Circle(0.5f, 0.32f, 0.22f), Polygon((0.3f, 0.42f), (0.7f, 0.42f), (0.5f, 0.95f))), Hex("#E8395A"), Hex("#7A0F25"), 0.04f, 0.25f));

    /// <summary>Bankrupt: a cracked piggy bank's coin with a red cross.</summary>
    public static Sprite Bankrupt() => Sprite("IconBankrupt", 160, c =>
    {
        Badge(c, Circle(0.5f, 0.5f, 0.36f), Hex("#8C8C8C"), Hex("#3C3C3C"), 0.04f, 0.2f);
        c.Paint(Union(Capsule(0.3f, 0.3f, 0.7f, 0.7f, 0.06f), Capsule(0.7f, 0.3f, 0.3f, 0.7f, 0.06f)), Hex("#E8395A"));
    });

    /// <summary>A question mark on a purple coin.</summary>
    public static Sprite Question() => Sprite("IconQuestion", 160, c =>
    {
        Badge(c, Circle(0.5f, 0.5f, 0.4f), Hex("#9B51E0"), Hex("#4A1F7A"), 0.04f, 0.25f);
        c.Paint(Union(Ring(0.5f, 0.38f, 0.13f, 0.07f), Capsule(0.5f, 0.5f, 0.5f, 0.6f, 0.035f), Circle(0.5f, 0.74f, 0.045f)), Color.white);
        c.Paint(Box(0.4f, 0.45f, 0.1f, 0.06f, 0f), Hex("#9B51E0"));
    });
}

/// <summary>The egg skins and the scratch covers' foil, drawn in code.</summary>
public static class EggArt
{
    public const int SkinCount = 25;

    static readonly string[] Bases =
    [
        "#E8395A", "#FFC629", "#34B547", "#3B6FD9", "#FF8A2B", "#9B51E0", "#1FA7A0", "#F06EAA", "#7ED957",
        "#56C1FF", "#FFE066", "#C0392B", "#8E6E53", "#2ECC71", "#E67E22", "#5D6B8C", "#FF5E5B", "#00B8A9",
        "#F8B500", "#6C5CE7", "#A3CB38", "#FD79A8", "#0984E3", "#E17055", "#00CEC9",
    ];

    static readonly string[] Accents =
    [
        "#FFF4DC", "#E8395A", "#FFF4DC", "#FFC629", "#3B6FD9", "#FFE066", "#FFF4DC", "#FFFFFF", "#2B2140",
        "#FFFFFF", "#9B51E0", "#FFC629", "#FFF4DC", "#FFFFFF", "#2B2140", "#FFC629", "#FFF4DC", "#FFE066",
        "#6C5CE7", "#FFE066", "#FFFFFF", "#FFFFFF", "#FFC629", "#FFF4DC", "#FFF4DC",
    ];

    /// <summary>Skin <paramref name="id"/> (0 to 24): its own colour pair and pattern (dots, stripes, zigzags,
    /// diamonds or stars), 256 x 256, u round the egg and v up it.</summary>
    public static Texture2D Skin(int id)
    {
        id = ((id % SkinCount) + SkinCount) % SkinCount;
        var a = Color.FromHex(Bases[id]);
        var b = Color.FromHex(Accents[id]);
        int pattern = id % 5, density = 3 + id / 5;
        const int Size = 256;
        var px = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float fu = u * density * 2f, fv = v * density * 1.4f;
                bool on = pattern switch
                {
                    0 => Dist(Frac(fu) - 0.5f, Frac(fv) - 0.5f) < 0.22f,
                    1 => Frac(fv + 0.25f * MathF.Sin(u * MathF.Tau * 2f)) < 0.35f,
                    2 => Frac(fv + MathF.Abs(Frac(fu) - 0.5f)) < 0.3f,
                    3 => MathF.Abs(Frac(fu) - 0.5f) + MathF.Abs(Frac(fv) - 0.5f) < 0.28f,
                    _ => Star(Frac(fu) - 0.5f, Frac(fv) - 0.5f),
                };
                // a soft light band round the middle
                float light = 1f + 0.08f * MathF.Cos((v - 0.55f) * MathF.PI * 2f);
                var c = on ? b : a;
                px[y * Size + x] = new Color32(To(c.r * light), To(c.g * light), To(c.b * light), 255);
            }
        var tex = new Texture2D(Size, Size) { name = "EggSkin" + id, wrapMode = TextureWrapMode.Repeat };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>The scratch covers' foil: silver with golden question marks and sparkles, readable, opaque.</summary>
    public static Texture2D Foil(int size = 256)
    {
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float shine = 0.78f + 0.18f * MathF.Sin((u + v) * 9f) + 0.04f * MathF.Sin(u * 61f) * MathF.Sin(v * 47f);
                var c = new Color(0.78f * shine, 0.8f * shine, 0.86f * shine, 1f);
                float cu = Frac(u * 3f) - 0.5f, cv = Frac(v * 3f) - 0.5f;
                float ring = MathF.Abs(Dist(cu, cv - 0.08f) - 0.16f);
                bool mark = (ring < 0.05f && cv > -0.02f) || Dist(cu, cv + 0.3f) < 0.05f || (MathF.Abs(cu) < 0.04f && cv < 0f && cv > -0.2f);
                if (mark) c = new Color(1f, 0.78f, 0.16f, 1f);
                px[y * size + x] = new Color32(To(c.r), To(c.g), To(c.b), 255);
            }
        var tex = new Texture2D(size, size) { name = "ScratchFoil", wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    static float Frac(float f) => f - MathF.Floor(f);
    static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);
    static byte To(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    static bool Star(float x, float y)
    {
        float r = Dist(x, y), a = MathF.Atan2(y, x);
        return r < 0.12f + 0.1f * MathF.Cos(5f * a);
    }
}
