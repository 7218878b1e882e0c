using CityCat.Testing;

namespace CityCat.Smoke.Tests;

/// <summary>The banner manager in the real window: the ad development scene with the local server shows the
/// simulated SDK's banner band at the bottom of the screen, with the game's marker over it.</summary>
public class BannerWindowTests
{
    static readonly Color32 BandAccent = new(255, 199, 51, 255);
    static readonly Color32 Band = new(28, 28, 33, 255);

    [WindowFact]
    public void TheAdSceneShowsTheBottomBanner()
    {
        using var server = new LocalServerFixture();
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "banner.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", "AdTest", "--server", server.BaseUrl, "--fixed-step", "--frames", "300", "--screenshot", shot,
                 "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);

            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));
            // the band: 50 pixels high across the bottom, its accent edge along the top of it
            Assert.True(px.Count(0.1f, 0.95f, 0.9f, 0.99f, Band, 20) > 20000, "no banner band at the bottom");
            Assert.True(px.Count(0.05f, 0.927f, 0.95f, 0.937f, BandAccent, 40) > 1500, "no accent edge on the band");
            // nothing of it at the top
            Assert.True(px.Count(0.1f, 0.0f, 0.9f, 0.06f, Band, 20) < 2000, "a band at the top");
            // the game's marker, light text in the band's lower left corner
            Assert.True(px.Count(0f, 0.965f, 0.03f, 1f, new Color32(140, 140, 145, 255), 60) > 5, "no marker over the band");
        }
        finally { Directory.Delete(dir, true); }
    }
}
