using System.Collections;
using System.Globalization;
using System.Text;

namespace CityCat.Game;

/// <summary>
/// The start-up controller on the start scene's object "PreAd". When it is created it makes the
/// persistent global object "_ZP Global Variable - do not destroy" (first entry of the process: "pread"
/// mode) or finds it (every later entry: "postad" mode), describes the app and device in the app query,
/// and decides whether the age gate and the consent screen must run; before its first frame it examines
/// the stored age keys, finishes the query and starts the picture-ad routine; leaving the start screen
/// hands the first game scene to the screen optimiser, or quits in post-ad mode.
/// <list type="bullet">
/// <item>The app query never carries a machine name or hardware id: the platform's random install id and
/// its fixed device model stand in; debug lines never print the query.</item>
/// <item>Host names, app name, version and bundle id come from <see cref="MakerSettings"/>.</item>
/// <item>Where the age gate or the consent screen is not part of the scene (no object for it), the flow
/// goes on as when they are not due.</item>
/// </list>
/// </summary>
public sealed partial class CallJavaBridge : Behaviour
{
    public const string ObjectName = "PreAd";
    public const string AgeGateObjectName = "Zephora Age Verification";
    public const string PreAdPath = "/android/ad/pread/pread.pl";
    public const string RedirectPath = "/android/ad/pread/redirect.pl";
    public const string PostAdPath = "/android/ad/postad/postad.pl";
    public const string LoadingIndicatorName = "Loading Indicator";

    // editor fields
    public string myPreADUrl = MakerSettings.Current.ScriptUrl(PreAdPath);
    public string myRedirectURL = MakerSettings.Current.ScriptUrl(RedirectPath);
    public string myPostADUrl = MakerSettings.Current.ScriptUrl(PostAdPath);
    public string myPostRedirectURL = MakerSettings.Current.ScriptUrl(RedirectPath);
    /// <summary>Template of the global object (a plain object with the component is made when empty).</summary>
    public GameObject? GlobalVariables;
    public Texture2D? loadingImage, exitButton, backgroundTexture;
    public GameObject? GDPRCanvas;
    public GameObject? ageVerificationCanvas;
    public string myAppName = MakerSettings.Current.appName;
    public string myAppVersion = MakerSettings.Current.appVersion;
    public string myBundleIdentifierAndroid = MakerSettings.Current.bundleId;
    public string myBundleVersion = MakerSettings.Current.bundleVersion;
    public int myBundleVersionCode = MakerSettings.Current.bundleVersionCode;
    /// <summary>Build index of the first game scene.</summary>
    public int nextLevel = 1;
    public bool familyApp;
    public bool ageVerification = true;
    public bool TagForChildDirectedTreatment;
    public bool noAgeGateShow;
    public bool useOptimizer = true;
    public bool debugOn;

    // run-time fields
    public string prePostAd = "";
    public WebForm form = new();
    public string myQuery = "";
    public string requestedAdType = "";
    public Texture2D? preAdImage;
    public string myPictureName = "";
    public string redirect_cache_id = "";
    public string versionPatch = "";
    public string ZGPVersion = "";
    public bool stopGUI;
    public bool StopShowingPread;
    public bool preadAlreadyShown;
    public int waitFrames;
    public float myProportion = 1f;
    public float calculatePosition;
    public float rotAngle, savedTime;
    public float screenWidth, screenHeight;
    public bool dieApp;

    /// <summary>True once the age gate's wait ran on this entry.</summary>
    internal bool ageGateRan;

    private GlobalVariables? _global;

    internal GlobalVariables? Global => _global != null ? _global : null;

    private void Awake()
    {
        RuntimePlatform platform = Application.platform;
        if (platform is not (RuntimePlatform.Android or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor))
        {
            enabled = false;
            return;
        }
        foreach (CallJavaBridge other in FindObjectsOfType<CallJavaBridge>())
        {
            if (other != this)
            {
                Destroy(gameObject);
                enabled = false;
                return;
            }
        }
        if (!useOptimizer)
        {
            SetActiveByName(OptimizeScreen.ObjectName, false);
            SetActiveByName(OptimizeScreen.BackgroundObjectName, false);
        }
        form = new WebForm();
        if (string.IsNullOrEmpty(myBundleIdentifierAndroid))
        {
            Debug.LogWarning("NO myBundleIdentifierAndroid in CallJavaBridge FOUND!!!! - Setting id to standard id.");
            myBundleIdentifierAndroid = MakerSettings.Current.testBundleId;
        }
        Prefs.SetInt(StartupKeys.RatingNoMoreSession, 0);

        GameObject? gate = FindIncludingInactive(AgeGateObjectName);
        if (ageVerification)
        {
            if (gate != null)
            {
                // the list is raised only while the age or the consent is unanswered: over an answered start (and the
                // post-ad pass) it would hide the picture's spinner and the star panel of the way out
                bool answered = Prefs.GetInt(StartupKeys.AgeVerification) != 0 && Prefs.GetInt(StartupKeys.ConsentSet) != 0;
                gate.SetActive(!answered);
                ageVerificationCanvas = gate;
            }
        }
        else if (gate != null)
        {
            gate.SetActive(false);
        }

        if (string.IsNullOrEmpty(myAppVersion))
        {
            Debug.LogWarning("NO myAppVersion in CallJavaBridge FOUND!!!! - Setting id to standard id.");
            myAppVersion = "1.0";
        }
        if (string.IsNullOrEmpty(myBundleVersion))
        {
            Debug.LogWarning("NO myBundleVersion in CallJavaBridge FOUND!!!! - Setting id to standard id.");
            myBundleVersion = "1.0";
        }
        if (myBundleVersionCode == 0)
            Debug.LogWarning("NO myBundleVersionCode in CallJavaBridge FOUND!!!! - Setting id to standard id.");
        if (string.IsNullOrEmpty(myAppName))
        {
            Debug.LogWarning("NO myAppName in CallJavaBridge FOUND!!!! - Setting id to standard id.");
            myAppName = "Test";
        }

        _global = CityCat.Game.GlobalVariables.Find();
        if (_global != null)
        {
            prePostAd = "postad";
            myPreADUrl = myPostADUrl;
            myRedirectURL = myPostRedirectURL;
        }
        else
        {
            _global = CreateGlobalObject();
            prePostAd = "pread";
        }
        _global.global_postpread = prePostAd;
        if (familyApp) _global.familyApp = true;
        _global.ageVerification = ageVerification;

        myAppName = CleanAppName(myAppName);
        _global.global_app_name = myAppName;
        myBundleIdentifierAndroid = CleanBundleId(myBundleIdentifierAndroid);

        myQuery = BuildQuery();
        _global.global_app_build_id = myBundleIdentifierAndroid;
        _global.TagForChildDirectedTreatment = TagForChildDirectedTreatment;

        About? about = FindAbout();
        versionPatch = (about != null ? about.patchVersion() : About.BaseVersion).ToString(CultureInfo.InvariantCulture);
        Trace("created in " + prePostAd + " mode");
    }

    private GlobalVariables CreateGlobalObject()
    {
        GameObject go;
        if (GlobalVariables)
        {
            go = Instantiate(GlobalVariables!);
            if (!go.activeSelf) go.SetActive(true);
        }
        else
        {
            go = new GameObject();
        }
        go.name = CityCat.Game.GlobalVariables.ObjectName;
        DontDestroyOnLoad(go);
        GlobalVariables g = go.GetComponent<GlobalVariables>();
        return g ? g : go.AddComponent<GlobalVariables>();
    }

    private IEnumerator Start()
    {
        int year = Clock.Now.Year;
        if (TagForChildDirectedTreatment)
        {
            Prefs.SetInt(StartupKeys.AgeVerification, year - 4);
            Prefs.SetInt(StartupKeys.ConsentSet, 1);
            Prefs.SetInt(StartupKeys.AgeSelection, 4);
            _global!.ageVerifYear = year - 4;
        }
        if (ageVerification && Prefs.GetInt(StartupKeys.AgeVerification) > 0 && Prefs.GetInt(StartupKeys.ConsentSet) == 0 && !TagForChildDirectedTreatment)
        {
            Prefs.DeleteKey(StartupKeys.AgeSelection);
            Prefs.DeleteKey(StartupKeys.ConsentSet);
            Prefs.DeleteKey(StartupKeys.AgeVerification);
        }
        if (noAgeGateShow && Prefs.GetInt(StartupKeys.AgeVerification) <= 0 && !TagForChildDirectedTreatment)
        {
            Prefs.SetInt(StartupKeys.AgeVerification, 1900);
            _global!.ageVerifYear = 1900;
            Prefs.DeleteKey(StartupKeys.AgeSelection);
            Prefs.DeleteKey(StartupKeys.ConsentSet);
        }

        TextAsset? version = Resources.Load<TextAsset>("ZGPversion");
        ZGPVersion = version ? version!.text.Replace("\n", "").Replace("\r", "").Replace("\t", "") : "<=14";

        About? about = FindAbout();
        if (about != null) myQuery += "&" + about.alltogether;
        _global!.global_app_query = myQuery;

        yield return StartCoroutine(GetAndroidPreAd());
    }

    // ---- the query ----

    /// <summary>The app query up to "gmemory" (the version part is added before the first frame).</summary>
    internal string BuildQuery()
    {
        DeviceProfile d = PlatformBridge.device;
        string name = CleanDevice(d.deviceName);
        var sb = new StringBuilder();
        void Add(string key, string value)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(key).Append('=').Append(value);
        }
        Add("own_apps", "");
        Add("app_ver", myAppVersion);
        Add("app_name", _global != null ? _global.global_app_name : myAppName);
        Add("app_id", myBundleIdentifierAndroid);
        Add("app_la", PlatformBridge.systemLanguageName);
        Add("build_fingerprint", "device:" + name + ".model:" + CleanDevice(d.deviceModel) + ".type:" + CleanDevice(d.deviceType));
        Add("build_model", name);
        Add("build_brand", name);
        Add("app_code", myBundleVersionCode.ToString(CultureInfo.InvariantCulture));
        Add("user_id", PlatformBridge.deviceUniqueIdentifier);
        Add("sysos", CleanDevice(d.operatingSystem));
        Add("cpus", d.processorCount.ToString(CultureInfo.InvariantCulture));
        Add("smemory", d.systemMemorySize.ToString(CultureInfo.InvariantCulture));
        Add("gmemory", d.graphicsMemorySize.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Lower case, with everything but a-z and 0-9 removed.</summary>
    public static string CleanAppName(string? text) => Keep((text ?? "").ToLowerInvariant(), c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>Everything but ASCII letters, digits and "." removed.</summary>
    public static string CleanBundleId(string? text) => Keep(text ?? "", c => char.IsAsciiLetterOrDigit(c) || c == '.');

    /// <summary>Everything but ASCII letters, digits and "." removed (device name, model, type, system).</summary>
    public static string CleanDevice(string? text) => Keep(text ?? "", c => char.IsAsciiLetterOrDigit(c) || c == '.');

    private static string Keep(string text, Func<char, bool> keep)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) if (keep(c)) sb.Append(c);
        return sb.ToString();
    }

    // ---- leaving the start screen ----

    /// <summary>Decides the step after the picture ad or the age list.</summary>
    public void ageVerif()
    {
        int stored = Prefs.GetInt(StartupKeys.AgeVerification);
        if (stored != 0)
        {
            if (ageVerificationCanvas) ageVerificationCanvas!.SetActive(false);
            if (Prefs.GetInt(StartupKeys.ConsentSet) != 0)
            {
                if (_global != null) _global.ageVerifYear = stored;
                myloadLevel();
                return;
            }
            if (!GDPRCanvas)
            {
                // no consent screen in this build: go on as when it is not due
                if (_global != null) _global.ageVerifYear = stored;
                myloadLevel();
                return;
            }
            GDPRCanvas!.SetActive(true);
        }
        else
        {
            if (!ageVerificationCanvas)
            {
                // no age gate in this build: go on as when it is not due
                myloadLevel();
                return;
            }
            ageVerificationCanvas!.SetActive(true);
        }
        preAdImage = null;
        stopGUI = true;
    }

    /// <summary>Leaves the start scene for the first game scene.</summary>
    public void myloadLevel()
    {
        Trace("loading the first game scene");
        GameObject? spinner = FindIncludingInactive(LoadingIndicatorName);
        if (spinner != null)
        {
            loadingActivityIndicator indicator = spinner.GetComponent<loadingActivityIndicator>();
            if (indicator) indicator.enabled = true;
        }
        if (useOptimizer)
        {
            if (_global != null && _global.optimizeAppSlow) StopShowingPread = true;
            OptimizeScreen? optimizer = OptimizeScreen.Find();
            if (optimizer != null)
            {
                optimizer.LoadLevelAndOptimize(nextLevel);
                return;
            }
            Debug.LogWarning("[Startup] no screen optimiser in the scene; loading the first game scene directly");
        }
        if (_global != null) _global.optimizeAppSlow = false;
        if (!SceneManager.isLoadingScene) SceneManager.LoadSceneAsync(nextLevel);
    }

    /// <summary>Quits the app at once.</summary>
    public IEnumerator QuitWait()
    {
        // the star panel of the way out answers first and ends the app itself
        if (RateItNow.holdsTheWayOut) yield break;
        dieApp = true;
        Application.Quit();
        yield break;
    }

    /// <summary>Post-ad mode quits; otherwise a family app or one without the age gate loads the game, any other asks <see cref="ageVerif"/>.</summary>
    public void leaveStartScreen()
    {
        if (prePostAd == "postad") StartCoroutine(QuitWait());
        else if (familyApp || !ageVerification) myloadLevel();
        else ageVerif();
    }

    /// <summary>Post-ad mode quits; otherwise the game loads.</summary>
    public void skipPreAd()
    {
        if (prePostAd == "postad") StartCoroutine(QuitWait());
        else myloadLevel();
    }

    private void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) && !stopGUI && !RateItNow.holdsTheWayOut) leaveStartScreen();
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused) prePostAd = "pread";
    }

    /// <summary>Asks the platform's store services; nothing in the game calls it.</summary>
    public bool IsPlayServicesAvailable() => PlatformBridge.isPlayServicesAvailable;

    // ---- helpers ----

    private static About? FindAbout()
    {
        GameObject go = GameObject.Find(About.ObjectName);
        if (!go) return null;
        About a = go.GetComponent<About>();
        return a ? a : null;
    }

    private static void SetActiveByName(string name, bool active)
    {
        GameObject? go = FindIncludingInactive(name);
        if (go != null) go.SetActive(active);
    }

    /// <summary>The first object of the loaded scenes with that name, active or not.</summary>
    internal static GameObject? FindIncludingInactive(string name)
    {
        foreach (Transform t in FindObjectsOfType<Transform>(true))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    private void Trace(string line)
    {
        if (debugOn) Debug.Log("Pread: " + line);
    }
}
