/*
 * Wraps a web application that is already listening and gives its callers the addresses, the state
 * and a way to stop it. The constructor works out the loopback URLs once; after that only the stop
 * flag changes, and both ways of disposing share it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace CityCat.AdServer;

/// <summary>A started server: its addresses, request log and script. Dispose to stop it.</summary>
public sealed class RunningAdServer : IAsyncDisposable, IDisposable
{
    private bool _stopped;

    internal RunningAdServer(WebApplication app, AdServerState state)
    {
        App = app;
        State = state;
        // The server must have started before this runs, since a port picked by the system is
        // known only after binding.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("The server reports no addresses.");
        foreach (var address in addresses)
        {
            var uri = new Uri(address);
            // Only the port is taken from the reported address. Without an HTTPS address HttpsPort
            // stays 0 and HttpsBaseUrl null.
            if (uri.Scheme == Uri.UriSchemeHttps) { HttpsPort = uri.Port; HttpsBaseUrl = "https://127.0.0.1:" + uri.Port; }
            else { Port = uri.Port; BaseUrl = "http://127.0.0.1:" + uri.Port; }
        }
        if (BaseUrl.Length == 0) throw new InvalidOperationException("The server has no plain-HTTP address.");
    }

    public WebApplication App { get; }
    public AdServerState State { get; }

    /// <summary>"http://127.0.0.1:PORT" (no trailing slash).</summary>
    public string BaseUrl { get; } = "";
    public int Port { get; }

    /// <summary>"https://127.0.0.1:PORT" of the endpoint with the untrusted certificate, or null.</summary>
    public string? HttpsBaseUrl { get; }
    public int HttpsPort { get; }

    public RequestLog Requests => State.Requests;
    public AnswerScript Script => State.Script;

    public async ValueTask DisposeAsync()
    {
        if (_stopped) return;
        // Set before the first await, so a repeated call returns at once.
        _stopped = true;
        // Running requests get up to two seconds to finish.
        await App.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await App.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
