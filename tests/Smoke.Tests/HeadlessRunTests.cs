using System.Text.Json;

namespace CityCat.Smoke.Tests;

/// <summary>The real program in its headless mode (--headless): no window and no display, the game as fast as the machine allows.</summary>
public class HeadlessRunTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>The settings file's whole numbers (layout <c>{"int":{...},"float":{...},"string":{...}}</c>).</summary>
    static Dictionary<string, int> StoredInts(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return doc.RootElement.GetProperty("int").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void A_level_won_through_headless_autoplay_ends_with_the_level_keys_written()
    {
        var dir = AppRunner.TempDir();
        try
        {
            // level 11 (index 10), whose record plays in city 1: chosen as the level map would, by the stored keys
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                """{"int":{"CityID":1,"IsInfinity":0,"CurrentLevelNo-C":10},"float":{},"string":{}}""");

            // from the start scene: the bot presses the menu's Play, plays the level and ends the program
            var r = AppRunner.RunPlain(AppRunner.GameDll,
                ["--headless", "--autoplay", "--offline", "--seed", "3", "--frames", "60000", "--data-dir", data],
                NoDisplay, TimeSpan.FromSeconds(240));
            string log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            Assert.Contains("Run: set up level 11 in city 1", log);
            Assert.Contains("Autoplay: won level 11 in city 1 after", log);
            Assert.DoesNotContain("Cat: died", log);

            var keys = StoredInts(data);
            Assert.Equal(1, keys["CityID"]);
            Assert.Equal(0, keys["IsInfinity"]);
            // the level played; the level-complete screen moves it on to the next one
            Assert.InRange(keys["CurrentLevelNo-C"], 10, 11);
            // written by the run: the level's start ride, the wallet with the run's coins, and no fatal collision
            Assert.Equal(0, keys["isStartHoverBord"]);
            Assert.True(keys.GetValueOrDefault("CoinsInHand") >= 2000, "no coins stored:\n" + string.Join(", ", keys));
            Assert.Equal(0, keys.GetValueOrDefault("LastCollistionCount"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void Options_only_a_window_can_honour_are_refused_headless(string args, string message)
    {
        var r = AppRunner.RunPlain(AppRunner.GameDll, args.Split(' '), NoDisplay, TimeSpan.FromSeconds(60));
        Assert.Equal(64, r.ExitCode);
        Assert.Contains(message, r.StdErr);
    }

    [Fact]
    public void A_headless_run_of_a_scene_stops_after_its_frames_and_prints_the_log()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var r = AppRunner.RunPlain(AppRunner.GameDll,
                ["--headless", "--offline", "--scene", "Game", "--frames", "300", "--data-dir", Path.Combine(dir, "data")],
                NoDisplay, TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
            Assert.Contains("Run: set up level 1 in city 0", r.StdErr);
            Assert.DoesNotContain("Autoplay:", r.StdErr);   // no bot without --autoplay
            Assert.True(File.Exists(Path.Combine(dir, "data", "prefs.json")), "the settings were not written at the end");
        }
        finally { Directory.Delete(dir, true); }
    }
}
