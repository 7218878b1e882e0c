/*
 * Builds icons, map pictures and city cards as stacks of signed-distance shapes, with y growing
 * downwards. The public methods hand Sprite a name, a pixel size and a callback; Make runs the
 * callback only when that name is not yet cached at that size, so a later call with the same name
 * gets the first call's pixels whatever its arguments. The callback merely notes layers, and
 * worker threads evaluate the shapes afterwards, so a lambda must not capture a variable that
 * changes later. Layers cover each other in call order, which is why bodies and backgrounds come
 * before details.
 */
namespace CityCat.Game.Content.Screens;

/// <summary>The icons of the main menu, the city picker, the level map and the pause panel.</summary>
public static partial class UiArt
{
    /// <summary>An orange cat's head with green eyes.</summary>
    public static Sprite CatHead() => Sprite("IconCatHead", 192, c =>
    {
        // Union takes the smallest distance, so skull and ears become one silhouette and the
        // outline runs round the whole instead of crossing where they overlap. Grow rounds the ear
        // tips by 0.02.
        var head = Union(Ellipse(0.5f, 0.56f, 0.34f, 0.29f),
            Grow(Polygon((0.2f, 0.42f), (0.24f, 0.1f), (0.44f, 0.32f)), 0.02f),
            Grow(Polygon((0.8f, 0.42f), (0.76f, 0.1f), (0.56f, 0.32f)), 0.02f));
        // Has to precede the face: Badge fills the entire head and would hide anything painted
        // earlier.
        Badge(c, head, Hex("#F28C28"), Hex("#8A4A10"));
        c.Paint(Polygon((0.26f, 0.36f), (0.27f, 0.18f), (0.38f, 0.31f)), Hex("#FF9FB0"));
        c.Paint(Polygon((0.74f, 0.36f), (0.73f, 0.18f), (0.62f, 0.31f)), Hex("#FF9FB0"));
        c.Paint(Ellipse(0.5f, 0.68f, 0.17f, 0.12f), Hex("#FFF3E0"));
        foreach (float x in new[] { 0.37f, 0.63f })
        {
            c.Paint(Ellipse(x, 0.52f, 0.075f, 0.09f), Hex("#3FBF3F"));
            c.Paint(Ellipse(x, 0.53f, 0.03f, 0.07f), Hex("#1A1A1A"));
            c.Paint(Circle(x + 0.025f, 0.49f, 0.018f), Color.white);
        }
        c.Paint(Grow(Polygon((0.46f, 0.62f), (0.54f, 0.62f), (0.5f, 0.67f)), 0.01f), Hex("#FF6F8A"));
        // The sign mirrors the whiskers about x = 0.5: -1 runs from 0.38 out to 0.2, +1 from 0.62
        // out to 0.8.
        foreach (float s in new[] { -1f, 1f })
        {
            c.Paint(Capsule(0.5f + s * 0.12f, 0.68f, 0.5f + s * 0.3f, 0.64f, 0.007f), Hex("#5A3410"));
            c.Paint(Capsule(0.5f + s * 0.12f, 0.7f, 0.5f + s * 0.3f, 0.72f, 0.007f), Hex("#5A3410"));
        }
    });

    /// <summary>A white note (music on).</summary>
    public static Sprite MusicOn() => Sprite("IconMusicOn", 128, c => c.Paint(Note(), Color.white));

    /// <summary>A white note struck through (music off).</summary>
    public static Sprite MusicOff() => Sprite("IconMusicOff", 128, c =>
    {
        // The cut is wider than the bar painted next (radius 0.085 against 0.045), leaving a clear
        // gap of 0.04 on both sides. Without it the white bar would melt into the white note.
        c.Paint(Cut(Note(), Capsule(0.16f, 0.16f, 0.84f, 0.84f, 0.085f)), Color.white);
        c.Paint(Capsule(0.2f, 0.2f, 0.8f, 0.8f, 0.045f), Color.white);
    });

    /// <summary>
    /// The parts are placed to meet: the left stem spans y 0.18 to 0.74, from the beam's top edge
    /// to the centre of its note head, and the right one 0.1 to 0.66 likewise. Move a head and its
    /// stem and beam must follow.
    /// </summary>
    static Sdf Note() => Union(Ellipse(0.34f, 0.74f, 0.12f, 0.09f), Ellipse(0.7f, 0.66f, 0.12f, 0.09f),
        Box(0.44f, 0.46f, 0.025f, 0.28f, 0.01f), Box(0.8f, 0.38f, 0.025f, 0.28f, 0.01f),
        Polygon((0.42f, 0.18f), (0.82f, 0.1f), (0.82f, 0.22f), (0.42f, 0.3f)));

    /// <summary>A pointing hand (the first-visit hints).</summary>
    public static Sprite Hand() => Sprite("IconHand", 192, c =>
    {
        var hand = Union(Capsule(0.42f, 0.14f, 0.42f, 0.56f, 0.075f), Box(0.55f, 0.66f, 0.2f, 0.2f, 0.1f),
            Capsule(0.55f, 0.5f, 0.55f, 0.58f, 0.065f), Capsule(0.67f, 0.52f, 0.67f, 0.6f, 0.06f),
            Capsule(0.3f, 0.62f, 0.38f, 0.7f, 0.06f));
        // Highlight 0 makes Badge skip its light layer, which would be white on white here.
        Badge(c, hand, Color.white, Hex("#3A2E5A"), 0.04f, 0f);
    });

    /// <summary>A white arrow pointing left or right.</summary>
    public static Sprite Arrow(bool right) => Sprite(right ? "IconArrowRight" : "IconArrowLeft", 128, c =>
    {
        var shape = Union(Box(0.42f, 0.5f, 0.2f, 0.08f, 0.03f), Grow(Polygon((0.52f, 0.24f), (0.84f, 0.5f), (0.52f, 0.76f)), 0.03f));
        // The left arrow samples the same shape at 1 - x, so the tip at 0.84 lands at 0.16. A
        // reflection keeps distances intact, which the canvas relies on when it skips tiles far
        // from a shape.
        c.Paint(right ? shape : p => shape(new Vector2(1f - p.X, p.Y)), Color.white);
    });

    /// <summary>A white flag on a pole (the level map).</summary>
    public static Sprite Flag() => Sprite("IconFlag", 128, c => c.Paint(Union(
        Box(0.3f, 0.52f, 0.035f, 0.36f, 0.02f),
        Polygon((0.33f, 0.16f), (0.82f, 0.3f), (0.33f, 0.46f))), Color.white));

    /// <summary>A golden star.</summary>
    public static Sprite Star() => Sprite("IconStar", 160, c =>
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between the outer and inner radius. Starting
            // at -90 degrees puts the first one at the top, (0.5, 0.11), because y grows
            // downwards.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.42f : 0.19f;
            pts.Add((0.5f + MathF.Cos(a) * r, 0.53f + MathF.Sin(a) * r));
        }
        Badge(c, Grow(Polygon(pts.ToArray()), 0.02f), Gold, GoldDark);
    });

    /// <summary>A coloured wheel of fortune.</summary>
    public static Sprite Wheel() => Sprite("IconWheel", 160, c =>
    {
        string[] slices = ["#E8395A", "#FFC629", "#34B547", "#3B6FD9", "#FF8A2B", "#9B51E0"];
        c.Paint(Circle(0.5f, 0.5f, 0.43f), Hex("#5A3410"));
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.PI / 3f, a1 = a0 + MathF.PI / 3f;
            var col = Hex(slices[i]);
            // The triangle reaches out to 0.6 so that the circle alone shapes the rim: its far
            // side passes 0.6 * cos 30 = 0.52 from the centre, beyond the disc's 0.38. A reach of
            // 0.4 would pass at 0.35 and flatten the slice.
            c.Paint(Both(Circle(0.5f, 0.5f, 0.38f), Polygon((0.5f, 0.5f), (0.5f + MathF.Cos(a0) * 0.6f, 0.5f + MathF.Sin(a0) * 0.6f),
                (0.5f + MathF.Cos(a1) * 0.6f, 0.5f + MathF.Sin(a1) * 0.6f))), col);
        }
        c.Paint(Circle(0.5f, 0.5f, 0.07f), Gold);
    });

    /// <summary>A spotted egg.</summary>
    public static Sprite Egg() => Sprite("IconEgg", 160, c =>
    {
        // The spots that follow are not clipped to the egg, so their centres and radii must keep
        // them within this ellipse.
        Badge(c, Ellipse(0.5f, 0.54f, 0.29f, 0.38f), Hex("#FFF4DC"), Hex("#B08A50"));
        c.Paint(Circle(0.4f, 0.46f, 0.06f), Hex("#E8395A"));
        c.Paint(Circle(0.6f, 0.62f, 0.07f), Hex("#3B6FD9"));
        c.Paint(Circle(0.56f, 0.34f, 0.045f), Hex("#34B547"));
    });

    /// <summary>A small boat on a wave (the water race).</summary>
    public static Sprite Boat() => Sprite("IconBoat", 160, c =>
    {
        c.Paint(Polygon((0.5f, 0.12f), (0.5f, 0.58f), (0.8f, 0.58f)), Color.white);
        // The mast runs down to y 0.64, past the hull's top at 0.62; the hull is painted
        // afterwards and covers its foot.
        c.Paint(Box(0.5f, 0.38f, 0.015f, 0.26f, 0.005f), Hex("#5A3410"));
        Badge(c, Polygon((0.16f, 0.62f), (0.86f, 0.62f), (0.72f, 0.78f), (0.28f, 0.78f)), Hex("#E8395A"), Hex("#7A1020"), 0.03f, 0f);
        c.Paint(Both(Ring(0.5f, 1.3f, 0.46f, 0.05f), p => p.Y - 0.8f), Hex("#6FC3FF"));
    });

    /// <summary>A small red car seen from the side (the road crossing).</summary>
    public static Sprite Car() => Sprite("IconCar", 160, c =>
    {
        // Body and cabin are joined before the outline is drawn, so no dark line separates them.
        // The wheels come later and overlap the body's lower edge at 0.7.
        Badge(c, Union(Box(0.5f, 0.58f, 0.38f, 0.12f, 0.06f), Box(0.48f, 0.42f, 0.2f, 0.1f, 0.06f)), Hex("#E8395A"), Hex("#7A1020"), 0.03f);
        c.Paint(Box(0.4f, 0.42f, 0.07f, 0.06f, 0.02f), Hex("#CFE0FF"));
        c.Paint(Box(0.57f, 0.42f, 0.07f, 0.06f, 0.02f), Hex("#CFE0FF"));
        foreach (float x in new[] { 0.3f, 0.7f })
        {
            c.Paint(Circle(x, 0.72f, 0.09f), Hex("#2B2140"));
            c.Paint(Circle(x, 0.72f, 0.04f), Hex("#C0C0C0"));
        }
    });

    /// <summary>A red heart (lives).</summary>
    public static Sprite Heart() => Sprite("IconHeart", 160, c =>
        Badge(c, Union(Circle(0.36f, 0.4f, 0.17f), Circle(0.64f, 0.4f, 0.17f), Polygon((0.2f, 0.48f), (0.8f, 0.48f), (0.5f, 0.84f))),
            Hex("#E8395A"), Hex("#7A1020")));

    /// <summary>A white arrow pointing up (upgrades).</summary>
    public static Sprite Up() => Sprite("IconUp", 128, c => c.Paint(Union(
        Box(0.5f, 0.62f, 0.09f, 0.22f, 0.03f), Grow(Polygon((0.22f, 0.46f), (0.5f, 0.14f), (0.78f, 0.46f)), 0.03f)), Color.white));

    /// <summary>Two white bars (pause).</summary>
    public static Sprite PauseBars() => Sprite("IconPauseBars", 128, c => c.Paint(Union(
        Box(0.36f, 0.5f, 0.08f, 0.26f, 0.03f), Box(0.64f, 0.5f, 0.08f, 0.26f, 0.03f)), Color.white));
}

public static partial class UiArt
{
    /// <summary>A little street of a city under its sky (the city picker's cards); card 3 mixes the others.</summary>
    public static Sprite City(int index, string skyTop, string skyBottom, string[] houses) => Sprite("CityCard" + index, 256, c =>
    {
        Color top = Hex(skyTop), bottom = Hex(skyBottom);
        // Fills the whole canvas, so it must stay the first layer.
        c.Paint(p => Color.Lerp(top, bottom, p.Y));
        c.Paint(Circle(0.78f, 0.2f, 0.09f), Hex("#FFF2A8"));
        // The fixed seed gives a card the same street whenever it is drawn. Width, height and each
        // window take numbers from this one sequence, so an added or removed draw changes
        // everything after it.
        var r = new System.Random(7 + index);
        float x = 0.02f;
        int k = 0;
        // Widths lie between 0.14 and 0.26, which gives four to seven houses; the last may run
        // past the right edge, where the canvas ends it.
        while (x < 0.98f)
        {
            float w = 0.14f + (float)r.NextDouble() * 0.12f, h = 0.22f + (float)r.NextDouble() * 0.3f;
            // Colours repeat in turn, so with four of them the fifth house takes the first again.
            // An empty array would divide by zero.
            var col = Hex(houses[k++ % houses.Length]);
            // Declared inside the loop on purpose: the lambda below captures top0 and is evaluated
            // only after the whole street is noted. A variable shared by all houses would give
            // each the last one's value.
            float cx = x + w / 2f, top0 = 0.78f - h;
            c.Paint(Box(cx, 0.78f - h / 2f, w / 2f - 0.008f, h / 2f, 0.01f), col);
            // The gable's base sits 0.02 below the wall's top and overhangs the sides by 0.02, so
            // no sky shows between roof and wall. Indexes other than 1 and 2, 3 included, get the
            // flat ledge.
            if (index == 1) c.Paint(Grow(Polygon((x - 0.02f, top0 + 0.02f), (x + w + 0.02f, top0 + 0.02f), (cx, top0 - 0.06f)), 0.005f), col.Darker(0.35f));
            else if (index == 2) c.Paint(Both(Circle(cx, top0, w / 2.2f), p => top0 - p.Y), col.Darker(0.2f));
            else c.Paint(Box(cx, top0 - 0.01f, w / 2f + 0.01f, 0.015f, 0.005f), col.Darker(0.4f));
            // The grid follows the house's size: the narrowest has two columns and the widest
            // four, while the lowest row stays above the street at 0.78. About one window in four
            // is lit.
            for (float wy = top0 + 0.05f; wy < 0.72f; wy += 0.08f)
                for (float wx = x + 0.035f; wx < x + w - 0.03f; wx += 0.055f)
                    c.Paint(Box(wx, wy, 0.014f, 0.022f, 0.004f), r.Next(4) == 0 ? Hex("#FFE08A") : Hex("#6FA3C8"));
            x += w;
        }
        c.Paint(Box(0.5f, 0.89f, 0.5f, 0.11f, 0f), Hex("#3A3D44"));
        // Five dashes, each 0.1 long with gaps of 0.1, centred at x 0.1, 0.3 and so on to 0.9.
        for (float dx = 0.05f; dx < 1f; dx += 0.2f) c.Paint(Box(dx + 0.05f, 0.89f, 0.05f, 0.008f, 0.004f), Hex("#F2F2EA"));
    });
}

public static partial class UiArt
{
    /// <summary>A stage button of the level map: a glossy disc, open (orange) or locked (grey).</summary>
    public static Sprite Stage(bool open) => Sprite(open ? "StageOpen" : "StageLocked", 128, c =>
    {
        Color main = open ? Hex("#FF8A2B") : Hex("#8E96A8"), edge = open ? Hex("#8A3A00") : Hex("#3F4658");
        c.Paint(Circle(0.5f, 0.53f, 0.44f), new Color(0f, 0f, 0f, 0.3f));
        c.Paint(Circle(0.5f, 0.5f, 0.44f), edge);
        c.Paint(Circle(0.5f, 0.5f, 0.38f), main);
        // Keeps only the part of the inner disc above y 0.42 as the gloss; Alpha replaces the
        // colour's opacity rather than scaling it.
        c.Paint(Both(Circle(0.5f, 0.5f, 0.33f), p => p.Y - 0.42f), Color.Lerp(main, Color.white, 0.45f).Alpha(0.35f));
    });

    /// <summary>The level map's ground: meadow (or the city's soil) with soft patches and small trees.</summary>
    public static Sprite MapGround(int city) => Sprite("MapGround" + city, 256, c =>
    {
        // Any city without its own case, 0 included, gets the green pair. The first colour is the
        // top of the gradient.
        var (a, b) = city switch
        {
            1 => (Hex("#F6C987"), Hex("#E59A55")),
            2 => (Hex("#CFE3A0"), Hex("#8FBF6A")),
            -1 => (Hex("#D9C8F2"), Hex("#A98BE0")),
            _ => (Hex("#A8E07A"), Hex("#5FB34A")),
        };
        c.Paint(p => Color.Lerp(a, b, p.Y));
        var r = new System.Random(31 + city);
        for (int i = 0; i < 40; i++)
        {
            // Four numbers are drawn per patch, in the order x, y, width, height; changing that
            // order rearranges the ground. Overlapping patches add up, two of them to 19 percent
            // white.
            float x = (float)r.NextDouble(), y = (float)r.NextDouble();
            c.Paint(Ellipse(x, y, 0.05f + (float)r.NextDouble() * 0.05f, 0.02f + (float)r.NextDouble() * 0.02f), Color.white.Alpha(0.1f));
        }
    });

    /// <summary>A round tree seen from above at a slant.</summary>
    public static Sprite Tree() => Sprite("MapTree", 128, c =>
    {
        // Centred at y 0.88, exactly where the trunk ends, so the tree appears to stand on its
        // shadow.
        c.Paint(Ellipse(0.5f, 0.88f, 0.22f, 0.06f), new Color(0f, 0f, 0f, 0.2f));
        c.Paint(Box(0.5f, 0.76f, 0.05f, 0.12f, 0.02f), Hex("#7A4A24"));
        // Painted after the trunk to cover its upper end, which starts at y 0.64 inside the crown.
        Badge(c, Union(Circle(0.5f, 0.42f, 0.26f), Circle(0.33f, 0.55f, 0.18f), Circle(0.67f, 0.55f, 0.18f)), Hex("#3FA34D"), Hex("#1F5A28"), 0.03f);
    });
}
