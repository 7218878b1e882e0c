using System.Collections;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game;

/// <summary>
/// Releases the cats one second after the run set-up has finished, so a run can be played from the scene alone,
/// and starts the music of the level (of the city in an endless run).
/// </summary>
public class RunStartRelease : Behaviour
{
    public float Delay = 1f;

    IEnumerator Start()
    {
        var lm = GetComponent<LevelManager>();
        while (!lm || !lm.isLevelManagerFinishLoaded)
        {
            if (!lm) lm = LevelManager.Instance;
            yield return null;
        }
        yield return new WaitForSeconds(Delay);
        foreach (var cat in lm.Mc)
            if (cat) cat.StartMovingFromIntro = true;
        var music = lm._InfinityMode ? GameSounds.CityMusicRecord(lm.CityID) : lm.CurrentLevel.BackgroundSound;
        if (music.Clip != null) AudioManager.PlayMusic(music);
    }
}
