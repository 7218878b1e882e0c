using System.Globalization;
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The start scene's screens in the real window against the local server, walked by the start-screens probe: the
/// year list, 2000 through consent into the menu, the settings' withdrawal back to the year list, 2011 straight into
/// the menu, the quit panel over a frozen game, the rating prompt of the way out with its written feedback reaching
/// the server, and the star panel of the post-ad pass, whose OK ends the app. In each picture every text line of the
/// screen has ink across the width its layout gives it, and the fonts can show it; the same in the languages of
/// each script the screens' tables use.
/// </summary>
public class StartScreensWindowTests
{
    sealed record Event(int Frame, string What, string Rest);

    sealed record Line(string Shot, float Left, float Top, float Right, float Bottom, bool Rtl, bool Showable, string Text);

    sealed class Walk
    {
        public List<Event> Events = new();
        public List<Line> Lines = new();
        public Dictionary<string, Pixels> Shots = new();
        public string Log = "";
        public List<RequestRecord> Requests = new();
    }

    /// <summary>Runs the probe's walks one after another on one data folder and one local server.</summary>
    static Walk[] Run(string? lang, params string[] modes)
    {
        using var server = new LocalServerFixture();
        var dir = AppRunner.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            var walks = new List<Walk>();
            foreach (string mode in modes)
            {
                var args = new List<string> { "--probe", mode, "--server", server.BaseUrl, "--fixed-step", "--frames", "1500", "--data-dir", data };
                if (lang != null) args.AddRange(["--lang", lang]);
                var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "StartCheck"), "CityCat.StartCheck"), args,
                    TimeSpan.FromSeconds(150));
                var walk = new Walk { Log = r.StdOut + r.StdErr };
                Assert.True(r.ExitCode == 0, $"{mode}: exit code {r.ExitCode}\n{walk.Log}");
                foreach (var raw in r.StdOut.Split('\n'))
                {
                    var w = raw.TrimEnd('\r').Split(' ', 4);
                    if (w.Length < 3 || w[0] != "probe" || !int.TryParse(w[1], CultureInfo.InvariantCulture, out int frame)) continue;
                    string rest = w.Length > 3 ? w[3] : "";
                    walk.Events.Add(new Event(frame, w[2], rest));
                    if (w[2] != "line") continue;
                    var p = rest.Split(' ', 8);
                    walk.Lines.Add(new Line(p[0], F(p[1]), F(p[2]), F(p[3]), F(p[4]), p[5] == "1", p[6] == "1", p[7]));
                }
                foreach (var shot in walk.Events.Where(e => e.What == "shot").Select(e => e.Rest))
                {
                    var file = Path.Combine(data, shot + ".png");
                    Assert.True(File.Exists(file), $"no picture {shot}\n{walk.Log}");
                    walk.Shots[shot] = new Pixels(file);
                    File.Delete(file);
                }
                walk.Requests = server.Requests.All.ToList();
                walks.Add(walk);
            }
            return walks.ToArray();
        }
        finally { Directory.Delete(dir, true); }
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>A glyph check's quads as the probe logged them: the glyph (a vowel sign, a mark, a line's first
    /// letter) and the glyph or box it is measured against, with the cluster's characters.</summary>
    sealed record Mark(string Shot, string Kind, Rect Glyph, Rect Other, string Text);

    static List<Mark> Marks(Walk walk, string kind) => walk.Events.Where(e => e.What == "mark").Select(e => e.Rest.Split(' ', 11))
        .Where(p => p[1] == kind)
        .Select(p => new Mark(p[0], p[1], Rect.MinMaxRect(F(p[2]), F(p[3]), F(p[4]), F(p[5])), Rect.MinMaxRect(F(p[6]), F(p[7]), F(p[8]), F(p[9])), p[10]))
        .ToList();

    /// <summary>The pixels of a rectangle of a picture unlike the most common colour around it (the rectangle
    /// widened by <paramref name="margin"/>).</summary>
    static int InkIn(Pixels px, Rect r, int margin, int threshold = 90)
    {
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax), y0 = (int)MathF.Floor(r.yMin), y1 = (int)MathF.Ceiling(r.yMax);
        var counts = new Dictionary<int, int>();
        for (int y = y0 - margin; y < y1 + margin; y++)
            for (int x = x0 - margin; x < x1 + margin; x++)
            {
                var c = px.At(x, y);
                int key = (c.r >> 3) << 10 | (c.g >> 3) << 5 | (c.b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        int bg = counts.MaxBy(kv => kv.Value).Key;
        var back = new Color32((byte)((bg >> 10 & 31) << 3), (byte)((bg >> 5 & 31) << 3), (byte)((bg & 31) << 3), 255);
        int ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Pixels.Distance(px.At(x, y), back) >= threshold) ink++;
        return ink;
    }

    /// <summary>The script's own placement of glyphs, from the shaper's quads and the picture's ink: the vowel sign
    /// "ि" left of the consonant it follows in the text, Thai marks above their base and over it, the first letter
    /// of a right-to-left line at the line's right end; each checked glyph is drawn (ink in its quad).</summary>
    static void GlyphsArePlaced(Walk walk, string lang)
    {
        var checks = new List<(string kind, string shots)>();
        if (lang == "hin") checks.Add(("vowel-i", "gate consent withdraw rating"));
        if (lang == "tha") checks.Add(("thai-above", "gate consent withdraw rating"));
        if (lang == "heb") checks.Add(("rtl-first", "gate"));
        if (lang is "ara" or "per") checks.Add(("rtl-first", "rating"));
        foreach (var (kind, shots) in checks)
        {
            var marks = Marks(walk, kind).Where(m => shots.Split(' ').Contains(m.Shot)).ToList();
            Assert.True(marks.Count > 0, $"{lang}: no glyphs logged for the {kind} check\n{walk.Log}");
            foreach (var m in marks)
            {
                var (g, o) = (m.Glyph, m.Other);
                string where = $"{lang} {m.Shot} \"{m.Text}\": {kind} glyph {g}, against {o}";
                switch (kind)
                {
                    case "vowel-i":
                        Assert.True(g.center.X < o.center.X && g.xMin < o.xMin, "the vowel sign is not left of its consonant: " + where);
                        Assert.True(InkIn(walk.Shots[m.Shot], o, 3) >= 4, "no ink in the consonant's quad: " + where);
                        break;
                    case "thai-above":
                        Assert.True(g.center.Y < o.yMin + 1 && g.yMin < o.yMin, "the mark is not above its base: " + where);
                        Assert.True(g.xMax > o.xMin && g.xMin < o.xMax, "the mark is not over its base: " + where);
                        break;
                    case "rtl-first":
                        Assert.True(g.xMax >= o.xMax - 1, "the line's first letter is not at its right end: " + where);
                        break;
                }
                int ink = InkIn(walk.Shots[m.Shot], g, 3, 60);
                Assert.True(ink >= 3, $"no ink where the glyph is drawn ({ink} pixels, {InkIn(walk.Shots[m.Shot], g, 3, 20)} faint): " + where);
            }
        }
    }

    /// <summary>Each line: the fonts show every character, and the line's rectangle holds ink (pixels unlike the
    /// rectangle's most common colour) from near its left end to near its right end.</summary>
    static void EveryLineIsInked(Walk walk, string shot)
    {
        var lines = walk.Lines.Where(l => l.Shot == shot).ToList();
        Assert.True(lines.Count > 0, $"no text lines logged for {shot}\n{walk.Log}");
        var px = walk.Shots[shot];
        foreach (var l in lines)
        {
            Assert.True(l.Showable, $"{shot}: the fonts miss a character of \"{l.Text}\"");
            int x0 = (int)MathF.Floor(l.Left) - 2, x1 = (int)MathF.Ceiling(l.Right) + 2, y0 = (int)l.Top, y1 = (int)MathF.Ceiling(l.Bottom);
            var counts = new Dictionary<int, int>();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = px.At(x, y);
                    int key = (c.r >> 3) << 10 | (c.g >> 3) << 5 | (c.b >> 3);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            int bg = counts.MaxBy(kv => kv.Value).Key;
            var back = new Color32((byte)((bg >> 10 & 31) << 3), (byte)((bg >> 5 & 31) << 3), (byte)((bg & 31) << 3), 255);
            int ink = 0, left = int.MaxValue, right = -1;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (Pixels.Distance(px.At(x, y), back) < 90) continue;
                    ink++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            float width = l.Right - l.Left, slack = width * 0.12f + 6;
            Assert.True(ink >= Math.Max(12, width * 0.5f), $"{shot}: only {ink} ink pixels in \"{l.Text}\" ({l.Left:0},{l.Top:0})-({l.Right:0},{l.Bottom:0})");
            Assert.True(left <= l.Left + slack && right >= l.Right - slack,
                $"{shot}: ink from {left} to {right} in \"{l.Text}\", its layout spans {l.Left:0} to {l.Right:0}");
        }
    }

    static Event Single(Walk walk, string what, string? rest = null)
    {
        var found = walk.Events.Where(e => e.What == what && (rest == null || e.Rest == rest || e.Rest.StartsWith(rest + " ", StringComparison.Ordinal))).ToList();
        Assert.True(found.Count == 1, $"{found.Count} events \"{what} {rest}\"\n{walk.Log}");
        return found[0];
    }

    [WindowFact]
    public void GateConsentWithdrawalQuitAndTheWayOutInTheWindow()
    {
        var walks = Run(null, "flow", "again", "extras");
        var walk = walks[0];
        // in this order: the list, 2000 (over 15) through consent, the menu, the withdrawal back to the list
        int[] order =
        [
            Single(walk, "shot", "gate").Frame,
            Single(walk, "age", "2000 verified=0").Frame,
            Single(walk, "shot", "consent").Frame,
            Single(walk, "accept").Frame,
            Single(walk, "shot", "withdraw").Frame,
            Single(walk, "withdraw").Frame,
            Single(walk, "shot", "gate-again").Frame,
            Single(walk, "age", "2011 verified=2011").Frame,
            Single(walk, "quit-panel").Frame,
            Single(walk, "quit").Frame,
            Single(walk, "shot", "rating-quit").Frame,
            Single(walk, "shot", "feedback").Frame,
            Single(walk, "ratequit").Frame,
            Single(walk, "shot", "stars").Frame,
            Single(walk, "stars-ok").Frame,
        ];
        Assert.True(order.SequenceEqual(order.Order()), "out of order: " + string.Join(", ", order) + "\n" + walk.Log);
        var scenes = walk.Events.Where(e => e.What == "scene").Select(e => e.Rest).ToList();
        Assert.Equal(["PrePostAd", "MainMenue", "PrePostAd", "MainMenue", "PrePostAd"], scenes);

        // the quit panel over the menu, with the game's time frozen; its picture drawn in the middle of the screen
        var panel = Single(walk, "quit-panel").Rest.Split(' ');
        Assert.Equal("active=1", panel[4]);
        Assert.Equal("timescale=0", panel[5]);

        // the feedback written in the prompt reached the server, and the star panel's OK ended the app about 1 s later
        var feedback = walk.Requests.Where(r => r.Path == MakerPaths.Rating).ToList();
        Assert.True(feedback.Count == 1, $"{feedback.Count} feedback posts\n{walk.Log}");
        Assert.Equal("Window check feedback", feedback[0].FormValue("feedback"));
        Assert.Contains("[Platform] quit requested", walk.Log);
        int ok = Single(walk, "stars-ok").Frame;
        int last = walk.Events.Max(e => e.Frame);
        Assert.True(last < ok + 150, $"the app ran on to frame {last} after the star panel's OK at {ok}");

        foreach (var shot in new[] { "gate", "consent", "withdraw", "gate-again", "rating-quit", "feedback", "stars" })
            EveryLineIsInked(walk, shot);
        // the quit panel's light picture in the middle of the screen, with its three coloured buttons below the question
        var q = walk.Shots["quit"];
        float px0 = F(panel[0]) / q.width, py0 = F(panel[1]) / q.height, px1 = F(panel[2]) / q.width, py1 = F(panel[3]) / q.height;
        Assert.InRange((px0 + px1) / 2, 0.45f, 0.55f);
        var title = q.Mean(px0 + (px1 - px0) * 0.05f, py0 + (py1 - py0) * 0.05f, px1 - (px1 - px0) * 0.05f, py0 + (py1 - py0) * 0.1f);
        Assert.True(title.r > 200 && title.g > 200 && title.b > 180, $"no light panel at the top of the quit panel: {title}");
        var buttons = q.Mean(px0 + (px1 - px0) * 0.05f, py0 + (py1 - py0) * 0.6f, px1 - (px1 - px0) * 0.05f, py0 + (py1 - py0) * 0.85f);
        Assert.True(Pixels.Distance(buttons, title) > 60, $"no buttons in the quit panel: {buttons} against {title}");

        // a later start: the age is answered, so the picture ad shows and leads on into the menu; on the way out
        // the rating prompt asks once more and, closed, leaves to the post-ad picture (the star panel was shown
        // once already), whose lead-on ends the app
        var again = walks[1];
        int[] later =
        [
            Single(again, "pread", "pread").Frame,
            Single(again, "lead-on-pread").Frame,
            Single(again, "quit").Frame,
            Single(again, "exit").Frame,
            Single(again, "postad", "postad").Frame,
            Single(again, "lead-on").Frame,
        ];
        Assert.True(later.SequenceEqual(later.Order()), "out of order: " + string.Join(", ", later) + "\n" + again.Log);
        Assert.DoesNotContain(again.Events, e => e.What == "shot" && e.Rest.StartsWith("gate", StringComparison.Ordinal));
        Assert.DoesNotContain(again.Events, e => e.What == "stars");
        Assert.Contains("[Platform] quit requested", again.Log);
        Assert.True(again.Events.Max(e => e.Frame) < Single(again, "lead-on").Frame + 120, "the app ran on after the post-ad picture\n" + again.Log);
        // the picture fills the screen: its store part above, its play part below, unlike each other
        var pread = again.Shots["pread"];
        Assert.True(Pixels.Distance(pread.Mean(0.3f, 0.1f, 0.7f, 0.3f), pread.Mean(0.3f, 0.7f, 0.7f, 0.9f)) > 30, "no picture ad at the start");

        QuitMenuExtras(walks[2]);
    }

    /// <summary>A third start: the spinner over the menu; the quit panel's "more" asks the local server and opens
    /// the page it answers; a pause and resume show the resume overlay over a frozen game; the social icon opens its
    /// panel and a real Back key closes only that; the star panel dims the stars above the one given and offers
    /// OK, or the store for five stars.</summary>
    static void QuitMenuExtras(Walk walk)
    {
        var menu = walk.Shots["menu"];
        Assert.Equal("active=1", Single(walk, "spinner").Rest);
        var spinner = walk.Shots["spinner"];
        // the spinner's ring and its "LOADING ..." caption over the middle of the menu: many pixels unlike the
        // menu's picture a few frames before (the cat's idling changes few)
        int changed = 0;
        for (int y = (int)(spinner.height * 0.4f); y < (int)(spinner.height * 0.7f); y++)
            for (int x = (int)(spinner.width * 0.43f); x < (int)(spinner.width * 0.57f); x++)
                if (Pixels.Distance(spinner.At(x, y), menu.At(x, y)) > 100) changed++;
        Assert.True(changed > 1200, $"no spinner in the middle of the screen: {changed} pixels changed");

        Assert.Equal("active=1", Single(walk, "more").Rest);
        Assert.Equal("active=0", Single(walk, "more-done").Rest);
        Assert.Contains(walk.Requests, r => r.Path == MakerPaths.MoreApps);
        var opened = walk.Events.Where(e => e.What == "opened").Select(e => e.Rest.Split(' ')).ToList();
        Assert.True(opened.Count == 1, $"{opened.Count} addresses opened by \"more\"\n{walk.Log}");
        Assert.True(opened[0][0] is "Opened" or "OpenedStorePage" && opened[0][1].StartsWith("http", StringComparison.Ordinal),
            $"\"more\" did not open the maker's page: {string.Join(' ', opened[0])}");

        Assert.Equal("active=1 timescale=0", Single(walk, "resume").Rest);
        Assert.Equal("active=0 timescale=1", Single(walk, "resumed").Rest);
        var resume = walk.Shots["resume"];
        Assert.True(Pixels.Distance(resume.Mean(0.42f, 0.4f, 0.58f, 0.6f), menu.Mean(0.42f, 0.4f, 0.58f, 0.6f)) > 30, "no resume overlay over the menu");

        Assert.Equal("social=1 quit=0 resume=0", Single(walk, "social").Rest);
        Assert.DoesNotContain(walk.Events, e => e.What == "no-keys");
        Assert.Equal("social=0 quit=0 resume=0", Single(walk, "after-back").Rest);

        Assert.Equal("wwddd rate=0 ok=1", Single(walk, "stars2").Rest);
        Assert.Equal("wwwww rate=1 ok=0", Single(walk, "stars5").Rest);
        EveryLineIsInked(walk, "stars2");
    }

    /// <summary>A language of each script the screens' tables use: Thai, Devanagari, kana and Han, Hangul, Han,
    /// Hebrew (the question; its consent panels keep the English texts), Arabic (the rating prompt; its year question is English), Persian (the rating prompt's
    /// picture texts), and Latin, Greek, Vietnamese and Cyrillic. The last two flags: the question, and the rating
    /// prompt, read right to left.</summary>
    public static TheoryData<string, bool, bool> Scripts => new()
    {
        { "tha", false, false }, { "hin", false, false }, { "jpn", false, false }, { "kor", false, false }, { "chi", false, false },
        { "heb", true, false }, { "ara", false, true }, { "per", false, true }, { "ger", false, false }, { "gre", false, false },
        { "vie", false, false }, { "rus", false, false },
    };

    [WindowTheory]
    [MemberData(nameof(Scripts))]
    public void TheScreensTextsAreDrawnInEachScript(string lang, bool questionRtl, bool ratingRtl)
    {
        var walk = Run(lang, "screens")[0];
        foreach (var shot in new[] { "gate", "consent", "withdraw", "rating" })
            EveryLineIsInked(walk, shot);
        GlyphsArePlaced(walk, lang);
        Assert.Equal(questionRtl, walk.Lines.First(l => l.Shot == "gate").Rtl);
        Assert.Equal(ratingRtl, walk.Lines.Where(l => l.Shot == "rating").All(l => l.Rtl));
    }
}
