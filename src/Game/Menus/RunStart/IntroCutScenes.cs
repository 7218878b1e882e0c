using System.Collections;

namespace CityCat.Game;

/// <summary>The release every intro ends with: the run start goes on (nothing happens without a run start).</summary>
static class IntroRelease
{
    public static void Release()
    {
        var start = LoadMainScene.Instance;
        if (start) start.WaitTillAnimationFinish = true;
    }

    /// <summary>Gives the eye renderer the open-eye material; an unset renderer or material is skipped.</summary>
    public static void OpenEyes(Renderer? eye, Material? material)
    {
        if (eye && material) eye!.sharedMaterial = material!;
    }
}

/// <summary>
/// An intro cut-scene driven by the animation events of its clips (the intro of the normal city): the cat swaps
/// the sleeping dog's bone for a roll of toilet paper and the dog wakes up furious. On start the cat's
/// machine gets a random "Action" 0 to 3 (the pose it plays); the events move the scene, pick up the bone, wake
/// the dog and, last, <see cref="StartGame"/> releases the run start.
/// </summary>
public class IntroAnimation3 : Behaviour
{
    public float speed = 1f;
    public float BackRun = 3f;
    /// <summary>The object moves along its own forward direction.</summary>
    public bool isMF;
    public Animator dog = null!;
    public Animator Cat = null!;
    /// <summary>The dog's eyes, given <see cref="material"/> when it wakes (may be unset).</summary>
    public Renderer? EyeOpen;
    public Material material = null!;
    public GameObject BornInHand = null!;
    public GameObject BornInFlor = null!;
    public GameObject toiletPaper = null!;
    public clsAudio RunWay = new();
    public clsAudio TakeBorn = new();
    public clsAudio DogBarkSound = new();
    public clsAudio CatRun = new();
    /// <summary>Hidden when the intro is enabled.</summary>
    public List<GameObject> DisableObject = new();

    bool _movingBack;

    void OnEnable()
    {
        foreach (var o in DisableObject) if (o) o.SetActive(false);
    }

    void Start()
    {
        if (Cat) Cat.SetInteger("Action", Random.Range(0, 4));
    }

    void Update()
    {
        if (isMF) transform.position += transform.forward * (speed * Time.deltaTime);
        if (_movingBack) transform.position -= transform.forward * (BackRun * Time.deltaTime);
    }

    /// <summary>Moves the object 2.2 units along the world's depth axis.</summary>
    public void SetStartUpPosition() => transform.position += new Vector3(0, 0, 2.2f);

    /// <summary>Starts moving the object forward at <see cref="speed"/> units per second.</summary>
    public void MoverForwerd() => isMF = true;

    public void StopMoving() => isMF = false;

    /// <summary>Plays the run-away sound and moves the object backwards for as long as it lives.</summary>
    public void MoveBack()
    {
        RunServices.PlaySoundFx(RunWay);
        _movingBack = true;
    }

    /// <summary>The bone is taken and the toilet paper is left; the dog wakes.</summary>
    public void BonePick()
    {
        if (BornInFlor) BornInFlor.SetActive(false);
        if (BornInHand) BornInHand.SetActive(false);
        if (toiletPaper) toiletPaper.SetActive(true);
        RunServices.PlaySoundFx(TakeBorn);
        DogFuryAnim();
    }

    public void PlayCymbals() => BonePick();

    public void playTumber() => BonePick();

    /// <summary>The dog wakes up furious; the cat's dash and the bark follow.</summary>
    public void DogFuryAnim()
    {
        if (dog) dog.SetInteger("DogReaction", 0);
        IntroRelease.OpenEyes(EyeOpen, material);
        StartCoroutine(DogSounds());
    }

    IEnumerator DogSounds()
    {
        yield return new WaitForSeconds(0.5f);
        RunServices.PlaySoundFx(CatRun);
        yield return new WaitForSeconds(1f);
        RunServices.PlaySoundFx(DogBarkSound);
    }

    /// <summary>The last event: releases the run start.</summary>
    public void StartGame() => IntroRelease.Release();
}

/// <summary>
/// An intro cut-scene on the cat's own machine (the intro of China): the cat plays one of three pranks on the
/// dog, picked at random on start ("Action" 0 an alarm clock, 1 a firecracker, 2 an egg), and the dog reacts with
/// the same number. The events show the props, play the sounds and, last, <see cref="StartGame"/> releases the
/// run start.
/// </summary>
public class IntroCat : Behaviour
{
    public GameObject explosion = null!;
    public GameObject? splash;
    public GameObject drin = null!;
    public GameObject alarm = null!;
    public GameObject trumpet = null!;
    public GameObject can = null!;
    public Renderer bomb = null!;
    public Renderer egg = null!;
    public Renderer? EyeOpen;
    public Material material = null!;
    public clsAudio dogReactionSound = new();
    public clsAudio eggSound = new();
    public clsAudio bombSound = new();
    public clsAudio alarmSound = new();
    public clsAudio LaughSound = new();
    public clsAudio hornSound = new();
    public Animator dog = null!;
    public Animator cat = null!;
    /// <summary>The prank chosen on start.</summary>
    public int r;

    void Start()
    {
        cat = GetComponent<Animator>();
        r = Random.Range(0, 3);
        if (cat) cat.SetInteger("Action", r);
    }

    public void ActivateAlarm(int flag)
    {
        if (alarm) alarm.SetActive(flag == 1);
    }

    public void ActivateBomb(int flag)
    {
        if (bomb) bomb.enabled = flag == 1;
    }

    public void ActivateEgg(int flag)
    {
        if (egg) egg.enabled = flag == 1;
    }

    /// <summary>The dog reacts: its integer <paramref name="parameter"/> gets the prank's number.</summary>
    public void DogFuryAnim(string parameter)
    {
        if (dog && !string.IsNullOrEmpty(parameter)) dog.SetInteger(parameter, r);
        RunServices.PlaySoundFx(dogReactionSound);
        IntroRelease.OpenEyes(EyeOpen, material);
    }

    public void ActivateExplosion()
    {
        if (explosion) explosion.SetActive(true);
        RunServices.PlaySoundFx(bombSound);
    }

    public void ActivateSplash()
    {
        if (splash) splash!.SetActive(true);
        RunServices.PlaySoundFx(eggSound);
    }

    public void ActivateDrin()
    {
        RunServices.PlaySoundFx(alarmSound);
        StartCoroutine(ShowDrin());
    }

    IEnumerator ShowDrin()
    {
        yield return new WaitForSeconds(0.8f);
        if (drin) drin.SetActive(true);
    }

    public void ActivateHorn()
    {
        if (trumpet) trumpet.SetActive(true);
        if (can) can.SetActive(true);
    }

    public void ActivateHornSound() => RunServices.PlaySoundFx(hornSound);

    public void ActivateLaughSound() => RunServices.PlaySoundFx(LaughSound);

    public void ChangeAction() { }

    /// <summary>The last event: releases the run start.</summary>
    public void StartGame() => IntroRelease.Release();
}

/// <summary>
/// An intro cut-scene on the cat's own machine (the intro of Italy): the cat surprises the dog with a "bang" or a
/// "pow" (chosen at random on start, 0 or 1), set by the event <see cref="ChangeAction"/>; the dog reacts with
/// the same number, and <see cref="GameStart"/> releases the run start.
/// </summary>
public class EntryAnimation : Behaviour
{
    public Animator dogFury = null!;
    public Animator anim = null!;
    public GameObject bangFx = null!;
    public GameObject powFx = null!;
    public clsAudio BangSound = new();
    public clsAudio DogRactionSound = new();
    public Renderer? EyeOpen;
    public Material material = null!;
    /// <summary>The surprise chosen on start.</summary>
    public int r;

    void Start()
    {
        anim = GetComponent<Animator>();
        r = Random.Range(0, 2);
    }

    public void ChangeAction()
    {
        if (anim) anim.SetInteger("Action", r);
    }

    public void DogFuryAnim(string parameter)
    {
        if (dogFury && !string.IsNullOrEmpty(parameter)) dogFury.SetInteger(parameter, r);
        RunServices.PlaySoundFx(DogRactionSound);
    }

    public void ActivateBang()
    {
        if (bangFx) bangFx.SetActive(true);
        RunServices.PlaySoundFx(BangSound);
        IntroRelease.OpenEyes(EyeOpen, material);
    }

    public void ActivatePow()
    {
        if (powFx) powFx.SetActive(true);
        RunServices.PlaySoundFx(BangSound);
        IntroRelease.OpenEyes(EyeOpen, material);
    }

    /// <summary>The last event: releases the run start.</summary>
    public void GameStart() => IntroRelease.Release();
}
