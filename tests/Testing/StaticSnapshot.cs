/*
 * Lets tests share one process by undoing what they do to static fields. Take first runs the
 * initializers of the types it collects, then turns each field it keeps into an entry that holds a
 * value or a private copy of a collection's content. Restore walks those entries: a writable field
 * gets a rebuilt value, a read-only one has its existing collection emptied and refilled. The
 * stored copies are never handed out, so one snapshot can be restored any number of times. It must
 * be taken before other code changes the statics, since whatever it finds becomes the baseline.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityCat.Testing;

/// <summary>
/// The static fields of a set of assemblies as they stood right after every type initializer had run, and the
/// means to put them back. Values and strings come back as they were; arrays, lists, dictionaries, sets, queues and
/// stacks come back as fresh shallow copies of what they held (read-only collection fields are refilled in place);
/// every other reference comes back as the snapshot reference. Fields marked as process-wide caches, literals,
/// thread-static fields and read-only value fields are left alone.
/// </summary>
public sealed class StaticSnapshot
{
    sealed class Entry
    {
        public required FieldInfo Field;
        public required object? Value;        // the value, or a copy of a collection's content
        public required CollectionKind Kind;
        /// <summary>
        /// Kept so that a rebuilt dictionary or set compares keys as before, for example ignoring
        /// case.
        /// </summary>
        public object? Comparer;
        /// <summary>
        /// The runtime type, not the field's declared type, so a field declared as an interface can
        /// still be rebuilt.
        /// </summary>
        public Type? Concrete;
    }

    /// <summary>
    /// None also covers null and every collection type not listed; those are restored by reference
    /// only.
    /// </summary>
    enum CollectionKind { None, Array, List, Dictionary, Set, Queue, Stack }

    readonly List<Entry> _entries = new();

    public int FieldCount => _entries.Count;

    /// <summary>Runs every type initializer of the assemblies once, then records their static fields.</summary>
    public static StaticSnapshot Take(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        // Open generic types are left out because their statics exist only per constructed type.
        foreach (var a in assemblies) types.AddRange(SafeTypes(a).Where(t => !t.ContainsGenericParameters));
        // A separate pass, because an initializer may write to another type's statics; reading in
        // the same loop could record a half-initialized state.
        foreach (var t in types)
        {
            try { RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
            catch (Exception) { /* a failing initializer fails again where it is used */ }
        }
        var snap = new StaticSnapshot();
        var cacheAttr = typeof(CityCat.Engine.Object).Assembly.GetType("CityCat.Engine.ProcessCacheAttribute");
        foreach (var t in types)
        {
            FieldInfo[] fields;
            try { fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly); }
            catch (Exception) { continue; }
            foreach (var f in fields)
            {
                if (f.IsLiteral || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                // Reflection would reach only the calling thread's copy.
                if (f.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
                // If the attribute type is not found by name, no field is skipped on its account.
                if (cacheAttr is not null && f.IsDefined(cacheAttr, false)) continue;
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                object? value;
                // Reading a field of a type whose initializer failed throws, and such a field is
                // not recorded.
                try { value = f.GetValue(null); }
                catch (Exception) { continue; }
                var kind = KindOf(value);
                if (f.IsInitOnly && kind == CollectionKind.None) continue; // same reference forever
                snap._entries.Add(new Entry { Field = f, Kind = kind, Value = CopyContent(value, kind), Comparer = ComparerOf(value), Concrete = value?.GetType() });
            }
        }
        return snap;
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // When some types fail to load, the exception still carries the loaded ones, with null in
        // place of the others.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    static CollectionKind KindOf(object? value)
    {
        if (value is null) return CollectionKind.None;
        var t = value.GetType();
        if (t.IsArray) return CollectionKind.Array;
        // A non-generic class derived from List<T> ends here too, so its content is not copied.
        if (!t.IsGenericType) return CollectionKind.None;
        var g = t.GetGenericTypeDefinition();
        if (g == typeof(List<>)) return CollectionKind.List;
        if (g == typeof(Dictionary<,>) || g == typeof(SortedDictionary<,>)) return CollectionKind.Dictionary;
        if (g == typeof(HashSet<>) || g == typeof(SortedSet<>)) return CollectionKind.Set;
        if (g == typeof(Queue<>)) return CollectionKind.Queue;
        if (g == typeof(Stack<>)) return CollectionKind.Stack;
        return CollectionKind.None;
    }

    /// <summary>
    /// Found by property name, as the collection types share no interface for it; null for lists,
    /// queues and stacks.
    /// </summary>
    static object? ComparerOf(object? value)
        => value?.GetType().GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public)?.GetValue(value);

    static object? CopyContent(object? value, CollectionKind kind)
    {
        switch (kind)
        {
            case CollectionKind.None: return value;
            case CollectionKind.Array: return ((Array)value!).Clone();
            case CollectionKind.Dictionary:
                {
                    var list = new List<DictionaryEntry>();
                    foreach (DictionaryEntry e in (IDictionary)value!) list.Add(e);
                    return list;
                }
            case CollectionKind.Stack:
                {
                    // A stack enumerates from the top: after pushing 1, 2, 3 it yields 3, 2, 1,
                    // which is reversed to 1, 2, 3.
                    var items = ((IEnumerable)value!).Cast<object?>().ToList();
                    items.Reverse(); // pushing back in this order rebuilds the same stack
                    return items;
                }
            default:
                return ((IEnumerable)value!).Cast<object?>().ToList();
        }
    }

    /// <summary>Puts every recorded static field back.</summary>
    public void Restore()
    {
        foreach (var e in _entries)
        {
            try
            {
                if (e.Field.IsInitOnly) RefillInPlace(e);
                else e.Field.SetValue(null, Rebuild(e));
            }
            catch (Exception ex)
            {
                // Names the field that failed; entries after it are not restored.
                throw new InvalidOperationException("Cannot restore static field " + e.Field.DeclaringType?.FullName + "." + e.Field.Name, ex);
            }
        }
    }

    static object? Rebuild(Entry e)
    {
        // The same object returns, with any changes made inside it since.
        if (e.Kind == CollectionKind.None) return e.Value;
        // Cloned again so that a test writing to the array cannot alter the snapshot.
        if (e.Kind == CollectionKind.Array) return ((Array)e.Value!).Clone();
        var concrete = e.Concrete!;
        object fresh = e.Comparer is not null ? CreateWithComparer(concrete, e.Comparer) : Activator.CreateInstance(concrete)!;
        Fill(fresh, e);
        return fresh;
    }

    static object CreateWithComparer(Type t, object comparer)
    {
        foreach (var c in t.GetConstructors())
        {
            var ps = c.GetParameters();
            // Testing against the comparer itself passes over one-argument constructors that take
            // a capacity or a source collection.
            if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(comparer)) return c.Invoke(new[] { comparer });
        }
        return Activator.CreateInstance(t)!;
    }

    /// <summary>
    /// A read-only field keeps its reference, so code already holding the collection sees the
    /// restored content as well.
    /// </summary>
    static void RefillInPlace(Entry e)
    {
        var target = e.Field.GetValue(null);
        if (target is null) return;
        if (e.Kind == CollectionKind.Array)
        {
            var src = (Array)e.Value!;
            var dst = (Array)target;
            if (src.Length == dst.Length) Array.Copy(src, dst, src.Length);
            return;
        }
        // Emptying first removes items added since the snapshot; Fill only adds.
        target.GetType().GetMethod("Clear", Type.EmptyTypes)!.Invoke(target, null);
        Fill(target, e);
    }

    static void Fill(object target, Entry e)
    {
        switch (e.Kind)
        {
            case CollectionKind.Dictionary:
                {
                    var d = (IDictionary)target;
                    foreach (var kv in (List<DictionaryEntry>)e.Value!) d[kv.Key] = kv.Value;
                    break;
                }
            case CollectionKind.List:
                {
                    var l = (IList)target;
                    foreach (var item in (List<object?>)e.Value!) l.Add(item);
                    break;
                }
            default:
                {
                    // Sets use Add. These types have no common non-generic interface for adding,
                    // hence the call through reflection.
                    string method = e.Kind switch { CollectionKind.Queue => "Enqueue", CollectionKind.Stack => "Push", _ => "Add" };
                    var add = target.GetType().GetMethod(method)!;
                    var args = new object?[1];
                    foreach (var item in (List<object?>)e.Value!) { args[0] = item; add.Invoke(target, args); }
                    break;
                }
        }
    }
}
