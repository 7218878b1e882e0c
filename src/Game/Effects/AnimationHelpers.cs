using System.Collections;
using System.Globalization;

namespace CityCat.Game;

public delegate void DisableAnimatorDelegate();

/// <summary>
/// The menu's animator switch: menu animations play on the first visit of the menu and stay still on later
/// visits in the same process. <see cref="DisableD"/> (called when a run mode is chosen, after setting
/// <see cref="alreadyPlayed"/>) switches every enabled controller's animator off; a controller that starts with
/// <see cref="alreadyPlayed"/> set switches its animator off at once, and again after 1 s if it was set meanwhile.
/// </summary>
public class AnimationController : Behaviour
{
    /// <summary>Set once the player has chosen a run mode; never reset in a process.</summary>
    public static bool alreadyPlayed;
    public static event DisableAnimatorDelegate? OnDisableAnimation;

    public Animator myAnimator = null!;

    /// <summary>Switches off the animator of every enabled controller.</summary>
    public static void DisableD() => OnDisableAnimation?.Invoke();

    void OnEnable() => OnDisableAnimation += SwitchOff;
    void OnDisable() => OnDisableAnimation -= SwitchOff;

    IEnumerator Start()
    {
        if (alreadyPlayed) SwitchOff();
        yield return new WaitForSeconds(1f);
        if (alreadyPlayed) SwitchOff();
    }

    void SwitchOff()
    {
        if (this != null && myAnimator) myAnimator.enabled = false;
    }
}

/// <summary>
/// The scrolling city backdrop of the run-end scene: moves along z at −<see cref="speed"/> units per second and
/// jumps back to <see cref="RollBackValue"/> when its z is below −108 (−395 with <see cref="dontRollBack"/>).
/// </summary>
public class RoolBack : Behaviour
{
    public static float speed = 10f;
    public float RollBackValue = 108f;
    public bool dontRollBack;

    void Update()
    {
        var p = transform.position;
        p.Z -= speed * Time.deltaTime;
        if (p.Z < (dontRollBack ? -395f : -108f)) p.Z = RollBackValue;
        transform.position = p;
    }
}

/// <summary>
/// Plays a sprite sheet of <see cref="columns"/> × <see cref="rows"/> frames at <see cref="framesPerSecond"/>: the
/// shared material's "_MainTex" scale shows one frame, and the renderer's own material copy moves its offset from
/// frame to frame (the first step shows frame 1). The frame routine restarts, where it stopped, each time the
/// object is enabled. A size of 0 counts as 1, with a log line.
/// </summary>
public class AnimateTiledTexture : Behaviour
{
    public int columns = 2;
    public int rows = 2;
    public float framesPerSecond = 10f;
    public Renderer r = null!;
    public int index;

    int Columns => columns > 0 ? columns : 1;
    int Rows => rows > 0 ? rows : 1;

    void OnEnable()
    {
        if (columns <= 0 || rows <= 0)
            Debug.LogWarning("AnimateTiledTexture on \"" + name + "\": a sheet of " + columns.ToString(CultureInfo.InvariantCulture)
                + " × " + rows.ToString(CultureInfo.InvariantCulture) + " frames; a size of 0 counts as 1");
        StartCoroutine(UpdateTiling());
        if (r && r.sharedMaterial != null)
            r.sharedMaterial.SetTextureScale("_MainTex", new Vector2(1f / Columns, 1f / Rows));
    }

    /// <summary>The offset of a frame of the sheet.</summary>
    public static Vector2 OffsetOf(int frame, int columns, int rows)
    {
        if (columns <= 0) columns = 1;
        if (rows <= 0) rows = 1;
        return new Vector2((float)(frame % columns) / columns, (float)(frame / columns) / rows);
    }

    IEnumerator UpdateTiling()
    {
        while (true)
        {
            index++;
            if (index >= Rows * Columns) index = 0;
            if (r) r.material.SetTextureOffset("_MainTex", OffsetOf(index, Columns, Rows));
            yield return new WaitForSeconds(framesPerSecond > 0f ? 1f / framesPerSecond : 1f);
        }
    }
}

/// <summary>
/// A flickering flame on a particle system: it slowly dies down towards 40 % of its emission and 90 % of its
/// lifetime, flares up (110 % emission, lifetime and size, 70 % speed) once the emission falls below 42 %, and
/// in between eases every value back to where it started, each by 1/30 of the way per frame.
/// </summary>
public class fire_wiggle : Behaviour
{
    public float t;
    public float wiggle_t;
    public float initial_start_speed;
    public float initial_emission_rate;
    public float initial_lifetime;
    public float initial_size;

    ParticleSystem _p = null!;

    void Start()
    {
        _p = GetComponent<ParticleSystem>();
        if (!_p)
        {
            Debug.LogWarning("fire_wiggle on \"" + name + "\": no particle system on the object");
            enabled = false;
            return;
        }
        initial_start_speed = _p.startSpeed;
        initial_emission_rate = _p.emissionRate;
        initial_lifetime = _p.startLifetime;
        initial_size = _p.startSize;
    }

    void Update()
    {
        if (_p) Wiggle(Time.deltaTime);
    }

    /// <summary>One frame of the flicker.</summary>
    public void Wiggle(float dt)
    {
        t += dt;
        wiggle_t += dt;
        if (t > 4f - MathF.Sin(wiggle_t))
        {
            _p.emissionRate += (0.4f * initial_emission_rate - _p.emissionRate) / 30f;
            _p.startLifetime += (0.9f * initial_lifetime - _p.startLifetime) / 30f;
            if (_p.emissionRate < 0.42f * initial_emission_rate)
            {
                _p.emissionRate = 1.1f * initial_emission_rate;
                _p.startLifetime = 1.1f * initial_lifetime;
                _p.startSpeed = 0.7f * initial_start_speed;
                _p.startSize = 1.1f * initial_size;
                t = 0f;
            }
            return;
        }
        _p.emissionRate += (initial_emission_rate - _p.emissionRate) / 30f;
        _p.startLifetime += (initial_lifetime - _p.startLifetime) / 30f;
        _p.startSpeed += (initial_start_speed - _p.startSpeed) / 30f;
        _p.startSize += (initial_size - _p.startSize) / 30f;
    }
}

/// <summary>Gives curved-world materials their shader and bend: "_QOffset", "_Dist" and "_Insensitive".</summary>
public class RandomCarve : Behaviour
{
    public List<Material> CaveMaterial = new();
    public Shader shader = null!;
    public Vector3 offset = new(60f, 0f, 0f);
    public float Distance = 80f;
    public float Insensitive = 0.4f;

    void Start()
    {
        foreach (var m in CaveMaterial)
        {
            if (m == null) continue;
            if (shader != null) m.shader = shader;
            m.SetVector("_QOffset", new Vector4(offset, 0f));
            m.SetFloat("_Dist", Distance);
            m.SetFloat("_Insensitive", Insensitive);
        }
    }
}

/// <summary>The answer of <see cref="Utils.ConstantLerp"/>.</summary>
[Serializable]
public class LerpResult
{
    public Vector3 result;
    public float timeThisFrame;

    public Vector3 Result() => result;
    public float TimeThisFrame() => timeThisFrame;
}

public static class Utils
{
    /// <summary>One frame's step from <paramref name="origin"/> towards <paramref name="destination"/> at the rate that
    /// arrives when <paramref name="duration"/> seconds have passed.</summary>
    public static LerpResult ConstantLerp(Vector3 origin, Vector3 destination, float duration, float totalTimeElapsed)
    {
        float dt = Time.deltaTime;
        float k = 1f / (duration - totalTimeElapsed);
        return new LerpResult { result = origin - (origin - destination) * k * dt, timeThisFrame = dt };
    }
}

/// <summary>Shows and hides lists of objects when it is enabled and disabled; missing entries are skipped.</summary>
public class EnableDisableOnEnableOnDisable : Behaviour
{
    public List<GameObject> EnableOnEnable = new();
    public List<GameObject> DisbaleOnENable = new();
    public List<GameObject> EnableOnDisable = new();
    public List<GameObject> DisableOnDisable = new();

    void OnEnable()
    {
        foreach (var o in EnableOnEnable) if (o) o.SetActive(true);
        foreach (var o in DisbaleOnENable) if (o) o.SetActive(false);
    }

    void OnDisable()
    {
        foreach (var o in EnableOnDisable) if (o) o.SetActive(true);
        foreach (var o in DisableOnDisable) if (o) o.SetActive(false);
    }
}

/// <summary>Animation-event receiver that destroys the object of its first child.</summary>
public class BlackHole : Behaviour
{
    public Transform Parent = null!;

    public void AnimationFinish()
    {
        if (transform.childCount > 0) Destroy(transform.GetChild(0).gameObject);
    }
}

/// <summary>When enabled: stops the object's clip animation and sets the animator trigger "Rest".</summary>
public class ResetAnimation : Behaviour
{
    void OnEnable()
    {
        var clip = GetComponent<Animation>();
        if (clip) clip.Stop();
        var animator = GetComponent<Animator>();
        if (animator) animator.SetTrigger("Rest");
    }
}

/// <summary>Keeps its world rotation at none, whatever its parent does.</summary>
public class RotationZero : Behaviour
{
    void Update() => transform.rotation = Quaternion.Identity;
}

/// <summary>When enabled: gives the renderer's own material a random texture of the list.</summary>
public class RandomTexture : Behaviour
{
    public List<Texture> Texture = new();

    void OnEnable()
    {
        var renderer = GetComponent<Renderer>();
        if (!renderer || Texture.Count == 0) return;
        renderer.material.mainTexture = Texture[Random.Range(0, Texture.Count)];
    }
}

/// <summary>Control handler that shows a renderer and notes a time (nothing reads the time).</summary>
public class ShowObjectAfterTime : Behaviour
{
    public MeshRenderer myObject = null!;
    public float myTimeInSeconds;
    public float actualTime;

    public void GoPaper()
    {
        if (myObject) myObject.enabled = true;
        actualTime = Time.realtimeSinceStartup + myTimeInSeconds;
    }
}

/// <summary>
/// Warms the GPU with a small off-screen camera: a 256 × 256 render texture (16-bit depth, ARGB) becomes the
/// camera's target. It is only that camera's target: the active drawing target is left as it was, so the screen
/// keeps drawing.
/// </summary>
public class AssetGPULoader : Behaviour
{
    public Camera activeCamera = null!;
    public RenderTexture _rt = null!;

    void Awake()
    {
        _rt = new RenderTexture(256, 256, 16, RenderTextureFormat.ARGB32);
        _rt.Create();
        if (activeCamera) activeCamera.targetTexture = _rt;
    }

    public void PreLoadObject(GameObject obj) => Debug.Log("im doing it");
}

/// <summary>Asks the engine to drop assets nothing uses any more, once before its first frame.</summary>
public class unloadAssets : Behaviour
{
    void Start() => Resources.UnloadUnusedAssets();
}

/// <summary>No behaviour.</summary>
public class qualitySettings : Behaviour
{
}
