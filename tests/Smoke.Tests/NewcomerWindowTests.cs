using System.Globalization;
using System.Runtime.InteropServices;

namespace CityCat.Smoke.Tests;

/// <summary>A window test that also sends real input events (the display's test extension, package libxtst6).</summary>
public sealed class InputEventWindowFactAttribute : FactAttribute
{
    public InputEventWindowFactAttribute()
    {
        if (AppRunner.WindowSkipReason is { } why) Skip = why;
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _))
            Skip = "no libXtst.so.6 (package libxtst6) to send input events to the window";
    }
}

/// <summary>
/// What a new player meets first, in the real window: clicks shorter than a frame on the endless run and the city start the run, an arrow
/// key held for half a second moves the cat when it goes down, the run camera shows the cat uncovered while the dog
/// is close, and the README's play command keeps the console short. The input probe sends the pointer, button and
/// key events through the display, as a player's mouse and keyboard would, and logs what the game did
/// ("probe FRAME WHAT ...").
/// </summary>
public class NewcomerWindowTests
{
    sealed record Event(int Frame, string What, string[] Words);

    /// <summary>Runs the input probe in a window; its events, and the data folder it saved pictures into.</summary>
    static (List<Event> events, string log) Probe(string dir, string mode, int frames)
    {
        var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "InputCheck"), "CityCat.InputCheck"),
            ["--probe", mode, "--fixed-step", "--seed", "3", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data")],
            TimeSpan.FromSeconds(120));
        var log = r.StdOut + r.StdErr;
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
        var events = new List<Event>();
        foreach (var line in r.StdOut.Split('\n'))
        {
            var w = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length < 3 || w[0] != "probe" || !int.TryParse(w[1], CultureInfo.InvariantCulture, out int frame)) continue;
            events.Add(new Event(frame, w[2], w[3..]));
        }
        return (events, log);
    }

    [InputEventWindowFact]
    public void PressesAndReleasesWithinOneFrameOnTheMenuStartARun()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var (events, log) = Probe(dir, "click-play", 90);
            var pointers = events.Where(e => e.What == "pointer").ToList();
            Assert.True(pointers.Count == 2 && pointers.All(p => p.Words[2] == "inside=1"), "the pointer missed a button: "
                + string.Join(" | ", pointers.Select(p => string.Join(' ', p.Words))) + "\n" + log);
            var click = events.Single(e => e.What == "click");
            var picker = events.FirstOrDefault(e => e.What == "picker");
            Assert.True(picker != null, "no city picker after the click at frame " + click.Frame + "\n" + log);
            Assert.InRange(picker!.Frame - click.Frame, 1, 5);
            var cityClick = events.Single(e => e.What == "click-city");
            var run = events.FirstOrDefault(e => e.What == "scene" && e.Words[0] == "Game");
            Assert.True(run != null, "no run after the click at frame " + cityClick.Frame + "\n" + log);
            Assert.InRange(run!.Frame - cityClick.Frame, 1, 8);
        }
        finally { Directory.Delete(dir, true); }
    }

    [InputEventWindowFact]
    public void AnArrowKeyHeldForHalfASecondChangesLaneAtThePressNotAtTheRelease()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var (events, log) = Probe(dir, "hold-left", 150);
            var down = events.Single(e => e.What == "key-down");
            var up = events.Single(e => e.What == "key-up");
            Assert.True(up.Frame - down.Frame >= 30, $"held only from {down.Frame} to {up.Frame}");
            var lanes = events.Where(e => e.What == "lane").ToList();
            // one lane to the left, in the frame after the press reached the window, and nothing at the release
            Assert.True(lanes.Count == 1, "lane changes: " + string.Join(", ", lanes.Select(l => $"{l.Frame} {l.Words[0]}")) + "\n" + log);
            Assert.Equal("lane=Rigt1", down.Words[0]);
            Assert.Equal("Left1", lanes[0].Words[0]);
            Assert.InRange(lanes[0].Frame, down.Frame + 1, down.Frame + 2);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Two pictures of one still moment of the run, with the dog and without it: every pixel of the cat in the picture
    /// without the dog is the same in the one with it (the dog covers none of the cat), and the dog is in the picture,
    /// below the cat. Taken once with the cat on the street and once near the top of a jump, the dog close both times.
    /// </summary>
    [WindowFact]
    public void TheRunCamerasPictureShowsTheCatUncoveredWhileTheDogIsClose()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var (events, log) = Probe(dir, "dog-close", 150);
            foreach (var name in new[] { "close", "jump" })
            {
                var shot = events.SingleOrDefault(e => e.What == "shot" && e.Words[0] == name);
                Assert.True(shot != null, "no picture " + name + "\n" + log);
                float Num(int i) => float.Parse(shot!.Words[i], CultureInfo.InvariantCulture);
                // the cat's box on the picture (from the top left), and how close the dog was
                int catBottom = (int)Num(5);
                Assert.True(Num(7) < 5.5f, $"{name}: the dog was {Num(7)} behind the cat, not close");
                Assert.Equal(name == "close" ? "grounded=1" : "grounded=0", shot!.Words[^1]);

                var with = new Pixels(Path.Combine(dir, "data", name + ".png"));
                var without = new Pixels(Path.Combine(dir, "data", name + "-nodog.png"));
                var catColour = new Color32(0xF2, 0x8C, 0x28, 255);
                int catPixels = 0, covered = 0, dogPixels = 0, dogOverCatBottom = 0;
                for (int y = 0; y < with.height; y++)
                    for (int x = 0; x < with.width; x++)
                    {
                        var a = without.At(x, y);
                        bool changed = Pixels.Distance(a, with.At(x, y)) > 24;
                        bool cat = Pixels.Distance(a, catColour) <= 70;
                        if (cat) catPixels++;
                        if (cat && changed) covered++;
                        if (changed)
                        {
                            dogPixels++;
                            if (y < catBottom) dogOverCatBottom++;
                        }
                    }
                Assert.True(catPixels > 1500, $"{name}: only {catPixels} cat pixels in the picture");
                Assert.True(covered <= 10, $"{name}: the dog covers {covered} of the cat's {catPixels} pixels");
                Assert.True(dogPixels > 800, $"{name}: the close dog is not in the picture ({dogPixels} pixels)");
                Assert.True(dogOverCatBottom <= dogPixels / 20, $"{name}: {dogOverCatBottom} of the dog's {dogPixels} pixels are above the cat's feet");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The README's play command, started with a fresh data folder on a machine as CI has it: no more than five lines
    /// reach the console while the window opens and the start screen shows. The sound system's lines (a missing sound
    /// card) and the font warnings are left out here; they are counted where the audio and the fonts are built.
    /// </summary>
    [WindowFact]
    public void TheReadmesPlayCommandPrintsAtMostFiveLinesWhileTheWindowOpens()
    {
        var readme = File.ReadAllLines(Path.Combine(AppRunner.RepoRoot, "README.md")).Select(l => l.Trim()).ToList();
        Assert.Contains("dotnet run --project src/CityCat", readme);
        var dir = AppRunner.TempDir();
        try
        {
            var r = AppRunner.RunWindowed(AppRunner.GameDll, ["--frames", "30", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            var lines = (r.StdOut + "\n" + r.StdErr).Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0)
                .Where(l => !l.Contains("ALSA", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase)
                    && !l.Contains("sound", StringComparison.OrdinalIgnoreCase) && !l.StartsWith("WARNING: FONT", StringComparison.Ordinal))
                .ToList();
            Assert.True(lines.Count <= 5, $"{lines.Count} lines:\n" + string.Join("\n", lines));
        }
        finally { Directory.Delete(dir, true); }
    }
}
