using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// Draws prepared mesh and quad lists with the lit/fogged program of <see cref="ShaderSource"/>.
/// Opaque draws are grouped by GPU piece (a submesh's index range of its mesh's one vertex buffer)
/// and by what the shader needs beyond a colour (texture, tiling, lit, bend); a group of several
/// objects is one instanced draw call whose instances carry their matrix and material colour,
/// nearest first, and keeps its instance buffer from frame to frame, so thousands of renderers that
/// share a few meshes cost a few dozen draw calls, whatever their colours. A group of one object
/// (most street blocks are one of a kind) is drawn with the one-object program instead, its matrix
/// and colour as uniforms, so the vertex stage reads only the mesh's own attributes. Instances of a
/// long mesh cut into cells may draw different runs of its cells: a group draws once per run. An object whose cells
/// are drawn as several index ranges (face classes that show the camera only back faces left out) draws them in one
/// multi-draw call; in a group of such objects each is drawn on its own with the group's instanced program, its
/// instance attributes pointing at its record. Whether a group is drawn with the instanced or the one-object program
/// goes by the runs of cells its draws cover (<see cref="MeshDraw.runs"/>), not by how many ranges the faces left,
/// so leaving faces out never changes a picture.
/// Mirrored objects (a world matrix with a negative determinant) are groups of their own, drawn with
/// the other face culled, so their outside shows. What lies wholly past the end of a linear fog (marked so by the scene
/// pass) shows nothing but the fog colour: untextured and unbent, it is drawn with a program that works out only its
/// position and alpha (<see cref="ShaderSource.FoggedFragment"/>). Groups one after the other keep the program, picture
/// and vertex array bound and set only the uniforms that changed. Blended draws come last, farthest first, one call
/// each, without depth writes. Window thread only; made once per window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    sealed class Program
    {
        public RlShader shader;
        public int texTiling, curve, lit, lightDir, lightColor, ambient, fogColor, fogStart, fogEnd, fogDensity;
        public int matView, matProjection, texture0;
        public int attrTransform = -1, attrColor = -1;
        /// <summary>The one-object variant: its matrix and colour are uniforms.</summary>
        public int uTransform = -1, uColor = -1;
        public int localPos, localColor, localSpot, localInner;
        public int emissionTiling, emissionColor, projectorFromView;
        /// <summary>The camera pass whose look was last set on it.</summary>
        public int lookStamp = -1;
        /// <summary>The values its per-group uniforms hold now (a program keeps its uniforms between uses, so a group
        /// sets only those that differ).</summary>
        public Vector4 tiling = new(1, 1, 0, 0), curveValue;
        public float litValue = -1;
        public Matrix4x4 transformValue;
        public Vector4 colorValue;
        public bool transformKnown;
    }

    enum Kind { Instanced, Single, Batch }

    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 world;  // model x view in row-vector form: its memory is GL's column-major order
        public Vector4 color;
        public float depth;      // sort key only (not read by the shader)
        public int indexStart, indexCount;   // the index range this instance draws (not read by the shader)
        public int multi;        // several ranges: 1 + its entry in the pass's multi-range list (0: one range)
    }

    /// <summary>Instances of one group by index range, then nearest first (one delegate, kept: sorting a span with
    /// it allocates nothing).</summary>
    static readonly Comparison<Instance> ByRangeThenDepth = (a, b) =>
    {
        int c = a.indexStart.CompareTo(b.indexStart);
        if (c == 0) c = a.indexCount.CompareTo(b.indexCount);
        return c != 0 ? c : a.depth.CompareTo(b.depth);
    };

    const int Stride = 96;       // bytes per instance in the buffer (matrix 64 + colour 16 + depth and padding 16)

    /// <summary>What a group's draw call shares. <paramref name="Special"/> is the material itself when it draws extras
    /// (emission, a projected picture), so those groups never mix materials.</summary>
    readonly record struct GroupKey(GpuResources.Chunk Chunk, Texture? Texture, Vector4 Tiling, bool Lit, Vector4 Curve, bool Mirrored,
        CityCat.Engine.Material? Special, bool Fogged = false);

    sealed class Group
    {
        public GroupKey key;
        /// <summary>Room for its first few instances; <see cref="items"/> is this or a busy group's room.</summary>
        public readonly Instance[] first = new Instance[8];
        public Instance[] items;
        public int count;
        public uint vbo;
        public int vboCapacity;
        public int idleFrames;
        public float nearest;
        /// <summary>Its instances this frame draw different index ranges (runs of cells).</summary>
        public bool mixedRanges;
        /// <summary>Some of its instances this frame draw several index ranges each (or none).</summary>
        public bool severalRanges;
        /// <summary>The runs of cells its draws cover this frame (see <see cref="MeshDraw.runs"/>): with more than one it
        /// is drawn as instances.</summary>
        public int runs;

        public Group() => items = first;
    }

    readonly GpuResources _gpu;
    readonly Dictionary<(Kind kind, bool textured, int fog, int extras, int lights), Program> _programs = new();
    int _fog, _lights, _lookStamp;
    SceneLook _look;
    Vector3 _lightDirView;
    Matrix4x4 _viewToWorld;
    // the point and spot lights of the pass in view space, as the shader takes them
    readonly Vector4[] _localPos = new Vector4[ShaderSource.MaxLocalLights];
    readonly Vector4[] _localColor = new Vector4[ShaderSource.MaxLocalLights];
    readonly Vector4[] _localSpot = new Vector4[ShaderSource.MaxLocalLights];
    readonly float[] _localInner = new float[4];
    int _localCount;
    Program _inst = null!, _plain = null!, _one = null!, _onePlain = null!, _batch = null!;
    Matrix4x4 _viewSn;
    readonly Dictionary<GroupKey, Group> _groups = new(SpareGroups * 2);
    /// <summary>Groups not in use, made with the renderer and given back by <see cref="Trim"/>: the first sight of a
    /// new kind of object takes one of these instead of allocating.</summary>
    readonly Stack<Group> _spare = new(SpareGroups * 2);
    // a run's street keeps a little over 192 groups alive at times (block pieces, props, cars, coins): room for twice that
    const int SpareGroups = 384;
    readonly List<Group> _active = new(SpareGroups * 2);
    readonly List<GroupKey> _stale = new(SpareGroups * 2);
    /// <summary>Rooms of <see cref="BusyGroup"/> instances made with the renderer: a group that outgrows its first eight
    /// (the first time more than eight copies of a mesh come into view) takes one instead of allocating in the frame,
    /// and gives it back when it is trimmed.</summary>
    readonly ArrayRooms<Instance> _rooms = new(BusyRooms, BusyGroup);
    /// <summary>Rooms made ahead (1.5 MB): a run's street has up to about 40 busy groups at once (coins, lamps,
    /// windows, props).</summary>
    const int BusyRooms = 64;
    Matrix4x4 _view, _proj, _saved2dProjection, _saved2dModelview;
    Group? _single;

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int drawCalls;
    public int instancesDrawn;
    /// <summary>Vertices handed to the GPU since <see cref="ResetCounters"/> (instances x mesh vertices, quads x 4).</summary>
    public long verticesDrawn;

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        for (int i = 0; i < SpareGroups; i++) _spare.Push(new Group());
        Select(0, 0);
    }

    /// <summary>Picks (building on first use) the programs for a fog mode and number of point and spot lights.</summary>
    void Select(int fog, int lights)
    {
        _fog = fog;
        _lights = lights;
        _inst = Get(Kind.Instanced, true, fog, 0, lights);
        _plain = Get(Kind.Instanced, false, fog, 0, lights);
        _one = Get(Kind.Single, true, fog, 0, lights);
        _onePlain = Get(Kind.Single, false, fog, 0, lights);
        _batch = Get(Kind.Batch, true, fog, 0, 0);
    }

    /// <summary>The programs key of the fogged programs (past the end of a linear fog).</summary>
    const int FoggedExtras = -1;

    Program Get(Kind kind, bool textured, int fog, int extras, int lights)
    {
        if (!_programs.TryGetValue((kind, textured, fog, extras, lights), out var p))
        {
            var vs = extras == FoggedExtras ? ShaderSource.FoggedVertexFor(kind == Kind.Single) : kind switch
            {
                Kind.Instanced => ShaderSource.InstancedVertex(fog, extras, lights),
                Kind.Single => ShaderSource.SingleVertex(fog, extras, lights),
                _ => ShaderSource.BatchVertex(fog),
            };
            var fs = extras == FoggedExtras ? ShaderSource.FoggedFragment : ShaderSource.FragmentFor(textured, fog, extras);
            p = Load(vs, fs, kind);
            _programs[(kind, textured, fog, extras, lights)] = p;
        }
        return p;
    }

    /// <summary>The program of a group: by its kind, texture and extras, for the pass's fog mode.</summary>
    Program For(Kind kind, in GroupKey key)
    {
        if (key.Fogged) return Get(kind, false, 1, FoggedExtras, 0);
        bool textured = key.Texture is not null;
        int extras = key.Special is { } m ? m.drawExtras : 0;
        if (extras != 0) return Get(kind, textured, _fog, extras, _lights);
        return kind == Kind.Single ? (textured ? _one : _onePlain) : (textured ? _inst : _plain);
    }

    static Program Load(string vs, string fs, Kind kind)
    {
        bool instanced = kind == Kind.Instanced;
        var p = new Program { shader = Raylib.LoadShaderFromMemory(vs, fs) };
        int U(string n) => Raylib.GetShaderLocation(p.shader, n);
        p.texTiling = U("texTiling"); p.curve = U("curve"); p.lit = U("lit");
        p.lightDir = U("lightDir"); p.lightColor = U("lightColor"); p.ambient = U("ambient");
        p.fogColor = U("fogColor"); p.fogStart = U("fogStart"); p.fogEnd = U("fogEnd");
        p.fogDensity = U("fogDensity"); p.matView = U("matView"); p.matProjection = U("matProjection");
        p.texture0 = U("texture0");
        if (instanced)
        {
            p.attrTransform = Raylib.GetShaderLocationAttrib(p.shader, "instanceTransform");
            p.attrColor = Raylib.GetShaderLocationAttrib(p.shader, "instanceColor");
        }
        if (kind == Kind.Single) { p.uTransform = U("instanceTransform"); p.uColor = U("instanceColor"); }
        p.localPos = U("localPos"); p.localColor = U("localColor");
        p.localSpot = U("localSpot"); p.localInner = U("localInner");
        p.emissionTiling = U("emissionTiling"); p.emissionColor = U("emissionColor"); p.projectorFromView = U("projectorFromView");
        Set(p.shader, p.texTiling, new Vector4(1, 1, 0, 0));
        Set(p.shader, p.curve, Vector4.Zero);
        Set(p.shader, p.texture0, 0);
        Set(p.shader, U("emissionMap"), 1);
        Set(p.shader, U("projectedMap"), 2);
        return p;
    }

    public void ResetCounters() { drawCalls = 0; instancesDrawn = 0; verticesDrawn = 0; }

    static void Set(RlShader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }
    static void Set(RlShader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    static void Set(RlShader s, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    static void Set(RlShader s, int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int); }

    /// <summary>Sets the pass's look (fog, the lights in view space) on a program that does not have it yet.</summary>
    void UseLook(Program p)
    {
        if (p.lookStamp == _lookStamp) return;
        p.lookStamp = _lookStamp;
        var look = _look;
        Rlgl.EnableShader(p.shader.Id);
        Set(p.shader, p.fogColor, look.fogColor);
        Set(p.shader, p.fogStart, look.fogStart);
        Set(p.shader, p.fogEnd, look.fogEnd);
        Set(p.shader, p.fogDensity, look.fogDensity);
        Set(p.shader, p.lightDir, _lightDirView);
        Set(p.shader, p.lightColor, look.lightColor);
        Set(p.shader, p.ambient, look.ambient);
        Set(p.shader, p.lit, 0f);
        p.litValue = 0f;
        if (p.matProjection >= 0) Rlgl.SetUniformMatrix(p.matProjection, _proj);
        if (_localCount > 0)
        {
            SetArray(p.shader, p.localPos, _localPos, _localCount);
            SetArray(p.shader, p.localColor, _localColor, _localCount);
            SetArray(p.shader, p.localSpot, _localSpot, _localCount);
            Set(p.shader, p.localInner, new Vector4(_localInner[0], _localInner[1], _localInner[2], _localInner[3]));
        }
        // setting a value binds the program: what was bound is no longer known
        _boundShader = uint.MaxValue;
    }

    static void SetArray(RlShader s, int loc, Vector4[] values, int count)
    {
        if (loc < 0) return;
        fixed (Vector4* v = values) Raylib.SetShaderValueV(s, loc, v, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Sets the camera's matrices (raylib layout) and the scene look, which programs take on first use in
    /// the pass.</summary>
    public void Begin(Matrix4x4 view, Matrix4x4 projection, in SceneLook look)
    {
        Rlgl.DrawRenderBatchActive();
        _saved2dProjection = Rlgl.GetMatrixProjection();
        _saved2dModelview = Rlgl.GetMatrixModelview();
        _view = view;
        _viewSn = Matrix4x4.Transpose(view);
        if (!Matrix4x4.Invert(_viewSn, out _viewToWorld)) _viewToWorld = Matrix4x4.Identity;
        _proj = projection;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        _look = look;
        _lookStamp++;
        _lightDirView = Vector3.TransformNormal(look.lightDir, _viewSn);
        _localCount = Math.Min(look.localLightCount, ShaderSource.MaxLocalLights);
        for (int i = 0; i < _localCount; i++)
        {
            ref readonly var l = ref look.localLights[i];
            var pos = Vector3.Transform(l.position, _viewSn);
            _localPos[i] = new Vector4(pos, l.range > 0 ? 1f / l.range : 0f);
            _localColor[i] = l.color;
            var dir = l.spot ? Vector3.Normalize(Vector3.TransformNormal(l.direction, _viewSn)) : Vector3.UnitZ;
            _localSpot[i] = new Vector4(dir, l.spot ? l.cosOuter : -2f);
            _localInner[i] = l.spot ? l.cosInner : 1f;
        }
        Select(look.fogMode, _localCount);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // the view mirrors z, so faces that wind clockwise on screen are the front ones
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Ends the camera's 3D pass and gives 2D drawing its screen projection back.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_saved2dProjection);
        Rlgl.SetMatrixModelView(_saved2dModelview);
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    static GroupKey KeyOf(in MeshDraw d)
    {
        var m = d.material;
        m.RefreshDrawState();
        // past the fog's end only the picture's alpha and the bend still change what shows
        if (d.fogged && m.drawTexture is null && !(m.drawCurve.W > 0))
            return new GroupKey((GpuResources.Chunk)d.piece, null, default, false, default, d.mirrored, null, true);
        return new GroupKey((GpuResources.Chunk)d.piece, m.drawTexture, m.drawTiling, m.drawLit, m.drawCurve, d.mirrored,
            m.drawExtras != 0 ? m : null);
    }

    static Vector4 ColorOf(CityCat.Engine.Material m) => m.drawColor;

    /// <summary>Draws opaque meshes: one instanced call per group, nearest groups and instances first.</summary>
    public void DrawOpaque(List<MeshDraw> draws)
    {
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(draws))
        {
            var key = KeyOf(d);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = _spare.Count > 0 ? _spare.Pop() : new Group();
                g.key = key;
                g.count = 0;
                g.idleFrames = 0;
                _groups[key] = g;
            }
            if (g.count == 0) { _active.Add(g); g.nearest = float.MaxValue; g.mixedRanges = false; g.severalRanges = false; g.runs = 0; }
            // a group that outgrows its first few instances (coins, lamps, windows) gets room for a busy street at once,
            // made ahead, so neither that nor a new high later in a run grows it mid-frame
            if (g.count == g.items.Length) g.items = _rooms.Grow(g.items, g.count);
            ref var it = ref g.items[g.count++];
            it.world = d.world * _viewSn;
            it.color = d.baked ? Vector4.One : ColorOf(d.material);
            it.depth = d.depth;
            SetRange(ref it, d);
            if (g.count > 1 && (it.indexStart != g.items[0].indexStart || it.indexCount != g.items[0].indexCount)) g.mixedRanges = true;
            if (it.multi != 0 || it.indexCount == 0) g.severalRanges = true;
            g.runs += Math.Max(d.runs, 1);
            if (d.depth < g.nearest) g.nearest = d.depth;
        }

        // front to back: the depth test then skips most hidden fragments
        _active.Sort((a, b) => a.nearest.CompareTo(b.nearest));
        _indicesSinceFlush = 0;
        Forget();
        _fogged.Clear();
        foreach (var g in _active)
        {
            g.idleFrames = 0;
            if (g.runs == 1 && g.key.Fogged)
            {
                // the fogged pieces of one object go together at the end of the pass (they are the farthest)
                ref var one = ref g.items[0];
                if (one.indexCount == 0) { }
                else if (one.multi == 0) _fogged.Add(new FoggedPiece(g.key.Chunk, one.world, one.color, g.key.Mirrored, one.indexStart, one.indexCount));
                else
                {
                    var m = _multi[one.multi - 1];
                    for (int r = 0; r < m.Count; r++)
                        _fogged.Add(new FoggedPiece(g.key.Chunk, one.world, one.color, g.key.Mirrored, m.Ranges[(m.First + r) * 2], m.Ranges[(m.First + r) * 2 + 1]));
                }
                g.count = 0;
                continue;
            }
            if (g.mixedRanges && !g.severalRanges) g.items.AsSpan(0, g.count).Sort(ByRangeThenDepth);
            else if (g.count > 1) SortByDepth(g);
            Draw(g);
            g.count = 0;
            if (_indicesSinceFlush >= FlushIndices)
            {
                GlNative.Flush();
                Forget();
                _indicesSinceFlush = 0;
            }
        }
        DrawFogged();
        Unbind();
        _active.Clear();
        _multi.Clear();
    }

    /// <summary>A fogged piece of one object: the part of its mesh's index list it draws, with its matrix and colour.</summary>
    readonly record struct FoggedPiece(GpuResources.Chunk Chunk, Matrix4x4 World, Vector4 Color, bool Mirrored, int IndexStart, int IndexCount);

    readonly List<FoggedPiece> _fogged = new(256);

    /// <summary>The fogged pieces by vertex buffer, object and place in the index list (made once: sorting with it
    /// allocates nothing).</summary>
    static readonly Comparison<FoggedPiece> ByBufferObjectAndStart = (a, b) =>
    {
        int c = a.Chunk.buffer.mesh.VaoId.CompareTo(b.Chunk.buffer.mesh.VaoId);
        if (c == 0) c = a.World.M41.CompareTo(b.World.M41);
        if (c == 0) c = a.World.M42.CompareTo(b.World.M42);
        if (c == 0) c = a.World.M43.CompareTo(b.World.M43);
        return c != 0 ? c : a.IndexStart.CompareTo(b.IndexStart);
    };

    int[] _multiCounts = new int[32];
    nint[] _multiOffsets = new nint[32];

    /// <summary>
    /// Draws the fogged pieces of single objects: every piece of one object in one vertex buffer (whatever its
    /// submesh: past the fog's end they all look the same) in one call, ranges that meet in the index list joined.
    /// </summary>
    void DrawFogged()
    {
        if (_fogged.Count == 0) return;
        var span = CollectionsMarshal.AsSpan(_fogged);
        span.Sort(ByBufferObjectAndStart);
        int first = 0;
        while (first < span.Length)
        {
            ref readonly var head = ref span[first];
            int last = first + 1;
            while (last < span.Length && span[last].Chunk.buffer == head.Chunk.buffer && span[last].World == head.World &&
                   span[last].Color.W == head.Color.W && span[last].Mirrored == head.Mirrored) last++;
            int n = 0;
            for (int i = first; i < last; i++)
            {
                ref readonly var f = ref span[i];
                if (n > 0 && _multiOffsets[n - 1] / sizeof(ushort) + _multiCounts[n - 1] == f.IndexStart) { _multiCounts[n - 1] += f.IndexCount; }
                else
                {
                    if (n == _multiCounts.Length) { Array.Resize(ref _multiCounts, n * 2); Array.Resize(ref _multiOffsets, n * 2); }
                    _multiCounts[n] = f.IndexCount;
                    _multiOffsets[n] = f.IndexStart * (nint)sizeof(ushort);
                    n++;
                }
                instancesDrawn++;
                verticesDrawn += VerticesOf(f.Chunk, f.IndexCount);
            }
            var key = new GroupKey(head.Chunk, null, default, false, default, head.Mirrored, null, true);
            var p = For(Kind.Single, key);
            BeginGroup(p, key);
            SetObject(p, head.World, head.Color);
            BindVertexArray(head.Chunk.buffer.mesh.VaoId);
            if (head.Mirrored) Rlgl.SetCullFace(1);
            if (n == 1 || !GlNative.MultiDrawElements(_multiCounts, _multiOffsets, n))
                for (int i = 0; i < n; i++) Rlgl.DrawVertexArrayElements(0, _multiCounts[i], (void*)_multiOffsets[i]);
            if (head.Mirrored) Rlgl.SetCullFace(0);
            drawCalls += n == 1 || GlNative.canMultiDraw ? 1 : n;
            first = last;
        }
        _fogged.Clear();
    }

    void SetRange(ref Instance it, in MeshDraw d)
    {
        var piece = d.piece;
        if (d.indexCount > 0) { it.indexStart = d.indexStart; it.indexCount = d.indexCount; }
        else { it.indexStart = piece.indexStart; it.indexCount = piece.indexCount; }
        it.multi = 0;
        // an empty draw (a piece in view that shows only back faces) keeps its group's place and draws nothing
        if (d.ranges != null && d.rangeCount == 0) it.indexCount = 0;
        else if (d.ranges != null && d.rangeCount > 1)
        {
            _multi.Add(new MultiRange(d.ranges, d.rangeFirst, d.rangeCount));
            it.multi = _multi.Count;
        }
    }

    /// <summary>The index ranges of a draw of several: pairs of start and count in <paramref name="Ranges"/>.</summary>
    readonly record struct MultiRange(int[] Ranges, int First, int Count);

    /// <summary>The multi-range draws of the pass (cleared after each list of draws).</summary>
    readonly List<MultiRange> _multi = new(256);

    /// <summary>
    /// A software rasterizer sorts triangles into screen tiles on the drawing thread and fills the tiles (on its own
    /// threads) only once the picture is flushed: flushing the opaque pass every this many indices lets it fill what
    /// was drawn so far while the rest is still being sorted.
    /// </summary>
    const int FlushIndices = 40_000;
    int _indicesSinceFlush;

    /// <summary>Instances a group that outgrows its first eight has room for.</summary>
    const int BusyGroup = 256;
    float[] _keys = new float[BusyGroup];
    int[] _order = new int[BusyGroup];
    Instance[] _sorted = new Instance[BusyGroup];

    /// <summary>Orders a group's instances nearest first (sorting keys, then copying once).</summary>
    void SortByDepth(Group g)
    {
        int n = g.count;
        if (_keys.Length < n) { _keys = new float[n * 2]; _order = new int[n * 2]; _sorted = new Instance[n * 2]; }
        for (int i = 0; i < n; i++) { _keys[i] = g.items[i].depth; _order[i] = i; }
        _keys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        for (int i = 0; i < n; i++) _sorted[i] = g.items[_order[i]];
        Array.Copy(_sorted, g.items, n);
    }

    /// <summary>Draws one blended mesh (the caller sorts them far to near).</summary>
    public void DrawBlended(in MeshDraw d)
    {
        _single ??= new Group();
        _single.key = KeyOf(d);
        _single.items[0].world = d.world * _viewSn;
        _single.items[0].color = ColorOf(d.material);
        SetRange(ref _single.items[0], d);
        _single.count = 1;
        _single.runs = 1;
        _single.mixedRanges = false;
        _single.severalRanges = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(d.material.shader.isAdditive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Forget();
        Draw(_single);
        Unbind();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    void Draw(Group g)
    {
        if (g.runs == 1) { DrawOne(g, 0); return; }
        var p = For(Kind.Instanced, g.key);
        var chunk = g.key.Chunk;
        BeginGroup(p, g.key);
        BindVertexArray(chunk.buffer.mesh.VaoId);
        int bytes = g.count * Stride;
        fixed (Instance* data = g.items)
        {
            if (g.vbo == 0 || g.vboCapacity < bytes)
            {
                if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
                int cap = Math.Max(bytes, Math.Min(g.items.Length, g.count * 2) * Stride);
                g.vbo = Rlgl.LoadVertexBuffer(null, cap, true);
                g.vboCapacity = cap;
            }
            Rlgl.EnableVertexBuffer(g.vbo);
            Rlgl.UpdateVertexBuffer(g.vbo, data, bytes, 0);
        }
        // a mirroring matrix reverses the winding on screen: its front faces are GL's back faces
        if (g.key.Mirrored) Rlgl.SetCullFace(1);
        if (g.severalRanges) DrawEachInstance(g, p, chunk);
        else
        {
            // one draw per run of instances with the same index range (one run unless cells of a long mesh differ)
            int first = 0;
            while (first < g.count)
            {
                int start = g.items[first].indexStart, count = g.items[first].indexCount, last = first + 1;
                if (g.mixedRanges)
                    while (last < g.count && g.items[last].indexStart == start && g.items[last].indexCount == count) last++;
                else last = g.count;
                PointInstances(p, first * Stride);
                // the range's indices in the mesh's vertex buffer (the offset is in bytes into the bound index buffer)
                Rlgl.DrawVertexArrayElementsInstanced(0, count, (void*)(start * (nint)sizeof(ushort)), last - first);
                drawCalls++;
                _indicesSinceFlush += count * (last - first);
                verticesDrawn += (long)VerticesOf(chunk, count) * (last - first);
                first = last;
            }
        }
        if (g.key.Mirrored) Rlgl.SetCullFace(0);

        // the vertex array keeps its attributes: the next draw of the mesh may be of one object
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)p.attrTransform + i);
        Rlgl.DisableVertexAttribute((uint)p.attrColor);
        Rlgl.DisableVertexBuffer();
        EndGroup(g.key);
        instancesDrawn += g.count;
    }

    /// <summary>Draws the instances of a group one by one with its instanced program, each with its own index ranges in
    /// one call: the instance attributes point at the instance's record, which a draw without instances reads.</summary>
    void DrawEachInstance(Group g, Program p, GpuResources.Chunk chunk)
    {
        for (int i = 0; i < g.count; i++)
        {
            ref var it = ref g.items[i];
            if (it.indexCount == 0) continue;
            PointInstances(p, i * Stride);
            DrawRanges(chunk, it);
        }
    }

    /// <summary>Draws an instance's index range, or its several ranges in one call (one by one where the GPU library
    /// cannot), with the program and vertex array bound.</summary>
    void DrawRanges(GpuResources.Chunk chunk, in Instance it)
    {
        if (it.multi == 0)
        {
            Rlgl.DrawVertexArrayElements(0, it.indexCount, (void*)(it.indexStart * (nint)sizeof(ushort)));
            _indicesSinceFlush += it.indexCount;
            verticesDrawn += VerticesOf(chunk, it.indexCount);
            drawCalls++;
            return;
        }
        var m = _multi[it.multi - 1];
        if (_multiCounts.Length < m.Count) { _multiCounts = new int[m.Count * 2]; _multiOffsets = new nint[m.Count * 2]; }
        for (int r = 0; r < m.Count; r++)
        {
            int count = m.Ranges[(m.First + r) * 2 + 1];
            _multiCounts[r] = count;
            _multiOffsets[r] = m.Ranges[(m.First + r) * 2] * (nint)sizeof(ushort);
            _indicesSinceFlush += count;
            verticesDrawn += VerticesOf(chunk, count);
        }
        if (!GlNative.MultiDrawElements(_multiCounts, _multiOffsets, m.Count))
            for (int r = 0; r < m.Count; r++) Rlgl.DrawVertexArrayElements(0, _multiCounts[r], (void*)_multiOffsets[r]);
        drawCalls += GlNative.canMultiDraw ? 1 : m.Count;
    }

    /// <summary>
    /// Binds a group's program with what its draws share: the projection, the main picture and its tiling, lit, the
    /// bend, and the extras of its material (the emission map on unit 1, the projected picture on unit 2, their
    /// colour, tiling and projector). Untextured materials use the program without the texture read, the dearest
    /// step of a software rasterizer.
    /// </summary>
    void BeginGroup(Program p, in GroupKey key)
    {
        UseLook(p);
        if (_boundShader != p.shader.Id)
        {
            Rlgl.EnableShader(p.shader.Id);
            _boundShader = p.shader.Id;
        }
        var tiling = key.Tiling;
        var curve = key.Curve;
        float lit = key.Lit ? 1f : 0f;
        if (p.texTiling >= 0 && tiling != p.tiling) { Rlgl.SetUniform(p.texTiling, &tiling, (int)ShaderUniformDataType.Vec4, 1); p.tiling = tiling; }
        if (p.curve >= 0 && curve != p.curveValue) { Rlgl.SetUniform(p.curve, &curve, (int)ShaderUniformDataType.Vec4, 1); p.curveValue = curve; }
        if (p.lit >= 0 && lit != p.litValue) { Rlgl.SetUniform(p.lit, &lit, (int)ShaderUniformDataType.Float, 1); p.litValue = lit; }
        if (key.Special is { } m)
        {
            var emissionColor = m.drawEmissionColor;
            var emissionTiling = m.drawEmissionTiling;
            if (p.emissionColor >= 0) Rlgl.SetUniform(p.emissionColor, &emissionColor, (int)ShaderUniformDataType.Vec4, 1);
            if (p.emissionTiling >= 0) Rlgl.SetUniform(p.emissionTiling, &emissionTiling, (int)ShaderUniformDataType.Vec4, 1);
            if ((m.drawExtras & ShaderSource.EmissionMap) != 0)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(_gpu.Texture(m.drawEmissionMap).Id);
            }
            if ((m.drawExtras & ShaderSource.Projected) != 0)
            {
                // view space back to the world, then across the projector's picture
                if (p.projectorFromView >= 0) Rlgl.SetUniformMatrix(p.projectorFromView, Matrix4x4.Transpose(_viewToWorld * m.drawProjector));
                Rlgl.ActiveTextureSlot(2);
                Rlgl.EnableTexture(_gpu.Texture(m.drawProjected).Id);
            }
            Rlgl.ActiveTextureSlot(0);
        }
        uint tex = _gpu.Texture(key.Texture).Id;
        if (tex != _boundTexture)
        {
            Rlgl.EnableTexture(tex);
            _boundTexture = tex;
        }
    }

    /// <summary>Unbinds the extra pictures <see cref="BeginGroup"/> bound; the program, the main picture and the vertex
    /// array stay bound for the next group (<see cref="Unbind"/> lets them go).</summary>
    static void EndGroup(in GroupKey key)
    {
        if (key.Special is { } m)
        {
            if ((m.drawExtras & ShaderSource.EmissionMap) != 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
            if ((m.drawExtras & ShaderSource.Projected) != 0) { Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture(); }
            Rlgl.ActiveTextureSlot(0);
        }
    }

    // What the last group left bound (uint.MaxValue: not known). A software GL checks its whole pipeline again after a
    // change of program or vertex array, so groups one after the other that share them do not bind them again.
    uint _boundShader = uint.MaxValue, _boundVao = uint.MaxValue, _boundTexture = uint.MaxValue;

    /// <summary>Binds a mesh's vertex array unless it is bound already.</summary>
    void BindVertexArray(uint vao)
    {
        if (vao == _boundVao) return;
        Rlgl.EnableVertexArray(vao);
        _boundVao = vao;
    }

    /// <summary>Lets go of the program, picture and vertex array the groups left bound (before anything else draws).</summary>
    void Unbind()
    {
        if (_boundVao != uint.MaxValue) Rlgl.DisableVertexArray();
        if (_boundTexture != uint.MaxValue) Rlgl.DisableTexture();
        if (_boundShader != uint.MaxValue) Rlgl.DisableShader();
        Forget();
    }

    /// <summary>Something else may have bound its own program, picture or vertex array.</summary>
    void Forget()
    {
        _boundShader = _boundVao = _boundTexture = uint.MaxValue;
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets the matrix and colour of an object drawn alone, where they differ from what the program holds
    /// (the pieces of one object follow each other with the same matrix, often with the same colour).</summary>
    void SetObject(Program p, in Matrix4x4 world, Vector4 color)
    {
        if (!p.transformKnown || world != p.transformValue)
        {
            Rlgl.SetUniformMatrix(p.uTransform, Matrix4x4.Transpose(world));
            p.transformValue = world;
            p.transformKnown = true;
        }
        if (p.uColor >= 0 && color != p.colorValue) { Rlgl.SetUniform(p.uColor, &color, (int)ShaderUniformDataType.Vec4, 1); p.colorValue = color; }
    }

    /// <summary>Draws a group of one object with the one-object program: its matrix and colour go as uniforms, so
    /// the vertex stage fetches only the mesh's own attributes; several index ranges go in one call.</summary>
    void DrawOne(Group g, int index)
    {
        var p = For(Kind.Single, g.key);
        var chunk = g.key.Chunk;
        ref var it = ref g.items[index];
        instancesDrawn++;
        if (it.indexCount == 0) return;
        BeginGroup(p, g.key);
        SetObject(p, it.world, it.color);
        BindVertexArray(chunk.buffer.mesh.VaoId);
        if (g.key.Mirrored) Rlgl.SetCullFace(1);
        DrawRanges(chunk, it);
        if (g.key.Mirrored) Rlgl.SetCullFace(0);
        EndGroup(g.key);
    }

    /// <summary>Points the instance attributes at the instance buffer from a byte offset on.</summary>
    static void PointInstances(Program p, int offset)
    {
        const int GlFloat = 0x1406;
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)p.attrTransform + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, offset + (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        uint cl = (uint)p.attrColor;
        Rlgl.EnableVertexAttribute(cl);
        Rlgl.SetVertexAttribute(cl, 4, GlFloat, false, Stride, offset + 64);
        Rlgl.SetVertexAttributeDivisor(cl, 1);
    }

    /// <summary>The vertices a draw of part of a piece sends through the vertex stage, in proportion to its indices.</summary>
    static int VerticesOf(GpuResources.Chunk chunk, int indexCount) =>
        indexCount >= chunk.indexCount || chunk.indexCount == 0 ? chunk.vertexCount : (int)((long)chunk.vertexCount * indexCount / chunk.indexCount);

    /// <summary>Forgets groups not drawn for a while and groups of freed meshes (called now and then); they go back
    /// to the spare ones, keeping their instance buffer, while there are few spares.</summary>
    public void Trim(Func<GpuResources.Chunk, bool> alive)
    {
        foreach (var kv in _groups)
        {
            var t = kv.Key.Texture;
            if (++kv.Value.idleFrames > 120 || !alive(kv.Key.Chunk) || (t is not null && !t)) _stale.Add(kv.Key);
        }
        foreach (var k in _stale)
        {
            var g = _groups[k];
            _groups.Remove(k);
            g.key = default;   // holds no mesh or texture while spare
            if (g.items != g.first) { _rooms.Return(g.items); g.items = g.first; }
            if (_spare.Count < SpareGroups * 2) _spare.Push(g);
            else if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Paints the sky: a picture (its bottom row at the bottom) or a gradient from the top colour to the
    /// bottom one, over the camera's whole rectangle but only where the opaque pass left the depth
    /// cleared, so a software rasterizer shades just the pixels the sky really shows. Call it after
    /// the opaque draws and before the blended ones.
    /// </summary>
    public void DrawBackdrop(Texture? texture, RlColor top, RlColor bottom)
    {
        Rlgl.DrawRenderBatchActive();
        // positions straight in clip space, on the far plane: depth 1 passes only where nothing was drawn
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_gpu.Texture(texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_proj);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
        drawCalls++;
        verticesDrawn += 4;
    }

    /// <summary>Draws quads through the batch with one texture and blend mode, double-sided.</summary>
    public void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive)
    {
        if (quads.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        UseLook(_batch);
        Raylib.BeginShaderMode(_batch.shader);
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var tex = _gpu.Texture(texture);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var q in quads)
        {
            Rlgl.Color4ub(q.color.r, q.color.g, q.color.b, q.color.a);
            Rlgl.TexCoord2f(q.uvMin.X, q.uvMin.Y); Rlgl.Vertex3f(q.a.X, q.a.Y, q.a.Z);
            Rlgl.TexCoord2f(q.uvMax.X, q.uvMin.Y); Rlgl.Vertex3f(q.d.X, q.d.Y, q.d.Z);
            Rlgl.TexCoord2f(q.uvMax.X, q.uvMax.Y); Rlgl.Vertex3f(q.c.X, q.c.Y, q.c.Z);
            Rlgl.TexCoord2f(q.uvMin.X, q.uvMax.Y); Rlgl.Vertex3f(q.b.X, q.b.Y, q.b.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        drawCalls++;
        instancesDrawn += quads.Length;
        verticesDrawn += quads.Length * 4L;
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
        _groups.Clear();
        foreach (var g in _spare) if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
        _spare.Clear();
        if (_single is { vbo: not 0 }) Rlgl.UnloadVertexBuffer(_single.vbo);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.shader);
        _programs.Clear();
    }
}
