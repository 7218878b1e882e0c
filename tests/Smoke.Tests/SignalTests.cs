using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The real game in a (virtual) window, stopped by a signal as a logout, a shutdown, Ctrl+C or a closed terminal
/// stops it: it ends as if its window had been closed, with everything saved.
/// </summary>
public class SignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    // (signal, its number on Linux)
    [WindowTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_stop_signal_during_a_run_saves_the_last_change_and_ends_cleanly(string name, int signal)
    {
        Assert.True(OperatingSystem.IsLinux(), "signals are sent the Linux way");
        var dir = AppRunner.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // an earlier session: the wallet is set up, and the stored start ride is left over from another level;
            // the run set-up of level 1 (no ride) rewrites it to 0 one frame before it logs "Run: set up"
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                "{\"int\":{\"KeyInHand\":12,\"CoinsInHand\":345,\"isStartHoverBord\":3,\"CurrentLevelNo\":0},\"float\":{},\"string\":{}}");

            var (exitCode, log) = RunUntilSetUpThenSignal(["--scene", "Game", "--fixed-step", "--mute", "--seed", "3", "--data-dir", data], signal);

            Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
            Assert.Contains($"[Host] {name} received", log);
            Assert.DoesNotContain("stopped by an error", log);

            // what the next start reads: the change made just before the signal, and everything else
            var ints = ReadInts(Path.Combine(data, "prefs.json"));
            Assert.Equal(0, ints["isStartHoverBord"]);
            Assert.Equal((12, 345), (ints["KeyInHand"], ints["CoinsInHand"]));
        }
        finally { Directory.Delete(dir, true); }
    }

    static Dictionary<string, int> ReadInts(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("int").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// Starts the game in a window, waits until its run set-up has logged, sends the signal to the game's own
    /// process (under xvfb-run it is a child of the script) and waits for the end. Returns the exit code and the log.
    /// </summary>
    static (int ExitCode, string Log) RunUntilSetUpThenSignal(string[] args, int signal)
    {
        var psi = WindowedStartInfo(AppRunner.GameDll, args);
        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        using var p = new Process { StartInfo = psi };
        // (xvfb-run sends the program's standard error to its standard output)
        DataReceivedEventHandler read = (_, e) => { if (e.Data != null) { all.Enqueue(e.Data); lines.Add(e.Data); } };
        p.OutputDataReceived += read;
        p.ErrorDataReceived += read;
        int game = 0;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            bool setUp = false;
            while (!setUp && DateTime.UtcNow < until && !p.HasExited)
                if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                    setUp = line.StartsWith("Run: set up", StringComparison.Ordinal);
            Assert.True(setUp, "the run was not set up\n" + string.Join("\n", all));

            game = GamePid(p.Id) ?? throw new InvalidOperationException("the game's process was not found");
            Assert.Equal(0, kill(game, signal));
            if (!p.WaitForExit(60_000))
                throw new TimeoutException("the game did not end after the signal\n" + string.Join("\n", all));
            p.WaitForExit();
            return (p.ExitCode, string.Join("\n", all));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            // never leave the game behind, even when it has lost its parent
            if (game > 0 && RunsGame(game)) kill(game, 9);
        }
    }

    /// <summary>Starts a built program's dll in a window, through xvfb-run when there is no display.</summary>
    static ProcessStartInfo WindowedStartInfo(string dll, IEnumerable<string> args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (AppRunner.HasDisplay) psi.FileName = dotnet;
        else
        {
            psi.FileName = AppRunner.XvfbRun ?? throw new InvalidOperationException("xvfb-run not found");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return psi;
    }

    /// <summary>The process running the game's dll: the started process itself, or one below it.</summary>
    static int? GamePid(int root)
    {
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid)) continue;
            try
            {
                if (!RunsGame(pid)) continue;
                for (int at = pid, hops = 0; at > 1 && hops < 16; at = Parent(at), hops++)
                    if (at == root) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>True when the process runs "dotnet …/CityCat.dll …" (xvfb-run's command line names the dll too, further on).</summary>
    static bool RunsGame(int pid)
    {
        try
        {
            string[] argv = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
            return argv.Length >= 2 && Path.GetFileName(argv[0]).StartsWith("dotnet", StringComparison.Ordinal)
                && argv[1].EndsWith(Path.GetFileName(AppRunner.GameDll), StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static int Parent(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
