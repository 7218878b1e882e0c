using System.Collections;
using System.Globalization;

namespace CityCat.Game;

// Companion cats: the more-cats token adds up to two copies of the cat that run in the neighbouring lanes.
public partial class MyCharacter
{
    /// <summary>Most cats that run at once: the player's cat and two companions.</summary>
    public const int MaxCats = 3;
    /// <summary>How long after joining a companion's centre point moves to the lead cat's.</summary>
    public const float CenterPointDelay = 1.5f;

    /// <summary>Companions are being added; a second token meanwhile only clears the obstacles near the lead cat.</summary>
    public bool isAddCharacerProgress;

    partial void StartAddCharacter() => StartCoroutine(AddCharacter());

    /// <summary>
    /// The lane of a new companion from the lead cat's lane and the number of companions this token has added
    /// so far (0 or 1), and whether that companion becomes the lead (the cat in the middle of the group).
    /// Lanes from left to right: Left, Left1, Rigt1, Right.
    /// </summary>
    public static (enumposition lane, bool middle) CompanionLane(enumposition lead, int counter) => (lead, counter) switch
    {
        (enumposition.Right, 0) => (enumposition.Rigt1, true),
        (enumposition.Right, _) => (enumposition.Left1, false),
        (enumposition.Rigt1, 0) => (enumposition.Right, false),
        (enumposition.Rigt1, _) => (enumposition.Left1, false),
        (enumposition.Left1, 0) => (enumposition.Rigt1, false),
        (enumposition.Left1, _) => (enumposition.Left, false),
        (enumposition.Left, 0) => (enumposition.Rigt1, false),
        (enumposition.Left, _) => (enumposition.Left1, true),
        _ => (enumposition.Middle, false),
    };

    /// <summary>The cats of the run whose objects are switched on (companions put away or destroyed do not count).</summary>
    public static int ActiveCatCount(LevelManager lm)
    {
        int n = 0;
        foreach (var cat in lm.Mc)
            if (cat && cat.gameObject.activeInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// Adds companions until the group holds three running cats. Each is a copy of the inactive backup
    /// <see cref="MyCharacterBackUp"/>: switched on (so it runs the start of a cat, the dog's close phase included),
    /// put at this cat's position in its lane (<see cref="CompanionLane"/>), given this cat's run state, speed and
    /// skin, put in a kart when this cat rides one, joined to a running character change, and appended to the
    /// run's cats. When the second companion is in and one of them runs in the middle, that one leads. The
    /// obstacles near the lead cat are cleared first, even when nothing is added.
    /// </summary>
    public IEnumerator AddCharacter()
    {
        onFlyStop?.Invoke();
        if (isAddCharacerProgress) yield break;
        isAddCharacerProgress = true;
        var lm = LM ? LM : LevelManager.Instance;
        var backup = MyCharacterBackUp;
        if (!lm || !backup || ActiveCatCount(lm) >= MaxCats)
        {
            if (!backup) Debug.LogWarning("Cat: no backup copy to make a companion from");
            isAddCharacerProgress = false;
            yield break;
        }

        int counter = 0;
        MyCharacter? middle = null;
        while (true)
        {
            if (ActiveCatCount(lm) >= MaxCats || !backup)
            {
                isAddCharacerProgress = false;
                yield break;
            }
            var go = Instantiate(backup!, backup!.transform.parent);
            go.name = "Cat companion";
            var copy = go.GetComponent<MyCharacter>();
            // every companion makes its own companions from the one inactive backup
            if (copy) copy.MyCharacterBackUp = backup;
            go.SetActive(true);
            yield return null;
            if (!go || !copy)
            {
                isAddCharacerProgress = false;
                yield break;
            }

            go.transform.position = transform.position;
            var lead = Instance ? Instance : this;
            var (lane, isMiddle) = CompanionLane(lead.CurrentPosition, counter);
            copy.CurrentPosition = lane;
            if (isMiddle) middle = copy;

            go.SetActive(true);
            copy.isGameStarted = true;
            copy.StartMovingFromIntro = StartMovingFromIntro;
            copy.isGameOver = isGameOver;
            copy.RunningSpeed = RunningSpeed;
            copy.CharacterID = CharacterID;
            lm.LoadCharacter(CharacterID, copy);
            UpdatePowerValues(CharacterID);
            StartCoroutine(SetPostion(go));
            if (isInkart) copy.StartKartAction(null!, null);
            lm.Mc.Add(copy);
            isAddCharacerProgress = false;
            if (isTemCharacter) copy.StartCoroutine(copy.CharacterChange(null, null, false));
            Debug.Log("Cat: a companion joined in lane " + lane + "; " + lm.Mc.Count.ToString(CultureInfo.InvariantCulture) + " cats run");

            counter++;
            if (counter == 2)
            {
                if (middle) Instance = middle!;
                yield break;
            }
        }
    }

    /// <summary>After 1.5 s puts the centre point of the cat on <paramref name="t"/> where the lead cat's centre point
    /// is, so the camera keeps its place when that cat comes to lead. Nothing when the cat has gone.</summary>
    public IEnumerator SetPostion(GameObject t)
    {
        yield return new WaitForSeconds(CenterPointDelay);
        if (!t) yield break;
        var cat = t.GetComponent<MyCharacter>();
        var lead = Instance;
        if (!cat || !cat.CenterPoint || !lead || !lead.CenterPoint) yield break;
        cat.CenterPoint.position = lead.CenterPoint.position;
    }
}
