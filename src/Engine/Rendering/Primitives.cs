using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Procedural primitive meshes in the sizes designers know: a 1 x 1 x 1 cube, a sphere of
/// diameter 1, a cylinder and a capsule 2 high and 1 across, a 10 x 10 plane facing up, a
/// 1 x 1 quad facing -Z (towards a camera that looks along +Z) and a cone 1 high and 1 across (<see cref="Cone()"/>).
/// <see cref="Get"/> hands out one shared mesh per kind, so renderers that use it batch
/// together; <see cref="Create"/> makes a fresh copy that may be edited.
/// </summary>
public static class Primitives
{
    static Dictionary<PrimitiveType, Mesh> _shared = new();

    public static Mesh Get(PrimitiveType type)
    {
        if (_shared.TryGetValue(type, out var m) && m) return m;
        m = Create(type);
        _shared[type] = m;
        return m;
    }

    public static Mesh Create(PrimitiveType type)
    {
        var b = new MeshBuilder();
        var white = Color.white;
        switch (type)
        {
            case PrimitiveType.Cube: b.AddBox(Vector3.Zero, Vector3.One, white); break;
            case PrimitiveType.Sphere: b.AddSphere(Vector3.Zero, 0.5f, white, SphereSegments, SphereStacks); break;
            case PrimitiveType.Cylinder: b.AddCylinder(Vector3.Zero, 0.5f, 2f, white); break;
            case PrimitiveType.Capsule: b.AddCapsule(Vector3.Zero, 0.5f, 2f, white); break;
            case PrimitiveType.Plane: b.AddQuad(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), white); break;
            case PrimitiveType.Quad: b.AddQuad(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), white); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>Segments around the shared sphere of <see cref="Get"/>, and its stacks from pole to pole.</summary>
    public const int SphereSegments = 24, SphereStacks = 16;

    /// <summary>The fewest segments a lighter sphere (<see cref="Sphere"/>) is made with.</summary>
    public const int FewestSphereSegments = 6;

    static readonly Dictionary<int, Mesh> Spheres = new();

    /// <summary>
    /// A shared sphere of diameter 1 with <paramref name="segments"/> around (even, from <see cref="FewestSphereSegments"/>;
    /// others are rounded up to one) and half as many stacks, so that its cells are about square: the lighter version
    /// of a round part (see <see cref="Mesh.SetLevelOfDetail(MeshBuilder, float)"/> and <see cref="SphereSegmentsFor(float, float)"/>).
    /// </summary>
    public static Mesh Sphere(int segments)
    {
        segments = Math.Max(FewestSphereSegments, segments + (segments & 1));
        if (Spheres.TryGetValue(segments, out var m) && m) return m;
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.5f, Color.white, segments, segments / 2);
        // shared by lighter versions, which are made apart from the other objects' numbering: so is this
        m = b.ToMeshApart(PrimitiveType.Sphere.ToString());
        Spheres[segments] = m;
        return m;
    }

    /// <summary>
    /// How far inside the round sphere the flat cells of a sphere of <paramref name="segments"/> around and
    /// <paramref name="stacks"/> from pole to pole sink at most, as a share of its radius: a cell sinks deepest at its
    /// middle, 1 - cos(pi / segments) x cos(pi / (2 stacks)). Two such spheres of one size lie within the larger of
    /// their depths of each other (both surfaces lie between that depth and the round sphere).
    /// </summary>
    public static float SphereDepth(int segments, int stacks) =>
        1f - MathF.Cos(MathF.PI / Math.Max(3, segments)) * MathF.Cos(MathF.PI / (2 * Math.Max(1, stacks)));

    /// <summary>
    /// The fewest segments (even, from <see cref="FewestSphereSegments"/> to <see cref="SphereSegments"/>) of a lighter
    /// sphere (<see cref="Sphere"/>) of <paramref name="radius"/> whose surface lies within
    /// <paramref name="largestError"/> of the shared sphere's of the same size; 0 when none does.
    /// </summary>
    public static int SphereSegmentsFor(float radius, float largestError) =>
        SphereSegmentsFor(radius, largestError, SphereSegments, SphereStacks);

    /// <summary>
    /// The same against a sphere of <paramref name="segments"/> around and <paramref name="stacks"/> from pole to pole:
    /// the fewest even segments, from <see cref="FewestSphereSegments"/>, fewer than its own; 0 when none will do.
    /// </summary>
    public static int SphereSegmentsFor(float radius, float largestError, int segments, int stacks)
    {
        if (!(radius > 0) || !(largestError >= 0)) return 0;
        float own = SphereDepth(segments, stacks);
        for (int n = FewestSphereSegments; n <= segments; n += 2)
        {
            // the same segments count only with fewer stacks
            if (n == segments && n / 2 >= stacks) break;
            if (radius * MathF.Max(SphereDepth(n, n / 2), own) <= largestError) return n;
        }
        return 0;
    }

    static readonly Dictionary<int, Mesh> Cylinders = new(), Cones = new();

    /// <summary>A shared closed cylinder 1 across and 1 high with <paramref name="sides"/> sides (from 3), made apart
    /// from the other objects' numbering like <see cref="Sphere"/>: for lighter versions of round parts.</summary>
    public static Mesh Cylinder(int sides) => Lighter(Cylinders, Math.Max(3, sides), (b, n) => b.AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white, n), PrimitiveType.Cylinder.ToString());

    /// <summary>A shared cone 1 across and 1 high (base at y = -0.5) with <paramref name="sides"/> sides (from 3), made
    /// apart like <see cref="Sphere"/>.</summary>
    public static Mesh Cone(int sides) => Lighter(Cones, Math.Max(3, sides), (b, n) => b.AddCone(Vector3.Zero, 0.5f, 1f, Color.white, n), "Cone");

    static Mesh Lighter(Dictionary<int, Mesh> cache, int sides, Action<MeshBuilder, int> build, string name)
    {
        if (cache.TryGetValue(sides, out var m) && m) return m;
        var b = new MeshBuilder();
        build(b, sides);
        m = b.ToMeshApart(name);
        cache[sides] = m;
        return m;
    }

    /// <summary>How far inside its circle a polygon of <paramref name="sides"/> sides lies at most, as a share of the
    /// radius: 1 - cos(pi / sides), for the round side of a cylinder or cone.</summary>
    public static float RoundSideDepth(int sides) => 1f - MathF.Cos(MathF.PI / Math.Max(3, sides));

    static Mesh? _cone;

    /// <summary>The shared cone: 1 high, 1 across, base at y = -0.5.</summary>
    public static Mesh Cone()
    {
        if (_cone) return _cone!;
        var b = new MeshBuilder();
        b.AddCone(Vector3.Zero, 0.5f, 1f, Color.white);
        return _cone = b.ToMesh("Cone");
    }

    /// <summary>Gives a new primitive object its mesh and a renderer with the default material.</summary>
    internal static void Decorate(GameObject go, PrimitiveType type)
    {
        go.AddComponent<MeshFilter>().sharedMesh = Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
    }

    static Material? _default;

    /// <summary>The light grey lit material new primitives get.</summary>
    public static Material DefaultMaterial =>
        _default ? _default! : (_default = Material.Colored(new Color(0.8f, 0.8f, 0.8f, 1f), "Default-Material"));

    /// <summary>A box mesh of any size, optionally painted one vertex colour.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.white);
        return b.ToMesh("Box");
    }
}
