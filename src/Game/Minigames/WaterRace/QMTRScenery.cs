using System.Collections;

namespace CityCat.Game;

/// <summary>
/// Light caustics on the water: cycles the textures of <see cref="CookieBatch"/> through the material's projected
/// picture "_ShadowTex" at <see cref="fps"/> pictures a second of game time. Devices with fewer than 3 processor
/// cores or less graphics memory than <see cref="memorylimit"/> MB get the quality level <see cref="LowLevelID"/>
/// and no caustics; the others get <see cref="HighLevelID"/>.
/// </summary>
public class QMTRCaustics : Behaviour
{
    public Material? MaterialToAffect;
    public List<Texture> CookieBatch = new();
    public int BatchNr;
    public float fps = 3f;
    public int memorylimit;
    public int LowLevelID;
    public int HighLevelID;

    void Start()
    {
        var device = PlatformBridge.device;
        if (device.processorCount < 3 || device.graphicsMemorySize < memorylimit)
        {
            QualitySettings.SetQualityLevel(LowLevelID, true);
            gameObject.SetActive(false);
            return;
        }
        QualitySettings.SetQualityLevel(HighLevelID, true);
        gameObject.SetActive(true);
        StartCoroutine(Animate());
    }

    IEnumerator Animate()
    {
        yield return new WaitForEndOfFrame();
        // one wait kept while fps stays the same, so the animation allocates nothing per picture
        WaitForSeconds? wait = null;
        float waitFps = 0f;
        while (true)
        {
            Step();
            if (wait == null || waitFps != fps) (wait, waitFps) = (new WaitForSeconds(1f / Math.Max(0.01f, fps)), fps);
            yield return wait;
        }
    }

    /// <summary>Shows the next texture of the batch (back to the first after the last).</summary>
    public void Step()
    {
        if (CookieBatch.Count == 0 || !MaterialToAffect) return;
        int index = BatchNr;
        if (index >= CookieBatch.Count || index < 0) index = BatchNr = 0;
        MaterialToAffect!.SetTexture("_ShadowTex", CookieBatch[index]);
        BatchNr++;
    }
}

/// <summary>
/// Plays the caustics through the renderer's emission map at <see cref="FramesPerSecond"/> pictures a second of
/// game time, and gives the material the light's orientation "_CausticsLightOrientation". The matrix goes to the
/// log only when <see cref="logLightMatrix"/> is on.
/// </summary>
public class CausticsProjector : Behaviour
{
    public static readonly Matrix4x4 LightOrientation = Matrix4x4.CreateFromQuaternion(
        Quat.LookRotation(new Vector3(10f, 10f, 5f), new Vector3(5f, 10f, 10f)));

    public int FramesPerSecond = 30;
    public List<Texture> causticsTextures = new();
    public bool logLightMatrix;
    Renderer? _renderer;

    void Start() => _renderer = GetComponent<Renderer>();

    /// <summary>The entry shown at game time <paramref name="time"/>.</summary>
    public int EntryAt(float time) => causticsTextures.Count == 0 ? -1 : (int)MathF.Floor(time * FramesPerSecond) % causticsTextures.Count;

    void Update()
    {
        if (!_renderer) return;
        var material = _renderer!.sharedMaterial;
        if (material == null) return;
        int entry = EntryAt(Time.time);
        if (entry >= 0) material.SetTexture("_EmissionMap", causticsTextures[entry]);
        material.SetMatrix("_CausticsLightOrientation", LightOrientation);
        if (logLightMatrix) Debug.Log("Caustics light orientation " + LightOrientation);
    }
}

/// <summary>
/// Keeps a material's projected picture "_ShadowTex" travelling with the water track's blocks: the track moves its
/// blocks under a still camera, so the picture is shifted by the track's scroll (in pictures, the whole part dropped).
/// With a picture scale that fits a whole number of pictures in a block the shift never jumps.
/// </summary>
public class QMTRCausticsScroll : Behaviour
{
    public Material? MaterialToAffect;
    public QMTRLevelXManager? track;

    void LateUpdate()
    {
        if (!MaterialToAffect || !track) return;
        var scale = MaterialToAffect!.GetTextureScale("_ShadowTex");
        float x = -track!.currentScrollX * scale.X, y = -track.currentScrollPos * scale.Y;
        MaterialToAffect.SetTextureOffset("_ShadowTex", new Vector2(x - MathF.Floor(x), y - MathF.Floor(y)));
    }
}

/// <summary>Turns its object by <see cref="speed"/> degrees a second about its own axes.</summary>
public class QMTRAutoRotate : UpdateMeBehaviour
{
    public Vector3 speed = new(0f, 40f, 0f);

    public override void UpdateMe() => transform.Rotate(speed * Time.deltaTime, Space.Self);
}

/// <summary>Turns its object by <see cref="QMTRAutoRotate.speed"/> degrees a second about its own axes.</summary>
public class AutoRotate : QMTRAutoRotate { }

/// <summary>Picks one colour of <see cref="Colors"/> for its object's own material, once.</summary>
public class QMTRRandomColor : Behaviour
{
    public List<Color> Colors = new();

    void Start()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (!mesh) return;
        int i = SceneryRandom.Index(Colors.Count, this, "Colors");
        if (i >= 0) mesh.material.color = Colors[i];
    }
}

/// <summary>Picks one colour of its list for its object's own material, once.</summary>
public class RandomColor : QMTRRandomColor { }

/// <summary>Shows one object of <see cref="Obj"/>, drawn once, and hides the others.</summary>
public class QMTRRandomObject : Behaviour
{
    public List<GameObject> Obj = new();
    public int randomchoose;

    void Start() => randomchoose = SceneryRandom.ShowOne(Obj, this, "Obj");
}

/// <summary>Shows one object of its list, drawn once, and hides the others.</summary>
public class RandomObject : QMTRRandomObject { }

/// <summary>Shows one object of <see cref="objects"/>, drawn once, and hides the others.</summary>
public class ObjectChoose : Behaviour
{
    public List<GameObject> objects = new();
    public int randomchoose;

    void Start() => randomchoose = SceneryRandom.ShowOne(objects, this, "objects");
}

/// <summary>Draws its object's size once: each axis on its own between <see cref="minScale"/> and <see cref="maxScale"/>.</summary>
public class QMTRRandomScaler : Behaviour
{
    public Vector3 minScale = Vector3.One, maxScale = Vector3.One;

    void Start() => transform.localScale = new Vector3(
        minScale.X + (maxScale.X - minScale.X) * Random.value,
        minScale.Y + (maxScale.Y - minScale.Y) * Random.value,
        minScale.Z + (maxScale.Z - minScale.Z) * Random.value);
}

/// <summary>
/// Slides its object to <see cref="offset"/> and back once every <see cref="cycleTime"/> seconds along
/// <see cref="motionCurve"/>, from a random phase; the pace follows the boat's speed multiplier up to 1, so it
/// slows in a slow motion and keeps its pace in a boost.
/// </summary>
public class QMTRSlideMotion : Behaviour
{
    public Vector3 offset = new(0f, 1f, 0f);
    public float cycleTime = 4f;
    public AnimationCurve motionCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
    public Vector3 startPos;
    public float phase;

    void Awake()
    {
        startPos = transform.localPosition;
        phase = Random.value;
    }

    void Update()
    {
        float pace = 1f;
        var race = QMTRGameSpaceRacerManager.instance;
        if (race && race.player) pace = Math.Min(1f, race.player.speedMultiplier);
        phase += pace * Time.deltaTime / Math.Max(0.001f, cycleTime);
        phase -= MathF.Floor(phase);
        float k = Math.Clamp(motionCurve.Evaluate(phase), 0f, 1f);
        transform.localPosition = startPos + offset * k;
    }
}

/// <summary>A marker of a place the boat can come back to.</summary>
public class QMTRRespawnPoint : Behaviour
{
    public Vector3 RespawnPosition;
}

/// <summary>
/// Bubbles rising from the water, off on devices with fewer than 3 processor cores or less graphics memory than
/// <see cref="memorylimit"/> MB; on the others their start speed and lifetime are drawn once from their ranges.
/// </summary>
public class RandomBubbles : Behaviour
{
    public ParticleSystem? particlesystem;
    public Vector2 minmaximumstartspeed = new(1f, 2f);
    public Vector2 minmaximumlifetime = new(1f, 2f);
    public int memorylimit = 512;

    void Start()
    {
        var device = PlatformBridge.device;
        if (device.processorCount < 3 || device.graphicsMemorySize < memorylimit)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (!particlesystem) particlesystem = GetComponent<ParticleSystem>();
        if (!particlesystem) return;
        particlesystem!.startSpeed = Random.Range(minmaximumstartspeed.X, minmaximumstartspeed.Y);
        particlesystem.startLifetime = Random.Range(minmaximumlifetime.X, minmaximumlifetime.Y);
    }
}

/// <summary>Draws for the scenery's random choices; a choice among an empty list picks nothing and logs it once.</summary>
static class SceneryRandom
{
    static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    public static int Index(int count, Component owner, string list)
    {
        if (count > 0) return Random.Range(0, count);
        string key = owner.GetType().Name + "/" + owner.name + "/" + list;
        lock (Logged)
            if (Logged.Add(key))
                Debug.LogWarning("Water race scenery \"" + owner.name + "\" (" + owner.GetType().Name + "): the list " + list + " is empty (scene data); nothing is chosen");
        return -1;
    }

    public static int ShowOne(List<GameObject> objects, Component owner, string list)
    {
        int pick = Index(objects.Count, owner, list);
        for (int i = 0; i < objects.Count; i++)
            if (objects[i]) objects[i].SetActive(i == pick);
        return pick;
    }
}
