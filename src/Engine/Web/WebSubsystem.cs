namespace CityCat.Engine;

/// <summary>
/// Keeps web requests in step with the host clock, and cancels those still in flight when the host
/// closes. At each frame start, when the host clock has moved further since a request started than real
/// time has (the headless host runs frames as fast as it can), the frame waits for that request until
/// real time catches up or it finishes, at most <see cref="MaxWaitPerFrameSeconds"/> per frame. On the
/// window host the host clock is real time, so it never waits.
/// </summary>
internal sealed class WebSubsystem : IEngineSubsystem
{
    internal const double MaxWaitPerFrameSeconds = 1.0;

    public int Order => -900;

    public void FrameStart()
    {
        if (WebRequestRegistry.Count == 0) return;
        double budget = MaxWaitPerFrameSeconds;
        double hostNow = Time.realtimeSinceStartupAsDouble;
        foreach (WebRequest r in WebRequestRegistry.Snapshot())
            r.PaceTo(hostNow, ref budget);
    }

    public void Shutdown() => WebRequest.AbortAll();
}
