using CityCat.Game;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Display;

/// <summary>Every cat id's name, look and power agree: the power button the run start shows for it, the cats the
/// character items turn into, and the worn objects that make its look.</summary>
public class CatRecordTests
{
    public static TheoryData<int, string, string, string> Cats => new()
    {
        // id, name, power button, an object the cat wears
        { 0, "Whiskers", "LavatateObj", "" },
        { 1, "Hammer Cat", "HammerObj", "Helmet" },
        { 2, "Flash Cat", "FlashObj", "Sunglasses" },
        { 3, "Spider Cat", "SpiderManObj", "Mask" },
        { 4, "Cosmic Cat", "BlackHoleObj", "Glasses" },
        { 5, "Storm Cat", "BlackWindObj", "Scarf" },
        { 6, "Snowball", "BlackIceObj", "Bandana" },
        { 7, "Mighty Cat", "HulkPowerObj", "Tie" },
        { 8, "Tiger", "RoarSoundObj", "Cap" },
        { 9, "Volt Cat", "BlackEletricObj", "Headphones" },
        { 10, "Iron Cat", "IronCatButton", "Helmet" },
        { 11, "Golden Cat", "GoldenCatButton", "GoldChain" },
        { 12, "Punk Cat", "SoundPowerObj", "Mohawk" },
        { 13, "Rap Cat", "BaseSoundPowerObj", "Headphones" },
        { 14, "Ninja Cat", "NingaObj", "Mask" },
        { 15, "Football Cat", "FootBallPowerObj", "FootballShirt" },
        { 16, "Cat Woman", "BlackMagicPowerObj", "Bow" },
    };

    [Theory, MemberData(nameof(Cats))]
    public void EachCatsNameLookAndPowerAgree(int id, string name, string power, string worn)
    {
        var cat = CatTable.Read()[id];
        Assert.Equal(id, cat.ID);
        Assert.Equal(name, cat.CharacterName);
        Assert.Equal(power, LoadMainScene.PowerButtonOf(id));
        if (worn.Length == 0) Assert.Empty(cat.EnableObjects);
        else Assert.Contains(worn, cat.EnableObjects);
    }

    [Fact]
    public void EveryPowerButtonBelongsToOneCat()
    {
        var owners = Enumerable.Range(0, 17).Select(LoadMainScene.PowerButtonOf).ToArray();
        Assert.Equal(17, owners.Distinct().Count());
        Assert.Equal(LoadMainScene.PowerButtonNames.Order(), owners.Order());
        Assert.Null(LoadMainScene.PowerButtonOf(17));
        Assert.Null(LoadMainScene.PowerButtonOf(-1));
    }
}
