using System.Globalization;

namespace CityCat.Smoke.Tests;

/// <summary>
/// One run of the track probe program in a window: the run scene with a probe that reaches a moment of the
/// track, logs the block chain one event a line ("probe FRAME WHAT ...") and saves pictures ("fFRAME.png")
/// into the run's data folder. The folder is deleted when the run is disposed.
/// </summary>
internal sealed class TrackRun : IDisposable
{
    public readonly string Dir;
    public readonly string Log;
    public readonly List<Event> Events = new();

    public sealed record Event(int Frame, string What, string[] Words)
    {
        /// <summary>The number after "name=" among the words.</summary>
        public float Num(string name)
        {
            foreach (var w in Words)
                if (w.StartsWith(name + "=", StringComparison.Ordinal))
                    return float.Parse(w.AsSpan(name.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            throw new KeyNotFoundException(name + "= not in: " + string.Join(' ', Words));
        }

        public string Arg(int i) => Words[i];
    }

    public TrackRun(params string[] args)
    {
        Dir = AppRunner.TempDir();
        var data = Path.Combine(Dir, "data");
        var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "TrackCheck"), "CityCat.TrackCheck"),
            // the longest runs take about 100 s on a quiet machine; a busy one may take three times that
            [.. args, "--fixed-step", "--seed", "3", "--data-dir", data], TimeSpan.FromSeconds(420));
        Log = r.StdOut + r.StdErr;
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{Tail(Log)}");
        foreach (var line in r.StdOut.Split('\n'))
        {
            var w = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length < 3 || w[0] != "probe" || !int.TryParse(w[1], CultureInfo.InvariantCulture, out int frame)) continue;
            Events.Add(new Event(frame, w[2], w[3..]));
        }
        Assert.True(Events.Any(e => e.What == "ready"), "the probe never saw the first blocks laid\n" + Tail(Log));
    }

    public IEnumerable<Event> Of(string what) => Events.Where(e => e.What == what);

    /// <summary>The picture saved in a frame, or null when none was.</summary>
    public Pixels? Shot(int frame)
    {
        var f = Path.Combine(Dir, "data", "f" + frame.ToString("00000", CultureInfo.InvariantCulture) + ".png");
        return File.Exists(f) ? new Pixels(f) : null;
    }

    /// <summary>Copies a saved picture out of the run (for looking at it after a failure); the path or null.</summary>
    public string? Keep(int frame, string name)
    {
        var f = Path.Combine(Dir, "data", "f" + frame.ToString("00000", CultureInfo.InvariantCulture) + ".png");
        var keepDir = Environment.GetEnvironmentVariable("CITYCAT_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keepDir) || !File.Exists(f)) return null;
        Directory.CreateDirectory(keepDir);
        var to = Path.Combine(keepDir, name + ".png");
        File.Copy(f, to, true);
        return to;
    }

    public static string Tail(string log) => log.Length > 4000 ? log[^4000..] : log;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Track runs started ahead of the tests that read them, so that they go side by side (as many at once as
/// <see cref="AppRunner.WindowSlots"/> allows). One run per argument list; all are deleted on <see cref="Dispose"/>.
/// </summary>
internal sealed class TrackRuns : IDisposable
{
    readonly Dictionary<string, Task<TrackRun>> _runs = new(StringComparer.Ordinal);

    static string Key(string[] args) => string.Join('\n', args);

    /// <summary>Starts the run with these arguments unless it was started before; nothing where no window can open.</summary>
    public void Start(params string[] args)
    {
        if (AppRunner.WindowSkipReason != null) return;
        lock (_runs)
            if (!_runs.ContainsKey(Key(args)))
                _runs[Key(args)] = Task.Run(() => new TrackRun(args));
    }

    /// <summary>The finished run with these arguments (started now if it was not); its failure, if it failed.</summary>
    public TrackRun Get(params string[] args)
    {
        Start(args);
        Task<TrackRun> run;
        lock (_runs) run = _runs[Key(args)];
        return run.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        List<Task<TrackRun>> runs;
        lock (_runs) runs = [.. _runs.Values];
        foreach (var run in runs)
        {
            // waits for a run no test asked for (one left out by a filter)
            try { run.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* its test reported the failure */ }
        }
    }
}

/// <summary>
/// Compares consecutive frames cell by cell. The run moves the camera a little every frame, so a frame is never
/// the same as the one before; a jump is a cell that changes much more in one frame than it did in the frames
/// before it. The cat's own cells (its legs and tail move every frame) and the metre counter are left out.
/// </summary>
internal static class FrameDiff
{
    public const int Cell = 32;

    /// <summary>Whether a cell is left out: the cat in the lower middle, the metre counter in the top right.</summary>
    static bool Skipped(int cx, int cy, int w, int h)
    {
        float x = (cx + 0.5f) * Cell / w, y = (cy + 0.5f) * Cell / h;
        return (x > 0.40f && x < 0.60f && y > 0.50f) || (x > 0.82f && y < 0.2f);
    }

    /// <summary>The mean colour distance of each cell between two pictures (every other pixel).</summary>
    public static float[,] Cells(Pixels a, Pixels b)
    {
        int cw = a.width / Cell, ch = a.height / Cell;
        var d = new float[cw, ch];
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                if (Skipped(cx, cy, a.width, a.height)) continue;
                long sum = 0; int n = 0;
                for (int y = cy * Cell; y < (cy + 1) * Cell; y += 2)
                    for (int x = cx * Cell; x < (cx + 1) * Cell; x += 2)
                    {
                        sum += Pixels.Distance(a.At(x, y), b.At(x, y));
                        n++;
                    }
                d[cx, cy] = sum / (float)n;
            }
        return d;
    }

    /// <summary>
    /// The cells where the step into <paramref name="frames"/>[^1] changed the picture by more than
    /// <paramref name="factor"/> times the most that cell changed between the frames before (plus
    /// <paramref name="slack"/>), with their values; empty when the last step looks like plain running.
    /// </summary>
    public static List<string> Jumps(IReadOnlyList<Pixels> frames, float factor = 2f, float slack = 8f)
    {
        Assert.True(frames.Count >= 3, "need at least two frames before the one checked");
        float[,]? usual = null;
        for (int i = 1; i < frames.Count - 1; i++)
        {
            var c = Cells(frames[i - 1], frames[i]);
            if (usual == null) usual = c;
            else for (int x = 0; x < c.GetLength(0); x++) for (int y = 0; y < c.GetLength(1); y++) usual[x, y] = Math.Max(usual[x, y], c[x, y]);
        }
        var last = Cells(frames[^2], frames[^1]);
        int cw = last.GetLength(0), ch = last.GetLength(1);
        var jumps = new List<string>();
        for (int x = 0; x < cw; x++)
            for (int y = 0; y < ch; y++)
            {
                // things move across cell borders while running: a cell's usual change is the most that it or a
                // neighbour changed
                float near = 0f;
                for (int nx = Math.Max(0, x - 1); nx <= Math.Min(cw - 1, x + 1); nx++)
                    for (int ny = Math.Max(0, y - 1); ny <= Math.Min(ch - 1, y + 1); ny++)
                        near = Math.Max(near, usual![nx, ny]);
                if (last[x, y] > near * factor + slack)
                    jumps.Add(string.Create(CultureInfo.InvariantCulture, $"cell ({x * Cell},{y * Cell}) changed {last[x, y]:0.0}, usually at most {near:0.0}"));
            }
        return jumps;
    }
}

