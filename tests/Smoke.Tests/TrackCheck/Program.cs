using CityCat;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.TrackCheck;

// The run scene in a window with the track probe:
//   CityCat.TrackCheck [probe options] [game options: --fixed-step --frames N --seed N --data-dir DIR ...]
// The probe options choose the run (an endless run in a city, or a level) and the moment to reach; the probe
// logs the block chain frame by frame to the standard output and saves pictures into the data folder.
var rest = new List<string>();
var setup = new ProbeSetup();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--endless": setup.Endless = true; setup.City = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--level": setup.Endless = false; setup.Level = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--keep-blocks": setup.KeepBlocks = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--near-shift": setup.NearShift = true; break;
        case "--subway": setup.Subway = true; break;
        case "--city-gate": setup.CityGate = true; break;
        case "--clear-street": setup.ClearStreet = true; break;
        case "--hop": setup.Hop = true; break;
        case "--shot-every": setup.ShotEvery = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--around-changes": setup.AroundChanges = true; break;
        case "--crash": setup.Crash = true; break;
        case "--open-chest": setup.OpenChest = true; break;
        case "--no-display": setup.NoDisplay = true; break;
        default: rest.Add(args[i]); break;
    }
}

var line = CommandLine.Parse(rest, out var error);
if (line == null) { Console.Error.WriteLine("TrackCheck: " + error); return 64; }
if (!WindowHost.HasDisplay(out var why)) { Console.Error.WriteLine("TrackCheck: " + why); return 2; }
var parsed = line.Host;
var options = new HostOptions
{
    DataDir = parsed.DataDir,
    Frames = parsed.Frames,
    ScreenshotPath = parsed.ScreenshotPath,
    FixedStep = parsed.FixedStep,
    Mute = true,
    SceneName = GameScene.Name,
    Resolution = parsed.Resolution,
};
if (options.DataDir != null) DataPaths.Override(options.DataDir);
// of the game's options only the seed counts: no network, no bot
GameOptions.Use(new GameOptions { Seed = line.Game.Seed, Offline = true, ResolutionChosen = line.Game.ResolutionChosen });
AudioListener.volume = 0f;

// the run the player chose in the menus: mode, city and level
Prefs.SetInt(PrefKeys.IsInfinity, setup.Endless ? 1 : 0);
Prefs.SetInt(PrefKeys.CityID, setup.Endless ? setup.City : setup.LevelCity);
if (!setup.Endless && PrefKeys.CurrentLevelKey(setup.LevelCity) is { } levelKey) Prefs.SetInt(levelKey, setup.Level);
Prefs.Save();

var build = new BuildList();
var game = GameBuild.CreateBuildList();
for (int i = 0; i < game.Count; i++)
{
    var builder = game.BuilderOf(i);
    if (game.NameOf(i) == GameScene.Name)
        build.Add(GameScene.Name, scene => { builder(scene); TrackProbe.AddTo(setup); });
    else build.Add(game.NameOf(i), builder);
}

using var host = new WindowHost(options, build, typeof(GameBuild).Assembly, typeof(TrackProbe).Assembly);
int rc = host.Run();
Console.Out.Flush();
return rc;
