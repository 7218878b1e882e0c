using CityCat.AdServer.Pictures;

namespace CityCat.AdServer;

/// <summary>Everything one server instance keeps: its settings, the request log, the test script, the
/// picture cache and the rotation counters that pick the next advertised app.</summary>
public sealed class AdServerState
{
    public AdServerState(AdServerOptions options)
    {
        Options = options;
        Requests = new RequestLog(Math.Max(1, options.RequestLogSize));
    }

    public AdServerOptions Options { get; }
    public RequestLog Requests { get; }
    public AnswerScript Script { get; } = new();
    public PictureFactory Pictures { get; } = new();

    private int _preAdTurn = -1, _interstitialTurn = -1, _bannerTurn = -1, _moreAppsTurn = -1;

    private static PromotedApp Next(ref int turn) =>
        AppCatalog.Apps[(int)((uint)Interlocked.Increment(ref turn) % (uint)AppCatalog.Apps.Count)];

    internal PromotedApp NextPreAd() => Next(ref _preAdTurn);
    internal PromotedApp NextInterstitial() => Next(ref _interstitialTurn);
    internal PromotedApp NextBanner() => Next(ref _bannerTurn);
    internal PromotedApp NextMoreApps() => Next(ref _moreAppsTurn);

    /// <summary>Forgets requests and scripts and restarts the rotations.</summary>
    public void Reset()
    {
        Requests.Clear();
        Script.ClearAll();
        _preAdTurn = _interstitialTurn = _bannerTurn = _moreAppsTurn = -1;
    }
}
