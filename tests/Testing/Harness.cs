using System.Reflection;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Testing;

/// <summary>
/// Starts each test as a fresh process would: the first call runs every type initializer of the engine and game
/// assemblies and snapshots their static fields; each <see cref="BeginTest"/> then restores that snapshot, points
/// the data folder at a new temporary folder, seeds the random source, freezes the wall clock at a fixed local time
/// and clears the log. Tests that use it must not run in parallel (the test projects switch parallel runs off).
/// </summary>
public static class Harness
{
    static readonly object Gate = new();
    static StaticSnapshot? _snapshot;
    static Func<BuildList>? _gameBuildList;
    static bool _searchedBuildList;

    public const int DefaultSeed = 12345;
    public static readonly DateTime DefaultClock = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The engine assembly and the game assembly.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = new[] { typeof(EngineLoop).Assembly, GameAssembly };

    public static Assembly GameAssembly => typeof(CityCat.Game.GameInfo).Assembly;

    /// <summary>Number of static fields the snapshot restores.</summary>
    public static int SnapshotFieldCount => Snapshot.FieldCount;

    static StaticSnapshot Snapshot
    {
        get
        {
            lock (Gate) return _snapshot ??= StaticSnapshot.Take(Assemblies);
        }
    }

    /// <summary>Records the statics now (test assemblies call this before their first test).</summary>
    public static void PrepareSnapshot() => _ = Snapshot;

    /// <summary>Resets the process-wide state for a new test; returns the test's temporary data folder.</summary>
    public static string BeginTest(int seed = DefaultSeed, DateTime? clock = null)
    {
        Snapshot.Restore();
        var folder = Path.Combine(Path.GetTempPath(), "citycat-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.Override(folder);
        CityCat.Engine.Random.InitState(seed);
        Clock.SetManual(clock ?? DefaultClock, TimeSpan.FromMinutes(5));
        CityCat.Engine.Debug.echoToConsole = false;
        CityCat.Engine.Debug.ClearHistory();
        return folder;
    }

    /// <summary>Ends a test: points the data folder away from the temporary one and deletes it.</summary>
    public static void EndTest(string? folder)
    {
        try { DataPaths.Override(null); } catch (Exception) { }
        // the next test restores the snapshot; nothing must write into the default data folder meanwhile
        if (folder is not null)
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The game's build list: a public static method <c>CreateBuildList()</c> returning a <see cref="BuildList"/>
    /// on a type of the game assembly.
    /// </summary>
    public static BuildList CreateGameBuildList()
    {
        lock (Gate)
        {
            if (!_searchedBuildList)
            {
                _searchedBuildList = true;
                foreach (var t in GameAssembly.GetTypes())
                {
                    var m = t.GetMethod("CreateBuildList", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
                    if (m is not null && m.ReturnType == typeof(BuildList))
                    {
                        _gameBuildList = () => (BuildList)m.Invoke(null, null)!;
                        break;
                    }
                }
            }
        }
        if (_gameBuildList is null) throw new InvalidOperationException("The game assembly has no public static BuildList CreateBuildList()");
        return _gameBuildList();
    }
}
