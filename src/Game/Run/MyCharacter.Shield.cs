using System.Collections;

namespace CityCat.Game;

// The shield and the magnet: while the shield is up, hits are absorbed instead of hurting the cat.
public partial class MyCharacter
{
    /// <summary>The shield bubble on the cat; shown while the shield is up.</summary>
    public GameObject Shield = null!;
    /// <summary>Game time at which the shield ends.</summary>
    public float ShieldStopTime;
    /// <summary>The shield is up.</summary>
    public bool isShiledStarted;
    /// <summary>The magnet is on: the run's coin manager hands the coins ahead of this cat to the magnet pull.</summary>
    public bool isMagnetStarted;

    /// <summary>
    /// The timed shield (the revive's): up for <paramref name="seconds"/> of game time. When the shield is already
    /// up, only its stop time moves (also to an earlier time) and the running routine goes on with it.
    /// </summary>
    public IEnumerator ShieldAction(float seconds)
    {
        ShieldStopTime = Time.time + seconds;
        if (isShiledStarted) yield break;
        if (Shield) Shield.SetActive(true);
        isShiledStarted = true;
        while (ShieldStopTime > Time.time && isShiledStarted)
            yield return null;
        EndShieldLook(GS ? GS : GUIScript.Instance);
        if (ShieldStopTime <= Time.time) isShiledStarted = false;
    }

    partial void OnShieldHit(Collider c) => StartCoroutine(DisbaleShieldWithDelay(c));

    /// <summary>The shield takes a hit: the bubble goes and the obstacle with it; 0.3 s later the shield is down,
    /// and until then further hits are absorbed too.</summary>
    public IEnumerator DisbaleShieldWithDelay(Collider? c)
    {
        if (Shield) Shield.SetActive(false);
        if (c)
        {
            GameObject? target = c!.gameObject;
            RedirectDestroy(c.gameObject, ref target);
            if (target) Destroy(target);
        }
        yield return new WaitForSeconds(0.3f);
        isShiledStarted = false;
    }
}
