using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The star panel: its start button shows from "zpStartTime" on (now + <see cref="waitMinutes"/> when empty)
/// until a star was given; five stars offer the store page, fewer an OK button. In the start scene's post-ad
/// pass it opens by itself once in the app's life ("zpRatingPostad") and the app quits after the answer, 1 s
/// of real time later (so also at time scale 0), once. While it is open there, the start-up controller's way
/// out waits for it (<see cref="holdsTheWayOut"/>).
/// </summary>
public sealed class RateItNow : Behaviour
{
    public const string ObjectName = "RateItNow";
    public const string StartSceneName = "PrePostAd";

    public double waitMinutes = 15;
    public GameObject? myPanel, okButton, rateButton, startButton, myEventSystem;
    public Text? textTop, textStar, text1, text2, text3, text4, text5, ok, rateIt;
    public bool test, debugOn, testResetStoredSettings;
    public bool postAdMode;
    public SystemLanguage mylanguage = SystemLanguage.Unknown;
    public bool dieApp;

    private bool _enabledOnce;
    private static RateItNow? _postAdPanel;

    /// <summary>True while a star panel of the post-ad pass waits for its answer or is quitting.</summary>
    public static bool holdsTheWayOut => _postAdPanel && _postAdPanel!.isActiveAndEnabled && _postAdPanel.postAdMode;

    /// <summary>Whether the post-ad pass is to show the panel: never closed before, and the global object says "postad".</summary>
    public static bool PostAdDue()
    {
        if (Prefs.GetInt(RatingKeys.RatingPostad) != 0) return false;
        var global = GlobalVariables.Find();
        return global != null && global.global_postpread == "postad";
    }

    private void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        mylanguage = Application.systemLanguage;
        // decided before any Start, so the start-up controller's way out already sees it
        if (!test && SceneManager.GetActiveScene().name == StartSceneName && PostAdDue())
        {
            postAdMode = true;
            _postAdPanel = this;
        }
    }

    private void Start() => BeforeFirstFrame();

    private void BeforeFirstFrame()
    {
        if (testResetStoredSettings) RatingKeys.ResetStored();
        ApplyLanguage();
        if (test) return;
        if (Prefs.GetInt(RatingKeys.Stars) > 0) Show(startButton, false);
        if (SceneManager.GetActiveScene().name == StartSceneName)
        {
            if (PostAdDue())
            {
                Show(startButton, false);
                postAdMode = true;
                _postAdPanel = this;
                Show(myEventSystem, true);
                Show(myPanel, true);
                return;
            }
            postAdMode = false;
            gameObject.SetActive(false);
        }
        var at = RatingKeys.EnsureScheduled(TimeSpan.FromMinutes(waitMinutes));
        if (Clock.Now < at) Show(startButton, false);
    }

    private void ApplyLanguage()
    {
        if (!RatingTexts.Star.TryGetValue(mylanguage, out var row)) return;
        Set(textTop, row.top);
        Set(textStar, row.star);
        Set(text1, row.t1);
        Set(text2, row.t2);
        Set(text3, row.t3);
        Set(text4, row.t4);
        Set(text5, row.t5);
        Set(ok, row.ok);
        Set(rateIt, row.rateIt);
    }

    private static readonly SystemLanguage[] Cycle =
    [
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Spanish, SystemLanguage.French, SystemLanguage.Russian,
        SystemLanguage.Vietnamese, SystemLanguage.Turkish, SystemLanguage.Thai, SystemLanguage.Swedish, SystemLanguage.Romanian, SystemLanguage.Portuguese,
        SystemLanguage.Polish, SystemLanguage.Japanese, SystemLanguage.Indonesian, SystemLanguage.Hungarian, SystemLanguage.Finnish, SystemLanguage.Arabic,
        SystemLanguage.ChineseTraditional, SystemLanguage.Unknown,
    ];

    /// <summary>The test button: the next language of the cycle, then the start steps again.</summary>
    public void setLanguage()
    {
        int i = Array.IndexOf(Cycle, mylanguage);
        if (i >= 0) mylanguage = i + 1 < Cycle.Length ? Cycle[i + 1] : SystemLanguage.English;
        BeforeFirstFrame();
    }

    private static void Set(Text? t, string text)
    {
        if (t) t!.text = text;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>The start button: opens the panel.</summary>
    public void activateRating() => Show(myPanel, true);

    /// <summary>The closing buttons ("rate": rate in the store).</summary>
    public void deactivateRating(string logType)
    {
        Show(myPanel, false);
        Show(okButton, false);
        Show(rateButton, false);
        Prefs.SetInt(RatingKeys.RatingPostad, 1);
        if (postAdMode)
        {
            if (logType == "rate") Clicked();
            else StartCoroutine(QuitWait());
            return;
        }
        if (Prefs.GetInt(RatingKeys.Stars) > 0) Show(startButton, false);
        if (logType == "rate") Clicked();
    }

    /// <summary>Opens the store page; in the post-ad pass then quits.</summary>
    public void Clicked()
    {
        Application.OpenURL(RatingKeys.StoreAddress);
        if (postAdMode) StartCoroutine(QuitWait());
    }

    /// <summary>Ends the app 1 s of real time later; a second call starts nothing.</summary>
    public IEnumerator QuitWait()
    {
        if (dieApp) yield break;
        dieApp = true;
        yield return new WaitForSecondsRealtime(1f);
        Application.Quit();
    }

    private void OnDestroy()
    {
        if (_postAdPanel == this) _postAdPanel = null;
    }
}

/// <summary>The five-star row of the star panel.</summary>
public sealed class ZPStars : Behaviour
{
    public static readonly Color Dimmed = new(1f, 0f, 0f, 55f / 255f);

    public List<Image> starImages = new();
    public GameObject? buttonRate, buttonOK;

    /// <summary>Answer texts shown for one to five stars (optional).</summary>
    public List<GameObject> answers = new();

    /// <summary>Star button <paramref name="star"/> (0 to 4; others are clamped, so the "already rated" value is never stored).</summary>
    public void click(int star)
    {
        star = Math.Clamp(star, 0, 4);
        for (int i = 0; i < starImages.Count; i++)
            if (starImages[i]) starImages[i].color = i > star ? Dimmed : Color.white;
        if (buttonRate) buttonRate!.SetActive(star == 4);
        if (buttonOK) buttonOK!.SetActive(star != 4);
        for (int i = 0; i < answers.Count; i++)
            if (answers[i]) answers[i].SetActive(i == star);
        Prefs.SetInt(RatingKeys.Stars, star + 1);
    }
}
