using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The city picker over the main menu: the normal city, China, Italy and the mixed city. Each time it is shown the
/// hand hint hides; on the very first visit ("HandCity" 0) it shows after 0.5 s, the key is stored, and 4 s later
/// the hand goes and the normal city starts by itself. A city whose lock overlay is shown explains its lock and
/// starts nothing; otherwise the first choice stores "CityID" (0, 1, 2, -1) and loads, in the background, the run
/// (an endless run: "runplayed" 1 and, when the endless run is the menu's bonus mode, 20 coins) or the level map;
/// later choices are ignored.
/// </summary>
public class ChooseCity : Behaviour
{
    public const string RunScene = "Game";
    public const string LevelMapScene = "select level";
    /// <summary>Seconds the first-visit hand shows before the normal city starts by itself.</summary>
    public const float HandTime = 4f;

    public GameObject? LockChina, LockIttaly, LOckMix;
    public GameObject? Hand;
    public UIMainmenue? MM;
    public bool alreadyLoading;

    void OnEnable()
    {
        if (Hand) Hand!.SetActive(false);
        StartCoroutine(HandRoutine());
    }

    IEnumerator HandRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        if (Prefs.GetInt(PrefKeys.HandCity, 0) != 0) yield break;
        if (Hand) Hand!.SetActive(true);
        Prefs.SetInt(PrefKeys.HandCity, 1);
        yield return new WaitForSeconds(HandTime);
        if (Hand) Hand!.SetActive(false);
        NormalRun();
    }

    public void NormalRun() => Choose(Cities.Normal, null);
    public void ChinaRun() => Choose(Cities.China, LockChina);
    public void ItalyRun() => Choose(Cities.Italy, LockIttaly);
    public void MixRun() => Choose(Cities.Mixed, LOckMix);

    /// <summary>Hides the picker; the main menu stays.</summary>
    public void Home() => gameObject.SetActive(false);

    void Choose(int city, GameObject? lockOverlay)
    {
        if (lockOverlay && lockOverlay!.activeInHierarchy)
        {
            var unlock = lockOverlay.GetComponent<UnLock>();
            if (unlock) unlock!.ShowText();
            return;
        }
        if (alreadyLoading) return;
        alreadyLoading = true;
        Prefs.SetInt(PrefKeys.CityID, city);
        string scene;
        if (Prefs.GetInt(PrefKeys.IsInfinity, 1) != 0)
        {
            Prefs.SetInt(PrefKeys.RunPlayed, 1);
            var menu = UIMainmenue.Instance;
            if (menu && menu.ActiveBonus == 1)
            {
                if (ShopData.Instance) ShopData.Instance!.UseCoin(-UIMainmenue.BonusCoins);
                else Debug.LogWarning("City picker: no wallet; the bonus is not paid");
            }
            scene = RunScene;
        }
        else scene = LevelMapScene;
        Debug.Log("City picker: city " + city.ToString(CultureInfo.InvariantCulture) + ", loading \"" + scene + "\"");
        StartCoroutine(MenuSceneLoads.LoadSceneAsyncAndDestroy(scene));
    }
}

/// <summary>
/// The lock on China, Italy or the mixed city (<see cref="CityID"/> 1, 2 or 3), tested each time its overlay is
/// shown. It stays while all of these hold: the normal city's fourth level is locked ("Level-3" 0 or less); the
/// other cities' fourth levels ("Level-C3", "Level-I3", "Level-M3") are each at most <see cref="Level"/>; the best
/// distance is at most <see cref="Score"/> metres; and at most 10,600 s have passed since the first start (an empty or
/// unreadable start time counts as not yet passed). Otherwise the overlay goes and the city's levels 1 to 4 are
/// opened; a city whose current level was never stored gets its fourth level (index 3) as current.
/// </summary>
public class UnLock : Behaviour
{
    /// <summary>10,600 seconds in 100-nanosecond ticks.</summary>
    public const long LockTicks = 106_000_000_000L;

    public GameObject? unlockObject;
    public int Level = 1;
    public int Score = 1500;
    public GameObject? Text;
    public int CityID;

    void OnEnable()
    {
        if (StaysLocked(Level, Score, Clock.Now.Ticks)) return;
        gameObject.SetActive(false);
        string? letter = CityID switch { 1 => "C", 2 => "I", 3 => "M", _ => null };
        if (letter == null) return;
        for (int i = 0; i <= 3; i++) Prefs.SetInt(PrefKeys.LevelUnlockPrefix + letter + i.ToString(CultureInfo.InvariantCulture), 1);
        string current = PrefKeys.CurrentLevelNo + "-" + letter;
        if (Prefs.GetInt(current, -1) == -1) Prefs.SetInt(current, 3);
        Prefs.Save();
        Debug.Log("City lock: city " + CityID.ToString(CultureInfo.InvariantCulture) + " unlocked");
    }

    /// <summary>Whether the lock stays at local time <paramref name="nowTicks"/>.</summary>
    public static bool StaysLocked(int level, int score, long nowTicks)
    {
        if (Prefs.GetInt(PrefKeys.LevelUnlockPrefix + "3", 0) > 0) return false;
        foreach (var letter in new[] { "C", "I", "M" })
            if (Prefs.GetInt(PrefKeys.LevelUnlockPrefix + letter + "3", 0) > level) return false;
        if (Prefs.GetInt(PrefKeys.HigherScore, 0) > score) return false;
        string start = Prefs.GetString(PrefKeys.FirstStartTime, "");
        if (!long.TryParse(start, NumberStyles.Integer, CultureInfo.InvariantCulture, out long startTicks)) return true;
        if (startTicks > long.MaxValue - LockTicks) return true;
        return nowTicks <= startTicks + LockTicks;
    }

    /// <summary>A tap on the overlay: the explanation shows.</summary>
    public void Click()
    {
        ShowText();
        Debug.Log("Click");
    }

    public void ShowText()
    {
        if (Text) Text!.SetActive(true);
    }
}

/// <summary>Shows <see cref="deactivateOnLevel"/> only when the next run is endless ("IsInfinity", default 1).</summary>
public class CityController : Behaviour
{
    public GameObject? deactivateOnLevel;

    void OnEnable()
    {
        if (deactivateOnLevel) deactivateOnLevel!.SetActive(Prefs.GetInt(PrefKeys.IsInfinity, 1) != 0);
    }
}
