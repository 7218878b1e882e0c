using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Bench;

/// <summary>
/// Window renderer figures: 3,000 box renderers sharing 20 meshes and 12 materials, with fog and
/// one light, at 1280 x 720, frames uncapped. Prints the median and 99th percentile frame time
/// (work, drawing and presenting) and the draw calls per frame. Needs a display (or xvfb-run).
/// </summary>
internal static class WindowBench
{
    const int Boxes = 3000, Meshes = 20, Materials = 12, Warmup = 60, Measured = 300;

    public static int Run()
    {
        if (!WindowHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine("window bench: " + why + "; run it as");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- window");
            return 2;
        }
        int rc = Measure(string.Format(CultureInfo.InvariantCulture, "window: {0} box renderers, {1} meshes, {2} materials, 1280x720", Boxes, Meshes, Materials),
            new BuildList().Add("Bench", Build), null, Warmup, Measured);
        if (rc != 0) return rc;
        return RunScene();
    }

    /// <summary>The run scene "Game" in the window, the bot playing: the street as a player sees it.</summary>
    static int RunScene()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-winbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        DataPaths.Override(dataDir);
        var before = CityCat.Game.GameOptions.Current;
        CityCat.Game.GameOptions.Current = new CityCat.Game.GameOptions { Autoplay = true };
        try
        {
            return Measure("window: the run scene \"Game\" with the bot playing, 1280x720",
                CityCat.Game.Content.GameBuild.CreateBuildList(), "Game", 240, 600, typeof(CityCat.Game.Content.GameBuild).Assembly);
        }
        finally
        {
            CityCat.Game.GameOptions.Current = before;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Measure(string title, BuildList build, string? scene, int warmup, int measured, params System.Reflection.Assembly[] assemblies)
    {
        var times = new List<double>();
        var calls = new List<int>();
        var loop = new List<double>();
        var objects = new List<int>();
        var gather = new List<double>();
        var submit = new List<double>();
        var verts = new List<long>();
        var options = new HostOptions { Frames = warmup + measured, Resolution = (1280, 720), SceneName = scene, Mute = true };
        using var host = new WindowHost(options, build, assemblies) { unthrottled = true };
        host.frameObserver = ms =>
        {
            if (host.frames <= warmup) return;
            times.Add(ms);
            loop.Add(host.lastLoopMs);
            var sub = EngineLoop.Current.Get<RenderSubsystem>();
            calls.Add(sub.drawCalls);
            objects.Add(sub.objectsDrawn);
            gather.Add(sub.gatherMs);
            submit.Add(sub.submitMs);
            verts.Add(sub.verticesDrawn);
        };
        int rc = host.Run();
        if (rc != 0 || times.Count == 0) { Console.Error.WriteLine("window bench: the window did not run"); return rc == 0 ? 1 : rc; }
        times.Sort();
        double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(title);
        Console.WriteLine(string.Format(inv, "  frame time median {0:0.00} ms, p99 {1:0.00} ms ({2:0} fps at the median; goal 16.7 ms)",
            median, p99, 1000 / median));
        loop.Sort(); gather.Sort(); submit.Sort();
        Console.WriteLine(string.Format(inv, "  of which engine loop and draw submission: median {0:0.00} ms", loop[loop.Count / 2]));
        Console.WriteLine(string.Format(inv, "  3D cull and gather median {0:0.00} ms, 3D draw submission (with the driver's vertex work) median {1:0.00} ms",
            gather[gather.Count / 2], submit[submit.Count / 2]));
        Console.WriteLine(string.Format(inv, "  draw calls per frame {0} (max {1}), renderers drawn {2:0}, vertices submitted {3:0}",
            calls.OrderBy(c => c).ElementAt(calls.Count / 2), calls.Max(), objects.Average(), verts.Average()));
        return 0;
    }

    static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#BFD9EE");
        RenderSettings.fogStartDistance = 40;
        RenderSettings.fogEndDistance = 180;
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        sky.SetColor("_Tint", Color.FromHex("#4F8FD6"));
        sky.SetColor("_HorizonColor", Color.FromHex("#BFD9EE"));
        RenderSettings.skybox = sky;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50, -30, 0);

        var rng = new System.Random(1);
        var meshes = new Mesh[Meshes];
        for (int i = 0; i < Meshes; i++)
            meshes[i] = Primitives.Box(new Vector3(0.6f + (float)rng.NextDouble() * 1.2f, 0.5f + i * 0.25f, 0.6f + (float)rng.NextDouble() * 1.2f));
        var mats = new Material[Materials];
        for (int i = 0; i < Materials; i++) mats[i] = Material.Colored(Color.HSVToRGB(i / (float)Materials, 0.55f, 0.85f));

        // 30 columns either side of a street, 100 rows deep: a block city the camera looks down
        for (int n = 0; n < Boxes; n++)
        {
            int col = n % 30, row = n / 30;
            float x = (col < 15 ? -32 + col * 2f : 4 + (col - 15) * 2f);
            var go = new GameObject("Box");
            var m = meshes[rng.Next(Meshes)];
            go.transform.position = new Vector3(x, m.bounds.extents.Y, row * 2f);
            go.AddComponent<MeshFilter>().sharedMesh = m;
            go.AddComponent<MeshRenderer>().sharedMaterial = mats[rng.Next(Materials)];
        }
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 250;
        cam.transform.position = new Vector3(0, 6, -6);
        cam.transform.rotation = Quat.Euler(12, 0, 0);
        cam.gameObject.AddComponent<Glide>();
    }

    sealed class Glide : Behaviour
    {
        void Update()
        {
            var p = transform.position;
            p.Z = -6 + (Time.time * 4f) % 40f;
            transform.position = p;
        }
    }
}
