using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// Base of every engine object (game objects, components, assets).
/// <para>Null rule: a destroyed object, or one whose scene was unloaded (which destroys it), compares equal to null
/// under <c>==</c>, <c>!=</c> and the bool conversion, even through stale references held in fields, lists or statics.
/// The C# operators <c>?.</c>, <c>??</c> and <c>is null</c> look at the reference only and bypass this rule, so game
/// code must not use them on engine objects.</para>
/// <para>Destroy takes effect at the end of the frame (after the end-of-frame waits); code after the call still runs and
/// the object still compares unequal to null until then. <c>Destroy(obj, t)</c> waits t scaled seconds first.
/// <c>DestroyImmediate</c> acts at once.</para>
/// </summary>
public class Object
{
    static int _nextInstanceId;
    static int _nextAheadId;
    /// <summary>While a copy is made ahead (<see cref="InstantiateAhead"/>), the objects made on this thread, which
    /// take their numbers when the copy is taken.</summary>
    [ThreadStatic] static List<Object>? _ahead;

    int _instanceId;
    string _name = "";
    internal bool m_Destroyed;
    /// <summary>Destroy was requested with no delay; the object goes away at the end of the frame.</summary>
    internal bool m_MarkedForDestroy;

    public Object()
    {
        if (_ahead is { } ahead)
        {
            // a number of its own until the copy is taken (never one that an object made meanwhile gets)
            _instanceId = Interlocked.Decrement(ref _nextAheadId);
            ahead.Add(this);
        }
        else _instanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>
    /// An object numbered apart from the count the others take their numbers from (a negative number, as a copy
    /// made ahead holds until it is taken), so that making it changes no later object's number: for an asset made
    /// beside another, such as a mesh's lighter version (particle systems seed their draws from their numbers).
    /// </summary>
    private protected Object(bool apart)
    {
        if (apart) _instanceId = Interlocked.Decrement(ref _nextAheadId);
        else _instanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>
    /// Copies an inactive template now, for a later <see cref="TakeAhead"/> that hands the copy out as
    /// <c>Instantiate(template)</c> would have made it at that moment: the copy and everything in it take their
    /// instance numbers then, and it joins the object registry and its scene's roots then, so objects made in
    /// between see no difference. A copy of an inactive template runs no Awake or OnEnable when it is made, so
    /// nothing else of it depends on when it was made. The template must not change until the copy is taken (the
    /// copy is of the template as it is now). Work of the copy's first switch-on that depends on nothing of that
    /// moment is done now (an animator resolves its clips' bindings, a collider or body makes its pose listener).
    /// An active template is copied by <c>Instantiate</c> at once instead.
    /// </summary>
    public static GameObject InstantiateAhead(GameObject template)
    {
        if (template is null || template.m_Destroyed) throw new ArgumentException("The Object you want to instantiate is null.");
        if (template.activeSelf) return Instantiate(template);
        var made = new List<Object>();
        _ahead = made;
        GameObject copy;
        try { copy = Instantiate(template); }
        finally { _ahead = null; }
        copy.m_Ahead = made;
        foreach (var o in made)
            if (o is Component c) c.PrepareAhead();
        return copy;
    }

    /// <summary>Hands out a copy made by <see cref="InstantiateAhead"/> (see there); any other object is returned as
    /// it is. The copy is inactive, as the template was.</summary>
    public static GameObject TakeAhead(GameObject copy)
    {
        var made = copy.m_Ahead;
        if (made is null) return copy;
        copy.m_Ahead = null;
        foreach (var o in made) o._instanceId = Interlocked.Increment(ref _nextInstanceId);
        copy.Loop.World.ReRegister(copy, made);
        return copy;
    }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object is destroyed (it then equals null).</summary>
    internal bool IsDestroyed => m_Destroyed;

    /// <summary>True from the moment Destroy(obj) is called until the object is gone.</summary>
    internal bool IsMarkedForDestroy => m_MarkedForDestroy || m_Destroyed;

    public override string ToString() => _name + " (" + GetType().Name + ")";

    public static bool operator ==(Object? x, Object? y)
    {
        bool xNull = x is null || x.m_Destroyed;
        bool yNull = y is null || y.m_Destroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(Object? x, Object? y) => !(x == y);

    public static implicit operator bool(Object? o) => o is not null && !o.m_Destroyed;

    public override bool Equals(object? other)
    {
        if (other is null) return m_Destroyed;
        if (other is Object o) return this == o;
        return false;
    }

    public override int GetHashCode() => _instanceId;

    // ---- copying -------------------------------------------------------------------------------

    /// <summary>Copies a game object's whole hierarchy (or the object a component sits on) with the copy rules of <see cref="Cloner"/>.</summary>
    public static T Instantiate<T>(T original) where T : Object => (T)Cloner.Instantiate(original, null, false, null, null);
    public static T Instantiate<T>(T original, Transform? parent) where T : Object => (T)Cloner.Instantiate(original, parent, false, null, null);
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object
        => (T)Cloner.Instantiate(original, parent, instantiateInWorldSpace, null, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object
        => (T)Cloner.Instantiate(original, null, true, position, rotation);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object
        => (T)Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Copy of a non-hierarchy object (an asset). Assets that support copying override this.</summary>
    internal virtual Object CloneAsset()
        => throw new NotSupportedException("Instantiate is not supported for " + GetType().Name);

    // ---- destruction ---------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of this frame, or after t scaled seconds.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || obj.m_Destroyed) return;
        LoopOf(obj).World.RequestDestroy(obj, t);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets = false)
    {
        if (obj is null || obj.m_Destroyed) return;
        LoopOf(obj).World.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the object of a component) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        if (target is null || target.m_Destroyed) return;
        var go = target as GameObject ?? (target as Component)?.gameObjectOrNull;
        if (go is null) return;
        go.Loop.World.Scenes.MarkPersistent(go);
    }

    /// <summary>The loop an object belongs to (assets: the current one).</summary>
    static EngineLoop LoopOf(Object o) => o switch
    {
        GameObject g => g.Loop,
        Component { gameObjectOrNull: { } g } => g.Loop,
        _ => EngineLoop.Current,
    };

    /// <summary>Called for assets (non-hierarchy objects) when they are destroyed.</summary>
    internal virtual void OnAssetDestroyed() { }

    // ---- finds ---------------------------------------------------------------------------------

    /// <summary>The first live component (or game object) of type T in the loaded scenes, in creation order; active only unless asked.</summary>
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
        => (T)EngineLoop.Current.World.FindObjectOfType(typeof(T), includeInactive)!;

    public static T FindFirstObjectByType<T>() where T : class => FindObjectOfType<T>();
    public static T FindAnyObjectByType<T>() where T : class => FindObjectOfType<T>();

    public static Object FindObjectOfType(Type type, bool includeInactive = false)
        => (Object)EngineLoop.Current.World.FindObjectOfType(type, includeInactive)!;

    /// <summary>Every live component (or game object) of type T in the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineLoop.Current.World.FindObjectsOfType(typeof(T), includeInactive, o => list.Add((T)o));
        return list.ToArray();
    }

    public static Object[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        var list = new List<Object>();
        EngineLoop.Current.World.FindObjectsOfType(type, includeInactive, o => list.Add((Object)o));
        return list.ToArray();
    }
}
