namespace CityCat.Game.Content.Screens;

// Pictures of the shops: a cat's face in its own body and eye colours.
public static partial class UiArt
{
    /// <summary>A cat's face with body colour <paramref name="body"/> and eye colour <paramref name="eye"/>.</summary>
    public static Sprite CatFace(string body, string eye) => Sprite("CatFace" + body + eye, 160, c =>
    {
        var fur = Color.TryParseHex(body, out var f) ? f : Hex("#F28C28");
        var eyes = Color.TryParseHex(eye, out var e) ? e : Hex("#3FBF3F");
        var head = Union(Ellipse(0.5f, 0.56f, 0.34f, 0.29f),
            Grow(Polygon((0.2f, 0.42f), (0.24f, 0.1f), (0.44f, 0.32f)), 0.02f),
            Grow(Polygon((0.8f, 0.42f), (0.76f, 0.1f), (0.56f, 0.32f)), 0.02f));
        Badge(c, head, fur, fur.Darker(0.5f));
        c.Paint(Polygon((0.26f, 0.36f), (0.27f, 0.18f), (0.38f, 0.31f)), Hex("#FF9FB0"));
        c.Paint(Polygon((0.74f, 0.36f), (0.73f, 0.18f), (0.62f, 0.31f)), Hex("#FF9FB0"));
        c.Paint(Ellipse(0.5f, 0.68f, 0.17f, 0.12f), Hex("#FFF3E0"));
        foreach (float x in new[] { 0.37f, 0.63f })
        {
            c.Paint(Ellipse(x, 0.52f, 0.075f, 0.09f), eyes);
            c.Paint(Ellipse(x, 0.53f, 0.03f, 0.07f), Hex("#1A1A1A"));
            c.Paint(Circle(x + 0.025f, 0.49f, 0.018f), Color.white);
        }
        c.Paint(Grow(Polygon((0.46f, 0.62f), (0.54f, 0.62f), (0.5f, 0.67f)), 0.01f), Hex("#FF6F8A"));
    });
}
