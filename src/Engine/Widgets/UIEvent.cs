namespace CityCat.Engine;

/// <summary>Whether a bound (editor-made) listener runs.</summary>
public enum PersistentCallState { Off = 0, EditorAndRuntime = 1, RuntimeOnly = 2 }

/// <summary>
/// A widget event (a button's click, a toggle's change, ...). Two kinds of listeners, called in this order:
/// bound listeners, which a scene builder adds the way an editor binds a method with its fixed argument
/// (none, an int or a string) and which can be switched off and on by index; then listeners added at run
/// time. A listener that throws is logged and the others still run. An invoke calls the listeners that
/// were there when it began (one added or removed by a listener counts from the next invoke); it allocates
/// nothing, as the lists it walks are copied only when they change.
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
    private readonly List<Delegate> _runtime = new();
    // what an invoke walks: copies of the lists, made again after a change
    private Persistent[]? _persistentCalls;
    private Delegate[]? _runtimeCalls;

    private protected static readonly object Dynamic = new();

    private protected void AddBound(Delegate d, object? arg)
    {
        _persistent.Add(new Persistent { call = d, argument = arg, methodName = d.Method.Name });
        _persistentCalls = null;
    }

    private protected void AddRuntime(Delegate d)
    {
        _runtime.Add(d);
        _runtimeCalls = null;
    }

    private protected void RemoveRuntime(Delegate d)
    {
        if (_runtime.Remove(d)) _runtimeCalls = null;
    }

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

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _runtimeCalls = null;
    }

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

    /// <summary>The value of an event without an argument.</summary>
    private protected readonly struct NoValue { }

    private protected void InvokeAll<T>(T value)
    {
        foreach (var p in _persistentCalls ??= _persistent.ToArray())
        {
            if (p.state == PersistentCallState.Off) continue;
            try
            {
                if (ReferenceEquals(p.argument, Dynamic)) Call(p.call, value);
                else CallWith(p.call, p.argument);
            }
            catch (Exception e) { Log(e); }
        }
        foreach (var d in _runtimeCalls ??= _runtime.ToArray())
        {
            try { Call(d, value); }
            catch (Exception e) { Log(e); }
        }
    }

    /// <summary>A listener that takes the event's own value (or nothing).</summary>
    private static void Call<T>(Delegate d, T value)
    {
        switch (d)
        {
            case Action<T> a: a(value); break;
            case Action a: a(); break;
            default: d.DynamicInvoke(value); break;
        }
    }

    /// <summary>A bound listener with its fixed argument.</summary>
    private static void CallWith(Delegate d, object? argument)
    {
        switch (d)
        {
            case Action a: a(); break;
            case Action<int> a: a((int)argument!); break;
            case Action<string> a: a((string)argument!); break;
            case Action<float> a: a((float)argument!); break;
            case Action<bool> a: a((bool)argument!); break;
            default: d.DynamicInvoke(argument); break;
        }
    }

    private static void Log(Exception e) =>
        Debug.LogException(e is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : e);
}

/// <summary>An event without an argument.</summary>
public class UIEvent : UIEventBase
{
    public void AddListener(Action call) => AddRuntime(call);
    public void RemoveListener(Action call) => RemoveRuntime(call);
    public void Invoke() => InvokeAll(default(NoValue));
}

/// <summary>An event with one argument.</summary>
public class UIEvent<T> : UIEventBase
{
    public void AddListener(Action<T> call) => AddRuntime(call);
    public void RemoveListener(Action<T> call) => RemoveRuntime(call);
    public void Invoke(T value) => InvokeAll(value);
    /// <summary>Binds a method that receives the event's own value.</summary>
    public void AddPersistentListener(Action<T> call) => AddBound(call, Dynamic);
}
