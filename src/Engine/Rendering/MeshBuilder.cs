using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Composes a model from parts: primitives and whole meshes, each placed by a matrix
/// (System.Numerics row-vector form, e.g. <c>Matrix4x4.CreateScale(s) * CreateFromQuaternion(q) *
/// CreateTranslation(p)</c>) and optionally painted one vertex colour, into one mesh with one or
/// more submeshes. Content uses it to build cats, cars and buildings from boxes, spheres and
/// cylinders so that a whole model is one mesh and one draw.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = [];
    readonly List<Vector3> _n = [];
    readonly List<Vector2> _uv = [];
    readonly List<Color> _c = [];
    readonly List<List<int>> _subs = [[]];

    public int vertexCount => _v.Count;
    public int subMeshCount => _subs.Count;

    /// <summary>Triangles added from now on go to this submesh (created as needed).</summary>
    public int currentSubmesh { get; set; }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear();
        _subs.Clear(); _subs.Add([]);
        currentSubmesh = 0;
    }

    List<int> Target(int submesh)
    {
        int s = submesh < 0 ? currentSubmesh : submesh;
        while (_subs.Count <= s) _subs.Add([]);
        return _subs[s];
    }

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(color);
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        var t = Target(-1);
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>
    /// Adds a mesh placed by <paramref name="m"/>. <paramref name="tint"/> multiplies its vertex
    /// colours (white when it has none). <paramref name="toSubmesh"/> -1 keeps the source's submesh
    /// numbers offset by the current submesh; <paramref name="fromSubmesh"/> -1 takes all of them.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 m, Color? tint = null, int toSubmesh = -1, int fromSubmesh = -1)
    {
        int baseIndex = _v.Count;
        var v = mesh.VerticesRaw;
        var n = mesh.NormalsRaw;
        var uv = mesh.UvRaw;
        var col = mesh.ColorsRaw;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool flip = m.GetDeterminant() < 0;
        // room for the whole mesh at once: a model made of many parts otherwise regrows its lists part by part
        _v.EnsureCapacity(baseIndex + v.Length);
        _n.EnsureCapacity(baseIndex + v.Length);
        _uv.EnsureCapacity(baseIndex + v.Length);
        _c.EnsureCapacity(baseIndex + v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            _v.Add(Vector3.Transform(v[i], m));
            var nn = n.Length == v.Length ? Vector3.TransformNormal(n[i], nm) : Vector3.UnitY;
            _n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            _uv.Add(uv.Length == v.Length ? uv[i] : Vector2.Zero);
            Color c = col.Length == v.Length ? col[i] : Color.white;
            if (tint.HasValue) c = new Color(c.r * tint.Value.r, c.g * tint.Value.g, c.b * tint.Value.b, c.a * tint.Value.a);
            _c.Add(c);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            if (fromSubmesh >= 0 && s != fromSubmesh) continue;
            var dst = Target(toSubmesh >= 0 ? toSubmesh : (fromSubmesh >= 0 ? currentSubmesh : currentSubmesh + s));
            var tris = mesh.SubmeshRaw(s);
            dst.EnsureCapacity(dst.Count + tris.Length);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // a mirroring matrix turns the faces inside out; swap to keep them facing out
                dst.Add(baseIndex + tris[i]);
                dst.Add(baseIndex + (flip ? tris[i + 2] : tris[i + 1]));
                dst.Add(baseIndex + (flip ? tris[i + 1] : tris[i + 2]));
            }
        }
    }

    /// <summary>A flat rectangle from its centre and the half-extent vectors along its right and up;
    /// it faces along cross(up, right) (towards a viewer who sees "right" on the right).</summary>
    public void AddQuad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color, Vector2 uvMin = default, Vector2? uvMax = null)
    {
        var uvM = uvMax ?? Vector2.One;
        var normal = Vector3.Normalize(Vector3.Cross(halfUp, halfRight));
        int a = AddVertex(center - halfRight - halfUp, normal, new Vector2(uvMin.X, uvMin.Y), color);
        int b = AddVertex(center - halfRight + halfUp, normal, new Vector2(uvMin.X, uvM.Y), color);
        int c = AddVertex(center + halfRight + halfUp, normal, new Vector2(uvM.X, uvM.Y), color);
        int d = AddVertex(center + halfRight - halfUp, normal, new Vector2(uvM.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>An axis-aligned box (24 vertices, flat faces, each face's uv 0..1).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        // each face: outward normal, its up direction; right = cross(normal, up)
        Span<(Vector3 n, Vector3 up)> faces =
        [
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            var right = Vector3.Cross(n, up);
            AddQuad(center + n * h, right * h, up * h, color);
        }
    }

    /// <summary>Adds a convex surface of revolution around the Y axis: a list of (radius, y) rings.</summary>
    void AddLathe(Vector3 center, ReadOnlySpan<(float r, float y, float ny)> rings, int segments, Color color, float v0, float v1)
    {
        int start = _v.Count;
        for (int j = 0; j < rings.Length; j++)
        {
            var (r, y, ny) = rings[j];
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                float cx = MathF.Cos(a), sz = MathF.Sin(a);
                var pos = center + new Vector3(cx * r, y, sz * r);
                var nrm = new Vector3(cx * nr, ny, sz * nr);
                AddVertex(pos, nrm, new Vector2(i / (float)segments, v0 + (v1 - v0) * j / Math.Max(1, rings.Length - 1)), color);
            }
        }
        int row = segments + 1;
        for (int j = 0; j + 1 < rings.Length; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * row + i, b = a + 1, c = a + row, d = c + 1;
                OutwardTriangle(a, c, d);
                OutwardTriangle(a, d, b);
            }
    }

    /// <summary>Adds a triangle turned so that it faces the way its vertex normals point.</summary>
    void OutwardTriangle(int a, int b, int c)
    {
        var pa = _v[a]; var pb = _v[b]; var pc = _v[c];
        var fn = Vector3.Cross(pb - pa, pc - pa);
        if (fn.LengthSquared() < 1e-14f) return; // degenerate at a pole
        var outward = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(fn, outward) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public void AddSphere(Vector3 center, float radius, Color color, int segments = 24, int stacks = 16)
    {
        var rings = new (float, float, float)[stacks + 1];
        for (int j = 0; j <= stacks; j++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * j / stacks;
            rings[j] = (MathF.Cos(lat) * radius, MathF.Sin(lat) * radius, MathF.Sin(lat));
        }
        AddLathe(center, rings, segments, color, 0, 1);
    }

    /// <summary>A disc facing +Y (up = true) or -Y.</summary>
    public void AddDisc(Vector3 center, float radius, bool up, Color color, int segments = 24)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int mid = AddVertex(center, n, new Vector2(0.5f, 0.5f), color);
        int first = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var p = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            AddVertex(center + p * radius, n, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i, b = first + i + 1;
            var fn = Vector3.Cross(_v[a] - _v[mid], _v[b] - _v[mid]);
            if (Vector3.Dot(fn, n) >= 0) AddTriangle(mid, a, b); else AddTriangle(mid, b, a);
        }
    }

    /// <summary>A closed cylinder along Y with the given full height.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 24)
    {
        float h = height * 0.5f;
        AddLathe(center, [(radius, -h, 0), (radius, h, 0)], segments, color, 0, 1);
        AddDisc(center + new Vector3(0, h, 0), radius, true, color, segments);
        AddDisc(center - new Vector3(0, h, 0), radius, false, color, segments);
    }

    /// <summary>A cone along Y: base disc at -height/2, tip at +height/2.</summary>
    public void AddCone(Vector3 center, float radius, float height, Color color, int segments = 24)
    {
        float h = height * 0.5f;
        float slant = MathF.Atan2(radius, height);
        float ny = MathF.Sin(slant);
        AddLathe(center, [(radius, -h, ny), (0.0001f, h, ny)], segments, color, 0, 1);
        AddDisc(center - new Vector3(0, h, 0), radius, false, color, segments);
    }

    /// <summary>A capsule along Y: full height (tip to tip) and radius.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 24, int stacks = 8)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        var rings = new List<(float, float, float)>();
        for (int j = 0; j <= stacks; j++)
        {
            float lat = -MathF.PI / 2 + MathF.PI / 2 * j / stacks;
            rings.Add((MathF.Cos(lat) * radius, MathF.Sin(lat) * radius - half, MathF.Sin(lat)));
        }
        for (int j = 0; j <= stacks; j++)
        {
            float lat = MathF.PI / 2 * j / stacks;
            rings.Add((MathF.Cos(lat) * radius, MathF.Sin(lat) * radius + half, MathF.Sin(lat)));
        }
        AddLathe(center, rings.ToArray(), segments, color, 0, 1);
    }

    /// <summary>Writes the result into a new mesh.</summary>
    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh { name = name };
        WriteTo(m);
        return m;
    }

    /// <summary>Writes the result into a new mesh numbered apart from the other objects (see <see cref="Mesh.Apart"/>).</summary>
    internal Mesh ToMeshApart(string name)
    {
        var m = Mesh.Apart(name);
        WriteTo(m);
        return m;
    }

    /// <summary>Replaces the mesh's data with the built data.</summary>
    public void WriteTo(Mesh mesh)
    {
        var subs = new List<int[]>(_subs.Count);
        foreach (var s in _subs) subs.Add([.. s]);
        mesh.SetRaw([.. _v], [.. _n], [.. _uv], [.. _c], subs);
    }
}
