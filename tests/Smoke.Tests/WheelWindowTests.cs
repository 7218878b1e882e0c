using CityCat.Game.Content.Scenes;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The fortune wheel in a real (or virtual) window, played by the <c>--autoplay</c> bot: the wheel spins with its
/// clicks, slows, stops on a segment and pays, the prize popup shows, a tap brings the wheel back and it spins
/// again; the picture shows the wheel with its golden rim and the screen's spin button.
/// </summary>
public class WheelWindowTests
{
    static readonly Color32 Gold = new(0xFF, 0xC6, 0x29, 255);
    static readonly Color32 Green = new(0x34, 0xB5, 0x47, 255);

    [WindowFact]
    public void The_wheel_spins_stops_pays_shows_its_prize_and_a_tap_brings_it_back()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "wheel.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", FortuneWheelScene.Name, "--autoplay", "--fixed-step", "--offline", "--seed", "5", "--frames", "1500",
                    "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(180));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.DoesNotContain("Exception", r.StdErr);
            var lines = r.StdErr.Split('\n');
            int spin = Array.FindIndex(lines, l => l.Contains("Autoplay: spin the wheel", StringComparison.Ordinal));
            int stop = Array.FindIndex(lines, l => l.Contains("Wheel: stopped on", StringComparison.Ordinal));
            int tap = Array.FindIndex(lines, l => l.Contains("Autoplay: tap on the wheel's prize", StringComparison.Ordinal));
            Assert.True(spin >= 0 && stop > spin && tap > stop, $"spin {spin}, stop {stop}, tap {tap}\n{r.StdErr}");
            var stopped = System.Text.RegularExpressions.Regex.Match(lines[stop], @"after (\d+) clicks");
            Assert.True(stopped.Success && int.Parse(stopped.Groups[1].Value) > 12, lines[stop]);
            Assert.Contains(lines.Skip(tap), l => l.Contains("Autoplay: spin the wheel", StringComparison.Ordinal));

            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));
            // the rim of the wheel round its centre at (470, 384), and the green spin button on the right
            int rim = px.Count(170f / 1280f, 84f / 720f, 770f / 1280f, 684f / 720f, Gold, 40);
            Assert.True(rim > 4000, $"no golden rim: {rim} pixels");
            int button = px.Count(880f / 1280f, 460f / 720f, 1140f / 1280f, 550f / 720f, Green, 40);
            Assert.True(button > 5000, $"no spin button: {button} pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
