namespace CityCat.Game;

/// <summary>
/// A block's decoration for each city. <see cref="ActivateCity"/> shows the list of one city and hides the
/// other two; enabling the component does nothing by itself.
/// </summary>
public class EnableBasedOnCity : Behaviour
{
    public List<GameObject> normalCity = new();
    public List<GameObject> chinaCity = new();
    public List<GameObject> italyCity = new();

    /// <summary>Hides every decoration, then shows that of city 0, 1 or 2; any other value leaves all hidden.
    /// Does nothing outside a run (no <see cref="LevelManager"/>).</summary>
    public void ActivateCity(int iCity)
    {
        if (LevelManager.Instance == null) return;
        SetAll(normalCity, false);
        SetAll(chinaCity, false);
        SetAll(italyCity, false);
        switch (iCity)
        {
            case Cities.Normal: SetAll(normalCity, true); break;
            case Cities.China: SetAll(chinaCity, true); break;
            case Cities.Italy: SetAll(italyCity, true); break;
        }
    }

    static void SetAll(List<GameObject> list, bool on)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i]) list[i].SetActive(on);
    }
}
