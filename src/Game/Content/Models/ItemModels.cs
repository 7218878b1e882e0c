using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Models;

/// <summary>One built look: a mesh with a submesh per colour and the materials in submesh order.</summary>
public readonly record struct ModelLook(Mesh Mesh, Material[] Materials)
{
    /// <summary>Gives <paramref name="go"/> the look (a mesh filter and a renderer sharing the mesh and materials).</summary>
    public void PutOn(GameObject go)
    {
        go.AddComponent<MeshFilter>().sharedMesh = Mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = Materials;
    }
}

/// <summary>
/// The looks of the pick-ups, each built from primitives in its own colours so that it is told at a glance by
/// shape first: a gold coin, a stack of gold bars, a turquoise key, a blue shield badge with a gold rim, a red
/// horseshoe magnet with silver tips, a white rocket with a red nose and a flame, green spring shoes, a red
/// go-kart, a blue motorbike, an orange hopping ball, a jet pack of two tanks, a black bomb with a lit fuse, a
/// thief's brown sack with a black mask, a pink gift box with a yellow ribbon, a little grey robot, a purple
/// potion, the cat tokens (a round token with a cat's head and the cat's mark), the companion token (three cat
/// heads) and two trampolines.
/// <para>Every look stands on its origin at road level, faces the run (+z towards the player's back, so the
/// front shows towards -z where the cat comes from) and is about a lane wide at most. One builder per scene
/// build: looks and colours are shared by every copy of a template, so the drawing groups them.</para>
/// </summary>
public sealed class ItemModels
{
    /// <summary>Height of a pick-up's middle above the road: the running cat's middle.</summary>
    public const float Mid = 1.0f;

    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, ModelLook> _looks = new(StringComparer.Ordinal);
    readonly Mesh _sphere, _cylinder, _cone, _cube;
    // the far coin's parts: a cylinder of fewer sides, a square facing +z, a disc facing +y (each 1 across)
    readonly Mesh _farCylinder, _face, _disc;

    public ItemModels()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.5f, Color.white, SphereSegments, SphereStacks);
        _sphere = b.ToMesh("ItemSphere");
        b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white, CylinderSides);
        _cylinder = b.ToMesh("ItemCylinder");
        b = new MeshBuilder();
        b.AddCone(Vector3.Zero, 0.5f, 1f, Color.white, ConeSides);
        _cone = b.ToMesh("ItemCone");
        b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.white);
        _cube = b.ToMesh("ItemCube");
        b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white, FarCoinSides);
        _farCylinder = b.ToMesh("ItemCylinderFar");
        b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, new Vector3(-0.5f, 0, 0), new Vector3(0, 0.5f, 0), Color.white);
        _face = b.ToMesh("ItemFace");
        b = new MeshBuilder();
        b.AddDisc(Vector3.Zero, 0.5f, true, Color.white, FarStarSides);
        _disc = b.ToMesh("ItemDisc");
    }

    internal Material Material(string hex, bool unlit)
    {
        string key = (unlit ? "u" : "l") + hex;
        if (!_materials.TryGetValue(key, out var m))
        {
            m = unlit ? RunLook.Unlit(hex, "Item" + hex) : RunLook.Lit(hex, "Item" + hex);
            _materials[key] = m;
        }
        return m;
    }

    /// <summary>
    /// How far a look's lighter version may stray from it (see <see cref="Cached"/>): drawn where that is under a pixel,
    /// past about 12.5 units at 1280 x 720 and 19 at 1920 x 1080 in the run's view, as the far coin.
    /// </summary>
    internal const float FarLookError = 0.02f;

    /// <summary>
    /// Builds a look once per builder. With <paramref name="lighter"/> it gets a lighter version, the same shapes with
    /// rounds of fewer sides wherever they stay within <see cref="FarLookError"/> (a look of boxes only has none), drawn
    /// in its place from afar: pick-ups stand along the street by the dozen, most of them far away.
    /// </summary>
    ModelLook Cached(string name, Action<Shapes> build, bool lighter = true)
    {
        if (_looks.TryGetValue(name, out var look)) return look;
        var s = new Shapes(this);
        build(s);
        look = s.Build(name);
        if (lighter)
        {
            var far = new Shapes(this, FarLookError);
            build(far);
            if (far.LargestError > 0) look.Mesh.SetLevelOfDetail(far.Builder, far.LargestError);
        }
        _looks[name] = look;
        return look;
    }

    // ------------------------------------------------------------------ coins and gold

    /// <summary>A gold coin facing the run: a rim, two raised faces and a star on each, 0.84 across. Coins come by the
    /// dozen along the street, so from afar a lighter coin (<see cref="FarCoin"/>) is drawn in its place.</summary>
    public ModelLook Coin()
    {
        if (_looks.TryGetValue("Coin", out var known)) return known;
        var look = Cached("Coin", lighter: false, build: s =>
        {
            s.Cylinder("#D99A00", Vector3.Zero, CoinRim, 0.12f, Quat.Euler(90, 0, 0));
            s.Cylinder("#FFC928", Vector3.Zero, CoinFace, 0.16f, Quat.Euler(90, 0, 0));
            foreach (float side in new[] { -1f, 1f }) Star(s, "#FFF0A0", new Vector3(0, 0, side * StarAt), StarSize, StarDepth);
        });
        look.Mesh.SetLevelOfDetail(FarCoin().Mesh, FarCoinError);
        return look;
    }

    const float CoinRim = 0.42f, CoinFace = 0.34f, StarAt = 0.085f, StarSize = 0.2f, StarDepth = 0.02f;
    /// <summary>Sides of the far coin's rim and face (the near coin's have 18) and of its stars' middles.</summary>
    const int FarCoinSides = 10, FarStarSides = 6;

    /// <summary>
    /// How far the far coin's surface strays from the near coin's, at most: its rim of ten sides lies within
    /// 0.42 x (1 - cos 18 degrees) = 0.0205 of the round rim (the near coin's eighteen sides lie between the two), and a
    /// star's arms lose their sides, 0.02 deep. Drawn where that is under a pixel: past about 13 units at 1280x720
    /// and 20 at 1920x1080 in the run's view.
    /// </summary>
    internal static readonly float FarCoinError = MathF.Max(CoinRim * (1 - MathF.Cos(MathF.PI / FarCoinSides)), StarDepth) + 0.001f;

    /// <summary>The coin as drawn from afar: the same colours in the same order, the rim and face with fewer sides,
    /// each star only its outer faces (the arms' outer squares and the middle's outer disc).</summary>
    internal ModelLook FarCoin() => Cached("CoinFar", lighter: false, build: s =>
    {
        s.Cylinder("#D99A00", Vector3.Zero, CoinRim, 0.12f, Quat.Euler(90, 0, 0), far: true);
        s.Cylinder("#FFC928", Vector3.Zero, CoinFace, 0.16f, Quat.Euler(90, 0, 0), far: true);
        foreach (float side in new[] { -1f, 1f }) FarStar(s, "#FFF0A0", new Vector3(0, 0, side * StarAt), StarSize, StarDepth, side);
    });

    static void Star(Shapes s, string hex, Vector3 at, float size, float depth)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = 90f + i * 72f;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f), 0);
            s.Box(hex, at + dir * (size * 0.45f), new Vector3(size * 0.28f, size * 0.9f, depth), Quat.Euler(0, 0, a - 90f));
        }
        s.Cylinder(hex, at, size * 0.3f, depth, Quat.Euler(90, 0, 0));
    }

    /// <summary>The outer faces of <see cref="Star"/>'s arms and middle on the coin's <paramref name="side"/> (+1 the
    /// +z face).</summary>
    static void FarStar(Shapes s, string hex, Vector3 at, float size, float depth, float side)
    {
        var outward = new Vector3(0, 0, side);
        for (int i = 0; i < 5; i++)
        {
            float a = 90f + i * 72f;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f), 0);
            var q = Quat.Euler(0, 0, a - 90f);
            // the arm's own x and y as the box has them; on the -z side turned half about its length
            var right = Vector3.Transform(Vector3.UnitX, q) * side;
            var along = Vector3.Transform(Vector3.UnitY, q);
            var centre = at + dir * (size * 0.45f) + outward * (depth * 0.5f);
            s.Face(hex, right * (size * 0.28f), along * (size * 0.9f), outward, centre);
        }
        var disc = Quat.Euler(90, 0, 0);
        if (Vector3.Transform(Vector3.UnitY, disc).Z * side < 0) disc = Quat.Euler(-90, 0, 0);
        s.Disc(hex, at + outward * (depth * 0.5f), size * 0.3f, disc);
    }

    /// <summary>Three gold bars stacked in a pyramid.</summary>
    public ModelLook GoldBars() => Cached("GoldBars", s =>
    {
        void Bar(Vector3 at)
        {
            s.Box("#E0A800", at, new Vector3(0.62f, 0.2f, 0.3f));
            s.Box("#FFD54F", at + new Vector3(0, 0.11f, 0), new Vector3(0.5f, 0.03f, 0.22f));
        }
        Bar(new Vector3(-0.33f, -0.2f, 0));
        Bar(new Vector3(0.33f, -0.2f, 0));
        Bar(new Vector3(0, 0.04f, 0));
        s.Box("#FFF3C0", new Vector3(0.12f, 0.16f, -0.16f), new Vector3(0.18f, 0.04f, 0.01f), unlit: true);
    });

    // ------------------------------------------------------------------ wallet items

    /// <summary>A big turquoise key standing up: a ring bow, a shaft and two teeth.</summary>
    public ModelLook Key() => Cached("Key", s =>
    {
        const string Body = "#1FC8E8", Dark = "#0B7F99";
        Ring(s, Body, new Vector3(0, 0.32f, 0), 0.24f, 0.08f, 14);
        s.Cylinder(Dark, new Vector3(0, 0.32f, 0), 0.1f, 0.1f, Quat.Euler(90, 0, 0));
        s.Box(Body, new Vector3(0, -0.17f, 0), new Vector3(0.11f, 0.62f, 0.1f));
        s.Box(Body, new Vector3(0.12f, -0.38f, 0), new Vector3(0.16f, 0.08f, 0.1f));
        s.Box(Body, new Vector3(0.1f, -0.22f, 0), new Vector3(0.12f, 0.07f, 0.1f));
        s.Box("#E6FBFF", new Vector3(-0.02f, -0.1f, -0.055f), new Vector3(0.03f, 0.4f, 0.01f), unlit: true);
    });

    /// <summary>A little robot: a grey box body, a head with glowing eyes, arms and an antenna.</summary>
    public ModelLook Robot() => Cached("Robot", s =>
    {
        s.Box("#78909C", new Vector3(0, -0.2f, 0), new Vector3(0.5f, 0.46f, 0.36f));
        s.Box("#FFB300", new Vector3(0, -0.16f, -0.185f), new Vector3(0.22f, 0.12f, 0.02f), unlit: true);
        s.Box("#B0BEC5", new Vector3(0, 0.24f, 0), new Vector3(0.46f, 0.36f, 0.36f));
        foreach (float x in new[] { -0.11f, 0.11f })
            s.Sphere("#00E5FF", new Vector3(x, 0.27f, -0.18f), new Vector3(0.1f, 0.1f, 0.05f), unlit: true);
        s.Box("#455A64", new Vector3(0, 0.15f, -0.185f), new Vector3(0.2f, 0.04f, 0.02f));
        s.Cylinder("#455A64", new Vector3(0, 0.5f, 0), 0.025f, 0.18f);
        s.Sphere("#FF1744", new Vector3(0, 0.61f, 0), new Vector3(0.09f, 0.09f, 0.09f), unlit: true);
        foreach (float x in new[] { -0.33f, 0.33f })
        {
            s.Box("#90A4AE", new Vector3(x, -0.18f, 0), new Vector3(0.1f, 0.36f, 0.12f));
            s.Sphere("#455A64", new Vector3(x, -0.4f, 0), new Vector3(0.13f, 0.13f, 0.13f));
        }
        foreach (float x in new[] { -0.13f, 0.13f })
            s.Box("#455A64", new Vector3(x, -0.5f, 0), new Vector3(0.12f, 0.16f, 0.18f));
    });

    /// <summary>A round purple potion flask with a glass neck, a cork and a shine.</summary>
    public ModelLook Potion() => Cached("Potion", s =>
    {
        s.Sphere("#8E24AA", new Vector3(0, -0.12f, 0), new Vector3(0.58f, 0.58f, 0.58f));
        s.Sphere("#E040FB", new Vector3(0, -0.1f, 0), new Vector3(0.5f, 0.42f, 0.5f), unlit: true);
        s.Cylinder("#CE93D8", new Vector3(0, 0.24f, 0), 0.1f, 0.24f);
        s.Cylinder("#8D6E63", new Vector3(0, 0.4f, 0), 0.12f, 0.12f);
        s.Sphere("#FFFFFF", new Vector3(-0.13f, 0.0f, -0.22f), new Vector3(0.1f, 0.16f, 0.04f), unlit: true);
    });

    /// <summary>A pink gift box with a yellow ribbon both ways and a bow on top.</summary>
    public ModelLook GiftBox() => Cached("GiftBox", s =>
    {
        s.Box("#E91E63", new Vector3(0, -0.12f, 0), new Vector3(0.72f, 0.62f, 0.72f));
        s.Box("#F06292", new Vector3(0, 0.22f, 0), new Vector3(0.8f, 0.14f, 0.8f));
        s.Box("#FFEB3B", new Vector3(0, -0.05f, 0), new Vector3(0.16f, 0.78f, 0.82f));
        s.Box("#FFEB3B", new Vector3(0, -0.05f, 0), new Vector3(0.82f, 0.78f, 0.16f));
        foreach (float side in new[] { -1f, 1f })
            s.Sphere("#FDD835", new Vector3(side * 0.14f, 0.38f, 0), new Vector3(0.28f, 0.2f, 0.14f), Quat.Euler(0, 0, side * -30f));
        s.Sphere("#FBC02D", new Vector3(0, 0.35f, 0), new Vector3(0.12f, 0.12f, 0.12f));
    });

    // ------------------------------------------------------------------ power-ups

    /// <summary>A blue heater shield with a gold rim and a white cross.</summary>
    public ModelLook ShieldBadge() => Cached("ShieldBadge", s =>
    {
        s.Box("#F2C12E", new Vector3(0, 0.12f, 0.02f), new Vector3(0.8f, 0.56f, 0.1f));
        s.Box("#F2C12E", new Vector3(0, -0.2f, 0.02f), new Vector3(0.4f, 0.4f, 0.1f), Quat.Euler(0, 0, 45));
        s.Box("#1E63D6", new Vector3(0, 0.13f, -0.02f), new Vector3(0.68f, 0.48f, 0.1f));
        s.Box("#1E63D6", new Vector3(0, -0.16f, -0.02f), new Vector3(0.32f, 0.32f, 0.1f), Quat.Euler(0, 0, 45));
        s.Box("#FFFFFF", new Vector3(0, 0.05f, -0.08f), new Vector3(0.12f, 0.52f, 0.02f));
        s.Box("#FFFFFF", new Vector3(0, 0.16f, -0.08f), new Vector3(0.44f, 0.12f, 0.02f));
    });

    /// <summary>A red horseshoe magnet, opening up, with silver tips.</summary>
    public ModelLook Magnet() => Cached("Magnet", s =>
    {
        const string Red = "#E53935", Tip = "#CFD8DC";
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI + MathF.PI * i / 8f;
            s.Box(Red, new Vector3(MathF.Cos(a) * 0.26f, -0.1f + MathF.Sin(a) * 0.26f, 0), new Vector3(0.14f, 0.16f, 0.18f), Quat.Euler(0, 0, a * 180f / MathF.PI + 90f));
        }
        foreach (float x in new[] { -0.26f, 0.26f })
        {
            s.Box(Red, new Vector3(x, 0.08f, 0), new Vector3(0.16f, 0.36f, 0.18f));
            s.Box(Tip, new Vector3(x, 0.33f, 0), new Vector3(0.17f, 0.16f, 0.19f));
        }
        s.Box("#FFCDD2", new Vector3(-0.3f, 0.05f, -0.095f), new Vector3(0.03f, 0.24f, 0.01f), unlit: true);
    });

    /// <summary>A white rocket with a red nose, red fins, a porthole and a flame.</summary>
    public ModelLook Rocket() => Cached("Rocket", s =>
    {
        s.Cylinder("#F5F5F5", new Vector3(0, 0, 0), 0.17f, 0.6f);
        s.Cone("#E53935", new Vector3(0, 0.45f, 0), 0.17f, 0.3f);
        s.Cylinder("#4FC3F7", new Vector3(0, 0.12f, -0.16f), 0.07f, 0.03f, Quat.Euler(90, 0, 0));
        for (int i = 0; i < 3; i++)
        {
            var r = Quat.Euler(0, i * 120f, 0);
            s.Box("#E53935", new Vector3(0, -0.25f, 0) + Vector3.Transform(new Vector3(0.2f, 0, 0), r), new Vector3(0.16f, 0.22f, 0.03f), r);
        }
        s.Cone("#FF9800", new Vector3(0, -0.42f, 0), 0.13f, 0.26f, Quat.Euler(180, 0, 0), unlit: true);
        s.Cone("#FFEB3B", new Vector3(0, -0.38f, 0), 0.07f, 0.16f, Quat.Euler(180, 0, 0), unlit: true);
    });

    /// <summary>A pair of green sneakers on springs.</summary>
    public ModelLook JumpShoes() => Cached("JumpShoes", s =>
    {
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            s.Box("#FAFAFA", new Vector3(x, -0.12f, 0), new Vector3(0.2f, 0.07f, 0.46f));
            s.Box("#43A047", new Vector3(x, 0.0f, 0.06f), new Vector3(0.19f, 0.18f, 0.3f));
            s.Sphere("#43A047", new Vector3(x, -0.04f, -0.14f), new Vector3(0.19f, 0.15f, 0.22f));
            s.Box("#FFFFFF", new Vector3(x, 0.06f, -0.02f), new Vector3(0.14f, 0.02f, 0.12f));
            for (int k = 0; k < 3; k++)
                s.Cylinder("#9E9E9E", new Vector3(x, -0.2f - k * 0.08f, 0), 0.07f, 0.025f);
            s.Box("#FAFAFA", new Vector3(x, -0.44f, 0), new Vector3(0.18f, 0.04f, 0.3f));
        }
    });

    /// <summary>A red go-kart with black wheels, a seat and a steering wheel.</summary>
    public ModelLook Kart() => Cached("Kart", s =>
    {
        s.Box("#D32F2F", new Vector3(0, -0.3f, 0), new Vector3(0.62f, 0.16f, 0.9f));
        s.Box("#D32F2F", new Vector3(0, -0.2f, -0.38f), new Vector3(0.5f, 0.14f, 0.2f));
        s.Box("#212121", new Vector3(0, -0.12f, 0.12f), new Vector3(0.34f, 0.22f, 0.24f));
        s.Cylinder("#9E9E9E", new Vector3(0, -0.08f, -0.14f), 0.02f, 0.26f, Quat.Euler(-30, 0, 0));
        Ring(s, "#424242", new Vector3(0, 0.04f, -0.2f), 0.09f, 0.025f, 10, Quat.Euler(-60, 0, 0));
        s.Box("#FFFFFF", new Vector3(0, -0.24f, -0.49f), new Vector3(0.22f, 0.1f, 0.01f));
        foreach (float x in new[] { -0.36f, 0.36f })
            foreach (float z in new[] { -0.3f, 0.3f })
                s.Cylinder("#212121", new Vector3(x, -0.34f, z), 0.14f, 0.12f, Quat.Euler(0, 0, 90));
    });

    /// <summary>A blue motorbike: two wheels, a tank, a seat and a handlebar.</summary>
    public ModelLook Motorcycle() => Cached("Motorcycle", s =>
    {
        foreach (float z in new[] { -0.36f, 0.36f })
        {
            s.Cylinder("#212121", new Vector3(0, -0.28f, z), 0.2f, 0.1f, Quat.Euler(0, 0, 90));
            s.Cylinder("#B0BEC5", new Vector3(0, -0.28f, z), 0.08f, 0.12f, Quat.Euler(0, 0, 90));
        }
        s.Box("#1565C0", new Vector3(0, -0.08f, -0.05f), new Vector3(0.2f, 0.2f, 0.5f));
        s.Box("#212121", new Vector3(0, 0.04f, 0.14f), new Vector3(0.18f, 0.06f, 0.26f));
        s.Cylinder("#B0BEC5", new Vector3(0, -0.02f, -0.36f), 0.03f, 0.44f, Quat.Euler(20, 0, 0));
        s.Cylinder("#B0BEC5", new Vector3(0, 0.18f, -0.32f), 0.025f, 0.4f, Quat.Euler(0, 0, 90));
        s.Sphere("#FFF59D", new Vector3(0, 0.06f, -0.45f), new Vector3(0.1f, 0.1f, 0.06f), unlit: true);
    });

    /// <summary>An orange hopping ball with two handle horns and a white band.</summary>
    public ModelLook JumpingBall() => Cached("JumpingBall", s =>
    {
        s.Sphere("#FF7043", new Vector3(0, -0.08f, 0), new Vector3(0.7f, 0.66f, 0.7f));
        s.Cylinder("#FFFFFF", new Vector3(0, -0.08f, 0), 0.352f, 0.08f);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            s.Cylinder("#E64A19", new Vector3(x, 0.32f, 0), 0.045f, 0.2f, Quat.Euler(0, 0, x > 0 ? -20 : 20));
            s.Sphere("#E64A19", new Vector3(x * 1.5f, 0.43f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        }
    });

    /// <summary>A jet pack: two grey tanks with red caps on a harness plate, flames below.</summary>
    public ModelLook JetPack() => Cached("JetPack", s =>
    {
        s.Box("#455A64", new Vector3(0, 0.02f, 0.12f), new Vector3(0.46f, 0.52f, 0.06f));
        foreach (float x in new[] { -0.14f, 0.14f })
        {
            s.Cylinder("#90A4AE", new Vector3(x, 0.02f, 0), 0.11f, 0.5f);
            s.Cone("#E53935", new Vector3(x, 0.34f, 0), 0.11f, 0.14f);
            s.Cylinder("#37474F", new Vector3(x, -0.27f, 0), 0.07f, 0.08f);
            s.Cone("#FF9800", new Vector3(x, -0.4f, 0), 0.07f, 0.2f, Quat.Euler(180, 0, 0), unlit: true);
        }
        s.Box("#E53935", new Vector3(0, 0.1f, -0.12f), new Vector3(0.3f, 0.04f, 0.02f));
    });

    /// <summary>A black bomb with a metal cap, a fuse and a glowing spark.</summary>
    public ModelLook Bomb() => Cached("Bomb", s =>
    {
        s.Sphere("#212121", new Vector3(0, -0.1f, 0), new Vector3(0.64f, 0.64f, 0.64f));
        s.Sphere("#616161", new Vector3(-0.12f, 0.02f, -0.24f), new Vector3(0.12f, 0.14f, 0.06f));
        s.Cylinder("#757575", new Vector3(0, 0.24f, 0), 0.11f, 0.1f);
        s.Cylinder("#8D6E63", new Vector3(0.04f, 0.36f, 0), 0.025f, 0.18f, Quat.Euler(0, 0, -25));
        s.Sphere("#FFEB3B", new Vector3(0.09f, 0.46f, 0), new Vector3(0.1f, 0.1f, 0.1f), unlit: true);
        s.Sphere("#FF6F00", new Vector3(0.09f, 0.46f, 0), new Vector3(0.16f, 0.06f, 0.06f), unlit: true);
    });

    /// <summary>A thief's sack: a brown bag tied at the neck with a gold coin peeking out, wearing a black mask
    /// with white eyes.</summary>
    public ModelLook ThiefBag() => Cached("ThiefBag", s =>
    {
        s.Sphere("#8D6E63", new Vector3(0, -0.15f, 0), new Vector3(0.72f, 0.7f, 0.64f));
        s.Cylinder("#D7B98E", new Vector3(0, 0.22f, 0), 0.12f, 0.08f);
        s.Cone("#8D6E63", new Vector3(0, 0.34f, 0), 0.2f, 0.18f, Quat.Euler(180, 0, 0));
        s.Cylinder("#FFC928", new Vector3(0.06f, 0.46f, 0), 0.11f, 0.03f, Quat.Euler(90, 0, 20));
        s.Box("#111111", new Vector3(0, -0.03f, -0.28f), new Vector3(0.56f, 0.13f, 0.08f));
        foreach (float x in new[] { -0.12f, 0.12f })
            s.Sphere("#FFFFFF", new Vector3(x, -0.03f, -0.32f), new Vector3(0.08f, 0.06f, 0.02f), unlit: true);
        s.Box("#5D4037", new Vector3(0, -0.3f, -0.3f), new Vector3(0.16f, 0.03f, 0.02f));
    });

    // ------------------------------------------------------------------ tokens and trampolines

    /// <summary>The marks of the five character tokens: rim colour, cat colour and what the cat wears.</summary>
    public enum TokenMark { Punk, Ninja, Rap, CatWoman, Football }

    /// <summary>A character token: a round token in the cat's colour with the cat's head and its mark
    /// (a mohawk, a headband, a cap, a mask, a football).</summary>
    public ModelLook CatToken(TokenMark mark) => Cached("Token" + mark, s =>
    {
        var (rim, fur) = mark switch
        {
            TokenMark.Punk => ("#E91E63", "#F8BBD0"),
            TokenMark.Ninja => ("#263238", "#546E7A"),
            TokenMark.Rap => ("#FFB300", "#8D6E63"),
            TokenMark.CatWoman => ("#6A1B9A", "#212121"),
            _ => ("#FAFAFA", "#FF9800"),
        };
        s.Cylinder(rim, Vector3.Zero, 0.45f, 0.1f, Quat.Euler(90, 0, 0));
        s.Cylinder("#FFFFFF", new Vector3(0, 0, -0.01f), 0.38f, 0.1f, Quat.Euler(90, 0, 0));
        CatHead(s, fur, new Vector3(0, -0.03f, -0.07f), 0.5f);
        var top = new Vector3(0, 0.17f, -0.1f);
        switch (mark)
        {
            case TokenMark.Punk:
                for (int i = 0; i < 4; i++) s.Cone("#00E676", top + new Vector3(0, 0.02f, 0.03f * i - 0.04f), 0.04f, 0.14f);
                break;
            case TokenMark.Ninja:
                s.Box("#D50000", new Vector3(0, 0.06f, -0.16f), new Vector3(0.32f, 0.05f, 0.02f));
                break;
            case TokenMark.Rap:
                s.Box("#1E88E5", top + new Vector3(0, -0.02f, 0), new Vector3(0.26f, 0.07f, 0.14f));
                s.Box("#1E88E5", top + new Vector3(0, -0.05f, -0.09f), new Vector3(0.24f, 0.02f, 0.1f));
                break;
            case TokenMark.CatWoman:
                s.Box("#AB47BC", new Vector3(0, 0.0f, -0.17f), new Vector3(0.3f, 0.07f, 0.02f));
                break;
            default:
                s.Sphere("#FFFFFF", new Vector3(0.2f, -0.2f, -0.12f), new Vector3(0.14f, 0.14f, 0.14f));
                s.Sphere("#212121", new Vector3(0.2f, -0.2f, -0.18f), new Vector3(0.05f, 0.05f, 0.02f));
                break;
        }
    });

    /// <summary>The companion token: a green token with three little cat heads.</summary>
    public ModelLook CompanionToken() => Cached("CompanionToken", s =>
    {
        s.Cylinder("#43A047", Vector3.Zero, 0.45f, 0.1f, Quat.Euler(90, 0, 0));
        s.Cylinder("#E8F5E9", new Vector3(0, 0, -0.01f), 0.38f, 0.1f, Quat.Euler(90, 0, 0));
        CatHead(s, "#FF9800", new Vector3(-0.15f, -0.1f, -0.07f), 0.3f);
        CatHead(s, "#90A4AE", new Vector3(0.15f, -0.1f, -0.07f), 0.3f);
        CatHead(s, "#F5F5F5", new Vector3(0, 0.1f, -0.08f), 0.3f);
    });

    /// <summary>A trampoline: a dark bed on a coloured round frame with four legs; the long-jump one is red and wider.</summary>
    public ModelLook Trampoline(bool longJump) => Cached(longJump ? "LongTrampoline" : "Trampoline", s =>
    {
        float r = longJump ? 0.85f : 0.7f;
        string frame = longJump ? "#E53935" : "#1E88E5";
        s.Cylinder("#263238", new Vector3(0, -0.62f, 0), r - 0.08f, 0.04f);
        Ring(s, frame, new Vector3(0, -0.62f, 0), r, 0.07f, 18, Quat.Euler(90, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            s.Cylinder("#9E9E9E", new Vector3(MathF.Cos(a) * (r - 0.05f), -0.82f, MathF.Sin(a) * (r - 0.05f)), 0.03f, 0.38f);
        }
        s.Box("#FFEB3B", new Vector3(0, -0.59f, 0), new Vector3(0.14f, 0.01f, 0.5f), unlit: true);
        s.Cone("#FFEB3B", new Vector3(0, -0.59f, 0.32f), 0.14f, 0.2f, Quat.Euler(90, 0, 0), unlit: true);
    });

    /// <summary>The thief that runs off with the coins: its sack with two legs and a trail of coins.</summary>
    public ModelLook ThiefRunner() => Cached("ThiefRunner", s =>
    {
        s.Sphere("#6D4C41", new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.6f, 0.56f));
        s.Box("#111111", new Vector3(0, 0.25f, 0.25f), new Vector3(0.46f, 0.11f, 0.08f));
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            s.Sphere("#FFFFFF", new Vector3(x, 0.25f, 0.29f), new Vector3(0.07f, 0.05f, 0.02f), unlit: true);
            s.Cylinder("#3E2723", new Vector3(x, -0.25f, 0), 0.05f, 0.3f);
            s.Box("#3E2723", new Vector3(x, -0.42f, 0.04f), new Vector3(0.1f, 0.06f, 0.18f));
        }
        s.Cylinder("#FFC928", new Vector3(0.05f, 0.5f, 0), 0.1f, 0.03f, Quat.Euler(90, 0, 30));
    });

    static void CatHead(Shapes s, string fur, Vector3 at, float size)
    {
        s.Sphere(fur, at, new Vector3(0.56f, 0.5f, 0.3f) * size);
        foreach (float side in new[] { -1f, 1f })
        {
            s.Cone(fur, at + new Vector3(side * 0.17f, 0.22f, 0) * size, 0.1f * size, 0.22f * size, Quat.Euler(0, 0, side * -20f));
            s.Sphere("#212121", at + new Vector3(side * 0.11f, 0.04f, -0.14f) * size, new Vector3(0.08f, 0.1f, 0.04f) * size);
        }
        s.Sphere("#F06292", at + new Vector3(0, -0.06f, -0.15f) * size, new Vector3(0.06f, 0.045f, 0.03f) * size);
    }

    static void Ring(Shapes s, string hex, Vector3 at, float radius, float thickness, int segments, Quaternion? turn = null)
    {
        var q = turn ?? Quaternion.Identity;
        float step = MathF.Tau / segments;
        float chord = 2f * radius * MathF.Sin(step / 2f) + thickness * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            var local = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            var r = q * Quat.Euler(0, 0, a * 180f / MathF.PI);
            s.Box(hex, at + Vector3.Transform(local, q), new Vector3(thickness, chord, thickness), r);
        }
    }

    // ------------------------------------------------------------------ the builder

    /// <summary>Sides of the item cylinder and cone, and the item sphere's segments and stacks.</summary>
    const int CylinderSides = 18, ConeSides = 14, SphereSegments = 14, SphereStacks = 9;

    /// <summary>
    /// Adds unit primitives, placed and coloured, into one mesh with a submesh per colour. With a
    /// <paramref name="farError"/> above 0 it builds a look's lighter version: each sphere, cylinder and cone of fewer
    /// sides where its surface stays within that of the full one's (<see cref="LargestError"/> the most any strays).
    /// </summary>
    internal sealed class Shapes(ItemModels owner, float farError = 0)
    {
        readonly MeshBuilder _builder = new();

        /// <summary>The built data (for a lighter version, see <see cref="Mesh.SetLevelOfDetail(MeshBuilder, float)"/>).</summary>
        public MeshBuilder Builder => _builder;

        /// <summary>The farthest a lighter shape strays from the full one (0 when none is lighter).</summary>
        public float LargestError { get; private set; }

        /// <summary>The unit round of fewer sides for a round of <paramref name="radius"/> (the full unit when none
        /// stays within the error), noting how far it strays; <paramref name="depth"/> how deep a round of n sides lies
        /// inside its circle, as a share of the radius.</summary>
        Mesh Round(Mesh full, int fullSides, float radius, Func<int, float> depth, Func<int, Mesh> lighter)
        {
            if (!(farError > 0)) return full;
            for (int n = 3; n < fullSides; n++)
            {
                float e = radius * MathF.Max(depth(n), depth(fullSides));
                if (e > farError) continue;
                // (a hundredth more for the rounding of the vertices' places)
                LargestError = MathF.Max(LargestError, 1.01f * e);
                return lighter(n);
            }
            return full;
        }
        readonly List<Material> _shapeMaterials = new();
        readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

        int Use(string hex, bool unlit)
        {
            string key = (unlit ? "u" : "l") + hex;
            if (!_index.TryGetValue(key, out int i))
            {
                i = _shapeMaterials.Count;
                _shapeMaterials.Add(owner.Material(hex, unlit));
                _index[key] = i;
            }
            return i;
        }

        void Put(Mesh unit, string hex, Vector3 at, Vector3 scale, Quaternion? turn, bool unlit)
        {
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
            _builder.Add(unit, m, toSubmesh: Use(hex, unlit));
        }

        public void Box(string hex, Vector3 at, Vector3 size, Quaternion? turn = null, bool unlit = false) => Put(owner._cube, hex, at, size, turn, unlit);

        /// <summary>An ellipsoid of the given full sizes.</summary>
        public void Sphere(string hex, Vector3 at, Vector3 size, Quaternion? turn = null, bool unlit = false)
        {
            var unit = owner._sphere;
            float radius = 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            int n = farError > 0 ? Primitives.SphereSegmentsFor(radius, farError, SphereSegments, SphereStacks) : 0;
            if (n > 0)
            {
                unit = Primitives.Sphere(n);
                LargestError = MathF.Max(LargestError, 1.01f * radius * MathF.Max(Primitives.SphereDepth(n, n / 2), Primitives.SphereDepth(SphereSegments, SphereStacks)));
            }
            Put(unit, hex, at, size, turn, unlit);
        }

        /// <summary>A cylinder along its y (turned by <paramref name="turn"/>); <paramref name="far"/> takes the one of
        /// fewer sides.</summary>
        public void Cylinder(string hex, Vector3 at, float radius, float height, Quaternion? turn = null, bool unlit = false, bool far = false)
            => Put(far ? owner._farCylinder : Round(owner._cylinder, CylinderSides, radius, Primitives.RoundSideDepth, Primitives.Cylinder),
                hex, at, new Vector3(radius * 2, height, radius * 2), turn, unlit);

        /// <summary>A flat rectangle at <paramref name="at"/> spanning <paramref name="across"/> and <paramref name="along"/>
        /// (full sizes), its front towards <paramref name="facing"/>.</summary>
        public void Face(string hex, Vector3 across, Vector3 along, Vector3 facing, Vector3 at)
        {
            var m = new Matrix4x4(across.X, across.Y, across.Z, 0, along.X, along.Y, along.Z, 0, facing.X, facing.Y, facing.Z, 0, at.X, at.Y, at.Z, 1);
            _builder.Add(owner._face, m, toSubmesh: Use(hex, false));
        }

        /// <summary>A disc facing its y (turned by <paramref name="turn"/>), of the far coin's few sides.</summary>
        public void Disc(string hex, Vector3 at, float radius, Quaternion turn) => Put(owner._disc, hex, at, new Vector3(radius * 2, 1, radius * 2), turn, false);

        /// <summary>A cone along its y, tip up (turned by <paramref name="turn"/>).</summary>
        public void Cone(string hex, Vector3 at, float radius, float height, Quaternion? turn = null, bool unlit = false)
            => Put(Round(owner._cone, ConeSides, radius, Primitives.RoundSideDepth, Primitives.Cone), hex, at, new Vector3(radius * 2, height, radius * 2), turn, unlit);

        public ModelLook Build(string name) => new(_builder.ToMesh(name), _shapeMaterials.ToArray());
    }
}
