using CityCat;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

// The game's executable: reads the command line, checks it against the game, then hands the window host its
// options and the game its own, and runs the build list's start scene in a window (or, with --headless, on the
// headless host as fast as the machine allows).

var line = CommandLine.Parse(args, out var error);
if (line == null)
{
    Console.Error.WriteLine("CityCat: " + error);
    Console.Error.WriteLine();
    Console.Error.Write(CommandLine.Usage);
    return 64;
}
if (line.Help)
{
    Console.Out.Write(CommandLine.Usage);
    return 0;
}
HostOptions host = line.Host;
GameOptions game = line.Game;

var build = new BuildList();
GameBuild.Register(build);
if (host.SceneName != null && build.IndexOf(host.SceneName) < 0)
{
    Console.Error.WriteLine($"CityCat: no scene named '{CommandLine.Printable(host.SceneName)}'. Scenes: " +
        string.Join(", ", Enumerable.Range(0, build.Count).Select(build.NameOf)));
    return 64;
}

if (game.Language != null && !PlatformBridge.SetLanguage(game.Language))
{
    Console.Error.WriteLine($"CityCat: '{game.Language}' names no language known to the game, e.g. ENG, FRA, GER, ITA, RUS, UKR, ROM.");
    return 64;
}

// the data folder, and the screenshot's folder, must take files before anything is played (EX_CANTCREAT otherwise)
if (host.DataDir != null) DataPaths.Override(host.DataDir);
if (!DataPaths.CheckWritableFolder(DataPaths.Root, out var unusable))
{
    Console.Error.WriteLine($"CityCat: the data folder {CommandLine.Printable(DataPaths.Root)} cannot be used: {unusable}. Choose another with --data-dir.");
    return 73;
}
if (host.ScreenshotPath is { } shotPath && !WindowHost.CheckScreenshotPath(shotPath, out var unwritable))
{
    Console.Error.WriteLine($"CityCat: the screenshot {CommandLine.Printable(shotPath)} cannot be written: {unwritable}.");
    return 73;
}

if (!line.Headless && !WindowHost.HasDisplay(out var why))
{
    Console.Error.WriteLine("CityCat: " + why + ", so no window can be opened.");
    Console.Error.WriteLine("Run it on a virtual screen instead, for example:");
    Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/CityCat");
    return 2;
}

// the data folder is settled above: the game reads the maker's settings kept there when it takes its options
GameOptions.Use(game);
if (host.Mute) AudioListener.volume = 0f;
if (line.Headless) return HeadlessRun.Run(host, game, build);

try
{
    using var window = new WindowHost(host, build, typeof(GameBuild).Assembly);
    return window.Run();
}
catch (Exception e)
{
    Console.Error.WriteLine("CityCat: stopped by an error: " + e);
    return 1;
}
