namespace CityCat.Game;

/// <summary>
/// The sensor at the front of a car: a trigger that halts the car it serves (the <see cref="MovingForward"/> on
/// its own object or its nearest ancestor) when it meets a ramp, an obstacle (another car's body among them),
/// the cat or a thief, and lets it drive on when the obstacle or the ramp leaves it. Leaving the cat or a thief
/// never resumes the car. The car it serves is tagged "Obstacles", so other cars' sensors see it.
/// </summary>
public class StopCar : Behaviour
{
    MovingForward? _car;

    void Start()
    {
        var own = GetComponent<Collider>();
        if (own && !own.isTrigger) own.isTrigger = true;
        _car = MovingForward.Of(gameObject);
        if (_car && !_car!.CompareTag(Tags.Obstacles)) _car.gameObject.tag = Tags.Obstacles;
    }

    MovingForward? Car => _car ? _car : _car = MovingForward.Of(gameObject);

    static bool IsRamp(Collider other)
    {
        var extra = other.GetComponent<ExtraTages>();
        return extra && extra.Tages.Contains(ExtraTages.Ramp);
    }

    bool Mine(Collider other)
    {
        var car = Car;
        return car && (other.transform == car!.transform || other.transform.IsChildOf(car.transform));
    }

    void Enter(Collider other, bool trigger)
    {
        if (!other || Mine(other)) return;
        bool halt = IsRamp(other) || other.CompareTag(Tags.Obstacles) || other.CompareTag(Tags.Player);
        if (!halt && trigger && other.CompareTag(Tags.Items))
        {
            var item = other.GetComponent<Items>();
            halt = item && item.ItemsType == enumItemType.Thif;
        }
        var car = Car;
        if (halt && car) car!.isStopMovment = true;
    }

    void Exit(Collider other)
    {
        if (!other || Mine(other)) return;
        var car = Car;
        if (car && (other.CompareTag(Tags.Obstacles) || IsRamp(other))) car!.isStopMovment = false;
    }

    void OnTriggerEnter(Collider other) => Enter(other, true);
    void OnCollisionEnter(Collision collision) => Enter(collision.collider, false);
    void OnTriggerExit(Collider other) => Exit(other);
    void OnCollisionExit(Collision collision) => Exit(collision.collider);
}

/// <summary>A stop zone in a block: a car that enters it stays halted until it is enabled again.</summary>
public class StopCarTressPass : Behaviour
{
    static void Halt(Collider other)
    {
        if (!other) return;
        var car = MovingForward.Of(other.gameObject);
        if (car) car!.isStopMovment = true;
    }

    void OnTriggerEnter(Collider other) => Halt(other);
    void OnCollisionEnter(Collision collision) => Halt(collision.collider);
}

/// <summary>More tag words for a collider than its one tag; the traffic reads "Ramp".</summary>
public class ExtraTages : Behaviour
{
    public const string Ramp = "Ramp";
    public List<string> Tages = new();
}
