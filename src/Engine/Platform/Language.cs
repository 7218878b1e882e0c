using System.Globalization;

namespace CityCat.Engine;

/// <summary>
/// The device language as the platform reports it: the ISO 639-2 three-letter code
/// ("deu", "hin", "fas"; Persian is reached only through this code), the <see cref="SystemLanguage"/>
/// and its English name ("German"), and a display name. It comes from the current UI culture; the
/// invariant culture counts as English. <see cref="PlatformBridge.SetLanguage"/> overrides it (the --lang option and tests)
/// with a culture name ("de", "pt-BR") or a three-letter code ("hin", "per", and the game's own
/// language codes such as "GER", "FRA", "ITA", "RUS", "UKR" and "ROM").
/// </summary>
internal sealed class Language
{
    public string ThreeLetterCode { get; }
    public SystemLanguage SystemLanguage { get; }
    public string DisplayName { get; }

    private Language(string code, SystemLanguage language, string displayName)
    {
        ThreeLetterCode = code;
        SystemLanguage = language;
        DisplayName = displayName;
    }

    internal static Language FromCulture(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name))
            return new Language("eng", SystemLanguage.English, "English");
        return new Language(culture.ThreeLetterISOLanguageName, Map(culture), culture.EnglishName);
    }

    /// <summary>Reads a culture name or a three-letter code; null when it names no language.</summary>
    internal static Language? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (text.Length == 3 && text.All(char.IsAsciiLetter))
        {
            string code = text.ToLowerInvariant();
            if (BibliographicCodes.TryGetValue(code, out var b)) return new Language(code, b.Language, b.Name);
            foreach (CultureInfo c in CultureInfo.GetCultures(CultureTypes.NeutralCultures))
            {
                if (c.ThreeLetterISOLanguageName == code && !string.IsNullOrEmpty(c.Name))
                    return new Language(code, Map(c), c.EnglishName);
            }
            return null;
        }
        try
        {
            CultureInfo culture = CultureInfo.GetCultureInfo(text.Replace('_', '-'), predefinedOnly: true);
            return FromCulture(culture);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    // ISO 639-2 bibliographic codes that differ from the terminology codes the cultures report.
    private static readonly Dictionary<string, (SystemLanguage Language, string Name)> BibliographicCodes = new()
    {
        ["per"] = (SystemLanguage.Unknown, "Persian"),
        ["ger"] = (SystemLanguage.German, "German"),
        ["fre"] = (SystemLanguage.French, "French"),
        ["dut"] = (SystemLanguage.Dutch, "Dutch"),
        ["cze"] = (SystemLanguage.Czech, "Czech"),
        ["chi"] = (SystemLanguage.Chinese, "Chinese"),
        ["gre"] = (SystemLanguage.Greek, "Greek"),
        ["ice"] = (SystemLanguage.Icelandic, "Icelandic"),
        ["rum"] = (SystemLanguage.Romanian, "Romanian"),
        ["slo"] = (SystemLanguage.Slovak, "Slovak"),
        ["baq"] = (SystemLanguage.Basque, "Basque"),
        // the game's own code for Romanian (--lang ROM)
        ["rom"] = (SystemLanguage.Romanian, "Romanian"),
    };

    private static SystemLanguage Map(CultureInfo culture)
    {
        string two = culture.TwoLetterISOLanguageName;
        if (two == "zh")
        {
            string name = culture.Name;
            if (name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO") return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG") return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        return two switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
