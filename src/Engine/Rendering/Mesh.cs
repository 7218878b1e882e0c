using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Triangle mesh data: vertex attributes (positions, normals, 4D tangents with w kept, two uv
/// sets, colours) and one or more submeshes, each a list of triangles indexing the shared
/// vertices. Array properties return copies, and assigning an array copies it, as the meshes of
/// component engines do. Triangles are front-facing when cross(b - a, c - a) points out of the
/// surface (clockwise as seen from outside in this +X right, +Y up, +Z forward world).
/// <para>Attribute arrays whose length differs from the vertex count are ignored when drawn.
/// Triangle lists that index past the vertices are refused with an error line. Any change bumps
/// an internal version so the window renderer re-uploads the mesh; nothing touches the GPU here,
/// so meshes are plain data on the headless host.</para>
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector4[] _tangents = [];
    Vector2[] _uv = [];
    Vector2[] _uv2 = [];
    Color[] _colors = [];
    readonly List<int[]> _submeshes = [Array.Empty<int>()];
    Bounds _bounds;

    /// <summary>Bumped by every change; the renderer compares it with what it uploaded.</summary>
    internal int version;
    /// <summary>Set by <see cref="MarkDynamic"/>: the renderer keeps its buffers updatable.</summary>
    internal bool dynamic;
    /// <summary>True while the mesh waits in the window's upload queue.</summary>
    internal bool uploadQueued;
    /// <summary>The lighter mesh drawn in its place from afar, and how far its surface strays from this one's (see
    /// <see cref="SetLevelOfDetail(Mesh?, float)"/>).</summary>
    internal Mesh? lodMesh;
    internal float lodError;

    /// <summary>
    /// Gives the mesh a lighter version to be drawn in its place where the difference cannot be seen: wherever
    /// <paramref name="largestError"/>, the farthest the lighter mesh's surface strays from this one's (in this
    /// mesh's units), covers less than a pixel of the camera's picture at the near side of the object. The lighter
    /// mesh has the same submeshes in the same order (each takes the renderer's material of the same index); the
    /// object's bounds stay this mesh's. Null takes the lighter mesh away.
    /// </summary>
    public void SetLevelOfDetail(Mesh? lighter, float largestError)
    {
        if (lighter && lighter!.subMeshCount != subMeshCount)
        {
            Debug.LogError($"Mesh '{name}': a lighter mesh needs the same {subMeshCount} submeshes, '{lighter!.name}' has {lighter.subMeshCount}; not used");
            return;
        }
        lodMesh = lighter ? lighter : null;
        lodError = MathF.Max(0, largestError);
    }

    /// <summary>The lighter version drawn in this mesh's place from afar, or null (see <see cref="SetLevelOfDetail(Mesh?, float)"/>).</summary>
    public Mesh? LighterMesh => lodMesh;

    /// <summary>How far <see cref="LighterMesh"/>'s surface strays from this one's at most, in this mesh's units.</summary>
    public float LighterMeshError => lodError;

    public Mesh() { name = ""; }

    /// <summary>A mesh numbered apart from the other objects (see <see cref="Object(bool)"/>).</summary>
    Mesh(bool apart) : base(apart) { name = ""; }

    /// <summary>A mesh made beside another (a lighter version, a shared part of lighter versions) that takes no number
    /// from the count later objects are numbered by, so making it changes nothing seeded from those numbers.</summary>
    internal static Mesh Apart(string name) => new(apart: true) { name = name };

    /// <summary>
    /// <see cref="SetLevelOfDetail(Mesh?, float)"/> with a lighter mesh built from <paramref name="lighter"/>'s data
    /// (named like this one). That mesh is made apart from the other objects' numbering: adding a lighter version to a
    /// model leaves the numbers of everything made after it, and so what is seeded from them, as they were.
    /// </summary>
    public void SetLevelOfDetail(MeshBuilder lighter, float largestError)
    {
        var m = Apart(name);
        lighter.WriteTo(m);
        SetLevelOfDetail(m, largestError);
    }

    public int vertexCount => _vertices.Length;
    public bool isReadable => true;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = Copy(value); Changed(); }
    }

    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = Copy(value); Changed(); } }
    public Vector4[] tangents { get => (Vector4[])_tangents.Clone(); set { _tangents = Copy(value); Changed(); } }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Changed(); } }
    public Vector2[] uv2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = Copy(value); Changed(); } }
    public Color[] colors { get => (Color[])_colors.Clone(); set { _colors = Copy(value); Changed(); } }

    public Color32[] colors32
    {
        get
        {
            var r = new Color32[_colors.Length];
            for (int i = 0; i < r.Length; i++) r[i] = (Color32)_colors[i];
            return r;
        }
        set
        {
            var c = new Color[value == null ? 0 : value.Length];
            for (int i = 0; i < c.Length; i++) c[i] = value![i];
            _colors = c;
            Changed();
        }
    }

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void SetVertices(List<Vector3> v) { _vertices = [.. v]; Changed(); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(_normals); }
    public void SetNormals(List<Vector3> v) { _normals = [.. v]; Changed(); }
    public void SetUVs(int channel, List<Vector2> v)
    {
        if (channel == 0) _uv = [.. v];
        else if (channel == 1) _uv2 = [.. v];
        else throw new ArgumentOutOfRangeException(nameof(channel), "only uv channels 0 and 1 exist");
        Changed();
    }
    public void SetColors(List<Color> v) { _colors = [.. v]; Changed(); }

    /// <summary>
    /// Overwrites positions, normals and tangents from spans in place (a new array only when a length changes),
    /// for meshes whose vertices are rewritten every frame: nothing is allocated. An empty span clears that attribute.
    /// </summary>
    public void SetVertexData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> tangents)
    {
        if (_vertices.Length != vertices.Length) _vertices = new Vector3[vertices.Length];
        vertices.CopyTo(_vertices);
        if (_normals.Length != normals.Length) _normals = new Vector3[normals.Length];
        normals.CopyTo(_normals);
        if (_tangents.Length != tangents.Length) _tangents = new Vector4[tangents.Length];
        tangents.CopyTo(_tangents);
        Changed();
    }

    /// <summary>All triangles of every submesh, in submesh order. Setting makes one submesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_submeshes.Count == 1) return (int[])_submeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in _submeshes) all.AddRange(s);
            return [.. all];
        }
        set
        {
            var t = Copy(value);
            if (!Valid(t, "triangles")) return;
            _submeshes.Clear();
            _submeshes.Add(t);
            RecalculateBounds();
            Changed();
        }
    }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (_submeshes.Count > n) _submeshes.RemoveAt(_submeshes.Count - 1);
            while (_submeshes.Count < n) _submeshes.Add([]);
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => (int[])Sub(submesh).Clone();
    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true)
    {
        Sub(submesh);
        var t = Copy(triangles);
        if (!Valid(t, $"triangles of submesh {submesh}")) return;
        _submeshes[submesh] = t;
        if (calculateBounds) RecalculateBounds();
        Changed();
    }

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds = true) =>
        SetTriangles(triangles.ToArray(), submesh, calculateBounds);

    public Bounds bounds { get => _bounds; set { _bounds = value; } }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals: each vertex gets the normalized sum of its faces' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>Tangents along the uv's u direction (w = handedness), from normals and uvs.</summary>
    public void RecalculateTangents()
    {
        int count = _vertices.Length;
        if (_uv.Length != count || _normals.Length != count) { _tangents = new Vector4[count]; Changed(); return; }
        var tan = new Vector3[count];
        var bit = new Vector3[count];
        foreach (var tris in _submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
                float r = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(r) < 1e-12f) continue;
                r = 1f / r;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var s = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += s; bit[b] += s; bit[c] += s;
            }
        var result = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var nrm = _normals[i];
            var t = tan[i] - nrm * Vector3.Dot(nrm, tan[i]);
            t = t.LengthSquared() > 0 ? Vector3.Normalize(t) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = result;
        Changed();
    }

    /// <summary>Removes all vertex data and triangles (one empty submesh remains).</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _vertices = []; _normals = []; _tangents = []; _uv = []; _uv2 = []; _colors = [];
        _submeshes.Clear();
        _submeshes.Add([]);
        _bounds = default;
        Changed();
    }

    /// <summary>Hints that the vertex data is rewritten often (kept in an updatable buffer).</summary>
    public void MarkDynamic() { dynamic = true; }

    /// <summary>Nothing to do: uploading happens when the window draws the mesh.</summary>
    public void UploadMeshData(bool markNoLongerReadable) { }

    /// <summary>
    /// Joins meshes, each moved by its matrix, into this one (clears it first). With
    /// <paramref name="mergeSubMeshes"/> all triangles end in one submesh; otherwise each entry
    /// becomes a submesh of its own, in order.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var b = new MeshBuilder();
        int next = 0;
        foreach (var ci in combine)
        {
            if (!ci.mesh) continue;
            // one submesh of the source (its subMeshIndex), or all when it has only one
            int from = ci.mesh.subMeshCount == 1 ? -1 : Math.Clamp(ci.subMeshIndex, 0, ci.mesh.subMeshCount - 1);
            b.Add(ci.mesh, useMatrices ? ci.transform : Matrix4x4.Identity, null, mergeSubMeshes ? 0 : next++, from);
        }
        b.WriteTo(this);
    }

    internal override Object CloneAsset()
    {
        var m = new Mesh { name = name + "(Clone)" };
        var subs = new List<int[]>(_submeshes.Count);
        foreach (var s in _submeshes) subs.Add((int[])s.Clone());
        m.SetRaw(vertices, normals, uv, colors, subs, tangents, uv2);
        m._bounds = _bounds;
        return m;
    }

    // --- internal fast access for the renderer and builders (no copies) ---
    internal Vector3[] VerticesRaw => _vertices;
    internal Vector3[] NormalsRaw => _normals;
    internal Vector4[] TangentsRaw => _tangents;
    internal Vector2[] UvRaw => _uv;
    internal Vector2[] Uv2Raw => _uv2;
    internal Color[] ColorsRaw => _colors;
    internal int[] SubmeshRaw(int i) => _submeshes[i];

    /// <summary>Replaces all data at once without copying (callers hand over fresh arrays).</summary>
    internal void SetRaw(Vector3[] v, Vector3[] n, Vector2[] uv, Color[] colors, List<int[]> submeshes,
        Vector4[]? tangents = null, Vector2[]? uv2 = null)
    {
        _vertices = v; _normals = n; _uv = uv; _colors = colors;
        _tangents = tangents ?? []; _uv2 = uv2 ?? [];
        _submeshes.Clear();
        _submeshes.AddRange(submeshes.Count == 0 ? [Array.Empty<int>()] : submeshes);
        RecalculateBounds();
        Changed();
    }

    void Changed()
    {
        unchecked { version++; }
        // a back end that keeps GPU copies uploads a mesh with new data ahead of its first draw
        if (!dynamic && !uploadQueued) uploadQueued = RenderContext.Backend.QueueUpload(this);
    }

    int[] Sub(int submesh)
    {
        if (submesh < 0 || submesh >= _submeshes.Count)
            throw new IndexOutOfRangeException($"submesh {submesh} out of range (mesh has {_submeshes.Count})");
        return _submeshes[submesh];
    }

    bool Valid(int[] tris, string what)
    {
        if (tris.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{name}': {what} length {tris.Length} is not a multiple of 3; not set");
            return false;
        }
        foreach (int i in tris)
            if (i < 0 || i >= _vertices.Length)
            {
                Debug.LogError($"Mesh '{name}': {what} index {i} is out of bounds of {_vertices.Length} vertices; not set");
                return false;
            }
        return true;
    }

    static T[] Copy<T>(T[]? a) => a == null ? [] : (T[])a.Clone();
}

/// <summary>One mesh and its placement for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
