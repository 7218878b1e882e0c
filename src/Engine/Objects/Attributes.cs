namespace CityCat.Engine;

// Designer metadata. Only SerializeField changes behaviour: it makes a private field part of what
// Instantiate copies. The others are inert and only document intent in game code.

/// <summary>A private or protected field marked with this is copied by Instantiate like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspector : Attribute { }

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string header { get; } = header;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute : Attribute
{
    public float min { get; }
    public float max { get; }
    public RangeAttribute(float min, float max) { this.min = min; this.max = max; }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public string tooltip { get; } = tooltip;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class TextAreaAttribute : Attribute
{
    public TextAreaAttribute() { }
    public TextAreaAttribute(int minLines, int maxLines) { }
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponent : Attribute
{
    public Type m_Type0 { get; }
    public Type? m_Type1 { get; }
    public RequireComponent(Type requiredComponent) { m_Type0 = requiredComponent; }
    public RequireComponent(Type requiredComponent, Type requiredComponent2) { m_Type0 = requiredComponent; m_Type1 = requiredComponent2; }
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class DisallowMultipleComponent : Attribute { }

[AttributeUsage(AttributeTargets.Class)]
public sealed class AddComponentMenu(string path) : Attribute
{
    public string path { get; } = path;
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecuteInEditMode : Attribute { }

/// <summary>
/// Marks a static field whose content is a cache valid for the whole process: type information (method tables,
/// field plans) or plain data that never changes once made (generated geometry); the test harness leaves such
/// fields alone between tests. It must never hold engine objects or anything a test could change.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessCacheAttribute : Attribute { }
