using System.Collections;
using System.Diagnostics.CodeAnalysis;
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// Something attached to a game object. Components are made by <see cref="GameObject.AddComponent{T}"/> (never with
/// <c>new</c> by game code). Engine components do not rely on reflection: they override the internal hooks, which are
/// called at once when the component's state changes:
/// <list type="bullet">
/// <item><see cref="OnEngineAwake"/> the first time its object is active in the hierarchy (before the game's Awake);</item>
/// <item><see cref="OnEngineEnable"/>/<see cref="OnEngineDisable"/> whenever "active in hierarchy and enabled" turns
/// on or off (always paired, before the game's OnEnable, before the game's OnDisable);</item>
/// <item><see cref="OnEngineMarkedForDestroy"/> when Destroy is requested for it or its object (so colliders can leave
/// queries at once), and <see cref="OnEngineDestroy"/> when it is really destroyed;</item>
/// <item><see cref="CopyFrom"/> when Instantiate copies it: engine components copy their own settings there; the
/// public and [SerializeField] fields of game classes are copied by the field rules of <see cref="Cloner"/>.</item>
/// </list>
/// </summary>
public class Component : Object
{
    internal GameObject? m_GameObject;
    internal bool m_Awoken;
    internal bool m_Live;
    internal bool m_Started;
    internal bool m_InStartQueue;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => m_GameObject!;
    internal GameObject? gameObjectOrNull => m_GameObject;
    public Transform transform => m_GameObject!.transform;

    public override string name
    {
        get => m_GameObject is null ? base.name : m_GameObject.name;
        set { if (m_GameObject is null) base.name = value; else m_GameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>Whether this component counts as enabled on its own (Behaviours have a switch; others always are).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>True while the component is active in the hierarchy and enabled (between OnEnable and OnDisable).</summary>
    internal bool IsLive => m_Live;

    // ---- engine hooks ------------------------------------------------------------------------------
    internal virtual void OnEngineAwake() { }
    internal virtual void OnEngineEnable() { }
    internal virtual void OnEngineDisable() { }
    internal virtual void OnEngineMarkedForDestroy() { }
    internal virtual void OnEngineDestroy() { }
    /// <summary>Copies the engine-side settings of a component of the same type; references go through map.</summary>
    internal virtual void CopyFrom(Component source, CloneMap map) { }
    /// <summary>On a copy made ahead of its use (<see cref="Object.InstantiateAhead"/>): prepares what the first
    /// switch-on would otherwise make then, where nothing of it depends on the moment (no draws, no order in the
    /// world, no game code).</summary>
    internal virtual void PrepareAhead() { }

    // ---- lookups (forwarded to the game object) ------------------------------------------------------
    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public void GetComponentsInChildren<T>(List<T> results) where T : class => gameObject.GetComponentsInChildren(false, results);
    public Component GetComponentInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentInChildren(type, includeInactive);
    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    // ---- messages ----------------------------------------------------------------------------------
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);
}

/// <summary>
/// A component with an on/off switch and the game's lifecycle methods. Game components derive from it.
/// <para>Lifecycle methods are found by name (any access level) on the component's class and its game base classes
/// (never on engine classes) and cached per type: Awake, OnEnable, Start (void or IEnumerator), FixedUpdate, Update,
/// LateUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationPause(bool), OnApplicationFocus(bool), OnApplicationQuit,
/// and the physics messages by name.</para>
/// <list type="bullet">
/// <item>Awake runs once, the first time the object is active in the hierarchy: at once for an active object that is
/// created or copied, after the builder returns for objects of a loaded scene (so all Awakes of a scene run before
/// any Start), and at first activation for an inactive copy. It runs even when the component is disabled.</item>
/// <item>OnEnable/OnDisable run on every change of "active in hierarchy and enabled" and are always paired.</item>
/// <item>Start runs once, at the start of the first frame in which the component is active and enabled, before its
/// first FixedUpdate and Update, in the order the components were enabled. A component that is made and then
/// deactivated or disabled before that point keeps its Start until it is enabled again, then runs it in full.
/// A component already marked for destruction (e.g. a duplicate singleton that destroyed itself in Awake) never
/// starts. A component enabled during Update first updates in the next frame.</item>
/// <item><c>enabled = false</c> stops update-family and OnGUI calls at once but keeps the component's coroutines and
/// delayed calls running; deactivating or destroying the object stops its coroutines. Reactivating does not restart
/// them.</item>
/// <item>Coroutines: starting one runs its body at once up to its first wait. See <see cref="Coroutine"/>.</item>
/// <item>Messages by name reach disabled components too (but never inactive or destroyed objects).</item>
/// </list>
/// </summary>
public class Behaviour : Component
{
    internal bool m_Enabled = true;
    internal BehaviourInfo? m_Info;
    internal BehaviourCalls? m_Calls;
    // slots in the loop's per-phase lists (-1 when absent)
    internal int m_FixedSlot = -1, m_UpdateSlot = -1, m_LateSlot = -1, m_GuiSlot = -1;

    internal override bool EnabledSelf => m_Enabled;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_GameObject is not null && !m_Destroyed) m_GameObject.Loop.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_Live;

    // ---- coroutines --------------------------------------------------------------------------------

    /// <summary>Starts a routine on this component; its body runs at once up to its first wait.
    /// Returns null (with an error line) when the object is inactive or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.Loop.World.Coroutines.Start(this, routine, null)!;
    }

    /// <summary>Starts the IEnumerator method of that name (no parameter or one) on this component.</summary>
    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var routine = MessageCache.InvokeRoutine(this, methodName, value);
        if (routine is null)
        {
            Debug.LogError("Coroutine '" + methodName + "' couldn't be started: no such routine on " + GetType().Name);
            return null!;
        }
        return gameObject.Loop.World.Coroutines.Start(this, routine, methodName)!;
    }

    /// <summary>
    /// Starts a routine like <see cref="StartCoroutine(IEnumerator)"/>, for an enumerator object the component keeps
    /// and starts again and again: a run of the same enumerator this component still has going is stopped first,
    /// and no handle is given (the routine can be stopped by its enumerator, by <see cref="StopAllCoroutines"/> or by
    /// deactivating the object), so the record behind it is reused once it ends and a start allocates nothing.
    /// Returns false (with an error line) when the object is inactive or destroyed.
    /// </summary>
    public bool RestartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.Loop.World.Coroutines.Restart(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || m_GameObject is null) return;
        m_GameObject.Loop.World.Coroutines.Stop(this, routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || m_GameObject is null) return;
        m_GameObject.Loop.World.Coroutines.Stop(this, routine);
    }

    public void StopCoroutine(string methodName)
    {
        if (m_GameObject is null) return;
        m_GameObject.Loop.World.Coroutines.Stop(this, methodName);
    }

    public void StopAllCoroutines()
    {
        if (m_GameObject is null) return;
        m_GameObject.Loop.World.Coroutines.StopAll(this);
    }

    // ---- delayed calls -----------------------------------------------------------------------------

    /// <summary>Calls the method of that name after time scaled seconds (it keeps running while the object exists).</summary>
    public void Invoke(string methodName, float time) => gameObject.Loop.World.Invokes.Add(this, methodName, time, -1f);

    /// <summary>Calls the method after time seconds, then every repeatRate seconds (scaled).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) { Debug.LogError("InvokeRepeating: repeat rate must be greater than 0"); return; }
        gameObject.Loop.World.Invokes.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() { if (m_GameObject is not null) m_GameObject.Loop.World.Invokes.Cancel(this, null); }
    public void CancelInvoke(string methodName) { if (m_GameObject is not null) m_GameObject.Loop.World.Invokes.Cancel(this, methodName); }
    public bool IsInvoking() => m_GameObject is not null && m_GameObject.Loop.World.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => m_GameObject is not null && m_GameObject.Loop.World.Invokes.IsInvoking(this, methodName);

    internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is Behaviour b) m_Enabled = b.m_Enabled;
    }
}
