namespace CityCat.Smoke.Tests;

/// <summary>
/// The development scene "TerrainFactory" in a window after 15 s of riding (about five advances of the road): the
/// road still runs ahead of the camera into the haze between its buildings, and no road piece or unique object
/// (lamp, bench, cone) was missing on the way.
/// </summary>
public class TerrainFactoryWindowTests
{
    [WindowFact]
    public void TheRiddenRoadRunsOnIntoTheHazeWithNothingMissing()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var file = Path.Combine(dir, "terrain.png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--scene", "TerrainFactory", "--frames", "900", "--fixed-step", "--mute", "--offline", "--screenshot", file, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(180));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}{r.StdErr}");
            string log = r.StdOut + r.StdErr;
            Assert.DoesNotContain("NUUUUUUUUUUUUUL", log);
            Assert.DoesNotContain("Object Not Found", log);
            var px = new Pixels(file);
            static bool Grey(Color32 c) => Math.Abs(c.r - c.g) < 14 && Math.Abs(c.g - c.b) < 16;
            static int Brightness(Color32 c) => c.r + c.g + c.b;
            // the asphalt under the camera: a dark neutral grey
            var near = px.Mean(0.45f, 0.85f, 0.55f, 0.97f);
            Assert.True(Grey(near) && Brightness(near) < 3 * 140, $"under the camera is {near}, not the road");
            // the road runs on into the haze: towards the vanishing point it turns into the pale fog colour
            var far = px.Mean(0.48f, 0.33f, 0.52f, 0.36f);
            Assert.True(Brightness(far) > Brightness(near) + 120, $"the far road {far} is not in the haze (near {near})");
            // buildings and lamps line it: the picture is far from a plain road and sky
            Assert.True(px.DistinctColours() > 60, $"only {px.DistinctColours()} colours in the picture");
        }
        finally { Directory.Delete(dir, true); }
    }
}
