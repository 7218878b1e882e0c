using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The block chain in the real window: an endless run per city, every frame a fixed 1/60 s of game time, no frame
/// cap. The bot plays through the warm-up; then the cat is carried along the street at 45 units per second (its
/// controller off, so nothing stops it), which lays a block about every two seconds. Frames are timed whole (game, drawing, presenting); a frame in which a block was
/// laid is set against the median frame, and so are the frames just after it (a moved block's props join the
/// renderer's merged batches some frames after they stop moving). Halfway through, the chain and the cat are
/// carried far out so that the next block change shifts the world back to the origin; the frames around that
/// shift are timed the same way.
/// </summary>
internal static class TrackWindowBench
{
    const int Warmup = 300, Measured = 2400, After = StaticBatchWindow;
    // the renderer merges props that stayed put for 20 frames; the window after a change covers that rebuild
    const int StaticBatchWindow = 30;
    // units per second the cat is carried at after the warm-up: a block change about every two seconds
    const float CarrySpeed = 45f;

    public static int Run()
    {
        if (!WindowHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine("track window bench: " + why + "; run it as");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- track-window");
            return 2;
        }
        Console.WriteLine("track in the window (blocks with their scenery and variants): endless runs, the cat carried at 45 units per second, 1280x720 (ratios to the median frame; goal 2x)");
        foreach (var (city, label) in new[] { (Cities.Normal, "city 0"), (Cities.China, "city 1"), (Cities.Italy, "city 2"), (Cities.Mixed, "mixed city") })
        {
            int rc = RunCity(city, label);
            if (rc != 0) return rc;
        }
        return 0;
    }

    static int RunCity(int city, string label)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-trackwin-" + Environment.ProcessId.ToString(inv));
        DataPaths.Override(dataDir);
        var before = GameOptions.Current;
        bool echo = CityCat.Engine.Debug.echoToConsole;
        try
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.CityID, city);
            Prefs.Save();
            var options = new HostOptions { Frames = Warmup + Measured, Resolution = (1280, 720), SceneName = "Game", Mute = true, FixedStep = true };
            GameOptions.Current = new GameOptions { Autoplay = true };
            var times = new List<double>();
            var laidAt = new List<int>();
            int shiftAt = -1, lastSpawned = -1, shiftAsked = -1, diedAt = -1;
            using var host = new WindowHost(options, GameBuild.CreateBuildList(), typeof(GameBuild).Assembly) { unthrottled = true };
            host.frameObserver = ms =>
            {
                var lm = LevelManager.Instance;
                if (!lm) return;
                int spawned = lm.NumberOfBlocksSpawned;
                bool laid = lastSpawned >= 0 && spawned != lastSpawned;
                lastSpawned = spawned;
                var cat = MyCharacter.Instance;
                if (cat && host.frames < Warmup && cat.isGameOver && diedAt < 0) diedAt = (int)host.frames;
                if (host.frames == Warmup && cat)
                {
                    // from here the bench carries the cat: its controller is off, so it meets nothing on the way
                    cat.isGameOver = true;
                    if (cat.CH) cat.CH.enabled = false;
                }
                if (host.frames >= Warmup && cat) cat.transform.position += new Vector3(0, 0, CarrySpeed / 60f);
                if (host.frames <= Warmup) return;
                int index = times.Count;
                times.Add(ms);
                if (laid)
                {
                    laidAt.Add(index);
                    if (shiftAsked >= 0 && shiftAt < 0) shiftAt = index;
                }
                if (index == Measured / 2) { CarryFar(lm); shiftAsked = index; CityCat.Engine.Debug.echoToConsole = false; }
            };
            int rc = host.Run();
            if (rc != 0 || times.Count == 0) { Console.Error.WriteLine("track window bench: the window did not run"); return rc == 0 ? 1 : rc; }

            var sorted = times.OrderBy(t => t).ToList();
            double median = sorted[sorted.Count / 2];
            var laidFrames = laidAt.Where(i => i != shiftAt).Select(i => times[i]).OrderBy(t => t).ToList();
            double WorstAfter(int i) { double w = 0; for (int k = i + 1; k <= Math.Min(times.Count - 1, i + After); k++) w = Math.Max(w, times[k]); return w; }
            var afterFrames = laidAt.Where(i => i != shiftAt).Select(WorstAfter).OrderBy(t => t).ToList();
            Console.WriteLine(string.Format(inv, "  {0}: median frame {1:F2} ms, p99 {2:F2} ms, worst {3:F2} ms; {4} block changes in {5} frames{6}",
                label, median, sorted[(int)(sorted.Count * 0.99)], sorted[^1], laidAt.Count, times.Count,
                diedAt >= 0 ? " (the bot died in the warm-up, at frame " + diedAt + ")" : ""));
            if (laidFrames.Count > 0)
            {
                Console.WriteLine(string.Format(inv, "    block change frame: median {0:F2}x, worst {1:F2}x ({2:F2} ms)",
                    laidFrames[laidFrames.Count / 2] / median, laidFrames[^1] / median, laidFrames[^1]));
                // the worst of 30 frames is an upper percentile of any 30 frames: set it against the p97 of all frames
                Console.WriteLine(string.Format(inv, "    worst of the {0} frames after a change: median over the changes {1:F2}x (the p97 of all frames is {2:F2}x)",
                    After, afterFrames[afterFrames.Count / 2] / median, sorted[(int)(sorted.Count * 0.97)] / median));
            }
            if (shiftAt >= 0)
                Console.WriteLine(string.Format(inv, "    floating-origin shift frame {0:F2}x ({1:F2} ms), worst of the {2} frames after it {3:F2}x ({4:F2} ms)",
                    times[shiftAt] / median, times[shiftAt], After, WorstAfter(shiftAt) / median, WorstAfter(shiftAt)));
            else Console.WriteLine("    no floating-origin shift happened (the run ended first)");
            return 0;
        }
        finally
        {
            CityCat.Engine.Debug.echoToConsole = echo;
            GameOptions.Current = before;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Carries the chain, the cat, the dog and the camera past the shift distance together, as a long run would.</summary>
    static void CarryFar(LevelManager lm)
    {
        var cat = MyCharacter.Instance;
        var far = new Vector3(0, 0, lm.NextRestValue + 100f - cat.transform.position.Z);
        foreach (var b in LevelManager.BlocksInScene) if (b) b.transform.position += far;
        cat.transform.position += far;
        cat.PreviosPos = cat.transform.position;
        if (cat.SubObject && !cat.SubObject.transform.IsChildOf(cat.transform)) cat.SubObject.transform.position += far;
        var cam = Camera.main;
        if (cam && !cam.transform.IsChildOf(cat.transform)) cam.transform.position += far;
    }
}
