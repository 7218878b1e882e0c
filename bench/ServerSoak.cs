/*
 * Measures how far the server's resident memory grows under load and turns that into an exit code:
 * 0 when the goal is met, 1 when it is missed or the build fails, 2 when the soak cannot run here.
 * Run finds the repository root, builds the server into a temporary directory, starts it and takes
 * its address from its output. It then alternates Send, which returns once its batch is done, with
 * a reading from /proc, so the senders are idle while memory is read. A finally block stops the
 * server before its directory is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;

namespace CityCat.Bench;

/// <summary>
/// Soak of the local stand-in of the maker's server: builds it (Release), starts it as its own process on
/// 127.0.0.1 with a free port, sends one million requests (the game's form posts to its scripts, a few with
/// bodies of 32 KiB, picture fetches, unknown paths, all from 32 parallel senders) and prints the server
/// process's resident memory before, during and after. Bounded: stops after the million or after 15 minutes,
/// whichever comes first, then stops the server. Goal: the resident memory after the million lies within 50 MB
/// of where it stood before it (measured after a warm-up of 20,000 requests, so that start-up costs are not
/// counted as growth).
/// <c>dotnet run -c Release --project bench -- server-soak [requests]</c>
/// </summary>
public static class ServerSoak
{
    const int DefaultRequests = 1_000_000;
    const int WarmUp = 20_000;
    const int Senders = 32;
    const double GoalMegabytes = 50;
    /// <summary>
    /// Checked against a clock that starts before the warm-up, so the warm-up spends part of it.
    /// Senders look at it between requests; one already under way is allowed to finish.
    /// </summary>
    static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(15);

    static readonly string[] Scripts =
    [
        "/android/ad/pread/pread.pl", "/android/ad/pread/a.pl", "/android/ad/videoad/videoad_vantor_android.pl",
        "/android/ad/videoad/adnw_vantor.pl", "/android/ad/interstitial/interstitial_vantor.pl",
        "/android/ad/houseads/houseads.pl", "/android/ad/appspot/appspot_list.pl", "/android/ad/feedback/rating.pl",
    ];

    public static int Run(string[] args, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        // args[0] is the bench's own name, so the count is args[1]. NumberStyles.None takes bare
        // digits: "250000" is used, while "250,000", "-5", "0" or a number too large for an int
        // falls back to the default.
        int total = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultRequests;
        if (!OperatingSystem.IsLinux())
        {
            o.WriteLine("server-soak: reads the server's resident memory from /proc; Linux only");
            return 2;
        }
        string? root = RepoRoot();
        if (root == null)
        {
            o.WriteLine("server-soak: the repository (CityCat.slnx) was not found above " + AppContext.BaseDirectory);
            return 2;
        }
        string project = Path.Combine(root, "src", "AdServer", "CityCat.AdServer.csproj");
        string outDir = Path.Combine(Path.GetTempPath(), "citycat-soak-" + Guid.NewGuid().ToString("N")[..8]);
        o.WriteLine("server-soak: building the local server (Release) ...");
        if (RunTool("dotnet", ["build", project, "-c", "Release", "-o", outDir, "-v", "quiet", "-nologo"], TimeSpan.FromMinutes(5)) != 0)
        {
            o.WriteLine("server-soak: the build failed");
            return 1;
        }

        // Disposing a Process releases the handle but leaves the process running, which is why the
        // finally block kills it explicitly.
        using var server = StartServer(Path.Combine(outDir, "CityCat.AdServer.dll"), out string baseUrl);
        try
        {
            o.WriteLine($"server-soak: server process {server.Id} on {baseUrl}");
            double fresh = ResidentMegabytes(server.Id);
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Senders, UseCookies = false, AllowAutoRedirect = false })
            {
                Timeout = TimeSpan.FromSeconds(30),
            };
            var clock = Stopwatch.StartNew();
            var warm = Send(client, baseUrl, 0, WarmUp, clock);
            double before = ResidentMegabytes(server.Id);
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server-soak: resident memory {fresh:0.0} MB after start, {before:0.0} MB after {WarmUp:N0} warm-up requests"));

            // The highest of the readings taken between batches, starting from the one after the
            // warm-up; the last reading, after the pause, does not enter it.
            double peak = before;
            // Warm-up failures are carried into the printed total, whereas sent starts at zero
            // because the warm-up does not count towards the requested number.
            long sent = 0, failed = warm.Failed;
            var soak = Stopwatch.StartNew();
            const int Step = 100_000;
            while (sent < total && clock.Elapsed < TimeLimit)
            {
                // The last batch is cut to what remains: 250,000 requests go out as 100,000,
                // 100,000 and 50,000.
                int batch = (int)Math.Min(Step, total - sent);
                // Numbering goes on where the warm-up ended, so the ids do not repeat within a
                // run.
                var r = Send(client, baseUrl, WarmUp + sent, batch, clock);
                sent += r.Sent;
                failed += r.Failed;
                double now = ResidentMegabytes(server.Id);
                peak = Math.Max(peak, now);
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {sent,9:N0} requests  {now,7:0.0} MB resident  {sent / soak.Elapsed.TotalSeconds,8:N0} requests/s"));
                // Failed requests count as sent, so a short batch means that the time limit
                // stopped the senders.
                if (r.Sent < batch) break;
            }
            // let the server settle (its collector runs on its own schedule) before the last reading
            Thread.Sleep(2000);
            double after = ResidentMegabytes(server.Id);
            double growth = after - before;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server-soak: {sent:N0} requests in {soak.Elapsed.TotalSeconds:0.0} s ({failed:N0} failed)"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server-soak: resident memory before {before:0.0} MB, after {after:0.0} MB, growth {growth:+0.0;-0.0;0.0} MB, peak {peak:0.0} MB"));
            // Both conditions are needed: a run cut short misses the goal however little it grew.
            // Shrinking gives a negative growth and passes; failures are printed but do not change
            // the verdict.
            bool met = sent >= total && growth <= GoalMegabytes;
            o.WriteLine(sent < total
                ? $"server-soak: stopped at the time limit of {TimeLimit.TotalMinutes:0} minutes before the {total:N0} requests"
                : $"server-soak: goal (within {GoalMegabytes:0} MB of the start): {(met ? "met" : "NOT met")}");
            return met ? 0 : 1;
        }
        finally
        {
            // The server may exit between the check and the kill, hence the catch. Deletion
            // problems are swallowed below so that they do not replace the result.
            try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit(10_000);
            try { Directory.Delete(outDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Sent counts the attempts made, whether or not they succeeded; Failed counts those among them
    /// that threw or got an unexpected status.
    /// </summary>
    readonly record struct Batch(int Sent, long Failed);

    /// <summary>Sends <paramref name="count"/> requests numbered from <paramref name="first"/> from the parallel senders.</summary>
    static Batch Send(HttpClient client, string baseUrl, long first, int count, Stopwatch clock)
    {
        // Shared by the senders and changed through Interlocked. Starting at -1 makes the first
        // increment yield 0, so each index below count goes to one sender.
        int next = -1, sent = 0;
        long failed = 0;
        var body32k = new string('b', 32 * 1024);
        var senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
        {
            for (int i; (i = Interlocked.Increment(ref next)) < count && clock.Elapsed < TimeLimit;)
            {
                long number = first + i;
                try
                {
                    using var response = await Request(client, baseUrl, number, body32k).ConfigureAwait(false);
                    await response.Content.CopyToAsync(Stream.Null).ConfigureAwait(false);
                    // 404 is the expected answer to the made-up paths. Redirects are not followed,
                    // so one would be counted as a failure here.
                    if (response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.NotFound)) Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                catch (TaskCanceledException) { Interlocked.Increment(ref failed); }
                Interlocked.Increment(ref sent);
            }
        })).ToArray();
        Task.WaitAll(senders);
        return new Batch(sent, failed);
    }

    static Task<HttpResponseMessage> Request(HttpClient client, string baseUrl, long number, string body32k)
    {
        string id = number.ToString(CultureInfo.InvariantCulture);
        // The number alone picks the request, so the mix is the same in each run: of every 100,
        // one large post, one picture, one unknown path and 97 small posts.
        switch (number % 100)
        {
            case 0:
                // a long body: the log keeps only its first few KiB
                return client.PostAsync(baseUrl + Scripts[number / 100 % Scripts.Length], Form(("app_name", "citycat"), ("n", id), ("blob", body32k)));
            case 1:
                return client.GetAsync(baseUrl + "/android/ad/appspot/com.zephora.gemtrain.png");
            case 2:
                return client.GetAsync(baseUrl + "/no/such/path/" + id);
            default:
                return client.PostAsync(baseUrl + Scripts[number % Scripts.Length],
                    Form(("app_name", "citycat"), ("bundle_id", "com.zephora.citycat"), ("app_la", "English"), ("n", id), ("level", (number % 300).ToString(CultureInfo.InvariantCulture))));
        }
    }

    /// <summary>
    /// Keys and values are escaped so that an "&amp;" or "=" inside them cannot split a pair.
    /// </summary>
    static StringContent Form(params (string Key, string Value)[] pairs) =>
        new(string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))),
            Encoding.UTF8, "application/x-www-form-urlencoded");

    static Process StartServer(string dll, out string baseUrl)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With port 0 the number is not known beforehand, so it has to be read from the server's
        // output below.
        foreach (var a in new[] { dll, "--port", "0", "--https-port", "-1", "--quiet" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the server did not start");
        // The empty handler discards the error output, which must still be read or a full pipe
        // would block the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        const string Marker = "listening on ";
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            string? line = p.StandardOutput.ReadLine();
            // A null line means that the output has ended, so no address can follow.
            if (line == null) break;
            int at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            // The request paths begin with a slash and are appended directly to this text.
            baseUrl = line[(at + Marker.Length)..].Trim();
            // keep reading its output so that it never blocks on a full pipe
            _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return p;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        throw new InvalidOperationException("the server did not say where it listens");
    }

    /// <summary>The resident memory (VmRSS) of a process in MB.</summary>
    static double ResidentMegabytes(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The kernel gives the figure in units of 1024 bytes, so 153600 becomes 150.0.
            return long.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        // Throws instead of returning 0, which would look like a fall in memory.
        throw new InvalidOperationException("no resident memory reported for process " + pid);
    }

    static int RunTool(string file, string[] args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        // Both streams are read from the start, because a child that fills an unread pipe would
        // stall until the limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // The whole tree is killed, since a build can start processes of its own; -1 then
            // counts as a failed build.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return -1;
        }
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.Write(output.Result + errors.Result);
        return p.ExitCode;
    }

    static string? RepoRoot()
    {
        // Climbs from the directory of the running program, so the result does not depend on the
        // current directory; null once the file system's root has been passed.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CityCat.slnx"))) return dir.FullName;
        return null;
    }
}
