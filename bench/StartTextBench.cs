using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using ZephoraAge;

namespace CityCat.Bench;

/// <summary>
/// The time to prepare every text of the start screens: the age question of each language, and each language's
/// consent, policy and withdrawal texts (with the company name put in) and their short labels, shaped and laid out at
/// the sizes and widths the panels use. Printed for the first preparation in this process (fonts opened, every
/// script's glyph data read for the first time) and for later ones (median of 20). Goal: under 200 ms.
/// </summary>
public static class StartTextBench
{
    public static void Run(TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost();
        var jobs = new List<(string text, int size, float width)>();
        foreach (var (_, text) in StartTexts.AllAgeQuestions()) jobs.Add((text, 40, 1150));
        string company = StartTexts.CompanyName;
        foreach (var (_, t) in StartTexts.AllConsentRows())
        {
            jobs.Add((string.Format(ci, t.consent, company), 26, 1090));
            jobs.Add((string.Format(ci, t.policy, company), 22, 1090));
            jobs.Add((string.Format(ci, t.withdraw, company), 19, 700));
            foreach (string label in new[] { t.accept, t.accepted, t.ok, t.withdrawTitle, t.yes, t.no, t.policyLink }) jobs.Add((label, 28, 380));
        }
        int characters = jobs.Sum(j => j.text.Length);

        double first = Prepare(jobs);
        var later = new List<double>();
        for (int i = 0; i < 20; i++) later.Add(Prepare(jobs));
        later.Sort();
        o.WriteLine(string.Format(ci, "start texts: {0} texts, {1} characters, {2} age questions and {3} consent rows",
            jobs.Count, characters, StartTexts.AllAgeQuestions().Count(), StartTexts.AllConsentRows().Count()));
        o.WriteLine(string.Format(ci, "  first preparation {0:F1} ms (goal under 200 ms)   later: median {1:F1} ms, worst {2:F1} ms",
            first, later[later.Count / 2], later[^1]));
    }

    static double Prepare(List<(string text, int size, float width)> jobs)
    {
        var watch = Stopwatch.StartNew();
        foreach (var (text, size, width) in jobs)
        {
            var s = new TextSettings
            {
                fontSize = size,
                lineSpacing = 1,
                alignment = TextAnchor.MiddleCenter,
                richText = true,
                horizontalOverflow = HorizontalWrapMode.Wrap,
                verticalOverflow = VerticalWrapMode.Overflow,
                width = width,
                height = 400,
            };
            TextLayout.Layout(text, s, Font.Default);
        }
        return watch.Elapsed.TotalMilliseconds;
    }
}
