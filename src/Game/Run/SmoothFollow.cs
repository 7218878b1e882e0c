using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The chasing dog. Each physics step it eases towards the lead cat's position plus <see cref="Offset"/>:
/// x and y at <see cref="Speed"/>, z at <see cref="temSpeed"/> (per second, the step's factor clamped to 0..1).
/// The cat sets the offset and the rate: far (-15, a crawl that lets the dog drop out of sight) or close
/// (-3.75, at speed) for five seconds after each stumble.
/// <list type="bullet">
/// <item>When the lead cat is dead and the dog has reached its place behind it, the dog catches it: the catch
/// effect appears on the dog and half a second later the cat and the dog vanish (<see cref="Stop"/>). A cat that
/// has reached the finish also stops running, but it has won: the dog leaves it alone on its walk to the door.</item>
/// <item>When the dog runs into an obstacle it is knocked back towards <see cref="ThrowPoint"/>, the cat's close
/// flag is cleared and the dog's collider stays off until the next call (3 s after it).</item>
/// <item>A revive (<see cref="MyCharacter.OnReview"/>) stands the dog up again.</item>
/// <item>In the run camera's view the dog stays below the cat, never over it: it may come close, but its top edge
/// stays under the line from the camera to the lowest point of the cat's body (with a small margin). When following
/// the cat up a jump would lift it over that line, it rises only as far as the line allows, never below the ground
/// it ran on; when even on that ground it would cover the cat (a dying cat is set back towards it), it keeps back
/// until it does not. Only a dog between the camera and the cat is held so; the knock-back flies freely.</item>
/// </list>
/// </summary>
public class SmoothFollow : Behaviour
{
    public const float CloseOffsetZ = -3.75f;
    public const float CloseSpeed = 15f;
    public const float FarOffsetZ = -15f;
    public const float FarSpeed = 0.05f;
    /// <summary>Squared distance to its place at which the dog has caught a dead cat.</summary>
    public const float CatchDistanceSqr = 0.3f;

    /// <summary>The lead cat; taken again every physics step.</summary>
    public GameObject Target = null!;
    public Vector3 Offset = new(0, 0, FarOffsetZ);
    /// <summary>Follow rate of x and y.</summary>
    public float Speed = 6f;
    /// <summary>Template of the catch effect; its local position is where the effect sits on the dog.</summary>
    public GameObject EffectPartical = null!;
    /// <summary>The point a knocked-back dog flies to.</summary>
    public GameObject ThrowPoint = null!;
    /// <summary>The dog's visible model.</summary>
    public GameObject Dog = null!;
    /// <summary>The cat whose close flag a knock-back clears and whose model a catch hides.</summary>
    public MyCharacter MC2 = null!;
    /// <summary>The dog has caught the cat and stands.</summary>
    public bool Stop;
    /// <summary>Follow rate of z.</summary>
    public float temSpeed = CloseSpeed;
    /// <summary>The dog is being knocked back.</summary>
    public bool isHit;
    public clsAudio DogHitSound = new();

    /// <summary>Room kept between the dog's top edge and the camera's line of sight to the bottom of the cat.</summary>
    public const float SightMargin = 0.15f;

    // the y the dog runs at on the street: its goal height when the lead cat was last on the ground
    float _groundY = float.NaN;
    Renderer[] _dogParts = [];
    GameObject? _catModel;
    Renderer[] _catParts = [];

    void Start()
    {
        MC2 = MyCharacter.Instance;
    }

    void OnEnable()
    {
        MyCharacter.OnReview += HandheldOnreview;
    }

    void OnDisable()
    {
        MyCharacter.OnReview -= HandheldOnreview;
    }

    void FixedUpdate()
    {
        var lead = MyCharacter.Instance;
        if (Stop || isHit || !lead) return;
        Target = lead.gameObject;
        if (!MC2) MC2 = lead;

        float t = Time.deltaTime;
        var goal = lead.transform.position + Offset;
        if (lead.CH && lead.CH.isGrounded) _groundY = goal.Y;
        var p = transform.position;
        p.X = Mathf.Lerp(p.X, goal.X, t * Speed);
        p.Y = Mathf.Lerp(p.Y, goal.Y, t * Speed);
        p.Z = Mathf.Lerp(p.Z, goal.Z, t * temSpeed);
        transform.position = KeptBelowCatInView(p, lead);

        // the catch is the dog reaching its place, wherever the view keeps it
        if (IsDead(lead) && (p - goal).LengthSquared() < CatchDistanceSqr)
        {
            if (EffectPartical)
            {
                var effect = Instantiate(EffectPartical, transform);
                effect.transform.localPosition = EffectPartical.transform.localPosition;
                effect.SetActive(true);
                StartCoroutine(DestroyeDog(effect));
            }
            else
            {
                StartCoroutine(DestroyeDog(null));
            }
            Stop = true;
        }
    }

    /// <summary>
    /// <paramref name="p"/>, the dog's next place, moved where the run camera sees it below the lead cat (see the
    /// class summary); unchanged without a run camera, or when the dog is not between the camera and the cat.
    /// </summary>
    Vector3 KeptBelowCatInView(Vector3 p, MyCharacter lead)
    {
        var camera = SmoothFollow2.Instance;
        if (!camera || !Dog) return p;
        if (_catModel != (lead.Am ? lead.Am.gameObject : null))
        {
            _catModel = lead.Am ? lead.Am.gameObject : null;
            // hidden parts too (the run start shows the model's parts only when the intro ends): the extent
            // counts the parts shown at the time
            _catParts = _catModel != null ? _catModel.GetComponentsInChildren<Renderer>(true) : [];
        }
        if (_dogParts.Length == 0) _dogParts = Dog.GetComponentsInChildren<Renderer>(true);
        if (!Extent(_catParts, out var cat) || !Extent(_dogParts, out var dog)) return p;

        var eye = camera.transform.position;
        // the lowest point of the cat's body nearest the camera, and the dog's top front edge at its next place
        float catY = cat.min.Y, catZ = cat.min.Z;
        var now = transform.position;
        float top = dog.max.Y - now.Y, front = dog.max.Z - now.Z;
        if (catZ - eye.Z < 0.5f || eye.Y <= catY || p.Z + front <= eye.Z) return p;

        // height of the line of sight at z, and the z at which it is at height y
        float slope = (catY - eye.Y) / (catZ - eye.Z);
        float LineY(float z) => eye.Y + slope * (z - eye.Z);
        float allowed = LineY(p.Z + front) - SightMargin - top;
        if (p.Y <= allowed) return p;
        float ground = float.IsNaN(_groundY) ? Math.Min(p.Y, now.Y) : _groundY;
        if (allowed >= ground)
        {
            p.Y = allowed;
            return p;
        }
        p.Y = Math.Min(p.Y, ground);
        float frontLimit = eye.Z + (p.Y + top + SightMargin - eye.Y) / slope;
        p.Z = Math.Min(p.Z, frontLimit - front);
        return p;
    }

    /// <summary>The box around the shown parts; false when none is shown.</summary>
    static bool Extent(Renderer[] parts, out Bounds box)
    {
        box = default;
        bool any = false;
        foreach (var r in parts)
        {
            if (!r || !r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return any;
    }

    /// <summary>Whether the cat is dead: it has stopped running, and not because it won the level.</summary>
    static bool IsDead(MyCharacter cat) => cat.isGameOver && !cat.isLevelWin;

    /// <summary>Calls the dog: its collider comes back on 3 s from now.</summary>
    public void MoveClose()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(EnableCollider());
    }

    IEnumerator EnableCollider()
    {
        yield return new WaitForSeconds(3f);
        var own = GetComponent<Collider>();
        if (own) own.enabled = true;
    }

    /// <summary>The catch: half a second later the dead cat's model and the dog vanish; the effect stays in the world.</summary>
    public IEnumerator DestroyeDog(GameObject? effect)
    {
        yield return new WaitForSeconds(0.5f);
        var lead = MyCharacter.Instance;
        if (lead && IsDead(lead) && MC2 && MC2.Am) MC2.Am.gameObject.SetActive(false);
        if (effect) effect!.transform.SetParent(null, true);
        if (lead && IsDead(lead) && Dog) Dog.SetActive(false);
    }

    /// <summary>The revive stands the dog up again.</summary>
    public void HandheldOnreview()
    {
        isHit = false;
        Stop = false;
        if (Dog) Dog.SetActive(true);
    }

    void OnTriggerEnter(Collider other) => Struck(other);

    void OnCollisionEnter(Collision collision) => Struck(collision.collider);

    void Struck(Collider? other)
    {
        if (!other || !other!.CompareTag(Tags.Obstacles)) return;
        if (MC2) MC2.isPoliceIsNear = false;
        isHit = true;
        if (gameObject.activeInHierarchy) StartCoroutine(MoveTowordsCamera());
        var own = GetComponent<Collider>();
        if (own) own.enabled = false;
    }

    /// <summary>The knock-back: the dog flies towards <see cref="ThrowPoint"/> and, once level with it to within
    /// 3 units, is put straight back at its place behind the cat.</summary>
    public IEnumerator MoveTowordsCamera()
    {
        RunServices.PlaySoundFx(DogHitSound);
        while (true)
        {
            if (!ThrowPoint)
            {
                isHit = false;
                yield break;
            }
            var throwAt = ThrowPoint.transform.position;
            transform.position = Vector3.Lerp(transform.position, throwAt, Mathf.Clamp01(Time.deltaTime * 15f));
            if (MathF.Abs(transform.position.Y - throwAt.Y) < 3f)
            {
                isHit = false;
                var lead = MyCharacter.Instance;
                if (lead) transform.position = lead.transform.position + Offset;
                yield break;
            }
            yield return null;
        }
    }
}
