using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The field of the road-crossing scene: a meadow with two roads of four lanes each across it (two lanes towards
/// +x on the south side of each road, two towards -x on the north side), grass verges south of, between and north
/// of the roads, one ground collider under all of it (also under every lane's start point and its test points), a
/// hedge and a row of houses beyond the north verge, trees and bushes around the play area, and the white fences
/// that mark its sides. Units: x along the roads, z across them (the cat crosses towards +z), y up, the ground's
/// top at y = 0.
/// </summary>
public static class CatCrossField
{
    public const float LaneWidth = 2.4f;
    /// <summary>The middle of each lane, south to north.</summary>
    public static readonly float[] LaneZ = [-9.8f, -7.4f, -5.0f, -2.6f, 2.6f, 5.0f, 7.4f, 9.8f];
    /// <summary>The lane start points in the order that fixes their directions: an even index drives towards +x.</summary>
    public static readonly float[] StartPointZ = [-9.8f, -5.0f, -7.4f, -2.6f, 2.6f, 7.4f, 5.0f, 9.8f];
    /// <summary>How far out along x the cars start (towards +x from -StartX, towards -x from +StartX).</summary>
    public const float StartX = 30f;
    /// <summary>The north and south edges of each road.</summary>
    public static readonly (float south, float north)[] Roads = [(-11f, -1.4f), (1.4f, 11f)];
    /// <summary>The play area: the cat leaves it past these lines.</summary>
    public const float PlayHalfWidth = 16f, PlaySouth = -16.5f, PlayNorth = 14.8f;
    /// <summary>Where the cat starts (the return point is there too).</summary>
    public static readonly Vector3 CatStart = new(0f, 0f, -13.8f);
    public static readonly Vector3 ReturnPoint = new(0f, 0f, -13.6f);

    /// <summary>The pick points: on the verges and on the lanes, within reach of the cat.</summary>
    public static readonly Vector3[] PickPoints =
    [
        new(-10f, 0, -14f), new(10f, 0, -14f),
        new(-11f, 0, -9.8f), new(8f, 0, -9.8f),
        new(-4f, 0, -7.4f), new(12f, 0, -7.4f),
        new(6f, 0, -5.0f), new(-9f, 0, -5.0f),
        new(-2f, 0, -2.6f),
        new(-12f, 0, 0f), new(-5.5f, 0, 0f), new(1f, 0, 0f), new(7.5f, 0, 0f),
        new(9f, 0, 2.6f), new(-7f, 0, 5.0f), new(3f, 0, 7.4f), new(-11f, 0, 9.8f), new(11f, 0, 9.8f),
        new(-9f, 0, 12.8f), new(-2.5f, 0, 12.8f), new(4f, 0, 12.8f), new(11f, 0, 12.8f),
    ];

    public static void Build(Transform root)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var grass = RunLook.Lit("#7FCB5B", "CrossGrass");
        var grassDark = RunLook.Lit("#6DBA4C", "CrossGrassStripe");
        var asphalt = RunLook.Lit("#565C66", "CrossAsphalt");
        var kerb = RunLook.Lit("#D9DDE2", "CrossKerb");
        var white = RunLook.Lit("#F7F7F2", "CrossMarking");
        var yellow = RunLook.Lit("#FFCC2E", "CrossCentreLine");

        // the ground: one collider for the whole field, seen as the meadow
        var ground = Add(root, "Ground", cube, grass, new Vector3(0, -0.5f, 0), new Vector3(110f, 1f, 70f));
        ground.AddComponent<BoxCollider>();
        // mown stripes across the verges
        for (int i = -5; i <= 5; i++)
            Add(root, "Mown", cube, grassDark, new Vector3(i * 8f, 0.004f, 0f), new Vector3(4f, 0.01f, 70f));

        foreach (var (south, north) in Roads)
        {
            float mid = (south + north) / 2, width = north - south;
            Add(root, "Road", cube, asphalt, new Vector3(0, 0.012f, mid), new Vector3(110f, 0.02f, width));
            Add(root, "Kerb", cube, kerb, new Vector3(0, 0.03f, south - 0.12f), new Vector3(110f, 0.06f, 0.28f));
            Add(root, "Kerb", cube, kerb, new Vector3(0, 0.03f, north + 0.12f), new Vector3(110f, 0.06f, 0.28f));
            // edge lines, a double yellow line in the middle, dashes between the two lanes of each side
            Add(root, "EdgeLine", cube, white, new Vector3(0, 0.024f, south + 0.25f), new Vector3(110f, 0.01f, 0.14f));
            Add(root, "EdgeLine", cube, white, new Vector3(0, 0.024f, north - 0.25f), new Vector3(110f, 0.01f, 0.14f));
            Add(root, "CentreLine", cube, yellow, new Vector3(0, 0.024f, mid - 0.12f), new Vector3(110f, 0.01f, 0.12f));
            Add(root, "CentreLine", cube, yellow, new Vector3(0, 0.024f, mid + 0.12f), new Vector3(110f, 0.01f, 0.12f));
            foreach (float dz in new[] { -LaneWidth, LaneWidth })
                for (float x = -54f; x < 54f; x += 4f)
                    Add(root, "Dash", cube, white, new Vector3(x + 1f, 0.024f, mid + dz), new Vector3(2f, 0.01f, 0.13f));
        }

        Scenery(root);
    }

    static void Scenery(Transform root)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var hedge = RunLook.Lit("#3F8F3A", "CrossHedge");
        var fence = RunLook.Lit("#FFFFFF", "CrossFence");
        var fenceRed = RunLook.Lit("#E0463B", "CrossFenceRed");

        // the hedge along the north edge, with a gap where nothing matters
        Add(root, "Hedge", cube, hedge, new Vector3(0, 0.55f, PlayNorth + 0.9f), new Vector3(60f, 1.1f, 1.1f));
        // the south edge: a low hedge behind the start
        Add(root, "Hedge", cube, hedge, new Vector3(0, 0.4f, PlaySouth - 0.9f), new Vector3(60f, 0.8f, 1.1f));

        // white fences with red tips on the verges mark the sides of the play area
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (PlayHalfWidth + 0.3f);
            foreach (var (z0, z1) in new[] { (PlaySouth - 0.3f, Roads[0].south - 0.4f), (Roads[0].north + 0.4f, Roads[1].south - 0.4f), (Roads[1].north + 0.4f, PlayNorth + 0.3f) })
            {
                Add(root, "FenceRail", cube, fence, new Vector3(x, 0.55f, (z0 + z1) / 2), new Vector3(0.1f, 0.1f, z1 - z0));
                Add(root, "FenceRail", cube, fence, new Vector3(x, 0.25f, (z0 + z1) / 2), new Vector3(0.1f, 0.08f, z1 - z0));
                for (float z = z0; z <= z1 + 0.01f; z += 1.2f)
                {
                    Add(root, "FencePost", cube, fence, new Vector3(x, 0.35f, z), new Vector3(0.16f, 0.7f, 0.16f));
                    Add(root, "FenceTip", cube, fenceRed, new Vector3(x, 0.74f, z), new Vector3(0.18f, 0.1f, 0.18f));
                }
            }
        }

        // houses beyond the north hedge
        string[] walls = ["#F2C57C", "#E8A0A0", "#A9D0F5", "#F5E6C8", "#C8E6A0", "#F0B27A"];
        string[] roofs = ["#B0413E", "#5D6D7E", "#8E5B3A", "#B0413E", "#6C4F3D", "#5D6D7E"];
        int n = 0;
        for (float x = -30f; x <= 30f; x += 8.5f, n++)
        {
            var house = new GameObject("House");
            house.transform.SetParent(root, false);
            house.transform.localPosition = new Vector3(x + (n % 2) * 0.8f, 0, PlayNorth + 6.5f + (n % 3) * 0.6f);
            CrossModels.BuildHouse(house.transform, 6f + (n % 3), 3.2f + (n % 2) * 0.8f, walls[n % walls.Length], roofs[n % roofs.Length]);
        }

        // trees and bushes on the verges outside the fences and behind the hedges
        var r = new System.Random(7);
        foreach (var (x, z) in new[]
        {
            (-20f, -14f), (20.5f, -13.5f), (-24f, -15.5f), (25f, -15f),
            (-20f, 12.8f), (20.5f, 13f), (-25f, 13.5f), (25f, 12.6f), (-12f, 17.5f), (12f, 17.8f), (0.5f, 18.2f), (-31f, -14.5f), (31f, -14f),
            (-12f, -20.6f), (9f, -20.8f), (22f, -20.4f), (-24f, -20.5f),
        })
        {
            var tree = new GameObject("Tree");
            tree.transform.SetParent(root, false);
            tree.transform.localPosition = new Vector3(x, 0, z);
            CrossModels.BuildTree(tree.transform, 4.2f + (float)r.NextDouble() * 1.8f, r.Next(6));
        }
        foreach (var (x, z) in new[]
        {
            (-14f, -15.6f), (-6f, -15.8f), (6.5f, -15.7f), (13.5f, -15.6f), (-14.5f, 13.6f), (-6.5f, 13.8f), (0.8f, 13.7f),
            (7.5f, 13.6f), (14.5f, 13.8f), (-18f, -12f), (18f, -12f), (-18f, 11.8f), (18f, 12f), (-15f, -0.2f), (15f, 0.2f),
        })
        {
            var bush = new GameObject("Bush");
            bush.transform.SetParent(root, false);
            bush.transform.localPosition = new Vector3(x, 0, z);
            CrossModels.BuildBush(bush.transform, 0.9f + (float)r.NextDouble() * 0.4f, r.Next(2) == 0);
        }

        // flowers scattered over the verges
        var petals = new[] { RunLook.Lit("#FFFFFF", "CrossPetalWhite"), RunLook.Lit("#FFE04A", "CrossPetalYellow"), RunLook.Lit("#FF7BA8", "CrossPetalPink") };
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        foreach (var (south, north) in new[] { (PlaySouth, Roads[0].south - 0.5f), (Roads[0].north + 0.5f, Roads[1].south - 0.5f), (Roads[1].north + 0.5f, PlayNorth) })
            for (int i = 0; i < 26; i++)
            {
                float x = -26f + (float)r.NextDouble() * 52f, z = south + (float)r.NextDouble() * (north - south);
                Add(root, "Flower", sphere, petals[r.Next(petals.Length)], new Vector3(x, 0.06f, z), new Vector3(0.16f, 0.08f, 0.16f));
            }
    }

    internal static GameObject Add(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }
}
