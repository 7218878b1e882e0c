using CityCat.Game;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The window draws a line of each script on the "Scripts" page of the UI test scene: ink where the glyphs are, as
/// wide as the shaped text measures (so no letter fell back to a box or a "?"), left-to-right lines starting at the
/// left of their rectangle and right-to-left ones ending at its right, Arabic letters joined into long strokes and
/// the Vietnamese stacked marks drawn above the capitals.
/// </summary>
public class ScriptWindowTests
{
    static readonly Color32 White = new(255, 255, 255, 255);
    static Pixels? _shot;
    static string _log = "";
    static readonly object Gate = new();

    static Pixels Shot()
    {
        lock (Gate)
        {
            if (_shot != null) return _shot;
            var dir = AppRunner.TempDir();
            try
            {
                var data = Path.Combine(dir, "data");
                Directory.CreateDirectory(data);
                // the scene opens on the page stored in its setting
                File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"string\": {\"" + UiTestPages.PageKey + "\": \"Scripts\"}}");
                var shot = Path.Combine(dir, "scripts.png");
                var r = AppRunner.RunWindowed(AppRunner.GameDll,
                    ["--scene", "UiTest", "--frames", "20", "--screenshot", shot, "--data-dir", data], TimeSpan.FromSeconds(120));
                _log = r.StdOut + r.StdErr;
                Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{_log}");
                _shot = new Pixels(shot);
                return _shot;
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    /// <summary>The lit pixels of a line's rectangle: how many, their columns and rows, and the longest lit run of a row.</summary>
    sealed record Ink(int count, int left, int right, int top, int bottom, int longestRun);

    static Ink InkOf(Pixels px, Rect r)
    {
        int count = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, longest = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
        {
            int run = 0;
            for (int x = (int)r.x - 8; x < (int)r.xMax + 8; x++)
            {
                bool lit = Pixels.Distance(px.At(x, y), White) < 110;
                run = lit ? run + 1 : 0;
                longest = Math.Max(longest, run);
                if (!lit) continue;
                count++;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        }
        return new Ink(count, left, right, top, bottom, longest);
    }

    public static TheoryData<int> Lines()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < UiTestScene.ScriptLines.Length; i++) d.Add(i);
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Lines))]
    public void EachScriptsLineIsDrawnWhereAndAsWideAsItsShapedText(int line)
    {
        var (script, text, rtl) = UiTestScene.ScriptLines[line];
        var r = UiTestScene.ScriptLineRect(line);
        var ink = InkOf(Shot(), r);
        Assert.True(Font.CanShow(text), $"the fonts of this machine cannot show the {script} line");
        Assert.True(ink.count > 1500, $"{script}: only {ink.count} lit pixels");

        // as wide as the shaped text (a box or a "?" a letter would give another width)
        float width = Font.Default.MeasureString(text, 34).X;
        float drawn = ink.right - ink.left + 1;
        Assert.True(Math.Abs(drawn - width) < width * 0.06f + 6, $"{script}: ink {drawn} px wide, the text measures {width} px\n{_log}");

        if (rtl)
        {
            // right to left: it ends at the right edge of its rectangle and starts well inside it
            Assert.InRange(ink.right, (int)r.xMax - 8, (int)r.xMax + 2);
            Assert.True(ink.left > r.x + 100, $"{script}: ink reaches {ink.left}, the rectangle starts at {r.x}");
        }
        else
            Assert.InRange(ink.left, (int)r.x - 2, (int)r.x + 8);
    }

    [WindowFact]
    public void ArabicLettersAreJoinedAndHebrewLettersStandApart()
    {
        var px = Shot();
        int arabic = Array.FindIndex(UiTestScene.ScriptLines, l => l.script == "Arabic");
        int hebrew = Array.FindIndex(UiTestScene.ScriptLines, l => l.script == "Hebrew");
        var a = InkOf(px, UiTestScene.ScriptLineRect(arabic));
        var h = InkOf(px, UiTestScene.ScriptLineRect(hebrew));
        // a joined word runs along its baseline in one stroke
        Assert.True(a.longestRun >= 60, $"the longest stroke of the Arabic line is {a.longestRun} px");
        Assert.True(h.longestRun < a.longestRun / 2, $"Hebrew {h.longestRun} px against Arabic {a.longestRun} px");
    }

    [WindowFact]
    public void VietnameseStackedMarksStandAboveTheCapitals()
    {
        var px = Shot();
        int viet = Array.FindIndex(UiTestScene.ScriptLines, l => l.script == "Vietnamese");
        int greek = Array.FindIndex(UiTestScene.ScriptLines, l => l.script == "Greek");
        var rv = UiTestScene.ScriptLineRect(viet);
        var rg = UiTestScene.ScriptLineRect(greek);
        var v = InkOf(px, rv);
        var g = InkOf(px, rg);
        // the same size and place in the line: the Greek capitals' tops are the cap height; the stacked marks reach
        // well above it
        int capTop = g.top - (int)rg.y, marksTop = v.top - (int)rv.y;
        Assert.True(marksTop <= capTop - 5, $"marks reach {marksTop} px into the line, capitals {capTop} px");
    }
}
