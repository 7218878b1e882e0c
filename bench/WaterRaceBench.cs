using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;

namespace CityCat.Bench;

/// <summary>
/// The water race "Glimmerdash" on the headless host at full speed: a race started through the controller, the boat
/// invincible (so the race goes on over every obstacle) and steering from side to side, 30 blocks on the track with
/// their rings and fish. After 20 s of warm-up (every block template, ring and fish in its pool) it prints the median
/// and 99th percentile frame time and the allocations: per frame on average, in the frames that lay no new row, and
/// per new row.
/// </summary>
public static class WaterRaceBench
{
    public static void Run(TextWriter? output = null, int frames = 3600)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-race-bench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        bool echo = CityCat.Engine.Debug.echoToConsole;
        CityCat.Engine.Debug.echoToConsole = false;
        try
        {
            Reachability.ForceOffline();
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene(GlimmerdashScene.Name);
            host.Step(1);
            var race = QMTRGameSpaceRacerManager.instance;
            var track = race.levelXManager;
            var boat = race.player;
            race.OnStartGamePressed();
            host.Step(90);
            boat.isInvincible = true;
            boat.aisteer = true;
            void Sway(int frame) => boat.aisteering = MathF.Sin(frame / 90f);

            for (int i = 0; i < 1200; i++) { Sway(i); boat.isInvincible = true; host.Step(1); }   // warm-up: 20 s

            var times = new double[frames];
            var sw = new Stopwatch();
            long total = 0, steadyBytes = 0, rowBytes = 0, largestSteady = 0;
            int allocating = 0, steady = 0, steadyAllocating = 0, rows = 0;
            long blocks = 0;
            for (int i = 0; i < frames; i++)
            {
                Sway(i);
                boat.isInvincible = true;
                float rowAt = track.currentScrollPos;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step(1);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = sw.Elapsed.TotalMilliseconds;
                total += bytes;
                if (bytes > 0) allocating++;
                bool row = track.currentScrollPos > rowAt;
                if (row) { rows++; rowBytes += bytes; }
                else
                {
                    steady++;
                    steadyBytes += bytes;
                    if (bytes > 0) steadyAllocating++;
                    largestSteady = Math.Max(largestSteady, bytes);
                }
                blocks += track.blocks.Count;
            }
            Array.Sort(times);
            int rings = CityCat.Engine.Object.FindObjectsOfType<QMTRPowerupCollectable>().Length;
            int fish = CityCat.Engine.Object.FindObjectsOfType<QMTRMoveFish>().Length;
            o.WriteLine(string.Format(ci, "water race: {0} frames at {1:F0} units/s, {2:F1} blocks on average, {3} rings and {4} fish out at the end, {5:F0} m",
                frames, boat.speed, (double)blocks / frames, rings, fish, track.TotalDistance));
            if (race.state != GameState.Playing) o.WriteLine("  the race ended during the measurement: the figures are not a race");
            o.WriteLine(string.Format(ci, "  frame time  median {0:F3} ms   p99 {1:F3} ms   (goal: under 1.7 ms)", times[frames / 2], times[(int)(frames * 0.99)]));
            o.WriteLine(string.Format(ci, "  allocated   {0:F1} bytes/frame on average ({1} of {2} frames allocated)", (double)total / frames, allocating, frames));
            o.WriteLine(string.Format(ci, "              {0:F1} bytes/frame in the {1} frames without a new row ({2} allocated, the most {3} bytes; goal: 0)",
                steady > 0 ? (double)steadyBytes / steady : 0, steady, steadyAllocating, largestSteady));
            o.WriteLine(string.Format(ci, "              {0:F0} bytes per new row ({1} rows)", rows > 0 ? (double)rowBytes / rows : 0, rows));
        }
        finally
        {
            CityCat.Engine.Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
