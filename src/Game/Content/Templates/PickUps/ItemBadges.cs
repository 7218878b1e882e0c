namespace CityCat.Game.Content.Templates.PickUps;

/// <summary>
/// The display's badges of the run's rare pick-ups: a gift box, a robot and a potion, each a round dark disc with
/// the item's picture, in a row at the top left below the level number. They are hidden until the first such item
/// is taken, and then stay for the run.
/// </summary>
public static class ItemBadges
{
    public const int Size = 72;
    const int Pixels = 96;

    public sealed class Built
    {
        public GameObject Gift = null!, Robot = null!, Potion = null!;
    }

    /// <summary>Builds the three badges under the overlay <paramref name="canvas"/>.</summary>
    public static Built Build(Transform canvas)
    {
        return new Built
        {
            Gift = Badge(canvas, "GiftScore", 0, GiftIcon()),
            Robot = Badge(canvas, "RobotScore", 1, RobotIcon()),
            Potion = Badge(canvas, "PotionScore", 2, PotionIcon()),
        };
    }

    static GameObject Badge(Transform canvas, string name, int slot, Texture2D icon)
    {
        var go = new GameObject(name, typeof(RectTransform));
        Look.UiLayout.PlaceTopLeft(go, canvas, 40 + slot * (Size + 12), 96, Size, Size);
        var image = go.AddComponent<Image>();
        image.sprite = Sprite.Create(icon);
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ pictures

    sealed class Picture
    {
        public readonly Color[] Px = new Color[Pixels * Pixels];

        public Picture()
        {
            // the badge's disc: dark and a little see-through, with a light rim
            var c = new Vector2(Pixels / 2f - 0.5f, Pixels / 2f - 0.5f);
            for (int y = 0; y < Pixels; y++)
                for (int x = 0; x < Pixels; x++)
                {
                    float d = Vector2.Distance(new Vector2(x, y), c);
                    Px[y * Pixels + x] = d > Pixels / 2f ? new Color(0, 0, 0, 0)
                        : d > Pixels / 2f - 4f ? new Color(1f, 1f, 1f, 0.85f)
                        : new Color(0.08f, 0.1f, 0.16f, 0.7f);
                }
        }

        /// <summary>Fills a rectangle given in pixels from the bottom left.</summary>
        public void Rect(string hex, int x0, int y0, int x1, int y1)
        {
            var col = Color.FromHex(hex);
            for (int y = Math.Max(y0, 0); y < Math.Min(y1, Pixels); y++)
                for (int x = Math.Max(x0, 0); x < Math.Min(x1, Pixels); x++)
                    Px[y * Pixels + x] = col;
        }

        public void Circle(string hex, float cx, float cy, float r)
        {
            var col = Color.FromHex(hex);
            for (int y = 0; y < Pixels; y++)
                for (int x = 0; x < Pixels; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Px[y * Pixels + x] = col;
        }

        public Texture2D Texture(string name)
        {
            var t = new Texture2D(Pixels, Pixels) { name = name };
            t.SetPixels(Px);
            t.Apply();
            return t;
        }
    }

    static Texture2D GiftIcon()
    {
        var p = new Picture();
        p.Rect("#E91E63", 24, 18, 72, 58);
        p.Rect("#F06292", 20, 58, 76, 68);
        p.Rect("#FFEB3B", 43, 18, 53, 68);
        p.Circle("#FDD835", 38, 74, 8);
        p.Circle("#FDD835", 58, 74, 8);
        p.Circle("#FBC02D", 48, 71, 5);
        return p.Texture("GiftIcon");
    }

    static Texture2D RobotIcon()
    {
        var p = new Picture();
        p.Rect("#78909C", 30, 16, 66, 44);
        p.Rect("#B0BEC5", 28, 46, 68, 72);
        p.Circle("#00E5FF", 39, 60, 5);
        p.Circle("#00E5FF", 57, 60, 5);
        p.Rect("#455A64", 40, 50, 56, 53);
        p.Rect("#455A64", 46, 72, 50, 80);
        p.Circle("#FF1744", 48, 82, 4);
        p.Rect("#FFB300", 42, 26, 54, 32);
        return p.Texture("RobotIcon");
    }

    static Texture2D PotionIcon()
    {
        var p = new Picture();
        p.Circle("#8E24AA", 48, 38, 22);
        p.Circle("#E040FB", 48, 36, 17);
        p.Rect("#CE93D8", 42, 58, 54, 70);
        p.Rect("#8D6E63", 40, 70, 56, 78);
        p.Circle("#FFFFFF", 40, 44, 4);
        return p.Texture("PotionIcon");
    }
}
