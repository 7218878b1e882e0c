namespace CityCat.Smoke.Tests;

/// <summary>Runs that start on a ride, in a window: endless runs whose stored request names the ride. An endless run
/// first offers its checkpoint list for 5 s (300 frames), then sets off from 0 m; the picture is taken 300 frames
/// after that.</summary>
public class RideWindowTests
{
    static AppRunner.Result RunOnRide(string dir, int request, int board, string shot)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"int\":{\"IsInfinity\":1,\"runplayed\":1,\"isStartHoverBord\":" + request + ",\"HoverBordIndex\":" + board + "},\"float\":{},\"string\":{}}");
        return AppRunner.RunWindowed(AppRunner.GameDll,
            ["--scene", "Game", "--fixed-step", "--seed", "3", "--frames", "600", "--screenshot", shot, "--data-dir", data],
            TimeSpan.FromSeconds(120));
    }

    [WindowFact]
    public void ARunStartsOnTheFifthBoardInsideItsShieldAndOnTheSheepWithItsTimer()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var boardShot = Path.Combine(dir, "board.png");
            var r = RunOnRide(dir, 1, 4, boardShot);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            var px = new Pixels(boardShot);
            // the amber deck under the cat, seen through the bluish shield bubble around it
            int deck = px.Count(0.46f, 0.62f, 0.54f, 0.77f, new Color32(209, 191, 73, 255), 45);
            int bubble = px.Count(0.42f, 0.55f, 0.58f, 0.82f, new Color32(76, 100, 125, 255), 25);
            Assert.True(deck > 300, $"no board under the cat: {deck} amber pixels");
            Assert.True(bubble > 1500, $"no shield bubble round the cat: {bubble} pixels");

            var sheepShot = Path.Combine(dir, "sheep.png");
            Directory.Delete(Path.Combine(dir, "data"), true);
            r = RunOnRide(dir, 3, 0, sheepShot);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            px = new Pixels(sheepShot);
            // the white wool under the cat, and the animal timer's gold ring at the top middle
            int wool = px.Count(0.47f, 0.64f, 0.53f, 0.77f, new Color32(250, 250, 250, 255), 25);
            int ring = px.Count(0.45f, 0.0f, 0.55f, 0.17f, new Color32(0xFF, 0xC5, 0x4D, 255), 45);
            Assert.True(wool > 400, $"no sheep under the cat: {wool} white pixels");
            Assert.True(ring > 150, $"no animal timer: {ring} gold pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
