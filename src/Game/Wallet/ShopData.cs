using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The wallet: everything the player owns between runs. Every counter is a static int mirrored one to one
/// in the stored setting of exactly the same name (see <see cref="PrefKeys"/>).
/// <list type="bullet">
/// <item>The first wallet created becomes <see cref="Instance"/>, records <see cref="GameStartTime"/> and
/// survives scene loads; a later copy removes itself. Every wallet reloads all counters from the stored
/// settings each time it is enabled (the stored settings are the truth).</item>
/// <item>Loading is tolerant: a missing key gives its default, a key that holds no whole number gives its
/// default too (the key count then gives 0); both are logged (a value the settings file held in an unusable form
/// was already named by the settings store and is not logged again).</item>
/// <item>A stored balance below 0 (coins, keys, robots, potions) counts as 0, with a log line; the stored value
/// stays as it is until the balance is next written. The key count's first-start mark -10 is no balance.</item>
/// <item>A first start (no key count stored yet, or a stored -10) grants 30 keys and 2000 coins.</item>
/// <item><see cref="UpdateItems"/> is meant for pick-ups and accepts at most one call per 0.01 s of game time;
/// a shop that has just been paid uses <see cref="GrantItems"/>, which is never dropped.</item>
/// <item>The spending calls (<see cref="UseCoin"/> ...) are never throttled and do not test the balance.</item>
/// </list>
/// </summary>
public partial class ShopData : Behaviour
{
    /// <summary>Stored value of "KeyInHand" before the first start's grant.</summary>
    public const int FirstStartMarker = -10;
    public const int FirstStartKeys = 30;
    public const int FirstStartCoins = 2000;
    /// <summary>Seconds of game time during which <see cref="UpdateItems"/> drops further calls.</summary>
    public const float UpdateThrottle = 0.01f;

    public static ShopData? Instance;

    /// <summary>Price table of the upgrades (read by the upgrade shop).</summary>
    public List<clsUpgrade> UpGradeDetails = new();

    public static int MagnetLevel = 1;
    public static int ShieldLevel = 1;
    public static int FlyLevel = 1;
    public static int ShoueLevel = 1;
    public static int KeyInHand;
    public static int CoinsInHand;
    public static int RobotsInHand;
    public static int PotionInHand;
    public static int KartInHand;
    public static int JetInHand;
    public static int JumpShoueInHand;
    public static int MagnetInHjand;
    public static int SupperPowerInHand;
    public static int SkateBordInHand;

    /// <summary>Raised after a wallet change with the item type; not raised by loading.</summary>
    public static event FinishUpgradeDelegate? OnFinishUpgrade;

    /// <summary>Game time at which the first wallet was created.</summary>
    public static float GameStartTime;

    public static int Character_Shiled_Extra;
    public static int Character_Jump_Extra;
    public static int Character_Coin_Multiplier;
    public static int Car_Armor;
    public static int Car_Jump;

    /// <summary>Earliest game time at which <see cref="UpdateItems"/> accepts the next call.</summary>
    public float flotNextUpgrade;

    void Awake()
    {
        if (!Instance)
        {
            Instance = this;
            GameStartTime = Time.time;
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this)
        {
            Destroy(gameObject);
        }
    }

    void OnEnable()
    {
        LoadAll();
    }

    /// <summary>Reads every counter from its stored key and gives a first start its grant. Raises no event.</summary>
    public static void LoadAll()
    {
        List<string>? missing = null;
        // a key count that is stored but unreadable is no first start: it must not replace the stored coins
        KeyInHand = Read(PrefKeys.KeyInHand, FirstStartMarker, ref missing, malformedValue: 0);
        if (KeyInHand != FirstStartMarker) KeyInHand = Balance(PrefKeys.KeyInHand, KeyInHand);
        CoinsInHand = Balance(PrefKeys.CoinsInHand, Read(PrefKeys.CoinsInHand, 0, ref missing));
        RobotsInHand = Balance(PrefKeys.RobotsInHand, Read(PrefKeys.RobotsInHand, 0, ref missing));
        PotionInHand = Balance(PrefKeys.PotionInHand, Read(PrefKeys.PotionInHand, 0, ref missing));
        MagnetLevel = Read(PrefKeys.MagnetLevel, 1, ref missing);
        ShieldLevel = Read(PrefKeys.ShieldLevel, 1, ref missing);
        FlyLevel = Read(PrefKeys.FlyLevel, 1, ref missing);
        ShoueLevel = Read(PrefKeys.ShoueLevel, 1, ref missing);
        KartInHand = Read(PrefKeys.KartInHand, 0, ref missing);
        JetInHand = Read(PrefKeys.JetInHand, 0, ref missing);
        JumpShoueInHand = Read(PrefKeys.JumpShoueInHand, 0, ref missing);
        MagnetInHjand = Read(PrefKeys.MagnetInHjand, 0, ref missing);
        SupperPowerInHand = Read(PrefKeys.SupperPowerInHand, 0, ref missing);
        SkateBordInHand = Read(PrefKeys.SkateBordInHand, 0, ref missing);
        Character_Shiled_Extra = Read(PrefKeys.Character_Shiled_Extra, 0, ref missing);
        Character_Jump_Extra = Read(PrefKeys.Character_Jump_Extra, 0, ref missing);
        Character_Coin_Multiplier = Read(PrefKeys.Character_Coin_Multiplier, 0, ref missing);
        Car_Armor = Read(PrefKeys.Car_Armor, 0, ref missing);
        Car_Jump = Read(PrefKeys.Car_Jump, 0, ref missing);
        if (missing != null)
            Debug.Log("Wallet: no stored value for " + string.Join(", ", missing) + "; using the defaults");

        if (KeyInHand == FirstStartMarker)
        {
            KeyInHand = FirstStartKeys;
            Store(PrefKeys.KeyInHand, KeyInHand);
            CoinsInHand = FirstStartCoins;
            Store(PrefKeys.CoinsInHand, CoinsInHand);
            Debug.Log("Wallet: first start, granted " + FirstStartKeys + " keys and " + FirstStartCoins + " coins");
        }
    }

    /// <summary>The stored int of <paramref name="key"/>; its default when the key is missing or holds no whole number.</summary>
    static int Read(string key, int defaultValue, ref List<string>? missing, int? malformedValue = null)
    {
        if (!Prefs.HasKey(key))
        {
            (missing ??= new List<string>()).Add(key);
            return defaultValue;
        }
        // the file held this value in a form that cannot be read: the settings store has named it already
        if (Prefs.HasUnusableValue(key)) return malformedValue ?? defaultValue;
        // a key of another kind reads as whatever default is asked for: two different defaults tell it apart
        int a = Prefs.GetInt(key, int.MinValue);
        if (a != int.MinValue) return a;
        if (Prefs.GetInt(key, int.MaxValue) == int.MinValue) return int.MinValue;
        int value = malformedValue ?? defaultValue;
        Debug.LogWarning("Wallet: stored \"" + key + "\" is not a whole number; using " + value);
        return value;
    }

    /// <summary>
    /// A balance as read from its stored key: below 0 it counts as 0 (logged); the stored value is left as it is
    /// until the balance is next written.
    /// </summary>
    static int Balance(string key, int stored)
    {
        if (stored >= 0) return stored;
        Debug.LogWarning("Wallet: stored \"" + key + "\" is " + stored.ToString(CultureInfo.InvariantCulture)
            + ", below 0; it counts as 0 until it is next written");
        return 0;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the counter of <paramref name="type"/>, stores it and raises
    /// <see cref="OnFinishUpgrade"/> (for every type, also those without a counter). For pick-ups: of calls
    /// less than 0.01 s of game time apart only the first is accepted. Returns whether the call was accepted.
    /// </summary>
    public bool UpdateItems(enumItemType type, int amount)
    {
        float now = Time.time;
        if (flotNextUpgrade > now) return false;
        flotNextUpgrade = now + UpdateThrottle;
        Apply(type, amount);
        return true;
    }

    /// <summary>
    /// The same change as <see cref="UpdateItems"/> without the throttle: for shops that have taken the price,
    /// so that paid goods are always delivered (also while the game is paused).
    /// </summary>
    public void GrantItems(enumItemType type, int amount) => Apply(type, amount);

    static void Apply(enumItemType type, int amount)
    {
        switch (type)
        {
            case enumItemType.Coin: Store(PrefKeys.CoinsInHand, CoinsInHand += amount); break;
            case enumItemType.Shield: Store(PrefKeys.ShieldLevel, ShieldLevel += amount); break;
            case enumItemType.Magnet: Store(PrefKeys.MagnetLevel, MagnetLevel += amount); break;
            case enumItemType.Fly: Store(PrefKeys.FlyLevel, FlyLevel += amount); break;
            case enumItemType.Life: Store(PrefKeys.KeyInHand, KeyInHand += amount); break;
            case enumItemType.JumpBall: Store(PrefKeys.ShoueLevel, ShoueLevel += amount); break;
            case enumItemType.Robots: Store(PrefKeys.RobotsInHand, RobotsInHand += amount); break;
            case enumItemType.Potion: Store(PrefKeys.PotionInHand, PotionInHand += amount); break;
        }
        Raise(type);
    }

    /// <summary>Spends coins (a negative amount adds), stores "CoinsInHand" and raises the event with <c>Coin</c>.</summary>
    public void UseCoin(int amount)
    {
        Store(PrefKeys.CoinsInHand, CoinsInHand -= amount);
        Raise(enumItemType.Coin);
    }

    /// <summary>Spends keys, stores "KeyInHand" and raises the event with <c>Life</c>.</summary>
    public void UseKey(int amount)
    {
        Store(PrefKeys.KeyInHand, KeyInHand -= amount);
        Raise(enumItemType.Life);
    }

    /// <summary>Spends robots, stores "RobotsInHand" and raises the event with <c>Robots</c>.</summary>
    public void UseRobots(int amount)
    {
        Store(PrefKeys.RobotsInHand, RobotsInHand -= amount);
        Raise(enumItemType.Robots);
    }

    /// <summary>Spends potions, stores "PotionInHand" and raises the event with <c>Potion</c>.</summary>
    public void UsePotion(int amount)
    {
        Store(PrefKeys.PotionInHand, PotionInHand -= amount);
        Raise(enumItemType.Potion);
    }

    /// <summary>
    /// The run's way in for coins: a pick-up adds its coins to the balance (a negative amount takes, as the thief
    /// does). The change is in memory only and raises no event; the balance is stored when the run hands it over
    /// (<see cref="StoreRunCoins"/>) or by the next wallet operation on coins.
    /// </summary>
    public static void AddRunCoins(int amount) => CoinsInHand += amount;

    /// <summary>
    /// Stores the coin balance under "CoinsInHand", with the coins of the run so far; raises no event. The cat
    /// calls it when it dies and at the finish. Only a loaded wallet knows the balance: without one the stored
    /// coins stay as they are.
    /// </summary>
    public static void StoreRunCoins()
    {
        if (Instance) Store(PrefKeys.CoinsInHand, CoinsInHand);
    }

    /// <summary>
    /// Reloads the three main balances from their stored keys (0 when a key is missing, or below 0) and announces
    /// them with <c>Coin</c>, <c>Robots</c> and <c>Life</c>, in that order.
    /// </summary>
    public static void ReloadMainBalances()
    {
        int coins = Prefs.GetInt(PrefKeys.CoinsInHand, 0);
        Debug.Log("Stored coins: " + coins.ToString(CultureInfo.InvariantCulture));
        CoinsInHand = Balance(PrefKeys.CoinsInHand, coins);
        RobotsInHand = Balance(PrefKeys.RobotsInHand, Prefs.GetInt(PrefKeys.RobotsInHand, 0));
        KeyInHand = Balance(PrefKeys.KeyInHand, Prefs.GetInt(PrefKeys.KeyInHand, 0));
        Raise(enumItemType.Coin);
        Raise(enumItemType.Robots);
        Raise(enumItemType.Life);
    }

    static void Store(string key, int value) => Prefs.SetInt(key, value);

    /// <summary>Raises <see cref="OnFinishUpgrade"/> with <paramref name="type"/> when it has subscribers.</summary>
    static void Raise(enumItemType type) => OnFinishUpgrade?.Invoke(type);
}

/// <summary>Reloads the three main balances from the stored settings and announces them.</summary>
public class SaveValues : Behaviour
{
    /// <summary>Bound to a control; nothing in the game calls it.</summary>
    public void UpdateAll() => ShopData.ReloadMainBalances();
}
