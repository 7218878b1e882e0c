using CityCat.Engine.Hosting;
using CityCat.RenderCheck;

namespace CityCat.Smoke.Tests;

/// <summary>
/// Draws the fixed check scene in a window and compares pixels of the screenshot with what the
/// scene must look like, where the camera's own point conversion says each thing should be (worked out on the
/// headless host in this process).
/// </summary>
[Collection(InProcessEngine.Name)]
public class RenderCheckTests
{
    static Pixels? _shot;
    static string? _log;

    static Pixels Shot()
    {
        if (_shot != null) return _shot;
        var dir = AppRunner.TempDir();
        try
        {
            var file = Path.Combine(dir, "check.png");
            var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "RenderCheck"), "CityCat.RenderCheck"),
                ["--frames", "30", "--screenshot", file, "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120));
            _log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{_log}");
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

    [WindowFact]
    public void LitCubeIsRedWithFacesOfDifferentBrightness()
    {
        var px = Shot();
        var (cx, cy) = ScreenOf(CheckScene.CubePosition);
        var samples = new List<Color32>();
        for (int dy = -60; dy <= 60; dy += 6)
            for (int dx = -60; dx <= 60; dx += 6)
            {
                var c = px.At(cx + dx, cy + dy);
                if (c.r > c.g + 40 && c.r > c.b + 40) samples.Add(c);
            }
        Assert.True(samples.Count > 150, $"only {samples.Count} red samples around the cube at {cx},{cy}");
        int darkest = samples.Min(c => c.r), brightest = samples.Max(c => c.r);
        Assert.True(brightest - darkest > 40, $"faces look equally bright ({darkest}..{brightest}): no lighting");
    }

    public static TheoryData<string> MirroredCubes => new() { "static batch", "instance" };

    /// <summary>
    /// A mirrored cube seen from outside shows the same faces as the plain red cube of the same turn: each face that
    /// looks at the camera in both has the same colour (the light depends only on the face's direction). Drawn with
    /// the wrong winding, the faces facing away would show through instead, lit the other way.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(MirroredCubes))]
    public void AMirroredCubeLooksLikeThePlainOneFromOutside(string drawnAs)
    {
        var px = Shot();
        var (centre, scale) = drawnAs == "static batch"
            ? (CheckScene.MirroredCubePosition, CheckScene.MirroredCubeScale)
            : (CheckScene.MirroredInstancePosition, CheckScene.MirroredInstanceScale);
        var e = CheckScene.CubeEuler;
        var turn = Quat.Euler(e.X, e.Y, e.Z);
        int compared = 0;
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var d = Vector3.Transform(axis, turn);
            var plainFace = CheckScene.CubePosition + d * (CheckScene.CubeSize / 2);
            var mirroredFace = centre + d * (MathF.Abs(scale.X) / 2);
            // only faces that clearly look at the camera (at the origin) in both cubes
            if (Vector3.Dot(d, Vector3.Normalize(plainFace)) > -0.25f || Vector3.Dot(d, Vector3.Normalize(mirroredFace)) > -0.25f) continue;
            var (px0, py0) = ScreenOf(plainFace);
            var (px1, py1) = ScreenOf(mirroredFace);
            var expected = px.At(px0, py0);
            var got = px.At(px1, py1);
            Assert.True(expected.r > expected.g + 40, $"the plain cube's face {axis} at {px0},{py0} is {expected}, not red");
            Assert.True(Pixels.Distance(expected, got) < 16,
                $"face {axis} of the mirrored cube ({drawnAs}) at {px1},{py1} is {got}; the plain cube's is {expected}");
            compared++;
        }
        Assert.True(compared >= 2, $"only {compared} faces seen from both cubes");
    }

    /// <summary>One mesh of three submeshes: each part is its own index range of the mesh's one vertex buffer, so each
    /// must show its own picture's colour, whole, where its box stands.</summary>
    [WindowFact]
    public void EachSubmeshOfAMeshDrawsItsOwnPartInItsOwnPicture()
    {
        var px = Shot();
        float h = CheckScene.ColumnPartSize * 0.3f;
        for (int i = 0; i < CheckScene.ColumnParts.Length; i++)
        {
            var expected = (Color32)CheckScene.ColumnColors[i];
            foreach (var offset in new[] { Vector3.Zero, new Vector3(-h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0), new Vector3(h, -h, 0) })
            {
                // the front face, half a box nearer than its centre
                var at = CheckScene.ColumnParts[i] + offset - new Vector3(0, 0, CheckScene.ColumnPartSize / 2);
                var (x, y) = ScreenOf(at);
                Assert.True(Pixels.Distance(px.At(x, y), expected) < 24, $"column part {i} at {x},{y} is {px.At(x, y)}, expected {expected}");
            }
        }
    }

    /// <summary>A mesh of more vertices than one buffer takes is split: its second submesh runs on into the second
    /// buffer. Both halves show their colours all over, bottom rows and top rows alike.</summary>
    [WindowFact]
    public void AMeshTooBigForOneBufferDrawsWholeInBothSubmeshes()
    {
        var px = Shot();
        var c = CheckScene.GridPosition;
        var size = CheckScene.GridSize;
        var left = (Color32)CheckScene.GridLeftColor;
        var right = (Color32)CheckScene.GridRightColor;
        int checkedPoints = 0;
        for (float fy = -0.45f; fy <= 0.451f; fy += 0.05f)
            foreach (var (fx, expected) in new[] { (-0.4f, left), (-0.1f, left), (0.1f, right), (0.4f, right) })
            {
                var (x, y) = ScreenOf(c + new Vector3(fx * size.X, fy * size.Y, 0));
                Assert.True(Pixels.Distance(px.At(x, y), expected) < 24, $"grid at ({fx}, {fy}) ({x},{y}) is {px.At(x, y)}, expected {expected}");
                checkedPoints++;
            }
        Assert.True(checkedPoints > 60);
    }

    public static TheoryData<string> Strips => new() { "alone", "batched" };

    /// <summary>A long mesh is drawn by the run of its cells in view: the strip shows its colour (mixed with the fog's
    /// by its depth) without a gap.</summary>
    [WindowTheory]
    [MemberData(nameof(Strips))]
    public void ALongMeshShowsWholeWhereItIsInView(string drawn)
    {
        var px = Shot();
        float x = drawn == "alone" ? CheckScene.StripX : -CheckScene.StripX;
        Color strip = CheckScene.StripColor, fog = CheckScene.FogColor;
        // from where it enters the picture to where the cube and the checker quad stand in front of it: three cells
        for (float z = 16f; z <= 26f; z += 0.5f)
        {
            // linear fog from 20 to 60 units of depth (the camera looks along +Z from the origin)
            float f = Math.Clamp((60f - z) / 40f, 0f, 1f);
            var expected = (Color32)Color.Lerp(fog, strip, f);
            var (sx, sy) = ScreenOf(new Vector3(x, CheckScene.StripY, z));
            Assert.True(Pixels.Distance(px.At(sx, sy), expected) < 24, $"strip ({drawn}) at z {z} ({sx},{sy}) is {px.At(sx, sy)}, expected {expected}");
        }
    }

    [WindowFact]
    public void TexturedQuadShowsTheCheckerTheRightWayUp()
    {
        var px = Shot();
        float q = CheckScene.QuadSize / 4;
        var p = CheckScene.QuadPosition;
        var a = new Color32(0x00, 0xC0, 0x00, 255);
        var b = new Color32(0xFF, 0xFF, 0x00, 255);
        // texture's bottom-left cell is colour A, its top-left cell colour B (the quad faces the camera)
        foreach (var (corner, expected) in new[]
                 {
                     (new Vector3(p.X - q, p.Y - q, p.Z), a), (new Vector3(p.X + q, p.Y + q, p.Z), a),
                     (new Vector3(p.X - q, p.Y + q, p.Z), b), (new Vector3(p.X + q, p.Y - q, p.Z), b),
                 })
        {
            var (x, y) = ScreenOf(corner);
            var c = px.At(x, y);
            Assert.True(Pixels.Distance(c, expected) < 24, $"at {corner} ({x},{y}) expected {expected}, got {c}");
        }
    }

    [WindowFact]
    public void ParticleBurstIsDrawn()
    {
        var px = Shot();
        var (x, y) = ScreenOf(CheckScene.BurstPosition);
        int cyan = 0;
        for (int dy = -50; dy <= 50; dy += 2)
            for (int dx = -50; dx <= 50; dx += 2)
            {
                var c = px.At(x + dx, y + dy);
                if (c.g > c.r + 60 && c.b > c.r + 60) cyan++;
            }
        Assert.True(cyan > 120, $"only {cyan} cyan samples around the burst at {x},{y}");
    }

    [WindowFact]
    public void RenderTextureOfASecondCameraShowsOnAQuad()
    {
        var px = Shot();
        var (x, y) = ScreenOf(CheckScene.MonitorPosition);
        Assert.True(Pixels.Distance(px.At(x, y), new Color32(255, 0, 255, 255)) < 24, $"monitor centre {x},{y} is {px.At(x, y)}");
        var (ex, ey) = ScreenOf(CheckScene.MonitorPosition + new Vector3(-CheckScene.MonitorSize * 0.45f, CheckScene.MonitorSize * 0.45f, 0));
        Assert.True(Pixels.Distance(px.At(ex, ey), new Color32(0, 0, 0, 255)) < 24, $"monitor corner {ex},{ey} is {px.At(ex, ey)}");
    }

    [WindowFact]
    public void SpriteIsDrawnWithItsTransparentBorder()
    {
        var px = Shot();
        var (x, y) = ScreenOf(CheckScene.SpritePosition);
        Assert.True(Pixels.Distance(px.At(x, y), new Color32(0xFF, 0x80, 0x00, 255)) < 24, $"sprite centre is {px.At(x, y)}");
        var (bx, by) = ScreenOf(CheckScene.SpritePosition + new Vector3(0.95f, 0.95f, 0));   // in the clear border
        Assert.True(Pixels.Distance(px.At(bx, by), new Color32(0x20, 0x28, 0x40, 255)) < 12, $"sprite border is {px.At(bx, by)}");
    }

    [WindowFact]
    public void AnObjectBeyondTheFogEndTakesTheFogColour()
    {
        var px = Shot();
        var (x, y) = ScreenOf(CheckScene.WallPosition + new Vector3(0, -20, 0));
        var fog = new Color32(0xC8, 0xA0, 0xFF, 255);
        Assert.True(Pixels.Distance(px.At(x, y), fog) < 12, $"far wall at {x},{y} is {px.At(x, y)}, fog is {fog}");
        // the background (cleared, not geometry) stays the camera's colour
        var bg = px.At(5, px.height - 5);
        Assert.True(Pixels.Distance(bg, new Color32(0x20, 0x28, 0x40, 255)) < 8, $"background is {bg}");
    }
}
