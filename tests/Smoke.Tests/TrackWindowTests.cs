namespace CityCat.Smoke.Tests;

// The track in the real window. Each test starts the run scene through the track probe, which carries the cat to just
// short of each block change (the changes themselves are the game's) and saves the frames around them; the tests read
// what the probe logged and compare the pictures. Each kind of run has a class of its own, so the runs go side by side.

/// <summary>Checks on the pictures a track run saved.</summary>
internal static class TrackPictures
{
    /// <summary>The frames saved just before a frame and that frame itself, oldest first; null when some are missing.</summary>
    public static List<Pixels>? FramesUpTo(TrackRun run, int frame, int before)
    {
        var list = new List<Pixels>();
        for (int f = frame - before; f <= frame; f++)
        {
            var p = run.Shot(f);
            if (p == null) return null;
            list.Add(p);
        }
        return list;
    }

    public static void AssertNoJumpAt(TrackRun run, int frame, string what)
    {
        var frames = FramesUpTo(run, frame, 4);
        Assert.True(frames != null, $"the frames before {what} in frame {frame} were not saved");
        var jumps = FrameDiff.Jumps(frames!);
        if (jumps.Count > 0)
        {
            run.Keep(frame - 1, "jump-before-" + frame);
            run.Keep(frame, "jump-at-" + frame);
        }
        Assert.True(jumps.Count == 0, $"{what} in frame {frame} is visible:\n" + string.Join("\n", jumps.Take(12)));
    }

    /// <summary>
    /// The cells that pop in <paramref name="frames"/>[^1]: cells whose change is far above their usual change (as
    /// <see cref="FrameDiff.Jumps"/> finds them) both when the frames are compared pixel by pixel and when each pixel
    /// may have moved by one. Far edges creep across the screen by less than a pixel a frame and now and then cross
    /// a pixel row, which changes a cell at once; that is the camera moving, and only the first comparison sees it.
    /// </summary>
    static List<string> Pops(IReadOnlyList<Pixels> frames, float factor = 2f, float slack = 8f)
    {
        Assert.True(frames.Count >= 3, "need at least two frames before the one checked");
        var usual = FrameDiff.Cells(frames[0], frames[1]);
        for (int i = 2; i < frames.Count - 1; i++)
        {
            var c = FrameDiff.Cells(frames[i - 1], frames[i]);
            for (int x = 0; x < c.GetLength(0); x++) for (int y = 0; y < c.GetLength(1); y++) usual[x, y] = Math.Max(usual[x, y], c[x, y]);
        }
        var last = FrameDiff.Cells(frames[^2], frames[^1]);
        int cw = last.GetLength(0), ch = last.GetLength(1);
        var pops = new List<string>();
        for (int x = 0; x < cw; x++)
            for (int y = 0; y < ch; y++)
            {
                float near = 0f, nearShifted = 0f;
                for (int nx = Math.Max(0, x - 1); nx <= Math.Min(cw - 1, x + 1); nx++)
                    for (int ny = Math.Max(0, y - 1); ny <= Math.Min(ch - 1, y + 1); ny++)
                        near = Math.Max(near, usual[nx, ny]);
                if (last[x, y] <= near * factor + slack) continue;
                float shifted = ShiftedCell(frames[^2], frames[^1], x, y);
                for (int i = 1; i < frames.Count - 1; i++)
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(cw - 1, x + 1); nx++)
                        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(ch - 1, y + 1); ny++)
                            nearShifted = Math.Max(nearShifted, ShiftedCell(frames[i - 1], frames[i], nx, ny));
                if (shifted <= nearShifted * factor + slack) continue;
                pops.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"cell ({x * FrameDiff.Cell},{y * FrameDiff.Cell}) changed {last[x, y]:0.0} ({shifted:0.0} allowing a pixel of motion), usually at most {near:0.0} ({nearShifted:0.0})"));
            }
        return pops;
    }

    /// <summary>The mean colour distance of a cell between two pictures, each pixel of the second matched with the
    /// closest of the nine around it in the first (every other pixel).</summary>
    static float ShiftedCell(Pixels a, Pixels b, int cx, int cy)
    {
        long sum = 0; int n = 0;
        for (int y = cy * FrameDiff.Cell; y < (cy + 1) * FrameDiff.Cell; y += 2)
            for (int x = cx * FrameDiff.Cell; x < (cx + 1) * FrameDiff.Cell; x += 2)
            {
                var c = b.At(x, y);
                int best = int.MaxValue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        best = Math.Min(best, Pixels.Distance(a.At(Math.Clamp(x + dx, 0, a.width - 1), Math.Clamp(y + dy, 0, a.height - 1)), c));
                sum += best;
                n++;
            }
        return sum / (float)n;
    }

    public static void AssertNoPopAt(TrackRun run, int frame, string what)
    {
        const int Before = 4;
        var frames = FramesUpTo(run, frame, Before);
        Assert.True(frames != null, $"the frames before {what} in frame {frame} were not saved");
        var hop = run.Of("hop").FirstOrDefault(h => h.Frame > frame - Before && h.Frame <= frame);
        Assert.True(hop == null, $"the probe carried the cat ahead in frame {hop?.Frame}, among the frames before {what}");
        var pops = Pops(frames!);
        if (pops.Count > 0)
        {
            run.Keep(frame - 1, "pop-before-" + frame);
            run.Keep(frame, "pop-at-" + frame);
        }
        Assert.True(pops.Count == 0, $"{what} in frame {frame} is visible:\n" + string.Join("\n", pops.Take(12)));
    }
}

/// <summary>Endless runs in each city: blocks are laid and retired out of sight. The three cities' runs start together.</summary>
public class TrackWindowTests(TrackWindowTests.EndlessRuns runs) : IClassFixture<TrackWindowTests.EndlessRuns>
{
    public static TheoryData<int> Cities => new() { 0, 1, 2 };

    static string[] EndlessArgs(int city) =>
        ["--endless", city.ToString(System.Globalization.CultureInfo.InvariantCulture), "--clear-street", "--hop", "--around-changes", "--frames", "240"];

    /// <summary>The endless run of every city, all started when the first one is wanted.</summary>
    public sealed class EndlessRuns : IDisposable
    {
        readonly TrackRuns _runs = new();

        internal TrackRun For(int city)
        {
            foreach (int c in Cities) _runs.Start(EndlessArgs(c));
            return _runs.Get(EndlessArgs(city));
        }

        public void Dispose() => _runs.Dispose();
    }

    [WindowTheory]
    [MemberData(nameof(Cities))]
    public void AnEndlessRunLaysBlocksAheadInTheHazeAndRetiresThemOutOfView(int city)
    {
        var run = runs.For(city);
        var ready = run.Of("ready").Single();
        Assert.Equal(city, (int)ready.Num("city"));
        var changes = run.Of("change").ToList();
        Assert.True(changes.Count >= 3, $"only {changes.Count} block changes\n{TrackRun.Tail(run.Log)}");
        // the chain keeps its length: one block retired for each one laid
        Assert.All(changes, c => Assert.Equal(6f, c.Num("chain")));

        // blocks switched on while running are far ahead, and the frame where one appears looks like plain running
        var switchedOn = run.Of("on").Where(e => e.Frame > ready.Frame).ToList();
        Assert.True(switchedOn.Count >= 2, "no block was switched on while running");
        foreach (var on in switchedOn)
        {
            Assert.True(on.Num("bp") - on.Num("cam") > 100f, $"{on.Arg(0)} switched on only {on.Num("bp") - on.Num("cam")} ahead of the camera");
            Assert.Contains(changes, c => c.Frame == on.Frame);
        }
        // retired blocks leave the scene behind the camera
        var off = run.Of("off").ToList();
        Assert.NotEmpty(off);
        Assert.All(off, e => Assert.True(e.Num("lastfp") < e.Num("cam"), $"{e.Arg(0)} went out of view with its front {e.Num("lastfp")} ahead of the camera at {e.Num("cam")}"));
        foreach (var c in changes) TrackPictures.AssertNoJumpAt(run, c.Frame, "the block change (laying " + c.Arg(0) + ")");
    }
}

public class FloatingOriginWindowTests
{
    [WindowFact]
    public void TheFloatingOriginShiftDoesNotShowOnScreen()
    {
        using var run = new TrackRun("--endless", "0", "--near-shift", "--clear-street", "--hop", "--around-changes", "--frames", "160");
        var shift = run.Of("shift").ToList();
        Assert.True(shift.Count == 1, "no shift back to the origin\n" + TrackRun.Tail(run.Log));
        Assert.Contains("the world was shifted back by", run.Log);
        Assert.True(shift[0].Num("cat") < 1000f, $"after the shift the cat is at {shift[0].Num("cat")}");
        TrackPictures.AssertNoJumpAt(run, shift[0].Frame, "the shift back to the origin");
    }
}

public class SubwayWindowTests
{
    [WindowFact]
    public void ASubwaySectionWithItsTrainsComesAndGoes()
    {
        using var run = new TrackRun("--endless", "0", "--subway", "--no-display", "--clear-street", "--hop", "--around-changes", "--shot-every", "30", "--frames", "1000");
        var changes = run.Of("change").ToList();
        var laid = changes.Select(c => c.Arg(0)).ToList();
        int start = laid.IndexOf("N_MetroStart");
        Assert.True(start >= 0 && laid.Count > start + 11, "no whole subway section was laid: " + string.Join(", ", laid));
        for (int piece = 1; piece <= 10; piece++)
        {
            var name = laid[start + piece];
            Assert.StartsWith("SubwayTunnel", name);
            Assert.Equal((piece, piece is 5 or 7 or 8), (piece, name.Contains("+Train1")));
            Assert.Equal((piece, piece is 4 or 9), (piece, name.Contains("+Train2")));
        }
        Assert.Equal("SubwayEnd", laid[start + 11]);

        var inside = run.Of("subway").First(e => e.Arg(0) == "in").Frame;
        var outside = run.Of("subway").First(e => e.Arg(0) == "out").Frame;
        Assert.True(inside < outside);
        // there is no haze in a subway: every block switched on while the cat is in it, the way in and the way out
        // look like plain running, and so do the first blocks switched on back in the street
        var firstAfter = changes.First(c => c.Frame > outside).Frame;
        foreach (var c in changes.Where(c => c.Frame > changes[start].Frame && c.Frame <= firstAfter))
            TrackPictures.AssertNoPopAt(run, c.Frame, "the block change laying " + c.Arg(0));
        TrackPictures.AssertNoPopAt(run, inside, "the way into the subway");
        TrackPictures.AssertNoPopAt(run, outside, "the way out of the subway");

        var shots = run.Of("shot").Select(e => e.Frame).ToList();
        // in the tunnel: dark walls either side, and a train (light grey carriage) ahead in some picture
        int trainPixels = 0;
        foreach (var f in shots.Where(f => f > inside + 15 && f < outside - 60))
        {
            var px = run.Shot(f)!;
            var wall = px.Mean(0.0f, 0.25f, 0.15f, 0.55f);
            Assert.True(wall.r < 90 && wall.g < 90 && wall.b < 100, $"frame {f} in the tunnel has no dark wall on the left: {wall}");
            int n = 0;
            for (int y = (int)(px.height * 0.1f); y < px.height * 0.6f; y += 2)
                for (int x = (int)(px.width * 0.25f); x < px.width * 0.75f; x += 2)
                {
                    var c = px.At(x, y);
                    int lo = Math.Min(c.r, Math.Min(c.g, c.b)), hi = Math.Max(c.r, Math.Max(c.g, c.b));
                    if (lo > 170 && hi - lo < 30) n++;
                }
            trainPixels = Math.Max(trainPixels, n);
        }
        Assert.True(trainPixels > 1500, $"no train seen in the tunnel ({trainPixels} carriage pixels at most)");
        // back on the street after the exit: houses in daylight, not tunnel walls
        var after = run.Shot(shots.First(f => f > outside + 30))!;
        var side = after.Mean(0.0f, 0.25f, 0.15f, 0.55f);
        Assert.True(side.r + side.g + side.b > 300, $"after the subway the left side is still dark: {side}");
    }
}

public class CityGateWindowTests
{
    [WindowFact]
    public void TheMixedCityChangesItsLookAfterACityGate()
    {
        using var run = new TrackRun("--endless", "-1", "--city-gate", "--clear-street", "--hop", "--shot-every", "15", "--frames", "300");
        var cities = run.Of("city").Select(e => (int)float.Parse(e.Arg(0), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(cities.Count >= 2 && cities[1] != cities[0], "the city never changed: " + string.Join(", ", cities));
        int from = cities[0], to = cities[1];
        var gate = run.Of("on").First(e => e.Arg(0).EndsWith("_Switch", StringComparison.Ordinal));
        float gateBack = gate.Num("bp"), gateFront = gate.Num("fp");
        var shots = run.Of("shot").ToList();
        var before = shots.Last(s => s.Num("cat") < gateBack - 10f);
        var after = shots.First(s => s.Num("cat") > gateFront + 20f);
        // the pavement beside the street, lit from above, in each city's own colour
        Assert.Equal(from, NearestPavement(run.Shot(before.Frame)!));
        Assert.Equal(to, NearestPavement(run.Shot(after.Frame)!));
        // and the blocks laid after the gate are the new city's
        var prefix = CityCat.Game.Content.Data.BlockCatalogue.Prefix(to);
        Assert.Contains(run.Of("change"), c => c.Frame > gate.Frame && c.Arg(0).StartsWith(prefix, StringComparison.Ordinal));
    }

    static int NearestPavement(Pixels px)
    {
        var mean = px.Mean(0.78f, 0.74f, 0.86f, 0.84f);
        int best = -1, bestD = int.MaxValue;
        for (int city = 0; city < 3; city++)
        {
            var p = Color.FromHex(CityCat.Game.Content.Templates.Blocks.BlockPalette.For(city).Pavement);
            // the sun and the sky light the pavement's top a little above its own colour
            var lit = new Color32((byte)Math.Min(255, p.r * 255 * 1.08f), (byte)Math.Min(255, p.g * 255 * 1.08f), (byte)Math.Min(255, p.b * 255 * 1.08f), 255);
            int d = Pixels.Distance(mean, lit);
            if (d < bestD) { bestD = d; best = city; }
        }
        return best;
    }
}

public class FinishHouseWindowTests
{
    [WindowFact]
    public void ALevelRunEndsWithTheCatWalkingIntoTheFinishHouseAndTheDoorClosing()
    {
        using var run = new TrackRun("--level", "0", "--clear-street", "--hop", "--around-changes", "--shot-every", "30", "--frames", "440");
        var finish = run.Of("change").Single(c => c.Arg(0) == "N_Finish");
        // the level's last block, the finish, is laid out of sight like every other
        TrackPictures.AssertNoJumpAt(run, finish.Frame, "laying the finish block");
        Assert.Single(run.Of("win"));
        var walk = run.Of("walk").ToList();
        static float Z(TrackRun.Event e) => float.Parse(e.Arg(0)["cat=".Length..].Split(',')[2], System.Globalization.CultureInfo.InvariantCulture);
        static float Door(TrackRun.Event e) => e.Num("door");
        // the cat walks on into the house, then stands still
        Assert.True(Z(walk[^1]) > Z(walk[0]) + 5f, $"the cat walked from {Z(walk[0])} to {Z(walk[^1])}");
        Assert.Equal(Z(walk[^1]), Z(walk[^20]), 2);
        // the cat is in sight all the way to the door (nothing catches a cat that has won)
        float doorZ = walk[0].Num("doorz");
        var toDoor = walk.Where(e => Z(e) < doorZ).ToList();
        Assert.True(toDoor.Count > 10, $"only {toDoor.Count} frames of the walk before the door at {doorZ}");
        Assert.All(toDoor, e => Assert.True(e.Words.Contains("visible=yes"), $"the cat is hidden in frame {e.Frame} at {Z(e)}, short of the door at {doorZ}"));
        // the door swings open while it walks and is shut at the end
        Assert.Contains(walk, e => Door(e) > 200f && Door(e) < 300f);
        Assert.InRange(Door(walk[^1]) % 360f, 0f, 1f);
        // the house's door-closing clip ends with the door shut behind the cat; after that the camera leaves for the
        // house's viewpoint and the level-complete screen covers the street, so the picture of that moment is the
        // last one of the run's own view: it shows the closed brown door in the middle of the house front
        var closed = run.Of("houseclosed").Single();
        Assert.True(closed.Frame > walk[0].Frame, "the house shut before the cat walked in");
        Assert.InRange(Door(walk.Last(e => e.Frame <= closed.Frame)) % 360f, 0f, 1f);
        Assert.All(run.Of("levelcomplete"), e => Assert.True(e.Frame > closed.Frame, $"the level-complete screen was shown in frame {e.Frame}, before the door shut"));
        var shut = run.Shot(closed.Frame);
        Assert.True(shut != null, "no picture of the moment the door shut");
        var door = shut!.Mean(0.45f, 0.6f, 0.55f, 0.8f);
        var brown = Color.FromHex(CityCat.Game.Content.Templates.Blocks.BlockPalette.Door);
        bool isDoor = Pixels.Distance(door, new Color32((byte)(brown.r * 255), (byte)(brown.g * 255), (byte)(brown.b * 255), 255)) < 40;
        if (!isDoor) run.Keep(closed.Frame, "door-shut-" + closed.Frame);
        Assert.True(isDoor, $"the middle of the picture when the door shut is {door}, not the closed door");
    }
}
