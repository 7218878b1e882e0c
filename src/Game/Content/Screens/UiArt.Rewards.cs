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
