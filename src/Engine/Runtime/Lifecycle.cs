using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace CityCat.Engine;

/// <summary>
/// Creates components through their parameterless constructors (any access level). The runtime keeps what it needs
/// to call a type's constructor after the first call, and no code is generated per type, so a scene that adds its
/// first component of a hundred types does not wait for a hundred methods to be compiled. An exception the
/// constructor throws reaches the caller as it was thrown.
/// </summary>
internal static class ComponentFactory
{
    [ProcessCache] static readonly HashSet<Type> Constructible = [];
    [ProcessCache] static readonly Dictionary<Type, bool> SingleArgument = new();

    /// <summary>Whether the type (or a base) is marked [DisallowMultipleComponent]; looked up once per type, since
    /// reading attributes with inheritance is slow and copies of templates add many components.</summary>
    public static bool DisallowsMultiple(Type type)
    {
        lock (SingleArgument)
        {
            if (!SingleArgument.TryGetValue(type, out var single))
            {
                single = Attribute.IsDefined(type, typeof(DisallowMultipleComponent), true);
                SingleArgument[type] = single;
            }
            return single;
        }
    }

    public static Component Create(Type type)
    {
        lock (Constructible)
        {
            if (!Constructible.Contains(type))
            {
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                    throw new ArgumentException(type.Name + " needs a parameterless constructor to be added as a component");
                Constructible.Add(type);
            }
        }
        try { return (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}

/// <summary>
/// Which lifecycle methods a behaviour type declares. Only methods declared on game classes are considered: the
/// search walks from the concrete type up to (not into) the engine's own classes.
/// </summary>
internal sealed class BehaviourInfo
{
    [ProcessCache] static readonly Dictionary<Type, BehaviourInfo> Cache = new();
    static readonly Assembly EngineAssembly = typeof(Object).Assembly;

    public MethodInfo? Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnGUI, OnDisable, OnDestroy,
        OnApplicationPause, OnApplicationFocus, OnApplicationQuit;
    public bool StartIsRoutine;

    public static BehaviourInfo For(Type type)
    {
        BehaviourInfo info;
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            info = new BehaviourInfo
            {
                Awake = Find(type, "Awake"),
                OnEnable = Find(type, "OnEnable"),
                Start = Find(type, "Start"),
                FixedUpdate = Find(type, "FixedUpdate"),
                Update = Find(type, "Update"),
                LateUpdate = Find(type, "LateUpdate"),
                OnGUI = Find(type, "OnGUI"),
                OnDisable = Find(type, "OnDisable"),
                OnDestroy = Find(type, "OnDestroy"),
                OnApplicationPause = Find(type, "OnApplicationPause", typeof(bool)),
                OnApplicationFocus = Find(type, "OnApplicationFocus", typeof(bool)),
                OnApplicationQuit = Find(type, "OnApplicationQuit"),
            };
            info.StartIsRoutine = info.Start is not null && typeof(IEnumerator).IsAssignableFrom(info.Start.ReturnType);
            Cache[type] = info;
        }
        MessageBus.PrepareContactMessages(type);
        return info;
    }

    internal static bool IsGameType(Type t) => t.Assembly != EngineAssembly;

    static MethodInfo? Find(Type type, string name, Type? param = null)
    {
        var types = param is null ? Type.EmptyTypes : new[] { param };
        for (var t = type; t is not null && IsGameType(t); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, types, null);
            if (m is not null && !m.IsAbstract && (m.ReturnType == typeof(void) || (name == "Start" && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))))
                return m;
        }
        return null;
    }
}

/// <summary>Delegates bound to one behaviour instance, made once when it is added (no allocation per call).</summary>
internal sealed class BehaviourCalls
{
    public Action? Awake, OnEnable, StartVoid, FixedUpdate, Update, LateUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationQuit;
    public Func<IEnumerator>? StartRoutine;
    public Action<bool>? OnApplicationPause, OnApplicationFocus;

    public static BehaviourCalls? Bind(Behaviour b, BehaviourInfo info)
    {
        if (info.Awake is null && info.OnEnable is null && info.Start is null && info.FixedUpdate is null && info.Update is null &&
            info.LateUpdate is null && info.OnGUI is null && info.OnDisable is null && info.OnDestroy is null &&
            info.OnApplicationPause is null && info.OnApplicationFocus is null && info.OnApplicationQuit is null)
            return null;
        var c = new BehaviourCalls
        {
            Awake = A(info.Awake, b),
            OnEnable = A(info.OnEnable, b),
            FixedUpdate = A(info.FixedUpdate, b),
            Update = A(info.Update, b),
            LateUpdate = A(info.LateUpdate, b),
            OnGUI = A(info.OnGUI, b),
            OnDisable = A(info.OnDisable, b),
            OnDestroy = A(info.OnDestroy, b),
            OnApplicationQuit = A(info.OnApplicationQuit, b),
            OnApplicationPause = info.OnApplicationPause is null ? null : (Action<bool>)info.OnApplicationPause.CreateDelegate(typeof(Action<bool>), b),
            OnApplicationFocus = info.OnApplicationFocus is null ? null : (Action<bool>)info.OnApplicationFocus.CreateDelegate(typeof(Action<bool>), b),
        };
        if (info.Start is not null)
        {
            if (info.StartIsRoutine)
            {
                var m = info.Start;
                c.StartRoutine = m.ReturnType == typeof(IEnumerator)
                    ? (Func<IEnumerator>)m.CreateDelegate(typeof(Func<IEnumerator>), b)
                    : () => (IEnumerator)m.Invoke(b, null)!;
            }
            else c.StartVoid = A(info.Start, b);
        }
        return c;
    }

    static Action? A(MethodInfo? m, object target) => m is null ? null : (Action)m.CreateDelegate(typeof(Action), target);
}

/// <summary>
/// Messages by method name. A receiver is an instance method of that name declared on a game class (never an
/// engine base class) with no parameter, or one parameter that accepts the value. Lookups are cached per
/// (type, name) as compiled calls, so sending does not allocate (apart from boxing a value-type argument), and a
/// lookup that finds its entry takes no lock.
/// Disabled components receive messages; inactive or destroyed objects do not.
/// </summary>
internal static class MessageCache
{
    sealed class Receiver
    {
        public required Type? ParamType;
        public required Action<object, object?> Call;
    }

    // Read without a lock (a hit is the common case: every message sent, every contact step); a miss builds the
    // receivers under the lock, so each (type, name) is compiled once, and then publishes them.
    [ProcessCache] static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();
    static readonly object Build = new();
    static readonly Receiver[] None = Array.Empty<Receiver>();

    static Receiver[] Lookup(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var r)) return r;
        lock (Build)
        {
            if (Cache.TryGetValue((type, name), out r)) return r;
            var list = new List<Receiver>();
            var seen = new HashSet<string>();
            for (var t = type; t is not null && BehaviourInfo.IsGameType(t); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                    var ps = m.GetParameters();
                    if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
                    var key = ps.Length == 0 ? "" : ps[0].ParameterType.FullName ?? ps[0].ParameterType.Name;
                    if (!seen.Add(key)) continue; // an override already found lower down
                    list.Add(new Receiver { ParamType = ps.Length == 0 ? null : ps[0].ParameterType, Call = Compile(t, m, ps) });
                }
            }
            // one-parameter overloads first, so a value goes to the method that takes it
            list.Sort((a, b) => (a.ParamType is null ? 1 : 0) - (b.ParamType is null ? 1 : 0));
            r = list.Count == 0 ? None : list.ToArray();
            Cache[(type, name)] = r;
            return r;
        }
    }

    static Action<object, object?> Compile(Type declaring, MethodInfo m, ParameterInfo[] ps)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        Expression call;
        var self = Expression.Convert(target, declaring);
        if (ps.Length == 0) call = Expression.Call(self, m);
        else
        {
            var pt = ps[0].ParameterType;
            Expression value = pt.IsValueType
                ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(pt), Expression.Unbox(arg, pt))
                : Expression.Convert(arg, pt);
            call = Expression.Call(self, m, value);
        }
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    static Receiver? Pick(Receiver[] receivers, object? value)
    {
        for (int i = 0; i < receivers.Length; i++)
        {
            var p = receivers[i].ParamType;
            if (p is null) return receivers[i];
            if (value is null || p.IsInstanceOfType(value))
                return receivers[i];
        }
        return null;
    }

    /// <summary>Whether the type declares a receiver of that name.</summary>
    public static bool Has(Type type, string name) => Lookup(type, name).Length > 0;

    /// <summary>Calls the method on one component; false when it has no matching receiver.</summary>
    public static bool SendToComponent(Component c, string name, object? value)
    {
        var receivers = Lookup(c.GetType(), name);
        if (receivers.Length == 0) return false;
        var r = Pick(receivers, value);
        if (r is null)
        {
            Debug.LogError("Failed to call function " + name + " of class " + c.GetType().Name + ": wrong parameter type " + value!.GetType().Name);
            return false;
        }
        try { r.Call(c, value); }
        catch (Exception e) { Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e); }
        return true;
    }

    /// <summary>Sends to every component of an active object; returns how many received it.</summary>
    public static int SendToObject(GameObject go, string name, object? value)
    {
        if (go is null || go.m_Destroyed || !go.activeInHierarchy || string.IsNullOrEmpty(name)) return 0;
        int n = 0;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed || c is not Behaviour) continue;
            if (SendToComponent(c, name, value)) n++;
            if (go.m_Destroyed) break;
        }
        return n;
    }

    /// <summary>Calls an IEnumerator method by name (for StartCoroutine(string)); null when there is none.</summary>
    public static IEnumerator? InvokeRoutine(Behaviour b, string name, object? value)
    {
        for (var t = b.GetType(); t is not null && BehaviourInfo.IsGameType(t); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return (IEnumerator?)m.Invoke(b, null);
                if (ps.Length == 1) return (IEnumerator?)m.Invoke(b, new[] { value });
            }
        }
        return null;
    }
}
