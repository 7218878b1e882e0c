using CityCat.Bench;

// dotnet run -c Release --project bench [core|physics|ui|run|track|window|track-window]  (default: all but window)
var which = args.Length > 0 ? args[0] : "all";
if (which is "window" or "--window") return WindowBench.Run();   // needs a display: not part of "all"
if (which is "track-window") return TrackWindowBench.Run();       // needs a display too
if (which is "run-memory") return WindowBench.HeadlessMemory(args); // the window bench's headless twin, in a process of its own
if (which is "window-empty-memory") return WindowBench.EmptyWindowMemory(args); // and its empty window
if (which is "window-startup") return WindowBench.StartUpAlone();                // and its start-up, timed from the process start
if (which is "all" or "core") CoreBench.Run();
if (which is "all" or "physics") PhysicsBench.Run();
if (which is "all" or "ui") UiBench.Run();
if (which is "all" or "run") RunBench.Run();
if (which is "all" or "track") TrackBench.Run();
return 0;
