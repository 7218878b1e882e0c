namespace CityCat.Smoke.Tests;

/// <summary>The window draws canvas texts in Cyrillic and Latin letters, a filled ring, a button and an
/// immediate-mode texture on top (the "UiTest" scene).</summary>
public class UiSmokeTests
{
    static readonly Color32 Green = new(0, 255, 0, 255), Red = new(217, 26, 26, 255), Blue = new(26, 51, 255, 255), White = new(255, 255, 255, 255);

    [WindowFact]
    public void CanvasTextsRingButtonAndGuiTextureAreDrawn()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "ui.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", "UiTest", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            var px = new Pixels(shot);
            Assert.Equal((1280, 720), (px.width, px.height));
            float X(float x) => x / 1280f;
            float Y(float y) => y / 720f;

            // the three lines of text
            foreach (var top in new[] { 30f, 100f })
                Assert.True(px.Count(X(40), Y(top), X(900), Y(top + 50), White, 60) > 800, $"no text at y {top}");
            Assert.True(px.Count(X(40), Y(170), X(300), Y(220), new Color32(255, 255, 0, 255), 60) > 300, "no yellow colour-tagged text");

            // a real "Щ" (not a "?"): its bottom bar is one long run of lit pixels
            int longest = 0;
            for (int y = 260; y < 460; y++)
            {
                int run = 0;
                for (int x = 40; x < 240; x++)
                {
                    run = Pixels.Distance(px.At(x, y), White) < 120 ? run + 1 : 0;
                    longest = Math.Max(longest, run);
                }
            }
            Assert.True(longest >= 100, $"the widest lit run of the big letter is {longest} px; a missing glyph draws as a narrow \"?\"");

            // the ring (300 px, inner radius 70 %): its top-right quarter is green, the other quarters are not
            int quadrant = 150 * 150;
            int inQuarter = px.Count(X(700), Y(250), X(850), Y(400), Green, 40);
            Assert.True(inQuarter > quadrant * 0.3, $"the filled quarter is missing ({inQuarter} green pixels)");
            Assert.True(Pixels.Distance(px.Mean(X(705), Y(395), X(715), Y(398)), Green) > 100, "the ring's hole shows the background");
            foreach (var (x0, y0) in new[] { (550f, 250f), (550f, 400f), (700f, 400f) })
                Assert.True(px.Count(X(x0), Y(y0), X(x0 + 150), Y(y0 + 150), Green, 40) < quadrant * 0.01, $"green outside the quarter at {x0},{y0}");

            // the button, and the GUI texture drawn over its lower right corner
            Assert.True(Pixels.Distance(px.Mean(X(960), Y(305), X(1000), Y(340)), Red) < 40, "no red button");
            Assert.True(Pixels.Distance(px.Mean(X(1110), Y(360), X(1190), Y(395)), Blue) < 40, "the GUI texture is not drawn above the button");
        }
        finally { Directory.Delete(dir, true); }
    }
}
