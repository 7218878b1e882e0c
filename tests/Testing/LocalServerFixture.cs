using CityCat.AdServer;

namespace CityCat.Testing;

/// <summary>
/// The maker's server stand-in started in this process on 127.0.0.1 with free ports, for engine and
/// game tests. Use it as a class or collection fixture, or create and dispose it in a test.
/// <see cref="BaseUrl"/> is the value for the game's server setting; <see cref="HttpsBaseUrl"/> is an
/// endpoint whose certificate every validating client rejects (the secure-connection fallback case).
/// Call <see cref="Reset"/> between tests that share one instance.
/// </summary>
public sealed class LocalServerFixture : IDisposable, IAsyncDisposable
{
    private readonly RunningAdServer _server;

    /// <summary>Starts a server with default settings (the form xunit uses for class fixtures).</summary>
    public LocalServerFixture() : this(new AdServerOptions()) { }

    /// <summary>Starts a server with the given settings; the ports are always chosen freely.</summary>
    public static LocalServerFixture Start(AdServerOptions options) => new(options);

    private LocalServerFixture(AdServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Port = 0;
        options.HttpsPort = 0;
        _server = Task.Run(() => AdServerApp.StartAsync(options)).GetAwaiter().GetResult();
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseUrl => _server.BaseUrl;

    /// <summary>"127.0.0.1:PORT": what a host setting holds when it takes no scheme.</summary>
    public string HostAndPort => "127.0.0.1:" + _server.Port;

    public int Port => _server.Port;

    /// <summary>"https://127.0.0.1:PORT" of the endpoint with the untrusted certificate.</summary>
    public string HttpsBaseUrl => _server.HttpsBaseUrl!;

    public int HttpsPort => _server.HttpsPort;

    /// <summary>Every request received, in order (method, host, path, raw query, ordered form pairs, time).</summary>
    public RequestLog Requests => _server.Requests;

    /// <summary>Scripted answers per path: delay, status, body, one-byte body, "Not Found" with 200, reset.</summary>
    public AnswerScript Script => _server.Script;

    public AdServerOptions Options => _server.State.Options;

    /// <summary>The full URL of <paramref name="path"/> on the plain-HTTP endpoint.</summary>
    public string Url(string path) => BaseUrl + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>Forgets requests and scripts, and restarts the rotation of advertised apps.</summary>
    public void Reset() => _server.State.Reset();

    public void Dispose() => _server.Dispose();

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
