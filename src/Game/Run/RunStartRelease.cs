using System.Collections;

namespace CityCat.Game;

/// <summary>
/// Releases the cats one second after the run set-up has finished, so a run can be played from the scene alone.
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
    }
}
