namespace CityCat.Engine.Tests.Ads;

/// <summary>Tests that drive the simulated ads SDK (process-wide runtime, reachability and settings) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "Simulated ads SDK";
}

/// <summary>A fresh SDK runtime on a manual real-time clock, online, with the built-in settings. Frames
/// are stepped by <see cref="Frame"/>, which advances the clock and runs the SDK's frame start.</summary>
[Collection(AdsCollection.Name)]
public abstract class AdsTestBase : IDisposable
{
    protected double Now;
    protected readonly List<bool> Pauses = new();
    internal readonly AdsRuntime Runtime;

    protected AdsTestBase()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsSettings.Override(AdsSettings.BuiltIn());
        Runtime = new AdsRuntime(() => Now, Pauses.Add);
        AdsRuntime.Current = Runtime;
    }

    public virtual void Dispose()
    {
        AdsRuntime.Current = null!;
        AdsSettings.Override(null);
        Reachability.Force(null);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> real seconds each.</summary>
    protected void Frame(int count = 1, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < count; i++)
        {
            Now += seconds;
            Runtime.FrameStart();
        }
    }

    /// <summary>Steps frames (1/60 s) until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of real time.</summary>
    protected void FramesUntil(Func<bool> done, double maxSeconds = 60)
    {
        double end = Now + maxSeconds;
        while (!done())
        {
            if (Now > end) throw new TimeoutException("the condition never held");
            Frame();
        }
    }

    protected static AdRequest Request() => new AdRequest.Builder().AddExtra("max_ad_content_rating", "G").Build();

    protected static readonly AdUnitBehaviour Instant = new() { LatencySeconds = 0, CountdownSeconds = 0 };
}
