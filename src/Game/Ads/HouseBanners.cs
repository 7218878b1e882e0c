using System.Collections;

namespace CityCat.Game;

/// <summary>The nine anchors of the house banner (values 0 to 8 in this order).</summary>
public enum placementList { LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom }

/// <summary>
/// Placement and drawing shared by the two banners drawn with the immediate GUI (the maker's web banner and
/// the built-in house banner): a banner of a nominal size scaled to the screen (portrait: the smaller of
/// height / image height and width / image width; landscape: height / image width and width / image height),
/// reduced by the screen diagonal's bands, anchored with margins; a black band across the screen behind it
/// and a small marker label at the screen edge on its side.
/// </summary>
public static class BannerLayout
{
    /// <summary>The scale of a banner image on a screen, reduced by the diagonal (dpi 0 counts as 300).</summary>
    public static float Scale(float screenWidth, float screenHeight, float imageWidth, float imageHeight, float dpi, bool simulatePhoneInEditor = false)
    {
        if (imageWidth <= 0f || imageHeight <= 0f) return 1f;
        float p = screenHeight >= screenWidth
            ? MathF.Min(screenHeight / imageHeight, screenWidth / imageWidth)
            : MathF.Min(screenHeight / imageWidth, screenWidth / imageHeight);
        return GuiPanelLayout.Reduce(p, GuiPanelLayout.DiagonalMm(screenWidth, screenHeight, dpi), GuiPanelLayout.IconBands, simulatePhoneInEditor);
    }

    /// <summary>The banner rectangle at <paramref name="anchor"/> with scale <paramref name="p"/>.</summary>
    public static Rect Place(PanelAnchor anchor, float screenWidth, float screenHeight, float bannerWidth, float bannerHeight, float p,
        int overall, int left, int right, int top, int bottom)
    {
        var corner = GuiPanelLayout.Place(anchor, screenWidth, screenHeight, bannerWidth, bannerHeight, p, overall, left, right, top, bottom);
        return new Rect(corner.X, corner.Y, bannerWidth * p, bannerHeight * p);
    }

    /// <summary>The marker's font size: 2.5 % of the smaller screen side, in whole pixels.</summary>
    public static int MarkerFontSize(int screenWidth, int screenHeight) => Math.Min(screenWidth * 25 / 1000, screenHeight * 25 / 1000);

    /// <summary>Draws the marker label at the bottom (or top) edge.</summary>
    public static void Marker(GUIStyle style, string text, bool bottom)
    {
        int size = MarkerFontSize(Screen.width, Screen.height);
        style.fontSize = Math.Max(1, size);
        style.normal.textColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        var keep = GUI.color;
        GUI.color = new Color(1f, 1f, 1f, 0.5f);
        GUI.Label(new Rect(0, bottom ? Screen.height - size - 1 : 0, 200, 20), text, style);
        GUI.color = keep;
    }

    /// <summary>The black band behind the banner and the banner's button; true when it was pressed.</summary>
    public static bool BandAndButton(Rect banner, float backgroundX, Texture2D? image, GUIStyle style)
    {
        style.normal.background = image;
        style.hover.background = image;
        style.active.background = image;
        var keep = GUI.color;
        GUI.color = new Color(0f, 0f, 0f, 1f);
        GUI.Box(new Rect(backgroundX - 5f, banner.y - 2f, Screen.width + 10f, banner.height + 4f), "", BandStyle);
        GUI.color = new Color(1f, 1f, 1f, 1f);
        bool pressed = GUI.Button(banner, "", style);
        GUI.color = keep;
        return pressed;
    }

    private static GUIStyle? _band;
    private static Texture2D? _white;

    /// <summary>A plain white box tinted by the drawing colour.</summary>
    private static GUIStyle BandStyle
    {
        get
        {
            if (_band != null && _white) return _band;
            _white = new Texture2D(1, 1) { name = "BannerBand" };
            _white.SetPixel(0, 0, Color.white);
            _white.Apply();
            _band = new GUIStyle { name = "BannerBand" };
            _band.normal.background = _white;
            return _band;
        }
    }

    /// <summary>The app query's pairs as form fields, then "pl" = "y".</summary>
    public static WebForm Form(string? extraKey = null, string? extraValue = null)
    {
        var g = GlobalVariables.Find();
        var form = AppQuery.AddTo(new WebForm(), g != null ? g.global_app_query : "");
        if (extraKey != null) form.AddField(extraKey, extraValue ?? "");
        form.AddField("pl", "y");
        return form;
    }
}

/// <summary>
/// The maker's web banner on "ZephoraBanner" (provider code 2): one banner picture asked from the maker's
/// server with the app query, drawn over the game on a black band with the "zpi" marker; a tap asks the
/// server for the advertised target (the picture's name, escaped, after "?" and as "redirect_id") and
/// opens it, every "/?" turned into "?", through the platform's address rules (http, https and store
/// addresses only).
/// <list type="bullet">
/// <item>The picture is decoded under the engine's size cap; bytes that do not decode count as a failed
/// load (<see cref="CheckAd"/> "error"). A picture name that is not a plain file name does too.</item>
/// <item>A <see cref="RemoveAd"/> while loading: the picture still arrives and the banner is healthy
/// ("adOK"), but it is not drawn.</item>
/// <item><see cref="SetPosition"/>: "top" or "bottom" anchors it there; any other text leaves the last
/// anchor (all flags cleared, so the banner keeps its last position).</item>
/// </list>
/// </summary>
public sealed class ZephoraBanner : Behaviour, IZephoraWebBanner
{
    public const string BannerPathAndroid = "/android/ad/houseads/houseads.pl";
    public const string RedirectPathAndroid = "/android/ad/appspot/redirect.pl";
    public const string MarkerText = "zpi";

    public int marginOverall, marginLeft, marginRight, marginTop, marginBottom;
    public float myProportion = 1f;
    public float adX, adY;
    public float adBackgroundX;
    public float placingx, placingy;
    public float sWidth, sHeigth;
    public Rect rectBanner;
    public GUIStyle myGuiStyle = new() { name = "ZephoraBanner" };
    public bool SimulatePhoneInEditor = true;
    public float imageHeight, imageWidth;

    public bool LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom;
    public float bannerSizeWidth = 320f, bannerSizeHeight = 50f;
    public string myBannerUrlAndroid = "";
    public string myRedirectURLAndroid = "";
    public string myBannerUrl = "";
    public string myRedirectURL = "";
    public Texture2D? tempImage;
    public string myPictureName = "";
    public bool _bannerCreated;
    public bool showBanner;
    public bool loadingStatus;
    public bool error;
    public bool adOK;
    public int setToFront = -1000000;
    public bool printDebug;
    public bool showTestGUIButtons;

    /// <summary>Redirects that ran to their end (tests read it).</summary>
    public int redirectsDone;

    private PanelAnchor _anchor = PanelAnchor.MiddleBottom;
    private Coroutine? _load;
    private ZephoraWeb.ZPWeb? _loadWeb;
    private bool _redirecting;
    private bool _prepared;
    private readonly GUIStyle _marker = new() { name = "ZephoraBannerMarker", alignment = TextAnchor.UpperLeft };

    private void Log(string line)
    {
        if (printDebug) Debug.Log("Zephora Banner - " + line);
    }

    private void Awake() => Prepare();

    private void Start() => Prepare();

    /// <summary>Takes the addresses and a blank 320 x 50 picture, once.</summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        var s = MakerSettings.Current;
        if (myBannerUrlAndroid.Length == 0) myBannerUrlAndroid = s.ScriptUrl(BannerPathAndroid);
        if (myRedirectURLAndroid.Length == 0) myRedirectURLAndroid = s.ScriptUrl(RedirectPathAndroid);
        myBannerUrl = myBannerUrlAndroid;
        myRedirectURL = myRedirectURLAndroid;
        tempImage = new Texture2D(320, 50) { name = "ZephoraBanner blank" };
        tempImage.Apply();
    }

    // ---- the contract ----

    public void ShowAd()
    {
        error = false;
        adOK = false;
        createBanner();
    }

    public void RemoveAd()
    {
        error = false;
        showBanner = false;
        loadingStatus = false;
    }

    public void RefreshAd()
    {
        error = false;
        createBanner();
    }

    public string CheckAd() => error ? "error" : adOK ? "adOK" : "adNotOK";

    public void SetPosition(string position)
    {
        LeftTop = MiddleTop = RightTop = LeftMiddle = Middle = RightMiddle = LeftBottom = MiddleBottom = RightBottom = false;
        if (position == "top") MiddleTop = true;
        else if (position == "bottom") MiddleBottom = true;
    }

    /// <summary>Starts a fresh load (a load still running is abandoned and its request released).</summary>
    public void createBanner()
    {
        Prepare();
        _bannerCreated = true;
        imageWidth = 0f;
        imageHeight = 0f;
        if (_load != null) StopCoroutine(_load);
        ReleaseLoad();
        _load = StartCoroutine(Load());
    }

    private void ReleaseLoad()
    {
        if (_loadWeb) _loadWeb!.destroyInstance();
        _loadWeb = null;
    }

    private IEnumerator Load()
    {
        loadingStatus = true;
        var web = ZephoraWeb.ZPWeb.Instance;
        _loadWeb = web;
        web.retrieveImage(myBannerUrl, BannerLayout.Form(), 2, 7, true);
        while (web && !web.status) yield return null;
        if (!web)
        {
            error = true;
            loadingStatus = false;
            yield break;
        }
        var picture = web.imageResult;
        string name = web.filename;
        if (web.error != null || !picture)
        {
            Log("the banner request failed");
            imageWidth = imageHeight = 0f;
            error = true;
        }
        else if (!SafeName(name))
        {
            Debug.LogWarning("Zephora Banner - refused a banner name from the server: " + Debug.Printable(name, 80));
            imageWidth = imageHeight = 0f;
            error = true;
        }
        else
        {
            myPictureName = name;
            picture!.wrapMode = TextureWrapMode.Clamp;
            picture.Apply();
            tempImage = picture;
            imageWidth = picture.width;
            imageHeight = picture.height;
            _bannerCreated = true;
            if (loadingStatus) showBanner = true;
            adOK = true;
            Log("banner received: " + Debug.Printable(name, 80));
        }
        web.destroyInstance();
        _loadWeb = null;
        loadingStatus = false;
        _load = null;
    }

    /// <summary>True when a name from the server is a plain file name.</summary>
    public static bool SafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && SafeFiles.SafeFileName(Path.GetTempPath(), name) != null;

    // ---- placement and drawing ----

    /// <summary>Places the banner for the current screen and picture.</summary>
    public void Place()
    {
        sWidth = Screen.width;
        sHeigth = Screen.height;
        placingx = sWidth / 2f;
        placingy = sHeigth / 2f;
        myProportion = BannerLayout.Scale(sWidth, sHeigth, imageWidth, imageHeight, Screen.dpi, SimulatePhoneInEditor);
        if (LeftTop || MiddleTop || RightTop || LeftMiddle || Middle || RightMiddle || LeftBottom || MiddleBottom || RightBottom)
            _anchor = GuiPanelLayout.Pick(LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom);
        rectBanner = BannerLayout.Place(_anchor, sWidth, sHeigth, bannerSizeWidth, bannerSizeHeight, myProportion,
            marginOverall, marginLeft, marginRight, marginTop, marginBottom);
        adX = rectBanner.x;
        adY = rectBanner.y;
    }

    private void OnGUI()
    {
        if (showTestGUIButtons)
        {
            if (GUI.Button(new Rect(250, 147, 90, 50), "Hide ZpB")) showBanner = false;
            if (GUI.Button(new Rect(250, 200, 90, 50), "Show ZpB")) showBanner = true;
        }
        if (!_bannerCreated || !showBanner) return;
        GUI.depth = setToFront;
        if (imageWidth > 0f) Place();
        bool pressed = BannerLayout.BandAndButton(rectBanner, adBackgroundX, tempImage, myGuiStyle);
        // the marker goes over the band, so it stays readable
        if (MiddleBottom) BannerLayout.Marker(_marker, MarkerText, bottom: true);
        if (MiddleTop) BannerLayout.Marker(_marker, MarkerText, bottom: false);
        if (pressed && !_redirecting) StartCoroutine(Redirect());
    }

    /// <summary>The redirect address for the banner's picture: the name escaped after "?".</summary>
    public string RedirectAddress() => myRedirectURL + "?" + Uri.EscapeDataString(myPictureName);

    public IEnumerator Redirect()
    {
        _redirecting = true;
        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(RedirectAddress(), BannerLayout.Form("redirect_id", myPictureName), 2, 5, true);
        while (web && !web.status) yield return null;
        _redirecting = false;
        if (!web) yield break;
        if (web.error == null && web.textResult.Trim().Length > 0)
        {
            string target = web.textResult.Trim().Replace("/?", "?", StringComparison.Ordinal);
            Application.OpenURL(target);
            Log("redirect opened");
        }
        else Log("the redirect request failed");
        web.destroyInstance();
        redirectsDone++;
    }

    private void OnDestroy() => ReleaseLoad();
}

/// <summary>
/// The built-in house banner on "ZephoraHouseMultiAd", shown by the manager while the device is offline:
/// one of the banners packed into the app, picked at random, drawn on a black band with the "zha" marker;
/// a tap opens the advertised app's page on the store's web host. A new pick is made whenever the screen
/// size changes. With an empty list it draws nothing and reports "adNotOK"; a link that is not a store id
/// opens nothing.
/// </summary>
public sealed class ZephoraHouseAd : Behaviour, IBannerAdapter
{
    public const string MarkerText = "zha";
    public const string StorePagePath = "/store/apps/details";

    public int marginOverall, marginLeft, marginRight, marginTop, marginBottom;
    public float myProportion = 1f;
    public float adX, adY;
    public float adBackgroundX;
    public float placingx, placingy;
    public float sWidth, sHeigth;
    public Rect rectBanner;
    public GUIStyle myGuiStyle = new() { name = "HouseBanner" };
    public bool SimulatePhoneInEditor = true;
    public float imageHeight, imageWidth;

    public Texture2D[] bannerAndroid = Array.Empty<Texture2D>();
    public string[] bannerAndroidLink = Array.Empty<string>();
    public Texture2D[] bannerIOS = Array.Empty<Texture2D>();
    public string[] bannerIOSLink = Array.Empty<string>();
    public Texture2D[] bannerWindowsPhone = Array.Empty<Texture2D>();
    public string[] bannerWindowsPhoneLink = Array.Empty<string>();
    public Texture2D[] houseAdBanner = Array.Empty<Texture2D>();
    public string[] houseAdBannerLink = Array.Empty<string>();
    public Texture2D? singleHouseAdBanner;
    public string singleHouseAdBannerLink = "";
    public placementList placement = placementList.MiddleBottom;
    public float bannerWidth = 320f, bannerHeight = 50f;
    public bool showHouseAdBanner;
    public bool debug, printDebugLog, printDebugStreamer, testBannerOnStart;
    /// <summary>The store's web host the store pages are opened on (a setting).</summary>
    public string storeWebHost = StoreLinks.DefaultStoreWebHost;

    /// <summary>Picks made so far (tests read it).</summary>
    public int picks;

    private bool _listsTaken;
    private readonly GUIStyle _marker = new() { name = "HouseBannerMarker", alignment = TextAnchor.UpperLeft };

    private void debugger(string line)
    {
        if (!debug) return;
        if (printDebugLog) Debug.Log("Zephora House Ad - " + line);
    }

    private void Awake() => TakeLists();

    /// <summary>The lists in use are the Android lists.</summary>
    private void TakeLists()
    {
        if (_listsTaken) return;
        _listsTaken = true;
        houseAdBanner = bannerAndroid;
        houseAdBannerLink = bannerAndroidLink;
    }

    private void Start()
    {
        if (testBannerOnStart)
        {
            debugger("Test Banner on Start");
            createBanner();
        }
        ReadImageSize();
    }

    private void ReadImageSize()
    {
        if (houseAdBanner.Length > 0 && houseAdBanner[0])
        {
            imageWidth = houseAdBanner[0].width;
            imageHeight = houseAdBanner[0].height;
        }
    }

    // ---- the contract ----

    public void ShowAd() => createBanner();

    public void RemoveAd() => showHouseAdBanner = false;

    public void RefreshAd() => createBanner();

    public string CheckAd() => showHouseAdBanner ? "adOK" : "adNotOK";

    public void SetPosition(string position)
    {
        if (position == "top") placement = placementList.MiddleTop;
        else if (position == "bottom") placement = placementList.MiddleBottom;
    }

    public void createBanner()
    {
        debugger("Create House Ad Banner");
        CreateHouseAdBanner();
    }

    /// <summary>Picks a banner at random, places it and shows it; an empty list shows nothing.</summary>
    public void CreateHouseAdBanner()
    {
        TakeLists();
        if (imageWidth <= 0f) ReadImageSize();
        int count = Math.Min(houseAdBanner.Length, houseAdBannerLink.Length);
        if (count == 0)
        {
            debugger("no built-in house banner: nothing is shown");
            showHouseAdBanner = false;
            return;
        }
        int i = Random.Range(0, count);
        singleHouseAdBanner = houseAdBanner[i];
        singleHouseAdBannerLink = houseAdBannerLink[i];
        picks++;
        Place();
        showHouseAdBanner = true;
    }

    /// <summary>Places the banner for the current screen.</summary>
    public void Place()
    {
        sWidth = Screen.width;
        sHeigth = Screen.height;
        placingx = sWidth / 2f;
        placingy = sHeigth / 2f;
        myProportion = BannerLayout.Scale(sWidth, sHeigth, imageWidth, imageHeight, Screen.dpi, SimulatePhoneInEditor);
        rectBanner = BannerLayout.Place((PanelAnchor)(int)placement, sWidth, sHeigth, bannerWidth, bannerHeight, myProportion,
            marginOverall, marginLeft, marginRight, marginTop, marginBottom);
        adX = rectBanner.x;
        adY = rectBanner.y;
    }

    private void OnGUI()
    {
        if (!showHouseAdBanner) return;
        if (Screen.width != (int)sWidth || Screen.height != (int)sHeigth)
        {
            CreateHouseAdBanner();
            if (!showHouseAdBanner) return;
        }
        GUI.depth = -90000000;
        Place();
        bool pressed = BannerLayout.BandAndButton(rectBanner, adBackgroundX, singleHouseAdBanner, myGuiStyle);
        // the marker goes over the band, so it stays readable
        if (placement == placementList.MiddleBottom) BannerLayout.Marker(_marker, MarkerText, bottom: true);
        else if (placement == placementList.MiddleTop) BannerLayout.Marker(_marker, MarkerText, bottom: false);
        if (pressed) goToStore();
    }

    /// <summary>The store page address of the picked banner, or null when its link is not a store id.</summary>
    public string? StorePage()
    {
        if (!StoreLinks.IsStoreId(singleHouseAdBannerLink)) return null;
        return storeWebHost.TrimEnd('/') + StorePagePath + "?id=" + singleHouseAdBannerLink;
    }

    /// <summary>Opens the store page of the picked banner's app.</summary>
    public void goToStore()
    {
        var page = StorePage();
        if (page == null)
        {
            Debug.LogWarning("Zephora House Ad - the banner's link is not a store id: " + Debug.Printable(singleHouseAdBannerLink, 80));
            return;
        }
        debugger("open the store page of " + singleHouseAdBannerLink);
        Application.OpenURL(page);
    }
}

/// <summary>Addresses of other apps' store pages.</summary>
public static class StoreLinks
{
    /// <summary>The store's web host (an invented value; the platform turns store addresses into pages on it).</summary>
    public const string DefaultStoreWebHost = "https://store.zephora-games.example";

    /// <summary>The store scheme's details address.</summary>
    public const string StoreDetails = "market://details?id=";

    /// <summary>True when <paramref name="id"/> may stand in a store address: the platform's store-id rule.</summary>
    public static bool IsStoreId(string? id) => PlatformBridge.IsStoreId(id);

    /// <summary>Makes the platform open store addresses on the store's web host when none is set.</summary>
    public static void UseStoreWebHost()
    {
        if (string.IsNullOrWhiteSpace(PlatformBridge.storeWebHost)) PlatformBridge.storeWebHost = DefaultStoreWebHost;
    }

    /// <summary>Opens the store page of <paramref name="app"/>; false (nothing opened) when it is not a store id.</summary>
    public static bool OpenStorePage(string? app)
    {
        if (!IsStoreId(app))
        {
            Debug.LogWarning("[Store] not a store id, nothing opened: " + Debug.Printable(app ?? "", 80));
            return false;
        }
        Application.OpenURL(StoreDetails + app);
        return true;
    }
}

/// <summary>The Windows interstitial slot: no behaviour here.</summary>
public sealed class ZephoraWindowsInterstitialAdapter : Behaviour
{
}

/// <summary>Alignments of the Windows banner (values 0 to 3 in this order).</summary>
public enum placementEnum { bot, top, right, left }

public delegate void DisplayAds(ZephoraWindowsPhoneAdapter adapter);
public delegate void HideAds(ZephoraWindowsPhoneAdapter adapter);
public delegate void ResizeAds(ZephoraWindowsPhoneAdapter adapter);
public delegate void ChangeAlignement(ZephoraWindowsPhoneAdapter adapter);
public delegate void SetId(ZephoraWindowsPhoneAdapter adapter);

/// <summary>
/// The banner adapter of a Windows ad plug-in on "WindowsBanner": the plug-in fills the delegate fields,
/// each invoked with the adapter and only when set; without a plug-in every call is inert. An error the
/// plug-in reports through <see cref="ErrorReceived"/> hides the banner and makes <see cref="CheckAd"/>
/// "error" on the next frame. The test controls (keys and touches) work only with <see cref="test"/> set,
/// which no shipped scene does.
/// </summary>
public sealed class ZephoraWindowsPhoneAdapter : Behaviour, IBannerAdapter
{
    /// <summary>Invented built-in ids, used when a field is empty.</summary>
    public const string DefaultApplicationIdPhone = "zp-wp-app-7f3c21";
    public const string DefaultAdUnitIdPhone = "zp-wp-unit-40112";
    public const string DefaultApplicationIdWSA = "zp-wsa-app-9a01be";
    public const string DefaultAdUnitIdWSA = "zp-wsa-unit-52877";
    public const string TestApplicationId = "zp-test-app-000000";
    public const string TestAdUnitId = "zp-test-unit-00000";

    public string wpApplicationIdPhone = "", wpAdUnitIdPhone = "", wpApplicationIdWSA = "", wpAdUnitIdWSA = "";
    public string wpApplicationId = "", wpAdUnitId = "";
    public int widthPhone = 480, heightPhone = 80;
    public int widthWSA = 728, heightWSA = 90;
    public int width = 480, height = 80;
    public placementEnum adAlignement = placementEnum.top;
    public string alignement = "top";
    public DisplayAds? displayAdsEvent;
    public HideAds? hideAdsEvent;
    public ResizeAds? resizeAdsEvent;
    public ChangeAlignement? changeAlignementEvent;
    public SetId? setIdEvent;
    public string? ErrorReceived;
    public bool _bannerCreated, error, adOK;
    public bool DebugOn, test;

    private void Trace(string line)
    {
        if (DebugOn) Debug.Log("Windows Ads - " + line);
    }

    private void Display() => displayAdsEvent?.Invoke(this);
    private void Hide() => hideAdsEvent?.Invoke(this);
    private void Resize() => resizeAdsEvent?.Invoke(this);
    private void Align() => changeAlignementEvent?.Invoke(this);
    private void Ids() => setIdEvent?.Invoke(this);

    private void Start()
    {
        alignement = adAlignement.ToString();
        Display();
        Hide();
        if (wpApplicationIdPhone.Length == 0) { Warn("Application-ID", "Windows Phone"); wpApplicationIdPhone = DefaultApplicationIdPhone; }
        if (wpAdUnitIdPhone.Length == 0) { Warn("Ad-Unit-ID", "Windows Phone"); wpAdUnitIdPhone = DefaultAdUnitIdPhone; }
        if (wpApplicationIdWSA.Length == 0) { Warn("Application-ID", "Windows Store"); wpApplicationIdWSA = DefaultApplicationIdWSA; }
        if (wpAdUnitIdWSA.Length == 0) { Warn("Ad-Unit-ID", "Windows Store"); wpAdUnitIdWSA = DefaultAdUnitIdWSA; }
        bool store = Application.platform is RuntimePlatform.WSAPlayerARM or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerX86;
        (wpApplicationId, wpAdUnitId, width, height) = store
            ? (wpApplicationIdWSA, wpAdUnitIdWSA, widthWSA, heightWSA)
            : (wpApplicationIdPhone, wpAdUnitIdPhone, widthPhone, heightPhone);
        if (test) (wpApplicationId, wpAdUnitId) = (TestApplicationId, TestAdUnitId);
    }

    private void Warn(string what, string platform)
    {
        if (DebugOn) Debug.LogWarning("NO " + what + " FOR Windows Ads on " + platform + " FOUND!!!! - Setting id to standard id.");
    }

    // ---- the contract ----

    public void ShowAd()
    {
        error = false;
        adOK = false;
        createBanner();
    }

    public void RemoveAd()
    {
        error = false;
        adOK = false;
        if (_bannerCreated) Hide();
    }

    public void RefreshAd()
    {
        error = false;
        adOK = _bannerCreated;
        createBanner();
    }

    public string CheckAd()
    {
        if (Application.isEditor) return "adNotOK";
        return error ? "error" : adOK ? "adOK" : "adNotOK";
    }

    public void SetPosition(string position)
    {
        if (position == "nobanner")
        {
            if (_bannerCreated) Hide();
            return;
        }
        if (position == "top") (adAlignement, alignement) = (placementEnum.top, "top");
        else if (position == "bottom") (adAlignement, alignement) = (placementEnum.bot, "bot");
        if (adOK && !error)
        {
            Align();
            Display();
        }
        if ((error || !adOK) && _bannerCreated) Hide();
    }

    public void createBanner()
    {
        _bannerCreated = true;
        alignement = adAlignement.ToString();
        Align();
        Display();
        adOK = true;
    }

    private void Update()
    {
        if (ErrorReceived == null) return;
        Trace("error from the plug-in: " + Debug.Printable(ErrorReceived, 120));
        if (_bannerCreated) Hide();
        ErrorReceived = null;
        error = true;
    }

    private void OnGUI()
    {
        if (!test) return;
        int touches = 0;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var phase = Input.GetTouch(i).phase;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) touches++;
        }
        if (touches == 3) { Trace("Fingercount1"); Hide(); }
        else if (touches == 2) { Trace("Fingercount2"); Display(); }
        if (Input.GetKey(KeyCode.A)) { Trace("display ad"); Display(); }
        if (Input.GetKey(KeyCode.Q)) { Trace("hide ad"); Hide(); }
        if (Input.GetKey(KeyCode.C)) { Trace("create ad"); Ids(); }
        if (Input.GetKey(KeyCode.UpArrow)) { alignement = "top"; Align(); }
        if (Input.GetKey(KeyCode.DownArrow)) { alignement = "bot"; Align(); }
        if (Input.GetKey(KeyCode.RightArrow)) { alignement = "right"; Align(); }
        if (Input.GetKey(KeyCode.LeftArrow)) { alignement = "left"; Align(); }
        if (Input.GetKey(KeyCode.W)) { width += 10; height += 10; Resize(); }
        if (Input.GetKey(KeyCode.S)) { width -= 10; height -= 10; Resize(); }
    }
}
