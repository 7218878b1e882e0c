/*
 * Builds a box street in daylight and sends a camera gliding down it without end. Build sets up
 * fog, sky and sun, draws the materials from Palette, places the boxes through Add, then makes the
 * camera and hangs the block-letter title on it. The street is laid twice with the same content,
 * so StreetGlide can jump the camera back by one StreetLength unnoticed. MainMenueScene calls
 * Build first, then finds the camera and its title by name to turn the street into the menu's
 * backdrop.
 */
namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The start scene until the real start-up scene exists: a city street of boxes (four lanes with
/// markings, pavements, lamp posts, buildings with windows on both sides) under a sky gradient
/// and fog, a camera gliding down the street, and the title "CityCat" in block letters in front
/// of the camera.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    /// <summary>Length of street the camera glides along before it starts over.</summary>
    public const float StreetLength = 240f;

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // The same colour as the sky's horizon and the camera's background, so distant buildings
        // melt into the sky instead of standing out against it.
        RenderSettings.fogColor = Color.FromHex("#BFD9EE");
        RenderSettings.fogStartDistance = 35f;
        RenderSettings.fogEndDistance = 150f;
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f, 1f);
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "Sky" };
        sky.SetColor("_Tint", Color.FromHex("#4F8FD6"));
        sky.SetColor("_HorizonColor", Color.FromHex("#BFD9EE"));
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.75f;
        sun.transform.rotation = Quat.Euler(50f, -35f, 0f);

        var street = new GameObject("Street");
        var mats = Palette();
        var box = Primitives.Get(PrimitiveType.Cube);

        // the street repeats twice so the glide can start over without a visible seam
        for (int copy = 0; copy < 2; copy++)
        {
            // The first copy covers z 0 to 240, the second 240 to 480. Dashes repeat every 6 and
            // lamp posts every 24, both of which divide 240, so their rhythm carries on across the
            // join; a new spacing must divide it too.
            float z0 = copy * StreetLength;
            Add(street, box, mats["road"], new Vector3(0, -0.05f, z0 + StreetLength / 2), new Vector3(10f, 0.1f, StreetLength));
            foreach (float side in new[] { -1f, 1f })
            {
                // Centre 7.5 and width 5 put the pavement between x 5, the road's edge, and x 10,
                // where the house fronts begin.
                Add(street, box, mats["pavement"], new Vector3(side * 7.5f, 0.05f, z0 + StreetLength / 2), new Vector3(5f, 0.3f, StreetLength));
                Add(street, box, mats["kerb"], new Vector3(side * 5.05f, 0.1f, z0 + StreetLength / 2), new Vector3(0.2f, 0.35f, StreetLength));
            }
            // lane markings: dashes between the four lanes, solid edge lines
            for (float z = z0 + 1; z < z0 + StreetLength; z += 6f)
                foreach (float x in new[] { -2.5f, 0f, 2.5f })
                    Add(street, box, mats["marking"], new Vector3(x, 0.01f, z + 1.5f), new Vector3(0.15f, 0.02f, 3f));
            foreach (float x in new[] { -4.7f, 4.7f })
                Add(street, box, mats["marking"], new Vector3(x, 0.01f, z0 + StreetLength / 2), new Vector3(0.12f, 0.02f, StreetLength));

            // lamp posts
            for (float z = z0 + 8; z < z0 + StreetLength; z += 24f)
                foreach (float side in new[] { -1f, 1f })
                {
                    Add(street, box, mats["post"], new Vector3(side * 5.6f, 2.2f, z), new Vector3(0.18f, 4.4f, 0.18f));
                    Add(street, box, mats["post"], new Vector3(side * 5.1f, 4.35f, z), new Vector3(1.1f, 0.12f, 0.18f));
                    Add(street, box, mats["lamp"], new Vector3(side * 4.6f, 4.2f, z), new Vector3(0.45f, 0.2f, 0.35f));
                }

            // buildings on both sides, with window rows on the street side
            foreach (float side in new[] { -1f, 1f })
            {
                // The generator restarts with the same seed for each copy, and width, height, wall
                // and windows draw from it in turn. One extra draw changes the buildings that
                // follow, though in both copies.
                var r = new System.Random(side > 0 ? 12 : 11); // both copies alike: no seam
                float z = z0;
                while (z < z0 + StreetLength - 4)
                {
                    float w = 7f + (float)r.NextDouble() * 7f;
                    // Cuts the last building off at the end of its copy so that it can't reach
                    // into the next one. With 5 left, a drawn width of 9 becomes 5; with 4 or less
                    // left the loop ends and the strip stays empty.
                    w = MathF.Min(w, z0 + StreetLength - z);
                    float h = 6f + (float)r.NextDouble() * 16f;
                    float depth = 9f;
                    // Next(5) gives 0 to 4, which must match the "wall0" to "wall4" entries that
                    // Palette makes.
                    var wall = mats["wall" + r.Next(5)];
                    float cx = side * (10f + depth / 2), cz = z + w / 2;
                    Add(street, box, wall, new Vector3(cx, h / 2, cz), new Vector3(depth, h, w - 0.4f));
                    Add(street, box, mats["roof"], new Vector3(cx, h + 0.2f, cz), new Vector3(depth + 0.3f, 0.4f, w - 0.1f));
                    // At x 9.94 a window 0.12 thick has its back on the wall at 10 and stands out
                    // towards the street, so the two surfaces don't flicker. A building 7 wide
                    // gets three window columns, starting at 1.2, 3.2 and 5.2.
                    float face = side * 10f - side * 0.06f;
                    for (float wy = 2f; wy < h - 1.2f; wy += 2.6f)
                        for (float wz = z + 1.2f; wz < z + w - 1.4f; wz += 2f)
                            Add(street, box, mats[r.Next(6) == 0 ? "windowLit" : "window"],
                                new Vector3(face, wy, wz + 0.5f), new Vector3(0.12f, 1.3f, 1f));
                    z += w;
                }
            }
        }

        // MainMenueScene looks this object up by its name; under another name the menu would skip
        // its showcase cat and street dressing.
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        // Just before the jump back the camera is at z 240 and sees as far as 460, still inside
        // the 480 of street. The fog is already full at 150, so the cut itself doesn't show.
        cam.farClipPlane = 220f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = Color.FromHex("#BFD9EE");
        camObj.transform.position = new Vector3(0, 3.2f, 0);
        camObj.transform.rotation = Quat.Euler(8f, 0f, 0f);
        camObj.AddComponent<StreetGlide>();

        Title(camObj.transform, mats["title"], mats["titleShadow"]);
    }

    static void Add(GameObject parent, Mesh mesh, Material mat, Vector3 pos, Vector3 size)
    {
        // The position is the box's centre and the scale its full size, as the cube mesh has sides
        // of 1. Boxes share the mesh and material, so changing a material recolours every box that
        // uses it.
        var go = new GameObject("Box");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }

    static Dictionary<string, Material> Palette()
    {
        var d = new Dictionary<string, Material>
        {
            ["road"] = Material.Colored(Color.FromHex("#3A3D44"), "Road"),
            ["pavement"] = Material.Colored(Color.FromHex("#A9A49A"), "Pavement"),
            ["kerb"] = Material.Colored(Color.FromHex("#D8D4CC"), "Kerb"),
            ["marking"] = Material.Colored(Color.FromHex("#F2F2EA"), "Marking"),
            ["post"] = Material.Colored(Color.FromHex("#2E3B4E"), "Post"),
            ["roof"] = Material.Colored(Color.FromHex("#5B4A42"), "Roof"),
            ["window"] = Material.Colored(Color.FromHex("#6FA3C8"), "Window"),
            ["windowLit"] = Material.Colored(Color.FromHex("#FFE08A"), "WindowLit"),
        };
        string[] walls = ["#B5553C", "#D9A066", "#8E9AAF", "#C96F53", "#E3D5B8"];
        for (int i = 0; i < walls.Length; i++) d["wall" + i] = Material.Colored(Color.FromHex(walls[i]), "Wall" + i);
        // Unlit, so the lamp keeps its full brightness whatever the sun and the ambient light are.
        var lamp = new Material(Shader.Find("Unlit/Color")!) { name = "Lamp" };
        lamp.color = Color.FromHex("#FFF4C2");
        d["lamp"] = lamp;
        var title = new Material(Shader.Find("Unlit/Color")!) { name = "Title" };
        title.color = Color.FromHex("#FFB627");
        d["title"] = title;
        var shadow = new Material(Shader.Find("Unlit/Color")!) { name = "TitleShadow" };
        shadow.color = Color.FromHex("#5A2E0E");
        d["titleShadow"] = shadow;
        return d;
    }

    // 5 x 7 block letters, top row first
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['i'] = ["..#..", ".....", ".##..", "..#..", "..#..", "..#..", ".###."],
        ['t'] = [".#...", ".#...", "####.", ".#...", ".#...", ".#..#", "..##."],
        ['y'] = [".....", "#...#", "#...#", "#...#", ".####", "....#", ".###."],
        ['a'] = [".....", ".....", ".###.", "....#", ".####", "#...#", ".####"],
    };

    /// <summary>The title as one mesh of blocks, a child of the camera near the top of the view.</summary>
    static void Title(Transform camera, Material face, Material shadow)
    {
        string text = "CityCat";
        const float Px = 0.055f;
        var front = new MeshBuilder();
        var back = new MeshBuilder();
        // Each letter takes six columns, five for the glyph and one blank: 7 x 6 x 0.055 = 2.31.
        float width = text.Length * 6 * Px;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without an entry in Glyphs throws here, so new title text needs its
            // letters added first.
            var g = Glyphs[text[i]];
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    if (g[row][col] != '#') continue;
                    // Row 3 is the middle of the seven, so it lies at y 0, with row 0 at 0.165 and
                    // row 6 at -0.165.
                    var c = new Vector3(-width / 2 + (i * 6 + col + 0.5f) * Px, (3 - row) * Px, 0);
                    front.AddBox(c, new Vector3(Px * 0.96f, Px * 0.96f, Px * 0.6f), Color.white);
                    // Shifted right, down and away from the camera, so the shadow shows only past
                    // the edges of the front blocks.
                    back.AddBox(c + new Vector3(Px * 0.25f, -Px * 0.25f, Px * 0.5f), new Vector3(Px, Px, Px * 0.6f), Color.white);
                }
        }
        var title = new GameObject("Title");
        title.transform.SetParent(camera, false);
        title.transform.localPosition = new Vector3(0, 0.78f, 3f);
        title.AddComponent<MeshFilter>().sharedMesh = front.ToMesh("TitleText");
        title.AddComponent<MeshRenderer>().sharedMaterial = face;
        var drop = new GameObject("TitleShadow");
        // As a child of the title the shadow moves with it, and goes too when the menu destroys
        // "Title".
        drop.transform.SetParent(title.transform, false);
        drop.AddComponent<MeshFilter>().sharedMesh = back.ToMesh("TitleShadow");
        drop.AddComponent<MeshRenderer>().sharedMaterial = shadow;
    }
}

/// <summary>Moves the placeholder camera down the street at a steady pace and starts over at the end.</summary>
public sealed class StreetGlide : Behaviour
{
    public float speed = 9f;
    /// <summary>
    /// Running time for the sway and bob; it isn't reset at the jump back, so neither of them jerks
    /// there.
    /// </summary>
    float _t;

    void Update()
    {
        _t += Time.deltaTime;
        var p = transform.position;
        p.Z += speed * Time.deltaTime;
        // Subtracts the length instead of setting zero, which keeps the overshoot: 240.1 becomes
        // 0.1. At speed 9 a round takes about 27 seconds.
        if (p.Z > PlaceholderScene.StreetLength) p.Z -= PlaceholderScene.StreetLength;
        // Sways up to 1.2 to each side about every 18 seconds. X and Y are overwritten each frame,
        // so a height set elsewhere doesn't last; 3.2 repeats the starting height from Build.
        p.X = MathF.Sin(_t * 0.35f) * 1.2f;
        p.Y = 3.2f + MathF.Sin(_t * 0.9f) * 0.08f;
        transform.position = p;
    }
}
