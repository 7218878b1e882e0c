/*
 * Starts the built server DLL in its own dotnet process, learns its address from standard output
 * and runs each ScriptCase against it. The address must be read before any request can be sent,
 * and the finally block ends the process whether or not the checks pass.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CityCat.AdServer.Tests;

/// <summary>The server executable, started as a player starts it, answers every script.</summary>
public sealed class ExecutableTests
{
    [Fact]
    public async Task The_started_executable_serves_every_script()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "CityCat.AdServer.dll");
        Assert.True(File.Exists(dll), dll);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, so the actual number is known only from the
        // server's output.
        foreach (var a in new[] { dll, "--port", "0", "--quiet" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            string? baseUrl = null;
            var read = Task.Run(async () =>
            {
                string? line;
                while ((line = await process.StandardOutput.ReadLineAsync()) != null)
                {
                    var m = Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)");
                    if (m.Success) return m.Groups[1].Value;
                }
                return null;
            });
            // ReadLineAsync can wait indefinitely, so the read races a 30-second delay; if the
            // delay wins, baseUrl stays null.
            if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))) == read) baseUrl = await read;
            // Standard error is read only after exit, because ReadToEndAsync waits until the
            // process closes the stream.
            Assert.True(baseUrl != null, "the server did not report its address: " + (process.HasExited ? await process.StandardError.ReadToEndAsync() : "still starting"));

            using var client = ServerClient.Create();
            foreach (var row in ScriptCase.All)
                await row.RunAsync(client, baseUrl!);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
