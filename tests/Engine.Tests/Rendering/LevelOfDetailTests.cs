using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// A mesh with a lighter version is drawn as that version where the difference covers less than a pixel of the
/// camera's picture, and as itself nearer: the distance grows with the picture's size and the object's scale.
/// </summary>
public sealed class LevelOfDetailTests : IDisposable
{
    public void Dispose() => RenderContext.Backend = NullDrawBackend.Instance;

    /// <summary>Hands the scene pass a piece per submesh of each mesh and records which mesh each draw is of.</summary>
    sealed class Recorder : SilentDrawBackend
    {
        public readonly List<Mesh> drawn = [];
        readonly Dictionary<BackendMesh, Mesh> _of = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<Mesh, BackendMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        public override bool BeginScene(double uploadBudgetMs) => true;
        public override BackendMesh? Mesh(Mesh mesh)
        {
            if (!_meshes.TryGetValue(mesh, out var g))
            {
                g = new BackendMesh { version = mesh.version };
                for (int s = 0; s < mesh.subMeshCount; s++) g.pieces.Add(new BackendMeshPiece { submesh = s, indexCount = mesh.GetTriangles(s).Length });
                _meshes[mesh] = g;
                _of[g] = mesh;
            }
            return g;
        }
        public override void DrawOpaque(List<MeshDraw> draws)
        {
            foreach (var d in draws)
                foreach (var (g, m) in _of)
                    if (g.pieces.Contains(d.piece)) drawn.Add(m);
        }
    }

    static Mesh Ball(string name, int segments)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.5f, Color.white, segments, segments / 2);
        return b.ToMesh(name);
    }

    public static TheoryData<int, float, float, bool> Cases => new()
    {
        // picture height, scale, distance, the lighter mesh drawn (error 0.02 at the ball's near side, 0.87 nearer than
        // its middle; a pixel at depth 1 is 2 tan 30 / height)
        { 720, 1f, 10f, false },     // 0.02 is 1.4 pixels at 9.1 units
        { 720, 1f, 20f, true },      // and 0.65 at 19.1
        { 1080, 1f, 18f, false },    // a finer picture: 1.1 pixels at 17.1
        { 1080, 1f, 30f, true },
        { 720, 3f, 20f, false },     // three times the size: three times the error
        { 720, 3f, 60f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLighterMeshIsDrawnWhereTheDifferenceCoversLessThanAPixel(int height, float scale, float distance, bool lighterDrawn)
    {
        using var host = new HeadlessHost(null, height * 16 / 9, height);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var full = Ball("Full", 24);
        var light = Ball("Light", 8);
        full.SetLevelOfDetail(light, 0.02f);
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0, 0, distance);
        go.transform.localScale = Vector3.One * scale;
        go.AddComponent<MeshFilter>().sharedMesh = full;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Material.Colored(Color.white);
        var rec = new Recorder();
        RenderContext.Backend = rec;
        host.Step(1);

        Assert.Equal(lighterDrawn ? light : full, Assert.Single(rec.drawn));
        Assert.True(r.isVisible);
        // the object's bounds are the full mesh's, whichever is drawn
        Assert.Equal(scale * 0.5f, r.bounds.extents.X, 3);
    }

    [Fact]
    public void ALighterMeshOfOtherSubmeshesIsRefused()
    {
        using var host = new HeadlessHost();
        var logs = new List<string>();
        void Log(LogEntry e) => logs.Add(e.message);
        Debug.logMessageReceived += Log;
        try
        {
            var full = Ball("Full", 24);
            var two = Ball("Two", 8);
            two.subMeshCount = 2;
            full.SetLevelOfDetail(two, 0.02f);
            Assert.Contains(logs, l => l.Contains("same 1 submeshes", StringComparison.Ordinal));
        }
        finally { Debug.logMessageReceived -= Log; }
    }
}
