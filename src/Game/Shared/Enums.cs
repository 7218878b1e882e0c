namespace CityCat.Game;

/// <summary>
/// The ride a run can start on. Stored and passed as a 32-bit integer: the numbers are fixed.
/// <c>none</c> is no ride; the five hover boards come first, then the four animals.
/// </summary>
public enum enumHoverBord
{
    none = 0,
    HoverBord1 = 1,
    HoverBord2 = 2,
    HoverBord3 = 3,
    HoverBord4 = 4,
    HoverBord5 = 5,
    Pig = 6,
    Sheep = 7,
    Pony = 8,
    Dragon = 9,
}

/// <summary>
/// The kind of a collectible on the track and of a wallet item. Stored and compared as a 32-bit
/// integer: the values run 0 to 22 without gaps and must never be renumbered.
/// </summary>
public enum enumItemType
{
    /// <summary>A coin; the wallet's coin balance.</summary>
    Coin = 0,
    /// <summary>The shield power-up; for the wallet, the shield's upgrade level.</summary>
    Shield = 1,
    /// <summary>The magnet power-up; for the wallet, the magnet's upgrade level.</summary>
    Magnet = 2,
    /// <summary>The rocket flight; for the wallet, the flight's upgrade level.</summary>
    Fly = 3,
    /// <summary>A kart ride.</summary>
    kart = 4,
    /// <summary>A key (the lives a revive costs); the wallet's key balance.</summary>
    Life = 5,
    /// <summary>The jump shoes; for the wallet, their upgrade level.</summary>
    JumpBall = 6,
    /// <summary>A gift box.</summary>
    Gift = 7,
    /// <summary>A motorbike ride.</summary>
    Motorcycle = 8,
    /// <summary>A jumping-ball ride.</summary>
    jumping_ball = 9,
    /// <summary>A jet-pack ride.</summary>
    jet_pack = 10,
    /// <summary>A robot; the wallet's robot balance.</summary>
    Robots = 11,
    /// <summary>A potion; the wallet's potion balance.</summary>
    Potion = 12,
    /// <summary>A bomb on the track.</summary>
    Bomb = 13,
    /// <summary>A thief that takes coins.</summary>
    Thif = 14,
    /// <summary>The token that brings companion cats.</summary>
    MoreCharacter = 15,
    /// <summary>A trampoline.</summary>
    Trumpline = 16,
    /// <summary>A trampoline for a long jump.</summary>
    TrumplineLongJump = 17,
    /// <summary>Character-change token.</summary>
    punkcat_item = 18,
    /// <summary>Character-change token.</summary>
    ninjacat_item = 19,
    /// <summary>Character-change token.</summary>
    rap_cat_item = 20,
    /// <summary>Character-change token.</summary>
    catwoman_item = 21,
    /// <summary>Character-change token.</summary>
    football_cat_item = 22,
}

/// <summary>City numbers used by every <c>CityID</c> field and by the stored "CityID".</summary>
public static class Cities
{
    public const int Normal = 0;
    public const int China = 1;
    public const int Italy = 2;
    /// <summary>The mixed city: endless runs only; the run switches between 0, 1 and 2.</summary>
    public const int Mixed = -1;
    /// <summary>Number of real cities (0, 1 and 2).</summary>
    public const int Count = 3;
}
