using System.Numerics;
using System.Runtime.InteropServices;
using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// The 3D part of the frame. It knows every enabled camera, renderer, light and particle
/// system (they register when they become active and enabled), steps the particles after
/// LateUpdate on game time, and in the render phase draws each enabled camera: first those with
/// a target texture, then the screen's, each group by depth (ties in creation order). On the
/// headless host the render phase does nothing but particles still simulate and cameras still
/// answer point conversions. The drawing itself goes to the installed back end (<see cref="RenderContext.Backend"/>):
/// this subsystem culls (each renderer by its bounds, and a long mesh cut into cells by the cells in view), marks what
/// lies wholly past the end of a linear fog (it shows only the fog colour) and sorts,
/// picks each camera's lights (the sun and the nearest point and spot lights), and the back end turns meshes and quads
/// into draw calls; the null back end of the headless host declines the pass.
/// </summary>
internal sealed class RenderSubsystem : IEngineSubsystem
{
    public int Order => 0;

    internal readonly List<Camera> cameras = [];
    internal readonly List<Renderer> renderers = [];
    internal readonly List<Light> lights = [];
    internal readonly List<ParticleSystem> particleSystems = [];
    internal readonly StaticBatcher batcher = new();

    // the frame's draw lists, sized in advance for a busy street (a run's frame gathers a few hundred pieces), so
    // that they do not grow, copying themselves, the first time more is in view than before
    readonly List<MeshDraw> _opaque = new(512);
    readonly List<(float depth, int kind, int index)> _blended = new(256);
    readonly List<MeshDraw> _blendedMeshes = new(256);
    readonly List<SpriteRenderer> _sprites = new(64);
    readonly List<ParticleSystem> _visibleSystems = new(64);
    readonly List<QuadDraw> _quads = new(1024);
    readonly List<Camera> _order = [];
    int _frames;

    /// <summary>Seconds after a scene load during which queued meshes go up with the larger budget
    /// (<see cref="PrewarmAfterLoadBudgetMs"/>): a new scene's pools and templates, behind its first moments.</summary>
    internal const float PrewarmAfterLoad = 2f;
    /// <summary>Milliseconds per frame spent uploading queued meshes in the first moments after a scene load.</summary>
    internal const double PrewarmAfterLoadBudgetMs = 4;
    /// <summary>Milliseconds per frame spent uploading queued meshes ahead of their first draw.</summary>
    internal const double PrewarmBudgetMs = 1.5;

    bool _dotMade;

    public RenderSubsystem()
    {
        _farthestFirst = (a, b) => Vector3.DistanceSquared(b.a, _eye).CompareTo(Vector3.DistanceSquared(a.a, _eye));
        PrimitiveFactory.s_decorate -= Primitives.Decorate;
        PrimitiveFactory.s_decorate += Primitives.Decorate;
    }

    /// <summary>Draw calls of the last render phase.</summary>
    public int drawCalls { get; private set; }
    /// <summary>Renderers and particles drawn in the last render phase.</summary>
    public int objectsDrawn { get; private set; }
    /// <summary>Vertices submitted in the last render phase.</summary>
    public long verticesDrawn { get; private set; }
    /// <summary>Vertices of the meshes drawn in the last render phase (each mesh counted once per renderer or batch
    /// that drew it): what <see cref="verticesDrawn"/> comes to when each mesh is sent once.</summary>
    public long meshVerticesDrawn { get; private set; }
    long _meshVertices;
    /// <summary>Milliseconds of the last render phase spent culling and gathering, and issuing draws.</summary>
    public double gatherMs { get; private set; }
    public double submitMs { get; private set; }
    long _gatherTicks, _submitTicks;

    public void LateFrame()
    {
        float dt = Time.deltaTime;
        for (int i = particleSystems.Count - 1; i >= 0; i--)
        {
            if (i >= particleSystems.Count) continue;
            var ps = particleSystems[i];
            if (!ps) { particleSystems.RemoveAt(i); continue; }
            ps.Step(dt);
        }
    }

    public void Render()
    {
        var draw = RenderContext.Backend;
        // New meshes go up to the GPU a few milliseconds a frame, oldest first, ahead of their first draw; a mesh drawn
        // before its turn goes up as it is drawn. So a scene's first frame uploads only what it shows (a run's street
        // shows a tenth of its pools and templates), and the rest follows over the frames after it, more of it in
        // the first moments after a load (a run's intro, a menu's opening).
        if (!draw.BeginScene(Time.timeSinceLevelLoad < PrewarmAfterLoad ? PrewarmAfterLoadBudgetMs : PrewarmBudgetMs)) return;
        // the picture of untextured particles is made with the first frame drawn, not with the first puff of dust
        if (!_dotMade) { _dotMade = true; _ = ParticleDot.Texture; }
        objectsDrawn = 0;
        _meshVertices = 0;
        _cellIndicesSkipped = 0;
        _backIndicesSkipped = 0;
        _indicesDrawn = 0;
        _gatherTicks = _submitTicks = 0;
        foreach (var r in renderers) r.isVisible = false;
        batcher.Update(renderers);

        _order.Clear();
        foreach (var c in cameras) if (c && c.isActiveAndEnabled) _order.Add(c);
        _order.Sort((a, b) =>
        {
            int t = (a.targetTexture ? 0 : 1).CompareTo(b.targetTexture ? 0 : 1);
            if (t != 0) return t;
            int d = a.depth.CompareTo(b.depth);
            return d != 0 ? d : a.creationOrder.CompareTo(b.creationOrder);
        });

        foreach (var cam in _order)
        {
            Camera.current = cam;
            bool offscreen = cam.targetTexture;
            if (offscreen) draw.BindTarget(cam.targetTexture);
            DrawCamera(draw, cam, offscreen ? cam.targetTexture!.width : RenderContext.ScreenWidth,
                offscreen ? cam.targetTexture!.height : RenderContext.ScreenHeight);
            if (offscreen) draw.BindTarget(null);
        }
        Camera.current = null!;
        // now and then the back end forgets what belonged to destroyed meshes, textures and targets
        draw.EndScene(++_frames % 60 == 0, out int calls, out long vertices);
        drawCalls = calls;
        verticesDrawn = vertices;
        meshVerticesDrawn = _meshVertices;
        cellIndicesSkipped = _cellIndicesSkipped;
        backIndicesSkipped = _backIndicesSkipped;
        trianglesDrawn = _indicesDrawn / 3;
        gatherMs = _gatherTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        submitMs = _submitTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>The light, fog and ambient values a camera at <paramref name="eye"/> draws with: the sun, and the point
    /// and spot lights nearest to the eye (at most <see cref="SceneLook.MaxLocalLights"/>; those without intensity or
    /// range, and the sun itself, are left out).</summary>
    internal SceneLook Look(Vector3 eye = default)
    {
        var look = new SceneLook
        {
            fogMode = RenderSettings.fog ? (int)RenderSettings.fogMode : 0,
            fogColor = (Vector4)RenderSettings.fogColor,
            fogStart = RenderSettings.fogStartDistance,
            fogEnd = RenderSettings.fogEndDistance,
            fogDensity = RenderSettings.fogDensity,
            ambient = (Vector4)RenderSettings.ambientLight * RenderSettings.ambientIntensity,
            lightDir = Vector3.UnitY * -1,
            lightColor = Vector4.Zero,
        };
        var sun = Sun();
        if (sun)
        {
            look.lightDir = Vector3.Normalize(sun!.transform.forward);
            look.lightColor = (Vector4)sun.color * sun.intensity;
        }
        NearestLocalLights(eye, sun, ref look);
        return look;
    }

    readonly Light?[] _nearest = new Light?[SceneLook.MaxLocalLights];
    readonly float[] _nearestDistance = new float[SceneLook.MaxLocalLights];

    void NearestLocalLights(Vector3 eye, Light? sun, ref SceneLook look)
    {
        int n = 0;
        foreach (var l in lights)
        {
            if (!l || !l.isActiveAndEnabled || l.type == LightType.Directional || ReferenceEquals(l, sun) || l.intensity <= 0 || l.range <= 0) continue;
            float d = Vector3.DistanceSquared(l.transform.position, eye);
            if (n == _nearest.Length && d >= _nearestDistance[n - 1]) continue;
            // insert in order, dropping the farthest when full
            int at = n < _nearest.Length ? n++ : n - 1;
            while (at > 0 && _nearestDistance[at - 1] > d)
            {
                _nearest[at] = _nearest[at - 1];
                _nearestDistance[at] = _nearestDistance[at - 1];
                at--;
            }
            _nearest[at] = l;
            _nearestDistance[at] = d;
        }
        look.localLightCount = n;
        for (int i = 0; i < n; i++)
        {
            var l = _nearest[i]!;
            _nearest[i] = null;
            bool spot = l.type == LightType.Spot;
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            look.localLights[i] = new LocalLight
            {
                position = l.transform.position,
                color = (Vector4)l.color * l.intensity,
                range = l.range,
                spot = spot,
                direction = spot ? Vector3.Normalize(l.transform.forward) : Vector3.UnitZ,
                cosOuter = MathF.Cos(half),
                cosInner = MathF.Cos(half * InnerCone),
            };
        }
    }

    /// <summary>The part of a spot light's cone (by angle) that is fully lit; it fades from there to the edge.</summary>
    internal const float InnerCone = 0.75f;

    internal Light? Sun()
    {
        var s = RenderSettings.sun;
        if (s && s!.isActiveAndEnabled) return s;
        Light? best = null;
        foreach (var l in lights)
            if (l && l.isActiveAndEnabled && l.type == LightType.Directional && (!best || l.intensity > best!.intensity))
                best = l;
        return best;
    }

    void DrawCamera(IDrawBackend draw, Camera cam, int targetW, int targetH)
    {
        var pr = cam.pixelRect;
        // the sky is painted after the opaque draws, where they left the depth cleared; a sky of one colour is the
        // clear colour instead (the same pixels, without a pass over the whole screen)
        bool sky = cam.clearFlags == CameraClearFlags.Skybox;
        var background = cam.backgroundColor with { a = 1 };
        if (sky && SkyOfOneColour(out var skyColour))
        {
            background = skyColour;
            sky = false;
        }

        float aspect = pr.width / pr.height;
        var proj = cam.orthographic
            ? CameraMath.OrthoGl(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : CameraMath.PerspectiveGl(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var view = CameraMath.ViewForGl(camPos, camRot);
        var toLocal = CameraMath.WorldToLocal(camPos, camRot);
        var look = Look(camPos);
        // past the end of a linear fog everything shows the fog colour
        _foggedFrom = look.fogMode == 1 ? look.fogEnd + FoggedMargin : float.PositiveInfinity;
        draw.BeginCamera(new CameraPass
        {
            clearFlags = cam.clearFlags,
            background = background,
            pixelRect = pr,
            targetWidth = targetW,
            targetHeight = targetH,
            view = view,
            projection = proj,
            look = look,
        });

        float tanY = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), tanX = tanY * aspect;
        // the size of a pixel of the camera's picture at depth 1 (in perspective) or anywhere (orthographic)
        _pixel = cam.orthographic ? 2f * cam.orthographicSize / pr.height : 2f * tanY / pr.height;
        _orthoPixel = cam.orthographic;
        float secX = MathF.Sqrt(1 + tanX * tanX), secY = MathF.Sqrt(1 + tanY * tanY);

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _opaque.Clear();
        _rangeCount = 0;
        bool perspective = !cam.orthographic;
        _blended.Clear();
        _blendedMeshes.Clear();
        _sprites.Clear();
        _visibleSystems.Clear();

        _cull = new ViewCull
        {
            toLocal = toLocal,
            near = cam.nearClipPlane,
            tanX = tanX,
            tanY = tanY,
            secX = secX,
            secY = secY,
            ortho = cam.orthographic,
            orthoW = cam.orthographicSize * aspect,
            orthoH = cam.orthographicSize,
        };
        bool Visible(Vector3 center, float radius, int layer, out float depth) => _cull.Sphere(center, radius, FarFor(cam, layer), out depth);

        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            var r = renderers[i];
            if (!r) { renderers.RemoveAt(i); r.registeredIn = null; continue; }
            var go = r.gameObject;
            if ((cam.cullingMask & (1 << go.layer)) == 0) continue;

            if (r is MeshRenderer mr)
            {
                if (mr.batch != null) continue; // drawn with its static batch
                var mesh = mr.DrawMesh;
                if (!mesh || mesh!.vertexCount == 0 || mr.MaterialCount == 0) continue;
                mr.RefreshPose(mesh);
                if (!Visible(mr.drawCenter, mr.drawRadius, go.layer, out float depth)) continue;
                BackendMesh? g;
                var lighter = mesh.lodMesh;
                if (lighter && lighter!.vertexCount > 0 && LooksTheSame(mesh.lodError * MaxScale(mr.drawWorld), depth - mr.drawRadius))
                {
                    g = draw.Mesh(lighter);
                    if (g == null) continue;
                    mesh = lighter;
                }
                else if (mr.gpuMesh is BackendMesh cached && mr.gpuMeshVersion == mesh.version && cached.version == mesh.version && !cached.freed)
                    g = cached;
                else
                {
                    g = draw.Mesh(mesh);
                    if (g == null) continue;
                    mr.gpuMesh = g;
                    mr.gpuMeshVersion = mesh.version;
                }
                var world = mr.drawWorld;
                float far = FarFor(cam, go.layer);
                var toView = world * toLocal;
                bool cut = false, drew = false;
                foreach (var piece in g.pieces)
                {
                    var mat = mr.MaterialFor(piece.submesh);
                    if (!mat) continue;
                    cut |= piece.cells != null;
                    var d = new MeshDraw
                    {
                        piece = piece,
                        material = mat!,
                        world = world,
                        depth = depth,
                        mirrored = mr.drawMirrored,
                        fogged = depth - mr.drawRadius >= _foggedFrom,
                    };
                    if (mat!.DrawsTransparent)
                    {
                        int before = _blendedMeshes.Count;
                        drew |= AddInView(_blendedMeshes, d, toView, far, together: false);
                        for (int k = before; k < _blendedMeshes.Count; k++) _blended.Add((depth, 0, k));
                    }
                    else drew |= AddInView(_opaque, d, toView, far, backFaces: perspective && Unbent(mat));
                }
                // a long mesh whose bounds reach into the view while none of its cells do is not seen
                if (cut && !drew) continue;
                r.isVisible = true;
                objectsDrawn++;
                _meshVertices += mesh.vertexCount;
            }
            else if (r is SpriteRenderer spr)
            {
                if (!spr.sprite) continue;
                var b = spr.bounds;
                if (!Visible(b.center, b.extents.Length(), go.layer, out float depth)) continue;
                _blended.Add((depth, 1, _sprites.Count));
                _sprites.Add(spr);
                r.isVisible = true;
                objectsDrawn++;
            }
        }

        foreach (var b in batcher.batches)
        {
            int layer = b.key.layer;
            if (b.members.Count == 0 || (cam.cullingMask & (1 << layer)) == 0) continue;
            if (!Visible(b.center, b.radius, layer, out float depth)) continue;
            var g = draw.Mesh(b.mesh);
            if (g == null) continue;
            var mat = b.materials[0].material;
            float far = FarFor(cam, layer);
            bool drew = false;
            foreach (var piece in g.pieces)
                drew |= AddInView(_opaque, new MeshDraw
                {
                    piece = piece,
                    material = mat,
                    world = Matrix4x4.Identity,
                    depth = depth,
                    baked = true,
                    fogged = depth - b.radius >= _foggedFrom,
                }, toLocal, far, backFaces: perspective && Unbent(mat));
            if (!drew) continue;
            foreach (var m in b.members) m.isVisible = true;
            objectsDrawn += b.members.Count;
            _meshVertices += b.mesh.vertexCount;
        }

        foreach (var ps in particleSystems)
        {
            if (!ps || ps.LiveCount == 0) continue;
            if ((cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            var lc = Vector3.Transform(ps.transform.position, toLocal);
            if (lc.Z < -50 || lc.Z > cam.farClipPlane + 50) continue;
            _blended.Add((lc.Z, 2, _visibleSystems.Count));
            _visibleSystems.Add(ps);
            objectsDrawn += ps.LiveCount;
        }

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _gatherTicks += t1 - t0;
        draw.DrawOpaque(_opaque);
        if (sky) DrawSky(draw);

        _blended.Sort((a, b) => b.depth.CompareTo(a.depth));
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        foreach (var (_, kind, index) in _blended)
        {
            if (kind == 0) draw.DrawBlended(_blendedMeshes[index]);
            else if (kind == 1) DrawSprite(draw, _sprites[index]);
            else DrawParticles(draw, _visibleSystems[index], camRight, camUp, camPos);
        }

        draw.EndCamera();
        _submitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
    }

    ViewCull _cull;
    Vector3 _eye;
    float _pixel;
    bool _orthoPixel;

    /// <summary>A lighter mesh whose surface strays <paramref name="error"/> units from the full one cannot be told from
    /// it when that covers less than a pixel at <paramref name="nearDepth"/>, the depth of the object's near side.</summary>
    bool LooksTheSame(float error, float nearDepth) =>
        _orthoPixel ? error < _pixel : nearDepth > 0 && error < _pixel * nearDepth;

    /// <summary>The most a world matrix stretches a length.</summary>
    static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
    /// <summary>Orders quads farthest from <see cref="_eye"/> first (made once: sorting a span with it allocates nothing).</summary>
    readonly Comparison<QuadDraw> _farthestFirst;

    static float FarFor(Camera cam, int layer)
    {
        float far = cam.farClipPlane;
        if ((uint)layer < 32 && cam.layerCullDistances[layer] > 0) far = MathF.Min(far, cam.layerCullDistances[layer]);
        return far;
    }

    /// <summary>Gaps of fewer indices than this between two runs of cells in view are drawn with them (a draw call
    /// costs more than the triangles of a short gap).</summary>
    const int MergeGapIndices = 384;

    /// <summary>Depth past the fog's end from which a whole object or cell counts as fogged (a little more than the
    /// end, for the rounding of the GPU's depth).</summary>
    const float FoggedMargin = 0.5f;
    float _foggedFrom = float.PositiveInfinity;

    /// <summary>Gaps of fewer indices than this between two face classes drawn are drawn with them.</summary>
    const int MergeFaceGapIndices = 48;

    /// <summary>
    /// Adds a piece's draw: whole when it has no cells, else the cells in view (none when no cell is), as one draw of
    /// several index ranges (<see cref="MeshDraw.ranges"/>); the cells wholly past the fog's end make a draw of their
    /// own, marked fogged. With <paramref name="backFaces"/> (an opaque, unbent material seen in perspective) the face
    /// classes of a cell that only show back faces to the camera are left out: the GPU would cull every triangle of
    /// them after shading and setting them up (a piece in view that shows nothing but back faces still gets an empty
    /// draw, see <see cref="MeshDraw.runs"/>). Without <paramref name="together"/> (blended draws, sorted one by one)
    /// each run of ranges is a draw of its own. <paramref name="toView"/> takes the mesh's own space to the camera's
    /// (x right, y up, z forward). False when no cell is in view.
    /// </summary>
    bool AddInView(List<MeshDraw> into, MeshDraw d, in Matrix4x4 toView, float far, bool backFaces = false, bool together = true)
    {
        var cells = d.piece.cells;
        if (cells == null) { into.Add(d); _indicesDrawn += d.indexCount > 0 ? d.indexCount : d.piece.indexCount; return true; }
        var ax = new Vector3(toView.M11, toView.M12, toView.M13);
        var ay = new Vector3(toView.M21, toView.M22, toView.M23);
        var az = new Vector3(toView.M31, toView.M32, toView.M33);
        Vector3 eye = default;
        float margin = 0;
        if (backFaces && Matrix4x4.Invert(toView, out var fromView))
        {
            // the eye in the mesh's own space; a stretched mesh's angles change, so the margin grows with the stretch
            eye = fromView.Translation;
            float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
            float shortest = MathF.Min(lx, MathF.Min(ly, lz));
            margin = shortest > 0 ? FaceClass.BackMargin * MathF.Max(lx, MathF.Max(ly, lz)) / shortest : float.PositiveInfinity;
        }
        else backFaces = false;
        int runStart = -1, runEnd = -1, drawn = 0, inView = 0, first = _rangeCount;
        int runs = 0, cellRunEnd = -1;
        bool runFogged = false, seen = false;

        // closes the run of ranges so far
        void Close()
        {
            if (runStart < 0) return;
            if (_rangeCount * 2 + 2 > _ranges.Length) Array.Resize(ref _ranges, _ranges.Length * 2);
            _ranges[_rangeCount * 2] = runStart;
            _ranges[_rangeCount * 2 + 1] = runEnd - runStart;
            _rangeCount++;
            drawn += runEnd - runStart;
            runStart = -1;
        }
        // ends the draw (a change of fog, or a run of its own without together)
        void Emit()
        {
            Close();
            int n = _rangeCount - first;
            if (n == 0 && !seen) return;
            d.fogged = runFogged;
            d.runs = Math.Max(runs, 1);
            if (n == 0)
            {
                // in view but showing only back faces: an empty draw, which keeps its group's place and program
                d.ranges = _ranges; d.rangeCount = 0; d.indexStart = d.piece.indexStart; d.indexCount = 0;
            }
            else
            {
                d.indexStart = _ranges[first * 2];
                d.indexCount = _ranges[(_rangeCount - 1) * 2] + _ranges[(_rangeCount - 1) * 2 + 1] - d.indexStart;
                if (n == 1) { d.ranges = null; d.rangeCount = 0; _rangeCount = first; }
                else { d.ranges = _ranges; d.rangeFirst = first; d.rangeCount = n; }
            }
            into.Add(d);
            first = _rangeCount;
            runs = 0;
            cellRunEnd = -1;
            seen = false;
        }
        void Take(int start, int end, int gap)
        {
            if (runStart >= 0 && start - runEnd > gap)
            {
                if (together) Close();
                else { Emit(); seen = true; }
            }
            if (runStart < 0) runStart = start;
            runEnd = end;
        }

        foreach (var cell in cells)
        {
            var c = Vector3.Transform(cell.center, toView);
            var e = cell.extents;
            if (!_cull.Box(c, ax * e.X, ay * e.Y, az * e.Z, far)) continue;
            float rz = MathF.Abs(ax.Z * e.X) + MathF.Abs(ay.Z * e.Y) + MathF.Abs(az.Z * e.Z);
            bool fogged = c.Z - rz >= _foggedFrom;
            if (fogged != runFogged && seen) Emit();
            runFogged = fogged;
            seen = true;
            inView += cell.indexCount;
            // a fogged run takes no gap in: what lies between might be nearer
            int gap = fogged ? 0 : MergeGapIndices;
            int cellEnd = cell.indexStart + cell.indexCount;
            // the runs of cells in view, nearby cells joined, whatever their faces show
            if (cellRunEnd < 0 || cell.indexStart - cellRunEnd > gap) runs++;
            cellRunEnd = cellEnd;
            if (!backFaces) { Take(cell.indexStart, cellEnd, gap); continue; }
            foreach (ref readonly var f in cell.faces.AsSpan())
            {
                if (f.AllBackFacing(eye, margin)) continue;
                Take(f.indexStart, f.indexStart + f.indexCount, fogged ? 0 : MergeFaceGapIndices);
            }
        }
        Emit();
        // (back faces between two classes drawn close together are drawn with them)
        _cellIndicesSkipped += d.piece.indexCount - inView;
        _backIndicesSkipped += inView - drawn;
        _indicesDrawn += drawn;
        return inView > 0;
    }

    /// <summary>The index ranges of the camera's multi-range draws, pairs of start and count (reused every pass; a draw
    /// keeps the array it was given when it grows).</summary>
    int[] _ranges = new int[4096];
    int _rangeCount;

    /// <summary>Indices of cells out of view that the last render phase did not draw.</summary>
    public long cellIndicesSkipped { get; private set; }
    long _cellIndicesSkipped;
    /// <summary>Indices of face classes that showed only back faces, which the last render phase did not draw.</summary>
    public long backIndicesSkipped { get; private set; }
    long _backIndicesSkipped;
    /// <summary>Triangles of the meshes the last render phase submitted (each object's, instanced or not).</summary>
    public long trianglesDrawn { get; private set; }
    long _indicesDrawn;

    /// <summary>The material draws without a bend (a bend moves vertices after the back faces are found).</summary>
    static bool Unbent(Material m)
    {
        m.RefreshDrawState();
        return !(m.drawCurve.W > 0);
    }

    /// <summary>The camera's view volume for culling, in its local space (x right, y up, z forward).</summary>
    struct ViewCull
    {
        public Matrix4x4 toLocal;
        public float near, tanX, tanY, secX, secY, orthoW, orthoH;
        public bool ortho;

        /// <summary>A world-space sphere; gives its depth along the view.</summary>
        public readonly bool Sphere(Vector3 center, float radius, float far, out float depth)
        {
            var lc = Vector3.Transform(center, toLocal);
            depth = lc.Z;
            if (lc.Z + radius < near || lc.Z - radius > far) return false;
            if (ortho) return MathF.Abs(lc.X) - radius <= orthoW && MathF.Abs(lc.Y) - radius <= orthoH;
            return MathF.Abs(lc.X) - radius * secX <= lc.Z * tanX && MathF.Abs(lc.Y) - radius * secY <= lc.Z * tanY;
        }

        /// <summary>A box in camera space: its centre and its three half axes.</summary>
        public readonly bool Box(Vector3 c, Vector3 a, Vector3 b, Vector3 d, float far)
        {
            float rz = MathF.Abs(a.Z) + MathF.Abs(b.Z) + MathF.Abs(d.Z);
            if (c.Z + rz < near || c.Z - rz > far) return false;
            if (ortho)
                return MathF.Abs(c.X) - (MathF.Abs(a.X) + MathF.Abs(b.X) + MathF.Abs(d.X)) <= orthoW &&
                       MathF.Abs(c.Y) - (MathF.Abs(a.Y) + MathF.Abs(b.Y) + MathF.Abs(d.Y)) <= orthoH;
            // each side plane through the eye: outside when the whole box lies beyond it
            return Inside(c.X, c.Z, a.X, a.Z, b.X, b.Z, d.X, d.Z, tanX) && Inside(-c.X, c.Z, -a.X, a.Z, -b.X, b.Z, -d.X, d.Z, tanX) &&
                   Inside(c.Y, c.Z, a.Y, a.Z, b.Y, b.Z, d.Y, d.Z, tanY) && Inside(-c.Y, c.Z, -a.Y, a.Z, -b.Y, b.Z, -d.Y, d.Z, tanY);
        }

        /// <summary>Some of the box is on the inner side of the plane s = z x tan (s the x or y coordinate).</summary>
        static bool Inside(float cs, float cz, float as_, float az, float bs, float bz, float ds, float dz, float tan)
        {
            float r = MathF.Abs(as_ - az * tan) + MathF.Abs(bs - bz * tan) + MathF.Abs(ds - dz * tan);
            return cs - cz * tan - r <= 0;
        }
    }

    /// <summary>The sky picture, or its gradient from the tint at the top to the horizon colour at the bottom.</summary>
    static void DrawSky(IDrawBackend draw)
    {
        var sky = RenderSettings.skybox;
        if (!sky) return; // the clear already painted the background colour
        var tint = sky!.GetColor("_Tint");
        var tex = sky.mainTexture;
        if (tex)
        {
            var c = RenderContext.ToBytes(tint with { a = 1 });
            draw.DrawBackdrop(tex, c, c);
            return;
        }
        var (top, horizon) = SkyGradient(sky);
        draw.DrawBackdrop(null, top, horizon);
    }

    /// <summary>The colours at the top and at the bottom of a sky without a picture.</summary>
    static (Color32 top, Color32 horizon) SkyGradient(Material sky)
    {
        var top = sky.GetColor("_Tint") with { a = 1 };
        var horizon = sky.HasProperty("_HorizonColor") && sky.GetColor("_HorizonColor").a > 0
            ? sky.GetColor("_HorizonColor") with { a = 1 }
            : RenderSettings.fog ? RenderSettings.fogColor with { a = 1 } : Color.Lerp(top, Color.white, 0.5f);
        return (RenderContext.ToBytes(top), RenderContext.ToBytes(horizon));
    }

    /// <summary>
    /// Whether the sky the camera paints is one opaque colour all over, and which: a picture whose pixels are all the
    /// same opaque colour, times the tint (as the drawing multiplies them, rounded to bytes), or a gradient whose two
    /// ends are the same. Such a sky is the camera's clear colour: everywhere the sky would be painted, the clear has
    /// left exactly that colour. A picture is looked at once per change of its pixels.
    /// </summary>
    internal bool SkyOfOneColour(out Color colour)
    {
        colour = default;
        var sky = RenderSettings.skybox;
        if (!sky) return false;
        var tex = sky!.mainTexture;
        if (!tex)
        {
            var (top, horizon) = SkyGradient(sky);
            if (top.r != horizon.r || top.g != horizon.g || top.b != horizon.b) return false;
            colour = top;
            return true;
        }
        if (tex is not Texture2D picture || !OneColour(picture, out var texel) || texel.a != 255) return false;
        var tint = RenderContext.ToBytes(sky.GetColor("_Tint") with { a = 1 });
        colour = new Color32(Times(texel.r, tint.r), Times(texel.g, tint.g), Times(texel.b, tint.b), 255);
        return true;
    }

    static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);

    Texture2D? _skyPicture;
    int _skyPictureVersion;
    bool _skyPictureOneColour;
    Color32 _skyPictureTexel;

    bool OneColour(Texture2D picture, out Color32 texel)
    {
        if (!ReferenceEquals(picture, _skyPicture) || picture.pixelVersion != _skyPictureVersion)
        {
            _skyPicture = picture;
            _skyPictureVersion = picture.pixelVersion;
            var px = picture.PixelsRaw;
            _skyPictureTexel = px.Length > 0 ? px[0] : default;
            _skyPictureOneColour = px.Length > 0;
            foreach (var p in px)
                if (p.r != _skyPictureTexel.r || p.g != _skyPictureTexel.g || p.b != _skyPictureTexel.b || p.a != _skyPictureTexel.a)
                {
                    _skyPictureOneColour = false;
                    break;
                }
        }
        texel = _skyPictureTexel;
        return _skyPictureOneColour;
    }

    void DrawSprite(IDrawBackend draw, SpriteRenderer s)
    {
        var sp = s.sprite!;
        var tex = sp.texture;
        var w = s.transform.localToWorldMatrix;
        float ppu = sp.pixelsPerUnit;
        float x0 = -sp.pivot.X / ppu, x1 = (sp.rect.width - sp.pivot.X) / ppu;
        float y0 = -sp.pivot.Y / ppu, y1 = (sp.rect.height - sp.pivot.Y) / ppu;
        var uvMin = new Vector2(sp.rect.x / tex.width, sp.rect.y / tex.height);
        var uvMax = new Vector2((sp.rect.x + sp.rect.width) / tex.width, (sp.rect.y + sp.rect.height) / tex.height);
        if (s.flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (s.flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var mat = s.sharedMaterial;
        var tint = s.color;
        if (mat) tint = tint * mat!.TintForDraw;
        _quads.Clear();
        _quads.Add(new QuadDraw
        {
            a = Vector3.Transform(new Vector3(x0, y0, 0), w),
            b = Vector3.Transform(new Vector3(x0, y1, 0), w),
            c = Vector3.Transform(new Vector3(x1, y1, 0), w),
            d = Vector3.Transform(new Vector3(x1, y0, 0), w),
            uvMin = uvMin,
            uvMax = uvMax,
            color = RenderContext.ToBytes(tint),
        });
        draw.DrawQuads(CollectionsMarshal.AsSpan(_quads), tex, mat && mat!.shader.isAdditive);
    }

    void DrawParticles(IDrawBackend draw, ParticleSystem ps, Vector3 right, Vector3 up, Vector3 camPos)
    {
        _quads.Clear();
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var w = ps.transform.localToWorldMatrix;
        var tint = ps.material ? ps.material!.TintForDraw : Color.white;
        for (int i = 0; i < ps.LiveCount; i++)
        {
            ref readonly var p = ref ps.particles[i];
            var pos = local ? Vector3.Transform(p.position, w) : p.position;
            var (c, size) = ps.Look(p);
            var hr = right * (size * 0.5f);
            var hu = up * (size * 0.5f);
            _quads.Add(new QuadDraw
            {
                a = pos - hr - hu,
                b = pos - hr + hu,
                c = pos + hr + hu,
                d = pos + hr - hu,
                uvMin = Vector2.Zero,
                uvMax = Vector2.One,
                color = RenderContext.ToBytes(c * tint),
            });
        }
        // far particles first within the system too
        _eye = camPos;
        CollectionsMarshal.AsSpan(_quads).Sort(_farthestFirst);
        var tex = ps.material && ps.material!.mainTexture ? ps.material.mainTexture : ParticleDot.Texture;
        draw.DrawQuads(CollectionsMarshal.AsSpan(_quads), tex, ps.material && ps.material!.shader.isAdditive);
    }

    public void Shutdown() => batcher.Clear();
}

/// <summary>Registration of rendering components with the current loop's render subsystem.</summary>
internal static class RenderRegistry
{
    static RenderSubsystem? Sub => EngineLoop.Current?.Get<RenderSubsystem>();

    public static void Add(Camera c) { var s = Sub; if (s != null && !s.cameras.Contains(c)) s.cameras.Add(c); }
    public static void Remove(Camera c) => Sub?.cameras.Remove(c);
    // A renderer notes the subsystem whose list holds it, so a scene of thousands switching on and off neither
    // searches the list to add one nor compares through the objects' equality to take one out.
    public static void Add(Renderer r)
    {
        var s = Sub;
        if (s == null || r.registeredIn == s) return;
        s.renderers.Add(r);
        r.registeredIn = s;
    }
    public static void Remove(Renderer r)
    {
        var s = Sub;
        if (s == null) return;
        if (r.registeredIn == s)
        {
            var list = s.renderers;
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i], r)) { list.RemoveAt(i); break; }
            r.registeredIn = null;
        }
        s.batcher.Remove(r);
    }
    public static void Add(Light l) { var s = Sub; if (s != null && !s.lights.Contains(l)) s.lights.Add(l); }
    public static void Remove(Light l) => Sub?.lights.Remove(l);
    public static void Add(ParticleSystem p) { var s = Sub; if (s != null && !s.particleSystems.Contains(p)) s.particleSystems.Add(p); }
    public static void Remove(ParticleSystem p) => Sub?.particleSystems.Remove(p);

    public static Camera? Main()
    {
        var s = Sub;
        if (s == null) return null;
        Camera? best = null;
        foreach (var c in s.cameras)
            if (c && c.isActiveAndEnabled && c.CompareTag("MainCamera") &&
                (!best || c.depth < best!.depth || (c.depth == best.depth && c.creationOrder < best.creationOrder)))
                best = c;
        return best;
    }

    public static Camera[] Cameras()
    {
        var s = Sub;
        if (s == null) return [];
        return s.cameras.Where(c => c && c.isActiveAndEnabled).ToArray();
    }
}

/// <summary>The default particle picture: a soft round dot.</summary>
internal static class ParticleDot
{
    static Texture2D? _tex;

    public static Texture2D Texture
    {
        get
        {
            if (_tex) return _tex!;
            const int N = 32;
            var t = new Texture2D(N, N, TextureFormat.RGBA32, false) { name = "ParticleDot", wrapMode = TextureWrapMode.Clamp };
            var px = new Color32[N * N];
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float dx = (x + 0.5f) / N * 2 - 1, dy = (y + 0.5f) / N * 2 - 1;
                    float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                    px[y * N + x] = new Color32(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
                }
            t.SetPixels32(px);
            t.Apply();
            _tex = t;
            return t;
        }
    }
}
