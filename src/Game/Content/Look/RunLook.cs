namespace CityCat.Game.Content.Look;

/// <summary>Colours and materials of the run: the street, the cities' walls, the cat's fixed parts and the skies.</summary>
public static class RunLook
{
    public static Material Lit(string hex, string name) => Material.Colored(Color.FromHex(hex), name);

    public static Material Unlit(string hex, string name)
    {
        var m = new Material(Shader.Find("Unlit/Color")!) { name = name };
        m.color = Color.FromHex(hex);
        return m;
    }

    /// <summary>Wall colours by city: brick and glass, red and gold, terracotta and cream.</summary>
    public static string[] Walls(int city) => city switch
    {
        Cities.China => ["#B22222", "#C8102E", "#8B1A1A", "#D4A017", "#A52A2A"],
        Cities.Italy => ["#E2725B", "#F3E5AB", "#CC7A50", "#EAD7B0", "#B5651D"],
        _ => ["#B5553C", "#D9A066", "#8E9AAF", "#C96F53", "#E3D5B8"],
    };

    /// <summary>Roof colour by city.</summary>
    public static string Roof(int city) => city switch
    {
        Cities.China => "#1F5E3B",
        Cities.Italy => "#A0522D",
        _ => "#5B4A42",
    };

    /// <summary>The sky of each sky index: top and horizon colours, and the matching fog colour.</summary>
    public static readonly (string top, string horizon)[] Skies =
    [
        ("#3F86D9", "#BFDDF2"),
        ("#E8845A", "#F8D9A8"),
        ("#5C6FB8", "#D7C4E8"),
    ];

    /// <summary>A vertical gradient picture of a sky, top colour at the top.</summary>
    public static Sprite SkySprite(int index)
    {
        var (top, horizon) = Skies[index % Skies.Length];
        var a = Color.FromHex(top);
        var b = Color.FromHex(horizon);
        const int h = 64;
        var tex = new Texture2D(4, h) { name = "Sky" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var px = new Color[4 * h];
        for (int y = 0; y < h; y++)
        {
            // row 0 is the bottom of the picture
            var c = Color.Lerp(b, a, y / (float)(h - 1));
            for (int x = 0; x < 4; x++) px[y * 4 + x] = c;
        }
        tex.SetPixels(px);
        tex.Apply();
        return Sprite.Create(tex);
    }

    public static Color Fog(int index) => Color.FromHex(Skies[index % Skies.Length].horizon);
}
