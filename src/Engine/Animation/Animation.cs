using System.Collections;
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

/// <summary>One named clip of an <see cref="Animation"/> with its playing time, speed and weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; set; }
    public AnimationClip clip { get; }
    /// <summary>Seconds into the clip (unwrapped while looping).</summary>
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public bool enabled { get; set; }
    public float weight { get; set; } = 1f;
    public int layer { get; set; }
    public WrapMode wrapMode { get; set; } = WrapMode.Default;
    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length > 0 ? time / clip.length : 0f;
        set => time = value * clip.length;
    }

    internal float FadeTarget = -1f;   // weight a crossfade moves towards, -1 when none
    internal float FadeSpeed;          // weight units per second
}

/// <summary>
/// Plays named clips on its object in game time (the clip player). <see cref="Play(PlayMode)"/> starts the
/// default clip, <see cref="Play(string, PlayMode)"/> a named one and stops the others on its layer (all of
/// them with <see cref="PlayMode.StopAll"/>); a clip that is already playing goes on without rewinding. A clip
/// that plays once holds its last pose when it ends and stops (rewound).
/// <see cref="Stop()"/> stops and rewinds without resetting the pose. <see cref="CrossFade"/> blends the
/// named clip in over the fade time while the others on its layer (all with <see cref="PlayMode.StopAll"/>)
/// fade out and stop. Clip events call methods by name on the object, as with <see cref="Animator"/>. The
/// wrap mode comes from the clip's <see cref="AnimationState"/>, else from the clip, else from
/// <see cref="wrapMode"/>, else once.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable
{
    readonly List<AnimationState> _states = new();
    readonly ClipSampler.BindingCache _bindings = new();
    readonly HashSet<string> _eventWarned = new();
    readonly List<AnimationEvent> _pending = new();
    AnimationClip? _clip;
    AnimationSystem? _system;

    /// <summary>The default clip (added to the list when set).</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value != null && GetState(value.name) == null) AddClip(value, value.name);
        }
    }

    public bool playAutomatically { get; set; } = true;
    public WrapMode wrapMode { get; set; } = WrapMode.Default;
    public bool animatePhysics { get; set; }

    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    public AnimationState this[string name] => GetState(name)!;

    AnimationState? GetState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states.RemoveAll(s => s.name == newName);
        _states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName) => _states.RemoveAll(s => s.name == clipName);
    public void RemoveClip(AnimationClip clip) => _states.RemoveAll(s => ReferenceEquals(s.clip, clip));
    public int GetClipCount() => _states.Count;
    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    public bool IsPlaying(string name) => GetState(name) is { enabled: true };

    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (_clip == null)
        {
            if (_states.Count == 0) { Debug.LogWarning($"Animation on \"{name}\": no default clip to play."); return false; }
            return Play(_states[0].name, mode);
        }
        return Play(_clip.name, mode);
    }

    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var st = GetState(animation);
        if (st == null)
        {
            Debug.LogWarning($"Animation on \"{name}\": the clip \"{animation}\" could not be played because it is not in the list.");
            return false;
        }
        foreach (var s in _states)
            if (s != st && (mode == PlayMode.StopAll || s.layer == st.layer)) StopState(s);
        st.enabled = true;
        st.weight = 1f;
        st.FadeTarget = -1f;
        return true;
    }

    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var st = GetState(animation);
        if (st == null)
        {
            Debug.LogWarning($"Animation on \"{name}\": the clip \"{animation}\" could not be played because it is not in the list.");
            return;
        }
        if (fadeLength <= 0 || !isPlaying) { Play(animation, mode); return; }
        float speedPerSec = 1f / fadeLength;
        foreach (var s in _states)
        {
            if (s == st || !s.enabled || (mode != PlayMode.StopAll && s.layer != st.layer)) continue;
            s.FadeTarget = 0f;
            s.FadeSpeed = speedPerSec;
        }
        if (!st.enabled) { st.enabled = true; st.weight = 0f; }
        st.FadeTarget = 1f;
        st.FadeSpeed = speedPerSec;
    }

    public void Stop()
    {
        foreach (var s in _states) StopState(s);
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) StopState(s);
    }

    static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.FadeTarget = -1f;
    }

    public void Rewind()
    {
        foreach (var s in _states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        if (GetState(name) is { } s) s.time = 0f;
    }

    /// <summary>Writes the pose of the playing clips at their current times.</summary>
    public void Sample() => Pose();

    public IEnumerator GetEnumerator() => _states.ToArray().GetEnumerator();

    WrapMode ModeOf(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (s.clip.wrapMode != WrapMode.Default) return s.clip.wrapMode;
        return wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;
    }

    readonly List<AnimationState> _ending = new();

    internal void Tick(float dt)
    {
        _pending.Clear();
        var ending = _ending;
        ending.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            var mode = ModeOf(s);
            double from = s.time;
            s.time += dt * s.speed;
            ClipEvents.Fire(s.clip, from, s.time, mode is WrapMode.Loop or WrapMode.PingPong, _pending, static (l, e) => l.Add(e));
            if (s.FadeTarget >= 0)
            {
                s.weight = Mathf.MoveTowards(s.weight, s.FadeTarget, s.FadeSpeed * dt);
                if (s.weight == s.FadeTarget)
                {
                    if (s.FadeTarget == 0f) { ending.Add(s); s.weight = 1f; }
                    s.FadeTarget = -1f;
                }
            }
            if (mode == WrapMode.Once && s.time >= s.clip.length) ending.Add(s);
        }
        Pose();
        foreach (var s in ending) StopState(s);
        ending.Clear();
        if (_pending.Count == 0) return;
        // handlers may move this player on again: fire from a copy
        var events = AnimationEventDispatch.RentEvents();
        events.AddRange(_pending);
        try
        {
            foreach (var e in events)
            {
                if (IsDestroyed || !gameObject.activeInHierarchy) break;
                AnimationEventDispatch.Fire(gameObject, e, _eventWarned);
            }
        }
        finally { AnimationEventDispatch.ReturnEvents(events); }
        _pending.Clear();
    }

    void Pose()
    {
        var root = transform;
        // fading-out clips first at full weight, then the others at their weights, so a crossfade blends
        for (int p = 0; p < 2; p++)
            foreach (var s in _states)
            {
                bool pass = p == 0;
                if (!s.enabled || (s.FadeTarget == 0f) != pass) continue;
                float w = pass ? 1f : s.weight;
                ClipSampler.Apply(root, s.clip, SampleTime(s), w, _bindings);
            }
    }

    float SampleTime(AnimationState s)
    {
        float len = s.clip.length;
        if (len <= 0) return 0;
        return ModeOf(s) switch
        {
            WrapMode.Loop => Mathf.Repeat(s.time, len),
            WrapMode.PingPong => Mathf.PingPong(s.time, len),
            _ => Math.Clamp(s.time, 0, len),
        };
    }

    internal override void OnEngineEnable()
    {
        _system = EngineLoop.Current.TryGet<AnimationSystem>();
        _system?.Register(this);
        if (playAutomatically && _clip != null) Play();
    }

    internal override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    internal override void OnEngineDestroy() => OnEngineDisable();

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not Animation a) return;
        foreach (var s in a._states) AddClip(s.clip, s.name);
        _clip = a._clip;
        playAutomatically = a.playAutomatically;
        wrapMode = a.wrapMode;
        animatePhysics = a.animatePhysics;
    }
}

/// <summary>Moves every enabled animator and clip player on after LateUpdate.</summary>
internal sealed class AnimationSystem : IEngineSubsystem
{
    readonly List<Animator> _animators = new();
    readonly List<Animation> _animations = new();

    public AnimationSystem() { }

    public int Order => -10;

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(Animation a) { if (!_animations.Contains(a)) _animations.Add(a); }
    internal void Unregister(Animation a) => _animations.Remove(a);

    readonly List<Animator> _animatorScratch = new();
    readonly List<Animation> _animationScratch = new();

    public void LateFrame()
    {
        // handlers of clip events may add or remove players: walk copies
        _animatorScratch.Clear();
        _animatorScratch.AddRange(_animators);
        _animationScratch.Clear();
        _animationScratch.AddRange(_animations);
        foreach (var a in _animatorScratch)
        {
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime); }
            catch (Exception e) { Debug.LogException(e); }
        }
        foreach (var a in _animationScratch)
        {
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Tick(Time.deltaTime); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void Shutdown()
    {
        _animators.Clear();
        _animations.Clear();
    }
}
