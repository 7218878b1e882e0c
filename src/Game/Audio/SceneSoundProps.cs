using System.Collections;

namespace CityCat.Game;

/// <summary>
/// A bridge that rattles as the cat runs over it: a collider tagged "Player" entering its trigger plays both
/// animations and the effect <see cref="BridgeSound"/>. With <see cref="isRandom"/> every entering collider draws
/// 0 or 1, and a 0 with the tag plays the animations without a sound.
/// </summary>
public class PlayBridgeAnimation : Behaviour
{
    public Animation anm = null!;
    public Animation anm2 = null!;
    public bool isRandom;
    public clsAudio BridgeSound = new();

    void OnTriggerEnter(Collider other)
    {
        if (isRandom)
        {
            bool draw = Random.Range(0, 2) == 0;
            if (draw && other.CompareTag(Tags.Player)) PlayAnimations();
            return;
        }
        if (!other.CompareTag(Tags.Player)) return;
        PlayAnimations();
        AudioManager.PlaySoundFx(BridgeSound);
    }

    void PlayAnimations()
    {
        if (anm) anm.Play();
        if (anm2) anm2.Play();
    }
}

/// <summary>
/// A sound zone the cat runs through: while the cat is inside, random records of <see cref="AudioList"/> play one
/// after another on the zone's own source, each followed by a second of quiet. The series ends when the cat
/// leaves (the source stops), when the run's cat is over, when the effects are muted, or when it picks a record
/// without a clip. Re-entering while a series still waits starts a second series beside it.
/// </summary>
public class PlayRandomSoundWhenCharacterPay : Behaviour
{
    public List<clsAudio> AudioList = new();
    /// <summary>A series is running.</summary>
    public bool audioOn;
    /// <summary>The series is to end.</summary>
    public bool isStopPLaying = true;

    AudioSource _source = null!;

    void Awake() => EnsureSetUp();

    void EnsureSetUp()
    {
        if (_source) return;
        var zone = GetComponent<Collider>();
        if (zone) zone.isTrigger = true;
        _source = GetComponent<AudioSource>();
        if (!_source) _source = gameObject.AddComponent<AudioSource>();
    }

    void Start() => EnsureSetUp();

    void OnEnable() => audioOn = false;

    void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        isStopPLaying = false;
        if (!audioOn) StartCoroutine(Series());
        audioOn = true;
    }

    void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        audioOn = false;
        isStopPLaying = true;
        if (_source) _source.Stop();
    }

    void Update()
    {
        var cat = MyCharacter.Instance;
        if (cat && cat.isGameOver) isStopPLaying = true;
    }

    IEnumerator Series()
    {
        EnsureSetUp();
        while (!isStopPLaying && AudioList.Count > 0)
        {
            var record = AudioList[Random.Range(0, AudioList.Count)];
            var manager = AudioManager.Instance;
            if (record == null || record.Clip == null || (manager != null && manager.isMuteFx == 1)) yield break;
            _source.clip = record.Clip;
            _source.Play();
            yield return new WaitForSeconds(record.Clip.length + 1f);
        }
    }
}

/// <summary>A pedestrian who yells when the cat bumps into her: the animator trigger "yell" and a random yell.</summary>
public class Lady : Behaviour
{
    public List<clsAudio> YellSound = new();

    void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider || !collision.collider.CompareTag(Tags.Player)) return;
        var animator = GetComponent<Animator>();
        if (animator) animator.SetTrigger("yell");
        if (YellSound.Count > 0) AudioManager.PlaySoundFx(YellSound[Random.Range(0, YellSound.Count)]);
    }
}

/// <summary>
/// A figure that starts one of its animations at random, with the matching sound: a number i drawn from
/// <see cref="f"/> to <see cref="t"/> − 1 goes to the animator integer "RandomNo", the trigger "start" is set and
/// <see cref="AudioList"/>[i] plays as an effect. A list too short for the number animates without a sound.
/// </summary>
public class AnmRandom : Behaviour
{
    public List<clsAudio> AudioList = new();
    public int f;
    public int t = 5;

    /// <summary>The number drawn at start.</summary>
    public int Drawn { get; private set; } = -1;

    void Start()
    {
        int i = Random.Range(f, t);
        Drawn = i;
        var animator = GetComponent<Animator>();
        if (animator)
        {
            animator.SetInteger("RandomNo", i);
            animator.SetTrigger("start");
        }
        if (i >= 0 && i < AudioList.Count) AudioManager.PlaySoundFx(AudioList[i]);
    }
}
