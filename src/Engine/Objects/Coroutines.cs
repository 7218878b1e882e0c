using System.Collections;

namespace CityCat.Engine;

/// <summary>Base of the things a coroutine can yield to wait on.</summary>
public class YieldInstruction { }

/// <summary>
/// Waits the given game (scaled) seconds: the wait freezes while timeScale is 0. A zero or negative wait still
/// yields once (to the next frame). An instance may be cached and yielded again.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    internal readonly float m_Seconds;
    public WaitForSeconds(float seconds) { m_Seconds = seconds; }
}

/// <summary>Waits real seconds (ignores timeScale and pause).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    internal float m_Seconds;
    public float waitTime { get => m_Seconds; set => m_Seconds = value; }
    public WaitForSecondsRealtime(float seconds) { m_Seconds = seconds; }
}

/// <summary>Resumes at the end of the frame, after cameras, canvases and the GUI pass have drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step's physics and contact messages (never while timeScale is 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes on the first frame (checked once per frame, after Update) the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    internal readonly Func<bool> m_Predicate;
    public WaitUntil(Func<bool> predicate) { m_Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
}

/// <summary>Resumes on the first frame (checked once per frame, after Update) the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    internal readonly Func<bool> m_Predicate;
    public WaitWhile(Func<bool> predicate) { m_Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
}

/// <summary>A wait written as a class: the routine keeps waiting (re-checked once per frame) while keepWaiting is true.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>
/// A routine a component keeps and starts again and again with <c>RestartCoroutine</c>: it yields
/// one wait (<c>null</c>: the next frame), then runs its action. <see cref="Begin"/> readies it for the next run, so a
/// run allocates nothing.
/// </summary>
public sealed class WaitThen(object? wait, Action then) : IEnumerator
{
    int _state;

    public object? Current { get; private set; }

    /// <summary>Readies the routine for another run; returns it, to be started.</summary>
    public WaitThen Begin()
    {
        _state = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_state == 0)
        {
            _state = 1;
            Current = wait;
            return true;
        }
        if (_state == 1)
        {
            _state = 2;
            Current = null;
            then();
        }
        return false;
    }

    public void Reset() => Begin();
}

/// <summary>
/// A running routine, the handle StartCoroutine returns. Yield another handle to wait for that routine to end.
/// <para>What a routine may yield: <c>null</c> (next frame; goes on at timeScale 0), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a <see cref="Coroutine"/>, an <see cref="AsyncOperation"/>
/// (until done), or an IEnumerator (run as a nested routine in place). Anything else waits one frame.</para>
/// <para>Starting a routine runs its body at once up to its first wait. Frame waits resume after Update, before
/// LateUpdate. Routines stop when finished, when stopped by handle, enumerator or method name, and when their
/// component's object is deactivated or destroyed (not when the component is only disabled). An exception in a
/// routine is logged and ends that routine.</para>
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? m_Owner;
    internal string? m_MethodName;
    internal IEnumerator? m_Root;
    // the routines in progress, outermost first: the first in a field of its own, nested ones (rare) in a list
    // made when a routine first yields another, so a plain routine costs one object
    IEnumerator? _bottom;
    List<IEnumerator>? _nested;
    internal bool m_Done;
    /// <summary>Started without a handle (<see cref="Behaviour.RestartCoroutine"/>): the record is reused once it ends.</summary>
    internal bool m_Reused;
    internal WaitKind m_Wait;
    internal double m_WaitUntilTime;
    internal int m_ResumeFrame;
    internal object? m_WaitObject;

    internal Coroutine() { }

    internal int depth => _bottom is null ? 0 : 1 + (_nested?.Count ?? 0);

    internal IEnumerator top => _nested is { Count: > 0 } n ? n[^1] : _bottom!;

    internal void Push(IEnumerator routine)
    {
        if (_bottom is null) _bottom = routine;
        else (_nested ??= new List<IEnumerator>(2)).Add(routine);
    }

    internal void Pop()
    {
        if (_nested is { Count: > 0 } n) n.RemoveAt(n.Count - 1);
        else _bottom = null;
    }

    internal void ClearStack()
    {
        _bottom = null;
        _nested?.Clear();
    }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool isDone => m_Done;
}

internal enum WaitKind : byte
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    FixedUpdate,
    Until,
    While,
    Routine,
    Async,
}

/// <summary>Runs all coroutines of one engine loop.</summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> _running = new(256);
    // records of ended routines started without a handle, ready for the next such start
    readonly List<Coroutine> _free = new();
    bool _needsCompact;

    public int Count
    {
        get { int n = 0; foreach (var c in _running) if (!c.m_Done) n++; return n; }
    }

    public Coroutine? Start(Behaviour owner, IEnumerator routine, string? methodName, bool reused = false)
    {
        var go = owner.gameObjectOrNull;
        if (go is null || owner.m_Destroyed || go.m_Destroyed || !go.activeInHierarchy || go.m_Deferred)
        {
            Debug.LogError("Coroutine couldn't be started because the the game object '" + (go is null ? "" : go.name) + "' is inactive!");
            return null;
        }
        Coroutine co;
        if (reused && _free.Count > 0)
        {
            co = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            co.m_Done = false;
            co.m_Wait = WaitKind.NextFrame;
            co.m_WaitUntilTime = 0;
            co.m_ResumeFrame = 0;
        }
        else co = new Coroutine { m_Reused = reused };
        co.m_Owner = owner;
        co.m_MethodName = methodName;
        co.m_Root = routine;
        co.Push(routine);
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Advances a routine until it reaches a wait that is not already satisfied, or ends.</summary>
    void Step(Coroutine co)
    {
        while (!co.m_Done)
        {
            if (co.depth == 0) { Finish(co); return; }
            var top = co.top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(co);
                return;
            }
            if (co.m_Done) return; // stopped from inside its own body
            if (!moved)
            {
                co.Pop();
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a finished nested routine).</summary>
    bool SetWait(Coroutine co, object? y)
    {
        int next = Time.frameCount + 1;
        co.m_WaitObject = null;
        co.m_ResumeFrame = next;
        switch (y)
        {
            case null:
                co.m_Wait = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                co.m_Wait = WaitKind.ScaledTime; co.m_WaitUntilTime = Time.timeAsDouble + w.m_Seconds; return true;
            case WaitForSecondsRealtime r:
                co.m_Wait = WaitKind.RealTime; co.m_WaitUntilTime = Time.realtimeSinceStartupAsDouble + r.m_Seconds; return true;
            case WaitForEndOfFrame:
                co.m_Wait = WaitKind.EndOfFrame; co.m_ResumeFrame = Time.frameCount; return true;
            case WaitForFixedUpdate:
                co.m_Wait = WaitKind.FixedUpdate; co.m_ResumeFrame = Time.frameCount; return true;
            case WaitUntil u:
                co.m_Wait = WaitKind.Until; co.m_WaitObject = u; return true;
            case WaitWhile wh:
                co.m_Wait = WaitKind.While; co.m_WaitObject = wh; return true;
            case Coroutine other:
                if (other.m_Done) return false;
                co.m_Wait = WaitKind.Routine; co.m_WaitObject = other; co.m_ResumeFrame = Time.frameCount; return true;
            case AsyncOperation op:
                if (op.isDone) { co.m_Wait = WaitKind.NextFrame; return true; }
                co.m_Wait = WaitKind.Async; co.m_WaitObject = op; return true;
            case IEnumerator nested:
                co.Push(nested);
                return false;
            default:
                co.m_Wait = WaitKind.NextFrame; return true;
        }
    }

    bool Ready(Coroutine co)
    {
        switch (co.m_Wait)
        {
            case WaitKind.NextFrame: return Time.frameCount >= co.m_ResumeFrame;
            case WaitKind.ScaledTime: return Time.frameCount >= co.m_ResumeFrame && Time.timeAsDouble >= co.m_WaitUntilTime;
            case WaitKind.RealTime: return Time.frameCount >= co.m_ResumeFrame && Time.realtimeSinceStartupAsDouble >= co.m_WaitUntilTime;
            case WaitKind.Until: return Time.frameCount >= co.m_ResumeFrame && Check(co, ((WaitUntil)co.m_WaitObject!).m_Predicate, true);
            case WaitKind.While: return Time.frameCount >= co.m_ResumeFrame && !Check(co, ((WaitWhile)co.m_WaitObject!).m_Predicate, true);
            case WaitKind.Routine: return ((Coroutine)co.m_WaitObject!).m_Done;
            case WaitKind.Async: return ((AsyncOperation)co.m_WaitObject!).isDone;
            default: return false;
        }
    }

    static bool Check(Coroutine co, Func<bool> predicate, bool onError)
    {
        try { return predicate(); }
        catch (Exception e) { Debug.LogException(e); return onError; }
    }

    /// <summary>Resumes the routines whose frame, time or condition wait is over (after Update).</summary>
    public void RunFrameWaits() => Run(WaitKind.NextFrame);

    public void RunFixedWaits() => Run(WaitKind.FixedUpdate);

    public void RunEndOfFrameWaits() => Run(WaitKind.EndOfFrame);

    void Run(WaitKind phase)
    {
        var list = _running;
        int count = list.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = list[i];
            if (co.m_Done) continue;
            bool go;
            if (phase == WaitKind.NextFrame)
            {
                if (co.m_Wait == WaitKind.EndOfFrame || co.m_Wait == WaitKind.FixedUpdate) continue;
                go = Ready(co);
            }
            else go = co.m_Wait == phase;
            if (!go) continue;
            var owner = co.m_Owner;
            if (owner is null || owner.m_Destroyed) { Finish(co); continue; }
            Step(co);
        }
        if (_needsCompact) Compact();
    }

    /// <summary>Starts a routine without a handle, stopping this owner's run of the same enumerator first (see
    /// <see cref="Behaviour.RestartCoroutine"/>).</summary>
    public bool Restart(Behaviour owner, IEnumerator routine)
    {
        Stop(owner, routine);
        return Start(owner, routine, null, reused: true) is not null;
    }

    /// <summary>Drops ended routines from the list, keeping the order of the others; records started without a
    /// handle go to the free list.</summary>
    void Compact()
    {
        var list = _running;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.m_Done)
            {
                list[kept++] = c;
                continue;
            }
            if (c.m_Reused)
            {
                c.m_Owner = null;
                c.m_Root = null;
                c.m_MethodName = null;
                _free.Add(c);
            }
        }
        list.RemoveRange(kept, list.Count - kept);
        _needsCompact = false;
    }

    void Finish(Coroutine co)
    {
        if (co.m_Done) return;
        co.m_Done = true;
        co.ClearStack();
        co.m_WaitObject = null;
        _needsCompact = true;
    }

    public void Stop(Behaviour owner, Coroutine co)
    {
        if (ReferenceEquals(co.m_Owner, owner)) Finish(co);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in _running)
            if (!co.m_Done && ReferenceEquals(co.m_Owner, owner) && ReferenceEquals(co.m_Root, routine)) Finish(co);
    }

    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in _running)
            if (!co.m_Done && ReferenceEquals(co.m_Owner, owner) && co.m_MethodName == methodName) Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        var list = _running;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (!co.m_Done && ReferenceEquals(co.m_Owner, owner)) Finish(co);
        }
    }

    public int CountFor(Behaviour owner)
    {
        int n = 0;
        foreach (var co in _running) if (!co.m_Done && ReferenceEquals(co.m_Owner, owner)) n++;
        return n;
    }

    public void Clear()
    {
        foreach (var co in _running) Finish(co);
        Compact();
    }
}

/// <summary>Delayed calls by method name (Invoke, InvokeRepeating), timed in scaled seconds, run after Update.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public double Due;
        public float Repeat;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();

    public void Add(Behaviour owner, string method, float delay, float repeat)
    {
        if (!MessageCache.Has(owner.GetType(), method))
        {
            Debug.LogError("Trying to Invoke method: " + owner.GetType().Name + "." + method + " couldn't be called.");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat });
    }

    public void Run()
    {
        int count = _entries.Count;
        bool dead = false;
        double now = Time.timeAsDouble;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Dead) { dead = true; continue; }
            if (e.Owner.m_Destroyed) { e.Dead = true; dead = true; continue; }
            if (now < e.Due) continue;
            if (e.Repeat > 0f) e.Due += e.Repeat; else { e.Dead = true; dead = true; }
            MessageCache.SendToComponent(e.Owner, e.Method, null);
        }
        if (dead) _entries.RemoveAll(static e => e.Dead);
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) e.Dead = true;
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) return true;
        return false;
    }
}
