namespace CityCat.Engine;

/// <summary>
/// Writes unsaved settings at the start of a frame once they are <see cref="FlushDelaySeconds"/> of real
/// time old (so a value written every frame costs one file write per half second), right after the
/// active scene changed, and when the host closes. A failed write is retried after the same delay.
/// </summary>
internal sealed class PrefsSubsystem : IEngineSubsystem
{
    /// <summary>How long a change may wait in memory before it is written.</summary>
    internal const double FlushDelaySeconds = 0.5;

    private double pendingSince = double.NaN;
    private Scene lastActive;

    public int Order => -1000;

    public void FrameStart()
    {
        Scene active = SceneManager.GetActiveScene();
        bool sceneChanged = active != lastActive;
        lastActive = active;

        if (!Prefs.HasUnsavedChanges)
        {
            pendingSince = double.NaN;
            return;
        }
        double now = Time.realtimeSinceStartupAsDouble;
        if (double.IsNaN(pendingSince)) pendingSince = now;
        if (sceneChanged || now - pendingSince >= FlushDelaySeconds)
        {
            Prefs.Save();
            pendingSince = Prefs.HasUnsavedChanges ? now : double.NaN;
        }
    }

    public void Shutdown() => Prefs.Save();
}
