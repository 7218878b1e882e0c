namespace CityCat.Engine.Hosting;

/// <summary>
/// The options of the window host: the data folder, the window (full screen), the game screen's render size,
/// the sound, the scene to start in and the scripted-run controls (frames, screenshot, fixed step). The
/// executable reads them from its command line and hands them to <see cref="WindowHost"/>; the game's own options
/// (server, network, language, bot, seed) are not the host's business and live in the game.
/// </summary>
public sealed class HostOptions
{
    /// <summary>Folder for settings and saved files; null keeps the default. Applied by the program through
    /// <see cref="DataPaths.Override"/> before anything reads the data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Start in borderless full screen (F11 toggles).</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Internal render size of the game's screen; null means the default 1280x720.</summary>
    public (int Width, int Height)? Resolution { get; init; }
    /// <summary>Start with the sound device muted.</summary>
    public bool Mute { get; init; }
    /// <summary>Start in the named scene instead of build index 0.</summary>
    public string? SceneName { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Save a picture of the game screen here when the program quits.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Each frame advances the game's clocks by exactly 1/60 s instead of the real time that passed.</summary>
    public bool FixedStep { get; init; }
}
