using System.Collections;

namespace CityCat.Game;

// The gift plane's schedule.
public partial class MyCharacter
{
    /// <summary>The gift plane of the run (a <see cref="PlaneF"/>), hidden between flights.</summary>
    public GameObject? Plane;

    /// <summary>
    /// Schedules the gift plane, half a second after the cat starts: in an endless run a first flight after
    /// 30 to 50 s and then one every 70 to 100 s; in a level run, from the sixth level on and in about half the
    /// runs, one flight after 10 to 20 s. A turn that falls while the cat is in a subway section is skipped.
    /// </summary>
    public IEnumerator StartThePlane()
    {
        yield return new WaitForSeconds(0.5f);
        var lm = LM ? LM : LevelManager.Instance;
        if (!lm) yield break;
        if (lm._InfinityMode) StartCoroutine(StartPlaneInfinity(Random.Range(30f, 50f)));
        else if (lm.CurrentLevelNo > 4 && Random.Range(0, 2) == 0) StartCoroutine(startPlaneLevel(Random.Range(10f, 20f)));
    }

    public IEnumerator StartPlaneInfinity(float t)
    {
        yield return new WaitForSeconds(t);
        ShowPlane();
        StartCoroutine(StartPlaneInfinity(Random.Range(70f, 100f)));
    }

    public IEnumerator startPlaneLevel(float f)
    {
        yield return new WaitForSeconds(f);
        ShowPlane();
    }

    void ShowPlane()
    {
        if (isInSubway || !Plane) return;
        Plane!.SetActive(true);
    }
}
