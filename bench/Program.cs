using CityCat.Bench;

// dotnet run -c Release --project bench [core|physics|ui|text|start-texts|run|companions|track|water|cross|traffic|scratch|explosion|window|window-run|track-window|terrain-window|server-soak|campaign]
//   (default: all but window, track-window, terrain-window, server-soak and campaign)
var which = args.Length > 0 ? args[0] : "all";
if (which is "window" or "--window")                               // needs a display: not part of "all"
{
    using var windowSampler = AllocationSampler.StartIfAsked();
    int code = WindowBench.Run(args);
    windowSampler?.Print(Console.Out);
    return code;
}
if (which is "window-run") return WindowBench.RunOnly();          // the window bench's run scene alone
if (which is "track-window") return TrackWindowBench.Run();       // needs a display too
if (which is "terrain-window") return TerrainFactoryBench.Run();  // the terrain-piece road: a display too
if (which is "run-memory") return WindowBench.HeadlessMemory(args); // the window bench's headless twin, in a process of its own
if (which is "window-empty-memory") return WindowBench.EmptyWindowMemory(args); // and its empty window
if (which is "window-startup") return WindowBench.StartUpAlone();                // and its start-up, timed from the process start
if (which is "server-soak") return ServerSoak.Run(args);         // one million requests to the local server: not part of "all"
if (which is "campaign") return CampaignBench.Run(args[1..]);       // the whole level campaign: minutes, not part of "all"
using var sampler = AllocationSampler.StartIfAsked();
if (which is "all" or "core") CoreBench.Run();
if (which is "all" or "physics") PhysicsBench.Run();
if (which is "all" or "ui") UiBench.Run();
if (which is "all" or "text") TextBench.Run();
if (which is "all" or "start-texts") StartTextBench.Run();
if (which is "all" or "run") RunBench.Run();
if (which is "all" or "companions") CompanionBench.Run();
if (which is "all" or "track") TrackBench.Run();
if (which is "all" or "water") WaterRaceBench.Run();
if (which is "all" or "cross") RoadCrossBench.Run();
if (which is "all" or "traffic") TrafficBench.Run();
if (which is "all" or "scratch") ScratchBench.Run();
if (which is "all" or "explosion") ExplosionBench.Run();
sampler?.Print(Console.Out);
return 0;
