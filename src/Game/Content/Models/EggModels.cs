namespace CityCat.Game.Content.Models;

/// <summary>
/// The surprise eggs' meshes: an egg (long axis up, a little narrower at the top, its front facing -z) or a band of
/// it between two heights, and curved patches just above its surface for the scratch covers (their texture
/// coordinates run 0 to 1 across the patch).
/// </summary>
public static class EggModels
{
    public const float RadiusX = 1f, RadiusY = 1.3f;

    static Vector3 Point(float t, float phi, float grow)
    {
        float lat = MathF.PI * t - MathF.PI / 2f;
        float s = MathF.Sin(lat);
        float r = RadiusX * MathF.Cos(lat) * (1f - 0.12f * s) * grow;
        return new Vector3(r * MathF.Sin(phi), RadiusY * s * grow, -r * MathF.Cos(phi));
    }

    static Vector3 Normal(Vector3 p) =>
        Vector3.Normalize(new Vector3(p.X / (RadiusX * RadiusX), p.Y / (RadiusY * RadiusY), p.Z / (RadiusX * RadiusX)));

    /// <summary>The band of the egg from height <paramref name="t0"/> to <paramref name="t1"/> (0 the bottom, 1 the top)
    /// between the angles <paramref name="phi0"/> and <paramref name="phi1"/> (radians, 0 the front), scaled by
    /// <paramref name="grow"/>. With <paramref name="patch"/> the texture runs 0 to 1 across the band; otherwise u goes
    /// round the egg and v up it.</summary>
    public static Mesh Band(string name, float t0, float t1, float phi0, float phi1, float grow = 1f, bool patch = false,
        int segments = 40, int stacks = 24)
    {
        var b = new MeshBuilder();
        int start = b.vertexCount;
        for (int j = 0; j <= stacks; j++)
        {
            float t = t0 + (t1 - t0) * j / stacks;
            for (int i = 0; i <= segments; i++)
            {
                float phi = phi0 + (phi1 - phi0) * i / segments;
                var p = Point(t, phi, grow);
                var uv = patch ? new Vector2(i / (float)segments, j / (float)stacks) : new Vector2(phi / MathF.Tau + 0.5f, t);
                b.AddVertex(p, Normal(p), uv, Color.white);
            }
        }
        int row = segments + 1;
        var verts = new List<Vector3>();
        for (int j = 0; j <= stacks; j++)
            for (int i = 0; i <= segments; i++)
                verts.Add(Point(t0 + (t1 - t0) * j / stacks, phi0 + (phi1 - phi0) * i / segments, grow));
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i, bb = a + 1, c = a + row, d = c + 1;
                Outward(b, verts, start, a, c, d);
                Outward(b, verts, start, a, d, bb);
            }
        return b.ToMesh(name);
    }

    static void Outward(MeshBuilder b, List<Vector3> v, int start, int a, int c, int d)
    {
        var fn = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
        if (fn.LengthSquared() < 1e-12f) return;
        var outward = Normal(v[a]) + Normal(v[c]) + Normal(v[d]);
        if (Vector3.Dot(fn, outward) < 0) b.AddTriangle(start + a, start + d, start + c);
        else b.AddTriangle(start + a, start + c, start + d);
    }

    /// <summary>A whole egg.</summary>
    public static Mesh Whole(string name = "Egg") => Band(name, 0f, 1f, -MathF.PI, MathF.PI);

    /// <summary>An object with the mesh and a lit material wearing <paramref name="texture"/>.</summary>
    public static GameObject Shape(Transform parent, string name, Mesh mesh, Texture2D? texture, Color tint)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var m = Material.Colored(tint, name);
        if (texture) m.mainTexture = texture!;
        r.sharedMaterial = m;
        return go;
    }
}
