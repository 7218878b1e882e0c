using System.Numerics;

namespace CityCat.Engine;

public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }

/// <summary>A number of particles emitted at a moment of each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// A simple particle effect: particles are emitted at a rate per second and in bursts, from a
/// sphere, hemisphere, cone, box or circle, with a start lifetime, speed, size and colour, pulled
/// by gravity, and drawn as camera-facing quads that blend from the start to the end colour and
/// size. The simulation runs every frame on game time (headless too); only drawing needs the
/// window, and its randomness is its own, so effects never change the game's random draws.
/// <para>Rules: <c>playOnAwake</c> plays it each time its object becomes active. <c>Play</c>
/// restarts a stopped system (and resumes a paused one); <c>Stop</c> with StopEmitting lets the
/// live particles finish and <c>isPlaying</c> stays true until the last one dies; a system that
/// does not loop stops by itself after <c>duration</c> once its particles are gone, and then its
/// <c>stopAction</c> runs: Disable deactivates its object (a reveal effect hides itself), Destroy
/// destroys it, Callback sends "OnParticleSystemStopped" to it. <c>Emit</c> works whether or not
/// the system plays. Play and Stop reach the systems of child objects too unless asked not to.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    // --- settings (public fields so copies of templates keep them) ---
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Colour at the end of a particle's life; null keeps the start colour.</summary>
    public Color? endColor;
    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Start values are drawn between the value and value x (1 - randomness).</summary>
    public float randomness = 0.3f;
    public float gravityModifier;
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = [];
    public int maxParticles = 1000;
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    public float shapeRadius = 1f;
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    /// <summary>How the particles are drawn; null uses a soft round dot, alpha blended.</summary>
    public Material material = null!;

    internal struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    internal Particle[] particles = new Particle[16];
    int _count;
    bool _playing, _emitting, _paused;
    float _time, _emitAccumulator;
    int _cycle, _nextBurst;
    uint _rng;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public bool isAlive => _playing || _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    internal int LiveCount => _count;

    uint Rng()
    {
        if (_rng == 0) _rng = (uint)(GetInstanceID() * 2654435761u) | 1u;
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return _rng;
    }

    float Rand01() => (Rng() & 0xFFFFFF) / 16777216f;

    enum Act { Play, Stop, StopAndClear, Pause, Clear }

    /// <summary>Does <paramref name="act"/> to this system, and with <paramref name="withChildren"/> to every system on
    /// its object and the objects below it (inactive ones too), in hierarchy order, without listing them first.</summary>
    void ForTargets(bool withChildren, Act act)
    {
        if (!withChildren) { Do(this, act); return; }
        Walk(transform, act);
    }

    static void Walk(Transform t, Act act)
    {
        var comps = t.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps.m_Destroyed) Do(ps, act);
        int n = t.childCount;
        for (int i = 0; i < n; i++) Walk(t.GetChild(i), act);
    }

    static void Do(ParticleSystem ps, Act act)
    {
        switch (act)
        {
            case Act.Play: ps.PlaySelf(); break;
            case Act.Stop: ps.StopSelf(ParticleSystemStopBehavior.StopEmitting); break;
            case Act.StopAndClear: ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear); break;
            case Act.Pause: if (ps._playing) ps._paused = true; break;
            case Act.Clear: ps._count = 0; break;
        }
    }

    public void Play(bool withChildren = true) => ForTargets(withChildren, Act.Play);

    void PlaySelf()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && _emitting) return;
        Reserve();
        _playing = true;
        _emitting = true;
        _time = -startDelay;
        _emitAccumulator = 0;
        _cycle = 0;
        _nextBurst = 0;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForTargets(withChildren, stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? Act.StopAndClear : Act.Stop);

    void StopSelf(ParticleSystemStopBehavior how)
    {
        _emitting = false;
        _paused = false;
        if (how == ParticleSystemStopBehavior.StopEmittingAndClear) { _count = 0; _playing = false; }
    }

    public void Pause(bool withChildren = true) => ForTargets(withChildren, Act.Pause);

    public void Clear(bool withChildren = true) => ForTargets(withChildren, Act.Clear);

    /// <summary>
    /// Makes room for as many particles as the settings can keep alive at once (the rate over a lifetime and a
    /// frame, and the bursts of the cycles a lifetime spans, at most <see cref="maxParticles"/>), so a system that
    /// starts playing in the middle of a run does not grow its storage as its particles build up. More emitted by
    /// hand still grows it.
    /// </summary>
    void Reserve()
    {
        int want = PeakFor();
        if (particles.Length < want) Array.Resize(ref particles, want);
    }

    int PeakFor()
    {
        float life = MathF.Max(0.01f, startLifetime);
        double steady = Math.Max(0f, emissionRate) * (life + 0.1) + 2;
        long burst = 0;
        foreach (var b in bursts) burst += Math.Max(0, b.count);
        if (loop && duration > 0) burst *= (long)MathF.Ceiling(life / duration) + 1;
        int cap = Math.Max(16, maxParticles);
        return (int)Math.Min(cap, Math.Max(16, steady + burst));
    }

    /// <summary>Emits particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Moves the simulation forward by t seconds (as if that much game time passed).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in withChildren ? gameObject.GetComponentsInChildren<ParticleSystem>(true) : [this])
        {
            if (restart) { ps._count = 0; ps.PlaySelf(); }
            float left = t;
            while (left > 0) { float dt = MathF.Min(left, 1 / 30f); ps.Step(dt); left -= dt; }
        }
    }

    internal override void OnEngineEnable()
    {
        RenderRegistry.Add(this);
        OnActivated();
    }

    internal override void OnEngineDisable()
    {
        RenderRegistry.Remove(this);
        OnDeactivated();
    }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (ParticleSystem)source;
        duration = s.duration; loop = s.loop; playOnAwake = s.playOnAwake; startDelay = s.startDelay;
        startLifetime = s.startLifetime; startSpeed = s.startSpeed; startSize = s.startSize; startColor = s.startColor;
        endColor = s.endColor; endSizeMultiplier = s.endSizeMultiplier; randomness = s.randomness;
        gravityModifier = s.gravityModifier; emissionRate = s.emissionRate;
        // the copy's own list (made with it) takes the bursts, so an effect without bursts copies no list
        if (bursts is null || ReferenceEquals(bursts, s.bursts)) bursts = [.. s.bursts];
        else
        {
            bursts.Clear();
            bursts.AddRange(s.bursts);
        }
        maxParticles = s.maxParticles; shape = s.shape; shapeRadius = s.shapeRadius; shapeAngle = s.shapeAngle;
        shapeBoxSize = s.shapeBoxSize; simulationSpace = s.simulationSpace; stopAction = s.stopAction; material = s.material;
        // a copy (a pooled block's effect) gets its room when made, not when it first plays
        Reserve();
    }

    internal void OnActivated()
    {
        if (playOnAwake) { _count = 0; _playing = false; _paused = false; PlaySelf(); }
    }

    internal void OnDeactivated()
    {
        // a hidden effect ends; showing it again plays it from the start when it plays on awake
        _playing = false;
        _emitting = false;
        _paused = false;
        _count = 0;
    }

    Matrix4x4 World => transform.localToWorldMatrix;

    void Spawn()
    {
        if (_count >= Math.Max(1, maxParticles)) return;
        if (_count == particles.Length) Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(16, maxParticles)));
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    dir = UnitSphere();
                    if (shape == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                    pos = dir * shapeRadius * MathF.Cbrt(Rand01());
                    break;
                }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((Rand01() - 0.5f) * shapeBoxSize.X, (Rand01() - 0.5f) * shapeBoxSize.Y, (Rand01() - 0.5f) * shapeBoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
                {
                    float a = Rand01() * MathF.Tau, r = shapeRadius * MathF.Sqrt(Rand01());
                    pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                    dir = pos.LengthSquared() > 0 ? Vector3.Normalize(pos) : Vector3.UnitX;
                    break;
                }
            default:
                {
                    // cone along the local +Z, opening by shapeAngle from a disc of shapeRadius
                    float a = Rand01() * MathF.Tau, r = MathF.Sqrt(Rand01());
                    var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                    pos = disc * shapeRadius;
                    float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * MathF.PI / 180f);
                    dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1));
                    break;
                }
        }
        float k = 1 - randomness * Rand01();
        ref var p = ref particles[_count++];
        p.age = 0;
        p.lifetime = MathF.Max(0.01f, startLifetime * k);
        p.size = startSize * (1 - randomness * Rand01());
        p.color = startColor;
        var vel = dir * startSpeed * (1 - randomness * Rand01());
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var w = World;
            p.position = Vector3.Transform(pos, w);
            p.velocity = Vector3.TransformNormal(vel, w);
        }
        else
        {
            p.position = pos;
            p.velocity = vel;
        }
    }

    Vector3 UnitSphere()
    {
        float z = Rand01() * 2 - 1, a = Rand01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>One simulation step of dt game seconds (called by the render subsystem each frame).</summary>
    internal void Step(float dt)
    {
        if (_paused || dt <= 0) return;
        if (_playing && _emitting)
        {
            _time += dt;
            if (_time >= 0)
            {
                while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _time)
                {
                    Emit(bursts[_nextBurst].count);
                    _nextBurst++;
                }
                _emitAccumulator += emissionRate * dt;
                int n = (int)_emitAccumulator;
                if (n > 0) { _emitAccumulator -= n; Emit(n); }
                if (_time >= duration)
                {
                    if (loop)
                    {
                        _time -= duration;
                        _cycle++;
                        _nextBurst = 0;
                    }
                    else _emitting = false;
                }
            }
        }

        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0)
        {
            Matrix4x4.Invert(World, out var inv);
            g = Vector3.TransformNormal(g, inv);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            Finished();
        }
    }

    void Finished()
    {
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Callback: gameObject.SendMessage("OnParticleSystemStopped", null, SendMessageOptions.DontRequireReceiver); break;
        }
    }

    /// <summary>A live particle's colour and size now (for drawing).</summary>
    internal (Color color, float size) Look(in Particle p)
    {
        float t = p.age / p.lifetime;
        var c = endColor.HasValue ? Color.Lerp(p.color, endColor.Value, t) : p.color;
        return (c, p.size * (1 + (endSizeMultiplier - 1) * t));
    }
}
