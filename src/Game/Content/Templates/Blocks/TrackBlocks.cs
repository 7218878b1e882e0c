using System.Globalization;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>
/// Builds every track block template of the game, named as the block-name table names them: per city ten
/// street blocks, a bridge, a tunnel, a water stretch, a subway entrance (<see cref="MetroStart"/>) and a
/// city gate (<see cref="SwitchGroup"/> with <see cref="EnableBasedOnCity"/>), the city's start block and its
/// finish block with the house, its door and the <see cref="WinTrigger"/>; and, shared by all cities, the
/// empty block, the subway tunnel pieces with their two trains (<see cref="Metro"/>) and the subway end.
/// <para>Every block runs along +z from its back point "BP" (z 0) to its front point "FP" (its length): four
/// lanes at x -3, -1, 1, 3, kerbs and pavements, buildings with windows and roofs on both sides, lamp posts,
/// and a floor collider tagged "Floor". Obstacle points are empty children of "ObstaclePoints" named
/// "ObstaclePoint", item points empty children of "ItemPoints" named "ItemPoint", placed on the lanes from
/// the layout tables (<see cref="BlockLayouts"/>); the obstacle and item spawners fill them.</para>
/// <para>Geometry is shared: one mesh per layout serves all three cities, each with its own materials, and
/// each city adds its own props (trees and hydrants; lanterns and pagoda eaves; arches and cypresses).
/// Templates are inactive root objects; copies of them are taken by the block chain.</para>
/// </summary>
public static class TrackBlocks
{
    public const string ObstaclePoints = "ObstaclePoints", ObstaclePoint = "ObstaclePoint",
        ItemPoints = "ItemPoints", ItemPoint = "ItemPoint", Scenery = "Scenery", Props = "Props";
    public const float HalfRoad = 4f;
    /// <summary>Length of a subway tunnel piece.</summary>
    public const float SubwayLength = 60f;
    /// <summary>The height of a standing cat's root above the road (its controller is 2 high, centred).</summary>
    public const float CatHeight = 1f;

    /// <summary>Every template of one build, by name, and the lists the run's set-up needs.</summary>
    public sealed class Catalogue
    {
        public readonly Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
        public readonly List<GameObject> SubwayTunnels = new();
        public GameObject SubwayEnd = null!;
        public GameObject EmptyBlock = null!;

        /// <summary>The template of that name, or null.</summary>
        public GameObject? Resolve(string name) => ByName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The layer of everything the cat's forward cast must see (obstacles, trains, water).</summary>
    public static int ObstacleLayer
    {
        get { int l = LayerMask.NameToLayer("Obstacles"); return l >= 0 ? l : 9; }
    }

    /// <summary>Builds every block template of the block-name table.</summary>
    public static Catalogue BuildAll()
    {
        var cat = new Catalogue();
        var street = new Mesh[BlockLayouts.StreetCount];
        var buildings = new IReadOnlyList<Building>[BlockLayouts.StreetCount];
        for (int i = 0; i < street.Length; i++)
            street[i] = StreetMesh("Street" + (i + 1).ToString("00", CultureInfo.InvariantCulture), BlockLayouts.StreetLength,
                BlockLayouts.Seed(i), out buildings[i]);
        var sets = new CitySet[Cities.Count];
        for (int city = 0; city < Cities.Count; city++) sets[city] = new CitySet(city);

        for (int city = 0; city < Cities.Count; city++)
        {
            var set = sets[city];
            string p = BlockCatalogue.Prefix(city);
            for (int i = 0; i < BlockLayouts.StreetCount; i++)
            {
                string name = p + "Block" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
                var b = Street(name, set, street[i], buildings[i], BlockLayouts.StreetLength);
                AddPoints(b, BlockLayouts.Points(i));
                cat.ByName[name] = b;
            }
            cat.ByName[p + "Bridge"] = Bridge(p + "Bridge", set);
            cat.ByName[p + "Tunnel"] = Tunnel(p + "Tunnel", set);
            cat.ByName[p + "Water"] = Water(p + "Water", set);
            cat.ByName[p + "MetroStart"] = MetroEntrance(p + "MetroStart", set);
            cat.ByName[p + "Switch"] = Switch(p + "Switch", sets, city, street[0], buildings[0]);
            cat.ByName[BlockCatalogue.StartBlock(city)] = Start(BlockCatalogue.StartBlock(city), set, street[1], buildings[1]);
            cat.ByName[BlockCatalogue.FinishBlock(city)] = Finish(BlockCatalogue.FinishBlock(city), set, street[2], buildings[2]);
        }
        cat.EmptyBlock = Street(BlockCatalogue.EmptyBlock, sets[0], street[0], buildings[0], BlockLayouts.StreetLength);
        cat.ByName[BlockCatalogue.EmptyBlock] = cat.EmptyBlock;
        var subwayMesh = SubwayMesh("Subway", 0f, SubwayLength);
        foreach (var name in BlockCatalogue.SubwayTunnels)
        {
            var b = SubwayPiece(name, subwayMesh);
            cat.SubwayTunnels.Add(b);
            cat.ByName[name] = b;
        }
        cat.SubwayEnd = SubwayExit(BlockCatalogue.SubwayEnd, sets);
        cat.ByName[BlockCatalogue.SubwayEnd] = cat.SubwayEnd;
        BlockScenery.Dress(cat);
        return cat;
    }

    // ------------------------------------------------------------------ materials

    /// <summary>The materials of one city: the street mesh's submeshes in order, and the prop mesh's.</summary>
    sealed class CitySet
    {
        public readonly int City;
        public readonly BlockPalette Palette;
        public readonly Material[] Street;
        public readonly Material[] Props;

        public CitySet(int city)
        {
            City = city;
            Palette = BlockPalette.For(city);
            var p = Palette;
            string c = city.ToString(CultureInfo.InvariantCulture);
            var list = new List<Material>
            {
                Lit(p.Road, "Road" + c), Lit(p.Pavement, "Pavement" + c), Lit(p.Kerb, "Kerb" + c),
                Lit(p.Marking, "Marking" + c), Lit(p.Post, "Post" + c), Lit(p.Roof, "Roof" + c),
                Lit(p.Window, "Window" + c), Unlit(p.WindowLit, "WindowLit" + c), Unlit(p.Lamp, "Lamp" + c),
            };
            for (int i = 0; i < p.Walls.Length; i++) list.Add(Lit(p.Walls[i], "Wall" + c + "_" + i.ToString(CultureInfo.InvariantCulture)));
            Street = list.ToArray();
            Props = [Lit(p.PropA, "PropA" + c), Lit(p.PropB, "PropB" + c), Lit(p.PropC, "PropC" + c), Lit(p.Post, "PropPost" + c), Unlit(p.Lamp, "PropLamp" + c)];
        }
    }

    const int MRoad = 0, MPavement = 1, MKerb = 2, MMarking = 3, MPost = 4, MRoof = 5, MWindow = 6, MWindowLit = 7, MLamp = 8, MWall0 = 9;
    const int PA = 0, PB = 1, PC = 2, PPost = 3, PLamp = 4;

    static Material Lit(string hex, string name) => Material.Colored(Color.FromHex(hex), name);

    static Material Unlit(string hex, string name)
    {
        var shader = Shader.Find("Unlit/Color");
        var m = shader != null ? new Material(shader) { name = name } : Material.Colored(Color.white, name);
        m.color = Color.FromHex(hex);
        return m;
    }

    // ------------------------------------------------------------------ shared geometry

    readonly record struct Building(float Side, float Z0, float Z1, float Height);

    /// <summary>
    /// The data of one built mesh and the buildings its street rows placed. The track's geometry follows from the
    /// layout tables alone (the building rows draw from their own seeded random numbers), so each shape is built once
    /// per process and kept under its mesh name (one name is one shape); every later build of the templates gets new
    /// meshes holding copies of the data, so no mesh is shared between two builds.
    /// </summary>
    sealed class Shape
    {
        readonly string _name;
        readonly Vector3[] _vertices, _normals;
        readonly Vector2[] _uv;
        readonly Color[] _colors;
        readonly int[][] _triangles;
        readonly Bounds _bounds;
        public readonly IReadOnlyList<Building> Buildings;

        public Shape(Mesh built, List<Building> buildings)
        {
            _name = built.name;
            _vertices = built.vertices;
            _normals = built.normals;
            _uv = built.uv;
            _colors = built.colors;
            _triangles = new int[built.subMeshCount][];
            for (int i = 0; i < _triangles.Length; i++) _triangles[i] = built.GetTriangles(i);
            _bounds = built.bounds;
            Buildings = buildings.ToArray();
        }

        /// <summary>A new mesh with a copy of the data.</summary>
        public Mesh NewMesh()
        {
            var m = new Mesh { name = _name, vertices = _vertices, normals = _normals, uv = _uv, colors = _colors, subMeshCount = _triangles.Length };
            for (int i = 0; i < _triangles.Length; i++) m.SetTriangles(_triangles[i], i, calculateBounds: false);
            m.bounds = _bounds;
            return m;
        }
    }

    [ProcessCache] static readonly Dictionary<string, Shape> Shapes = new(StringComparer.Ordinal);
    /// <summary>False while <see cref="BuildAllAnew"/> runs.</summary>
    static bool _reuseShapes = true;

    /// <summary>The mesh called <paramref name="name"/>: built by <paramref name="build"/> (which also lists the
    /// buildings it places) the first time, a copy of that shape afterwards.</summary>
    static Mesh Built(string name, Action<MeshBuilder, List<Building>> build, out IReadOnlyList<Building> buildings)
    {
        lock (Shapes)
        {
            if (_reuseShapes && Shapes.TryGetValue(name, out var shape))
            {
                buildings = shape.Buildings;
                return shape.NewMesh();
            }
            var b = new MeshBuilder();
            var list = new List<Building>();
            build(b, list);
            var mesh = b.ToMesh(name);
            if (!_reuseShapes)
            {
                buildings = list;
                return mesh;
            }
            shape = new Shape(mesh, list);
            Shapes[name] = shape;
            buildings = shape.Buildings;
            return mesh;
        }
    }

    static Mesh Built(string name, Action<MeshBuilder> build) => Built(name, (b, _) => build(b), out _);

    /// <summary>Builds every block template with each mesh made by its own code, neither using nor keeping shapes.</summary>
    internal static Catalogue BuildAllAnew()
    {
        lock (Shapes)
        {
            _reuseShapes = false;
            try { return BuildAll(); }
            finally { _reuseShapes = true; }
        }
    }

    static void Box(MeshBuilder b, int sub, Vector3 center, Vector3 size)
    {
        b.currentSubmesh = sub;
        b.AddBox(center, size, Color.white);
    }

    /// <summary>Road, markings, kerbs, pavements and lamp posts from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    static void Road(MeshBuilder b, float z0, float z1, bool markings = true, bool lamps = true)
    {
        float len = z1 - z0, mid = (z0 + z1) / 2;
        Box(b, MRoad, new Vector3(0, -0.05f, mid), new Vector3(HalfRoad * 2 + 0.2f, 0.1f, len));
        foreach (float side in new[] { -1f, 1f })
        {
            Box(b, MPavement, new Vector3(side * (HalfRoad + 2.6f), 0.1f, mid), new Vector3(5f, 0.3f, len));
            Box(b, MKerb, new Vector3(side * (HalfRoad + 0.1f), 0.1f, mid), new Vector3(0.2f, 0.32f, len));
            if (markings) Box(b, MMarking, new Vector3(side * (HalfRoad - 0.25f), 0.01f, mid), new Vector3(0.12f, 0.02f, len));
        }
        if (markings)
            for (float z = z0 + 0.75f; z + 2.5f <= z1; z += 5f)
                foreach (float x in new[] { -2f, 0f, 2f })
                    Box(b, MMarking, new Vector3(x, 0.01f, z + 1.25f), new Vector3(0.14f, 0.02f, 2.5f));
        if (lamps)
            for (float z = z0 + 7.5f; z < z1; z += 15f)
                foreach (float side in new[] { -1f, 1f })
                {
                    Box(b, MPost, new Vector3(side * (HalfRoad + 0.8f), 2.2f, z), new Vector3(0.18f, 4.4f, 0.18f));
                    Box(b, MPost, new Vector3(side * (HalfRoad + 0.3f), 4.35f, z), new Vector3(1.1f, 0.12f, 0.18f));
                    Box(b, MLamp, new Vector3(side * (HalfRoad - 0.2f), 4.2f, z), new Vector3(0.45f, 0.2f, 0.35f));
                }
    }

    /// <summary>Rows of buildings with windows and roofs on both sides from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    static void Buildings(MeshBuilder b, float z0, float z1, int seed, List<Building> outList)
    {
        var rnd = new System.Random(seed);
        foreach (float side in new[] { -1f, 1f })
        {
            float z = z0;
            while (z < z1 - 0.01f)
            {
                float w = MathF.Min(6f + (float)rnd.NextDouble() * 6f, z1 - z);
                float h = 6f + (float)rnd.NextDouble() * 14f;
                const float Depth = 8f;
                float face = side * (HalfRoad + 5.1f);
                float cx = face + side * Depth / 2, cz = z + w / 2;
                Box(b, MWall0 + rnd.Next(5), new Vector3(cx, h / 2, cz), new Vector3(Depth, h, w - 0.3f));
                Box(b, MRoof, new Vector3(cx, h + 0.2f, cz), new Vector3(Depth + 0.4f, 0.4f, w));
                for (float wy = 2f; wy < h - 1.2f; wy += 2.6f)
                    for (float wz = z + 1.0f; wz < z + w - 1.2f; wz += 2f)
                        Box(b, rnd.Next(6) == 0 ? MWindowLit : MWindow, new Vector3(face - side * 0.06f, wy, wz + 0.5f), new Vector3(0.12f, 1.3f, 1f));
                outList.Add(new Building(side, z, z + w, h));
                z += w;
            }
        }
    }

    /// <summary>Puts every submesh into a street-material builder, so the city materials line up.</summary>
    static void PadStreet(MeshBuilder b)
    {
        for (int s = 0; s < MWall0 + 5; s++) Box(b, s, new Vector3(0, -5f, 0), new Vector3(0.01f, 0.01f, 0.01f));
    }

    static Mesh StreetMesh(string name, float length, int seed, out IReadOnlyList<Building> buildings) =>
        Built(name, (b, bl) =>
        {
            Road(b, 0, length);
            Buildings(b, 0, length, seed, bl);
            PadStreet(b);
        }, out buildings);

    /// <summary>A city's own props along a street: normal trees and hydrants, Chinese lanterns and eaves,
    /// Italian arcades and cypresses.</summary>
    static Mesh PropMesh(string name, int city, float z0, float z1, IReadOnlyList<Building> buildings) =>
        Built(name, b => AddProps(b, city, z0, z1, buildings));

    static void AddProps(MeshBuilder b, int city, float z0, float z1, IReadOnlyList<Building> buildings)
    {
        float px = HalfRoad + 1.6f;
        switch (city)
        {
            case Cities.China:
                for (float z = z0 + 3.5f; z < z1; z += 7.5f)
                    foreach (float side in new[] { -1f, 1f })
                    {
                        Box(b, PPost, new Vector3(side * px, 1.6f, z), new Vector3(0.14f, 3.2f, 0.14f));
                        Box(b, PPost, new Vector3(side * (px - 0.45f), 3.15f, z), new Vector3(0.9f, 0.1f, 0.1f));
                        b.currentSubmesh = PA; b.AddSphere(new Vector3(side * (px - 0.85f), 2.7f, z), 0.38f, Color.white, 12, 8);
                        Box(b, PB, new Vector3(side * (px - 0.85f), 3.08f, z), new Vector3(0.3f, 0.08f, 0.3f));
                        Box(b, PB, new Vector3(side * (px - 0.85f), 2.32f, z), new Vector3(0.3f, 0.08f, 0.3f));
                    }
                foreach (var bl in buildings)
                {
                    if (bl.Z1 <= z0 || bl.Z0 >= z1) continue;
                    float face = bl.Side * (HalfRoad + 5.1f), cz = (bl.Z0 + bl.Z1) / 2, w = bl.Z1 - bl.Z0;
                    // pagoda eaves: green tiled ledges jutting out over the pavement, tipped in gold
                    for (float y = 4.2f; y < bl.Height - 1f; y += 5.5f)
                    {
                        Box(b, PC, new Vector3(face - bl.Side * 0.7f, y, cz), new Vector3(1.6f, 0.25f, w));
                        Box(b, PB, new Vector3(face - bl.Side * 1.45f, y + 0.2f, cz), new Vector3(0.15f, 0.2f, w));
                    }
                    Box(b, PC, new Vector3(face + bl.Side * 4f, bl.Height + 0.9f, cz), new Vector3(9.4f, 0.5f, w + 0.6f));
                    Box(b, PC, new Vector3(face + bl.Side * 4f, bl.Height + 1.5f, cz), new Vector3(6f, 0.7f, w - 1f));
                }
                break;
            case Cities.Italy:
                for (float z = z0 + 4f; z < z1; z += 9f)
                    foreach (float side in new[] { -1f, 1f })
                    {
                        // cypress: a tall dark capsule on a short trunk
                        b.currentSubmesh = PA; b.AddCapsule(new Vector3(side * (px + 0.6f), 2.9f, z), 0.55f, 4.2f, Color.white, 10, 4);
                        Box(b, PC, new Vector3(side * (px + 0.6f), 0.55f, z), new Vector3(0.8f, 0.6f, 0.8f));
                    }
                foreach (var bl in buildings)
                {
                    if (bl.Z1 <= z0 || bl.Z0 >= z1) continue;
                    float face = bl.Side * (HalfRoad + 5.1f), w = bl.Z1 - bl.Z0;
                    // a cream arcade along the ground floor
                    for (float z = bl.Z0 + 0.4f; z <= bl.Z1 - 0.3f; z += MathF.Max(2f, (w - 0.7f) / MathF.Max(1f, MathF.Round((w - 0.7f) / 2.5f))))
                        Box(b, PB, new Vector3(face - bl.Side * 1.2f, 1.5f, z), new Vector3(0.35f, 3f, 0.35f));
                    Box(b, PB, new Vector3(face - bl.Side * 0.6f, 3.2f, (bl.Z0 + bl.Z1) / 2), new Vector3(1.5f, 0.4f, w - 0.3f));
                    Box(b, PC, new Vector3(face - bl.Side * 0.2f, bl.Height - 0.4f, (bl.Z0 + bl.Z1) / 2), new Vector3(0.5f, 0.3f, w - 0.3f));
                }
                break;
            default:
                for (float z = z0 + 3.5f; z < z1; z += 10f)
                    foreach (float side in new[] { -1f, 1f })
                    {
                        b.currentSubmesh = PB; b.AddCylinder(new Vector3(side * px, 1.1f, z), 0.15f, 2.2f, Color.white, 8);
                        b.currentSubmesh = PA; b.AddSphere(new Vector3(side * px, 2.7f, z), 1.1f, Color.white, 12, 8);
                    }
                for (float z = z0 + 12f; z < z1; z += 20f)
                {
                    b.currentSubmesh = PC; b.AddCylinder(new Vector3(-(HalfRoad + 0.7f), 0.55f, z), 0.18f, 0.7f, Color.white, 10);
                    b.currentSubmesh = PC; b.AddSphere(new Vector3(-(HalfRoad + 0.7f), 0.95f, z), 0.17f, Color.white, 10, 6);
                }
                break;
        }
        // keep every submesh present so the material list always lines up
        for (int s = PA; s <= PLamp; s++) Box(b, s, new Vector3(0, -5f, z0), new Vector3(0.01f, 0.01f, 0.01f));
    }

    // ------------------------------------------------------------------ block parts

    static GameObject NewBlock(string name, float length)
    {
        var block = new GameObject(name);
        block.SetActive(false);
        Child(block, "BP", new Vector3(0, 0, 0));
        Child(block, "FP", new Vector3(0, 0, length));
        return block;
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent.transform, false);
        g.transform.localPosition = localPosition;
        return g;
    }

    static GameObject MeshChild(GameObject parent, string name, Mesh mesh, Material[] materials)
    {
        var g = Child(parent, name, Vector3.Zero);
        g.AddComponent<MeshFilter>().sharedMesh = mesh;
        g.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return g;
    }

    static Material[] Mats(params string[] hex)
    {
        var m = new Material[hex.Length];
        for (int i = 0; i < hex.Length; i++) m[i] = hex[i] == BlockPalette.TunnelLight || hex[i] == BlockPalette.StartLine
            ? Unlit(hex[i], "Lit" + hex[i]) : Lit(hex[i], "Mat" + hex[i]);
        return m;
    }

    /// <summary>A floor collider tagged "Floor" under the road and pavements from z0 to z1.</summary>
    static void Floor(GameObject block, string name, float z0, float z1)
    {
        var f = Child(block, name, Vector3.Zero);
        f.tag = Tags.Floor;
        var box = f.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, (z0 + z1) / 2);
        box.size = new Vector3(HalfRoad * 2 + 10f, 1f, z1 - z0);
    }

    /// <summary>Height of the finish trigger above the road.</summary>
    public const float FinishTriggerHeight = 60f;

    /// <summary>A trigger across the four lanes at <paramref name="z"/>.</summary>
    static GameObject Trigger(GameObject block, string name, string tag, float z, float y = 1.5f, float height = 3f, float depth = 1f, float width = HalfRoad * 2)
    {
        var g = Child(block, name, Vector3.Zero);
        g.tag = tag;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, y, z);
        box.size = new Vector3(width, height, depth);
        return g;
    }

    static void AddPoints(GameObject block, List<LayoutPoint> points)
    {
        GameObject? obstacles = null, items = null;
        foreach (var pt in points)
        {
            var pos = new Vector3(BlockLayouts.LaneX[pt.Lane], 0, pt.Z);
            if (pt.Kind == LaneSpot.Obstacle)
            {
                obstacles ??= Child(block, ObstaclePoints, Vector3.Zero);
                Child(obstacles, ObstaclePoint, pos);
            }
            else
            {
                items ??= Child(block, ItemPoints, Vector3.Zero);
                Child(items, ItemPoint, pos);
            }
        }
    }

    // ------------------------------------------------------------------ the blocks

    static GameObject Street(string name, CitySet set, Mesh mesh, IReadOnlyList<Building> buildings, float length)
    {
        var block = NewBlock(name, length);
        MeshChild(block, Scenery, mesh, set.Street);
        MeshChild(block, Props, PropMesh(mesh.name + "Props" + set.City.ToString(CultureInfo.InvariantCulture), set.City, 0, length, buildings), set.Props);
        Floor(block, "Road", 0, length);
        return block;
    }

    static GameObject Bridge(string name, CitySet set)
    {
        const float L = BlockLayouts.StreetLength;
        var block = NewBlock(name, L);
        var scenery = Built(name + "Scenery", (b, bl) =>
        {
            Road(b, 0, L);
            Buildings(b, 0, L, 31, bl);
            PadStreet(b);
        }, out var bl);
        MeshChild(block, Scenery, scenery, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, L, bl), set.Props);
        var deck = Built(name + "Bridges", deck =>
        {
            foreach (float z in new[] { 8f, L - 8f })
            {
                Box(deck, 0, new Vector3(0, 6.6f, z), new Vector3(HalfRoad * 2 + 11f, 0.9f, 4f));
                foreach (float side in new[] { -1f, 1f })
                {
                    Box(deck, 0, new Vector3(side * (HalfRoad + 1.4f), 3.1f, z - 1.2f), new Vector3(0.8f, 6.2f, 0.8f));
                    Box(deck, 0, new Vector3(side * (HalfRoad + 1.4f), 3.1f, z + 1.2f), new Vector3(0.8f, 6.2f, 0.8f));
                }
                Box(deck, 1, new Vector3(0, 7.5f, z - 1.9f), new Vector3(HalfRoad * 2 + 11f, 0.9f, 0.15f));
                Box(deck, 1, new Vector3(0, 7.5f, z + 1.9f), new Vector3(HalfRoad * 2 + 11f, 0.9f, 0.15f));
            }
        });
        var decks = MeshChild(block, "Bridges", deck, Mats(BlockPalette.BridgeDeck, BlockPalette.BridgeRail));
        Trigger(block, "BridgeEnter", Tags.BridgeEnter, 8f);
        Trigger(block, "BridgeExit", Tags.BridgeExit, L - 8f);
        Templates.Props.SoundProps.AddToBridge(block, decks.transform, 8f, L - 8f, HalfRoad);
        Floor(block, "Road", 0, L);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.BridgeRows, L / 60f));
        return block;
    }

    static void TunnelShell(MeshBuilder b, float z0, float z1, int wall, int ceiling, int light)
    {
        float len = z1 - z0, mid = (z0 + z1) / 2;
        foreach (float side in new[] { -1f, 1f })
            Box(b, wall, new Vector3(side * (HalfRoad + 0.9f), 3f, mid), new Vector3(1.2f, 6f, len));
        Box(b, ceiling, new Vector3(0, 6.3f, mid), new Vector3(HalfRoad * 2 + 3f, 0.6f, len));
        for (float z = z0 + 2f; z < z1; z += 4f)
            Box(b, light, new Vector3(0, 5.95f, z), new Vector3(2.4f, 0.1f, 0.6f));
    }

    static GameObject Tunnel(string name, CitySet set)
    {
        const float L = BlockLayouts.StreetLength, T0 = 15f, T1 = L - 15f;
        var block = NewBlock(name, L);
        var scenery = Built(name + "Scenery", (b, bl) =>
        {
            Road(b, 0, T0);
            Road(b, T0, T1, markings: true, lamps: false);
            Road(b, T1, L);
            Buildings(b, 0, T0, 41, bl);
            Buildings(b, T1, L, 42, bl);
            PadStreet(b);
        }, out var bl);
        MeshChild(block, Scenery, scenery, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, L, bl), set.Props);
        var shell = Built(name + "Shell", shell =>
        {
            TunnelShell(shell, T0, T1, 0, 1, 2);
            // a hillside portal over the tunnel mouth and its exit
            foreach (float z in new[] { T0, T1 })
                Box(shell, 0, new Vector3(0, 8.5f, z), new Vector3(HalfRoad * 2 + 16f, 5f, 1.2f));
            Box(shell, 3, new Vector3(0, 9f, (T0 + T1) / 2), new Vector3(HalfRoad * 2 + 16f, 4f, T1 - T0));
        });
        MeshChild(block, "TunnelShell", shell, Mats(BlockPalette.TunnelWall, BlockPalette.TunnelCeiling, BlockPalette.TunnelLight, "#5E8C4A"));
        Trigger(block, "Tunnel", Tags.Tunnel, T0, y: 8.5f, height: 5f, depth: 1.2f, width: HalfRoad * 2 + 16f);
        Trigger(block, "TunnelExt", Tags.TunnelExt, T1, y: 8.5f, height: 5f, depth: 1.2f, width: HalfRoad * 2 + 16f);
        Floor(block, "Road", 0, L);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.TunnelRows, L / 60f));
        return block;
    }

    static GameObject Water(string name, CitySet set)
    {
        // the canal is 2.2 across: a running cat clears it with a jump timed within about a quarter second even
        // at the slowest run speed
        const float L = BlockLayouts.StreetLength, W0 = L / 2 - 1.1f, W1 = L / 2 + 1.1f;
        var block = NewBlock(name, L);
        var scenery = Built(name + "Scenery", (b, bl) =>
        {
            Road(b, 0, W0);
            Road(b, W1, L);
            // the pavements carry on as footbridges over the canal
            foreach (float side in new[] { -1f, 1f })
                Box(b, MPavement, new Vector3(side * (HalfRoad + 2.6f), 0.1f, (W0 + W1) / 2), new Vector3(5f, 0.3f, W1 - W0));
            Buildings(b, 0, L, 51, bl);
            PadStreet(b);
        }, out var bl);
        MeshChild(block, Scenery, scenery, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, L, bl), set.Props);
        var canal = Built(name + "Canal", canal =>
        {
            Box(canal, 0, new Vector3(0, -0.7f, (W0 + W1) / 2), new Vector3(HalfRoad * 2 + 0.2f, 0.2f, W1 - W0));
            foreach (float z in new[] { W0, W1 })
                Box(canal, 1, new Vector3(0, -0.4f, z), new Vector3(HalfRoad * 2 + 0.2f, 0.8f, 0.3f));
            for (float z = W0 + 1f; z < W1; z += 1.5f)
                Box(canal, 2, new Vector3(((z * 7f) % 5f) - 2.5f, -0.58f, z), new Vector3(1.2f, 0.03f, 0.15f));
        });
        MeshChild(block, "Canal", canal, Mats(BlockPalette.Water, BlockPalette.WaterEdge, "#BFE3F7"));
        Floor(block, "Road", 0, W0);
        Floor(block, "RoadAfterWater", W1, L);
        var water = Trigger(block, "Water", Tags.Obstacles, (W0 + W1) / 2, y: -0.4f, height: 1.6f, depth: W1 - W0 - 0.6f);
        water.layer = ObstacleLayer;
        var revive = Child(block, "RevivePoint", new Vector3(0, CatHeight, W0 - 6f));
        water.AddComponent<ReviewStartingPoint>().SP = revive;
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.WaterRows, BlockLayouts.RowScale));
        return block;
    }

    static Mesh SubwayMesh(string name, float z0, float z1) => Built(name, b =>
    {
        float len = z1 - z0, mid = (z0 + z1) / 2;
        Box(b, 0, new Vector3(0, -0.05f, mid), new Vector3(HalfRoad * 2 + 2f, 0.1f, len));
        foreach (float x in BlockLayouts.LaneX)
            foreach (float dx in new[] { -0.45f, 0.45f })
                Box(b, 1, new Vector3(x + dx, 0.05f, mid), new Vector3(0.1f, 0.1f, len));
        for (float z = z0 + 0.5f; z < z1; z += 1.5f)
            foreach (float x in BlockLayouts.LaneX)
                Box(b, 4, new Vector3(x, 0.01f, z), new Vector3(1.3f, 0.04f, 0.3f));
        TunnelShell(b, z0, z1, 2, 3, 5);
    });

    static readonly string[] SubwayColours = ["#55524D", "#8C8F96", BlockPalette.TunnelWall, BlockPalette.TunnelCeiling, "#6B5443", BlockPalette.TunnelLight];

    /// <summary>A subway train standing in one lane: a long carriage with windows and a stripe.</summary>
    static GameObject Train(GameObject block, string name, float x, float z0, float length)
    {
        var train = Child(block, name, new Vector3(x, 0, z0));
        var carriage = Built(name + "Carriage", b =>
        {
            Box(b, 0, new Vector3(0, 1.55f, length / 2), new Vector3(1.7f, 2.7f, length));
            Box(b, 1, new Vector3(0, 1.0f, length / 2), new Vector3(1.74f, 0.3f, length - 0.1f));
            for (float z = 1.5f; z < length - 1f; z += 2.2f)
                foreach (float side in new[] { -1f, 1f })
                    Box(b, 2, new Vector3(side * 0.86f, 2.0f, z), new Vector3(0.04f, 0.8f, 1.4f));
            Box(b, 2, new Vector3(0, 2.0f, -0.02f), new Vector3(1.3f, 0.8f, 0.06f));
            Box(b, 3, new Vector3(-0.5f, 0.6f, -0.03f), new Vector3(0.3f, 0.2f, 0.06f));
            Box(b, 3, new Vector3(0.5f, 0.6f, -0.03f), new Vector3(0.3f, 0.2f, 0.06f));
        });
        train.AddComponent<MeshFilter>().sharedMesh = carriage;
        train.AddComponent<MeshRenderer>().sharedMaterials = Mats(BlockPalette.TrainBody, BlockPalette.TrainStripe, BlockPalette.TrainWindow, BlockPalette.StartLine);
        train.tag = Tags.Obstacles;
        train.layer = ObstacleLayer;
        var box = train.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1.55f, length / 2);
        box.size = new Vector3(1.7f, 2.7f, length);
        train.SetActive(false);
        return train;
    }

    static GameObject SubwayPiece(string name, Mesh mesh)
    {
        var block = NewBlock(name, SubwayLength);
        MeshChild(block, Scenery, mesh, Mats(SubwayColours));
        Floor(block, "Road", 0, SubwayLength);
        var metro = block.AddComponent<Metro>();
        metro.Train1 = Train(block, "Train1", BlockLayouts.LaneX[1], 6f, SubwayLength - 12f);
        metro.Train2 = Train(block, "Train2", BlockLayouts.LaneX[3], 6f, SubwayLength - 12f);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.SubwayRows, SubwayLength / 30f));
        // the tunnel goes on into the dark until the piece after this one is switched on
        var mouth = Panel(block, "TunnelMouth", SubwayLength - 0.2f, Blended(BlockPalette.TunnelDark, "TunnelMouth"));
        block.AddComponent<TunnelMouth>().Mouth = mouth;
        return block;
    }

    /// <summary>A thin panel filling the tunnel's cross-section at <paramref name="z"/> (its edges run into the
    /// walls, the ceiling and the floor).</summary>
    static MeshRenderer Panel(GameObject block, string name, float z, Material material)
    {
        var panel = Built(name, b => Box(b, 0, new Vector3(0, 3.0f, 0), new Vector3(HalfRoad * 2 + 1.2f, 6.3f, 0.02f)));
        var g = MeshChild(block, name, panel, [material]);
        g.transform.localPosition = new Vector3(0, 0, z);
        return g.GetComponent<MeshRenderer>();
    }

    /// <summary>An unlit material drawn blended, for panels that fade.</summary>
    static Material Blended(string hex, string name) => Blended(Color.FromHex(hex), name);

    static Material Blended(Color colour, string name)
    {
        var shader = Shader.Find("Transparent/Unlit/Color");
        var m = shader != null ? new Material(shader) { name = name } : Material.Colored(colour, name);
        if (shader == null) m.renderQueue = 3000;
        m.color = colour;
        return m;
    }

    /// <summary>A station front across the street with a dark mouth over the four lanes.</summary>
    static void Portal(MeshBuilder b, float z, int frame, int sign)
    {
        foreach (float side in new[] { -1f, 1f })
            Box(b, frame, new Vector3(side * (HalfRoad + 3.5f), 4f, z), new Vector3(6f, 8f, 1.2f));
        Box(b, frame, new Vector3(0, 7f, z), new Vector3(HalfRoad * 2 + 1f, 2f, 1.2f));
        Box(b, sign, new Vector3(0, 7f, z - 0.65f), new Vector3(3.2f, 1.1f, 0.1f));
    }

    static GameObject MetroEntrance(string name, CitySet set)
    {
        const float L = BlockLayouts.StreetLength, P = L - 20f;
        var block = NewBlock(name, L);
        var scenery = Built(name + "Scenery", (b, bl) =>
        {
            Road(b, 0, P);
            Buildings(b, 0, P, 61, bl);
            PadStreet(b);
        }, out var bl);
        MeshChild(block, Scenery, scenery, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, P, bl), set.Props);
        MeshChild(block, "Subway", SubwayMesh(name + "Subway", P, L), Mats(SubwayColours));
        MeshChild(block, "Portal", Built(name + "Portal", b => Portal(b, P, 0, 1)), Mats(set.Palette.Walls[0], BlockPalette.TrainStripe));
        Trigger(block, Tags.MetroEnterName, Tags.Untagged, P + 1.5f);
        block.AddComponent<MetroStart>();
        block.AddComponent<SubwayEntrance>().Portal = Child(block, "TunnelStart", new Vector3(0, 0, P));
        Floor(block, "Road", 0, L);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.MetroStartRows, BlockLayouts.RowScale));
        return block;
    }

    static GameObject SubwayExit(string name, CitySet[] sets)
    {
        // as long as a street block: the street after the portal carries on far enough that the chain switches the
        // blocks after it on out in the haze again
        const float L = BlockLayouts.StreetLength, P = 24f;
        var block = NewBlock(name, L);
        // the piece ends every city's subways: the street after the portal is drawn in each city's colours, and
        // the chain shows the one of the city the piece is laid in
        var street = Built(name + "Scenery", (b, bl) =>
        {
            Road(b, P, L);
            Buildings(b, P, L, 71, bl);
            PadStreet(b);
        }, out _);
        var look = block.AddComponent<CityLook>();
        for (int c = 0; c < Cities.Count; c++)
        {
            var dress = Child(block, "Look" + c.ToString(CultureInfo.InvariantCulture), Vector3.Zero);
            MeshChild(dress, Scenery, street, sets[c].Street);
            dress.SetActive(c == Cities.Normal);
            look.Looks.Add(dress);
        }
        MeshChild(block, "Subway", SubwayMesh(name + "Subway", 0, P), Mats(SubwayColours));
        MeshChild(block, "Portal", Built(name + "Portal", b => Portal(b, P, 0, 1)), Mats("#8E9AAF", BlockPalette.TrainStripe));
        Trigger(block, Tags.MetroExitName, Tags.Untagged, P + 1f);
        Floor(block, "Road", 0, L);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.SubwayEndRows, SubwayLength / 30f));
        // daylight in the portal: the street beyond stays in the light until the cat is out and the haze is back
        var haze = Panel(block, "ExitHaze", P, Blended(RenderSettings.fogColor, "ExitHaze"));
        block.AddComponent<ExitHaze>().Haze = haze;
        return block;
    }

    /// <summary>A city gate over the street in a city's style: a steel sign gantry, a red and gold paifang,
    /// a stone arch.</summary>
    static Mesh Gate(string name, int city, float z) => Built(name, b => AddGate(b, city, z));

    static void AddGate(MeshBuilder b, int city, float z)
    {
        float x = HalfRoad + 0.9f;
        switch (city)
        {
            case Cities.China:
                foreach (float side in new[] { -1f, 1f }) Box(b, PA, new Vector3(side * x, 3.5f, z), new Vector3(0.7f, 7f, 0.7f));
                Box(b, PA, new Vector3(0, 6.2f, z), new Vector3(x * 2 + 1.4f, 0.5f, 0.6f));
                Box(b, PB, new Vector3(0, 6.8f, z), new Vector3(3f, 0.8f, 0.3f));
                Box(b, PC, new Vector3(0, 7.6f, z), new Vector3(x * 2 + 3f, 0.5f, 1.6f));
                Box(b, PC, new Vector3(0, 8.1f, z), new Vector3(x * 2 + 1f, 0.4f, 1.0f));
                break;
            case Cities.Italy:
                foreach (float side in new[] { -1f, 1f }) Box(b, PB, new Vector3(side * (x + 0.3f), 3.5f, z), new Vector3(1.3f, 7f, 1.6f));
                for (int i = 0; i <= 8; i++)
                {
                    float a = MathF.PI * i / 8f;
                    Box(b, PB, new Vector3(MathF.Cos(a) * x, 5.2f + MathF.Sin(a) * 2.2f, z), new Vector3(1.1f, 0.7f, 1.6f));
                }
                Box(b, PC, new Vector3(0, 8.1f, z), new Vector3(x * 2 + 2.4f, 0.6f, 1.8f));
                break;
            default:
                foreach (float side in new[] { -1f, 1f }) Box(b, PPost, new Vector3(side * x, 3.4f, z), new Vector3(0.35f, 6.8f, 0.35f));
                Box(b, PPost, new Vector3(0, 6.6f, z), new Vector3(x * 2, 0.3f, 0.3f));
                Box(b, PA, new Vector3(0, 6.0f, z - 0.2f), new Vector3(4.5f, 1.1f, 0.1f));
                Box(b, PLamp, new Vector3(0, 6.0f, z - 0.26f), new Vector3(3.5f, 0.3f, 0.02f));
                break;
        }
        for (int s = PA; s <= PLamp; s++) Box(b, s, new Vector3(0, -5f, z), new Vector3(0.01f, 0.01f, 0.01f));
    }

    static GameObject Switch(string name, CitySet[] sets, int city, Mesh street, IReadOnlyList<Building> buildings)
    {
        const float L = BlockLayouts.StreetLength;
        var block = NewBlock(name, L);
        MeshChild(block, Scenery, street, sets[city].Street);
        var byCity = block.AddComponent<EnableBasedOnCity>();
        for (int c = 0; c < Cities.Count; c++)
        {
            var deco = Child(block, "Decoration" + c.ToString(CultureInfo.InvariantCulture), Vector3.Zero);
            MeshChild(deco, Props, PropMesh(name + "Props" + c.ToString(CultureInfo.InvariantCulture), c, 0, L, buildings), sets[c].Props);
            MeshChild(deco, "Gate", Gate(name + "Gate" + c.ToString(CultureInfo.InvariantCulture), c, L / 2), sets[c].Props);
            deco.SetActive(c == city);
            (c == Cities.China ? byCity.chinaCity : c == Cities.Italy ? byCity.italyCity : byCity.normalCity).Add(deco);
        }
        block.AddComponent<SwitchGroup>().ChangeGroupID = city;
        Floor(block, "Road", 0, L);
        AddPoints(block, BlockLayouts.Parse(BlockLayouts.SwitchRows, BlockLayouts.RowScale));
        return block;
    }

    static GameObject Start(string name, CitySet set, Mesh street, IReadOnlyList<Building> buildings)
    {
        const float L = BlockLayouts.StreetLength;
        var block = NewBlock(name, L);
        MeshChild(block, Scenery, street, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, L, buildings), set.Props);
        var line = Built(name + "Line", b =>
        {
            for (int i = 0; i < 16; i++)
                for (int row = 0; row < 2; row++)
                    if ((i + row) % 2 == 0) Box(b, 0, new Vector3(-HalfRoad + 0.25f + i * 0.5f, 0.015f, 6f + row * 0.5f), new Vector3(0.5f, 0.02f, 0.5f));
            foreach (float side in new[] { -1f, 1f }) Box(b, 1, new Vector3(side * (HalfRoad + 0.6f), 2.8f, 6.25f), new Vector3(0.25f, 5.6f, 0.25f));
            Box(b, 2, new Vector3(0, 5.2f, 6.25f), new Vector3(HalfRoad * 2 + 1.2f, 0.9f, 0.15f));
        });
        MeshChild(block, "StartLine", line, Mats(BlockPalette.StartLine, set.Palette.Post, set.Palette.Walls[0]));
        Floor(block, "Road", 0, L);
        return block;
    }

    static GameObject Finish(string name, CitySet set, Mesh street, IReadOnlyList<Building> buildings)
    {
        const float H = BlockLayouts.StreetLength, L = H + 12f;
        var block = NewBlock(name, L);
        MeshChild(block, Scenery, street, set.Street);
        MeshChild(block, Props, PropMesh(name + "Props", set.City, 0, H, buildings), set.Props);
        var yard = Built(name + "Yard", b =>
        {
            Road(b, H, L, markings: false, lamps: false);
            PadStreet(b);
        });
        MeshChild(block, "Yard", yard, set.Street);

        // the cat's house across the street: a front wall round the door, a dark hall, a roof and a flag
        var house = Child(block, "FinishHouse", Vector3.Zero);
        const float Front = H + 2f, Depth = 9f, HalfWidth = 7f, Height = 7f, DoorHalf = 1.3f, DoorH = 3.2f;
        var houseMesh = Built(name + "House", b =>
        {
            Box(b, 0, new Vector3(-(HalfWidth + DoorHalf) / 2, Height / 2, Front), new Vector3(HalfWidth - DoorHalf, Height, 0.4f));
            Box(b, 0, new Vector3((HalfWidth + DoorHalf) / 2, Height / 2, Front), new Vector3(HalfWidth - DoorHalf, Height, 0.4f));
            Box(b, 0, new Vector3(0, (Height + DoorH) / 2, Front), new Vector3(DoorHalf * 2, Height - DoorH, 0.4f));
            foreach (float side in new[] { -1f, 1f })
                Box(b, 0, new Vector3(side * HalfWidth, Height / 2, Front + Depth / 2), new Vector3(0.4f, Height, Depth));
            Box(b, 0, new Vector3(0, Height / 2, Front + Depth), new Vector3(HalfWidth * 2, Height, 0.4f));
            Box(b, 3, new Vector3(0, 0.02f, Front + Depth / 2), new Vector3(HalfWidth * 2 - 0.4f, 0.04f, Depth - 0.4f));
            for (int i = 0; i < 5; i++)
                Box(b, 1, new Vector3(0, Height + 0.3f + i * 0.55f, Front + Depth / 2), new Vector3(HalfWidth * 2 + 1f - i * 2.8f, 0.55f, Depth + 1f - i * 0.9f));
            Box(b, 2, new Vector3(-(DoorHalf + 0.15f), DoorH / 2, Front - 0.22f), new Vector3(0.3f, DoorH, 0.1f));
            Box(b, 2, new Vector3(DoorHalf + 0.15f, DoorH / 2, Front - 0.22f), new Vector3(0.3f, DoorH, 0.1f));
            Box(b, 2, new Vector3(0, DoorH + 0.15f, Front - 0.22f), new Vector3(DoorHalf * 2 + 0.6f, 0.3f, 0.1f));
            foreach (float x in new[] { -4.5f, 4.5f })
                Box(b, 4, new Vector3(x, 4.2f, Front - 0.22f), new Vector3(1.6f, 1.4f, 0.1f));
            Box(b, 2, new Vector3(HalfWidth - 1f, Height + 4f, Front + 1f), new Vector3(0.12f, 3f, 0.12f));
            Box(b, 5, new Vector3(HalfWidth - 0.3f, Height + 5f, Front + 1f), new Vector3(1.3f, 0.8f, 0.05f));
        });
        house.AddComponent<MeshFilter>().sharedMesh = houseMesh;
        house.AddComponent<MeshRenderer>().sharedMaterials = Mats(BlockPalette.HouseWall, BlockPalette.HouseRoof,
            BlockPalette.DoorFrame, "#2A2522", set.Palette.Window, BlockPalette.FinishFlag);

        // the door turns on a hinge at its left edge: open swings it inwards, "doorcloseITA" shuts it
        var hinge = Child(house, "Door", new Vector3(-DoorHalf, 0, Front));
        var panel = Child(hinge, "DoorPanel", Vector3.Zero);
        panel.AddComponent<MeshFilter>().sharedMesh = Built(name + "Door", pb =>
        {
            Box(pb, 0, new Vector3(DoorHalf, DoorH / 2, 0), new Vector3(DoorHalf * 2, DoorH, 0.15f));
            Box(pb, 1, new Vector3(DoorHalf * 1.7f, DoorH / 2, -0.1f), new Vector3(0.15f, 0.15f, 0.1f));
        });
        panel.AddComponent<MeshRenderer>().sharedMaterials = Mats(BlockPalette.Door, "#E8B923");
        // the house plays the door's clips, so the shut door's clip event reaches the house's finish routine
        var anim = house.AddComponent<Animation>();
        anim.playAutomatically = false;
        var open = new AnimationClip("dooropen");
        open.SetCurve("Door", typeof(Transform), "localEulerAngles.y", AnimationCurve.EaseInOut(0, 0, 0.6f, -100f));
        var close = new AnimationClip("doorcloseITA");
        close.SetCurve("Door", typeof(Transform), "localEulerAngles.y", AnimationCurve.EaseInOut(0, -100f, 0.5f, 0));
        close.AddEvent(new AnimationEvent(0f, nameof(EndAnimationEvents.CloseDoor)));
        close.AddEvent(new AnimationEvent(0.5f, nameof(EndAnimationEvents.DoorClosed)));
        anim.AddClip(open, "dooropen");
        anim.AddClip(close, "doorcloseITA");
        anim.clip = open;

        // just inside the door, far enough in that the cat's tail is clear of the shut door: the run camera follows the
        // cat a few units behind, so it stays out in the street and shows the cat going in and the door shutting behind it
        var goTo = Child(house, "GoToPoint", new Vector3(0, CatHeight, Front + 2f));

        // the house's own cat, hidden in the roof until the door has shut, then rising out of it; and where the run
        // camera goes to watch it
        var perch = Child(house, "CatPerch", new Vector3(0, Height + 2.4f, Front + Depth / 2));
        var figure = Child(perch, "HouseCat", Vector3.Zero);
        figure.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        figure.transform.localScale = new Vector3(1.7f, 1.7f, 1.7f);
        Models.CatModel.Build(figure.transform, Look.RunLook.Lit("#F28C28", "HouseCatBody"), Look.RunLook.Lit("#3FBF3F", "HouseCatEye"));
        figure.SetActive(false);
        var camPoint = Child(house, "CamerMOvePoint", new Vector3(0, 6.5f, Front - 15f));
        var ends = house.AddComponent<EndAnimationEvents>();
        ends.Cat = figure;
        ends.CamerMOvePoint = camPoint;
        ends.CityID = set.City;
        // tall enough that a cat at the top of any jump, on a ride or in a flight still runs through it
        var trigger = Trigger(block, "WinTrigger", Tags.WinTrigger, H - 4f, y: FinishTriggerHeight / 2f, height: FinishTriggerHeight, depth: 2f);
        var win = trigger.AddComponent<WinTrigger>();
        win.GoToPoint = goTo;
        win.Ani = anim;
        Floor(block, "Road", 0, L);
        return block;
    }
}
