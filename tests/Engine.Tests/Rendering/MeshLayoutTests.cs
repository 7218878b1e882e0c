using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// What the window renderer uploads of a mesh: its vertices once, each submesh an index range of them, and past
/// the 16-bit limit a few buffers that together still draw every triangle of every submesh.
/// </summary>
public sealed class MeshLayoutTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A street-block-like mesh: fourteen parts, one submesh each, placed apart.</summary>
    static Mesh FourteenParts()
    {
        var parts = new CombineInstance[14];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = new CombineInstance
            {
                mesh = Primitives.Create(i % 2 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cylinder),
                transform = Matrix4x4.CreateTranslation(i * 3f, 0, 0),
            };
        var m = new Mesh { name = "Block" };
        m.CombineMeshes(parts, mergeSubMeshes: false);
        return m;
    }

    /// <summary>An index list as its triangles, each with its vertices in its own order.</summary>
    static List<(int, int, int)> Triangles(int[] indices)
    {
        var list = new List<(int, int, int)>();
        for (int i = 0; i + 2 < indices.Length; i += 3) list.Add((indices[i], indices[i + 1], indices[i + 2]));
        return list;
    }

    /// <summary>The triangles a layout draws for each submesh, in mesh vertex numbers and in draw order.</summary>
    static List<int>[] DrawnTriangles(MeshLayout layout, int subMeshCount)
    {
        var drawn = new List<int>[subMeshCount];
        for (int s = 0; s < subMeshCount; s++) drawn[s] = [];
        foreach (var r in layout.ranges)
        {
            var b = layout.buffers[r.buffer];
            for (int i = r.indexStart; i < r.indexStart + r.indexCount; i++)
                drawn[r.submesh].Add(b.map == null ? b.indices[i] : b.map[b.indices[i]]);
        }
        return drawn;
    }

    [Fact]
    public void AMeshOfFourteenSubmeshesGoesUpAsOneVertexCopyWithAnIndexRangePerSubmesh()
    {
        var mesh = FourteenParts();
        Assert.Equal(14, mesh.subMeshCount);
        var layout = MeshLayout.Of(mesh);

        Assert.Single(layout.buffers);
        Assert.Null(layout.buffers[0].map);
        Assert.Equal(mesh.vertexCount, layout.uploadedVertices);
        Assert.Equal(14, layout.ranges.Count);
        // the ranges follow each other through the one index list, each holding its submesh's triangles (the block is
        // long enough to be cut into cells, so they come cell by cell and by the way their faces point)
        int next = 0;
        for (int s = 0; s < 14; s++)
        {
            var r = layout.ranges[s];
            Assert.Equal((0, s, next), (r.buffer, r.submesh, r.indexStart));
            var tris = mesh.GetTriangles(s);
            Assert.Equal(Triangles(tris).Order(), Triangles(layout.buffers[0].indices.AsSpan(r.indexStart, r.indexCount).ToArray().Select(i => (int)i).ToArray()).Order());
            // a draw of the range counts the vertices its submesh uses, not the whole buffer
            Assert.Equal(tris.Distinct().Count(), r.vertexCount);
            next += r.indexCount;
        }
        Assert.Equal(layout.buffers[0].indices.Length, next);
        // the parts share no vertices: the ranges together use each vertex that any triangle uses once
        Assert.Equal(mesh.triangles.Distinct().Count(), layout.ranges.Sum(r => r.vertexCount));
    }

    [Fact]
    public void SubmeshesWithoutTrianglesAreNotDrawnAndAMeshWithoutTrianglesUploadsNothing()
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        m.subMeshCount = 3;
        m.SetTriangles(new[] { 0, 2, 1 }, 1);
        var layout = MeshLayout.Of(m);
        Assert.Equal([1], layout.ranges.Select(r => r.submesh));
        Assert.Equal(3, layout.uploadedVertices);

        var bare = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Empty(MeshLayout.Of(bare).buffers);
        Assert.Empty(MeshLayout.Of(new Mesh()).ranges);
    }

    /// <summary>A grid of rows x columns vertices, its triangles split into submeshes by column band.</summary>
    static (int vertexCount, int[][] submeshes) Grid(int columns, int rows, int bands)
    {
        var subs = new List<int>[bands];
        for (int b = 0; b < bands; b++) subs[b] = [];
        for (int y = 0; y + 1 < rows; y++)
            for (int x = 0; x + 1 < columns; x++)
            {
                int a = y * columns + x, c = a + columns;
                subs[x * bands / (columns - 1)].AddRange([a, c, c + 1, a, c + 1, a + 1]);
            }
        return (columns * rows, subs.Select(s => s.ToArray()).ToArray());
    }

    public static TheoryData<int, int, int, int> Splits => new()
    {
        // columns, rows, submeshes, vertices per buffer
        { 40, 30, 1, 200 },
        { 40, 30, 3, 200 },
        { 40, 30, 5, 97 },
        { 300, 240, 2, MeshLayout.MaxVertices },   // the real limit: 72,000 vertices
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void AMeshPastTheLimitIsSplitAndStillDrawsEveryTriangleOfEverySubmesh(int columns, int rows, int bands, int limit)
    {
        var (vertexCount, subs) = Grid(columns, rows, bands);
        var layout = MeshLayout.Of(vertexCount, subs.Length, s => subs[s], limit);

        Assert.True(layout.buffers.Count > 1);
        Assert.All(layout.buffers, b => Assert.True(b.vertexCount <= limit && b.map!.Length == b.vertexCount));
        var drawn = DrawnTriangles(layout, subs.Length);
        for (int s = 0; s < subs.Length; s++) Assert.Equal(subs[s], drawn[s]);
        // ranges never run past their buffer, and a vertex is copied again only where a later buffer needs it: at
        // most along the seam rows between two buffers
        Assert.All(layout.ranges, r => Assert.True(r.indexStart + r.indexCount <= layout.buffers[r.buffer].indices.Length));
        int bound = vertexCount + (layout.buffers.Count - 1) * 2 * columns;
        Assert.True(layout.uploadedVertices <= bound, $"{layout.uploadedVertices} vertices sent for {vertexCount} in {layout.buffers.Count} buffers");
    }

    /// <summary>A street: short quads along z every two units, and one long quad (the road) through the whole length.</summary>
    static Mesh LongStreet(float length)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        void Quad(float x, float z0, float z1)
        {
            int i = v.Count;
            v.AddRange([new(x, 0, z0), new(x, 1, z0), new(x, 1, z1), new(x, 0, z1)]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(-3, 0, length);                                      // the long one first
        for (float z = 0; z < length; z += 2) Quad(3, z, z + 1);
        return new Mesh { name = "Street", vertices = [.. v], triangles = [.. t] };
    }

    [Fact]
    public void ALongMeshIsCutIntoCellsAlongItsLongestSideWithTheLongTrianglesLast()
    {
        var mesh = LongStreet(100);
        var range = Assert.Single(MeshLayout.Of(mesh).ranges);
        var cells = range.cells!;
        var indices = MeshLayout.Of(mesh).buffers[0].indices;
        int cellCount = (int)(100 / MeshLayout.CellLength);
        Assert.Equal(cellCount + 1, cells.Length);
        // the cells follow each other through the range, nearest z first, each inside its slice of the length
        int next = range.indexStart;
        for (int c = 0; c < cells.Length; c++)
        {
            Assert.Equal(next, cells[c].indexStart);
            next += cells[c].indexCount;
            for (int i = cells[c].indexStart; i < cells[c].indexStart + cells[c].indexCount; i++)
            {
                var p = mesh.vertices[indices[i]];
                Assert.True(Math.Abs(p.Z - cells[c].center.Z) <= cells[c].extents.Z + 1e-4f && Math.Abs(p.X - cells[c].center.X) <= cells[c].extents.X + 1e-4f);
            }
            if (c > 0 && c < cellCount) Assert.True(cells[c].center.Z > cells[c - 1].center.Z);
        }
        Assert.Equal(range.indexStart + range.indexCount, next);
        // the long quad is the last cell, spanning the whole length
        Assert.Equal(6, cells[^1].indexCount);
        Assert.Equal(50f, cells[^1].extents.Z, 3);
        // the same triangles as the mesh's, reordered
        var drawn = new List<(int, int, int)>();
        for (int i = range.indexStart; i < range.indexStart + range.indexCount; i += 3) drawn.Add((indices[i], indices[i + 1], indices[i + 2]));
        var tris = mesh.triangles;
        var own = new List<(int, int, int)>();
        for (int i = 0; i < tris.Length; i += 3) own.Add((tris[i], tris[i + 1], tris[i + 2]));
        Assert.Equal(own.OrderBy(x => x), drawn.OrderBy(x => x));
    }

    [Fact]
    public void AShortMeshIsNotCut()
    {
        Assert.Null(Assert.Single(MeshLayout.Of(LongStreet(MeshLayout.CellLength * (MeshLayout.MinCells - 0.5f))).ranges).cells);
        Assert.NotNull(Assert.Single(MeshLayout.Of(LongStreet(MeshLayout.CellLength * MeshLayout.MinCells)).ranges).cells);
    }
}
