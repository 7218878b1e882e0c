using System.Reflection;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Hosting;

/// <summary>
/// Runs the engine loop without a window or sound device, on a manual clock: each frame advances the clock by
/// <see cref="frameDelta"/> (1/60 s by default). Tests and the bench drive it with <see cref="Step"/> and
/// <see cref="Advance"/>; the executable's headless mode calls <see cref="Run"/>, which plays frames one after
/// the other as fast as the machine allows. It installs the null drawing back end: everything is laid out,
/// nothing is drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double _realtime;
    long _clockTicks;

    public EngineLoop Loop { get; }

    /// <summary>Real seconds each frame lasts on the manual clock.</summary>
    public float frameDelta { get; set; } = 1f / 60f;

    /// <summary>Seconds on the manual clock since the host started.</summary>
    public double realtime => _realtime;

    /// <summary>The scriptable input of this host: keys, pointer, drags, taps and tilt (see <see cref="FakeInputSource"/>).</summary>
    public FakeInputSource input { get; } = new();

    public HeadlessHost(BuildList? buildList = null, params Assembly[] extraAssemblies)
        : this(buildList, 1280, 720, extraAssemblies) { }

    public HeadlessHost(BuildList? buildList, int screenWidth, int screenHeight, params Assembly[] extraAssemblies)
    {
        Screen.Configure(screenWidth, screenHeight, 0f);
        RenderContext.Backend = NullDrawBackend.Instance;
        Loop = new EngineLoop(buildList, extraAssemblies);
        Loop.Get<InputSystem>().source = input;
    }

    /// <summary>Loads a scene of the build list at once (before the next frame).</summary>
    public void LoadScene(int buildIndex) => Loop.LoadSceneNow(buildIndex);
    public void LoadScene(string name) => Loop.LoadSceneNow(name);

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _realtime += frameDelta;
            long ticks = (long)Math.Round(_realtime * TimeSpan.TicksPerSecond);
            Clock.AdvanceManual(TimeSpan.FromTicks(ticks - _clockTicks));
            _clockTicks = ticks;
            Loop.RunFrame(_realtime);
        }
    }

    /// <summary>Runs frames until at least the given real seconds have passed on the manual clock.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        int frames = (int)Math.Ceiling(seconds / frameDelta - 1e-6);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false when maxSeconds of manual time passed first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10f)
    {
        double end = _realtime + maxSeconds;
        while (!condition())
        {
            if (_realtime >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long frames { get; private set; }

    /// <summary>
    /// The executable's headless mode: loads the start scene (the options' scene, else build index 0) and runs
    /// frames back to back, each 1/60 s of game time however long it took, until <see cref="HostOptions.Frames"/>
    /// frames have run, the game asks to quit (<see cref="Application.Quit"/>, after the frame that asked) or
    /// <paramref name="stop"/> is signalled (after the frame in hand). Then OnApplicationQuit goes out and unsaved
    /// settings are written. As in the window, the frame that loaded a scene ends with a garbage collection (the
    /// old scene is garbage by then). Of the options, the scene and the frame count apply here; the data folder,
    /// the render size and the sound are the program's to apply. Returns the exit code, 0.
    /// </summary>
    public int Run(HostOptions options, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool loaded = false;
        void OnLoaded(Scene scene, LoadSceneMode mode) { if (Loop.inFrame) loaded = true; }
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            if (options.SceneName != null) LoadScene(options.SceneName);
            else LoadScene(0);
            while (!stop.IsCancellationRequested)
            {
                Step(1);
                frames++;
                if (loaded) { loaded = false; GC.Collect(); }
                if (options.Frames is int n && frames >= n) break;
                if (Application.isQuitRequested) break;
            }
            Loop.SendApplicationQuit();
            return 0;
        }
        finally { SceneManager.sceneLoaded -= OnLoaded; }
    }

    public void SetPaused(bool paused) => Loop.SendApplicationPause(paused);
    public void SetFocus(bool focused) => Loop.SendApplicationFocus(focused);

    /// <summary>Sends OnApplicationQuit, then shuts the loop down.</summary>
    public void Quit()
    {
        Loop.SendApplicationQuit();
        Dispose();
    }

    public void Dispose() => Loop.Dispose();
}
