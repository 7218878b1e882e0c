using System.Diagnostics;

namespace CityCat.Smoke.Tests;

/// <summary>
/// Finds the built programs of the repository and runs them, with a virtual screen if needed. Window tests run side
/// by side, but at most <see cref="WindowSlots"/> windowed programs at a time (each draws on the CPU when the screen
/// is virtual).
/// </summary>
internal static class AppRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    static string? _root;

    /// <summary>The repository root (the folder holding CityCat.slnx), found upwards from the test binaries.</summary>
    public static string RepoRoot
    {
        get
        {
            if (_root != null) return _root;
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CityCat.slnx"))) dir = dir.Parent;
            _root = dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
            return _root;
        }
    }

    /// <summary>Debug or Release: the configuration these tests were built in.</summary>
    static string Configuration
    {
        get
        {
            var parts = AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            int bin = Array.LastIndexOf(parts, "bin");
            return bin >= 0 && bin + 1 < parts.Length ? parts[bin + 1] : "Debug";
        }
    }

    /// <summary>The built assembly of a project under the repository (built with the tests).</summary>
    public static string Assembly(string projectDir, string assemblyName)
    {
        var path = Path.Combine(RepoRoot, projectDir, "bin", Configuration, "net10.0", assemblyName + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException("built program not found; build the solution first", path);
        return path;
    }

    public static string GameDll => Assembly(Path.Combine("src", "CityCat"), "CityCat");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WindowSkipReason =>
        HasDisplay || XvfbRun != null ? null : "no display (DISPLAY/WAYLAND_DISPLAY unset) and no xvfb-run on PATH";

    /// <summary>How many windowed programs may run at once: half the cores, at least two.</summary>
    public static int WindowSlots { get; } = Math.Max(2, Environment.ProcessorCount / 2);

    static readonly SemaphoreSlim WindowSlotGate = new(WindowSlots, WindowSlots);
    static int _virtualScreens;

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

    /// <summary>Runs a built program's dll in a window (through xvfb-run when there is no display), with environment
    /// changes when given (null removes a variable).</summary>
    public static Result RunWindowed(string dll, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var kv in env)
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
        if (HasDisplay)
        {
            psi.FileName = Dotnet;
            psi.ArgumentList.Add(dll);
        }
        else
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run not found");
            // programs started together look for a free server number from different places, so they seldom try
            // the same one (xvfb-run moves on to the next when it is taken)
            int from = 100 + (Interlocked.Increment(ref _virtualScreens) % 64) * 8;
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(from.ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(Dotnet);
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        WindowSlotGate.Wait();
        try
        {
            var result = Run(psi, timeout);
            // xvfb-run now and then fails to remove its own temporary folder after the program ended, and then
            // reports its own error instead of the program's exit code: such a run tells nothing, so it runs again
            if (!HasDisplay && result.ExitCode != 0 && result.StdErr.Contains(XvfbCleanupError, StringComparison.Ordinal))
                result = Run(psi, timeout);
            return result;
        }
        finally { WindowSlotGate.Release(); }
    }

    const string XvfbCleanupError = "xvfb-run: error: problem while cleaning up temporary directory";

    /// <summary>Runs a built program's dll directly, with environment changes (null removes a variable).</summary>
    public static Result RunPlain(string dll, IEnumerable<string> args, IDictionary<string, string?>? env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo { FileName = Dotnet, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var kv in env)
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
        return Run(psi, timeout);
    }

    static Result Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{psi.FileName} did not finish within {timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "citycat-smoke-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (AppRunner.WindowSkipReason is { } why) Skip = why;
    }
}

/// <summary>A table of window tests: skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (AppRunner.WindowSkipReason is { } why) Skip = why;
    }
}
