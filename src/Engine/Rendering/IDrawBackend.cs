using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Where the engine's drawing goes: the 3D scene pass of the render subsystem, the 2D quads, triangle fans,
/// texts and clips of <see cref="Draw2D"/> (canvases, the immediate-mode GUI, the ads), texture draws, the
/// physics debug lines, the host's overlay text and the binding of render targets.
/// The installed back end is <see cref="RenderContext.Backend"/>.
/// <para>Who installs which: the window host installs the window's back end (over the window's GPU library, in
/// Rendering/Backend) once its window is open, and puts the null back end back when the window closes; the
/// headless host installs the null back end. Until a host installs one, the null back end is in place. Outside
/// the back ends only the window host itself calls the GPU library (to open the window and show the frame).</para>
/// <para>The null back end draws nothing and keeps no GPU copies: every drawing call returns at once, the
/// <c>Begin</c> calls of the scene, 2D and line passes answer false (so the passes skip the work that only
/// exists to draw, and allocate nothing for it) and meshes are not queued for upload.
/// Everything that is not drawing still runs: layout, hit tests, particles, the cameras' point conversions
/// and text measurement and layout (texts are shaped from the font files on the CPU whatever the back end; glyphs
/// are rasterised into the shared atlas, an engine texture, when a text is drawn).</para>
/// <para>The window's back end draws only while the host has the game screen's render target bound (during a
/// frame's render and GUI phases); outside that its passes answer false as well. The host's overlay works
/// whenever the window is open. Window thread only.</para>
/// <para>Calls made every frame take spans, lists and <c>in</c> structs: the interface adds no allocation to a
/// frame.</para>
/// </summary>
internal interface IDrawBackend
{
    // ---- render targets

    /// <summary>Binds a camera's target texture, or with null the game screen's target again.</summary>
    void BindTarget(RenderTexture? target);

    // ---- the 3D scene pass

    /// <summary>
    /// Starts the frame's scene pass: resets the counters and uploads queued meshes for up to
    /// <paramref name="uploadBudgetMs"/> milliseconds (at least one when any waits; infinity uploads all).
    /// False when no scene is drawn: the caller skips the pass.
    /// </summary>
    bool BeginScene(double uploadBudgetMs);

    /// <summary>Ends the scene pass and gives its draw calls and vertices; with <paramref name="tidy"/> it also
    /// forgets draw state and GPU copies of destroyed meshes, textures and targets.</summary>
    void EndScene(bool tidy, out int drawCalls, out long verticesDrawn);

    /// <summary>The GPU copy of a mesh (made or remade when its data changed); null when it has none.</summary>
    BackendMesh? Mesh(Mesh mesh);

    /// <summary>Queues a mesh with new data for upload ahead of its first draw; false when nothing was queued.</summary>
    bool QueueUpload(Mesh mesh);

    /// <summary>Starts one camera: clears its rectangle as its clear flags say, narrows the viewport to it and
    /// sets its matrices and scene look.</summary>
    void BeginCamera(in CameraPass camera);

    /// <summary>Draws the opaque meshes of the camera (grouped and ordered by the back end).</summary>
    void DrawOpaque(List<MeshDraw> draws);

    /// <summary>Paints the sky behind what the opaque draws left empty: a picture tinted <paramref name="top"/>, or
    /// without one a gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom);

    /// <summary>Draws one blended mesh (the caller sorts them far to near).</summary>
    void DrawBlended(in MeshDraw draw);

    /// <summary>Draws world quads with one texture and blend mode, double-sided, in the given order.</summary>
    void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive);

    /// <summary>Ends the camera begun by <see cref="BeginCamera"/>.</summary>
    void EndCamera();

    // ---- 2D over the game screen (pixels, origin top left)

    /// <summary>Starts a 2D pass over a screen of the given size; false when nothing is drawn (skip the pass).</summary>
    bool Begin2D(int screenWidth, int screenHeight);

    /// <summary>Ends a 2D pass.</summary>
    void End2D();

    /// <summary>The atlas that 2D quads of small pictures are drawn from where they can be, so that runs of them share
    /// one texture (null: every quad is drawn from its own texture).</summary>
    UiAtlas? pictureAtlas => null;

    /// <summary>A quad with corners top-left, top-right, bottom-right, bottom-left and a uv rectangle (origin at
    /// the picture's top left); untextured when <paramref name="texture"/> is null.</summary>
    void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? texture, Rect uv, Color color);

    /// <summary>Triangles given as consecutive vertex triples of (screen position, uv with origin top left).</summary>
    void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? texture, Color color);

    /// <summary>One run of text: glyph quads cut from one page of the glyph atlas, tinted by <paramref name="color"/>
    /// (the page is white with the glyphs' coverage in alpha). <paramref name="text"/> is what the run reads.</summary>
    void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color);

    /// <summary>Clips what follows to a rectangle (replacing any clip in force).</summary>
    void BeginClip(Rect clip);

    /// <summary>Ends clipping.</summary>
    void EndClip();

    /// <summary>
    /// Draws (part of) an engine texture into a screen rectangle. <paramref name="uv"/> is the normalized source
    /// rectangle with v = 0 at the bottom; rotation in degrees around <paramref name="origin"/> (pixels from the
    /// destination's top left).
    /// </summary>
    void DrawTexture(Texture texture, Rect dest, Color tint, Rect uv, float rotation, Vector2 origin);

    // ---- debug lines in the world

    /// <summary>Starts drawing lines with a camera's matrices, over everything; false when nothing is drawn.</summary>
    bool BeginLines(Matrix4x4 view, Matrix4x4 projection);

    void Line(Vector3 from, Vector3 to, Color32 color);

    /// <summary>Ends the lines and gives the 2D matrices back.</summary>
    void EndLines();

    // ---- the host's overlay (window pixels, drawn by the host itself)

    /// <summary>Loads the host's small overlay font at a pixel size (the system's DejaVu Sans when present,
    /// otherwise the renderer's own font).</summary>
    void OpenHostFont(int size);

    /// <summary>Draws a text of the host's overlay in its font.</summary>
    void DrawHostText(string text, Vector2 at, Color color);
}

/// <summary>One glyph of a text run: its corners on the screen (top-left, top-right, bottom-right, bottom-left) and
/// its rectangle in the atlas page (uv, origin at the page's top left).</summary>
internal struct GlyphQuad
{
    public Vector2 tl, tr, br, bl;
    public Rect uv;
}

/// <summary>What a back end needs of one camera to start drawing it.</summary>
internal struct CameraPass
{
    public CameraClearFlags clearFlags;
    /// <summary>The clear colour (opaque).</summary>
    public Color background;
    /// <summary>The camera's rectangle in target pixels, origin at the bottom left.</summary>
    public Rect pixelRect;
    public int targetWidth, targetHeight;
    /// <summary>View and projection in the renderer's (GL) layout.</summary>
    public Matrix4x4 view, projection;
    public SceneLook look;
}

/// <summary>Per-camera lighting and fog values.</summary>
internal struct SceneLook
{
    /// <summary>Point and spot lights a camera draws with at most: the nearest to it.</summary>
    public const int MaxLocalLights = 4;

    public int fogMode;          // 0 off, 1 linear, 2 exp, 3 exp2
    public Vector4 fogColor;
    public float fogStart, fogEnd, fogDensity;
    public Vector3 lightDir;     // direction the light travels, world space
    public Vector4 lightColor;   // colour x intensity
    public Vector4 ambient;
    /// <summary>The point and spot lights drawn, nearest to the camera first.</summary>
    public int localLightCount;
    public LocalLights localLights;
}

/// <summary>A point or spot light as a camera draws it (world space).</summary>
internal struct LocalLight
{
    public Vector3 position;
    public Vector4 color;        // colour x intensity
    public float range;
    public bool spot;
    public Vector3 direction;    // the way a spot light shines
    public float cosOuter, cosInner;   // cosines of the spot cone's half angle and of its fully lit core
}

/// <summary>Room for <see cref="SceneLook.MaxLocalLights"/> lights inside the look (no array to allocate).</summary>
[System.Runtime.CompilerServices.InlineArray(SceneLook.MaxLocalLights)]
internal struct LocalLights
{
    LocalLight _first;
}

/// <summary>One mesh draw prepared by the render subsystem.</summary>
internal struct MeshDraw
{
    public BackendMeshPiece piece;
    public Material material;
    public Matrix4x4 world;      // System.Numerics (row-vector) form
    public float depth;          // distance along the view, for sorting
    public bool baked;           // a static batch: colours are in the vertices, the instance colour is white
    public bool mirrored;        // the world matrix turns the mesh inside out: its front faces wind the other way
    /// <summary>The index range of the piece to draw: the run of its cells in view (count 0: the whole piece).</summary>
    public int indexStart, indexCount;
    /// <summary>Several index ranges of the piece drawn together (in one call where the GPU library can):
    /// <see cref="rangeCount"/> pairs of start and count from pair <see cref="rangeFirst"/> of this array; null for one
    /// range. <see cref="indexStart"/> and <see cref="indexCount"/> then span them all.</summary>
    public int[]? ranges;
    public int rangeFirst, rangeCount;
    /// <summary>The runs of a long mesh's cells in view this draw covers, cells close together in its index list
    /// joined, whatever their faces show (0 counts as 1). The back end draws a group of draws that together cover
    /// more than one run as instances; the same view then always picks the same program for a piece, however many
    /// of its faces are left out.</summary>
    public int runs;
    /// <summary>All of it lies past the end of a linear fog: what it shows is the fog colour (the back end may draw it
    /// with a program that works out only where it stands).</summary>
    public bool fogged;
}

/// <summary>One camera-facing or world quad.</summary>
internal struct QuadDraw
{
    public Vector3 a, b, c, d;   // corners in order bottom-left, top-left, top-right, bottom-right
    public Vector2 uvMin, uvMax;
    public Color32 color;
}

/// <summary>
/// A mesh as a back end holds it for drawing: the data version it was made from and its pieces, one per
/// submesh or more when a submesh is too big for one draw, in submesh order. Renderers keep the one they
/// last drew with as long as <see cref="version"/> matches and it was not freed.
/// </summary>
internal class BackendMesh
{
    public int version;
    public bool freed;
    public readonly List<BackendMeshPiece> pieces = [];
}

/// <summary>One drawable piece of a <see cref="BackendMesh"/>: part or all of one submesh, an index range of a vertex
/// buffer. A piece of a long mesh is cut into <see cref="cells"/> along the mesh's axis, in order (see MeshLayout):
/// the render subsystem draws only the run of cells in view.</summary>
internal class BackendMeshPiece
{
    public int submesh;
    public bool freed;
    public int indexStart, indexCount;
    /// <summary>The piece's cells in index order, or null when it is drawn whole.</summary>
    public MeshCell[]? cells;
}

/// <summary>One cell of a piece: an index range and the box around its triangles in the mesh's own space, its
/// triangles ordered by the way their faces point (<see cref="faces"/>).</summary>
internal sealed class MeshCell
{
    public int indexStart, indexCount;
    public Vector3 center, extents;
    /// <summary>The cell's face classes in index order (the non-empty ones), together its whole range.</summary>
    public FaceClass[] faces = [];
}
