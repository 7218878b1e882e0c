using System.Runtime.CompilerServices;

namespace CityCat.Testing.Startup;

/// <summary>
/// Compiled into each test assembly: before any of its tests runs, the harness records the engine's and the game's
/// statics as a fresh process has them, so tests that touch the engine without the harness cannot spoil the snapshot.
/// </summary>
internal static class TestAssemblyStartup
{
    [ModuleInitializer]
    internal static void Init() => Harness.PrepareSnapshot();
}
