using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Templates.Obstacles;

/// <summary>
/// Turns the empty obstacle points of the block templates into spawn points: every "ObstaclePoint" gets a
/// <see cref="GroupPoint"/> with the candidates of its block's city. In each block every third point is a car
/// point (parked cars and oncoming traffic), the others choose among the city's ground obstacles; every fourth
/// point only starts from level 6 on, so the first levels are lighter. Each street block with obstacle points
/// also gets one sky point halfway along it, filled with balloons while the cat flies.
/// </summary>
public static class ObstacleSpawns
{
    public const string SkyPointName = "SkyPoint";
    /// <summary>Level (0-based) from which every fourth point of a block takes part.</summary>
    public const int LaterPointsFromLevel = 5;

    /// <summary>Fills every block of <paramref name="blocks"/>; returns how many points were made.</summary>
    public static int Fill(IEnumerable<GameObject> blocks, IReadOnlyDictionary<string, GameObject> templates)
    {
        int made = 0;
        var done = new HashSet<GameObject>();
        foreach (var block in blocks)
        {
            if (!block || !done.Add(block)) continue;
            var holder = block.transform.Find(TrackBlocks.ObstaclePoints);
            if (!holder) continue;
            int city = CityOf(block.name);
            var ground = Resolve(templates, ObstacleTemplates.GroundObstacles(city));
            var cars = Resolve(templates, ObstacleTemplates.ParkedCars.Concat(ObstacleTemplates.TrafficCars));
            int k = 0;
            float length = 0f;
            foreach (Transform spot in holder!)
            {
                if (spot.name != TrackBlocks.ObstaclePoint || spot.GetComponent<GroupPoint>()) continue;
                var point = spot.gameObject.AddComponent<GroupPoint>();
                point.Obsticals.AddRange(k % 3 == 2 ? cars : ground);
                if (k % 4 == 3) point.activateAtLevel = LaterPointsFromLevel;
                length = MathF.Max(length, spot.localPosition.Z);
                k++;
                made++;
            }
            if (k > 0 && templates.TryGetValue(ObstacleTemplates.SkyBalloons, out var balloons) && !holder.Find(SkyPointName))
            {
                var sky = new GameObject(SkyPointName);
                sky.transform.SetParent(holder, false);
                sky.transform.localPosition = new Vector3(BlockLayouts.LaneX[(block.name.Length + k) % BlockLayouts.LaneX.Length], 0, length / 2);
                var point = sky.AddComponent<GroupPoint>();
                point.isSpawnInSkye = true;
                point.Obsticals.Add(balloons);
                made++;
            }
        }
        return made;
    }

    static int CityOf(string blockName) =>
        blockName.StartsWith(BlockCatalogue.Prefix(Cities.China), StringComparison.Ordinal) ? Cities.China
        : blockName.StartsWith(BlockCatalogue.Prefix(Cities.Italy), StringComparison.Ordinal) ? Cities.Italy
        : Cities.Normal;

    static List<GameObject> Resolve(IReadOnlyDictionary<string, GameObject> templates, IEnumerable<string> names)
    {
        var list = new List<GameObject>();
        foreach (var n in names)
            if (templates.TryGetValue(n, out var t)) list.Add(t);
            else Debug.LogWarning("Obstacles: no template named \"" + n + "\"");
        return list;
    }
}
