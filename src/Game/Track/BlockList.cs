namespace CityCat.Game;

/// <summary>
/// The run scene's endless block catalogue: every endless block of every city, each with its city.
/// <see cref="Instance"/> is set when the component starts and is not cleared afterwards.
/// </summary>
public class BlockList : Behaviour
{
    public static BlockList? Instance;

    /// <summary>All endless blocks of all cities.</summary>
    public List<clsBlockProperties> Blocks = new();
    /// <summary>No behaviour depends on it.</summary>
    public List<clsBlockProperties> EmptyBlockList = new();
    /// <summary>No behaviour depends on it.</summary>
    public List<clsBlockProperties> StartupBlocks = new();
    /// <summary>A block without obstacles, used by the revive clean-up.</summary>
    public GameObject? EmptyBlock;

    void Start()
    {
        Instance = this;
    }
}
