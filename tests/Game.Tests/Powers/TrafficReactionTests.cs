/*
 * Raises power events on a street of hand-built cars and checks which cars are taken, carried,
 * burst, crushed or left alone. StreetWithEffects must run before a car is made: it builds the
 * street, fills a LevelManager with effect templates and publishes it as the static Instance. A
 * test then raises an event by index through SupperButtonStatus, or starts a routine directly, and
 * lets time pass before reading the car's flags and parent. The web, ice and electricity test
 * builds its own cat and templates instead.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Powers;

/// <summary>The cars' reactions to the power events, on the hand-made street with a run manager that holds simple
/// effect templates (a root with one child, the carrier).</summary>
public class TrafficReactionTests : StreetTest
{
    LevelManager _lm = null!;

    /// <summary>
    /// The holder stays inactive, so the templates under it do not run while a copy placed
    /// elsewhere is active at once. A LevelManager on an inactive object gets no Awake call either,
    /// which is why Instance is assigned by hand.
    /// </summary>
    void StreetWithEffects()
    {
        Street();
        var holder = new GameObject("Effects");
        holder.SetActive(false);
        _lm = holder.AddComponent<LevelManager>();
        GameObject Fx(string name)
        {
            var fx = new GameObject(name);
            fx.transform.SetParent(holder.transform, false);
            new GameObject("Carrier").transform.SetParent(fx.transform, false);
            return fx;
        }
        _lm.GloablAnimation = Fx("Lift");
        _lm.GloablWindAnimation = Fx("Wind");
        _lm.GlobalBlackHoleAnimation = Fx("Hole");
        _lm.BlackMagicAnimation = Fx("Magic");
        _lm.GloablHulkAndFootBallAnimation = Fx("Throw");
        _lm.GoldenCatPower = Fx("Golden");
        _lm.IronCatCarDestroyeEffect = Fx("Crush");
        _lm.BasedSoundEffect = Fx("Blast");
        _lm.RoarSoundEffect = Fx("Roar");
        _lm.HammerEffect = Fx("HammerBurst");
        LevelManager.Instance = _lm;
        PutCat(0);
    }

    /// <summary>
    /// The cars keep the default StartAt of 100, so wind and black magic take a car at 99 but not
    /// at 120. Lift reaches 100 + 50 = 150: 120 is taken, 151 is not.
    /// </summary>
    public static TheoryData<int, float, bool, string> Ranges => new()
    {
        // index, distance, taken, what is left of the car
        { 4, 99f, true, "carried" },      // wind: range StartAt
        { 4, 120f, false, "" },
        { 9, 99f, true, "carried" },      // the sound blowing away is the wind
        { 7, 99f, true, "carried" },      // black hole
        { 11, 99f, true, "carried" },     // black magic
        { 11, 120f, false, "" },
        { 0, 120f, true, "carried" },     // lift: range StartAt + 50
        { 0, 151f, false, "" },
        { 15, 120f, true, "carried" },    // golden cat
        { 10, 149f, true, "burst" },      // sound blast
        { 12, 120f, true, "burst" },      // roar
        { 12, 160f, false, "" },
        { 16, 149f, true, "crushed" },    // iron cat
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void EachPowerTakesTheCarsWithinItsRangeAndMarksAllOfThem(int index, float distance, bool taken, string result)
    {
        StreetWithEffects();
        // With speed 0 the distance in the row stays exact until the event is raised.
        var car = Car("Car", distance, speed: 0f, sensor: false);
        var block = car.transform.parent;
        Step(2);
        SupperButtonStatus.Raise(index, new clsAudio());
        // Marking does not depend on range: a car too far away to be taken is marked as well, and
        // only isStopMovment tells the two apart.
        Assert.True(car.isDestroyeOnDisable, "every reacting car hears the event and is marked");
        Assert.Equal(taken, car.isStopMovment);
        Advance(0.2f);
        // A burst car no longer exists, so this case has to return before the checks below read
        // its members. The search includes inactive objects and would find the templates too; the
        // root name leaves them out.
        if (result == "burst")
        {
            Assert.True(car == null, "the burst replaces the car, which is destroyed");
            Assert.Contains(Object.FindObjectsOfType<Transform>(true), t => t.root.name != "Effects" && (t.name.StartsWith("Blast", StringComparison.Ordinal) || t.name.StartsWith("Roar", StringComparison.Ordinal)));
            return;
        }
        Assert.Equal(taken, car && car.isSupperManPowerActive);
        if (!taken) return;
        switch (result)
        {
            // A carried car hangs under the first child of the effect's copy and remembers its
            // former parent. That parent is null here, because the car was made without one.
            case "carried":
                Assert.True(car.NewParent != null);
                Assert.True(car.transform.parent == car.NewParent!.transform.GetChild(0));
                Assert.True(car.OrigainlParent == block);
                break;
            case "crushed":
                Assert.True(car.gameObject.activeSelf);
                Advance(0.55f);
                Step(2);
                Assert.True(car == null, "the crushed car goes half a second after its effect");
                break;
        }
    }

    [Fact]
    public void ACarThatDoesNotReactIgnoresEveryEventAndOnlyTheFirstReactionTakesACar()
    {
        StreetWithEffects();
        var deaf = Car("Deaf", 20f, speed: 0f, sensor: false);
        deaf.isReactToSupperManPower = false;
        var car = Car("Car", 20f, speed: 0f, sensor: false);
        // Both cars are made at the same spot; 4 m sideways keeps their 1.8 m wide bodies apart.
        car.transform.position = new Vector3(4f, 0, 20f);
        Step(2);
        SupperButtonStatus.Raise(4, new clsAudio());
        Advance(0.2f);
        var carrier = car.NewParent;
        Assert.True(carrier != null);
        // The wind already holds the car, so the black hole must leave NewParent pointing at the
        // same carrier.
        SupperButtonStatus.Raise(7, new clsAudio());
        Advance(0.2f);
        Assert.True(car.NewParent == carrier, "a second power changes nothing for a car being carried");
        Assert.False(deaf.isDestroyeOnDisable || deaf.isStopMovment || deaf.isSupperManPowerActive);
    }

    /// <summary>
    /// At 130 the car is beyond the wind's 100, so it is marked but not taken. The mark decides
    /// what happens when the car is switched off: it is destroyed instead of going to the free
    /// list. The step is needed because destruction takes effect later than the call.
    /// </summary>
    [Fact]
    public void AMarkedCarBeyondRangeIsDestroyedNotRecycled()
    {
        StreetWithEffects();
        var car = Car("Car", 130f, startAt: 100f, speed: 0f, sensor: false);
        Step(2);
        SupperButtonStatus.Raise(4, new clsAudio());
        Assert.True(car.isDestroyeOnDisable);
        Assert.False(car.isStopMovment);
        car.gameObject.SetActive(false);   // its block is switched off
        Step(1);
        Assert.True(car == null);
    }

    [Fact]
    public void TheHammerHoldsTheCarsHaltedUntilTheStrikeThenBurstsThemAllInOneFrame()
    {
        StreetWithEffects();
        var cars = new[] { Car("A", 10f, speed: 5f, sensor: false), Car("B", 60f, speed: 5f, sensor: false), Car("C", 140f, speed: 5f, sensor: false) };
        cars[1].transform.position = new Vector3(4f, 0, 60f);
        cars[2].transform.position = new Vector3(-4f, 0, 140f);
        // Outlasts the half second a car waits before driving, so the two cars within StartAt are
        // already moving when the hammer halts them.
        Advance(0.7f);
        SupperButtonStatus.Raise(1, new clsAudio());
        Advance(0.5f);
        Assert.All(cars, c => Assert.True(c && c.isStopMovment && c.isSupperManPowerActive));
        // The cars stay held for as long as this static flag is false; setting it stands for the
        // strike. Street puts it back to false for the next test.
        HammerHead.isHammerHit = true;
        Step(2);
        Assert.All(cars, c => Assert.True(c == null));
        // One burst per car. The copies' children are named Carrier, so only the roots are
        // counted.
        Assert.Equal(3, Object.FindObjectsOfType<Transform>(true).Count(t => t.name.StartsWith("HammerBurst", StringComparison.Ordinal) && t.root.name != "Effects"));
    }

    [Fact]
    public void TheCatSideReactionsWrapTheCarInAWebIceOrElectricity()
    {
        StartHost();
        var catGo = new GameObject("Cat");
        var cat = catGo.AddComponent<MyCharacter>();
        // A disabled component gets no Update calls, but coroutines started on it still run while
        // its object is active.
        cat.enabled = false;   // only its routines are used here
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        GameObject T(string n) { var g = new GameObject(n); g.transform.SetParent(holder.transform, false); return g; }
        var flying = new GameObject("Web");
        flying.transform.SetParent(catGo.transform, false);
        flying.SetActive(false);
        cat.SpiderMovePartical = flying;
        cat.SpiderNet = T("Net");
        cat.IceQube = T("Ice");
        cat.ElectricEffect = T("Zap");

        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 0, 12f);
        var mf = car.AddComponent<MovingForward>();
        Step(1);
        cat.StartCoroutine(cat.MoveIce(car));
        Step(3);
        Assert.True(mf.EffectObj != null && mf.EffectObj!.transform.parent == car.transform && mf.EffectObj.name.StartsWith("Ice", StringComparison.Ordinal));
        // The car has a single EffectObj, so electricity takes the place of the ice.
        cat.StartCoroutine(cat.Electric(car));
        Step(3);
        Assert.StartsWith("Zap", mf.EffectObj!.name);

        cat.StartCoroutine(cat.MoveSpiderNet(car));
        Advance(1f);
        Assert.NotNull(car.GetComponent<DontPoolThis>());
        Assert.Contains(car.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("Net", StringComparison.Ordinal));
        // the re-enabled car drops its effect object
        car.SetActive(false);
        car.SetActive(true);
        Step(1);
        Assert.True(mf.EffectObj == null);
    }

    /// <summary>
    /// ApplyHulk is started on the car itself, not through an event, so isReactToSupperManPower
    /// does not keep it away. Because the car is left unmarked, switching it off does not destroy
    /// it, and switching it on again restores its parent, scale and rotation.
    /// </summary>
    [Fact]
    public void TheThrowTakesEvenADeafCarWithoutMarkingItAndTheCarComesBackRestored()
    {
        StreetWithEffects();
        var block = new GameObject("Block");
        // Made inactive so that the half turn is in place before the car is first enabled; that is
        // the rotation it must come back to.
        var car = Car("Car", 10f, speed: 0f, parent: block.transform, sensor: false, active: false);
        car.isReactToSupperManPower = false;
        car.transform.localRotation = Quat.Euler(0, 180f, 0);
        car.gameObject.SetActive(true);
        Step(2);
        car.StartCoroutine(car.ApplyHulk());
        Advance(0.2f);
        Assert.True(car.isSupperManPowerActive);
        Assert.False(car.isDestroyeOnDisable);
        var thrower = car.NewParent;
        Assert.True(thrower != null);
        car.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);   // the throw's animation shrank it
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        Step(1);
        Assert.True(car != null);
        Assert.True(car.transform.parent == block.transform);
        Assert.True(thrower == null, "the throw's effect goes when the car is enabled again");
        Assert.Equal(Vector3.One, car.transform.localScale);
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(car.transform.localRotation, Quat.Euler(0, 180f, 0))) > 0.999f, "its rotation is restored");
        Assert.False(car.isSupperManPowerActive);
    }
}
