using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// Window renderer figures at 1280 x 720, frames uncapped. Needs a display (or xvfb-run).
/// <list type="number">
/// <item>Start-up: the game from its start scene, the bot taking the endless run in the normal city: the time from the start to the main
/// menu's first frame on screen (with the time the runtime spent compiling methods and collecting garbage by then), and the first frames of the run (the frame that loads it, split at the moment its
/// scene is built, the frames after it, and how many of them it takes until every mesh of the run is on the GPU).
/// With CITYCAT_STARTUP_TRACE=1 it also prints every frame up to the run and every log line, each with its time
/// since the window's opening.</item>
/// <item>The run scene "Game" with the bot playing: the median and 99th percentile frame time (work, drawing and
/// presenting) next to a bare frame of the same window that only clears the game screen and presents it; draw
/// calls, the vertices submitted against the vertices of the meshes drawn, the bytes allocated per steady frame (a
/// frame that lays a block and the 30 after it are not steady) and the resident memory against the headless
/// host's for the same run (measured in a process of its own). With CITYCAT_MESH_BREAKDOWN=1 it also prints what
/// each mesh submitted (see <see cref="MeshBreakdown"/>); the mode "window-run" measures this scene alone.</item>
/// <item>3,000 box renderers sharing 20 meshes and 12 materials, with fog and one light.</item>
/// </list>
/// </summary>
internal static class WindowBench
{
    const int Boxes = 3000, Meshes = 20, Materials = 12, Warmup = 60, Measured = 300;
    const int RunWarmup = 240, AnchorFrames = 300;
    /// <summary>Run frames measured after the warm-up (600 unless <c>--frames N</c> says otherwise).</summary>
    static int _runMeasured = 600;
    /// <summary>Frames after a block is laid that still belong to the block change.</summary>
    const int BlockChangeFrames = 30;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        for (int i = 1; i + 1 < args.Length; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out int n) && n > 0) _runMeasured = n;
        if (!WindowHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine("window bench: " + why + "; run it as");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench -- window [--frames N]");
            return 2;
        }
        // the run first, so that the process's memory is that of a run; the start-up in a process of its own, timed
        // from that process's start
        int rc = WithDataDir("run", RunScene);
        if (rc != 0) return rc;
        rc = Child("window-startup", null, Console.Out);
        if (rc != 0) return rc;
        return Measure(string.Format(Inv, "window: {0} box renderers, {1} meshes, {2} materials, 1280x720", Boxes, Meshes, Materials),
            new BuildList().Add("Bench", Build), null, Warmup, Measured);
    }

    /// <summary>The run scene's figures alone (without the start-up and the box city).</summary>
    public static int RunOnly()
    {
        if (!WindowHost.HasDisplay(out var why)) { Console.Error.WriteLine("window bench: " + why); return 2; }
        return WithDataDir("run", RunScene);
    }

    static int WithDataDir(string what, Func<int> body)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-winbench-" + what + "-" + Environment.ProcessId.ToString(Inv));
        DataPaths.Override(dataDir);
        var before = GameOptions.Current;
        GameOptions.Current = new GameOptions { Autoplay = true };
        try { return body(); }
        finally
        {
            GameOptions.Current = before;
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The start-up figures, in a process of its own (the child of <see cref="Run"/>).</summary>
    public static int StartUpAlone()
    {
        CityCat.Engine.Debug.echoToConsole = false;
        return WithDataDir("start", StartUp);
    }

    /// <summary>From the start scene to the main menu and into the run, as a player starts the game.</summary>
    static int StartUp()
    {
        const int AfterRun = 120;
        var sinceStart = Stopwatch.StartNew();
        double processAge = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double menuAt = -1, menuProcessAt = -1;
        (double ms, long methods, double mainMs, double gcMs, int gen0, int gen1, int gen2) menuJit = default;
        int runFrame = -1;
        var runFrames = new List<(double ms, double builtMs, int queued)>();
        var options = new HostOptions { Frames = 2000, Resolution = (1280, 720), Mute = true };
        bool trace = Environment.GetEnvironmentVariable("CITYCAT_STARTUP_TRACE") == "1";
        if (trace)
            CityCat.Engine.Debug.logMessageReceived += e =>
                Console.WriteLine(string.Format(Inv, "  [{0,8:0.0} ms] log: {1}", sinceStart.Elapsed.TotalMilliseconds, e.message));
        using var host = new WindowHost(options, GameBuild.CreateBuildList(), typeof(GameBuild).Assembly) { unthrottled = true };
        host.frameObserver = ms =>
        {
            string scene = SceneManager.GetActiveScene().name;
            if (trace && (runFrame < 0 || host.frames < runFrame + 3))
                Console.WriteLine(string.Format(Inv, "  [{0,8:0.0} ms] frame {1} in \"{2}\": {3:0.0} ms", sinceStart.Elapsed.TotalMilliseconds, host.frames, scene, ms));
            if (menuAt < 0 && scene == CityCat.Game.Content.Scenes.MainMenueScene.Name)
            {
                menuAt = sinceStart.Elapsed.TotalMilliseconds;
                menuProcessAt = menuAt + processAge;
                menuJit = (System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(),
                    System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, GC.GetTotalPauseDuration().TotalMilliseconds, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            }
            if (runFrame < 0 && scene == CityCat.Game.Content.Scenes.GameScene.Name) runFrame = (int)host.frames;
            if (runFrame < 0) return;
            runFrames.Add((ms, host.lastSceneBuiltMs, host.queuedUploads));
            if (runFrames.Count >= AfterRun) Application.Quit();
        };
        int rc = host.Run();
        Application.ResetState();   // the quit that ended this window must not end the next
        if (rc != 0 || runFrames.Count == 0) { Console.Error.WriteLine("window bench: the start-up did not reach the run"); return rc == 0 ? 1 : rc; }
        Console.WriteLine("window: start-up, the bot taking the endless run in the normal city, 1280x720");
        Console.WriteLine(string.Format(Inv, "  start to the main menu's first frame {0:0} ms from the window's opening, {1:0} ms from the process start (goal 1,500 ms)",
            menuAt, menuProcessAt));
        Console.WriteLine(string.Format(Inv, "  by then {0:0} ms of compiling {1} methods on all threads, {2:0} ms of it on the main thread; {3} collections ({4} reaching generation 1, {5} generation 2) pausing the game {6:0} ms",
            menuJit.ms, menuJit.methods, menuJit.mainMs, menuJit.gen0, menuJit.gen1, menuJit.gen2, menuJit.gcMs));
        var first = runFrames[0];
        Console.WriteLine(string.Format(Inv, "  the frame that loads the run: {0:0.0} ms: its update and the scene's build {1:0.0} ms, uploading the meshes it shows, drawing and presenting the run's first picture {2:0.0} ms (goal 100 ms)",
            first.ms, first.builtMs, first.ms - first.builtMs));
        int upFrames = runFrames.FindIndex(f => f.queued == 0);
        Console.WriteLine(upFrames < 0
            ? string.Format(Inv, "  the {0} meshes left after the first frame were still going up to the GPU after {1} frames", first.queued, runFrames.Count)
            : string.Format(Inv, "  the {0} meshes left after the first frame went up to the GPU over the next {1} frames ({2:0} ms)",
                first.queued, upFrames, runFrames.Skip(1).Take(upFrames).Sum(f => f.ms)));
        var next = runFrames.Skip(1).Take(10).Select(f => f.ms).ToList();
        var later = runFrames.Skip(11).Select(f => f.ms).OrderBy(t => t).ToList();
        Console.WriteLine(string.Format(Inv, "  the run's next frames: {0} ms; the slowest of its first {1} frames after those {2:0.0} ms",
            string.Join(" ", next.Select(t => t.ToString("0.0", Inv))), later.Count, later.Count > 0 ? later[^1] : 0));
        return 0;
    }

    /// <summary>The run scene "Game" in the window, the bot playing: the street as a player sees it.</summary>
    static int RunScene()
    {
        int total = RunWarmup + _runMeasured;
        var times = new List<double>(_runMeasured);
        var anchor = new List<double>(AnchorFrames);
        var calls = new List<int>(_runMeasured);
        var loop = new List<double>(_runMeasured);
        var objects = new List<int>(_runMeasured);
        var gather = new List<double>(_runMeasured);
        var submit = new List<double>(_runMeasured);
        var verts = new List<long>(_runMeasured);
        var meshVerts = new List<long>(_runMeasured);
        var tris = new List<long>(_runMeasured);
        var backSkipped = new List<long>(_runMeasured);
        long steadyBytes = 0, worstSteady = 0;
        var allocatingFrames = new List<(int frame, long bytes, float time, float metres)>(RunWarmup);
        int steady = 0, allocating = 0, sinceLaid = int.MaxValue, lastSpawned = -1, laidCount = 0, diedAt = -1;
        float metresAtStart = 0, metresAtEnd = 0;
        int queuedAtStart = 0, lastUploadFrame = 0;
        long lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        long residentBytes = 0;
        var pictures = new List<int>(times.Capacity);
        List<RunBench.AllocMeter>? meters = null;
        var breakdown = Environment.GetEnvironmentVariable("CITYCAT_MESH_BREAKDOWN") == "1" ? new MeshBreakdown() : null;
        var options = new HostOptions { Frames = total + AnchorFrames, Resolution = (1280, 720), SceneName = "Game", Mute = true };
        using var host = new WindowHost(options, GameBuild.CreateBuildList(), typeof(GameBuild).Assembly) { unthrottled = true };
        host.frameObserver = ms =>
        {
            // the frame's bytes first: the sampler's own bookkeeping is not the frame's
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long bytes = allocated - lastAllocated;
            if (host.frames == RunWarmup) AllocationSampler.Open();
            if (host.frames == total) AllocationSampler.Close();
            if (host.frames > total)
            {
                anchor.Add(ms);
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            var lm = LevelManager.Instance;
            int spawned = lm ? lm.NumberOfBlocksSpawned : -1;
            bool laid = lastSpawned >= 0 && spawned != lastSpawned;
            lastSpawned = spawned;
            sinceLaid = laid ? 0 : sinceLaid == int.MaxValue ? sinceLaid : sinceLaid + 1;
            var cat = MyCharacter.Instance;
            if (diedAt < 0 && cat && cat.isGameOver) diedAt = (int)host.frames;
            if (host.frames > RunWarmup)
            {
                if (laid) laidCount++;
                times.Add(ms);
                loop.Add(host.lastLoopMs);
                var sub = EngineLoop.Current.Get<RenderSubsystem>();
                calls.Add(sub.drawCalls);
                if (RenderContext.Backend is CityCat.Engine.Rendering.Backend.RaylibDrawBackend window) pictures.Add(window.pictureChanges2D);
                objects.Add(sub.objectsDrawn);
                gather.Add(sub.gatherMs);
                submit.Add(sub.submitMs);
                verts.Add(sub.verticesDrawn);
                meshVerts.Add(sub.meshVerticesDrawn);
                tris.Add(sub.trianglesDrawn);
                backSkipped.Add(sub.backIndicesSkipped / 3);
                BenchMarks.Log.FrameEnd(sinceLaid > BlockChangeFrames ? 1 : 0);
                breakdown?.Count(sub);
                if (sinceLaid > BlockChangeFrames)
                {
                    steady++;
                    steadyBytes += bytes;
                    if (bytes > 0) allocating++;
                    worstSteady = Math.Max(worstSteady, bytes);
                    if (bytes > 0) allocatingFrames.Add((times.Count, bytes, Time.time, MyCharacter.MetersRun));
                }
            }
            // which engine subsystems allocate in the measured frames (the rest is behaviours, routines and the host)
            if (host.frames == RunWarmup) { meters = RunBench.AllocMeter.Install(EngineLoop.Current); metresAtStart = MyCharacter.MetersRun; queuedAtStart = host.queuedUploads; }
            if (host.frames > RunWarmup && host.frames <= total && host.queuedUploads > 0) lastUploadFrame = (int)host.frames - RunWarmup;
            if (host.frames == total) metresAtEnd = MyCharacter.MetersRun;
            if (meters != null && host.frames > RunWarmup && host.frames <= total)
            {
                if (sinceLaid > BlockChangeFrames) foreach (var m in meters) m.Commit();
                foreach (var m in meters) m.Arm();
            }
            if (host.frames == total)
            {
                residentBytes = Resident();
                host.bare = true;   // the anchor: the same window clearing and presenting only
            }
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        };
        int rc = host.Run();
        if (rc != 0 || times.Count == 0) { Console.Error.WriteLine("window bench: the window did not run"); return rc == 0 ? 1 : rc; }
        long headless = HeadlessResident(total);
        long empty = EmptyWindowResident();

        Console.WriteLine("window: the run scene \"Game\" with the bot playing, 1280x720");
        Console.WriteLine(string.Format(Inv, "  {0} frames measured after {1} of warm-up, the cat running {2:0} m in them, {3} of them laid a block{4}",
            times.Count, RunWarmup, metresAtEnd - metresAtStart, laidCount, diedAt >= 0 ? string.Format(Inv, "; the bot died at frame {0}", diedAt) : ""));
        if (queuedAtStart > 0)
            Console.WriteLine(string.Format(Inv, "  {0} meshes of the run were still going up to the GPU when the measured frames began, until measured frame {1}",
                queuedAtStart, lastUploadFrame));
        PrintFrames(times, loop, gather, submit, calls, objects, verts);
        anchor.Sort();
        Console.WriteLine(string.Format(Inv, "  bare clear-and-present frame of the same window: median {0:0.00} ms, p99 {1:0.00} ms (the run's median is {2:0.0}x; goal: median 5 ms, p99 8 ms)",
            anchor[anchor.Count / 2], anchor[Math.Min(anchor.Count - 1, (int)(anchor.Count * 0.99))], Median(times) / anchor[anchor.Count / 2]));
        if (pictures.Count > 0)
            Console.WriteLine(string.Format(Inv, "  2D draw calls per frame (a change of picture or clip each) median {0} (max {1})",
                pictures.OrderBy(c => c).ElementAt(pictures.Count / 2), pictures.Max()));
        double v = verts.Average(), mv = meshVerts.Average();
        Console.WriteLine(string.Format(Inv, "  vertices submitted {0:0} per frame, vertices of the meshes drawn {1:0}: {2:0.00}x (goal 1.5x)", v, mv, mv > 0 ? v / mv : 0));
        Console.WriteLine(string.Format(Inv, "  triangles submitted {0:0} per frame; left out as back faces {1:0}", tris.Average(), backSkipped.Average()));
        Console.WriteLine(string.Format(Inv, "  allocated {0:0.0} bytes per steady frame ({1} of {2} steady frames allocated, the most {3} bytes; goal 0)",
            steady > 0 ? (double)steadyBytes / steady : 0, allocating, steady, worstSteady));
        if (meters != null && steady > 0)
            Console.WriteLine("    of which engine subsystems (bytes per steady frame): " + string.Join(", ", RunBench.AllocMeter.Lines(meters, steady)));
        if (Environment.GetEnvironmentVariable("CITYCAT_ALLOCATIONS") == "1" && allocatingFrames.Count > 0)
            Console.WriteLine("    the steady frames that allocated most (measured frame at game time and metres run: bytes): " + string.Join(", ",
                allocatingFrames.OrderByDescending(f => f.bytes).Take(12).Select(f => string.Format(Inv, "{0} at {2:0.00} s, {3:0} m: {1}", f.frame, f.bytes, f.time, f.metres))));
        Console.WriteLine(headless > 0
            ? string.Format(Inv, "  resident memory {0:0} MB, the headless host's for the same run {1:0} MB: {2:0.00}x (goal 2x)",
                residentBytes / 1048576.0, headless / 1048576.0, (double)residentBytes / headless)
            : string.Format(Inv, "  resident memory {0:0} MB (the headless run did not report its own)", residentBytes / 1048576.0));
        if (empty > 0) Console.WriteLine(string.Format(Inv, "  (a window showing an empty scene, in a process of its own, holds {0:0} MB)", empty / 1048576.0));
        breakdown?.Print(Console.Out);
        return 0;
    }

    /// <summary>
    /// With CITYCAT_MESH_BREAKDOWN=1: what the measured frames' 3D passes submitted, by the scene root that holds a
    /// renderer and its mesh's name (a far object's lighter mesh counted as its own row, marked "lighter"; static
    /// batches by material): draws, triangles sent (after cells out of view and back-facing face classes are left
    /// out) and the vertices of the meshes drawn, per frame, most triangles first.
    /// </summary>
    sealed class MeshBreakdown
    {
        sealed class Row { public long draws, triangles, vertices; }

        static readonly System.Reflection.FieldInfo Opaque = Field("_opaque"), Blended = Field("_blendedMeshes");
        readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);
        readonly Dictionary<object, (string key, int vertices)> _pieces = new(ReferenceEqualityComparer.Instance);
        int _frames;

        static System.Reflection.FieldInfo Field(string name) =>
            typeof(RenderSubsystem).GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("the render subsystem has no " + name);

        void Note(Mesh mesh, string key)
        {
            var g = RenderContext.Backend.Mesh(mesh);
            if (g == null) return;
            foreach (var piece in g.pieces) _pieces[piece] = (key, mesh.vertexCount);
        }

        public void Count(RenderSubsystem sub)
        {
            _frames++;
            _pieces.Clear();
            foreach (var r in sub.renderers)
            {
                if (!r || !r.isVisible || r is not MeshRenderer mr || mr.batch != null) continue;
                var mesh = mr.DrawMesh;
                if (!mesh) continue;
                string key = RootName(mr.transform) + " / " + mesh!.name;
                Note(mesh, key);
                if (mesh.lodMesh) Note(mesh.lodMesh!, key + " (lighter)");
            }
            foreach (var b in sub.batcher.batches)
                if (b.members.Count > 0 && b.members[0].isVisible)
                    Note(b.mesh, "static batch of " + (b.members[0].sharedMaterial ? b.members[0].sharedMaterial!.name : "?"));
            foreach (var list in new[] { (List<MeshDraw>)Opaque.GetValue(sub)!, (List<MeshDraw>)Blended.GetValue(sub)! })
                foreach (var d in list)
                {
                    if (!_pieces.TryGetValue(d.piece, out var at)) at = ("(not a renderer's mesh)", 0);
                    long indices = 0;
                    if (d.ranges != null)
                        for (int k = 0; k < d.rangeCount; k++) indices += d.ranges[(d.rangeFirst + k) * 2 + 1];
                    else indices = d.piece.cells == null && d.indexCount == 0 ? d.piece.indexCount : d.indexCount;
                    if (!_rows.TryGetValue(at.key, out var row)) _rows[at.key] = row = new Row();
                    row.draws++;
                    row.triangles += indices / 3;
                    row.vertices += at.vertices;
                }
        }

        static string RootName(Transform t)
        {
            var root = t;
            while (root.parent) root = root.parent!;
            return root.gameObject.name;
        }

        public void Print(TextWriter o)
        {
            if (_frames == 0) return;
            o.WriteLine("  submitted per frame, by scene root and mesh (draws of a piece, triangles sent, vertices of the meshes), most triangles first:");
            foreach (var (key, row) in _rows.OrderByDescending(kv => kv.Value.triangles).Take(45))
                o.WriteLine(string.Format(Inv, "    {0,8:0} triangles {1,8:0} vertices {2,6:0.0} draws  {3}",
                    (double)row.triangles / _frames, (double)row.vertices / _frames, (double)row.draws / _frames, key));
            o.WriteLine(string.Format(Inv, "    total {0:0} triangles in {1:0.0} draws", _rows.Values.Sum(r => (double)r.triangles) / _frames, _rows.Values.Sum(r => (double)r.draws) / _frames));
        }
    }

    /// <summary>The resident memory of a process that opens the window on an empty scene and draws 120 frames.</summary>
    static long EmptyWindowResident() => ChildResident("window-empty-memory", 120);

    /// <summary>The child of <see cref="EmptyWindowResident"/>.</summary>
    public static int EmptyWindowMemory(string[] args)
    {
        CityCat.Engine.Debug.echoToConsole = false;
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, Inv, out int f) ? f : 120;
        using (var host = new WindowHost(new HostOptions { Frames = frames, Resolution = (1280, 720), Mute = true },
                   new BuildList().Add("Empty", _ => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>()))
        { unthrottled = true })
        {
            host.frameObserver = _ => { if (host.frames == frames) Console.WriteLine("resident " + Resident().ToString(Inv)); };
            host.Run();
        }
        return 0;
    }

    static double Median(List<double> t) { var s = t.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

    static void PrintFrames(List<double> times, List<double> loop, List<double> gather, List<double> submit, List<int> calls, List<int> objects, List<long> verts)
    {
        times.Sort();
        double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        Console.WriteLine(string.Format(Inv, "  frame time median {0:0.00} ms, p99 {1:0.00} ms ({2:0} fps at the median; goal 16.7 ms)",
            median, p99, 1000 / median));
        loop.Sort(); gather.Sort(); submit.Sort();
        Console.WriteLine(string.Format(Inv, "  of which engine loop and draw submission: median {0:0.00} ms", loop[loop.Count / 2]));
        Console.WriteLine(string.Format(Inv, "  3D cull and gather median {0:0.00} ms, 3D draw submission (with the driver's vertex work) median {1:0.00} ms",
            gather[gather.Count / 2], submit[submit.Count / 2]));
        Console.WriteLine(string.Format(Inv, "  draw calls per frame {0} (max {1}), renderers drawn {2:0}, vertices submitted {3:0}",
            calls.OrderBy(c => c).ElementAt(calls.Count / 2), calls.Max(), objects.Average(), verts.Average()));
    }

    /// <summary>The process's resident memory now, in bytes.</summary>
    static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    /// <summary>Runs the same run on the headless host in a process of its own and reads its resident memory.</summary>
    static long HeadlessResident(int frames) => ChildResident("run-memory", frames);

    /// <summary>Runs this bench in a process of its own with a mode and a frame count and reads the "resident BYTES" it prints.</summary>
    static long ChildResident(string mode, int frames)
    {
        var lines = new StringWriter();
        if (Child(mode, frames.ToString(Inv), lines) != 0) return 0;
        foreach (var line in lines.ToString().Split('\n'))
            if (line.StartsWith("resident ", StringComparison.Ordinal) && long.TryParse(line.AsSpan(9).Trim(), NumberStyles.Integer, Inv, out long b))
                return b;
        return 0;
    }

    /// <summary>Runs this bench in a process of its own in a mode (with an argument) and copies what it prints to
    /// <paramref name="output"/>; returns its exit code.</summary>
    static int Child(string mode, string? argument, TextWriter output)
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return 1;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        psi.ArgumentList.Add(mode);
        if (argument != null) psi.ArgumentList.Add(argument);
        using var child = Process.Start(psi);
        if (child == null) return 1;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        output.Write(child.StandardOutput.ReadToEnd());
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>The child of <see cref="HeadlessResident"/>: the run scene with the bot for the given frames on the
    /// headless host, then its resident memory ("resident BYTES").</summary>
    public static int HeadlessMemory(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, Inv, out int f) ? f : RunWarmup + _runMeasured;
        CityCat.Engine.Debug.echoToConsole = false;
        return WithDataDir("headless", () =>
        {
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene("Game");
            host.Step(frames);
            Console.WriteLine("resident " + Resident().ToString(Inv));
            return 0;
        });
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
        Console.WriteLine(title);
        PrintFrames(times, loop, gather, submit, calls, objects, verts);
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
