namespace CityCat.Game;

/// <summary>
/// Gives its mesh renderer the run's road textures one frame after it is enabled: each texture of the set
/// <see cref="LevelManager.intBackGrounds"/> of <see cref="LevelManager.BlockMaterials"/> goes in turn into
/// "_MainTex" of material slot <see cref="MatCHangeIndex"/>, so the set's last texture stays. The renderer's own
/// copy of the material is changed, so a new set never repaints a block already in view. An empty set, a set
/// index outside the list or a slot beyond the renderer's changes nothing.
/// </summary>
public class AtlesCHanges : Behaviour
{
    public int MatCHangeIndex;

    Material? _own;

    void OnEnable()
    {
        _apply ??= new WaitThen(null, ApplyNow);
        RestartCoroutine(_apply.Begin());
    }

    /// <summary>The routine of every enable, kept and started again: one frame's wait, then <see cref="ApplyNow"/>.</summary>
    WaitThen? _apply;

    void ApplyNow()
    {
        var lm = LevelManager.Instance;
        if (!lm || lm.intBackGrounds < 0 || lm.intBackGrounds >= lm.BlockMaterials.Count) return;
        var set = lm.BlockMaterials[lm.intBackGrounds];
        if (set == null || set.Materials.Count == 0) return;
        if (!TryGetComponent<MeshRenderer>(out var r) || MatCHangeIndex < 0) return;
        // the slot is read and written without copying the renderer's material list
        if (MatCHangeIndex >= r.sharedMaterialCount) return;
        var m = r.GetSharedMaterial(MatCHangeIndex);
        if (!m) return;
        if (m != _own)
        {
            // this renderer's own copy of the slot, made once
            _own = new Material(m!) { name = m!.name + " (Road)" };
            r.SetSharedMaterial(MatCHangeIndex, _own);
        }
        foreach (var t in set.Materials)
            _own!.SetTexture("_MainTex", t);
    }
}

/// <summary>
/// Puts one of the run's city materials, chosen uniformly, into material slot <see cref="ChangeIndex"/> of its
/// mesh renderer each time it is enabled: the first entry of <see cref="LevelManager._RandomCityTexture"/> whose
/// city is the run's. Without a run, a set for the city, materials in it or such a slot nothing changes.
/// </summary>
public class SelectRandomTexture : Behaviour
{
    public int ChangeIndex;

    void OnEnable()
    {
        var lm = LevelManager.Instance;
        if (!lm) return;
        ClsRandomCityTexture? set = null;
        foreach (var s in lm._RandomCityTexture)
            if (s != null && s.CityID == lm.CityID) { set = s; break; }
        if (set == null || set.Materials.Count == 0) return;
        if (!TryGetComponent<MeshRenderer>(out var r)) return;
        if (ChangeIndex < 0 || ChangeIndex >= r.sharedMaterialCount) return;
        r.SetSharedMaterial(ChangeIndex, set.Materials[BlockSceneryRandom.Range(0, set.Materials.Count)]);
    }
}

/// <summary>
/// Once, when it starts: draws 0, 1 or 2 into <see cref="TextureIndx"/> and gives the material of every renderer
/// of <see cref="rs"/> that texture of <see cref="textures"/>. A missing texture leaves the renderers as they
/// are (the draw still counts).
/// </summary>
public class AddRandomTexture : Behaviour
{
    /// <summary>The index last drawn by any of these; the gift screens texture their boxes alike.</summary>
    public static int TextureIndx;

    public List<Texture2D> textures = new();
    public List<Renderer> rs = new();

    void Start()
    {
        TextureIndx = BlockSceneryRandom.Range(0, 3);
        if (TextureIndx >= textures.Count || !textures[TextureIndx]) return;
        var t = textures[TextureIndx];
        foreach (var r in rs)
            if (r && r.material) r.material.mainTexture = t;
    }
}
