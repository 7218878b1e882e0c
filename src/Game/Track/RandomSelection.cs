namespace CityCat.Game;

/// <summary>
/// Shows one variant of a group, drawn by weight, each time its object is enabled. Every variant of the endless
/// steps (<see cref="RanSelectionInfifnty"/>, in both modes) is hidden first and put back at its parent's
/// origin. The step is the last one in list order that applies (endless: <c>Meter</c> at most the metres
/// run; level runs: <c>Level</c> at most the level number, from <see cref="RanSelectionLevel"/>); its variants
/// are sorted by weight, heaviest first (equal weights keep their order), and a draw of 0 to 10 picks the first
/// variant at which the running sum of weights reaches it. When the weights sum to less than the draw nothing
/// is shown and "Null" is logged. A traffic car inside a variant goes back to the free list with its parent.
/// </summary>
public class RandomSelection : Behaviour
{
    public List<clsRanSelectionHeader> RanSelectionInfifnty = new();
    public List<clsRanSelectionHeader> RanSelectionLevel = new();

    // per thread: hosts may run side by side in tests
    [ThreadStatic] static List<clsRanSelcetionDetails>? _sorted;

    void OnEnable()
    {
        foreach (var step in RanSelectionInfifnty)
        {
            if (step == null) continue;
            foreach (var d in step.details)
            {
                if (d == null || !d.Obj) continue;
                d.Obj!.SetActive(false);
                d.Obj.transform.localPosition = Vector3.Zero;
            }
        }

        var lm = LevelManager.Instance;
        bool level = lm && !lm._InfinityMode;
        var steps = level ? RanSelectionLevel : RanSelectionInfifnty;
        clsRanSelectionHeader? chosen = null;
        foreach (var step in steps)
        {
            if (step == null) continue;
            if (level ? step.Level <= lm.CurrentLevelNo : step.Meter <= MyCharacter.MetersRun) chosen = step;
        }
        if (chosen == null) return;

        // a stable sort: equal weights keep their list order (an insertion sort into a list kept for it, so a
        // returning block makes no garbage)
        var sorted = _sorted ??= new List<clsRanSelcetionDetails>();
        sorted.Clear();
        foreach (var d in chosen.details)
        {
            if (d == null) continue;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].Percentage < d.Percentage) at--;
            sorted.Insert(at, d);
        }
        int draw = BlockSceneryRandom.Range(0, 11);
        int sum = 0;
        foreach (var d in sorted)
        {
            sum += d.Percentage;
            if (sum < draw) continue;
            sorted.Clear();
            if (d.Obj) d.Obj!.SetActive(true);
            return;
        }
        sorted.Clear();
        Debug.Log("Null");
    }
}
