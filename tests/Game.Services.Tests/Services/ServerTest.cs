using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>
/// Base of the tests that talk to the maker's server stand-in on loopback: a fresh server, the network
/// reported present, the maker settings pointing at the server's plain port, and a host on an empty scene.
/// </summary>
public abstract class ServerTest : GameTest
{
    protected readonly LocalServerFixture Server = LocalServerFixture.Start(new CityCat.AdServer.AdServerOptions());

    protected ServerTest()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        MakerSettings.Use(Settings(Server.HostAndPort));
        StartGame(new BuildList(("Empty", _ => { }), ("Other", _ => { })));
    }

    /// <summary>Settings for a maker host on loopback over plain http.</summary>
    protected static MakerSettings Settings(string host, string? fallback = null, string scheme = "http") => new()
    {
        scheme = scheme,
        adHost = host,
        sslFallbackHost = fallback ?? host,
        appName = "CityCat",
        appVersion = "1.0",
        bundleId = "com.zephora.citycat",
        bundleVersion = "1.0",
        bundleVersionCode = 1,
        testBundleId = "com.zephora.testapp",
        sampleAppName = "sampleapp",
        sampleQuery = "own_apps=&app_name=sampleapp",
    };

    /// <summary>Runs frames until the condition holds, pausing between them (the server works in real time).</summary>
    protected void UntilDone(Func<bool> condition, float realSeconds = 15f, string? what = null) =>
        UntilRealTime(condition, realSeconds, what);

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { Server.Dispose(); }
    }
}
