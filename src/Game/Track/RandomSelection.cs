namespace CityCat.Game;

/// <summary>Marks a block part that shows one of its variants. Traffic cars under it go back to the free list
/// together with their direct parent.</summary>
public class RandomSelection : Behaviour
{
}
