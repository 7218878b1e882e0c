using System.Globalization;

namespace CityCat.Game;

// Dressing the cats in their skins: the body and eye materials, the effect and the worn objects of a record.
public partial class LevelManager
{
    /// <summary>Dresses the lead cat in the stored selected cat and loads that cat's stats into it. A selected id
    /// without a record uses record 0.</summary>
    public void LoadCharacter()
    {
        foreach (var r in CharacterSelection)
            if (r != null) SetObjects(r.EnableObjects, false);
        int id = Prefs.GetInt(PrefKeys.SelectedCharater, 0);
        var rec = FindCharacter(id);
        if (rec == null && id != 0)
        {
            Debug.LogWarning("Run: no record for the selected cat " + id.ToString(CultureInfo.InvariantCulture) + "; cat 0 runs instead");
            id = 0;
            rec = FindCharacter(0);
        }
        MyCharacter.OriginalChaID = id;
        var lead = MyCharacter.Instance;
        if (lead)
        {
            lead.CharacterID = id;
            lead.UpdatePowerValues(id);
            lead.LoadSpeedAdptiveValues();
        }
        if (rec == null) return;
        Dress(Body, EyeL, EyeR, rec);
        if (rec.Effect) rec.Effect!.SetActive(true);
        SetObjects(rec.EnableObjects, true);
        if (Mc.Count > 0) DressIntroModel(Mc[0], id);
    }

    /// <summary>Dresses the lead cat's model in cat <paramref name="cID"/> without touching stored settings or stats.</summary>
    public void LoadCharacter(int cID)
    {
        foreach (var r in CharacterSelection)
            if (r != null) SetObjects(r.EnableObjects, false);
        var rec = FindCharacter(cID);
        if (rec == null) return;
        Dress(Body, EyeL, EyeR, rec);
        if (rec.Effect) rec.Effect!.SetActive(true);
        SetObjects(rec.EnableObjects, true);
        if (Mc.Count > 0) DressIntroModel(Mc[0], cID);
    }

    /// <summary>Dresses the cat <paramref name="mc"/> in cat <paramref name="cID"/>; worn objects are matched by name
    /// among the cat's children. A cID without a record changes nothing.</summary>
    public void LoadCharacter(int cID, MyCharacter mc) => IntroCharacterChange.WithSceneFigures(() => DressCat(cID, mc));

    void DressCat(int cID, MyCharacter mc)
    {
        var rec = FindCharacter(cID);
        if (rec == null || !mc) return;
        foreach (var cat in Mc)
            if (cat) UndressIntroModel(cat, cID);
        var skin = mc.GetComponentInChildren<CatSkin>(true);
        if (skin) Dress(skin.Body, skin.EyeL, skin.EyeR, rec);
        if (rec.Effect) rec.Effect!.SetActive(true);
        foreach (var worn in rec.EnableObjects)
        {
            if (!worn) continue;
            var child = FindChildNamed(mc.transform, worn.name);
            if (child) child!.gameObject.SetActive(true);
        }
        DressIntroModel(mc, cID);
    }

    static void Dress(Renderer body, Renderer eyeL, Renderer eyeR, clsCharacterSelection rec)
    {
        if (rec.Body != null)
        {
            if (body) body.sharedMaterial = rec.Body;
        }
        if (rec.Eye != null)
        {
            if (eyeL) eyeL.sharedMaterial = rec.Eye;
            if (eyeR) eyeR.sharedMaterial = rec.Eye;
        }
    }

    static void SetObjects(List<GameObject> objects, bool on)
    {
        foreach (var o in objects)
            if (o) o.SetActive(on);
    }

    static Transform? FindChildNamed(Transform root, string name)
    {
        foreach (Transform child in root)
        {
            if (child.name == name) return child;
            var deeper = FindChildNamed(child, name);
            if (deeper) return deeper;
        }
        return null;
    }

    /// <summary>Switches on the worn objects of cat <paramref name="id"/> on the cat's intro model.</summary>
    partial void DressIntroModel(MyCharacter cat, int id);
    /// <summary>Switches off the worn objects of every other cat on the cat's intro model.</summary>
    partial void UndressIntroModel(MyCharacter cat, int id);
}
