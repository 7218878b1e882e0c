namespace CityCat.Game;

/// <summary>
/// On every coin the magnet can pull. While the coin's object is enabled it is in the static list
/// <see cref="Coins"/>, from which the run's <see cref="CoinManagement"/> hands the coins ahead of a cat with
/// the magnet to <see cref="StartMoving"/>; a coin handed over leaves the list and comes back into it only
/// when it is enabled again.
/// </summary>
public class MagnetMovement : Behaviour
{
    /// <summary>The coins that can be pulled now; it outlives the run scene and is emptied when the run's coin
    /// manager first runs.</summary>
    public static List<GameObject> Coins = new();

    void OnEnable() => Coins.Add(gameObject);

    void OnDisable() => Coins.Remove(gameObject);

    /// <summary>Flies the coin to <paramref name="cat"/>'s magnet point and collects it there. The magnet's pull
    /// is not part of the game yet: the coin stays where it is and is taken by running into it.</summary>
    public void StartMoving(MyCharacter cat)
    {
    }
}
