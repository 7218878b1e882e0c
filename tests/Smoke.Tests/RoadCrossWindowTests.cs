using CityCat.Game.Content.Scenes;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The road-crossing scene "CatCross" in a real (or virtual) window: it starts in stage 1 with one lit pick point
/// (a single ring of its unlit gold on the field), over the bright meadow with its roads, under the HUD's panels and
/// the orange pause button.
/// </summary>
public class RoadCrossWindowTests
{
    static readonly Color32 PointRing = new(0xFF, 0xE2, 0x7A, 255);
    static readonly Color32 Pause = new(0xFF, 0x8A, 0x1E, 255);

    [WindowFact]
    public void The_scene_starts_with_one_lit_pick_point_and_shows_its_hud()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "cross.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", CatCrossScene.Name, "--fixed-step", "--offline", "--seed", "3", "--frames", "50", "--screenshot", shot,
                    "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Contains("CatCross: stage 1, 1 pick point lit, 1 bomb a throw", r.StdErr);
            Assert.DoesNotContain("Exception", r.StdErr);
            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));

            // one lit pick point: its ring, all in one place on the field below the HUD
            int n = 0, x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
            for (int y = 110; y < 720; y++)
                for (int x = 0; x < 1280; x++)
                    if (Pixels.Distance(px.At(x, y), PointRing) <= 24)
                    {
                        n++;
                        x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                        y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                    }
            Assert.True(n > 150, $"no lit pick point: {n} pixels of its ring");
            Assert.True(x1 - x0 < 150 && y1 - y0 < 110, $"the ring's pixels spread over {x1 - x0} x {y1 - y0}: more than one point lit");

            // the meadow (green) and a road (grey) between the HUD and the bottom
            var grass = px.Mean(0.45f, 0.47f, 0.55f, 0.49f);
            Assert.True(grass.g > grass.r + 40 && grass.g > grass.b + 40, $"no meadow between the roads: {grass}");
            var road = px.Mean(0.4f, 0.6f, 0.6f, 0.64f);
            Assert.True(Math.Abs(road.r - road.b) < 30 && road.r > 60 && road.r < 130, $"no road: {road}");

            // the HUD: the three dark blue panels along the top and the orange pause button
            foreach (var panel in new[] { CatCrossHud.ScorePanel, CatCrossHud.ItemsPanel, CatCrossHud.CoinsPanel })
            {
                var inside = px.Mean((panel.x + panel.width - 40) / 1280f, (panel.y + 40) / 720f, (panel.x + panel.width - 14) / 1280f, (panel.y + 70) / 720f);
                Assert.True(inside.b > inside.r + 40 && inside.b > 60, $"no panel at {panel.x}: {inside}");
            }
            var pause = CatCrossHud.PauseButton;
            int orange = px.Count(pause.x / 1280f, pause.y / 720f, (pause.x + pause.width) / 1280f, (pause.y + pause.height) / 720f, Pause, 40);
            Assert.True(orange > pause.width * pause.height * 0.4f, $"no pause button: {orange} orange pixels");
            // the captions and values are drawn: white pixels in the score panel
            var s = CatCrossHud.ScorePanel;
            int white = px.Count(s.x / 1280f, s.y / 720f, (s.x + 120) / 1280f, (s.y + s.height) / 720f, new Color32(255, 255, 255, 255), 40);
            Assert.True(white > 120, $"no text in the score panel: {white} white pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
