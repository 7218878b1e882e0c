namespace CityCat.RenderCheck;

/// <summary>
/// The window tests' lighting scene (--scene LightingCheck), seen by a camera at the origin looking along +Z, with no
/// ambient light, no sun and no fog, so only what the tests look for gives light: a fine grey floor with a point light
/// low over its left half and a spot light shining straight down on its right half (the rest stays dark); a black lit quad on the right with an emission map whose left
/// half is white, tinted by an orange emission colour (the right half of the map is black); and a black lit wall at
/// the back with a checker projected on it along +Z, one unit per cell. The tests compute where each lands on screen
/// with the same camera settings.
/// </summary>
public static class LightingScene
{
    public const string Name = "LightingCheck";
    public static readonly Color Background = Color.FromHex("#101010");
    public const float FloorY = -2f, FloorZ0 = 4f, FloorZ1 = 20f, FloorHalfWidth = 8f;
    public static readonly Color FloorColor = Color.FromHex("#B0B0B0");
    public static readonly Vector3 LampPosition = new(-4f, -1.2f, 10f);
    public const float LampRange = 4f, LampIntensity = 1.5f;
    public static readonly Vector3 SpotPosition = new(4f, 1f, 14f);
    public const float SpotAngle = 40f, SpotRange = 6f;
    public static readonly Vector3 GlowPosition = new(4f, 1.5f, 10f);
    public const float GlowSize = 2f;
    public static readonly Color GlowColor = Color.FromHex("#FF8000");
    public static readonly Vector3 WallPosition = new(0f, 4.5f, 18f);
    public const float WallWidth = 6f, WallHeight = 4f;

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = Color.black;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 100f;

        Floor();
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = LampRange;
        lamp.intensity = LampIntensity;
        lamp.transform.position = LampPosition;
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = SpotAngle;
        spot.range = SpotRange;
        spot.intensity = 1.5f;
        spot.transform.position = SpotPosition;
        spot.transform.rotation = Quat.Euler(90f, 0f, 0f);   // its +Z straight down

        var glow = GameObject.CreatePrimitive(PrimitiveType.Quad);
        glow.name = "Glow";
        glow.transform.position = GlowPosition;
        glow.transform.localScale = new Vector3(GlowSize, GlowSize, 1);
        var glowing = Material.Colored(Color.black, "Glowing");
        glowing.SetTexture("_EmissionMap", Picture(2, 1, [Color.white, Color.black], FilterMode.Point));
        glowing.SetColor("_EmissionColor", GlowColor);
        glow.GetComponent<MeshRenderer>().sharedMaterial = glowing;

        var wall = GameObject.CreatePrimitive(PrimitiveType.Quad);
        wall.name = "Wall";
        wall.transform.position = WallPosition;
        wall.transform.localScale = new Vector3(WallWidth, WallHeight, 1);
        var patterned = Material.Colored(Color.black, "Patterned");
        var checker = Picture(2, 2, [Color.white, Color.black, Color.black, Color.white], FilterMode.Point);
        checker.wrapMode = TextureWrapMode.Repeat;
        patterned.SetTexture("_ShadowTex", checker);
        patterned.SetTextureScale("_ShadowTex", new Vector2(0.5f, 0.5f));          // two units a picture: one a cell
        patterned.SetMatrix("_CausticsLightOrientation", Matrix4x4.Identity);       // shining along +Z, onto the wall
        wall.GetComponent<MeshRenderer>().sharedMaterial = patterned;
    }

    /// <summary>Whether the projected checker's cell at a world point on the wall is a white one.</summary>
    public static bool WhiteCellAt(float x, float y)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        return ((cx + cy) & 1) == 0;
    }

    static Texture2D Picture(int w, int h, Color[] rowsFromBottom, FilterMode filter)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false) { filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels(rowsFromBottom);
        t.Apply();
        return t;
    }

    /// <summary>A grey floor of 0.25-unit squares facing up (light is worked out at its vertices).</summary>
    static void Floor()
    {
        const float Step = 0.25f;
        int cols = (int)(FloorHalfWidth * 2 / Step) + 1, rows = (int)((FloorZ1 - FloorZ0) / Step) + 1;
        var v = new Vector3[cols * rows];
        var n = new Vector3[v.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                v[r * cols + c] = new Vector3(-FloorHalfWidth + c * Step, FloorY, FloorZ0 + r * Step);
                n[r * cols + c] = Vector3.UnitY;
            }
        var t = new List<int>();
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // clockwise seen from above
                t.AddRange([a, d, e, a, e, b]);
            }
        var mesh = new Mesh { name = "Floor", vertices = v, normals = n, triangles = [.. t] };
        var go = new GameObject("Floor");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Colored(FloorColor, "Floor");
    }
}
