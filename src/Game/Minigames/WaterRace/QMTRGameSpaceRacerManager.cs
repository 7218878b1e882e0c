namespace CityCat.Game;

/// <summary>The water race's states; the continue prompt after a crash stays <see cref="Playing"/> with the world still.</summary>
public enum GameState { InMenus = 0, Playing = 1, Paused = 2, Dead = 3 }

/// <summary>
/// The water race's controller, one per scene, reached through static operations on <see cref="instance"/>. It holds
/// the race state, the record target, the race's unbanked credits and the credit multiplier; it runs the menus, the
/// race, the pause, the crash with its continue through a video ad, and the restart, drives the full-screen fader and
/// the full-screen effects, and banks credits into the stored total ("QMTRTotalCredits").
/// <list type="bullet">
/// <item>Credits are banked at a fresh race start and when the store opens; the race's unbanked credits are also
/// banked (and zeroed, so never twice) when the controller goes with its scene and when the app quits, so leaving
/// from the restart screen keeps them.</item>
/// <item>The record ("QMTRRecordDistance") follows the distance live once it is beaten, and is stored at game over.</item>
/// <item>The video-ad answer's value is not read: a continue or restart is granted whatever it says, and at once
/// when the scene has no "ZephoraVideoAds" object.</item>
/// </list>
/// </summary>
public class QMTRGameSpaceRacerManager : UpdateMeBehaviour
{
    public const string TotalCreditsKey = "QMTRTotalCredits";
    public const string RecordDistanceKey = "QMTRRecordDistance";
    public const string ContinueAfterAd = "continue";
    public const string GameOverAfterAd = "gameover";
    public const string FadeObjectName = "ScreenFade";
    public const string NewRecordMessage = "NEW RECORD!";

    public bool disableMenuBlurOnMobile;
    public bool disableMotionBlurOnMobile = true;
    public int continueamount = 1;
    public Text? continueButtonText;
    public GameState state = GameState.InMenus;
    public string DoAfterAD = "";
    public QMTRPlayerControl player = null!;
    public QMTRLevelXManager levelXManager = null!;
    public List<string> musicnames = new();
    public QMTRMenuSystem menuSystem = null!;
    public QMTRMenuScreen mainMenu = null!, pauseMenu = null!, restartMenu = null!, storeMenu = null!;
    public QMTRInfoPopup infoPopup = null!;
    public CanvasGroup screenFade = null!;
    public MotionBlurEffect? motionBlur;
    public ScreenBlurEffect? screenBlur;
    public float creditMultiplier = 1f;
    public int creditsThisRace;
    public float targetDistance;
    public bool brokenRecord;
    public List<string> gameclips = new();

    public static QMTRGameSpaceRacerManager instance = null!;

    bool _started;
    int _shownContinues = int.MinValue;

    // ------------------------------------------------------------------ static operations

    public static QMTRPlayerControl Player => instance.player;
    public static QMTRLevelXManager LevelXManager => instance.levelXManager;
    public static QMTRMenuSystem MenuSystem => instance.menuSystem;
    public static GameState CurrentState => instance.state;
    public static int amountContinue => instance.continueamount;
    public static int CreditsThisRace => instance.creditsThisRace;

    public static float RecordDistance
    {
        get => Prefs.GetFloat(RecordDistanceKey, 0f);
        set => Prefs.SetFloat(RecordDistanceKey, value);
    }

    public static int TotalCredits
    {
        get => Prefs.GetInt(TotalCreditsKey, 0);
        set => Prefs.SetInt(TotalCreditsKey, value);
    }

    /// <summary>Adds <paramref name="credit"/> times the multiplier, rounded up, to the race's credits.</summary>
    public static void AwardCredits(int credit, int id)
    {
        var race = instance;
        if (race) race.creditsThisRace += (int)MathF.Ceiling(credit * race.creditMultiplier);
    }

    public static void SetCreditMultiplier(float multiplier)
    {
        if (instance) instance.creditMultiplier = multiplier;
    }

    public static void ApplyLife(int amount)
    {
        var race = instance;
        if (!race) return;
        race.continueamount += amount;
        if (race.player) race.player.continueamount += amount;
    }

    public static void ShowInfo(string msg, int id)
    {
        var race = instance;
        if (race && race.infoPopup) race.infoPopup.ShowMessage(msg, 2f, 0.3f, id);
    }

    public static void ShowCountdown(string msg, float duration, float fadeTime, int id)
    {
        var race = instance;
        if (race && race.infoPopup) race.infoPopup.ShowCountdown(msg, duration, fadeTime, id);
    }

    public static void OnGameOver() => instance.GameOver();

    public static void OnContinue() => instance.Continue();

    // ------------------------------------------------------------------ scene start

    void Start()
    {
        instance = this;
        if (!player) player = FindObjectOfType<QMTRPlayerControl>(true);
        if (!levelXManager) levelXManager = FindObjectOfType<QMTRLevelXManager>(true);
        if (!menuSystem) menuSystem = FindObjectOfType<QMTRMenuSystem>(true);
        mainMenu = menuSystem.GetScreen("MainMenu");
        pauseMenu = menuSystem.GetScreen("PauseMenu");
        restartMenu = menuSystem.GetScreen("RestartMenu");
        storeMenu = menuSystem.GetScreen("StoreMenu");
        var fade = GameObject.Find(FadeObjectName);
        if (fade) screenFade = fade.GetComponent<CanvasGroup>();
        if (!infoPopup) infoPopup = FindObjectOfType<QMTRInfoPopup>(true);
        if (!motionBlur) motionBlur = FindObjectOfType<MotionBlurEffect>(true);
        if (!screenBlur) screenBlur = FindObjectOfType<ScreenBlurEffect>(true);

        if (screenFade) screenFade.alpha = 1f;
        creditMultiplier = 1f;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // the items of the scene are the active ones (the store's templates wait inactive)
        foreach (var item in FindObjectsOfType<QMTRShopItem>())
            if (!seen.Add(item.itemID))
                Debug.LogError("Two Shop Items Have the ID " + item.itemID + ". Please make sure all items have a unique ID string");

        bool mobile = Application.isMobilePlatform;
        if (motionBlur)
        {
            motionBlur!.preview = true;
            motionBlur.previewScale = Vector3.Zero;
            if (mobile && disableMotionBlurOnMobile) motionBlur.enabled = false;
        }
        if (screenBlur && mobile && disableMenuBlurOnMobile)
        {
            screenBlur!.enabled = false;
            screenBlur = null;
        }
        var aa = FindObjectOfType<AntialiasingEffect>(true);
        if (aa && mobile) aa.enabled = false;

        _started = true;
        OnEnterStateMenus();
    }

    // ------------------------------------------------------------------ states

    /// <summary>The race's menu: the main screen over the attract run (the track scrolls on its own).</summary>
    public void OnEnterStateMenus()
    {
        menuSystem.ShowScreen(mainMenu, 0.5f, null);
        if (player) player.gameObject.SetActive(false);
        if (levelXManager) levelXManager.Reset();
        state = GameState.InMenus;
        creditMultiplier = 1f;
        if (screenBlur) screenBlur!.enabled = true;
        QMTRSoundManager.PlayMusic("IntroLoop");
        ScreenFaderFadeOut(1f);
    }

    public void OnStartGamePressed()
    {
        QMTRSoundManager.PlaySfx("ButtonPress");
        menuSystem.ExitAll(0.5f, null);
        ScreenFaderFadeIn(0.8f, OnEnterStateGame);
    }

    /// <summary>Starts a race: a fresh one, or the continued one when the last ad was asked for a continue.</summary>
    public void OnEnterStateGame()
    {
        var hud = menuSystem.HUD;
        if (hud) hud!.Show();
        if (screenBlur) screenBlur!.enabled = false;

        player.gameObject.SetActive(true);
        player.Reset();

        if (DoAfterAD != ContinueAfterAd)
        {
            Bank();
            creditMultiplier = 1f;
            foreach (var item in FindObjectsOfType<QMTRShopItem>()) item.OnGameStarted();
            float record = RecordDistance;
            targetDistance = record;
            brokenRecord = record == 0f;
            levelXManager.Reset();
            levelXManager.SetCurrentSectionIndex(levelXManager.startSectionIndex);
            player.continueamount = 1;
            continueamount = 1;
        }
        else
        {
            continueamount--;
            player.continueamount--;
        }

        state = GameState.Playing;
        Debug.Log("Glimmerdash: race started (" + (DoAfterAD == ContinueAfterAd ? "continued" : "fresh") + "), record " +
            targetDistance.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " m");
        if (gameclips.Count > 0) QMTRSoundManager.PlayMusic(gameclips[Random.Range(0, gameclips.Count)]);
        ScreenFaderFadeOut(0.4f);
    }

    public override void UpdateMe()
    {
        if (!_started) return;
        if (motionBlur)
        {
            var v = player ? new Vector3(player.steer, 0f, player.Speed) : Vector3.Zero;
            float len = v.Length();
            if (len > 10f) v *= 10f / len;
            motionBlur!.previewScale = v;
        }
        if (continueButtonText && _shownContinues != continueamount)
        {
            // written every frame in effect; the text is only rebuilt when the number changes
            _shownContinues = continueamount;
            continueButtonText!.text = continueamount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x Continue";
        }

        if (state != GameState.Playing) return;
        float distance = levelXManager.TotalDistance;
        if (distance > targetDistance)
        {
            if (!brokenRecord)
            {
                ShowInfo(NewRecordMessage, 0);
                var hud = menuSystem.HUD;
                if (hud) hud!.OnNewRecord();
                brokenRecord = true;
            }
            RecordDistance = distance;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && DoAfterAD != ContinueAfterAd) PauseGame();
    }

    void GameOver()
    {
        float distance = levelXManager.TotalDistance;
        Debug.Log("Glimmerdash: game over at " + distance.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " m, " +
            creditsThisRace.ToString(System.Globalization.CultureInfo.InvariantCulture) + " credits this race");
        if (distance > RecordDistance) RecordDistance = distance;
        QMTRPowerupManager.CancelAllPowerups();
        state = GameState.Dead;
        if (menuSystem.ContinueButton) menuSystem.ContinueButton!.SetActive(false);
        var hud = menuSystem.HUD;
        if (hud) hud!.Hide();
        QMTRSoundManager.PauseMusic(0.2f);
        Invoke(nameof(OnEnterStateDeath), 1f);
    }

    void Continue()
    {
        Debug.Log("Glimmerdash: crash with a continue left at " +
            levelXManager.TotalDistance.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " m");
        var hud = menuSystem.HUD;
        if (hud) hud!.Hide();
        if (menuSystem.ContinueButton) menuSystem.ContinueButton!.SetActive(true);
        QMTRSoundManager.PauseMusic(0.2f);
        Invoke(nameof(OnEnterStateDeath), 1f);
    }

    public void OnEnterStateDeath() => menuSystem.ShowScreen(restartMenu, 0.5f, null);

    // ------------------------------------------------------------------ buttons

    public void OnContinuePressed()
    {
        DoAfterAD = ContinueAfterAd;
        AskAd(VideoAds.ShowInstant);
    }

    public void OnReStartGamePressed()
    {
        DoAfterAD = GameOverAfterAd;
        AskAd(VideoAds.Show);
    }

    void AskAd(string message) => VideoAds.Request(gameObject, message);

    /// <summary>The video-ad player's answer: the continue or the restart goes ahead whatever it says.</summary>
    public void ZephoraVideoAdFinished(bool result)
    {
        if (DoAfterAD == GameOverAfterAd || DoAfterAD == ContinueAfterAd) OnStartGamePressed();
    }

    public void OnShowMainMenu()
    {
        DoAfterAD = GameOverAfterAd;
        QMTRSoundManager.PlaySfx("ButtonPress");
        menuSystem.ExitAll(0.5f, null);
        ScreenFaderFadeIn(0.8f, OnEnterStateMenus);
    }

    public void OnShowStorePressed()
    {
        Bank();
        QMTRSoundManager.PlaySfx("ButtonPress");
        menuSystem.ShowScreen(storeMenu, 0.5f, null);
    }

    public void PauseGame()
    {
        if (state != GameState.Playing) return;
        Time.timeScale = 0f;
        state = GameState.Paused;
        QMTRSoundManager.PlaySfx("Pause");
        QMTRSoundManager.PauseMusic(0.5f);
        pauseMenu.Show(0.3f, TransitionDirection.Forward, null);
    }

    public void ResumeGame()
    {
        Time.timeScale = 1f;
        state = GameState.Playing;
        QMTRSoundManager.PlaySfx("Pause");
        QMTRSoundManager.UnpauseMusic();
        pauseMenu.Hide(0.3f, TransitionDirection.Back, null);
    }

    public void ClearInventory()
    {
        foreach (var item in FindObjectsOfType<QMTRShopItem>(true)) Prefs.SetInt(item.itemID, 0);
    }

    // ------------------------------------------------------------------ banking and fading

    /// <summary>Moves the race's credits into the stored total and zeroes them, so they are never banked twice.</summary>
    public void Bank()
    {
        if (creditsThisRace != 0) TotalCredits += creditsThisRace;
        creditsThisRace = 0;
    }

    void OnDestroy() => Bank();

    void OnApplicationQuit() => Bank();

    public void ScreenFaderFadeIn(float time, Action? callback)
    {
        if (!screenFade) { callback?.Invoke(); return; }
        screenFade.gameObject.SetActive(true);
        screenFade.alpha = 0f;
        var t = Tween.Alpha(screenFade, 1f, time);
        if (callback != null) t.SetOnComplete(callback);
    }

    public void ScreenFaderFadeOut(float time)
    {
        if (!screenFade || !screenFade.gameObject.activeSelf) return;
        var fade = screenFade;
        Tween.Alpha(fade, 0f, time).SetOnComplete(() => { if (fade) fade.gameObject.SetActive(false); });
    }
}
