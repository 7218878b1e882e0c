/*
 * Checks the wallet, whose counters are static fields of ShopData and are mirrored under
 * preference keys of the same names. A test writes preferences, calls NewWallet to load them,
 * changes counters through the wallet and then compares the field, the stored value and the events
 * raised. Pick-ups go through UpdateItems, which is throttled by game time; the Use methods and
 * GrantItems are not. A stored KeyInHand is what separates a later start from the first one with
 * its grant, so many tests set it before creating the wallet.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Wallet;

public class WalletTests : GameTest
{
    readonly List<enumItemType> _events = new();

    /// <summary>
    /// Preferences must be written before this call, as the wallet loads them when it is created.
    /// The handler is added afterwards, so _events holds only what happens once loading is done.
    /// </summary>
    ShopData NewWallet()
    {
        StartHost();
        var wallet = UpgradePrices.CreateWallet();
        ShopData.OnFinishUpgrade += _events.Add;
        return wallet;
    }

    public override void Dispose()
    {
        ShopData.OnFinishUpgrade -= _events.Add;
        base.Dispose();
    }

    [Fact]
    public void FirstStartGrantsThirtyKeysAndTwoThousandCoinsAndStoresThem()
    {
        NewWallet();
        Assert.Equal((30, 2000), (ShopData.KeyInHand, ShopData.CoinsInHand));
        // The fallback of -1 shows that the grant was written to the preferences and not just kept
        // in memory.
        Assert.Equal((30, 2000), (Prefs.GetInt("KeyInHand", -1), Prefs.GetInt("CoinsInHand", -1)));
        Assert.Empty(_events);
        Assert.Contains(LogLines, l => l.Contains("first start"));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(7, 0)]
    public void LaterStartGrantsNothing(int keys, int coins)
    {
        // The row with 0 keys shows that the presence of the key decides, not its value: a player
        // who ran out of keys gets no new grant.
        Prefs.SetInt("KeyInHand", keys);
        Prefs.SetInt("CoinsInHand", coins);
        NewWallet();
        Assert.Equal((keys, coins), (ShopData.KeyInHand, ShopData.CoinsInHand));
    }

    /// <summary>
    /// Each counter has a value of its own, so a counter loaded from another one's key shows up as
    /// a wrong number.
    /// </summary>
    public static TheoryData<string, int> Counters => new()
    {
        { "KeyInHand", 3 }, { "CoinsInHand", 4 }, { "RobotsInHand", 5 }, { "PotionInHand", 6 },
        { "MagnetLevel", 7 }, { "ShieldLevel", 8 }, { "FlyLevel", 9 }, { "ShoueLevel", 10 },
        { "KartInHand", 11 }, { "JetInHand", 12 }, { "JumpShoueInHand", 13 }, { "MagnetInHjand", 14 },
        { "SupperPowerInHand", 15 }, { "SkateBordInHand", 16 }, { "Character_Shiled_Extra", 17 },
        { "Character_Jump_Extra", 18 }, { "Character_Coin_Multiplier", 19 }, { "Car_Armor", 20 }, { "Car_Jump", 21 },
    };

    /// <summary>
    /// The key doubles as the name of a public static field, so a misspelt name fails here at once.
    /// </summary>
    static int Counter(string name) => (int)typeof(ShopData).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Counters))]
    public void EachCounterIsLoadedFromTheKeyOfItsOwnName(string key, int value)
    {
        // Marks a later start, so the first-start coins don't get in the way. For the KeyInHand
        // row the next line overwrites it.
        Prefs.SetInt("KeyInHand", 1);
        Prefs.SetInt(key, value);
        NewWallet();
        Assert.Equal(value, Counter(key));
    }

    [Fact]
    public void UnstoredCountersTakeTheirDefaultsAndTheLogSaysSo()
    {
        NewWallet();
        // The four levels start at 1, while stocks and extras start at 0.
        Assert.Equal((1, 1, 1, 1), (ShopData.MagnetLevel, ShopData.ShieldLevel, ShopData.FlyLevel, ShopData.ShoueLevel));
        foreach (var name in new[] { "RobotsInHand", "PotionInHand", "KartInHand", "JetInHand", "SupperPowerInHand", "Car_Jump" })
            Assert.Equal(0, Counter(name));
        Assert.Contains(LogLines, l => l.Contains("no stored value") && l.Contains("MagnetLevel") && l.Contains("Car_Jump"));
    }

    [Theory]
    [InlineData("ShieldLevel", 1)]
    [InlineData("RobotsInHand", 0)]
    [InlineData("Car_Armor", 0)]
    public void MalformedKeyGivesItsDefaultAndALogLine(string key, int expected)
    {
        Prefs.SetInt("KeyInHand", 4);
        // A text under a number's key is not parsed: the wallet takes the counter's default and
        // names the key in the log.
        Prefs.SetString(key, "lots");
        NewWallet();
        Assert.Equal(expected, Counter(key));
        Assert.Contains(LogLines, l => l.Contains("\"" + key + "\"") && l.Contains("not a whole number"));
    }

    [Fact]
    public void MalformedKeyCountIsNoFirstStartAndKeepsTheCoins()
    {
        // The key exists but holds no whole number. The count becomes 0, yet this is not a first
        // start, so the 777 coins are kept and nothing is granted.
        Prefs.SetFloat("KeyInHand", 2.5f);
        Prefs.SetInt("CoinsInHand", 777);
        NewWallet();
        Assert.Equal((0, 777), (ShopData.KeyInHand, ShopData.CoinsInHand));
        Assert.Contains(LogLines, l => l.Contains("\"KeyInHand\""));
    }

    /// <summary>
    /// Pairs each item type with the counter it raises, or with null when it raises none. Types 0
    /// to 22 are covered, and -1 and 40 stand for values outside that range.
    /// </summary>
    public static TheoryData<enumItemType, string?> ItemCounters()
    {
        var data = new TheoryData<enumItemType, string?>();
        var counters = new Dictionary<enumItemType, string>
        {
            [enumItemType.Coin] = "CoinsInHand",
            [enumItemType.Shield] = "ShieldLevel",
            [enumItemType.Magnet] = "MagnetLevel",
            [enumItemType.Fly] = "FlyLevel",
            [enumItemType.Life] = "KeyInHand",
            [enumItemType.JumpBall] = "ShoueLevel",
            [enumItemType.Robots] = "RobotsInHand",
            [enumItemType.Potion] = "PotionInHand",
        };
        for (int i = 0; i <= 22; i++)
            data.Add((enumItemType)i, counters.TryGetValue((enumItemType)i, out var key) ? key : null);
        data.Add((enumItemType)(-1), null);
        data.Add((enumItemType)40, null);
        return data;
    }

    [Theory]
    [MemberData(nameof(ItemCounters))]
    public void UpdateItemsChangesOnlyItsCounterAndRaisesTheEventForEveryType(enumItemType type, string? key)
    {
        Prefs.SetInt("KeyInHand", 2);
        NewWallet();
        Step();
        var before = Counters.Select(row => (string)row[0]).ToDictionary(k => k, Counter);
        // Remembers which keys existed, so the test can tell that an untouched counter was not
        // written out as a side effect.
        var storedBefore = before.Keys.ToDictionary(k => k, k => Prefs.HasKey(k));

        Assert.True(ShopData.Instance!.UpdateItems(type, 3));

        foreach (var (name, value) in before)
        {
            if (name == key)
            {
                Assert.Equal(value + 3, Counter(name));
                // The fallback of -999 can't be mistaken for a real sum, so a missing key fails
                // clearly.
                Assert.Equal(value + 3, Prefs.GetInt(name, -999));
            }
            else
            {
                Assert.Equal(value, Counter(name));
                Assert.Equal(storedBefore[name], Prefs.HasKey(name));
            }
        }
        // The event is raised once even for types without a counter, and UpdateItems returns true
        // for them as well.
        Assert.Equal([type], _events);
    }

    [Fact]
    public void ShieldUpgradeRaisesTheLevelNotTheStock()
    {
        Prefs.SetInt("KeyInHand", 2);
        NewWallet();
        ShopData.Instance!.UpdateItems(enumItemType.Shield, 1);
        // The level goes from its default of 1 to 2, while SupperPowerInHand stays at 0.
        Assert.Equal((2, 0), (ShopData.ShieldLevel, ShopData.SupperPowerInHand));
    }

    [Fact]
    public void PickUpsWithinTheThrottleAreDroppedUntilGameTimeMovesOn()
    {
        NewWallet();
        Step();
        var wallet = ShopData.Instance!;
        Assert.True(wallet.UpdateItems(enumItemType.Coin, 5));
        // No game time has passed since the first pick-up, so this one is refused: false, no coins
        // and no event. 2000 + 5 = 2005.
        Assert.False(wallet.UpdateItems(enumItemType.Coin, 5));
        Assert.Equal(2005, ShopData.CoinsInHand);
        Assert.Single(_events);

        Step();   // one frame is more than 0.01 s of game time
        Assert.True(wallet.UpdateItems(enumItemType.Coin, 5));
        Assert.Equal(2010, ShopData.CoinsInHand);
        Assert.Equal(2010, Prefs.GetInt("CoinsInHand"));
    }

    [Fact]
    public void WhileTimeStandsStillOnlyTheFirstPickUpCountsButSpendingIsNotThrottled()
    {
        NewWallet();
        Step();
        Time.timeScale = 0;
        var wallet = ShopData.Instance!;
        wallet.UpdateItems(enumItemType.Life, 1);
        // Frames go by but game time stands still at timeScale 0, so the throttle does not open
        // again.
        Step(5);
        wallet.UpdateItems(enumItemType.Life, 1);
        wallet.UseCoin(100);
        wallet.UseCoin(100);
        wallet.UseKey(2);
        // Keys: 30 + 1 - 2 = 29, with the second pick-up dropped. Coins: 2000 - 100 - 100 = 1800,
        // with both payments counted in the same frame.
        Assert.Equal((29, 1800), (ShopData.KeyInHand, ShopData.CoinsInHand));
        Assert.Equal((29, 1800), (Prefs.GetInt("KeyInHand"), Prefs.GetInt("CoinsInHand")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PaidGoodsAreAlwaysDelivered(bool paused)
    {
        Prefs.SetInt("KeyInHand", 0);
        Prefs.SetInt("CoinsInHand", 1000);
        Prefs.SetInt("PotionInHand", 10);
        NewWallet();
        Step();
        if (paused) Time.timeScale = 0;
        var wallet = ShopData.Instance!;
        // This pick-up starts the throttle, so a grant that went through UpdateItems would now be
        // dropped after the player had paid.
        wallet.UpdateItems(enumItemType.Coin, 1);          // a pick-up just before the purchases
        wallet.UseCoin(300);
        wallet.GrantItems(enumItemType.Magnet, 1);
        wallet.UsePotion(4);
        wallet.GrantItems(enumItemType.Life, 5);
        wallet.UseCoin(100);
        wallet.GrantItems(enumItemType.Magnet, 1);

        // Coins 1000 + 1 - 300 - 100 = 601, potions 10 - 4 = 6, keys 0 + 5 = 5, magnet level 1 + 1
        // + 1 = 3.
        Assert.Equal((601, 6, 5, 3), (ShopData.CoinsInHand, ShopData.PotionInHand, ShopData.KeyInHand, ShopData.MagnetLevel));
        Assert.Equal((601, 6, 5, 3), (Prefs.GetInt("CoinsInHand"), Prefs.GetInt("PotionInHand"), Prefs.GetInt("KeyInHand"), Prefs.GetInt("MagnetLevel")));
        // One event for the pick-up, three for the payments and three for the grants.
        Assert.Equal(7, _events.Count);
    }

    [Theory]
    [InlineData("UseCoin", "CoinsInHand", enumItemType.Coin)]
    [InlineData("UseKey", "KeyInHand", enumItemType.Life)]
    [InlineData("UseRobots", "RobotsInHand", enumItemType.Robots)]
    [InlineData("UsePotion", "PotionInHand", enumItemType.Potion)]
    public void SpendingSubtractsStoresAndRaisesAndANegativeAmountAdds(string method, string key, enumItemType type)
    {
        Prefs.SetInt("KeyInHand", 10);
        Prefs.SetInt(key, 10);
        NewWallet();
        var use = typeof(ShopData).GetMethod(method)!;
        use.Invoke(ShopData.Instance, [15]);
        // 10 - 15 = -5: spending has no floor at 0, so checking the balance is up to the caller.
        // Taking away -20 then brings it to 15.
        Assert.Equal(-5, Counter(key));
        Assert.Equal(-5, Prefs.GetInt(key));
        use.Invoke(ShopData.Instance, [-20]);
        Assert.Equal(15, Counter(key));
        Assert.Equal(15, Prefs.GetInt(key));
        Assert.Equal([type, type], _events);
    }

    [Fact]
    public void KeysAndCoinsSurviveARestartOfTheProcess()
    {
        NewWallet();
        Step();
        ShopData.Instance!.UseKey(4);
        ShopData.Instance!.GrantItems(enumItemType.Coin, 55);
        Host.Dispose();

        // as a new process: the settings come back from the data folder and the statics start over
        DataPaths.Override(DataFolder);
        // Clearing the statics leaves the stored settings as the only source for the balances
        // checked below.
        ShopData.Instance = null;
        ShopData.KeyInHand = 0;
        ShopData.CoinsInHand = 0;
        NewWallet();
        // 30 - 4 = 26 keys and 2000 + 55 = 2055 coins. A second grant would have put back 30 and
        // 2000.
        Assert.Equal((26, 2055), (ShopData.KeyInHand, ShopData.CoinsInHand));
    }

    [Fact]
    public void ALaterWalletRemovesItselfButReloadsTheCounters()
    {
        var first = NewWallet();
        Advance(1f);
        float started = ShopData.GameStartTime;
        Prefs.SetInt("RobotsInHand", 9);      // written elsewhere without touching the counter

        var second = UpgradePrices.CreateWallet();
        // The second wallet reloads the counters as soon as it is created, before it is removed,
        // so the value written elsewhere shows at once.
        Assert.Equal(9, ShopData.RobotsInHand);
        Step();
        // A destroyed Unity object compares equal to null through its own operator while the
        // reference itself is not null, so Assert.Null would not do here.
        Assert.True(second == null);
        Assert.Same(first, ShopData.Instance);
        // The later wallet must not restart the clock; the first one stays in place and active.
        Assert.Equal(started, ShopData.GameStartTime);
        Assert.True(first.gameObject.activeInHierarchy);
    }

    [Fact]
    public void PriceTableHasFourStepsForEachUpgradablePowerUp()
    {
        var wallet = NewWallet();
        // Compares the order as well as the content with UpgradePrices.Upgradable.
        Assert.Equal(UpgradePrices.Upgradable, wallet.UpGradeDetails.Select(u => u.ItemType));
        foreach (var upgrade in wallet.UpGradeDetails)
        {
            Assert.Equal([1, 2, 3, 4], upgrade.UpgradeDetails.Select(d => d.LevelNo));
            var coins = upgrade.UpgradeDetails.Select(d => d.Coins).ToList();
            Assert.All(coins, c => Assert.True(c > 0));
            // Comparing the prices with their own sorted copy checks that they never fall from one
            // level to the next; equal neighbours would pass.
            Assert.Equal(coins.OrderBy(c => c), coins);
        }
    }

    [Fact]
    public void SaveValuesReloadsTheThreeBalancesAndAnnouncesThem()
    {
        NewWallet();
        var values = new GameObject("Values").AddComponent<SaveValues>();
        Prefs.SetInt("CoinsInHand", 12);
        Prefs.SetInt("RobotsInHand", 3);
        // With the key gone UpdateAll loads 0 keys and does not treat it as a first start.
        Prefs.DeleteKey("KeyInHand");
        values.UpdateAll();
        Assert.Equal((12, 3, 0), (ShopData.CoinsInHand, ShopData.RobotsInHand, ShopData.KeyInHand));
        // The three events come in a fixed order, coins, robots, keys, and are raised even though
        // the balances were only read.
        Assert.Equal([enumItemType.Coin, enumItemType.Robots, enumItemType.Life], _events);
        Assert.Contains(LogLines, l => l.Contains("12"));
    }
}
