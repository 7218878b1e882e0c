using System.Linq.Expressions;
using System.Reflection;

namespace CityCat.Engine;

/// <summary>
/// Delivers a clip event to the components of the animated object, as a message by name: every game
/// behaviour of the object that declares the method gets the call (disabled ones too; an inactive object
/// gets nothing). The parameter is chosen by the method's signature: none, string, float, int, the event
/// itself, or an engine object (the event's object reference). A missing receiver is logged once per
/// object and method name. Receivers are compiled calls cached per (type, name), and the components are walked
/// in a reused list, so firing an event allocates nothing.
/// </summary>
internal static class AnimationEventDispatch
{
    [ProcessCache] static readonly Dictionary<(Type, string), Action<object, AnimationEvent>?> ReceiverCache = new();
    // component lists for walking an object's components while handlers run (a handler may fire more events)
    static readonly Stack<List<Component>> FreeLists = new();

    public static void Fire(GameObject go, AnimationEvent e, HashSet<string> warned)
    {
        if (go == null || !go.activeInHierarchy || string.IsNullOrEmpty(e.functionName)) return;
        int received = 0;
        var comps = Rent();
        comps.AddRange(go.m_Components);
        try
        {
            foreach (var c in comps)
            {
                if (c.IsDestroyed || c is not Behaviour || !BehaviourInfo.IsGameType(c.GetType())) continue;
                var call = Receiver(c.GetType(), e.functionName);
                if (call == null) continue;
                received++;
                try { call(c, e); }
                catch (Exception ex) { Debug.LogException(ex); }
                if (go.IsDestroyed) break;
            }
        }
        finally { Return(comps); }
        if (received == 0 && e.messageOptions == SendMessageOptions.RequireReceiver && warned.Add(e.functionName))
            Debug.LogWarning($"Animation event \"{e.functionName}\" on \"{go.name}\" has no receiver.");
    }

    static readonly Stack<List<AnimationEvent>> FreeEventLists = new();

    /// <summary>A list to copy a frame's events into before firing them (given back with <see cref="ReturnEvents"/>).</summary>
    internal static List<AnimationEvent> RentEvents()
    {
        lock (FreeEventLists) return FreeEventLists.Count > 0 ? FreeEventLists.Pop() : new List<AnimationEvent>(4);
    }

    internal static void ReturnEvents(List<AnimationEvent> list)
    {
        list.Clear();
        lock (FreeEventLists) FreeEventLists.Push(list);
    }

    static List<Component> Rent()
    {
        lock (FreeLists) return FreeLists.Count > 0 ? FreeLists.Pop() : new List<Component>(8);
    }

    static void Return(List<Component> list)
    {
        list.Clear();
        lock (FreeLists) FreeLists.Push(list);
    }

    /// <summary>The argument a receiver's parameter type gets when it is none of the plain kinds.</summary>
    static object? ObjectArgument(Type p, AnimationEvent e)
    {
        if (e.objectReferenceParameter is { } o && p.IsInstanceOfType(o) && !o.IsDestroyed) return o;
        return p.IsValueType ? Activator.CreateInstance(p) : null;
    }

    static Expression Argument(Type p, ParameterExpression e)
    {
        if (p == typeof(string)) return Expression.Property(e, nameof(AnimationEvent.stringParameter));
        if (p == typeof(float)) return Expression.Property(e, nameof(AnimationEvent.floatParameter));
        if (p == typeof(double)) return Expression.Convert(Expression.Property(e, nameof(AnimationEvent.floatParameter)), typeof(double));
        if (p == typeof(int)) return Expression.Property(e, nameof(AnimationEvent.intParameter));
        if (p == typeof(bool)) return Expression.NotEqual(Expression.Property(e, nameof(AnimationEvent.intParameter)), Expression.Constant(0));
        if (p == typeof(AnimationEvent)) return e;
        var value = Expression.Call(typeof(AnimationEventDispatch).GetMethod(nameof(ObjectArgument), BindingFlags.Static | BindingFlags.NonPublic)!,
            Expression.Constant(p, typeof(Type)), e);
        return p.IsValueType ? Expression.Unbox(value, p) : Expression.Convert(value, p);
    }

    static Action<object, AnimationEvent>? Receiver(Type type, string name)
    {
        lock (ReceiverCache)
        {
            if (ReceiverCache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && BehaviourInfo.IsGameType(t); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                    var ps = m.GetParameters();
                    if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
                    list.Add(m);
                }
            // the most derived method with a parameter wins, then one without
            var chosen = list.OrderBy(m => m.GetParameters().Length == 0 ? 1 : 0).FirstOrDefault();
            Action<object, AnimationEvent>? call = null;
            if (chosen != null)
            {
                var target = Expression.Parameter(typeof(object), "target");
                var ev = Expression.Parameter(typeof(AnimationEvent), "e");
                var self = Expression.Convert(target, chosen.DeclaringType!);
                var ps = chosen.GetParameters();
                Expression body = ps.Length == 0 ? Expression.Call(self, chosen) : Expression.Call(self, chosen, Argument(ps[0].ParameterType, ev));
                call = Expression.Lambda<Action<object, AnimationEvent>>(body, target, ev).Compile();
            }
            ReceiverCache[(type, name)] = call;
            return call;
        }
    }
}
