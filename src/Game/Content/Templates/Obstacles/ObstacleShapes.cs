using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Templates.Obstacles;

/// <summary>
/// Builds one obstacle's look as a single mesh with one submesh per colour, so that a whole obstacle is drawn
/// with as many calls as it has colours. Shapes are added in the obstacle's local space (y up from the road,
/// +z along the run).
/// </summary>
/// <param name="materialPrefix">What the colour materials' names start with (other models, such as the
/// road-crossing field's, share this builder under a name of their own).</param>
internal sealed class ObstacleShapes(string materialPrefix = "Obstacle")
{
    readonly MeshBuilder _builder = new();
    readonly List<Material> _materials = new();
    readonly Dictionary<string, int> _byColour = new(StringComparer.Ordinal);

    int Use(string hex, bool unlit)
    {
        string key = (unlit ? "u" : "l") + hex;
        if (!_byColour.TryGetValue(key, out int index))
        {
            index = _materials.Count;
            _materials.Add(unlit ? RunLook.Unlit(hex, materialPrefix + hex) : RunLook.Lit(hex, materialPrefix + hex));
            _byColour[key] = index;
        }
        _builder.currentSubmesh = index;
        return index;
    }

    public ObstacleShapes Box(string hex, Vector3 center, Vector3 size, bool unlit = false)
    {
        Use(hex, unlit);
        _builder.AddBox(center, size, Color.white);
        return this;
    }

    public ObstacleShapes Cylinder(string hex, Vector3 center, float radius, float height, int segments = 16)
    {
        Use(hex, false);
        _builder.AddCylinder(center, radius, height, Color.white, segments);
        return this;
    }

    /// <summary>A cylinder lying along x (a wheel seen from the side).</summary>
    public ObstacleShapes Wheel(string hex, Vector3 center, float radius, float width)
    {
        var wheel = new MeshBuilder();
        wheel.AddCylinder(Vector3.Zero, radius, width, Color.white, 14);
        return Mesh(hex, wheel.ToMesh("Wheel"), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(center));
    }

    /// <summary>A finished mesh in one colour, placed by <paramref name="transform"/>.</summary>
    public ObstacleShapes Mesh(string hex, Mesh mesh, Matrix4x4 transform)
    {
        int index = Use(hex, false);
        _builder.Add(mesh, transform, toSubmesh: index);
        return this;
    }

    public ObstacleShapes Cone(string hex, Vector3 center, float radius, float height, int segments = 16)
    {
        Use(hex, false);
        _builder.AddCone(center, radius, height, Color.white, segments);
        return this;
    }

    public ObstacleShapes Sphere(string hex, Vector3 center, float radius, bool unlit = false)
    {
        Use(hex, unlit);
        _builder.AddSphere(center, radius, Color.white, 14, 10);
        return this;
    }

    /// <summary>A board of alternating stripes along x (warning boards, bars).</summary>
    public ObstacleShapes Stripes(string a, string b, Vector3 center, Vector3 size, int count)
    {
        float w = size.X / count;
        for (int i = 0; i < count; i++)
        {
            float x = center.X - size.X / 2 + w * (i + 0.5f);
            Box(i % 2 == 0 ? a : b, new Vector3(x, center.Y, center.Z), new Vector3(w, size.Y, size.Z));
        }
        return this;
    }

    /// <summary>Puts the mesh on <paramref name="go"/>.</summary>
    public void Apply(GameObject go, string meshName)
    {
        go.AddComponent<MeshFilter>().sharedMesh = _builder.ToMesh(meshName);
        go.AddComponent<MeshRenderer>().sharedMaterials = _materials.ToArray();
    }
}
