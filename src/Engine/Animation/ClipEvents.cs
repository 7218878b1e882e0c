namespace CityCat.Engine;

/// <summary>Which clip events fall inside a stretch of playing time.</summary>
internal static class ClipEvents
{
    /// <summary>
    /// Calls <paramref name="fire"/> for every event whose time is passed while the clip plays from
    /// <paramref name="from"/> to <paramref name="to"/> seconds (unwrapped: a looping clip's time keeps
    /// growing). The stretch is half-open, [from, to), so an event at 0 fires when the clip starts and
    /// every event fires once per loop. A clip that does not loop fires each event at most once, the one
    /// at its very end included.
    /// </summary>
    public static void Fire(AnimationClip clip, double from, double to, bool loop, Action<AnimationEvent> fire)
        => Fire(clip, from, to, loop, fire, static (f, e) => f(e));

    /// <summary>As above, handing <paramref name="state"/> to the callback so callers need not allocate a closure.</summary>
    public static void Fire<TState>(AnimationClip clip, double from, double to, bool loop, TState state, Action<TState, AnimationEvent> fire)
    {
        var events = clip.EventList;
        if (events.Count == 0 || !(to > from)) return;
        double len = clip.length;
        if (!loop || len <= 0)
        {
            foreach (var e in events)
                if (e.time >= from && e.time < to) fire(state, e);
            return;
        }
        long k = (long)Math.Floor(from / len);
        long last = Math.Min((long)Math.Floor(to / len), k + 10_000); // a stalled frame never floods calls
        for (; k <= last; k++)
        {
            double baseT = k * len;
            foreach (var e in events)
            {
                double t = baseT + Math.Min(e.time, len);
                if (t >= from && t < to) fire(state, e);
            }
        }
    }
}
