using CityCat.Bench;

// dotnet run -c Release --project bench [core|physics]  (default: all)
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "core") CoreBench.Run();
if (which is "all" or "physics") PhysicsBench.Run();
return 0;
