using System.Collections;

namespace CityCat.Game;

/// <summary>
/// A pooled car of the road-crossing game (tag "Car", a rigid body, an animator with the bool "Accident", a crash
/// sound). It drives itself along the world x axis at its signed <see cref="speed"/>:
/// <list type="bullet">
/// <item>Activation: its position is remembered, the crash and blast marks are cleared, the shared sparks
/// "CarHit", the manager, the animator and the body are found where not yet known, the body is stopped, and the
/// drive routine "AI" starts (from its method, not looked up by its name, which would cost each start a reflection
/// call and its garbage).</item>
/// <item>The drive routine, after every physics step: a car that has not crashed looks ahead with a ray from
/// 0.25 above its position, as long as its speed: with nothing ahead it is held at its speed (or pushed towards it,
/// independent of its mass); close behind another car it is pushed with (speed ÷ distance, 0, 0); anything else
/// ahead leaves it coasting. A crashed car drives on after <see cref="timeAfterCollision"/> s when it stands
/// upright (its reported z angle from 0 to 5 degrees), no car has hit the cat and no blast marked it. A car more
/// than 60 units from where it started goes back to the pool.</item>
/// <item>A crash (a collision beginning with an object tagged "Car" or "Player"; the cat's character controller
/// tells of its own contacts with "CatTouched", since a controller moved every step meets a car only through its
/// own sweeps): the crash sound, "Accident" on,
/// the sparks at the first contact, "Hit" with (-n.x, 0, -n.z) to the other object (n the contact normal, pointing
/// towards this car, so the blow drives the other away from it); a car that hits the cat stops all new traffic;
/// a car struck by a car a blast had marked is marked too and removed 1.5 s later.</item>
/// <item>"AffectedByExplosion": crashed, marked, removed 3 s later. A car no camera sees any more (after one
/// saw it) goes back to the pool at once.</item>
/// </list>
/// </summary>
public class Car : Behaviour
{
    public const string AccidentParameter = "Accident";
    public const string SparksObjectName = "CarHit";
    /// <summary>Distance from its start at which a car goes back to the pool.</summary>
    public const float ReturnDistance = 60f;
    /// <summary>Seconds until a car struck by a marked car, and a car caught by a blast, is removed.</summary>
    public const float ChainRemoval = 1.5f, BlastRemoval = 3f;
    /// <summary>Height of the look-ahead ray above the car's position.</summary>
    public const float LookAheadHeight = 0.25f;

    /// <summary>Signed speed along the world x axis, set at the start of each trip.</summary>
    public float speed;
    /// <summary>Seconds a crashed car waits before it may drive again.</summary>
    public float timeAfterCollision = 1f;
    /// <summary>Position when the car was last activated.</summary>
    public Vector3 spawnPos;
    public Animator anim = null!;
    public CarManager carManager = null!;
    /// <summary>Crash sparks shared by all cars (the object "CarHit").</summary>
    public ParticleSystem? carHit;
    /// <summary>Last look-ahead hit.</summary>
    public RaycastHit hit;
    public Rigidbody body = null!;
    /// <summary>Crashed; not driving.</summary>
    public bool collided;
    /// <summary>Caught by a blast; will be removed.</summary>
    public bool affectedByExplosion;
    /// <summary>Game time of activation or of the last crash.</summary>
    public float time;
    public AudioSource source = null!;

    /// <summary>The renderer whose visibility tells whether a camera still sees the car.</summary>
    public Renderer? look;

    static readonly WaitForFixedUpdate AfterStep = new();
    bool _seen;

    void Awake() => source = GetComponent<AudioSource>();

    void OnEnable()
    {
        spawnPos = transform.position;
        affectedByExplosion = false;
        collided = false;
        _seen = false;
        if (!carHit)
        {
            var sparks = GameObject.Find(SparksObjectName);
            if (sparks) carHit = sparks.GetComponent<ParticleSystem>();
        }
        if (!carManager) carManager = FindObjectOfType<CarManager>();
        if (!anim) anim = GetComponent<Animator>();
        if (!body) body = GetComponent<Rigidbody>();
        if (!look) look = GetComponentInChildren<MeshRenderer>();
        time = Time.time;
        if (body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        StartCoroutine(AI());
    }

    /// <summary>The drive routine: one drive step after every physics step while the car is active.</summary>
    IEnumerator AI()
    {
        while (true)
        {
            yield return AfterStep;
            Drive();
        }
    }

    void Drive()
    {
        if (!body) return;
        if (!collided)
        {
            var velocity = body.velocity;
            float reach = velocity.Length();
            var ahead = speed > 0f ? Vec3.Right : Vec3.Left;
            if (Physics.Raycast(transform.position + new Vector3(0f, LookAheadHeight, 0f), ahead, out hit, reach))
            {
                if (hit.collider.CompareTag(Tags.Car) && hit.distance > 0f)
                    body.AddForce(new Vector3(speed / hit.distance, 0f, 0f), ForceMode.Force);
            }
            else if (reach > MathF.Abs(speed)) body.velocity = new Vector3(speed, 0f, 0f);
            else body.AddForce(new Vector3(speed, 0f, 0f), ForceMode.Acceleration);
        }
        else
        {
            float z = transform.eulerAngles.Z;
            bool accident = carManager && carManager.accident;
            if (!accident && z > -5f && z < 5f && Time.time - time > timeAfterCollision && !affectedByExplosion)
            {
                collided = false;
                if (anim) anim.SetBool(AccidentParameter, false);
            }
        }
        if (Vector3.DistanceSquared(transform.position, spawnPos) > ReturnDistance * ReturnDistance) gameObject.SetActive(false);
    }

    void Update()
    {
        // back to the pool as soon as no camera sees the car any more
        if (!look) return;
        if (look!.isVisible) _seen = true;
        else if (_seen) gameObject.SetActive(false);
    }

    void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        Crash(collision.gameObject, contact.point, contact.normal);
    }

    /// <summary>
    /// The cat's controller has run into this car, or this car into it (the cat tells, see
    /// <see cref="CatCrosser"/>): the same crash as a collision with the cat, the contact's normal pointing from
    /// the cat towards this car.
    /// </summary>
    public void CatTouched(ControllerColliderHit touch)
    {
        if (touch == null || !touch.controller) return;
        Crash(touch.controller.gameObject, touch.point, -touch.normal);
    }

    /// <summary>A collision with <paramref name="other"/> began (<paramref name="normal"/> points towards this car).</summary>
    void Crash(GameObject other, Vector3 point, Vector3 normal)
    {
        bool cat = other.CompareTag(Tags.Player);
        if (!cat && !other.CompareTag(Tags.Car)) return;
        if (source) source.Play();
        if (anim) anim.SetBool(AccidentParameter, true);
        if (carHit)
        {
            carHit!.transform.position = point;
            carHit.Stop(false);
            carHit.Play(false);
        }
        other.SendMessage(CatCrosser.HitMessage, new Vector3(-normal.X, 0f, -normal.Z));
        if (cat)
        {
            if (carManager) carManager.accident = true;
        }
        else
        {
            var struck = other.GetComponent<Car>();
            if (struck && struck.affectedByExplosion)
            {
                affectedByExplosion = true;
                StartCoroutine(RemoveAfter(ChainRemoval));
            }
        }
        collided = true;
        time = Time.time;
    }

    /// <summary>A bomb's blast caught the car: it is out of the traffic and goes back to the pool 3 s later.</summary>
    public void AffectedByExplosion()
    {
        collided = true;
        affectedByExplosion = true;
        time = Time.time;
        StartCoroutine(RemoveAfter(BlastRemoval));
    }

    IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
