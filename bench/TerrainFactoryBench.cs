using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The terrain-piece road in the real window: the development scene "TerrainFactory", every frame a fixed 1/60 s
/// of game time, no frame cap. The camera rides the mover at 20 units per second, so the road advances (a piece
/// added and the oldest recycled, spread over frames) every two to four seconds. Frames are timed whole; the
/// frames of an advance (from the frame the next piece is taken to the end of its marker and recycling routines)
/// are set against the median frame.
/// </summary>
internal static class TerrainFactoryBench
{
    const int Warmup = 120, Measured = 3000, AdvanceWindow = 12;

    public static int Run()
    {
        if (!WindowHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine("terrain window bench: " + why + "; run it as");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- terrain-window");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-terrainwin-" + Environment.ProcessId.ToString(inv));
        DataPaths.Override(dataDir);
        try
        {
            var options = new HostOptions { Frames = Warmup + Measured, Resolution = (1280, 720), SceneName = TerrainFactoryScene.Name, Mute = true, FixedStep = true };
            var times = new List<double>();
            var advancedAt = new List<int>();
            int lastPos = -1;
            using var host = new WindowHost(options, GameBuild.CreateBuildList(), typeof(GameBuild).Assembly) { unthrottled = true };
            host.frameObserver = ms =>
            {
                var root = GameObject.Find("/" + WorldFactoryForward.ObjectName);
                if (!root) return;
                var wf = root.GetComponent<WorldFactoryForward>();
                bool advanced = lastPos >= 0 && wf.currentRoadPos != lastPos;
                lastPos = wf.currentRoadPos;
                if (host.frames <= Warmup) return;
                if (advanced) advancedAt.Add(times.Count);
                times.Add(ms);
            };
            int rc = host.Run();
            if (rc != 0 || times.Count == 0) { Console.Error.WriteLine("terrain window bench: the window did not run"); return rc == 0 ? 1 : rc; }
            var sorted = times.OrderBy(t => t).ToList();
            double median = sorted[sorted.Count / 2];
            double Worst(int i) { double w = 0; for (int k = i; k <= Math.Min(times.Count - 1, i + AdvanceWindow); k++) w = Math.Max(w, times[k]); return w; }
            var advance = advancedAt.Select(i => times[i]).OrderBy(t => t).ToList();
            var windows = advancedAt.Select(Worst).OrderBy(t => t).ToList();
            Console.WriteLine("terrain-piece road in the window: the camera riding the mover, 1280x720 (ratios to the median frame; goal 2x)");
            Console.WriteLine(string.Format(inv, "  median frame {0:F2} ms, p99 {1:F2} ms, worst {2:F2} ms; {3} advances in {4} frames",
                median, sorted[(int)(sorted.Count * 0.99)], sorted[^1], advancedAt.Count, times.Count));
            if (advance.Count > 0)
                Console.WriteLine(string.Format(inv, "    advance frame: median {0:F2}x, worst {1:F2}x ({2:F2} ms); worst of the {3} frames of an advance: median {4:F2}x, worst {5:F2}x",
                    advance[advance.Count / 2] / median, advance[^1] / median, advance[^1], AdvanceWindow + 1,
                    windows[windows.Count / 2] / median, windows[^1] / median));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
