using CityCat.AdServer;
using CityCat.Testing;

namespace CityCat.Smoke.Tests;

/// <summary>The maker's web banner and the cross-promotion icon on the real main menu, with the local server:
/// the ad networks fill no banner, so the walk reaches the web banner.</summary>
public class CrossPromotionWindowTests
{
    static readonly Color32 Black = new(0, 0, 0, 255);

    static Color32 Rgba(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), 255);

    [WindowFact]
    public void TheMenuShowsTheWebBannerOnItsBandAndTheCrossPromotionIcon()
    {
        using var server = new LocalServerFixture();
        // no start picture: the start goes straight on to the menu
        server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.NotFoundWith200());
        var dir = AppRunner.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"ZPAVerification\":1990,\"ZPmyAgeSelection\":1990,\"ZPGDPRset\":1}}");
            File.WriteAllText(Path.Combine(data, "ads.json"), "{\"simulation\":{\"default\":{\"load\":\"NoFill\",\"latencySeconds\":0.1}}}");
            var shot = Path.Combine(dir, "menu.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--server", server.BaseUrl, "--fixed-step", "--frames", "1500", "--screenshot", shot, "--data-dir", data], TimeSpan.FromSeconds(180));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);

            Assert.NotEmpty(server.Requests.ForPath(MakerPaths.HouseBanner));
            Assert.NotEmpty(server.Requests.ForPath(MakerPaths.AppSpotList));
            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));
            // the black band across the bottom, left and right of the banner
            Assert.True(px.Count(0.02f, 0.93f, 0.2f, 0.99f, Black, 12) > 0.9f * 230 * 43, "no black band left of the banner");
            Assert.True(px.Count(0.8f, 0.93f, 0.98f, 0.99f, Black, 12) > 0.9f * 230 * 43, "no black band right of the banner");
            Assert.True(px.Count(0.02f, 0.0f, 0.98f, 0.08f, Black, 12) < 2000, "a band at the top");
            // the banner picture itself in the middle of the band
            Assert.True(px.Count(0.45f, 0.93f, 0.55f, 0.99f, Black, 12) < 0.5f * 128 * 43, "no banner picture on the band");
            // the "zpi" marker, light text in the band's lower left corner
            Assert.True(px.Count(0f, 0.965f, 0.03f, 1f, new Color32(130, 130, 130, 255), 70) > 5, "no marker over the band");

            // the icon beside the shop column, in one of the advertised apps' colours
            int icon = AppCatalog.Apps.SelectMany(a => new[] { a.MainColor, a.AccentColor }).Distinct()
                .Max(c => px.Count(276f / 1280f, 520f / 720f, 316f / 1280f, 560f / 720f, Rgba(c), 30));
            Assert.True(icon > 300, "no cross-promotion icon beside the shop column (" + icon + " pixels in an app's colour)");
        }
        finally { Directory.Delete(dir, true); }
    }
}
