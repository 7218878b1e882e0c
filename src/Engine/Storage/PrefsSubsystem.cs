namespace CityCat.Engine;

/// <summary>
/// Writes unsaved settings at the start of a frame once the oldest change is <see cref="FlushDelaySeconds"/> old (so a value
/// written every frame costs one file write per half second), right after the active scene changed, and when the
/// host closes. A failed write is retried after the same delay.
/// The age is wall-clock time (<see cref="Clock.Uptime"/>), not the game's clocks: a scripted run whose frames each
/// count 1/60 s (--fixed-step), a time scale of 0 or a pause never stretch the wait, so at most half a second of
/// changes (and one frame) is ever only in memory. (The headless host's manual clock moves the wall clock on with its frames.)
/// </summary>
internal sealed class PrefsSubsystem : IEngineSubsystem
{
    /// <summary>How long a change may wait in memory before it is written.</summary>
    internal const double FlushDelaySeconds = 0.5;

    private double _pendingSince = double.NaN;
    private Scene _lastActive;

    public int Order => -1000;

    public void FrameStart()
    {
        Scene active = SceneManager.GetActiveScene();
        bool sceneChanged = active != _lastActive;
        _lastActive = active;

        if (!Prefs.HasUnsavedChanges)
        {
            _pendingSince = double.NaN;
            return;
        }
        double now = Clock.Uptime.TotalSeconds;
        if (double.IsNaN(_pendingSince)) _pendingSince = Prefs.UnsavedSince;
        if (sceneChanged || now - _pendingSince >= FlushDelaySeconds)
        {
            Prefs.Save();
            _pendingSince = Prefs.HasUnsavedChanges ? now : double.NaN;
        }
    }

    public void Shutdown() => Prefs.Save();
}
