namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// Lighter spheres for round parts: how deep a sphere's flat cells sink inside the round one, the fewest segments that
/// keep a lighter sphere within an error of the shared sphere, and lighter versions that take no object number from
/// the count later objects (and so the particle systems' draws) depend on.
/// </summary>
public sealed class LighterSphereTests
{
    /// <summary>Where a ray from the origin along <paramref name="dir"/> leaves the mesh (its nearest crossing).</summary>
    static float Radial(Vector3[] v, int[] t, Vector3 dir)
    {
        float best = float.MaxValue;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float den = Vector3.Dot(n, dir);
            if (n.LengthSquared() < 1e-14f || MathF.Abs(den) < 1e-9f) continue;
            float s = Vector3.Dot(n, a) / den;
            if (s <= 0 || s >= best) continue;
            var p = dir * s;
            const float Slack = -1e-7f;
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= Slack && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= Slack &&
                Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= Slack)
                best = s;
        }
        return best;
    }

    /// <summary>Directions spread over the whole sphere (a spiral), with the six axes.</summary>
    static IEnumerable<Vector3> Directions(int count)
    {
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            yield return axis;
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / count, r = MathF.Sqrt(1 - y * y);
            yield return new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
    }

    static Mesh UvSphere(int segments, int stacks)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.5f, Color.white, segments, stacks);
        return b.ToMesh("Ball");
    }

    [Theory]
    [InlineData(6, 3)]
    [InlineData(12, 6)]
    [InlineData(16, 8)]
    [InlineData(24, 12)]
    [InlineData(24, 16)]
    public void TheDepthBoundsHowFarTheCellsSinkAndIsClose(int segments, int stacks)
    {
        var m = UvSphere(segments, stacks);
        var v = m.vertices;
        var t = m.triangles;
        float deepest = 0;
        foreach (var d in Directions(1500))
        {
            float r = Radial(v, t, d);
            Assert.True(r < float.MaxValue, $"no crossing along {d}: the sphere has a hole");
            deepest = MathF.Max(deepest, (0.5f - r) / 0.5f);
        }
        float bound = Primitives.SphereDepth(segments, stacks);
        Assert.InRange(deepest, 0.85f * bound, bound * 1.0001f + 1e-6f);
    }

    public static TheoryData<float, float, int> SegmentCases => new()
    {
        // radius, largest error, fewest segments (0: none will do, the shared sphere's own cells sink deeper)
        { 0.0175f, 0.0059f, 6 },
        { 0.1f, 0.0059f, 14 },
        { 0.12f, 0.0059f, 16 },
        { 0.3f, 0.0059f, 24 },     // 24 around with 12 stacks instead of 16
        { 0.36f, 0.0059f, 0 },
        { 0.5f, 0.0059f, 0 },
        { 0.1f, 0.05f, 6 },
        { 0f, 0.01f, 0 },
        { 0.1f, -1f, 0 },
        { 0.1f, float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void TheFewestSegmentsKeepTheLighterSphereWithinTheErrorOfTheSharedOne(float radius, float error, int expected)
    {
        int n = Primitives.SphereSegmentsFor(radius, error);
        Assert.Equal(expected, n);
        if (n == 0) return;
        // measured: along every direction the two surfaces lie within the error of each other
        var scale = Matrix4x4.CreateScale(2 * radius);
        var light = new MeshBuilder();
        light.Add(Primitives.Sphere(n), scale);
        var full = new MeshBuilder();
        full.Add(Primitives.Get(PrimitiveType.Sphere), scale);
        Mesh l = light.ToMesh(), f = full.ToMesh();
        Vector3[] lv = l.vertices, fv = f.vertices;
        int[] lt = l.triangles, ft = f.triangles;
        float widest = 0;
        foreach (var d in Directions(800)) widest = MathF.Max(widest, MathF.Abs(Radial(lv, lt, d) - Radial(fv, ft, d)));
        Assert.InRange(widest, 0, error);
        Assert.True(l.triangles.Length < f.triangles.Length);
    }

    [Theory]
    [InlineData(0.29f, 0.02f, 14, 9, 12)]    // a pick-up's sphere of 14 x 9
    [InlineData(0.2f, 0.01f, 14, 9, 14)]   // the same segments with 7 stacks instead of 9
    [InlineData(0.29f, 0.011f, 14, 9, 0)]
    [InlineData(0.04f, 0.02f, 14, 9, 6)]
    public void AgainstAnotherSphereTheSegmentsAreFewerThanItsOwn(float radius, float error, int segments, int stacks, int expected)
    {
        int n = Primitives.SphereSegmentsFor(radius, error, segments, stacks);
        Assert.Equal(expected, n);
        if (n > 0) Assert.True(n * (n / 2) < segments * stacks);
    }

    [Fact]
    public void LighterCylindersAndConesAreSharedAndNumberedApart()
    {
        Assert.Same(Primitives.Cylinder(7), Primitives.Cylinder(7));
        Assert.Same(Primitives.Cone(5), Primitives.Cone(5));
        Assert.Same(Primitives.Cone(3), Primitives.Cone(1));
        var before = new Mesh();
        _ = Primitives.Cylinder(9);
        _ = Primitives.Cone(9);
        Assert.Equal(before.GetInstanceID() + 1, new Mesh().GetInstanceID());
        Assert.True(Primitives.Cylinder(9).GetInstanceID() < 0 && Primitives.Cone(9).GetInstanceID() < 0);
        // 1 across and 1 high, as the units they stand in for
        foreach (var m in new[] { Primitives.Cylinder(9), Primitives.Cone(9) })
        {
            Assert.Equal(0.5f, m.bounds.extents.Y, 4);
            Assert.InRange(m.bounds.extents.X, 0.5f * MathF.Cos(MathF.PI / 9), 0.5f);
        }
        Assert.Equal(1f - MathF.Cos(MathF.PI / 9), Primitives.RoundSideDepth(9), 5);
    }

    [Fact]
    public void LighterSpheresAreSharedEvenAndFromSixSegments()
    {
        Assert.Same(Primitives.Sphere(10), Primitives.Sphere(10));
        Assert.Same(Primitives.Sphere(10), Primitives.Sphere(9));
        Assert.Same(Primitives.Sphere(6), Primitives.Sphere(2));
        foreach (int n in new[] { 6, 10, 24 })
        {
            var s = Primitives.Sphere(n);
            // n around and n / 2 stacks, the two rings of triangles at the poles single
            Assert.Equal(n * (n / 2) * 2 - 2 * n, s.triangles.Length / 3);
            Assert.Equal(0.5f, s.bounds.extents.Y, 4);
        }
    }

    [Fact]
    public void ALighterVersionBuiltFromABuilderTakesNoNumberFromLaterObjects()
    {
        using var host = new CityCat.Engine.Hosting.HeadlessHost();
        var full = new Mesh { name = "Part" };
        var before = new Mesh();
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(8), Matrix4x4.CreateScale(0.2f));
        full.SetLevelOfDetail(b, 0.01f);
        _ = Primitives.Sphere(12);
        var after = new Mesh();

        // the objects made around it are numbered as if it had not been made (particle systems seed from the numbers)
        Assert.Equal(before.GetInstanceID() + 1, after.GetInstanceID());
        var lighter = full.LighterMesh;
        Assert.NotNull(lighter);
        Assert.True(lighter!.GetInstanceID() < 0);
        Assert.True(Primitives.Sphere(12).GetInstanceID() < 0);
        Assert.Equal("Part", lighter.name);
        Assert.Equal(b.vertexCount, lighter.vertexCount);
        Assert.Equal(0.01f, full.LighterMeshError);
        // apart from its number it is a mesh like another: it compares equal to itself and is distinct from others
        Assert.True(lighter == full.LighterMesh);
        Assert.False(lighter == after);
    }
}
