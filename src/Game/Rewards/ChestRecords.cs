namespace CityCat.Game;

/// <summary>Which chest picture a kind shows, and its drop sound.</summary>
#pragma warning disable CS8981 // the kind names are the stored design names
public enum enumtype { Safe = 0, Tresure = 1 }

/// <summary>The wait class of a chest kind (carried in the record; no rule reads it).</summary>
#pragma warning restore CS8981
public enum enumTimeType { NoTime = 0, ShortTime = 1, MidTime = 2, LongTime = 3 }

/// <summary>The prize kinds of the timed gift chests.</summary>
public enum enumGiftType
{
    Shiled = 0, Magnet = 1, Rocket = 2, Jump_Shoue = 3, Kart = 4, Character_Shield = 5, Character_Jump = 6,
    Character_Coin_Multiplier = 7, Car_Armor = 8, Car_Jump = 9, Coins = 10, Robort = 11, Magnet_Level = 12,
    Shield_Lelvel = 13, Rocket_Level = 14, JumpShoue_Level = 15,
}

/// <summary>One possible chest prize: its kind, its picture, its amount range (upper bound excluded) and its reveal
/// effect, which holds the amount label and hides itself when it has played.</summary>
public class clsSloatGiftManagerDetails
{
    public enumGiftType Gift_Type;
    public Sprite? Img;
    public int MinQty;
    public int MaxQty;
    public GameObject? Effects;
}

/// <summary>One chest kind: its picture and drop presentation, how many prizes of its own list and of the
/// shared power-up pool it gives, and the amount range of the pool prizes.</summary>
public class clsSlotGiftManagerHeader
{
    public Sprite? Img;
    public GameObject? GifEffectRoot;
    public int NumberOfGifts = 3;
    public int PowerUps = 1;
    public int MinQtyForPowerUp = 1;
    public int MaxQtyForPowerUp = 1;
    public enumtype type;
    public enumTimeType timeType;
    public int SpawnPercentage;
    public List<clsSloatGiftManagerDetails> ItemsDetails = new();
}
