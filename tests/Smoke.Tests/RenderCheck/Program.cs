using CityCat;
using CityCat.Engine.Hosting;
using CityCat.RenderCheck;

// Draws the check scene in a window: CityCat.RenderCheck --frames N --screenshot FILE [--data-dir DIR] [--scene LightingCheck]
// (the game's command line; only the window host's options count here)
var line = CommandLine.Parse(args, out var error);
if (line == null) { Console.Error.WriteLine("RenderCheck: " + error); return 64; }
if (!WindowHost.HasDisplay(out var why)) { Console.Error.WriteLine("RenderCheck: " + why); return 2; }
var options = line.Host;
if (options.DataDir != null) DataPaths.Override(options.DataDir);
using var host = new WindowHost(options, new BuildList().Add(CheckScene.Name, CheckScene.Build).Add(LightingScene.Name, LightingScene.Build));
return host.Run();
