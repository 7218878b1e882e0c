namespace CityCat.Game;

// The run's item counters: every run starts with none of the item spawn points' placement counters, so no
// count or distance rule carries over from an earlier run in the same process.
public partial class LevelManager
{
    partial void ClearSpawnedItems() => GroupItemPoint.SpawnedItems.Clear();
}
