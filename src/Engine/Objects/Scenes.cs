using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// The game's scenes in build order: each a name and a builder that makes the scene's objects. Index 0 is the start
/// scene. Builders run with activation held back: Awake and OnEnable of everything they make run after the builder
/// returns, in creation order (so builders can fill fields first, as an editor would).
/// </summary>
public sealed class BuildList
{
    readonly List<(string name, Action<Scene> build)> _scenes = new();

    public BuildList() { }

    public BuildList(params (string name, Action<Scene> build)[] scenes)
    {
        foreach (var s in scenes) Add(s.name, s.build);
    }

    /// <summary>Appends a scene; its build index is its position.</summary>
    public BuildList Add(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException("Scene '" + name + "' is already in the build list", nameof(name));
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public string NameOf(int buildIndex) => _scenes[buildIndex].name;
    public Action<Scene> BuilderOf(int buildIndex) => _scenes[buildIndex].build;

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].name == name) return i;
        return -1;
    }

    public IEnumerable<string> Names => _scenes.Select(s => s.name);
}

/// <summary>A scene handle (a value; two handles of the same loaded scene are equal). Default is an invalid scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? m_Data;
    internal Scene(SceneData? data) { m_Data = data; }

    public string name => m_Data?.name ?? "";
    public int buildIndex => m_Data?.buildIndex ?? -1;
    public bool isLoaded => m_Data is not null && m_Data.isLoaded;
    public int handle => m_Data?.handle ?? 0;
    public string path => m_Data is null ? "" : "Scenes/" + m_Data.name;
    public int rootCount => m_Data?.roots.Count ?? 0;
    public bool IsValid() => m_Data is not null && !m_Data.unloaded;

    public GameObject[] GetRootGameObjects()
    {
        if (m_Data is null) return Array.Empty<GameObject>();
        var list = new List<GameObject>();
        foreach (var go in m_Data.roots) if (!go.m_Destroyed) list.Add(go);
        return list.ToArray();
    }

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (m_Data is null) return;
        foreach (var go in m_Data.roots) if (!go.m_Destroyed) results.Add(go);
    }

    public bool Equals(Scene other) => ReferenceEquals(m_Data, other.m_Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => m_Data?.handle ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}

internal sealed class SceneData
{
    public int handle;
    public string name = "";
    public int buildIndex = -1;
    public bool isLoaded;
    public bool unloaded;
    public bool persistent;
    public readonly List<GameObject> roots = new();
}

/// <summary>
/// A load or unload in progress. Routines can yield it (they resume when it is done).
/// A scene load reaches progress 0.9 when its scene is built; with <see cref="allowSceneActivation"/> false it waits
/// there (its objects exist but are inactive and not found) until activation is allowed, then completes (progress 1).
/// A held load that a later single load overtakes also completes, but without its scene (see <see cref="SceneManager"/>).
/// </summary>
public class AsyncOperation : YieldInstruction
{
    bool _allowSceneActivation = true;
    internal float m_Progress;
    internal bool m_IsDone;

    public bool isDone => m_IsDone;
    public float progress => m_Progress;
    public int priority { get; set; }
    public bool allowSceneActivation
    {
        get => _allowSceneActivation;
        set => _allowSceneActivation = value;
    }

    /// <summary>Raised once when the operation completes (at once for a handler added after that).</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (m_IsDone) { value?.Invoke(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }
    Action<AsyncOperation>? _completed;

    internal void Complete()
    {
        if (m_IsDone) return;
        m_Progress = 1f;
        m_IsDone = true;
        var c = _completed;
        _completed = null;
        if (c is not null)
        {
            try { c(this); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// Scene loading. Rules:
/// <list type="bullet">
/// <item>LoadScene by name or build index is applied at the scene-loading point of the next frame (after Update and
/// LateUpdate), never inside the caller. A single load unloads every loaded scene except the persistent one
/// ("DontDestroyOnLoad"), builds the new scene, makes it active, runs its Awakes/OnEnables, then raises sceneLoaded.
/// Two single loads requested before one is applied: the last request wins (the earlier one is dropped with a log
/// line).</item>
/// <item>LoadSceneAsync builds the scene at the next scene-loading point and waits at progress 0.9 while
/// allowSceneActivation is false; then it completes like LoadScene.</item>
/// <item>A held load (waiting at 0.9) that a later single load overtakes is abandoned when that load is applied,
/// with a log line: its objects, which never woke, are destroyed without callbacks, its operation ends as done
/// (its completed event is raised, its routine waits end) and no sceneLoaded is raised for it. Allowing its
/// activation afterwards changes nothing. So the last single load wins here too.</item>
/// <item>UnloadSceneAsync of a scene that is not loaded does nothing and returns a finished operation.</item>
/// <item>Unloading destroys the scene's objects (OnDisable, then OnDestroy); they then equal null.</item>
/// <item>DontDestroyOnLoad acts on root objects only (for a child it logs a warning and does nothing).</item>
/// </list>
/// </summary>
public static class SceneManager
{
    static SceneSystem Sys => EngineLoop.Current.World.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => Raise(() => sceneLoaded?.Invoke(s, m));
    internal static void RaiseUnloaded(Scene s) => Raise(() => sceneUnloaded?.Invoke(s));
    internal static void RaiseActiveChanged(Scene a, Scene b) => Raise(() => activeSceneChanged?.Invoke(a, b));

    static void Raise(Action a)
    {
        try { a(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Number of loaded scenes (the persistent scene not counted).</summary>
    public static int sceneCount => Sys.LoadedScenes().Count;
    public static int sceneCountInBuildSettings => EngineLoop.Current.buildList.Count;
    /// <summary>True while a scene load is requested or in progress.</summary>
    public static bool isLoadingScene => Sys.IsLoading;

    public static Scene GetActiveScene() => new(Sys.Active);
    public static bool SetActiveScene(Scene scene) => Sys.SetActive(scene.m_Data);
    public static Scene GetSceneAt(int index) => new(Sys.LoadedScenes()[index]);
    public static Scene GetSceneByName(string name) => new(Sys.LoadedScenes().FirstOrDefault(s => s.name == name));
    public static Scene GetSceneByBuildIndex(int buildIndex) => new(Sys.LoadedScenes().FirstOrDefault(s => s.buildIndex == buildIndex));

    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => Sys.Request(Sys.Resolve(sceneName), mode, null);
    public static void LoadScene(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Sys.Request(Sys.Resolve(sceneBuildIndex), mode, null);

    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        Sys.Request(Sys.Resolve(sceneName), mode, op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        Sys.Request(Sys.Resolve(sceneBuildIndex), mode, op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string sceneName) => Sys.RequestUnload(Sys.LoadedScenes().FirstOrDefault(s => s.name == sceneName));
    public static AsyncOperation UnloadSceneAsync(int sceneBuildIndex) => Sys.RequestUnload(Sys.LoadedScenes().FirstOrDefault(s => s.buildIndex == sceneBuildIndex));
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Sys.RequestUnload(scene.m_Data);

    /// <summary>Moves a root object into another loaded scene (also out of the persistent scene).</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene) => Sys.MoveToScene(go, scene.m_Data);

    /// <summary>Makes an empty scene at run time and loads it additively.</summary>
    public static Scene CreateScene(string sceneName) => new(Sys.CreateEmpty(sceneName));
}

internal sealed class SceneSystem
{
    sealed class Pending
    {
        public int buildIndex;
        public LoadSceneMode mode;
        public AsyncOperation? op;
        public int requestFrame;
        public SceneData? built;
        public List<GameObject>? deferred;
        public bool unload;
        public SceneData? target;
        public int order;             // request order, across frames
    }

    readonly World _world;
    readonly List<SceneData> _scenes = new();
    readonly List<Pending> _pending = new();
    SceneData? _persistent;
    SceneData? _active;
    SceneData? _building;
    bool _switching;
    int _nextHandle = 1;
    int _nextOrder;

    public SceneSystem(World world)
    {
        _world = world;
        _active = NewScene("Untitled", -1);
        _active.isLoaded = true;
    }

    SceneData NewScene(string name, int buildIndex)
    {
        var s = new SceneData { name = name, buildIndex = buildIndex, handle = _nextHandle++ };
        _scenes.Add(s);
        return s;
    }

    public SceneData? Active => _active is { isLoaded: true } ? _active : null;

    public SceneData SceneForNewObjects => _building ?? Active ?? FirstLoaded() ?? CreateEmpty("Untitled");

    SceneData? FirstLoaded()
    {
        foreach (var s in _scenes) if (s.isLoaded && !s.persistent) return s;
        return null;
    }

    public List<SceneData> LoadedScenes()
    {
        var list = new List<SceneData>();
        foreach (var s in _scenes) if (s.isLoaded && !s.persistent) list.Add(s);
        return list;
    }

    public bool IsLoading
    {
        get { foreach (var p in _pending) if (!p.unload) return true; return false; }
    }

    public SceneData CreateEmpty(string name)
    {
        var s = NewScene(name, -1);
        s.isLoaded = true;
        _active ??= s;
        return s;
    }

    public void AddRoot(GameObject go, SceneData? scene)
    {
        scene ??= SceneForNewObjects;
        go.m_Scene = scene;
        scene.roots.Add(go);
    }

    /// <summary>Takes an object off its scene's root list, searched by identity from the end: an object just made
    /// (as when a template is copied and its parts are parented) sits last, so long scenes are not walked.</summary>
    public void RemoveRoot(GameObject go)
    {
        var roots = go.m_Scene?.roots;
        if (roots is null) return;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(roots[i], go)) { roots.RemoveAt(i); return; }
    }

    public void MarkPersistent(GameObject go)
    {
        if (go.m_Transform.m_Parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects (" + go.name + ")");
            return;
        }
        if (_persistent is null)
        {
            _persistent = NewScene("DontDestroyOnLoad", -1);
            _persistent.isLoaded = true;
            _persistent.persistent = true;
        }
        if (ReferenceEquals(go.m_Scene, _persistent)) return;
        RemoveRoot(go);
        AddRoot(go, _persistent);
    }

    public void MoveToScene(GameObject go, SceneData? scene)
    {
        if (scene is null || !scene.isLoaded) { Debug.LogError("MoveGameObjectToScene: the scene is not loaded"); return; }
        if (go.m_Transform.m_Parent is not null) { Debug.LogError("MoveGameObjectToScene works on root objects only (" + go.name + ")"); return; }
        RemoveRoot(go);
        AddRoot(go, scene);
    }

    public bool SetActive(SceneData? scene)
    {
        if (scene is null || !scene.isLoaded || scene.persistent) return false;
        if (ReferenceEquals(scene, _active)) return true;
        var old = new Scene(_active);
        _active = scene;
        SceneManager.RaiseActiveChanged(old, new Scene(scene));
        return true;
    }

    public int Resolve(string name)
    {
        int i = _world.Loop.buildList.IndexOf(name);
        if (i < 0) Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been added to the build list");
        return i;
    }

    public int Resolve(int index)
    {
        if (index < 0 || index >= _world.Loop.buildList.Count)
        {
            Debug.LogError("Scene with build index " + index + " couldn't be loaded because it is not in the build list");
            return -1;
        }
        return index;
    }

    public void Request(int buildIndex, LoadSceneMode mode, AsyncOperation? op)
    {
        if (buildIndex < 0) { op?.Complete(); return; }
        if (mode == LoadSceneMode.Single && op is null)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var p = _pending[i];
                if (!p.unload && p.op is null && p.mode == LoadSceneMode.Single)
                {
                    Debug.Log("LoadScene: '" + _world.Loop.buildList.NameOf(p.buildIndex) + "' replaced by the later request '" + _world.Loop.buildList.NameOf(buildIndex) + "'");
                    _pending.RemoveAt(i);
                }
            }
        }
        _pending.Add(new Pending { buildIndex = buildIndex, mode = mode, op = op, requestFrame = Time.frameCount, order = ++_nextOrder });
    }

    public AsyncOperation RequestUnload(SceneData? scene)
    {
        var op = new AsyncOperation();
        if (scene is null || !scene.isLoaded || scene.persistent) { op.Complete(); return op; }
        _pending.Add(new Pending { unload = true, target = scene, op = op, requestFrame = Time.frameCount, order = ++_nextOrder });
        return op;
    }

    /// <summary>Loads a scene at once (hosts use this for the first scene).</summary>
    public void LoadNow(int buildIndex, LoadSceneMode mode)
    {
        var p = new Pending { buildIndex = buildIndex, mode = mode, order = ++_nextOrder };
        Build(p);
        Activate(p);
    }

    /// <summary>The scene-loading point of the frame: applies requests made in earlier frames.</summary>
    public void Process()
    {
        if (_pending.Count == 0) return;
        int frame = Time.frameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.requestFrame >= frame) continue;
            if (p.unload)
            {
                _pending.RemoveAt(i--);
                if (p.target is { isLoaded: true }) Unload(p.target);
                p.op?.Complete();
                continue;
            }
            if (p.built is null)
            {
                Build(p);
                if (p.op is not null) p.op.m_Progress = 0.9f;
            }
            if (p.op is not null && !p.op.allowSceneActivation) continue; // held at 0.9
            _pending.RemoveAt(i--);
            i -= Activate(p); // held loads before it that it abandoned
            p.op?.Complete();
        }
    }

    void Build(Pending p)
    {
        var list = _world.Loop.buildList;
        var data = NewScene(list.NameOf(p.buildIndex), p.buildIndex);
        var prevBuilding = _building;
        _building = data;
        _world.BeginDefer();
        try { list.BuilderOf(p.buildIndex)(new Scene(data)); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            _building = prevBuilding;
            p.deferred = _world.EndDefer(activate: false);
        }
        p.built = data;
    }

    /// <summary>Shows a built scene; returns how many held loads asked for before it were abandoned.</summary>
    int Activate(Pending p)
    {
        var data = p.built!;
        var previous = _active;
        List<AsyncOperation>? abandoned = null;
        if (p.mode == LoadSceneMode.Single)
        {
            abandoned = AbandonHeldBefore(p);
            _switching = true;
            try
            {
                foreach (var s in _scenes.ToArray())
                    if (s.isLoaded && !s.persistent && !ReferenceEquals(s, data)) Unload(s);
            }
            finally { _switching = false; }
        }
        data.isLoaded = true;
        if (p.mode == LoadSceneMode.Single || Active is null)
        {
            _active = data;
            if (!ReferenceEquals(previous, data)) SceneManager.RaiseActiveChanged(new Scene(previous), new Scene(data));
        }
        Time.s_levelLoadTime = Time.s_time;
        _world.Activate(p.deferred!);
        SceneManager.RaiseLoaded(new Scene(data), p.mode);
        if (abandoned is null) return 0;
        foreach (var op in abandoned) op.Complete();
        return abandoned.Count;
    }

    /// <summary>Drops the held loads that were asked for before a single load that is being applied (they all sit
    /// before it in the request list): their scenes were never shown, so their objects go without callbacks.
    /// Returns their operations, which end once the single load is done (null when there were none).</summary>
    List<AsyncOperation>? AbandonHeldBefore(Pending single)
    {
        List<AsyncOperation>? ops = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.unload || p.built is null || p.op is null || p.order > single.order) continue;
            _pending.RemoveAt(i--);
            Debug.Log("LoadSceneAsync: the held load of '" + p.built.name + "' is abandoned; the later load of '" +
                      _world.Loop.buildList.NameOf(single.buildIndex) + "' replaces it");
            foreach (var go in p.deferred!)
                if (!go.m_Destroyed) _world.DestroyNow(go);
            p.built.roots.Clear();
            p.built.unloaded = true;
            _scenes.Remove(p.built);
            (ops ??= new List<AsyncOperation>()).Add(p.op);
        }
        return ops;
    }

    void Unload(SceneData s)
    {
        foreach (var go in s.roots.ToArray())
            if (!go.m_Destroyed) _world.DestroyNow(go);
        s.roots.Clear();
        s.isLoaded = false;
        s.unloaded = true;
        _scenes.Remove(s);
        if (ReferenceEquals(_active, s))
        {
            _active = null;
            var next = _switching ? null : FirstLoaded();
            if (next is not null) SetActive(next);
        }
        SceneManager.RaiseUnloaded(new Scene(s));
    }
}
