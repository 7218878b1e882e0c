using System.Collections;
using ZephoraWeb;

namespace CityCat.Game;

/// <summary>
/// The start screen of the controller: the picture-ad request and the screen drawn while it runs
/// (background, version label, turning spinner). No picture is shown in this build: once the answer is
/// handled the start screen leads on, as a player leaving the picture at once would.
/// </summary>
public sealed partial class CallJavaBridge
{
    /// <summary>Seconds the picture request may take, and its redirect (never followed for this kind).</summary>
    public const float PictureRequestLimit = 2f, PictureRedirectLimit = 3f;

    private ZPWeb? _pictureRequest;

    /// <summary>The picture-ad routine, started once before the controller's first frame.</summary>
    public IEnumerator GetAndroidPreAd()
    {
        if (ageVerification && Prefs.GetInt(StartupKeys.AgeVerification) == 0 && ageVerificationCanvas)
        {
            stopGUI = true;
            while (_global == null || _global.ageVerifYear <= 0) yield return new WaitForEndOfFrame();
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
            CleanUp();
            skipPreAd();
            yield break;
        }

        // the answer was handled: the first game scene starts loading in the background, held back
        if (prePostAd == "pread" && useOptimizer)
        {
            OptimizeScreen? optimizer = OptimizeScreen.Find();
            if (optimizer != null) optimizer.LoadLevel(nextLevel);
        }
        CleanUp();
        leaveStartScreen();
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

    private readonly GUIStyle _versionStyle = new();

    private void OnGUI()
    {
        if (stopGUI || StopShowingPread || RateItNow.holdsTheWayOut) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        GUI.depth = 0;
        if (backgroundTexture != null) GUI.DrawTexture(new Rect(0, 0, screenWidth, screenHeight), backgroundTexture);

        int fontSize = Math.Min(Screen.width * 25 / 1000, Screen.height * 25 / 1000);
        _versionStyle.fontSize = fontSize;
        _versionStyle.normal.textColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        GUI.Label(new Rect(0, screenHeight - fontSize - 1, 200, 20), versionPatch + " " + ZGPVersion, _versionStyle);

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
