namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>
/// The traffic's stop zones in the blocks: every bridge holds one across all lanes just past its near end, so the
/// cars driving over the bridge towards the cat halt there and wait before they would leave it.
/// </summary>
public static class TrafficStops
{
    /// <summary>Where the zone lies along the block, and its depth.</summary>
    public const float ZoneZ = 10f, ZoneDepth = 1f;

    public static void Fill(IEnumerable<GameObject> blocks)
    {
        foreach (var block in blocks)
        {
            if (!block.name.EndsWith("Bridge", StringComparison.Ordinal)) continue;
            var zone = new GameObject("StopCarZone");
            zone.transform.SetParent(block.transform, false);
            zone.transform.localPosition = new Vector3(0, 1f, ZoneZ);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(10f, 2f, ZoneDepth);
            zone.AddComponent<StopCarTressPass>();
        }
    }
}
