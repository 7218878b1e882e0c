/*
 * Draws the reward pictures from shapes, with no image files. Each drawing method gives Sprite a
 * name, a pixel size and a callback that paints the layers in order, so a later layer covers an
 * earlier one. Coordinates are fractions of the picture with y growing downwards, and Box takes
 * its centre followed by half its width and half its height. Prize picks the picture for a prize
 * kind by calling these methods, and falls back to a green kart for kinds it doesn't list.
 */
namespace CityCat.Game.Content.Screens;

// the pictures of the rewards: the four chests, the lock, the gift box and the prize icons
public static partial class UiArt
{
    /// <summary>The chest colours of the four kinds: body, dark edge, band.</summary>
    static readonly (string body, string edge, string band)[] ChestColours =
    [
        ("#4FC3F7", "#1B5E8C", "#FFD54F"),
        ("#B0BEC5", "#455A64", "#FFC629"),
        ("#C27C3E", "#6B3A12", "#FFC629"),
        ("#8E44C8", "#3E1466", "#FFD54F"),
    ];

    /// <summary>Chest kind <paramref name="kind"/> (0 free, 1 short, 2 middle, 3 long); the first two are strongboxes, the last two treasure chests.</summary>
    public static Sprite Chest(int kind)
    {
        // Clamped before both the colour lookup and the name, so kind 7 is drawn and named as kind
        // 3, and -1 as kind 0.
        kind = Math.Clamp(kind, 0, 3);
        var (bodyHex, edgeHex, bandHex) = ChestColours[kind];
        bool safe = kind <= 1;
        // The kind is part of the name because the four chests share this one method and must not
        // share a picture name.
        return Sprite("Chest" + kind, 192, c =>
        {
            Color body = Hex(bodyHex), edge = Hex(edgeHex), band = Hex(bandHex);
            // The ground shadow goes first, so the chest stands on it.
            c.Paint(Ellipse(0.5f, 0.88f, 0.36f, 0.05f), new Color(0f, 0f, 0f, 0.25f));
            if (safe)
            {
                Badge(c, Box(0.5f, 0.56f, 0.36f, 0.3f, 0.06f), body, edge, 0.03f);
                // The inner panel is 0.08 smaller than the door on each side, which leaves a
                // visible rim.
                c.Paint(Box(0.5f, 0.56f, 0.28f, 0.22f, 0.04f), body.Darker(0.12f));
                c.Paint(Ring(0.5f, 0.56f, 0.11f, 0.04f), band);
                // Four spokes at 45, 135, 225 and 315 degrees form the wheel's cross. The first
                // ends near (0.557, 0.617), because 0.08 times the cosine of 45 degrees is about
                // 0.057.
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    c.Paint(Capsule(0.5f, 0.56f, 0.5f + MathF.Cos(a) * 0.08f, 0.56f + MathF.Sin(a) * 0.08f, 0.018f), band);
                }
                // Two hinges on the left edge, 0.14 above and below the door's centre at 0.56.
                c.Paint(Box(0.2f, 0.42f, 0.025f, 0.06f, 0.01f), edge);
                c.Paint(Box(0.2f, 0.7f, 0.025f, 0.06f, 0.01f), edge);
            }
            else
            {
                Badge(c, Box(0.5f, 0.64f, 0.38f, 0.22f, 0.04f), body, edge, 0.03f, 0f);
                // The lid reaches from 0.21 to 0.47 and the body starts at 0.42, so the lid has to
                // be painted after the body to overlap it.
                Badge(c, Box(0.5f, 0.34f, 0.38f, 0.13f, 0.11f), body.Darker(-0.1f), edge, 0.03f);
                // This strip lies over the lower edge of the lid at 0.47 and hides the seam.
                c.Paint(Box(0.5f, 0.47f, 0.4f, 0.025f, 0f), edge);
                c.Paint(Box(0.25f, 0.5f, 0.05f, 0.36f, 0.01f), band);
                c.Paint(Box(0.75f, 0.5f, 0.05f, 0.36f, 0.01f), band);
                // The lock plate comes after the bands and the seam, and its keyhole after the
                // plate, or they would be covered.
                Badge(c, Box(0.5f, 0.52f, 0.07f, 0.09f, 0.02f), band, edge, 0.02f, 0f);
                c.Paint(Circle(0.5f, 0.5f, 0.022f), edge);
                c.Paint(Box(0.5f, 0.55f, 0.01f, 0.03f, 0f), edge);
            }
            c.Paint(Ellipse(0.34f, 0.3f, 0.08f, 0.03f), new Color(1f, 1f, 1f, 0.35f));
        });
    }

    /// <summary>A golden padlock (a chest whose timer has not been started).</summary>
    public static Sprite Lock() => Sprite("IconLock", 128, c =>
    {
        // The shackle is a rounded box with a smaller one cut out, which leaves bars 0.09 thick. A
        // strip at its bottom, from 0.5 to 0.53, stays uncut, but the lock's body starts at 0.44
        // and covers it.
        c.Paint(Cut(Box(0.5f, 0.33f, 0.2f, 0.2f, 0.2f), Box(0.5f, 0.36f, 0.11f, 0.14f, 0.11f)), GoldDark);
        Badge(c, Box(0.5f, 0.64f, 0.28f, 0.2f, 0.06f), Gold, GoldDark);
        c.Paint(Circle(0.5f, 0.6f, 0.05f), GoldDark);
        c.Paint(Box(0.5f, 0.7f, 0.02f, 0.06f, 0.01f), GoldDark);
    });

    /// <summary>A down arrow (a chest to tap).</summary>
    public static Sprite ArrowDown() => Sprite("IconArrowDown", 128, c =>
        Badge(c, Grow(Polygon((0.5f, 0.85f), (0.85f, 0.45f), (0.64f, 0.45f), (0.64f, 0.15f), (0.36f, 0.15f), (0.36f, 0.45f), (0.15f, 0.45f)), 0.02f),
            Hex("#34B547"), Hex("#12602A")));

    /// <summary>The gift box's body in one of its three skins.</summary>
    public static Sprite GiftBody(int skin) => Sprite("GiftBody" + skin, 256, c =>
    {
        // The skin is clamped for the colours alone: skin 5 is drawn in the colours of skin 2
        // under the name GiftBody5.
        var (box, ribbon) = GiftColours[Math.Clamp(skin, 0, 2)];
        Badge(c, Box(0.5f, 0.62f, 0.36f, 0.3f, 0.04f), Hex(box), Hex(box).Darker(0.45f), 0.025f);
        c.Paint(Box(0.5f, 0.62f, 0.07f, 0.3f, 0f), Hex(ribbon));
        c.Paint(Box(0.5f, 0.62f, 0.015f, 0.3f, 0f), Hex(ribbon).Darker(0.2f));
    });

    /// <summary>The gift box's lid with its bow, in one of its three skins.</summary>
    public static Sprite GiftLid(int skin) => Sprite("GiftLid" + skin, 256, c =>
    {
        var (box, ribbon) = GiftColours[Math.Clamp(skin, 0, 2)];
        // The two bow loops mirror each other about x = 0.5, so 0.2 pairs with 0.8 and 0.26 with
        // 0.74. A change to one needs the same change in the other.
        Badge(c, Grow(Polygon((0.5f, 0.62f), (0.2f, 0.42f), (0.26f, 0.3f), (0.5f, 0.5f)), 0.05f), Hex(ribbon), Hex(ribbon).Darker(0.4f), 0.02f, 0f);
        Badge(c, Grow(Polygon((0.5f, 0.62f), (0.8f, 0.42f), (0.74f, 0.3f), (0.5f, 0.5f)), 0.05f), Hex(ribbon), Hex(ribbon).Darker(0.4f), 0.02f, 0f);
        // The lid is painted over the lower tips of the loops, and the knot comes last to cover
        // the point where they meet.
        Badge(c, Box(0.5f, 0.72f, 0.42f, 0.1f, 0.04f), Hex(box).Darker(-0.15f), Hex(box).Darker(0.45f), 0.025f);
        c.Paint(Box(0.5f, 0.72f, 0.08f, 0.1f, 0f), Hex(ribbon));
        c.Paint(Circle(0.5f, 0.6f, 0.06f), Hex(ribbon).Darker(0.15f));
    });

    /// <summary>
    /// Indexed by skin. A fourth entry would also need the upper clamp of 2 raised in GiftBody and
    /// GiftLid, and the loop over three skins in RewardScreens.BuildBox.
    /// </summary>
    static readonly (string box, string ribbon)[] GiftColours = [("#E8395A", "#FFC629"), ("#3B6FD9", "#FF8A2B"), ("#34B547", "#F7F1E3")];

    /// <summary>The icon of a prize kind.</summary>
    public static Sprite Prize(enumGiftType type) => type switch
    {
        enumGiftType.Coins => Coin(),
        enumGiftType.Magnet or enumGiftType.Magnet_Level => Magnet(),
        enumGiftType.Shiled or enumGiftType.Shield_Lelvel => Shield("#FF8A2B"),
        enumGiftType.Rocket or enumGiftType.Rocket_Level => Rocket(),
        enumGiftType.Jump_Shoue or enumGiftType.JumpShoue_Level => Shoe(),
        enumGiftType.Kart => Kart("#E8395A"),
        enumGiftType.Robort => Robot(),
        enumGiftType.Character_Shield => Shield("#3B6FD9"),
        enumGiftType.Character_Jump => Spring(),
        enumGiftType.Character_Coin_Multiplier => CoinDouble(),
        enumGiftType.Car_Armor => Kart("#5D6B8C"),
        _ => Kart("#34B547"),
    };

    public static Sprite Magnet() => Sprite("IconMagnet", 160, c =>
    {
        // The inner shape reaches down to 0.82 while the outer one ends at 0.74, so the cut opens
        // the bottom and leaves two arms. They run from 0.2 to 0.37 and from 0.63 to 0.8, and the
        // pale tips below have the same width.
        var u = Cut(Union(Box(0.5f, 0.42f, 0.3f, 0.26f, 0.26f), Box(0.5f, 0.6f, 0.3f, 0.14f, 0f)), Union(Box(0.5f, 0.42f, 0.13f, 0.1f, 0.1f), Box(0.5f, 0.62f, 0.13f, 0.2f, 0f)));
        Badge(c, u, Hex("#E8395A"), Hex("#7A1024"));
        c.Paint(Box(0.285f, 0.75f, 0.085f, 0.06f, 0.01f), Hex("#E8EEF7"));
        c.Paint(Box(0.715f, 0.75f, 0.085f, 0.06f, 0.01f), Hex("#E8EEF7"));
    });

    /// <summary>
    /// The colour is part of the name because Prize asks for an orange and a blue shield, and each
    /// needs a picture name of its own.
    /// </summary>
    public static Sprite Shield(string hex) => Sprite("IconShield" + hex, 160, c =>
    {
        // The box ends at 0.54 and the triangle starts at 0.5 with the same width, so the overlap
        // joins them into one outline.
        var s = Union(Box(0.5f, 0.36f, 0.3f, 0.18f, 0.04f), Polygon((0.2f, 0.5f), (0.8f, 0.5f), (0.5f, 0.9f)));
        Badge(c, s, Hex(hex), Hex(hex).Darker(0.5f));
        c.Paint(Grow(Polygon((0.5f, 0.28f), (0.56f, 0.44f), (0.72f, 0.44f), (0.59f, 0.54f), (0.64f, 0.7f), (0.5f, 0.6f), (0.36f, 0.7f), (0.41f, 0.54f), (0.28f, 0.44f), (0.44f, 0.44f)), 0.005f), Gold);
    });

    public static Sprite Rocket() => Sprite("IconRocket", 160, c =>
    {
        // The flame is painted before the hull, so its grown upper edge disappears behind it.
        c.Paint(Grow(Polygon((0.4f, 0.78f), (0.6f, 0.78f), (0.5f, 0.97f)), 0.02f), Hex("#FF8A2B"));
        // Hull and fins are joined before painting, so the edge colour runs around the whole
        // rocket and not between its parts.
        Badge(c, Union(Box(0.5f, 0.48f, 0.14f, 0.3f, 0.14f), Polygon((0.36f, 0.6f), (0.22f, 0.8f), (0.36f, 0.76f)), Polygon((0.64f, 0.6f), (0.78f, 0.8f), (0.64f, 0.76f))), Hex("#E8EEF7"), Hex("#394A6B"));
        c.Paint(Circle(0.5f, 0.42f, 0.065f), Hex("#4FC3F7"));
        c.Paint(Box(0.5f, 0.7f, 0.14f, 0.03f, 0f), Hex("#E8395A"));
    });

    public static Sprite Shoe() => Sprite("IconShoe", 160, c =>
    {
        var s = Union(Box(0.42f, 0.45f, 0.16f, 0.22f, 0.08f), Box(0.55f, 0.64f, 0.32f, 0.12f, 0.1f));
        Badge(c, s, Hex("#34B547"), Hex("#12602A"));
        // The sole is painted over the lower part of the foot, and the two laces and the small
        // triangle at the heel follow on top.
        c.Paint(Box(0.55f, 0.78f, 0.34f, 0.04f, 0.03f), Color.white);
        c.Paint(Capsule(0.34f, 0.4f, 0.52f, 0.4f, 0.018f), Color.white);
        c.Paint(Capsule(0.34f, 0.5f, 0.54f, 0.5f, 0.018f), Color.white);
        c.Paint(Grow(Polygon((0.2f, 0.3f), (0.08f, 0.22f), (0.22f, 0.4f)), 0.01f), Color.white);
    });

    public static Sprite Kart(string hex) => Sprite("IconKart" + hex, 160, c =>
    {
        // The cabin ends at 0.5 and the chassis starts at 0.43. Joined, they get one common edge.
        var body = Union(Box(0.5f, 0.56f, 0.38f, 0.13f, 0.07f), Box(0.45f, 0.4f, 0.2f, 0.1f, 0.08f));
        Badge(c, body, Hex(hex), Hex(hex).Darker(0.5f));
        c.Paint(Box(0.45f, 0.4f, 0.14f, 0.06f, 0.04f), Hex("#CFE0FF"));
        foreach (float x in new[] { 0.27f, 0.73f })
        {
            // The wheels reach down to 0.82, below the chassis at 0.69, so the kart stands on
            // them.
            c.Paint(Circle(x, 0.72f, 0.1f), Ink);
            c.Paint(Circle(x, 0.72f, 0.045f), Hex("#B0BEC5"));
        }
    });

    public static Sprite Robot() => Sprite("IconRobot", 160, c =>
    {
        c.Paint(Capsule(0.5f, 0.2f, 0.5f, 0.1f, 0.02f), Hex("#394A6B"));
        c.Paint(Circle(0.5f, 0.09f, 0.04f), Hex("#E8395A"));
        Badge(c, Box(0.5f, 0.36f, 0.24f, 0.14f, 0.06f), Hex("#B0BEC5"), Hex("#394A6B"));
        Badge(c, Box(0.5f, 0.7f, 0.2f, 0.16f, 0.04f), Hex("#90A4AE"), Hex("#394A6B"));
        c.Paint(Circle(0.41f, 0.35f, 0.045f), Hex("#4FC3F7"));
        c.Paint(Circle(0.59f, 0.35f, 0.045f), Hex("#4FC3F7"));
        c.Paint(Box(0.5f, 0.7f, 0.08f, 0.05f, 0.02f), Hex("#FFC629"));
    });

    public static Sprite Spring() => Sprite("IconSpring", 160, c =>
    {
        // Each coil drops by 0.05 from left to right and the next starts 0.1 lower. The last one
        // ends at 0.77 and its round end runs into the base plate, which is painted over it.
        for (int i = 0; i < 4; i++) c.Paint(Capsule(0.3f, 0.42f + i * 0.1f, 0.7f, 0.47f + i * 0.1f, 0.03f), Hex("#5D6B8C"));
        Badge(c, Box(0.5f, 0.84f, 0.3f, 0.05f, 0.03f), Hex("#394A6B"), Ink, 0.02f, 0f);
        Badge(c, Grow(Polygon((0.5f, 0.08f), (0.72f, 0.3f), (0.58f, 0.3f), (0.58f, 0.38f), (0.42f, 0.38f), (0.42f, 0.3f), (0.28f, 0.3f)), 0.01f), Hex("#34B547"), Hex("#12602A"), 0.025f);
    });

    public static Sprite CoinDouble() => Sprite("IconCoinDouble", 160, c =>
    {
        Badge(c, Circle(0.42f, 0.5f, 0.3f), Gold, GoldDark, 0.035f, 0f);
        // The right coin covers part of the left one. The ring and the cross are centred on the
        // right coin at 0.58, so they must follow it.
        Badge(c, Circle(0.58f, 0.5f, 0.3f), Gold, GoldDark, 0.035f, 0f);
        c.Paint(Ring(0.58f, 0.5f, 0.22f, 0.03f), Hex("#E0A000"));
        c.Paint(Capsule(0.5f, 0.42f, 0.66f, 0.58f, 0.03f), Hex("#A86A00"));
        c.Paint(Capsule(0.66f, 0.42f, 0.5f, 0.58f, 0.03f), Hex("#A86A00"));
    });
}
