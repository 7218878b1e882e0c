using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The moving piece of a visual explosion: one mesh whose triangles fly along their prepared directions and
/// spin about random axes, rewritten in place every frame without allocating. Started by
/// <see cref="ZPBasicMeshExploder.Explode"/> through <see cref="Go"/>; added by hand it logs an error and
/// switches itself off.
/// </summary>
public class ZPBasicMeshExplosion : Behaviour
{
    public ZPBasicMeshExploder.MeshExplosionPreparation preparation;
    public Mesh mesh = null!;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector4[] tangents = [];
    public Vector3[] triangleRotationAxes = [];
    public float[] triangleSpeeds = [];
    public float[] triangleRotationSpeeds = [];
    public Vector3[] triangleCurrentCentroids = [];
    public bool useGravity;
    public float explosionTime;
    public Transform thisTransform = null!;

    bool _started;

    /// <summary>
    /// Makes each triangle two-sided: in every block of six vertices, back vertex 3 + k is front vertex 2 − k, with
    /// the normal negated and all four tangent components negated. Empty normal or tangent arrays are skipped.
    /// </summary>
    public static void SetBackTriangleVertices(Vector3[] vertices, Vector3[] normals, Vector4[] tangents, int totalFrontTriangles)
    {
        bool hasN = normals.Length > 0, hasT = tangents.Length > 0;
        for (int i = 0; i < totalFrontTriangles; i++)
        {
            int o = i * 6;
            for (int k = 0; k < 3; k++)
            {
                vertices[o + 3 + k] = vertices[o + 2 - k];
                if (hasN) normals[o + 3 + k] = -normals[o + 2 - k];
                if (hasT) tangents[o + 3 + k] = -tangents[o + 2 - k];
            }
        }
    }

    /// <summary>Starts the piece: per triangle a random axis, speed and spin; the first frame step runs at once.</summary>
    public void Go(ZPBasicMeshExploder.MeshExplosionPreparation prep, float minSpeed, float maxSpeed,
        float minRotationSpeed, float maxRotationSpeed, bool gravity)
    {
        _started = true;
        preparation = prep;
        useGravity = gravity;
        thisTransform = transform;
        int n = prep.totalFrontTriangles;
        triangleRotationAxes = new Vector3[n];
        triangleSpeeds = new float[n];
        triangleRotationSpeeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            triangleRotationAxes[i] = Random.onUnitSphere;
            triangleSpeeds[i] = minSpeed == maxSpeed ? minSpeed : Random.Range(minSpeed, maxSpeed);
            triangleRotationSpeeds[i] = minRotationSpeed == maxRotationSpeed ? minRotationSpeed : Random.Range(minRotationSpeed, maxRotationSpeed);
        }
        explosionTime = 0f;
        mesh = CopyOf(prep.startMesh!);
        var filter = GetComponent<MeshFilter>();
        if (!filter) filter = gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        triangleCurrentCentroids = (Vector3[])prep.triangleCentroids.Clone();
        vertices = mesh.vertices;
        normals = mesh.normals;
        tangents = mesh.tangents;
        Step(Time.deltaTime);
    }

    static Mesh CopyOf(Mesh source)
    {
        var copy = new Mesh { name = source.name };
        copy.MarkDynamic();
        copy.vertices = source.vertices;
        copy.normals = source.normals;
        copy.tangents = source.tangents;
        copy.uv = source.uv;
        copy.uv2 = source.uv2;
        copy.colors = source.colors;
        copy.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) copy.SetTriangles(source.GetTriangles(s), s, false);
        copy.bounds = source.bounds;
        return copy;
    }

    void Start()
    {
        if (_started) return;
        Debug.LogError("ZPBasicMeshExplosion on \"" + name + "\" should not be used directly; an exploder starts it");
        enabled = false;
    }

    void Update()
    {
        if (_started) Step(Time.deltaTime);
    }

    /// <summary>Moves every triangle by one frame of <paramref name="dt"/> seconds and writes the mesh (its back
    /// vertices rebuilt from the front and its bounds recomputed on the way, in one pass).</summary>
    public void Step(float dt)
    {
        explosionTime += dt;
        if (tangents.Length == 0) tangents = [];
        Vector3 g = useGravity ? thisTransform.InverseTransformDirection(Physics.gravity) : Vector3.Zero;
        bool hasN = normals.Length > 0, hasT = tangents.Length > 0;
        var dirs = preparation.triangleNormals;
        var v = vertices;
        int n = triangleCurrentCentroids.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var d = dirs[i] * (dt * triangleSpeeds[i]);
            if (useGravity) d += g * (explosionTime * dt);
            // the turn as a matrix: nine vectors are turned by it
            var m = Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(dt * triangleRotationSpeeds[i], triangleRotationAxes[i]));
            var c = triangleCurrentCentroids[i];
            var c2 = c + d;
            int o = i * 6;
            for (int k = 0; k < 3; k++)
            {
                var p = Vector3.TransformNormal(v[o + k] - c, m) + c2;
                v[o + k] = p;
                v[o + 5 - k] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                if (hasN)
                {
                    var nn = Vector3.TransformNormal(normals[o + k], m);
                    normals[o + k] = nn;
                    normals[o + 5 - k] = -nn;
                }
                if (hasT)
                {
                    var t = tangents[o + k];
                    var tt = new Vector4(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m), 0f);
                    tangents[o + k] = tt;
                    tangents[o + 5 - k] = -tt;
                }
            }
            triangleCurrentCentroids[i] = c2;
        }
        mesh.SetVertexData(v, normals, tangents);
        mesh.bounds = n > 0 ? new Bounds((min + max) * 0.5f, max - min) : default;
    }
}

/// <summary>
/// Fades materials out and then tells its object ("FadeCompleted"): after <see cref="waitTime"/> seconds it swaps
/// each material's shader for its transparent twin (<see cref="replaceShaders"/>) and lowers the colour's alpha
/// from 1 to 0 over <see cref="fadeTime"/> seconds of game time. A material without "_Color" stops the fade with
/// a log line and the piece stays. Without materials set it fades the renderer's own material copies.
/// </summary>
public class Fade : Behaviour
{
    public const string NoColorMessage = "Material does not have a color property '_Color' so it cannot be faded.";

    public Material[]? materials;
    public float waitTime;
    public float fadeTime = 4f;
    public bool replaceShaders = true;

    /// <summary>Transparent twins found so far; an empty answer is kept too.</summary>
    public static readonly Dictionary<Shader, Shader?> replacementShaders = new();

    IEnumerator Start()
    {
        if (materials == null || materials.Length == 0)
        {
            var renderer = GetComponent<Renderer>();
            materials = renderer ? renderer.materials : [];
        }
        if (waitTime > 0f) yield return new WaitForSeconds(waitTime);
        if (replaceShaders)
            foreach (var m in materials)
            {
                if (m == null) continue;
                var twin = GetReplacementFor(m.shader);
                if (twin != null) m.shader = twin;
            }
        foreach (var m in materials)
            if (m == null || !m.HasProperty("_Color"))
            {
                Debug.LogWarning(NoColorMessage);
                yield break;
            }
        for (float t = 0f; t < fadeTime; t += Time.deltaTime)
        {
            SetAlpha(1f - t / fadeTime);
            yield return null;
        }
        SetAlpha(0f);
        SendMessage("FadeCompleted", SendMessageOptions.DontRequireReceiver);
    }

    void SetAlpha(float alpha)
    {
        foreach (var m in materials!)
        {
            var c = m.color;
            m.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    /// <summary>
    /// The transparent twin of a shader: "Transparent/" + its name without a leading "Mobile/"; none for a name that
    /// already starts with "Transparent/" or a twin that does not exist. The answer is cached.
    /// </summary>
    public static Shader? GetReplacementFor(Shader shader)
    {
        if (shader == null) return null;
        if (replacementShaders.TryGetValue(shader, out var known)) return known;
        string rest = shader.name.StartsWith("Mobile/", StringComparison.Ordinal) ? shader.name["Mobile/".Length..] : shader.name;
        Shader? answer = rest.StartsWith("Transparent/", StringComparison.Ordinal) ? null : Shader.Find("Transparent/" + rest);
        replacementShaders[shader] = answer;
        return answer;
    }
}

/// <summary>Destroys its object <see cref="waitTime"/> seconds of game time after it starts.</summary>
public class DestroyAfterTime : Behaviour
{
    public float waitTime;

    IEnumerator Start()
    {
        yield return new WaitForSeconds(waitTime);
        Destroy(gameObject);
    }
}

/// <summary>Destroys its object when its fade tells it that it has finished.</summary>
public class DestroyOnFadeCompletion : Behaviour
{
    void FadeCompleted() => Destroy(gameObject);
}

/// <summary>
/// Explodes its object once, at its first frame with the global object present, and removes the object; on the
/// slow profile (<see cref="GlobalVariables.optimizeAppSlow"/>) it never explodes and the object stays whole.
/// </summary>
public class ZPExplode : Behaviour
{
    void Update()
    {
        var global = GameObject.Find(GlobalVariables.ObjectName);
        if (!global) return;
        var g = global.GetComponent<GlobalVariables>();
        if (!g || g.optimizeAppSlow) return;
        var exploder = GetComponent<ZPBasicMeshExploder>();
        if (exploder) exploder.Explode();
        Destroy(gameObject);
    }
}
