namespace CityCat.Game;

/// <summary>
/// The video-ad player on the persistent object "ZephoraVideoAds": every full-screen and rewarded ad of
/// the game goes through it.
///
/// Screens send it a request by method name with their own object as the argument
/// ("ZephoraShowVideoAd", "ZephoraShowVideoAdInstant", "ZephoraShowVideoAdIncentive",
/// "ZephoraShowVideoAdTimed") and get "ZephoraVideoAdFinished"(bool) back when the show is over. A request
/// that arrives while a show is served only takes over that show's answer. Each show ends in exactly one
/// answer (<see cref="AnswerShow"/> is its only answer point); a real-time watchdog ends a show whose
/// ad never opens, never comes back, or whose list request never finishes.
///
/// Between request and answer the player hides the quit menu and the banners, fetches the priority list
/// of network keys (with the next cooldown) from the maker's ad server, walks it and starts the first
/// network that has an ad ready, completes the show on the app's return (two calls of the network's show
/// step), logs the played ad, restores what it hid and answers.
///
/// At start-up it waits for the global settings object, learns from the server which network slots to
/// use, creates and loads those slots (loads spaced 0.2 s of real time apart, at most five reloads per
/// slot after failures) and applies the age rules to every ad request.
///
/// All times are seconds of real time since start unless said otherwise.
/// </summary>
public sealed partial class AdPlayer : Behaviour
{
    public const string ObjectName = "ZephoraVideoAds";
    public const string GlobalObjectName = "_ZP Global Variable - do not destroy";
    public const string AnswerMessage = "ZephoraVideoAdFinished";

    /// <summary>Longest cooldown a server answer may set (one day).</summary>
    public const int MaxCooldownSeconds = 24 * 60 * 60;

    /// <summary>Seconds after acceptance in which the walk must have started an ad.</summary>
    public const float GiveUpSeconds = 20f;

    // ---- settings: request protocol ----

    /// <summary>The priority list walked by the waterfall; every server list replaces it by 30 slots.</summary>
    public string[] adOrder = { "admobinterstitial", "admobincentive", "adxinterstitial", "zephorainterstitial" };
    public int videoTimedMinWait = 200;
    public int videoTimedMaxWait = 500;
    public bool ZephoraNoConnectionActive;
    public bool getPrioList = true;
    public bool testMode;
    public bool debugMessages;
    public Texture2D? blackTexture;
    public string AdPriorityURL = "";
    /// <summary>The played-ad log endpoint without scheme (posted over https); a value that names its own
    /// scheme is used as it stands.</summary>
    public string adPlayedLogURL = "";

    /// <summary>A started ad that has not opened (no opening event, the app never covered) after this many seconds ends the show.</summary>
    public float watchdogOpenSeconds = 10f;
    /// <summary>A started ad that has not come back after this many seconds ends the show.</summary>
    public float watchdogShowSeconds = 120f;
    /// <summary>A show that has started no ad this many seconds after acceptance ends (the list request hangs).</summary>
    public float watchdogWaitSeconds = 45f;

    // ---- values copied in at start-up ----

    public string postQuery = "";
    public int age;
    public bool ageVerification;
    public bool familyApp;
    public bool over13 = true;
    public bool over16 = true;

    // ---- per-request state ----

    public GameObject? MessageBackObject;
    public bool incentive;
    public bool isRewarded;
    public bool playNow;
    public bool showingAd;
    public bool showTheAd;
    public int actualAd;
    public bool adStarted;
    public bool adSeen;
    public int delayFrames;
    public bool backFromPause;
    public float playStartTime;
    public float waitStartTimeSave;
    public float timeToWaitTillNewList;
    public bool loadingActivated;
    public bool interstitialNoBackground;
    public bool ZephoraNoConnectionStarted;
    public bool setQuitMenu;
    public GameObject? quitMenuObject;
    public GameObject? myQuitMenu;
    public bool setQuitButtonController;
    public GameObject? quitControllerObject;
    public bool waitActivateQuitSet;
    public GraphicRaycaster[] grObjects = Array.Empty<GraphicRaycaster>();
    public bool InterstitialWindowsReady;

    // ---- Windows ad plug-in (absent on this build: the slot stays inert) ----

    public Action<AdPlayer>? ShowWindowsInterstitialEvent;
    public Action<AdPlayer>? CloseWindowsInterstitialEvent;
    public Action<AdPlayer>? RequestWindowsInterstitialEvent;

    // ---- show bookkeeping ----

    private int _showNumber;
    private bool _answered = true;
    private string _startedKey = "";
    private float _adStartTime;
    private bool _adOpened;
    private bool _appPaused;
    private float _frozenTimeScale = -1f;
    private Coroutine? _listRoutine;
    private ZephoraWeb.ZPWeb? _listRequest;
    private bool _created;

    /// <summary>Shows accepted so far (tests and the development scene read it).</summary>
    public int showsAccepted => _showNumber;

    /// <summary>True while the running show has not been answered yet.</summary>
    public bool awaitingAnswer => !_answered;

    internal static float Now => Time.realtimeSinceStartup;

    private void Log(string line)
    {
        if (debugMessages) Debug.Log("AdPlayer: " + line);
    }

    // ---- lifecycle ----

    private void OnEnable()
    {
        if (_created) return;
        _created = true;
        gameObject.name = ObjectName;
        if (FindObjectsOfType<AdPlayer>(true).Length > 1)
        {
            Destroy(gameObject);
            enabled = false;
            return;
        }
        DontDestroyOnLoad(gameObject);
        FillUnitIds();
        BuildSlots();
    }

    private void Start()
    {
        if (!enabled) return;
        actualOrientation = Screen.orientation;
        foreach (var slot in AllSlots) slot.Orientation = OrientationLabel();
        myOrientationAdmobInc = OrientationLabel();
        StartCoroutine(StartLater());
    }

    private void Update()
    {
        if (!adstopped && !showTheAd)
        {
            if (adStarted && backFromPause && delayFrames >= 1 && !interstitialNoBackground)
            {
                delayFrames--;
                if (delayFrames < 2)
                {
                    delayFrames = 0;
                    backFromPause = false;
                    internalShowAd();
                }
            }
            if (adStarted && backFromPause && delayFrames == 0 && !interstitialNoBackground)
            {
                delayFrames = 0;
                backFromPause = false;
                internalShowAd();
            }
        }
        CheckRotation();
        Watchdog();
    }

    private void OnApplicationPause(bool paused)
    {
        _appPaused = paused;
        if (paused)
        {
            // the game stands still behind a covering ad, as a phone app does in the background
            if (adStarted && !interstitialNoBackground && _frozenTimeScale < 0)
            {
                _frozenTimeScale = Time.timeScale;
                Time.timeScale = 0f;
            }
            if (adStarted) _adOpened = true;
            return;
        }
        RestoreTimeScale();
        if (ZephoraNoConnectionStarted) return;
        if (adStarted) AudioListener.pause = true;
        backFromPause = true;
        // the house and offline interstitials hand back themselves
        if (delayFrames == 0 && adStarted && !interstitialNoBackground)
        {
            delayFrames = 0;
            backFromPause = false;
            internalShowAd();
        }
    }

    private void RestoreTimeScale()
    {
        if (_frozenTimeScale < 0) return;
        if (Time.timeScale == 0f) Time.timeScale = _frozenTimeScale;
        _frozenTimeScale = -1f;
    }

    private void OnGUI()
    {
        if (!adStarted || interstitialNoBackground || blackTexture == null) return;
        GUI.depth = -200000000;
        GUI.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), blackTexture);
    }

    private void OnApplicationQuit()
    {
        foreach (var slot in AllSlots)
            if (slot.IsOn() && (!slot.IdOptional || slot.UnitId().Length > 0)) slot.DestroyAd();
        adMobIncentive = null;
    }

    private void OnDestroy()
    {
        RestoreTimeScale();
        if (_listRequest) _listRequest!.destroyInstance();
        _listRequest = null;
    }
}
