using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>One opaque or blended mesh draw prepared by the render subsystem.</summary>
internal struct MeshDraw
{
    public GpuResources.Chunk chunk;
    public CityCat.Engine.Material material;
    public Matrix4x4 world;      // raylib layout (column-vector form)
    public float depth;          // distance along the view, for sorting
}

/// <summary>One camera-facing or world quad drawn through the immediate batch.</summary>
internal struct QuadDraw
{
    public Vector3 a, b, c, d;   // corners in order bottom-left, top-left, top-right, bottom-right
    public Vector2 uvMin, uvMax;
    public RlColor color;
}

/// <summary>Per-camera lighting and fog values.</summary>
internal struct SceneLook
{
    public int fogMode;          // 0 off, 1 linear, 2 exp, 3 exp2
    public Vector4 fogColor;
    public float fogStart, fogEnd, fogDensity;
    public Vector3 lightDir;     // direction the light travels, world space
    public Vector4 lightColor;   // colour x intensity
    public Vector4 ambient;
}

/// <summary>
/// Draws prepared mesh and quad lists with the lit/fogged program of <see cref="ShaderSource"/>.
/// Opaque meshes are grouped by (GPU mesh, material): a group of two or more becomes one
/// instanced draw, so thousands of renderers that share a few meshes and materials cost a few
/// hundred draw calls at most. Blended draws come last, farthest first, without depth writes.
/// Window thread only; made once per window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    sealed class Program
    {
        public RlShader shader;
        public RlMaterial material;
        public int texTiling, curve, lit, lightDir, lightColor, ambient, fogMode, fogColor, fogStart, fogEnd, fogDensity;
    }

    readonly GpuResources _gpu;
    readonly Program _mesh, _inst, _batch;

    sealed class Group
    {
        public GpuResources.Chunk chunk = null!;
        public CityCat.Engine.Material material = null!;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
        public int idleFrames;
    }

    readonly Dictionary<(GpuResources.Chunk, CityCat.Engine.Material), Group> _groups = new();
    readonly List<Group> _active = [];
    readonly List<(GpuResources.Chunk, CityCat.Engine.Material)> _stale = [];

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int drawCalls;
    public int instancesDrawn;

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _mesh = Load(ShaderSource.MeshVertex, false);
        _inst = Load(ShaderSource.InstancedVertex, true);
        _batch = Load(ShaderSource.BatchVertex, false);
    }

    Program Load(string vs, bool instanced)
    {
        var p = new Program { shader = Raylib.LoadShaderFromMemory(vs, ShaderSource.Fragment) };
        if (instanced)
            p.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.shader, "instanceTransform");
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = p.shader;
        p.texTiling = Raylib.GetShaderLocation(p.shader, "texTiling");
        p.curve = Raylib.GetShaderLocation(p.shader, "curve");
        p.lit = Raylib.GetShaderLocation(p.shader, "lit");
        p.lightDir = Raylib.GetShaderLocation(p.shader, "lightDir");
        p.lightColor = Raylib.GetShaderLocation(p.shader, "lightColor");
        p.ambient = Raylib.GetShaderLocation(p.shader, "ambient");
        p.fogMode = Raylib.GetShaderLocation(p.shader, "fogMode");
        p.fogColor = Raylib.GetShaderLocation(p.shader, "fogColor");
        p.fogStart = Raylib.GetShaderLocation(p.shader, "fogStart");
        p.fogEnd = Raylib.GetShaderLocation(p.shader, "fogEnd");
        p.fogDensity = Raylib.GetShaderLocation(p.shader, "fogDensity");
        Set(p.shader, p.texTiling, new Vector4(1, 1, 0, 0));
        Set(p.shader, p.curve, Vector4.Zero);
        return p;
    }

    public void ResetCounters() { drawCalls = 0; instancesDrawn = 0; }

    static void Set(RlShader s, int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    static void Set(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    static void Set(RlShader s, int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    static void Set(RlShader s, int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    }

    /// <summary>Sets the camera's matrices and the scene look on every program.</summary>
    public void Begin(Matrix4x4 view, Matrix4x4 projection, in SceneLook look)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        foreach (var p in (Span<Program>)[_mesh, _inst, _batch])
        {
            Set(p.shader, p.fogMode, look.fogMode);
            Set(p.shader, p.fogColor, look.fogColor);
            Set(p.shader, p.fogStart, look.fogStart);
            Set(p.shader, p.fogEnd, look.fogEnd);
            Set(p.shader, p.fogDensity, look.fogDensity);
            Set(p.shader, p.lightDir, look.lightDir);
            Set(p.shader, p.lightColor, look.lightColor);
            Set(p.shader, p.ambient, look.ambient);
            Set(p.shader, p.lit, 0f);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // the view mirrors z, so faces that wind clockwise on screen are the front ones
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    void Prepare(Program p, CityCat.Engine.Material m)
    {
        var tint = m.TintForDraw;
        var map = p.material.Maps;
        map[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        map[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(m.mainTexture);
        Set(p.shader, p.texTiling, m.MainST);
        Set(p.shader, p.lit, m.shader.isLit ? 1f : 0f);
        if (m.shader.isCurved)
        {
            var q = m.GetVector("_QOffset");
            float dist = m.GetFloat("_Dist");
            Set(p.shader, p.curve, new Vector4(q.X, q.Y, q.Z, dist > 0 ? dist : 0));
        }
        else Set(p.shader, p.curve, Vector4.Zero);
    }

    static RlColor ToRl(CityCat.Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Draws opaque meshes: grouped, instanced where a group has two or more.</summary>
    public void DrawOpaque(List<MeshDraw> draws)
    {
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(draws))
        {
            var key = (d.chunk, d.material);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = new Group { chunk = d.chunk, material = d.material };
                _groups[key] = g;
            }
            if (g.count == 0) _active.Add(g);
            if (g.count == g.transforms.Length) Array.Resize(ref g.transforms, g.count * 2);
            g.transforms[g.count++] = d.world;
        }

        foreach (var g in _active)
        {
            if (g.count == 1)
            {
                Prepare(_mesh, g.material);
                Raylib.DrawMesh(g.chunk.mesh, _mesh.material, g.transforms[0]);
            }
            else
            {
                Prepare(_inst, g.material);
                fixed (Matrix4x4* t = g.transforms)
                    Raylib.DrawMeshInstanced(g.chunk.mesh, _inst.material, t, g.count);
            }
            drawCalls++;
            instancesDrawn += g.count;
            g.count = 0;
            g.idleFrames = 0;
        }
        _active.Clear();
    }

    /// <summary>Forgets groups not drawn for a while (called once per frame).</summary>
    public void Trim()
    {
        foreach (var kv in _groups)
            if (++kv.Value.idleFrames > 120 || !kv.Key.Item2) _stale.Add(kv.Key);
        foreach (var k in _stale) _groups.Remove(k);
        _stale.Clear();
    }

    /// <summary>Draws one blended mesh (the caller sorts them far to near).</summary>
    public void DrawBlended(in MeshDraw d)
    {
        Rlgl.DrawRenderBatchActive();
        var add = d.material.shader.isAdditive;
        Raylib.BeginBlendMode(add ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Prepare(_mesh, d.material);
        Raylib.DrawMesh(d.chunk.mesh, _mesh.material, d.world);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        drawCalls++;
        instancesDrawn++;
    }

    /// <summary>Draws quads through the batch with one texture and blend mode, double-sided.</summary>
    public void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive)
    {
        if (quads.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_batch.shader);
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var tex = _gpu.Texture(texture);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var q in quads)
        {
            Rlgl.Color4ub(q.color.R, q.color.G, q.color.B, q.color.A);
            Rlgl.TexCoord2f(q.uvMin.X, q.uvMin.Y); Rlgl.Vertex3f(q.a.X, q.a.Y, q.a.Z);
            Rlgl.TexCoord2f(q.uvMax.X, q.uvMin.Y); Rlgl.Vertex3f(q.d.X, q.d.Y, q.d.Z);
            Rlgl.TexCoord2f(q.uvMax.X, q.uvMax.Y); Rlgl.Vertex3f(q.c.X, q.c.Y, q.c.Z);
            Rlgl.TexCoord2f(q.uvMin.X, q.uvMax.Y); Rlgl.Vertex3f(q.b.X, q.b.Y, q.b.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        drawCalls++;
        instancesDrawn += quads.Length;
    }

    public void Dispose()
    {
        foreach (var p in (Span<Program>)[_mesh, _inst, _batch]) Raylib.UnloadShader(p.shader);
    }
}
