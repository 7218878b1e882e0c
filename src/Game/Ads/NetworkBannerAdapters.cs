namespace CityCat.Game;

/// <summary>
/// What the AdMob and AdX banner adapters share: one smart banner of the ads SDK at the top or the bottom of
/// the screen, the manager's string contract, the age and family extras on every request, recreation after a
/// rotation, a scene load or a change of side, and a small marker label over a loaded banner.
/// <list type="bullet">
/// <item><see cref="CheckAd"/>: "error" after a failed load; a screen whose orientation differs from
/// <see cref="myOrientation"/> (empty after <see cref="RemoveAd"/>), or the same orientation after a scene
/// load, recreates the banner; then "adOK" or "adNotOK". A square screen is neither orientation.</item>
/// <item>A failed load destroys the view; the next <see cref="ShowAd"/> creates a new one. Creating a view
/// destroys the one it replaces, so at most one view exists per adapter.</item>
/// <item>The ads SDK is used only on Android and iOS; on other platforms creating a banner sets the error.</item>
/// </list>
/// </summary>
public abstract class NetworkBannerAdapter : Behaviour, IBannerAdapter
{
    public AdPosition placement = AdPosition.Bottom;
    public AdSize bannerFormat = AdSize.SmartBanner;
    public bool _bannerCreated;
    public BannerView? bannerView;
    public bool error;
    public bool adOK;
    public bool adLoaded;
    public string myOrientation = "";
    public string previousOrientation = "";
    public bool levelWasLoaded;

    /// <summary>"admob" or "adx": the name the manager's <see cref="ZephoraAdsManager.ShouldIBeActive"/> expects.</summary>
    protected abstract string ManagerKey { get; }
    /// <summary>The marker drawn over a loaded banner.</summary>
    protected abstract string Marker { get; }
    protected abstract string DebugPrefix { get; }
    protected abstract string EventPrefix { get; }
    protected abstract bool Debugging { get; }
    protected abstract bool TestRequests { get; }

    /// <summary>The ad-unit id of a banner about to be created.</summary>
    protected abstract string ChooseUnitId();

    /// <summary>A test request (no age extras).</summary>
    protected abstract AdRequest TestRequest(AdRequest.Builder builder);

    /// <summary>Whether <see cref="RefreshAd"/> loads a new request into an existing banner before showing it.</summary>
    protected abstract bool RefreshReloads { get; }

    private readonly GUIStyle _markerStyle = new() { alignment = TextAnchor.UpperLeft };

    protected static bool MobilePlatform => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>"Landscape" when the screen is lower than wide, else "Portrait".</summary>
    public static string ScreenOrientationLabel() => Screen.height < Screen.width ? "Landscape" : "Portrait";

    protected void Trace(string line)
    {
        if (Debugging) Debug.Log(DebugPrefix + line);
    }

    // ---- the contract ----

    public void ShowAd()
    {
        myOrientation = ScreenOrientationLabel();
        error = false;
        if (!_bannerCreated || !MobilePlatform || bannerView == null)
        {
            adOK = false;
            createBanner();
        }
        else
        {
            adOK = true;
            if (previousOrientation != myOrientation)
            {
                bannerView.Hide();
                createBanner();
            }
            else bannerView.LoadAd(createAdRequest());
            if (bannerView != null) bannerView.Show();
        }
        previousOrientation = myOrientation;
    }

    public void RemoveAd()
    {
        error = false;
        if (_bannerCreated && MobilePlatform && bannerView != null)
        {
            Trace("removing banner");
            bannerView.Hide();
        }
        adOK = false;
        previousOrientation = ScreenOrientationLabel();
        myOrientation = "";
    }

    public void RefreshAd()
    {
        error = false;
        if (!_bannerCreated || !MobilePlatform || bannerView == null)
        {
            adOK = false;
            createBanner();
            return;
        }
        adOK = true;
        if (RefreshReloads) bannerView.LoadAd(createAdRequest());
        bannerView.Show();
    }

    public string CheckAd()
    {
        if (error) return "error";
        bool landscape = Screen.height < Screen.width, portrait = Screen.width < Screen.height;
        if (landscape && myOrientation != "Landscape")
        {
            myOrientation = "Landscape";
            Recreate();
        }
        else if (portrait && myOrientation != "Portrait")
        {
            myOrientation = "Portrait";
            Recreate();
        }
        else if (portrait && levelWasLoaded) Recreate();
        else if (landscape && levelWasLoaded) Recreate();
        return adOK ? "adOK" : "adNotOK";
    }

    public void SetPosition(string position)
    {
        if (position == "nobanner")
        {
            if (bannerView != null) bannerView.Hide();
            return;
        }
        bool change = (placement == AdPosition.Top && position == "bottom") || (placement != AdPosition.Top && position == "top");
        if (!change) return;
        placement = position == "top" ? AdPosition.Top : AdPosition.Bottom;
        Trace("set rotation");
        error = false;
        if (_bannerCreated && MobilePlatform && bannerView != null)
        {
            adOK = true;
            bannerView.Hide();
            createBanner();
        }
    }

    private void Recreate()
    {
        if (_bannerCreated && MobilePlatform)
        {
            if (bannerView != null) bannerView.Hide();
            createBanner();
        }
        levelWasLoaded = false;
    }

    public void createBanner()
    {
        _bannerCreated = true;
        adLoaded = false;
        if (MobilePlatform) createBannerIntern();
        else error = true;
    }

    public void createBannerIntern()
    {
        string unit = ChooseUnitId();
        DestroyView();
        var view = new BannerView(unit, AdSize.SmartBanner, placement);
        bannerFormat = AdSize.SmartBanner;
        bannerView = view;
        view.OnAdLoaded += (s, _) => { if (s == bannerView) HandleLoaded(); };
        view.OnAdFailedToLoad += (s, e) => { if (s == bannerView) HandleFailed(e.Message); };
        view.OnAdOpening += (s, _) => { if (s == bannerView) HandleOpening(); };
        view.OnAdClosed += (s, _) => TraceEvent("closed");
        view.OnAdLeavingApplication += (s, _) => TraceEvent("leaving the application");
        view.LoadAd(createAdRequest());
        _bannerCreated = true;
        levelWasLoaded = false;
    }

    private void DestroyView()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }

    public AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder();
        return TestRequests ? TestRequest(builder) : setAgePermissions(builder).Build();
    }

    /// <summary>
    /// Adds the family and age extras: "is_designed_for_families" for a family app; with the age gate on,
    /// the child-directed tag under 13 (or when the global settings ask for it), else
    /// "tag_for_under_age_of_consent" from 13 to 15, and "max_ad_content_rating" G (up to 6), PG (7 to 11),
    /// T (12 to 17) or MA.
    /// </summary>
    public static AdRequest.Builder setAgePermissions(AdRequest.Builder builder)
    {
        var g = GlobalVariables.Find();
        bool family = false, gate = false, childTag = false;
        int year = 1900;
        if (g != null)
        {
            family = g.familyApp;
            gate = g.ageVerification;
            year = g.ageVerifYear;
            childTag = g.TagForChildDirectedTreatment;
        }
        int age = Clock.Now.Year - year;
        if (family) builder.AddExtra("is_designed_for_families", "true");
        if (!gate) return builder;
        if (age < 13 || childTag) builder.TagForChildDirectedTreatment(true);
        else if (age <= 15) builder.AddExtra("tag_for_under_age_of_consent", "true");
        builder.AddExtra("max_ad_content_rating", age <= 6 ? "G" : age <= 11 ? "PG" : age <= 17 ? "T" : "MA");
        return builder;
    }

    // ---- SDK events ----

    private void HandleLoaded()
    {
        error = false;
        adOK = true;
        adLoaded = true;
        TraceEvent("loaded");
        var manager = GetComponentInParent<ZephoraAdsManager>(true);
        if (manager) manager!.ShouldIBeActive(ManagerKey);
    }

    private void HandleFailed(string message)
    {
        error = true;
        adLoaded = false;
        TraceEvent("failed to load: " + message);
        DestroyView();
        _bannerCreated = false;
    }

    private void HandleOpening()
    {
        error = false;
        adOK = true;
        TraceEvent("opening");
    }

    private void TraceEvent(string what)
    {
        if (Debugging) Debug.Log(EventPrefix + what);
    }

    // ---- lifecycle ----

    protected virtual void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected virtual void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => levelWasLoaded = true;

    private void OnApplicationQuit()
    {
        DestroyView();
        adLoaded = false;
        _bannerCreated = false;
    }

    private void OnDestroy() => DestroyView();

    private void OnGUI()
    {
        if (!adOK || !adLoaded || bannerView == null || !bannerView.IsVisible) return;
        GUI.depth = -99999999;
        DrawBackdrop();
        int size = Math.Min(Screen.width * 25 / 1000, Screen.height * 25 / 1000);
        _markerStyle.fontSize = Math.Max(1, size);
        _markerStyle.normal.textColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        var keep = GUI.color;
        GUI.color = new Color(1f, 1f, 1f, 0.5f);
        float y = placement == AdPosition.Bottom ? Screen.height - size - 1 : 0;
        GUI.Label(new Rect(0, y, 200, 20), Marker, _markerStyle);
        GUI.color = keep;
    }

    /// <summary>Drawn under the marker (the AdX backdrop); nothing by default.</summary>
    protected virtual void DrawBackdrop() { }
}

/// <summary>
/// The AdMob banner on the manager's child "AdMobBanner Android IOS" (provider code 1). Its ad-unit ids are
/// settings ("ZephoraAdMobAndroidIOSAdapter.…" in the ads settings), filled into empty fields once before the
/// first frame; a store id (Amazon, Samsung, Huawei) whose store word is in the bundle id replaces the
/// default at each creation. Test requests carry the test device id and no age extras. Marker "mda".
/// </summary>
public sealed class ZephoraAdMobAndroidIOSAdapter : NetworkBannerAdapter
{
    public const string SettingsPrefix = "ZephoraAdMobAndroidIOSAdapter.";

    public string adMobPublisherId = "";
    public string adMobPublisherIdAmazon = "";
    public string adMobPublisherIdSamsung = "";
    public string adMobPublisherIdHuawei = "";
    public string adMobPublisherIdIOS = "";
    public bool printDebugs;
    public bool testAdMob;

    protected override string ManagerKey => "admob";
    protected override string Marker => "mda";
    protected override string DebugPrefix => "Admob android/ios banner: ";
    protected override string EventPrefix => "Admob android/ios banner: ";
    protected override bool Debugging => printDebugs;
    protected override bool TestRequests => testAdMob;
    protected override bool RefreshReloads => false;

    private void Start()
    {
        string standard = AdsSettings.Current.Id(SettingsPrefix + "adMobPublisherId");
        if (adMobPublisherId.Length == 0) adMobPublisherId = standard;
        if (adMobPublisherIdAmazon.Length == 0) adMobPublisherIdAmazon = standard;
        if (adMobPublisherIdSamsung.Length == 0) adMobPublisherIdSamsung = standard;
        if (adMobPublisherIdHuawei.Length == 0) adMobPublisherIdHuawei = standard;
        if (adMobPublisherIdIOS.Length == 0) adMobPublisherIdIOS = AdsSettings.Current.Id(SettingsPrefix + "adMobPublisherIdIOS");
        if (standard.Length == 0) Debug.LogWarning("NO PUBLISHER ID FOR ADMOB BANNER ANDROID FOUND in the ads settings");
    }

    protected override string ChooseUnitId()
    {
        var g = GlobalVariables.Find();
        if (g != null)
        {
            string build = g.global_app_build_id ?? "";
            if (adMobPublisherIdAmazon.Length > 0 && build.Contains("amazon", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdAmazon;
            if (adMobPublisherIdSamsung.Length > 0 && build.Contains("samsung", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdSamsung;
            if (adMobPublisherIdHuawei.Length > 0 && build.Contains("huawei", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdHuawei;
        }
        if (Application.platform == RuntimePlatform.IPhonePlayer) adMobPublisherId = adMobPublisherIdIOS;
        return adMobPublisherId;
    }

    protected override AdRequest TestRequest(AdRequest.Builder builder) =>
        builder.AddTestDevice(AdsSettings.Current.Id(SettingsPrefix + "testDeviceId")).Build();
}

/// <summary>
/// The AdX banner on the manager's child "AdxBanner" (provider code 7, first of the built-in list). Its
/// ad-unit ids are settings ("ZephoraAdxAdapter.…"), filled when the component is created; with
/// <see cref="testAdx"/> set the test unit replaces them. Test requests carry "color_bg" = "FF0000" and no
/// age extras. <see cref="NetworkBannerAdapter.RefreshAd"/> reloads an existing banner. Marker "xda", over the
/// <see cref="background"/> backdrop when the banner size reports a drawable height (the smart banner's
/// 0 × 0 draws none).
/// </summary>
public sealed class ZephoraAdxAdapter : NetworkBannerAdapter
{
    public const string SettingsPrefix = "ZephoraAdxAdapter.";

    public string adxPublisherId = "";
    public string adxPublisherIdIOS = "";
    public bool printDebug;
    public bool testAdx;
    public Texture2D? background;

    protected override string ManagerKey => "adx";
    protected override string Marker => "xda";
    protected override string DebugPrefix => "Adx android/ios banner: ";
    protected override string EventPrefix => "Adx banner: ";
    protected override bool Debugging => printDebug;
    protected override bool TestRequests => testAdx;
    protected override bool RefreshReloads => true;

    private void Awake()
    {
        if (adxPublisherId.Length == 0) adxPublisherId = AdsSettings.Current.Id(SettingsPrefix + "adxPublisherId");
        if (adxPublisherIdIOS.Length == 0) adxPublisherIdIOS = AdsSettings.Current.Id(SettingsPrefix + "adxPublisherIdIOS");
    }

    protected override string ChooseUnitId()
    {
        if (testAdx) return AdsSettings.Current.Id(SettingsPrefix + "testAdxPublisherId");
        return Application.platform == RuntimePlatform.IPhonePlayer ? adxPublisherIdIOS : adxPublisherId;
    }

    protected override AdRequest TestRequest(AdRequest.Builder builder) => builder.AddExtra("color_bg", "FF0000").Build();

    protected override void DrawBackdrop()
    {
        float fw = bannerFormat.Width, fh = bannerFormat.Height;
        if (background == null || fw <= 0 || fh <= 0) return;
        float w = Screen.width, h = Screen.height;
        float scale = h >= w ? Math.Min(h / fh, w / fw) : Math.Min(h / fw, w / fh);
        float height = scale * fh;
        float y = placement == AdPosition.Top ? 0 : h - height;
        GUI.DrawTexture(new Rect(0, y, w, height), background);
    }
}
