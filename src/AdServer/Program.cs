/*
 * Starts the ad server from the command line and waits for shutdown; bad arguments exit with 2,
 * help with 0.
 */
using CityCat.AdServer;

var parsed = AdServerCommandLine.Parse(args);
if (parsed.Error != null)
{
    Console.Error.WriteLine(parsed.Error);
    Console.Error.WriteLine(AdServerCommandLine.Usage);
    return 2;
}
if (parsed.ShowHelp)
{
    Console.WriteLine(AdServerCommandLine.Usage);
    return 0;
}

// Disposal at the end of this scope stops the server, also when the wait below throws.
await using var server = await AdServerApp.StartAsync(parsed.Options);
Console.WriteLine($"CityCat ad server listening on {server.BaseUrl}");
if (server.HttpsBaseUrl != null)
    Console.WriteLine($"Untrusted HTTPS endpoint (for the secure-connection fallback) on {server.HttpsBaseUrl}");
Console.WriteLine($"Play against it with: --server {server.BaseUrl}   (Ctrl+C stops the server)");
await server.App.WaitForShutdownAsync();
return 0;
