using System.Reflection;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Hosting;

/// <summary>
/// Runs the engine loop without a window or sound device, on a manual clock: each frame advances the clock by
/// <see cref="frameDelta"/> (1/60 s by default). Tests and the bench drive it with <see cref="Step"/> and
/// <see cref="Advance"/>. It installs the null drawing back end: everything is laid out, nothing is drawn.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double m_Realtime;
    long m_ClockTicks;

    public EngineLoop Loop { get; }

    /// <summary>Real seconds each frame lasts on the manual clock.</summary>
    public float frameDelta { get; set; } = 1f / 60f;

    /// <summary>Seconds on the manual clock since the host started.</summary>
    public double realtime => m_Realtime;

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
            m_Realtime += frameDelta;
            long ticks = (long)Math.Round(m_Realtime * TimeSpan.TicksPerSecond);
            Clock.AdvanceManual(TimeSpan.FromTicks(ticks - m_ClockTicks));
            m_ClockTicks = ticks;
            Loop.RunFrame(m_Realtime);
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
        double end = m_Realtime + maxSeconds;
        while (!condition())
        {
            if (m_Realtime >= end) return false;
            Step();
        }
        return true;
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
