namespace CityCat.Game.Content.Data;

/// <summary>
/// The upgrade price table of the wallet and the wallet object that scenes place. Each upgradable power-up
/// goes from level 1 to level 4; the step with <c>LevelNo</c> n is the price the upgrade shop asks at level n-1.
/// </summary>
public static class UpgradePrices
{
    /// <summary>The four upgradable power-ups, in shop order.</summary>
    public static readonly enumItemType[] Upgradable = [enumItemType.Shield, enumItemType.Magnet, enumItemType.Fly, enumItemType.JumpBall];

    /// <summary>Coin prices of the steps with <c>LevelNo</c> 1 to 4.</summary>
    static readonly int[] Coins = [250, 500, 1200, 2500];

    /// <summary>A fresh copy of the price table: one record per upgradable power-up, steps 1 to 4.</summary>
    public static List<clsUpgrade> Create()
    {
        var table = new List<clsUpgrade>();
        foreach (var type in Upgradable)
        {
            var upgrade = new clsUpgrade { ItemType = type };
            for (int level = 1; level <= Coins.Length; level++)
            {
                upgrade.UpgradeDetails.Add(new clsUpgradeDetails
                {
                    LevelNo = level,
                    // upgrades are sold for coins only
                    Coins = Coins[level - 1],
                });
            }
            table.Add(upgrade);
        }
        return table;
    }

    /// <summary>Makes the scene's wallet object "ShopData" with the price table filled in.</summary>
    public static ShopData CreateWallet()
    {
        var go = new GameObject("ShopData");
        var wallet = go.AddComponent<ShopData>();
        wallet.UpGradeDetails = Create();
        return wallet;
    }
}
