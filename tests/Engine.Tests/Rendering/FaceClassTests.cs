using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// The cells of a long mesh keep their triangles by the way their faces point (+x, -x, +y, -y, +z, -z, the rest), each
/// class an index range with its box, an axis class ordered along its axis in slices; the scene pass leaves out a
/// class whose every face is a back face for the camera, and only then.
/// </summary>
public sealed class FaceClassTests : IDisposable
{
    public void Dispose()
    {
        RenderContext.Backend = NullDrawBackend.Instance;
        RenderSettings.Reset();
    }

    /// <summary>A street along z: a box "house" every 8 units on both sides, a slanted roof quad on each, and a
    /// road (a long flat box) through the whole length.</summary>
    static Mesh Street(float length, float side = 6f)
    {
        var b = new MeshBuilder();
        for (float z = 0; z + 6 <= length; z += 8)
            foreach (float x in new[] { -side, side })
            {
                b.AddBox(new Vector3(x, 3, z + 3), new Vector3(4, 6, 6), Color.white);
                // a roof slope: a quad tilted 30 degrees, a face of the "other" class
                var up = Vector3.Normalize(new Vector3(x < 0 ? 1 : -1, 0.6f, 0)) * 2f;
                b.AddQuad(new Vector3(x, 7, z + 3), new Vector3(0, 0, 3), up, Color.white);
            }
        b.AddBox(new Vector3(0, -0.05f, length / 2), new Vector3(8, 0.1f, length), Color.white);
        return b.ToMesh("Street");
    }

    static Vector3 NormalOf(Vector3[] p, ushort[] idx, int i) =>
        Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);

    static Vector3 Axis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    [Fact]
    public void EachCellHoldsItsTrianglesClassByClassWithTheBoxOfEachClass()
    {
        var mesh = Street(120);
        var layout = MeshLayout.Of(mesh);
        var range = Assert.Single(layout.ranges);
        var idx = layout.buffers[0].indices;
        var p = mesh.vertices;
        var classesSeen = new HashSet<int>();
        foreach (var cell in range.cells!)
        {
            // the classes follow each other through the cell's range, in axis order, none empty
            Assert.NotEmpty(cell.faces);
            int next = cell.indexStart, lastAxis = -1;
            foreach (var f in cell.faces)
            {
                Assert.Equal(next, f.indexStart);
                Assert.True(f.indexCount > 0 && f.indexCount % 3 == 0);
                Assert.True(f.axis >= lastAxis, "classes out of order");
                lastAxis = f.axis;
                classesSeen.Add(f.axis);
                for (int i = f.indexStart; i < f.indexStart + f.indexCount; i += 3)
                {
                    var n = Vector3.Normalize(NormalOf(p, idx, i));
                    if (f.axis == FaceClass.Other) Assert.True(Math.Abs(n.X) < FaceClass.MinCosine && Math.Abs(n.Y) < FaceClass.MinCosine && Math.Abs(n.Z) < FaceClass.MinCosine);
                    else Assert.True(Vector3.Dot(n, Axis(f.axis)) >= FaceClass.MinCosine, $"a face pointing {n} in class {f.axis}");
                    for (int k = 0; k < 3; k++)
                    {
                        var v = p[idx[i + k]];
                        Assert.True(v == Vector3.Clamp(v, f.min, f.max), $"{v} outside its class's box {f.min} {f.max}");
                    }
                }
                next += f.indexCount;
            }
            Assert.Equal(cell.indexStart + cell.indexCount, next);
        }
        // boxes and slanted roofs: every class turns up
        Assert.Equal(Enumerable.Range(0, 7), classesSeen.Order());
    }

    [Fact]
    public void AnAxisClassIsSlicedAlongItsAxisAndFacesInOnePlaneKeepTheirOrder()
    {
        // a cell of many small quads facing +x at x from -10 to 10 (two of them, overlapping, in the same plane),
        // and a long strip so that the mesh is cut into cells
        var v = new List<Vector3>();
        var t = new List<int>();
        void Quad(float x, float z, float y)
        {
            int i = v.Count;
            v.AddRange([new(x, y, z), new(x, y + 1, z), new(x, y + 1, z + 1), new(x, y, z + 1)]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);   // facing +x
        }
        var rnd = new System.Random(5);
        for (int q = 0; q < 60; q++) Quad(rnd.Next(-10, 11), (float)rnd.NextDouble() * 10, 0);
        int first = v.Count;
        Quad(3, 4, 0);                 // the same plane and place: the one given first must stay first
        int second = v.Count;
        Quad(3, 4, 0.25f);
        for (float z = 12; z < 60; z += 2) Quad(20, z, 5);
        var mesh = new Mesh { name = "Slices", vertices = [.. v], triangles = [.. t] };
        var layout = MeshLayout.Of(mesh);
        var idx = layout.buffers[0].indices;
        var cell = Assert.Single(layout.ranges).cells![0];
        var slices = cell.faces.Where(f => f.axis == 0).ToList();
        Assert.InRange(slices.Count, 2, MeshLayout.MaxSlices);
        for (int s = 1; s < slices.Count; s++) Assert.True(slices[s - 1].min.X <= slices[s].min.X && slices[s - 1].max.X <= slices[s].max.X);
        int at1 = Array.FindIndex(idx, i => i == first), at2 = Array.FindIndex(idx, i => i == second);
        Assert.True(at1 >= 0 && at1 < at2, "two faces in one plane swapped");
    }

    public static TheoryData<string, int, Vector3, Vector3, float, Vector3, bool> Cases => new()
    {
        // what, axis, class box min and max, tilt, eye, all back faces
        { "behind a +x wall", 0, new(5, 0, 0), new(5, 4, 4), 0, new(0, 2, 2), true },
        { "in front of a +x wall", 0, new(5, 0, 0), new(5, 4, 4), 0, new(9, 2, 2), false },
        { "in a +x wall's plane", 0, new(5, 0, 0), new(5, 4, 4), 0, new(5, 2, 2), false },
        { "just behind a +x wall, seeing it almost edge-on from afar", 0, new(5, 0, 0), new(5, 4, 4), 0, new(4.9f, 2, 60), false },
        { "between +x walls at x 2 and 5", 0, new(2, 0, 0), new(5, 4, 4), 0, new(3, 2, 2), false },
        { "before +x walls at x 2 and 5", 0, new(2, 0, 0), new(5, 4, 4), 0, new(1, 2, 2), true },
        { "behind a -x wall", 1, new(5, 0, 0), new(5, 4, 4), 0, new(9, 2, 2), true },
        { "in front of a -x wall", 1, new(5, 0, 0), new(5, 4, 4), 0, new(0, 2, 2), false },
        { "above a floor's underside", 3, new(0, 0, 0), new(4, 0, 4), 0, new(2, 3, 2), true },
        { "below a floor's underside", 3, new(0, 0, 0), new(4, 0, 4), 0, new(2, -3, 2), false },
        { "below a roof", 2, new(0, 8, 0), new(4, 8, 4), 0, new(2, 5, 2), true },
        { "behind +z faces", 4, new(0, 0, 10), new(4, 4, 10), 0, new(2, 2, 0), true },
        { "behind -z faces", 5, new(0, 0, 10), new(4, 4, 10), 0, new(2, 2, 20), true },
        { "in front of -z faces", 5, new(0, 0, 10), new(4, 4, 10), 0, new(2, 2, 0), false },
        // faces tilted up to 0.04 (sine) may turn towards an eye far to the side: only well behind them they are back faces
        { "tilted +x faces, far behind", 0, new(5, 0, 0), new(5, 4, 4), 0.04f, new(0, 2, 2), true },
        { "tilted +x faces, just behind from far aside", 0, new(5, 0, 0), new(5, 4, 4), 0.04f, new(4.5f, 2, 20), false },
        { "the other faces, whatever the eye", FaceClass.Other, new(5, 0, 0), new(5, 4, 4), 0, new(0, 2, 2), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AClassIsLeftOutOnlyWhenTheEyeLiesClearlyBehindEveryFace(string what, int axis, Vector3 min, Vector3 max, float tilt, Vector3 eye, bool expected)
    {
        var f = new FaceClass { axis = axis, min = min, max = max, tilt = tilt, indexCount = 3 };
        Assert.True(expected == f.AllBackFacing(eye, FaceClass.BackMargin), what);
    }

    [Fact]
    public void AClassLeftOutHoldsBackFacesOnlyWhereverTheEyeIs()
    {
        // houses turned a little (faces up to about a degree off the axes) and the slanted roofs, eyes anywhere
        var b = new MeshBuilder();
        var rnd = new System.Random(11);
        for (int i = 0; i < 40; i++)
        {
            var box = new MeshBuilder();
            box.AddBox(Vector3.Zero, new Vector3(1 + (float)rnd.NextDouble() * 4, 1 + (float)rnd.NextDouble() * 8, 1 + (float)rnd.NextDouble() * 6), Color.white);
            var turn = Matrix4x4.CreateFromYawPitchRoll((float)(rnd.NextDouble() - 0.5) * 0.035f, (float)(rnd.NextDouble() - 0.5) * 0.035f, 0);
            b.Add(box.ToMesh("Box"), turn * Matrix4x4.CreateTranslation((float)(rnd.NextDouble() - 0.5) * 20, (float)rnd.NextDouble() * 5, i * 3f));
        }
        var mesh = b.ToMesh("Houses");
        var street = Street(120);
        foreach (var m in new[] { mesh, street })
        {
            var layout = MeshLayout.Of(m);
            var idx = layout.buffers[0].indices;
            var p = m.vertices;
            int left = 0;
            for (int e = 0; e < 400; e++)
            {
                var eye = new Vector3((float)(rnd.NextDouble() - 0.5) * 40, (float)(rnd.NextDouble() - 0.3) * 20, (float)rnd.NextDouble() * 160 - 20);
                foreach (var cell in layout.ranges[0].cells!)
                    foreach (var f in cell.faces)
                    {
                        if (!f.AllBackFacing(eye, FaceClass.BackMargin)) continue;
                        left++;
                        for (int i = f.indexStart; i < f.indexStart + f.indexCount; i += 3)
                        {
                            var n = Vector3.Normalize(NormalOf(p, idx, i));
                            for (int k = 0; k < 3; k++)
                                Assert.True(Vector3.Dot(n, p[idx[i + k]] - eye) > 0, $"a face of class {f.axis} left out that faces the eye at {eye}");
                        }
                    }
            }
            Assert.True(left > 100, $"only {left} classes left out");
        }
    }

    /// <summary>Index ranges a draw covers.</summary>
    static IEnumerable<(int start, int count)> RangesOf(MeshDraw d)
    {
        if (d.ranges == null) { yield return (d.indexStart, d.indexCount); yield break; }
        for (int r = 0; r < d.rangeCount; r++) yield return (d.ranges[(d.rangeFirst + r) * 2], d.ranges[(d.rangeFirst + r) * 2 + 1]);
    }

    sealed class Recorder : SilentDrawBackend
    {
        public readonly List<MeshDraw> opaque = [];
        readonly Dictionary<Mesh, BackendMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        public override bool BeginScene(double uploadBudgetMs) => true;
        public override BackendMesh? Mesh(Mesh mesh)
        {
            if (!_meshes.TryGetValue(mesh, out var g))
            {
                g = new BackendMesh { version = mesh.version };
                foreach (var r in MeshLayout.Of(mesh).ranges)
                    g.pieces.Add(new BackendMeshPiece { submesh = r.submesh, indexStart = r.indexStart, indexCount = r.indexCount, cells = r.cells });
                _meshes[mesh] = g;
            }
            return g;
        }
        public override void DrawOpaque(List<MeshDraw> draws) => opaque.AddRange(draws);
        public override void DrawBlended(in MeshDraw draw) => blended.Add(draw);
        public readonly List<MeshDraw> blended = [];
    }

    static GameObject Put(Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    [Fact]
    public void TheScenePassDrawsInOneDrawEveryClassInViewButThoseThatShowOnlyBackFaces()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -5);
        cam.farClipPlane = 200f;
        var mesh = Street(120);
        var street = Put(mesh, Material.Colored(Color.white), Vector3.Zero);
        var rec = new Recorder();
        RenderContext.Backend = rec;
        host.Step(1);

        var draw = Assert.Single(rec.opaque);
        Assert.True(draw.ranges != null && draw.rangeCount > 1);
        var drawn = new HashSet<int>();
        foreach (var (start, count) in RangesOf(draw))
            for (int i = start; i < start + count; i++) Assert.True(drawn.Add(i), "an index drawn twice");
        var layout = MeshLayout.Of(mesh);
        var idx = layout.buffers[0].indices;
        var eye = cam.transform.position;
        int leftOut = 0;
        foreach (var cell in layout.ranges[0].cells!)
            foreach (var f in cell.faces)
            {
                bool any = drawn.Contains(f.indexStart);
                // a class is drawn whole or not at all (the short gaps between classes drawn may come along)
                if (!any) continue;
                for (int i = f.indexStart; i < f.indexStart + f.indexCount; i++) Assert.Contains(i, drawn);
            }
        // what is left out of the cells in view are back faces only, and there are plenty of them: the houses' far
        // sides, the walls across the street from those the camera faces, the road's underside
        var sub = host.Loop.Get<RenderSubsystem>();
        foreach (var cell in layout.ranges[0].cells!)
            foreach (var f in cell.faces)
                for (int i = f.indexStart; i < f.indexStart + f.indexCount; i += 3)
                {
                    if (drawn.Contains(i)) continue;
                    if (cell.center.Z + cell.extents.Z < eye.Z) continue;   // a cell behind the camera
                    leftOut++;
                    var n = NormalOf(mesh.vertices, idx, i);
                    Assert.True(Vector3.Dot(n, mesh.vertices[idx[i]] - eye) > 0, $"a face of class {f.axis} facing the camera was left out");
                }
        Assert.True(leftOut * 3 >= idx.Length / 5, $"only {leftOut} of {idx.Length / 3} triangles left out");
        Assert.Equal(sub.backIndicesSkipped, leftOut * 3L);
        Assert.True(street.GetComponent<MeshRenderer>().isVisible);
    }

    [Fact]
    public void ABlendedMeshDrawsEveryClassAndAPieceSeenOnlyFromBehindGetsAnEmptyDraw()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -5);
        cam.farClipPlane = 200f;
        // a wall of +x faces standing to the left of the camera: it shows the camera its back
        var v = new List<Vector3>();
        var t = new List<int>();
        for (float z = 0; z < 60; z += 2)
        {
            int i = v.Count;
            v.AddRange([new(-4, 0, z), new(-4, 3, z), new(-4, 3, z + 2), new(-4, 0, z + 2)]);
            t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var wall = Put(new Mesh { name = "Wall", vertices = [.. v], triangles = [.. t] }, Material.Colored(Color.white), Vector3.Zero);
        var glass = Material.Colored(Color.white);
        glass.shader = Shader.Find("Transparent/Diffuse")!;
        var rec = new Recorder();
        RenderContext.Backend = rec;
        host.Step(1);

        var draw = Assert.Single(rec.opaque);
        Assert.Equal((0, 0), (draw.indexCount, draw.rangeCount));
        Assert.NotNull(draw.ranges);
        Assert.True(draw.runs >= 1);
        Assert.True(wall.GetComponent<MeshRenderer>().isVisible);

        // the same wall drawn blended: nothing of it is left out
        wall.GetComponent<MeshRenderer>().sharedMaterial = glass;
        rec.opaque.Clear();
        host.Step(1);
        Assert.Empty(rec.opaque);
        Assert.NotEmpty(rec.blended);
        Assert.All(rec.blended, d => Assert.Null(d.ranges));
        Assert.Equal(0, host.Loop.Get<RenderSubsystem>().backIndicesSkipped);
        Assert.True(host.Loop.Get<RenderSubsystem>().trianglesDrawn >= t.Count / 3 * 9 / 10);
    }
}
