using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Templates.Obstacles;

/// <summary>
/// The obstacle, car and sky-object templates that the obstacle spawn points copy. Every template stands in one
/// lane (two units wide) centred on its point, faces the run (+z) unless it is oncoming traffic, and is named
/// exactly as listed here, since the free list matches copies by name.
/// <list type="bullet">
/// <item>Solid obstacles carry the tag "Obstacles" on their collider's object: barriers, high hurdles and boxes
/// to jump, and the fountain basin, whose <see cref="ReviewStartingPoint"/> sets a revived cat back six units
/// before it.</item>
/// <item>The bar overhead (its posts leave the lane free) is also tagged "Obstacles", but its collider is a
/// trigger: it hangs above the standing cat's forward cast, so the cat meets it with its body, and a body that
/// runs into a trigger counts as a head-on hit (death, or an armour point), not as a side scrape. A sliding cat
/// is low enough to pass under it untouched.</item>
/// <item>Light street objects are triggers tagged "TrashCan" or "Manhole" that the cat knocks over.</item>
/// <item>Cars are tagged "Car" on their root (the spawn points never thin them out) with an "Obstacles" body;
/// parked cars face the run, traffic faces the cat.</item>
/// <item>Barriers and trash cans differ per city, named with the blocks' city prefixes ("N_", "C_", "I_").</item>
/// </list>
/// All colliders are on the obstacle layer that the cat's forward cast tests.
/// </summary>
public static class ObstacleTemplates
{
    public const string Barrier = "Barrier";
    public const string HighHurdle = "HighHurdle";
    public const string Cone = "Cone";
    public const string Boxes = "Boxes";
    public const string SlideBar = "SlideBar";
    public const string TrashCan = "TrashCan";
    public const string Manhole = "Manhole";
    public const string Fountain = "Fountain";
    public const string SkyBalloons = "SkyBalloons";
    public static readonly string[] ParkedCars = ["ParkedCarRed", "ParkedCarBlue", "ParkedTaxi", "ParkedVan"];
    public static readonly string[] TrafficCars = ["TrafficCarGreen", "TrafficCarWhite", "TrafficBus"];

    /// <summary>Distance from a fountain back to where a revived cat is set down.</summary>
    public const float FountainSetBack = 6f;
    /// <summary>Height of the cat's centre above the road.</summary>
    public const float CatCentreY = 1.02f;
    /// <summary>Underside of an overhead bar: above the cat's forward cast (which stays at chest height while it
    /// slides) and the sliding cat, below the standing cat's head.</summary>
    public const float SlideBarBottom = 1.6f;

    /// <summary>The city prefix of a per-city template name.</summary>
    public static string CityName(string name, int city) => BlockCatalogue.Prefix(city) + name;

    /// <summary>The ground obstacles (no cars) that a street block of <paramref name="city"/> chooses from.</summary>
    public static string[] GroundObstacles(int city) =>
        [CityName(Barrier, city), HighHurdle, Cone, Boxes, SlideBar, CityName(TrashCan, city), Manhole, Fountain];

    /// <summary>Every template name, all cities.</summary>
    public static IEnumerable<string> AllNames
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int city = 0; city < Cities.Count; city++)
                foreach (var n in GroundObstacles(city))
                    if (seen.Add(n)) yield return n;
            foreach (var n in ParkedCars) yield return n;
            foreach (var n in TrafficCars) yield return n;
            yield return SkyBalloons;
        }
    }

    /// <summary>Builds every template, inactive, under <paramref name="holder"/> and returns them by name.</summary>
    public static Dictionary<string, GameObject> BuildAll(Transform holder)
    {
        var all = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        void Add(GameObject go)
        {
            go.transform.SetParent(holder, false);
            go.SetActive(false);
            all[go.name] = go;
        }
        for (int city = 0; city < Cities.Count; city++)
        {
            Add(BuildBarrier(city));
            Add(BuildTrashCan(city));
        }
        Add(BuildHighHurdle());
        Add(BuildCone());
        Add(BuildBoxes());
        Add(BuildSlideBar());
        Add(BuildManhole());
        Add(BuildFountain());
        Add(BuildSkyBalloons());
        string[] parkedColours = ["#C62828", "#1E5AA8", "#F6C026", "#ECECEC"];
        for (int i = 0; i < ParkedCars.Length; i++)
            Add(BuildCar(ParkedCars[i], parkedColours[i], van: i == 3, taxi: i == 2, oncoming: false));
        string[] trafficColours = ["#2E7D32", "#F4F4F4", "#E65100"];
        for (int i = 0; i < TrafficCars.Length; i++)
            Add(BuildCar(TrafficCars[i], trafficColours[i], van: i == 2, taxi: false, oncoming: true));
        return all;
    }

    static GameObject Root(string name, string tag)
    {
        var go = new GameObject(name) { tag = tag, layer = CatTemplate.ObstacleLayer };
        return go;
    }

    static BoxCollider Collider(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A striped road barrier on two feet: 1.1 high, jumped over.</summary>
    static GameObject BuildBarrier(int city)
    {
        var (a, b, foot) = city switch
        {
            Cities.China => ("#C8102E", "#F2C14E", "#5A1A1A"),
            Cities.Italy => ("#D9643A", "#F3E5AB", "#6B4A3A"),
            _ => ("#D32F2F", "#FAFAFA", "#37474F"),
        };
        var go = Root(CityName(Barrier, city), Tags.Obstacles);
        var s = new ObstacleShapes();
        s.Stripes(a, b, new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.35f, 0.12f), 6);
        s.Stripes(b, a, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.2f, 0.1f), 6);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            s.Box(foot, new Vector3(x, 0.5f, 0), new Vector3(0.1f, 1f, 0.1f));
            s.Box(foot, new Vector3(x, 0.04f, 0), new Vector3(0.2f, 0.08f, 0.6f));
        }
        s.Sphere("#FFB300", new Vector3(-0.8f, 1.12f, 0), 0.1f, unlit: true);
        s.Sphere("#FFB300", new Vector3(0.8f, 1.12f, 0), 0.1f, unlit: true);
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 1.1f, 0.4f));
        return go;
    }

    /// <summary>A tall hurdle of yellow and black bars: 1.5 high, needs a full jump.</summary>
    static GameObject BuildHighHurdle()
    {
        var go = Root(HighHurdle, Tags.Obstacles);
        var s = new ObstacleShapes();
        for (int i = 0; i < 3; i++)
            s.Stripes("#FBC02D", "#212121", new Vector3(0, 0.45f + i * 0.45f, 0), new Vector3(1.8f, 0.22f, 0.1f), 8);
        foreach (float x in new[] { -0.85f, 0.85f })
            s.Box("#9E9E9E", new Vector3(x, 0.75f, 0), new Vector3(0.12f, 1.5f, 0.12f));
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 0.35f));
        return go;
    }

    /// <summary>Three traffic cones side by side with white bands.</summary>
    static GameObject BuildCone()
    {
        var go = Root(Cone, Tags.Obstacles);
        var s = new ObstacleShapes();
        foreach (float x in new[] { -0.6f, 0f, 0.6f })
        {
            s.Box("#263238", new Vector3(x, 0.03f, 0), new Vector3(0.55f, 0.06f, 0.55f));
            s.Cone("#FF6D00", new Vector3(x, 0.48f, 0), 0.24f, 0.84f);
            s.Cylinder("#FFFFFF", new Vector3(x, 0.52f, 0), 0.14f, 0.12f);
        }
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.45f, 0), new Vector3(1.7f, 0.9f, 0.5f));
        return go;
    }

    /// <summary>A stack of wooden crates: 1.2 high.</summary>
    static GameObject BuildBoxes()
    {
        var go = Root(Boxes, Tags.Obstacles);
        var s = new ObstacleShapes();
        s.Box("#A1887F", new Vector3(-0.45f, 0.35f, 0), new Vector3(0.8f, 0.7f, 0.8f));
        s.Box("#8D6E63", new Vector3(0.45f, 0.35f, 0.05f), new Vector3(0.8f, 0.7f, 0.8f));
        s.Box("#BCAAA4", new Vector3(0f, 0.95f, 0), new Vector3(0.7f, 0.5f, 0.7f));
        foreach (float x in new[] { -0.45f, 0.45f })
            s.Box("#5D4037", new Vector3(x, 0.35f, -0.41f), new Vector3(0.82f, 0.1f, 0.02f));
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.6f, 0), new Vector3(1.7f, 1.2f, 0.85f));
        return go;
    }

    /// <summary>
    /// A striped bar overhead between two posts at the lane's edges, with a warning sign on top: the cat slides
    /// under it. Only the bar and the sign collide, as a trigger, so a standing or jumping cat that touches them
    /// is hit head-on; the lane below them is open.
    /// </summary>
    static GameObject BuildSlideBar()
    {
        var go = new GameObject(SlideBar) { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        var s = new ObstacleShapes();
        float bottom = SlideBarBottom, barHeight = 0.45f, top = bottom + barHeight;
        s.Stripes("#E53935", "#FAFAFA", new Vector3(0, bottom + barHeight / 2, 0), new Vector3(1.9f, barHeight, 0.15f), 7);
        s.Box("#FFEB3B", new Vector3(0, top + 0.35f, 0), new Vector3(0.9f, 0.6f, 0.05f));
        s.Box("#212121", new Vector3(0, top + 0.35f, -0.03f), new Vector3(0.12f, 0.4f, 0.02f));
        foreach (float x in new[] { -0.97f, 0.97f })
            s.Box("#455A64", new Vector3(x, (top + 0.1f) / 2, 0), new Vector3(0.08f, top + 0.1f, 0.08f));
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, bottom + (barHeight + 0.7f) / 2, 0), new Vector3(1.9f, barHeight + 0.7f, 0.3f), trigger: true);
        return go;
    }

    /// <summary>A round wheelie bin in the city's colour; knocked over by the cat.</summary>
    static GameObject BuildTrashCan(int city)
    {
        string body = city switch { Cities.China => "#B71C1C", Cities.Italy => "#546E7A", _ => "#2E7D32" };
        var go = Root(CityName(TrashCan, city), Tags.TrashCan);
        var s = new ObstacleShapes();
        s.Cylinder(body, new Vector3(0, 0.5f, 0), 0.38f, 1f);
        s.Cylinder("#263238", new Vector3(0, 1.04f, 0), 0.42f, 0.08f);
        s.Box("#263238", new Vector3(0, 1.1f, 0), new Vector3(0.3f, 0.06f, 0.06f));
        s.Box("#ECEFF1", new Vector3(0, 0.6f, -0.37f), new Vector3(0.3f, 0.3f, 0.02f));
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.1f, 0.8f), trigger: true);
        return go;
    }

    /// <summary>An open manhole with its lid leant against a little warning fence.</summary>
    static GameObject BuildManhole()
    {
        var go = Root(Manhole, Tags.Manhole);
        var s = new ObstacleShapes();
        s.Cylinder("#111111", new Vector3(0, 0.01f, 0), 0.5f, 0.02f);
        s.Cylinder("#616161", new Vector3(0, 0.03f, 0), 0.56f, 0.02f);
        s.Stripes("#FF9800", "#FAFAFA", new Vector3(0, 0.8f, 0.4f), new Vector3(1.2f, 0.18f, 0.05f), 5);
        foreach (float x in new[] { -0.55f, 0.55f })
            s.Box("#FF9800", new Vector3(x, 0.45f, 0.4f), new Vector3(0.06f, 0.9f, 0.06f));
        s.Cylinder("#757575", new Vector3(0.3f, 0.4f, 0.55f), 0.4f, 0.06f);
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.5f, 0.2f), new Vector3(1.2f, 1f, 1f), trigger: true);
        return go;
    }

    /// <summary>
    /// A low fountain basin full of water across the lane: the cat that runs into it falls in. Its set-back point
    /// "SP" lies <see cref="FountainSetBack"/> units before it, at the cat's height.
    /// </summary>
    static GameObject BuildFountain()
    {
        var go = Root(Fountain, Tags.Obstacles);
        var s = new ObstacleShapes();
        s.Box("#B0BEC5", new Vector3(0, 0.35f, 0), new Vector3(1.9f, 0.7f, 1.6f));
        s.Box("#29B6F6", new Vector3(0, 0.72f, 0), new Vector3(1.6f, 0.06f, 1.3f), unlit: true);
        s.Cylinder("#90A4AE", new Vector3(0, 1.1f, 0), 0.12f, 0.8f);
        s.Sphere("#81D4FA", new Vector3(0, 1.6f, 0), 0.3f, unlit: true);
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.55f, 0), new Vector3(1.9f, 1.1f, 1.6f));
        var sp = new GameObject("SP");
        sp.transform.SetParent(go.transform, false);
        sp.transform.localPosition = new Vector3(0, CatCentreY, -FountainSetBack);
        go.AddComponent<ReviewStartingPoint>().SP = sp;
        return go;
    }

    /// <summary>A bunch of balloons on strings that the sky points put in the path of a flying cat.</summary>
    static GameObject BuildSkyBalloons()
    {
        var go = Root(SkyBalloons, Tags.Obstacles);
        var s = new ObstacleShapes();
        (string c, Vector3 p)[] balloons =
        [
            ("#E91E63", new Vector3(-0.4f, 0.3f, 0)), ("#FFEB3B", new Vector3(0.4f, 0.4f, 0.1f)),
            ("#2196F3", new Vector3(0, 0.8f, -0.1f)), ("#4CAF50", new Vector3(0.1f, -0.1f, 0.1f)),
        ];
        foreach (var (c, p) in balloons)
        {
            s.Sphere(c, p, 0.38f);
            s.Box("#EEEEEE", p + new Vector3(0, -0.75f, 0), new Vector3(0.02f, 0.8f, 0.02f));
        }
        s.Apply(go, go.name);
        Collider(go, new Vector3(0, 0.3f, 0), new Vector3(1.6f, 1.6f, 0.9f));
        return go;
    }

    /// <summary>A car: body with cabin, windows, wheels and lights. The root carries "Car"; its child "Body" is seen and collides.</summary>
    static GameObject BuildCar(string name, string paint, bool van, bool taxi, bool oncoming)
    {
        var go = new GameObject(name) { tag = Tags.Car };
        if (oncoming) go.transform.localRotation = Quat.Euler(0, 180f, 0);
        float length = van ? 5.2f : 3.9f, width = 1.75f, bodyH = van ? 1.9f : 0.75f;
        var s = new ObstacleShapes();
        s.Box(paint, new Vector3(0, 0.3f + bodyH / 2, 0), new Vector3(width, bodyH, length));
        if (!van)
        {
            s.Box(paint, new Vector3(0, 1.05f + 0.3f, -0.2f), new Vector3(width * 0.9f, 0.6f, length * 0.5f));
            s.Box("#90CAF9", new Vector3(0, 1.35f, length * 0.05f + 0.01f), new Vector3(width * 0.85f, 0.45f, length * 0.4f));
        }
        else
        {
            s.Box("#90CAF9", new Vector3(0, 1.7f, length / 2 - 0.01f), new Vector3(width * 0.85f, 0.6f, 0.04f));
        }
        if (taxi) s.Box("#212121", new Vector3(0, 1.73f, -0.2f), new Vector3(0.6f, 0.16f, 0.3f));
        foreach (float x in new[] { -width / 2, width / 2 })
            foreach (float z in new[] { -length * 0.32f, length * 0.32f })
                s.Wheel("#212121", new Vector3(x, 0.34f, z), 0.34f, 0.22f);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            s.Box("#FFF9C4", new Vector3(x, 0.75f, length / 2), new Vector3(0.35f, 0.18f, 0.04f), unlit: true);
            s.Box("#E53935", new Vector3(x, 0.75f, -length / 2), new Vector3(0.35f, 0.16f, 0.04f), unlit: true);
        }
        // the body carries the look and the collider, so a car whose body is knocked away leaves nothing behind
        var body = new GameObject("Body") { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        body.transform.SetParent(go.transform, false);
        s.Apply(body, name);
        float h = van ? bodyH + 0.3f : 1.65f;
        Collider(body, new Vector3(0, h / 2, 0), new Vector3(width, h, length));
        return go;
    }
}
