namespace CityCat.Game;

/// <summary>One language of a <see cref="Localization"/>: its code, an optional font and the widgets it localises.</summary>
[Serializable]
public class clsLocalization
{
    /// <summary>"" (English), "FRA", "GER", "ITA", "RUS", "UKR" or "ROM".</summary>
    public string Language_Code = "";
    /// <summary>Put on every plain label of this language that gets a caption; none keeps the label's font.</summary>
    public Font? font;
    public List<clsLocalizationDetials> Details = new();
}

/// <summary>One localised widget: the caption for a plain or rich-text label, or a picture for an image.</summary>
[Serializable]
public class clsLocalizationDetials
{
    public string Caption = "";
    public Text? Lable;
    /// <summary>A label that shows its caption with colour tags; "-1" has no special meaning on it.</summary>
    public Text? MeshProLable;
    public Sprite? sprite;
    public Image? Image;
    /// <summary>Switches the plain label's best-fit sizing on, for captions longer than the English one.</summary>
    public bool Lable_BestFit;
}

/// <summary>
/// Chooses the language of the texts once, when the component is created, and applies that language's captions,
/// fonts and pictures to the widgets of its screen. Screens that build a text in code choose it by
/// <c>Localization.Instance.Lan_Code</c>.
/// <list type="bullet">
/// <item><see cref="useEnglish"/>, or the stored "OverRideOtherLanguage" = 1, applies nothing and leaves
/// <see cref="Lan_Code"/> without a value (null: not even equal to "", English).</item>
/// <item>Otherwise the stored "testLangCode" wins when it is not empty; else the system language gives the code
/// (French "FRA", Italian "ITA", German "GER", Russian "RUS", Romanian "ROM", Ukrainian "UKR", every other
/// language "", English).</item>
/// <item>The first record of <see cref="Data"/> with that code is applied in list order: a plain label gets a caption
/// that is not blank (as stored, untrimmed), the record's font and, when asked, best fit; a caption of "-1"
/// (white space around it allowed) empties the label instead, which hides a caption in one language. A
/// rich-text label gets any caption that is not blank. An image gets its picture. Without a record the widgets
/// keep their English texts.</item>
/// </list>
/// </summary>
public class Localization : Behaviour
{
    /// <summary>Draws the system language's name at the top left (a development aid).</summary>
    public bool isDebugShowLanguage_Code;
    public bool useEnglish;
    /// <summary>The language code read from the stored "testLangCode" (default "").</summary>
    public string testLangCode = "";
    public List<clsLocalization> Data = new();

    /// <summary>The component created with <see cref="isInstance"/> set.</summary>
    public static Localization Instance = null!;

    /// <summary>The language code in force; null until chosen, and for good with <see cref="useEnglish"/>.</summary>
    public string? Lan_Code;
    public bool isInstance;

    /// <summary>The seven language codes of the texts, English first.</summary>
    public static readonly string[] Codes = ["", "FRA", "GER", "ITA", "RUS", "UKR", "ROM"];

    void Awake()
    {
        if (isInstance) Instance = this;
        if (useEnglish || Prefs.GetInt(PrefKeys.OverRideOtherLanguage, 0) == 1) return;
        testLangCode = Prefs.GetString(PrefKeys.TestLangCode, "");
        Lan_Code = testLangCode.Length > 0 ? testLangCode : CodeFor(Application.systemLanguage);
        Apply(Lan_Code);
    }

    /// <summary>The text code of a system language: "" for English and for every language without texts of its own.</summary>
    public static string CodeFor(SystemLanguage language) => language switch
    {
        SystemLanguage.French => "FRA",
        SystemLanguage.Italian => "ITA",
        SystemLanguage.German => "GER",
        SystemLanguage.Russian => "RUS",
        SystemLanguage.Romanian => "ROM",
        SystemLanguage.Ukrainian => "UKR",
        _ => "",
    };

    /// <summary>The entry of <paramref name="row"/> (one text per code, in the order of <see cref="Codes"/>) for
    /// <paramref name="code"/>; the English one for any code without texts.</summary>
    public static string Pick(string[] row, string? code)
    {
        int column = Array.IndexOf(Codes, code ?? "");
        return row[column < 0 || column >= row.Length ? 0 : column];
    }

    /// <summary>The code in force on <see cref="Instance"/>, "" (English) when there is none or it has no value.</summary>
    public static string CurrentCode => Instance && Instance.Lan_Code != null ? Instance.Lan_Code : "";

    void Apply(string code)
    {
        clsLocalization? record = null;
        foreach (var r in Data)
            if (r != null && r.Language_Code == code) { record = r; break; }
        if (record == null) return;
        foreach (var d in record.Details)
        {
            if (d == null) continue;
            string trimmed = (d.Caption ?? "").Trim();
            if (d.Lable && trimmed.Length > 0)
            {
                d.Lable!.text = d.Caption!;
                if (record.font != null) d.Lable.font = record.font;
                if (d.Lable_BestFit) d.Lable.resizeTextForBestFit = true;
                if (trimmed == "-1") d.Lable.text = "";
            }
            if (d.MeshProLable && trimmed.Length > 0) d.MeshProLable!.text = d.Caption!;
            if (d.Image && d.sprite) d.Image!.sprite = d.sprite;
        }
    }

    void Start()
    {
        // the label has a component of its own, so a screen without it costs the immediate-mode pass nothing
        if (isDebugShowLanguage_Code && !GetComponent<LanguageCodeLabel>()) gameObject.AddComponent<LanguageCodeLabel>().Owner = this;
    }
}

/// <summary>Draws the system language's name at 10, 10 while its <see cref="Localization"/> asks for it.</summary>
public class LanguageCodeLabel : Behaviour
{
    public Localization Owner = null!;

    void OnGUI()
    {
        if (!Owner || !Owner.isDebugShowLanguage_Code) return;
        GUI.Label(new Rect(10, 10, 200, 50), PlatformBridge.systemLanguageName);
    }
}
