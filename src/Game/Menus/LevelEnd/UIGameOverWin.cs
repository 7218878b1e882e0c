using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The level-complete screen on the object "GameOverWin". When shown it writes the run's metres and coins and the
/// level's number, stores the won level at once (the city's unlock key of the next level and the next level as the
/// current one, before any ad), makes the run's one try at a new chest (a placed chest is shown on the chest screen
/// first, which comes back here when closed), and at the last level (index 299) shows the coming-soon button, the win message and
/// the last level's backdrop instead of the next-level button. Restart, next level and home each ask for a video ad
/// first; the answer, whatever its outcome, carries out the choice once: the next level loads "Game" as a level run,
/// a restart replays the level just won (it is stored back as the current level first), home loads the main menu.
/// </summary>
public class UIGameOverWin : Behaviour
{
    public const string ObjectName = "GameOverWin";
    public const string GameScene = "Game";
    public const string MainMenuScene = "MainMenue";

    public static UIGameOverWin Instance = null!;

    public Text CurrentScore = null!, Coins = null!, LevelNo = null!;
    public bool restartGame, isNextLevel;
    public GameObject? nextLevel, CommingSoonButton, winMessage;
    public List<GameObject?> EnableObject = new();
    public List<GameObject?> DisableObjects = new();
    public GameObject? LastLvelBackGround, LastLevelGatRoot;
    public GameObject? MyRoot, GiftRoot;
    public GameObject? DisableWithDealy;
    public GameObject? log;

    bool _asked, _answered, _chestTried;

    /// <summary>The level won (0-based), as the screen read it when it opened.</summary>
    public int WonLevel { get; private set; }

    void OnEnable()
    {
        Instance = this;
        var lm = LevelManager.Instance;
        int n = lm ? lm.CurrentLevelNo : 0;
        WonLevel = n;
        StoreWon(Prefs.GetInt(PrefKeys.CityID, 0), n);
        // a won level earns a chest try, once per run: a placed chest drops in on the chest screen, whose close
        // brings this screen back
        if (!_chestTried)
        {
            _chestTried = true;
            if (TryChest()) return;
        }
        if (CurrentScore) CurrentScore.text = ((int)MathF.Floor(MyCharacter.MetersRun)).ToString(CultureInfo.InvariantCulture);
        if (Coins) Coins.text = MyCharacter.Coins.ToString(CultureInfo.InvariantCulture);
        bool last = n >= LevelManager.LastLevel;
        Show(CommingSoonButton, last);
        Show(winMessage, last);
        Show(LastLvelBackGround, last);
        Show(nextLevel, !last);
        Show(LastLevelGatRoot, !last);
        foreach (var go in EnableObject) Show(go, true);
        foreach (var go in DisableObjects) Show(go, false);
        if (LevelNo) LevelNo.text = (n + 1).ToString(CultureInfo.InvariantCulture);
        Debug.Log("Level complete: level " + (n + 1).ToString(CultureInfo.InvariantCulture) + ", "
            + ((int)MathF.Floor(MyCharacter.MetersRun)).ToString(CultureInfo.InvariantCulture) + " m, "
            + MyCharacter.Coins.ToString(CultureInfo.InvariantCulture) + " coins");
        StartCoroutine(HideLater());
    }

    /// <summary>Stores level <paramref name="n"/> of <paramref name="city"/> as won: the next level's unlock key and
    /// the next level as the current one. A value that is no city stores nothing.</summary>
    internal static void StoreWon(int city, int n)
    {
        string? current = PrefKeys.CurrentLevelKey(city);
        string? unlock = PrefKeys.LevelUnlockKey(city, n + 1);
        if (current == null || unlock == null) return;
        Prefs.SetInt(unlock, 1);
        Prefs.SetInt(current, n + 1);
        Prefs.Save();
    }

    bool TryChest()
    {
        var chests = SlotBasedGiftManager.Instance;
        if (!chests) chests = Object.FindObjectOfType<SlotBasedGiftManager>();
        if (!chests || !chests!.SpawnGift()) return false;
        var closer = chests.GiftEnableRoot ? chests.GiftEnableRoot!.GetComponent<GiftManagerDisbale>() : null;
        if (closer) closer!.GameOverRoot = gameObject;
        gameObject.SetActive(false);
        return true;
    }

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(0.02f);
        Show(DisableWithDealy, false);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    public void Next()
    {
        if (_asked || WonLevel >= LevelManager.LastLevel) return;
        _asked = true;
        isNextLevel = true;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    public void Restart()
    {
        if (_asked) return;
        _asked = true;
        restartGame = true;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    public void MainMenue()
    {
        if (_asked) return;
        _asked = true;
        restartGame = false;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    /// <summary>The ad player's answer; the outcome is not used.</summary>
    public void ZephoraVideoAdFinished(bool isSuccess)
    {
        if (_answered) return;
        _answered = true;
        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        string? key = PrefKeys.CurrentLevelKey(city);
        if (isNextLevel)
        {
            // the level after the one won; the screen has stored it already, so a second store changes nothing
            if (key != null) Prefs.SetInt(key, Math.Min(WonLevel + 1, LevelManager.LastLevel));
            Prefs.SetInt(PrefKeys.IsInfinity, 0);
            Prefs.Save();
            StartCoroutine(LevelLogThenLoad(GameScene));
        }
        else if (restartGame)
        {
            // a replay plays the level just won again
            if (key != null) Prefs.SetInt(key, WonLevel);
            Prefs.Save();
            StartCoroutine(LevelLogThenLoad(GameScene));
        }
        else MenuScenes.Load(MainMenuScene);
    }

    IEnumerator LevelLogThenLoad(string scene)
    {
        yield return null;
        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        string? status = city switch { Cities.Normal => "s", Cities.China => "cs", Cities.Italy => "is", _ => null };
        string? key = PrefKeys.CurrentLevelKey(city);
        if (status != null && key != null)
        {
            int level = Prefs.GetInt(key, 0) + 1;
            Debug.Log("Level complete: log level " + level.ToString(CultureInfo.InvariantCulture) + " status " + status);
            ZephoraLevelLogs.Get(log).makeLog(level, Prefs.GetInt(PrefKeys.IsInfinity, 0), status);
        }
        MenuScenes.Load(scene);
    }
}
