using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// Completes the chasing dog that the cat template builds: its trigger collider on a kinematic body (so it
/// notices the obstacles it runs into), the catch effect (a burst of stars over its head, kept inactive as the
/// template the dog copies), the point it is thrown to when knocked back (above and behind the cat, towards the
/// camera), its sounds, and the cat's bark and death sounds. The dog stands on the road: its offset lowers it
/// from the cat's centre to the ground.
/// </summary>
public static class DogTemplate
{
    public const string CatchEffectName = "CatchEffect";
    public const string ThrowPointName = "DogThrowPoint";
    /// <summary>Where a knocked-back dog flies to, relative to the cat.</summary>
    public static readonly Vector3 ThrowPointLocal = new(0, 7f, -8f);

    public static SmoothFollow Dress(GameObject dog, MyCharacter cat)
    {
        var follow = dog.GetComponent<SmoothFollow>();
        if (!follow) follow = dog.AddComponent<SmoothFollow>();

        var box = dog.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(0.8f, 1.2f, 1.8f);
        var body = dog.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var model = dog.transform.Find("DogModel");
        follow.Dog = model ? model!.gameObject : dog;
        follow.Offset = new Vector3(0, dog.transform.position.Y - cat.transform.position.Y, SmoothFollow.FarOffsetZ);
        follow.Speed = 6f;
        follow.EffectPartical = CatchEffect(dog.transform);

        var throwPoint = new GameObject(ThrowPointName);
        throwPoint.transform.SetParent(cat.transform, false);
        throwPoint.transform.localPosition = ThrowPointLocal;
        follow.ThrowPoint = throwPoint;

        follow.DogHitSound = new clsAudio { Clip = Yelp(), Volume = 0.9f };
        cat.DogBarkingSound = new clsAudio { Clip = Bark(), Volume = 1f };
        cat.DieSound = new clsAudio { Clip = Fall(), Volume = 0.9f };
        return follow;
    }

    /// <summary>Yellow and white stars bursting from the dog's head; inactive, copied by the dog at the catch.</summary>
    static GameObject CatchEffect(Transform dog)
    {
        var fx = new GameObject(CatchEffectName);
        fx.transform.SetParent(dog, false);
        fx.transform.localPosition = new Vector3(0, 1.6f, 0.8f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.8f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 24));
        ps.startLifetime = 0.9f;
        ps.startSpeed = 3.5f;
        ps.startSize = 0.28f;
        ps.endSizeMultiplier = 0.3f;
        ps.startColor = Color.FromHex("#FFE45C");
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.gravityModifier = 0.4f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", "CatchStar");
        fx.SetActive(false);
        return fx;
    }

    /// <summary>Two gruff woofs.</summary>
    static AudioClip Bark() => Synth.Mix("DogBark",
        (Synth.Chirp("bark-1", 520f, 260f, 0.13f, Waveform.Square, 0.28f, new Envelope(0.004f, 0.05f, 0.5f, 0.05f)), 0f),
        (Synth.Noise("bark-1-air", 0.11f, 0.35f, new Envelope(0.002f, 0.04f, 0.4f, 0.04f), brightness: 0.3f, seed: 71), 0f),
        (Synth.Chirp("bark-2", 560f, 240f, 0.16f, Waveform.Square, 0.3f, new Envelope(0.004f, 0.06f, 0.5f, 0.06f)), 0.22f),
        (Synth.Noise("bark-2-air", 0.13f, 0.35f, new Envelope(0.002f, 0.05f, 0.4f, 0.05f), brightness: 0.3f, seed: 73), 0.22f));

    /// <summary>A high yelp as the dog bumps into something.</summary>
    static AudioClip Yelp() => Synth.Mix("DogYelp",
        (Synth.Chirp("yelp", 900f, 1500f, 0.12f, Waveform.Triangle, 0.3f, new Envelope(0.002f, 0.04f, 0.5f, 0.05f)), 0f),
        (Synth.Chirp("yelp-drop", 1400f, 700f, 0.15f, Waveform.Sine, 0.25f, Envelope.Pluck), 0.1f));

    /// <summary>A long falling slide of a tone: the run is over.</summary>
    static AudioClip Fall() => Synth.Mix("CatDown",
        (Synth.Chirp("down-slide", 660f, 110f, 0.7f, Waveform.Triangle, 0.3f, new Envelope(0.01f, 0.2f, 0.6f, 0.2f)), 0f),
        (Synth.Noise("down-thud", 0.15f, 0.5f, new Envelope(0.002f, 0.06f, 0.3f, 0.06f), brightness: 0.1f, seed: 79), 0.55f));
}
