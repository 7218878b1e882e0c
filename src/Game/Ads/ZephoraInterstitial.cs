using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The maker's own interstitial, a child of "ZephoraVideoAds", shown only through the ad player.
/// <list type="bullet">
/// <item>Once the player sets <see cref="interstitialActive"/> it asks the maker's server for the next
/// interstitial: an answer of at least five fields joined by "§" gives the name (field 0), the portrait
/// picture's address (field 2) and the landscape picture's (field 4); fewer fields count as a failed
/// list. The name must be a plain file name (it names the cache files and the built-in pictures).</item>
/// <item>Only the pictures the screen needs are loaded (both when the screen may turn): from the media
/// cache, else the built-in picture "_ZephoraBasic/it/&lt;name&gt;.jpg" / "…_landscape.jpg", else a download.
/// A picture is cached only after it decodes (the engine's size cap holds), written atomically; a cached
/// file that does not decode is deleted and the next source is tried. Built-in pictures are not cached.
/// Addresses on the maker's hosts are fetched with the app query; any other address only as a plain
/// https GET.</item>
/// <item>A show zooms the picture in with a spin (38 steps of at least 0.03 s of real time from 1000 to 1),
/// then offers the close button (or the back key), which hands back to the player and fetches the next
/// interstitial. A tap on the picture asks the server for the advertised target (the name escaped in the
/// address) and opens it through the platform's address rules; the interstitial stays until the app comes
/// back, which closes it. UI click receivers are off while it shows.</item>
/// <item>When the screen turns away from the loaded picture before it is shown, the next fetch loads both.</item>
/// </list>
/// </summary>
public sealed class zephoraInterstitial : Behaviour, IAdHouseInterstitial
{
    public const string ListPathAndroid = "/android/ad/interstitial/interstitial_vantor.pl";
    public const string RedirectPathAndroid = "/android/ad/interstitial/interstitial_redirect_vantor.pl";
    public const string ListPathIos = "/games/ad/interstitial/interstitial.pl";
    public const string RedirectPathIos = "/games/ad/interstitial/interstitial_redirect.pl";
    public const string ListPathWindowsPhone = "/games/wp/ad/interstitial/interstitial.pl";
    public const string RedirectPathWindowsPhone = "/games/wp/ad/interstitial/interstitial_redirect.pl";
    public const string BuiltInFolder = "_ZephoraBasic/it/";
    public const char FieldSeparator = '\u00A7';
    public const float ZoomStepSeconds = 0.03f;
    public const float ZoomOver = 1e12f;

    public bool autoRotateScreenOrientation;
    public string isReady { get; set; } = "";
    public bool readyToShow;
    public Texture2D? ImagePortrait;
    public Texture2D? ImageLandscape;
    public float sizeInterstitial = 1000f;
    public float rotAngle;
    public float savedTime = ZoomOver;
    public bool started;
    public GraphicRaycaster[] grObjects = Array.Empty<GraphicRaycaster>();
    public float myProportion = 1f;
    public string myInterstitialUrl = "";
    public string myRedirectURL = "";
    public string myRedirectFilename { get; set; } = "";
    public string myInterstitialUrlAndroid = "";
    public string myRedirectURLAndroid = "";
    public string myInterstitialUrlIos = "";
    public string myRedirectURLIos = "";
    public string myInterstitialUrlWindowsPhone = "";
    public string myRedirectURLWindowsPhone = "";
    public bool interstitialActive { get; set; }
    public int setToFront = -999995;
    public GUIStyle myGuiStyle = new();
    public string orientation = "";
    public bool debugMessages;

    /// <summary>Zoom steps taken in the running show (tests read it).</summary>
    public int zoomSteps;
    /// <summary>List routines run to their end, whatever the outcome (tests read it).</summary>
    public int fetchesDone;

    private bool _endpointsChosen;
    private bool _redirecting;
    private Coroutine? _listRoutine;

    /// <summary>True once the zoom of the running show is over and the close button works.</summary>
    public bool closable => readyToShow && savedTime >= ZoomOver;

    private void Log(string line)
    {
        if (debugMessages) Debug.Log("ZInt " + line);
    }

    private void Awake()
    {
        var s = MakerSettings.Current;
        if (myInterstitialUrlAndroid.Length == 0) myInterstitialUrlAndroid = s.ScriptUrl(ListPathAndroid);
        if (myRedirectURLAndroid.Length == 0) myRedirectURLAndroid = s.ScriptUrl(RedirectPathAndroid);
        if (myInterstitialUrlIos.Length == 0) myInterstitialUrlIos = s.ScriptUrl(ListPathIos);
        if (myRedirectURLIos.Length == 0) myRedirectURLIos = s.ScriptUrl(RedirectPathIos);
        if (myInterstitialUrlWindowsPhone.Length == 0) myInterstitialUrlWindowsPhone = s.ScriptUrl(ListPathWindowsPhone);
        if (myRedirectURLWindowsPhone.Length == 0) myRedirectURLWindowsPhone = s.ScriptUrl(RedirectPathWindowsPhone);
    }

    private void Update()
    {
        if (!started && interstitialActive)
        {
            started = true;
            if (FindObjectsOfType<zephoraInterstitial>(true).Length > 1)
            {
                Destroy(gameObject);
                return;
            }
            ChooseEndpoints();
            StartList();
        }
        if (Mismatch() && !string.IsNullOrEmpty(isReady) && !autoRotateScreenOrientation)
        {
            Log("the screen turned away from the loaded picture: both pictures are fetched");
            readyToShow = false;
            started = false;
            autoRotateScreenOrientation = true;
            myRedirectFilename = "";
        }
        if (closable && Input.GetKeyUp(KeyCode.Escape)) Close();
    }

    private void ChooseEndpoints()
    {
        switch (Application.platform)
        {
            case RuntimePlatform.IPhonePlayer:
                myInterstitialUrl = myInterstitialUrlIos;
                myRedirectURL = myRedirectURLIos;
                break;
            case RuntimePlatform.WSAPlayerARM or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerX86:
                myInterstitialUrl = myInterstitialUrlWindowsPhone;
                myRedirectURL = myRedirectURLWindowsPhone;
                break;
            default:
                myInterstitialUrl = myInterstitialUrlAndroid;
                myRedirectURL = myRedirectURLAndroid;
                break;
        }
        _endpointsChosen = true;
    }

    // ---- screen orientation ----

    /// <summary>The screen counts as landscape: turned so, or free to turn (or unknown) and wider than high.</summary>
    public static bool ScreenIsLandscape() => Screen.orientation switch
    {
        ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => true,
        ScreenOrientation.AutoRotation or ScreenOrientation.Unknown => Screen.width > Screen.height,
        _ => false,
    };

    /// <summary>The screen counts as portrait: turned so, or free to turn (or unknown) and higher than wide.</summary>
    public static bool ScreenIsPortrait() => Screen.orientation switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => true,
        ScreenOrientation.AutoRotation or ScreenOrientation.Unknown => Screen.height > Screen.width,
        _ => false,
    };

    private bool Mismatch() =>
        (orientation == "Landscape" && Screen.height > Screen.width) || (orientation == "Portrait" && Screen.width > Screen.height);

    // ---- the list and the pictures ----

    private void StartList()
    {
        if (_listRoutine != null) StopCoroutine(_listRoutine);
        _listRoutine = StartCoroutine(Fetch());
    }

    private IEnumerator Fetch()
    {
        yield return getIntersticials();
        fetchesDone++;
    }

    /// <summary>The fields of a list answer, or null when it has fewer than five.</summary>
    public static (string Name, string Portrait, string Landscape)? ParseList(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return null;
        var fields = answer.Split(FieldSeparator);
        if (fields.Length < 5) return null;
        return (fields[0].Trim(), fields[2].Trim(), fields[4].Trim());
    }

    /// <summary>True when <paramref name="name"/> may name files: a plain file name, also with the picture suffixes.</summary>
    public static bool SafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && SafeFiles.SafeFileName(Path.GetTempPath(), name + "_landscape.jpg") != null
        && SafeFiles.SafeFileName(Path.GetTempPath(), name) != null;

    public IEnumerator getIntersticials()
    {
        isReady = "";
        GlobalVariables? g = null;
        while (g == null)
        {
            var go = GameObject.Find(AdPlayer.GlobalObjectName);
            if (go) g = go.GetComponent<GlobalVariables>();
            if (g == null) yield return null;
        }
        while (g && g!.global_app_name.Length == 0) yield return null;
        while (g && g!.global_app_query.Length == 0) yield return null;
        if (!g) yield break;

        var form = Form(g!.global_app_query);
        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(myInterstitialUrl, form, 2, 5, true);
        while (web && !web.status) yield return null;
        if (!web) yield break;
        if (web.error != null)
        {
            Log("the list request failed: no house interstitial");
            web.destroyInstance();
            yield break;
        }
        string answer = web.textResult;
        web.destroyInstance();
        var list = ParseList(answer);
        if (list == null)
        {
            Debug.LogWarning("ZInt the interstitial list answer has fewer than five fields: no house interstitial");
            yield break;
        }
        var (name, portraitUrl, landscapeUrl) = list.Value;
        if (!SafeName(name))
        {
            Debug.LogWarning("ZInt refused an interstitial name from the server: " + Debug.Printable(name, 80));
            yield break;
        }

        ImagePortrait = null;
        ImageLandscape = null;
        if (autoRotateScreenOrientation || ScreenIsLandscape())
        {
            orientation = "Landscape";
            Texture2D? picture = null;
            yield return LoadPicture(name + "_landscape.jpg", landscapeUrl, g!.global_app_query, t => picture = t);
            ImageLandscape = picture;
            if (ImageLandscape) isReady = name;
        }
        if (autoRotateScreenOrientation || ScreenIsPortrait())
        {
            orientation = "Portrait";
            Texture2D? picture = null;
            yield return LoadPicture(name + ".jpg", portraitUrl, g!.global_app_query, t => picture = t);
            ImagePortrait = picture;
            if (ImagePortrait) isReady = name;
        }
        if (ImagePortrait && ImageLandscape)
        {
            orientation = "Autorotate";
            autoRotateScreenOrientation = true;
        }
        Log("ready: " + (isReady.Length > 0 ? isReady : "none") + " (" + orientation + ")");
        yield return new WaitForEndOfFrame();
    }

    private WebForm Form(string query)
    {
        var form = AppQuery.AddTo(new WebForm(), query);
        string own = gameObject.name;
        if (own.Contains("IOS Premium", StringComparison.Ordinal) || own.Contains("WP Premium", StringComparison.Ordinal)
            || own.Contains("Android Premium", StringComparison.Ordinal))
            form.AddField("spottype", "p");
        form.AddField("pl", "y");
        return form;
    }

    /// <summary>The picture <paramref name="file"/> from the cache, the built-in pictures or the address.</summary>
    private IEnumerator LoadPicture(string file, string url, string query, Action<Texture2D?> done)
    {
        string? cached = ZPSave.CachedFile("interstitial", file);
        if (cached != null && SafeFiles.FileExists(cached))
        {
            var fromCache = Decode(SafeFiles.ReadAllBytes(cached));
            if (fromCache != null)
            {
                Log("from the cache: " + file);
                done(fromCache);
                yield break;
            }
            Debug.LogWarning("ZInt a cached picture does not decode and is deleted: " + Debug.Printable(file, 80));
            SafeFiles.Delete(cached);
        }

        var builtIn = Resources.Load<TextAsset>(BuiltInFolder + file);
        if (builtIn)
        {
            var fromBuiltIn = Decode(builtIn!.bytes);
            if (fromBuiltIn != null)
            {
                Log("built-in: " + file);
                done(fromBuiltIn);
                yield break;
            }
        }

        byte[]? bytes = null;
        if (MakerSettings.Current.IsMakerAddress(url))
        {
            var web = ZephoraWeb.ZPWeb.Instance;
            web.retrieveBinary(url, Form(query), 4, 15, true);
            while (web && !web.status) yield return null;
            if (!web) yield break;
            if (web.error == null) bytes = web.bytesResult;
            web.destroyInstance();
        }
        else if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            var request = WebRequest.Get(uri.AbsoluteUri, 15f);
            float give = Time.realtimeSinceStartup + 16f;
            while (!request.isDone && Time.realtimeSinceStartup < give) yield return null;
            if (request.isDone && string.IsNullOrEmpty(request.error)) bytes = request.bytes;
            request.Dispose();
        }
        else if (!string.IsNullOrEmpty(url))
        {
            Debug.LogWarning("ZInt a picture address outside the maker's hosts that is not https is not fetched");
        }

        var downloaded = Decode(bytes);
        if (downloaded == null)
        {
            Log("no picture: " + file);
            done(null);
            yield break;
        }
        if (cached != null && !SafeFiles.WriteAllBytes(cached, bytes)) Log("could not cache " + file);
        done(downloaded);
    }

    /// <summary>A texture of the picture bytes, or null when they do not decode.</summary>
    private static Texture2D? Decode(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 8) return null;
        var tex = new Texture2D(2, 2) { name = "house interstitial" };
        if (tex.LoadImage(bytes)) return tex;
        DestroyImmediate(tex);
        return null;
    }

    // ---- the show ----

    public void showZpInterstitial()
    {
        if (string.IsNullOrEmpty(isReady)) return;
        readyToShow = true;
        myRedirectFilename = isReady;
        rotAngle = 0f;
        savedTime = 0f;
        sizeInterstitial = 1000f;
        zoomSteps = 0;
        isReady = "";
        _redirecting = false;
        grObjects = FindObjectsOfType<GraphicRaycaster>().Where(r => r.enabled).ToArray();
        foreach (var r in grObjects) r.enabled = false;
    }

    private void ZoomStep()
    {
        float now = Time.realtimeSinceStartup;
        if (savedTime >= now) return;
        rotAngle += 25f;
        if (rotAngle >= 360f) rotAngle = 0f;
        savedTime = now + ZoomStepSeconds;
        sizeInterstitial /= 1.2f;
        zoomSteps++;
        if (sizeInterstitial <= 1f)
        {
            sizeInterstitial = 1f;
            rotAngle = 0f;
            savedTime = ZoomOver;
        }
    }

    private void OnGUI()
    {
        if (!readyToShow) return;
        if (!string.IsNullOrEmpty(isReady) && Mismatch()) return;
        GUI.depth = setToFront;
        var picture = ScreenIsLandscapeForDrawing() ? ImageLandscape : ImagePortrait;
        if (!picture) picture = ImageLandscape ? ImageLandscape : ImagePortrait;
        float w = Screen.width, h = Screen.height;
        myProportion = picture ? Math.Min(h / picture!.height, w / picture.width) : 1f;

        var keepColor = GUI.color;
        var keepMatrix = GUI.matrix;
        GUI.color = Color.white;
        GUI.Box(new Rect(0, 0, w, h), "");
        ZoomStep();
        GUIUtility.RotateAroundPivot(rotAngle, new Vector2(w / 2f, h / 2f));
        float s = sizeInterstitial;
        float rw = 0.9f * w / s, rh = 0.9f * h / s;
        if (picture) GUI.DrawTexture(new Rect((w - rw) / 2f, (h - rh) / 2f, rw, rh), picture, ScaleMode.ScaleToFit);
        GUI.matrix = keepMatrix;

        if (savedTime >= ZoomOver)
        {
            float small = 60f * myProportion, big = 100f * myProportion;
            GUI.Box(new Rect(w - small, 0, small, small), "", myGuiStyle);
            bool closed = GUI.Button(new Rect(w - big, 0, big, big), "", GUIStyle.none);
            if (closed) Close();
            else if (GUI.Button(new Rect(0, 0, w, h), "", GUIStyle.none) && readyToShow && !_redirecting)
                StartCoroutine(getRedirect(myRedirectURL, myRedirectFilename));
        }
        GUI.color = keepColor;
    }

    /// <summary>Which picture the screen shows: landscape as the list routine decides, without the turn flag.</summary>
    private static bool ScreenIsLandscapeForDrawing() => ScreenIsLandscape();

    /// <summary>Closes the show: receivers back on, the next interstitial fetched, the player told.</summary>
    public void Close()
    {
        if (!readyToShow) return;
        readyToShow = false;
        savedTime = ZoomOver;
        RestoreReceivers();
        StartList();
        HandBack();
    }

    private void RestoreReceivers()
    {
        foreach (var r in grObjects)
            if (r) r.enabled = true;
        grObjects = Array.Empty<GraphicRaycaster>();
    }

    private void HandBack()
    {
        var parent = transform.parent;
        if (!parent) return;
        var player = parent!.GetComponent<AdPlayer>();
        if (player) player.ZephoraInterstitial();
    }

    /// <summary>The redirect address of <paramref name="query"/>: its "_landscape" removed, escaped after "?".</summary>
    public static string RedirectAddress(string url, string query) =>
        url + "?" + Uri.EscapeDataString(query.Replace("_landscape", "", StringComparison.Ordinal));

    public IEnumerator getRedirect(string url, string query)
    {
        _redirecting = true;
        string clean = query.Replace("_landscape", "", StringComparison.Ordinal);
        var g = GlobalVariables.Find();
        var form = AppQuery.AddTo(new WebForm(), g != null ? g.global_app_query : "");
        form.AddField("pl", "y");
        form.AddField("zephoraadid", clean);
        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(RedirectAddress(url, query), form, 2, 7, true);
        while (web && !web.status) yield return null;
        _redirecting = false;
        if (!web) yield break;
        if (web.error == null && web.textResult.Length > 0)
        {
            string target = web.textResult.Trim().Replace("/?", "?", StringComparison.Ordinal);
            Application.OpenURL(target);
            Log("redirect opened");
        }
        else Log("the redirect request failed");
        web.destroyInstance();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused || !readyToShow || !_endpointsChosen) return;
        // back from the advertised app: the show is over
        RestoreReceivers();
        readyToShow = false;
        savedTime = ZoomOver;
        StartList();
        HandBack();
    }
}
