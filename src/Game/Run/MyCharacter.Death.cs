using System.Collections;
using System.Globalization;

namespace CityCat.Game;

// Death, the chasing dog's close phase and the revive.
public partial class MyCharacter
{
    /// <summary>Seconds of game time that the dog stays close once called.</summary>
    public float PoliceCatchDuration = 5f;
    /// <summary>Distance by which a dying cat is set back against the run.</summary>
    public float DieOffSetFront = 2f;
    /// <summary>Played 0.5 s after a death that has the dog's sound on.</summary>
    public clsAudio DieSound = new();
    /// <summary>The dog's bark when it is called close (never at the run start).</summary>
    public clsAudio DogBarkingSound = new();
    /// <summary>Root of the revive offer, shown 1 s after the last cat's death.</summary>
    public GameObject ReviewUIRoot = null!;
    /// <summary>The dog: carries <see cref="SmoothFollow"/>; a sibling of the cat, not its child.</summary>
    public GameObject SubObject = null!;
    /// <summary>The collider of the fatal contact; none after a fall or a side hit.</summary>
    public Collider? temCol;
    /// <summary>Set at death when the run is a level run (read by the run-end screen).</summary>
    public bool isLevelMode;
    /// <summary>The dog is close: the next light hit kills.</summary>
    public bool isPoliceIsNear;
    /// <summary>False until this cat's first close phase (the silent one at the run start) has begun.</summary>
    public bool isFirstHitSound;

    /// <summary>How many times this cat has died in this run.</summary>
    public int DeathCount { get; private set; }

    // a death routine is running for this cat; two contacts in one step must not kill it twice
    bool _dying;

    /// <summary>An immediate death without a collider (a fall off the track, a fatal side hit). A cat that is
    /// already dead is not killed again.</summary>
    public void GameOverAction()
    {
        if (isGameOver) return;
        isGameOver = true;
        if (Am) Am.SetTrigger("isDie");
        StartCoroutine(CallGameOver(null, true));
    }

    /// <summary>
    /// The death routine. The last running cat dies: it is set back <see cref="DieOffSetFront"/>, the dog is
    /// called to it, and 1 s later the revive offer opens. A cat of a group leaves it instead: the lead passes to
    /// the next running cat and this cat is removed 0.5 s later, without an offer.
    /// <paramref name="isdogSound"/> switches the bark and the death sound (off for a fall into water).
    /// </summary>
    public IEnumerator CallGameOver(Collider? c, bool isdogSound)
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (lm && !lm._InfinityMode) isLevelMode = true;
        ShopData.StoreRunCoins();

        int running = 1;
        if (lm)
        {
            running = 0;
            foreach (var cat in lm.Mc)
                if (cat && cat.gameObject.activeSelf) running++;
        }
        if (running != 1)
        {
            if (Am) Am.SetTrigger("isDie");
            foreach (var cat in lm.Mc)
            {
                if (!cat || !cat.gameObject.activeSelf || cat == this) continue;
                Instance = cat;
                cat.StartCoroutine(cat.MovePoliceBack(true));
                break;
            }
            lm.Mc.Remove(this);
            if (lm.Mc.Count == 1 && lm.Mc[0] && lm.Mc[0].CenterPoint)
                lm.Mc[0].CenterPoint.localPosition = Vector3.Zero;
            Debug.Log("Cat: " + name + " left the group; " + (Instance ? Instance.name : "no cat") + " leads");
            StartCoroutine(DisableCharacter());
            yield break;
        }

        if (_dying) yield break;
        _dying = true;
        DeathCount++;
        temCol = c;
        if (Am) Am.SetTrigger("isDie");
        StartCoroutine(MovePoliceBack(isdogSound));
        isGameOver = true;
        transform.position += new Vector3(0, 0, -DieOffSetFront);
        Debug.Log("Cat: died at " + ((int)MetersRun).ToString(CultureInfo.InvariantCulture) + " m"
            + (c ? " on " + c!.gameObject.name : ""));

        yield return new WaitForSeconds(0.5f);
        if (isdogSound) RunServices.PlaySoundFx(DieSound);
        yield return new WaitForSeconds(0.5f);
        if (ReviewUIRoot) ReviewUIRoot.SetActive(true);
    }

    /// <summary>The dog's close phase: the dog stays close for <see cref="PoliceCatchDuration"/> seconds of game
    /// time, during which the next light hit kills. The phase at the run start is silent. A cat in the jet pack
    /// or a kart does not call the dog.</summary>
    public IEnumerator MovePoliceBack(bool isPlaySound)
    {
        if (isInJetPack || isInkart) yield break;
        isPoliceIsNear = true;
        var dog = SubObject ? SubObject.GetComponent<SmoothFollow>() : null;
        if (dog)
        {
            dog!.Offset.Z = SmoothFollow.CloseOffsetZ;
            dog.temSpeed = SmoothFollow.CloseSpeed;
            dog.MoveClose();
        }
        if (isPlaySound && isFirstHitSound) RunServices.PlaySoundFx(DogBarkingSound);
        isFirstHitSound = true;
        float end = Time.time + PoliceCatchDuration;
        while (end > Time.time && isPoliceIsNear && !isInJetPack && !isFlying && !isJetUp)
            yield return null;
        if (isGameOver) yield break;
        isPoliceIsNear = false;
        if (dog)
        {
            dog!.Offset.Z = SmoothFollow.FarOffsetZ;
            dog.temSpeed = SmoothFollow.FarSpeed;
        }
    }

    /// <summary>Calls the dog close with its bark (for scene bindings).</summary>
    public void PMOveBack() => StartCoroutine(MovePoliceBack(true));

    /// <summary>Removes this cat's object 0.5 s of game time from now.</summary>
    public IEnumerator DisableCharacter()
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }

    /// <summary>
    /// The revive, after the offer has taken its price: the speed level drops, rides end, the cat stands up where
    /// it died (or at the water's set-back point), its stats come back from its record, the obstacles near it are
    /// cleared (<see cref="onDeleteCloseObjects"/>, then <see cref="OnReview"/>) and a 3-second shield starts.
    /// </summary>
    public void Review()
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (lm && lm._InfinityMode)
        {
            if (Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 0) > 1)
            {
                Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 0);
                SpeedAdptiveLevel = Math.Max(SpeedAdptiveLevel - 1, -3);
                Prefs.SetInt(PrefKeys.SpeedAdptiveLevelInfinity, SpeedAdptiveLevel);
            }
            int metres = (int)MetersRun;
            if (SpeedAdptiveLevel < 0) NextSpeedLevelCheck = metres + 2000;
            else if (SpeedAdptiveLevel <= 1) NextSpeedLevelCheck = metres + 1000;
            else if (SpeedAdptiveLevel == 2) NextSpeedLevelCheck = metres + 2000;
            else if (SpeedAdptiveLevel == 3) NextSpeedLevelCheck = metres + 3000;
        }
        else
        {
            isDecrease = true;
            SpeedAdptiveLevel = Math.Max(SpeedAdptiveLevel - 1, -3);
            Prefs.SetInt(PrefKeys.SpeedAdptiveLevel, SpeedAdptiveLevel);
        }

        // rides off: every board and its effects, and the board's fire button with them
        isInHoverBord = false;
        foreach (var board in HoverBords)
        {
            if (board == null) continue;
            if (board.HoverBord) board.HoverBord!.SetActive(false);
            if (board.Effects) board.Effects!.SetActive(false);
        }
        if (FireButtonHoverBord) FireButtonHoverBord.SetActive(false);
        if (Am) Am.SetBool("IsInBord", false);

        if (temCol)
        {
            temCol!.enabled = false;
            var restart = temCol.GetComponent<ReviewStartingPoint>();
            if (restart && restart.SP) transform.position = restart.SP.transform.position;
        }

        isFlying = false;
        isGameOver = false;
        _dying = false;
        if (ReviewUIRoot) ReviewUIRoot.SetActive(false);
        if (Am) Am.gameObject.SetActive(true);
        if (SubObject) SubObject.SetActive(true);
        if (Am) Am.SetTrigger("Review");

        // the stats as at the run start (a selection without a record takes record 0's); the one-run extra
        // armour stays outside the points, since every armour test adds it by itself
        UpdatePowerValues(Prefs.GetInt(PrefKeys.SelectedCharater, 0));
        if (LifeProgress) LifeProgress.fillAmount = 1f;

        onDeleteCloseObjects?.Invoke();
        OnReview?.Invoke();

        StopPig();
        StartCoroutine(ShieldAction(3f));
        Debug.Log("Cat: revived at " + ((int)MetersRun).ToString(CultureInfo.InvariantCulture) + " m");
    }
}

/// <summary>On an obstacle collider that kills by water: a cat revived after dying on it is put back at <see cref="SP"/>.</summary>
public class ReviewStartingPoint : Behaviour
{
    public GameObject SP = null!;
}

/// <summary>A marker of the scenes; it has no behaviour and nothing reads it.</summary>
public class RespawnPoint : Behaviour
{
    public GameObject RespawnPosition = null!;
}
