namespace CityCat.Engine;

/// <summary>What a load of an ad unit answers.</summary>
public enum AdLoadOutcome
{
    /// <summary>An ad is loaded.</summary>
    Fill,
    /// <summary>Failed to load: "No fill".</summary>
    NoFill,
    /// <summary>Failed to load: "Network Error" (also every load while the device is offline).</summary>
    NetworkError,
    /// <summary>Failed to load: "Internal error".</summary>
    InternalError,
    /// <summary>Neither loaded nor failed: the load never answers.</summary>
    NeverAnswers,
}

/// <summary>How a shown full-screen ad behaves.</summary>
public enum AdShowOutcome
{
    /// <summary>Covers the app (which is paused) until it is closed.</summary>
    Normal,
    /// <summary>Opens and closes without the app ever being paused (nothing covers it).</summary>
    NeverCovers,
    /// <summary>Covers the app and cannot be closed.</summary>
    CoversNeverCloses,
}

/// <summary>Whether a rewarded video grants its reward.</summary>
public enum AdRewardOutcome
{
    /// <summary>The reward event comes once the countdown has run out, while the ad still shows;
    /// an ad closed earlier grants nothing.</summary>
    Granted,
    NotGranted,
    /// <summary>The reward event comes after the close (and after the app's resume).</summary>
    GrantedAfterClose,
}

/// <summary>Order of the app's resume and the closed event once a covering ad is closed.</summary>
public enum AdCloseOrder
{
    /// <summary>Resume at the next frame start, the closed event one frame later.</summary>
    ResumeThenClosed,
    /// <summary>Closed event, then the resume, at the same frame start.</summary>
    ClosedThenResume,
    /// <summary>Resume, then the closed event <see cref="AdUnitBehaviour.CloseFrames"/> frames later.</summary>
    ClosedFramesAfterResume,
    /// <summary>Resume only; no closed event.</summary>
    NoClosed,
}

/// <summary>
/// The simulated outcome of one ad unit: load answer and its latency (real seconds), failures of the
/// first loads, show, reward and close behaviour, the countdown of the full-screen placeholder and an
/// optional automatic close. Set per unit id in the settings file or by tests
/// (<see cref="AdsSimulation.Configure"/>).
/// </summary>
public sealed record AdUnitBehaviour
{
    public AdLoadOutcome Load { get; init; } = AdLoadOutcome.Fill;

    /// <summary>Real seconds between a load and its answer (a late banner load is a large value).</summary>
    public double LatencySeconds { get; init; } = 0.5;

    /// <summary>The first this many loads of the unit fail with "Network Error" before <see cref="Load"/> applies.</summary>
    public int FailFirstLoads { get; init; }

    public AdShowOutcome Show { get; init; } = AdShowOutcome.Normal;
    public AdRewardOutcome Reward { get; init; } = AdRewardOutcome.Granted;
    public AdCloseOrder CloseOrder { get; init; } = AdCloseOrder.ResumeThenClosed;

    /// <summary>Frames between the resume and the closed event for <see cref="AdCloseOrder.ClosedFramesAfterResume"/>.</summary>
    public int CloseFrames { get; init; } = 2;

    /// <summary>Real seconds the placeholder counts down before its close button works (and the reward is earned).</summary>
    public double CountdownSeconds { get; init; } = 5;

    /// <summary>Real seconds after which a shown ad closes by itself; 0 waits for the close button or a test call.</summary>
    public double AutoCloseSeconds { get; init; }

    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 1;
}
