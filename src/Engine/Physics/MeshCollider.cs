using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// A collider made of the triangles of <see cref="sharedMesh"/>. Mesh colliders are always static (they
/// follow their transform but never become part of a Rigidbody). Ray casts that hit one report the hit
/// triangle and its texture coordinate, interpolated from the mesh's UVs. A mesh without triangles collides
/// with nothing.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    // Local-space copies, taken when the shape is built.
    internal Vector3[] localVertices = Array.Empty<Vector3>();
    internal int[] localTriangles = Array.Empty<int>();
    internal Vector2[] localUv = Array.Empty<Vector2>();
    internal RigidBodyShape[] triangleShapes = Array.Empty<RigidBodyShape>();
    private int[] _sourceTriangle = Array.Empty<int>();

    /// <summary>Index in the mesh's triangle list of a kept (non-degenerate) triangle.</summary>
    internal int SourceTriangle(int kept) => kept >= 0 && kept < _sourceTriangle.Length ? _sourceTriangle[kept] : -1;

    public Mesh sharedMesh { get => _mesh!; set { _mesh = value; MarkShapeDirty(); } }

    /// <summary>Kept for editor parity; the mesh is always used as triangles.</summary>
    public bool convex { get => _convex; set => _convex = value; }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool OwnBodyOnly => true;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (MeshCollider)source;
        _mesh = s._mesh; _convex = s._convex;
    }

    internal override RigidBodyShape BuildShape(Vector3 absScale) =>
        throw new InvalidOperationException("mesh colliders build triangle shapes");

    internal override RigidBodyShape[]? BuildShapes(Vector3 absScale) => BuildTriangleShapes(absScale);

    internal override void FillRayHit(ref RaycastHit hit, Vector3 origin, Vector3 direction)
    {
        var t = transform;
        // The triangles are stored scaled, in the object's rotated frame at its position.
        var inv = Quaternion.Inverse(t.rotation);
        var o = Vector3.Transform(origin - t.position, inv);
        var d = Vector3.Transform(direction, inv);
        if (LocalTriangleHit(o, d, out int tri, out var bary, out var uv))
        {
            hit.triangleIndex = SourceTriangle(tri);
            hit.barycentricCoordinate = bary;
            hit.textureCoord = uv;
        }
    }

    /// <summary>Builds one triangle shape per mesh triangle, in the object's local space scaled by <paramref name="scale"/>.</summary>
    internal RigidBodyShape[] BuildTriangleShapes(Vector3 scale)
    {
        localVertices = Array.Empty<Vector3>(); localTriangles = Array.Empty<int>(); localUv = Array.Empty<Vector2>();
        if (_mesh == null || !_mesh) return triangleShapes = Array.Empty<RigidBodyShape>();
        var verts = _mesh.vertices ?? Array.Empty<Vector3>();
        var tris = _mesh.triangles ?? Array.Empty<int>();
        var uv = _mesh.uv ?? Array.Empty<Vector2>();
        var vs = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) vs[i] = verts[i] * scale;
        var good = new List<int>(tris.Length);
        var source = new List<int>(tris.Length / 3);
        var jt = new List<JTriangle>(tris.Length / 3);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)vs.Length || (uint)b >= (uint)vs.Length || (uint)c >= (uint)vs.Length) continue;
            var n = Vector3.Cross(vs[b] - vs[a], vs[c] - vs[a]);
            if (n.LengthSquared() < 1e-12f) continue; // degenerate
            good.Add(a); good.Add(b); good.Add(c);
            source.Add(t / 3);
            jt.Add(new JTriangle(J(vs[a]), J(vs[b]), J(vs[c])));
        }
        localVertices = vs;
        localTriangles = good.ToArray();
        _sourceTriangle = source.ToArray();
        localUv = uv.Length == vs.Length ? (Vector2[])uv.Clone() : Array.Empty<Vector2>();
        if (jt.Count == 0) return triangleShapes = Array.Empty<RigidBodyShape>();
        var mesh = new TriangleMesh(jt.ToArray().AsSpan(), true);
        var shapes = TriangleShape.CreateAllShapes(mesh);
        triangleShapes = shapes.Cast<RigidBodyShape>().ToArray();
        return triangleShapes;
    }

    /// <summary>
    /// Nearest triangle hit by a ray given in the object's local (scaled) frame; fills the triangle index,
    /// barycentric weights and UV. Both faces count.
    /// </summary>
    internal bool LocalTriangleHit(Vector3 o, Vector3 d, out int triangleIndex, out Vector3 bary, out Vector2 uv)
    {
        triangleIndex = -1; bary = default; uv = default;
        float best = float.MaxValue;
        var v = localVertices; var t = localTriangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -1e-4f || u > 1.0001f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < -1e-4f || u + w > 1.0001f) continue;
            float dist = Vector3.Dot(e2, q) * inv;
            if (dist < -1e-4f || dist >= best) continue;
            best = dist;
            triangleIndex = i / 3;
            bary = new Vector3(1f - u - w, u, w);
        }
        if (triangleIndex < 0) return false;
        if (localUv.Length == v.Length)
        {
            int k = triangleIndex * 3;
            uv = localUv[t[k]] * bary.X + localUv[t[k + 1]] * bary.Y + localUv[t[k + 2]] * bary.Z;
        }
        return true;
    }
}
