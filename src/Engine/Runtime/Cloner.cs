using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>Maps originals to their copies during one Instantiate.</summary>
internal sealed class CloneMap
{
    readonly Dictionary<Object, Object> _map = new(ReferenceEqualityComparer.Instance);
    /// <summary>The components of the copy, each with its original, in copying order.</summary>
    internal readonly List<(Component src, Component dst)> pairs = new();

    // maps kept for reuse, per thread: an Instantiate rents one and gives it back when done (one made from an
    // Awake it causes rents another), so copying a template again and again grows no new tables
    [ThreadStatic] static Stack<CloneMap>? _free;

    public static CloneMap Rent() => _free is { Count: > 0 } f ? f.Pop() : new CloneMap();

    public void Return()
    {
        _map.Clear();
        pairs.Clear();
        (_free ??= new Stack<CloneMap>()).Push(this);
    }

    public void Add(Object original, Object copy) => _map[original] = copy;

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : Object?
    {
        if (value is null) return value;
        return _map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    public bool Contains(Object o) => _map.ContainsKey(o);
}

/// <summary>
/// Instantiate: copies an object's whole hierarchy as an editor template would be copied.
/// <list type="number">
/// <item>Every object of the hierarchy is made anew with the same name (the root gets "(Clone)" appended), tag,
/// layer, active flag and local pose; every component is made anew (so field initialisers run).</item>
/// <item>Engine components copy their settings through their <c>CopyFrom</c> hook; game classes have their
/// serialized fields copied: public instance fields and non-public ones marked [SerializeField], declared on game
/// classes, not readonly, not [NonSerialized]. References to objects and components inside the copied hierarchy
/// point to the copies; references outside stay as they are. Arrays, List&lt;T&gt; and [Serializable] classes are
/// copied deeply (to a depth of 10). Other fields (dictionaries, delegates, interfaces, plain classes) keep the fresh
/// value their initialiser gave them.</item>
/// <item>Then Awake and OnEnable run, in creation order, if the copy is active (at once, inside the call); an
/// inactive copy waits for its first activation. Inside a scene builder they wait for the builder to return.</item>
/// </list>
/// Field plans are cached per type.
/// </summary>
internal static class Cloner
{
    const int MaxDepth = 10;

    public static Object Instantiate(Object original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        if (original is null || original.m_Destroyed) throw new ArgumentException("The Object you want to instantiate is null.");
        switch (original)
        {
            case GameObject go:
                {
                    var copy = CloneHierarchy(go, parent, worldSpace, position, rotation, out var map);
                    map.Return();
                    return copy;
                }
            case Component c:
                {
                    CloneHierarchy(c.gameObject, parent, worldSpace, position, rotation, out var map);
                    var component = map.Remap(c);
                    map.Return();
                    return component;
                }
            default:
                return original.CloneAsset();
        }
    }

    static GameObject CloneHierarchy(GameObject src, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation, out CloneMap map)
    {
        var world = EngineLoop.Current.World;
        map = CloneMap.Rent();
        var pairs = map.pairs;
        world.BeginDefer();
        GameObject root;
        try
        {
            root = CopyObject(src, map, pairs);
            foreach (var (s, d) in pairs)
            {
                try
                {
                    d.CopyFrom(s, map);
                    if (d is not Transform) FieldCopier.CopyFields(s, d, map);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
            root.name = src.name + "(Clone)";
            var rt = root.m_Transform;
            var st = src.m_Transform;
            if (st.m_Parent is not null && parent is null)
            {
                rt.position = st.position;
                rt.rotation = st.rotation;
            }
            if (parent is not null) rt.SetParent(parent, worldSpace && position is null);
            if (position is { } p) rt.position = p;
            if (rotation is { } r) rt.rotation = r;
        }
        finally
        {
            world.EndDefer(activate: true);
        }
        return root;
    }

    static GameObject CopyObject(GameObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, src.m_Transform.GetType());
        map.Add(src, dst);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.isStatic = src.isStatic;
        dst.hideFlags = src.hideFlags;
        map.Add(src.m_Transform, dst.m_Transform);
        pairs.Add((src.m_Transform, dst.m_Transform));
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.m_Destroyed) continue;
            var d = dst.AddComponent(c.GetType());
            map.Add(c, d);
            pairs.Add((c, d));
        }
        if (!src.m_ActiveSelf) dst.SetActive(false);
        foreach (var child in src.m_Transform.m_Children)
        {
            if (child.m_Destroyed) continue;
            var copy = CopyObject(child.gameObject, map, pairs);
            copy.m_Transform.SetParent(dst.m_Transform, false);
        }
        return dst;
    }
}

/// <summary>Copies serialized fields by the rules of <see cref="Cloner"/>; per-type plans are cached.</summary>
internal static class FieldCopier
{
    enum Kind { Plain, EngineObject, Array, List, Record }

    sealed class FieldPlan
    {
        public required FieldInfo Field;
        public required Kind Kind;
    }

    [ProcessCache] static readonly Dictionary<Type, FieldPlan[]> Plans = new();
    [ProcessCache] static readonly Dictionary<Type, bool> Serializable = new();

    public static void CopyFields(object src, object dst, CloneMap map) => CopyFields(src, dst, map, 0, componentPlan: true);

    static void CopyFields(object src, object dst, CloneMap map, int depth, bool componentPlan)
    {
        foreach (var p in PlanFor(src.GetType(), componentPlan))
        {
            var value = p.Field.GetValue(src);
            p.Field.SetValue(dst, CopyValue(value, p.Kind, map, depth));
        }
    }

    static object? CopyValue(object? value, Kind kind, CloneMap map, int depth)
    {
        if (value is null) return null;
        switch (kind)
        {
            case Kind.Plain: return value;
            case Kind.EngineObject: return map.Remap((Object)value);
            case Kind.Array:
                {
                    var arr = (Array)value;
                    var et = arr.GetType().GetElementType()!;
                    var ek = KindOf(et);
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), ek, map, depth + 1), i);
                    return copy;
                }
            case Kind.List:
                {
                    var list = (IList)value;
                    var et = value.GetType().GetGenericArguments()[0];
                    var ek = KindOf(et);
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, ek, map, depth + 1));
                    return copy;
                }
            case Kind.Record:
                {
                    if (depth >= 10) return null;
                    var t = value.GetType();
                    object copy;
                    var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    copy = ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(t);
                    CopyFields(value, copy, map, depth + 1, componentPlan: false);
                    return copy;
                }
        }
        return value;
    }

    static FieldPlan[] PlanFor(Type type, bool componentPlan)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (componentPlan && !BehaviourInfo.IsGameType(t)) break;
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeField), false)) continue;
                    if (!IsSerializableType(f.FieldType)) continue;
                    list.Add(new FieldPlan { Field = f, Kind = KindOf(f.FieldType) });
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    static Kind KindOf(Type t)
    {
        if (typeof(Object).IsAssignableFrom(t)) return Kind.EngineObject;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsClass && t != typeof(string)) return Kind.Record;
        return Kind.Plain;
    }

    static bool IsSerializableType(Type t)
    {
        lock (Serializable)
        {
            if (Serializable.TryGetValue(t, out var ok)) return ok;
            ok = Compute(t);
            Serializable[t] = ok;
            return ok;
        }

        static bool Compute(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
            if (typeof(Object).IsAssignableFrom(t)) return true;
            if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || t.IsInterface || t == typeof(object)) return false;
            if (t.IsArray) return t.GetArrayRank() == 1 && IsElement(t.GetElementType()!);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsElement(t.GetGenericArguments()[0]);
            if (t.IsValueType) return true;
            if (t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsGenericTypeDefinition) return true;
            return false;
        }

        static bool IsElement(Type e) => !(e.IsArray || (e.IsGenericType && e.GetGenericTypeDefinition() == typeof(List<>))) && Compute(e);
    }
}
