using CityCat;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.InputCheck;

// The game in a window with the newcomer probe:
//   CityCat.InputCheck --probe click-play|hold-left|dog-close|shop [game options: --fixed-step --frames N --seed N --data-dir DIR ...]
// click-play starts in the menu and clicks the endless run, then the normal city, each with a press and release sent together; hold-left starts a run and
// holds the left arrow key for half a second; dog-close saves pictures of the run while the dog is close. The probe
// shop opens the character shop from the menu, picks cat 1 in its list and buys it. The probe
// logs one event a line to the standard output ("probe FRAME WHAT ...") and saves its pictures into the data folder.
string? mode = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--probe" && i + 1 < args.Length) mode = args[++i];
    else rest.Add(args[i]);
}
if (mode is not ("click-play" or "hold-left" or "dog-close" or "shop")) { Console.Error.WriteLine("InputCheck: --probe click-play|hold-left|dog-close|shop"); return 64; }

var line = CommandLine.Parse(rest, out var error);
if (line == null) { Console.Error.WriteLine("InputCheck: " + error); return 64; }
if (!WindowHost.HasDisplay(out var why)) { Console.Error.WriteLine("InputCheck: " + why); return 2; }
if (mode != "dog-close" && !XTest.Open(out var noEvents)) { Console.Error.WriteLine("InputCheck: no test events: " + noEvents); return 4; }
var parsed = line.Host;
string start = mode is "click-play" or "shop" ? MainMenueScene.Name : GameScene.Name;
var options = new HostOptions
{
    DataDir = parsed.DataDir,
    Frames = parsed.Frames,
    ScreenshotPath = parsed.ScreenshotPath,
    FixedStep = parsed.FixedStep,
    Mute = true,
    SceneName = start,
};
if (options.DataDir != null) DataPaths.Override(options.DataDir);
GameOptions.Use(new GameOptions { Seed = line.Game.Seed, Offline = true });
AudioListener.volume = 0f;

var build = new BuildList();
var game = GameBuild.CreateBuildList();
for (int i = 0; i < game.Count; i++)
{
    var builder = game.BuilderOf(i);
    if (game.NameOf(i) == start)
        build.Add(start, scene => { builder(scene); NewcomerProbe.AddTo(mode); });
    else build.Add(game.NameOf(i), builder);
}

using var host = new WindowHost(options, build, typeof(GameBuild).Assembly, typeof(NewcomerProbe).Assembly);
int rc = host.Run();
Console.Out.Flush();
return rc;
