using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Ads;

/// <summary>The SDK inside the headless engine: events before the updates, the app's pause and resume as
/// OnApplicationPause, and the countdown on real time while the game's time stands still.</summary>
[Collection(AdsCollection.Name)]
public sealed class AdsInEngineLoopTests : IDisposable
{
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Trace = new();
        void Update() => Trace.Add("update " + Time.frameCount);
        void OnApplicationPause(bool paused) => Trace.Add(paused ? "pause" : "resume");
    }

    private readonly HeadlessHost _host;
    private readonly Watcher _watcher;

    public AdsInEngineLoopTests()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsSettings.Override(AdsSettings.BuiltIn());
        Watcher? w = null;
        _host = new HeadlessHost(new BuildList().Add("Main", _ => w = new GameObject("Watcher").AddComponent<Watcher>()));
        _host.LoadScene(0);
        _watcher = w!;
    }

    public void Dispose()
    {
        _host.Dispose();
        AdsSettings.Override(null);
        Reachability.Force(null);
    }

    [Fact]
    public void A_shown_ad_pauses_and_resumes_every_behaviour_and_its_events_come_before_the_updates()
    {
        AdsSimulation.ConfigureDefault(new AdUnitBehaviour { LatencySeconds = 0.1, CountdownSeconds = 1, AutoCloseSeconds = 2 });
        var ad = new InterstitialAd("unit-i");
        ad.OnAdLoaded += (_, _) => _watcher.Trace.Add("loaded " + Time.frameCount);
        ad.OnAdClosed += (_, _) => _watcher.Trace.Add("closed " + Time.frameCount);
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.True(_host.Until(ad.IsLoaded, 2));
        int loadedFrame = Time.frameCount;
        Assert.True(_watcher.Trace.IndexOf("loaded " + loadedFrame) < _watcher.Trace.IndexOf("update " + loadedFrame));

        Time.timeScale = 0; // a paused game: the ad still counts down and closes on real time
        try { ShowUntilClosed(ad, loadedFrame); }
        finally { Time.timeScale = 1; }
    }

    private void ShowUntilClosed(InterstitialAd ad, int loadedFrame)
    {
        ad.Show();
        _host.Step();
        Assert.Equal("pause", _watcher.Trace[^2]);
        Assert.True(AdsSimulation.IsShowingFullScreenAd);
        Assert.True(_host.Until(() => _watcher.Trace.Any(t => t.StartsWith("closed")), 5));
        var tail = _watcher.Trace.Where(t => !t.StartsWith("update")).ToList();
        Assert.Equal(["loaded " + loadedFrame, "pause", "resume", tail[^1]], tail);
    }

    [Fact]
    public void Each_engine_loop_has_a_fresh_sdk()
    {
        var first = RewardBasedVideoAd.Instance;
        AdsSimulation.Configure("unit-x", new AdUnitBehaviour { Load = AdLoadOutcome.NoFill });
        using var other = new HeadlessHost(new BuildList().Add("Empty", _ => { }));
        Assert.NotSame(first, RewardBasedVideoAd.Instance);
        Assert.Equal(AdLoadOutcome.Fill, AdsSimulation.BehaviourFor("unit-x").Load);
    }
}
