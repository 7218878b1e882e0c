namespace CityCat.Smoke.Tests;

/// <summary>The run scene in a real (or virtual) window, played by the bot: the cat runs down the street.</summary>
public class RunSmokeTests
{
    [WindowFact]
    public void AutoplayRunShowsTheCatOnTheStreet() =>
        AssertCatOnTheStreet(["--scene", "Game", "--autoplay", "--fixed-step", "--seed", "3", "--frames", "360"]);

    /// <summary>As a player starts it: the start scene, the menu (the bot presses Play), then the run.</summary>
    [WindowFact]
    public void FromStartUpThroughTheMenuIntoARun() =>
        AssertCatOnTheStreet(["--autoplay", "--fixed-step", "--offline", "--seed", "3", "--frames", "600"]);

    static void AssertCatOnTheStreet(string[] args)
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "run.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                [.. args, "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);

            var px = new Pixels(shot);
            Assert.True(px.DistinctColours() >= 24, $"only {px.DistinctColours()} colours: the picture looks blank");
            // the orange cat in the lower middle of the picture
            int cat = px.Count(0.3f, 0.5f, 0.7f, 1f, new Color32(0xF2, 0x8C, 0x28, 255), 70);
            Assert.True(cat > 1500, $"no cat in the lower middle: {cat} orange pixels");
            // the dark road beside the cat (left of it, clear of the dog's head at the bottom centre)
            var road = px.Mean(0.38f, 0.88f, 0.46f, 0.98f);
            Assert.True(road.r < 110 && road.g < 110 && road.b < 120, $"no road at the bottom: {road}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
