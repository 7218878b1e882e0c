namespace CityCat.Game;

/// <summary>
/// What a pick-up on the track is. Every pick-up carries one on the object of its collider (tagged "Items"):
/// its kind, the coin value of a coin, the sound it plays when it is taken and, for a bomb, the effect left
/// where it goes off. What taking it does is the cat's (<see cref="MyCharacter.HandelItems"/>).
/// <para>Pooled pick-ups wait in the shared free list <see cref="OBjectPooling.CarsPools"/>; a pick-up that is
/// destroyed takes its object out of that list, so the list never offers it again.</para>
/// </summary>
public class Items : Behaviour
{
    /// <summary>The kind of pick-up.</summary>
    public enumItemType ItemsType;
    /// <summary>The coin value of a coin.</summary>
    public int Coins;
    /// <summary>No behaviour reads it.</summary>
    public int Points;
    /// <summary>The kart pick-up destroys its object when the ride starts.</summary>
    public bool isDestroye;
    /// <summary>The pick-up sound.</summary>
    public clsAudio clip = new();
    /// <summary>No behaviour reads it.</summary>
    public string AnimationName = "";
    /// <summary>The effect copied where a bomb goes off; optional.</summary>
    public GameObject? partical;

    void OnDestroy()
    {
        var pooling = OBjectPooling.Instance;
        if (pooling) pooling.CarsPools.Remove(gameObject);
    }
}

/// <summary>One entry of the item list: an id, its picture and its sound. No behaviour reads the list.</summary>
[Serializable]
public class clsItemsList
{
    public int ItemID;
    public Sprite? ItemTexture;
    public AudioClip? Clip;
}

/// <summary>
/// A list of item pictures and sounds on a persistent object. The first one becomes <see cref="Instance"/> and
/// survives scene loads; a later copy removes its own object when it starts. No behaviour reads the list.
/// </summary>
public class ItemsLest : Behaviour
{
    public static ItemsLest Instance = null!;
    public List<clsItemsList> List = new();

    void Awake()
    {
        if (Instance) return;
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    void Start()
    {
        if (Instance != this) Destroy(gameObject);
    }
}
