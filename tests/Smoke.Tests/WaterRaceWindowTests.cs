using CityCat.Game.Content.Scenes;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The water race "Glimmerdash" in a real (or virtual) window, played by the demo player: it opens on its menu, the
/// start fades into the race, and four seconds in the boat with the cat races over the rippled water under the HUD's
/// panel and the orange pause button, the same at 1280 × 720 and at full HD (the canvas scales its one layout).
/// </summary>
public class WaterRaceWindowTests
{
    static readonly Color32 Hull = new(0xE8, 0x45, 0x3C, 255);
    static readonly Color32 Pause = new(0xFF, 0x8A, 0x1E, 255);

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_race_opens_on_its_menu_and_races_over_the_water(int width, int height)
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "race.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", GlimmerdashScene.Name, "--autoplay", "--fixed-step", "--offline", "--seed", "3", "--frames", "330", "--screenshot", shot,
                    "--resolution", $"{width}x{height}",
                    "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Contains("Glimmerdash: race started (fresh), record 0 m", r.StdErr);
            Assert.DoesNotContain("Exception", r.StdErr);
            Assert.DoesNotContain("no sound clip", r.StdErr, StringComparison.OrdinalIgnoreCase);
            var px = new Pixels(shot);
            Assert.Equal((width, height), (px.width, px.height));

            // the water: blue over the lower part of the screen, on both sides of the boat
            foreach (var (x0, x1) in new[] { (0.05f, 0.3f), (0.7f, 0.95f) })
            {
                var water = px.Mean(x0, 0.75f, x1, 0.95f);
                Assert.True(water.b > water.r + 60 && water.b > 150, $"no water at {x0}: {water}");
            }

            // the boat: its red hull in the middle of the lower half
            int red = px.Count(0.4f, 0.55f, 0.6f, 0.9f, Hull, 40);
            Assert.True(red > 300, $"no boat: {red} pixels of its hull");

            // the HUD: its dark blue panel at the top left with light text, and the orange pause button at the top right
            var panel = px.Mean(60 / 1280f, 150 / 720f, 140 / 1280f, 160 / 720f);
            Assert.True(panel.b > panel.r + 30, $"no HUD panel: {panel}");
            // its captions and gold numbers inside the panel, none spilling out to its right
            int light = px.Count(30 / 1280f, 30 / 720f, 160 / 1280f, 150 / 720f, new Color32(0xEA, 0xF6, 0xFF, 255), 50);
            int gold = px.Count(220 / 1280f, 30 / 720f, 340 / 1280f, 150 / 720f, new Color32(0xFF, 0xC8, 0x3D, 255), 50);
            Assert.True(light > 150 * width / 1280 && gold > 150 * width / 1280, $"HUD text: {light} light, {gold} gold pixels");
            Assert.Equal(0, px.Count(360 / 1280f, 20 / 720f, 420 / 1280f, 100 / 720f, new Color32(0xFF, 0xC8, 0x3D, 255), 30));
            int orange = px.Count(1180 / 1280f, 20 / 720f, 1260 / 1280f, 100 / 720f, Pause, 40);
            Assert.True(orange > 1500, $"no pause button: {orange} orange pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
