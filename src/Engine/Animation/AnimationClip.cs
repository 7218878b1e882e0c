namespace CityCat.Engine;

/// <summary>
/// A call made by a clip at a time: <c>functionName</c> is a method on the components of the animated
/// object. A method with no parameter is called as is; one with a single parameter gets the matching
/// value of the event (string, float, int, an engine object, or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public float time { get; set; }
    public string functionName { get; set; } = "";
    public string stringParameter { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public Object? objectReferenceParameter { get; set; }
    public SendMessageOptions messageOptions { get; set; } = SendMessageOptions.RequireReceiver;
}

/// <summary>One animated property: a curve bound to a member of a component on a child path.</summary>
internal sealed record CurveBinding(string Path, Type Type, string Property, AnimationCurve Curve);

/// <summary>
/// Keyframed values for properties of an object and its children, plus timed events.
/// Properties are bound with <see cref="SetCurve"/> as (child path, component type, member path):
/// "" is the animated object itself and "Body/Tail" a descendant. Member paths name a public or private
/// field or property of the component with an optional sub-field, e.g. <c>localPosition.x</c>,
/// <c>localEulerAngles.y</c>, <c>localScale.z</c>, <c>intensity</c> (a light), <c>enabled</c>,
/// <c>material.color.a</c> or <c>material._Color.r</c> (a renderer's own material copy). On
/// <see cref="GameObject"/> the property <c>activeSelf</c> switches the object on (&gt; 0.5) or off.
/// Booleans read a curve value above 0.5 as true; integers are rounded.
/// The length is the latest key or event time unless set; a clip of length 0 is treated as 1 s long
/// when a state machine measures normalized time.
/// </summary>
public sealed class AnimationClip : Object
{
    readonly List<CurveBinding> _bindings = new();
    readonly List<AnimationEvent> _events = new();
    float? _length;
    internal int Version;

    public AnimationClip() { name = ""; }

    public AnimationClip(string name) { this.name = name; }

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Loops in a state machine (the same as <c>wrapMode == Loop</c>).</summary>
    public bool isLooping
    {
        get => wrapMode == WrapMode.Loop;
        set => wrapMode = value ? WrapMode.Loop : (wrapMode == WrapMode.Loop ? WrapMode.Default : wrapMode);
    }

    /// <summary>Kept for scene data: clips play both in <see cref="Animation"/> and in an <see cref="Animator"/>.</summary>
    public bool legacy { get; set; }

    public float length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float l = 0;
            foreach (var b in _bindings) l = Math.Max(l, b.Curve.EndTime);
            foreach (var e in _events) l = Math.Max(l, e.time);
            return l;
        }
        set => _length = Math.Max(0, value);
    }

    public bool empty => _bindings.Count == 0;

    /// <summary>Binds (or, with a null curve, removes) the curve of one property.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        _bindings.RemoveAll(b => b.Path == relativePath && b.Type == type && b.Property == propertyName);
        if (curve != null) _bindings.Add(new CurveBinding(relativePath, type, propertyName, curve));
        Version++;
    }

    public void ClearCurves()
    {
        _bindings.Clear();
        Version++;
    }

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int i = 0;
        while (i < _events.Count && _events[i].time <= evt.time) i++;
        _events.Insert(i, evt);
    }

    /// <summary>The events in time order; assigning replaces them all.</summary>
    public AnimationEvent[] events
    {
        get => _events.ToArray();
        set
        {
            _events.Clear();
            foreach (var e in value ?? []) AddEvent(e);
        }
    }

    internal List<CurveBinding> Bindings => _bindings;
    internal List<AnimationEvent> EventList => _events;

    /// <summary>Duration used for normalized time (never 0).</summary>
    internal float CycleLength => length > 0 ? length : 1f;

    /// <summary>Poses <paramref name="go"/> and its children as the clip stands at <paramref name="time"/>.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        if (go == null) return;
        ClipSampler.Apply(go.transform, this, time, 1f, null);
    }

    public override string ToString() => $"{name} (AnimationClip)";
}
