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
/// The block chain of endless runs on the headless host, one run per city, the cat running. The street is kept clear
/// of obstacles between frames (their colliders switched off, outside the timed frames, as the run bench does), and
/// again and again the cat is carried along the street to just past the change threshold, standing on the road, so
/// that the chain lays a block in the next frame. Each block change is timed over the frame that lays the new block,
/// the two after it (colliders of a moved block are brought into the physics world in the next step), the frames that
/// clean the retired block one spawn point at a time, and the frames until the new block's last obstacles are placed
/// (up to 0.3 s late); run frames are taken after that, the cat running down the street. Then the world is carried far
/// out and shifted back, timed the same way. Prints each figure as a ratio to the median run frame, and the bytes that
/// a block change allocates (from the frame that lays it until its last obstacles are placed; split by those frames)
/// and that a block taken
/// out of the pool allocates, and the pick-ups and coin rows the blocks carried (the item points of a new block place
/// their pick-ups in the frames just after it, so those frames are in the block change's bytes). The figures are taken
/// once the code is warm: a warm-up run first, and each city's pool used once before anything is timed (block changes
/// until every copy the pool held has been laid, at most 400).
/// </summary>
public static class TrackBench
{
    static readonly (int city, string name)[] CityRuns =
        { (Cities.Normal, "city 0"), (Cities.China, "city 1"), (Cities.Italy, "city 2"), (Cities.Mixed, "mixed city") };

    /// <summary>Frames after the frame that lays a block in which its spawn points may still place obstacles (0.3 s).</summary>
    const int LateFrames = 24;
    /// <summary>Run frames timed after each block change.</summary>
    const int RunFrames = 20;
    /// <summary>The most block changes of the warm-up that waits for every pooled copy to be laid once.</summary>
    const int MaxWarmUpChanges = 400;

    public static void Run(TextWriter? output = null, int changes = 120)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine("track: block changes and floating-origin shifts of endless runs, the cat running (ratios to the median run frame; goal 2x)");
        // compiles the code paths before anything is timed: the JIT's optimised code replaces the first, quick one
        // only after the hot methods have been called for a while
        var warm = Stopwatch.StartNew();
        do RunCity(TextWriter.Null, ci, Cities.Normal, "warm-up", 400);
        while (warm.Elapsed.TotalSeconds < 4);
        foreach (var (city, label) in CityRuns) RunCity(o, ci, city, label, changes);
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
            while ((!MyCharacter.Instance || !MyCharacter.Instance.StartMovingFromIntro
                    || LevelManager.Instance.NumberOfBlocksSpawned < LevelManager.Instance.NumberOfBlockInScene) && guard++ < 900)
                host.Step(1);
            var lm = LevelManager.Instance;
            var cat = MyCharacter.Instance;
            var street = new StreetClearer();
            for (int i = 0; i < 60; i++) { street.Clear(); host.Step(1); }
            street.Clear();
            // how high the cat stands above the road, to put it down on the road where it is carried
            // (the road is measured a little ahead of the cat: a ray through the cat would stop on the cat)
            float standing = cat.transform.position.Y - Ground(cat.transform.position + new Vector3(0, 0, 2f));
            // the window host collects garbage in the frame a scene loads (the previous run's world is garbage by
            // then); do the same here, so the earlier city's clean-up is not charged to this one's frames
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            Debug.echoToConsole = false;   // keeps the figures readable; log lines still go to the ring

            void CarryPast(float d)
            {
                var fp = LevelManager.BlocksInScene[0].transform.Find("FP").position.Z;
                var p = cat.transform.position;
                var at = new Vector3(p.X, p.Y, fp + d);
                at.Y = Ground(at) + standing;
                cat.transform.position = at;
                cat.PreviosPos = at;
                cat.MoveVector.Y = 0f;
            }
            var sw = new Stopwatch();
            int gcFrames = 0;
            long changeBytes = 0, runBytes = 0; int runCount = 0;
            long laidBytes = 0, afterBytes = 0, cleanBytes = 0, lateBytes = 0;
            (double ms, long bytes) Frame()
            {
                int gc = GC.CollectionCount(0);
                long b = GC.GetAllocatedBytesForCurrentThread();
                AllocationSampler.Open();
                sw.Restart();
                host.Step(1);
                double t = sw.Elapsed.TotalMilliseconds;
                AllocationSampler.Close();
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (GC.CollectionCount(0) != gc) gcFrames++;
                street.Clear();
                return (t, used);
            }
            var plain = new List<double>();
            var clean = new List<double>();
            var after = new List<double>();
            var late = new List<double>();
            // one block change: the frame that lays it, the two after, the cleaning frames, the frames until its last
            // obstacles are placed; then run frames
            double Change(bool keep)
            {
                CarryPast(LevelManager.EndlessChangeDistance + 1f);
                int blocks = lm.NumberOfBlocksSpawned;
                var (laid, bytes) = Frame();
                if (lm.NumberOfBlocksSpawned == blocks) throw new InvalidOperationException("the chain laid no block where the bench expected one");
                int since = 1;
                var a1 = Frame(); var a2 = Frame();
                since += 2;
                if (keep) { laidBytes += bytes; afterBytes += a1.bytes + a2.bytes; }
                bytes += a1.bytes + a2.bytes;
                if (keep) after.Add(Math.Max(a1.ms, a2.ms));
                int g = 0;
                while (lm.RetiringCount > 0 && g++ < 200)
                {
                    var f = Frame();
                    since++;
                    bytes += f.bytes;
                    if (keep) { clean.Add(f.ms); cleanBytes += f.bytes; }
                }
                while (since < LateFrames)
                {
                    var f = Frame();
                    since++;
                    bytes += f.bytes;
                    if (keep) { late.Add(f.ms); lateBytes += f.bytes; }
                }
                for (int k = 0; k < RunFrames; k++)
                {
                    var f = Frame();
                    if (!keep) continue;
                    plain.Add(f.ms);
                    runBytes += f.bytes;
                    runCount++;
                }
                if (keep) changeBytes += bytes;
                return laid;
            }

            // warm-up: until every copy the pool held has been laid once (its first switch-on, with the Awake and
            // Start of its parts and the first bodies of its colliders, is behind it), at least 40 changes
            var notLaid = new HashSet<GameObject>(OBjectPooling.Instance.Pool, ReferenceEqualityComparer.Instance);
            int warmUp = 0;
            while (warmUp < 40 || (notLaid.Count > 0 && warmUp < MaxWarmUpChanges))
            {
                Change(false);
                warmUp++;
                foreach (var b in LevelManager.BlocksInScene) notLaid.Remove(b);
            }
            gcFrames = 0;
            var change = new List<double>();
            for (int i = 0; i < changes; i++) change.Add(Change(true));

            var shift = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                var far = new Vector3(0, 0, lm.NextRestValue + 500f);
                foreach (var b in LevelManager.BlocksInScene) b.transform.position += far;
                cat.transform.position += far;
                cat.PreviosPos = cat.transform.position;
                if (cat.SubObject) cat.SubObject.transform.position += far;
                if (Camera.main) Camera.main.transform.position += far;
                host.Step(2);
                street.Clear();
                shift.Add(Change(true));
            }
            string died = cat.isGameOver ? " (the cat died on the way: the later frames are not a run)" : "";

            var pool = OBjectPooling.Instance;
            string name = pool.Pool.Count > 0 ? pool.Pool[^1].name : "";
            var first = pool.TakeBlock(name);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var taken = pool.TakeBlock(name);
            long takeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (first) pool.Pool.Add(first!);
            if (taken) pool.Pool.Add(taken!);

            plain.Sort(); change.Sort(); clean.Sort(); after.Sort(); late.Sort();
            double median = plain[plain.Count / 2];
            double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(l.Count * q))];
            o.WriteLine(string.Format(ci, "  {0}: {1} changes, {2} shifts, {3} blocks in the pool; median run frame {4:F3} ms{5}",
                label, changes, shift.Count, pool.Pool.Count, median, died));
            o.WriteLine(string.Format(ci, "    after {0} warm-up changes ({1} of the pool's first copies never laid)", warmUp, notLaid.Count));
            // the spread of frames that do no chain work, for reading the worst figures below
            o.WriteLine(string.Format(ci, "    run frames: p99 {0:F2}x, worst {1:F2}x", P(plain, 0.99) / median, plain[^1] / median));
            o.WriteLine(string.Format(ci, "    block change frame: median {0:F2}x, p95 {1:F2}x, worst {2:F2}x ({3:F3} ms)",
                P(change, 0.5) / median, P(change, 0.95) / median, change[^1] / median, change[^1]));
            o.WriteLine(string.Format(ci, "    the two frames after it: median {0:F2}x, worst {1:F2}x ({2:F3} ms)",
                P(after, 0.5) / median, after[^1] / median, after[^1]));
            if (clean.Count > 0)
                o.WriteLine(string.Format(ci, "    retired-block cleaning frames: median {0:F2}x, worst {1:F2}x ({2:F3} ms)",
                    P(clean, 0.5) / median, clean[^1] / median, clean[^1]));
            if (late.Count > 0)
                o.WriteLine(string.Format(ci, "    frames until the new block's last obstacles are placed: median {0:F2}x, worst {1:F2}x ({2:F3} ms)",
                    P(late, 0.5) / median, late[^1] / median, late[^1]));
            o.WriteLine(string.Format(ci, "    floating-origin shift: worst {0:F2}x ({1:F3} ms)", shift.Max() / median, shift.Max()));
            o.WriteLine(string.Format(ci, "    allocated: {0:F0} bytes per block change with its cleaning (goal at most 1024), {1:F1} bytes per run frame",
                (double)changeBytes / (changes + shift.Count), (double)runBytes / Math.Max(1, runCount)));
            int all = changes + shift.Count;
            o.WriteLine(string.Format(ci, "      of which: {0:F0} in the frame that lays it, {1:F0} in the two after, {2:F0} in the cleaning frames, {3:F0} in the later frames",
                (double)laidBytes / all, (double)afterBytes / all, (double)cleanBytes / all, (double)lateBytes / all));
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

    /// <summary>The height of the road under a point (a ray cast down from a little above it), or the point's own height.</summary>
    static float Ground(Vector3 at)
    {
        var from = new Vector3(at.X, at.Y + 2.5f, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.point.Y : at.Y - 1f;
    }

    /// <summary>Switches off the colliders of whatever the cat could run into on the laid blocks (obstacles, cars,
    /// light street objects), without allocating, so that the cat runs on and the bench's own work leaves no garbage
    /// for the timed frames.</summary>
    sealed class StreetClearer
    {
        readonly List<Collider> _colliders = new();

        public void Clear()
        {
            foreach (var block in LevelManager.BlocksInScene)
            {
                if (!block) continue;
                block.GetComponentsInChildren(true, _colliders);
                foreach (var c in _colliders)
                {
                    if (!c.enabled) continue;
                    var go = c.gameObject;
                    if (go.CompareTag(Tags.Obstacles) || go.CompareTag(Tags.TrashCan) || go.CompareTag(Tags.Manhole)
                        || go.CompareTag(Tags.Ball) || go.CompareTag(Tags.Chicken) || go.CompareTag(Tags.Car))
                        c.enabled = false;
                }
            }
            _colliders.Clear();
        }
    }
}
