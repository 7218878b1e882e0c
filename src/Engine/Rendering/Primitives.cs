using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Procedural primitive meshes in the sizes designers know: a 1 x 1 x 1 cube, a sphere of
/// diameter 1, a cylinder and a capsule 2 high and 1 across, a 10 x 10 plane facing up, a
/// 1 x 1 quad facing -Z (towards a camera that looks along +Z) and a cone 1 high and 1 across (<see cref="Cone"/>).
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
            case PrimitiveType.Sphere: b.AddSphere(Vector3.Zero, 0.5f, white); break;
            case PrimitiveType.Cylinder: b.AddCylinder(Vector3.Zero, 0.5f, 2f, white); break;
            case PrimitiveType.Capsule: b.AddCapsule(Vector3.Zero, 0.5f, 2f, white); break;
            case PrimitiveType.Plane: b.AddQuad(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), white); break;
            case PrimitiveType.Quad: b.AddQuad(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), white); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b.ToMesh(type.ToString());
    }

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
