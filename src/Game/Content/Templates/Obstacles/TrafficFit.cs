using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Templates.Obstacles;

/// <summary>
/// Makes the oncoming car templates drive and the parked ones recycle. A traffic car gets its
/// <see cref="MovingForward"/> (it starts when the cat is 100 units away, so the power button's hint can show
/// while the player has never used a power; each has its own speed and engine hum, the bus hits the kart twice as
/// hard, all react to the powers), a kinematic body so its contacts are reported, and a <see cref="StopCar"/>
/// sensor ahead of its bonnet, so it halts behind another car or an obstacle and queues. A parked car goes back to
/// the free list 8 units after the cat has passed it.
/// </summary>
public static class TrafficFit
{
    /// <summary>The distance at which the traffic starts driving towards the cat.</summary>
    public const float StartAt = 100f;
    /// <summary>How far past a parked car the cat must be before the car is recycled.</summary>
    public const float ParkedRecycle = 8f;
    /// <summary>Length of the sensor ahead of a car's front.</summary>
    public const float SensorLength = 2.5f;

    static readonly float[] Speeds = [7f, 6f, 4.5f];

    /// <summary>Fits the car templates of <paramref name="templates"/> (by name).</summary>
    public static void Fit(IReadOnlyDictionary<string, GameObject> templates)
    {
        for (int i = 0; i < ObstacleTemplates.TrafficCars.Length; i++)
            if (templates.TryGetValue(ObstacleTemplates.TrafficCars[i], out var car)) Traffic(car, i);
        foreach (var name in ObstacleTemplates.ParkedCars)
            if (templates.TryGetValue(name, out var car)) car.AddComponent<AddToPool>().Distance = ParkedRecycle;
    }

    static void Traffic(GameObject car, int variant)
    {
        var body = car.transform.Find("Body");
        var box = body ? body!.GetComponent<BoxCollider>() : null;
        float length = box ? box!.size.Z : 4f;
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var source = car.AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 0.35f;
        var mf = car.AddComponent<MovingForward>();
        mf.StartAt = StartAt;
        mf.Speed = Speeds[variant % Speeds.Length];
        mf.StartAudioAt = 50f;
        mf.Audio = PowerSounds.Engine(variant);
        mf.Damage = variant == 2 ? 2 : 1;
        mf.isReactToSupperManPower = true;

        // the sensor sits ahead of the car's front (the car's local +z faces the cat)
        var sensor = new GameObject("StopCar");
        sensor.transform.SetParent(car.transform, false);
        sensor.transform.localPosition = new Vector3(0, 0.9f, length / 2 + SensorLength / 2 + 0.2f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.2f, 1.2f, SensorLength);
        sensor.AddComponent<StopCar>();
    }
}
