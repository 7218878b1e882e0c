using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The finish house at the end of a level. A "Player" collider that touches the house sets its "Close" trigger. When
/// the door-closing clip raises <see cref="DoorClosed"/>, the lead cat's object goes, the run camera moves to
/// <see cref="CamerMOvePoint"/> and the finish routine runs: 1 s later the house's own cat figure shows and rises
/// (3 units a second) to local height 2.5; then the interstitials are restarted, 3.5 s pass, the level log goes out
/// (by the stored "CityID": "1", "c", "i" or "m" with the stored current level + 1, group 0; no log for any other
/// value) and the lead cat hands over to the gift panel or the level-complete screen.
/// </summary>
public class EndAnimationEvents : Behaviour
{
    /// <summary>Local height at which the figure stops rising.</summary>
    public const float FigureTop = 2.5f;
    /// <summary>Rise of the figure in units per second.</summary>
    public const float FigureSpeed = 3f;

    public GameObject? Cat;
    public Animator? House;
    public GameObject? CamerMOvePoint;
    public GameObject? log;
    public int CityID;

    /// <summary>Whether the door has closed and the finish routine runs.</summary>
    public bool Closed { get; private set; }
    /// <summary>Whether the finish routine has handed over.</summary>
    public bool HandedOver { get; private set; }

    void OnCollisionEnter(Collision c)
    {
        if (c.collider && c.collider.CompareTag(Tags.Player) && House) House!.SetTrigger("Close");
    }

    void OnTriggerEnter(Collider other)
    {
        if (other && other.CompareTag(Tags.Player) && House) House!.SetTrigger("Close");
    }

    /// <summary>Animation event of the door-closing clip.</summary>
    public void DoorClosed()
    {
        if (Closed) return;
        Closed = true;
        var lead = MyCharacter.Instance;
        if (lead) lead.gameObject.SetActive(false);
        StartCoroutine(FinishRoutine());
        var cam = SmoothFollow2.Instance;
        if (cam && CamerMOvePoint) cam.MoveToCat(CamerMOvePoint!.transform.position);
    }

    /// <summary>Animation event without effect.</summary>
    public void CloseDoor() { }

    IEnumerator FinishRoutine()
    {
        yield return new WaitForSeconds(1f);
        if (Cat)
        {
            Cat!.SetActive(true);
            while (Cat && Cat.transform.localPosition.Y < FigureTop)
            {
                Cat.transform.position += new Vector3(0f, FigureSpeed * Time.deltaTime, 0f);
                yield return null;
            }
        }
        var ads = GameObject.Find(AdPlayer.ObjectName);
        if (ads) ads.SendMessage("RestartAllInterstitial", gameObject, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSeconds(3.5f);
        var logs = ZephoraLevelLogs.Get(log);
        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        string? status = city switch { Cities.Normal => "1", Cities.China => "c", Cities.Italy => "i", Cities.Mixed => "m", _ => null };
        string? key = PrefKeys.CurrentLevelKey(city);
        if (status != null && key != null)
        {
            int level = Prefs.GetInt(key, 0) + 1;
            Debug.Log("Level finish: log level " + level.ToString(CultureInfo.InvariantCulture) + " status " + status);
            logs.makeLog(level, 0, status);
        }
        HandedOver = true;
        var lead = MyCharacter.Instance;
        if (lead) lead.FinishTheLevelBased();
    }
}

/// <summary>
/// The run-end backdrop: the town of the run's city (for the mixed city the finish house's city, or a random one
/// without a house) with either the dancing cat or the walking cat.
/// </summary>
public class GameOverCity : Behaviour
{
    public List<GameObject?> NormalTown = new(), ChinaTown = new(), ItalyTown = new();
    public GameObject? DancingCat, WalkingCat;

    void OnEnable()
    {
        bool dancing = Random.Range(0, 2) == 1;
        if (DancingCat) DancingCat!.SetActive(dancing);
        if (WalkingCat) WalkingCat!.SetActive(!dancing);
        var lm = LevelManager.Instance;
        int city = lm ? lm.CityID : Prefs.GetInt(PrefKeys.CityID, 0);
        if (city == Cities.Mixed)
        {
            var house = FindFirstObjectByType<EndAnimationEvents>();
            city = house ? house!.CityID : Random.Range(0, Cities.Count);
        }
        var town = city switch { Cities.Normal => NormalTown, Cities.China => ChinaTown, Cities.Italy => ItalyTown, _ => null };
        if (town == null) return;
        // the scenery scroller behind the walking cat comes with the effects; until then the town stands still
        foreach (var go in town)
            if (go) go!.SetActive(true);
    }
}

/// <summary>The backdrop cat: each "AnimCat" clip event picks its next dance (0 to 3).</summary>
public class GameOverAnimCat : Behaviour
{
    public Animator? anim;

    void OnEnable()
    {
        if (!anim) anim = GetComponent<Animator>();
    }

    public void AnimCat()
    {
        if (anim) anim!.SetInteger("AnimCat", Random.Range(0, 4));
    }
}
