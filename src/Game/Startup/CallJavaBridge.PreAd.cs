using System.Collections;
using ZephoraWeb;

namespace CityCat.Game;

/// <summary>
/// The picture ad of the start scene: at launch ("pread") and on the way out ("postad", after which the
/// app quits) one full-screen picture advertising another app. Its upper part leads through the redirect
/// script to that app's store page, its lower part and the close button lead on.
/// <list type="bullet">
/// <item>The picture comes from the media cache (category "prepostad"), a built-in picture
/// ("_ZephoraBasic/pp/" + file name) or a download; a failed request shows a cached picture of the
/// requested orientation, a failed download one of either orientation.</item>
/// <item>An answer that is not an absolute http(s) address counts as no picture. A file name from the
/// server is used for the cache and the built-in pictures only when it is a plain file name of the form
/// "com.….jpg"; any other name is shown without caching. Bytes are cached only once they decode, and a
/// cached file that no longer decodes is deleted.</item>
/// <item>No picture to show (no address, or a failed download with nothing cached): the start screen moves
/// on at once.</item>
/// <item>The download sends the query form only to the maker's own hosts. The redirect's query is the
/// escaped picture name, and its form is a copy of the picture request's.</item>
/// <item>In portrait the tap-through area covers picture rows 0 to 415 below the close buttons and the
/// lead-on area starts at row 416; a tap while a redirect runs is ignored.</item>
/// </list>
/// </summary>
public sealed partial class CallJavaBridge
{
    /// <summary>Seconds the picture request may take, and its redirect (never followed for this kind).</summary>
    public const float PictureRequestLimit = 2f, PictureRedirectLimit = 3f;
    /// <summary>Seconds the picture download may take, and its followed redirect.</summary>
    public const float DownloadLimit = 2f, DownloadRedirectLimit = 7f;
    /// <summary>Cache category of the pictures.</summary>
    public const string CacheCategory = "prepostad";
    /// <summary>Resource folder of the built-in pictures.</summary>
    public const string BuiltInFolder = "_ZephoraBasic/pp/";
    /// <summary>At most this many cached names take part in a random choice.</summary>
    public const int MaxCachedChoices = 1001;
    /// <summary>Picture rows of the store part in portrait; the play part starts at this row.</summary>
    public const int PlayPartRow = 416;

    private ZPWeb? _pictureRequest;
    private bool _redirectRunning;
    // a picture leads to the store once: the redirect's answer can arrive before a second tap, which must not send
    // another one while the screen is already leaving
    private bool _tappedThrough;

    /// <summary>True while the routine waits for the age gate's confirmed year.</summary>
    public bool waitingForAge { get; private set; }

    /// <summary>True while the picture is on screen.</summary>
    public bool pictureShowing => preAdImage != null && preadAlreadyShown && !StopShowingPread && !stopGUI;

    /// <summary>True while a tap-through's redirect request runs.</summary>
    public bool redirectRunning => _redirectRunning;

    /// <summary>The picture-ad routine, started once before the controller's first frame.</summary>
    public IEnumerator GetAndroidPreAd()
    {
        if (ageVerification && Prefs.GetInt(StartupKeys.AgeVerification) == 0 && ageVerificationCanvas)
        {
            stopGUI = true;
            waitingForAge = true;
            while (_global == null || _global.ageVerifYear <= 0) yield return new WaitForEndOfFrame();
            waitingForAge = false;
            stopGUI = false;
            ageGateRan = true;
        }

        requestedAdType = IsLandscape() ? "l" : "p";
        form = new WebForm();
        AppQuery.AddTo(form, (_global != null ? _global.global_app_query : myQuery) + "&r_adtype=" + requestedAdType);
        form.AddField("pl", "y");
        _pictureRequest = ZPWeb.Instance;
        _pictureRequest.retrieveText(myPreADUrl, form, false, PictureRequestLimit, PictureRedirectLimit);
        while (_pictureRequest != null && !_pictureRequest.status) yield return null;
        bool answered = _pictureRequest != null && _pictureRequest.error == null;
        string answer = answered ? _pictureRequest!.textResult : "";
        Trace(answered ? "picture request answered" : "picture request failed");

        if (ageGateRan || (familyApp && !ageVerification))
        {
            CleanUp();
            skipPreAd();
            yield break;
        }
        if (familyApp)
        {
            CleanUp();
            if (prePostAd == "postad") StartCoroutine(QuitWait());
            else ageVerif();
            yield break;
        }
        if (!answered)
        {
            string[] cached = CachedPictures(requestedAdType == "l" ? PictureSet.Landscape : PictureSet.Portrait);
            if (!ShowRandomCached(cached))
            {
                preAdImage = null;
                myPictureName = "";
                redirect_cache_id = "";
                skipPreAd();
            }
            CleanUp();
            yield break;
        }

        string? url = PictureUrl(answer);
        if (url == null)
        {
            // no picture in the answer: nothing to show, so the start screen moves on
            Trace("the answer names no picture");
            PreLoad();
            CleanUp();
            skipPreAd();
            yield break;
        }

        string fileName = url[(url.LastIndexOf('/') + 1)..];
        string? cachePath = IsPictureName(fileName) ? ZPSave.CachedFile(CacheCategory, fileName) : null;
        if (cachePath == null) Debug.LogWarning("[PreAd] picture name not cached: " + Debug.Printable(fileName, 80));
        bool shown = false;
        if (cachePath != null && SafeFiles.FileExists(cachePath))
        {
            shown = LoadPicture(SafeFiles.ReadAllBytes(cachePath), fileName);
            if (!shown)
            {
                Debug.LogWarning("[PreAd] a cached picture did not decode and was deleted: " + Debug.Printable(fileName, 80));
                SafeFiles.Delete(cachePath);
            }
        }
        if (!shown && cachePath != null)
        {
            TextAsset? builtIn = Resources.Load<TextAsset>(BuiltInFolder + fileName);
            if (builtIn != null) shown = LoadPicture(builtIn.bytes, fileName);
        }
        if (!shown)
        {
            var download = ZPWeb.Instance;
            // the query form goes only to the maker's own hosts
            download.retrieveBinary(url, MakerSettings.Current.IsMakerAddress(url) ? form : null, DownloadLimit, DownloadRedirectLimit, true);
            while (download != null && !download.status) yield return null;
            byte[]? bytes = download != null && download.error == null ? download.bytesResult : null;
            if (bytes != null && LoadPicture(bytes, fileName))
            {
                shown = true;
                if (cachePath != null) ZPSave.StorePicture(CacheCategory, fileName, bytes);
            }
            else
            {
                Trace("picture download failed");
                shown = ShowRandomCached(CachedPictures(PictureSet.Both));
                if (!shown)
                {
                    redirect_cache_id = "";
                    preAdImage = null;
                    myPictureName = "";
                }
            }
            if (download != null) download.destroyInstance();
        }
        PreLoad();
        CleanUp();
        if (!shown) skipPreAd();
    }

    private void PreLoad()
    {
        // the answer was handled: the first game scene starts loading in the background, held back
        if (prePostAd != "pread" || !useOptimizer) return;
        OptimizeScreen? optimizer = OptimizeScreen.Find();
        if (optimizer != null) optimizer.LoadLevel(nextLevel);
    }

    /// <summary>The picture address in a server answer (newlines removed); null unless it is an absolute http(s) address.</summary>
    public static string? PictureUrl(string? answer)
    {
        if (answer == null || !(answer.Contains("http:/", StringComparison.Ordinal) || answer.Contains("https:/", StringComparison.Ordinal))) return null;
        string url = answer.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Trim();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        return url;
    }

    /// <summary>True for a plain file name of this feature's pictures ("com." and ".jpg" in it).</summary>
    public static bool IsPictureName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Contains("com.", StringComparison.Ordinal) && name.Contains(".jpg", StringComparison.Ordinal)
        && SafeFiles.SafeFileName(Path.GetTempPath(), name) != null;

    internal enum PictureSet { Portrait, Landscape, Both }

    /// <summary>Names of the cached pictures of a set, at most <see cref="MaxCachedChoices"/>, in the folder's order.</summary>
    internal static string[] CachedPictures(PictureSet set)
    {
        string? folder = ZPSave.createdirectories(CacheCategory);
        if (folder == null) return Array.Empty<string>();
        var names = new List<string>();
        foreach (string name in SafeFiles.ListFileNames(folder))
        {
            if (!IsPictureName(name)) continue;
            bool landscape = name.Contains("_landscape", StringComparison.Ordinal);
            if (set == PictureSet.Landscape && !landscape) continue;
            if (set == PictureSet.Portrait && landscape) continue;
            names.Add(name);
            if (names.Count >= MaxCachedChoices) break;
        }
        return names.ToArray();
    }

    private bool ShowRandomCached(string[] names)
    {
        if (names.Length == 0) return false;
        string name = names[Random.Range(0, names.Length)];
        string? path = ZPSave.CachedFile(CacheCategory, name);
        if (path == null) return false;
        if (!LoadPicture(SafeFiles.ReadAllBytes(path), name))
        {
            Debug.LogWarning("[PreAd] a cached picture did not decode and was deleted: " + Debug.Printable(name, 80));
            SafeFiles.Delete(path);
            return false;
        }
        redirect_cache_id = myPictureName;
        return true;
    }

    /// <summary>Decodes the bytes into <see cref="preAdImage"/>; false (and no picture) when they are not one.</summary>
    private bool LoadPicture(byte[]? bytes, string fileName)
    {
        if (bytes == null || bytes.Length < 4) return false;
        var texture = new Texture2D(2, 2) { name = fileName };
        if (!texture.LoadImage(bytes))
        {
            Object.DestroyImmediate(texture);
            return false;
        }
        preAdImage = texture;
        myPictureName = fileName.EndsWith(".jpg", StringComparison.Ordinal) ? fileName[..^4] : fileName.Replace(".jpg", "", StringComparison.Ordinal);
        return true;
    }

    private void CleanUp()
    {
        if (_pictureRequest != null) _pictureRequest.destroyInstance();
        _pictureRequest = null;
        Analytics.LogEvent("prepostAd", "prepostad", prePostAd);
    }

    private static bool IsLandscape()
    {
        ScreenOrientation o = Screen.orientation;
        if (Screen.width > Screen.height && (o == ScreenOrientation.AutoRotation || o == ScreenOrientation.Unknown)) return true;
        return o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
    }

    private void OnDestroy()
    {
        if (_pictureRequest != null) _pictureRequest.destroyInstance();
    }

    // ---- the tap-through ----

    /// <summary>Asks the redirect script for the store address of the shown picture and opens it, then leads on.</summary>
    public IEnumerator getRedirect(string url, string query)
    {
        _redirectRunning = true;
        string target = url + "?" + Uri.EscapeDataString(query.Replace("_landscape", "", StringComparison.Ordinal));
        var redirectForm = new WebForm();
        foreach (KeyValuePair<string, string> pair in form.fields) redirectForm.AddField(pair.Key, pair.Value);
        redirectForm.AddField("pl", "y");
        redirectForm.AddField("redirect_cache_id", redirect_cache_id);
        var request = ZPWeb.Instance;
        bool cached = redirect_cache_id.Length > 0;
        request.retrieveText(target, redirectForm, cached ? 8f : 3f, cached ? 10f : 7f);
        while (request != null && !request.status) yield return null;
        if (request != null && request.error == null)
        {
            string answer = request.textResult.Trim();
            Analytics.LogEvent("prepostAd", prePostAd + "_click", answer.Replace("market://details/?", "", StringComparison.Ordinal));
            UrlOutcome outcome = PlatformBridge.OpenUrl(answer.Replace("/?", "?", StringComparison.Ordinal));
            Trace("store page: " + outcome);
        }
        if (request != null) request.destroyInstance();
        _redirectRunning = false;
        if (prePostAd == "postad") StartCoroutine(QuitWait());
        else if (familyApp) myloadLevel();
        else if (ageVerification) ageVerif();
        else myloadLevel();
    }

    /// <summary>A tap on the picture's store part: starts the redirect, once per showing.</summary>
    public void TapThrough()
    {
        if (_redirectRunning || _tappedThrough || dieApp) return;
        _tappedThrough = true;
        StartCoroutine(getRedirect(myRedirectURL, myPictureName));
    }

    /// <summary>A tap on the close button or the play part: leads on unless a redirect is running.</summary>
    public void LeadOn()
    {
        if (_redirectRunning || dieApp) return;
        leaveStartScreen();
    }

    // ---- drawing ----

    private readonly GUIStyle _versionStyle = new();
    private readonly GUIStyle _invisible = new();

    /// <summary>Where the picture's areas are on a screen of this size (portrait or landscape picture layout).</summary>
    public readonly record struct PictureAreas(Rect picture, Rect close, Rect closeLarge, Rect tapThrough, Rect leadOn);

    /// <summary>The picture's rectangle and its areas for a screen and picture size.</summary>
    public static PictureAreas Layout(float w, float h, int pictureWidth, int pictureHeight, bool landscape)
    {
        float p = Math.Min(h / pictureHeight, w / pictureWidth);
        float pw = pictureWidth * p, ph = pictureHeight * p;
        var picture = new Rect((w - pw) / 2f, (h - ph) / 2f, pw, ph);
        var close = new Rect(w - 21 * p, p, 20 * p, 20 * p);
        if (landscape)
            return new PictureAreas(picture, close, close, new Rect(0, 25 * p, w, h / 2f - 25 * p), new Rect(0, h / 2f, w, h / 2f));
        float top = (int)(h / 2) - (int)(p * (pictureHeight / 2));
        var closeLarge = new Rect(w - 31 * p, p, 30 * p, 30 * p);
        float below = closeLarge.yMax;
        var tap = new Rect(0, Math.Max(below, top), w, top + (PlayPartRow - 1) * p - Math.Max(below, top));
        var lead = new Rect(0, top + PlayPartRow * p, w, h - (top + PlayPartRow * p));
        return new PictureAreas(picture, close, closeLarge, tap, lead);
    }

    private void OnGUI()
    {
        if (stopGUI || RateItNow.holdsTheWayOut) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        GUI.depth = 0;
        if (preAdImage != null) waitFrames++;
        if (backgroundTexture != null) GUI.DrawTexture(new Rect(0, 0, screenWidth, screenHeight), backgroundTexture);

        int fontSize = Math.Min(Screen.width * 25 / 1000, Screen.height * 25 / 1000);
        _versionStyle.fontSize = fontSize;
        _versionStyle.normal.textColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        GUI.Label(new Rect(0, screenHeight - fontSize - 1, 200, 20), versionPatch + " " + ZGPVersion, _versionStyle);

        if (preAdImage == null || (waitFrames <= 10 && !preadAlreadyShown))
        {
            DrawSpinner();
            return;
        }
        preadAlreadyShown = true;
        savedTime = 0;
        if (StopShowingPread) return;
        if (GDPRCanvas) GDPRCanvas!.SetActive(false);
        if (ageVerificationCanvas) ageVerificationCanvas!.SetActive(false);

        bool landscape = requestedAdType == "l";
        PictureAreas a = Layout(screenWidth, screenHeight, preAdImage.width, preAdImage.height, landscape);
        myProportion = Math.Min(screenHeight / preAdImage.height, screenWidth / preAdImage.width);
        calculatePosition = a.picture.y;
        GUI.DrawTexture(a.picture, preAdImage);
        if (exitButton != null) GUI.DrawTexture(a.close, exitButton);
        if (GUI.Button(a.close, "", _invisible) || (!landscape && GUI.Button(a.closeLarge, "", _invisible))) LeadOn();
        else if (GUI.Button(a.tapThrough, "", _invisible)) TapThrough();
        else if (GUI.Button(a.leadOn, "", _invisible)) LeadOn();
    }

    private void DrawSpinner()
    {
        if (loadingImage == null) return;
        float p = Math.Min(screenHeight / loadingImage.height, screenWidth / loadingImage.width);
        float now = Time.realtimeSinceStartup;
        if (now > savedTime)
        {
            rotAngle = rotAngle + 30f >= 360f ? 0f : rotAngle + 30f;
            savedTime = now + 0.1f;
        }
        float w = loadingImage.width * p / 5f, h = loadingImage.height * p / 5f;
        Matrix4x4 before = GUI.matrix;
        GUIUtility.RotateAroundPivot(rotAngle, new Vector2(screenWidth / 2f, screenHeight / 2f));
        GUI.DrawTexture(new Rect(screenWidth / 2f - w / 2f, screenHeight / 2f - h / 2f, w, h), loadingImage);
        GUI.matrix = before;
    }
}
