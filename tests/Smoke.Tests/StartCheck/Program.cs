using CityCat;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.StartCheck;

// The game in a window with the start-screens probe:
//   CityCat.StartCheck --probe flow|screens|again|extras [game options: --server URL --lang CODE --fixed-step --frames N --data-dir DIR ...]
// flow: year list, 2000 through consent into the menu, the settings' withdrawal back to the year list, 2011 into the
// menu, the quit panel's quit to the post-ad picture, which ends the app. screens: the year list, the consent
// panel, the withdrawal panel and the rating prompt, then the app ends. again (a later start of a data folder the
// flow walked): the picture ad, the menu, the quit panel's quit, the rating prompt closed, the post-ad picture. extras (a
// later start too): the spinner, the quit panel's "more", the resume overlay after a pause, the social panel closed by a
// real Back key, the star panel's stars. The probe logs one event a line to the
// standard output ("probe FRAME WHAT ...", each drawn text line as "line SHOT LEFT TOP RIGHT BOTTOM RTL SHOWABLE TEXT")
// and saves its pictures into the data folder.
string? mode = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--probe" && i + 1 < args.Length) mode = args[++i];
    else rest.Add(args[i]);
}
if (mode is not ("flow" or "screens" or "again" or "extras")) { Console.Error.WriteLine("StartCheck: --probe flow|screens|again|extras"); return 64; }

var line = CommandLine.Parse(rest, out var error);
if (line == null) { Console.Error.WriteLine("StartCheck: " + error); return 64; }
if (!WindowHost.HasDisplay(out var why)) { Console.Error.WriteLine("StartCheck: " + why); return 2; }
if (line.Game.Language != null && !PlatformBridge.SetLanguage(line.Game.Language)) { Console.Error.WriteLine("StartCheck: unknown language"); return 64; }
var options = line.Host;
if (options.DataDir != null) DataPaths.Override(options.DataDir);
GameOptions.Use(line.Game);
AudioListener.volume = 0f;

var build = new BuildList();
var game = GameBuild.CreateBuildList();
bool added = false;
for (int i = 0; i < game.Count; i++)
{
    var builder = game.BuilderOf(i);
    if (i == 0)
        build.Add(game.NameOf(i), scene =>
        {
            builder(scene);
            if (added) return;
            added = true;
            StartProbe.AddTo(mode);
        });
    else build.Add(game.NameOf(i), builder);
}

using var host = new WindowHost(options, build, typeof(GameBuild).Assembly, typeof(StartProbe).Assembly);
int rc = host.Run();
Console.Out.Flush();
return rc;
