using System.Diagnostics.CodeAnalysis;
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> (always the first
/// component) and further components in the order they were added.
/// <para>New objects go into the scene being built, or else the active scene. <c>activeInHierarchy</c> is true when the
/// object and all its ancestors are active. Lookups that return one component return null (test with <c>== null</c>
/// or as a bool) when nothing matches. "In children" lookups include the object itself and, by default, skip inactive
/// objects; "in parent" lookups search the object, then the nearest ancestors.</para>
/// <para><see cref="Find"/> returns active objects only and takes a name or a path ("A/B", "/Root/B");
/// <see cref="Transform.Find"/> also finds inactive children.</para>
/// </summary>
public sealed class GameObject : Object
{
    internal readonly EngineLoop Loop;
    internal Transform m_Transform;
    internal readonly List<Component> m_Components = new(4);
    string _tag = "Untagged";
    int _layer;
    internal bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;
    internal SceneData? m_Scene;          // set on roots; children use their root's
    internal bool m_Deferred;             // built inside a scene builder or copy; activation waits
    internal int m_RegistryIndex = -1;
    /// <summary>On a copy made ahead and not taken yet: the objects made with it, in the order they were made.</summary>
    internal List<Object>? m_Ahead;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, Type.EmptyTypes) { }

    /// <summary>Makes an object with the given components (a Transform subclass in the list becomes its transform).</summary>
    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        Loop = EngineLoop.Current;
        Type transformType = typeof(Transform);
        foreach (var t in components)
            if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
        m_Transform = (Transform)ComponentFactory.Create(transformType);
        m_Transform.m_GameObject = this;
        m_Components.Add(m_Transform);
        Loop.World.Register(this);
        m_ActiveInHierarchy = true;
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    public Transform transform => m_Transform;
    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) { Debug.LogError("A game object can only be in one layer. The layer needs to be in the range [0...31]"); return; }
            _layer = value;
        }
    }

    public bool activeSelf => m_ActiveSelf;
    public bool activeInHierarchy => m_ActiveInHierarchy && !m_Destroyed;
    public bool isStatic { get; set; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene scene
    {
        get
        {
            var root = m_Transform.root.gameObject;
            return new Scene(root.m_Scene);
        }
    }

    internal SceneData? SceneData => m_Transform.root.gameObject.m_Scene;

    /// <summary>Turns the object on or off. OnEnable/OnDisable run at once on the affected components below it.</summary>
    public void SetActive(bool value)
    {
        if (m_Destroyed || m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = m_Transform.m_Parent;
        bool now = m_ActiveSelf && (parent is null || parent.gameObject.m_ActiveInHierarchy);
        if (now == m_ActiveInHierarchy) return;
        m_ActiveInHierarchy = now;
        var world = Loop.World;
        for (int i = 0; i < m_Components.Count; i++)
        {
            world.RefreshComponent(m_Components[i]);
            // a callback may have turned us back: stop walking a stale state
            if (m_ActiveInHierarchy != now) return;
        }
        var children = m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.UpdateActiveInHierarchy();
    }

    // ---- components --------------------------------------------------------------------------------

    /// <summary>Adds a component. Its Awake and OnEnable run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type componentType)
    {
        if (m_Destroyed) throw new InvalidOperationException("Cannot add a component to a destroyed game object");
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
            throw new ArgumentException("Not a component type: " + componentType.Name, nameof(componentType));
        if (typeof(Transform).IsAssignableFrom(componentType))
        {
            if (componentType.IsInstanceOfType(m_Transform)) return m_Transform;
            return ReplaceTransform(componentType);
        }
        if (ComponentFactory.DisallowsMultiple(componentType))
        {
            foreach (var c in m_Components)
                if (componentType.IsInstanceOfType(c) && !c.m_Destroyed)
                {
                    Debug.LogWarning("Can't add component '" + componentType.Name + "' to " + name + " because such a component is already added");
                    return c;
                }
        }
        var comp = ComponentFactory.Create(componentType);
        comp.m_GameObject = this;
        m_Components.Add(comp);
        if (comp is Behaviour b) Loop.World.BindBehaviour(b);
        Loop.World.RefreshComponent(comp);
        return comp;
    }

    Transform ReplaceTransform(Type type)
    {
        var old = m_Transform;
        var t = (Transform)ComponentFactory.Create(type);
        t.m_GameObject = this;
        t.TakeOver(old);
        m_Transform = t;
        m_Components[0] = t;
        old.m_Destroyed = true;
        Loop.World.RefreshComponent(t);
        return t;
    }

    public T GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_Destroyed) return t;
        return null!;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) return c;
        return null!;
    }

    public Component GetComponent(string typeName)
    {
        foreach (var c in m_Components)
            if (!c.m_Destroyed && c.GetType().Name == typeName) return c;
        return null!;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
    }

    internal IReadOnlyList<Component> ComponentList => m_Components;

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => FindInChildren<T>(this, includeInactive)!;

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        var children = go.m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].gameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component GetComponentInChildren(Type type, bool includeInactive = false)
    {
        var list = new List<Component>();
        CollectInChildren(this, includeInactive, list);
        foreach (var c in list) if (type.IsInstanceOfType(c)) return c;
        return null!;
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in m_Components) if (!c.m_Destroyed && type.IsInstanceOfType(c)) list.Add(c);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class => GetComponentsInChildren(false, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
        var children = go.m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i].gameObject, includeInactive, results);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null!;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.m_Components)
                if (c is T x && !c.m_Destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages ----------------------------------------------------------------------------------

    /// <summary>Calls the method of that name on every component of this object that declares one, synchronously.
    /// Inactive or destroyed objects get nothing; a missing receiver is no error unless RequireReceiver is given.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        int n = MessageCache.SendToObject(this, methodName, value);
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("SendMessage " + methodName + " has no receiver!");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        int n = Broadcast(this, methodName, value);
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("BroadcastMessage " + methodName + " has no receiver!");
    }

    static int Broadcast(GameObject go, string methodName, object? value)
    {
        if (!go.activeInHierarchy) return 0;
        int n = MessageCache.SendToObject(go, methodName, value);
        var children = go.m_Transform.m_Children;
        for (int i = 0; i < children.Count; i++) n += Broadcast(children[i].gameObject, methodName, value);
        return n;
    }

    /// <summary>SendMessage to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        int n = 0;
        for (var t = m_Transform; t is not null; t = t.m_Parent) n += MessageCache.SendToObject(t.gameObject, methodName, value);
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("SendMessageUpwards " + methodName + " has no receiver!");
    }

    // ---- finds -------------------------------------------------------------------------------------

    /// <summary>An active object of that name (or path "A/B", "/Root/B") in the loaded scenes, or null.</summary>
    public static GameObject Find(string name) => EngineLoop.Current.World.Find(name)!;

    /// <summary>An active object with that tag, or null.</summary>
    public static GameObject FindWithTag(string tag) => EngineLoop.Current.World.FindWithTag(tag)!;
    public static GameObject FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>All active objects with that tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineLoop.Current.World.FindAllWithTag(tag);

    public static GameObject CreatePrimitive(PrimitiveType type) => PrimitiveFactory.Create(type);
}

/// <summary>The procedural primitives a game object can be made from.</summary>
public enum PrimitiveType { Sphere = 0, Capsule = 1, Cylinder = 2, Cube = 3, Plane = 4, Quad = 5 }

/// <summary>
/// Makes primitive objects. The rendering and physics layers install the maker (mesh, renderer, collider);
/// without one a bare named object is returned.
/// </summary>
public static class PrimitiveFactory
{
    /// <summary>Installed by the rendering layer: adds mesh, renderer and collider to the new object.</summary>
    internal static Action<GameObject, PrimitiveType>? s_decorate;

    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        s_decorate?.Invoke(go, type);
        return go;
    }
}
