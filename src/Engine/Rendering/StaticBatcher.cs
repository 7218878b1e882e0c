using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Joins small mesh renderers that stay put into a few big meshes, so that thousands of props cost
/// a few draw calls and the driver walks a few long vertex lists instead of thousands of short
/// instances. A renderer joins once its pose, mesh, materials and layer have stayed the same for
/// <see cref="SettleFrames"/> frames, it draws a mesh of at most <see cref="MaxVertices"/> vertices,
/// its materials are opaque, without emission or a projected picture, and all draw the same way (texture, tiling,
/// lighting, bend), and its
/// scale is not zero on any axis. Members of one batch share a cell of <see cref="CellSize"/> metres,
/// a layer and that way of drawing; their vertices are kept in world space with the material colour
/// baked in. A mirrored member (a negative scale on one or three axes) has its triangles written in
/// reverse order, since the batch draws in world space and would otherwise show its inside.
/// <para>A batch is built again at once when a member moves, changes mesh, materials or layer, is
/// disabled, deactivated or destroyed, or when one of its materials changes; the member then draws
/// on its own until it has settled again, and each time a member leaves because it moved it waits
/// twice as long before it joins again, so a prop that moves now and then does not rebuild its batch
/// over and over. A batch is culled as a whole by its bounding sphere (camera range, layer distance,
/// culling mask of its layer).</para>
/// </summary>
internal sealed class StaticBatcher
{
    public const int SettleFrames = 20;
    public const int MaxSettleFrames = 960;
    public const int MaxVertices = 1000;
    public const float CellSize = 48f;

    internal readonly record struct Key(int x, int y, int z, int layer, Texture? texture, Vector4 tiling, bool lit, Vector4 curve);

    internal sealed class Batch
    {
        public Key key;
        public readonly List<MeshRenderer> members = [];
        public readonly List<(Material material, int version)> materials = [];
        public readonly Mesh mesh = new() { name = "Static batch" };
        public Vector3 center;
        public float radius;
        public bool dirty;
        public int vertexCount;
    }

    readonly Dictionary<Key, Batch> _batches = [];
    readonly List<Batch> _dirty = [];
    readonly List<Key> _empty = [];

    /// <summary>The batches with at least one member.</summary>
    public Dictionary<Key, Batch>.ValueCollection batches => _batches.Values;   // a struct enumerator: no garbage per frame
    public int batchCount => _batches.Count;

    /// <summary>Batches built again in the last <see cref="Update"/>.</summary>
    public int rebuilds { get; private set; }

    /// <summary>Once per frame: settles, releases and joins renderers, then builds the batches that changed.</summary>
    public void Update(List<Renderer> renderers)
    {
        rebuilds = 0;
        foreach (var b in _batches.Values)
        {
            if (b.dirty) continue;
            foreach (var (m, v) in b.materials)
                if (!m || m.version != v) { MarkDirty(b); break; }
            foreach (var m in b.members)
                if (!m || !m.isActiveAndEnabled) { MarkDirty(b); break; }
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r) continue;
            var mesh = r.DrawMesh;
            var t = r.transform;
            int layer = r.gameObject.layer;
            bool same = t.worldVersion == r.batchPose && ReferenceEquals(mesh, r.batchMesh) && mesh && mesh!.version == r.batchMeshVersion &&
                        r.materialsVersion == r.batchMaterials && layer == r.batchLayer;
            if (!same)
            {
                bool moved = t.worldVersion != r.batchPose;
                r.batchPose = t.worldVersion;
                r.batchMesh = mesh;
                r.batchMeshVersion = mesh ? mesh!.version : -1;
                r.batchMaterials = r.materialsVersion;
                r.batchLayer = layer;
                r.stillFrames = 0;
                if (r.batch != null)
                {
                    Leave(r);
                    if (moved) r.settleFrames = Math.Min(Math.Max(r.settleFrames, SettleFrames) * 2, MaxSettleFrames);
                }
                continue;
            }
            if (r.batch != null) continue;
            if (++r.stillFrames < Math.Max(r.settleFrames, SettleFrames)) continue;
            if (r.stillFrames == int.MaxValue) r.stillFrames--;
            if (!KeyFor(r, mesh!, out var key)) continue;
            if (!_batches.TryGetValue(key, out var batch)) { batch = new Batch { key = key }; _batches[key] = batch; }
            batch.members.Add(r);
            r.batch = batch;
            MarkDirty(batch);
        }
        foreach (var b in _dirty) Build(b);
        _dirty.Clear();
        foreach (var kv in _batches) if (kv.Value.members.Count == 0) _empty.Add(kv.Key);
        foreach (var k in _empty)
        {
            Object.DestroyImmediate(_batches[k].mesh);
            _batches.Remove(k);
        }
        _empty.Clear();
    }

    /// <summary>Takes a renderer out of its batch (it was disabled, deactivated or destroyed).</summary>
    public void Remove(Renderer r)
    {
        if (r is MeshRenderer mr && mr.batch != null)
        {
            Leave(mr);
            mr.stillFrames = 0;
        }
    }

    /// <summary>Releases every member and forgets every batch.</summary>
    public void Clear()
    {
        foreach (var b in _batches.Values)
        {
            foreach (var m in b.members) { m.batch = null; m.stillFrames = 0; }
            Object.DestroyImmediate(b.mesh);
        }
        _batches.Clear();
        _dirty.Clear();
    }

    void Leave(MeshRenderer r)
    {
        var b = (Batch)r.batch!;
        r.batch = null;
        b.members.Remove(r);
        MarkDirty(b);
    }

    void MarkDirty(Batch b)
    {
        if (b.dirty) return;
        b.dirty = true;
        _dirty.Add(b);
    }

    /// <summary>The batch a settled renderer belongs in; false when it must draw on its own.</summary>
    static bool KeyFor(MeshRenderer r, Mesh mesh, out Key key)
    {
        key = default;
        if (mesh.dynamic || mesh.vertexCount == 0 || mesh.vertexCount > MaxVertices || r.MaterialCount == 0) return false;
        var world = r.transform.localToWorldMatrix;
        // a flat scale has no inverse for the normals (a mirrored one is fine: its triangles are turned round)
        if (!(MathF.Abs(world.GetDeterminant()) > 0)) return false;
        Material? first = null;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var m = r.MaterialFor(s);
            if (!m || m!.DrawsTransparent) return false;
            m.RefreshDrawState();
            if (m.drawExtras != 0) return false;   // emission and projected pictures are drawn per material
            if (first == null) first = m;
            else if (!ReferenceEquals(m.drawTexture, first.drawTexture) || m.drawTiling != first.drawTiling ||
                     m.drawLit != first.drawLit || m.drawCurve != first.drawCurve) return false;
        }
        var c = BoundsMath.Transform(mesh.bounds, world).center;
        key = new Key((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize),
            r.gameObject.layer, first!.drawTexture, first.drawTiling, first.drawLit, first.drawCurve);
        return true;
    }

    /// <summary>Writes the members' triangles, moved into world space and coloured by their materials, into the batch mesh.</summary>
    void Build(Batch b)
    {
        b.dirty = false;
        rebuilds++;
        b.materials.Clear();
        // a member whose materials changed the way they draw goes back to drawing on its own
        for (int i = b.members.Count - 1; i >= 0; i--)
        {
            var r = b.members[i];
            if (r && r.isActiveAndEnabled && r.batchMesh is Mesh m && m && KeyFor(r, m, out var k) && KeyMatches(k, b.key)) continue;
            r.batch = null;
            r.stillFrames = 0;
            b.members.RemoveAt(i);
        }
        int vertices = 0, indices = 0;
        foreach (var r in b.members)
        {
            var m = r.batchMesh!;
            vertices += m.vertexCount;
            for (int s = 0; s < m.subMeshCount; s++) indices += m.SubmeshRaw(s).Length;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color[vertices];
        var tris = new int[indices];
        int v0 = 0, t0 = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in b.members)
        {
            var m = r.batchMesh!;
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var sv = m.VerticesRaw;
            var sn = m.NormalsRaw;
            var suv = m.UvRaw;
            var sc = m.ColorsRaw;
            bool hasN = sn.Length == sv.Length, hasUv = suv.Length == sv.Length, hasC = sc.Length == sv.Length;
            bool mirrored = world.GetDeterminant() < 0;
            for (int s = 0; s < m.subMeshCount; s++)
            {
                var src = m.SubmeshRaw(s);
                for (int i = 0; i + 2 < src.Length; i += 3)
                {
                    tris[t0 + i] = src[i] + v0;
                    tris[t0 + i + 1] = src[mirrored ? i + 2 : i + 1] + v0;
                    tris[t0 + i + 2] = src[mirrored ? i + 1 : i + 2] + v0;
                }
                t0 += src.Length;
            }
            // every submesh draws the same way here, but each may have its own colour: colour vertices by the
            // first submesh that uses them
            var colour = new Color[sv.Length];
            var seen = new bool[sv.Length];
            for (int s = 0; s < m.subMeshCount; s++)
            {
                var mat = r.MaterialFor(s)!;
                AddMaterial(b, mat);
                var dc = mat.drawColor;
                var c = new Color(dc.X, dc.Y, dc.Z, dc.W);
                foreach (int vi in m.SubmeshRaw(s))
                    if (!seen[vi]) { seen[vi] = true; colour[vi] = c; }
            }
            for (int i = 0; i < sv.Length; i++)
            {
                var p = Vector3.Transform(sv[i], world);
                pos[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = hasN ? Vector3.TransformNormal(sn[i], normalMatrix) : Vector3.UnitY;
                nrm[v0 + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v0 + i] = hasUv ? suv[i] : Vector2.Zero;
                var c = seen[i] ? colour[i] : Color.white;
                col[v0 + i] = hasC ? c * sc[i] : c;
            }
            v0 += sv.Length;
        }
        b.mesh.SetRaw(pos, nrm, uv, col, [tris]);
        b.vertexCount = vertices;
        b.center = vertices > 0 ? (min + max) * 0.5f : Vector3.Zero;
        b.radius = vertices > 0 ? (max - min).Length() * 0.5f : 0f;
    }

    static bool KeyMatches(Key a, Key b) => a.layer == b.layer && ReferenceEquals(a.texture, b.texture) && a.tiling == b.tiling &&
                                            a.lit == b.lit && a.curve == b.curve;

    static void AddMaterial(Batch b, Material m)
    {
        foreach (var (known, _) in b.materials) if (ReferenceEquals(known, m)) return;
        b.materials.Add((m, m.version));
    }
}
