namespace CityCat.Game;

/// <summary>
/// A bomb of the road-crossing game (a rigid body). Each time it is switched on its fuse is set to a random time
/// in [0.5, 1] × <see cref="timeUntilExplode"/>; it burns down with the frame time and the bomb explodes when it is
/// out, or at once when it touches a collider tagged "Car". "Throw"(f) stops it and throws it with the impulse
/// (r, 0, -f), r in [-f, f].
/// <para>The blast: every body within <see cref="explosionRadius"/> is pushed away from the bomb
/// (<see cref="explosionForce"/>, falling to 0 at the radius) and gets "AffectedByExplosion"; a collider without a
/// body that is tagged "Player" (the cat) gets "Hit" with the unit vector from it towards the bomb. The object
/// <see cref="explosion"/> (by default the one named "Explosion") is moved to the bomb and sent "Explode", and the
/// bomb goes out.</para>
/// </summary>
public class Bomb : Behaviour
{
    public const string ExplosionObjectName = "Explosion";
    public const string AffectedMessage = "AffectedByExplosion";
    public const string ExplodeMessage = "Explode";

    public float explosionRadius = 4f;
    public float explosionForce = 900f;
    /// <summary>Longest fuse in seconds.</summary>
    public float timeUntilExplode = 3f;
    /// <summary>Fuse left, in seconds.</summary>
    public float timeLeft;
    public GameObject? explosion;

    Rigidbody? _body;
    readonly Collider[] _caught = new Collider[64];

    void OnEnable()
    {
        if (!explosion) explosion = GameObject.Find(ExplosionObjectName);
        timeLeft = Random.Range(0.5f * timeUntilExplode, timeUntilExplode);
    }

    void Update()
    {
        if (timeLeft <= 0f) Explode();
        else timeLeft -= Time.deltaTime;
    }

    void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Car)) Explode();
    }

    /// <summary>Stops the bomb and throws it towards -z with the force <paramref name="force"/>.</summary>
    public void Throw(float force)
    {
        if (!_body) _body = GetComponent<Rigidbody>();
        if (!_body) return;
        _body!.velocity = Vector3.Zero;
        _body.AddForce(new Vector3(Random.Range(-force, force), 0f, -force), ForceMode.Impulse);
    }

    void Explode()
    {
        if (!gameObject.activeSelf) return;
        var at = transform.position;
        int n = Physics.OverlapSphereNonAlloc(at, explosionRadius, _caught);
        for (int i = 0; i < n; i++)
        {
            var c = _caught[i];
            _caught[i] = null!;
            if (!c) continue;
            var rb = c.attachedRigidbody;
            if (rb)
            {
                rb.AddExplosionForce(explosionForce, at, explosionRadius);
                c.gameObject.SendMessage(AffectedMessage);
            }
            else if (c.CompareTag(Tags.Player))
            {
                c.gameObject.SendMessage(CatCrosser.HitMessage, Vec3.Normalized(at - c.transform.position));
            }
        }
        if (explosion)
        {
            explosion!.transform.position = at;
            explosion.SendMessage(ExplodeMessage);
        }
        gameObject.SetActive(false);
    }
}
