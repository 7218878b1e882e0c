using System.Collections;

namespace CityCat.Game;

public delegate void EnablePowerUPHandDelegate();

/// <summary>
/// A traffic car (on the car's root, the object tagged "Car" whose child "Body" collides). It stands in its block
/// until 0.5 s after it was enabled and until the cat is closer than <see cref="StartAt"/> along z, then drives
/// towards the cat along the world z axis (or x, <see cref="isMoveXDirection"/>) at <see cref="Speed"/>, whatever
/// its own rotation. It halts when its body meets an obstacle or the cat, when it enters a trigger tagged
/// "StopCar", when its front sensor (<see cref="StopCar"/>) or a stop zone (<see cref="StopCarTressPass"/>) says
/// so, and while the run is halted. Its engine sound starts once the cat is within <see cref="StartAudioAt"/>.
/// Once the cat is more than <see cref="StartAt"/> away again it goes back to the shared free list, with the
/// parent it came with when it is one of a block's random variants; a car of its block (<see cref="DontPool"/>)
/// never does and stands at its first place again whenever it is enabled.
/// <para>While the player has never used a super power, a car closer than <see cref="StartAt"/> − 75 shows the
/// hand on the power button (<see cref="OnEnablePowerUpHand"/>). How a car reacts to the powers is in the other
/// part of this class.</para>
/// </summary>
public partial class MovingForward : Behaviour
{
    public float StartAt = 5f;
    public float Speed = 3f;
    public float StartAudioAt = 50f;
    public clsAudio? Audio;
    public List<clsAudio> AudioList = new();
    public MyCharacter? MC;
    /// <summary>Would make one car in three stand still, but the reset 0.1 s after enabling clears it before any
    /// car can start, so it changes nothing.</summary>
    public bool isRandomizeMove;
    public bool isMoveXDirection;
    public bool isMoveStarted;
    public bool isAudioPlay;
    public bool isStopMovment;
    public float StartAfter;
    public bool stopMove;
    /// <summary>The car belongs to its block: it never goes back to the free list.</summary>
    public bool DontPool;
    public bool isSpawnOnes;
    public Vector3 localPos;
    public bool ResetLocalpos = true;
    /// <summary>How much of the kart's shield a crash into this car uses up.</summary>
    public int Damage = 1;
    public bool isReactToSupperManPower;
    public Vector3 LPos;
    public Vector3 LocalScale;
    /// <summary>An ice or electric effect the cat put on the car; destroyed at the next enabling.</summary>
    public GameObject? EffectObj;
    /// <summary>The car is destroyed instead of kept when it is next disabled (a power event reached it).</summary>
    public bool isDestroyeOnDisable;

    /// <summary>Raised each frame a car is near while the player has never used a power.</summary>
    public static EnablePowerUPHandDelegate? OnEnablePowerUpHand;

    /// <summary>Seconds after enabling before a car can start.</summary>
    public const float StartDelay = 0.5f;
    /// <summary>How much closer than <see cref="StartAt"/> the cat must be for the hand hint.</summary>
    public const float HintMargin = 75f;

    AudioSource? _audio;
    bool _audioLooked;

    AudioSource? Source
    {
        get
        {
            if (!_audioLooked) { _audio = GetComponent<AudioSource>(); _audioLooked = true; }
            return _audio;
        }
    }

    /// <summary>The car of a collider's object: the <see cref="MovingForward"/> on it or on its nearest ancestor.</summary>
    public static MovingForward? Of(GameObject? part)
    {
        for (var t = part ? part!.transform : null; t; t = t!.parent)
        {
            var car = t!.GetComponent<MovingForward>();
            if (car) return car;
        }
        return null;
    }

    void Awake()
    {
        LPos = transform.localPosition;
        LocalScale = transform.localScale;
    }

    void Start()
    {
        if (Audio != null) AudioList.Add(Audio);
    }

    void OnEnable()
    {
        var cat = MyCharacter.Instance;
        if (cat && cat.isGameOver) return;
        AddPowerHandlers();
        if (OrigainlParent) transform.SetParent(OrigainlParent, true);
        if (NewParent) Destroy(NewParent!);
        NewParent = null;
        stopMove = false;
        isMoveStarted = false;
        isAudioPlay = false;
        isStopMovment = false;
        if (ResetLocalpos) transform.localPosition = LPos;
        if (isSupperManPowerActive)
        {
            transform.localScale = LocalScale;
            transform.localRotation = Lr;
            isSupperManPowerActive = false;
        }
        MC = cat;
        StartAfter = Time.time + StartDelay;
        if (isRandomizeMove && Random.Range(0, 3) == 0) stopMove = true;
        StartKept(_resets, static car => new ResetRoutine(car));
        if (DontPool)
        {
            if (!isSpawnOnes)
            {
                localPos = transform.localPosition;
                isSpawnOnes = true;
            }
            else transform.localPosition = localPos;
        }
        if (EffectObj) Destroy(EffectObj!);
        EffectObj = null;
    }

    static readonly WaitForSeconds ResetWait = new(0.1f);

    // The car's routines are objects kept and started again (a start makes no garbage). A routine still running is
    // never restarted: a start takes a kept one that is not running, or makes one more, so that two runs can overlap
    // as two started routines would.
    readonly List<CarRoutine> _resets = new(1);
    readonly List<CarRoutine> _drives = new(1);

    void StartKept(List<CarRoutine> kept, Func<MovingForward, CarRoutine> make)
    {
        CarRoutine? routine = null;
        foreach (var r in kept)
            if (!r.Running) { routine = r; break; }
        if (routine == null) kept.Add(routine = make(this));
        routine.Begin();
        RestartCoroutine(routine);
    }

    abstract class CarRoutine(MovingForward car) : IEnumerator
    {
        protected readonly MovingForward Car = car;
        protected int State;
        /// <summary>Started and not yet ended (cleared too when the car's object is switched off, which stops it).</summary>
        public bool Running;

        public object? Current { get; protected set; }

        public void Begin()
        {
            State = 0;
            Current = null;
            Running = true;
        }

        public bool MoveNext()
        {
            if (Step()) return true;
            Running = false;
            Current = null;
            return false;
        }

        protected abstract bool Step();

        public void Reset() => Begin();
    }

    /// <summary>0.1 s after an enable: the start and stop flags are cleared.</summary>
    sealed class ResetRoutine(MovingForward car) : CarRoutine(car)
    {
        protected override bool Step()
        {
            if (State == 0)
            {
                State = 1;
                Current = ResetWait;
                return true;
            }
            Car.isMoveStarted = false;
            Car.stopMove = false;
            Car.isAudioPlay = false;
            Car.isStopMovment = false;
            return false;
        }
    }

    void OnDisable()
    {
        // switching the object off stops its routines
        if (!gameObject.activeInHierarchy)
        {
            foreach (var r in _resets) r.Running = false;
            foreach (var r in _drives) r.Running = false;
        }
        RemovePowerHandlers();
        if (isDestroyeOnDisable)
        {
            var marker = GetComponent<DestroyeParent>();
            Destroy(marker && marker.Parent ? marker.Parent! : gameObject);
        }
    }

    void OnDestroy()
    {
        RemovePowerHandlers();
        var pooling = OBjectPooling.Instance;
        if (pooling) pooling.CarsPools.Remove(gameObject);
    }

    void Update()
    {
        var cat = MyCharacter.Instance;
        if (!cat) return;
        if (MC) MC = cat;
        if (cat.isGameOver && isAudioPlay && Source) Source!.Stop();
        if (!cat.StartMovingFromIntro || Time.time < StartAfter) return;
        float z = transform.position.Z;
        if (!isAudioPlay && !cat.isGameOver)
        {
            if (!MC) return;
            if (MathF.Abs(MC!.transform.position.Z - z) < StartAudioAt) StartEngine();
        }
        float d = MathF.Abs(cat.transform.position.Z - z);
        if (d < StartAt - HintMargin && OnEnablePowerUpHand != null && Prefs.GetInt(PrefKeys.PowerUpHandShowen, 0) == 0)
            OnEnablePowerUpHand();
        if (!isMoveStarted && !stopMove && d < StartAt)
        {
            isMoveStarted = true;
            StartKept(_drives, static car => new DriveRoutine(car));
        }
    }

    void StartEngine()
    {
        isAudioPlay = true;
        var source = Source;
        var manager = AudioManager.Instance;
        bool muted = manager && manager!.isMuteSound != 0;
        if (!source || muted || AudioList.Count == 0) return;
        var pick = AudioList[Random.Range(0, AudioList.Count)];
        if (pick == null || pick.Clip == null) return;
        source!.clip = pick.Clip;
        source.Play();
    }

    /// <summary>The drive: each frame (except while the run is halted) a step towards the cat unless the car is
    /// halted or the run is over, then back to the free list when the cat is out of reach.</summary>
    sealed class DriveRoutine(MovingForward car) : CarRoutine(car)
    {
        protected override bool Step()
        {
            if (HammerHead.isTemHalt) return true;
            return Car.DriveStep();
        }
    }

    /// <summary>One frame of the drive; false when the car has gone back to the free list.</summary>
    bool DriveStep()
    {
        var cat = MC ? MC : MyCharacter.Instance;
        if (!(cat && cat!.isGameOver) && !isStopMovment)
        {
            float step = Speed * Time.deltaTime;
            var p = transform.position;
            transform.position = isMoveXDirection ? new Vector3(p.X - step, p.Y, p.Z) : new Vector3(p.X, p.Y, p.Z - step);
        }
        if (cat && !DontPool && MathF.Abs(cat!.transform.position.Z - transform.position.Z) > StartAt)
        {
            BackToFreeList();
            return false;
        }
        return true;
    }

    /// <summary>Stops the engine and puts the car (or, for a block's random variant, its direct parent with it) on
    /// the shared free list, switched off and detached.</summary>
    public void BackToFreeList()
    {
        if (Source) Source!.Stop();
        var pooling = OBjectPooling.Instance;
        var parent = transform.parent;
        if (parent && GetComponentInParent<RandomSelection>(true))
        {
            var holder = parent!.gameObject;
            if (pooling && !pooling.CarsPools.Contains(holder)) pooling.CarsPools.Add(holder);
            holder.transform.SetParent(null, true);
            gameObject.SetActive(false);
            holder.SetActive(false);
            return;
        }
        gameObject.SetActive(false);
        if (pooling && !pooling.CarsPools.Contains(gameObject)) pooling.CarsPools.Add(gameObject);
        transform.SetParent(null, true);
    }

    void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other && (other.CompareTag(Tags.Obstacles) || other.CompareTag(Tags.Player)) && !OwnPart(other)) isStopMovment = true;
    }

    void OnTriggerEnter(Collider other)
    {
        if (other && other.CompareTag(Tags.StopCar) && !OwnPart(other)) isStopMovment = true;
    }

    // contacts of the car's own sensor with its own body reach the root too; they are not contacts with the street
    bool OwnPart(Collider other) => other.transform == transform || other.transform.IsChildOf(transform);
}
