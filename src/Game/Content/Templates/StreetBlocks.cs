using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// Street block templates: a 30-unit stretch of a four-lane street (lanes at x -3, -1, 1, 3 with dashed
/// markings, kerbs and pavements, lamp posts, buildings with windows and roofs on both sides) in the palette of
/// its city. Each block has its back point "BP" at z = 0 and its front point "FP" at z = <see cref="Length"/>;
/// the road is a floor collider the cat runs on. The scenery of a block is one mesh with a submesh per colour.
/// </summary>
public static class StreetBlocks
{
    public const float Length = 30f;
    /// <summary>Half the width of the road (four lanes of two units).</summary>
    public const float HalfRoad = 4f;
    /// <summary>Street block variants per city; catalogue names share them in turn.</summary>
    public const int Variants = 3;

    /// <summary>Builds every block template the level data names, hidden under <paramref name="holder"/>, and
    /// returns them by name.</summary>
    public static Dictionary<string, GameObject> BuildAll(Transform holder)
    {
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var variants = new GameObject[Cities.Count, Variants];
        for (int city = 0; city < Cities.Count; city++)
            for (int v = 0; v < Variants; v++)
                variants[city, v] = Build(holder, BlockCatalogue.Prefix(city) + "Street" + (v + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), city, v);
        int i = 0;
        foreach (var name in BlockCatalogue.AllNames)
        {
            int city = name.StartsWith("C_", StringComparison.Ordinal) ? Cities.China
                : name.StartsWith("I_", StringComparison.Ordinal) ? Cities.Italy : Cities.Normal;
            byName[name] = variants[city, i++ % Variants];
        }
        return byName;
    }

    static GameObject Build(Transform holder, string name, int city, int variant)
    {
        var block = new GameObject(name);
        block.transform.SetParent(holder, false);
        block.SetActive(false);
        block.transform.SetParent(null, false);

        var walls = RunLook.Walls(city);
        var mats = new List<Material>
        {
            RunLook.Lit("#3A3D44", "Road"), RunLook.Lit("#A9A49A", "Pavement"), RunLook.Lit("#D8D4CC", "Kerb"),
            RunLook.Lit("#F2F2EA", "Marking"), RunLook.Lit("#2E3B4E", "Post"), RunLook.Lit(RunLook.Roof(city), "Roof"),
            RunLook.Lit("#6FA3C8", "Window"), RunLook.Unlit("#FFE08A", "WindowLit"), RunLook.Unlit("#FFF4C2", "Lamp"),
        };
        int wall0 = mats.Count;
        foreach (var w in walls) mats.Add(RunLook.Lit(w, "Wall"));

        var b = new MeshBuilder();
        void Box(int mat, Vector3 c, Vector3 s) { b.currentSubmesh = mat; b.AddBox(c, s, Color.white); }
        const float L = Length;
        Box(0, new Vector3(0, -0.05f, L / 2), new Vector3(HalfRoad * 2 + 0.2f, 0.1f, L));
        foreach (float side in new[] { -1f, 1f })
        {
            Box(1, new Vector3(side * (HalfRoad + 2.6f), 0.1f, L / 2), new Vector3(5f, 0.3f, L));
            Box(2, new Vector3(side * (HalfRoad + 0.1f), 0.1f, L / 2), new Vector3(0.2f, 0.32f, L));
            Box(3, new Vector3(side * (HalfRoad - 0.25f), 0.01f, L / 2), new Vector3(0.12f, 0.02f, L));
        }
        for (float z = 0.75f; z < L; z += 5f)
            foreach (float x in new[] { -2f, 0f, 2f })
                Box(3, new Vector3(x, 0.01f, z + 1.25f), new Vector3(0.14f, 0.02f, 2.5f));
        for (float z = 7.5f; z < L; z += 15f)
            foreach (float side in new[] { -1f, 1f })
            {
                Box(4, new Vector3(side * (HalfRoad + 0.8f), 2.2f, z), new Vector3(0.18f, 4.4f, 0.18f));
                Box(4, new Vector3(side * (HalfRoad + 0.3f), 4.35f, z), new Vector3(1.1f, 0.12f, 0.18f));
                Box(8, new Vector3(side * (HalfRoad - 0.2f), 4.2f, z), new Vector3(0.45f, 0.2f, 0.35f));
            }

        var rnd = new System.Random(1000 + city * 10 + variant);
        foreach (float side in new[] { -1f, 1f })
        {
            float z = 0f;
            while (z < L - 0.01f)
            {
                float w = MathF.Min(6f + (float)rnd.NextDouble() * 6f, L - z);
                float h = 6f + (float)rnd.NextDouble() * 14f;
                const float depth = 8f;
                float face = side * (HalfRoad + 5.1f);
                float cx = face + side * depth / 2, cz = z + w / 2;
                Box(wall0 + rnd.Next(walls.Length), new Vector3(cx, h / 2, cz), new Vector3(depth, h, w - 0.3f));
                Box(5, new Vector3(cx, h + 0.2f, cz), new Vector3(depth + 0.4f, 0.4f, w));
                if (city == Cities.China)
                    Box(5, new Vector3(face - side * 0.5f, h * 0.55f, cz), new Vector3(1.2f, 0.25f, w));
                for (float wy = 2f; wy < h - 1.2f; wy += 2.6f)
                    for (float wz = z + 1.0f; wz < z + w - 1.2f; wz += 2f)
                        Box(rnd.Next(6) == 0 ? 7 : 6, new Vector3(face - side * 0.06f, wy, wz + 0.5f), new Vector3(0.12f, 1.3f, 1f));
                z += w;
            }
        }
        var mesh = b.ToMesh(name + "Scenery");
        block.AddComponent<MeshFilter>().sharedMesh = mesh;
        block.AddComponent<MeshRenderer>().sharedMaterials = mats.ToArray();

        var floor = new GameObject("Road") { tag = Tags.Floor };
        floor.transform.SetParent(block.transform, false);
        var col = floor.AddComponent<BoxCollider>();
        col.center = new Vector3(0, -0.5f, L / 2);
        col.size = new Vector3(HalfRoad * 2 + 10f, 1f, L);

        Point(block, "BP", 0f);
        Point(block, "FP", L);
        return block;
    }

    static void Point(GameObject block, string name, float z)
    {
        var p = new GameObject(name);
        p.transform.SetParent(block.transform, false);
        p.transform.localPosition = new Vector3(0, 0, z);
    }
}
