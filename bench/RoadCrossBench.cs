using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;

namespace CityCat.Bench;

/// <summary>
/// The road-crossing scene "CatCross" on the headless host at stage 15: ten pick points lit, five bombs a throw,
/// the traffic starting its cars at its shortest delays, the cat standing on the start verge (its step, the pull to
/// the ground, still runs). The cat carries no "Player" tag here, so no car or bomb ends the game while it is
/// measured. After 30 s of warm-up (the car pool in use, crashes and blasts seen) it prints the median and 99th
/// percentile step time, the traffic, and the allocations: per step on average; in the steady steps, those at least
/// 15 steps after any event (a car started, crashed or went back to the pool, a bomb thrown or gone off, a car or
/// bomb began to touch something, which the physics reports with a fresh collision record), which is where a warm
/// pool allocates nothing; and per event.
/// </summary>
public static class RoadCrossBench
{
    public const int Stage = 15;
    /// <summary>Steps after an event that still belong to it (a started car lands on the road, a crash settles).</summary>
    const int EventSteps = 15;

    public static void Run(TextWriter? output = null, int frames = 3600)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-cross-bench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        bool echo = CityCat.Engine.Debug.echoToConsole;
        CityCat.Engine.Debug.echoToConsole = false;
        try
        {
            Reachability.ForceOffline();
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene(CatCrossScene.Name);
            host.Step(1);
            var manager = GameObject.Find(CatCrossScene.ManagerName);
            var game = manager.GetComponent<CrossGame>();
            var traffic = manager.GetComponent<CarManager>();
            var cat = CityCat.Engine.Object.FindObjectOfType<CatCrosser>();
            cat.gameObject.tag = "Untagged";
            while (game.level < Stage)
            {
                foreach (var p in game.pickPoints) p.SetActive(false);
                game.NextPick();
            }
            int lit = game.pickPoints.Count(p => p.activeSelf);
            foreach (var c in traffic.carInstances) c.AddComponent<ContactCounter>();
            foreach (var b in traffic.bombs) b.AddComponent<ContactCounter>();
            var cars = traffic.carInstances.Select(c => c.GetComponent<Car>()).ToArray();
            int Active() { int n = 0; foreach (var c in cars) if (c.gameObject.activeSelf) n++; return n; }
            int Crashed() { int n = 0; foreach (var c in cars) if (c.gameObject.activeSelf && c.collided) n++; return n; }
            int BombsOut() { int n = 0; foreach (var b in traffic.bombs) if (b.activeSelf) n++; return n; }

            host.Step(1800);   // warm-up: 30 s

            var times = new double[frames];
            var sw = new Stopwatch();
            long total = 0, steadyBytes = 0, startBytes = 0, otherEventBytes = 0, largestSteady = 0;
            int contacts = 0;
            int allocating = 0, steady = 0, steadyAllocating = 0, starts = 0, otherEvents = 0, crashes = 0, blasts = 0;
            long onRoad = 0;
            int since = 0;   // what the warm-up left going counts as an event
            for (int i = 0; i < frames; i++)
            {
                float lastStart = traffic.time;
                int begun = ContactCounter.Begun;
                int active = Active(), crashed = Crashed(), bombs = BombsOut();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step(1);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = sw.Elapsed.TotalMilliseconds;
                total += bytes;
                if (bytes > 0) allocating++;
                bool start = traffic.time != lastStart;
                int activeNow = Active(), crashedNow = Crashed(), bombsNow = BombsOut();
                if (crashedNow > crashed) crashes++;
                if (bombsNow < bombs) blasts++;
                bool touched = ContactCounter.Begun != begun;
                if (touched) contacts++;
                bool other = activeNow != active + (start ? 1 : 0) || crashedNow != crashed || bombsNow != bombs || touched;
                if (start) { starts++; startBytes += bytes; }
                else if (other) { otherEvents++; otherEventBytes += bytes; }
                since = start || other ? 0 : since + 1;
                if (since >= EventSteps)
                {
                    steady++;
                    steadyBytes += bytes;
                    if (bytes > 0) steadyAllocating++;
                    largestSteady = Math.Max(largestSteady, bytes);
                }
                onRoad += activeNow;
            }
            Array.Sort(times);
            o.WriteLine(string.Format(ci, "road-crossing scene: stage {0} ({1} pick points lit, {2} bombs a throw, start delays {3:F2}-{4:F2} s), {5} steps",
                game.level, lit, game.maxBombsToInstance, traffic.minMaxInstanceTime.X, traffic.minMaxInstanceTime.Y, frames));
            if (game.gameOverPanel.activeSelf) o.WriteLine("  the game ended during the measurement: the figures are not a game");
            o.WriteLine(string.Format(ci, "  step time   median {0:F3} ms   p99 {1:F3} ms   (goal: under 1.7 ms)", times[frames / 2], times[(int)(frames * 0.99)]));
            o.WriteLine(string.Format(ci, "  traffic     {0:F1} of {1} pooled cars on the road on average; {2} cars started, {3} crashes, {4} blasts",
                (double)onRoad / frames, cars.Length, starts, crashes, blasts));
            o.WriteLine(string.Format(ci, "  allocated   {0:F1} bytes/step on average ({1} of {2} steps allocated)", (double)total / frames, allocating, frames));
            o.WriteLine(string.Format(ci, "              {0:F1} bytes/step in the {1} steady steps ({2} allocated, the most {3} bytes; goal: 0)",
                steady > 0 ? (double)steadyBytes / steady : 0, steady, steadyAllocating, largestSteady));
            o.WriteLine(string.Format(ci, "              {0:F0} bytes per car start, {1:F0} bytes per step of another event ({2} steps: crashes, blasts, throws, cars back in the pool, {3} with a contact beginning)",
                starts > 0 ? (double)startBytes / starts : 0, otherEvents > 0 ? (double)otherEventBytes / otherEvents : 0, otherEvents, contacts));
        }
        finally
        {
            CityCat.Engine.Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Counts the collisions that begin on the object it sits on (cars and bombs of the bench).</summary>
public sealed class ContactCounter : Behaviour
{
    public static int Begun;

    void OnCollisionEnter(Collision collision) => Begun++;
}
