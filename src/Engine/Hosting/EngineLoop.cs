using System.Reflection;

namespace CityCat.Engine.Hosting;

/// <summary>
/// The frame loop shared by the window and headless hosts. One frame, in order:
/// <list type="number">
/// <item>time (deltaTime = min(real delta, maximumDeltaTime) × timeScale, frameCount, unscaled and real time);</item>
/// <item>subsystems' FrameStart (input snapshot, SDK events, web polling);</item>
/// <item>Start for components enabled since the last frame;</item>
/// <item>fixed steps while the scaled accumulator holds fixedDeltaTime: FixedUpdate, subsystems' FixedStep
/// (physics step and contact messages), then WaitForFixedUpdate routines;</item>
/// <item>Update, then delayed calls and routines waiting for a frame, seconds or a condition;</item>
/// <item>LateUpdate, then subsystems' LateFrame (animation, particles, audio);</item>
/// <item>scene loading (requests made in earlier frames, held async loads);</item>
/// <item>subsystems' Render (cameras by depth, canvases), then Gui (one OnGUI pass);</item>
/// <item>WaitForEndOfFrame routines;</item>
/// <item>deferred destroys.</item>
/// </list>
/// The most recently created loop is <see cref="Current"/>; engine objects belong to it.
/// Creating a loop makes number formatting and parsing culture-invariant for the process ("145.4", never "145,4");
/// the user interface culture, which the platform layer reads for the system language, is left as it is.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    static EngineLoop? _current;

    readonly List<IEngineSubsystem> _subsystems = new();
    readonly Dictionary<Type, IEngineSubsystem> _byType = new();
    readonly List<Behaviour> _guiScratch = new(64);
    double _accumulator;
    double _lastRealtime;
    bool _disposed;

    internal readonly World World;

    /// <summary>The scenes this loop can load.</summary>
    public BuildList buildList { get; set; } = new();

    /// <summary>True while a frame is running.</summary>
    public bool inFrame { get; private set; }

    /// <summary>Subsystems in call order.</summary>
    public IReadOnlyList<IEngineSubsystem> Subsystems => _subsystems;

    /// <summary>The loop engine objects belong to. Made on first use when no host has made one.</summary>
    public static EngineLoop Current
    {
        get => _current ??= new EngineLoop();
    }

    internal static bool HasCurrent => _current is not null;

    public EngineLoop(BuildList? buildList = null, IEnumerable<Assembly>? extraAssemblies = null)
    {
        _current = this;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        World = new World(this);
        if (buildList is not null) this.buildList = buildList;
        ResetTime();
        var assemblies = new List<Assembly> { typeof(EngineLoop).Assembly };
        if (extraAssemblies is not null)
            foreach (var a in extraAssemblies) if (!assemblies.Contains(a)) assemblies.Add(a);
        foreach (var type in assemblies.SelectMany(SafeTypes).Where(IsSubsystemType))
        {
            try
            {
                var sub = (IEngineSubsystem)Activator.CreateInstance(type)!;
                _subsystems.Add(sub);
                _byType[type] = sub;
            }
            catch (Exception e) { Debug.LogException(e.InnerException ?? e); }
        }
        // stable order: by Order, then by name
        _subsystems.Sort((a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        });
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    static bool IsSubsystemType(Type t)
        => !t.IsAbstract && !t.IsInterface && typeof(IEngineSubsystem).IsAssignableFrom(t)
           && t.GetConstructor(Type.EmptyTypes) is not null && !t.ContainsGenericParameters;

    static void ResetTime()
    {
        Time.s_deltaTime = 0; Time.s_unscaledDeltaTime = 0;
        Time.s_time = 0; Time.s_unscaledTime = 0; Time.s_fixedTime = 0; Time.s_fixedUnscaledTime = 0;
        Time.s_realtime = 0; Time.s_frameCount = 0; Time.s_smoothDeltaTime = 0; Time.s_inFixedTimeStep = false;
        Time.s_levelLoadTime = 0;
        Time.s_timeScale = 1f; Time.s_fixedDeltaTime = 0.02f; Time.s_maximumDeltaTime = 1f / 3f;
    }

    /// <summary>The subsystem of type T (or one deriving from it).</summary>
    public T Get<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        foreach (var sub in _subsystems) if (sub is T t) return t;
        throw new InvalidOperationException("No subsystem of type " + typeof(T).Name);
    }

    public T? TryGet<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        foreach (var sub in _subsystems) if (sub is T t) return t;
        return null;
    }

    /// <summary>Loads a scene at once, outside the frame (hosts use this for the first scene).</summary>
    public void LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), "No scene with build index " + buildIndex);
        World.Scenes.LoadNow(buildIndex, mode);
    }

    public void LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = buildList.IndexOf(name);
        if (i < 0) throw new ArgumentException("No scene named '" + name + "' in the build list", nameof(name));
        LoadSceneNow(i, mode);
    }

    /// <summary>Runs one frame. realtime is the host clock's seconds since start (monotonic).</summary>
    public void RunFrame(double realtime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineLoop));
        _current = this;
        inFrame = true;
        try
        {
            // 1. time
            double realDelta = Math.Max(0, realtime - _lastRealtime);
            _lastRealtime = realtime;
            float unscaled = (float)Math.Min(realDelta, Time.s_maximumDeltaTime);
            Time.s_frameCount++;
            Time.s_realtime = realtime;
            Time.s_unscaledDeltaTime = unscaled;
            Time.s_deltaTime = unscaled * Time.s_timeScale;
            Time.s_unscaledTime += unscaled;
            Time.s_time += Time.s_deltaTime;
            float sm = Time.s_smoothDeltaTime;
            float k = Mathf.Clamp01(Time.smoothingFactor);
            Time.s_smoothDeltaTime = sm <= 0f ? Time.s_deltaTime : sm + (Time.s_deltaTime - sm) * k;

            // 2. subsystems' frame start
            for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].FrameStart(); } catch (Exception e) { Debug.LogException(e); } }

            // 3. Start
            World.RunStarts();

            // 4. fixed steps
            _accumulator += Time.s_deltaTime;
            double fdt = Time.s_fixedDeltaTime;
            while (_accumulator + 1e-7 >= fdt)
            {
                _accumulator -= fdt;
                Time.s_inFixedTimeStep = true;
                Time.s_fixedTime += fdt;
                Time.s_fixedUnscaledTime += Time.fixedUnscaledDeltaTime;
                try
                {
                    World.RunFixedUpdate();
                    for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].FixedStep((float)fdt); } catch (Exception e) { Debug.LogException(e); } }
                    World.Coroutines.RunFixedWaits();
                }
                finally { Time.s_inFixedTimeStep = false; }
                World.RunStarts();
            }
            if (_accumulator < 0) _accumulator = 0;

            // 5. Update and waits
            World.RunUpdate();
            World.Invokes.Run();
            World.Coroutines.RunFrameWaits();

            // 6. LateUpdate
            World.RunLateUpdate();
            for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].LateFrame(); } catch (Exception e) { Debug.LogException(e); } }

            // 7. scene loading
            World.Scenes.Process();

            // 8. render and GUI
            for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].Render(); } catch (Exception e) { Debug.LogException(e); } }
            for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].Gui(); } catch (Exception e) { Debug.LogException(e); } }

            // 9. end of frame
            World.Coroutines.RunEndOfFrameWaits();

            // 10. deferred destroys
            World.ProcessDestroys();
        }
        finally { inFrame = false; }
    }

    /// <summary>
    /// Draws the last frame's picture again without running any of the frame (no time passes, no behaviour and no
    /// OnGUI is called): every subsystem's <see cref="IEngineSubsystem.Redraw"/>, then its
    /// <see cref="IEngineSubsystem.RedrawGui"/>. The window host uses it to keep a copy of the last frame it drew
    /// straight to the window.
    /// </summary>
    internal void Redraw()
    {
        if (_disposed) return;
        _current = this;
        for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].Redraw(); } catch (Exception e) { Debug.LogException(e); } }
        for (int i = 0; i < _subsystems.Count; i++) { try { _subsystems[i].RedrawGui(); } catch (Exception e) { Debug.LogException(e); } }
    }

    /// <summary>Behaviours with OnGUI that should be called in this frame's GUI pass (the GUI subsystem orders them).</summary>
    internal List<Behaviour> CollectGuiBehaviours()
    {
        World.CollectGui(_guiScratch);
        return _guiScratch;
    }

    /// <summary>Calls one behaviour's OnGUI (for the GUI subsystem).</summary>
    internal static void CallOnGui(Behaviour b)
    {
        if (b.m_Calls?.OnGUI is { } g) World.Guard(g);
    }

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// OnApplicationPause(paused) to every live behaviour (host: minimise, ads cover, tests). Going into the
    /// pause writes unsaved settings afterwards: a paused app may never come back.
    /// </summary>
    public void SendApplicationPause(bool paused)
    {
        World.BroadcastApplication("pause", paused);
        if (paused) Prefs.Save();
    }

    /// <summary>OnApplicationFocus(focused) to every live behaviour; losing focus writes unsaved settings.</summary>
    public void SendApplicationFocus(bool focused)
    {
        World.BroadcastApplication("focus", focused);
        if (!focused) Prefs.Save();
    }

    /// <summary>OnApplicationQuit to every live behaviour, then unsaved settings are written.</summary>
    public void SendApplicationQuit()
    {
        World.BroadcastApplication("quit", true);
        Prefs.Save();
    }

    /// <summary>Shuts the subsystems down and destroys every object. The loop stops being Current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _current = this;
        try { World.DestroyAll(); } catch (Exception e) { Debug.LogException(e); }
        for (int i = _subsystems.Count - 1; i >= 0; i--) Guard(_subsystems[i].Shutdown);
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
