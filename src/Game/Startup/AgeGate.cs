using System.Collections;
using System.Globalization;
using CityCat.Game;
using ZephoraWeb;

namespace ZephoraAge;

/// <summary>
/// The age gate's year list on "Zephora Age Verification": one cell per year from the current year down to
/// 1901 under <see cref="content"/>, the play button hidden until a year is picked; Back quits the app.
/// </summary>
public sealed class AgeModule : Behaviour
{
    public const string PathAgeLog = "/android/ad/pread/age_gate.pl";
    /// <summary>Seconds the age log may take, and its followed redirect.</summary>
    public const float AgeLogLimit = 5f, AgeLogRedirectLimit = 15f;

    public static AgeModule? Instance;

    public string storedYearKey = StartupKeys.AgeVerification;
    public GameObject? content;
    public GameObject? cellYearTemplate;
    public Button? playButton;
    public GameObject? scrollBarObject;
    public List<CellYear> cells = new();
    public CellYear? cellYear;
    public int currentYear;

    private void Awake()
    {
        Instance = this;
        cells = new List<CellYear>();
        if (playButton) playButton!.gameObject.SetActive(false);
    }

    private void Start()
    {
        currentYear = Clock.Now.Year;
        if (content && cellYearTemplate)
        {
            for (int year = currentYear; year > 1900; year--)
            {
                GameObject go = Instantiate(cellYearTemplate!, content!.transform, false);
                go.name = "YEAR " + year.ToString(CultureInfo.InvariantCulture);
                go.transform.localScale = cellYearTemplate!.transform.localScale;
                go.SetActive(true);
                cellYear = go.GetComponent<CellYear>();
                if (!cellYear) cellYear = go.AddComponent<CellYear>();
                cellYear!.year = year;
                if (go.transform.childCount > 0)
                {
                    Text label = go.transform.GetChild(0).GetComponent<Text>();
                    if (label) label.text = year.ToString(CultureInfo.InvariantCulture);
                }
                cells.Add(cellYear);
            }
        }
        if (scrollBarObject)
        {
            Scrollbar bar = scrollBarObject!.GetComponent<Scrollbar>();
            if (bar) bar.value = Math.Clamp(100f / Math.Max(1, currentYear - 1900), 0f, 1f);
        }
    }

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }

    /// <summary>True for a year the gate may confirm: 1901 to the current year.</summary>
    public static bool IsConfirmableYear(int year) => year > 1900 && year <= Clock.Now.Year;

    /// <summary>Sends the confirmed year once to the age-log script (skipped offline); the answer is not read.</summary>
    public static IEnumerator AgeLog()
    {
        if (!ZPNetwork.ZPOnline()) yield break;
        GlobalVariables? global = GlobalVariables.Find();
        var form = new WebForm();
        form.AddField("y", global != null ? global.ageVerifYear : 0);
        AppQuery.AddTo(form, global != null ? global.global_app_query : "", includeOwnApps: false);
        var request = ZPWeb.Instance;
        request.retrieveText(MakerSettings.Current.ScriptUrl(PathAgeLog), form, AgeLogLimit, AgeLogRedirectLimit, true);
        while (request != null && !request.status) yield return null;
        if (request != null) request.destroyInstance();
    }

    /// <summary>Starts the age log on a routine host that outlives the scene.</summary>
    internal static void StartAgeLog()
    {
        var go = new GameObject("Age Log");
        DontDestroyOnLoad(go);
        var runner = go.AddComponent<AgeLogRunner>();
        runner.StartCoroutine(runner.Run());
    }
}

/// <summary>Runs one age log and then removes itself.</summary>
public sealed class AgeLogRunner : Behaviour
{
    internal IEnumerator Run()
    {
        yield return StartCoroutine(AgeModule.AgeLog());
        Destroy(gameObject);
    }
}

/// <summary>One year of the list; a tap selects it and shows the play button.</summary>
public sealed class CellYear : Behaviour
{
    public int year;
    public Text? text;
    public Image? image;

    private void Awake()
    {
        if (!text && transform.childCount > 0) text = transform.GetChild(0).GetComponent<Text>();
        if (!image) image = GetComponent<Image>();
    }

    public void OnClick()
    {
        Prefs.SetInt(StartupKeys.AgeSelection, year);
        Prefs.Save();
        AgeModule? module = AgeModule.Instance;
        if (module == null) return;
        foreach (CellYear c in module.cells) c.Paint(false);
        Paint(true);
        if (module.playButton) module.playButton!.gameObject.SetActive(true);
    }

    internal void Paint(bool selected)
    {
        if (image) image!.color = WithAlpha(selected ? new Color(0, 0, 1, 1) : Color.white, image.color.a);
        if (text) text!.color = WithAlpha(selected ? Color.white : Color.black, text.color.a);
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}

/// <summary>
/// The gate's confirm button and the consent panel's accept. Only a stored selection from 1901 to the
/// current year is confirmed; otherwise the list stays, the play button hides and nothing is stored. When
/// the gate was skipped ("ZPAVerification" is 1900), the consent accept confirms that 1900.
/// </summary>
public sealed class PlayButton : Behaviour
{
    public GameObject? GDPR;

    public void OnClick()
    {
        int y = Prefs.GetInt(StartupKeys.AgeSelection);
        AgeModule? module = AgeModule.Instance;
        string key = module != null ? module.storedYearKey : StartupKeys.AgeVerification;
        if (!AgeModule.IsConfirmableYear(y))
        {
            Debug.LogWarning("[Age] no year selected: nothing confirmed");
            gameObject.SetActive(false);
            return;
        }
        if (Clock.Now.Year - y < 16)
        {
            Prefs.SetInt(StartupKeys.ConsentSet, 2);
            Prefs.SetInt(key, y);
            Prefs.Save();
            GlobalVariables? global = GlobalVariables.Find();
            if (global != null) global.ageVerifYear = y;
            AgeModule.StartAgeLog();
            if (GDPR) GDPR!.SetActive(false);
            CallBridge();
        }
        else
        {
            if (GDPR) GDPR!.SetActive(true);
            Transform? parent = transform.parent;
            if (parent != null) parent.gameObject.SetActive(false);
        }
    }

    public void OnClickAfterGDPR()
    {
        int y = Prefs.GetInt(StartupKeys.AgeSelection);
        AgeModule? module = AgeModule.Instance;
        string key = module != null ? module.storedYearKey : StartupKeys.AgeVerification;
        if (!AgeModule.IsConfirmableYear(y))
        {
            if (Prefs.GetInt(key) == 1900 && SkipsGate()) y = 1900;
            else
            {
                Debug.LogWarning("[Age] consent accepted without a selected year: nothing confirmed");
                return;
            }
        }
        Prefs.SetInt(key, y);
        Prefs.Save();
        Prefs.SetInt(StartupKeys.ConsentSet, 1);
        Prefs.Save();
        GlobalVariables? global = GlobalVariables.Find();
        if (global != null) global.ageVerifYear = Prefs.GetInt(key);
        AgeModule.StartAgeLog();
        Transform? parent = transform.parent;
        if (parent != null) parent.gameObject.SetActive(false);
        // the start screen waits for the year; when it no longer waits (the gate ran from ageVerif), lead on
        CallJavaBridge? bridge = FindBridge();
        if (bridge != null && !bridge.waitingForAge) bridge.ageVerif();
    }

    private static bool SkipsGate()
    {
        CallJavaBridge? bridge = FindBridge();
        return bridge != null && bridge.noAgeGateShow;
    }

    private static CallJavaBridge? FindBridge()
    {
        GameObject go = GameObject.Find(CallJavaBridge.ObjectName);
        if (!go) return null;
        CallJavaBridge b = go.GetComponent<CallJavaBridge>();
        return b ? b : null;
    }

    private static void CallBridge()
    {
        CallJavaBridge? bridge = FindBridge();
        if (bridge != null) bridge.ageVerif();
    }
}

/// <summary>Opens the privacy page: the maker's for the maker's bundle ids, the partner's otherwise.</summary>
public sealed class PrivacyPolicyButton : Behaviour
{
    public string ZPPrivacyLink = StartTexts.MakerPrivacyLink;
    public string PartnerPrivacyLink = StartTexts.PartnerPrivacyLink;

    public void OnClick() => Application.OpenURL(StartTexts.PrivacyPage(ZPPrivacyLink, PartnerPrivacyLink));

    // the button's caption in the device language, as the consent panels name the privacy policy
    private void Start()
    {
        Text label = GetComponentInChildren<Text>();
        if (!label) return;
        StartTexts.ConsentTexts? t = StartTexts.IsoCode(false) == "hin" ? StartTexts.Hindi : StartTexts.ConsentFor(Application.systemLanguage);
        if (t != null && t.policyLink.Length > 0) label.text = t.policyLink;
    }
}

/// <summary>The gate's question in the device's language (Hindi by the locale code "hin").</summary>
public sealed class AgeText : Behaviour
{
    public SystemLanguage mylanguage = SystemLanguage.Unknown;
    public string languageISO = "eng";
    public bool debugOn;

    private void Start() => Fill();

    internal void Fill()
    {
        languageISO = StartTexts.IsoCode(debugOn);
        if (mylanguage == SystemLanguage.Unknown) mylanguage = Application.systemLanguage;
        Text label = GetComponent<Text>();
        if (!label) return;
        string? text = StartTexts.AgeQuestion(mylanguage);
        if (text != null) label.text = text;
        if (languageISO == "hin") label.text = StartTexts.HindiAgeQuestion;
        if (label.text.Length == 0) label.text = StartTexts.EnglishAgeQuestion;
    }

    /// <summary>Test control: the next language of the cycle.</summary>
    public void setLanguage()
    {
        (mylanguage, string? iso) = StartTexts.NextAgeLanguage(mylanguage, languageISO);
        if (iso != null) languageISO = iso;
        Debug.Log("Language: " + mylanguage);
        Fill();
    }
}

/// <summary>Hides the consent-withdrawal button from players whose confirmed year lies 15 or fewer years back (or is 0).</summary>
public sealed class deactivateWithdraw : Behaviour
{
    private void Start()
    {
        GlobalVariables? global = GlobalVariables.Find();
        int year = global != null ? global.ageVerifYear : 0;
        if (!ShowsFor(year, Clock.Now.Year)) gameObject.SetActive(false);
    }

    /// <summary>True when the button stays for that confirmed year.</summary>
    public static bool ShowsFor(int year, int currentYear) => year > 15 && currentYear - year > 15;
}
