using CityCat.Game.Content.Screens;

namespace CityCat.Game.Tests.MainMenu;

public sealed class MenuPicturesTests : MenuTestBase
{
    /// <summary>The menu's pictures drawn in code are painted on worker threads while the menu builds: each texture
    /// the menu shows must hold the same pixels as the picture made on its own, none left blank.</summary>
    [Fact]
    public void Pictures_painted_while_the_menu_builds_are_the_pictures_painted_alone()
    {
        OpenMenu();
        var shown = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var image in Object.FindObjectsOfType<Image>(includeInactive: true))
            if (image.sprite && image.sprite!.texture is { } t && t) shown.TryAdd(t.name, t);

        var alone = new (string name, Func<Sprite> make)[]
        {
            ("IconCoin", UiArt.Coin), ("IconKey", UiArt.Key), ("IconCatHead", UiArt.CatHead), ("IconStar", UiArt.Star),
            ("IconWheel", UiArt.Wheel), ("IconHeart", UiArt.Heart),
        };
        int compared = 0;
        foreach (var (name, make) in alone)
        {
            if (!shown.TryGetValue(name, out var inMenu)) continue;
            var own = make().texture!.GetPixels32();
            Assert.Equal(own, inMenu.GetPixels32());
            Assert.Contains(own, p => p.a > 0);
            compared++;
        }
        Assert.True(compared >= 3, "only " + compared + " of the pictures were found in the menu");
        // and no picture of the menu is left without its pixels
        Assert.All(shown.Values.Where(t => t.name.StartsWith("Icon", StringComparison.Ordinal)),
            t => Assert.Contains(t.GetPixels32(), p => p.a > 0));
    }
}
