using System.Globalization;
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Templates.Obstacles;

namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>
/// Driving cars among the street blocks' variants: every street block gets a weighted group
/// (<see cref="RandomSelection"/>) near its front in the kerb lane beside its parked cars, whose variants are
/// copies of the traffic cars (they drive towards the cat like the lane traffic). The group stays empty on the
/// first stretch and the first levels and fills with distance and level: a green car from 500 m (3 of 11
/// returns), the white car from 2500 m, the bus as well from 5000 m; in level runs the green car from level 8,
/// all three from level 30. The cars belong to their block (<see cref="MovingForward.DontPool"/>): they never go
/// to the shared free list and stand at their place again each time the block returns.
/// </summary>
public static class BlockTraffic
{
    public const string GroupName = "TrafficVariants";
    /// <summary>Distance of the group from the block's back.</summary>
    public const float GroupZ = BlockLayouts.StreetLength - 6f;

    /// <summary>Adds the group to every street block of <paramref name="blocks"/> (by catalogue name) from the
    /// traffic templates of <paramref name="templates"/>; returns how many groups were made.</summary>
    public static int Fill(IReadOnlyDictionary<string, GameObject> blocks, IReadOnlyDictionary<string, GameObject> templates)
    {
        var cars = new GameObject?[ObstacleTemplates.TrafficCars.Length];
        for (int i = 0; i < cars.Length; i++)
            cars[i] = templates.TryGetValue(ObstacleTemplates.TrafficCars[i], out var t) && t.GetComponent<MovingForward>() ? t : null;
        if (cars[0] == null)
        {
            Debug.LogWarning("Block traffic: no driving car template; the street blocks get no driving variants");
            return 0;
        }
        int made = 0;
        for (int city = 0; city < Cities.Count; city++)
        {
            string p = BlockCatalogue.Prefix(city);
            for (int i = 0; i < BlockLayouts.StreetCount; i++)
            {
                if (!blocks.TryGetValue(p + "Block" + (i + 1).ToString("00", CultureInfo.InvariantCulture), out var block)) continue;
                var variants = block.transform.Find("Variants");
                if (!variants || variants!.Find(GroupName)) continue;
                Group(variants.gameObject, i, cars);
                made++;
            }
        }
        return made;
    }

    static void Group(GameObject variants, int index, GameObject?[] cars)
    {
        // the kerb lane on the parked cars' side (the same side rule as the parked cars)
        float side = index % 2 == 0 ? 1f : -1f;
        var laneX = BlockLayouts.LaneX;
        var g = new GameObject(GroupName);
        g.transform.SetParent(variants.transform, false);
        g.transform.localPosition = new Vector3(side > 0 ? laneX[^1] : laneX[0], 0f, GroupZ);
        var copies = new GameObject?[cars.Length];
        for (int i = 0; i < cars.Length; i++) copies[i] = cars[i] == null ? null : Variant(g, cars[i]!);
        var rs = g.AddComponent<RandomSelection>();
        rs.RanSelectionInfifnty.Add(Step(500, 0, (3, copies[0])));
        rs.RanSelectionInfifnty.Add(Step(2500, 0, (3, copies[0]), (2, copies[1])));
        rs.RanSelectionInfifnty.Add(Step(5000, 0, (3, copies[0]), (2, copies[1]), (2, copies[2])));
        rs.RanSelectionLevel.Add(Step(0, 8, (3, copies[0])));
        rs.RanSelectionLevel.Add(Step(0, 30, (3, copies[0]), (2, copies[1]), (2, copies[2])));
    }

    /// <summary>A holder at the group's origin with a copy of <paramref name="car"/> in it, hidden.</summary>
    static GameObject Variant(GameObject group, GameObject car)
    {
        var holder = new GameObject(car.name + "Variant");
        holder.transform.SetParent(group.transform, false);
        var copy = Object.Instantiate(car, holder.transform);
        copy.name = car.name;
        copy.transform.localPosition = Vector3.Zero;
        copy.GetComponent<MovingForward>().DontPool = true;
        copy.SetActive(true); // the templates wait switched off; the holder decides
        holder.SetActive(false);
        return holder;
    }

    static clsRanSelectionHeader Step(float meter, float level, params (int Weight, GameObject? Obj)[] variants)
    {
        var h = new clsRanSelectionHeader { Meter = meter, Level = level };
        foreach (var (w, o) in variants)
            if (o) h.details.Add(new clsRanSelcetionDetails { Percentage = w, Obj = o });
        return h;
    }
}
