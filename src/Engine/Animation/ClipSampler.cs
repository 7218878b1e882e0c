/*
 * Turns curve values at a given time into writes on game objects, transforms and components. Apply
 * takes a Resolved from the cache, or has Resolve build one by looking up each path segment with
 * Member, then runs ApplyGroup on its groups. Leaves that share a target and parent member form
 * one Group, so the parent is read once, changed and written back once. Common transform members
 * go through ApplyTransform without reflection, other members through Step getters and setters.
 * Prepare fills the same cache ahead of time.
 */
using System.Reflection;

namespace CityCat.Engine;

/// <summary>
/// Writes a clip's curve values into the properties they are bound to. Bindings are resolved once per
/// (animated object, clip) and kept in a <see cref="BindingCache"/>; a binding whose child, component or
/// member cannot be found is skipped (one warning). With a weight below 1 each value is blended from the
/// property's current value, so a second clip sampled after a first one crossfades between them.
/// </summary>
internal static class ClipSampler
{
    /// <summary>
    /// One hop along a property path, such as localPosition or x. Get and Set work on boxed
    /// objects: setting a field of a boxed struct changes that box, not the place it was read from,
    /// so ApplyGroup has to write the boxes back.
    /// </summary>
    internal sealed class Step
    {
        public required Type Type;
        public string Name = "";
        public required Func<object, object?> Get;
        public required Action<object, object?> Set;
    }

    internal sealed class Group
    {
        public required Object Target;       // the component or game object the chain starts from
        public required Step[] Prefix;       // members leading to the object holding the leaves
        public required List<(Step leaf, AnimationCurve curve)> Leaves;
        public bool ActiveFlag;              // GameObject.activeSelf: switches the object
        public AnimationCurve? ActiveCurve;
        public Fast Kind;                    // transform members written without reflection
        /// <summary>
        /// Runs parallel to Leaves: Axes[i] is 0 to 3 for the x, y, z or w of Leaves[i], so both
        /// must keep the same order.
        /// </summary>
        public int[] Axes = [];              // component index of each leaf for the fast kinds
    }

    internal enum Fast { None, Position, Euler, Scale, Rotation }

    internal sealed class Resolved
    {
        /// <summary>A clip resolved ahead of its first use (see <see cref="Prepare"/>) had a binding it could not resolve: resolved again, with its warnings, when first used.</summary>
        public bool Missing;
        /// <summary>
        /// The clip's version when its bindings were resolved; a difference makes Apply and Prepare
        /// resolve again.
        /// </summary>
        public int Version;
        public Transform Root = null!;
        public List<Group> Groups = new();
    }

    /// <summary>Resolved bindings per clip for one animated object.</summary>
    internal sealed class BindingCache
    {
        /// <summary>
        /// Compared by reference, so two clip objects have separate entries whatever their Equals
        /// says.
        /// </summary>
        public readonly Dictionary<AnimationClip, Resolved> ByClip = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<string> Warned = new();
    }

    /// <summary>
    /// Looked up for the first segment of a path alone: m_LocalPosition.x becomes localPosition.x.
    /// </summary>
    static readonly Dictionary<string, string> Aliases = new()
    {
        ["m_LocalPosition"] = "localPosition",
        ["m_LocalScale"] = "localScale",
        ["m_LocalRotation"] = "localRotation",
        ["m_LocalEulerAngles"] = "localEulerAngles",
        ["localEulerAnglesRaw"] = "localEulerAngles",
        ["localEulerAnglesBaked"] = "localEulerAngles",
        ["m_Enabled"] = "enabled",
        ["m_Color"] = "color",
        ["m_Intensity"] = "intensity",
        ["m_IsActive"] = "activeSelf",
        ["m_Materials"] = "materials",
    };

    public static void Apply(Transform root, AnimationClip clip, float time, float weight, BindingCache? cache)
    {
        if (root == null || clip == null || weight <= 0) return;
        // Without a cache the bindings are resolved anew in this call, and no warning is
        // remembered for the next.
        cache ??= new BindingCache();
        // Resolving here leaves Missing false, so a binding still not found is skipped from then
        // on, and not searched for again until the version, the root or a target changes.
        if (!cache.ByClip.TryGetValue(clip, out var r) || r.Version != clip.Version || r.Root != root || r.Missing || Stale(r))
        {
            r = Resolve(root, clip, cache);
            cache.ByClip[clip] = r;
        }
        foreach (var g in r.Groups)
        {
            // Caught per group, so one failing property does not stop the clip's other groups.
            // What a property accessor throws through reflection arrives wrapped in
            // TargetInvocationException.
            try { ApplyGroup(g, time, weight); }
            catch (Exception e) when (e is InvalidCastException or ArgumentException or TargetInvocationException or NullReferenceException)
            {
                // The key leaves out the clip, so one target name warns once per cache however
                // many clips fail on it.
                string key = "apply:" + g.Target.name;
                if (cache.Warned.Add(key)) Debug.LogWarning($"Animation: clip \"{clip.name}\" could not write a property of \"{g.Target.name}\": {e.Message}");
            }
        }
    }

    /// <summary>
    /// Resolves a clip's bindings before it is first played (an animator does so for every clip of its controller in
    /// its first frame), so that a state entered later in a run does not resolve them, with their garbage, in the
    /// middle of it. A clip with a binding that cannot be resolved yet is resolved again at its first use, where its
    /// warnings are given as before.
    /// </summary>
    public static void Prepare(Transform root, AnimationClip clip, BindingCache cache)
    {
        if (root == null || clip == null) return;
        // Missing is not tested, so preparing a clip twice does not retry its failed bindings;
        // Apply does.
        if (cache.ByClip.TryGetValue(clip, out var r) && r.Version == clip.Version && r.Root == root && !Stale(r)) return;
        r = Resolve(root, clip, cache, prepare: true);
        cache.ByClip[clip] = r;
    }

    /// <summary>
    /// Root and version can be unchanged while a child or component is gone, so a single target
    /// equal to null has the whole clip resolved again.
    /// </summary>
    static bool Stale(Resolved r)
    {
        foreach (var g in r.Groups) if (g.Target == null) return true;
        return false;
    }

    static void ApplyGroup(Group g, float time, float weight)
    {
        if (g.ActiveFlag)
        {
            var go = (GameObject)g.Target;
            bool on = g.ActiveCurve!.Evaluate(time) > 0.5f;
            // On and off cannot be mixed, so the curve counts from half weight up. Comparing first
            // avoids a SetActive call that changes nothing.
            if (weight >= 0.5f && go.activeSelf != on) go.SetActive(on);
            return;
        }
        if (g.Kind != Fast.None) { ApplyTransform(g, time, weight); return; }
        object owner = g.Target;
        // Entry i + 1 is the value read from entry i, and the last one holds the leaves. For
        // color.r on a component that is the component, then a boxed Color.
        var chain = new object[g.Prefix.Length + 1];
        chain[0] = owner;
        for (int i = 0; i < g.Prefix.Length; i++)
        {
            var next = g.Prefix[i].Get(chain[i]);
            // A null on the way leaves nothing to write to; the group is skipped without a
            // warning.
            if (next is null) return;
            chain[i + 1] = next;
        }
        object holder = chain[^1];
        foreach (var (leaf, curve) in g.Leaves)
        {
            float v = curve.Evaluate(time);
            object? cur = leaf.Get(holder);
            leaf.Set(holder, Blend(cur, v, weight, leaf.Type));
        }
        // Components blended one by one lose unit length. Normalize returns a new value, so the
        // box in the chain is replaced for the write-back to pick it up.
        if (holder is Quaternion q) chain[^1] = Quaternion.Normalize(q);
        // write value types back up the chain
        for (int i = g.Prefix.Length - 1; i >= 0; i--)
        {
            // Goes from the innermost member outwards, as an outer struct must hold the changed
            // inner one before it is stored. A reference type ends the walk: that object was
            // changed in place.
            if (!g.Prefix[i].Type.IsValueType) break;
            g.Prefix[i].Set(chain[i], chain[i + 1]);
        }
    }

    /// <summary>
    /// Starts from the present values, so an axis without a curve keeps its own: a clip with just
    /// localPosition.y leaves x and z alone.
    /// </summary>
    static void ApplyTransform(Group g, float time, float weight)
    {
        var t = (Transform)g.Target;
        Vector4 v = g.Kind switch
        {
            Fast.Position => new Vector4(t.localPosition, 0),
            Fast.Euler => new Vector4(t.localEulerAngles, 0),
            Fast.Scale => new Vector4(t.localScale, 0),
            _ => new Vector4(t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W),
        };
        for (int i = 0; i < g.Leaves.Count; i++)
        {
            float target = g.Leaves[i].curve.Evaluate(time);
            int a = g.Axes[i];
            float cur = a switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };
            // From 2 towards 6 at weight 0.25 this gives 2 + 4 * 0.25 = 3.
            float nv = weight >= 1 ? target : cur + (target - cur) * weight;
            switch (a)
            {
                case 0: v.X = nv; break;
                case 1: v.Y = nv; break;
                case 2: v.Z = nv; break;
                default: v.W = nv; break;
            }
        }
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (g.Kind)
        {
            case Fast.Position: t.localPosition = xyz; break;
            case Fast.Euler: t.localEulerAngles = xyz; break;
            case Fast.Scale: t.localScale = xyz; break;
            default:
                var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                // A length near zero leaves no direction to normalize, and dividing by it could
                // give NaN, so identity is used.
                t.localRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
                break;
        }
    }

    /// <summary>
    /// Converts the curve's float to the leaf's type. From 2 towards 5 at weight 0.5, an int gets
    /// 3.5 rounded to 4. A bool takes the curve's side of 0.5 from half weight up and keeps its
    /// value below. For other types the current value comes back unchanged.
    /// </summary>
    static object? Blend(object? current, float value, float weight, Type type)
    {
        if (type == typeof(float)) return weight >= 1 ? value : (current is float c ? c + (value - c) * weight : value);
        if (type == typeof(double)) return weight >= 1 ? value : (current is double d ? d + (value - d) * weight : value);
        if (type == typeof(int))
        {
            float c = current is int i ? i : 0;
            return (int)MathF.Round(weight >= 1 ? value : c + (value - c) * weight);
        }
        if (type == typeof(bool)) return weight >= 0.5f ? value > 0.5f : current ?? false;
        return current;
    }

    static Resolved Resolve(Transform root, AnimationClip clip, BindingCache cache, bool prepare = false)
    {
        var r = new Resolved { Version = clip.Version, Root = root };
        void Warn(BindingCache cache, AnimationClip clip, string what)
        {
            if (prepare) r.Missing = true;
            else ClipSampler.Warn(cache, clip, what);
        }

        var groups = new Dictionary<(Object, string), Group>();
        foreach (var b in clip.Bindings)
        {
            var t = b.Path.Length == 0 ? root : root.Find(b.Path);
            if (t == null) { Warn(cache, clip, $"no child \"{b.Path}\""); continue; }
            var segs = b.Property.Split('.');
            if (Aliases.TryGetValue(segs[0], out var alias)) segs[0] = alias;
            if (b.Type == typeof(GameObject) && segs.Length == 1 && segs[0] is "activeSelf" or "active" or "isActive")
            {
                var go = t.gameObject;
                // Assigned by key, so a later active binding for the same object replaces the
                // earlier one.
                groups[(go, "activeSelf")] = new Group { Target = go, Prefix = [], Leaves = new(), ActiveFlag = true, ActiveCurve = b.Curve };
                continue;
            }
            Object? target = b.Type == typeof(GameObject) ? t.gameObject
                : b.Type == typeof(Transform) || b.Type.IsInstanceOfType(t) ? t
                : typeof(Component).IsAssignableFrom(b.Type) ? t.gameObject.GetComponent(b.Type) : null;
            if (target == null) { Warn(cache, clip, $"no {b.Type.Name} on \"{t.name}\""); continue; }
            var steps = new List<Step>();
            // Starts at the target's runtime type, but later segments are looked up on the
            // declared type of the member before them, so members found just on a derived type are
            // missed there.
            Type cur = target.GetType();
            bool ok = true;
            foreach (var s in segs)
            {
                var st = Member(cur, s);
                if (st == null) { ok = false; break; }
                steps.Add(st);
                cur = st.Type;
            }
            if (!ok || steps.Count == 0) { Warn(cache, clip, $"no member \"{b.Property}\" on {target.GetType().Name}"); continue; }
            // Aliases are already applied, so m_LocalPosition.x and localPosition.y share a group.
            // A single segment gives an empty key, and its leaf is written on the target itself.
            var prefixKey = string.Join(".", segs[..^1]);
            if (!groups.TryGetValue((target, prefixKey), out var g))
            {
                g = new Group { Target = target, Prefix = steps.Take(steps.Count - 1).ToArray(), Leaves = new() };
                groups[(target, prefixKey)] = g;
            }
            g.Leaves.Add((steps[^1], b.Curve));
        }
        foreach (var g in groups.Values)
        {
            if (g.Target is Transform && g.Prefix.Length == 1 && !g.ActiveFlag)
            {
                var kind = g.Prefix[0].Name switch
                {
                    "localPosition" => Fast.Position,
                    "localEulerAngles" => Fast.Euler,
                    "localScale" => Fast.Scale,
                    "localRotation" => Fast.Rotation,
                    _ => Fast.None,
                };
                var axes = g.Leaves.Select(l => l.leaf.Name.ToLowerInvariant() switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 }).ToArray();
                // One unfit leaf sends the whole group through reflection; w fits a rotation
                // alone.
                if (kind != Fast.None && axes.All(a => a >= 0 && (a < 3 || kind == Fast.Rotation)))
                {
                    g.Kind = kind;
                    g.Axes = axes;
                }
            }
            r.Groups.Add(g);
        }
        return r;
    }

    static void Warn(BindingCache cache, AnimationClip clip, string what)
    {
        if (cache.Warned.Add(clip.name + "|" + what)) Debug.LogWarning($"Animation: clip \"{clip.name}\" skips a property: {what}.");
    }

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static Step? Member(Type type, string name)
    {
        // A name with a leading underscore, on a type offering GetColor and SetColor by name, acts
        // as a Color member: _Tint.r reads the colour, changes r and stores it back.
        if (name.StartsWith('_') && type.GetMethod("GetColor", [typeof(string)]) is { } gc
            && type.GetMethod("SetColor", [typeof(string), typeof(Color)]) is { } sc)
            return new Step
            {
                Type = typeof(Color),
                Name = name,
                Get = o => gc.Invoke(o, [name]),
                Set = (o, v) => sc.Invoke(o, [name, v]),
            };
        // Exact case is tried on properties and fields before case is ignored, so an exactly named
        // field beats a property differing in case. Reflection does not return private members
        // declared on a base class here.
        foreach (var cmp in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            var p = type.GetProperties(Flags).FirstOrDefault(x => string.Equals(x.Name, name, cmp) && x.GetIndexParameters().Length == 0 && x.CanRead);
            // A property without a setter can still lead to members of the object it returns; its
            // own Set does nothing.
            if (p != null)
                return new Step
                {
                    Type = p.PropertyType,
                    Name = p.Name,
                    Get = o => p.GetValue(o),
                    Set = p.CanWrite ? (o, v) => p.SetValue(o, v) : (_, _) => { },
                };
            var f = type.GetFields(Flags).FirstOrDefault(x => string.Equals(x.Name, name, cmp));
            if (f != null)
                return new Step { Type = f.FieldType, Name = f.Name, Get = o => f.GetValue(o), Set = (o, v) => f.SetValue(o, v) };
        }
        return null;
    }
}
