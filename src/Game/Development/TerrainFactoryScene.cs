

/*
 * Builds a test street from code alone and sets it moving. Build sets fog and light, then calls
 * RegisterResources, which assembles each road piece and roadside object from scaled cubes and
 * registers it under a folder path. Two factories receive those folders and names, the world
 * factory receives both factories and the road order, and the camera hangs on a moving object. The
 * link between all of them is by name: a marker inside a piece carries the name of the object that
 * belongs there, so names, folders and markers must change together.
 */
namespace CityCat.Game;

/// <summary>
/// A development scene for the terrain-piece road (<c>--scene TerrainFactory</c>): the root "WorldFactory"
/// strings the road pieces of the packed folder <see cref="RoadFolder"/> in the order of its road text and puts
/// lamps, benches and cones at their markers, and a camera rides the mover along the endless road, which is
/// recycled behind it.
/// </summary>
public static class TerrainFactoryScene
{
    public const string Name = "TerrainFactory";
    public const string RoadFolder = "RoadPieces", UniqueFolder = "UniqueObjects";
    /// <summary>
    /// Each name serves as resource name, preload entry and marker name, so the constants keep the
    /// three equal.
    /// </summary>
    public const string Lamp = "Lamp", Bench = "Bench", Cone = "Cone";

    /// <summary>The road pieces: name, length along z.</summary>
    public static readonly (string Name, float Length)[] Pieces =
    [
        ("RoadStraight", 60f), ("RoadPlaza", 50f), ("RoadLong", 80f), ("RoadWorks", 40f), ("RoadPark", 70f),
    ];

    /// <summary>The road order of the scene's factory.</summary>
    public const string RoadText = "RoadStraight, RoadPlaza\nRoadLong RoadWorks,RoadPark";

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Color.FromHex("#C9D8E6");
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 150f;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f, 1f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        // Comes first, so that the templates are registered before any factory naming them exists.
        RegisterResources();

        var terrainFactory = new GameObject("TerrainFactory");
        // Switched off before the component is added, so its fields are filled in before the
        // object can become active; Build itself leaves it off and only hands it to the world
        // factory.
        terrainFactory.SetActive(false);
        var tf = terrainFactory.AddComponent<TerrainElementFactory>();
        tf.pathInResources = RoadFolder;
        // Derived from Pieces, so a new piece is preloaded without an edit here; RoadText is
        // separate and has to name it too before it appears on the road.
        tf.preloadNames = string.Join(",", Pieces.Select(p => p.Name));

        var uniqueFactory = new GameObject("UniqueFactory");
        uniqueFactory.SetActive(false);
        var uf = uniqueFactory.AddComponent<AbstractElementFactory>();
        uf.pathInResources = UniqueFolder;
        uf.preloadNames = Lamp + ", " + Bench + ", " + Cone;

        var world = new GameObject(WorldFactoryForward.ObjectName);
        var wf = world.AddComponent<WorldFactoryForward>();
        wf.terrainFactory = terrainFactory;
        wf.UniqueFactory = uniqueFactory;
        wf.RoadTerrains = RoadText;

        var mover = new GameObject("Mover");
        mover.AddComponent<MoveForward>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = RenderSettings.fogColor;
        // Fog is complete at 150 and the background has its colour, so pieces have already faded
        // out when they cross this plane at 170.
        cam.farClipPlane = 170f;
        cam.transform.SetParent(mover.transform, false);
        cam.transform.localPosition = new Vector3(0, 4.5f, -9f);
        cam.transform.localRotation = Quat.Euler(12f, 0f, 0f);
    }

    /// <summary>Puts the road pieces and unique objects into the packed resources (inactive templates).</summary>
    public static void RegisterResources()
    {
        var road = Material.Colored(Color.FromHex("#4A4D52"), "FactoryRoad");
        var pavement = Material.Colored(Color.FromHex("#A9A49A"), "FactoryPavement");
        var line = Material.Colored(Color.FromHex("#F2F2E8"), "FactoryLine");
        Material[] walls =
        [
            Material.Colored(Color.FromHex("#C98E6B"), "FactoryWallA"), Material.Colored(Color.FromHex("#8FA7C2"), "FactoryWallB"),
            Material.Colored(Color.FromHex("#D9C27A"), "FactoryWallC"), Material.Colored(Color.FromHex("#9C7BA6"), "FactoryWallD"),
        ];
        for (int p = 0; p < Pieces.Length; p++)
        {
            var (name, length) = Pieces[p];
            var piece = new GameObject(name);
            piece.SetActive(false);
            // Must equal the length of the geometry below, which is centred on the origin: 60
            // spans z -30 to 30.
            piece.AddComponent<SingleTerrainTag>().sizeOfPlane = length;
            // The centre lies half the thickness down, which puts the road surface at y = 0.
            Box(piece, "Road", road, new Vector3(0, -0.1f, 0), new Vector3(8f, 0.2f, length));
            foreach (float side in new[] { -1f, 1f })
            {
                // Spans 4 to 7 from the middle, meeting the road's edge at 4; its top is at y =
                // 0.1, the height used for markers on the pavement.
                Box(piece, "Pavement", pavement, new Vector3(side * 5.5f, 0f, 0), new Vector3(3f, 0.2f, length));
                // a row of buildings, their heights varying per piece
                for (float z = -length / 2 + 6f, k = 0; z < length / 2 - 4f; z += 12f, k++)
                {
                    // The remainder 0 to 4 gives heights from 6 to 16 in steps of 2.5, the same on
                    // each run. For p = 1, k = 2 the left side has 13 % 5 = 3, so 13.5, and the
                    // right 15 % 5 = 0, so 6.
                    float h = 6f + ((p * 7 + (int)k * 3 + (side > 0 ? 2 : 0)) % 5) * 2.5f;
                    Box(piece, "Building", walls[(p + (int)k + (side > 0 ? 1 : 0)) % walls.Length],
                        new Vector3(side * 12f, h / 2, z), new Vector3(8f, h, 10f));
                }
            }
            // Stripes 3 long start every 8, leaving gaps of 5; they rise 0.02 above the road so
            // the two surfaces don't flicker.
            for (float z = -length / 2 + 3f; z < length / 2; z += 8f)
                Box(piece, "Marking", line, new Vector3(0, 0.01f, z), new Vector3(0.25f, 0.02f, 3f));
            var end = new GameObject(WorldFactoryForward.EndOfTerrain);
            end.transform.SetParent(piece.transform, false);
            // The far edge of the piece, half its length from the centre: z = 25 for RoadPlaza.
            end.transform.localPosition = new Vector3(0, 0, length / 2);

            var pool = new GameObject(WorldFactoryForward.UniqueObjectPool);
            pool.transform.SetParent(piece.transform, false);
            for (float z = -length / 2 + 5f; z < length / 2; z += 15f)
            {
                // The right lamps stand 7 further on than the left: at length 60, left z is -25,
                // -10, 5, 20 and right z is -18, -3, 12, 27.
                Marker(pool, Lamp, new Vector3(-4.6f, 0.1f, z));
                Marker(pool, Lamp, new Vector3(4.6f, 0.1f, z + 7f));
            }
            Marker(pool, Bench, new Vector3(5.8f, 0.1f, 0f), 90f);
            Marker(pool, Bench, new Vector3(-5.8f, 0.1f, length / 4), -90f);
            // Odd indexes only, here RoadPlaza and RoadWorks; the cones stand on the road, hence y
            // = 0.
            if (p % 2 == 1)
                for (int c = 0; c < 3; c++) Marker(pool, Cone, new Vector3(-3f + c * 1.2f, 0f, -length / 4 + c));
            // a spot kept free on purpose: the factory leaves it empty
            Marker(pool, "BusStop" + WorldFactoryForward.IgnoreContainer, new Vector3(5.8f, 0.1f, length / 3));
            // The key is folder, slash, name, as in "RoadPieces/RoadPlaza".
            Resources.Register(RoadFolder + "/" + name, piece);
        }

        var post = Material.Colored(Color.FromHex("#3C4046"), "FactoryPost");
        var lampLight = Material.Colored(Color.FromHex("#FFE9A8"), "FactoryLamp");
        var wood = Material.Colored(Color.FromHex("#8A5A3B"), "FactoryWood");
        var cone = Material.Colored(Color.FromHex("#F07A2A"), "FactoryCone");
        // These objects have their lowest point at y = 0, so a marker's position is where they
        // stand.
        var lamp = Unique(Lamp);
        Box(lamp, "Post", post, new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f));
        Box(lamp, "Arm", post, new Vector3(0, 4.9f, 0), new Vector3(0.15f, 0.15f, 1.2f));
        Box(lamp, "Light", lampLight, new Vector3(0, 4.75f, 0.5f), new Vector3(0.45f, 0.2f, 0.45f));
        var bench = Unique(Bench);
        Box(bench, "Seat", wood, new Vector3(0, 0.5f, 0), new Vector3(2f, 0.12f, 0.6f));
        Box(bench, "Back", wood, new Vector3(0, 0.9f, -0.28f), new Vector3(2f, 0.5f, 0.08f));
        Box(bench, "Legs", post, new Vector3(0, 0.25f, 0), new Vector3(1.8f, 0.5f, 0.4f));
        var c1 = Unique(Cone);
        Box(c1, "Base", cone, new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.1f, 0.6f));
        Box(c1, "Body", cone, new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.7f, 0.3f));
        foreach (var u in new[] { lamp, bench, c1 }) Resources.Register(UniqueFolder + "/" + u.name, u);
    }

    static GameObject Unique(string name)
    {
        var g = new GameObject(name);
        g.SetActive(false);
        return g;
    }

    static void Marker(GameObject pool, string name, Vector3 at, float yaw = 0f)
    {
        var m = new GameObject(name);
        m.transform.SetParent(pool.transform, false);
        m.transform.localPosition = at;
        m.transform.localRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// The size becomes the scale of a shared unit cube, so it holds only under an unscaled parent,
    /// as here.
    /// </summary>
    static void Box(GameObject parent, string name, Material material, Vector3 center, Vector3 size)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent.transform, false);
        g.transform.localPosition = center;
        g.transform.localScale = size;
        g.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        g.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

}
