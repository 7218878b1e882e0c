namespace CityCat.Game;

/// <summary>An obstacle spawn point inside a block: emptied, one point per frame, when its block retires.</summary>
public interface IObstacleSpawnPoint
{
    /// <summary>Takes away everything the point has placed.</summary>
    void RemoveAllSubObject();
}

/// <summary>An item spawn point inside a block: emptied after the obstacle points when its block retires.</summary>
public interface IItemSpawnPoint
{
    /// <summary>Takes away everything the point has placed.</summary>
    void RemoveAllSubObject();
}
