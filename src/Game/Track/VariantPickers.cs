namespace CityCat.Game;

/// <summary>
/// Shows exactly one of <see cref="Items"/>, chosen uniformly, each time its object is enabled (the others are
/// hidden). Only existing entries take part; with none, nothing is shown and a log line says so.
/// </summary>
public class SpawnRandomItems : Behaviour
{
    public List<GameObject> Items = new();

    void OnEnable()
    {
        var existing = VariantList.HideAll(Items);
        if (existing.Count == 0)
        {
            Debug.LogWarning("Scenery: " + gameObject.name + " has no items to show");
            return;
        }
        existing[BlockSceneryRandom.Range(0, existing.Count)].SetActive(true);
    }
}

/// <summary>
/// Hides every one of <see cref="SubItems"/> when its object is enabled, chooses one of the existing entries
/// at once and shows it 0.1 s later, if it still exists. With no entries nothing is shown (one log line).
/// </summary>
public class ActivateRandomItem : Behaviour
{
    /// <summary>How long after enabling the chosen item is shown.</summary>
    public const float ShowDelay = 0.1f;

    public List<GameObject> SubItems = new();

    void OnEnable()
    {
        var existing = VariantList.HideAll(SubItems);
        if (existing.Count == 0)
        {
            Debug.LogWarning("Scenery: " + gameObject.name + " has no sub-items to show");
            return;
        }
        _chosen = existing[BlockSceneryRandom.Range(0, existing.Count)];
        _show ??= new WaitThen(Delay, ShowChosen);
        RestartCoroutine(_show.Begin());
    }

    static readonly WaitForSeconds Delay = new(ShowDelay);

    /// <summary>The routine of every enable, kept and started again: waits <see cref="ShowDelay"/>, then shows the
    /// chosen item if it still exists.</summary>
    WaitThen? _show;
    GameObject? _chosen;

    void ShowChosen()
    {
        var item = _chosen;
        _chosen = null;
        if (item) item!.SetActive(true);
    }
}

static class VariantList
{
    // per thread: hosts may run side by side in tests
    [ThreadStatic] static List<GameObject>? _existing;

    /// <summary>Hides every existing entry and returns them, in list order, in a list that serves the next call too
    /// (read it before anything else hides a group).</summary>
    public static List<GameObject> HideAll(List<GameObject> list)
    {
        var existing = _existing ??= new List<GameObject>();
        existing.Clear();
        foreach (var go in list)
        {
            if (!go) continue;
            go.SetActive(false);
            existing.Add(go);
        }
        return existing;
    }
}
