namespace CityCat.Game;

/// <summary>The explosion of the road-crossing game (the object "Explosion"): "Explode" plays its source's clip once and its particles.</summary>
public class ExplodeParticle : Behaviour
{
    public AudioSource source = null!;
    public ParticleSystem particle = null!;

    void Awake()
    {
        source = GetComponent<AudioSource>();
        particle = GetComponent<ParticleSystem>();
    }

    public void Explode()
    {
        if (source && source.clip) source.PlayOneShot(source.clip);
        if (particle)
        {
            // a second blast while the first still burns starts the burst again where this one is
            particle.Stop();
            particle.Play();
        }
    }
}
