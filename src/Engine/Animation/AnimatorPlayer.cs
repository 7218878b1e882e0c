/*
 * Plays an animator controller as one small state machine per layer and reports what is playing.
 * Update drives it: Advance moves the current and incoming StateRun on and collects clip events,
 * then Choose looks for a transition through Passes, ExitReached and Holds, Consume clears its
 * triggers and Take starts the destination. Play forces a state between updates. Parameter values
 * sit in one dictionary shared by the setters, the transition conditions and StateSpeed, so a
 * value set between updates is seen by the next one. Times stay unwrapped in StateRun; Info turns
 * them into an AnimatorStateInfo snapshot.
 */
namespace CityCat.Engine;

/// <summary>What a layer of an animator is playing.</summary>
public struct AnimatorStateInfo
{
    /// <summary>
    /// IsName and IsTag compare these strings, not the hashes. Info returns a default struct when
    /// nothing plays; Name is then null and IsName answers false.
    /// </summary>
    internal string Name;
    internal string LayerName;
    internal string Tag;

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; internal set; }
    /// <summary>Hash of the state's own name.</summary>
    public int shortNameHash { get; internal set; }
    /// <summary>Time in the state divided by its length; the whole part counts completed loops.</summary>
    public float normalizedTime { get; internal set; }
    public float length { get; internal set; }
    public float speed { get; internal set; }
    /// <summary>
    /// The parameter's share of the speed: Info divides the effective speed by the state's own, so
    /// speed 2 with a parameter at 1.5 gives 3 / 2 = 1.5.
    /// </summary>
    public float speedMultiplier { get; internal set; }
    public bool loop { get; internal set; }
    public int tagHash => Animator.StringToHash(Tag ?? "");

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
        => Name != null && name != null && (name == Name || IsPath(name, LayerName ?? "", Name));

    /// <summary>Whether <paramref name="name"/> reads "layer.state".</summary>
    static bool IsPath(string name, string layer, string state)
        => name.Length == layer.Length + 1 + state.Length
           && name.StartsWith(layer, StringComparison.Ordinal)
           && name[layer.Length] == '.'
           && name.EndsWith(state, StringComparison.Ordinal);

    public bool IsTag(string tag) => Tag == tag;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameter values, and per layer the current state, an
/// optional transition in progress and their times. Each update first moves the playing states on
/// (firing their clip events), then looks for one transition per layer that is not already blending:
/// transitions from any state first, then the current state's own, each list in the order added.
/// A transition is not interrupted; triggers set meanwhile wait. A parameter name the controller does
/// not know is ignored with one warning per name. Setting a trigger on a bool parameter sets the bool.
/// </summary>
internal sealed class AnimatorPlayer
{
    /// <summary>
    /// One playing of a state. Runs are mutable and reused through LayerRun.Spare, so a reference
    /// held past later state changes may describe another state.
    /// </summary>
    internal sealed class StateRun
    {
        public StateRun(AnimatorState state, double time)
        {
            State = state;
            Time = time;
        }

        public AnimatorState State;
        public double Time; // seconds in the state, unwrapped
        public AnimationClip? Clip => State.motion;
        /// <summary>
        /// A state without a clip counts as one second long, so Normalized then equals the seconds
        /// spent in it and exit times still work.
        /// </summary>
        public double Length => Clip != null ? Clip.CycleLength : 1.0;
        public bool Loop => Clip != null && Clip.isLooping;
        public double Normalized => Time / Length;

        /// <summary>Clip time to sample: wrapped when looping, held at the end otherwise.</summary>
        public float SampleTime
        {
            get
            {
                if (Clip == null) return 0;
                double len = Clip.length;
                if (len <= 0) return 0;
                // With a 2 s clip, Time 5 gives 5 - 2 * 2 = 1 when looping and 2 when not. Floor,
                // unlike a remainder, also brings a negative time into range: -0.5 gives 1.5.
                return (float)(Loop ? Time - len * Math.Floor(Time / len) : Math.Min(Time, len));
            }
        }
    }

    internal sealed class LayerRun
    {
        public AnimatorControllerLayer Layer = null!;
        public StateRun? Current;
        public StateRun? Next;
        /// <summary>A run the layer no longer plays, kept for its next state so changing states allocates nothing.</summary>
        public StateRun? Spare;
        /// <summary>
        /// Both in seconds. They keep their old values once a transition ends, so they mean
        /// something just while Next is set.
        /// </summary>
        public double TransitionLength, TransitionElapsed;
        public float Weight;

        /// <summary>
        /// Share of Next in the blend: 0.1 s into a 0.4 s transition gives 0.25. The test for a
        /// length of zero keeps 0 / 0 from yielding NaN.
        /// </summary>
        public float BlendWeight => Next == null ? 0f
            : TransitionLength <= 0 ? 1f : (float)Math.Clamp(TransitionElapsed / TransitionLength, 0, 1);
    }

    struct Value
    {
        public AnimatorControllerParameterType Type;
        public float F;
        public int I;
        public bool B;
    }

    readonly AnimatorController _controller;
    readonly Dictionary<string, Value> _values = new();
    readonly Dictionary<int, string> _hashToName = new();
    /// <summary>
    /// Keys of warnings already given: the bare name for an unknown parameter, name plus operation
    /// for a wrong type. Reset does not clear it, so restarting repeats no warning.
    /// </summary>
    readonly HashSet<string> _warned = new();
    readonly Action<string> _warn;
    public readonly List<LayerRun> Layers = new();

    public AnimatorPlayer(AnimatorController controller, Action<string> warn)
    {
        _controller = controller;
        _warn = warn;
        Reset();
    }

    public AnimatorController Controller => _controller;

    /// <summary>Back to the default states at time 0 and every parameter at its default value.</summary>
    public void Reset()
    {
        _values.Clear();
        _hashToName.Clear();
        foreach (var p in _controller.ParameterList)
        {
            // Assigning by key lets a repeated parameter name overwrite the earlier one instead of
            // throwing.
            _values[p.name] = new Value { Type = p.type, F = p.defaultFloat, I = p.defaultInt, B = p.defaultBool };
            _hashToName[Animator.StringToHash(p.name)] = p.name;
        }
        Layers.Clear();
        for (int i = 0; i < _controller.LayerList.Count; i++)
        {
            var l = _controller.LayerList[i];
            var start = l.stateMachine.defaultState;
            // The first layer gets full weight whatever its defaultWeight says. A layer without a
            // default state has no current run, and Update passes over it until Play gives it one.
            Layers.Add(new LayerRun
            {
                Layer = l,
                Current = start != null ? new StateRun(start, 0) : null,
                // made now, so that the layer's first change of state (in the middle of a run) allocates nothing
                Spare = start != null ? new StateRun(start, 0) : null,
                Weight = i == 0 ? 1f : l.defaultWeight,
            });
        }
    }

    // ---- parameters ----

    internal string? NameOf(int hash) => _hashToName.TryGetValue(hash, out var n) ? n : null;

    /// <summary>
    /// Shared lookup of the setters and getters. The name alone is the warning key, so once an
    /// unknown name has been reported, another operation on it stays silent.
    /// </summary>
    bool TryGet(string name, string op, out Value v)
    {
        if (name != null && _values.TryGetValue(name, out v)) return true;
        v = default;
        if (_warned.Add(name ?? "")) _warn($"Parameter \"{name}\" does not exist ({op}).");
        return false;
    }

    /// <summary>
    /// Keyed by name and operation, so SetFloat and SetBool on the same Int parameter warn once
    /// apiece.
    /// </summary>
    void Mismatch(string name, string op)
    {
        if (_warned.Add(name + "\u0001" + op)) _warn($"Parameter \"{name}\" has another type ({op}).");
    }

    public bool HasParameter(string name) => name != null && _values.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (!TryGet(name, "SetFloat", out var v)) return;
        if (v.Type != AnimatorControllerParameterType.Float) { Mismatch(name, "SetFloat"); return; }
        v.F = value;
        _values[name] = v;
    }

    public void SetInteger(string name, int value)
    {
        if (!TryGet(name, "SetInteger", out var v)) return;
        if (v.Type != AnimatorControllerParameterType.Int) { Mismatch(name, "SetInteger"); return; }
        v.I = value;
        _values[name] = v;
    }

    public void SetBool(string name, bool value)
    {
        if (!TryGet(name, "SetBool", out var v)) return;
        if (v.Type != AnimatorControllerParameterType.Bool && v.Type != AnimatorControllerParameterType.Trigger)
        { Mismatch(name, "SetBool"); return; }
        v.B = value;
        _values[name] = v;
    }

    public void SetTrigger(string name) => SetTriggerValue(name, true, "SetTrigger");

    public void ResetTrigger(string name) => SetTriggerValue(name, false, "ResetTrigger");

    /// <summary>
    /// Writes B for Trigger and Bool alike. The stored Type decides what follows: Consume clears a
    /// Trigger when a transition uses it, while a Bool stays as set.
    /// </summary>
    void SetTriggerValue(string name, bool on, string op)
    {
        if (!TryGet(name, op, out var v)) return;
        if (v.Type != AnimatorControllerParameterType.Trigger && v.Type != AnimatorControllerParameterType.Bool)
        { Mismatch(name, op); return; }
        v.B = on;
        _values[name] = v;
    }

    /// <summary>
    /// Converts instead of warning when the type differs: an Int 3 reads as 3, a set Bool or
    /// Trigger as 1.
    /// </summary>
    public float GetFloat(string name) => TryGet(name, "GetFloat", out var v) ? v.Type switch
    {
        AnimatorControllerParameterType.Float => v.F,
        AnimatorControllerParameterType.Int => v.I,
        _ => v.B ? 1 : 0,
    } : 0f;

    /// <summary>
    /// The cast cuts a Float towards zero: 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInteger(string name) => TryGet(name, "GetInteger", out var v) ? v.Type switch
    {
        AnimatorControllerParameterType.Int => v.I,
        AnimatorControllerParameterType.Float => (int)v.F,
        _ => v.B ? 1 : 0,
    } : 0;

    public bool GetBool(string name) => TryGet(name, "GetBool", out var v) && v.Type switch
    {
        AnimatorControllerParameterType.Float => v.F != 0,
        AnimatorControllerParameterType.Int => v.I != 0,
        _ => v.B,
    };

    // ---- states ----

    /// <summary>Jumps straight to a state (no blend). "Layer.State" names pick the layer.</summary>
    public bool Play(string stateName, int layer, float normalizedTime, double fadeSeconds = 0)
    {
        for (int i = 0; i < Layers.Count; i++)
        {
            // A negative layer searches the layers in order, and the first one holding the state
            // wins.
            if (layer >= 0 && i != layer) continue;
            var lr = Layers[i];
            var st = Find(lr.Layer, stateName);
            if (st == null) continue;
            // The start is a fraction of the state's length: 0.25 in a 2 s state begins at 0.5 s.
            // NaN or infinity falls back to 0.
            double start = float.IsFinite(normalizedTime) ? normalizedTime : 0;
            var run = Take(lr, st);
            run.Time = start * run.Length;
            // With a fade the current run plays on and the new one becomes Next, replacing a
            // transition already under way. Without a current run there is nothing to blend from,
            // so the state starts at once.
            if (fadeSeconds > 0 && lr.Current != null)
            {
                var dropped = lr.Next;
                lr.Next = run;
                lr.TransitionLength = fadeSeconds;
                lr.TransitionElapsed = 0;
                // Must follow the assignments: Release refuses a run that is still Current or
                // Next.
                Release(lr, dropped);
            }
            else
            {
                var dropped = lr.Current;
                lr.Current = run;
                lr.Next = null;
                Release(lr, dropped);
            }
            return true;
        }
        _warn($"Play: state \"{stateName}\" could not be found.");
        return false;
    }

    /// <summary>
    /// Tries the whole name first, so a state whose own name contains a dot is found before a
    /// prefix is stripped. In layer "Base", "Base.Run" is looked up as it stands, then as "Run".
    /// </summary>
    static AnimatorState? Find(AnimatorControllerLayer layer, string name)
    {
        if (name == null) return null;
        var direct = layer.stateMachine.FindState(name);
        if (direct != null) return direct;
        string prefix = layer.name + ".";
        return name.StartsWith(prefix, StringComparison.Ordinal) ? layer.stateMachine.FindState(name[prefix.Length..]) : null;
    }

    /// <summary>
    /// Matches the hash of the bare name or of the layer path and returns the first hit in layer
    /// order, so states of the same name in two layers need a layer index to tell them apart.
    /// </summary>
    internal AnimatorState? FindByHash(int hash, int layer)
    {
        for (int i = 0; i < Layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            foreach (var s in Layers[i].Layer.stateMachine.StateList)
                if (s.nameHash == hash || Animator.PathHash(Layers[i].Layer.name, s.name) == hash) return s;
        }
        return null;
    }

    /// <summary>
    /// An index out of range, or asking for the next state outside a transition, gives a default
    /// struct and no exception.
    /// </summary>
    public AnimatorStateInfo Info(int layer, bool next)
    {
        if (layer < 0 || layer >= Layers.Count) return default;
        var lr = Layers[layer];
        var run = next ? lr.Next : lr.Current;
        if (run == null) return default;
        return new AnimatorStateInfo
        {
            Name = run.State.name,
            LayerName = lr.Layer.name,
            Tag = run.State.tag,
            fullPathHash = Animator.PathHash(lr.Layer.name, run.State.name),
            shortNameHash = run.State.nameHash,
            normalizedTime = (float)run.Normalized,
            length = (float)run.Length,
            speed = run.State.speed,
            speedMultiplier = StateSpeed(run.State) / (run.State.speed == 0 ? 1 : run.State.speed),
            loop = run.Loop,
        };
    }

    /// <summary>
    /// The state's own speed times its Float parameter. A missing parameter, or one of another
    /// type, is passed over without a warning.
    /// </summary>
    float StateSpeed(AnimatorState s)
    {
        float sp = s.speed;
        if (s.speedParameterActive && !string.IsNullOrEmpty(s.speedParameter)
            && _values.TryGetValue(s.speedParameter, out var v) && v.Type == AnimatorControllerParameterType.Float)
            sp *= v.F;
        return sp;
    }

    // ---- update ----

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds (already scaled by the animator's speed).</summary>
    public void Update(double dt, List<(StateRun run, AnimationEvent e)> fired)
    {
        // A step of 0 moves nothing but still looks for transitions, so a condition met meanwhile
        // takes effect.
        if (dt < 0) dt = 0;
        foreach (var lr in Layers)
        {
            if (lr.Current == null) continue;
            // Read before Advance, because ExitReached needs the stretch this update covers, from
            // p0 to p1.
            double p0 = lr.Current.Normalized;
            Advance(lr.Current, dt, fired);
            if (lr.Next != null)
            {
                Advance(lr.Next, dt, fired);
                lr.TransitionElapsed += dt;
                // The tolerance absorbs rounding in the sum: ten steps of 0.1 add up to
                // 0.9999999999999999, which would otherwise hold a 1 s transition for one update
                // more.
                if (lr.TransitionElapsed >= lr.TransitionLength - 1e-9)
                {
                    var done = lr.Current;
                    lr.Current = lr.Next;
                    lr.Next = null;
                    Release(lr, done);
                }
                // A layer that was blending chooses nothing in this update, even if the blend has
                // just ended.
                continue;
            }
            double p1 = lr.Current.Normalized;
            var taken = Choose(lr, p0, p1);
            if (taken == null) continue;
            Consume(taken);
            var dest = Take(lr, taken.destinationState!);
            // The offset is a fraction of the destination's length. The run first advances in the
            // next update, so an event exactly at its starting time fires then.
            dest.Time = taken.offset * dest.Length;
            // A duration that is not fixed is a fraction of the state being left: 0.25 of a 2 s
            // state blends for 0.5 s.
            double len = taken.hasFixedDuration ? taken.duration : taken.duration * lr.Current.Length;
            if (len > 0)
            {
                lr.Next = dest;
                lr.TransitionLength = len;
                lr.TransitionElapsed = 0;
            }
            else
            {
                var left = lr.Current;
                lr.Current = dest;
                Release(lr, left);
            }
        }
    }

    /// <summary>A run of <paramref name="state"/> from its start: the layer's spare one when it has it.</summary>
    static StateRun Take(LayerRun lr, AnimatorState state)
    {
        var run = lr.Spare;
        if (run == null) return new StateRun(state, 0);
        // Emptied so that the same run cannot be handed out twice.
        lr.Spare = null;
        run.State = state;
        run.Time = 0;
        return run;
    }

    /// <summary>Keeps a run the layer stopped playing for its next state.</summary>
    static void Release(LayerRun lr, StateRun? run)
    {
        if (run != null && !ReferenceEquals(run, lr.Current) && !ReferenceEquals(run, lr.Next)) lr.Spare = run;
    }

    /// <summary>
    /// A speed of zero or less holds the state where it is and fires nothing. The collected events
    /// carry the run itself, not a copy, so the list should be read before that run is reused.
    /// </summary>
    void Advance(StateRun run, double dt, List<(StateRun run, AnimationEvent e)> fired)
    {
        double step = dt * StateSpeed(run.State);
        if (step <= 0) return;
        double from = run.Time;
        run.Time += step;
        if (run.Clip != null && run.Clip.EventList.Count > 0)
            ClipEvents.Fire(run.Clip, from, run.Time, run.Loop, (fired, run), static (s, e) => s.fired.Add((s.run, e)));
    }

    /// <summary>
    /// Returns the first transition that passes, so list order is priority. Without the self check,
    /// an any-state transition on a Bool that stays true would keep restarting its own state.
    /// </summary>
    AnimatorStateTransition? Choose(LayerRun lr, double p0, double p1)
    {
        var cur = lr.Current!;
        foreach (var t in lr.Layer.stateMachine.AnyList)
        {
            if (!t.canTransitionToSelf && t.destinationState == cur.State) continue;
            if (Passes(t, p0, p1)) return t;
        }
        foreach (var t in cur.State.TransitionList)
            if (Passes(t, p0, p1)) return t;
        return null;
    }

    bool Passes(AnimatorStateTransition t, double p0, double p1)
    {
        if (t.mute || t.destinationState == null) return false;
        // With neither exit time nor conditions there is nothing to wait for, and such a
        // transition is not taken.
        if (!t.hasExitTime && t.ConditionList.Count == 0) return false;
        if (t.hasExitTime && !ExitReached(t.exitTime, p0, p1)) return false;
        foreach (var c in t.ConditionList)
            if (!Holds(c)) return false;
        return true;
    }

    static bool ExitReached(double e, double p0, double p1)
    {
        // From 1 up the exit time counts total loops and stays reached: 2.5 passes in each update
        // from two and a half loops on. Below 1 it recurs in each loop and passes just in the
        // update that crosses it.
        if (e >= 1) return p1 >= e - 1e-9;
        if (p1 <= p0) return false;
        // The search below wants a point strictly after p0, so without this case an exit time of 0
        // would be missed at the start and wait for 1.
        if (p0 == 0 && e <= 0) return true;
        // the first point k + e (k = 0, 1, ...) after p0 must be no later than p1
        double point = Math.Max(0, Math.Floor(p0 - e) + 1) + e;
        // With e = 0.75, moving from 1.6 to 1.8 gives floor(0.85) + 1 = 1 and the point 1.75,
        // which is reached. Starting exactly at 0.75 also gives 1.75, so one point is not counted
        // twice.
        return point <= p1 + 1e-9;
    }

    /// <summary>
    /// An unknown parameter fails the condition in every mode, IfNot and NotEqual included. Equals
    /// and NotEqual accept Int parameters alone and round the threshold, halves going to the even
    /// number: 2.5 becomes 2.
    /// </summary>
    bool Holds(AnimatorCondition c)
    {
        if (c.parameter == null || !_values.TryGetValue(c.parameter, out var v))
        {
            if (_warned.Add(c.parameter ?? "")) _warn($"Parameter \"{c.parameter}\" does not exist (transition condition).");
            return false;
        }
        float num = v.Type == AnimatorControllerParameterType.Int ? v.I : v.F;
        bool isNumber = v.Type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
        return c.mode switch
        {
            AnimatorConditionMode.If => !isNumber && v.B,
            AnimatorConditionMode.IfNot => !isNumber && !v.B,
            AnimatorConditionMode.Greater => isNumber && num > c.threshold,
            AnimatorConditionMode.Less => isNumber && num < c.threshold,
            AnimatorConditionMode.Equals => v.Type == AnimatorControllerParameterType.Int && v.I == (int)MathF.Round(c.threshold),
            AnimatorConditionMode.NotEqual => v.Type == AnimatorControllerParameterType.Int && v.I != (int)MathF.Round(c.threshold),
            _ => false,
        };
    }

    void Consume(AnimatorStateTransition t)
    {
        foreach (var c in t.ConditionList)
            if (c.parameter != null && _values.TryGetValue(c.parameter, out var v) && v.Type == AnimatorControllerParameterType.Trigger)
            {
                v.B = false;
                _values[c.parameter] = v;
            }
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < Layers.Count && Layers[layer].Next != null;
}
