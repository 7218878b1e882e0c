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
/// first time it is drawn (or ahead of that, from the upload queue) and made again only when its
/// data version changes (a dynamic mesh whose layout stays the same is rewritten in place). A mesh
/// goes up as <see cref="MeshLayout"/> says: its vertices once, in one vertex buffer (more only
/// past 65,535 vertices), and each submesh as an index range of it; the CPU side of a static mesh's
/// buffers is freed once they are on the GPU. The assets are held weakly (<see cref="GpuCopies{TAsset, TCopy}"/>):
/// copies of assets that were destroyed, or that nothing uses any more, are freed by <see cref="Sweep"/>. Window
/// thread only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>One GPU vertex buffer with its index list (a mesh's only one, or one part of a split mesh).</summary>
    internal sealed class GpuBuffer
    {
        public RlMesh mesh;
        public int[]? map;              // buffer vertex -> mesh vertex (null: the mesh's vertices as they are)
        public bool freed;
    }

    /// <summary>One drawable piece: an index range of one buffer, all of one submesh.</summary>
    internal sealed class Chunk : BackendMeshPiece
    {
        public GpuBuffer buffer = null!;
        /// <summary>Vertices the range uses (what a draw of it sends through the vertex stage).</summary>
        public int vertexCount;
    }

    /// <summary>The GPU copy of one engine mesh; its pieces are <see cref="Chunk"/>s.</summary>
    internal sealed class GpuMesh : BackendMesh
    {
        public readonly List<GpuBuffer> buffers = [];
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

    readonly GpuCopies<CityCat.Engine.Mesh, GpuMesh> _meshes = new();
    readonly GpuCopies<Texture2D, GpuTexture> _textures = new();
    readonly GpuCopies<CityCat.Engine.RenderTexture, GpuTarget> _targets = new();
    readonly List<GpuMesh> _freedMeshes = [];
    readonly List<GpuTexture> _freedTextures = [];
    readonly List<GpuTarget> _freedTargets = [];

    /// <summary>GPU copies of meshes held now.</summary>
    public int meshCopies => _meshes.Count;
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

    /// <summary>Meshes given a GPU copy (made or remade) since the counters were reset.</summary>
    public int meshesUploaded;
    /// <summary>Vertex buffers made and vertices sent with them since the counters were reset.</summary>
    public int buffersUploaded;
    public long verticesUploaded;

    public GpuMesh? Get(CityCat.Engine.Mesh mesh)
    {
        if (_meshes.TryGet(mesh, out var g))
        {
            if (g.version == mesh.version) return g;
            if (mesh.dynamic && TryRewrite(mesh, g)) { g.version = mesh.version; return g; }
            Free(g);
            _meshes.Remove(mesh);
        }
        if (mesh.vertexCount == 0) return null;
        g = Upload(mesh);
        _meshes.Set(mesh, g);
        return g;
    }

    GpuMesh Upload(CityCat.Engine.Mesh mesh)
    {
        uploadsThisFrame++;
        meshesUploaded++;
        var g = new GpuMesh { version = mesh.version };
        var layout = MeshLayout.Of(mesh);
        foreach (var b in layout.buffers)
        {
            var buffer = new GpuBuffer { map = b.map, mesh = Build(mesh, b, keepCpuCopy: mesh.dynamic) };
            g.buffers.Add(buffer);
            buffersUploaded++;
            verticesUploaded += b.vertexCount;
        }
        foreach (var r in layout.ranges)
            g.pieces.Add(new Chunk
            {
                submesh = r.submesh,
                buffer = g.buffers[r.buffer],
                indexStart = r.indexStart,
                indexCount = r.indexCount,
                vertexCount = r.vertexCount,
                cells = r.cells,
            });
        return g;
    }

    static RlMesh Build(CityCat.Engine.Mesh src, MeshLayout.Buffer b, bool keepCpuCopy)
    {
        var m = new RlMesh(b.vertexCount, b.indices.Length / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        Fill(src, b.map, b.vertexCount, ref m);
        b.indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, keepCpuCopy);
        if (!keepCpuCopy) FreeCpuCopy(ref m);
        return m;
    }

    /// <summary>Frees the CPU side of an uploaded mesh: the GPU keeps its own copy, and only rewrites need this one.</summary>
    static void FreeCpuCopy(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.Indices); m.Indices = null;
    }

    static void Fill(CityCat.Engine.Mesh src, int[]? map, int count, ref RlMesh m)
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
        for (int i = 0; i < count; i++)
        {
            int s = map == null ? i : map[i];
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

    /// <summary>Rewrites a dynamic mesh's buffers in place when its new data lays out the same way (the same buffers
    /// of the same sizes holding the same vertices, the same index ranges).</summary>
    bool TryRewrite(CityCat.Engine.Mesh mesh, GpuMesh g)
    {
        var layout = MeshLayout.Of(mesh);
        if (layout.buffers.Count != g.buffers.Count || layout.ranges.Count != g.pieces.Count) return false;
        for (int i = 0; i < layout.buffers.Count; i++)
        {
            var (nb, ob) = (layout.buffers[i], g.buffers[i]);
            if (nb.vertexCount != ob.mesh.VertexCount || nb.indices.Length != ob.mesh.TriangleCount * 3 || ob.mesh.Vertices == null) return false;
            if ((nb.map == null) != (ob.map == null) || (nb.map != null && !nb.map.AsSpan().SequenceEqual(ob.map))) return false;
        }
        for (int i = 0; i < layout.ranges.Count; i++)
        {
            var (r, c) = (layout.ranges[i], (Chunk)g.pieces[i]);
            if (r.submesh != c.submesh || r.indexStart != c.indexStart || r.indexCount != c.indexCount) return false;
        }
        for (int i = 0; i < layout.buffers.Count; i++)
        {
            var m = g.buffers[i].mesh;
            Fill(mesh, layout.buffers[i].map, m.VertexCount, ref m);
            layout.buffers[i].indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * 8, 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 6, 0);
        }
        for (int i = 0; i < layout.ranges.Count; i++)
        {
            var c = (Chunk)g.pieces[i];
            c.vertexCount = layout.ranges[i].vertexCount;
            c.cells = layout.ranges[i].cells;
        }
        uploadsThisFrame++;
        return true;
    }

    static void Free(GpuMesh g)
    {
        foreach (var b in g.buffers) { Raylib.UnloadMesh(b.mesh); b.freed = true; }
        foreach (Chunk ch in g.pieces) ch.freed = true;
        g.buffers.Clear();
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
        if (!_textures.TryGet(tex, out var g)) { g = new GpuTexture(); _textures.Set(tex, g); }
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
        bool known = _targets.TryGet(rt, out var g);
        if (known && g.released == rt.released) return g.rt;
        if (known) Raylib.UnloadRenderTexture(g.rt);
        g = new GpuTarget { rt = Raylib.LoadRenderTexture(rt.width, rt.height), released = rt.released };
        ApplySampler(g.rt.Texture, rt);
        _targets.Set(rt, g);
        rt.Create();
        return g.rt;
    }

    /// <summary>Frees the GPU copies of meshes, textures and targets that were destroyed or are no longer used by
    /// anything (collected).</summary>
    public void Sweep()
    {
        _meshes.Sweep(_freedMeshes);
        foreach (var g in _freedMeshes) Free(g);
        _freedMeshes.Clear();
        _textures.Sweep(_freedTextures);
        foreach (var g in _freedTextures) if (g.tex.Id != 0) Raylib.UnloadTexture(g.tex);
        _freedTextures.Clear();
        _targets.Sweep(_freedTargets);
        foreach (var g in _freedTargets) Raylib.UnloadRenderTexture(g.rt);
        _freedTargets.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Copies) Free(g);
        _meshes.Clear();
        foreach (var g in _textures.Copies) if (g.tex.Id != 0) Raylib.UnloadTexture(g.tex);
        _textures.Clear();
        foreach (var g in _targets.Copies) Raylib.UnloadRenderTexture(g.rt);
        _targets.Clear();
        if (_whiteLoaded) Raylib.UnloadTexture(_white);
        _whiteLoaded = false;
    }
}
