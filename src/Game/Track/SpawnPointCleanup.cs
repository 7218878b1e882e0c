namespace CityCat.Game;

/// <summary>An obstacle spawn point inside a block: emptied, one point per frame, when its block retires.</summary>
public interface IObstacleSpawnPoint
{
    /// <summary>Takes away everything the point has placed.</summary>
    void RemoveAllSubObject();

    /// <summary>Takes away everything the point has placed when its block retires: what can be placed again goes
    /// back to the shared free list, the rest is destroyed.</summary>
    void RecycleAllSubObject();
}

/// <summary>An item spawn point inside a block: emptied after the obstacle points when its block retires.</summary>
public interface IItemSpawnPoint
{
    /// <summary>Takes away everything the point has placed.</summary>
    void RemoveAllSubObject();
}
