using System.Numerics;

namespace CityCat.Engine;

/// <summary>Curves of a tween.</summary>
public enum Ease
{
    /// <summary>Quadratic ease-out (the default).</summary>
    EaseOut,
    Linear,
    EaseIn,
    EaseInCubic,
    EaseOutCubic,
    EaseInOut,
    /// <summary>Reaches start + kick amount × (end − start) at 30 % of the time on an ease-out cubic, then
    /// returns to the start on a smooth-step by the end.</summary>
    Kick,
}

/// <summary>
/// A running value tween. Set it up with the chained setters right after starting it. When it ends the
/// end value is applied and then the completion callback runs; <see cref="Cancel"/> removes it at once and
/// its completion callback never runs. A tween whose target object was destroyed stops silently.
/// </summary>
public sealed class TweenHandle
{
    internal Action<float>? apply;      // takes the curve's 0..1 (or the kick's) progress value
    internal Action? onComplete;
    internal Object? owner;
    internal float duration, delay, elapsed, kickAmount = 1;
    internal Ease ease = Ease.EaseOut;
    internal bool realTime, done;
    public int id { get; internal set; }

    public bool isRunning => !done;

    public TweenHandle SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public TweenHandle SetEase(Ease e) { ease = e; return this; }
    /// <summary>Runs on real time (not slowed or stopped by the time scale) instead of game time.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { realTime = ignore; return this; }
    public TweenHandle SetOnComplete(Action callback) { onComplete = callback; return this; }
    public TweenHandle SetKickAmount(float amount) { kickAmount = amount; return this; }

    public void Cancel() => done = true;

    internal static float Curve(Ease e, float t, float kick)
    {
        t = Math.Clamp(t, 0, 1);
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.EaseIn: return t * t;
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.EaseInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.Kick:
                if (t < 0.3f) { float u = 1 - t / 0.3f; return kick * (1 - u * u * u); }
                else { float s = (t - 0.3f) / 0.7f; s = s * s * (3 - 2 * s); return kick * (1 - s); }
            default: { float u = 1 - t; return 1 - u * u; }
        }
    }
}

/// <summary>
/// Value tweens: a float, a vector, an alpha, an anchored position or a scale moves from a start to an end
/// value over a duration, after an optional delay, on game time (default) or real time. Tweens advance
/// once per frame after LateUpdate.
/// </summary>
public static class Tween
{
    private static TweenSystem? Sys => Hosting.EngineLoop.HasCurrent ? Hosting.EngineLoop.Current.TryGet<TweenSystem>() : null;

    private static TweenHandle Start(Object? owner, float duration, Action<float> apply)
    {
        var h = new TweenHandle { owner = owner, duration = Math.Max(0, duration), apply = apply };
        var s = Sys;
        if (s == null) { h.done = true; return h; }
        s.Add(h);
        return h;
    }

    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate, Object? owner = null) =>
        Start(owner, duration, k => onUpdate(from + (to - from) * k));

    public static TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate, Object? owner = null) =>
        Start(owner, duration, k => onUpdate(from + (to - from) * k));

    /// <summary>The opacity of a canvas group from its current value.</summary>
    public static TweenHandle Alpha(CanvasGroup group, float to, float duration)
    {
        float from = group.alpha;
        return Start(group, duration, k => group.alpha = from + (to - from) * k);
    }

    /// <summary>The alpha of a graphic's colour from its current value.</summary>
    public static TweenHandle Alpha(Graphic graphic, float to, float duration)
    {
        float from = graphic.color.a;
        return Start(graphic, duration, k => { var c = graphic.color; c.a = from + (to - from) * k; graphic.color = c; });
    }

    /// <summary>The anchored position of an element from its current value.</summary>
    public static TweenHandle Move(RectTransform rt, Vector2 to, float duration)
    {
        var from = rt.anchoredPosition;
        return Start(rt, duration, k => rt.anchoredPosition = from + (to - from) * k);
    }

    /// <summary>The local scale of a transform from its current value.</summary>
    public static TweenHandle Scale(Transform t, Vector3 to, float duration)
    {
        var from = t.localScale;
        return Start(t, duration, k => t.localScale = from + (to - from) * k);
    }

    public static void Cancel(TweenHandle? handle) => handle?.Cancel();

    /// <summary>Cancels every tween started for <paramref name="owner"/>.</summary>
    public static void Cancel(Object owner) => Sys?.CancelOwner(owner);

    public static bool IsTweening(TweenHandle? handle) => handle != null && !handle.done;

    /// <summary>Number of running tweens.</summary>
    public static int count => Sys?.Count ?? 0;
}

/// <summary>Advances the running tweens once per frame (after LateUpdate, before drawing).</summary>
public sealed class TweenSystem : IEngineSubsystem
{
    private readonly List<TweenHandle> _running = new();
    private int _ids;

    public int Order => -50;

    internal int Count => _running.Count(t => !t.done);

    internal void Add(TweenHandle h)
    {
        h.id = ++_ids;
        _running.Add(h);
    }

    internal void CancelOwner(Object owner)
    {
        foreach (var t in _running)
            if (ReferenceEquals(t.owner, owner)) t.done = true;
    }

    public void LateFrame()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.done) continue;
            if (!ReferenceEquals(t.owner, null) && !t.owner) { t.done = true; continue; }
            float dt = t.realTime ? Time.unscaledDeltaTime : Time.deltaTime;
            if (t.delay > 0)
            {
                t.delay -= dt;
                if (t.delay > 0) continue;
                dt = -t.delay;
                t.delay = 0;
            }
            t.elapsed += dt;
            float p = t.duration <= 0 ? 1 : Math.Min(1, t.elapsed / t.duration);
            try { t.apply?.Invoke(TweenHandle.Curve(t.ease, p, t.kickAmount)); }
            catch (Exception e) { Debug.LogException(e); t.done = true; continue; }
            if (p >= 1)
            {
                t.done = true;
                try { t.onComplete?.Invoke(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        _running.RemoveAll(static t => t.done);
    }
}
