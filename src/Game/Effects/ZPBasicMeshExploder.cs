using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// Bursts its object's triangle mesh into flying triangles. The mesh is prepared once before the first frame
/// (the preparation is shared, through <see cref="cache"/>, by every exploder with the same mesh, type and
/// direction flags); <see cref="Explode"/> then makes the pieces and leaves the source object as it is.
/// <para>A visual explosion is one new object whose mesh (six vertices per triangle, the back three filled from the
/// front so each triangle is two-sided) is moved every frame by <see cref="ZPBasicMeshExplosion"/>; it allows at
/// most 10922 triangles. A physics explosion makes one object per triangle with a rigid body and a thin box
/// collider; its spin is capped at <see cref="MaxPhysicsSpin"/> radians per second. Pieces fade out after
/// <see cref="fadeWaitTime"/> over <see cref="fadeTime"/> seconds and remove themselves (a fade time of 0: no fade
/// and no removal).</para>
/// <para>The cache is keyed by the mesh, the type and the two direction flags (<see cref="useNormals"/>,
/// <see cref="useMeshBoundsCenter"/>), so an exploder never takes flight directions prepared for other settings.</para>
/// </summary>
public class ZPBasicMeshExploder : Behaviour
{
    public enum ExplosionType { Visual = 0, Physics = 1 }

    /// <summary>The most triangles a visual explosion takes (six vertices each must stay within 65534).</summary>
    public const int MaxVisualTriangles = 10922;
    public const string TooManyTrianglesMessage = "The mesh has too many triangles to explode. It must have 10922 or fewer triangles.";
    /// <summary>Spin limit of a physics piece, radians per second.</summary>
    public const float MaxPhysicsSpin = 7f;
    /// <summary>What a piece's name adds to its source object's.</summary>
    public const string PieceSuffix = " (Mesh Explosion)";

    /// <summary>The prepared data of one mesh.</summary>
    public struct MeshExplosionPreparation
    {
        public Mesh? startMesh;
        public Vector3[] triangleNormals;
        public Vector3[] triangleCentroids;
        public int totalFrontTriangles;
        public Mesh[]? physicsMeshes;
        public Quaternion[] rotations;
        public int[] frontMeshTrianglesPerSubMesh;

        internal readonly bool HasDataFor(ExplosionType type) =>
            type == ExplosionType.Visual ? startMesh != null : physicsMeshes != null;
    }

    /// <summary>The cache key: the mesh, the type and the two direction flags.</summary>
    public readonly record struct CacheKey(Mesh Mesh, ExplosionType Type, bool UseNormals, bool UseMeshBoundsCenter);

    public ExplosionType type = ExplosionType.Visual;
    public float minSpeed = 1f, maxSpeed = 5f;
    public float minRotationSpeed = 90f, maxRotationSpeed = 360f;
    public float fadeWaitTime = 0.5f;
    public float fadeTime = 2f;
    public bool useGravity;
    public float colliderThickness = 0.125f;
    public bool useNormals;
    public bool useMeshBoundsCenter;
    public bool allowShadows;
    public bool shadersAlreadyHandleTransparency;
    public MeshExplosionPreparation preparation;

    /// <summary>Preparations shared for the whole process.</summary>
    public static readonly Dictionary<CacheKey, MeshExplosionPreparation> cache = new();

    /// <summary>How many preparations were computed (not taken from the cache) in this process.</summary>
    internal static int preparationsComputed;

    void Start()
    {
        var filter = GetComponent<MeshFilter>();
        if (!filter || filter.sharedMesh == null)
        {
            Debug.LogError("ZPBasicMeshExploder on \"" + name + "\": the object has no mesh filter with a mesh; it cannot explode");
            return;
        }
        Prepare(filter.sharedMesh, true);
    }

    /// <summary>Prepares a mesh without touching the cache.</summary>
    public void PrepareWithoutCaching(Mesh mesh) => Prepare(mesh, false);

    /// <summary>Prepares a mesh (taken from the cache when it holds it for these settings).</summary>
    public void Prepare(Mesh mesh, bool cachePreparation)
    {
        var key = new CacheKey(mesh, type, useNormals, useMeshBoundsCenter);
        if (cachePreparation && cache.TryGetValue(key, out var cached) && cached.HasDataFor(type))
        {
            preparation = cached;
            return;
        }
        if (!Compute(mesh, out var prepared)) return;
        preparationsComputed++;
        preparation = prepared;
        if (cachePreparation) cache[key] = prepared;
        if (fadeTime == 0f || shadersAlreadyHandleTransparency) return;
        var renderer = GetComponent<MeshRenderer>();
        if (!renderer) return;
        foreach (var m in renderer.sharedMaterials)
            if (m != null) Fade.GetReplacementFor(m.shader);
    }

    bool Compute(Mesh mesh, out MeshExplosionPreparation p)
    {
        p = default;
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var tangents = mesh.tangents;
        var uv = mesh.uv;
        var uv2 = mesh.uv2;
        var colors = mesh.colors;
        int n = positions.Length;
        bool hasN = normals.Length == n && n > 0, hasT = tangents.Length == n && n > 0, hasUv = uv.Length == n && n > 0,
            hasUv2 = uv2.Length == n && n > 0, hasC = colors.Length == n && n > 0;
        int subs = mesh.subMeshCount;
        var tris = new int[subs][];
        int total = 0;
        for (int s = 0; s < subs; s++) { tris[s] = mesh.GetTriangles(s); total += tris[s].Length / 3; }

        bool visual = type == ExplosionType.Visual;
        if (visual && total * 6 > 65534)
        {
            Debug.Log(TooManyTrianglesMessage);
            return false;
        }
        p.totalFrontTriangles = total;
        p.triangleNormals = new Vector3[total];
        p.triangleCentroids = new Vector3[total];
        p.rotations = visual ? [] : new Quaternion[total];
        p.frontMeshTrianglesPerSubMesh = new int[subs];
        for (int s = 0; s < subs; s++) p.frontMeshTrianglesPerSubMesh[s] = tris[s].Length / 3;

        if (visual)
        {
            int vc = total * 6;
            var ov = new Vector3[vc];
            var on = hasN ? new Vector3[vc] : [];
            var ot = hasT ? new Vector4[vc] : [];
            var ouv = hasUv ? new Vector2[vc] : [];
            var ouv2 = hasUv2 ? new Vector2[vc] : [];
            var oc = hasC ? new Color[vc] : [];
            int i = 0;
            for (int s = 0; s < subs; s++)
                for (int k = 0; k + 2 < tris[s].Length; k += 3, i++)
                {
                    int o = i * 6;
                    for (int j = 0; j < 3; j++)
                    {
                        int src = tris[s][k + j], back = tris[s][k + 2 - j];
                        ov[o + j] = positions[src];
                        if (hasN) on[o + j] = normals[src];
                        if (hasT) ot[o + j] = tangents[src];
                        if (hasUv) { ouv[o + j] = uv[src]; ouv[o + 3 + j] = uv[back]; }
                        if (hasUv2) { ouv2[o + j] = uv2[src]; ouv2[o + 3 + j] = uv2[back]; }
                        if (hasC) { oc[o + j] = colors[src]; oc[o + 3 + j] = colors[back]; }
                    }
                }
            ZPBasicMeshExplosion.SetBackTriangleVertices(ov, on, ot, total);
            var start = new Mesh { name = mesh.name + PieceSuffix };
            start.vertices = ov;
            if (hasN) start.normals = on;
            if (hasT) start.tangents = ot;
            if (hasUv) start.uv = ouv;
            if (hasUv2) start.uv2 = ouv2;
            if (hasC) start.colors = oc;
            start.subMeshCount = subs;
            int first = 0;
            for (int s = 0; s < subs; s++)
            {
                int count = p.frontMeshTrianglesPerSubMesh[s] * 6;
                var idx = new int[count];
                for (int q = 0; q < count; q++) idx[q] = first + q;
                start.SetTriangles(idx, s, false);
                first += count;
            }
            start.RecalculateBounds();
            start.MarkDynamic();
            p.startMesh = start;
            var centre = useMeshBoundsCenter ? start.bounds.center : Vector3.Zero;
            for (int t = 0; t < total; t++)
            {
                int o = t * 6;
                var c = (ov[o] + ov[o + 1] + ov[o + 2]) / 3f;
                p.triangleCentroids[t] = c;
                p.triangleNormals[t] = Direction(hasN ? on[o] + on[o + 1] + on[o + 2] : Vector3.Zero, c - centre, hasN);
            }
            return true;
        }

        var pieces = new Mesh[total];
        int ti = 0;
        for (int s = 0; s < subs; s++)
            for (int k = 0; k + 2 < tris[s].Length; k += 3, ti++)
            {
                int ia = tris[s][k], ib = tris[s][k + 1], ic = tris[s][k + 2];
                Vector3 a = positions[ia], b = positions[ib], c = positions[ic];
                var faceN = Vector3.Cross(b - a, c - a);
                var m = (a + b + c) / 3f;
                var toUp = faceN.LengthSquared() > 1e-20f ? Quat.FromToRotation(faceN, Vector3.UnitY) : Quaternion.Identity;
                p.rotations[ti] = Quaternion.Inverse(toUp);
                p.triangleCentroids[ti] = m;
                var pv = new Vector3[6];
                var pn = hasN ? new Vector3[6] : [];
                var pt = hasT ? new Vector4[6] : [];
                var puv = hasUv ? new Vector2[6] : [];
                var puv2 = hasUv2 ? new Vector2[6] : [];
                var pc = hasC ? new Color[6] : [];
                int[] src = { ia, ib, ic };
                for (int j = 0; j < 3; j++)
                {
                    int v = src[j], back = src[2 - j];
                    pv[j] = Vector3.Transform(positions[v] - m, toUp);
                    if (hasN) pn[j] = Vector3.Transform(normals[v], toUp);
                    if (hasT)
                    {
                        var tv = Vector3.Transform(new Vector3(tangents[v].X, tangents[v].Y, tangents[v].Z), toUp);
                        pt[j] = new Vector4(tv, tangents[v].W);
                    }
                    if (hasUv) { puv[j] = uv[v]; puv[3 + j] = uv[back]; }
                    if (hasUv2) { puv2[j] = uv2[v]; puv2[3 + j] = uv2[back]; }
                    if (hasC) { pc[j] = colors[v]; pc[3 + j] = colors[back]; }
                }
                ZPBasicMeshExplosion.SetBackTriangleVertices(pv, pn, pt, 1);
                var piece = new Mesh { name = mesh.name + PieceSuffix + " " + ti.ToString(CultureInfo.InvariantCulture) };
                piece.vertices = pv;
                if (hasN) piece.normals = pn;
                if (hasT) piece.tangents = pt;
                if (hasUv) piece.uv = puv;
                if (hasUv2) piece.uv2 = puv2;
                if (hasC) piece.colors = pc;
                piece.triangles = [0, 1, 2, 3, 4, 5];
                pieces[ti] = piece;
                p.triangleNormals[ti] = Direction(hasN ? pn[0] + pn[1] + pn[2] : Vector3.Zero, m, hasN);
            }
        p.physicsMeshes = pieces;
        return true;
    }

    Vector3 Direction(Vector3 normalSum, Vector3 fromCentre, bool hasNormals)
    {
        var d = hasNormals && useNormals ? normalSum : fromCentre;
        return d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>Makes the pieces; returns the visual piece, or null for a physics explosion or an unprepared exploder.</summary>
    public GameObject? Explode()
    {
        bool visual = preparation.startMesh != null && type == ExplosionType.Visual;
        if (!visual && preparation.physicsMeshes == null) return null;
        var source = transform;
        var renderer = GetComponent<MeshRenderer>();
        if (visual)
        {
            var piece = NewPiece(source, renderer, renderer ? renderer.sharedMaterials : []);
            if (fadeTime != 0f) AddFade(piece, null);
            piece.AddComponent<MeshFilter>();
            var motion = piece.AddComponent<ZPBasicMeshExplosion>();
            motion.Go(preparation, minSpeed, maxSpeed, minRotationSpeed, maxRotationSpeed, useGravity);
            return piece;
        }

        var materials = renderer ? renderer.materials : [];
        var perSub = preparation.frontMeshTrianglesPerSubMesh;
        int sub = 0, leftInSub = perSub.Length > 0 ? perSub[0] : 0;
        bool firstOfSub = true;
        var meshes = preparation.physicsMeshes!;
        for (int i = 0; i < meshes.Length; i++)
        {
            while (leftInSub == 0 && sub + 1 < perSub.Length) { sub++; leftInSub = perSub[sub]; firstOfSub = true; }
            var material = sub < materials.Length ? materials[sub] : null;
            var piece = NewPiece(source, renderer, material != null ? [material] : []);
            if (fadeTime != 0f)
            {
                if (firstOfSub && material != null) AddFade(piece, [material]);
                else piece.AddComponent<DestroyAfterTime>().waitTime = fadeWaitTime + fadeTime;
            }
            firstOfSub = false;
            leftInSub--;
            piece.transform.position = Vector3.Transform(preparation.triangleCentroids[i], source.rotation) + source.position;
            piece.transform.rotation = source.rotation * preparation.rotations[i];
            piece.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            var body = piece.AddComponent<Rigidbody>();
            float spin = minRotationSpeed;
            if (maxRotationSpeed != minRotationSpeed) spin += (maxRotationSpeed - minRotationSpeed) * Random.value;
            body.angularVelocity = PhysicsSpin(spin, Random.onUnitSphere);
            float speed = minSpeed;
            if (maxSpeed != minSpeed) speed += (maxSpeed - minSpeed) * Random.value;
            body.velocity = speed * preparation.triangleNormals[i];
            var size = meshes[i].bounds.size;
            piece.AddComponent<BoxCollider>().size = new Vector3(size.X, colliderThickness, size.Z);
            body.SetDensity(1f);
        }
        return null;
    }

    /// <summary>The spin of a physics piece: the Euler angles (degrees) of a turn by <paramref name="degrees"/> about
    /// <paramref name="axis"/>, shortened to at most <see cref="MaxPhysicsSpin"/>.</summary>
    public static Vector3 PhysicsSpin(float degrees, Vector3 axis)
    {
        var euler = Quat.ToEuler(Quat.AngleAxis(degrees, axis));
        float length = euler.Length();
        return length > MaxPhysicsSpin ? euler * (MaxPhysicsSpin / length) : euler;
    }

    GameObject NewPiece(Transform source, MeshRenderer? renderer, Material[] materials)
    {
        var piece = new GameObject(gameObject.name + PieceSuffix);
        piece.transform.position = source.position;
        piece.transform.rotation = source.rotation;
        var r = piece.AddComponent<MeshRenderer>();
        if (renderer) r.receiveShadows = renderer!.receiveShadows;
        r.sharedMaterials = materials;
        return piece;
    }

    void AddFade(GameObject piece, Material[]? materials)
    {
        var fade = piece.AddComponent<Fade>();
        fade.waitTime = fadeWaitTime;
        fade.fadeTime = fadeTime;
        fade.replaceShaders = !shadersAlreadyHandleTransparency;
        if (materials != null) fade.materials = materials;
        piece.AddComponent<DestroyOnFadeCompletion>();
    }
}
