using System.Collections;

namespace CityCat.Game;

// Small props on the track blocks that react to time, to the lead cat's distance along the track or to
// contact. Blocks come back from the block pool, so the props that must look fresh on every reuse reset
// themselves each time their object is enabled; the others act once per life of their object. Distances
// "along z" are the prop's world z less the lead cat's; a prop that needs the cat keeps it and looks it up
// again from MyCharacter.Instance whenever the kept one is gone.

/// <summary>Keeps its object at the world position of <see cref="target"/>, every frame.</summary>
public class Chaser : Behaviour
{
    public Transform target = null!;

    void Update()
    {
        if (target) transform.position = target.position;
    }
}

/// <summary>
/// An animal by the road: it calls once (<see cref="CowIdelSound"/>) the first time the lead cat comes within
/// <see cref="StartAudioAt"/> along z, never again in its life, and it complains
/// (<see cref="CowCollistionSound"/>) every time a cat runs into it.
/// </summary>
public class Cow : Behaviour
{
    public clsAudio CowIdelSound = new();
    public clsAudio CowCollistionSound = new();
    public float StartAudioAt;
    public MyCharacter MC = null!;
    public bool isPLayed;

    void Update()
    {
        if (isPLayed) return;
        if (!MC) MC = MyCharacter.Instance;
        if (!MC) return;
        if (transform.position.Z - MC.transform.position.Z < StartAudioAt)
        {
            RunServices.PlaySoundFx(CowIdelSound);
            isPLayed = true;
        }
    }

    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider && collision.gameObject.CompareTag(Tags.Player)) RunServices.PlaySoundFx(CowCollistionSound);
    }
}

/// <summary>Switches its object off 0.5 s after each time it is enabled.</summary>
public class Deactivate : Behaviour
{
    static readonly WaitForSeconds Wait = new(0.5f);

    /// <summary>The routine of every enable, kept and started again: waits 0.5 s, then switches the object off.</summary>
    WaitThen? _off;

    void OnEnable()
    {
        _off ??= new WaitThen(Wait, () => gameObject.SetActive(false));
        RestartCoroutine(_off.Begin());
    }
}

/// <summary>Switches its object off <see cref="time"/> seconds after it first runs (once per life).</summary>
public class DeactivateByTime : Behaviour
{
    public float time = 5f;

    IEnumerator Start()
    {
        yield return new WaitForSeconds(time);
        gameObject.SetActive(false);
    }
}

/// <summary>Destroys its object <see cref="DestroyeAfterAt"/> seconds after it first runs.</summary>
public class DestroyeAfter : Behaviour
{
    public float DestroyeAfterAt = 5f;

    IEnumerator Start()
    {
        yield return new WaitForSeconds(DestroyeAfterAt);
        Destroy(gameObject);
    }
}

/// <summary>Destroys an obstacle it meets (by collision or trigger), or the whole object its part belongs to.</summary>
public class DeleteOnCollistion : Behaviour
{
    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider) Clear(collision.collider);
    }

    void OnTriggerEnter(Collider other)
    {
        if (other) Clear(other);
    }

    static void Clear(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(Tags.Obstacles)) return;
        var marker = go.GetComponent<DestroyeParent>();
        Destroy(marker ? marker.Parent : go);
    }
}

/// <summary>Destroys the object of an obstacle collider that enters its trigger.</summary>
public class DestroyeObsticals : Behaviour
{
    void OnTriggerEnter(Collider other)
    {
        if (other && other.gameObject.CompareTag(Tags.Obstacles)) Destroy(other.gameObject);
    }
}

/// <summary>A tunnel roof: a cat that runs into it is pushed down (the y of its motion set to -1).</summary>
public class TunnelPushDown : Behaviour
{
    void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider || !collision.gameObject.CompareTag(Tags.Player)) return;
        var cat = collision.gameObject.GetComponentInParent<MyCharacter>();
        if (cat) cat.MoveVector.Y = -1f;
    }
}

/// <summary>A marker without behaviour.</summary>
public class CollistionTrigger : Behaviour
{
}

/// <summary>A marker of a tunnel's dark panel; no behaviour reads its fields.</summary>
public class TunnerBlackTranparent : Behaviour
{
    public MeshRenderer spriteRender = null!;
    public Color TC;
}

/// <summary>
/// A first-run hint: when the cat's object ("CharacterControler") enters its trigger, the tutorial camera
/// ("Tutorial Camera") is switched on and the hand's clip ("cat_hand_tutorial") plays. The three objects are
/// looked up when it first runs; a missing one is logged and leaves the hint idle.
/// </summary>
public class Tutorial : Behaviour
{
    public Color color = Color.red;
    public float Radious = 0.5f;
    public GameObject player = null!;
    public Animation tutorialAnimation = null!;
    public Camera tutorialCamera = null!;

    public const string PlayerName = "CharacterControler", HandName = "cat_hand_tutorial", CameraName = "Tutorial Camera";

    void Start()
    {
        player = GameObject.Find(PlayerName);
        var hand = GameObject.Find(HandName);
        tutorialAnimation = hand ? hand.GetComponent<Animation>() : null!;
        var cam = GameObject.Find(CameraName);
        tutorialCamera = cam ? cam.GetComponent<Camera>() : null!;
        if (!player || !tutorialAnimation || !tutorialCamera)
            Debug.LogWarning("Tutorial: the scene lacks \"" + PlayerName + "\", \"" + HandName + "\" or \"" + CameraName + "\"; the hint stays idle");
    }

    void OnTriggerEnter(Collider other)
    {
        if (!other || !player || other.gameObject.name != player.name) return;
        if (tutorialCamera) tutorialCamera.enabled = true;
        if (tutorialAnimation) tutorialAnimation.Play();
    }
}

/// <summary>A subway door that opens (its machine's trigger "OpenDoor") when a cat touches it.</summary>
public class OpenMetroDoor : Behaviour
{
    public Animator Am = null!;

    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider) Open(collision.collider);
    }

    void OnTriggerEnter(Collider other)
    {
        if (other) Open(other);
    }

    void Open(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player) && Am) Am.SetTrigger("OpenDoor");
    }
}

/// <summary>
/// A prop that comes alive when touched: any contact hides <see cref="OtherTrash"/>; a cat's contact also
/// starts the clip animation <see cref="anm"/> and, 0.05 s later, shows and plays the effect <see cref="partical"/>.
/// </summary>
public class ActivateAnimation : Behaviour
{
    public Animation anm = null!;
    public GameObject partical = null!;
    public GameObject OtherTrash = null!;

    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider) Touched(collision.collider);
    }

    void OnTriggerEnter(Collider other)
    {
        if (other) Touched(other);
    }

    void Touched(Collider other)
    {
        if (OtherTrash) OtherTrash.SetActive(false);
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        if (anm)
        {
            anm.enabled = true;
            anm.Play();
        }
        StartCoroutine(ShowEffect());
    }

    IEnumerator ShowEffect()
    {
        yield return new WaitForSeconds(0.05f);
        if (!partical) yield break;
        partical.SetActive(true);
        var ps = partical.GetComponent<ParticleSystem>();
        if (ps) ps.Play();
    }
}

/// <summary>
/// A prop set off by distance (a manhole that steams, a hydrant that sprays): each time it is enabled it is reset
/// (particles and clip stopped). Once the lead cat is less than <see cref="Distance"/> behind it along z it
/// decides, once per enable: unless <see cref="isRandomize"/> loses a coin toss, its machine's trigger "Play"
/// fires with <see cref="Sound"/>, <see cref="EnableObjects"/> show, its particle systems and the clip
/// <see cref="am"/> play.
/// </summary>
public class ActivateManhole : Behaviour
{
    public float Distance = 60f;
    public List<GameObject> EnableObjects = new();
    public bool isRandomize;
    public clsAudio Sound = new();
    public Animation am = null!;
    public List<ParticleSystem> _ps = new();
    public MyCharacter MC = null!;
    public bool isFinishAction;

    static readonly List<ParticleSystem> Found = new(16);

    void OnEnable()
    {
        isFinishAction = false;
        MC = MyCharacter.Instance;
        foreach (var ps in _ps)
            if (ps) ps.Stop();
        if (am) am.Stop();
    }

    void Update()
    {
        if (isFinishAction) return;
        if (!MC) MC = MyCharacter.Instance;
        if (!MC) return;
        if (transform.position.Z - MC.transform.position.Z >= Distance) return;
        if (!isRandomize || Random.Range(0, 2) == 0)
        {
            var machine = GetComponentInChildren<Animator>();
            if (machine)
            {
                machine.SetTrigger("Play");
                RunServices.PlaySoundFx(Sound);
            }
            foreach (var o in EnableObjects)
                if (o) o.SetActive(true);
            // one list for every manhole (the effects are gathered afresh each time, as children may change)
            var found = Found;
            GetComponentsInChildren(false, found);
            foreach (var ps in found) ps.Play();
            found.Clear();
            if (am) am.Play();
        }
        isFinishAction = true;
    }
}

/// <summary>
/// A ball that rolls away when a cat touches it. Each time it is enabled it stops, hides its trail and 0.05 s
/// later goes back onto its anchor (local position zero). Until it has played its sound, it plays
/// <see cref="closerSound"/> once the lead cat is less than <see cref="StartAudioAt"/> behind it along z.
/// A cat's collision, or a cat entering its trigger, sets it rolling (once; its world rotation back to zero when
/// <see cref="isRotate"/>), shows its trail (through the trigger only on devices of 8 processors or more) and
/// its effect. Rolling picks a side at random once, then each frame moves it along its own axes by
/// <see cref="MoveDirection"/> (x ±1 by the side) × (the lead cat's run speed + <see cref="speed"/>) × the frame
/// time, until it is switched off.
/// </summary>
public class MoveBall : Behaviour
{
    public Vector3 MoveDirection;
    public float speed;
    public Vector3 Rotaion;
    public float StartAudioAt = 30f;
    public MyCharacter MC = null!;
    public clsAudio closerSound = new();
    public GameObject? Partical;
    public bool isRotate = true;
    public GameObject? Trail;
    public bool isDone;

    Coroutine? _rolling;
    static readonly WaitForSeconds SettleWait = new(0.05f);
    static readonly WaitForEndOfFrame EndOfFrame = new();

    void Start()
    {
        if (isRotate) transform.rotation = Quat.Euler(Rotaion.X, Rotaion.Y, Rotaion.Z);
        MC = MyCharacter.Instance;
    }

    void OnEnable()
    {
        isDone = false;
        if (_rolling != null) StopCoroutine(_rolling);
        _rolling = null;
        if (Trail) Trail!.SetActive(false);
        _settle ??= new WaitThen(SettleWait, () => transform.localPosition = Vector3.Zero);
        RestartCoroutine(_settle.Begin());
    }

    void OnDisable() => _rolling = null;

    /// <summary>The routine of every enable, kept and started again: waits 0.05 s, then puts the ball back on its
    /// anchor.</summary>
    WaitThen? _settle;

    void Update()
    {
        if (isDone) return;
        if (!MC) MC = MyCharacter.Instance;
        if (!MC) return;
        if (transform.position.Z - MC.transform.position.Z < StartAudioAt)
        {
            RunServices.PlaySoundFx(closerSound);
            isDone = true;
        }
    }

    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider && collision.gameObject.CompareTag(Tags.Player)) Roll(true);
    }

    void OnTriggerEnter(Collider other)
    {
        if (other && other.gameObject.CompareTag(Tags.Player)) Roll(RunServices.Is8CoreDevice());
    }

    void Roll(bool showTrail)
    {
        if (isRotate) transform.rotation = Quaternion.Identity;
        if (showTrail && Trail) Trail!.SetActive(true);
        _rolling ??= StartCoroutine(Rolling());
        if (Partical) Partical!.SetActive(true);
    }

    /// <summary>True while the ball rolls.</summary>
    public bool isRolling => _rolling != null;

    IEnumerator Rolling()
    {
        float side = Random.Range(0, 2) == 1 ? 1f : -1f;
        while (true)
        {
            yield return EndOfFrame;
            MoveDirection.X = side;
            if (!MC) MC = MyCharacter.Instance;
            float run = MC ? MC.RunningSpeed : 0f;
            transform.Translate(MoveDirection * ((run + speed) * Time.deltaTime), Space.Self);
        }
    }
}

/// <summary>
/// An item dropped from above. Each time it is enabled: a second enable destroys it at once; the first starts
/// its fall: 0.01 s later a ray is cast straight down from 3 units below it, and the collider it hits becomes
/// its parent (so it travels with that block); then it sinks <see cref="speed"/> units a second until it is
/// grounded (any collision, or a trigger of a collider tagged neither "Items" nor "Untagged") or below
/// y 0.35.
/// </summary>
public class Falling : Behaviour
{
    public bool isGrounded;
    public float speed = 5f;
    public bool isFalled;

    /// <summary>The fall ends below this world height.</summary>
    public const float LowestY = 0.35f;
    /// <summary>How far below the item the downward ray starts.</summary>
    public const float RayDrop = 3f;

    static readonly WaitForSeconds Wait = new(0.01f);

    void OnEnable()
    {
        if (isFalled)
        {
            Destroy(gameObject);
            return;
        }
        isFalled = true;
        StartCoroutine(Fall());
    }

    IEnumerator Fall()
    {
        yield return Wait;
        if (Physics.Raycast(transform.position + new Vector3(0, -RayDrop, 0), Vec3.Down, out var hit) && hit.collider)
            transform.SetParent(hit.collider.transform, true);
        while (!isGrounded)
        {
            transform.position += new Vector3(0, -speed * Time.deltaTime, 0);
            if (transform.position.Y < LowestY) yield break;
            yield return null;
        }
    }

    void OnCollisionEnter(Collision collision) => isGrounded = true;

    void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var go = other.gameObject;
        if (!go.CompareTag(Tags.Items) && !go.CompareTag(Tags.Untagged)) isGrounded = true;
    }
}
