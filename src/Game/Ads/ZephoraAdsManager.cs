using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The string contract every banner adapter answers for the banner manager: <see cref="ShowAd"/>,
/// <see cref="RemoveAd"/> (its health becomes "adNotOK"), <see cref="RefreshAd"/>, <see cref="CheckAd"/>
/// ("adOK" a banner is showing, "adNotOK" none yet or removed, "error" the network reported a failure) and
/// <see cref="SetPosition"/> ("top", "bottom" or "nobanner").
/// </summary>
public interface IBannerAdapter
{
    void ShowAd();
    void RemoveAd();
    void RefreshAd();
    string CheckAd();
    void SetPosition(string position);
}

/// <summary>The maker's web banner as the manager sees it: on selection it is told to start a fresh
/// load (<see cref="createBanner"/> clears its error and OK flags first).</summary>
public interface IZephoraWebBanner : IBannerAdapter
{
    void createBanner();
}

/// <summary>
/// The one banner manager of the process, on the persistent object "ZephoraAdsManager" of the start scene,
/// with five adapters on its children "AdMobBanner Android IOS", "AdxBanner", "ZephoraBanner",
/// "ZephoraHouseMultiAd" and "WindowsBanner". A child that is missing reads as the empty health string (the
/// walk moves on) and is skipped by <see cref="removeAllAds"/> and the placement calls.
/// <list type="bullet">
/// <item>A walk (<see cref="GetMyAdsPriorityList"/>) parses the priority list ("a1=7&amp;a2=1&amp;…": pairs
/// with an empty key and values that are not integers are skipped) and selects its first code. A code picks
/// a provider index (code − 1): 0 AdMob, 1 the web banner, 2 and 3 nothing, 4 nothing at all (the index
/// stays), 5 the Windows banner ("OSnotSupported"), 6 AdX; a code past the length of
/// <see cref="priorityAdsProviderCodeArray"/> picks AdMob. An empty list selects nothing.</item>
/// <item>Each frame while a walk runs: suppression (<see cref="dontShowBannerNow"/>, <see cref="dontShowBannerLoading"/>,
/// an excluded scene) removes every banner once; offline, the network banners give way to the house banner
/// once; else the selected provider's health decides: "adNotOK" gets 5 s of game time, "error",
/// "OSnotSupported" and "" move on at once (after the last code the walk starts again), and a healthy banner
/// restarts the walk every <see cref="secondsToWaitCheck"/> seconds of game time.</item>
/// <item><see cref="deactivateAds"/> and <see cref="activateAds"/> stop and resume banners around full-screen ads.</item>
/// </list>
/// </summary>
public sealed partial class ZephoraAdsManager : Behaviour
{
    public const string ObjectName = "ZephoraAdsManager";
    public const string AdMobChild = "AdMobBanner Android IOS";
    public const string AdxChild = "AdxBanner";
    public const string WebBannerChild = "ZephoraBanner";
    public const string HouseBannerChild = "ZephoraHouseMultiAd";
    public const string WindowsChild = "WindowsBanner";

    /// <summary>The built-in priority list: AdX, AdMob, the web banner, then four codes that show nothing.</summary>
    public const string BuiltInPriorityList = "a1=7&a2=1&a3=2&a4=3&a5=4&a6=5&a7=6";

    public float secondsToWaitCheck = 60f;
    public float waitTimeToChangeAd;
    public float giveTheAdSomeTime;
    public string myAdsPriorityList = "";
    public bool listReceived;
    public List<int> localAdsPriorityList = new();
    public int actualPriorityBannerPosition;
    public int activeBanner;
    /// <summary>Only its length is used: it bounds the codes that can be selected.</summary>
    public int[] priorityAdsProviderCodeArray = new int[7];
    public bool readyToShowAds;
    public bool showHouseAdBanner;
    public bool levelNoAds = true;
    /// <summary>Build indices of the scenes that show no banner.</summary>
    public int[] dontShowBannerOnLevel = Array.Empty<int>();
    public bool dontShowBannerNow;
    /// <summary>Set by the loading spinner while a scene loads; same effect as <see cref="dontShowBannerNow"/>.</summary>
    public static bool dontShowBannerLoading;
    public bool activateAdmob = true;
    public bool activateZephora = true;
    public bool activateAdx = true;
    public bool activateHouseAd = true;
    public bool activateWindowsAds = true;
    public bool testNoNetwork;
    public bool debug;
    public bool printDebugLog;
    public bool printDebugStreamer;
    public bool showTestGUIButtons;

    public ZephoraAdMobAndroidIOSAdapter? adMobBannerAndroidScript;
    public ZephoraAdMobAndroidIOSAdapter? adMobBannerIOSScript;
    public ZephoraAdxAdapter? adxBannerScript;
    public IZephoraWebBanner? ZephoraBannerScript;
    public IBannerAdapter? ZephoraHouseAdScript;
    public IBannerAdapter? MicrosoftBannerScript;

    private bool _created;

    private void Awake()
    {
        if (_created) return;
        _created = true;
        gameObject.name = ObjectName;
        if (FindObjectsOfType<ZephoraAdsManager>(true).Length > 1)
        {
            debugger("a banner manager exists already: this one is removed");
            Destroy(gameObject);
            enabled = false;
            return;
        }
        FindAdapters();
    }

    /// <summary>Looks the five adapters up on the named children.</summary>
    public void FindAdapters()
    {
        MicrosoftBannerScript = Child<IBannerAdapter>(WindowsChild);
        ZephoraBannerScript = Child<IZephoraWebBanner>(WebBannerChild);
        ZephoraHouseAdScript = Child<IBannerAdapter>(HouseBannerChild);
        adMobBannerAndroidScript = Child<ZephoraAdMobAndroidIOSAdapter>(AdMobChild);
        adMobBannerIOSScript = adMobBannerAndroidScript;
        adxBannerScript = Child<ZephoraAdxAdapter>(AdxChild);
    }

    private T? Child<T>(string name) where T : class
    {
        var child = transform.Find(name);
        if (!child) return null;
        foreach (var c in child!.GetComponents<Component>())
            if (c is T t) return t;
        return null;
    }

    private void OnEnable()
    {
        if (!enabled) return;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void Start()
    {
        if (!enabled) return;
        DontDestroyOnLoad(gameObject);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (this) checkBanner();
    }

    // ---- the banner control ----

    /// <summary>Starts a walk when none runs, the active scene is not excluded and banners are not suppressed.</summary>
    public void checkBanner()
    {
        if (!readyToShowAds && !ExcludedScene() && !dontShowBannerNow) GetMyAdsPriorityList();
    }

    /// <summary>Resumes banners after a full-screen ad: a new walk from the top.</summary>
    public void activateAds()
    {
        showHouseAdBanner = false;
        giveTheAdSomeTime = 0f;
        actualPriorityBannerPosition = 0;
        waitTimeToChangeAd = Time.time + secondsToWaitCheck;
        debugger("Activate Ads again - Start to show new banner");
        GetMyAdsPriorityList();
    }

    /// <summary>Hides every banner and stops the supervision until a walk starts again.</summary>
    public void deactivateAds()
    {
        removeAllAds("all");
        readyToShowAds = false;
    }

    /// <summary>Called by the AdMob and AdX adapters when their banner has loaded: a provider that is no
    /// longer selected is hidden at once.</summary>
    public void ShouldIBeActive(string adSystem)
    {
        if (adSystem == "admob" && activeBanner != 0 && adMobBannerAndroidScript) adMobBannerAndroidScript!.RemoveAd();
        if (adSystem == "adx" && activeBanner != 6 && adxBannerScript) adxBannerScript!.RemoveAd();
    }

    /// <summary>True when the active scene's build index is one of <see cref="dontShowBannerOnLevel"/>.</summary>
    public bool ExcludedScene() => Array.IndexOf(dontShowBannerOnLevel, SceneManager.GetActiveScene().buildIndex) >= 0;

    /// <summary>The codes of a priority list text: values of the pairs with a key, integers only.</summary>
    public static List<int> ParseList(string? text)
    {
        var codes = new List<int>();
        if (string.IsNullOrEmpty(text)) return codes;
        foreach (var part in text.Split('&'))
        {
            var pair = part.Split('=');
            if (pair[0].Length == 0 || pair.Length < 2) continue;
            if (int.TryParse(pair[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code)) codes.Add(code);
        }
        return codes;
    }

    /// <summary>A walk: the list from its first code, run to its end in one step.</summary>
    public void GetMyAdsPriorityList()
    {
        debugger("GetMyAdsPriorityList - 1 started the priority list download");
        readyToShowAds = false;
        if (!listReceived)
        {
            myAdsPriorityList = BuiltInPriorityList;
            listReceived = true;
        }
        localAdsPriorityList = ParseList(myAdsPriorityList);
        actualPriorityBannerPosition = 0;
        if (dontShowBannerNow || ExcludedScene()) return;
        if (localAdsPriorityList.Count == 0)
        {
            debugger("GetMyAdsPriorityList - the priority list holds no code: no banner");
            return;
        }
        debugger("GetMyAdsPriorityList - 6 showing now ad - readyToShowAds: " + readyToShowAds + " checkAds(localAdsPriorityList[0]) ==> " + localAdsPriorityList[0]);
        checkAds(localAdsPriorityList[0]);
        waitTimeToChangeAd = Time.time + secondsToWaitCheck;
    }

    /// <summary>Selects the provider of <paramref name="code"/>.</summary>
    public void checkAds(int code)
    {
        readyToShowAds = false;
        int index = code - 1;
        if (index > priorityAdsProviderCodeArray.Length - 1) index = 0;
        switch (index)
        {
            case 0:
                debugger("Check Admob Banner");
                if (activateAdmob && !IsWindowsStore())
                {
                    removeAllAds("admob");
                    if (adMobBannerAndroidScript) adMobBannerAndroidScript!.ShowAd();
                    debugger("Start Admob Banner");
                }
                activeBanner = 0;
                break;
            case 1:
                debugger("Check Zephora Banner");
                if (activateZephora)
                {
                    removeAllAds("zephora");
                    debugger("Start Zephora Banner");
                    if (ZephoraBannerScript != null) ZephoraBannerScript.createBanner();
                }
                activeBanner = 1;
                break;
            case 2:
                debugger("Start inmobi");
                activeBanner = 2;
                break;
            case 3:
                debugger("Start smaato");
                activeBanner = 3;
                break;
            case 4:
                break;
            case 5:
                debugger("Check Microsoft Banner");
                activeBanner = 5;
                break;
            case 6:
                debugger("Check ADX Banner");
                if (activateAdx)
                {
                    removeAllAds("adx");
                    if (adxBannerScript) adxBannerScript!.ShowAd();
                    debugger("Start ADX Banner");
                }
                activeBanner = 6;
                break;
        }
        readyToShowAds = true;
    }

    private static bool IsWindowsStore() => Application.platform is RuntimePlatform.WSAPlayerARM or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerX86;

    /// <summary>Hides every banner except the one of <paramref name="keep"/> ("admob", "adx", "zephora" or "all").</summary>
    public void removeAllAds(string keep)
    {
        if (keep != "admob" && activateAdmob && adMobBannerAndroidScript) adMobBannerAndroidScript!.RemoveAd();
        if (keep != "adx" && activateAdx && adxBannerScript) adxBannerScript!.RemoveAd();
        if (ZephoraHouseAdScript != null) ZephoraHouseAdScript.RemoveAd();
        if (keep != "zephora" && activateZephora && ZephoraBannerScript != null) ZephoraBannerScript.RemoveAd();
    }

    /// <summary>The health of the selected provider.</summary>
    public string SelectedHealth() => activeBanner switch
    {
        0 => activateAdmob && adMobBannerAndroidScript ? adMobBannerAndroidScript!.CheckAd() : "",
        1 => ZephoraBannerScript != null ? ZephoraBannerScript.CheckAd() : "",
        5 => "OSnotSupported",
        6 => activateAdx && adxBannerScript ? adxBannerScript!.CheckAd() : "",
        _ => "",
    };

    /// <summary>Tells the Windows, AdX, AdMob and house adapters (and, unless told not to, the web banner) the position.</summary>
    public void SetPositionOfAll(string position, bool includeWebBanner)
    {
        if (MicrosoftBannerScript != null) MicrosoftBannerScript.SetPosition(position);
        if (adxBannerScript) adxBannerScript!.SetPosition(position);
        if (adMobBannerAndroidScript) adMobBannerAndroidScript!.SetPosition(position);
        if (ZephoraHouseAdScript != null) ZephoraHouseAdScript.SetPosition(position);
        if (includeWebBanner && ZephoraBannerScript != null) ZephoraBannerScript.SetPosition(position);
    }

    // ---- supervision ----

    private void Update()
    {
        if (!readyToShowAds) return;
        if (dontShowBannerNow || dontShowBannerLoading)
        {
            waitTimeToChangeAd = 0f;
            Suppress();
            return;
        }
        if (ExcludedScene())
        {
            Suppress();
            return;
        }
        levelNoAds = false;

        bool offline = !ZephoraWeb.ZPNetwork.ZPOnline() || testNoNetwork;
        if (offline && !showHouseAdBanner)
        {
            debugger("NO NETWORK NOW SHOW HOUSEBANNER 1 " + activateHouseAd);
            if (activateHouseAd)
            {
                removeAllAds("all");
                showHouseAdBanner = true;
                debugger("NO NETWORK NOW SHOW HOUSEBANNER");
                if (ZephoraHouseAdScript != null) ZephoraHouseAdScript.ShowAd();
            }
        }
        if (offline) return;

        string health = SelectedHealth();
        float now = Time.time;
        if (health == "adNotOK" && giveTheAdSomeTime == 0f) giveTheAdSomeTime = now + 5f;
        bool failed = (health == "adNotOK" && giveTheAdSomeTime < now) || health is "OSnotSupported" or "error" or "";
        if (failed)
        {
            giveTheAdSomeTime = 0f;
            if (actualPriorityBannerPosition + 1 < localAdsPriorityList.Count)
            {
                waitTimeToChangeAd = now + secondsToWaitCheck;
                actualPriorityBannerPosition++;
                debugger("provider " + activeBanner + " answered \"" + health + "\": next code " + localAdsPriorityList[actualPriorityBannerPosition]);
                checkAds(localAdsPriorityList[actualPriorityBannerPosition]);
            }
            else
            {
                debugger("provider " + activeBanner + " answered \"" + health + "\" and was the last: the list starts again");
                GetMyAdsPriorityList();
            }
        }
        else if (health == "adOK")
        {
            if (ZephoraHouseAdScript != null && (showHouseAdBanner || ZephoraHouseAdScript.CheckAd() == "adOK")) ZephoraHouseAdScript.RemoveAd();
            showHouseAdBanner = false;
            giveTheAdSomeTime = 0f;
            if (now > waitTimeToChangeAd)
            {
                waitTimeToChangeAd = now + secondsToWaitCheck;
                GetMyAdsPriorityList();
            }
        }
    }

    private void Suppress()
    {
        if (levelNoAds) return;
        removeAllAds("all");
        levelNoAds = true;
    }

    // ---- test buttons ----

    private void OnGUI()
    {
        if (!showTestGUIButtons) return;
        GUI.depth = -1100000;
        bool off = GUI.Toggle(new Rect(250, 261, 90, 60), testNoNetwork, testNoNetwork ? "Network OFF" : "Network ON");
        if (off != testNoNetwork) testNoNetwork = off;
        if (GUI.Button(new Rect(350, 661, 150, 60), "Activate ADMOB")) SwitchProvider(ref activateAdmob, true, "Admob activated");
        if (GUI.Button(new Rect(350, 721, 150, 60), "DEACTIVATE ADMOB")) SwitchProvider(ref activateAdmob, false, "Admob DEactivated");
        if (GUI.Button(new Rect(350, 861, 150, 60), "Activate ADX")) SwitchProvider(ref activateAdx, true, "Adx activated");
        if (GUI.Button(new Rect(350, 921, 150, 60), "DEACTIVATE ADX")) SwitchProvider(ref activateAdx, false, "Adx DEactivated");
    }

    private void SwitchProvider(ref bool flag, bool on, string line)
    {
        removeAllAds("all");
        flag = on;
        debugger(line);
    }

    /// <summary>Writes "RLM - " and the text to the log when <see cref="debug"/> and <see cref="printDebugLog"/> are set.</summary>
    public void debugger(string text)
    {
        if (debug && printDebugLog) Debug.Log("RLM - " + text);
    }
}
