using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;
using CityCat.Engine.Tests.UI;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// The drawing seam: what the engine draws reaches the installed back end, a back end that declines a pass gets
/// nothing of it while layout still runs.
/// </summary>
public sealed class DrawBackendTests : IDisposable
{
    /// <summary>Records every call; <see cref="accepts"/> says whether it takes the scene, 2D and line passes. With
    /// <paramref name="laidOut"/> its pieces are those the window's back end makes (index ranges, cells).</summary>
    sealed class RecordingBackend(bool accepts, bool laidOut = false) : IDrawBackend
    {
        public readonly bool accepts = accepts;
        public int begin2D, end2D, scenes, endCameras, clipEnds, meshRequests, uploadsQueued;
        public (int w, int h) screen;
        public readonly List<(Vector2 tl, Vector2 br, Texture? tex)> quads = [];
        public readonly List<string> texts = [];
        public readonly List<Rect> clips = [];
        public readonly List<CameraPass> cameras = [];
        public readonly List<RenderTexture?> targets = [];
        public readonly List<MeshDraw> opaque = [];
        readonly Dictionary<Mesh, BackendMesh> _meshes = new(ReferenceEqualityComparer.Instance);

        public void BindTarget(RenderTexture? target) => targets.Add(target);
        public bool BeginScene(double uploadBudgetMs) { scenes++; return accepts; }
        public void EndScene(bool tidy, out int drawCalls, out long verticesDrawn) { drawCalls = 7; verticesDrawn = 99; }
        public BackendMesh? Mesh(Mesh mesh)
        {
            meshRequests++;
            if (!_meshes.TryGetValue(mesh, out var g))
            {
                g = new BackendMesh { version = mesh.version };
                if (laidOut)
                    foreach (var r in MeshLayout.Of(mesh).ranges)
                        g.pieces.Add(new BackendMeshPiece { submesh = r.submesh, indexStart = r.indexStart, indexCount = r.indexCount, cells = r.cells });
                else
                    for (int s = 0; s < mesh.subMeshCount; s++) g.pieces.Add(new BackendMeshPiece { submesh = s });
                _meshes[mesh] = g;
            }
            return g;
        }
        public bool QueueUpload(Mesh mesh) { uploadsQueued++; return accepts; }
        public void BeginCamera(in CameraPass camera) => cameras.Add(camera);
        public void DrawOpaque(List<MeshDraw> draws) => opaque.AddRange(draws);
        public void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom) { }
        public void DrawBlended(in MeshDraw draw) { }
        public void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive) { }
        public void EndCamera() => endCameras++;

        public bool Begin2D(int screenWidth, int screenHeight) { begin2D++; screen = (screenWidth, screenHeight); return accepts; }
        public void End2D() => end2D++;
        public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? texture, Rect uv, Color color) => quads.Add((tl, br, texture));
        public void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? texture, Color color) { }
        public void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) => texts.Add(text);
        public void BeginClip(Rect clip) => clips.Add(clip);
        public void EndClip() => clipEnds++;
        public void DrawTexture(Texture texture, Rect dest, Color tint, Rect uv, float rotation, Vector2 origin) { }
        public bool BeginLines(Matrix4x4 view, Matrix4x4 projection) => accepts;
        public void Line(Vector3 from, Vector3 to, Color32 color) { }
        public void EndLines() { }
        public void OpenHostFont(int size) { }
        public void DrawHostText(string text, Vector2 at, Color color) { }

        public int drawingCalls => quads.Count + texts.Count + clips.Count + clipEnds + cameras.Count + opaque.Count + meshRequests + targets.Count;
    }

    sealed class Labels : Behaviour
    {
        void OnGUI() => GUI.Label(new Rect(20, 20, 200, 40), "From the GUI");
    }

    public void Dispose()
    {
        RenderContext.Backend = NullDrawBackend.Instance;
        RenderSettings.Reset();
    }

    /// <summary>A canvas with a masked scroll view holding an image and a text, and an OnGUI label.</summary>
    static (RectTransform view, RectTransform image) BuildScreen()
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Box("View", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var image = UiKit.Box("Picture", view, Vector2.Zero, new Vector2(100, 50));
        image.gameObject.AddComponent<Image>();
        var label = UiKit.Box("Label", view, new Vector2(0, 60), new Vector2(200, 30));
        label.gameObject.AddComponent<Text>().text = "From a canvas";
        new GameObject("Labels").AddComponent<Labels>();
        return (view, image);
    }

    sealed class Counting : Behaviour
    {
        public int updates, lateUpdates, guis;
        void Update() => updates++;
        void LateUpdate() => lateUpdates++;
        void OnGUI() { guis++; GUI.Label(new Rect(20, 80, 200, 40), "Frame " + updates); }
    }

    [Fact]
    public void ARedrawDrawsTheLastFrameAgainWithoutRunningAnyOfIt()
    {
        // what the window keeps of a frame it drew straight to the screen, for the pause
        using var host = new HeadlessHost();
        BuildScreen();
        new GameObject("Camera").AddComponent<Camera>();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, 5);
        var counting = new GameObject("Counting").AddComponent<Counting>();
        var frame = new RecordingBackend(accepts: true);
        RenderContext.Backend = frame;
        host.Step(3);
        var last = new RecordingBackend(accepts: true);
        RenderContext.Backend = last;
        host.Step(1);
        int frameCount = Time.frameCount;
        var counts = (counting.updates, counting.lateUpdates, counting.guis);

        var again = new RecordingBackend(accepts: true);
        RenderContext.Backend = again;
        host.Loop.Redraw();

        Assert.Equal(last.quads, again.quads);
        Assert.Equal(last.texts, again.texts);
        Assert.Contains("Frame 4", again.texts);
        Assert.Equal(last.clips, again.clips);
        Assert.Equal((last.begin2D, last.cameras.Count, last.opaque.Count), (again.begin2D, again.cameras.Count, again.opaque.Count));
        Assert.Equal(last.opaque.Select(d => d.world), again.opaque.Select(d => d.world));
        Assert.Equal(counts, (counting.updates, counting.lateUpdates, counting.guis));
        Assert.Equal(frameCount, Time.frameCount);
    }

    [Fact]
    public void TheHeadlessHostInstallsTheNullBackEnd()
    {
        RenderContext.Backend = new RecordingBackend(accepts: true);
        using var host = new HeadlessHost();
        Assert.Same(NullDrawBackend.Instance, RenderContext.Backend);
        RenderContext.Backend = null!;
        Assert.Same(NullDrawBackend.Instance, RenderContext.Backend);
    }

    [Fact]
    public void CanvasesAndTheGuiDrawThroughTheInstalledBackEnd()
    {
        using var host = new HeadlessHost();
        BuildScreen();
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        host.Step(1);

        Assert.Equal((1280, 720), rec.screen);
        // canvases, the GUI and the ads each make one balanced 2D pass
        Assert.Equal(3, rec.begin2D);
        Assert.Equal(rec.begin2D, rec.end2D);
        // the mask clips its children to its screen rectangle (top-left origin), and the clip ends with it
        Assert.Equal([new Rect(490, 260, 300, 200)], rec.clips);
        Assert.Equal(1, rec.clipEnds);
        // the view's own image, then the picture inside it
        Assert.Equal(2, rec.quads.Count);
        Assert.Equal((new Vector2(490, 260), new Vector2(790, 460)), (rec.quads[0].tl, rec.quads[0].br));
        Assert.Equal((new Vector2(590, 335), new Vector2(690, 385)), (rec.quads[1].tl, rec.quads[1].br));
        Assert.Contains("From a canvas", rec.texts);
        Assert.Contains("From the GUI", rec.texts);
    }

    [Fact]
    public void ABackEndThatDeclinesGetsNoDrawingWhileLayoutAndTheGuiPassStillRun()
    {
        using var host = new HeadlessHost();
        var (view, image) = BuildScreen();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, 5);
        var rec = new RecordingBackend(accepts: false);
        RenderContext.Backend = rec;
        var mesh = cube.GetComponent<MeshFilter>().mesh;   // own copy: a new mesh
        host.input.MoveMouse(new Vector2(640, 360));
        host.Step(2);

        Assert.Equal(0, rec.drawingCalls);
        // asked for the scene, canvas, GUI and ads passes of both frames, and for the new mesh's upload
        Assert.Equal((2, 6), (rec.scenes, rec.begin2D));
        Assert.True(rec.uploadsQueued > 0);
        Assert.False(mesh.uploadQueued);                          // nothing keeps a GPU copy to queue it for
        Assert.False(cube.GetComponent<MeshRenderer>().isVisible);
        // still laid out, hit-tested and recorded
        Assert.Equal(new Rect(590, 335, 100, 50), UiSystem.ScreenBounds(image));
        Assert.Equal(image.gameObject, host.Loop.Get<UiSystem>().RaycastTop(new Vector2(640, 360)).gameObject);
        Assert.Contains(host.Loop.Get<GuiSystem>().lastDraws, d => d.command.text == "From the GUI");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X is > 639 and < 641);
        Assert.NotNull(view);
    }

    [Fact]
    public void TheScenePassHandsTheBackEndWhatEachCameraSees()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(256, 128, 16);
        var mirror = new GameObject("Mirror camera").AddComponent<Camera>();
        mirror.targetTexture = target;
        mirror.clearFlags = CameraClearFlags.SolidColor;
        mirror.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var main = new GameObject("Main camera").AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.Depth;
        var front = GameObject.CreatePrimitive(PrimitiveType.Cube);
        front.transform.position = new Vector3(0, 0, 5);
        var behind = GameObject.CreatePrimitive(PrimitiveType.Cube);
        behind.transform.position = new Vector3(0, 0, -5);
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        var edited = front.GetComponent<MeshFilter>().mesh;   // a new mesh of its own: queued for upload
        host.Step(1);

        // the camera with a target texture first, drawn into it, then the screen's
        Assert.Equal([target, null], rec.targets);
        Assert.Equal(2, rec.cameras.Count);
        Assert.Equal(2, rec.endCameras);
        var (first, second) = (rec.cameras[0], rec.cameras[1]);
        Assert.Equal((CameraClearFlags.SolidColor, 256, 128), (first.clearFlags, first.targetWidth, first.targetHeight));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), first.background);     // a clear colour is opaque
        Assert.Equal((CameraClearFlags.Depth, 1280, 720), (second.clearFlags, second.targetWidth, second.targetHeight));
        // each camera sees the cube in front of it only, drawn with the piece the back end made of its mesh
        Assert.Equal(2, rec.opaque.Count);
        Assert.All(rec.opaque, d => Assert.Same(rec.Mesh(edited)!.pieces[0], d.piece));
        Assert.True(front.GetComponent<MeshRenderer>().isVisible);
        Assert.False(behind.GetComponent<MeshRenderer>().isVisible);
        Assert.True(edited.uploadQueued);
        // the back end's counts are the subsystem's
        var sub = host.Loop.Get<RenderSubsystem>();
        Assert.Equal((7, 99L), (sub.drawCalls, sub.verticesDrawn));
    }

    /// <summary>A recorded GUI pass of fills and pictures (under a GUI matrix) draws without allocating: steady frames
    /// of the GUI make no garbage in its renderer.</summary>
    [Fact]
    public void DrawingARecordedGuiPassOfFillsAndPicturesAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        var draws = new List<(string owner, int depth, GuiCommand command)>();
        for (int i = 0; i < 20; i++)
            draws.Add(("Test", 0, new GuiCommand
            {
                kind = i % 2 == 0 ? GuiCommandKind.Fill : GuiCommandKind.Texture,
                rect = new Rect(i * 10, 5, 8, 8),
                matrix = Matrix4x4.CreateScale(1.5f),
                color = Color.white,
                texture = Texture2D.whiteTexture,
            }));
        GuiRenderer.Draw(draws);   // the first pass sizes the recorder's list
        rec.quads.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        GuiRenderer.Draw(draws);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(20, rec.quads.Count);
        Assert.Equal(new Vector2(15, 7.5f), rec.quads[1].tl);   // the matrix reached the corners
    }

    /// <summary>A steady canvas pass (a masked view, an image, a text) through a back end that takes the 2D pass
    /// allocates nothing in the canvas renderer, its drawing context included.</summary>
    [Fact]
    public void ASteadyCanvasPassAllocatesNothing()
    {
        using var host = new HeadlessHost();
        BuildScreen();
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        host.Step(3);   // laid out, the text's layout cached, the recorder's lists sized
        var ui = host.Loop.Get<UiSystem>();

        long worst = 0;
        for (int f = 0; f < 5; f++)
        {
            rec.quads.Clear();
            rec.texts.Clear();
            rec.clips.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            ui.Render();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, worst);
        Assert.Equal(2, rec.quads.Count);           // the pass really drew: the view's image and the picture
        Assert.Contains("From a canvas", rec.texts);
    }

    /// <summary>Once every kind of object has been seen, the render subsystem's scene pass (culling cells, gathering
    /// draws, sorting particles and blended meshes) allocates nothing per frame.</summary>
    [Fact]
    public void ASteadyScenePassAllocatesNothingInTheRenderSubsystem()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        Strip("Strip", -60f, 180f);
        for (int i = 0; i < 6; i++) GameObject.CreatePrimitive(PrimitiveType.Sphere).transform.position = new Vector3(i - 3, 0, 8);
        var glass = GameObject.CreatePrimitive(PrimitiveType.Cube);
        glass.transform.position = new Vector3(0, 2, 10);
        var seeThrough = new Material(Shader.Find("Unlit/Transparent")!) { color = new Color(1, 1, 1, 0.5f) };
        glass.GetComponent<MeshRenderer>().sharedMaterial = seeThrough;
        var fx = new GameObject("Sparks").AddComponent<ParticleSystem>();
        fx.transform.position = new Vector3(0, 0, 6);
        fx.bursts.Add(new ParticleBurst(0, 40));
        fx.emissionRate = 0;
        fx.startLifetime = 100f;
        fx.startSpeed = 1f;
        var rec = new RecordingBackend(accepts: true, laidOut: true);
        RenderContext.Backend = rec;
        host.Step(30);   // everything seen, the static batch built
        var sub = host.Loop.Get<RenderSubsystem>();

        long worst = 0;
        for (int f = 0; f < 5; f++)
        {
            rec.opaque.Clear();
            rec.cameras.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sub.Render();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, worst);
        Assert.True(rec.opaque.Count >= 2, $"{rec.opaque.Count} opaque draws");
        Assert.True(sub.objectsDrawn > 40, $"{sub.objectsDrawn} objects drawn");   // the particles too
    }

    static Light Lamp(LightType type, Vector3 at, float intensity = 1f, float range = 10f)
    {
        var l = new GameObject("Lamp").AddComponent<Light>();
        l.type = type;
        l.transform.position = at;
        l.intensity = intensity;
        l.range = range;
        return l;
    }

    /// <summary>Each camera's look carries the point and spot lights nearest to it (at most four, nearest first), with
    /// colour x intensity, range and a spot's cone; lights that are off, dark, without range or directional are not
    /// among them.</summary>
    [Fact]
    public void ThePointAndSpotLightsNearestEachCameraReachItsPass()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64, 16);
        var far = new GameObject("Far camera").AddComponent<Camera>();
        far.targetTexture = target;
        far.transform.position = new Vector3(100, 0, 0);
        new GameObject("Main camera").AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>().type = LightType.Directional;
        var lamps = new List<Light>();
        foreach (float z in new[] { 9f, 3f, 7f, 1f, 5f }) lamps.Add(Lamp(LightType.Point, new Vector3(0, 0, z), z, 4f));
        var spot = Lamp(LightType.Spot, new Vector3(0, 2, 2), 2f, 6f);
        spot.spotAngle = 60f;
        spot.color = Color.red;
        spot.transform.rotation = Quat.Euler(90f, 0, 0);
        Lamp(LightType.Point, new Vector3(0, 0, 0.5f)).enabled = false;
        Lamp(LightType.Point, new Vector3(0, 0, 0.6f), intensity: 0f);
        Lamp(LightType.Point, new Vector3(0, 0, 0.7f), range: 0f);
        var byFar = Lamp(LightType.Spot, new Vector3(100, 0, 3), 3f);
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        host.Step(1);

        Assert.Equal(2, rec.cameras.Count);
        var main = rec.cameras[1].look;
        Assert.Equal(4, main.localLightCount);
        // nearest first: z 1, the spot (distance 2.8), z 3, z 5
        Assert.Equal([1f, 2f, 3f, 5f], Enumerable.Range(0, 4).Select(i => main.localLights[i].position.Z));
        var s = main.localLights[1];
        Assert.True(s.spot);
        Assert.Equal(new Vector4(2, 0, 0, 2), s.color);
        Assert.Equal(6f, s.range);
        Assert.Equal(-1f, s.direction.Y, 3);
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), s.cosOuter, 4);
        Assert.True(s.cosInner > s.cosOuter);
        var p = main.localLights[0];
        Assert.Equal((false, new Vector4(1, 1, 1, 1), 4f), (p.spot, p.color, p.range));
        // the camera far off has its own nearest: the spot beside it first
        var other = rec.cameras[0].look;
        Assert.True(other.localLightCount >= 1);
        Assert.Equal(byFar.transform.position, other.localLights[0].position);
    }

    static Texture2D Picture() => new(2, 2, TextureFormat.RGBA32, false);

    /// <summary>The emission map, the emission colour and the projected picture of a lit material reach the draw with
    /// its material; a projector maps world points across its picture (straight down when no orientation is set).
    /// Such materials never join a static batch, and unlit ones draw none of it.</summary>
    [Fact]
    public void EmissionAndAProjectedPictureReachTheDrawWithTheirMaterial()
    {
        using var host = new HeadlessHost();
        new GameObject("Camera").AddComponent<Camera>();
        Material Cube(float x, Material m)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = new Vector3(x, 0, 8);
            go.GetComponent<MeshRenderer>().sharedMaterial = m;
            return m;
        }
        var map = Picture();
        var glowing = Cube(-3, Material.Colored(Color.black));
        glowing.SetTexture("_EmissionMap", map);
        glowing.SetTextureScale("_EmissionMap", new Vector2(2, 3));
        var tinted = Cube(-1.5f, Material.Colored(Color.black));
        tinted.SetTexture("_EmissionMap", map);
        tinted.SetColor("_EmissionColor", new Color(0.5f, 0.25f, 0, 1));
        var plainGlow = Cube(0, Material.Colored(Color.black));
        plainGlow.SetColor("_EmissionColor", Color.green);
        var cookie = Picture();
        var projected = Cube(1.5f, Material.Colored(Color.gray));
        projected.SetTexture("_ShadowTex", cookie);
        projected.SetTextureScale("_ShadowTex", new Vector2(0.5f, 0.25f));
        var sideways = Cube(3, Material.Colored(Color.gray));
        sideways.SetTexture("_ShadowTex", cookie);
        // a projector shining along +X: its picture's x along world -z, its y along world y
        sideways.SetMatrix("_CausticsLightOrientation", Matrix4x4.CreateFromQuaternion(Quat.Euler(0, 90, 0)));
        var unlit = Cube(4.5f, new Material(Shader.Find("Unlit/Color")!));
        unlit.SetTexture("_EmissionMap", map);
        var rec = new RecordingBackend(accepts: true);
        RenderContext.Backend = rec;
        host.Step(StaticBatcher.SettleFrames + 5);   // long enough to join a batch, were they allowed to
        rec.opaque.Clear();
        host.Step(1);

        MeshDraw DrawOf(Material m) => Assert.Single(rec.opaque, d => ReferenceEquals(d.material, m));
        var g = DrawOf(glowing).material;
        Assert.Equal(ShaderSource.EmissionMap, g.drawExtras);
        Assert.Same(map, g.drawEmissionMap);
        Assert.Equal(Vector4.One, g.drawEmissionColor);                           // no colour set: the map as it is
        Assert.Equal(new Vector4(2, 3, 0, 0), g.drawEmissionTiling);
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 1), DrawOf(tinted).material.drawEmissionColor);
        var pg = DrawOf(plainGlow).material;
        Assert.Equal((ShaderSource.EmissionColor, new Vector4(0, 1, 0, 1)), (pg.drawExtras, pg.drawEmissionColor));
        var pr = DrawOf(projected).material;
        Assert.Equal(ShaderSource.Projected, pr.drawExtras);
        Assert.Same(cookie, pr.drawProjected);
        // straight down: world x and z, scaled by the picture's tiling
        var uv = Vector3.Transform(new Vector3(4, 7, -8), pr.drawProjector);
        Assert.Equal((2f, -2f), (uv.X, uv.Y));
        var sw = Vector3.Transform(new Vector3(5, 2, 3), DrawOf(sideways).material.drawProjector);
        Assert.Equal(-3f, sw.X, 4);
        Assert.Equal(2f, sw.Y, 4);
        Assert.Equal(0, DrawOf(unlit).material.drawExtras);
        // only the unlit cube joined a static batch
        var batch = Assert.Single(host.Loop.Get<RenderSubsystem>().batcher.batches);
        Assert.Same(unlit, Assert.Single(batch.members).sharedMaterial);
    }

    /// <summary>A strip of two-unit quads along z, 2 units to the right of the camera's axis, from z0 to z1.</summary>
    static GameObject Strip(string name, float z0, float z1)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (float z = z0; z < z1; z += 2f)
        {
            int i = v.Count;
            v.AddRange([new(2, -0.5f, z), new(2, 0.5f, z), new(2, 0.5f, z + 2), new(2, -0.5f, z + 2)]);
            t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var go = new GameObject(name);
        var mesh = new Mesh { name = name, vertices = [.. v], triangles = [.. t] };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Colored(Color.white);
        return go;
    }

    /// <summary>The z range of the strip quads a draw's index range covers.</summary>
    static (float from, float to) ZRange(GameObject strip, MeshDraw d)
    {
        var mesh = strip.GetComponent<MeshFilter>().sharedMesh;
        var layout = MeshLayout.Of(mesh);
        var idx = layout.buffers[0].indices;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = d.indexStart; i < d.indexStart + d.indexCount; i++)
        {
            float z = mesh.vertices[idx[i]].Z;
            lo = MathF.Min(lo, z); hi = MathF.Max(hi, z);
        }
        return (lo, hi);
    }

    /// <summary>
    /// A long mesh is cut into cells: the scene pass hands over the run of cells in view (not those behind the camera
    /// or past its far plane), nothing of a long mesh whose cells all lie outside the view though its bounds reach in,
    /// and a short mesh whole.
    /// </summary>
    [Fact]
    public void OfALongMeshOnlyTheCellsInViewAreDrawn()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.farClipPlane = 100f;
        var through = Strip("Through", -60f, 180f);            // from behind the camera to past the far plane
        var beside = Strip("Beside", -60f, 1.5f);              // ends before it enters the picture: its bounds do
        beside.transform.position = new Vector3(4f, 0, 0);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, 5);
        var rec = new RecordingBackend(accepts: true, laidOut: true);
        RenderContext.Backend = rec;
        host.Step(1);

        var strips = rec.opaque.Where(d => d.piece.cells != null).ToList();
        var whole = Assert.Single(rec.opaque, d => d.piece.cells == null);
        Assert.Equal(0, whole.indexCount);                      // a short mesh: its piece as it is
        var drawn = Assert.Single(strips);                      // one run of cells, of the strip through the view
        var piece = drawn.piece;
        Assert.True(drawn.indexCount > 0 && drawn.indexCount < piece.indexCount / 2, $"{drawn.indexCount} of {piece.indexCount} indices drawn");
        var (from, to) = ZRange(through, drawn);
        // the cells drawn hold what the camera sees (z 1.9 to 100 at two units aside) and little more
        Assert.True(from <= 2f && from > -14f, $"drawn from z {from}");
        Assert.True(to >= 100f && to < 114f, $"drawn to z {to}");
        Assert.True(host.Loop.Get<RenderSubsystem>().cellIndicesSkipped >= piece.indexCount - drawn.indexCount);
        Assert.True(through.GetComponent<MeshRenderer>().isVisible);
        Assert.False(beside.GetComponent<MeshRenderer>().isVisible);
        // its bounds do reach into the view: it was its cells that kept it out
        var b = beside.GetComponent<MeshRenderer>().bounds;
        Assert.True(b.center.Z + b.extents.Length() > cam.nearClipPlane);
    }

    /// <summary>
    /// Past the end of a linear fog everything shows the fog colour: the scene pass marks what lies wholly beyond it
    /// (a whole object, or the run of a long mesh's cells past it, apart from the run before it) so the back end can
    /// draw it with a cheaper program; what reaches in front of the end, and everything under another fog mode, is not.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    public void WhatLiesWhollyPastTheEndOfALinearFogIsMarkedFogged(FogMode mode)
    {
        using var host = new HeadlessHost();
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 50f;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.farClipPlane = 100f;
        var through = Strip("Through", 0f, 96f);
        var near = GameObject.CreatePrimitive(PrimitiveType.Cube);
        near.transform.position = new Vector3(0, 0, 49.5f);                 // reaches in front of the end
        var far = GameObject.CreatePrimitive(PrimitiveType.Cube);
        far.transform.position = new Vector3(0, 0, 52f);
        var rec = new RecordingBackend(accepts: true, laidOut: true);
        RenderContext.Backend = rec;
        host.Step(1);

        bool linear = mode == FogMode.Linear;
        var cubes = rec.opaque.Where(d => d.piece.cells == null).OrderBy(d => d.depth).ToList();
        Assert.Equal(2, cubes.Count);
        Assert.Equal((false, linear), (cubes[0].fogged, cubes[1].fogged));
        var runs = rec.opaque.Where(d => d.piece.cells != null).OrderBy(d => d.indexStart).ToList();
        if (!linear)
        {
            Assert.False(Assert.Single(runs).fogged);
            return;
        }
        Assert.Equal(2, runs.Count);
        Assert.Equal((false, true), (runs[0].fogged, runs[1].fogged));
        Assert.Equal(runs[0].indexStart + runs[0].indexCount, runs[1].indexStart);   // the two runs meet
        Assert.True(ZRange(through, runs[0]).to >= 50f, "the run before the fog's end stops short of it");
        Assert.True(ZRange(through, runs[1]).from >= 50f, $"the fogged run starts at z {ZRange(through, runs[1]).from}");
    }
}
