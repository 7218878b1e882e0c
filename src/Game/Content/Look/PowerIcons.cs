/*
 * Turns a power's index into a round button sprite. Icon limits the index, paints the disc, the
 * rim and, through Draw, a pictogram framed inside the rim, then keeps the pixels in PixelCache. A
 * later call for the same index skips the painting and builds a new texture and sprite from the
 * kept pixels. Lookup, painting and storing share one lock, so two callers cannot both paint a
 * picture; the texture is built outside it.
 */
namespace CityCat.Game.Content.Look;

/// <summary>The pictures of the seventeen super-power buttons, painted in code: a pictogram of the power on a disc
/// of its colour with a gold rim. Each picture is painted once per process.</summary>
public static class PowerIcons
{
    /// <summary>
    /// Holds the painters' own arrays, not copies, so they must only be read: a write would show in
    /// each later texture of that power. The dictionary is its own lock.
    /// </summary>
    [ProcessCache] static readonly Dictionary<int, Color[]> PixelCache = new();

    /// <summary>
    /// Disc colours by power index. The length also sets the range Icon accepts, so a colour and
    /// its case in Draw must have the same number; an eighteenth colour would get the default
    /// pictogram until it has a case.
    /// </summary>
    static readonly string[] Discs =
    [
        "#1565C0", "#6D4C41", "#F9A825", "#C62828", "#00838F", "#455A64", "#0277BD", "#F57F17", "#263238",
        "#00695C", "#4527A0", "#6A1B9A", "#E65100", "#2E7D32", "#33691E", "#FF8F00", "#37474F",
    ];

    /// <summary>The button picture of power <paramref name="index"/> (0 to 16).</summary>
    public static Sprite Icon(int index)
    {
        // An index out of range gives the nearest end instead of an exception: -1 paints power 0
        // and 20 paints power 16. The cache key and the colour lookup both rely on the limited
        // value.
        index = Math.Clamp(index, 0, Discs.Length - 1);
        Color[] px;
        lock (PixelCache)
        {
            if (!PixelCache.TryGetValue(index, out px!))
            {
                var p = new IconPainter(RunIcons.IconSize);
                p.Disc(0.5f, 0.5f, 0.48f, Color.FromHex(Discs[index]));
                p.Ring(0.5f, 0.5f, 0.455f, 0.04f, Color.FromHex("#FFC54D"));
                // The frame covers 0.2 to 0.8 of the picture. Its corners lie 0.3 * sqrt(2) =
                // 0.424 from the centre, inside the rim's inner edge at 0.455 - 0.02 = 0.435, so a
                // pictogram that keeps to its unit square stays clear of the gold.
                p.Frame(0.2f, 0.2f, 0.6f, q => Draw(q, index));
                px = p.Pixels;
                PixelCache[index] = px;
            }
        }
        return Sprite.Create(IconPainter.ToTexture("Power" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), RunIcons.IconSize, px));
    }

    static readonly Color White = Color.white;
    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Paints in the frame's own unit square, later shapes over earlier ones. Line takes half its
    /// thickness while Ring and Arc take the full width, so 0.04 in a Line is as thick as 0.08 in
    /// an Arc.
    /// </summary>
    static void Draw(IconPainter p, int index)
    {
        switch (index)
        {
            case 0: // lift: an arrow up out of a cloud
                p.Poly(White, 0.5f, 0.05f, 0.8f, 0.4f, 0.6f, 0.4f, 0.6f, 0.7f, 0.4f, 0.7f, 0.4f, 0.4f, 0.2f, 0.4f);
                // Drawn after the arrow: the middle disc reaches up to 0.63 and so hides the foot
                // of the shaft at 0.7.
                p.Disc(0.3f, 0.85f, 0.14f, C("#B3E5FC")).Disc(0.5f, 0.8f, 0.17f, C("#B3E5FC")).Disc(0.72f, 0.85f, 0.13f, C("#B3E5FC"));
                break;
            case 1: // hammer
                p.Box(0.45f, 0.35f, 0.57f, 0.98f, 0.03f, C("#A1887F"));
                p.Box(0.12f, 0.08f, 0.88f, 0.4f, 0.06f, C("#CFD8DC"));
                p.Box(0.12f, 0.08f, 0.2f, 0.4f, 0.02f, C("#90A4AE")).Box(0.8f, 0.08f, 0.88f, 0.4f, 0.02f, C("#90A4AE"));
                break;
            case 2: // flash: a lightning bolt
                p.Poly(White, 0.62f, 0.02f, 0.2f, 0.56f, 0.47f, 0.56f, 0.36f, 0.98f, 0.82f, 0.4f, 0.54f, 0.4f);
                break;
            case 3: // web
                for (int i = 0; i < 4; i++) p.Ring(0.5f, 0.5f, 0.12f + i * 0.12f, 0.025f, White);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    p.Line(0.5f, 0.5f, 0.5f + MathF.Cos(a) * 0.48f, 0.5f + MathF.Sin(a) * 0.48f, 0.02f, White);
                }
                break;
            case 4:
            case 9: // wind: three gusts
                for (int i = 0; i < 3; i++)
                {
                    float y = 0.25f + i * 0.25f;
                    p.Line(0.05f, y, 0.7f - i * 0.1f, y, 0.04f, White);
                    // The curl is centred 0.1 above the line's end with radius 0.1, so it passes
                    // through that end at 90 degrees and turns on to the left.
                    p.Arc(0.7f - i * 0.1f, y - 0.1f, 0.1f, 0.06f, -90f, 180f, White);
                }
                // Frame shifts and scales but does not clip: this arc's leftmost point, x = 0.2 -
                // 0.25 = -0.05, lands at 0.2 - 0.05 * 0.6 = 0.17 of the picture.
                if (index == 9) p.Arc(0.2f, 0.5f, 0.25f, 0.04f, 120f, 240f, C("#B2EBF2"));
                break;
            case 5: // ice: a snowflake
                // Each line runs through the centre and makes two opposite arms, so three steps of
                // 60 degrees give six.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3;
                    float dx = MathF.Cos(a) * 0.45f, dy = MathF.Sin(a) * 0.45f;
                    p.Line(0.5f - dx, 0.5f - dy, 0.5f + dx, 0.5f + dy, 0.045f, C("#E1F5FE"));
                }
                p.Disc(0.5f, 0.5f, 0.1f, White);
                break;
            case 6: // electricity: a bolt in a ring
                p.Ring(0.5f, 0.5f, 0.44f, 0.05f, C("#FFF176"));
                p.Poly(C("#FFF176"), 0.58f, 0.12f, 0.28f, 0.55f, 0.48f, 0.55f, 0.4f, 0.88f, 0.72f, 0.45f, 0.52f, 0.45f);
                break;
            case 7: // black hole: a dark swirl
                p.Disc(0.5f, 0.5f, 0.45f, C("#7E57C2"));
                p.Disc(0.5f, 0.5f, 0.3f, C("#311B92"));
                p.Disc(0.5f, 0.5f, 0.16f, C("#000000"));
                p.Arc(0.5f, 0.5f, 0.38f, 0.04f, 20f, 160f, White).Arc(0.5f, 0.5f, 0.38f, 0.04f, 200f, 340f, White);
                break;
            case 8: // ninja: a throwing star
                p.Poly(C("#ECEFF1"), 0.5f, 0.02f, 0.6f, 0.4f, 0.98f, 0.5f, 0.6f, 0.6f, 0.5f, 0.98f, 0.4f, 0.6f, 0.02f, 0.5f, 0.4f, 0.4f);
                p.Disc(0.5f, 0.5f, 0.08f, C("#263238"));
                break;
            case 10: // sound blast: a speaker with waves
                p.Box(0.08f, 0.36f, 0.3f, 0.64f, 0.02f, White);
                p.Poly(White, 0.3f, 0.36f, 0.52f, 0.14f, 0.52f, 0.86f, 0.3f, 0.64f);
                p.Arc(0.52f, 0.5f, 0.2f, 0.05f, -60f, 60f, White).Arc(0.52f, 0.5f, 0.36f, 0.05f, -60f, 60f, White);
                break;
            case 11: // black magic: a wand with sparkles
                p.Line(0.15f, 0.9f, 0.65f, 0.35f, 0.05f, C("#212121"));
                p.Line(0.58f, 0.42f, 0.65f, 0.35f, 0.05f, White);
                p.Disc(0.8f, 0.2f, 0.08f, C("#E1BEE7")).Disc(0.62f, 0.12f, 0.05f, C("#E1BEE7")).Disc(0.88f, 0.42f, 0.05f, C("#E1BEE7"));
                break;
            case 12: // roar: an open mouth with waves
                p.Poly(White, 0.08f, 0.3f, 0.5f, 0.5f, 0.08f, 0.7f);
                p.Arc(0.45f, 0.5f, 0.25f, 0.05f, -50f, 50f, White).Arc(0.45f, 0.5f, 0.42f, 0.05f, -50f, 50f, White);
                break;
            case 13: // growth: a flexed arm, shown as a fist and arrows out
                p.Disc(0.5f, 0.55f, 0.26f, C("#81C784"));
                p.Poly(White, 0.5f, 0.02f, 0.66f, 0.2f, 0.34f, 0.2f);
                p.Poly(White, 0.98f, 0.55f, 0.8f, 0.39f, 0.8f, 0.71f);
                p.Poly(White, 0.02f, 0.55f, 0.2f, 0.39f, 0.2f, 0.71f);
                break;
            case 14: // football
                p.Disc(0.5f, 0.5f, 0.44f, White);
                p.Poly(C("#212121"), 0.5f, 0.32f, 0.67f, 0.44f, 0.6f, 0.64f, 0.4f, 0.64f, 0.33f, 0.44f);
                p.Line(0.5f, 0.32f, 0.5f, 0.08f, 0.03f, C("#212121")).Line(0.67f, 0.44f, 0.9f, 0.38f, 0.03f, C("#212121"));
                p.Line(0.33f, 0.44f, 0.1f, 0.38f, 0.03f, C("#212121")).Line(0.6f, 0.64f, 0.74f, 0.86f, 0.03f, C("#212121"));
                p.Line(0.4f, 0.64f, 0.26f, 0.86f, 0.03f, C("#212121"));
                break;
            case 15: // golden cat: a golden crown
                p.Poly(C("#FFE082"), 0.06f, 0.8f, 0.06f, 0.25f, 0.3f, 0.5f, 0.5f, 0.15f, 0.7f, 0.5f, 0.94f, 0.25f, 0.94f, 0.8f);
                p.Box(0.06f, 0.78f, 0.94f, 0.9f, 0.02f, C("#FFB300"));
                break;
            default: // iron cat: a fist of iron
                p.Box(0.2f, 0.25f, 0.8f, 0.75f, 0.12f, C("#B0BEC5"));
                for (int i = 0; i < 3; i++) p.Line(0.22f, 0.38f + i * 0.12f, 0.78f, 0.38f + i * 0.12f, 0.015f, C("#546E7A"));
                p.Box(0.3f, 0.75f, 0.7f, 0.95f, 0.04f, C("#78909C"));
                break;
        }
    }
}
