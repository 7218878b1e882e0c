using ZephoraAge;

namespace CityCat.Game.Tests.Services;

/// <summary>The consent tables: every language has its own long texts, each with the company name's place and the
/// policy link marked, and ready for the formatting the panels do.</summary>
public sealed class StartTextsTests
{
    public static TheoryData<string> Rows()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in StartTexts.AllConsentRows()) d.Add(name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_language_has_its_own_long_consent_texts(string language)
    {
        var t = StartTexts.AllConsentRows().Single(r => r.name == language).texts;
        if (language != nameof(SystemLanguage.English))
        {
            Assert.NotEqual(StartTexts.EnglishConsent, t.consent);
            Assert.NotEqual(StartTexts.EnglishPolicy, t.policy);
            Assert.NotEqual(StartTexts.EnglishWithdraw, t.withdraw);
        }
        foreach (string text in new[] { t.consent, t.policy, t.withdraw })
        {
            Assert.Contains("{0}", text);
            string formatted = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, StartTexts.CompanyName);
            Assert.DoesNotContain("{", formatted);
        }
        Assert.Matches("<color=#ffff00ff>[^<]+</color>", t.policy);
        Assert.Equal(3, t.withdraw.Split("\n\n").Length);
    }
}
