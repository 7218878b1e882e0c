/*
 * Builds sprites of named ride pictures and plain textures for the board decks and the jump shoes.
 * Each request hands a key, a size and a drawing to Pixels, which paints on first use under a lock
 * and later returns the kept array; a new texture is made from it on each call. Named drawings
 * come from the Pictures table. They share one cache with the decks and the shoes, so their keys
 * must not clash.
 */
namespace CityCat.Game.Content.Look;

/// <summary>
/// The pictures of the rides on the in-run display, painted in code like the power-up icons: the motorbike and the
/// jumping ball for the ride ring, the sheep's, the pony's and the dragon's faces for the animal timer, and the
/// bomb on the first hover board's fire button; and the textures of the five hover boards' decks and of the jump
/// shoes. Each is painted once per process.
/// </summary>
public static class RideIcons
{
    [ProcessCache] static readonly Dictionary<string, Color[]> PixelCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Names are matched exactly, case included, and double as cache keys, so a new picture must
    /// not be called "shoe" or "deck" with a number. Bomb is entered without OnDisc and so has the
    /// whole square to itself.
    /// </summary>
    static readonly Dictionary<string, Action<IconPainter>> Pictures = new(StringComparer.Ordinal)
    {
        ["Motorbike"] = p => OnDisc(p, Motorbike),
        ["JumpBall"] = p => OnDisc(p, Ball),
        ["SheepTimer"] = p => OnDisc(p, Sheep),
        ["PonyTimer"] = p => OnDisc(p, Pony),
        ["DragonTimer"] = p => OnDisc(p, Dragon),
        ["Bomb"] = Bomb,
    };

    /// <summary>Every picture name.</summary>
    public static IEnumerable<string> Names => Pictures.Keys;

    /// <summary>The named picture as a sprite of its own texture.</summary>
    public static Sprite Icon(string name)
    {
        if (!Pictures.TryGetValue(name, out var draw)) throw new ArgumentException("No ride picture named " + name, nameof(name));
        var px = Pixels(name, RunIcons.IconSize, draw);
        return Sprite.Create(IconPainter.ToTexture("Ride" + name, RunIcons.IconSize, px));
    }

    /// <summary>The deck of board <paramref name="index"/>: its colour with diagonal stripes and a light rim.</summary>
    public static Texture2D BoardDeck(int index, string deck, string trim)
    {
        // The key holds the index alone: the colours of a board's first call are the ones kept, so
        // a board must come with the same deck and trim each time.
        var px = Pixels("deck" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, p =>
        {
            p.Box(0, 0, 1, 1, 0.06f, C(trim));
            p.Box(0.05f, 0.05f, 0.95f, 0.95f, 0.05f, C(deck));
            for (int k = -2; k < 4; k++)
            {
                // Stripes stand 0.3 apart, lean 0.3 to the right on their way down and shift by
                // 0.05 per board. Starting at k = -2 serves the higher indices: with index 4 the
                // first stripe starts at -0.4 and its foot spans -0.1 to 0.02. The painter cuts
                // off what falls outside the picture.
                float x = k * 0.3f + index * 0.05f;
                p.Poly(C(trim, 0.75f), x, 0.05f, x + 0.12f, 0.05f, x + 0.42f, 0.95f, x + 0.3f, 0.95f);
            }
            p.Disc(0.5f, 0.5f, 0.12f, C("#FFFFFF", 0.85f));
        });
        return IconPainter.ToTexture("BoardDeck" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, px);
    }

    /// <summary>The jump shoes' texture: green with white zig-zag springs.</summary>
    public static Texture2D ShoeTexture()
    {
        var px = Pixels("shoe", 64, p =>
        {
            p.Box(0, 0, 1, 1, 0f, C("#43A047"));
            for (int k = 0; k < 4; k++)
            {
                float y = 0.15f + k * 0.22f;
                p.Line(0.1f, y, 0.5f, y + 0.1f, 0.03f, C("#FFFFFF"));
                p.Line(0.5f, y + 0.1f, 0.9f, y, 0.03f, C("#FFFFFF"));
            }
        });
        return IconPainter.ToTexture("ShoeTexture", 64, px);
    }

    /// <summary>
    /// Returns the kept array itself, so callers must only read it. The size is not part of the
    /// key, so a key must keep to one size. Painting runs inside the lock: a second caller waits,
    /// then finds the picture. A drawing that throws leaves nothing stored and is tried again next
    /// time.
    /// </summary>
    static Color[] Pixels(string key, int size, Action<IconPainter> draw)
    {
        lock (PixelCache)
        {
            if (PixelCache.TryGetValue(key, out var px)) return px;
            var p = new IconPainter(size);
            draw(p);
            PixelCache[key] = p.Pixels;
            return p.Pixels;
        }
    }

    static Color C(string hex, float a = 1f) { var c = Color.FromHex(hex); return new Color(c.r, c.g, c.b, a); }

    static void OnDisc(IconPainter p, Action<IconPainter> draw)
    {
        p.Disc(0.5f, 0.5f, 0.48f, C("#0B1220", 0.62f));
        p.Ring(0.5f, 0.5f, 0.455f, 0.035f, C("#FFFFFF", 0.55f));
        // The frame runs from 0.17 to 0.83. Its corners lie 0.467 from the centre, on the ring
        // (0.4375 to 0.4725), so a drawing must keep out of its corners to stay clear.
        p.Frame(0.17f, 0.17f, 0.66f, draw);
    }

    static void Motorbike(IconPainter p)
    {
        p.Ring(0.22f, 0.7f, 0.17f, 0.07f, C("#212121"));
        p.Ring(0.78f, 0.7f, 0.17f, 0.07f, C("#212121"));
        p.Poly(C("#1565C0"), 0.25f, 0.62f, 0.4f, 0.38f, 0.66f, 0.38f, 0.74f, 0.62f);
        p.Box(0.36f, 0.3f, 0.6f, 0.38f, 0.03f, C("#212121"));
        p.Line(0.66f, 0.38f, 0.78f, 0.7f, 0.03f, C("#B0BEC5"));
        p.Line(0.62f, 0.22f, 0.74f, 0.22f, 0.03f, C("#B0BEC5"));
        p.Line(0.68f, 0.22f, 0.66f, 0.38f, 0.03f, C("#B0BEC5"));
        p.Disc(0.84f, 0.42f, 0.05f, C("#FFF59D"));
    }

    static void Ball(IconPainter p)
    {
        p.Disc(0.5f, 0.6f, 0.34f, C("#FF7043"));
        // The band is as wide as the ball, 0.5 plus and minus 0.34, and lies on its centre line,
        // so a change to the ball needs the same change here.
        p.Box(0.16f, 0.56f, 0.84f, 0.64f, 0.02f, C("#FFFFFF"));
        p.Line(0.4f, 0.28f, 0.32f, 0.1f, 0.04f, C("#E64A19"));
        p.Line(0.6f, 0.28f, 0.68f, 0.1f, 0.04f, C("#E64A19"));
        p.Disc(0.36f, 0.48f, 0.06f, C("#FFFFFF", 0.5f));
    }

    static void Sheep(IconPainter p)
    {
        for (int k = 0; k < 8; k++)
        {
            // Eight discs, 45 degrees apart on a circle of 0.3, have centres 0.23 apart and radius
            // 0.16, so they overlap into a scalloped fleece; the next disc fills the middle.
            float a = k * MathF.PI / 4;
            p.Disc(0.5f + MathF.Cos(a) * 0.3f, 0.5f + MathF.Sin(a) * 0.3f, 0.16f, C("#FAFAFA"));
        }
        p.Disc(0.5f, 0.5f, 0.3f, C("#FAFAFA"));
        p.Disc(0.5f, 0.56f, 0.2f, C("#263238"));
        p.Disc(0.42f, 0.52f, 0.04f, C("#FFFFFF"));
        p.Disc(0.58f, 0.52f, 0.04f, C("#FFFFFF"));
        p.Disc(0.5f, 0.36f, 0.12f, C("#FAFAFA"));
    }

    static void Pony(IconPainter p)
    {
        p.Poly(C("#A1673A"), 0.3f, 0.15f, 0.7f, 0.2f, 0.78f, 0.9f, 0.4f, 0.92f, 0.28f, 0.5f);
        p.Poly(C("#3E2723"), 0.3f, 0.15f, 0.45f, 0.1f, 0.36f, 0.6f, 0.24f, 0.55f);
        p.Poly(C("#A1673A"), 0.4f, 0.2f, 0.46f, 0.02f, 0.54f, 0.2f);
        p.Disc(0.58f, 0.4f, 0.05f, C("#212121"));
        p.Disc(0.6f, 0.82f, 0.04f, C("#3E2723"));
        p.Disc(0.72f, 0.8f, 0.04f, C("#3E2723"));
    }

    static void Dragon(IconPainter p)
    {
        // The wings come before the head, which hides their inner tips at x = 0.45 and 0.55. Left
        // and right shapes mirror each other about x = 0.5.
        p.Poly(C("#66BB6A"), 0.1f, 0.2f, 0.45f, 0.45f, 0.2f, 0.6f);
        p.Poly(C("#66BB6A"), 0.9f, 0.2f, 0.55f, 0.45f, 0.8f, 0.6f);
        p.Disc(0.5f, 0.55f, 0.3f, C("#2E7D32"));
        p.Box(0.36f, 0.62f, 0.64f, 0.86f, 0.1f, C("#388E3C"));
        p.Poly(C("#FFF8E1"), 0.34f, 0.34f, 0.4f, 0.1f, 0.44f, 0.32f);
        p.Poly(C("#FFF8E1"), 0.56f, 0.32f, 0.6f, 0.1f, 0.66f, 0.34f);
        p.Disc(0.4f, 0.5f, 0.06f, C("#FFEB3B"));
        p.Disc(0.6f, 0.5f, 0.06f, C("#FFEB3B"));
        p.Disc(0.44f, 0.78f, 0.025f, C("#1B5E20"));
        p.Disc(0.56f, 0.78f, 0.025f, C("#1B5E20"));
    }

    static void Bomb(IconPainter p)
    {
        p.Disc(0.46f, 0.6f, 0.3f, C("#263238"));
        p.Disc(0.36f, 0.5f, 0.08f, C("#FFFFFF", 0.35f));
        p.Box(0.52f, 0.22f, 0.7f, 0.36f, 0.03f, C("#78909C"));
        p.Line(0.62f, 0.22f, 0.74f, 0.1f, 0.025f, C("#8D6E63"));
        p.Disc(0.78f, 0.08f, 0.07f, C("#FFEB3B"));
        p.Disc(0.78f, 0.08f, 0.035f, C("#FF5722"));
    }
}
