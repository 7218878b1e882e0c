namespace CityCat.Smoke.Tests;

/// <summary>The real program in a real (or virtual) window: it starts, draws the start scene (without a server it
/// moves on to the main menu on the city street at once) and quits cleanly.</summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void StartSceneShowsTheStreetAndTheTitle()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "start.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);

            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));
            Assert.True(px.DistinctColours() >= 24, $"only {px.DistinctColours()} colours: the picture looks blank");
            // the title's gold block letters in the upper middle
            Assert.True(px.Count(0.25f, 0.1f, 0.75f, 0.45f, new Color32(0xFF, 0xB6, 0x27, 255), 40) > 2000, "title not drawn");
            // sky blue at the top centre, the dark road right of the menu cat, above the endless-run button
            Assert.True(Pixels.Distance(px.Mean(0.47f, 0.0f, 0.53f, 0.05f), new Color32(0x4F, 0x8F, 0xD6, 255)) < 40, "no sky at the top");
            var road = px.Mean(0.62f, 0.58f, 0.68f, 0.63f);
            Assert.True(road.r < 110 && road.g < 110 && road.b < 120, $"no road at the bottom: {road}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
