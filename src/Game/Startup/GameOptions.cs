namespace CityCat.Game;

/// <summary>
/// The game's options for this run: the maker's server address, the offline switch, the language, the demo bot
/// and the seed of the random numbers. The executable reads them from its command line (next to the window
/// host's own options: data folder, window, render size, sound, start scene, scripted-run controls) and hands
/// them over with <see cref="Use"/>; game code reads them through <see cref="Current"/>, which holds no options
/// unless the program set some (so on the headless host nothing is forced).
/// </summary>
public sealed class GameOptions
{
    /// <summary>The options the game runs with; no options until the program hands some over.</summary>
    public static GameOptions Current { get; set; } = new();

    /// <summary>Base address of the maker's server (http or https); null keeps the address of the settings file.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Behave as if there were no network.</summary>
    public bool Offline { get; init; }
    /// <summary>Language code the game speaks instead of the system's; the program sets it (and checks it) through
    /// <see cref="PlatformBridge.SetLanguage"/>.</summary>
    public string? Language { get; init; }
    /// <summary>A bot plays: the menu starts the run by itself and the bot steers the cat.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Seed of the game's random numbers; null leaves them unseeded.</summary>
    public int? Seed { get; init; }
    /// <summary>The player chose the game screen's render size on the command line (a window-host option the program
    /// passes on): the start scene's screen optimiser keeps that size and only chooses the quality level.</summary>
    public bool ResolutionChosen { get; init; }

    /// <summary>
    /// Makes <paramref name="options"/> the game's options for this process and applies the ones that act once:
    /// the seed, the server address (<see cref="MakerSettings.ApplyGameOptions"/>) and the network state. The data
    /// folder must be settled first, since the server address replaces values of the settings file kept there.
    /// </summary>
    public static void Use(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Current = options;
        if (options.Seed is int seed) Random.InitState(seed);
        MakerSettings.ApplyGameOptions(options);
        if (options.Offline) Reachability.ForceOffline();
        else if (options.ServerUrl != null && Uri.TryCreate(options.ServerUrl, UriKind.Absolute, out var server) && server.IsLoopback)
        {
            // A machine whose only network is the loopback reports itself offline; a local server is reachable all the same.
            Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        }
    }
}
