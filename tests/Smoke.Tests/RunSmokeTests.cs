namespace CityCat.Smoke.Tests;

/// <summary>The run scene in a real (or virtual) window, played by the bot: the cat runs down the street.</summary>
public class RunSmokeTests
{
    [WindowFact]
    public void AutoplayRunShowsTheCatOnTheStreet()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "run.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", "Game", "--autoplay", "--fixed-step", "--seed", "3", "--frames", "360", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);

            var px = new Pixels(shot);
            Assert.True(px.DistinctColours() >= 24, $"only {px.DistinctColours()} colours: the picture looks blank");
            // the orange cat in the lower middle of the picture
            int cat = px.Count(0.3f, 0.5f, 0.7f, 1f, new Color32(0xF2, 0x8C, 0x28, 255), 70);
            Assert.True(cat > 1500, $"no cat in the lower middle: {cat} orange pixels");
            // the dark road fills a good part of the lower half, whichever lane the cat runs in
            int road = px.Count(0f, 0.5f, 1f, 1f, new Color32(0x3A, 0x3D, 0x44, 255), 30);
            Assert.True(road > 60000, $"no street in the lower half: {road} road pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
