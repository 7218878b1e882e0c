namespace CityCat.Engine;

/// <summary>
/// Base of components updated by the central dispatcher: a component registers when it first wakes, and
/// from then on its <see cref="UpdateMe"/> is called once per frame (after LateUpdate), in registration
/// order, <b>whether or not its object is active</b>, until it is destroyed.
/// </summary>
public abstract class UpdateMeBehaviour : Behaviour
{
    /// <summary>The dispatcher's per-frame call.</summary>
    public virtual void UpdateMe() { }

    internal override void OnEngineAwake() => UpdateDispatcher.Current?.Register(this);
    internal override void OnEngineDestroy() => UpdateDispatcher.Current?.Unregister(this);
}

/// <summary>Calls <see cref="UpdateMeBehaviour.UpdateMe"/> on every registered component each frame.</summary>
public sealed class UpdateDispatcher : IEngineSubsystem
{
    private readonly List<UpdateMeBehaviour> _items = new();
    private readonly List<UpdateMeBehaviour> _snapshot = new();

    public int Order => -100;

    internal static UpdateDispatcher? Current => Hosting.EngineLoop.HasCurrent ? Hosting.EngineLoop.Current.TryGet<UpdateDispatcher>() : null;

    internal void Register(UpdateMeBehaviour b) { if (!_items.Contains(b)) _items.Add(b); }
    internal void Unregister(UpdateMeBehaviour b) => _items.Remove(b);

    /// <summary>Number of registered components.</summary>
    public int count => _items.Count;

    public void LateFrame()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_items);
        foreach (var b in _snapshot)
        {
            if (!b) { _items.Remove(b); continue; }
            try { b.UpdateMe(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
