using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// Picks the intro of the run's city each time it is enabled: the stored "CityID", or in a level run the city
/// of the level being played (the record of the stored level of the run's city, looked up in the level asset
/// that holds it: asset 0 below level 50, 1 below 100, ... 5 from 250 on). City 0 shows
/// <see cref="NormalIntro"/>, 1 <see cref="ChinaIntro"/>, 2 <see cref="ItalyIntro"/>, -1
/// <see cref="MixCityINtro"/>; any other value shows no city intro. <see cref="Intro1"/> (the part every intro
/// shares) is always shown. A level without a record, or a missing asset, keeps the stored city (logged).
/// </summary>
public class ActivateIntro : Behaviour
{
    public GameObject NormalIntro = null!;
    public GameObject ChinaIntro = null!;
    public GameObject ItalyIntro = null!;
    public GameObject MixCityINtro = null!;
    /// <summary>The part of the intro every city shares.</summary>
    public GameObject Intro1 = null!;
    /// <summary>The level assets, one per 50 levels.</summary>
    public List<ScrLevelData> LM = new();

    /// <summary>The city whose intro was shown last.</summary>
    public int ShownCity { get; private set; }

    void OnEnable()
    {
        if (NormalIntro) NormalIntro.SetActive(false);
        if (ChinaIntro) ChinaIntro.SetActive(false);
        int city = IntroCity();
        ShownCity = city;
        var shown = city switch
        {
            Cities.Normal => NormalIntro,
            Cities.China => ChinaIntro,
            Cities.Italy => ItalyIntro,
            Cities.Mixed => MixCityINtro,
            _ => null,
        };
        if (shown) shown!.SetActive(true);
        if (Intro1) Intro1.SetActive(true);
    }

    /// <summary>The city whose intro plays: the stored city, or in a level run the level's own city.</summary>
    public int IntroCity()
    {
        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        if (Prefs.GetInt(PrefKeys.IsInfinity, 0) != 0) return city;
        // the level key of the run's own city, as the run set-up reads it (which reports a damaged value)
        string? key = PrefKeys.CurrentLevelKey(city);
        int level = key == null ? 0 : Math.Clamp(Prefs.GetInt(key, 0), 0, LevelManager.LastLevel);
        int asset = ScrLevelData.AssetIndexFor(level);
        var data = asset < LM.Count ? LM[asset] : null;
        var record = data ? data!.Find(level) : null;
        if (record != null) return record.LoadCityID;
        Debug.LogWarning("Intro: no record of level " + (level + 1).ToString(CultureInfo.InvariantCulture)
            + " in level asset " + asset.ToString(CultureInfo.InvariantCulture) + "; the intro of city "
            + city.ToString(CultureInfo.InvariantCulture) + " plays");
        return city;
    }
}
