namespace CityCat.Game;

/// <summary>
/// An item spawn point inside a block template. This part holds the run-wide placement counters: one
/// <see cref="clsSpawnedItems"/> per item type placed this run, created empty at first use of the class and
/// emptied by the run set-up. The placement itself lives with the item spawn points.
/// </summary>
public partial class GroupItemPoint : Behaviour
{
    public static List<clsSpawnedItems> SpawnedItems = new();
}
