namespace CityCat.Game;

/// <summary>
/// How the wheel and the egg screens pay into the wallet: coins, keys and shield levels through the wallet's
/// unthrottled <see cref="ShopData.GrantItems"/> (which stores them and raises the change event), the stocks the
/// wallet has no item case for (magnets, karts, jet packs, jump shoes, super powers) by adding to the counter and
/// storing it under its key in the same step. Without a loaded wallet every amount goes to its counter and key.
/// A negative amount takes back.
/// </summary>
public static class RewardPay
{
    public static void Coins(int q) => Grant(enumItemType.Coin, q, ref ShopData.CoinsInHand, PrefKeys.CoinsInHand);
    public static void Keys(int q) => Grant(enumItemType.Life, q, ref ShopData.KeyInHand, PrefKeys.KeyInHand);
    public static void ShieldLevels(int q) => Grant(enumItemType.Shield, q, ref ShopData.ShieldLevel, PrefKeys.ShieldLevel);
    public static void Magnets(int q) => ChestPrizes.Add(ref ShopData.MagnetInHjand, PrefKeys.MagnetInHjand, q);
    public static void Karts(int q) => ChestPrizes.Add(ref ShopData.KartInHand, PrefKeys.KartInHand, q);
    public static void Jets(int q) => ChestPrizes.Add(ref ShopData.JetInHand, PrefKeys.JetInHand, q);
    public static void JumpShoes(int q) => ChestPrizes.Add(ref ShopData.JumpShoueInHand, PrefKeys.JumpShoueInHand, q);
    public static void SuperPowers(int q) => ChestPrizes.Add(ref ShopData.SupperPowerInHand, PrefKeys.SupperPowerInHand, q);

    static void Grant(enumItemType type, int q, ref int counter, string key)
    {
        var wallet = ShopData.Instance;
        if (wallet) wallet!.GrantItems(type, q);
        else ChestPrizes.Add(ref counter, key, q);
    }
}

/// <summary>The label of a display: its first text that is not a drop shadow copying another one.</summary>
public static class RewardLabels
{
    public static Text? Of(GameObject? display)
    {
        if (!display) return null;
        Text? first = null;
        foreach (var t in display!.GetComponentsInChildren<Text>(true))
        {
            if (!t) continue;
            if (!first) first = t;
            if (!t.GetComponent<TextShadow>()) return t;
        }
        return first;
    }

    public static Text? Of(Component? c) => c ? Of(c!.gameObject) : null;
}
