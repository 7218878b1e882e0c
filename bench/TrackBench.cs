using System.Numerics;
using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The block chain of an endless run on the headless host: the cat is held in place and put past the change
/// threshold every few frames, so frames that retire and lay a block can be set against plain frames; then the
/// world is carried far out and shifted back. Prints the worst block-change frame and the worst shift frame as a
/// ratio to the median frame, and the bytes allocated when a block is taken out of the pool.
/// </summary>
public static class TrackBench
{
    public static void Run(TextWriter? output = null, int changes = 120)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-trackbench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        try
        {
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.CityID, Cities.Normal);
            host.LoadScene("Game");
            int guard = 0;
            while ((!LevelManager.Instance || LevelManager.Instance.NumberOfBlocksSpawned < LevelManager.Instance.NumberOfBlockInScene) && guard++ < 600)
                host.Step(1);
            host.Step(120);
            var lm = LevelManager.Instance;
            var cat = MyCharacter.Instance;
            cat.isGameOver = true;   // held: the bench moves it

            void PutPast(float d)
            {
                var fp = LevelManager.BlocksInScene[0].transform.Find("FP").position.Z;
                var p = cat.transform.position;
                cat.transform.position = new Vector3(p.X, p.Y, fp + d);
            }
            double Frame()
            {
                var sw = Stopwatch.StartNew();
                host.Step(1);
                return sw.Elapsed.TotalMilliseconds;
            }

            // warm-up: every pooled block is used once
            for (int i = 0; i < 40; i++) { PutPast(LevelManager.EndlessChangeDistance + 1f); Frame(); host.Step(8); }

            var plain = new List<double>();
            var change = new List<double>();
            for (int i = 0; i < changes; i++)
            {
                PutPast(LevelManager.EndlessChangeDistance + 1f);
                change.Add(Frame());
                // the cat stands on the new first block while the retired one is cleaned
                PutPast(-10f);
                for (int k = 0; k < 8; k++) plain.Add(Frame());
            }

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
                PutPast(LevelManager.EndlessChangeDistance + 1f);
                shift.Add(Frame());
                PutPast(-10f);
                for (int k = 0; k < 8; k++) plain.Add(Frame());
            }

            var pool = OBjectPooling.Instance;
            string name = pool.Pool.Count > 0 ? pool.Pool[^1].name : "";
            var first = pool.TakeBlock(name);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var taken = pool.TakeBlock(name);
            long takeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (first) pool.Pool.Add(first!);
            if (taken) pool.Pool.Add(taken!);

            plain.Sort();
            double median = plain[plain.Count / 2];
            double worstChange = change.Max(), worstShift = shift.Max();
            change.Sort();
            o.WriteLine(string.Format(ci, "track: {0} block changes and {1} origin shifts of an endless run, {2} blocks in the pool",
                changes, shift.Count, pool.Pool.Count));
            o.WriteLine(string.Format(ci, "  median frame {0:F3} ms; block change median {1:F3} ms, worst {2:F3} ms = {3:F2}x the median frame (goal 2x)",
                median, change[change.Count / 2], worstChange, worstChange / median));
            o.WriteLine(string.Format(ci, "  block change p95 {0:F3} ms = {1:F2}x the median frame",
                change[(int)(change.Count * 0.95)], change[(int)(change.Count * 0.95)] / median));
            o.WriteLine(string.Format(ci, "  floating-origin shift frame worst {0:F3} ms = {1:F2}x the median frame", worstShift, worstShift / median));
            o.WriteLine(string.Format(ci, "  taking a block out of the pool allocated {0} bytes (goal 0)", takeBytes));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
