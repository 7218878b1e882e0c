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
        Assert.All(off, e => Assert.True(e.Num("fp") < e.Num("cam"), $"{e.Arg(0)} went out of view with its front {e.Num("fp")} ahead of the camera at {e.Num("cam")}"));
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
}
