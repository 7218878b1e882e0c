/*
 * Simulates the SDK as a queue of delayed actions, each holding an earliest time and an earliest
 * frame. Load, Show, Close and TapBanner change the state at once, then post the events and app
 * pauses that follow from it. FrameStart raises the frame number, updates the shown ad and runs
 * the due actions in the order they were posted. That order decides what the game sees first
 * within a frame, so the sequence of Post calls matters. The log records both the calls and the
 * deliveries.
 */
using System.Diagnostics;

namespace CityCat.Engine;

/// <summary>One line of the simulated SDK's log: what happened, to which ad object, and when (real seconds, frame).</summary>
public sealed record AdsLogEntry(string Action, string AdKind, string AdUnitId, double RealTime, int Frame, AdRequest? Request = null, string? Detail = null)
{
    public override string ToString() =>
        $"{RealTime:0.000}s f{Frame} {AdKind} {AdUnitId} {Action}{(Detail != null ? " " + Detail : "")}{(Request != null ? " " + Request : "")}";
}

/// <summary>
/// The simulated SDK's state for one running engine: the event queue, the full-screen ad on show, the
/// banners, the configuration overrides of tests and the log. All of it runs on the main thread:
/// calls from the game only queue work, and <see cref="FrameStart"/> (once per frame, before the
/// behaviours' updates) advances the shown ad and delivers every event that is due.
/// </summary>
internal sealed class AdsRuntime
{
    private static AdsRuntime? _override;
    /// <summary>
    /// Created on first use and then kept, so its log, banners and load counts carry over between
    /// uses outside a loop.
    /// </summary>
    private static AdsRuntime? _standalone;

    /// <summary>
    /// The runtime ad objects use: one set by a test, else that of the running engine loop's ads
    /// subsystem (fresh with every loop), else a stand-alone one on a stopwatch (no loop: events are only
    /// delivered when something calls <see cref="FrameStart"/>).
    /// </summary>
    internal static AdsRuntime Current
    {
        get
        {
            if (_override != null) return _override;
            if (Hosting.EngineLoop.HasCurrent && Hosting.EngineLoop.Current.TryGet<AdsSubsystem>() is { } sub) return sub.Runtime;
            return _standalone ??= new AdsRuntime();
        }
        set => _override = value;
    }

    /// <summary>
    /// Both conditions must hold: a latency of 0 still waits for the frame, and a reached frame
    /// still waits for the latency.
    /// </summary>
    private sealed class Pending
    {
        public required double DueTime;
        public required int DueFrame;
        public required Action Deliver;
    }

    /// <summary>
    /// Elapsed changes only in FrameStart, so the countdown and CanClose stay constant within a
    /// frame, and drawing and input agree on them.
    /// </summary>
    internal sealed class FullScreenShow
    {
        public required FullScreenAd Ad;
        public required AdUnitBehaviour Behaviour;
        public required double StartTime;
        public bool RewardSent;
        public double Elapsed;
        public bool Covers => Behaviour.Show != AdShowOutcome.NeverCovers;
        /// <summary>
        /// With a countdown of 5, an elapsed 3.2 leaves 1.8 and an elapsed 6 leaves 0.
        /// </summary>
        public double CountdownLeft => Math.Max(0, Behaviour.CountdownSeconds - Elapsed);
        public bool CanClose => Behaviour.Show != AdShowOutcome.CoversNeverCloses && CountdownLeft <= 0;
    }

    private readonly Func<double> _now;
    private readonly List<Pending> _queue = new();
    private readonly List<AdsLogEntry> _log = new();
    private readonly List<BannerView> _banners = new();
    /// <summary>
    /// Counts each load call per unit, whatever its outcome. Neither Configure nor
    /// ResetConfiguration clears it, so FailFirstLoads counts from the start of this runtime.
    /// </summary>
    private readonly Dictionary<string, int> _loadsPerUnit = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdUnitBehaviour> _overrides = new(StringComparer.Ordinal);
    private AdUnitBehaviour? _defaultOverride;
    private RewardBasedVideoAd? _rewarded;

    /// <param name="now">Real seconds (unaffected by pause and time scale); a stopwatch when null.</param>
    /// <param name="applicationPause">Delivers the app's pause (true) and resume (false) to the game.</param>
    internal AdsRuntime(Func<double>? now = null, Action<bool>? applicationPause = null)
    {
        if (now == null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        _now = now;
        ApplicationPause = applicationPause ?? (_ => { });
    }

    internal Action<bool> ApplicationPause { get; set; }
    internal double Now => _now();
    internal int Frame { get; private set; }
    internal bool Initialized { get; private set; }
    internal FullScreenShow? Showing { get; private set; }

    /// <summary>The app is paused by a covering ad or a banner tap (between the pause and the resume).</summary>
    internal bool AppPaused { get; private set; }

    internal IReadOnlyList<AdsLogEntry> Log => _log;
    internal IReadOnlyList<BannerView> Banners => _banners;
    internal RewardBasedVideoAd Rewarded => _rewarded ??= new RewardBasedVideoAd();

    // ---- configuration ----

    internal AdUnitBehaviour BehaviourFor(string unitId) =>
        _overrides.TryGetValue(unitId, out var b) ? b : _defaultOverride ?? AdsSettings.Current.BehaviourFor(unitId);

    /// <summary>
    /// Null removes the override, so the unit falls back to the default override and then to the
    /// settings.
    /// </summary>
    internal void Configure(string unitId, AdUnitBehaviour? behaviour)
    {
        if (behaviour == null) _overrides.Remove(unitId);
        else _overrides[unitId] = behaviour;
    }

    internal void ConfigureDefault(AdUnitBehaviour? behaviour) => _defaultOverride = behaviour;

    /// <summary>
    /// Touches only the overrides: a load already queued, or an ad on show, keeps the behaviour it
    /// started with.
    /// </summary>
    internal void ResetConfiguration()
    {
        _overrides.Clear();
        _defaultOverride = null;
    }

    internal void ClearLog() => _log.Clear();

    // ---- log ----

    private void Write(string action, AdObject? ad, AdRequest? request = null, string? detail = null) =>
        _log.Add(new AdsLogEntry(action, ad?.Kind ?? "sdk", ad?.AdUnitId ?? "", Now, Frame, request, detail));

    internal void Note(string action, AdObject ad, string? detail = null) => Write(action, ad, detail: detail);

    /// <summary>
    /// Banners stay in creation order; the overlay searches from the end so that the newest one
    /// gets the press.
    /// </summary>
    internal void Created(AdObject ad)
    {
        if (ad is BannerView banner) _banners.Add(banner);
        Write("create", ad, detail: ad is BannerView b ? b.Position.ToString().ToLowerInvariant() : null);
    }

    internal void Destroyed(AdObject ad)
    {
        if (ad is BannerView banner) _banners.Remove(banner);
        Write("destroy", ad);
    }

    // ---- queue ----

    private void Post(double delaySeconds, int delayFrames, Action deliver) =>
        _queue.Add(new Pending { DueTime = Now + delaySeconds, DueFrame = Frame + 1 + delayFrames, Deliver = deliver });

    /// <summary>
    /// Whether the ad is dead is checked at delivery, so destroying it silences events already
    /// queued. The log line is written before the handlers run and thus precedes anything they log.
    /// </summary>
    private void PostEvent(AdObject ad, AdEventKind kind, EventArgs args, double delaySeconds = 0, int delayFrames = 0, Action? before = null) =>
        Post(delaySeconds, delayFrames, () =>
        {
            if (ad.IsDead) return;
            before?.Invoke();
            Write(EventName(kind), ad, detail: args is AdFailedToLoadEventArgs f ? f.Message : args is Reward r ? $"{r.Type} {r.Amount}" : null);
            ad.Raise(kind, args);
        });

    /// <summary>
    /// AppPaused flips at delivery, not when the pause is posted. A throwing handler is logged and
    /// swallowed, so the other actions due in this frame still run.
    /// </summary>
    private void PostPause(bool paused, int delayFrames = 0) =>
        Post(0, delayFrames, () =>
        {
            AppPaused = paused;
            Write(paused ? "pause" : "resume", null);
            try { ApplicationPause(paused); }
            catch (Exception e) { AdsLog.Error($"application {(paused ? "pause" : "resume")} failed: {e}"); }
        });

    internal static string EventName(AdEventKind kind) => kind switch
    {
        AdEventKind.Loaded => "loaded",
        AdEventKind.FailedToLoad => "failed",
        AdEventKind.Opening => "opening",
        AdEventKind.Closed => "closed",
        AdEventKind.LeavingApplication => "left-application",
        _ => "rewarded",
    };

    /// <summary>Once per frame before the updates: advance the shown ad, then deliver what is due
    /// (work queued while delivering waits for the next frame).</summary>
    internal void FrameStart()
    {
        // Raised first, because work posted with no delay during frame 10 has due frame 11 and
        // must be found due in this pass.
        Frame++;
        var show = Showing;
        if (show != null)
        {
            show.Elapsed = Now - show.StartTime;
            // Checked before the automatic close, so when both fall in the same frame the reward
            // is still posted, and ahead of the closed event.
            if (show.Ad.ShowsReward && show.Behaviour.Reward == AdRewardOutcome.Granted && !show.RewardSent && show.CountdownLeft <= 0)
            {
                show.RewardSent = true;
                // A delay of -1 cancels the usual one-frame wait: the due frame is the current
                // one, so the loop below delivers it in this same call.
                PostEvent(show.Ad, AdEventKind.Rewarded, new Reward(show.Behaviour.RewardType, show.Behaviour.RewardAmount), delayFrames: -1);
            }
            // The countdown is not consulted here: with an automatic close at 2 seconds and a
            // countdown of 5, the ad closes early and a Granted reward is not sent.
            if (show.Behaviour.AutoCloseSeconds > 0 && show.Elapsed >= show.Behaviour.AutoCloseSeconds)
                Close("auto close", framesFromNow: -1);
        }

        if (_queue.Count == 0) return;
        double now = Now;
        // Due work leaves the queue before any of it runs, because handlers may post more and
        // would otherwise change the list during the walk.
        var due = new List<Pending>();
        for (int i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.DueTime <= now && p.DueFrame <= Frame)
            {
                due.Add(p);
                // Stepping back after the removal keeps the entry that slides into this slot from
                // being skipped.
                _queue.RemoveAt(i--);
            }
        }
        foreach (var p in due) p.Deliver();
    }

    // ---- operations ----

    internal void Initialize(Action<InitializationStatus>? done)
    {
        // Set immediately, whereas the callback waits for the next frame start.
        Initialized = true;
        var appId = AdsSettings.Current.AppId;
        Write("initialize", null, detail: appId);
        if (done != null)
            Post(0, 0, () =>
            {
                try { done(new InitializationStatus(appId)); }
                catch (Exception e) { AdsLog.Error($"the initialisation callback threw: {e}"); }
            });
    }

    internal void Load(AdObject ad, AdRequest request)
    {
        // Behaviour and network state are read when the load is called, not when it answers; later
        // changes affect only later loads.
        var b = BehaviourFor(ad.AdUnitId);
        // A missing unit gives 0, so count is the number of loads before this one.
        _loadsPerUnit.TryGetValue(ad.AdUnitId, out var count);
        _loadsPerUnit[ad.AdUnitId] = count + 1;
        Write("load", ad, request);

        // Each load takes a new ticket, and an answer whose ticket is no longer the latest is
        // dropped. Of several overlapping loads of one ad, only the last can answer, even if an
        // earlier one has a shorter latency.
        int ticket = ad switch
        {
            FullScreenAd f => ++f.LoadTicket,
            BannerView v => ++v.LoadTicket,
            _ => 0,
        };
        bool Current() => ad switch
        {
            FullScreenAd f => f.LoadTicket == ticket,
            BannerView v => v.LoadTicket == ticket,
            _ => true,
        };

        var outcome = b.Load;
        // With FailFirstLoads at 2, counts 0 and 1 fail and the third load gets the configured
        // outcome.
        if (count < b.FailFirstLoads) outcome = AdLoadOutcome.NetworkError;
        // Being offline turns even a configured fill into a network error, but a load set never to
        // answer stays silent.
        if (Reachability.internetReachability == NetworkReachability.NotReachable && outcome != AdLoadOutcome.NeverAnswers)
            outcome = AdLoadOutcome.NetworkError;
        // A full-screen ad loses its old ad as soon as a new load starts, so Show is refused until
        // the answer. A banner keeps its HasAd value until then.
        if (ad is FullScreenAd full) full.Loaded = false;

        string? message = outcome switch
        {
            AdLoadOutcome.NoFill => "No fill",
            AdLoadOutcome.NetworkError => "Network Error",
            AdLoadOutcome.InternalError => "Internal error",
            _ => null,
        };
        // The ticket has already advanced, so this silent load also cancels the pending answer of
        // an earlier one.
        if (outcome == AdLoadOutcome.NeverAnswers) return;
        if (message != null)
        {
            Post(b.LatencySeconds, 0, () =>
            {
                if (!Current() || ad.IsDead) return;
                if (ad is BannerView view) view.HasAd = false;
                Write("failed", ad, detail: message);
                ad.Raise(AdEventKind.FailedToLoad, new AdFailedToLoadEventArgs(message));
            });
            return;
        }
        Post(b.LatencySeconds, 0, () =>
        {
            if (!Current() || ad.IsDead) return;
            // Set before the event is raised, so a Loaded handler can call Show straight away.
            if (ad is FullScreenAd f) f.Loaded = true;
            if (ad is BannerView view) view.HasAd = true;
            Write("loaded", ad);
            ad.Raise(AdEventKind.Loaded, EventArgs.Empty);
        });
    }

    /// <summary>
    /// A refused show leaves only a log line: no event is posted and the state stays as it was.
    /// </summary>
    internal void Show(FullScreenAd ad)
    {
        if (!ad.Loaded) { Write("show ignored: not loaded", ad); return; }
        if (Showing != null) { Write("show ignored: another ad is on screen", ad); return; }
        var b = BehaviourFor(ad.AdUnitId);
        // A loaded ad can be shown once; showing it again takes another load.
        ad.Loaded = false;
        // The ad occupies the screen from this moment, although Opening and the pause reach the
        // game only at the next frame start.
        Showing = new FullScreenShow { Ad = ad, Behaviour = b, StartTime = Now };
        Write("show", ad);
        PostEvent(ad, AdEventKind.Opening, EventArgs.Empty);
        // Posted after Opening with the same due frame, so the game hears of the opening before it
        // is paused.
        if (Showing.Covers) PostPause(true);
    }

    /// <summary>Closes the shown full-screen ad (button, test call or automatic close). A
    /// never-closing ad stays. Returns whether an ad was closed.</summary>
    internal bool Close(string how, int framesFromNow = 0)
    {
        // The countdown is not tested here; the close button checks CanClose before calling, while
        // other callers can close earlier.
        var show = Showing;
        if (show == null) return false;
        if (show.Behaviour.Show == AdShowOutcome.CoversNeverCloses)
        {
            Write("close ignored: this ad never closes", show.Ad);
            return false;
        }
        // Cleared before any event goes out, so another loaded ad can be shown even before this
        // one's closed event arrives.
        Showing = null;
        Write("close", show.Ad, detail: how);
        var ad = show.Ad;
        var b = show.Behaviour;
        // A value of 0 means the next frame start; FrameStart passes -1 to have the events
        // delivered in its own pass.
        int f = framesFromNow;
        // An ad that never covers caused no pause, so it must not post a resume either.
        if (!show.Covers)
            PostEvent(ad, AdEventKind.Closed, EventArgs.Empty, delayFrames: f);
        else
            switch (b.CloseOrder)
            {
                // Closed in frame 100 with f at 0, the resume comes in frame 101 and the closed
                // event in 102.
                case AdCloseOrder.ResumeThenClosed:
                    PostPause(false, f);
                    PostEvent(ad, AdEventKind.Closed, EventArgs.Empty, delayFrames: f + 1);
                    break;
                case AdCloseOrder.ClosedThenResume:
                    PostEvent(ad, AdEventKind.Closed, EventArgs.Empty, delayFrames: f);
                    PostPause(false, f);
                    break;
                // With CloseFrames at 2, a close in frame 100 resumes in 101 and reports closed in
                // 103. At 0 or below both fall in 101, resume first.
                case AdCloseOrder.ClosedFramesAfterResume:
                    PostPause(false, f);
                    PostEvent(ad, AdEventKind.Closed, EventArgs.Empty, delayFrames: f + Math.Max(0, b.CloseFrames));
                    break;
                default:
                    PostPause(false, f);
                    break;
            }
        if (ad.ShowsReward && b.Reward == AdRewardOutcome.GrantedAfterClose)
        {
            // Finds the frame of the last event posted above. As the reward is queued after that
            // event, it is delivered in the same frame but behind it.
            int last = !show.Covers ? f : b.CloseOrder switch
            {
                AdCloseOrder.ResumeThenClosed => f + 1,
                AdCloseOrder.ClosedFramesAfterResume => f + Math.Max(0, b.CloseFrames),
                _ => f,
            };
            PostEvent(ad, AdEventKind.Rewarded, new Reward(b.RewardType, b.RewardAmount), delayFrames: last);
        }
        return true;
    }

    /// <summary>A tap on a visible banner: opening and leaving the app, which pauses, then comes back the
    /// next frame. Returns false when the banner is not on screen.</summary>
    internal bool TapBanner(BannerView banner)
    {
        if (!banner.IsVisible) return false;
        Write("tap", banner);
        PostEvent(banner, AdEventKind.Opening, EventArgs.Empty);
        PostEvent(banner, AdEventKind.LeavingApplication, EventArgs.Empty);
        PostPause(true);
        // A tap in frame 100 pauses in 101 and resumes in 102. Unlike the two banner events, this
        // pair is still delivered if the banner is destroyed in between, so the app does not stay
        // paused.
        PostPause(false, 1);
        return true;
    }
}
