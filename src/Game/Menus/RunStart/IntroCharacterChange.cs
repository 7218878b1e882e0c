namespace CityCat.Game;

/// <summary>
/// A cat figure that plays a cut-scene in place of a running cat: the figure of a city intro, which stands where
/// the run's cat stands until the run starts. It carries its own cat records (<see cref="CharacterSelection"/>,
/// whose worn objects are the figure's own) and is dressed like the cat it stands for (<see cref="Cat"/>) by the
/// run set-up: the selected cat's body and eye materials and its worn objects.
/// </summary>
public partial class IntroCharacterChange : Behaviour
{
    /// <summary>The cat records of this figure; their worn objects are the figure's own.</summary>
    public List<clsCharacterSelection> CharacterSelection = new();
    /// <summary>The running cat this figure stands for (none: the lead cat).</summary>
    public MyCharacter? Cat;
    public Renderer Body = null!;
    public Renderer EyeL = null!;
    public Renderer EyeR = null!;

    /// <summary>The first record with that id, or null.</summary>
    public clsCharacterSelection? Find(int id)
    {
        foreach (var r in CharacterSelection)
            if (r != null && r.ID == id) return r;
        return null;
    }

    /// <summary>Puts on the look of cat <paramref name="id"/>: its materials and its worn objects.</summary>
    public void Dress(int id)
    {
        var rec = Find(id);
        if (rec == null) return;
        if (rec.Body != null && Body) Body.sharedMaterial = rec.Body;
        if (rec.Eye != null)
        {
            if (EyeL) EyeL.sharedMaterial = rec.Eye;
            if (EyeR) EyeR.sharedMaterial = rec.Eye;
        }
        foreach (var o in rec.EnableObjects) if (o) o.SetActive(true);
    }

    /// <summary>Takes off the worn objects of every cat but <paramref name="id"/>.</summary>
    public void Undress(int id)
    {
        foreach (var r in CharacterSelection)
            if (r != null && r.ID != id)
                foreach (var o in r.EnableObjects) if (o) o.SetActive(false);
    }

    // the scene's figures, found once for a dressing that looks them up for several cats
    static IntroCharacterChange[]? _sceneFigures;

    /// <summary>Runs <paramref name="dressing"/> with the scene's figures searched once instead of once per cat.</summary>
    public static void WithSceneFigures(Action dressing)
    {
        if (_sceneFigures != null) { dressing(); return; }
        _sceneFigures = FindObjectsOfType<IntroCharacterChange>(true);
        try { dressing(); }
        finally { _sceneFigures = null; }
    }

    /// <summary>The intro figures that stand for <paramref name="cat"/>: those among its children, and those of the
    /// scene that name it (or name no cat, when it is the lead cat).</summary>
    public static List<IntroCharacterChange> For(MyCharacter cat)
    {
        var list = new List<IntroCharacterChange>();
        if (!cat) return list;
        foreach (var m in cat.GetComponentsInChildren<IntroCharacterChange>(true)) list.Add(m);
        foreach (var m in _sceneFigures ?? (IEnumerable<IntroCharacterChange>)FindObjectsOfType<IntroCharacterChange>(true))
        {
            if (list.Contains(m)) continue;
            if (m.Cat ? m.Cat == cat : cat == MyCharacter.Instance) list.Add(m);
        }
        return list;
    }
}

// The run set-up dresses the intro figures with the cat.
public partial class LevelManager
{
    partial void DressIntroModel(MyCharacter cat, int id)
    {
        foreach (var model in IntroCharacterChange.For(cat))
        {
            // the figure wears one cat at a time
            model.Undress(id);
            model.Dress(id);
        }
    }

    partial void UndressIntroModel(MyCharacter cat, int id)
    {
        foreach (var model in IntroCharacterChange.For(cat)) model.Undress(id);
    }
}
