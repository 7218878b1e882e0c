using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The cross-promotion icon lists and icon pictures.
/// <list type="bullet">
/// <item>A list answer is an integer (the reload period, or the pre-loaded number), then icon names, all
/// separated by ","; the first field is read tolerantly (spaces around it), but an answer without a comma or
/// whose first field is not an integer is not a list.</item>
/// <item>The weighted list holds the names in list order 10, 9, … 1 times; the eleventh name and those after
/// it are never picked.</item>
/// <item>An icon's picture "&lt;name&gt;.png" comes from the media cache, else the built-in icons, else a
/// download; a name that is not a plain file name is never used for a file or a request. A picture counts
/// only once it decodes under the engine's size cap; a downloaded one is then cached (written atomically),
/// a built-in one never; a cached file that does not decode is deleted and the next source tried.</item>
/// </list>
/// </summary>
public static class IconLists
{
    /// <summary>The largest weight (the first name's).</summary>
    public const int TopWeight = 10;

    /// <summary>Reads a list answer; false (and nothing out) when it is not a list.</summary>
    public static bool TryParse(string? answer, out int number, out string[] names)
    {
        number = 0;
        names = Array.Empty<string>();
        if (string.IsNullOrEmpty(answer)) return false;
        int comma = answer.IndexOf(',');
        if (comma < 0) return false;
        if (!int.TryParse(answer[..comma].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number)) return false;
        names = answer[(comma + 1)..].Split(',').Select(n => n.Trim()).ToArray();
        return true;
    }

    /// <summary>The weighted list of <paramref name="names"/> (at most 55 entries).</summary>
    public static string[] Weighted(IReadOnlyList<string> names)
    {
        var list = new List<string>();
        for (int i = 0; i < names.Count && i < TopWeight; i++)
            for (int k = 0; k < TopWeight - i; k++) list.Add(names[i]);
        return list.ToArray();
    }

    /// <summary>True when "&lt;name&gt;.png" is a plain file name.</summary>
    public static bool SafeIconName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && SafeFiles.SafeFileName(Path.GetTempPath(), name + ".png") != null;

    /// <summary>A texture of the picture bytes, or null when they do not decode.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name)
    {
        if (bytes == null || bytes.Length < 8) return null;
        var tex = new Texture2D(2, 2) { name = name };
        if (tex.LoadImage(bytes)) return tex;
        Object.DestroyImmediate(tex);
        return null;
    }

    /// <summary>The form of the icon requests: the app query, then "pl" = "y" and "version" = "2"
    /// (with "spottype" = "p" in front of them when asked).</summary>
    public static WebForm Form(bool premium)
    {
        var g = GlobalVariables.Find();
        var form = AppQuery.AddTo(new WebForm(), g != null ? g.global_app_query : "");
        if (premium) form.AddField("spottype", "p");
        form.AddField("pl", "y");
        form.AddField("version", "2");
        return form;
    }

    /// <summary>A redirect answer as it goes into analytics: at most this many characters.</summary>
    public const int AnalyticsTextLength = 200;

    public static string Bounded(string text) => text.Length <= AnalyticsTextLength ? text : text[..AnalyticsTextLength];
}

/// <summary>Where an icon picture came from (tests read it).</summary>
public enum IconSource { None, Preloaded, Cache, BuiltIn, Download }

/// <summary>One icon picture being fetched from the cache, the built-in icons or the server.</summary>
public sealed class IconFetch
{
    public Texture2D? image;
    public IconSource source;

    /// <summary>
    /// Fetches "<paramref name="file"/>": the cache folder of <paramref name="category"/>, the built-in asset
    /// <paramref name="builtInFolder"/> + file, then <paramref name="folderUrl"/> + the escaped file. With
    /// <paramref name="waits"/> the 0.1-second pauses of the icons run between the steps.
    /// </summary>
    public IEnumerator Run(string category, string builtInFolder, string folderUrl, string file, WebForm form, bool waits)
    {
        image = null;
        source = IconSource.None;
        string? cached = ZPSave.CachedFile(category, file);
        if (waits) yield return new WaitForSeconds(0.1f);
        if (cached != null && SafeFiles.FileExists(cached))
        {
            var bytes = SafeFiles.ReadAllBytes(cached);
            if (waits) yield return new WaitForSeconds(0.1f);
            image = IconLists.Decode(bytes, file);
            if (image)
            {
                source = IconSource.Cache;
                yield break;
            }
            Debug.LogWarning("[Icons] a cached icon does not decode and is deleted: " + Debug.Printable(file, 80));
            SafeFiles.Delete(cached);
        }

        var asset = Resources.Load<TextAsset>(builtInFolder + file);
        if (waits) yield return new WaitForSeconds(0.1f);
        if (asset)
        {
            image = IconLists.Decode(asset!.bytes, file);
            if (image)
            {
                source = IconSource.BuiltIn;
                yield break;
            }
        }

        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveBinary(folderUrl + Uri.EscapeDataString(file), form, 4, 15, true);
        while (web && !web.status) yield return null;
        if (!web) yield break;
        byte[]? downloaded = web.error == null ? web.bytesResult : null;
        web.destroyInstance();
        if (waits && downloaded != null) yield return new WaitForSeconds(0.1f);
        image = IconLists.Decode(downloaded, file);
        if (!image)
        {
            image = null;
            yield break;
        }
        source = IconSource.Download;
        if (ZPSave.StorePicture(category, file, downloaded) == null) Debug.Log("[Icons] could not cache " + Debug.Printable(file, 80));
    }
}

/// <summary>
/// What the app icon (<see cref="appSpot"/>) and the shop icon (<see cref="shopSpot"/>) share: the list (the
/// pre-loaded one of the global settings when it was stored before the spot was created, else its own
/// request), the weighted pick, the picture sources, the redirect through the maker's server, the spinner
/// while a redirect runs (at most 5 s of game time, or until the app resumes) and the reload every
/// <see cref="waitTimeNextReload"/> seconds of real time.
/// <list type="bullet">
/// <item>A list answer that is not a list shows nothing for this run.</item>
/// <item>A pre-loaded name whose picture entry is missing or empty falls back to the cache, the built-in
/// icons and a download.</item>
/// <item>A load that ends without a picture hides the icon until a new one arrives.</item>
/// <item>Redirect answers open only through the platform's address rules (http, https and store
/// addresses); their text goes into analytics cut to <see cref="IconLists.AnalyticsTextLength"/>.</item>
/// </list>
/// </summary>
public abstract class CrossPromotionSpot : Behaviour
{
    public string myIconListAndroid = "", myIconUrlAndroid = "", myRedirectURLAndroid = "";
    public string myIconList = "", myIconUrl = "", myRedirectURL = "";
    public string[] listArray = Array.Empty<string>();
    public string[]? listArrayPrioClean;
    public string myPictureName = "";
    public Texture2D? tempImage;
    public bool loading;
    public float deltaTimeStamp;
    public float timerForReload;
    public float waitTimeNextReload = 300f;
    public int setToFront = -1000000;
    public Texture2D? loadImage, backgroundTexture;
    public float rotAngle, savedTime;
    public bool DeactivateOnFamilyApp;
    public bool debugOn;

    /// <summary>Where the last picture came from, and the load runs and redirects finished (tests read them).</summary>
    public IconSource lastSource;
    public int runsDone;
    public int redirectsDone;

    protected abstract string ListPath { get; }
    protected abstract string IconFolderPath { get; }
    protected abstract string RedirectPath { get; }
    protected abstract string CacheCategory { get; }
    protected abstract string BuiltInFolder { get; }
    protected abstract string DebugPrefix { get; }
    /// <summary>Whether the object's name selects the Android configuration (the only active one).</summary>
    protected abstract bool AndroidName { get; }
    protected virtual bool Premium => false;
    protected abstract bool Active { get; set; }
    protected abstract int PreloadedNumber { get; set; }
    protected abstract bool Shown { get; set; }
    protected abstract (string[] Names, int Number, List<Texture2D> Images) Preloaded(GlobalVariables g);

    private Coroutine? _run;
    private bool _reloadArmed;

    protected void Trace(string line)
    {
        if (debugOn) Debug.Log(DebugPrefix + line);
    }

    protected virtual void Awake()
    {
        tempImage = new Texture2D(128, 128) { name = gameObject.name + " icon" };
        tempImage.Apply();
        if (!AndroidName) return;
        var s = MakerSettings.Current;
        if (myIconListAndroid.Length == 0) myIconListAndroid = s.ScriptUrl(ListPath);
        if (myIconUrlAndroid.Length == 0) myIconUrlAndroid = s.ScriptUrl(IconFolderPath);
        if (myRedirectURLAndroid.Length == 0) myRedirectURLAndroid = s.ScriptUrl(RedirectPath);
        (myIconList, myIconUrl, myRedirectURL) = (myIconListAndroid, myIconUrlAndroid, myRedirectURLAndroid);
        var g = GlobalVariables.Find();
        if (g != null)
        {
            var (names, number, _) = Preloaded(g);
            listArray = names.ToArray();
            PreloadedNumber = number;
            Active = true;
        }
    }

    protected virtual void Start()
    {
        var g = GlobalVariables.Find();
        if (g == null)
        {
            Active = false;
            return;
        }
        Active = AndroidName;
        if (g.familyApp && DeactivateOnFamilyApp)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!Active) return;
        timerForReload = Time.realtimeSinceStartup;
        StartRun();
    }

    private void StartRun()
    {
        if (_run != null) StopCoroutine(_run);
        _run = StartCoroutine(LoadRun());
    }

    /// <summary>One load run: the list when needed, a weighted pick, the picture.</summary>
    public IEnumerator LoadRun()
    {
        var form = IconLists.Form(Premium);
        yield return new WaitForSeconds(2f);
        OnRunStarted();
        if (listArrayPrioClean == null)
        {
            if (listArray.Length == 0)
            {
                yield return new WaitForSeconds(0.1f);
                var web = ZephoraWeb.ZPWeb.Instance;
                web.retrieveText(myIconList, form, 4, 10);
                while (web && !web.status) yield return null;
                if (!web) yield break;
                string answer = web.error == null ? web.textResult : "";
                if (web.error != null) Trace("the list request failed");
                web.destroyInstance();
                if (answer.Length > 0)
                {
                    if (!IconLists.TryParse(answer, out int period, out var names))
                    {
                        Debug.LogWarning(DebugPrefix + "the icon list answer is not a list: no icon this time");
                        EndRun();
                        yield break;
                    }
                    if (period > 10) waitTimeNextReload = period;
                    listArray = names;
                    listArrayPrioClean = IconLists.Weighted(listArray);
                }
            }
            else
            {
                if (PreloadedNumber > 10) waitTimeNextReload = PreloadedNumber;
                listArrayPrioClean = IconLists.Weighted(listArray);
            }
        }
        if (listArray.Length == 0 || listArrayPrioClean == null || listArrayPrioClean.Length == 0)
        {
            EndRun();
            yield break;
        }

        string name = listArrayPrioClean[Random.Range(0, listArrayPrioClean.Length)];
        myPictureName = name + ".png";
        if (!IconLists.SafeIconName(name))
        {
            Debug.LogWarning(DebugPrefix + "refused an icon name from the server: " + Debug.Printable(name, 80));
            Failed();
            EndRun();
            yield break;
        }

        Texture2D? picture = null;
        var source = IconSource.None;
        var g = GlobalVariables.Find();
        if (g != null && PreloadedNumber > 0)
        {
            var images = Preloaded(g).Images;
            for (int i = 0; i < listArray.Length; i++)
                if (listArray[i] + ".png" == myPictureName && i < images.Count && images[i])
                {
                    picture = images[i];
                    source = IconSource.Preloaded;
                }
        }
        if (!picture)
        {
            var fetch = new IconFetch();
            yield return fetch.Run(CacheCategory, BuiltInFolder, myIconUrl, myPictureName, form, waits: true);
            picture = fetch.image;
            source = fetch.source;
        }
        lastSource = source;
        if (picture)
        {
            picture!.wrapMode = TextureWrapMode.Clamp;
            picture.Apply();
            tempImage = picture;
            _reloadArmed = true;
            IconReady(name);
        }
        else Failed();
        EndRun();
    }

    private void EndRun()
    {
        runsDone++;
        _run = null;
    }

    /// <summary>A load ended without a picture: the icon is hidden until a new one arrives.</summary>
    protected virtual void Failed()
    {
        tempImage = null;
        Shown = false;
    }

    protected virtual void OnRunStarted() { }

    protected abstract void IconReady(string name);

    protected virtual void Update()
    {
        if (!_reloadArmed || loading || _run != null) return;
        if (Time.realtimeSinceStartup > timerForReload + waitTimeNextReload)
        {
            timerForReload = Time.realtimeSinceStartup;
            StartRun();
        }
    }

    // ---- the redirect and the spinner ----

    /// <summary>Starts the redirect of the shown icon with the spinner.</summary>
    protected void Tapped()
    {
        if (loading) return;
        loading = true;
        deltaTimeStamp = 0f;
        StartCoroutine(Redirect());
    }

    public string RedirectAddress() => myRedirectURL + "?" + Uri.EscapeDataString(myPictureName);

    public IEnumerator Redirect()
    {
        var g = GlobalVariables.Find();
        var form = AppQuery.AddTo(new WebForm(), g != null ? g.global_app_query : "");
        if (Premium) form.AddField("spottype", "p");
        form.AddField("pl", "y");
        form.AddField("redirect_id", myPictureName);
        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(RedirectAddress(), form, true, 2, 5);
        while (web && !web.status) yield return null;
        if (!web) yield break;
        if (web.error == null && web.textResult.Trim().Length > 0) OpenAnswer(web.textResult.Trim());
        else Trace("the redirect request failed");
        web.destroyInstance();
        redirectsDone++;
    }

    /// <summary>Logs the redirect answer and opens it.</summary>
    protected abstract void OpenAnswer(string answer);

    /// <summary>The spinner over the screen while a redirect runs; ends after 5 s of game time.</summary>
    protected void Spinner()
    {
        deltaTimeStamp += Time.deltaTime;
        if (deltaTimeStamp > 5f) loading = false;
        if (!loadImage) return;
        float sw = Screen.width, sh = Screen.height;
        float m = MathF.Min(sh / loadImage!.height, sw / loadImage.width);
        float w = loadImage.width * m / 5f, h = loadImage.height * m / 5f;
        var rect = new Rect((sw - w) / 2f, (sh - h) / 2f, w, h);
        float now = Time.realtimeSinceStartup;
        if (now > savedTime)
        {
            rotAngle += 30f;
            if (rotAngle >= 360f) rotAngle = 0f;
            savedTime = now + 0.1f;
        }
        var keepColor = GUI.color;
        GUI.color = Color.white;
        GUI.depth = setToFront;
        if (backgroundTexture) GUI.DrawTexture(rect, backgroundTexture);
        var keep = GUI.matrix;
        GUIUtility.RotateAroundPivot(rotAngle, new Vector2(Screen.width / 2, Screen.height / 2));
        GUI.DrawTexture(rect, loadImage);
        GUI.matrix = keep;
        GUI.color = keepColor;
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused) loading = false;
    }
}

/// <summary>
/// The pulsing cross-promotion icon ("App Spot Android"), drawn with the immediate GUI at one of nine
/// anchors: it grows in, then pulses in quarter-pixel steps (drawn in a space four times finer), and a
/// tap opens the advertised app's store page through the maker's redirect ("/?" turned into "?"). With the
/// pulse off the grow-in is drawn at normal scale; the GUI transform is always restored.
/// </summary>
public sealed class appSpot : CrossPromotionSpot
{
    public const string ListPathAndroid = "/android/ad/appspot/appspot_list.pl";
    public const string IconPathAndroid = "/android/ad/appspot/";
    public const string RedirectPathAndroid = "/android/ad/appspot/redirect.pl";
    public const string BuiltInIcons = "_ZephoraBasic/as/";

    public bool appSpotActive = true;
    public int appSpotnumber;
    public bool appSpotShow;
    public bool LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom;
    public int marginOverall, marginLeft, marginRight, marginTop, marginBottom;
    public float iconSize = 24f;
    public float inch = 25.4f;
    public float myProportion = 1f, adX, adY, placingx, placingy, sWidth, sHeigth, dpi;
    public Rect rectIcon;
    public float rectIconSize, rectIconX, rectIconY;
    public bool IconPulseON = true;
    public float IconPulseSize = 2f;
    public float PulseChangeTime = 0.05f;
    public int growPerFrame = 1;
    public float iconGrow, myPulseTime;
    public bool minusState;
    public bool IconGrowLoadON = true;
    public float IconGrowLoad;
    public GUIStyle myGuiStyle = new() { name = "AppSpot" };
    public bool SimulatePhoneInEditor = true;

    /// <summary>The rectangle the icon was drawn in last, in screen pixels (tests read it).</summary>
    public Rect drawnRect;

    protected override string ListPath => ListPathAndroid;
    protected override string IconFolderPath => IconPathAndroid;
    protected override string RedirectPath => RedirectPathAndroid;
    protected override string CacheCategory => "appspot";
    protected override string BuiltInFolder => BuiltInIcons;
    protected override string DebugPrefix => "Appspot: ";
    protected override bool AndroidName =>
        gameObject.name.Contains("Android", StringComparison.Ordinal) && !gameObject.name.Contains("IOS Premium", StringComparison.Ordinal)
        && !gameObject.name.Contains("IOS Free", StringComparison.Ordinal) && !gameObject.name.Contains("Windows Phone", StringComparison.Ordinal);
    protected override bool Premium =>
        gameObject.name.Contains("IOS Premium", StringComparison.Ordinal) || gameObject.name.Contains("WP Premium", StringComparison.Ordinal)
        || gameObject.name.Contains("Android Premium", StringComparison.Ordinal);
    protected override bool Active { get => appSpotActive; set => appSpotActive = value; }
    protected override int PreloadedNumber { get => appSpotnumber; set => appSpotnumber = value; }
    protected override bool Shown { get => appSpotShow; set => appSpotShow = value; }
    protected override (string[] Names, int Number, List<Texture2D> Images) Preloaded(GlobalVariables g) =>
        (g.appSpotlistArrayAndroid, g.appSpotNumberAndroid, g.appSpotsImgAndroid);

    protected override void Awake()
    {
        sWidth = Screen.width;
        sHeigth = Screen.height;
        dpi = Screen.dpi;
        base.Awake();
    }

    protected override void IconReady(string name)
    {
        Analytics.LogEvent("appspot", "appspot_click", name);
        Place();
        appSpotShow = true;
        IconGrowLoadON = true;
        IconGrowLoad = 0f;
    }

    /// <summary>Places the icon for the current screen and picture.</summary>
    public void Place()
    {
        sWidth = Screen.width;
        sHeigth = Screen.height;
        placingx = sWidth / 2f;
        placingy = sHeigth / 2f;
        dpi = Screen.dpi > 0f ? Screen.dpi : GuiPanelLayout.UnknownDpi;
        float diagonal = MathF.Sqrt(MathF.Pow(sWidth * inch / dpi, 2) + MathF.Pow(sHeigth * inch / dpi, 2));
        float s = GuiPanelLayout.Reduce(iconSize, diagonal, GuiPanelLayout.IconBands, SimulatePhoneInEditor);
        if (!tempImage) return;
        myProportion = GuiPanelLayout.Fit(sWidth, sHeigth, tempImage!.width, tempImage.height);
        float p = myProportion;
        if (!(LeftTop || MiddleTop || RightTop || LeftMiddle || Middle || RightMiddle || LeftBottom || MiddleBottom || RightBottom)) return;
        var anchor = GuiPanelLayout.Pick(LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom);
        var corner = GuiPanelLayout.PlaceIcon(anchor, sWidth, sHeigth, s, p, marginOverall, marginLeft, marginRight, marginTop, marginBottom);
        float side = s * p;
        float k = IconPulseON ? 4f : 1f;
        adX = corner.X * k;
        adY = corner.Y * k;
        rectIcon = new Rect(adX, adY, side * k, side * k);
        rectIconSize = side * k;
        rectIconX = adX;
        rectIconY = adY;
    }

    private void OnGUI()
    {
        if (loading) Spinner();
        if (!appSpotShow || !tempImage) return;
        // a shop or box open over the menu covers the icon, which draws above the menu's widgets
        if (ModalPanel.AnyOpen) return;
        GUI.depth = setToFront;
        Place();
        var keep = GUI.matrix;
        Rect r = PulseRect();
        if (IconGrowLoadON)
        {
            if (IconGrowLoad < rectIconSize)
            {
                float g = Math.Max(0f, IconGrowLoad);
                r = new Rect(rectIconX + (rectIconSize - g) / 2f, rectIconY + (rectIconSize - g) / 2f, g, g);
                IconGrowLoad += 350f * Time.deltaTime;
            }
            else
            {
                IconGrowLoad = 0f;
                IconGrowLoadON = false;
            }
        }
        float scale = IconPulseON ? 0.25f : 1f;
        if (IconPulseON) GUIUtility.ScaleAroundPivot(new Vector2(0.25f, 0.25f), Vector2.Zero);
        drawnRect = new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        myGuiStyle.normal.background = tempImage;
        myGuiStyle.hover.background = tempImage;
        myGuiStyle.active.background = tempImage;
        bool pressed = GUI.Button(r, "", myGuiStyle);
        GUI.matrix = keep;
        if (pressed) Tapped();
    }

    /// <summary>The icon rectangle shrunk by the pulse offset, and the pulse's next step when it is due.</summary>
    private Rect PulseRect()
    {
        if (!IconPulseON || IconGrowLoadON) return rectIcon;
        float now = Time.realtimeSinceStartup;
        if (now > myPulseTime)
        {
            if (iconGrow >= IconPulseSize * myProportion) minusState = true;
            if (iconGrow <= -IconPulseSize * myProportion) minusState = false;
            iconGrow += minusState ? -growPerFrame : growPerFrame;
            myPulseTime = now + PulseChangeTime;
        }
        return new Rect(rectIconX + iconGrow / 2f, rectIconY + iconGrow / 2f, rectIconSize - iconGrow, rectIconSize - iconGrow);
    }

    protected override void OpenAnswer(string answer)
    {
        Analytics.LogEvent("appspot", "appspot_click", IconLists.Bounded(answer.Replace("market://details/?", "", StringComparison.Ordinal)));
        Application.OpenURL(answer.Replace("/?", "?", StringComparison.Ordinal));
    }

    /// <summary>Clicks the icon as a tap would (the development scenes and tests).</summary>
    public void Tap()
    {
        if (appSpotShow) Tapped();
    }
}

/// <summary>
/// The shop's cross-promotion icon ("Shop Spot Android"): the same list, pick, pictures and redirect on
/// the shop's scripts, shown through the widget image <see cref="shopSpotButton"/>, which stays switched off
/// until a picture has arrived; <see cref="click"/> (bound to the widget's button) opens the redirect's
/// answer unchanged.
/// </summary>
public sealed class shopSpot : CrossPromotionSpot
{
    public const string ListPathAndroid = "/android/ad/shopspot/shopspot_list.pl";
    public const string IconPathAndroid = "/android/ad/shopspot/";
    public const string RedirectPathAndroid = "/android/ad/shopspot/redirect.pl";
    public const string BuiltInIcons = "_ZephoraBasic/sh/";

    public bool shopSpotActive = true;
    public int shopSpotnumber;
    public bool shopSpotShow;
    public bool setShopSpot;
    public Image? shopSpotButton;
    public Color color = Color.white;

    protected override string ListPath => ListPathAndroid;
    protected override string IconFolderPath => IconPathAndroid;
    protected override string RedirectPath => RedirectPathAndroid;
    protected override string CacheCategory => "shopspot";
    protected override string BuiltInFolder => BuiltInIcons;
    protected override string DebugPrefix => "Shopspot: ";
    protected override bool AndroidName =>
        gameObject.name.Contains("Android", StringComparison.Ordinal) && !gameObject.name.Contains("IOS", StringComparison.Ordinal)
        && !gameObject.name.Contains("Windows", StringComparison.Ordinal);
    protected override bool Active { get => shopSpotActive; set => shopSpotActive = value; }
    protected override int PreloadedNumber { get => shopSpotnumber; set => shopSpotnumber = value; }
    protected override bool Shown { get => shopSpotShow; set => shopSpotShow = value; }
    protected override (string[] Names, int Number, List<Texture2D> Images) Preloaded(GlobalVariables g) =>
        (g.shopSpotlistArrayAndroid, g.shopSpotNumberAndroid, g.shopSpotsImgAndroid);

    protected override void Awake()
    {
        base.Awake();
        if (shopSpotButton)
        {
            color.a = 0f;
            shopSpotButton!.color = color;
            shopSpotButton.gameObject.SetActive(false);
        }
    }

    protected override void OnRunStarted() => Analytics.LogEvent("shopspot", "shopspot", "show");

    protected override void IconReady(string name)
    {
        shopSpotShow = true;
        setShopSpot = false;
    }

    protected override void Failed()
    {
        base.Failed();
        setShopSpot = false;
        if (shopSpotButton) shopSpotButton!.gameObject.SetActive(false);
    }

    private void OnGUI()
    {
        if (loading) Spinner();
        if (!shopSpotShow || setShopSpot || !tempImage) return;
        if (shopSpotButton)
        {
            shopSpotButton!.gameObject.SetActive(true);
            shopSpotButton.sprite = Sprite.Create(tempImage!);
            color.a = 1f;
            shopSpotButton.color = color;
        }
        setShopSpot = true;
    }

    /// <summary>The widget's button: starts the redirect with the spinner.</summary>
    public void click()
    {
        if (shopSpotShow) Tapped();
    }

    protected override void OpenAnswer(string answer)
    {
        Analytics.LogEvent("shopspot", "shopspot_click", IconLists.Bounded(answer));
        Application.OpenURL(answer);
    }
}
