using System.Collections;
using System.Globalization;
using ZephoraWeb;

namespace CityCat.Game;

/// <summary>
/// The automatic rating prompt on "Rate It Automatic". It shows when due: "zpStartTime" (the first start plus
/// <see cref="waitMinutes"/>, later pushed by closes) has passed and this run has lasted
/// <see cref="waitAfterStartSeconds"/> of real time; then when the talking character is back in its idle
/// state, shortly after the scene starts (<see cref="instantStartActive"/>), or at once from the quit menu's
/// quit button. A star count above 0 ends prompting for good; a close ends it for the run; from the fourth close
/// on each close moves the next chance <see cref="waitDaysAfterSessionRatings"/> days ahead.
/// Yes leads to the rate-now screen (store page); no to the feedback field, posted over https to the maker's
/// server ("/android/ad/feedback/rating.pl?"). While shown, the banners are suspended through
/// "ZephoraAdsManager" and the cross-promotion and social objects are hidden (each skipped when missing).
/// </summary>
public sealed class RateItAutomatic : Behaviour
{
    public const string ObjectName = "Rate It Automatic";
    public const string FeedbackPath = "/android/ad/feedback/rating.pl?";
    public const string EventName = "ratingAutomatic_v2";

    public double waitMinutes = 10;
    public double waitAfterStartSeconds = 120;
    public float instantStartSeconds = 3f;
    public double waitDaysAfterSessionRatings = 0.9f;
    public bool instantStartActive, instantStartStarted;
    public Animator? talkingAnimatorIdleCheck;
    public string idleName = "Idle";
    public GameObject? myPanel, startPicturePanel, endPicturePanel, endTextPanelQuit, askAgainPanel, alreadyDone, myEventSystem;
    public InputField? feedbackInput;
    public Text? feedbackText;
    public Image? rateCharacterImageUI;
    public List<Sprite> rateCharacterImage = new();

    // text slots
    public Text? textPictureTop, rateIt, textFinalPictureTitle, yesButton, noButton, textNoFeedback, cancelButton, rateItBubble,
        alreadyDoneText, rateItAskAgainTitle, textNoTitle, textNoRateIt, rateItAskAgain;

    /// <summary>The prepared right-to-left picture texts (switched on for Arabic and for Persian).</summary>
    public List<GameObject> arabicPictureTexts = new(), persianPictureTexts = new();

    public bool test, testResetStoredSettings, debugOn;
    public SystemLanguage mylanguage = SystemLanguage.Unknown;
    public string languageISO = "ita";
    public int imageShown;
    public GameObject? shopspot, appspot, socialNetwork, ZephoraAdsManager;
    public bool dontShowBannerNowSave;
    public bool showedRateFrames;
    public bool quitModus;

    /// <summary>The address of the feedback post (the maker's Android ad server, always https).</summary>
    public string feedbackUrl = "";

    private bool _enabledOnce;
    private Coroutine? _poll;

    private void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        mylanguage = Application.systemLanguage;
        if (feedbackInput) feedbackInput!.lineType = InputField.LineType.MultiLineNewline;
        try { languageISO = PlatformBridge.threeLetterLanguageCode; }
        catch (Exception e) when (e is CultureNotFoundException or InvalidOperationException)
        {
            if (debugOn) Debug.Log("Rating: No Language " + e.Message);
        }
    }

    private void Start()
    {
        if (feedbackUrl.Length == 0) feedbackUrl = MakerSettings.Current.ScriptUrl(FeedbackPath);
        BeforeFirstFrame();
    }

    private void BeforeFirstFrame()
    {
        if (testResetStoredSettings) RatingKeys.ResetStored();
        ApplyLanguage();
        if (test) return;
        RatingKeys.EnsureScheduled(TimeSpan.FromMinutes(waitMinutes));
        if (Prefs.GetInt(RatingKeys.Stars) > 0 || Prefs.GetInt(RatingKeys.NoMoreSession) == 1)
        {
            Show(myPanel, false);
            return;
        }
        var due = RatingKeys.ScheduledTime();
        if (talkingAnimatorIdleCheck) _poll = StartCoroutine(checkAnimationIdle());
        if (instantStartActive && due is { } t && Clock.Now > t) StartCoroutine(instantStart());
        bool show = due is { } at && Clock.Now >= at && PlaySeconds >= waitAfterStartSeconds;
        if (!show) Show(myPanel, false);
    }

    /// <summary>The run's play time: real time since start.</summary>
    private static double PlaySeconds => Time.realtimeSinceStartupAsDouble;

    // ---- languages ----

    /// <summary>Puts the texts of the device language (and Hindi by "hin", the picture texts for Arabic and Persian).</summary>
    public void ApplyLanguage()
    {
        foreach (var go in arabicPictureTexts) Show(go, false);
        foreach (var go in persianPictureTexts) Show(go, false);
        if (RatingTexts.Prompt.TryGetValue(mylanguage, out var row)) Put(row);
        if (languageISO == "hin") Put(RatingTexts.Hindi);
        bool arabic = mylanguage == SystemLanguage.Arabic, persian = languageISO is "per" or "fas";
        if (arabic || persian)
        {
            foreach (var t in Slots()) if (t) t!.text = "";
            foreach (var go in arabic ? arabicPictureTexts : persianPictureTexts) Show(go, true);
        }
    }

    private IEnumerable<Text?> Slots() =>
        [textPictureTop, rateIt, textFinalPictureTitle, yesButton, noButton, textNoFeedback, cancelButton, rateItBubble, alreadyDoneText,
            rateItAskAgainTitle, textNoTitle, textNoRateIt, rateItAskAgain];

    private void Put(PromptRow row)
    {
        Set(textPictureTop, row.top);
        Set(rateIt, row.rateIt);
        Set(textFinalPictureTitle, row.finalTitle);
        Set(yesButton, row.yes);
        Set(noButton, row.no);
        Set(textNoFeedback, row.feedbackLabel);
        Set(cancelButton, row.cancel);
        Set(rateItBubble, row.bubble);
        Set(alreadyDoneText, row.alreadyDone);
        Set(rateItAskAgainTitle, row.AskAgainTitle);
        Set(textNoTitle, row.rateIt);
        Set(textNoRateIt, row.rateIt);
        Set(rateItAskAgain, row.rateIt);
    }

    private static void Set(Text? t, string text)
    {
        if (t) t!.text = text;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    private static readonly SystemLanguage[] Cycle =
    [
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Spanish, SystemLanguage.French, SystemLanguage.Russian,
        SystemLanguage.Vietnamese, SystemLanguage.Turkish, SystemLanguage.Thai, SystemLanguage.Swedish, SystemLanguage.Romanian, SystemLanguage.Portuguese,
        SystemLanguage.Polish, SystemLanguage.Japanese, SystemLanguage.Indonesian, SystemLanguage.Hungarian, SystemLanguage.Finnish, SystemLanguage.Arabic,
        SystemLanguage.ChineseSimplified,
    ];

    /// <summary>The test button: the next language of the cycle, then the start steps again.</summary>
    public void setLanguage()
    {
        if (mylanguage == SystemLanguage.ChineseSimplified) { mylanguage = SystemLanguage.ChineseTraditional; languageISO = "hin"; }
        else if (mylanguage == SystemLanguage.ChineseTraditional && languageISO == "hin") languageISO = "per";
        else if (mylanguage == SystemLanguage.ChineseTraditional && languageISO == "per") languageISO = "eng";
        else if (mylanguage == SystemLanguage.ChineseTraditional) mylanguage = SystemLanguage.Unknown;
        else if (mylanguage == SystemLanguage.Unknown) mylanguage = SystemLanguage.English;
        else
        {
            int i = Array.IndexOf(Cycle, mylanguage);
            mylanguage = i >= 0 && i + 1 < Cycle.Length ? Cycle[i + 1] : SystemLanguage.English;
        }
        BeforeFirstFrame();
    }

    // ---- showing ----

    /// <summary>Every 10 s of real time: when the character is idle, tries to show; ends once shown or not to be shown.</summary>
    public IEnumerator checkAnimationIdle()
    {
        while (!showedRateFrames)
        {
            yield return new WaitForSecondsRealtime(10f);
            if (!talkingAnimatorIdleCheck) continue;
            if (talkingAnimatorIdleCheck!.GetCurrentAnimatorStateInfo(0).IsName(idleName)) activateRating();
        }
    }

    public IEnumerator instantStart()
    {
        instantStartStarted = true;
        yield return new WaitForSecondsRealtime(instantStartSeconds);
        activateRating();
    }

    private void TestMode()
    {
        if (!test) return;
        waitAfterStartSeconds = 0;
        Prefs.SetString(RatingKeys.StartTime, "0");
    }

    private bool Finished => Prefs.GetInt(RatingKeys.Stars) > 0 || Prefs.GetInt(RatingKeys.NoMoreSession) == 1;

    /// <summary>Shows the prompt when due.</summary>
    public void activateRating()
    {
        TestMode();
        if (Finished)
        {
            Show(myPanel, false);
            showedRateFrames = true;
            return;
        }
        var at = RatingKeys.EnsureScheduled(TimeSpan.FromMinutes(waitMinutes));
        bool due = (Clock.Now > at && PlaySeconds > waitAfterStartSeconds) || instantStartStarted;
        if (!due) return;
        ShowPrompt();
        Analytics.LogEvent(EventName, "button", "standard_rate_start");
    }

    /// <summary>The quit menu's quit: true when the prompt is shown instead of quitting.</summary>
    public bool quitRating()
    {
        TestMode();
        if (!Finished)
        {
            ShowPrompt();
            quitModus = true;
            Analytics.LogEvent(EventName, "button", "quit_rate_start");
            return true;
        }
        Show(myPanel, false);
        showedRateFrames = true;
        return false;
    }

    private void ShowPrompt()
    {
        showedRateFrames = true;
        Show(myPanel, true);
        if (Prefs.GetInt(RatingKeys.PosRater) == 1)
        {
            if (rateCharacterImage.Count > 0 && rateCharacterImageUI)
            {
                int index = rateCharacterImage.Count == 1 ? 0 : Random.Range(0, rateCharacterImage.Count - 1);
                rateCharacterImageUI!.sprite = rateCharacterImage[index];
            }
            Show(startPicturePanel, false);
            Show(askAgainPanel, true);
            if (Prefs.GetInt(RatingKeys.StarsAlreadyDone) > 0) Show(alreadyDone, true);
        }
        else Show(startPicturePanel, true);
        deactivateBanners();
        if (!EventSystem.current) Show(myEventSystem, true);
    }

    /// <summary>Hides the cross-promotion and social objects and suspends the banners.</summary>
    public void deactivateBanners()
    {
        shopspot = Hide("Shop Spot Android");
        appspot = Hide("App Spot Android");
        socialNetwork = Hide("Social Networks");
        ZephoraAdsManager = GameObject.Find("ZephoraAdsManager");
        if (ZephoraAdsManager)
        {
            dontShowBannerNowSave = ReadDontShowBanner(ZephoraAdsManager!);
            ZephoraAdsManager.SendMessage("deactivateAds", null, SendMessageOptions.DontRequireReceiver);
        }
        else ZephoraAdsManager = null;
    }

    private static GameObject? Hide(string name)
    {
        var go = GameObject.Find(name);
        if (!go) return null;
        go.SetActive(false);
        return go;
    }

    /// <summary>Shows the hidden objects again and restores the banner manager's flag.</summary>
    public void activateBanners()
    {
        Show(shopspot, true);
        Show(appspot, true);
        Show(socialNetwork, true);
        if (ZephoraAdsManager) WriteDontShowBanner(ZephoraAdsManager!, dontShowBannerNowSave);
    }

    // the banner manager is reached by name; its flag through the component that carries it, when there is one
    private static bool ReadDontShowBanner(GameObject manager)
    {
        foreach (var c in manager.GetComponents<Behaviour>())
        {
            var field = c.GetType().GetField("dontShowBannerNow");
            if (field != null && field.FieldType == typeof(bool)) return (bool)field.GetValue(c)!;
        }
        return false;
    }

    private static void WriteDontShowBanner(GameObject manager, bool value)
    {
        foreach (var c in manager.GetComponents<Behaviour>())
        {
            var field = c.GetType().GetField("dontShowBannerNow");
            if (field != null && field.FieldType == typeof(bool)) field.SetValue(c, value);
        }
    }

    // ---- answers ----

    /// <summary>Yes: the rate-now screen.</summary>
    public void realRating()
    {
        Show(startPicturePanel, false);
        Show(endPicturePanel, true);
        Prefs.SetInt(RatingKeys.PosRater, 1);
        Analytics.LogEvent(EventName, "button", "yes");
    }

    /// <summary>Every other button, by its log type ("no", "exit", "rate", "rate_2", "alreadydone", "ratequit", "ratecancel").</summary>
    public void deactivateRating(string logType)
    {
        if (logType == "no")
        {
            Show(startPicturePanel, false);
            Show(endTextPanelQuit, true);
            return;
        }
        string reported = logType;
        if (logType == "exit")
            reported = Active(startPicturePanel) ? "exit_start_screen" : Active(endPicturePanel) ? "exit_yes_screen" : Active(askAgainPanel) ? "exit_ask_again_screen" : "exit";
        else if (logType == "rate_2") reported = "rate_ask_again_screen";
        Show(myPanel, false);
        if (ZephoraAdsManager) ZephoraAdsManager!.SendMessage("activateAds", null, SendMessageOptions.DontRequireReceiver);
        int tries = Prefs.GetInt(RatingKeys.Tries) + 1;
        Prefs.SetInt(RatingKeys.Tries, tries);
        Prefs.SetInt(RatingKeys.NoMoreSession, 1);
        if (tries >= 4) RatingKeys.Schedule(Clock.Now + TimeSpan.FromDays(waitDaysAfterSessionRatings));
        Analytics.LogEvent(EventName, "button", reported);
        activateBanners();

        switch (logType == "rate_2" ? "rate" : logType)
        {
            case "alreadydone":
                if (Prefs.GetInt(RatingKeys.Stars) == 0) Prefs.SetInt(RatingKeys.Stars, 10);
                if (quitModus) Leave(0f);
                break;
            case "rate":
                Prefs.SetInt(RatingKeys.StarsAlreadyDone, 1);
                Clicked();
                break;
            case "ratequit":
                StartCoroutine(rateLog());
                if (quitModus) Leave(2f);
                break;
            case "ratecancel":
                if (quitModus) Leave(2f);
                break;
            case "exit":
                if (quitModus) Leave(0f);
                break;
        }
    }

    private static bool Active(GameObject? go) => go && go!.activeSelf;

    private void Leave(float seconds)
    {
        var go = GameObject.Find(quitMenu.ObjectName);
        if (!go) return;
        var menu = go.GetComponent<quitMenu>();
        if (menu) menu!.StartCoroutine(menu.rateWaitLoadScene(seconds));
    }

    /// <summary>Opens the store page of the app.</summary>
    public void Clicked() => Application.OpenURL(RatingKeys.StoreAddress);

    /// <summary>Deletes the keys the test reset clears.</summary>
    public void resetStoredSettings() => RatingKeys.ResetStored();

    /// <summary>The feedback form.</summary>
    public WebForm FeedbackForm()
    {
        var form = new WebForm();
        var global = GlobalVariables.Find();
        if (global != null) AppQuery.AddTo(form, global.global_app_query);
        form.AddField("feedback", feedbackText ? feedbackText!.text : feedbackInput ? feedbackInput!.text : "");
        int stars = Prefs.GetInt(RatingKeys.Stars);
        form.AddField("stars", (stars > 9 ? 0 : stars).ToString(CultureInfo.InvariantCulture));
        form.AddField("pl", "y");
        form.AddField("os", "android");
        form.AddField("appquitmenu", "appquitmenu");
        form.AddField("ratetries", Prefs.GetInt(RatingKeys.Tries).ToString(CultureInfo.InvariantCulture));
        form.AddField("imageShown", imageShown.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    /// <summary>Posts the feedback; the answer is not used, a failure only logged. The post runs on the request
    /// object itself, which outlives a scene change (the way out leaves 2 s later), so it is destroyed when the post
    /// ends even when this prompt is gone by then.</summary>
    public IEnumerator rateLog()
    {
        var form = FeedbackForm();
        var request = ZPWeb.Instance;
        DontDestroyOnLoad(request.gameObject);
        request.gameObject.AddComponent<FeedbackPost>().Begin(request, feedbackUrl, form, debugOn);
        yield break;
    }

    /// <summary>Runs a feedback post on the request's own object and destroys that object when the post ends.</summary>
    internal sealed class FeedbackPost : Behaviour
    {
        public void Begin(ZPWeb request, string url, WebForm form, bool debug) => StartCoroutine(Post(request, url, form, debug));

        static IEnumerator Post(ZPWeb request, string url, WebForm form, bool debug)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            request.retrieveText(url, form, 4f, 10f);
            while (!request.status) yield return null;
            if (debug) Debug.Log("Rating: " + (request.error ?? "feedback sent"));
            request.destroyInstance();
        }
    }
}
