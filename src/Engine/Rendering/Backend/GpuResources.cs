using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace CityCat.Engine.Rendering.Backend;

using Image = Raylib_cs.Image; // the engine has its own Font and Image

/// <summary>
/// The window renderer's GPU copies of meshes, textures and render targets. Each is made the
/// first time it is drawn and made again only when its data version changes (a dynamic mesh
/// whose sizes stay the same is rewritten in place). Raylib indexes with 16-bit numbers, so a
/// submesh that uses more than 65,535 vertices is split into several GPU meshes. Copies whose
/// engine object was destroyed are freed by <see cref="Sweep"/>. Window thread only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>One GPU mesh: a submesh, or the part of one that fits 16-bit indices.</summary>
    internal sealed class Chunk : BackendMeshPiece
    {
        public RlMesh mesh;
        public int[] map = [];          // local vertex -> mesh vertex
        public int triangleStart;       // first triangle index of the submesh in this chunk
        public int triangleCount;
    }

    /// <summary>The GPU copy of one engine mesh; its pieces are <see cref="Chunk"/>s.</summary>
    internal sealed class GpuMesh : BackendMesh
    {
        public int vertexCount;
        public int[] subCounts = [];
    }

    sealed class GpuTexture
    {
        public RlTexture tex;
        public int pixelVersion = -1;
        public int samplerVersion = -1;
        public int w, h;
    }

    sealed class GpuTarget
    {
        public RenderTexture2D rt;
        public int released;
    }

    readonly Dictionary<CityCat.Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<CityCat.Engine.RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    RlTexture _white;
    bool _whiteLoaded;

    public int uploadsThisFrame;

    public RlTexture White
    {
        get
        {
            if (!_whiteLoaded)
            {
                var img = Raylib.GenImageColor(2, 2, new RlColor(255, 255, 255, 255));
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                _whiteLoaded = true;
            }
            return _white;
        }
    }

    // ---------------------------------------------------------------- meshes

    // Meshes whose data changed since their last upload, oldest first. They are uploaded ahead of their first draw,
    // so that a prop or a block that comes into view for the first time does not stall the frame it appears in.
    readonly Queue<CityCat.Engine.Mesh> _uploadQueue = new();

    /// <summary>Queues a mesh with new data for <see cref="Prewarm"/>.</summary>
    public void QueueUpload(CityCat.Engine.Mesh mesh) => _uploadQueue.Enqueue(mesh);

    /// <summary>Meshes waiting to be uploaded.</summary>
    public int queuedUploads => _uploadQueue.Count;

    /// <summary>Uploads queued meshes, oldest first, until <paramref name="budgetMs"/> milliseconds are spent (at least
    /// one mesh is uploaded when any waits). Returns the number uploaded. Destroyed, emptied and dynamic meshes are
    /// dropped; a mesh already up to date costs nothing.</summary>
    public int Prewarm(double budgetMs)
    {
        int uploaded = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = double.IsPositiveInfinity(budgetMs) ? long.MaxValue : (long)(budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        while (_uploadQueue.Count > 0)
        {
            if (uploaded > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - start >= budget) break;
            var mesh = _uploadQueue.Dequeue();
            mesh.uploadQueued = false;
            if (!mesh || mesh.dynamic || mesh.vertexCount == 0) continue;
            int before = uploadsThisFrame;
            Get(mesh);
            if (uploadsThisFrame != before) uploaded++;
        }
        return uploaded;
    }

    public GpuMesh? Get(CityCat.Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.version == mesh.version) return g;
            if (mesh.dynamic && TryRewrite(mesh, g)) { g.version = mesh.version; return g; }
            Free(g);
            _meshes.Remove(mesh);
        }
        if (mesh.vertexCount == 0) return null;
        g = Upload(mesh);
        _meshes[mesh] = g;
        return g;
    }

    GpuMesh Upload(CityCat.Engine.Mesh mesh)
    {
        uploadsThisFrame++;
        var g = new GpuMesh { version = mesh.version, vertexCount = mesh.vertexCount };
        g.subCounts = new int[mesh.subMeshCount];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.SubmeshRaw(s);
            g.subCounts[s] = tris.Length;
            int t = 0;
            while (t < tris.Length)
            {
                // gather triangles until the chunk would need more than 65,535 vertices
                var local = new Dictionary<int, int>();
                var map = new List<int>();
                var indices = new List<ushort>();
                int start = t;
                bool identity = mesh.vertexCount <= 65535;
                while (t < tris.Length)
                {
                    if (!identity && map.Count > 65532) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int vi = tris[t + k];
                        if (identity) { indices.Add((ushort)vi); continue; }
                        if (!local.TryGetValue(vi, out int li)) { li = map.Count; local[vi] = li; map.Add(vi); }
                        indices.Add((ushort)li);
                    }
                    t += 3;
                }
                int[] m;
                if (identity)
                {
                    m = new int[mesh.vertexCount];
                    for (int i = 0; i < m.Length; i++) m[i] = i;
                }
                else m = [.. map];
                var chunk = new Chunk { map = m, submesh = s, triangleStart = start, triangleCount = (t - start) / 3 };
                chunk.mesh = Build(mesh, m, indices);
                g.pieces.Add(chunk);
            }
        }
        return g;
    }

    static RlMesh Build(CityCat.Engine.Mesh src, int[] map, List<ushort> indices)
    {
        var m = new RlMesh(map.Length, indices.Count / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        Fill(src, map, ref m);
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Raylib.UploadMesh(ref m, src.dynamic);
        return m;
    }

    static void Fill(CityCat.Engine.Mesh src, int[] map, ref RlMesh m)
    {
        var v = src.VerticesRaw;
        var n = src.NormalsRaw;
        var uv = src.UvRaw;
        var c = src.ColorsRaw;
        bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length, hasC = c.Length == v.Length;
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<RlColor>();
        for (int i = 0; i < map.Length; i++)
        {
            int s = map[i];
            pv[i] = v[s];
            pn[i] = hasN ? n[s] : Vector3.UnitY;
            pt[i] = hasUv ? uv[s] : Vector2.Zero;
            if (hasC)
            {
                var cc = c[s];
                pc[i] = new RlColor(ToByte(cc.r), ToByte(cc.g), ToByte(cc.b), ToByte(cc.a));
            }
            else pc[i] = new RlColor(255, 255, 255, 255);
        }
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Rewrites the vertex buffers in place when the sizes and triangles still fit.</summary>
    bool TryRewrite(CityCat.Engine.Mesh mesh, GpuMesh g)
    {
        if (mesh.vertexCount != g.vertexCount || mesh.subMeshCount != g.subCounts.Length) return false;
        for (int s = 0; s < g.subCounts.Length; s++)
            if (mesh.SubmeshRaw(s).Length != g.subCounts[s]) return false;
        foreach (Chunk ch in g.pieces)
        {
            var m = ch.mesh;
            Fill(mesh, ch.map, ref m);
            var tris = mesh.SubmeshRaw(ch.submesh);
            var idx = m.IndicesAs<ushort>();
            if (ch.map.Length == mesh.vertexCount)
                for (int i = 0; i < ch.triangleCount * 3; i++) idx[i] = (ushort)tris[ch.triangleStart * 3 + i];
            else
            {
                // split chunks keep their vertex selection; a changed selection needs a new upload
                var local = new Dictionary<int, int>(ch.map.Length);
                for (int i = 0; i < ch.map.Length; i++) local[ch.map[i]] = i;
                for (int i = 0; i < ch.triangleCount * 3; i++)
                {
                    if (!local.TryGetValue(tris[ch.triangleStart * 3 + i], out int li)) return false;
                    idx[i] = (ushort)li;
                }
            }
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * 8, 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 6, 0);
        }
        uploadsThisFrame++;
        return true;
    }

    static void Free(GpuMesh g)
    {
        foreach (Chunk ch in g.pieces) { Raylib.UnloadMesh(ch.mesh); ch.freed = true; }
        g.pieces.Clear();
        g.freed = true;
    }

    /// <summary>False once the chunk's GPU mesh was freed (draw groups holding it are dropped).</summary>
    public bool IsLive(Chunk c) => !c.freed;

    // ---------------------------------------------------------------- textures

    /// <summary>The GPU texture of a Texture2D or RenderTexture (white when it has none).</summary>
    public RlTexture Texture(Texture? t)
    {
        if (!t) return White;
        if (t is CityCat.Engine.RenderTexture rt) return Target(rt).Texture;
        var tex = (Texture2D)t!;
        if (!_textures.TryGetValue(tex, out var g)) { g = new GpuTexture(); _textures[tex] = g; }
        if (g.pixelVersion != tex.pixelVersion || g.w != tex.width || g.h != tex.height)
        {
            if (g.w == tex.width && g.h == tex.height && g.tex.Id != 0)
            {
                fixed (Color32* p = tex.PixelsRaw) Raylib.UpdateTexture(g.tex, p);
            }
            else
            {
                if (g.tex.Id != 0) Raylib.UnloadTexture(g.tex);
                fixed (Color32* p = tex.PixelsRaw)
                {
                    var img = new Image
                    {
                        Data = p,
                        Width = tex.width,
                        Height = tex.height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    g.tex = Raylib.LoadTextureFromImage(img);
                }
                g.w = tex.width; g.h = tex.height;
                g.samplerVersion = -1;
            }
            g.pixelVersion = tex.pixelVersion;
            uploadsThisFrame++;
        }
        if (g.samplerVersion != tex.samplerVersion)
        {
            ApplySampler(g.tex, tex);
            g.samplerVersion = tex.samplerVersion;
        }
        return g.tex;
    }

    static void ApplySampler(RlTexture gpu, Texture t)
    {
        Raylib.SetTextureWrap(gpu, t.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
        Raylib.SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    public RenderTexture2D Target(CityCat.Engine.RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var g) && g.released == rt.released) return g.rt;
        if (g != null) Raylib.UnloadRenderTexture(g.rt);
        g = new GpuTarget { rt = Raylib.LoadRenderTexture(rt.width, rt.height), released = rt.released };
        ApplySampler(g.rt.Texture, rt);
        _targets[rt] = g;
        rt.Create();
        return g.rt;
    }

    /// <summary>Frees the GPU copies of destroyed meshes and textures.</summary>
    public void Sweep()
    {
        List<CityCat.Engine.Mesh>? deadMeshes = null;
        foreach (var kv in _meshes) if (!kv.Key) (deadMeshes ??= []).Add(kv.Key);
        if (deadMeshes != null) foreach (var m in deadMeshes) { Free(_meshes[m]); _meshes.Remove(m); }

        List<Texture2D>? deadTex = null;
        foreach (var kv in _textures) if (!kv.Key) (deadTex ??= []).Add(kv.Key);
        if (deadTex != null)
            foreach (var t in deadTex)
            {
                if (_textures[t].tex.Id != 0) Raylib.UnloadTexture(_textures[t].tex);
                _textures.Remove(t);
            }

        List<CityCat.Engine.RenderTexture>? deadRt = null;
        foreach (var kv in _targets) if (!kv.Key) (deadRt ??= []).Add(kv.Key);
        if (deadRt != null)
            foreach (var t in deadRt) { Raylib.UnloadRenderTexture(_targets[t].rt); _targets.Remove(t); }
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
        foreach (var g in _textures.Values) if (g.tex.Id != 0) Raylib.UnloadTexture(g.tex);
        _textures.Clear();
        foreach (var g in _targets.Values) Raylib.UnloadRenderTexture(g.rt);
        _targets.Clear();
        if (_whiteLoaded) Raylib.UnloadTexture(_white);
        _whiteLoaded = false;
    }
}
