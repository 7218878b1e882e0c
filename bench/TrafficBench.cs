using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Templates.Obstacles;
using CityCat.Game.Content.Templates.Powers;

namespace CityCat.Bench;

/// <summary>
/// Twenty traffic cars of the run (the game's car template: kinematic body, front sensor, engine source) driving
/// towards a standing cat on the headless host, in five lanes four deep, every car within reach of the powers.
/// Prints the median and 99th percentile frame and the allocations per frame while they drive, then the frame of a
/// wind click that reaches all twenty (the handlers, the reactions' start and the frame after) against the median.
/// </summary>
public static class TrafficBench
{
    public const int Cars = 20;

    public static void Run(TextWriter? output = null, int frames = 600)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-traffic-bench-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        bool echo = CityCat.Engine.Debug.echoToConsole;
        CityCat.Engine.Debug.echoToConsole = false;
        try
        {
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.Step(1);
            var catGo = new GameObject("Cat");
            catGo.SetActive(false);
            var cat = catGo.AddComponent<MyCharacter>();
            cat.StartMovingFromIntro = true;
            MyCharacter.Instance = cat;
            HammerHead.isTemHalt = false;
            Prefs.SetInt("PowerUpHandShowen", 1);

            var holder = new GameObject("Templates");
            holder.SetActive(false);
            var templates = ObstacleTemplates.BuildAll(holder.transform);
            TrafficFit.Fit(templates);
            var lmGo = new GameObject("Effects");
            lmGo.SetActive(false);
            var lm = lmGo.AddComponent<LevelManager>();
            PowerTemplates.FillEffects(lm, holder.transform);
            LevelManager.Instance = lm;

            var template = templates[ObstacleTemplates.TrafficCars[0]];
            var cars = new List<MovingForward>();
            for (int i = 0; i < Cars; i++)
            {
                var car = CityCat.Engine.Object.Instantiate(template);
                car.transform.position = new Vector3(-4f + (i % 5) * 2f, 0f, 30f + (i / 5) * 12f);
                var mf = car.GetComponent<MovingForward>();
                mf.DontPool = true;   // they drive on past the cat instead of going back to the free list
                car.SetActive(true);
                cars.Add(mf);
            }
            // warm-up: every car has started, and one wind click on a car of its own has run every reaction once
            // (the twenty do not react to it)
            foreach (var c in cars) c.isReactToSupperManPower = false;
            var warm = CityCat.Engine.Object.Instantiate(template);
            warm.transform.position = new Vector3(20f, 0f, 40f);
            warm.SetActive(true);
            host.Step(60);
            SupperButtonStatus.Raise(4, new clsAudio());
            host.Step(240);   // the warm-up car is carried off and gone with its effect
            foreach (var c in cars) c.isReactToSupperManPower = true;

            var driving = FrameSamples.Measure(host, frames);
            int moving = cars.Count(c => c.isMoveStarted && !c.isStopMovment);

            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            SupperButtonStatus.Raise(4, new clsAudio());
            host.Step(1);
            sw.Stop();
            long clickBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int halted = cars.Count(c => c && c.isStopMovment);
            host.Step(30);
            int taken = cars.Count(c => c && c.isSupperManPowerActive);

            o.WriteLine("traffic: " + Cars.ToString(ci) + " cars, " + moving.ToString(ci) + " driving while measured");
            o.WriteLine("  driving frame   median " + driving.Median.ToString("0.000", ci) + " ms, p99 " + driving.P99.ToString("0.000", ci)
                + " ms, " + driving.BytesPerFrame.ToString("0.0", ci) + " B/frame (worst " + driving.WorstBytes.ToString(ci) + " B, "
                + driving.bytes.Count(b => b > 0).ToString(ci) + " of " + frames.ToString(ci) + " frames allocate)");
            double ratio = sw.Elapsed.TotalMilliseconds / Math.Max(driving.Median, 1e-6);
            o.WriteLine("  wind click frame " + sw.Elapsed.TotalMilliseconds.ToString("0.000", ci) + " ms = " + ratio.ToString("0.00", ci)
                + " x median (goal at most 2x), " + clickBytes.ToString(ci) + " B; " + halted.ToString(ci) + " halted, "
                + taken.ToString(ci) + " carried off");
        }
        finally
        {
            CityCat.Engine.Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
