/*
 * Runs the ad SDK inside a headless engine to check frame order and pointer input. Both classes
 * force the network state and the built-in settings, create a host, load its scene and only then
 * configure the simulation, since a new host starts with a fresh SDK and would lose earlier
 * behaviours. The loop tests read the order of events from a trace kept by a behaviour in the
 * scene. The overlay tests tap at positions taken from the layout code and check what the
 * simulation shows or logs. The forced state is static, so Dispose has to undo it.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Ads;

/// <summary>The SDK inside the headless engine: events before the updates, the app's pause and resume as
/// OnApplicationPause, and the countdown on real time while the game's time stands still.</summary>
[Collection(AdsCollection.Name)]
public sealed class AdsInEngineLoopTests : IDisposable
{
    /// <summary>
    /// Writes frame callbacks into one list, which the tests' ad handlers also append to, so
    /// positions in the list give the order across both.
    /// </summary>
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
        // Filled by the scene's build callback, so it can be read only once LoadScene has
        // returned.
        Watcher? w = null;
        _host = new HeadlessHost(new BuildList().Add("Main", _ => w = new GameObject("Watcher").AddComponent<Watcher>()));
        _host.LoadScene(0);
        _watcher = w!;
    }

    public void Dispose()
    {
        // The host goes first, while the forced settings and network state it ran with are still
        // in place.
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
        // Both entries carry the same frame number, so the lower index shows the event came before
        // Update within that frame.
        Assert.True(_watcher.Trace.IndexOf("loaded " + loadedFrame) < _watcher.Trace.IndexOf("update " + loadedFrame));

        Time.timeScale = 0; // a paused game: the ad still counts down and closes on real time
        // The time scale is static, so the finally restores it even when an assertion in the
        // helper throws; otherwise it would stay at 0.
        try { ShowUntilClosed(ad, loadedFrame); }
        finally { Time.timeScale = 1; }
    }

    private void ShowUntilClosed(InterstitialAd ad, int loadedFrame)
    {
        ad.Show();
        _host.Step();
        // The step appends "pause" and then its own "update" line, which puts the pause second
        // from the end. Update still runs at time scale 0.
        Assert.Equal("pause", _watcher.Trace[^2]);
        Assert.True(AdsSimulation.IsShowingFullScreenAd);
        Assert.True(_host.Until(() => _watcher.Trace.Any(t => t.StartsWith("closed")), 5));
        var tail = _watcher.Trace.Where(t => !t.StartsWith("update")).ToList();
        // The closing frame is not known beforehand, so the last entry is compared with itself. It
        // has to be the "closed" line, because the wait above ended on one and the three entries
        // before it are fixed.
        Assert.Equal(["loaded " + loadedFrame, "pause", "resume", tail[^1]], tail);
    }

    /// <summary>
    /// Creating a second host replaces both the shared rewarded video and the configured
    /// behaviours: unit-x, set to NoFill, is back to Fill.
    /// </summary>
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

/// <summary>A player works the placeholders with the pointer: the close button after the countdown, a tap on a banner.</summary>
[Collection(AdsCollection.Name)]
public sealed class AdsOverlayTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AdsOverlayTests()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsSettings.Override(AdsSettings.BuiltIn());
        _host = new HeadlessHost(new BuildList().Add("Main", _ => { }));
        _host.LoadScene(0);
        // With no latency a load answers on the next step, and the 1 s countdown is passed by
        // advancing 1.1 s.
        AdsSimulation.ConfigureDefault(new AdUnitBehaviour { LatencySeconds = 0, CountdownSeconds = 1 });
    }

    public void Dispose()
    {
        _host.Dispose();
        AdsSettings.Override(null);
        Reachability.Force(null);
    }

    /// <summary>Taps at a point given with the origin at the top left, as the layout is.</summary>
    private void TapTopLeft(float x, float y)
    {
        // Input has its origin at the bottom and the layout at the top, so y is flipped: a layout
        // y of 10 becomes Screen.height - 10.
        _host.input.Tap(new Vector2(x, Screen.height - y));
        _host.Step(3);
    }

    [Fact]
    public void The_close_button_works_once_the_countdown_has_run_out()
    {
        var ad = new InterstitialAd("unit-i");
        ad.LoadAd(new AdRequest.Builder().Build());
        _host.Step();
        ad.Show();
        _host.Step();
        var close = AdsOverlay.CloseButtonRect(AdsOverlay.AdRect(AdsRuntime.Current.Showing!, Screen.width, Screen.height));
        Assert.True(close.xMax <= Screen.width && close.y >= 0 && close.width >= 44);

        // The same point is tapped twice, now during the countdown, when it must do nothing, and
        // again after it has run out.
        TapTopLeft(close.center.X, close.center.Y);
        Assert.True(AdsSimulation.IsShowingFullScreenAd);
        _host.Advance(1.1f);
        TapTopLeft(10, Screen.height / 2f); // beside the button
        Assert.True(AdsSimulation.IsShowingFullScreenAd);
        TapTopLeft(close.center.X, close.center.Y);
        Assert.False(AdsSimulation.IsShowingFullScreenAd);
        _host.Step(3);
        Assert.Equal(["loaded", "opening", "pause", "resume", "closed"], AdsSimulation.EventNames());
    }

    /// <summary>
    /// A negative y counts up from the bottom edge, so -10 means Screen.height - 10. The band is 50
    /// high: 10 from its edge lies inside it and 60 outside.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 10f, true)]
    [InlineData(AdPosition.Top, 60f, false)]
    [InlineData(AdPosition.Bottom, -10f, true)]
    [InlineData(AdPosition.Bottom, -60f, false)]
    public void A_press_on_a_visible_banner_band_taps_it(AdPosition position, float y, bool taps)
    {
        var banner = new BannerView("unit-b", AdSize.SmartBanner, position);
        banner.LoadAd(new AdRequest.Builder().Build());
        _host.Step();
        var band = AdsOverlay.BannerRect(banner, Screen.width, Screen.height);
        Assert.Equal((0f, (float)Screen.width, 50f), (band.x, band.width, band.height));
        TapTopLeft(Screen.width / 2f, y < 0 ? Screen.height + y : y);
        // An "opening" event is the sign that the tap reached the banner.
        Assert.Equal(taps, AdsSimulation.EventNames().Contains("opening"));
    }
}
