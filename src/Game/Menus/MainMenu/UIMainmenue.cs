using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The main menu's screen on the scene "MainMenue", the hub between runs.
/// <list type="bullet">
/// <item>When enabled: it becomes <see cref="Instance"/>, hears the wallet's changes (each restarts the counter
/// refresh <see cref="LoadData"/>), shows the best distance ("HigherScore") and starts the refresh: one frame
/// later the coins, keys and robots, 0.05 s later the sound buttons (<see cref="MuteButton"/> while the music plays,
/// <see cref="UnMuteButton"/> while it is muted).</item>
/// <item>When it starts: for a player who never started a run ("runplayed" 0) the hand hint goes after 20 s unless
/// <see cref="stopLoading"/> is set; the first start's time is stored once ("velmontrarun_starttime", local ticks).</item>
/// <item>Modes, in index order for <see cref="ActiveBonus"/> (the one mode whose start adds 20 coins): 0 the level map
/// (a new player, whose level 1 is still locked, goes straight into level 1 with no bonus), 1 the endless run
/// (the city picker pays that bonus), 2 the road-crossing game, 3 the egg menu (through an instant video ad), 4 the
/// water race (no ad, no bonus), 5 the fortune wheel.</item>
/// <item>A mode whose scene the build does not have, and a shop whose panel is not there, shows the confirmation box
/// with a "coming soon" note instead.</item>
/// </list>
/// </summary>
public class UIMainmenue : Behaviour
{
    public const string LevelMapScene = "select level";
    public const string RunScene = "Game";
    public const string CrossScene = "CatCross";
    public const string EggScene = "EggMainmenue";
    public const string WaterRaceScene = "Glimmerdash";
    public const string WheelScene = "fortuneWheel";
    /// <summary>Coins the bonus mode adds at each start.</summary>
    public const int BonusCoins = 20;
    /// <summary>Game seconds after which a new player's hand hint goes.</summary>
    public const float HandHintTime = 20f;

    public static UIMainmenue Instance = null!;

    public Text CoinsInHand = null!, KeysInHand = null!, RobotsInHand = null!, BestScore = null!;
    public GameObject? UpgradeRoot, LifeRoot, CharacterUpgradRoot, CarRoot;
    public GameObject MuteButton = null!, UnMuteButton = null!;
    public string loadpage = "";
    public GameObject? LevelGame, InfinityGame, CrossRoadGame, SuppriceGame, WaterRace, Wheel;
    public int ActiveBonus;
    public GameObject SelectCity = null!;
    public GameObject? MoreGames;
    public GameObject? Hand;
    public bool stopLoading;
    /// <summary>The "coming soon" note of the confirmation box per language code ("" English).</summary>
    public Dictionary<string, string> ComingSoonTexts = new();

    bool _loading;

    void OnEnable()
    {
        Instance = this;
        ShopData.OnFinishUpgrade += HandlFinishUpgrade;
        if (BestScore) BestScore.text = Prefs.GetInt(PrefKeys.HigherScore, 0).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LoadData());
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= HandlFinishUpgrade;

    void Start()
    {
        if (Prefs.GetInt(PrefKeys.RunPlayed, 0) == 0) StartCoroutine(ContuneGame());
        if (string.IsNullOrEmpty(Prefs.GetString(PrefKeys.FirstStartTime, "")))
        {
            Prefs.SetString(PrefKeys.FirstStartTime, Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
        }
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The wallet changed: the counters are written again.</summary>
    public void HandlFinishUpgrade(enumItemType type) => StartCoroutine(LoadData());

    /// <summary>Writes the wallet's counters into the labels, then shows the sound button that fits.</summary>
    public IEnumerator LoadData()
    {
        yield return null;
        if (CoinsInHand) CoinsInHand.text = ShopData.CoinsInHand.ToString(CultureInfo.InvariantCulture);
        if (KeysInHand) KeysInHand.text = ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture);
        if (RobotsInHand) RobotsInHand.text = ShopData.RobotsInHand.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.05f);
        ShowSoundButtons();
    }

    void ShowSoundButtons()
    {
        var m = AudioManager.Instance;
        bool muted = m != null && m.isMuteSound == 1;
        if (MuteButton) MuteButton.SetActive(!muted);
        if (UnMuteButton) UnMuteButton.SetActive(muted);
    }

    IEnumerator ContuneGame()
    {
        yield return new WaitForSeconds(HandHintTime);
        if (!stopLoading && Hand) Hand!.SetActive(false);
    }

    /// <summary>Adds the 20 coins when mode <paramref name="mode"/> is the bonus mode.</summary>
    void Bonus(int mode)
    {
        if (ActiveBonus != mode) return;
        if (ShopData.Instance) ShopData.Instance!.UseCoin(-BonusCoins);
        else Debug.LogWarning("Main menu: no wallet; the bonus is not paid");
    }

    // ------------------------------------------------------------------ mode buttons

    /// <summary>The level map, or level 1 at once for a new player.</summary>
    public void LoadLevelMode()
    {
        if (_loading) return;
        if (Prefs.GetInt(PrefKeys.LevelUnlockPrefix + "1", 0) != 0)
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 0);
            Bonus(0);
            Leave(LevelMapScene);
            return;
        }
        Prefs.SetInt(PrefKeys.CurrentLevelNo, 0);
        Prefs.SetInt(PrefKeys.IsInfinity, 0);
        Leave(RunScene);
    }

    /// <summary>The endless run: the city picker starts it.</summary>
    public void LoadInfinityMode()
    {
        Prefs.SetInt(PrefKeys.IsRestart, 0);
        Prefs.SetInt(PrefKeys.IsInfinity, 1);
        if (SelectCity) SelectCity.SetActive(true);
    }

    /// <summary>The road-crossing game.</summary>
    public void LoadMinigame()
    {
        if (_loading) return;
        if (!Has(CrossScene)) { ComingSoon(); return; }
        Bonus(2);
        _loading = true;
        MenuScenes.Load(CrossScene);
    }

    /// <summary>The surprise-egg menu, through an instant video ad.</summary>
    public void LoadEgg()
    {
        if (_loading) return;
        if (!Has(EggScene)) { ComingSoon(); return; }
        loadpage = EggScene;
        AudioManager.StopAudio();
        Bonus(3);
        _loading = true;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The water race: no ad, no bonus.</summary>
    public void Glimmerdash()
    {
        if (_loading) return;
        if (!Has(WaterRaceScene)) { ComingSoon(); return; }
        loadpage = WaterRaceScene;
        AudioManager.StopAudio();
        _loading = true;
        ZephoraVideoAdFinished(false);
    }

    /// <summary>The fortune wheel.</summary>
    public void LoadWheel()
    {
        if (_loading) return;
        if (!Has(WheelScene)) { ComingSoon(); return; }
        Bonus(5);
        _loading = true;
        MenuScenes.Load(WheelScene);
    }

    public void LoadMoreGames() => Show(MoreGames);
    public void UpgradePressed() => Show(UpgradeRoot);
    public void BuyLIfe() => Show(LifeRoot);
    public void CharacterUpgrade() => Show(CharacterUpgradRoot);
    public void CarShop() => Show(CarRoot);

    /// <summary>The chest screen's button: opens the chest screen.</summary>
    public void OpenChests()
    {
        if (GiftManagerMainmenue.Instance) GiftManagerMainmenue.Instance.ActiavteGiftRoots();
        else ComingSoon();
    }

    void Show(GameObject? panel)
    {
        if (panel) panel!.SetActive(true);
        else ComingSoon();
    }

    /// <summary>The ad player's answer, whatever its outcome: loads the water race or the egg menu.</summary>
    public void ZephoraVideoAdFinished(bool isSuccess)
    {
        if (loadpage == WaterRaceScene || loadpage == EggScene) MenuScenes.Load(loadpage);
    }

    // ------------------------------------------------------------------ sound

    /// <summary>Music off; the effects stay on.</summary>
    public void SetSoundMute()
    {
        AudioManager.setSoundFxUnMute();
        AudioManager.SetSounMute();
        ShowSoundButtons();
    }

    /// <summary>Music and effects on.</summary>
    public void SetSoundEnable()
    {
        AudioManager.setSoundUnMute();
        AudioManager.setSoundFxUnMute();
        ShowSoundButtons();
    }

    // ------------------------------------------------------------------ helpers

    void Leave(string scene)
    {
        if (!MenuSceneLoads.InBuild(scene)) return;
        _loading = true;
        StartCoroutine(MenuSceneLoads.LoadSceneAsyncAndDestroy(scene));
    }

    /// <summary>Whether the build has <paramref name="scene"/>.</summary>
    public static bool Has(string scene) => CityCat.Engine.Hosting.EngineLoop.Current.buildList.IndexOf(scene) >= 0;

    /// <summary>Shows the confirmation box with the "coming soon" note.</summary>
    public void ComingSoon()
    {
        var box = PurchaseConformation.Instance;
        string code = Localization.CurrentCode;
        string text = ComingSoonTexts.TryGetValue(code, out var t) ? t : ComingSoonTexts.TryGetValue("", out var english) ? english : "Coming soon!";
        if (box) box.ShowMessage(null, null, text);
        else Debug.Log("Main menu: coming soon");
    }
}
