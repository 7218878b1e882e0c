using System.Reflection;

namespace CityCat.Engine;

/// <summary>
/// Delivers a clip event to the components of the animated object, as a message by name: every game
/// behaviour of the object that declares the method gets the call (disabled ones too; an inactive object
/// gets nothing). The parameter is chosen by the method's signature: none, string, float, int, the event
/// itself, or an engine object (the event's object reference). A missing receiver is logged once per
/// object and method name.
/// </summary>
internal static class AnimationEventDispatch
{
    [ProcessCache] static readonly Dictionary<(Type, string), MethodInfo[]> MethodCache = new();

    public static void Fire(GameObject go, AnimationEvent e, HashSet<string> warned)
    {
        if (go == null || !go.activeInHierarchy || string.IsNullOrEmpty(e.functionName)) return;
        int received = 0;
        var comps = go.m_Components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed || c is not Behaviour || !BehaviourInfo.IsGameType(c.GetType())) continue;
            var ms = Methods(c.GetType(), e.functionName);
            if (ms.Length == 0) continue;
            received++;
            var m = ms[0];
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [Argument(ps[0].ParameterType, e)];
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (ArgumentException ex) { Debug.LogException(ex); }
            if (go.IsDestroyed) break;
        }
        if (received == 0 && e.messageOptions == SendMessageOptions.RequireReceiver && warned.Add(e.functionName))
            Debug.LogWarning($"Animation event \"{e.functionName}\" on \"{go.name}\" has no receiver.");
    }

    static object? Argument(Type p, AnimationEvent e)
    {
        if (p == typeof(string)) return e.stringParameter;
        if (p == typeof(float)) return e.floatParameter;
        if (p == typeof(double)) return (double)e.floatParameter;
        if (p == typeof(int)) return e.intParameter;
        if (p == typeof(bool)) return e.intParameter != 0;
        if (p == typeof(AnimationEvent)) return e;
        if (e.objectReferenceParameter is { } o && p.IsInstanceOfType(o) && !o.IsDestroyed) return o;
        return p.IsValueType ? Activator.CreateInstance(p) : null;
    }

    static MethodInfo[] Methods(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var found)) return found;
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
            var arr = list.OrderBy(m => m.GetParameters().Length == 0 ? 1 : 0).ToArray();
            MethodCache[(type, name)] = arr;
            return arr;
        }
    }
}
