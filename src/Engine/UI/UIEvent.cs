namespace CityCat.Engine;

/// <summary>Whether a bound (editor-made) listener runs.</summary>
public enum PersistentCallState { Off = 0, EditorAndRuntime = 1, RuntimeOnly = 2 }

/// <summary>
/// A widget event (a button's click, a toggle's change, ...). Two kinds of listeners, called in this order:
/// bound listeners, which a scene builder adds the way an editor binds a method with its fixed argument
/// (none, an int or a string) and which can be switched off and on by index; then listeners added at run
/// time. A listener that throws is logged and the others still run.
/// </summary>
public class UIEventBase
{
    private sealed class Persistent
    {
        public Delegate call = null!;
        public object? argument;
        public string methodName = "";
        public PersistentCallState state = PersistentCallState.RuntimeOnly;
    }

    private readonly List<Persistent> _persistent = new();
    private protected readonly List<Delegate> runtime = new();

    private protected static readonly object Dynamic = new();

    private protected void AddBound(Delegate d, object? arg) =>
        _persistent.Add(new Persistent { call = d, argument = arg, methodName = d.Method.Name });

    /// <summary>Binds a method with no argument.</summary>
    public void AddPersistentListener(Action call) => AddBound(call, null);
    /// <summary>Binds a method with a fixed int argument.</summary>
    public void AddPersistentListener(Action<int> call, int argument) => AddBound(call, argument);
    /// <summary>Binds a method with a fixed string argument.</summary>
    public void AddPersistentListener(Action<string> call, string argument) => AddBound(call, argument);
    /// <summary>Binds a method with a fixed float argument.</summary>
    public void AddPersistentListener(Action<float> call, float argument) => AddBound(call, argument);
    /// <summary>Binds a method with a fixed bool argument.</summary>
    public void AddPersistentListener(Action<bool> call, bool argument) => AddBound(call, argument);

    public int GetPersistentEventCount() => _persistent.Count;
    public string GetPersistentMethodName(int index) => index >= 0 && index < _persistent.Count ? _persistent[index].methodName : "";
    public object? GetPersistentTarget(int index) => index >= 0 && index < _persistent.Count ? _persistent[index].call.Target : null;

    public void SetPersistentListenerState(int index, PersistentCallState state)
    {
        if (index < 0 || index >= _persistent.Count)
        {
            Debug.LogWarning($"UI event: there is no bound listener at index {index}.");
            return;
        }
        _persistent[index].state = state;
    }

    public PersistentCallState GetPersistentListenerState(int index) =>
        index >= 0 && index < _persistent.Count ? _persistent[index].state : PersistentCallState.Off;

    public void RemoveAllListeners() => runtime.Clear();

    /// <summary>A copy for a copied template: bound listeners with targets inside the copy remapped.</summary>
    internal UIEventBase CloneFor(CloneMap map)
    {
        var copy = (UIEventBase)Activator.CreateInstance(GetType())!;
        foreach (var p in _persistent)
        {
            var call = p.call;
            if (call.Target is Object o)
            {
                var mapped = map.Remap(o);
                if (!ReferenceEquals(mapped, o)) call = Delegate.CreateDelegate(call.GetType(), mapped, call.Method);
            }
            copy._persistent.Add(new Persistent { call = call, argument = p.argument, methodName = p.methodName, state = p.state });
        }
        return copy;
    }

    private protected void InvokeAll(object?[] dynamicArgs)
    {
        foreach (var p in _persistent.ToArray())
        {
            if (p.state == PersistentCallState.Off) continue;
            try
            {
                if (p.call is Action a0) a0();
                else if (ReferenceEquals(p.argument, Dynamic)) p.call.DynamicInvoke(dynamicArgs);
                else p.call.DynamicInvoke(p.argument);
            }
            catch (Exception e) { Debug.LogException(e is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : e); }
        }
        foreach (var d in runtime.ToArray())
        {
            try { d.DynamicInvoke(dynamicArgs); }
            catch (Exception e) { Debug.LogException(e is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : e); }
        }
    }
}

/// <summary>An event without an argument.</summary>
public class UIEvent : UIEventBase
{
    public void AddListener(Action call) => runtime.Add(call);
    public void RemoveListener(Action call) => runtime.Remove(call);
    public void Invoke() => InvokeAll(Array.Empty<object?>());
}

/// <summary>An event with one argument.</summary>
public class UIEvent<T> : UIEventBase
{
    public void AddListener(Action<T> call) => runtime.Add(call);
    public void RemoveListener(Action<T> call) => runtime.Remove(call);
    public void Invoke(T value) => InvokeAll(new object?[] { value });
    /// <summary>Binds a method that receives the event's own value.</summary>
    public void AddPersistentListener(Action<T> call) => AddBound(call, Dynamic);
}
