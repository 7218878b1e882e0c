/*
 * Takes game objects from creation to destruction for one engine loop. RefreshComponent decides
 * whether a component is live, and going live or not puts a behaviour on, or takes it off, the
 * per-phase lists. The Run methods walk those lists and skip a behaviour until RunStarts has
 * passed it. A destroy request without delay only marks and queues; ProcessDestroys does the work
 * at the end of the frame and then may compact the registry. Both the registry and the phase lists
 * turn removed entries into null holes, so indexes held by objects and running loops stay valid
 * until a compaction.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// The objects of one engine loop: the registry in creation order, the lifecycle state machine of components,
/// the per-phase call lists, deferred destruction, finds, coroutines, delayed calls and scenes.
/// </summary>
internal sealed class World
{
    readonly EngineLoop _loop;
    /// <summary>
    /// Holds null where an object was unregistered, so every walk has to test for null. The entry
    /// at go.m_RegistryIndex is go itself, which lets Unregister work without a search.
    /// </summary>
    internal readonly List<GameObject?> m_Objects = new(1024);
    /// <summary>
    /// Number of null entries in m_Objects.
    /// </summary>
    int _deadObjects;

    /// <summary>
    /// The number tells each list which slot field of the behaviour it owns, so no two lists may
    /// share one.
    /// </summary>
    internal readonly BehaviourList FixedList = new(0), UpdateList = new(1), LateList = new(2), GuiList = new(3);
    /// <summary>
    /// Behaviours enabled but not yet past their Start point; m_InStartQueue keeps one from being
    /// queued twice.
    /// </summary>
    readonly List<Behaviour> _startQueue = new(64);
    /// <summary>
    /// One list of waiting objects per open BeginDefer, innermost last.
    /// </summary>
    readonly List<List<GameObject>> _deferStack = new();

    readonly List<Object> _destroyQueue = new(64);
    /// <summary>
    /// Objects here are not marked yet and go on working normally until their due time.
    /// </summary>
    readonly List<(Object obj, double due)> _timedDestroys = new();

    internal readonly CoroutineScheduler Coroutines = new();
    internal readonly InvokeScheduler Invokes = new();
    internal readonly SceneSystem Scenes;

    public World(EngineLoop loop)
    {
        _loop = loop;
        Scenes = new SceneSystem(this);
    }

    internal EngineLoop Loop => _loop;

    // ---- registry --------------------------------------------------------------------------------

    public void Register(GameObject go)
    {
        // The index is taken before the append, so it is the position the object is about to get.
        go.m_RegistryIndex = m_Objects.Count;
        m_Objects.Add(go);
        if (_deferStack.Count > 0)
        {
            // While this flag is set, RefreshComponent leaves the object's components alone and
            // finds do not return it.
            go.m_Deferred = true;
            _deferStack[^1].Add(go);
        }
        Scenes.AddRoot(go, Scenes.SceneForNewObjects);
    }

    /// <summary>A copy made ahead is taken: its objects move to the end of the registry, in the order they were made,
    /// and its root to the end of the roots of the scene that takes new objects now, as if the copy were made now.</summary>
    internal void ReRegister(GameObject root, List<Object> made)
    {
        // The list also holds components, which have no registry entry and are skipped. Moving B
        // in [A, B, C] gives [A, null, C, B], with one more hole and the same ObjectCount.
        foreach (var o in made)
        {
            if (o is not GameObject go || go.m_Destroyed) continue;
            Unregister(go);
            go.m_RegistryIndex = m_Objects.Count;
            m_Objects.Add(go);
        }
        if (root.m_Transform.m_Parent is null)
        {
            Scenes.RemoveRoot(root);
            Scenes.AddRoot(root, Scenes.SceneForNewObjects);
        }
    }

    /// <summary>
    /// Leaves a hole instead of shifting the list, so the other objects keep their indexes. The
    /// identity test makes a second call for the same object harmless: its index is -1 by then, and
    /// no hole is counted twice.
    /// </summary>
    void Unregister(GameObject go)
    {
        int i = go.m_RegistryIndex;
        if (i >= 0 && i < m_Objects.Count && ReferenceEquals(m_Objects[i], go))
        {
            m_Objects[i] = null;
            _deadObjects++;
        }
        go.m_RegistryIndex = -1;
    }

    void CompactRegistry()
    {
        // Compacts once there are 256 holes or a quarter of the entries are holes, so the cost of
        // a full walk is spread over many removals. With 1000 entries, 249 holes are left (996 <
        // 1000) and 250 trigger it.
        if (_deadObjects < 256 && _deadObjects * 4 < m_Objects.Count) return;
        int w = 0;
        for (int r = 0; r < m_Objects.Count; r++)
        {
            var go = m_Objects[r];
            if (go is null) continue;
            go.m_RegistryIndex = w;
            // The write position never passes the read position, so the walk can pack in place and
            // keeps creation order.
            m_Objects[w++] = go;
        }
        m_Objects.RemoveRange(w, m_Objects.Count - w);
        _deadObjects = 0;
    }

    public int ObjectCount => m_Objects.Count - _deadObjects;

    // ---- deferred activation (scene builders and copies) -------------------------------------------

    /// <summary>Objects made from now on wait with Awake/OnEnable until <see cref="EndDefer"/>.</summary>
    public void BeginDefer() => _deferStack.Add(new List<GameObject>());

    /// <summary>Closes the innermost deferral. Inside an outer one, the objects join it; otherwise they are
    /// returned to be activated (now when activate is true).</summary>
    public List<GameObject> EndDefer(bool activate)
    {
        // Needs a matching BeginDefer; with an empty stack this index throws.
        var list = _deferStack[^1];
        _deferStack.RemoveAt(_deferStack.Count - 1);
        // With activate false the objects do not join the outer deferral. They stay deferred, and
        // the caller has to pass the returned list to Activate later.
        if (_deferStack.Count > 0 && activate)
        {
            _deferStack[^1].AddRange(list);
            return list;
        }
        if (activate) Activate(list);
        return list;
    }

    public bool IsDeferring => _deferStack.Count > 0;

    /// <summary>Runs Awake and OnEnable, in creation order, for deferred objects.</summary>
    public void Activate(List<GameObject> objects)
    {
        // All flags are cleared before the first Awake, so an Awake can already find and activate
        // objects that come later in the same list.
        foreach (var go in objects) go.m_Deferred = false;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.m_Destroyed) continue;
            var comps = go.m_Components;
            // The count is read again on each turn, so components added by an Awake are reached
            // too, and growing the list does not break the loop.
            for (int c = 0; c < comps.Count; c++) RefreshComponent(comps[c]);
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    public void BindBehaviour(Behaviour b)
    {
        // Has to run before the behaviour is first refreshed: with m_Calls null, Enable treats it
        // as having no lifecycle methods and puts it on no list.
        b.m_Info = BehaviourInfo.For(b.GetType());
        b.m_Calls = BehaviourCalls.Bind(b, b.m_Info);
    }

    /// <summary>Brings a component's Awake/OnEnable/OnDisable state in line with its object's activity and its switch.</summary>
    public void RefreshComponent(Component c)
    {
        var go = c.m_GameObject;
        if (go is null || c.m_Destroyed || go.m_Deferred) return;
        bool active = go.m_ActiveInHierarchy && !go.m_Destroyed;
        if (active && !c.m_Awoken)
        {
            // Set before the calls, so a refresh made from inside Awake does not run Awake again.
            c.m_Awoken = true;
            try { c.OnEngineAwake(); } catch (Exception e) { Debug.LogException(e); }
            if (c is Behaviour { m_Calls.Awake: { } awake }) Guard(awake);
            if (c.m_Destroyed) return;
            // Awake may have switched its own object off, so activity is read again before
            // deciding on OnEnable.
            active = go.m_ActiveInHierarchy && !go.m_Destroyed;
        }
        bool live = active && c.EnabledSelf && !c.m_Destroyed;
        // Does nothing when the state already fits, which also covers a nested refresh during
        // Awake that has made the change.
        if (live == c.m_Live) return;
        if (live) Enable(c);
        else Disable(c, stopRoutines: !active);
    }

    void Enable(Component c)
    {
        c.m_Live = true;
        try { c.OnEngineEnable(); } catch (Exception e) { Debug.LogException(e); }
        if (c is Behaviour b)
        {
            var calls = b.m_Calls;
            if (calls is not null)
            {
                // Listed before OnEnable is called, so if OnEnable disables the component again,
                // Disable finds the entries and removes them.
                if (calls.FixedUpdate is not null) FixedList.Add(b);
                if (calls.Update is not null) UpdateList.Add(b);
                if (calls.LateUpdate is not null) LateList.Add(b);
                if (calls.OnGUI is not null) GuiList.Add(b);
                // Queued even without a Start method, because RunStarts is what sets m_Started and
                // so opens the update calls.
                if (!b.m_Started && !b.m_InStartQueue)
                {
                    b.m_InStartQueue = true;
                    _startQueue.Add(b);
                }
                if (calls.OnEnable is not null) Guard(calls.OnEnable);
            }
            else b.m_Started = true;
        }
    }

    /// <summary>
    /// The start queue is not touched here; RunStarts skips entries that are no longer live.
    /// </summary>
    void Disable(Component c, bool stopRoutines)
    {
        c.m_Live = false;
        if (c is Behaviour b)
        {
            // Remove ignores a behaviour that is not on the list, so there is no need to check
            // which methods it has.
            FixedList.Remove(b); UpdateList.Remove(b); LateList.Remove(b); GuiList.Remove(b);
            if (stopRoutines) Coroutines.StopAll(b);
        }
        try { c.OnEngineDisable(); } catch (Exception e) { Debug.LogException(e); }
        if (c is Behaviour { m_Calls.OnDisable: { } onDisable }) Guard(onDisable);
    }

    static void GuardMarked(Component c)
    {
        try { c.OnEngineMarkedForDestroy(); } catch (Exception e) { Debug.LogException(e); }
    }

    static void GuardDestroy(Component c)
    {
        try { c.OnEngineDestroy(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Logs the exception and returns normally, so the rest of the pass still runs and every
    /// BeginIterate gets its EndIterate.
    /// </summary>
    internal static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Start for every component enabled since the last pass (also those enabled during this pass).</summary>
    public void RunStarts()
    {
        var q = _startQueue;
        for (int i = 0; i < q.Count; i++)
        {
            var b = q[i];
            // Cleared before the checks below, so a behaviour skipped for being disabled can be
            // queued again by its next Enable.
            b.m_InStartQueue = false;
            if (b.m_Started || b.m_Destroyed || !b.m_Live) continue; // waits until enabled again
            if (b.m_MarkedForDestroy) continue;                        // going away at the end of this frame
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still gets its updates.
            b.m_Started = true;
            var calls = b.m_Calls!;
            if (calls.StartVoid is not null) Guard(calls.StartVoid);
            else if (calls.StartRoutine is null) continue;
            else if (calls.StartRoutine is not null)
            {
                try
                {
                    var routine = calls.StartRoutine();
                    if (routine is not null) Coroutines.Start(b, routine, "Start");
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        q.Clear();
    }

    /// <summary>True once the behaviour has passed the Start point of a frame (update-family calls wait for it,
    /// so a component enabled during Update first updates in the next frame, with or without a Start method).</summary>
    static bool Ready(Behaviour b) => b.m_Started;

    /// <summary>
    /// The count is read on each turn, so entries appended during the pass are reached. One that
    /// has not started is skipped by Ready; one that had started and was disabled and enabled again
    /// sits at the end and is called there.
    /// </summary>
    public void RunFixedUpdate()
    {
        var l = FixedList;
        l.BeginIterate();
        for (int i = 0; i < l.Count; i++)
        {
            var b = l[i];
            if (b is null || !Ready(b)) continue;
            Guard(b.m_Calls!.FixedUpdate!);
        }
        l.EndIterate();
    }

    public void RunUpdate()
    {
        var l = UpdateList;
        l.BeginIterate();
        for (int i = 0; i < l.Count; i++)
        {
            var b = l[i];
            if (b is null || !Ready(b)) continue;
            Guard(b.m_Calls!.Update!);
        }
        l.EndIterate();
    }

    public void RunLateUpdate()
    {
        var l = LateList;
        l.BeginIterate();
        for (int i = 0; i < l.Count; i++)
        {
            var b = l[i];
            if (b is null || !Ready(b)) continue;
            Guard(b.m_Calls!.LateUpdate!);
        }
        l.EndIterate();
    }

    /// <summary>Behaviours with OnGUI that are live and started, for the GUI pass (which orders them by depth).</summary>
    public void CollectGui(List<Behaviour> into)
    {
        into.Clear();
        var l = GuiList;
        // No game code runs while collecting, so the list cannot change here and needs no
        // BeginIterate.
        for (int i = 0; i < l.Count; i++)
        {
            var b = l[i];
            if (b is not null && Ready(b)) into.Add(b);
        }
    }

    /// <summary>Sends an application message (pause, focus, quit) to every live behaviour that has it.</summary>
    public void BroadcastApplication(string which, bool value)
    {
        // Handlers may create or destroy objects, which would break a walk of the registry, so the
        // receivers are gathered first and checked again before each call.
        var snapshot = new List<Behaviour>();
        foreach (var go in m_Objects)
        {
            if (go is null || go.m_Destroyed || !go.activeInHierarchy) continue;
            // Only the object's activity is tested, not m_Live, so a switched-off behaviour on an
            // active object is called too.
            foreach (var c in go.m_Components)
                if (c is Behaviour { m_Calls: not null } b && !b.m_Destroyed) snapshot.Add(b);
        }
        foreach (var b in snapshot)
        {
            if (b.m_Destroyed) continue;
            var calls = b.m_Calls!;
            switch (which)
            {
                case "pause": if (calls.OnApplicationPause is { } p) Guard(() => p(value)); break;
                case "focus": if (calls.OnApplicationFocus is { } f) Guard(() => f(value)); break;
                case "quit": if (calls.OnApplicationQuit is { } q) Guard(q); break;
            }
        }
    }

    // ---- destruction ----------------------------------------------------------------------------

    public void RequestDestroy(Object obj, float t)
    {
        // The delay counts in game time: 2.5 asked for at time 10 is due at 12.5. Zero or a
        // negative delay means the end of this frame.
        if (t > 0f)
        {
            _timedDestroys.Add((obj, Time.timeAsDouble + t));
            return;
        }
        // Drops repeated requests, and also those for a child or component of a marked object,
        // which goes with its owner.
        if (obj.m_MarkedForDestroy) return;
        MarkForDestroy(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Marks the whole subtree but runs no OnDisable or OnDestroy. DestroyGameObject calls it again
    /// to catch children attached since, so OnEngineMarkedForDestroy can run more than once for a
    /// component.
    /// </summary>
    void MarkForDestroy(Object obj)
    {
        obj.m_MarkedForDestroy = true;
        if (obj is GameObject go)
        {
            foreach (var c in go.m_Components) { c.m_MarkedForDestroy = true; GuardMarked(c); }
            foreach (var child in go.m_Transform.m_Children) MarkForDestroy(child.gameObject);
        }
        else if (obj is Component c) GuardMarked(c);
    }

    /// <summary>End of frame: destroys what is due (including what OnDestroy handlers destroy in turn).</summary>
    public void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            // Goes backwards so that RemoveAt does not skip an entry; of several objects due
            // together, the latest request is therefore queued first.
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _timedDestroys[i];
                if (obj.m_Destroyed) { _timedDestroys.RemoveAt(i); continue; }
                // The small margin absorbs rounding: an object due at 12.5 is taken at
                // 12.4999999995 instead of a frame later.
                if (now + 1e-9 < due) continue;
                _timedDestroys.RemoveAt(i);
                if (!obj.m_MarkedForDestroy) { MarkForDestroy(obj); _destroyQueue.Add(obj); }
            }
        }
        // The count is read on each turn, so objects queued by OnDestroy handlers are destroyed in
        // this same call.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactRegistry();
    }

    public void DestroyNow(Object obj)
    {
        if (obj.m_Destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t:
                Debug.LogError("Destroying the transform component is not permitted. Destroy the GameObject instead.");
                // The transform lives on, so the mark set by the request is taken back.
                t.m_MarkedForDestroy = false;
                break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.m_Destroyed = true;
                try { obj.OnAssetDestroyed(); } catch (Exception e) { Debug.LogException(e); }
                break;
        }
    }

    void DestroyComponent(Component c)
    {
        c.m_MarkedForDestroy = true;
        if (c.m_Live) Disable(c, stopRoutines: true);
        // Needed besides Disable, because a component that was switched off earlier is not live
        // now but may still have coroutines running.
        if (c is Behaviour b) { Coroutines.StopAll(b); Invokes.Cancel(b, null); }
        // A component that never woke, because its object was never active, gets no OnDestroy; the
        // engine's own hook below runs either way.
        if (c.m_Awoken && c is Behaviour { m_Calls.OnDestroy: { } onDestroy }) Guard(onDestroy);
        GuardDestroy(c);
        c.m_Destroyed = true;
        c.m_GameObject?.m_Components.Remove(c);
    }

    void DestroyGameObject(GameObject go)
    {
        MarkForDestroy(go);
        // first every OnDisable below, then every OnDestroy, then the objects go
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var g in all)
        {
            // Iterates over a copy, since a handler may add or remove components.
            foreach (var c in g.m_Components.ToArray())
                if (c.m_Live) Disable(c, stopRoutines: true);
        }
        foreach (var g in all)
        {
            foreach (var c in g.m_Components.ToArray())
            {
                if (c.m_Destroyed) continue;
                if (c is Behaviour b) { Coroutines.StopAll(b); Invokes.Cancel(b, null); }
                if (c.m_Awoken && c is Behaviour { m_Calls.OnDestroy: { } onDestroy }) Guard(onDestroy);
                GuardDestroy(c);
            }
        }
        // Only the top object is unlinked; the objects below it stay linked to one another and are
        // destroyed together.
        var parent = go.m_Transform.m_Parent;
        if (parent is null) Scenes.RemoveRoot(go);
        else parent.m_Children.Remove(go.m_Transform);
        // The destroyed flags are set only after all handlers have run, so an OnDestroy can still
        // use the other objects of the subtree.
        foreach (var g in all)
        {
            foreach (var c in g.m_Components) c.m_Destroyed = true;
            g.m_Destroyed = true;
            g.m_ActiveInHierarchy = false;
            Unregister(g);
        }
    }

    /// <summary>
    /// Lists parents before their children, which is the order the handlers run in.
    /// </summary>
    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.m_Transform.m_Children) Collect(c.gameObject, into);
    }

    // ---- finds ------------------------------------------------------------------------------------

    bool Findable(GameObject go, bool includeInactive)
    {
        if (go.m_Destroyed || go.m_Deferred) return false;
        if (!includeInactive && !go.m_ActiveInHierarchy) return false;
        // An object without a scene, or in one that is not loaded, is never found.
        var scene = go.SceneData;
        return scene is not null && scene.isLoaded;
    }

    public GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // For "/A/B/C" the first part is "A" and the rest "B/C": an A without a parent is
            // looked for, then B/C below it. Without the leading slash, A may be at any depth.
            bool rooted = name[0] == '/';
            var path = rooted ? name[1..] : name;
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var go in m_Objects)
            {
                if (go is null || !Findable(go, false) || go.name != first) continue;
                if (rooted && go.m_Transform.m_Parent is not null) continue;
                if (rest.Length == 0) return go;
                var t = go.m_Transform.Find(rest);
                // When the rest is missing or inactive under this object, the search goes on with
                // the next object of the same first name.
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in m_Objects)
            if (go is not null && go.name == name && Findable(go, false)) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in m_Objects)
            if (go is not null && go.CompareTag(tag) && Findable(go, false)) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in m_Objects)
            if (go is not null && go.CompareTag(tag) && Findable(go, false)) list.Add(go);
        return list.ToArray();
    }

    public object? FindObjectOfType(Type type, bool includeInactive)
    {
        object? found = null;
        FindObjectsOfType(type, includeInactive, o => found ??= o, firstOnly: true);
        return found;
    }

    /// <summary>
    /// Calls add while walking the registry, so add must not create objects. Components match by
    /// base class or interface as well as by exact type.
    /// </summary>
    public void FindObjectsOfType(Type type, bool includeInactive, Action<object> add, bool firstOnly = false)
    {
        bool wantObjects = type == typeof(GameObject) || type == typeof(Object);
        foreach (var go in m_Objects)
        {
            if (go is null || !Findable(go, includeInactive)) continue;
            if (wantObjects && type == typeof(GameObject)) { add(go); if (firstOnly) return; continue; }
            foreach (var c in go.m_Components)
            {
                if (c.m_Destroyed || !type.IsInstanceOfType(c)) continue;
                add(c);
                if (firstOnly) return;
            }
        }
    }

    /// <summary>Destroys everything at shutdown (OnDisable and OnDestroy run).</summary>
    public void DestroyAll()
    {
        // Works on a copy, because destroying changes the registry. Only roots are destroyed
        // directly, and their children go with them.
        foreach (var go in m_Objects.ToArray())
            if (go is not null && !go.m_Destroyed && go.m_Transform.m_Parent is null) DestroyNow(go);
        Coroutines.Clear();
    }
}

/// <summary>
/// An ordered list of behaviours for one phase. Removal leaves a hole that is closed after the current pass,
/// so components can be enabled, disabled or destroyed while the phase runs. Order is the order of enabling.
/// </summary>
internal sealed class BehaviourList
{
    readonly int _which;
    readonly List<Behaviour?> _items = new(256);
    /// <summary>
    /// Number of null entries in _items; Count includes them.
    /// </summary>
    int _holes;
    /// <summary>
    /// Depth of passes now running over this list.
    /// </summary>
    int _iterating;

    public BehaviourList(int which) { _which = which; }

    public int Count => _items.Count;
    public Behaviour? this[int i] => _items[i];

    /// <summary>
    /// The behaviour itself stores its position in each list, which makes Add and Remove
    /// independent of the list's length. -1 means not listed, and by reference the callers can
    /// update the field.
    /// </summary>
    ref int Slot(Behaviour b)
    {
        switch (_which)
        {
            case 0: return ref b.m_FixedSlot;
            case 1: return ref b.m_UpdateSlot;
            case 2: return ref b.m_LateSlot;
            default: return ref b.m_GuiSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void BeginIterate()
    {
        // Closes holes only when no pass is running, because moving entries would make an outer
        // loop skip some of them.
        if (_iterating == 0 && _holes > 0) Compact();
        _iterating++;
    }

    public void EndIterate() => _iterating--;

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            // Slots have to follow the move, or a later Remove would clear another behaviour's
            // entry. [A, null, C, null, E] becomes [A, C, E] with slots 0, 1 and 2, and the two
            // entries left at the end are cut off.
            Slot(b) = w;
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
