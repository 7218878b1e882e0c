namespace CityCat.Engine;

/// <summary>
/// Common part of the simulated ad objects: the unit id, the event handlers (attached with +=; the
/// same handler attached twice is called twice, and <see cref="HandlerCount"/> shows it) and the
/// delivery of events, which the SDK queues and delivers on the main thread at the start of a frame,
/// never inside a load or show call. A handler that throws is logged and does not stop the others.
/// </summary>
public abstract class AdObject
{
    private readonly Dictionary<AdEventKind, List<Delegate>> _handlers = new();

    private protected AdObject(string kind, string adUnitId)
    {
        Kind = kind;
        AdUnitId = adUnitId ?? "";
        Runtime = AdsRuntime.Current;
    }

    /// <summary>"interstitial", "rewarded" or "banner".</summary>
    public string Kind { get; }

    public string AdUnitId { get; private protected set; }

    internal AdsRuntime Runtime { get; }

    /// <summary>Number of handlers attached to <paramref name="kind"/>.</summary>
    public int HandlerCount(AdEventKind kind) => _handlers.TryGetValue(kind, out var list) ? list.Count : 0;

    private protected void Add(AdEventKind kind, Delegate? handler)
    {
        if (handler == null) return;
        if (!_handlers.TryGetValue(kind, out var list)) _handlers[kind] = list = new List<Delegate>();
        list.Add(handler);
    }

    private protected void Remove(AdEventKind kind, Delegate? handler)
    {
        if (handler == null || !_handlers.TryGetValue(kind, out var list)) return;
        int at = list.LastIndexOf(handler);
        if (at >= 0) list.RemoveAt(at);
    }

    /// <summary>True once the object no longer receives events.</summary>
    internal virtual bool IsDead => false;

    internal void Raise(AdEventKind kind, EventArgs args)
    {
        if (!_handlers.TryGetValue(kind, out var list)) return;
        foreach (var handler in list.ToArray())
        {
            try
            {
                switch (handler)
                {
                    case EventHandler<EventArgs> plain: plain(this, args); break;
                    case EventHandler<AdFailedToLoadEventArgs> failed: failed(this, (AdFailedToLoadEventArgs)args); break;
                    case EventHandler<Reward> reward: reward(this, (Reward)args); break;
                }
            }
            catch (Exception e)
            {
                AdsLog.Error($"a handler of {Kind} {AdUnitId} {kind} threw: {e}");
            }
        }
    }

    public event EventHandler<EventArgs>? OnAdLoaded { add => Add(AdEventKind.Loaded, value); remove => Remove(AdEventKind.Loaded, value); }
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add => Add(AdEventKind.FailedToLoad, value); remove => Remove(AdEventKind.FailedToLoad, value); }
    public event EventHandler<EventArgs>? OnAdOpening { add => Add(AdEventKind.Opening, value); remove => Remove(AdEventKind.Opening, value); }
    public event EventHandler<EventArgs>? OnAdClosed { add => Add(AdEventKind.Closed, value); remove => Remove(AdEventKind.Closed, value); }
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add => Add(AdEventKind.LeavingApplication, value); remove => Remove(AdEventKind.LeavingApplication, value); }
}

/// <summary>Common part of the interstitial and the rewarded video: load, is-loaded and show of a full-screen ad.</summary>
public abstract class FullScreenAd : AdObject
{
    private protected FullScreenAd(string kind, string adUnitId) : base(kind, adUnitId) { }

    /// <summary>A loaded ad waits to be shown; showing consumes it.</summary>
    internal bool Loaded { get; set; }

    /// <summary>Incremented by each load, so the answer of a superseded load is dropped.</summary>
    internal int LoadTicket { get; set; }

    internal bool ShowsReward => this is RewardBasedVideoAd;
}

/// <summary>
/// A simulated interstitial of one ad unit. <see cref="LoadAd"/> answers (loaded or failed) after the
/// unit's latency; <see cref="Show"/> shows a loaded ad full-screen (see <see cref="AdsSimulation"/> for the
/// event sequence) and consumes it. After <see cref="Destroy"/> the object is dead: it receives no
/// events, loads and shows are ignored, and <see cref="IsLoaded"/> throws.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base("interstitial", adUnitId) => Runtime.Created(this);

    public bool IsDestroyed { get; private set; }

    internal override bool IsDead => IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) { Runtime.Note("load ignored: destroyed", this); return; }
        Runtime.Load(this, request);
    }

    /// <summary>Whether an ad is loaded and not yet shown. Throws <see cref="ObjectDisposedException"/> once destroyed.</summary>
    public bool IsLoaded()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        return Loaded;
    }

    public void Show()
    {
        if (IsDestroyed) { Runtime.Note("show ignored: destroyed", this); return; }
        Runtime.Show(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Loaded = false;
        Runtime.Destroyed(this);
    }
}

/// <summary>
/// The SDK's single rewarded video (one per running engine): loads take the unit id with the request;
/// besides the five events of every ad it raises <see cref="OnAdRewarded"/> when the player has earned
/// the reward.
/// </summary>
public sealed class RewardBasedVideoAd : FullScreenAd
{
    internal RewardBasedVideoAd() : base("rewarded", "") => Runtime.Created(this);

    /// <summary>The shared instance.</summary>
    public static RewardBasedVideoAd Instance => AdsRuntime.Current.Rewarded;

    public event EventHandler<Reward>? OnAdRewarded { add => Add(AdEventKind.Rewarded, value); remove => Remove(AdEventKind.Rewarded, value); }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        AdUnitId = adUnitId ?? "";
        Runtime.Load(this, request);
    }

    public bool IsLoaded() => Loaded;

    public void Show() => Runtime.Show(this);
}
