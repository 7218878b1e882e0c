using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// Picks the scene's music and hands it to the audio manager, 0.2 s of game time after the scene starts.
/// A scene that is not a run scene (<see cref="isCity"/> false) plays <see cref="Music"/>. A run scene asks the
/// run manager for the mode: in a level run the record of the level the run set-up plays (the stored level of
/// the stored city's key, the key the intro reads, clamped to the levels there are) plays its own track when it
/// has one, otherwise the track of the level's city; an endless run plays the track of the stored "CityID".
/// City 0 plays <see cref="Music"/>, 1 <see cref="ChinaMusic"/>, 2 <see cref="ItalyMusic"/>, -1 <see cref="MixCityAudio"/>;
/// any other number plays nothing and the running track goes on (a plain log line says so).
/// <para>Missing data plays nothing, with a log line: a run scene without a run manager, a level group that
/// <see cref="LM"/> does not hold, or a group without the level's record.</para>
/// </summary>
public class BackGroundMusic : Behaviour
{
    /// <summary>Seconds of game time the pick waits after the scene starts.</summary>
    public const float StartWait = 0.2f;

    public clsAudio Music = new();
    public clsAudio ChinaMusic = new();
    public clsAudio ItalyMusic = new();
    public clsAudio MixCityAudio = new();
    /// <summary>The scene is a run scene that follows the level and the city.</summary>
    public bool isCity;
    /// <summary>The level assets in order of level groups of 50.</summary>
    public List<ScrLevelData> LM = new();

    /// <summary>The record the pick handed to the audio manager (null before the pick or when it played nothing).</summary>
    public clsAudio? Picked { get; private set; }

    IEnumerator Start()
    {
        yield return new WaitForSeconds(StartWait);
        var record = Pick();
        Picked = record;
        if (record != null) AudioManager.PlayMusic(record);
    }

    /// <summary>The level group of a stored level number: 0 for 0 to 49, ..., 5 for 250 and above, 0 below 0.</summary>
    public static int LevelGroup(int levelNo) => ScrLevelData.AssetIndexFor(levelNo);

    /// <summary>The level the run set-up plays: the stored level of the stored city's key, 0 to the last level.</summary>
    public static int RunLevel()
    {
        string? key = PrefKeys.CurrentLevelKey(Prefs.GetInt(PrefKeys.CityID, Cities.Normal));
        return key == null ? 0 : Math.Clamp(Prefs.GetInt(key, 0), 0, LevelManager.LastLevel);
    }

    /// <summary>The level records of the group that holds the run's level; null (logged) when <see cref="LM"/> lacks it.</summary>
    public List<clsLevelManager>? LoadLevelFromData()
    {
        int group = LevelGroup(RunLevel());
        var data = group < LM.Count ? LM[group] : null;
        if (data) return data!._LevelManager;
        Debug.LogWarning("Music: there is no level group " + group.ToString(CultureInfo.InvariantCulture) + "; no music is played");
        return null;
    }

    /// <summary>The record the scene plays now, or null when it plays nothing.</summary>
    public clsAudio? Pick()
    {
        if (!isCity) return Music;
        var lm = LevelManager.Instance;
        if (!lm)
        {
            Debug.LogWarning("Music: the run scene has no level manager; no music is played");
            return null;
        }
        int city;
        if (!lm._InfinityMode)
        {
            var levels = LoadLevelFromData();
            if (levels == null) return null;
            int level = RunLevel();
            clsLevelManager? record = null;
            foreach (var r in levels)
                if (r != null && r.LevelNo == level) { record = r; break; }
            if (record == null)
            {
                Debug.LogWarning("Music: no record of level " + (level + 1).ToString(CultureInfo.InvariantCulture) + "; no music is played");
                return null;
            }
            if (record.BackgroundSound != null && record.BackgroundSound.Clip != null) return record.BackgroundSound;
            city = record.LoadCityID;
        }
        else city = Prefs.GetInt(PrefKeys.CityID, Cities.Normal);
        return ForCity(city);
    }

    /// <summary>The track of a city number, or null (logged) for a number that is no city.</summary>
    public clsAudio? ForCity(int city)
    {
        switch (city)
        {
            case Cities.Normal: return Music;
            case Cities.China: return ChinaMusic;
            case Cities.Italy: return ItalyMusic;
            case Cities.Mixed: return MixCityAudio;
        }
        // a plain line: a damaged stored city is already reported once by the run set-up
        Debug.Log("Music: city " + city.ToString(CultureInfo.InvariantCulture) + " has no track; the music goes on as it was");
        return null;
    }
}
