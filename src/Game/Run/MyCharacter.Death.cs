using System.Collections;

namespace CityCat.Game;

// Death, the chasing dog's close phase and the revive.
public partial class MyCharacter
{
    /// <summary>The dog that chases the cat.</summary>
    public GameObject SubObject = null!;
    public float PoliceCatchDuration = 5f;
    public float DieOffSetFront = 2f;
    public bool isPoliceIsNear;
    public bool isFirstHitSound;
    public clsAudio DieSound = new();
    public clsAudio DogBarkingSound = new();
    public bool isLevelMode;

    /// <summary>How many times this cat has died in this run.</summary>
    public int DeathCount { get; private set; }

    /// <summary>An immediate death without a collider (a fall off the track, a side hit while the dog is close).
    /// A cat that is already dead is not killed again.</summary>
    public void GameOverAction()
    {
        if (isGameOver) return;
        isGameOver = true;
        DeathCount++;
        if (Am) Am.SetTrigger("isDie");
        Debug.Log("Cat: the run ended at " + ((int)MetersRun).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m");
        StartCoroutine(MovePoliceBack(true));
        OnGameOver();
    }

    partial void OnGameOver();

    /// <summary>The dog's close phase: the dog stays close for <see cref="PoliceCatchDuration"/> seconds of game time,
    /// during which the next light hit kills. The phase at the run start is silent.</summary>
    public IEnumerator MovePoliceBack(bool isPlaySound)
    {
        if (isInJetPack || isInkart) yield break;
        isPoliceIsNear = true;
        SmoothFollow dog = SubObject ? SubObject.GetComponent<SmoothFollow>() : null!;
        if (dog) dog.MoveClose();
        if (isPlaySound && isFirstHitSound) RunServices.PlaySoundFx(DogBarkingSound);
        isFirstHitSound = true;
        float end = Time.time + PoliceCatchDuration;
        while (end > Time.time && isPoliceIsNear && !isInJetPack && !isFlying && !isJetUp)
            yield return null;
        if (isGameOver) yield break;
        isPoliceIsNear = false;
        if (dog) dog.MoveBack();
    }
}
