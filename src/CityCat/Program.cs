using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game.Content;

// The game's executable: reads the command line, then runs the build list's start scene in a window.

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("CityCat: " + error);
    Console.Error.WriteLine();
    Console.Error.Write(LaunchOptions.Usage);
    return 64;
}
if (options.Help)
{
    Console.Out.Write(LaunchOptions.Usage);
    return 0;
}

var build = new BuildList();
GameBuild.Register(build);
if (options.SceneName != null && build.IndexOf(options.SceneName) < 0)
{
    Console.Error.WriteLine($"CityCat: no scene named '{options.SceneName}'. Scenes: " +
        string.Join(", ", Enumerable.Range(0, build.Count).Select(build.NameOf)));
    return 64;
}

if (options.Language != null && !PlatformBridge.SetLanguage(options.Language))
{
    Console.Error.WriteLine($"CityCat: '{options.Language}' names no language known to the game, e.g. ENG, FRA, GER, ITA, RUS, UKR, ROM.");
    return 64;
}

if (!WindowHost.HasDisplay(out var why))
{
    Console.Error.WriteLine("CityCat: " + why + ", so no window can be opened.");
    Console.Error.WriteLine("Run it on a virtual screen instead, for example:");
    Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/CityCat");
    return 2;
}

// options that other parts of the game read later (server address, bot) stay in LaunchOptions.Current
LaunchOptions.Current = options;
if (options.DataDir != null) DataPaths.Override(options.DataDir);
if (options.Seed is int seed) CityCat.Engine.Random.InitState(seed);
CityCat.Game.MakerSettings.ApplyLaunchOptions(options);
if (options.Offline) Reachability.ForceOffline();
else if (options.ServerUrl != null && Uri.TryCreate(options.ServerUrl, UriKind.Absolute, out var server) && server.IsLoopback)
{
    // A machine whose only network is the loopback reports itself offline; a local server is reachable all the same.
    Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
}
if (options.Mute) AudioListener.volume = 0f;

try
{
    using var host = new WindowHost(options, build, typeof(GameBuild).Assembly);
    return host.Run();
}
catch (Exception e)
{
    Console.Error.WriteLine("CityCat: stopped by an error: " + e);
    return 1;
}
