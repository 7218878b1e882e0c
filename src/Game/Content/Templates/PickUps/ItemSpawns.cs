using CityCat.Game.Content.Templates.Blocks;

namespace CityCat.Game.Content.Templates.PickUps;

/// <summary>
/// Turns the empty item points of the block templates into item spawn points: every "ItemPoint" under a block's
/// "ItemPoints" gets a <see cref="GroupItemPoint"/>. What a point places comes from the run: the level's or the
/// endless step's item table and the run's specials.
/// </summary>
public static class ItemSpawns
{
    /// <summary>Fills every block of <paramref name="blocks"/>; returns how many points were made.</summary>
    public static int Fill(IEnumerable<GameObject> blocks)
    {
        int made = 0;
        var done = new HashSet<GameObject>();
        foreach (var block in blocks)
        {
            if (!block || !done.Add(block)) continue;
            var holder = block.transform.Find(TrackBlocks.ItemPoints);
            if (!holder) continue;
            foreach (Transform spot in holder!)
            {
                if (spot.name != TrackBlocks.ItemPoint || spot.GetComponent<GroupItemPoint>()) continue;
                spot.gameObject.AddComponent<GroupItemPoint>();
                made++;
            }
        }
        return made;
    }
}
