namespace CityCat.Game;

/// <summary>
/// The dark far end of a subway tunnel piece. Inside a subway there is no haze, and the chain switches the
/// next piece on only about one piece ahead of the cat, so without it the open end of the last piece that is
/// on would show the sky, and the next piece would pop into view. The mouth is drawn while the block after
/// this one in <see cref="LevelManager.BlocksInScene"/> is still off: the tunnel seems to go on into the dark.
/// Once that block is on, the mouth lifts over <see cref="FadeSeconds"/> of game time, so the next piece
/// appears as the lights further down the tunnel coming on.
/// </summary>
public class TunnelMouth : Behaviour
{
    /// <summary>How long the mouth takes to lift once the next block is on.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>The dark panel across the tunnel (a renderer with a blended material).</summary>
    public MeshRenderer? Mouth;

    Material? _material;
    Color _colour;
    float _lifted;

    /// <summary>How far the mouth has lifted: 0 drawn in full, 1 gone.</summary>
    public float Lifted => _lifted;

    void Awake()
    {
        if (!Mouth) return;
        // each copy of the piece fades its own panel
        _material = Mouth!.material;
        _colour = _material.color;
    }

    void OnEnable()
    {
        _lifted = 0f;
        Apply(0f);
    }

    void LateUpdate()
    {
        if (!Mouth) return;
        if (!NextIsOn())
        {
            if (_lifted > 0f) { _lifted = 0f; Apply(0f); }
            return;
        }
        if (_lifted >= 1f) return;
        _lifted = Mathf.Clamp01(_lifted + Time.deltaTime / FadeSeconds);
        // eased at both ends, so the first and the last step of the fade are the smallest
        Apply(_lifted * _lifted * (3f - 2f * _lifted));
    }

    void Apply(float gone)
    {
        if (!Mouth) return;
        bool drawn = gone < 1f;
        if (Mouth!.enabled != drawn) Mouth.enabled = drawn;
        if (_material != null)
        {
            var c = _colour;
            c.a = _colour.a * (1f - gone);
            _material.color = c;
        }
    }

    /// <summary>Whether the block after this one in the chain is switched on; false when this block is not in the
    /// chain or is its last block.</summary>
    bool NextIsOn()
    {
        var chain = LevelManager.BlocksInScene;
        var self = gameObject;
        for (int i = 0; i < chain.Count - 1; i++)
        {
            if (!ReferenceEquals(chain[i], self)) continue;
            var next = chain[i + 1];
            return next && next.activeInHierarchy;
        }
        return false;
    }
}

/// <summary>
/// The daylight in the exit portal of a subway: a panel of the fog's colour across the portal, bright at the end
/// of the dark tunnel. While the cat is in the subway the scene has no fog, so the street beyond the portal would
/// stand there sharp and blocks switched on behind it would pop in; the panel hides it. When the cat leaves the
/// subway the fog comes back on, and the panel fades out as the camera draws up to it, so the light resolves
/// into the hazy street.
/// </summary>
public class ExitHaze : Behaviour
{
    /// <summary>The camera is this close to the panel when it has faded out completely.</summary>
    public const float ClearDistance = 0.5f;

    /// <summary>The panel across the portal (a renderer with a blended material), facing the tunnel.</summary>
    public MeshRenderer? Haze;

    Material? _material;
    /// <summary>The camera's distance to the panel when the fog came back on; below zero while it is off.</summary>
    float _fadeFrom = -1f;

    void Awake()
    {
        if (Haze) _material = Haze!.material;
    }

    void OnEnable()
    {
        _fadeFrom = -1f;
        Apply(1f);
    }

    void LateUpdate()
    {
        if (!Haze) return;
        if (!RenderSettings.fog)
        {
            _fadeFrom = -1f;
            Apply(1f);
            return;
        }
        var cam = Camera.main;
        if (!cam) return;
        float d = Haze!.transform.position.Z - cam.transform.position.Z;
        if (_fadeFrom < 0f) _fadeFrom = MathF.Max(d, ClearDistance + 0.01f);
        float left = Mathf.Clamp01((d - ClearDistance) / (_fadeFrom - ClearDistance));
        Apply(left * left * (3f - 2f * left));
    }

    void Apply(float shown)
    {
        if (!Haze) return;
        bool drawn = shown > 0f;
        if (Haze!.enabled != drawn) Haze.enabled = drawn;
        if (_material != null)
        {
            var c = RenderSettings.fogColor;
            c.a = shown;
            _material.color = c;
        }
    }
}

/// <summary>
/// The way into a subway. The scene's haze goes off the moment the cat enters the tunnel, and until then it
/// glows at the tunnel's far end; without help the far end would turn dark in one frame. So as the camera draws
/// up to the portal, the haze is pushed out beyond the camera's range, and the far end darkens gradually; the
/// haze's own distances are given back as soon as the fog is off (or the camera is away from the portal again).
/// </summary>
public class SubwayEntrance : Behaviour
{
    /// <summary>The camera starts pushing the haze out this far before <see cref="EasedDistance"/>.</summary>
    public const float EaseLength = 30f;
    /// <summary>At this distance from the portal and closer, the haze is out of the camera's range.</summary>
    public const float EasedDistance = 6f;
    /// <summary>The haze's start and end distances once it is pushed out.</summary>
    public const float OutStart = 240f, OutEnd = 330f;

    /// <summary>The portal: its z is where the tunnel begins.</summary>
    public GameObject? Portal;

    bool _eased;
    float _start, _end;

    void LateUpdate()
    {
        var cam = Camera.main;
        if (!Portal || !cam || !RenderSettings.fog)
        {
            Restore();
            return;
        }
        float d = Portal!.transform.position.Z - cam.transform.position.Z;
        if (d > EasedDistance + EaseLength || d < -EasedDistance)
        {
            Restore();
            return;
        }
        if (!_eased)
        {
            _eased = true;
            _start = RenderSettings.fogStartDistance;
            _end = RenderSettings.fogEndDistance;
        }
        float k = Mathf.Clamp01((EasedDistance + EaseLength - d) / EaseLength);
        k = k * k * (3f - 2f * k);
        RenderSettings.fogStartDistance = _start + (OutStart - _start) * k;
        RenderSettings.fogEndDistance = _end + (OutEnd - _end) * k;
    }

    void OnDisable() => Restore();

    void Restore()
    {
        if (!_eased) return;
        _eased = false;
        RenderSettings.fogStartDistance = _start;
        RenderSettings.fogEndDistance = _end;
    }
}
