using System.Numerics;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using Debug = CityCat.Engine.Debug;

namespace CityCat.Bench;

/// <summary>
/// The block chain of endless runs on the headless host, one run per city. The cat is held above the street (so
/// its own contacts stay out of the figures) and put past the change threshold again and again; each block change
/// is timed over the frame that lays the new block and the two after it (colliders of a moved block are brought
/// into the physics world in the next step), and the frames that clean the retired block one spawn point at a
/// time are timed apart. Plain frames are taken once the retired block is back in the pool (the item points of the
/// new block place their pick-ups in the frames just after it, so they fall among them). Then the world is carried
/// far out and shifted back, timed the same way. Prints each figure as a ratio to the median plain frame, the bytes
/// allocated when a block is taken out of the pool, and the pick-ups and coin rows the blocks carried.
/// </summary>
public static class TrackBench
{
    static readonly (int city, string name)[] s_Cities =
        { (Cities.Normal, "city 0"), (Cities.China, "city 1"), (Cities.Italy, "city 2"), (Cities.Mixed, "mixed city") };

    public static void Run(TextWriter? output = null, int changes = 120)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine("track: block changes and floating-origin shifts of endless runs (ratios to the median plain frame; goal 2x)");
        RunCity(TextWriter.Null, ci, Cities.Normal, "warm-up", 30);   // compiles the code paths before anything is timed
        foreach (var (city, label) in s_Cities) RunCity(o, ci, city, label, changes);
    }

    static void RunCity(TextWriter o, CultureInfo ci, int city, string label, int changes)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-trackbench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        bool echo = Debug.echoToConsole;
        try
        {
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.CityID, city);
            host.LoadScene("Game");
            int guard = 0;
            while ((!LevelManager.Instance || LevelManager.Instance.NumberOfBlocksSpawned < LevelManager.Instance.NumberOfBlockInScene) && guard++ < 600)
                host.Step(1);
            host.Step(120);
            var lm = LevelManager.Instance;
            var cat = MyCharacter.Instance;
            cat.isGameOver = true;   // held: the bench moves it
            // the window host collects garbage in the frame a scene loads (the previous run's world is garbage by
            // then); do the same here, so the earlier city's clean-up is not charged to this one's frames
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            Debug.echoToConsole = false;   // keeps the figures readable; log lines still go to the ring

            void PutPast(float d)
            {
                var fp = LevelManager.BlocksInScene[0].transform.Find("FP").position.Z;
                var p = cat.transform.position;
                cat.transform.position = new Vector3(p.X, 40f, fp + d);
                cat.PreviosPos = cat.transform.position;
            }
            var sw = new Stopwatch();
            int gcFrames = 0;
            long cycleBytes = 0, plainBytes = 0; int plainCount = 0;
            double Frame()
            {
                int gc = GC.CollectionCount(0);
                sw.Restart();
                host.Step(1);
                double t = sw.Elapsed.TotalMilliseconds;
                if (GC.CollectionCount(0) != gc) gcFrames++;
                return t;
            }
            var plain = new List<double>();
            var clean = new List<double>();
            var after = new List<double>();
            // one block change: the frame that lays it, the two after; then the cleaning frames; then plain frames
            double Change(bool keep)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                PutPast(LevelManager.EndlessChangeDistance + 1f);
                double laid = Frame();
                PutPast(-10f);
                double next = Math.Max(Frame(), Frame());
                if (keep) after.Add(next);
                int g = 0;
                while (lm.RetiringCount > 0 && g++ < 200) { double t = Frame(); if (keep) clean.Add(t); }
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < 6; k++) { double t = Frame(); if (keep) plain.Add(t); }
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                if (keep) { cycleBytes += b1 - b0; plainBytes += b2 - b1; plainCount += 6; }
                return laid;
            }

            for (int i = 0; i < 40; i++) Change(false);   // warm-up: the pool's copies are all used once
            after.Clear(); gcFrames = 0; cycleBytes = 0; plainBytes = 0; plainCount = 0;
            var change = new List<double>();
            for (int i = 0; i < changes; i++) change.Add(Change(true));

            var shift = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                var far = new Vector3(0, 0, lm.NextRestValue + 500f);
                foreach (var b in LevelManager.BlocksInScene) b.transform.position += far;
                cat.transform.position += far;
                if (cat.SubObject) cat.SubObject.transform.position += far;
                if (Camera.main) Camera.main.transform.position += far;
                host.Step(2);
                shift.Add(Change(true));
            }

            var pool = OBjectPooling.Instance;
            string name = pool.Pool.Count > 0 ? pool.Pool[^1].name : "";
            var first = pool.TakeBlock(name);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var taken = pool.TakeBlock(name);
            long takeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (first) pool.Pool.Add(first!);
            if (taken) pool.Pool.Add(taken!);

            plain.Sort(); change.Sort(); clean.Sort(); after.Sort();
            double median = plain[plain.Count / 2];
            double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(l.Count * q))];
            o.WriteLine(string.Format(ci, "  {0}: {1} changes, {2} shifts, {3} blocks in the pool; median plain frame {4:F3} ms",
                label, changes, shift.Count, pool.Pool.Count, median));
            // the spread of frames that do no chain work, for reading the worst figures below
            o.WriteLine(string.Format(ci, "    plain frames: p99 {0:F2}x, worst {1:F2}x", P(plain, 0.99) / median, plain[^1] / median));
            o.WriteLine(string.Format(ci, "    block change frame: median {0:F2}x, p95 {1:F2}x, worst {2:F2}x ({3:F3} ms)",
                P(change, 0.5) / median, P(change, 0.95) / median, change[^1] / median, change[^1]));
            o.WriteLine(string.Format(ci, "    the two frames after it: median {0:F2}x, worst {1:F2}x ({2:F3} ms)",
                P(after, 0.5) / median, after[^1] / median, after[^1]));
            if (clean.Count > 0)
                o.WriteLine(string.Format(ci, "    retired-block cleaning frames: median {0:F2}x, worst {1:F2}x ({2:F3} ms)",
                    P(clean, 0.5) / median, clean[^1] / median, clean[^1]));
            o.WriteLine(string.Format(ci, "    floating-origin shift: worst {0:F2}x ({1:F3} ms)", shift.Max() / median, shift.Max()));
            o.WriteLine(string.Format(ci, "    allocated: {0:F0} bytes per block change with its cleaning, {1:F1} bytes per plain frame",
                (double)cycleBytes / (changes + shift.Count), (double)plainBytes / Math.Max(1, plainCount)));
            o.WriteLine(string.Format(ci, "    taking a block out of the pool allocated {0} bytes (goal 0); {1} timed frames held a garbage collection",
                takeBytes, gcFrames));
            // what the measured blocks carried: the pick-ups of their item points, their own coin rows (pooled with
            // them) and the coin arcs over their obstacles
            int points = 0, filled = 0, rows = 0, own = 0, arcs = 0, coins = 0;
            foreach (var b in LevelManager.BlocksInScene)
            {
                if (!b || !b.activeInHierarchy) continue;
                foreach (var point in b.GetComponentsInChildren<GroupItemPoint>())
                {
                    points++;
                    if (point.transform.childCount > 0) filled++;
                }
                foreach (var row in b.GetComponentsInChildren<CoinSetRotationDelay>())
                {
                    if (row.GetComponentInParent<GroupItemPoint>()) rows++;
                    else if (row.GetComponentInParent<GroupPoint>()) arcs++;
                    else own++;
                    coins += row.Coins.Count;
                }
            }
            o.WriteLine(string.Format(ci, "    items on the switched-on blocks at the end: {0} of {1} item points filled ({2} with coin rows), {3} coin rows of the blocks themselves, {4} arcs over obstacles; {5} coins",
                filled, points, rows, own, arcs, coins));
        }
        finally
        {
            Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
