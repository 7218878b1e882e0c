using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// Names of the stored settings that several parts of the game read or write. The strings are the
/// stored names and must never change (irregular spellings included): a renamed key loses players' progress.
/// Keys whose name is built from a number use the helpers below; numbers are written in invariant decimal.
/// </summary>
public static class PrefKeys
{
    // ---- run mode, city and level -------------------------------------------------------------
    /// <summary>Chosen city: 0, 1, 2, or -1 for the mixed city (int, default 0).</summary>
    public const string CityID = "CityID";
    /// <summary>1 for an endless run, otherwise a level run (int, default 0).</summary>
    public const string IsInfinity = "IsInfinity";
    /// <summary>0 when the next endless run is no replay (int).</summary>
    public const string IsRestart = "IsRestart";
    /// <summary>0-based level to play in city 0 (int, default 0); see <see cref="CurrentLevelKey"/>.</summary>
    public const string CurrentLevelNo = "CurrentLevelNo";
    public const string CurrentLevelNoChina = "CurrentLevelNo-C";
    public const string CurrentLevelNoItaly = "CurrentLevelNo-I";
    public const string CurrentLevelNoMixed = "CurrentLevelNo-M";
    /// <summary>Prefix of the level unlock keys of city 0; see <see cref="LevelUnlockKey"/>.</summary>
    public const string LevelUnlockPrefix = "Level-";
    /// <summary>The difficulty toggle 0 to 3 (int, default 0).</summary>
    public const string SelectedGameMode = "selectedGameMode";
    /// <summary>Best distance in whole metres (int, default 0).</summary>
    public const string HigherScore = "HigherScore";
    /// <summary>1 once the player has started a run (int, default 0).</summary>
    public const string RunPlayed = "runplayed";
    /// <summary>Tick count of the first start of the game, local clock (string).</summary>
    public const string FirstStartTime = "velmontrarun_starttime";

    // ---- start ride ---------------------------------------------------------------------------
    /// <summary>Ride to start on: 0 none, 1 hover board, 2 pig, 3 sheep, 4 pony, 5 dragon (int, default 0).</summary>
    public const string IsStartHoverBord = "isStartHoverBord";
    /// <summary>Hover board 0 to 4 when <see cref="IsStartHoverBord"/> is 1 (int, default 0).</summary>
    public const string HoverBordIndex = "HoverBordIndex";

    // ---- speed levels and checkpoints ---------------------------------------------------------
    /// <summary>Suffix of endless keys that have a level-mode twin.</summary>
    public const string InfinitySuffix = "-Infifnty";
    public const string SpeedAdptiveLevel = "SpeedAdptiveLevel";
    public const string SpeedAdptiveLevelInfinity = "SpeedAdptiveLevel-Infifnty";
    public const string LastCollistionCount = "LastCollistionCount";
    public const string LastCollistionCountInfinity = "LastCollistionCount-Infifnty";
    /// <summary>The last endless checkpoint mark touched, 0 when none (int, default 0).</summary>
    public const string LastCheckpoint = "LastCheckpoint";

    // ---- cats ---------------------------------------------------------------------------------
    /// <summary>Id of the selected cat (int, default 0).</summary>
    public const string SelectedCharater = "SelectedCharater";
    /// <summary>The cat (or car) a shop opens at; -1 when none (int).</summary>
    public const string TemCharacterIndex = "TemCharacterIndex";
    /// <summary>Prefix of the cat ownership keys; see <see cref="CatPurchasedKey"/>.</summary>
    public const string CatPurchasedPrefix = "isPurchad";
    public const string CatShieldUpgradePrefix = "Character-S";
    public const string CatJumpUpgradePrefix = "Character-J";
    public const string CatCoinUpgradePrefix = "Character-C";
    public const string JLevel = "JLevel";
    public const string SLevel = "SLevel";
    public const string CLevel = "CLevel";
    /// <summary>How many character items the player has taken (int, default 0).</summary>
    public const string CScount = "CScount";
    /// <summary>Prefix of the character-item taken keys 1 to 5; see <see cref="CharacterItemKey"/>.</summary>
    public const string CharacterItemPrefix = "CSItemIndex-";

    // ---- cars ---------------------------------------------------------------------------------
    /// <summary>Id of the selected car (int, default 0).</summary>
    public const string CurrentCar = "CurrentCar";
    public const string KartJump = "KartJump";
    public const string KartShield = "KartShield";
    /// <summary>Prefix of the car ownership keys; see <see cref="CarPurchasedKey"/>.</summary>
    public const string CarPurchasedPrefix = "Kart-";
    public const string CarArmorUpgradePrefix = "Kart-A";
    public const string CarJumpUpgradePrefix = "Kart-S";

    // ---- wallet (each counter is stored under its own name) -----------------------------------
    public const string MagnetLevel = "MagnetLevel";
    public const string ShieldLevel = "ShieldLevel";
    public const string FlyLevel = "FlyLevel";
    public const string ShoueLevel = "ShoueLevel";
    public const string KeyInHand = "KeyInHand";
    public const string CoinsInHand = "CoinsInHand";
    public const string RobotsInHand = "RobotsInHand";
    public const string PotionInHand = "PotionInHand";
    public const string KartInHand = "KartInHand";
    public const string JetInHand = "JetInHand";
    public const string JumpShoueInHand = "JumpShoueInHand";
    public const string MagnetInHjand = "MagnetInHjand";
    public const string SupperPowerInHand = "SupperPowerInHand";
    public const string SkateBordInHand = "SkateBordInHand";
    public const string Character_Shiled_Extra = "Character_Shiled_Extra";
    public const string Character_Jump_Extra = "Character_Jump_Extra";
    public const string Character_Coin_Multiplier = "Character_Coin_Multiplier";
    public const string Car_Armor = "Car_Armor";
    public const string Car_Jump = "Car_Jump";

    // ---- audio --------------------------------------------------------------------------------
    /// <summary>1 while the music is switched off (int, default 0).</summary>
    public const string PlaySound = "playSound";
    /// <summary>1 while the sound effects are switched off (int, default 0).</summary>
    public const string PlayFx = "playFx";

    // ---- hints and small run state ------------------------------------------------------------
    public const string HandShow = "HandShow";
    public const string NextHandShowTime = "nextHandShowTime";
    public const string PowerUpHandShowen = "PowerUpHandShowen";
    public const string HandSelectLevel = "HandSelectLevel";
    public const string HandCity = "HandCity";
    public const string ParticalIndex = "ParticalIndex";

    // ---- language -----------------------------------------------------------------------------
    public const string TestLangCode = "testLangCode";
    public const string OverRideOtherLanguage = "OverRideOtherLanguage";

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>The city letter of the per-city keys: "" city 0, "C" city 1, "I" city 2, "M" the mixed city; null for any other value.</summary>
    public static string? CityLetter(int cityId) => cityId switch
    {
        Cities.Normal => "",
        Cities.China => "C",
        Cities.Italy => "I",
        Cities.Mixed => "M",
        _ => null,
    };

    /// <summary>The stored level key of a city ("CurrentLevelNo", "-C", "-I", "-M"), or null for a value that is no city.</summary>
    public static string? CurrentLevelKey(int cityId)
    {
        string? letter = CityLetter(cityId);
        if (letter is null) return null;
        return letter.Length == 0 ? CurrentLevelNo : CurrentLevelNo + "-" + letter;
    }

    /// <summary>The unlock key of level <paramref name="levelNumber"/> of a city ("Level-5", "Level-C5", ...), or null for a value that is no city.</summary>
    public static string? LevelUnlockKey(int cityId, int levelNumber)
    {
        string? letter = CityLetter(cityId);
        if (letter is null) return null;
        return LevelUnlockPrefix + letter + levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"isPurchad" followed by the cat id.</summary>
    public static string CatPurchasedKey(int catId) => CatPurchasedPrefix + catId.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Kart-" followed by the car id.</summary>
    public static string CarPurchasedKey(int carId) => CarPurchasedPrefix + carId.ToString(CultureInfo.InvariantCulture);

    /// <summary>"CSItemIndex-" followed by the character item number 1 to 5.</summary>
    public static string CharacterItemKey(int itemNumber) => CharacterItemPrefix + itemNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>A key with the endless suffix "-Infifnty".</summary>
    public static string Infinity(string key) => key + InfinitySuffix;
}
