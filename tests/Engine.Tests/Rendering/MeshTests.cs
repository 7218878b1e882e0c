/*
 * Checks mesh data, the built-in primitives and the two ways of joining meshes, MeshBuilder and
 * CombineMeshes. Each test builds its meshes in memory and reads their arrays back, with no host
 * running. The winding tests share one convention: for a triangle a, b, c the cross product (b -
 * a) x (c - a) points to the side the face is seen from. Index order therefore matters as much as
 * the positions do.
 */
namespace CityCat.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveType> Kinds => new()
    {
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Plane, PrimitiveType.Quad,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrimitiveFacesPointOutwardsAndAgreeWithTheirNormals(PrimitiveType kind)
    {
        var m = Primitives.Create(kind);
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so a triangle with no area
            // gives zero and fails the strict comparisons below.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // The sum is not normalised, since only the sign of the dot product is used.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind}: triangle {i / 3} winds against its normals");
            // A flat shape has no inside, so plane and quad skip this check. For the solids, the
            // triangle's middle seen from the origin serves as the outward direction.
            if (kind is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, mid) > 0, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void PrimitivesHaveTheUsualSizes(PrimitiveType kind, float x, float y, float z)
    {
        // Sizes are compared to three decimal places. The zero in the plane's y and the quad's z
        // means a flat mesh has flat bounds, not padded ones.
        var size = Primitives.Create(kind).bounds.size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void QuadAndPlaneFaceTheirDocumentedWays()
    {
        Assert.All(Primitives.Create(PrimitiveType.Quad).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Primitives.Create(PrimitiveType.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void SubmeshesKeepTheirOwnTriangles()
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        m.subMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 1, 3, 2 }, 1);
        Assert.Equal([0, 1, 2], m.GetTriangles(0));
        Assert.Equal([1, 3, 2], m.GetTriangles(1));
        // The whole-mesh list is the submesh lists joined in submesh order.
        Assert.Equal([0, 1, 2, 1, 3, 2], m.triangles);
        // The four vertices reach from (0, 0, 0) to (1, 1, 1), which gives the centre 0.5 and the
        // size 1 on each axis.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0.5f), Vector3.One), m.bounds);
    }

    /// <summary>
    /// The cases are an index past the three vertices, a list whose length is no multiple of three,
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { -1, 0, 1 })]
    public void BadTrianglesAreRefusedAndTheOldOnesKept(int[] bad)
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        m.triangles = [0, 1, 2];
        // The setter does not throw on a bad list: it logs an error and leaves the earlier
        // triangles in place.
        m.triangles = bad;
        Assert.Equal([0, 1, 2], m.triangles);
        Assert.True(Debug.HasLogged("not set", LogType.Error));
    }

    [Fact]
    public void ArraysAreCopiesAndChangesBumpTheVersion()
    {
        var m = Primitives.Create(PrimitiveType.Cube);
        var v = m.vertices;
        // Writing to the returned array must not reach the mesh; only assigning the array back, as
        // below, changes it and raises the version.
        v[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(v[0], m.vertices[0]);
        int before = m.version;
        m.vertices = v;
        Assert.True(m.version > before);
    }

    [Fact]
    public void BuilderCombinesPlacedPartsAndKeepsFacesOutwardUnderMirroring()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateTranslation(2, 0, 0), Color.red);
        // Scaling x by -1 mirrors the cube, which would turn its faces inwards unless the builder
        // reverses their winding. The mirror comes first in the product, so the cube is flipped
        // about its own centre and then moved to x = -2.
        b.Add(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0), Color.blue);
        var m = b.ToMesh("Pair");
        // Two cubes of 24 vertices each. Their centres at x = -2 and 2 with a width of 1 span -2.5
        // to 2.5, hence the size of 5.
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(5, 1, 1)), m.bounds);
        var v = m.vertices; var t = m.triangles; var c = m.colors;
        Assert.Equal(Color.red, c[0]);
        Assert.Equal(Color.blue, c[47]);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // The sign of x tells which cube a triangle belongs to. It is never zero here, as the
            // cubes lie between 1.5 and 2.5 on either side.
            var centre = new Vector3(MathF.Sign(mid.X) * 2, 0, 0);
            Assert.True(Vector3.Dot(face, mid - centre) > 0);
        }
    }

    [Fact]
    public void CombineMeshesKeepsSubmeshesApartWhenAsked()
    {
        var a = Primitives.Create(PrimitiveType.Quad);
        var m = new Mesh();
        m.CombineMeshes([
            new CombineInstance { mesh = a, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = a, transform = Matrix4x4.CreateTranslation(0, 2, 0) },
        ], mergeSubMeshes: false);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(6, m.GetTriangles(1).Length);
        // The second quad's indices are shifted past the first quad's four vertices, so none may
        // be below 4.
        Assert.All(m.GetTriangles(1), i => Assert.True(i >= 4));
    }
}
