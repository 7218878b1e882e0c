namespace CityCat.RenderCheck;

/// <summary>
/// The window tests' fixed scene, seen by a camera at the origin looking along +Z: a lit red cube
/// on the left, an unlit 2 x 2 checker quad on the right (green bottom-left, yellow top-left),
/// a still burst of cyan particles in the lower middle, and a white wall far beyond the fog's
/// end across the top, which must come out in the fog colour. Above the middle, two mirrored
/// copies of the red cube (same turn and colour): one still, so it joins a static batch, and one
/// on a mesh marked dynamic, so it is drawn as an instance; from outside each must look like the
/// red cube. Between the cube and the quad stands a column of three boxes, one mesh of three submeshes, each in a
/// picture of its own colour (so it cannot join a static batch: each part is an index range of the one vertex
/// buffer); between the mirrored cubes hangs a fine grid of more vertices than one buffer takes, its left half
/// one submesh and its right half another. High on either side a long strip runs from behind the camera far into
/// the view, cut into cells by the renderer (the right one on a dynamic mesh, drawn alone; the left one still, so it
/// joins a static batch): the cells in view must draw whole. The test computes where each lands on screen with the same camera settings.
/// </summary>
public static class CheckScene
{
    public const string Name = "RenderCheck";
    public static readonly Vector3 CubePosition = new(-3f, 0.5f, 8f);
    public static readonly Vector3 CubeEuler = new(-25f, 35f, 0f);
    public const float CubeSize = 2.2f;
    /// <summary>The red cube mirrored on x, kept still (drawn from a static batch).</summary>
    public static readonly Vector3 MirroredCubePosition = new(-3.4f, 5.2f, 13f);
    public static readonly Vector3 MirroredCubeScale = new(-1.6f, 1.6f, 1.6f);
    /// <summary>The red cube mirrored on all three axes, on a dynamic mesh (drawn as an instance).</summary>
    public static readonly Vector3 MirroredInstancePosition = new(3.4f, 5.2f, 13f);
    public static readonly Vector3 MirroredInstanceScale = new(-1.6f, -1.6f, -1.6f);
    public static readonly Vector3 QuadPosition = new(3f, 0.5f, 8f);
    public const float QuadSize = 3f;
    public static readonly Vector3 BurstPosition = new(0f, -2.2f, 9f);
    public static readonly Vector3 WallPosition = new(0f, 40f, 100f);
    public static readonly Color Background = Color.FromHex("#202840");
    public static readonly Color FogColor = Color.FromHex("#C8A0FF");
    public static readonly Color CheckerA = Color.FromHex("#00C000");   // bottom-left and top-right
    public static readonly Color CheckerB = Color.FromHex("#FFFF00");   // top-left and bottom-right
    public static readonly Color ParticleColor = Color.FromHex("#00FFFF");
    /// <summary>A screen quad that shows what a second camera sees of a magenta ball through a render texture.</summary>
    public static readonly Vector3 MonitorPosition = new(-4.5f, -2.6f, 9f);
    public const float MonitorSize = 2f;
    public static readonly Color BallColor = Color.FromHex("#FF00FF");
    /// <summary>A world sprite: an orange square with a transparent border, 1.6 units wide.</summary>
    public static readonly Vector3 SpritePosition = new(4.5f, -2.6f, 9f);
    public static readonly Color SpriteColor = Color.FromHex("#FF8000");
    /// <summary>The column's boxes from the top down: centres and colours.</summary>
    public static readonly Vector3[] ColumnParts = [new(0f, 0.9f, 8f), new(0f, 0.35f, 8f), new(0f, -0.2f, 8f)];
    public static readonly Color[] ColumnColors = [Color.FromHex("#3050FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF40C0")];
    public const float ColumnPartSize = 0.5f;
    /// <summary>The split grid: its centre, its size, its vertices per side, and the colours of its halves.</summary>
    public static readonly Vector3 GridPosition = new(0f, 5.2f, 13f);
    public static readonly Vector2 GridSize = new(2.4f, 1.6f);
    public const int GridColumns = 300, GridRows = 240;
    public static readonly Color GridLeftColor = Color.FromHex("#80FF00");
    public static readonly Color GridRightColor = Color.FromHex("#00A0A0");
    /// <summary>The long strips: their distance to the side, height, their run along the view and colour.</summary>
    public const float StripX = 14f, StripY = 7f, StripFrom = -30f, StripTo = 60f;
    public static readonly Color StripColor = Color.FromHex("#00FF80");

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 60f;
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f, 1f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 200f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = 0.9f;
        sun.transform.rotation = Quat.Euler(35f, 30f, 0f);

        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = CubePosition;
        cube.transform.localScale = new Vector3(CubeSize, CubeSize, CubeSize);
        cube.transform.rotation = Quat.Euler(CubeEuler.X, CubeEuler.Y, CubeEuler.Z);
        var red = Material.Colored(Color.FromHex("#E03020"), "Red");
        cube.GetComponent<MeshRenderer>().sharedMaterial = red;

        var still = GameObject.CreatePrimitive(PrimitiveType.Cube);
        still.name = "Mirrored cube";
        still.transform.position = MirroredCubePosition;
        still.transform.localScale = MirroredCubeScale;
        still.transform.rotation = cube.transform.rotation;
        still.GetComponent<MeshRenderer>().sharedMaterial = red;

        var instance = GameObject.CreatePrimitive(PrimitiveType.Cube);
        instance.name = "Mirrored instance";
        var dynamicCube = Primitives.Create(PrimitiveType.Cube);
        dynamicCube.MarkDynamic();
        instance.GetComponent<MeshFilter>().sharedMesh = dynamicCube;
        instance.transform.position = MirroredInstancePosition;
        instance.transform.localScale = MirroredInstanceScale;
        instance.transform.rotation = cube.transform.rotation;
        instance.GetComponent<MeshRenderer>().sharedMaterial = red;

        Column();
        Grid();
        Strip(StripX, dynamicMesh: true);
        Strip(-StripX, dynamicMesh: false);

        var tex = new Texture2D(2, 2, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels([CheckerA, CheckerB, CheckerB, CheckerA]);   // rows from the bottom
        tex.Apply();
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.transform.position = QuadPosition;
        quad.transform.localScale = new Vector3(QuadSize, QuadSize, 1);
        var qm = new Material(Shader.Find("Unlit/Texture")!) { name = "Checker" };
        qm.mainTexture = tex;
        quad.GetComponent<MeshRenderer>().sharedMaterial = qm;

        var wall = GameObject.CreatePrimitive(PrimitiveType.Quad);
        wall.transform.position = WallPosition;
        wall.transform.localScale = new Vector3(400, 60, 1);
        wall.GetComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.white };

        // a second camera, far away, films a ball into a render texture shown on the monitor quad
        var rt = new RenderTexture(256, 256, 16) { name = "Monitor" };
        var filmer = new GameObject("Filmer").AddComponent<Camera>();
        filmer.transform.position = new Vector3(500, 0, -3);
        filmer.targetTexture = rt;
        filmer.clearFlags = CameraClearFlags.SolidColor;
        filmer.backgroundColor = Color.black;
        filmer.depth = -1;
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.transform.position = new Vector3(500, 0, 0);
        ball.transform.localScale = new Vector3(2, 2, 2);
        ball.GetComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = BallColor };
        var monitor = GameObject.CreatePrimitive(PrimitiveType.Quad);
        monitor.transform.position = MonitorPosition;
        monitor.transform.localScale = new Vector3(MonitorSize, MonitorSize, 1);
        monitor.GetComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = rt };

        var spriteTex = new Texture2D(20, 20, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        var px = new Color[400];
        for (int i = 0; i < px.Length; i++)
        {
            int x = i % 20, y = i / 20;
            px[i] = x >= 2 && x < 18 && y >= 2 && y < 18 ? SpriteColor : Color.clear;
        }
        spriteTex.SetPixels(px);
        spriteTex.Apply();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.transform.position = SpritePosition;
        sprite.sprite = Sprite.Create(spriteTex, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 10f);

        var fx = new GameObject("Burst");
        fx.transform.position = BurstPosition;
        var ps = fx.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 1f;
        ps.emissionRate = 0;
        ps.bursts.Add(new ParticleBurst(0, 300));
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        ps.startSize = 0.35f;
        ps.startColor = ParticleColor;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.8f;
    }

    /// <summary>Three boxes in one mesh, one submesh each, drawn with three pictures.</summary>
    static void Column()
    {
        var parts = new List<Mesh>();
        foreach (var centre in ColumnParts)
        {
            var box = Primitives.Box(new Vector3(ColumnPartSize, ColumnPartSize, ColumnPartSize));
            var v = box.vertices;
            for (int i = 0; i < v.Length; i++) v[i] += centre - ColumnParts[1];
            box.vertices = v;
            parts.Add(box);
        }
        var combine = parts.Select(m => new CombineInstance { mesh = m, transform = Matrix4x4.Identity }).ToArray();
        var mesh = new Mesh { name = "Column" };
        mesh.CombineMeshes(combine, mergeSubMeshes: false);
        var go = new GameObject("Column");
        go.transform.position = ColumnParts[1];
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = ColumnColors.Select(Pictured).ToArray();
    }

    static Material Pictured(Color c)
    {
        var t = new Texture2D(1, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        t.SetPixels([c]);
        t.Apply();
        return new Material(Shader.Find("Unlit/Texture")!) { mainTexture = t };
    }

    /// <summary>A grid of GridColumns x GridRows vertices facing the camera, its left and right halves two submeshes.</summary>
    static void Grid()
    {
        int cols = GridColumns, rows = GridRows;
        var v = new Vector3[cols * rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                v[y * cols + x] = new Vector3((x / (cols - 1f) - 0.5f) * GridSize.X, (y / (rows - 1f) - 0.5f) * GridSize.Y, 0);
        var left = new List<int>();
        var right = new List<int>();
        for (int y = 0; y + 1 < rows; y++)
            for (int x = 0; x + 1 < cols; x++)
            {
                int a = y * cols + x, b = a + 1, c = a + cols, d = c + 1;
                var into = x < (cols - 1) / 2 ? left : right;
                // clockwise as the camera (looking along +Z) sees it
                into.AddRange([a, c, d, a, d, b]);
            }
        var mesh = new Mesh { name = "Split grid" };
        mesh.vertices = v;
        mesh.subMeshCount = 2;
        mesh.SetTriangles(left, 0);
        mesh.SetTriangles(right, 1);
        var go = new GameObject("Split grid");
        go.transform.position = GridPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials =
        [
            new Material(Shader.Find("Unlit/Color")!) { color = GridLeftColor },
            new Material(Shader.Find("Unlit/Color")!) { color = GridRightColor },
        ];
    }

    /// <summary>A strip one unit high along the view at <paramref name="x"/>, facing the middle, made of two-unit quads.</summary>
    static void Strip(float x, bool dynamicMesh)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        float side = MathF.Sign(x);
        for (float z = StripFrom; z < StripTo; z += 2f)
        {
            int i = v.Count;
            v.AddRange([new(x, StripY - 0.5f, z), new(x, StripY + 0.5f, z), new(x, StripY + 0.5f, z + 2f), new(x, StripY - 0.5f, z + 2f)]);
            // clockwise as seen from the middle (the face's normal points there)
            if (side < 0) t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var mesh = new Mesh { name = "Strip" };
        if (dynamicMesh) mesh.MarkDynamic();
        mesh.vertices = [.. v];
        mesh.triangles = [.. t];
        var go = new GameObject(dynamicMesh ? "Strip alone" : "Strip batched");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = StripColor };
    }
}
