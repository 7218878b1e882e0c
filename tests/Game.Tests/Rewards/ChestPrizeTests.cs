/*
 * Checks how a chest picks its prizes and how a prize is credited to the player's wallet.
 * ChestPrizes.Draw turns a chest kind and a shared pool into a list of prizes with amounts, and
 * ChestPrizes.Credit adds one prize to the static ShopData counters or to the stored levels. The
 * draw test first feeds fixed values through Draws and then uses the real random source. The
 * credit tests write to Prefs and call ShopData.LoadAll before crediting, so that the wallet
 * starts from known numbers.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

public class ChestPrizeTests : GameTest
{
    /// <summary>
    /// Runs before each test case, since xUnit creates the class anew for each one. The step lets
    /// the wallet component start before a test reads it.
    /// </summary>
    public ChestPrizeTests()
    {
        StartHost();
        new GameObject("Wallet").AddComponent<ShopData>();
        Step();
    }

    /// <summary>
    /// Without amounts the range is 1 to 1, which makes the prize a fixed single piece.
    /// </summary>
    static clsSloatGiftManagerDetails P(enumGiftType t, int min = 1, int max = 1) => new() { Gift_Type = t, MinQty = min, MaxQty = max };

    [Fact]
    public void AChestDrawsDifferentPrizesOfItsOwnListThenOfThePool()
    {
        var kind = new clsSlotGiftManagerHeader
        {
            NumberOfGifts = 3,
            PowerUps = 1,
            MinQtyForPowerUp = 2,
            MaxQtyForPowerUp = 5,
            ItemsDetails = [P(enumGiftType.Coins, 100, 200), P(enumGiftType.Magnet, 2, 5), P(enumGiftType.Kart, 3, 3), P(enumGiftType.Rocket)],
        };
        var pool = new List<clsSloatGiftManagerDetails> { P(enumGiftType.Robort), P(enumGiftType.Car_Jump) };
        // positions 3, then 0 of what is left, then 1 of what is left; the pool's position 1; amounts at their offsets
        Draws.Use(3, 0, 0, 1, 1, 2);
        // The fed values are used in turn: 3 picks Rocket; 0 picks Coins and 0 sets 100 + 0; 1
        // picks Kart from Magnet and Kart; 1 picks Car_Jump and 2 sets its amount. Rocket and Kart
        // use up no value for their amount, because their minimum equals their maximum. The pool
        // prize takes its range from the chest, 2 + 2 = 4, and not from its own entry.
        var drawn = ChestPrizes.Draw(kind, pool);
        Assert.Equal(
            [(enumGiftType.Rocket, 1, false), (enumGiftType.Coins, 100, false), (enumGiftType.Kart, 3, false), (enumGiftType.Car_Jump, 4, true)],
            drawn.Select(p => (p.Detail.Gift_Type, p.Amount, p.FromPool)));

        // with the real source: four prizes, no repeats, amounts inside their ranges (upper bound excluded)
        Random.source = null;
        for (int i = 0; i < 200; i++)
        {
            var d = ChestPrizes.Draw(kind, pool);
            Assert.Equal(4, d.Count);
            Assert.Equal(3, d.Take(3).Select(p => p.Detail).Distinct().Count());
            foreach (var p in d.Take(3))
                if (p.Detail.MaxQty > p.Detail.MinQty) Assert.InRange(p.Amount, p.Detail.MinQty, p.Detail.MaxQty - 1);
                else Assert.Equal(p.Detail.MinQty, p.Amount);
            // The last prize comes from the pool: at least 2, and at most 4 because the upper
            // bound of 5 is excluded.
            Assert.InRange(d[3].Amount, 2, 4);
        }
    }

    [Fact]
    public void EachChestKindOfTheGameGivesItsCountOfPrizes()
    {
        // The lookups passed in answer null, as only kinds and counts are compared here.
        var kinds = Content.Data.ChestKinds.Records(_ => null, _ => null, _ => null, _ => null);
        var pool = Content.Data.ChestKinds.PoolRecords(_ => null, _ => null);
        Assert.Equal(4, kinds.Count);
        Assert.Equal([enumtype.Safe, enumtype.Safe, enumtype.Tresure, enumtype.Tresure], kinds.Select(k => k.type));
        foreach (var k in kinds)
        {
            // Prizes are drawn without repeats, so a list shorter than its count could not supply
            // them all; the same holds for the pool.
            Assert.True(k.NumberOfGifts <= k.ItemsDetails.Count);
            Assert.True(k.PowerUps <= pool.Count);
            Assert.True(k.NumberOfGifts + k.PowerUps <= 5, "every prize has a place on the display");
            Assert.Equal(k.NumberOfGifts + k.PowerUps, ChestPrizes.Draw(k, pool).Count);
        }
    }

    /// <summary>
    /// Reads the counter in memory that belongs to a stored key. An unknown key throws, so a
    /// misspelt row fails instead of comparing the wrong counter.
    /// </summary>
    static int Counter(string key) => key switch
    {
        "SupperPowerInHand" => ShopData.SupperPowerInHand,
        "MagnetInHjand" => ShopData.MagnetInHjand,
        "JetInHand" => ShopData.JetInHand,
        "JumpShoueInHand" => ShopData.JumpShoueInHand,
        "KartInHand" => ShopData.KartInHand,
        "Character_Shiled_Extra" => ShopData.Character_Shiled_Extra,
        "Character_Jump_Extra" => ShopData.Character_Jump_Extra,
        "Character_Coin_Multiplier" => ShopData.Character_Coin_Multiplier,
        "Car_Armor" => ShopData.Car_Armor,
        "Car_Jump" => ShopData.Car_Jump,
        "CoinsInHand" => ShopData.CoinsInHand,
        "RobotsInHand" => ShopData.RobotsInHand,
        "ShieldLevel" => ShopData.ShieldLevel,
        "MagnetLevel" => ShopData.MagnetLevel,
        "FlyLevel" => ShopData.FlyLevel,
        "ShoueLevel" => ShopData.ShoueLevel,
        _ => throw new ArgumentException(key),
    };

    // prize kind, from the pool -> the wallet counter (and its key) it adds to, and whether the change event is raised
    public static TheoryData<enumGiftType, bool, string, bool> Credits => new()
    {
        { enumGiftType.Shiled, false, "SupperPowerInHand", false },
        { enumGiftType.Magnet, false, "MagnetInHjand", false },
        { enumGiftType.Rocket, false, "JetInHand", false },
        { enumGiftType.Jump_Shoue, false, "JumpShoueInHand", false },
        { enumGiftType.Kart, false, "KartInHand", false },
        { enumGiftType.Character_Shield, false, "Character_Shiled_Extra", false },
        { enumGiftType.Character_Jump, true, "Character_Jump_Extra", false },
        { enumGiftType.Character_Coin_Multiplier, false, "Character_Coin_Multiplier", false },
        { enumGiftType.Car_Armor, true, "Car_Armor", false },
        { enumGiftType.Car_Jump, false, "Car_Jump", false },
        { enumGiftType.Coins, false, "CoinsInHand", true },
        { enumGiftType.Coins, true, "CoinsInHand", true },
        { enumGiftType.Robort, false, "RobotsInHand", true },
        { enumGiftType.Robort, true, "RobotsInHand", true },
        { enumGiftType.Shiled, true, "ShieldLevel", true },
        { enumGiftType.Magnet, true, "MagnetLevel", true },
        { enumGiftType.Rocket, true, "FlyLevel", true },
        { enumGiftType.Jump_Shoue, true, "ShoueLevel", true },
        { enumGiftType.Kart, true, "KartInHand", true },
    };

    /// <summary>
    /// The same kind can lead to different counters: Shiled adds to SupperPowerInHand from the
    /// chest's own list but to ShieldLevel from the pool. Coins and Robort reach the same counter
    /// either way.
    /// </summary>
    [Theory, MemberData(nameof(Credits))]
    public void EveryPrizeReachesItsWalletCounterAndItsKey(enumGiftType type, bool fromPool, string key, bool raises)
    {
        // Starts at 3, so the two credits give 3 + 2 + 4 = 9. LoadAll must follow the write,
        // because it brings the stored value into the counters that Credit adds to.
        Prefs.SetInt(key, 3);
        ShopData.LoadAll();
        int events = 0;
        ShopData.OnFinishUpgrade += _ => events++;
        // two prizes in the same frame: neither is dropped
        ChestPrizes.Credit(type, 2, fromPool);
        ChestPrizes.Credit(type, 4, fromPool);
        Assert.Equal(9, Counter(key));
        // The stored value has to match the one in memory straight after the credit, without a
        // separate save.
        Assert.Equal(9, Prefs.GetInt(key));
        Assert.Equal(raises ? 2 : 0, events);
    }

    // stored level -> the level after one prize of each level kind
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 5, 1)]
    [InlineData(6, 7, 1)]
    public void LevelPrizesOnlyTouchTheirStoredLevels(int stored, int afterLevel, int afterShoe)
    {
        // The four levels start equal, so one row shows both rules: magnet, shield and rocket gain
        // one from level 3 upwards and keep 1 and 2, while the shoe keeps 1 to 3 and comes out as
        // 1 from 4 and 6.
        foreach (var key in new[] { "MagnetLevel", "ShieldLevel", "FlyLevel", "ShoueLevel" }) Prefs.SetInt(key, stored);
        ShopData.LoadAll();
        // The amount of 9 has no influence: a level moves by one step at most, so 3 becomes 4 and
        // not 12.
        ChestPrizes.Credit(enumGiftType.Magnet_Level, 9, false);
        ChestPrizes.Credit(enumGiftType.Shield_Lelvel, 9, true);
        ChestPrizes.Credit(enumGiftType.Rocket_Level, 9, false);
        ChestPrizes.Credit(enumGiftType.JumpShoue_Level, 9, false);
        Assert.Equal(afterLevel, Prefs.GetInt("MagnetLevel"));
        Assert.Equal(afterLevel, Prefs.GetInt("ShieldLevel"));
        Assert.Equal(afterLevel, Prefs.GetInt("FlyLevel"));
        Assert.Equal(afterShoe, Prefs.GetInt("ShoueLevel"));
        // Only the stored level changes; the one in memory keeps the value that LoadAll read.
        Assert.Equal(stored, ShopData.MagnetLevel);
    }
}
