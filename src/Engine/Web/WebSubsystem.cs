namespace CityCat.Engine;

/// <summary>Cancels the web requests still in flight when the host closes.</summary>
internal sealed class WebSubsystem : IEngineSubsystem
{
    public void Shutdown() => WebRequest.AbortAll();
}
