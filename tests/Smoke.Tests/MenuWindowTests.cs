namespace CityCat.Smoke.Tests;

/// <summary>
/// The menus in a real (or virtual) window: the main menu as a player first sees it, and the way through the level
/// map into a level, its finish house and the level-complete screen on to the next level, pressed by the bot.
/// </summary>
public class MenuWindowTests
{
    [WindowFact]
    public void TheMainMenuShowsItsTitleTheCatAndTheModeButtons()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "menu.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--offline", "--seed", "3", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);
            var px = new Pixels(shot);
            Assert.True(px.DistinctColours() >= 40, $"only {px.DistinctColours()} colours: the menu looks blank");
            // the yellow title at the top left
            int title = px.Count(0.02f, 0.02f, 0.34f, 0.12f, new Color32(0xFF, 0xC6, 0x29, 255), 60);
            Assert.True(title > 800, $"no title: {title} yellow pixels");
            // the green endless-run button at the bottom middle
            int endless = px.Count(0.45f, 0.73f, 0.75f, 0.87f, new Color32(0x34, 0xB5, 0x47, 255), 50);
            Assert.True(endless > 6000, $"no endless-run button: {endless} green pixels");
            // the orange menu cat in the middle
            int cat = px.Count(0.3f, 0.3f, 0.7f, 0.85f, new Color32(0xF2, 0x8C, 0x28, 255), 70);
            Assert.True(cat > 1500, $"no menu cat: {cat} orange pixels");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A player who has played: level 1 is open and the last run was a level run, so the bot takes the map.</summary>
    static string LevelPlayer(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"int":{"KeyInHand":3,"Level-1":1,"Level-2":1,"IsInfinity":0,"CityID":0,"CurrentLevelNo":1,"HandSelectLevel":1,"runplayed":1},"float":{},"string":{}}""");
        return data;
    }

    [WindowFact]
    public void TheLevelMapShowsItsStagesAndTheCatOnTheStoredLevel()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "map.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--autoplay", "--fixed-step", "--offline", "--seed", "3", "--frames", "100", "--screenshot", shot, "--data-dir", LevelPlayer(dir)],
                TimeSpan.FromSeconds(120));
            string log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            Assert.Contains("Menus: loading \"select level\" in the background", log);
            var px = new Pixels(shot);
            // the open stages 1 and 2 (orange) at the bottom left, the locked ones (grey) above, the green play button
            int open = px.Count(0.05f, 0.72f, 0.22f, 0.84f, new Color32(0xFF, 0x8A, 0x2B, 255), 40);
            Assert.True(open > 1200, $"no open stages: {open} orange pixels");
            int locked = px.Count(0.05f, 0.15f, 0.95f, 0.65f, new Color32(0x8E, 0x96, 0xA8, 255), 30);
            Assert.True(locked > 20000, $"no locked stages: {locked} grey pixels");
            int play = px.Count(0.41f, 0.85f, 0.59f, 0.97f, new Color32(0x34, 0xB5, 0x47, 255), 50);
            Assert.True(play > 4000, $"no play button: {play} green pixels");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Without a window (the level takes minutes of game time): from the start scene through the map into
    /// level 2 and its finish house, whose hand-over stores level 3 as the next one (the level-complete screen and
    /// the next level's start from it are a game test and the level-end window test).</summary>
    [Fact]
    public void TheLevelMapLeadsIntoALevelAndItsFinishHouse()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var r = AppRunner.RunPlain(AppRunner.GameDll,
                ["--headless", "--autoplay", "--offline", "--seed", "3", "--frames", "60000", "--data-dir", LevelPlayer(dir)],
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(240));
            string log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            string[] steps =
            [
                "Autoplay: level mode", "Autoplay: play on the level map", "Level map: level 2 in city 0", "Run: set up level 2",
                "Autoplay: won level 2", "Level finish: log level 2 status 1",
            ];
            int at = 0;
            foreach (var step in steps)
            {
                int found = log.IndexOf(step, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"\"{step}\" missing or out of order\n{log}");
                at = found;
            }
            string prefs = File.ReadAllText(Path.Combine(dir, "data", "prefs.json"));
            Assert.Contains("\"CurrentLevelNo\":2", prefs.Replace(" ", "", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
