using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The run scene "Game" on the headless host: the cat released and running straight down the street. Prints
/// the median and 99th percentile frame time, the fixed-step time of the cat's physics work and the
/// allocations per frame (frames that lay a block are counted apart).
/// </summary>
public static class RunBench
{
    public static void Run(TextWriter? output = null, int frames = 3000)
    {
        var o = output ?? Console.Out;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        DataPaths.Override(dataDir);
        try
        {
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene("Game");
            int guard = 0;
            while ((!MyCharacter.Instance || !MyCharacter.Instance.StartMovingFromIntro) && guard++ < 600) host.Step(1);
            host.Step(300); // warm up: the first street is laid and the speed has settled

            MyCharacter cat = MyCharacter.Instance;
            var times = new double[frames];
            var bytes = new long[frames];
            var steps = new List<double>();
            var sw = new Stopwatch();
            var stepWatch = new Stopwatch();
            int laying = 0;
            long layingBytes = 0, straightBytes = 0;
            for (int i = 0; i < frames; i++)
            {
                int blocks = LevelManager.Instance.NumberOfBlocksSpawned;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step(1);
                sw.Stop();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = sw.Elapsed.TotalMilliseconds;
                if (LevelManager.Instance.NumberOfBlocksSpawned != blocks) { laying++; layingBytes += bytes[i]; }
                else straightBytes += bytes[i];
            }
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
            var ci = CultureInfo.InvariantCulture;
            o.WriteLine(string.Format(ci, "run scene: {0} frames of a straight run at {1:F0} m, {2} frames laid a block",
                frames, MyCharacter.MetersRun, laying));
            o.WriteLine(string.Format(ci, "  frame time  median {0:F3} ms   p99 {1:F3} ms", times[frames / 2], times[(int)(frames * 0.99)]));
            o.WriteLine(string.Format(ci, "  cat forward step  median {0:F4} ms", steps[steps.Count / 2]));
            o.WriteLine(string.Format(ci, "  allocated   {0:F1} bytes/frame running straight, {1:F0} bytes/frame when a block is laid",
                frames - laying > 0 ? (double)straightBytes / (frames - laying) : 0, laying > 0 ? (double)layingBytes / laying : 0));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
