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

    /// <summary>The sky of each sky index: its colour, which is also the fog colour. The sky picture fills the screen
    /// behind the street, and the run camera looks down on the cat, so the haze at the street's far end and the tall
    /// houses fading into it reach up to the top of the screen: a sky of any other colour there would show them as
    /// pale shapes, and show each block the chain switches on out in the haze.</summary>
    public static readonly string[] Skies = ["#BFDDF2", "#F8D9A8", "#D7C4E8"];

    /// <summary>The sky picture of a sky index: one colour, the fog's.</summary>
    public static Sprite SkySprite(int index)
    {
        var c = Fog(index);
        var tex = new Texture2D(4, 4) { name = "Sky" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var px = new Color[16];
        Array.Fill(px, c);
        tex.SetPixels(px);
        tex.Apply();
        return Sprite.Create(tex);
    }

    public static Color Fog(int index) => Color.FromHex(Skies[index % Skies.Length]);
}
