namespace CityCat.Game;

/// <summary>
/// The record of one playable cat. Ids run 0, 1, 2, ... in list order without gaps. A stat of -1 means the
/// cat has no level of that kind.
/// </summary>
[Serializable]
public class clsCharacterSelection
{
    public int ID;
    /// <summary>Price in coins.</summary>
    public int Price;
    /// <summary>Price in robots; a cat with Robots &gt; 0 is sold for robots.</summary>
    public int Robots;
    /// <summary>Price in potions; a cat with Potions &gt; 0 (and no robots price) is sold for potions.</summary>
    public int Potions;
    public string CharacterName = "";
    public string Discripation = "";
    /// <summary>The body material.</summary>
    public Material? Body;
    /// <summary>The material of both eyes.</summary>
    public Material? Eye;
    /// <summary>An effect object shown while this cat is shown, or none.</summary>
    public GameObject? Effect;
    /// <summary>Name of the showcase clip.</summary>
    public string AnimationTrigger = "Talking_sitting";
    /// <summary>Name of a second showcase clip; when not empty the shop runs its showcase cycle.</summary>
    public string AnimationTrigger2 = "";
    /// <summary>Jump level, -1 for none.</summary>
    public int jumpHight = -1;
    /// <summary>Shield (armour) level, -1 for none.</summary>
    public int Shiled = -1;
    /// <summary>Coin-multiplier level, -1 for none.</summary>
    public int ConMultiplayer = -1;
    /// <summary>Extra objects shown with this cat (hats, glasses, ...).</summary>
    public List<GameObject> EnableObjects = new();
    /// <summary>Names kept with the record; no code reads them.</summary>
    public List<string> strEnableObj = new();
}
