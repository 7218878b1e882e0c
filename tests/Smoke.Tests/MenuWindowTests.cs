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
            int endless = px.Count(0.45f, 0.81f, 0.75f, 0.95f, new Color32(0x34, 0xB5, 0x47, 255), 50);
            Assert.True(endless > 6000, $"no endless-run button: {endless} green pixels");
            // the orange menu cat in the middle
            int cat = px.Count(0.3f, 0.3f, 0.7f, 0.85f, new Color32(0xF2, 0x8C, 0x28, 255), 70);
            Assert.True(cat > 1500, $"no menu cat: {cat} orange pixels");
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void TheLevelMapLeadsIntoALevelItsFinishAndTheNextLevel()
    {
        var dir = AppRunner.TempDir();
        try
        {
            // a player who has played: level 1 is open and the last run was a level run, so the bot takes the map
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                """{"int":{"KeyInHand":3,"Level-1":1,"IsInfinity":0,"CityID":0,"CurrentLevelNo":0,"HandSelectLevel":1,"runplayed":1},"float":{},"string":{}}""");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--autoplay", "--fixed-step", "--offline", "--seed", "3", "--frames", "7200", "--data-dir", data],
                TimeSpan.FromSeconds(600));
            string log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            string[] steps =
            [
                "Autoplay: level mode", "Autoplay: play on the level map", "Level map: level 1 in city 0", "Run: set up level 1",
                "Autoplay: won level 1", "Level finish: log level 1 status 1", "Level complete: level 1", "Run: set up level 2",
            ];
            int at = 0;
            foreach (var step in steps)
            {
                int found = log.IndexOf(step, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"\"{step}\" missing or out of order\n{log}");
                at = found;
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
