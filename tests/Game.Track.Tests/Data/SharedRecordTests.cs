/*
 * Pins down the small shared types that data and saved settings depend on: enum numbers, record
 * defaults, the lookup of a level in its asset and the text of the preference keys. These are
 * values that other data refers to, so a failure here mostly means that existing data would be
 * read differently, not that a calculation broke. The tests use plain objects and need no running
 * host.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Data;

public class SharedRecordTests
{
    [Theory]
    [InlineData(enumItemType.Coin, 0)]
    [InlineData(enumItemType.Shield, 1)]
    [InlineData(enumItemType.Magnet, 2)]
    [InlineData(enumItemType.Fly, 3)]
    [InlineData(enumItemType.kart, 4)]
    [InlineData(enumItemType.Life, 5)]
    [InlineData(enumItemType.JumpBall, 6)]
    [InlineData(enumItemType.Gift, 7)]
    [InlineData(enumItemType.Motorcycle, 8)]
    [InlineData(enumItemType.jumping_ball, 9)]
    [InlineData(enumItemType.jet_pack, 10)]
    [InlineData(enumItemType.Robots, 11)]
    [InlineData(enumItemType.Potion, 12)]
    [InlineData(enumItemType.Bomb, 13)]
    [InlineData(enumItemType.Thif, 14)]
    [InlineData(enumItemType.MoreCharacter, 15)]
    [InlineData(enumItemType.Trumpline, 16)]
    [InlineData(enumItemType.TrumplineLongJump, 17)]
    [InlineData(enumItemType.punkcat_item, 18)]
    [InlineData(enumItemType.ninjacat_item, 19)]
    [InlineData(enumItemType.rap_cat_item, 20)]
    [InlineData(enumItemType.catwoman_item, 21)]
    [InlineData(enumItemType.football_cat_item, 22)]
    public void ItemKindsKeepTheirStoredNumbers(enumItemType kind, int stored)
    {
        // Checked in both directions, because data holds the number and the code uses the name; a
        // renumbered kind would turn a stored item into another one.
        Assert.Equal(stored, (int)kind);
        Assert.Equal(kind, (enumItemType)stored);
    }

    [Fact]
    public void ItemKindsRunWithoutGaps()
    {
        var values = Enum.GetValues<enumItemType>().Select(v => (int)v).ToArray();
        // Enum.GetValues sorts by value, so this finds gaps and doubled numbers. A new kind must
        // take number 23 and needs its own row above as well as a larger count here.
        Assert.Equal(Enumerable.Range(0, 23), values);
    }

    [Fact]
    public void RideKindsRunZeroToNine()
    {
        string[] names = ["none", "HoverBord1", "HoverBord2", "HoverBord3", "HoverBord4", "HoverBord5", "Pig", "Sheep", "Pony", "Dragon"];
        // A cast never fails for an undefined number; ToString then gives the digits, so a missing
        // ride shows up as "9" instead of "Dragon".
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(names[i], ((enumHoverBord)i).ToString());
        // The loop can't see a ride added after the last name, but the count can.
        Assert.Equal(names.Length, Enum.GetValues<enumHoverBord>().Length);
    }

    [Fact]
    public void NewRecordsHoldTheirDefaults()
    {
        var row = new clsItemsManagement();
        // With -1 as the default, a limit that was never set can be told from a real 0.
        Assert.Equal((-1, -1, -1), (row.Max, row.MinDistance, row.StartAt));

        var level = new clsLevelManager();
        Assert.Equal(5f, level.Speed);
        Assert.Equal(1, level.LifeRequired);
        Assert.Equal(8, level.NumberOfBlocksToSpawn);
        Assert.Equal(-1, level.ActivateEffectIndex);
        Assert.Equal(enumHoverBord.none, level.HoverBord);
        Assert.Empty(level.ItemManager);
        Assert.Empty(level.LevelBlocks);
        Assert.Empty(level.BlockLevelWithCity);

        Assert.Empty(new ScrLevelData()._LevelManager);
        Assert.Empty(new clsItemsManagementHead().Items);
    }

    /// <summary>
    /// The asset is the level divided by 50, held between 0 and 5. Level 249 gives 4 and 250 gives
    /// 5, while 400 / 50 = 8 is cut to 5 and -5 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(199, 3)]
    [InlineData(249, 4)]
    [InlineData(250, 5)]
    [InlineData(260, 5)]
    [InlineData(299, 5)]
    [InlineData(400, 5)]
    public void LevelsAreLookedUpInTheirAsset(int level, int asset) => Assert.Equal(asset, ScrLevelData.AssetIndexFor(level));

    [Fact]
    public void AssetFindsARecordByLevelNumberNotPosition()
    {
        // Stored in reverse order on purpose: a lookup by position would give level 51 when asked
        // for 50. A number that isn't there gives null.
        var asset = new ScrLevelData();
        asset._LevelManager.Add(new clsLevelManager { LevelNo = 51 });
        asset._LevelManager.Add(new clsLevelManager { LevelNo = 50 });
        Assert.Same(asset._LevelManager[1], asset.Find(50));
        Assert.Null(asset.Find(52));
    }

    [Theory]
    [InlineData(0, "CurrentLevelNo", "Level-7")]
    [InlineData(1, "CurrentLevelNo-C", "Level-C7")]
    [InlineData(2, "CurrentLevelNo-I", "Level-I7")]
    [InlineData(-1, "CurrentLevelNo-M", "Level-M7")]
    [InlineData(5, null, null)]
    public void PerCityKeysCarryTheCityLetter(int city, string? levelKey, string? unlockKey)
    {
        Assert.Equal(levelKey, PrefKeys.CurrentLevelKey(city));
        Assert.Equal(unlockKey, PrefKeys.LevelUnlockKey(city, 7));
    }

    [Fact]
    public void NumberedKeysAreBuiltInDecimal()
    {
        Assert.Equal("isPurchad12", PrefKeys.CatPurchasedKey(12));
        Assert.Equal("Kart-3", PrefKeys.CarPurchasedKey(3));
        Assert.Equal("CSItemIndex-5", PrefKeys.CharacterItemKey(5));
        Assert.Equal("LastCollistionCount-Infifnty", PrefKeys.Infinity(PrefKeys.LastCollistionCount));
    }
}
