using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The countdown ring of the revive offer (on the offer's <c>ForGround</c> object, its image the ring). When it is
/// enabled it fills its image over <see cref="time"/> seconds of game time; when the time runs out it asks for the
/// revive (<see cref="ReviewUI.ReviewNow"/> of the offer on <see cref="MyRoot"/>), unless the buy panel held it on
/// the way (<see cref="isPauseProgress"/>). One second later, and once the buy panel has closed, a run that still
/// cannot pay the revive leads on: the cat's hand-over (<see cref="MyCharacter.FinishTheLevelBased"/>: the gift
/// screen after a gift or more than 25 s of play, else the run-end screen), and the offer closes. A revive hides
/// the offer, which ends the ring with it; when the buy panel closes with enough keys bought, the ring asks for the
/// revive again.
/// <para>While <see cref="pauseCounting"/> is set (the revive's video ad plays) the ring holds at its full time;
/// while <see cref="isPauseProgress"/> is set it waits.</para>
/// </summary>
public class MyProgress : Behaviour
{
    /// <summary>Seconds of game time the ring runs.</summary>
    public float time = 3f;
    /// <summary>Shown when there is no cat to hand over (the run-end screen).</summary>
    public GameObject GameOverRoot = null!;
    /// <summary>The revive offer, carrying <see cref="ReviewUI"/>.</summary>
    public GameObject MyRoot = null!;
    public GameObject GiftRoot = null!;
    public bool pauseCounting;
    /// <summary>Set while the revive offer's buy panel is open: every ring waits.</summary>
    public static bool isPauseProgress;

    Image? _ring;

    /// <summary>How far the ring has filled, 0 to 1.</summary>
    public float Filled => _ring ? _ring!.fillAmount : 0f;

    void OnEnable()
    {
        // a panel left open by an earlier offer must not count as a wait of this ring
        isPauseProgress = false;
        _ring = GetComponent<Image>();
        StartCoroutine(UpdateProgres());
    }

    IEnumerator UpdateProgres()
    {
        float begin = Time.time, end = begin + time;
        bool pressed = false;
        if (_ring) _ring!.fillAmount = 0f;
        while (end > Time.time)
        {
            if (isPauseProgress) pressed = true;
            else if (pauseCounting) end = Time.time + time;
            else if (_ring) _ring!.fillAmount = (Time.time - begin) / Math.Max(end - begin, 1e-4f);
            yield return null;
        }
        if (_ring) _ring!.fillAmount = 1f;
        var offer = Offer();
        if (!pressed && offer) offer!.ReviewNow();
        yield return new WaitForSeconds(1f);
        while (isPauseProgress) yield return null;
        offer = Offer();
        if (ShopData.KeyInHand < (offer ? offer!.ReviewCount : 1))
        {
            ShowNext();
            if (MyRoot) MyRoot.SetActive(false);
            yield break;
        }
        // the buy panel closed with enough keys bought: the revive is asked for again rather than left hanging
        var cat = MyCharacter.Instance;
        if (offer && cat && cat.isGameOver && MyRoot && MyRoot.activeInHierarchy) offer!.ReviewNow();
    }

    /// <summary>The offer's close button: the time scale back to 1, on to the next screen, the offer closes.</summary>
    public void CloseTimer()
    {
        Time.timeScale = 1f;
        ShowNext();
        if (MyRoot) MyRoot.SetActive(false);
    }

    ReviewUI? Offer() => MyRoot ? MyRoot.GetComponent<ReviewUI>() : null;

    void ShowNext()
    {
        var cat = MyCharacter.Instance;
        if (cat) cat.FinishTheLevelBased();
        else if (GameOverRoot) GameOverRoot.SetActive(true);
    }
}

/// <summary>The special rides the run-end screen offers one of, in order: five hover boards, pig, sheep, pony, dragon.
/// The object of each record is what the screen shows for it.</summary>
public class MyRandomGifts : Behaviour
{
    public List<clsHoverBord> HoverBord = new();
}

/// <summary>
/// The fill ring of the special-ride offer on the run-end screen (the image on its own object). While a ring that
/// is not plain (<see cref="isNOrmalFill"/>) runs, <see cref="isInProgress"/> is set: a replay in that time starts
/// the next run on the offered ride and clears it. When the ring runs out the offer lapses. When the player stops the
/// run-end countdown (a chest slot click, a press on the screen) the ring and its panel go, and the offer stays open
/// for a replay.
/// </summary>
public class SpacailGiftProgresstion : Behaviour
{
    public static bool isInProgress;

    /// <summary>Seconds of game time the ring runs.</summary>
    public float time;
    public Image? FillImage;
    /// <summary>A plain ring, which never opens the offer.</summary>
    public bool isNOrmalFill;
    /// <summary>The special-ride panel, hidden with the ring when the countdown is stopped (may be unset).</summary>
    public GameObject? root;

    void OnEnable() => StartCoroutine(UpdateProgres());

    IEnumerator UpdateProgres()
    {
        float begin = Time.time, end = begin + time;
        var ring = GetComponent<Image>();
        if (!isNOrmalFill) isInProgress = true;
        while (true)
        {
            if (end <= Time.time)
            {
                isInProgress = false;
                if (ring) ring!.fillAmount = 1f;
                yield break;
            }
            var countdown = CountDownPlayAgain.Instance;
            if (countdown && countdown.isCountDownStop)
            {
                if (root) root!.SetActive(false);
                var parent = transform.parent;
                if (parent) parent!.gameObject.SetActive(false);
                yield break;
            }
            if (ring) ring!.fillAmount = (Time.time - begin) / Math.Max(end - begin, 1e-4f);
            yield return null;
        }
    }
}
