using System.Reflection;

namespace CityCat.Engine;

/// <summary>
/// Copies the settings of the engine's UI components when a template is copied: every instance field
/// declared on the engine's own UI classes that holds a plain value, a string, a font, an engine object
/// (remapped into the copy when it points inside the copied hierarchy) or a widget event (bound listeners
/// are copied with their targets remapped; listeners added at run time are not). Lists and other
/// run-time bookkeeping are not copied.
/// </summary>
internal static class UiCopy
{
    private static readonly Dictionary<Type, FieldInfo[]> Plans = new();

    public static void Fields(Component dst, Component src, CloneMap map)
    {
        foreach (var f in PlanFor(src.GetType()))
        {
            var v = f.GetValue(src);
            switch (v)
            {
                case Object o: f.SetValue(dst, map.Remap(o)); break;
                case UIEventBase e: f.SetValue(dst, e.CloneFor(map)); break;
                default: f.SetValue(dst, v); break;
            }
        }
    }

    private static FieldInfo[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldInfo>();
            var engine = typeof(UiCopy).Assembly;
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            {
                if (t.Assembly != engine) continue;
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    var ft = f.FieldType;
                    bool ok = ft.IsValueType || ft == typeof(string) || typeof(Object).IsAssignableFrom(ft)
                              || typeof(UIEventBase).IsAssignableFrom(ft) || ft == typeof(Font);
                    if (ok) list.Add(f);
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }
}
