using System.Collections;

namespace CityCat.Game;

/// <summary>
/// How a car reacts to the super powers. An enabled car hears thirteen power events; a car that reacts
/// (<see cref="isReactToSupperManPower"/>) is marked by any of them, in range or not, and is then destroyed instead
/// of reused when it is next disabled. A car within the power's range of the cat (along z) halts and is swept away:
/// carried off under an effect of the run manager (wind, black hole, lift, black magic, golden glow), replaced by a
/// burst (sound blast, roar, the hammer when it strikes), crushed (iron cat), or wrapped by the lead cat's web, ice
/// or electricity. The first car-side reaction takes the car; later ones find it taken. The growth and football
/// cats throw the car they run into (<see cref="ApplyHulk"/>), without marking it.
/// </summary>
public partial class MovingForward
{
    /// <summary>Local rotation saved when a reaction takes the car.</summary>
    public Quaternion Lr = Quaternion.Identity;
    /// <summary>A reaction has taken this car.</summary>
    public bool isSupperManPowerActive;
    /// <summary>The parent to return to at the next enabling.</summary>
    public Transform? OrigainlParent;
    /// <summary>The effect that carries the car; destroyed at the next enabling.</summary>
    public GameObject? NewParent;

    /// <summary>How much further than <see cref="StartAt"/> the wide powers reach.</summary>
    public const float WideReach = 50f;

    // The cars whose power handlers are attached, in attaching order, and one relay per power event that calls
    // them while any car listens: a car switched on or off changes a list, not thirteen multicast delegates.
    static readonly List<MovingForward> PowerListeners = new();
    static readonly List<MovingForward> PowerCalling = new();
    bool _powerListening;
    static readonly ActivateSupperManPowerDelegate RelayOnSupperManPower = () => RelayPower(0);
    static readonly ActivateSupperManHammerPowerDelegate RelayOnHammerPower = () => RelayPower(1);
    static readonly ActiavteSupperManSpiderDelegate RelayOnSpiderPower = () => RelayPower(2);
    static readonly ActiavteSupperManWindPowerDelegate RelayOnWindPower = () => RelayPower(3);
    static readonly ActivateSupperManFreezDelegate RelayOnFreez = () => RelayPower(4);
    static readonly ActivateSupperManElectricDelegate RelayOnEletricPower = () => RelayPower(5);
    static readonly ActivateBlockHoleEffectDelegate RelayOnBlckHole = () => RelayPower(6);
    static readonly ActivateSupperManBlowingWayDelegate RelayOnSoundBlowingWay = () => RelayPower(7);
    static readonly ActivateSupperManBaseSoundDelegate RelayOnBasedSound = () => RelayPower(8);
    static readonly ActivateSupperManCatWomenDelegate RelayOnCatWomenPOwer = () => RelayPower(9);
    static readonly ActivateCheetahRoarSoundDeleagate RelayOnRoarSound = () => RelayPower(10);
    static readonly ActivateGoldenCatDelegate RelayOnGoldenCatPower = () => RelayPower(11);
    static readonly ActiavteIonCatDelegate RelayOnIornCatPower = () => RelayPower(12);

    void AddPowerHandlers()
    {
        if (_powerListening) return;
        _powerListening = true;
        PowerListeners.RemoveAll(static c => !c); // cars destroyed without being switched off
        PowerListeners.Add(this);
        if (PowerListeners.Count > 1) return;
        SupperButtonStatus.OnSupperManPower -= RelayOnSupperManPower;
        SupperButtonStatus.OnSupperManPower += RelayOnSupperManPower;
        SupperButtonStatus.OnHammerPower -= RelayOnHammerPower;
        SupperButtonStatus.OnHammerPower += RelayOnHammerPower;
        SupperButtonStatus.OnSpiderPower -= RelayOnSpiderPower;
        SupperButtonStatus.OnSpiderPower += RelayOnSpiderPower;
        SupperButtonStatus.OnWindPower -= RelayOnWindPower;
        SupperButtonStatus.OnWindPower += RelayOnWindPower;
        SupperButtonStatus.OnFreez -= RelayOnFreez;
        SupperButtonStatus.OnFreez += RelayOnFreez;
        SupperButtonStatus.OnEletricPower -= RelayOnEletricPower;
        SupperButtonStatus.OnEletricPower += RelayOnEletricPower;
        SupperButtonStatus.OnBlckHole -= RelayOnBlckHole;
        SupperButtonStatus.OnBlckHole += RelayOnBlckHole;
        SupperButtonStatus.OnSoundBlowingWay -= RelayOnSoundBlowingWay;
        SupperButtonStatus.OnSoundBlowingWay += RelayOnSoundBlowingWay;
        SupperButtonStatus.OnBasedSound -= RelayOnBasedSound;
        SupperButtonStatus.OnBasedSound += RelayOnBasedSound;
        SupperButtonStatus.onCatWomenPOwer -= RelayOnCatWomenPOwer;
        SupperButtonStatus.onCatWomenPOwer += RelayOnCatWomenPOwer;
        SupperButtonStatus.OnRoarSound -= RelayOnRoarSound;
        SupperButtonStatus.OnRoarSound += RelayOnRoarSound;
        SupperButtonStatus.OnGoldenCatPower -= RelayOnGoldenCatPower;
        SupperButtonStatus.OnGoldenCatPower += RelayOnGoldenCatPower;
        SupperButtonStatus.OnIornCatPower -= RelayOnIornCatPower;
        SupperButtonStatus.OnIornCatPower += RelayOnIornCatPower;
    }

    void RemovePowerHandlers()
    {
        if (!_powerListening) return;
        _powerListening = false;
        PowerListeners.Remove(this);
        if (PowerListeners.Count > 0) return;
        SupperButtonStatus.OnSupperManPower -= RelayOnSupperManPower;
        SupperButtonStatus.OnHammerPower -= RelayOnHammerPower;
        SupperButtonStatus.OnSpiderPower -= RelayOnSpiderPower;
        SupperButtonStatus.OnWindPower -= RelayOnWindPower;
        SupperButtonStatus.OnFreez -= RelayOnFreez;
        SupperButtonStatus.OnEletricPower -= RelayOnEletricPower;
        SupperButtonStatus.OnBlckHole -= RelayOnBlckHole;
        SupperButtonStatus.OnSoundBlowingWay -= RelayOnSoundBlowingWay;
        SupperButtonStatus.OnBasedSound -= RelayOnBasedSound;
        SupperButtonStatus.onCatWomenPOwer -= RelayOnCatWomenPOwer;
        SupperButtonStatus.OnRoarSound -= RelayOnRoarSound;
        SupperButtonStatus.OnGoldenCatPower -= RelayOnGoldenCatPower;
        SupperButtonStatus.OnIornCatPower -= RelayOnIornCatPower;
    }

    /// <summary>Calls one power handler of every listening car, in the order they started listening (cars that
    /// start or stop listening meanwhile do not change the call, as with a multicast delegate).</summary>
    static void RelayPower(int power)
    {
        // a raise from inside a handler gets a list of its own
        var calling = PowerCalling.Count == 0 ? PowerCalling : new List<MovingForward>();
        calling.AddRange(PowerListeners);
        try
        {
            for (int i = 0; i < calling.Count; i++)
            {
                var car = calling[i];
                if (!car) continue;
                switch (power)
                {
                    case 0: car.SupperButtonStatus_OnSupperManPower(); break;
                    case 1: car.SupperButtonStatus_OnHammerPower(); break;
                    case 2: car.SupperButtonStatus_OnSpiderPower(); break;
                    case 3: car.SupperButtonStatus_OnWindPower(); break;
                    case 4: car.SupperButtonStatus_OnFreez(); break;
                    case 5: car.SupperButtonStatus_OnEletricPower(); break;
                    case 6: car.SupperButtonStatus_OnBlckHole(); break;
                    case 7: car.SupperButtonStatus_OnSoundBlowingWay(); break;
                    case 8: car.SupperButtonStatus_OnBasedSound(); break;
                    case 9: car.SupperButtonStatus_onCatWomenPOwer(); break;
                    case 10: car.SupperButtonStatus_OnRoarSound(); break;
                    case 11: car.SupperButtonStatus_OnGoldenCatPower(); break;
                    default: car.SupperButtonStatus_OnIornCatPower(); break;
                }
            }
        }
        finally { calling.Clear(); }
    }

    /// <summary>The common first steps of a power handler: ignore the event unless the car reacts, mark it, and
    /// halt it when it is within <paramref name="range"/> of the cat along z.</summary>
    bool InRange(float range)
    {
        if (!isReactToSupperManPower) return false;
        isDestroyeOnDisable = true;
        var cat = MyCharacter.Instance;
        if (!cat) return false;
        if (MathF.Abs(cat.transform.position.Z - transform.position.Z) >= range) return false;
        isStopMovment = true;
        return true;
    }

    void React(float range, IEnumerator reaction)
    {
        if (InRange(range) && isActiveAndEnabled) StartCoroutine(reaction);
    }

    // the reactions of the cat's side run on the lead cat, which shoots the web or puts the ice or electricity on
    void CatReacts(Func<GameObject, IEnumerator> routine)
    {
        var cat = MyCharacter.Instance;
        if (InRange(StartAt) && cat && cat.isActiveAndEnabled) cat.StartCoroutine(routine(gameObject));
    }

    // an effect template of the run manager, none without one
    static GameObject? Effect(Func<LevelManager, GameObject?> pick)
    {
        var lm = LevelManager.Instance;
        return lm ? pick(lm) : null;
    }

    public void SupperButtonStatus_OnSupperManPower() => React(StartAt + WideReach, Carry(Effect(l => l.GloablAnimation), trigger: false, frameWait: true));
    public void SupperButtonStatus_OnHammerPower() => React(StartAt + WideReach, ApplyHammerPower());
    public void SupperButtonStatus_OnSpiderPower() => CatReacts(g => MyCharacter.Instance.MoveSpiderNet(g));
    public void SupperButtonStatus_OnWindPower() => React(StartAt, ApplyWindPower());
    public void SupperButtonStatus_OnFreez() => CatReacts(g => MyCharacter.Instance.MoveIce(g));
    public void SupperButtonStatus_OnEletricPower() => CatReacts(g => MyCharacter.Instance.Electric(g));
    public void SupperButtonStatus_OnBlckHole() => React(StartAt, Carry(Effect(l => l.GlobalBlackHoleAnimation), trigger: true, frameWait: true));
    public void SupperButtonStatus_OnSoundBlowingWay() => React(StartAt, ApplyWindPower());
    public void SupperButtonStatus_OnBasedSound() => React(StartAt + WideReach, Burst(Effect(l => l.BasedSoundEffect)));
    public void SupperButtonStatus_onCatWomenPOwer() => React(StartAt, Carry(Effect(l => l.BlackMagicAnimation), trigger: false, frameWait: true));
    public void SupperButtonStatus_OnRoarSound() => React(StartAt + WideReach, Burst(Effect(l => l.RoarSoundEffect)));
    public void SupperButtonStatus_OnGoldenCatPower() => React(StartAt + WideReach, Carry(Effect(l => l.GoldenCatPower), trigger: false, frameWait: true));
    public void SupperButtonStatus_OnIornCatPower() => React(StartAt + WideReach, ApplyIronCatPower());

    /// <summary>The wind: the car is carried off by a whirlwind that turns one way or the other.</summary>
    public IEnumerator ApplyWindPower() => Carry(Effect(l => l.GloablWindAnimation), trigger: true, frameWait: true);

    /// <summary>The growth or football cat throws the car it ran into; reacts whatever the car's reactive flag, and
    /// does not mark it, so the car comes back to traffic restored.</summary>
    public IEnumerator ApplyHulk() => Carry(Effect(l => l.GloablHulkAndFootBallAnimation), trigger: true, frameWait: false);

    /// <summary>Starts the throw (no caller in the game; the cat's collisions start <see cref="ApplyHulk"/>).</summary>
    public void FootBallAndHulk() => StartCoroutine(ApplyHulk());

    /// <summary>The guard of every car-side reaction: the first one takes the car.</summary>
    bool Take(bool keepParent)
    {
        if (isSupperManPowerActive) return false;
        isSupperManPowerActive = true;
        Lr = transform.localRotation;
        OrigainlParent = keepParent ? transform.parent : null;
        return true;
    }

    IEnumerator Carry(GameObject? template, bool trigger, bool frameWait)
    {
        if (frameWait) yield return null;
        if (!Take(keepParent: true)) yield break;
        yield return new WaitForSeconds(Random.Range(0f, 0.1f));
        if (!template) yield break;
        var fx = Instantiate(template!);
        fx.SetActive(true);
        fx.transform.position = transform.position;
        fx.transform.SetParent(transform.parent, true);
        var holder = fx.transform.childCount > 0 ? fx.transform.GetChild(0) : fx.transform;
        transform.SetParent(holder, true);
        NewParent = fx;
        if (!trigger) yield break;
        var machine = fx.GetComponentInChildren<Animator>(true);
        if (machine) machine.SetTrigger(Random.Range(0, 2) == 1 ? "Wind1" : "Wind2");
    }

    IEnumerator Burst(GameObject? template)
    {
        yield return null;
        if (!Take(keepParent: false)) yield break;
        BurstNow(template);
    }

    void BurstNow(GameObject? template)
    {
        if (template)
        {
            var fx = Instantiate(template!, transform.position, Quaternion.Identity);
            fx.SetActive(true);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The hammer: the car waits halted for the strike, then bursts.</summary>
    public IEnumerator ApplyHammerPower()
    {
        yield return null;
        if (!Take(keepParent: false)) yield break;
        while (!HammerHead.isHammerHit) yield return null;
        BurstNow(Effect(l => l.HammerEffect));
    }

    /// <summary>The iron cat: a crush effect on the car, which goes half a second later.</summary>
    public IEnumerator ApplyIronCatPower()
    {
        yield return null;
        if (!Take(keepParent: true)) yield break;
        yield return new WaitForSeconds(Random.Range(0f, 0.1f));
        var template = Effect(l => l.IronCatCarDestroyeEffect);
        if (template)
        {
            var fx = Instantiate(template!);
            fx.SetActive(true);
            fx.transform.position = transform.position;
            fx.transform.SetParent(transform.parent, true);
        }
        yield return new WaitForSeconds(0.5f);
        gameObject.SetActive(false);
    }
}
