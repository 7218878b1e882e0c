using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The run-end screen of the scene "Game", reached when no revive follows a death and at a level's end.
/// <list type="bullet">
/// <item>Set-up, once per screen (later enablings only take <see cref="Instance"/>): a won level first stores its
/// progress (the city's unlock key of the next level and its current level), then the slot-gift chests get their
/// one try (an endless run of 1000 m or more, or a won level); a chest that lands hides this screen, and the gift
/// screens show it again later. Then the chest row, the buttons and panels by mode and result, the offers, the
/// distance and the best distance ("HigherScore", stored only when strictly beaten), the endless level log, the
/// coins, and in an endless run after the first minute of play the special ride for the next run (the rides
/// "a1".."a9" in order, once each, then a random one).</item>
/// <item>Replay, next level and home each ask for a video ad first; the answer, whatever its outcome, carries out
/// the recorded choice (<see cref="gameType"/>: 0 home, 1 replay, 2 next level), once. A replay is taken once.
/// There is no next level after the last level (index 299).</item>
/// <item>A press anywhere on the screen stops the ten-second countdown.</item>
/// </list>
/// The chest row and the cat and car offers come with the rewards and the shops; until then their places on the
/// screen stay empty and the calls into them do nothing.
/// </summary>
public partial class UIGameOver : Behaviour
{
    public static UIGameOver Instance = null!;

    public const string GameScene = "Game";
    public const string MainMenuScene = "MainMenue";
    /// <summary>The name of the object whose countdown presses replay.</summary>
    public const string RestartObjectName = "Restart";
    /// <summary>The name of a countdown's object that presses the next level.</summary>
    public const string NextLevelObjectName = "NextLevel";
    /// <summary>An endless run of at least this many metres gets the chest try.</summary>
    public const float ChestDistance = 1000f;

    public GameObject? log;
    public Text CurrentScore = null!, BestScore = null!, TotalCoins = null!, CoinsEarn = null!, LevelNo = null!;
    /// <summary>The objects of the cat and the car offer panels.</summary>
    public GameObject? RootCharacters, RootCars;
    public List<GameObject?> EnableObject = new();
    public List<GameObject?> DisableObject = new();
    /// <summary>What the pending ad answer does: 0 home, 1 replay, 2 next level.</summary>
    public int gameType;
    /// <summary>Carries <see cref="MyRandomGifts"/>: the special ride offered for the next run.</summary>
    public GameObject SpacailItemRoot = null!;
    /// <summary>Shown when no special ride is offered.</summary>
    public GameObject NormalFill = null!;
    /// <summary>Game seconds since the wallet was made after which endless runs get a special ride.</summary>
    public float skateboardTime = 60f;
    public bool isShowGiftManager;
    /// <summary>Set by a chest unlock started from this screen: the set-up stops after the chest row.</summary>
    public bool isEnableFinish;
    public GameObject LevelComplated = null!, PlayNextLevel = null!, HomeInfinifty = null!, HomeLevel = null!,
        PlayButton = null!, ReplayButton = null!, ReolayButton2 = null!;
    public bool finishAllLoad;
    public bool gameRestarted;

    // the ad answer has been carried out; a second answer changes nothing
    bool _answered;
    // next level or home has been asked for
    bool _leaving;

    /// <summary>Whether the set-up has stored a won level's progress.</summary>
    internal bool ProgressStored { get; private set; }

    void OnEnable()
    {
        Instance = this;
        // a screen shown again (after the gift screens) keeps what its set-up showed
        if (finishAllLoad) return;
        if (NormalFill) NormalFill.SetActive(false);
        SetUp();
    }

    void SetUp()
    {
        var cat = MyCharacter.Instance;
        var lm = LevelManager.Instance;
        bool endless = lm ? lm._InfinityMode : Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1;
        bool won = cat && cat.isLevelWin;
        int n = lm ? lm.CurrentLevelNo : 0;
        int city = Prefs.GetInt(PrefKeys.CityID, 0);

        // 1-2: progress first, then the one chest try
        if (endless)
        {
            if (!isShowGiftManager && MyCharacter.MetersRun >= ChestDistance && TryChest()) return;
        }
        else if (won)
        {
            StoreLevelWon(city, n);
            if (!isShowGiftManager && TryChest()) return;
        }
        else isEnableFinish = false;

        // 3: the chest row
        DrawChestRow();
        if (isEnableFinish) return;

        // 4: buttons by mode, and a level's starting ride
        enumHoverBord ride = enumHoverBord.none;
        if (endless)
        {
            Show(PlayButton, true);
            Show(ReplayButton, false);
        }
        else
        {
            Show(PlayButton, false);
            if (won)
            {
                Show(ReplayButton, true);
                ride = NextLevelRide(lm, n + 1, city);
                Show(NormalFill, true);
            }
            else
            {
                Show(ReolayButton2, true);
                Show(NormalFill, true);
                ride = lm && lm.CurrentLevel != null ? lm.CurrentLevel.HoverBord : enumHoverBord.none;
            }
            if (ride != enumHoverBord.none)
            {
                Show(NormalFill, false);
                ShowRide((int)ride - 1);
                StoreStartRide((int)ride);
            }
        }

        // 5: result panels
        if (won)
        {
            Show(LevelComplated, true);
            Show(PlayNextLevel, HasNextLevel(n));
            Show(HomeLevel, true);
            Show(HomeInfinifty, false);
            if (LevelNo) LevelNo.text = (n + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Show(LevelComplated, false);
            Show(PlayNextLevel, false);
            Show(HomeLevel, false);
            Show(HomeInfinifty, true);
        }

        // 6: offers
        LoadBuyChaAndCar();

        // 7: distance and best distance
        int d = (int)MathF.Floor(MyCharacter.MetersRun);
        if (CurrentScore) CurrentScore.text = d.ToString(CultureInfo.InvariantCulture);
        int best = Prefs.GetInt(PrefKeys.HigherScore, 0);
        if (d > best) Prefs.SetInt(PrefKeys.HigherScore, d);
        if (BestScore) BestScore.text = Math.Max(d, best).ToString(CultureInfo.InvariantCulture);

        // 8: the endless log
        if (endless) ZephoraLevelLogs.Get(log).makeLog(d, 2, city switch { Cities.Normal => "1", Cities.China => "c", _ => "i" });

        // 9-10
        foreach (var go in EnableObject) if (go) go!.SetActive(true);
        foreach (var go in DisableObject) if (go) go!.SetActive(false);
        if (TotalCoins) TotalCoins.text = ShopData.CoinsInHand.ToString(CultureInfo.InvariantCulture);
        if (CoinsEarn) CoinsEarn.text = MyCharacter.Coins.ToString(CultureInfo.InvariantCulture);

        // 11: a special ride for the next endless run
        finishAllLoad = true;
        bool levelRun = (lm && lm.selectedHourBord != enumHoverBord.none) || won || (cat && cat.isLevelMode);
        Debug.Log("Run end: " + (endless ? "endless run" : won ? "level " + (n + 1).ToString(CultureInfo.InvariantCulture) + " won"
            : "level " + (n + 1).ToString(CultureInfo.InvariantCulture) + " lost") + ", " + d.ToString(CultureInfo.InvariantCulture)
            + " m, best " + Math.Max(d, best).ToString(CultureInfo.InvariantCulture));
        if (levelRun) return;
        if (Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1 && Time.time - ShopData.GameStartTime <= skateboardTime)
        {
            Show(NormalFill, true);
            return;
        }
        HandOutSpecialRide();
    }

    bool TryChest()
    {
        isShowGiftManager = true;
        bool placed = false;
        SpawnGift(ref placed);
        if (!placed) return false;
        gameObject.SetActive(false);
        return true;
    }

    /// <summary>Stores a won level: 1 under the city's unlock key of level n + 1 and n + 1 as the city's current level.</summary>
    internal void StoreLevelWon(int city, int n)
    {
        string? unlock = PrefKeys.LevelUnlockKey(city, n + 1);
        string? current = PrefKeys.CurrentLevelKey(city);
        if (unlock == null || current == null) return;
        Prefs.SetInt(unlock, 1);
        Prefs.SetInt(current, n + 1);
        Prefs.Save();
        ProgressStored = true;
    }

    /// <summary>Whether a level follows level index <paramref name="n"/>.</summary>
    public static bool HasNextLevel(int n) => n < LevelManager.LastLevel;

    /// <summary>The starting ride of level index <paramref name="levelNo"/>: its per-city set's ride when it has one for
    /// <paramref name="city"/>, else the record's own; none when there is no such level.</summary>
    static enumHoverBord NextLevelRide(LevelManager? lm, int levelNo, int city)
    {
        if (!lm || levelNo > LevelManager.LastLevel) return enumHoverBord.none;
        int asset = ScrLevelData.AssetIndexFor(levelNo);
        var list = asset < lm!.LM.Count && lm.LM[asset] != null ? lm.LM[asset]._LevelManager : lm._LevelManager;
        foreach (var rec in list)
        {
            if (rec == null || rec.LevelNo != levelNo) continue;
            foreach (var set in rec.BlockLevelWithCity)
                if (set != null && set.CityID == city) return set.HoverBord;
            return rec.HoverBord;
        }
        return enumHoverBord.none;
    }

    /// <summary>Stores the ride the next run starts on: a hover board (1 to 5) as "isStartHoverBord" 1 with its index,
    /// an animal (6 to 9) as "isStartHoverBord" 2 to 5.</summary>
    internal static void StoreStartRide(int ride)
    {
        if (ride >= 1 && ride <= 5)
        {
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 1);
            Prefs.SetInt(PrefKeys.HoverBordIndex, ride - 1);
        }
        else if (ride >= 6 && ride <= 9) Prefs.SetInt(PrefKeys.IsStartHoverBord, ride - 4);
    }

    /// <summary>The "isStartHoverBord" value of the special ride at list index <paramref name="hoverBordIndex"/>:
    /// 5 pig (2), 6 sheep (3), 7 pony (4), 8 dragon (5), any other a hover board (1).</summary>
    public static int StartRideFor(int hoverBordIndex) => hoverBordIndex switch { 5 => 2, 6 => 3, 7 => 4, 8 => 5, _ => 1 };

    /// <summary>When the special-ride offer is still open: the next run starts on the offered ride.</summary>
    internal static void TakeOfferedRide()
    {
        if (!SpacailGiftProgresstion.isInProgress) return;
        Prefs.SetInt(PrefKeys.IsStartHoverBord, StartRideFor(Prefs.GetInt(PrefKeys.HoverBordIndex, 0)));
        SpacailGiftProgresstion.isInProgress = false;
    }

    void HandOutSpecialRide()
    {
        Show(SpacailItemRoot, true);
        int entries = RideCount();
        for (int k = 1; k <= MenuKeys.SpecialRideCount; k++)
        {
            string key = MenuKeys.RideGiven(k);
            if (Prefs.GetInt(key, 0) != 0) continue;
            ShowRide(k - 1);
            Prefs.SetInt(PrefKeys.HoverBordIndex, k - 1);
            Prefs.SetInt(key, 1);
            return;
        }
        int i = Random.Range(0, Math.Max(entries, 1));
        ShowRide(i);
        Prefs.SetInt(PrefKeys.HoverBordIndex, i);
    }

    int RideCount()
    {
        var gifts = SpacailItemRoot ? SpacailItemRoot.GetComponent<MyRandomGifts>() : null;
        return gifts ? gifts!.HoverBord.Count : MenuKeys.SpecialRideCount;
    }

    /// <summary>Shows the special-ride panel with list entry <paramref name="index"/> and no other.</summary>
    void ShowRide(int index)
    {
        Show(SpacailItemRoot, true);
        var gifts = SpacailItemRoot ? SpacailItemRoot.GetComponent<MyRandomGifts>() : null;
        if (!gifts) return;
        for (int i = 0; i < gifts!.HoverBord.Count; i++)
        {
            var entry = gifts.HoverBord[i];
            if (entry != null && entry.HoverBord) entry.HoverBord!.SetActive(i == index);
        }
    }

    /// <summary>Refreshes the cat and car offer panels; a panel without offers is hidden.</summary>
    public void LoadBuyChaAndCar()
    {
        bool cats = false, cars = false;
        FillOffers(ref cats, ref cars);
        Show(RootCharacters, cats);
        Show(RootCars, cars);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>The replay button, and the countdown on it.</summary>
    public void RestartGame()
    {
        if (gameRestarted || _leaving) return;
        var lm = LevelManager.Instance;
        bool endless = lm ? lm._InfinityMode : Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1;
        if (!endless)
        {
            Prefs.SetInt(PrefKeys.LastCollistionCount, 2);
            RestartLevel();
            return;
        }
        gameType = 1;
        gameRestarted = true;
        TakeOfferedRide();
        Ask(VideoAds.Show, stopCountdown: true);
    }

    /// <summary>The replay of a level: the level just played is stored back as the city's current level.</summary>
    public void RestartLevel()
    {
        if (gameRestarted || _leaving) return;
        gameRestarted = true;
        var lm = LevelManager.Instance;
        int n = lm ? lm.CurrentLevelNo : 0;
        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        string? key = PrefKeys.CurrentLevelKey(city);
        if (key != null) Prefs.SetInt(key, n);
        StartCoroutine(RestartLog(city));
        gameType = 1;
        Ask(VideoAds.Show, stopCountdown: true);
    }

    System.Collections.IEnumerator RestartLog(int city)
    {
        yield return null;
        string? status = city switch { Cities.Normal => "s", Cities.China => "cs", Cities.Italy => "is", _ => null };
        string? key = PrefKeys.CurrentLevelKey(city);
        if (status == null || key == null) yield break;
        ZephoraLevelLogs.Get(log).makeLog(Prefs.GetInt(key, 0) + 1, Prefs.GetInt(PrefKeys.IsInfinity, 0), status);
    }

    /// <summary>The next-level button, and the countdown on it. Nothing after the last level.</summary>
    public void PlayNextLevels()
    {
        var lm = LevelManager.Instance;
        if (_leaving || gameRestarted || (lm && !HasNextLevel(lm.CurrentLevelNo))) return;
        _leaving = true;
        gameType = 2;
        Ask(VideoAds.ShowInstant, stopCountdown: false);
    }

    /// <summary>The home button.</summary>
    public void MainMenue()
    {
        if (_leaving || gameRestarted) return;
        _leaving = true;
        gameType = 0;
        Ask(VideoAds.Show, stopCountdown: false);
    }

    void Ask(string request, bool stopCountdown)
    {
        if (stopCountdown && GameObject.Find(AdPlayer.ObjectName))
        {
            var restart = GameObject.Find(RestartObjectName);
            var countdown = restart ? restart.GetComponent<CountDownPlayAgain>() : null;
            if (countdown) countdown!.enabled = false;
        }
        VideoAds.Request(gameObject, request);
    }

    /// <summary>The ad player's answer, whatever its outcome: carries out the recorded choice, once.</summary>
    public void ZephoraVideoAdFinished(bool isSuccess)
    {
        if (CountDownPlayAgain.Instance) CountDownPlayAgain.Instance.isCountDownStop = true;
        if (_answered) return;
        _answered = true;
        switch (gameType)
        {
            case 2:
                var lm = LevelManager.Instance;
                string? key = PrefKeys.CurrentLevelKey(Prefs.GetInt(PrefKeys.CityID, 0));
                if (key != null) Prefs.SetInt(key, (lm ? lm.CurrentLevelNo : Prefs.GetInt(key, 0)) + 1);
                Prefs.SetInt(PrefKeys.IsInfinity, 0);
                MenuScenes.Load(GameScene);
                break;
            case 1:
                MenuScenes.Load(GameScene);
                break;
            default:
                MenuScenes.Load(MainMenuScene);
                break;
        }
    }

    void Update()
    {
        if (Input.GetMouseButtonDown(0) && CountDownPlayAgain.Instance) CountDownPlayAgain.Instance.isCountDownStop = true;
    }

    // ------------------------------------------------------------------ the parts that come with the rewards and shops

    /// <summary>The slot-gift chest try: places a new chest in the first free slot and says whether it did.</summary>
    partial void SpawnGift(ref bool placed);
    /// <summary>Draws the chest row of this screen from the stored slots.</summary>
    partial void DrawChestRow();
    /// <summary>Gives the cat and car offer panels their offers not yet bought; says which have any.</summary>
    partial void FillOffers(ref bool cats, ref bool cars);
}

/// <summary>
/// The ten-second countdown on a run-end button: it shows the seconds left, rounded to the nearest whole number
/// (halves to the even one), and when the time is up presses the button it sits on (the object "NextLevel" the
/// next level, any other the replay; on the level-complete screen "GameOverWin", its <c>Next</c>). It fires once
/// and then stays stopped; a press on the screen stops it too, and its number goes. It counts again from
/// <see cref="timeLeft"/> each time it is enabled.
/// </summary>
public class CountDownPlayAgain : Behaviour
{
    public const string LevelCompleteObjectName = "GameOverWin";

    public float timeLeft = 10f;
    public float temptimeLeft = 10f;
    public Text text = null!;
    /// <summary>The object of the screen this countdown serves.</summary>
    public GameObject myUIGameOver = null!;
    public bool isCountDownStop;
    public static CountDownPlayAgain Instance = null!;

    /// <summary>Whether the countdown has pressed its button.</summary>
    public bool Fired { get; private set; }

    void OnEnable()
    {
        Instance = this;
        temptimeLeft = timeLeft;
        if (text && !isCountDownStop) text.text = Shown(temptimeLeft);
    }

    /// <summary>The number shown for <paramref name="seconds"/> left.</summary>
    public static string Shown(float seconds) =>
        ((int)Math.Round(seconds, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    void Update()
    {
        if (isCountDownStop)
        {
            if (text && text.gameObject.activeSelf) text.gameObject.SetActive(false);
            return;
        }
        if (!text) return;
        temptimeLeft -= Time.deltaTime;
        text.text = Shown(Math.Max(temptimeLeft, 0f));
        if (temptimeLeft >= 0f) return;

        isCountDownStop = true;
        Fired = true;
        UIGameOver.TakeOfferedRide();
        if (!myUIGameOver) return;
        if (myUIGameOver.name == LevelCompleteObjectName)
        {
            myUIGameOver.SendMessage("Next", SendMessageOptions.DontRequireReceiver);
            return;
        }
        var screen = myUIGameOver.GetComponent<UIGameOver>();
        if (!screen) return;
        if (gameObject.name == UIGameOver.NextLevelObjectName)
        {
            var lm = LevelManager.Instance;
            if (!lm || UIGameOver.HasNextLevel(lm.CurrentLevelNo)) screen!.PlayNextLevels();
        }
        else screen!.RestartGame();
    }
}
