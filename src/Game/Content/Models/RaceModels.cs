namespace CityCat.Game.Content.Models;

/// <summary>
/// The water race's meshes, built from primitives with their colours baked into the vertices (so one white material
/// draws them all): the water block's surface, rocks, buoys, gate arches, channel walls, islands with palms, the
/// four rings, fish, the boat's hull, windscreen, wheel and side fins, and the scenery's shallows, corals, floats,
/// windmill and beacon. Each is built once and shared.
/// </summary>
public static class RaceModels
{
    static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    static Mesh Get(string name, Action<MeshBuilder> build)
    {
        if (Cache.TryGetValue(name, out var m) && m) return m;
        var b = new MeshBuilder();
        build(b);
        m = b.ToMesh(name);
        Cache[name] = m;
        return m;
    }

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>A 64 × 64 water surface at y = 0, in a grid of quads (so fog and light fall smoothly).</summary>
    public static Mesh Water => Get("RaceWater", b =>
    {
        const int N = 8;
        const float S = 64f / N;
        for (int i = 0; i < N; i++)
            for (int j = 0; j < N; j++)
            {
                var c = new Vector3(-32f + (i + 0.5f) * S, 0f, -32f + (j + 0.5f) * S);
                b.AddQuad(c, new Vector3(S / 2f, 0, 0), new Vector3(0, 0, S / 2f), Color.white,
                    new Vector2(i / (float)N, j / (float)N), new Vector2((i + 1) / (float)N, (j + 1) / (float)N));
            }
    });

    /// <summary>A rock: three grey lumps, about 2 units across and 2.5 high.</summary>
    public static Mesh Rock => Get("RaceRock", b =>
    {
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(2.4f, 2.6f, 2.2f) * Matrix4x4.CreateTranslation(0, 0.6f, 0), C("#7D8590"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(1.5f, 1.6f, 1.5f) * Matrix4x4.CreateTranslation(0.9f, 0.3f, 0.5f), C("#69717C"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(1.2f, 1.1f, 1.3f) * Matrix4x4.CreateTranslation(-0.8f, 0.2f, -0.4f), C("#8E96A0"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.9f, 0.35f, 0.8f) * Matrix4x4.CreateTranslation(0.1f, 1.85f, 0.1f), C("#A7C48A"));
    });

    /// <summary>A buoy: a red and white float with a cone top and a light.</summary>
    public static Mesh Buoy => Get("RaceBuoy", b =>
    {
        b.AddCylinder(new Vector3(0, 0.3f, 0), 0.8f, 0.8f, C("#E8453C"));
        b.AddCylinder(new Vector3(0, 0.95f, 0), 0.6f, 0.5f, C("#F4F4F4"));
        b.AddCone(new Vector3(0, 1.6f, 0), 0.55f, 0.8f, C("#E8453C"));
        b.AddSphere(new Vector3(0, 2.1f, 0), 0.18f, C("#FFE066"));
    });

    /// <summary>A gate: two striped posts under a yellow arch, 12 units wide.</summary>
    public static Mesh Gate => Get("RaceGate", b =>
    {
        foreach (float x in new[] { -6f, 6f })
        {
            for (int k = 0; k < 4; k++)
                b.AddCylinder(new Vector3(x, 0.5f + k, 0), 0.5f, 1f, k % 2 == 0 ? C("#F2F2F2") : C("#2F7FE0"));
            b.AddSphere(new Vector3(x, 4.4f, 0), 0.6f, C("#FFC83D"));
        }
        b.AddBox(new Vector3(0, 4.4f, 0), new Vector3(12f, 0.6f, 0.6f), C("#FFC83D"));
        b.AddBox(new Vector3(0, 4.9f, 0), new Vector3(4f, 0.8f, 0.3f), C("#FF8A1E"));
    });

    /// <summary>A channel wall: a row of rocks with a grassy top, 2 wide and 40 long along z.</summary>
    public static Mesh Wall => Get("RaceWall", b =>
    {
        b.AddBox(new Vector3(0, 0.8f, 0), new Vector3(2.4f, 2.0f, 40f), C("#7D8590"));
        b.AddBox(new Vector3(0, 1.9f, 0), new Vector3(2.0f, 0.3f, 39f), C("#7FB069"));
        for (int k = 0; k < 8; k++)
            b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(2.6f, 2.2f, 3.2f) * Matrix4x4.CreateTranslation(0, 0.6f, -17.5f + k * 5f),
                k % 2 == 0 ? C("#69717C") : C("#8E96A0"));
    });

    /// <summary>An island: a sand disc with a grass top, about 10 across.</summary>
    public static Mesh Island => Get("RaceIsland", b =>
    {
        b.AddCylinder(new Vector3(0, 0.2f, 0), 5.2f, 0.8f, C("#F2D492"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(8.4f, 1.6f, 8.4f) * Matrix4x4.CreateTranslation(0, 0.6f, 0), C("#7FB069"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(2.2f, 1.2f, 2f) * Matrix4x4.CreateTranslation(2.4f, 0.7f, -2.2f), C("#8E96A0"));
    });

    /// <summary>A palm tree: a leaning trunk and a crown of leaves, about 6 high.</summary>
    public static Mesh Palm => Get("RacePalm", b =>
    {
        for (int k = 0; k < 6; k++)
            b.AddCylinder(new Vector3(k * 0.12f, 0.5f + k, 0), 0.28f - k * 0.02f, 1.02f, k % 2 == 0 ? C("#9C6B3F") : C("#8A5C34"));
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            var m = Matrix4x4.CreateScale(0.5f, 0.18f, 2.6f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationY(a) *
                Matrix4x4.CreateTranslation(0.7f + MathF.Sin(a) * 1.1f, 6.0f, MathF.Cos(a) * 1.1f);
            b.Add(Primitives.Get(PrimitiveType.Sphere), m, C("#3FA34D"));
        }
        b.AddSphere(new Vector3(0.75f, 5.7f, 0.2f), 0.3f, C("#6B4A2B"));
    });

    /// <summary>A ring: a torus of radius 1.6 standing upright across the way, in the given colour, with a bright core.</summary>
    public static Mesh Ring(string name, Color colour, Color core) => Get("RaceRing" + name, b =>
    {
        const int Segments = 28;
        const float R = 1.6f, T = 0.28f;
        var tube = Matrix4x4.CreateScale(T * 2f);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var at = new Vector3(MathF.Cos(a) * R, MathF.Sin(a) * R, 0f);
            b.Add(Primitives.Get(PrimitiveType.Sphere), tube * Matrix4x4.CreateTranslation(at), colour);
        }
        b.AddSphere(Vector3.Zero, 0.55f, core, 16, 10);
    });

    /// <summary>A fish along its own +y (the way it swims): an orange body with a tail and fins.</summary>
    public static Mesh Fish => Get("RaceFish", b =>
    {
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.45f, 1.2f, 0.6f), C("#FF8A3D"));
        b.AddCone(new Vector3(0, -0.75f, 0), 0.35f, 0.5f, C("#FFB45E"));
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.1f, 0.4f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.1f, 0.32f), C("#FFB45E"));
        b.AddSphere(new Vector3(0.16f, 0.38f, 0.12f), 0.08f, C("#1E1E1E"));
        b.AddSphere(new Vector3(-0.16f, 0.38f, 0.12f), 0.08f, C("#1E1E1E"));
    });

    /// <summary>The boat's hull in the given colours: a rounded body with a pointed bow, a trim line and a seat.</summary>
    public static Mesh Hull(string name, Color body, Color trim) => Get("RaceHull" + name, b =>
    {
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(2.2f, 0.9f, 4.2f) * Matrix4x4.CreateTranslation(0, 0.15f, 0), body);
        b.AddBox(new Vector3(0, 0.5f, -0.2f), new Vector3(1.9f, 0.35f, 3.2f), body);
        b.AddBox(new Vector3(0, 0.72f, -0.2f), new Vector3(2.0f, 0.1f, 3.3f), trim);
        b.AddCone(new Vector3(0, 0.4f, 2.1f), 0.6f, 1.2f, trim);
        b.AddBox(new Vector3(0, 0.9f, -0.9f), new Vector3(1.1f, 0.35f, 0.9f), C("#3A3F4B"));
        b.AddBox(new Vector3(0, 1.1f, -1.35f), new Vector3(1.1f, 0.3f, 0.2f), C("#3A3F4B"));
        b.AddCylinder(new Vector3(0, 0.6f, -2.15f), 0.35f, 0.5f, C("#3A3F4B"));
    });

    /// <summary>The windscreen, a pale blue pane ahead of the seat.</summary>
    public static Mesh Windscreen => Get("RaceWindscreen", b =>
        b.Add(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(1.5f, 0.55f, 0.06f) * Matrix4x4.CreateRotationX(-0.5f) *
            Matrix4x4.CreateTranslation(0, 1.2f, 0.75f), C("#BFE6FF")));

    /// <summary>The steering wheel on its column.</summary>
    public static Mesh Wheel => Get("RaceWheel", b =>
    {
        const int Segments = 16;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            b.AddSphere(new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0f), 0.06f, C("#222222"), 8, 6);
        }
        b.AddBox(Vector3.Zero, new Vector3(0.5f, 0.06f, 0.06f), C("#444444"));
        b.AddCylinder(new Vector3(0, -0.3f, 0.15f), 0.05f, 0.6f, C("#444444"));
    });

    /// <summary>A side fin: a small wing with a float at its tip, turned by the steering.</summary>
    public static Mesh Fin => Get("RaceFin", b =>
    {
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.15f, 1.0f, 0.8f), C("#FFC83D"));
        b.AddCapsule(new Vector3(0, 1.05f, 0), 0.2f, 1.2f, C("#F4F4F4"), 12, 4);
    });

    /// <summary>A shallow patch of water: a flat turquoise disc of radius 1 at y = 0, its uv across the disc.</summary>
    public static Mesh Shallows => Get("RaceShallows", b => b.AddDisc(Vector3.Zero, 1f, true, C("#5FD3C8"), 32));

    /// <summary>A coral cluster in one of three colourings (0 pink, 1 orange, 2 violet), about 1.5 across and 1 high.</summary>
    public static Mesh Coral(int variant) => Get("RaceCoral" + variant, b =>
    {
        var (a, c) = (variant % 3) switch
        {
            0 => (C("#FF7FA8"), C("#FFC2D6")),
            1 => (C("#FF9A3D"), C("#FFD18A")),
            _ => (C("#A77BFF"), C("#D9C4FF")),
        };
        for (int k = 0; k < 5; k++)
        {
            float ang = k * MathF.Tau / 5f + variant;
            var at = new Vector3(MathF.Cos(ang) * 0.5f, 0.25f + (k % 2) * 0.2f, MathF.Sin(ang) * 0.5f);
            b.AddCapsule(at, 0.16f, 0.7f + (k % 3) * 0.2f, k % 2 == 0 ? a : c, 10, 4);
        }
        b.AddSphere(new Vector3(0, 0.2f, 0), 0.35f, a, 12, 8);
    });

    /// <summary>A fishing float: a white ball with a light grey band and a stick on top, tinted by its material.</summary>
    public static Mesh Float => Get("RaceFloat", b =>
    {
        b.AddSphere(new Vector3(0, 0.2f, 0), 0.45f, C("#FFFFFF"), 16, 10);
        b.AddCylinder(new Vector3(0, 0.2f, 0), 0.47f, 0.14f, C("#DADADA"), 16);
        b.AddCylinder(new Vector3(0, 0.85f, 0), 0.05f, 0.6f, C("#F4F4F4"), 8);
    });

    /// <summary>A small windmill's tower with its cap, about 4.5 high; the rotor sits at (0, 4, -0.7).</summary>
    public static Mesh Windmill => Get("RaceWindmill", b =>
    {
        b.AddCone(new Vector3(0, 1.6f, 0), 0.9f, 3.2f, C("#F4EEDD"));
        b.AddCylinder(new Vector3(0, 1.2f, 0), 0.78f, 2.4f, C("#F4EEDD"));
        b.AddBox(new Vector3(0, 0.6f, -0.72f), new Vector3(0.5f, 0.9f, 0.1f), C("#8A5C34"));
        b.AddCone(new Vector3(0, 3.9f, 0), 0.7f, 0.9f, C("#C8553D"));
    });

    /// <summary>A windmill's rotor: four white sails about its own z, 2.6 across.</summary>
    public static Mesh Rotor => Get("RaceRotor", b =>
    {
        for (int k = 0; k < 4; k++)
        {
            var m = Matrix4x4.CreateScale(0.45f, 1.2f, 0.06f) * Matrix4x4.CreateTranslation(0.12f, 0.75f, 0) * Matrix4x4.CreateRotationZ(k * MathF.PI / 2f);
            b.Add(Primitives.Get(PrimitiveType.Cube), m, C("#FFFFFF"));
        }
        b.AddSphere(Vector3.Zero, 0.18f, C("#6B4A2B"), 10, 6);
    });

    /// <summary>A beacon's turning head: a yellow lamp between two orange reflectors.</summary>
    public static Mesh Beacon => Get("RaceBeacon", b =>
    {
        b.AddSphere(Vector3.Zero, 0.35f, C("#FFE066"), 12, 8);
        b.AddBox(new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.12f), C("#FF8A1E"));
        b.AddBox(new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.12f), C("#FF8A1E"));
    });
}
