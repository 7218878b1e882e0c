namespace CityCat.Game;

/// <summary>Marks an obstacle collider that kills by water; <see cref="SP"/> is where a cat revived after
/// dying on it is put back.</summary>
public partial class ReviewStartingPoint : Behaviour
{
    public GameObject SP = null!;
}
