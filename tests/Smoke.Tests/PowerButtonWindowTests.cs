namespace CityCat.Smoke.Tests;

/// <summary>The run in a window with the selected cat's power button at the right edge, played by the bot.</summary>
public class PowerButtonWindowTests
{
    [WindowFact]
    public void TheRunShowsTheSelectedCatsPowerButton()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "power.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", "Game", "--autoplay", "--fixed-step", "--seed", "3", "--frames", "420", "--screenshot", shot,
                    "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);
            var px = new Pixels(shot);
            // the first cat's button: its gold rim and its blue disc at the right edge, above the quick-use place
            int rim = px.Count(0.87f, 0.58f, 0.99f, 0.78f, new Color32(0xFF, 0xC5, 0x4D, 255), 40);
            int disc = px.Count(0.87f, 0.58f, 0.99f, 0.78f, new Color32(0x15, 0x65, 0xC0, 255), 40);
            Assert.True(rim > 150, $"no gold rim of the power button: {rim} pixels");
            Assert.True(disc > 400, $"no disc of the power button: {disc} pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
