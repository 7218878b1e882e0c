/*
 * Serves named icons and nine-sliced panels as sprites, painting their pixels on worker threads.
 * Icon and Sliced both go through Pixels, which finds or queues a task for the key, has PaintAhead
 * queue the icons still missing, and then waits for its own task alone. PixelCache holds the
 * tasks, so a picture in progress is shared and not started again; its lock guards the lookups and
 * the queueing, not the painting. Drawings run side by side, so they must not change shared state.
 */
namespace CityCat.Game.Content.Look;

/// <summary>
/// The pictures of the in-run display and the intros, painted in code: the power-up icons on their dark discs,
/// coins and keys, the pause, resume and restart symbols, the pointing hand, the ride and cat portraits, the
/// extra-gift badges, and the nine-sliced panels, pills and buttons the screens are built from. Each picture is
/// painted once per process and every scene gets its own texture of it.
/// </summary>
public static class RunIcons
{
    /// <summary>Side of the icon pictures in pixels.</summary>
    public const int IconSize = 160;

    // painted pixels by picture name, kept for the whole process: painting is the slow part, so the first picture
    // asked for sets every icon painting side by side on worker threads, and each later one waits for its own only
    [ProcessCache] static readonly Dictionary<string, Task<Color[]>> PixelCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Maps each picture name to its drawing; nothing is painted when the table is built. The names
    /// are also cache keys and are matched exactly. The "Plain" entries use the same drawings
    /// without the disc, so a change to Shield, for example, shows in both versions and in the gift
    /// badges built from it.
    /// </summary>
    static readonly Dictionary<string, Action<IconPainter>> Icons = new(StringComparer.Ordinal)
    {
        ["Shield"] = p => OnDisc(p, Shield),
        ["JumpShoes"] = p => OnDisc(p, Shoe),
        ["Magnet"] = p => OnDisc(p, Magnet),
        ["Kart"] = p => OnDisc(p, Kart),
        ["Rocket"] = p => OnDisc(p, Rocket),
        ["ShieldPlain"] = Shield,
        ["JumpShoesPlain"] = Shoe,
        ["MagnetPlain"] = Magnet,
        ["KartPlain"] = Kart,
        ["RocketPlain"] = Rocket,
        ["Coin"] = Coin,
        ["Key"] = Key,
        ["Pause"] = p => p.Box(0.3f, 0.24f, 0.43f, 0.76f, 0.04f, White).Box(0.57f, 0.24f, 0.7f, 0.76f, 0.04f, White),
        ["Play"] = p => p.Poly(White, 0.36f, 0.22f, 0.8f, 0.5f, 0.36f, 0.78f),
        ["Restart"] = Restart,
        ["Hand"] = Hand,
        ["JetPack"] = p => OnDisc(p, JetPack),
        ["CatDefault"] = p => CatFace(p, "#F28C28", "#3FBF3F", null),
        ["punkcat_item"] = p => CatFace(p, "#7B3FA0", "#FF69B4", Punk),
        ["rap_cat_item"] = p => CatFace(p, "#C0A060", "#2E8B57", Rap),
        ["ninjacat_item"] = p => CatFace(p, "#1F2A44", "#E02020", Ninja),
        ["football_cat_item"] = p => CatFace(p, "#FAFAFA", "#1565C0", Football),
        ["catwoman_item"] = p => CatFace(p, "#2B2B2B", "#A020F0", CatWoman),
        ["spiC_A"] = p => Gift(p, Shield, Plus),
        ["spiC_J"] = p => Gift(p, Shoe, Up),
        ["spiC_C_C"] = p => Gift(p, Coin, Double),
        ["spiCar_A"] = p => Gift(p, Kart, q => q.Frame(0.0f, 0.0f, 1f, Shield)),
        ["spiCar_J"] = p => Gift(p, Kart, Up),
        ["Circle"] = p => p.Disc(0.5f, 0.5f, 0.49f, White),
        ["RingFill"] = p => p.Ring(0.5f, 0.5f, 0.45f, 0.08f, White),
        ["Flag"] = Chequer,
        ["BurstBang"] = p => Burst(p, "#FFEB3B", "#E53935"),
        ["BurstPow"] = p => Burst(p, "#4DD0E1", "#8E24AA"),
    };

    /// <summary>Every picture name.</summary>
    public static IEnumerable<string> Names => Icons.Keys;

    /// <summary>The named picture as a sprite of its own texture.</summary>
    public static Sprite Icon(string name)
    {
        if (!Icons.ContainsKey(name)) throw new ArgumentException("No picture named " + name, nameof(name));
        var px = Pixels(name, IconSize, Icons[name]);
        return Sprite.Create(IconPainter.ToTexture(name, IconSize, px));
    }

    /// <summary>
    /// Gives the finished pixels for a key, blocking the caller until they are painted. The first
    /// request fixes the size and the drawing, so a key must always stand for the same picture. The
    /// array is shared with the cache and must only be read. A failed drawing stays cached as a
    /// failed task and throws again on each request.
    /// </summary>
    static Color[] Pixels(string key, int size, Action<IconPainter> draw)
    {
        Task<Color[]>? px;
        lock (PixelCache)
        {
            // the picture asked for is queued first, so it does not wait behind the others
            if (!PixelCache.TryGetValue(key, out px)) PixelCache[key] = px = Paint(size, draw);
        }
        // Runs on each request, but once the icons are queued it only looks through the names. It
        // comes after the lookup above so that the wanted picture is ahead in the queue.
        PaintAhead();
        // Waiting happens outside the lock, so others can still look up and queue pictures.
        // GetResult rethrows a drawing's own exception, not an AggregateException.
        return px.GetAwaiter().GetResult();
    }

    /// <summary>Sets every icon not painted yet painting on worker threads (the menu calls it once it is built, so
    /// a run's display finds its pictures ready).</summary>
    public static void PaintAhead()
    {
        // Check and store share one lock, so two callers cannot queue the same icon twice. Panels
        // are not in Icons and are therefore painted when first asked for.
        lock (PixelCache)
        {
            foreach (var (name, icon) in Icons)
                if (!PixelCache.ContainsKey(name)) PixelCache[name] = Paint(IconSize, icon);
        }
    }

    /// <summary>Paints a picture on a worker thread (the drawings are plain functions of the painter).</summary>
    static Task<Color[]> Paint(int size, Action<IconPainter> draw) => Task.Run(() =>
    {
        // A painter of its own for each task: frame and pixels are kept in the painter, so sharing
        // one would mix the pictures.
        var p = new IconPainter(size);
        draw(p);
        return p.Pixels;
    });

    // ---- sliced panels ----------------------------------------------------------------------------

    /// <summary>A dark see-through pill for the display's counters: round ends, a faint light rim.</summary>
    public static Sprite Pill() => Sliced("Pill", 64, 31, 30, 3, new Color(1, 1, 1, 0.28f), new Color(0.04f, 0.07f, 0.13f, 0.62f));

    /// <summary>A deep blue panel with a gold rim, for boxes over the game (the pause panel).</summary>
    public static Sprite Panel() => Sliced("Panel", 64, 24, 20, 4, Color.FromHex("#FFC54D"), new Color(0.09f, 0.14f, 0.23f, 0.96f));

    /// <summary>A white rounded button with a light rim and a darker lower lip, tinted by its image colour.</summary>
    public static Sprite Button() => Sliced("Button", 64, 24, 22, 3, new Color(0.84f, 0.86f, 0.9f, 1f), Color.white, lip: true);

    /// <summary>
    /// Paints a rounded square for nine-slicing. Size, border, radius and rim are in pixels. The
    /// border must be at least the radius, so that the round corners stay in the unstretched corner
    /// pieces: Pill has 31 for a radius of 30, which leaves a middle of 64 - 62 = 2 pixels to
    /// stretch.
    /// </summary>
    static Sprite Sliced(string name, int size, int border, float radius, float rim, Color rimColor, Color inside, bool lip = false)
    {
        // The prefix keeps panel keys apart from icon names in the shared cache.
        var px = Pixels("sliced:" + name, size, p =>
        {
            // One pixel in the painter's unit square: a rim of 4 in a size of 64 becomes 0.0625.
            float u = 1f / size;
            p.Box(0, 0, 1, 1, radius * u, rimColor);
            // Fills the inside with the lip's grey first; the face drawn next stops short of the
            // bottom and leaves a strip of it showing.
            if (lip) p.Box(rim * u, rim * u, 1 - rim * u, 1 - rim * u, (radius - rim) * u, new Color(0.78f, 0.8f, 0.85f, 1f));
            // The inner radius is smaller by the rim, which keeps the rim even round the corners.
            // With a lip of rim 3 the face ends 6.6 pixels above the bottom, so 3.6 pixels of grey
            // show. The colour is blended over the rim box: Panel's 0.96 over opaque gold gives
            // 0.96 + 1 * 0.04 = 1, while Pill stays see-through at 0.62 + 0.28 * 0.38 = 0.73.
            p.Box(rim * u, rim * u, 1 - rim * u, 1 - (lip ? rim * 2.2f : rim) * u, (radius - rim) * u, inside);
        });
        var tex = IconPainter.ToTexture(name, size, px);
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, 0, SpriteMeshType.FullRect, new Vector4(border, border, border, border));
    }

    // ---- colours ----------------------------------------------------------------------------------

    static readonly Color White = Color.white;
    static Color C(string hex, float a = 1f) { var c = Color.FromHex(hex); return new Color(c.r, c.g, c.b, a); }

    // ---- pictograms (unit square, y down) ---------------------------------------------------------

    /// <summary>A pictogram on the dark disc of the power-up icons.</summary>
    static void OnDisc(IconPainter p, Action<IconPainter> draw)
    {
        p.Disc(0.5f, 0.5f, 0.48f, C("#0B1220", 0.62f));
        p.Ring(0.5f, 0.5f, 0.455f, 0.035f, C("#FFFFFF", 0.55f));
        // Maps the drawing's 0 to 1 onto 0.17 to 0.83 of the picture; the shield's top at y = 0.04
        // lands at 0.17 + 0.66 * 0.04 = 0.196.
        p.Frame(0.17f, 0.17f, 0.66f, draw);
    }

    static void Shield(IconPainter p)
    {
        p.Poly(C("#0D47A1"), 0.5f, 0.04f, 0.92f, 0.17f, 0.87f, 0.58f, 0.5f, 0.96f, 0.13f, 0.58f, 0.08f, 0.17f);
        p.Poly(C("#2F80ED"), 0.5f, 0.11f, 0.84f, 0.22f, 0.8f, 0.56f, 0.5f, 0.88f, 0.2f, 0.56f, 0.16f, 0.22f);
        p.Poly(C("#64B5F6"), 0.5f, 0.11f, 0.84f, 0.22f, 0.8f, 0.56f, 0.5f, 0.5f);
        Star(p, 0.5f, 0.48f, 0.2f, White);
    }

    /// <summary>
    /// Five points from ten corners 36 degrees apart, the even ones at r and the odd ones at 0.45
    /// r. The start at -90 degrees is straight up, as y points down: on the shield the first corner
    /// is (0.5, 0.48 - 0.2) = (0.5, 0.28).
    /// </summary>
    static void Star(IconPainter p, float cx, float cy, float r, Color color)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[2 * i] = cx + MathF.Cos(a) * rr;
            pts[2 * i + 1] = cy + MathF.Sin(a) * rr;
        }
        p.Poly(color, pts);
    }

    static void Shoe(IconPainter p)
    {
        var spring = C("#B0BEC5");
        for (int i = 0; i < 4; i++)
        {
            // Each coil ends 0.065 lower, where the next one starts, so the strokes join into one
            // zig-zag. The sole, drawn later, covers the top of it.
            float y = 0.7f + i * 0.065f;
            p.Line(0.32f, y, 0.62f, y + 0.032f, 0.022f, spring);
            p.Line(0.62f, y + 0.032f, 0.32f, y + 0.065f, 0.022f, spring);
        }
        p.Poly(C("#B71C1C"), 0.08f, 0.58f, 0.14f, 0.22f, 0.42f, 0.2f, 0.5f, 0.38f, 0.88f, 0.48f, 0.94f, 0.66f, 0.08f, 0.68f);
        p.Poly(C("#E53935"), 0.12f, 0.56f, 0.17f, 0.26f, 0.4f, 0.25f, 0.48f, 0.42f, 0.85f, 0.52f, 0.9f, 0.62f, 0.12f, 0.62f);
        p.Box(0.06f, 0.6f, 0.96f, 0.72f, 0.05f, White);
        p.Line(0.3f, 0.34f, 0.4f, 0.4f, 0.02f, White).Line(0.36f, 0.28f, 0.46f, 0.36f, 0.02f, White);
        p.Poly(C("#FFD54F"), 0.62f, 0.46f, 0.74f, 0.5f, 0.64f, 0.56f);
    }

    static void Magnet(IconPainter p)
    {
        var red = C("#E53935");
        var silver = C("#ECEFF1");
        // From 0 to 180 degrees is the lower half, as y points down. Radius 0.28 and width 0.2
        // cover 0.18 to 0.38 from the centre, so on the left the bend spans x = 0.12 to 0.32, just
        // as the arm box does. Changing either number means moving the arms.
        p.Arc(0.5f, 0.5f, 0.28f, 0.2f, 0f, 180f, red);
        p.Box(0.12f, 0.14f, 0.32f, 0.52f, 0.02f, red);
        p.Box(0.68f, 0.14f, 0.88f, 0.52f, 0.02f, red);
        p.Box(0.12f, 0.06f, 0.32f, 0.26f, 0.03f, silver);
        p.Box(0.68f, 0.06f, 0.88f, 0.26f, 0.03f, silver);
        p.Arc(0.5f, 0.5f, 0.33f, 0.04f, 30f, 80f, C("#FFFFFF", 0.45f));
    }

    static void Kart(IconPainter p)
    {
        p.Poly(C("#90CAF9"), 0.28f, 0.46f, 0.36f, 0.22f, 0.64f, 0.22f, 0.76f, 0.46f);
        p.Line(0.5f, 0.22f, 0.5f, 0.46f, 0.02f, C("#E65100"));
        p.Box(0.06f, 0.42f, 0.94f, 0.72f, 0.1f, C("#FF8F00"));
        p.Box(0.06f, 0.42f, 0.94f, 0.52f, 0.05f, C("#FFB74D"));
        p.Box(0.84f, 0.5f, 0.94f, 0.58f, 0.02f, C("#FFF59D"));
        foreach (float x in new[] { 0.27f, 0.73f })
        {
            p.Disc(x, 0.74f, 0.14f, C("#263238"));
            p.Disc(x, 0.74f, 0.055f, C("#B0BEC5"));
        }
    }

    static void Rocket(IconPainter p)
    {
        var red = C("#E53935");
        p.Disc(0.2f, 0.8f, 0.12f, C("#FF9800"));
        p.Disc(0.15f, 0.85f, 0.07f, C("#FFEB3B"));
        p.Poly(red, 0.2f, 0.56f, 0.38f, 0.5f, 0.3f, 0.68f);
        p.Poly(red, 0.44f, 0.8f, 0.5f, 0.62f, 0.32f, 0.7f);
        // The body is one thick stroke with round ends; flames and fins come before it to be
        // partly hidden, the nose after it to cover the upper end.
        p.Line(0.3f, 0.7f, 0.64f, 0.36f, 0.14f, C("#ECEFF1"));
        p.Poly(red, 0.55f, 0.27f, 0.9f, 0.1f, 0.73f, 0.45f);
        p.Disc(0.5f, 0.5f, 0.075f, C("#1565C0"));
        p.Disc(0.5f, 0.5f, 0.045f, C("#64B5F6"));
    }

    static void JetPack(IconPainter p)
    {
        var tank = C("#90A4AE");
        p.Poly(C("#FF9800"), 0.24f, 0.7f, 0.44f, 0.7f, 0.34f, 0.95f);
        p.Poly(C("#FF9800"), 0.56f, 0.7f, 0.76f, 0.7f, 0.66f, 0.95f);
        p.Poly(C("#FFEB3B"), 0.29f, 0.7f, 0.39f, 0.7f, 0.34f, 0.84f);
        p.Poly(C("#FFEB3B"), 0.61f, 0.7f, 0.71f, 0.7f, 0.66f, 0.84f);
        // The tanks reach down to 0.72 and the flames start at 0.7, so drawing the tanks later
        // leaves no gap.
        p.Box(0.2f, 0.12f, 0.46f, 0.72f, 0.12f, tank);
        p.Box(0.54f, 0.12f, 0.8f, 0.72f, 0.12f, tank);
        p.Box(0.4f, 0.28f, 0.6f, 0.4f, 0.02f, C("#E53935"));
        p.Box(0.24f, 0.2f, 0.3f, 0.6f, 0.03f, C("#FFFFFF", 0.45f));
        p.Box(0.58f, 0.2f, 0.64f, 0.6f, 0.03f, C("#FFFFFF", 0.45f));
    }

    static void Coin(IconPainter p)
    {
        p.Disc(0.5f, 0.5f, 0.46f, C("#C67C00"));
        // The face sits 0.03 higher than the dark disc, so the coin's edge shows below it: 0.96 -
        // 0.91 = 0.05 at the bottom.
        p.Disc(0.5f, 0.47f, 0.44f, C("#F5B301"));
        p.Ring(0.5f, 0.47f, 0.33f, 0.05f, C("#D18A00"));
        p.Disc(0.5f, 0.47f, 0.29f, C("#FFCA28"));
        p.Box(0.44f, 0.3f, 0.56f, 0.64f, 0.05f, C("#D18A00"));
        p.Arc(0.5f, 0.47f, 0.38f, 0.05f, 200f, 260f, C("#FFFFFF", 0.7f));
    }

    static void Key(IconPainter p)
    {
        var dark = C("#B07800");
        var gold = C("#FFC107");
        // The whole key is drawn dark first and then thinner in gold, so no part's outline cuts
        // across another part's gold. The shaft's outline is 0.085 - 0.055 = 0.03; the bow's is
        // (0.14 - 0.085) / 2 = 0.0275, since Ring takes the full width.
        p.Line(0.42f, 0.46f, 0.84f, 0.88f, 0.085f, dark);
        p.Line(0.64f, 0.68f, 0.74f, 0.58f, 0.065f, dark).Line(0.76f, 0.8f, 0.86f, 0.7f, 0.065f, dark);
        p.Ring(0.3f, 0.34f, 0.18f, 0.14f, dark);
        p.Line(0.42f, 0.46f, 0.84f, 0.88f, 0.055f, gold);
        p.Line(0.64f, 0.68f, 0.72f, 0.6f, 0.04f, gold).Line(0.76f, 0.8f, 0.84f, 0.72f, 0.04f, gold);
        p.Ring(0.3f, 0.34f, 0.18f, 0.085f, gold);
        p.Arc(0.3f, 0.34f, 0.18f, 0.03f, 190f, 260f, C("#FFF8E1"));
    }

    static void Restart(IconPainter p)
    {
        // The arc runs clockwise from the upper right and leaves a gap at the top. An end past 180
        // degrees works because Arc adds full turns to a pixel's angle until it reaches the start:
        // -130 becomes 230, which is within 240.
        p.Arc(0.5f, 0.52f, 0.27f, 0.11f, -50f, 240f, White);
        p.Poly(White, 0.6f, 0.08f, 0.84f, 0.3f, 0.54f, 0.4f);
    }

    /// <summary>A gloved hand pointing left, with a dark outline.</summary>
    static void Hand(IconPainter p)
    {
        var edge = C("#4E342E");
        var skin = C("#FFE0C2");
        // Outline thickness, 5.6 pixels at the icon size. It is added to half widths, box sides
        // and corner radii alike, which keeps the outline even.
        const float O = 0.035f;
        p.Line(0.12f, 0.42f, 0.5f, 0.42f, 0.075f + O, edge);
        p.Box(0.42f - O, 0.34f - O, 0.84f + O, 0.8f + O, 0.14f + O, edge);
        p.Line(0.56f, 0.36f, 0.66f, 0.2f, 0.06f + O, edge);
        p.Box(0.8f - O, 0.38f - O, 0.95f + O, 0.82f + O, 0.04f + O, edge);
        p.Line(0.12f, 0.42f, 0.5f, 0.42f, 0.075f, skin);
        p.Box(0.42f, 0.34f, 0.84f, 0.8f, 0.14f, skin);
        p.Line(0.56f, 0.36f, 0.66f, 0.2f, 0.06f, skin);
        p.Line(0.5f, 0.55f, 0.72f, 0.55f, 0.012f, C("#D7A98B")).Line(0.5f, 0.66f, 0.72f, 0.66f, 0.012f, C("#D7A98B"));
        p.Box(0.8f, 0.38f, 0.95f, 0.82f, 0.04f, C("#2F80ED"));
    }

    /// <summary>
    /// Paints disc and ring itself and sets no frame, so the face and the extra use the whole
    /// picture's coordinates. The extra comes last and covers the face; null leaves the face plain.
    /// Extras that dress the eyes rely on their centres at x = 0.38 and 0.62, y = 0.52.
    /// </summary>
    static void CatFace(IconPainter p, string body, string eye, Action<IconPainter>? extra)
    {
        var fur = C(body);
        var shade = Color.Lerp(fur, Color.black, 0.25f);
        p.Disc(0.5f, 0.5f, 0.48f, C("#0B1220", 0.62f));
        p.Ring(0.5f, 0.5f, 0.455f, 0.035f, C("#FFFFFF", 0.55f));
        p.Poly(shade, 0.17f, 0.45f, 0.22f, 0.12f, 0.46f, 0.3f);
        p.Poly(shade, 0.83f, 0.45f, 0.78f, 0.12f, 0.54f, 0.3f);
        p.Poly(C("#FF8FA3"), 0.23f, 0.38f, 0.25f, 0.2f, 0.38f, 0.3f);
        p.Poly(C("#FF8FA3"), 0.77f, 0.38f, 0.75f, 0.2f, 0.62f, 0.3f);
        p.Disc(0.5f, 0.56f, 0.31f, shade);
        // Both discs have their top at 0.25, but the shade reaches 0.87 and the fur 0.85, so the
        // shadow shows under the chin.
        p.Disc(0.5f, 0.55f, 0.3f, fur);
        p.Disc(0.5f, 0.68f, 0.13f, Color.Lerp(fur, Color.white, 0.55f));
        foreach (float x in new[] { 0.38f, 0.62f })
        {
            p.Disc(x, 0.52f, 0.075f, C(eye));
            // The corner radius is half the pupil's width, which gives the slit round ends.
            p.Box(x - 0.018f, 0.46f, x + 0.018f, 0.58f, 0.018f, C("#111111"));
            p.Disc(x + 0.025f, 0.49f, 0.016f, White);
        }
        p.Poly(C("#FF6F8A"), 0.46f, 0.63f, 0.54f, 0.63f, 0.5f, 0.68f);
        var whisker = C("#222222", 0.8f);
        p.Line(0.1f, 0.64f, 0.33f, 0.67f, 0.008f, whisker).Line(0.1f, 0.72f, 0.33f, 0.7f, 0.008f, whisker);
        p.Line(0.9f, 0.64f, 0.67f, 0.67f, 0.008f, whisker).Line(0.9f, 0.72f, 0.67f, 0.7f, 0.008f, whisker);
        extra?.Invoke(p);
    }

    static void Punk(IconPainter p)
    {
        var green = C("#39FF14");
        p.Poly(green, 0.4f, 0.3f, 0.43f, 0.06f, 0.48f, 0.28f, 0.5f, 0.02f, 0.54f, 0.28f, 0.58f, 0.06f, 0.61f, 0.3f);
        p.Box(0.24f, 0.46f, 0.76f, 0.56f, 0.04f, C("#111111"));
        p.Line(0.3f, 0.5f, 0.36f, 0.48f, 0.01f, C("#FFFFFF", 0.7f));
    }

    static void Rap(IconPainter p)
    {
        var dark = C("#222831");
        // From 180 to 360 degrees is the upper half. Its ends, at x = 0.16 and 0.84, are the
        // middles of the two boxes.
        p.Arc(0.5f, 0.48f, 0.34f, 0.05f, 180f, 360f, dark);
        p.Box(0.1f, 0.42f, 0.22f, 0.64f, 0.05f, dark);
        p.Box(0.78f, 0.42f, 0.9f, 0.64f, 0.05f, dark);
        p.Box(0.3f, 0.2f, 0.7f, 0.32f, 0.06f, C("#E63946"));
        p.Box(0.5f, 0.26f, 0.82f, 0.32f, 0.03f, C("#B71C1C"));
        p.Arc(0.5f, 0.86f, 0.12f, 0.025f, 20f, 160f, C("#FFD700"));
    }

    static void Ninja(IconPainter p)
    {
        // The mask spans y = 0.44 to 0.6 and hides the eyes, which span 0.445 to 0.595. The
        // visible red comes from the slits below, so a new eye colour must be set there.
        p.Box(0.18f, 0.44f, 0.82f, 0.6f, 0.05f, C("#0B0B0B"));
        foreach (float x in new[] { 0.38f, 0.62f }) p.Box(x - 0.06f, 0.5f, x + 0.06f, 0.54f, 0.02f, C("#E02020"));
        p.Line(0.8f, 0.5f, 0.92f, 0.42f, 0.02f, C("#2A6FDB")).Line(0.8f, 0.54f, 0.94f, 0.56f, 0.02f, C("#2A6FDB"));
    }

    static void Football(IconPainter p)
    {
        p.Arc(0.5f, 0.56f, 0.32f, 0.08f, 40f, 140f, C("#1565C0"));
        p.Disc(0.78f, 0.8f, 0.12f, White);
        p.Ring(0.78f, 0.8f, 0.12f, 0.02f, C("#111111"));
        p.Poly(C("#111111"), 0.78f, 0.75f, 0.82f, 0.78f, 0.8f, 0.83f, 0.76f, 0.83f, 0.74f, 0.78f);
    }

    static void CatWoman(IconPainter p)
    {
        p.Poly(C("#4A148C"), 0.22f, 0.5f, 0.3f, 0.42f, 0.5f, 0.47f, 0.7f, 0.42f, 0.78f, 0.5f, 0.7f, 0.6f, 0.5f, 0.56f, 0.3f, 0.6f);
        // The mask covers most of the eyes, so lighter ones are put back at the same centres.
        foreach (float x in new[] { 0.38f, 0.62f }) p.Disc(x, 0.52f, 0.045f, C("#E1BEE7"));
        p.Poly(C("#FF4FA3"), 0.66f, 0.22f, 0.8f, 0.14f, 0.8f, 0.3f);
        p.Poly(C("#FF4FA3"), 0.66f, 0.22f, 0.56f, 0.12f, 0.54f, 0.28f);
        p.Disc(0.66f, 0.22f, 0.035f, C("#C2185B"));
    }

    /// <summary>An extra-gift badge: a gold-rimmed disc with a pictogram and a small sign at its lower right.</summary>
    static void Gift(IconPainter p, Action<IconPainter> picture, Action<IconPainter> sign)
    {
        p.Disc(0.5f, 0.5f, 0.48f, C("#FFC54D"));
        p.Disc(0.5f, 0.5f, 0.43f, C("#3D1C6B"));
        p.Frame(0.17f, 0.15f, 0.62f, picture);
        p.Disc(0.76f, 0.76f, 0.19f, C("#2E7D32"));
        p.Ring(0.76f, 0.76f, 0.19f, 0.03f, White);
        // Frame restored the whole picture's coordinates after the pictogram. This frame's centre,
        // 0.6 + 0.16 = 0.76, is the green disc's centre, so the two must move together.
        p.Frame(0.6f, 0.6f, 0.32f, sign);
    }

    static void Plus(IconPainter p) => p.Box(0.42f, 0.2f, 0.58f, 0.8f, 0.05f, White).Box(0.2f, 0.42f, 0.8f, 0.58f, 0.05f, White);

    static void Up(IconPainter p) => p.Poly(White, 0.5f, 0.14f, 0.84f, 0.5f, 0.62f, 0.5f, 0.62f, 0.84f, 0.38f, 0.84f, 0.38f, 0.5f, 0.16f, 0.5f);

    static void Double(IconPainter p)
    {
        p.Poly(White, 0.5f, 0.1f, 0.84f, 0.4f, 0.16f, 0.4f);
        p.Poly(White, 0.5f, 0.46f, 0.84f, 0.76f, 0.16f, 0.76f);
    }

    /// <summary>A comic burst: a jagged star with a dark rim and a shout mark in its middle.</summary>
    static void Burst(IconPainter p, string fill, string rim)
    {
        // Gives the corners of a seven-pointed star, outer and inner radius in turn, tilted by
        // 0.15 radians. Inside Burst it takes the place of the class's own Star. Rim and fill use
        // the same angles, so their points line up.
        float[] Star(float outer, float inner)
        {
            var pts = new float[28];
            for (int i = 0; i < 14; i++)
            {
                float a = i * MathF.PI / 7 + 0.15f;
                float r = i % 2 == 0 ? outer : inner;
                pts[2 * i] = 0.5f + MathF.Cos(a) * r;
                pts[2 * i + 1] = 0.5f + MathF.Sin(a) * r;
            }
            return pts;
        }
        p.Poly(C(rim), Star(0.49f, 0.3f));
        p.Poly(C(fill), Star(0.42f, 0.25f));
        p.Box(0.45f, 0.3f, 0.55f, 0.58f, 0.04f, C(rim));
        p.Disc(0.5f, 0.68f, 0.055f, C(rim));
    }

    /// <summary>A black and white chequered banner picture (4 by 4 squares).</summary>
    static void Chequer(IconPainter p)
    {
        // At 160 pixels a square is 40 wide, so its edges fall between pixels: centres half a
        // pixel inside get full cover and those half a pixel outside get none, and neighbours meet
        // without a soft seam. An even sum of x and y is dark, starting at the top left.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                p.Box(x / 4f, y / 4f, (x + 1) / 4f, (y + 1) / 4f, 0f, (x + y) % 2 == 0 ? C("#111111") : C("#F5F5F5"));
    }
}
