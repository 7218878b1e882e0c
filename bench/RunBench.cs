using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The run scene "Game" on the headless host: an endless run, the cat released and running straight down the
/// street (the colliders of the obstacles laid on it are switched off between frames, outside the measured
/// time, so the cat keeps running). Prints the median and 99th percentile frame time, the fixed-step time of the cat's physics
/// work and the allocations per frame (a block change, the frame that lays a block and the half second after
/// it, is counted apart), then which engine subsystems allocated during a second stretch of straight frames,
/// the rest being behaviours, routines and delayed calls, and last the bytes that one jump (until the landing)
/// and one slide (until it ends) allocate. A warm-up run in a host of its own comes first (see <see cref="WarmUp"/>).
/// </summary>
public static class RunBench
{
    /// <summary>Frames after a block is laid that still belong to the block change: the retired block is
    /// emptied one spawn point a frame and the new block places its items up to 0.3 s late.</summary>
    const int BlockChangeFrames = 30;

    public static void Run(TextWriter? output = null, int frames = 3000, int breakdownFrames = 1200)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-bench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        try
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 1);   // the endless run: no finish line ends the stretch measured
            WarmUp();
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene("Game");
            int guard = 0;
            while ((!MyCharacter.Instance || !MyCharacter.Instance.StartMovingFromIntro) && guard++ < 600) host.Step(1);
            ClearStreet();
            for (int i = 0; i < 300; i++) { host.Step(1); ClearStreet(); } // warm up: the first street is laid and the speed has settled

            MyCharacter cat = MyCharacter.Instance;
            var times = new double[frames];
            var steps = new List<double>();
            var sw = new Stopwatch();
            var stepWatch = new Stopwatch();
            int laid = 0, changing = 0, straight = 0, allocating = 0, diedAt = -1, sinceLaid = int.MaxValue;
            long laidBytes = 0, changeBytes = 0, straightBytes = 0, largest = 0;
            for (int i = 0; i < frames; i++)
            {
                int blocks = LevelManager.Instance.NumberOfBlocksSpawned;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step(1);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = sw.Elapsed.TotalMilliseconds;
                bool layFrame = LevelManager.Instance.NumberOfBlocksSpawned != blocks;
                sinceLaid = layFrame ? 0 : sinceLaid == int.MaxValue ? sinceLaid : sinceLaid + 1;
                if (layFrame) { laid++; laidBytes += bytes; }
                else if (sinceLaid <= BlockChangeFrames) { changing++; changeBytes += bytes; }
                else
                {
                    straight++;
                    straightBytes += bytes;
                    if (bytes > 0) allocating++;
                    largest = Math.Max(largest, bytes);
                }
                if (diedAt < 0 && cat.isGameOver) diedAt = i;
                if (layFrame || i % 30 == 0) ClearStreet();
            }
            float metres = MyCharacter.MetersRun;

            // where the allocations of straight frames come from
            var meters = AllocMeter.Install(host.Loop);
            long restBytes = 0;
            int measured = 0;
            for (int i = 0; i < breakdownFrames && meters.Count > 0; i++)
            {
                int blocks = LevelManager.Instance.NumberOfBlocksSpawned;
                foreach (var m in meters) m.Arm();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1);
                long total = GC.GetAllocatedBytesForCurrentThread() - before;
                bool layFrame = LevelManager.Instance.NumberOfBlocksSpawned != blocks;
                sinceLaid = layFrame ? 0 : sinceLaid == int.MaxValue ? sinceLaid : sinceLaid + 1;
                if (sinceLaid > BlockChangeFrames)
                {
                    measured++;
                    long inSubsystems = 0;
                    foreach (var m in meters) inSubsystems += m.Commit();
                    restBytes += total - inSubsystems;
                }
                if (layFrame || i % 30 == 0) ClearStreet();
            }
            AllocMeter.Remove(host.Loop);

            // the moves: the frames from the key press until the move is over, a few frames more included
            var (jumpBytes, jumps) = PerMove(host, KeyCode.UpArrow, 20, f => f >= 10 && cat.CH.isGrounded);
            var (slideBytes, slides) = PerMove(host, KeyCode.DownArrow, 20, _ => !cat.isSlidingDown);

            // the cat's own physics work, measured alone
            for (int i = 0; i < 500; i++)
            {
                stepWatch.Restart();
                cat.MoveForwed();
                stepWatch.Stop();
                steps.Add(stepWatch.Elapsed.TotalMilliseconds);
            }
            steps.Sort();
            Array.Sort(times);
            o.WriteLine(string.Format(ci, "run scene: {0} frames of an endless run straight down the street, {1:F0} m run, {2} frames laid a block",
                frames, metres, laid));
            if (diedAt >= 0) o.WriteLine(string.Format(ci, "  the cat died in frame {0}: the later frames are not a run", diedAt));
            o.WriteLine(string.Format(ci, "  frame time  median {0:F3} ms   p99 {1:F3} ms", times[frames / 2], times[(int)(frames * 0.99)]));
            o.WriteLine(string.Format(ci, "  cat forward step  median {0:F4} ms", steps[steps.Count / 2]));
            o.WriteLine(string.Format(ci, "  allocated   {0:F1} bytes/frame running straight ({1} of {2} frames allocated, the most {3} bytes)",
                straight > 0 ? (double)straightBytes / straight : 0, allocating, straight, largest));
            o.WriteLine(string.Format(ci, "              {0:F0} bytes/frame when a block is laid, {1:F0} bytes/frame in the {2} frames after",
                laid > 0 ? (double)laidBytes / laid : 0, changing > 0 ? (double)changeBytes / changing : 0, BlockChangeFrames));
            if (meters.Count == 0) o.WriteLine("  (no per-subsystem breakdown: the loop's subsystem list could not be reached)");
            else if (measured > 0)
            {
                o.WriteLine(string.Format(ci, "  where {0} more straight frames allocated, bytes/frame:", measured));
                foreach (var line in AllocMeter.Lines(meters, measured)) o.WriteLine("    " + line);
                o.WriteLine(string.Format(ci, "    behaviours, routines, delayed calls: {0:F1}", (double)restBytes / measured));
            }
            o.WriteLine(string.Format(ci, "  allocated   {0:F0} bytes per jump until it lands ({1} jumps), {2:F0} bytes per slide until it ends ({3} slides)",
                jumpBytes, jumps, slideBytes, slides));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A run played before the measured one, in a host of its own: the JIT compiles a method quickly at first and
    /// replaces it with optimised code only once it has been called for a while, so without this the figures would
    /// be those of the quick code. (20000 frames take the cat well short of the first water, which it cannot cross
    /// on a street whose obstacles are switched off.)
    /// </summary>
    static void WarmUp(int frames = 20000)
    {
        using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
        host.LoadScene("Game");
        int guard = 0;
        while ((!MyCharacter.Instance || !MyCharacter.Instance.StartMovingFromIntro) && guard++ < 600) host.Step(1);
        for (int i = 0; i < frames && !MyCharacter.Instance.isGameOver; i++)
        {
            if (i % 30 == 0) ClearStreet();
            host.Step(1);
        }
    }

    /// <summary>The bytes of one move, on average over <paramref name="moves"/> moves (the first, which warms up, and
    /// any during which a block was laid are left out): from the key press until <paramref name="over"/> says the move
    /// is done (given the frames so far), and 5 frames more.</summary>
    static (double bytes, int counted) PerMove(HeadlessHost host, KeyCode key, int moves, Func<int, bool> over)
    {
        long total = 0;
        int counted = 0;
        for (int m = 0; m <= moves; m++)
        {
            int blocks = LevelManager.Instance.NumberOfBlocksSpawned;
            host.input.PressKey(key);
            long bytes = 0;
            int f = 0, after = -1;
            while (after < 5 && f < 900)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (++f % 30 == 0) ClearStreet();
                if (after >= 0) after++;
                else if (f > 2 && over(f)) after = 0;
            }
            if (m == 0 || LevelManager.Instance.NumberOfBlocksSpawned != blocks) continue;
            total += bytes;
            counted++;
        }
        return (counted > 0 ? (double)total / counted : 0, counted);
    }

    /// <summary>Switches off the colliders of the obstacles on the street (they stay, and cars keep driving) so a
    /// run without steering goes on.</summary>
    static void ClearStreet()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacles))
            foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    /// <summary>Stands in for one subsystem of the loop and counts the bytes each of its phases allocates.</summary>
    internal sealed class AllocMeter : IEngineSubsystem
    {
        static readonly string[] PhaseNames = ["FrameStart", "FixedStep", "LateFrame", "Render", "Gui"];
        readonly IEngineSubsystem _inner;
        readonly long[] _frame = new long[5];
        readonly long[] _total = new long[5];

        AllocMeter(IEngineSubsystem inner) => _inner = inner;

        public IEngineSubsystem Inner => _inner;
        public int Order => _inner.Order;

        public void FrameStart() { long b = Now(); try { _inner.FrameStart(); } finally { _frame[0] += Now() - b; } }
        public void FixedStep(float dt) { long b = Now(); try { _inner.FixedStep(dt); } finally { _frame[1] += Now() - b; } }
        public void LateFrame() { long b = Now(); try { _inner.LateFrame(); } finally { _frame[2] += Now() - b; } }
        public void Render() { long b = Now(); try { _inner.Render(); } finally { _frame[3] += Now() - b; } }
        public void Gui() { long b = Now(); try { _inner.Gui(); } finally { _frame[4] += Now() - b; } }
        public void Shutdown() => _inner.Shutdown();

        static long Now() => GC.GetAllocatedBytesForCurrentThread();

        public void Arm() => Array.Clear(_frame);

        /// <summary>Adds the frame's counts to the totals; returns the frame's bytes.</summary>
        public long Commit()
        {
            long sum = 0;
            for (int i = 0; i < _frame.Length; i++) { _total[i] += _frame[i]; sum += _frame[i]; }
            return sum;
        }

        static List<IEngineSubsystem>? List(EngineLoop loop)
            => typeof(EngineLoop).GetField("_subsystems", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(loop) as List<IEngineSubsystem>;

        public static List<AllocMeter> Install(EngineLoop loop)
        {
            var meters = new List<AllocMeter>();
            var list = List(loop);
            if (list is null) return meters;
            for (int i = 0; i < list.Count; i++)
            {
                var m = new AllocMeter(list[i]);
                meters.Add(m);
                list[i] = m;
            }
            return meters;
        }

        public static void Remove(EngineLoop loop)
        {
            var list = List(loop);
            if (list is null) return;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is AllocMeter m) list[i] = m.Inner;
        }

        /// <summary>One line per subsystem phase that allocated, the largest first.</summary>
        public static IEnumerable<string> Lines(List<AllocMeter> meters, int frames)
        {
            var rows = new List<(string name, long bytes)>();
            foreach (var m in meters)
                for (int p = 0; p < PhaseNames.Length; p++)
                    if (m._total[p] > 0) rows.Add((m._inner.GetType().Name + "." + PhaseNames[p], m._total[p]));
            if (rows.Count == 0) return ["engine subsystems: 0"];
            rows.Sort((a, b) => b.bytes.CompareTo(a.bytes));
            return rows.Select(r => string.Format(CultureInfo.InvariantCulture, "{0}: {1:F1}", r.name, (double)r.bytes / frames));
        }
    }
}
