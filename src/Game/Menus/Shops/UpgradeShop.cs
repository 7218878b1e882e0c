using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The upgrade panel: the coin counter and the not-enough-coins panel its rows use. It is <see cref="Instance"/> while
/// enabled and writes the coins again on every wallet change.
/// </summary>
public class UIUPgrade : Behaviour
{
    public static UIUPgrade Instance = null!;
    public GameObject? NoCoins;
    public Text? CoinsLeft;

    void OnEnable()
    {
        Instance = this;
        LoadData();
        ShopData.OnFinishUpgrade += HandleFinishUPgrade;
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= HandleFinishUPgrade;

    public void HandleFinishUPgrade(enumItemType type) => LoadData();

    public void LoadData() => ShopTexts.SetText(CoinsLeft, ShopData.CoinsInHand);
}

/// <summary>
/// One upgrade row: the power-up's level (1 to 4) as four pips, the price of the next level from the wallet's price
/// table, and the buy button, inactive at level 4. A level above 4 (prizes can raise one) shows as level 4 and
/// keeps its stored value. A purchase pays the price shown once and always raises the level (the wallet's
/// unthrottled purchase path), so no press pays without the level rising.
/// </summary>
public class UpgradeTemplate : Behaviour
{
    public const int MaxLevel = 4;

    public enumItemType ItemType;
    public Text? Price;
    public GameObject? Level1, Level2, Level3, Level4;
    public GameObject? Level1E, Level2E, Level3E, Level4E;
    public Button? BuyButton;
    public int LevelNo;
    public int RequiredCoins;

    void OnEnable()
    {
        LoadSettings();
        ShopData.OnFinishUpgrade += HandelFinishUpgrade;
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= HandelFinishUpgrade;

    public void HandelFinishUpgrade(enumItemType type) => LoadSettings();

    /// <summary>The wallet level of an upgradable power-up, or null for another item type.</summary>
    public static int? WalletLevel(enumItemType type) => type switch
    {
        enumItemType.Shield => ShopData.ShieldLevel,
        enumItemType.Magnet => ShopData.MagnetLevel,
        enumItemType.Fly => ShopData.FlyLevel,
        enumItemType.JumpBall => ShopData.ShoueLevel,
        _ => null,
    };

    public void LoadSettings()
    {
        GameObject?[] filled = [Level1, Level2, Level3, Level4];
        GameObject?[] empty = [Level1E, Level2E, Level3E, Level4E];
        foreach (var p in filled) ShopTexts.SetActive(p, false);
        foreach (var p in empty) ShopTexts.SetActive(p, false);
        if (WalletLevel(ItemType) is int level) LevelNo = level;
        var wallet = ShopData.Instance;
        clsUpgrade? table = null;
        if (wallet) foreach (var u in wallet!.UpGradeDetails) if (u != null && u.ItemType == ItemType) { table = u; break; }
        if (table == null) return;
        int shown = LevelNo > MaxLevel ? MaxLevel : LevelNo;
        if (shown < 0) return;
        for (int i = 0; i < MaxLevel && shown > 0; i++)
        {
            ShopTexts.SetActive(filled[i], i < shown);
            ShopTexts.SetActive(empty[i], i >= shown);
        }
        if (BuyButton) BuyButton!.interactable = shown < MaxLevel;
        if (shown >= MaxLevel) return;
        foreach (var step in table.UpgradeDetails)
            if (step != null && step.LevelNo == shown + 1)
            {
                RequiredCoins = step.Coins;
                ShopTexts.SetText(Price, step.Coins);
                break;
            }
    }

    /// <summary>Buys the next level.</summary>
    public void UpGradeNow()
    {
        if (WalletLevel(ItemType) is not int level || level >= MaxLevel) return;
        int price = RequiredCoins;
        var wallet = ShopData.Instance;
        if (!wallet || ShopData.CoinsInHand < price)
        {
            var panel = UIUPgrade.Instance;
            if (panel) ShopTexts.SetActive(panel.NoCoins, true);
            Debug.Log("Upgrade shop: " + ItemType + " not upgraded: not enough coins");
            return;
        }
        wallet!.UseCoin(price);
        wallet.GrantItems(ItemType, 1);
        Prefs.Save();
        Debug.Log("Upgrade shop: " + ItemType + " to level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " for " + price.ToString(CultureInfo.InvariantCulture) + " coins");
        ShopTexts.Box(null, null, Text(ItemType, ShopTexts.Code));
    }

    /// <summary>The confirmation text of an upgrade; empty for other item types and unknown codes.</summary>
    public static string Text(enumItemType type, string? code)
    {
        int row = type switch
        {
            enumItemType.Shield => 0,
            enumItemType.Magnet => 1,
            enumItemType.Fly => 2,
            enumItemType.JumpBall => 3,
            _ => -1,
        };
        return row < 0 ? "" : ShopTexts.For(ShopTexts.Upgraded[row], code) ?? "";
    }
}

/// <summary>
/// The lives panel: the keys and coins, the not-enough-coins panel, and one hint arrow at the dearest pack the coins
/// buy when the panel opens (700, 450, 320, 250, 150 coins; none below 150).
/// </summary>
public class UILife : Behaviour
{
    public static UILife Instance = null!;
    /// <summary>The coins from which each arrow shows (Arrow1 to Arrow5).</summary>
    public static readonly int[] ArrowFrom = [150, 250, 320, 450, 700];

    public Text? Life, Coins;
    public GameObject? NoCoins;
    public GameObject? Arrow1, Arrow2, Arrow3, Arrow4, Arrow5;

    void OnEnable()
    {
        Instance = this;
        GameObject?[] arrows = [Arrow1, Arrow2, Arrow3, Arrow4, Arrow5];
        foreach (var a in arrows) ShopTexts.SetActive(a, false);
        ShopData.OnFinishUpgrade += HandlShopUpgrade;
        ShowData();
        int n = ArrowFor(ShopData.CoinsInHand);
        if (n > 0) ShopTexts.SetActive(arrows[n - 1], true);
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= HandlShopUpgrade;

    /// <summary>The arrow (1 to 5) for <paramref name="coins"/>, 0 for none.</summary>
    public static int ArrowFor(int coins)
    {
        for (int i = ArrowFrom.Length - 1; i >= 0; i--) if (coins >= ArrowFrom[i]) return i + 1;
        return 0;
    }

    public void HandlShopUpgrade(enumItemType type) => ShowData();

    public void ShowData()
    {
        ShopTexts.SetText(Life, ShopData.KeyInHand);
        ShopTexts.SetText(Coins, ShopData.CoinsInHand);
    }
}

/// <summary>
/// One pack of lives (keys) for coins. A purchase logs itself (level = the pack's lives, group 5, "c" in a city
/// run, else "l"), adds the lives through the wallet's purchase path and pays once; only the pack that made the
/// purchase shows the confirmation, whose closing hides <see cref="Parent"/>. Keys changed elsewhere while a pack
/// is shown (a revive, a reward) bring up nothing.
/// </summary>
public class BuyLife : Behaviour
{
    public const int LogGroup = 5;

    public GameObject? log;
    public int Coins;
    public int Lifes;
    public Text? CoinLeft;
    public GameObject? Parent;
    public clsAudio BuySound = new();

    bool _buying;

    void OnEnable()
    {
        ShopTexts.SetText(CoinLeft, ShopData.CoinsInHand);
        ShopData.OnFinishUpgrade += FinishUPgrade;
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= FinishUPgrade;

    public void BuyLIfe()
    {
        var wallet = ShopData.Instance;
        if (!wallet || ShopData.CoinsInHand < Coins)
        {
            var panel = UILife.Instance;
            if (panel) ShopTexts.SetActive(panel.NoCoins, true);
            Debug.Log("Lives shop: pack of " + Lifes.ToString(CultureInfo.InvariantCulture) + " not bought: not enough coins");
            return;
        }
        string status = Prefs.GetInt(PrefKeys.CityID, 0) != 0 ? "c" : "l";
        ZephoraLevelLogs.Get(log).makeLog(Lifes, LogGroup, status);
        _buying = true;
        try { wallet!.GrantItems(enumItemType.Life, Lifes); }
        finally { _buying = false; }
        wallet.UseCoin(Coins);
        Prefs.Save();
        AudioManager.PlaySoundFx(BuySound);
        Debug.Log("Lives shop: bought " + Lifes.ToString(CultureInfo.InvariantCulture) + " lives for " + Coins.ToString(CultureInfo.InvariantCulture) + " coins");
    }

    public void FinishUPgrade(enumItemType type)
    {
        if (type != enumItemType.Life || !_buying) return;
        ShopTexts.Box(gameObject, nameof(CallAfterMessage), ShopTexts.LivesBought);
    }

    public void CallAfterMessage() => ShopTexts.SetActive(Parent, false);
}
