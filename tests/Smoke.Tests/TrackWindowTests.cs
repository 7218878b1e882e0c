namespace CityCat.Smoke.Tests;

/// <summary>
/// The track in the real window. Each test starts the run scene through the track probe, which carries the cat
/// to just short of each block change (the changes themselves are the game's) and saves the frames around them;
/// the tests read what the probe logged and compare the pictures.
/// </summary>
public class TrackWindowTests
{
    /// <summary>The frames saved just before a frame and that frame itself, oldest first; null when some are missing.</summary>
    static List<Pixels>? FramesUpTo(TrackRun run, int frame, int before)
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

    static void AssertNoJumpAt(TrackRun run, int frame, string what)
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

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AnEndlessRunLaysBlocksAheadInTheHazeAndRetiresThemOutOfView(int city)
    {
        using var run = new TrackRun("--endless", city.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--clear-street", "--hop", "--around-changes", "--frames", "240");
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
        foreach (var c in changes) AssertNoJumpAt(run, c.Frame, "the block change (laying " + c.Arg(0) + ")");
    }

    [WindowFact]
    public void TheFloatingOriginShiftDoesNotShowOnScreen()
    {
        using var run = new TrackRun("--endless", "0", "--near-shift", "--clear-street", "--hop", "--around-changes", "--frames", "160");
        var shift = run.Of("shift").ToList();
        Assert.True(shift.Count == 1, "no shift back to the origin\n" + TrackRun.Tail(run.Log));
        Assert.Contains("the world was shifted back by", run.Log);
        Assert.True(shift[0].Num("cat") < 1000f, $"after the shift the cat is at {shift[0].Num("cat")}");
        AssertNoJumpAt(run, shift[0].Frame, "the shift back to the origin");
    }

    [WindowFact]
    public void ASubwaySectionWithItsTrainsComesAndGoes()
    {
        using var run = new TrackRun("--endless", "0", "--subway", "--clear-street", "--hop", "--shot-every", "30", "--frames", "460");
        var laid = run.Of("change").Select(c => c.Arg(0)).ToList();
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
        var prefix = CityCat.Game.BlockCatalogue.Prefix(to);
        Assert.Contains(run.Of("change"), c => c.Frame > gate.Frame && c.Arg(0).StartsWith(prefix, StringComparison.Ordinal));
    }

    static int NearestPavement(Pixels px)
    {
        var mean = px.Mean(0.86f, 0.6f, 0.96f, 0.7f);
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

    [WindowFact]
    public void ALevelRunEndsWithTheCatWalkingIntoTheFinishHouseAndTheDoorClosing()
    {
        using var run = new TrackRun("--level", "0", "--clear-street", "--hop", "--around-changes", "--shot-every", "30", "--frames", "380");
        var finish = run.Of("change").Single(c => c.Arg(0) == "N_Finish");
        // the level's last block, the finish, is laid out of sight like every other
        AssertNoJumpAt(run, finish.Frame, "laying the finish block");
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
        // the last picture shows the closed brown door in the middle of the house front
        var last = run.Shot(run.Of("shot").Last().Frame)!;
        var door = last.Mean(0.45f, 0.6f, 0.55f, 0.8f);
        var brown = Color.FromHex(CityCat.Game.Content.Templates.Blocks.BlockPalette.Door);
        Assert.True(Pixels.Distance(door, new Color32((byte)(brown.r * 255), (byte)(brown.g * 255), (byte)(brown.b * 255), 255)) < 40,
            $"the middle of the last picture is {door}, not the closed door");
    }
}
