namespace CityCat.Game;

/// <summary>
/// A block that every city shares (the subway's end piece) in the dress of the city it is laid in: one scenery
/// object per city, <see cref="Looks"/>[city id], of which <see cref="Show"/> leaves only the city's own on. The
/// block chain dresses the block when it lays it, so a look never changes in view (in the mixed city the next
/// gate can change the city while the block is still ahead).
/// </summary>
public class CityLook : Behaviour
{
    /// <summary>The scenery of each city, by city id (0 normal, 1 China, 2 Italy).</summary>
    public List<GameObject> Looks = new();

    /// <summary>The city whose look is on; -1 before the first <see cref="Show"/>.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>Switches on the look of <paramref name="city"/> and the others off; a city without a look of its
    /// own (or the mixed city's -1) shows the normal city's.</summary>
    public void Show(int city)
    {
        if (city < 0 || city >= Looks.Count || !Looks[city]) city = Cities.Normal;
        Shown = city;
        for (int i = 0; i < Looks.Count; i++)
            if (Looks[i] && Looks[i].activeSelf != (i == city)) Looks[i].SetActive(i == city);
    }
}
