namespace CityCat.Game;

/// <summary>
/// Every tag the game's colliders and code share. Who carries and who tests each:
/// <list type="bullet">
/// <item>"Player": the running cats' colliders; tested by the finish house and trigger, the traffic and its stop sensors, rolling balls, metro doors, props with a hit animation, the cow.</item>
/// <item>"Obstacles": obstacles and traffic cars that hurt the cat; tested by the cat, the dog, companion cats, the traffic and its stop sensors, obstacle cleaners (a stop sensor puts it on its car).</item>
/// <item>"Items": pick-ups; tested by the cat, companion cats, the traffic's stop sensors, falling props.</item>
/// <item>"Untagged": the engine's default tag; tested by falling props.</item>
/// <item>"TrashCan", "Manhole", "ball", "Chicken": light street objects; tested by the cat and companion cats.</item>
/// <item>"CheckPoint": the endless checkpoint flag's collider; tested by the cat.</item>
/// <item>"TunnelExt": tunnel exit pieces; ignored by the cat, tested by the run camera.</item>
/// <item>"Tunnel": tunnel pieces; tested by the run camera and the gift plane.</item>
/// <item>"Floor": ground pieces; tested by the gift plane.</item>
/// <item>"BridgeEnter", "BridgeExit": triggers under bridges; tested by the cat.</item>
/// <item>"WinTrigger": the level's finish trigger; tested by the cat.</item>
/// <item>"StopCar": stop zones for traffic; tested by the traffic.</item>
/// <item>"Car": traffic car templates of the obstacle spawn lists; tested by the obstacle spawn points (never filtered out, keep their rotation when reused).</item>
/// </list>
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Obstacles = "Obstacles";
    public const string Items = "Items";
    public const string Untagged = "Untagged";
    public const string TrashCan = "TrashCan";
    public const string Manhole = "Manhole";
    public const string Ball = "ball";
    public const string Chicken = "Chicken";
    public const string CheckPoint = "CheckPoint";
    public const string TunnelExt = "TunnelExt";
    public const string Tunnel = "Tunnel";
    public const string Floor = "Floor";
    public const string BridgeEnter = "BridgeEnter";
    public const string BridgeExit = "BridgeExit";
    public const string WinTrigger = "WinTrigger";
    public const string StopCar = "StopCar";
    public const string Car = "Car";
    /// <summary>The fortune wheel's arrow, which the segments' triggers report passing.</summary>
    public const string WheelArror = "WheelArror";
    /// <summary>The engine's tag of the main camera (<c>Camera.main</c>).</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>Every game tag above, for validators and content checks.</summary>
    public static readonly string[] All =
    [
        Player, Obstacles, Items, Untagged, TrashCan, Manhole, Ball, Chicken, CheckPoint, TunnelExt, Tunnel,
        Floor, BridgeEnter, BridgeExit, WinTrigger, StopCar, Car, MainCamera, WheelArror,
    ];

    /// <summary>Object names (not tags) that the cat tests: the subway tunnel's entry and exit colliders.</summary>
    public const string MetroEnterName = "MentroEnter";
    public const string MetroExitName = "MetroExit";
}
