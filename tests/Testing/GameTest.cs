using System.Reflection;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Testing;

/// <summary>
/// Base class of tests that run the engine headless. Each test starts as a fresh process would (see
/// <see cref="Harness"/>), then builds a scene on a <see cref="HeadlessHost"/> and drives it with a small step
/// vocabulary: <see cref="Step"/>, <see cref="Advance"/>, <see cref="Until"/>.
/// <code>
/// public class CoinTests : GameTest
/// {
///     [Fact] public void CoinsCount() { StartGame("Game"); Advance(2f); Until(() => ..., 5f); }
/// }
/// </code>
/// </summary>
public abstract class GameTest : IDisposable
{
    HeadlessHost? _host;

    /// <summary>The temporary data folder of this test.</summary>
    protected string DataFolder { get; }

    protected GameTest() : this(Harness.DefaultSeed) { }

    protected GameTest(int seed)
    {
        DataFolder = Harness.BeginTest(seed);
    }

    /// <summary>The running host (after <see cref="StartGame(BuildList, int)"/> or <see cref="StartHost"/>).</summary>
    protected HeadlessHost Host => _host ?? throw new InvalidOperationException("No host: call StartGame or StartHost first");

    protected EngineLoop Loop => Host.Loop;

    /// <summary>Starts a host on the given build list without loading a scene.</summary>
    protected HeadlessHost StartHost(BuildList? buildList = null, params Assembly[] extraAssemblies)
    {
        _host?.Dispose();
        var extras = extraAssemblies.Length == 0 ? new[] { Harness.GameAssembly } : extraAssemblies;
        _host = new HeadlessHost(buildList ?? new BuildList(), extras);
        return _host;
    }

    /// <summary>Starts a host on the given build list and loads a scene of it (index 0 by default).</summary>
    protected HeadlessHost StartGame(BuildList buildList, int sceneIndex = 0)
    {
        StartHost(buildList);
        Host.LoadScene(sceneIndex);
        return Host;
    }

    /// <summary>Starts a host on the given build list and loads the named scene.</summary>
    protected HeadlessHost StartGame(BuildList buildList, string sceneName)
    {
        StartHost(buildList);
        Host.LoadScene(sceneName);
        return Host;
    }

    /// <summary>Starts the game's own build list at the given scene (index 0 by default).</summary>
    protected HeadlessHost StartGame(int sceneIndex = 0) => StartGame(Harness.CreateGameBuildList(), sceneIndex);

    /// <summary>Starts the game's own build list at the named scene.</summary>
    protected HeadlessHost StartGame(string sceneName) => StartGame(Harness.CreateGameBuildList(), sceneName);

    /// <summary>The host's scriptable input: keys, pointer presses, drags, taps, double taps, tilt.</summary>
    protected FakeInputSource Input => Host.input;

    /// <summary>Runs frames (1/60 s each by default).</summary>
    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    protected void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Runs frames until the condition holds; fails the test when maxSeconds pass first.</summary>
    protected void Until(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        if (!Host.Until(condition, maxSeconds))
            throw new TimeoutException("Not reached within " + maxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s: " + (what ?? "condition"));
    }

    /// <summary>
    /// Runs frames, pausing a millisecond between them, until the condition holds or realSeconds of wall-clock time
    /// have passed (fails the test then). For work that happens outside the engine (requests to a local server).
    /// </summary>
    protected void UntilRealTime(Func<bool> condition, float realSeconds = 10f, string? what = null)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds >= realSeconds)
                throw new TimeoutException("Not reached within " + realSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s of real time: " + (what ?? "condition"));
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the condition holds; false when maxSeconds pass first.</summary>
    protected bool TryUntil(Func<bool> condition, float maxSeconds = 10f) => Host.Until(condition, maxSeconds);

    /// <summary>The log lines written so far in this test.</summary>
    protected static IReadOnlyList<string> LogLines => CityCat.Engine.Debug.Messages;

    public virtual void Dispose()
    {
        try { _host?.Dispose(); }
        finally
        {
            _host = null;
            Harness.EndTest(DataFolder);
        }
        GC.SuppressFinalize(this);
    }
}
