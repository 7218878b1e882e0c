using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityCat.Smoke.Tests;

/// <summary>
/// What the program says and does when it cannot keep what it writes, and whom it talks to: a data folder or a
/// screenshot that cannot be written stops it with exit code 73 and a message naming the path and why; without
/// --server it sends no request at all; against the local server started as the README says it meets no
/// certificate error.
/// </summary>
public class StartupFailureTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(120);

    /// <summary>The checks come before the display's, so these need no display: a start that passed them would
    /// end with "no display" (exit code 2) instead.</summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    static bool IsRoot => Environment.UserName == "root" || (OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t"));

    /// <summary>A folder that exists and takes no file. File permissions do not stop root (as CI runs), so there a
    /// folder of the kernel's own file system stands in, which nobody can write into.</summary>
    static string ReadOnlyFolder(string dir)
    {
        if (IsRoot || !OperatingSystem.IsLinux()) return "/sys/fs";
        var ro = Path.Combine(dir, "read-only");
        Directory.CreateDirectory(ro);
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return ro;
    }

    [Theory]
    [InlineData("a file", "it is a file")]
    [InlineData("inside a file", "the path leads through a file")]
    [InlineData("a read-only folder", "nothing can be written in it")]
    [InlineData("a folder that cannot be made", "the folder cannot be made")]
    [InlineData("the file-system root", "it is the file-system root")]
    public void ADataFolderThatCannotBeWrittenStopsTheStartWith73(string what, string why)
    {
        var dir = AppRunner.TempDir();
        try
        {
            var file = Path.Combine(dir, "settings.txt");
            File.WriteAllText(file, "not a folder");
            string dataDir = what switch
            {
                "a file" => file,
                "inside a file" => Path.Combine(file, "CityCat"),
                "a read-only folder" => ReadOnlyFolder(dir),
                "a folder that cannot be made" => IsRoot || !OperatingSystem.IsLinux() ? "/sys/fs/citycat-data" : Path.Combine(ReadOnlyFolder(dir), "data"),
                _ => "/",
            };
            var r = AppRunner.RunPlain(AppRunner.GameDll, ["--data-dir", dataDir, "--frames", "1"], NoDisplay, Timeout);
            Assert.True(r.ExitCode == 73, $"exit code {r.ExitCode}\n{r.StdErr}");
            Assert.Contains("data folder " + dataDir, r.StdErr);
            Assert.Contains(why, r.StdErr);
            if (what == "inside a file") Assert.Contains(file + " is a file", r.StdErr);
            Assert.DoesNotContain("xvfb-run", r.StdErr);
        }
        finally { DeleteTree(dir); }
    }

    [Theory]
    [InlineData("inside a file", "is a file, not a folder")]
    [InlineData("a folder", "it is a folder")]
    public void AScreenshotPathThatCannotBeWrittenStopsTheStartWith73(string what, string why)
    {
        var dir = AppRunner.TempDir();
        try
        {
            var file = Path.Combine(dir, "shots");
            File.WriteAllText(file, "not a folder");
            string shot = what == "a folder" ? dir : Path.Combine(file, "shot.png");
            var r = AppRunner.RunPlain(AppRunner.GameDll,
                ["--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "1"], NoDisplay, Timeout);
            Assert.True(r.ExitCode == 73, $"exit code {r.ExitCode}\n{r.StdErr}");
            Assert.Contains("screenshot " + shot, r.StdErr);
            Assert.Contains(why, r.StdErr);
        }
        finally { DeleteTree(dir); }
    }

    /// <summary>A picture whose folder is fine but whose file cannot be made (its name is longer than any file system
    /// takes): the run plays, and the failed save at its end is an error, not a success.</summary>
    [WindowFact]
    public void AScreenshotThatCannotBeSavedAtTheEndIsAnErrorExit()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, new string('s', 300) + ".png");
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot], WindowTimeout);
            Assert.True(r.ExitCode == 73, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Contains("Screenshot not saved to " + shot + ": ", r.StdErr);
        }
        finally { DeleteTree(dir); }
    }

    /// <summary>
    /// Every request the game makes goes through the proxy the environment names (the loopback too), so a proxy
    /// that counts what reaches it sees whatever the game sends. Without --server the start scene and the menu send
    /// nothing; the same start with --server sends its requests there, through the proxy, which shows that the
    /// proxy would have seen them.
    /// </summary>
    /// <summary>With a maker's server the start asks for the player's birth year first; these checks are about
    /// the requests after it, so the data folder already holds an answered gate (an adult year and consent).</summary>
    static void AnswerTheAgeGate(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"int\":{\"ZPAVerification\":1990,\"ZPmyAgeSelection\":1990,\"ZPGDPRset\":1}}");
    }

    [WindowFact]
    public void AStartWithoutServerSendsNoRequest()
    {
        var dir = AppRunner.TempDir();
        using var proxy = new CountingProxy();
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["HTTP_PROXY"] = proxy.Url,
                ["HTTPS_PROXY"] = proxy.Url,
                ["http_proxy"] = proxy.Url,
                ["https_proxy"] = proxy.Url,
                ["NO_PROXY"] = null,
                ["no_proxy"] = null,
                ["ALL_PROXY"] = null,
                ["all_proxy"] = null,
            };
            var quiet = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--frames", "360", "--data-dir", Path.Combine(dir, "quiet")], WindowTimeout, env);
            Assert.True(quiet.ExitCode == 0, $"exit code {quiet.ExitCode}\n{quiet.StdOut}\n{quiet.StdErr}");
            Assert.True(proxy.Count == 0, "requests without --server: " + proxy.Seen);
            Assert.Contains("no maker's server set", quiet.StdErr);
            var written = File.ReadAllText(Path.Combine(dir, "quiet", "maker-settings.json"));
            Assert.Matches("\"adHost\": \"\"", written);

            // the control: with a server the same start sends its requests, and the proxy sees them
            AnswerTheAgeGate(Path.Combine(dir, "told"));
            var told = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--frames", "120", "--data-dir", Path.Combine(dir, "told"), "--server", "http://127.0.0.1:9"], WindowTimeout, env);
            Assert.True(told.ExitCode == 0, $"exit code {told.ExitCode}\n{told.StdOut}\n{told.StdErr}");
            Assert.True(proxy.Count > 0, "the proxy saw nothing of a start with --server\n" + told.StdErr);
            Assert.Contains("127.0.0.1:9/", proxy.Seen);
        }
        finally { DeleteTree(dir); }
    }

    /// <summary>
    /// The README's two commands for the local server, run as written (when its port is taken on this machine, both
    /// on one free port instead): the game's requests reach the server and none fails on a secure connection. The
    /// README's plain play command, started while that server runs, leaves it alone and meets no certificate error
    /// either.
    /// </summary>
    [WindowFact]
    public void AStartAgainstTheReadmesLocalServerMeetsNoCertificateError()
    {
        var (serverArgs, gameArgs) = ReadmeServerCommands();
        int port = int.Parse(serverArgs[Array.IndexOf(serverArgs, "--port") + 1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(gameArgs, a => a.EndsWith(":" + port, StringComparison.Ordinal));
        if (!PortIsFree(port))
        {
            int free = FreePort();
            serverArgs = serverArgs.Select(a => a == port.ToString(System.Globalization.CultureInfo.InvariantCulture) ? free.ToString(System.Globalization.CultureInfo.InvariantCulture) : a).ToArray();
            gameArgs = gameArgs.Select(a => a.Replace(":" + port, ":" + free, StringComparison.Ordinal)).ToArray();
        }

        var dir = AppRunner.TempDir();
        var serverDll = AppRunner.Assembly(Path.Combine("src", "AdServer"), "CityCat.AdServer");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(serverDll);
        foreach (var a in serverArgs) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        var lines = new List<string>();
        var listening = new TaskCompletionSource<bool>();
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("listening on", StringComparison.Ordinal)) listening.TrySetResult(true);
        };
        server.BeginOutputReadLine();
        try
        {
            Assert.True(listening.Task.Wait(TimeSpan.FromSeconds(30)), "the local server did not start: " + string.Join("\n", lines));
            AnswerTheAgeGate(Path.Combine(dir, "data"));
            var r = AppRunner.RunWindowed(AppRunner.GameDll,
                [.. gameArgs, "--fixed-step", "--frames", "300", "--data-dir", Path.Combine(dir, "data")], WindowTimeout);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            string log = r.StdOut + r.StdErr;
            Assert.DoesNotContain("SSLException", log);
            Assert.DoesNotContain("certificate", log, StringComparison.OrdinalIgnoreCase);
            lock (lines) Assert.Contains(lines, l => l.Contains("/android/ad/pread/pread.pl -> 200", StringComparison.Ordinal));

            int seen;
            lock (lines) seen = lines.Count;
            var plain = AppRunner.RunWindowed(AppRunner.GameDll,
                ["--fixed-step", "--frames", "300", "--data-dir", Path.Combine(dir, "plain")], WindowTimeout);
            Assert.True(plain.ExitCode == 0, $"exit code {plain.ExitCode}\n{plain.StdOut}\n{plain.StdErr}");
            Assert.DoesNotContain("SSLException", plain.StdOut + plain.StdErr);
            lock (lines) Assert.True(lines.Count == seen, "requests of a start without --server: " + string.Join("\n", lines.Skip(seen)));
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit();
            DeleteTree(dir);
        }
    }

    /// <summary>The arguments after "--" of the README's commands that start the local server and the game against it.</summary>
    static (string[] server, string[] game) ReadmeServerCommands()
    {
        var readme = File.ReadAllLines(Path.Combine(AppRunner.RepoRoot, "README.md"));
        string[] After(string prefix)
        {
            var line = readme.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
                ?? throw new InvalidOperationException("README.md has no command starting " + prefix);
            return line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        return (After("dotnet run --project src/AdServer -- "), After("dotnet run --project src/CityCat -- --server ").Prepend("--server").ToArray());
    }

    static bool PortIsFree(int port)
    {
        try
        {
            using var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            return true;
        }
        catch (SocketException) { return false; }
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static void DeleteTree(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A stand-in proxy on loopback: it counts the connections made to it, keeps the first line of each and
    /// answers 502.</summary>
    sealed class CountingProxy : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly StringBuilder _seen = new();
        int _count;

        public CountingProxy()
        {
            _listener.Start();
            _ = Task.Run(Accept);
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        public int Count => Volatile.Read(ref _count);
        public string Seen { get { lock (_seen) return _seen.ToString(); } }

        async Task Accept()
        {
            while (true)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException) { return; }
                Interlocked.Increment(ref _count);
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[512];
                            int n = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(5));
                            var first = Encoding.ASCII.GetString(buffer, 0, n).Split('\n')[0].Trim();
                            lock (_seen) _seen.AppendLine(first);
                            await stream.WriteAsync("HTTP/1.1 502 Bad Gateway\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
                        }
                        catch (Exception e) when (e is IOException or TimeoutException or SocketException) { }
                    }
                });
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
