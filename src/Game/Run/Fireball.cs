namespace CityCat.Game;

/// <summary>A projectile: when another collider enters its trigger it pushes rigid bodies away with an explosion
/// and bursts into its effect.</summary>
public class Fireball : Behaviour
{
    public float Force = 10f;
    public float Radius = 10f;
    public GameObject explotion = null!;

    void OnTriggerEnter(Collider other)
    {
        if (!other || other.gameObject.layer == 2) return;
        var body = other.GetComponent<Rigidbody>();
        var pos = transform.position;
        if (body) body.AddExplosionForce(Force * 100f, pos, Radius * 100f);
        Destroy(gameObject);
        if (explotion)
        {
            var burst = Instantiate(explotion, pos, Quaternion.Identity);
            burst.SetActive(true); // templates wait switched off in the scene
            Destroy(burst, 2f);
        }
    }
}
