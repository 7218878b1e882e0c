using CityCat.Engine.Hosting;
using CityCat.RenderCheck;

namespace CityCat.Smoke.Tests;

/// <summary>
/// Draws the probe's lighting scene in a window (no ambient light, no sun) and compares pixels of the screenshot with
/// what its lights must do: a point light brightens the floor around it and nothing far from it, a spot light lights
/// a disc under it and nothing beside its cone, an emissive surface
/// shows its emission map in the dark, and a picture projected on a black wall adds its pattern.
/// </summary>
public class LightingWindowTests
{
    static Pixels? _shot;

    static Pixels Shot()
    {
        if (_shot != null) return _shot;
        var dir = AppRunner.TempDir();
        try
        {
            var file = Path.Combine(dir, "lighting.png");
            var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "RenderCheck"), "CityCat.RenderCheck"),
                ["--scene", LightingScene.Name, "--frames", "10", "--screenshot", file, "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}{r.StdErr}");
            _shot = new Pixels(file);
            return _shot;
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Where a world point lands in the screenshot (pixels from the top left).</summary>
    static (int x, int y) ScreenOf(Vector3 world)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(Screen.height - s.Y));
    }

    static int Brightness(Color32 c) => c.r + c.g + c.b;

    [WindowFact]
    public void APointLightBrightensTheFloorAroundItAndNothingOutOfItsRange()
    {
        var px = Shot();
        var lamp = LightingScene.LampPosition;
        var under = new Vector3(lamp.X, LightingScene.FloorY, lamp.Z);
        var (ux, uy) = ScreenOf(under);
        var lit = px.At(ux, uy);
        // the floor's grey, lit nearly straight from above
        Assert.True(Brightness(lit) > 3 * 110 && Math.Abs(lit.r - lit.g) < 12 && Math.Abs(lit.g - lit.b) < 12, $"floor under the lamp ({ux},{uy}) is {lit}");
        // it falls off with distance: half its range away it is darker, and past its range the floor is unlit (black)
        var (hx, hy) = ScreenOf(under + new Vector3(LightingScene.LampRange * 0.5f, 0, 0));
        var half = px.At(hx, hy);
        Assert.True(Brightness(half) < Brightness(lit) - 60 && Brightness(half) > 30, $"half the range away ({hx},{hy}) is {half}, under the lamp {lit}");
        foreach (var far in new[] { new Vector3(4, LightingScene.FloorY, 10), new Vector3(lamp.X, LightingScene.FloorY, lamp.Z + LightingScene.LampRange + 1.5f) })
        {
            var (fx, fy) = ScreenOf(far);
            Assert.True(Brightness(px.At(fx, fy)) < 3 * 12, $"the floor out of the lamp's range at {far} ({fx},{fy}) is {px.At(fx, fy)}");
        }
    }

    [WindowFact]
    public void ASpotLightLightsTheFloorInItsConeOnly()
    {
        var px = Shot();
        var spot = LightingScene.SpotPosition;
        var under = new Vector3(spot.X, LightingScene.FloorY, spot.Z);
        float height = spot.Y - LightingScene.FloorY;
        float edge = height * MathF.Tan(LightingScene.SpotAngle * 0.5f * MathF.PI / 180f);   // the cone's radius on the floor
        var (ux, uy) = ScreenOf(under);
        Assert.True(Brightness(px.At(ux, uy)) > 3 * 100, $"floor under the spot ({ux},{uy}) is {px.At(ux, uy)}");
        // within its range all round, but outside its cone: dark
        foreach (var aside in new[] { new Vector3(edge + 0.8f, 0, 0), new Vector3(-edge - 0.8f, 0, 0), new Vector3(0, 0, edge + 1f) })
        {
            var (ax, ay) = ScreenOf(under + aside);
            Assert.True(Brightness(px.At(ax, ay)) < 3 * 12, $"the floor beside the cone at {under + aside} ({ax},{ay}) is {px.At(ax, ay)}");
        }
    }

    [WindowFact]
    public void AnEmissiveSurfaceShowsItsEmissionMapInTheDark()
    {
        var px = Shot();
        var glow = LightingScene.GlowPosition;
        float q = LightingScene.GlowSize / 4;
        var orange = (Color32)LightingScene.GlowColor;
        foreach (float dy in new[] { -q, q })
        {
            // the map's white half (left) shows the emission colour; its black half leaves the black surface black
            var (lx, ly) = ScreenOf(glow + new Vector3(-q, dy, 0));
            Assert.True(Pixels.Distance(px.At(lx, ly), orange) < 24, $"emissive half ({lx},{ly}) is {px.At(lx, ly)}, expected {orange}");
            var (rx, ry) = ScreenOf(glow + new Vector3(q, dy, 0));
            Assert.True(Brightness(px.At(rx, ry)) < 3 * 12, $"dark half ({rx},{ry}) is {px.At(rx, ry)}");
        }
    }

    [WindowFact]
    public void AProjectedPictureAddsItsPatternToTheSurface()
    {
        var px = Shot();
        var wall = LightingScene.WallPosition;
        int white = 0, black = 0;
        for (float x = -2.5f; x <= 2.5f; x += 1f)
            for (float y = wall.Y - 1.5f; y <= wall.Y + 1.5f; y += 1f)
            {
                float cx = MathF.Floor(x) + 0.5f, cy = MathF.Floor(y) + 0.5f;   // the middle of a cell
                var (sx, sy) = ScreenOf(new Vector3(cx, cy, wall.Z));
                var c = px.At(sx, sy);
                if (LightingScene.WhiteCellAt(cx, cy))
                {
                    Assert.True(Brightness(c) > 3 * 230, $"white cell at ({cx}, {cy}) ({sx},{sy}) is {c}");
                    white++;
                }
                else
                {
                    Assert.True(Brightness(c) < 3 * 12, $"black cell at ({cx}, {cy}) ({sx},{sy}) is {c}");
                    black++;
                }
            }
        Assert.True(white >= 8 && black >= 8, $"{white} white and {black} black cells seen");
    }
}
