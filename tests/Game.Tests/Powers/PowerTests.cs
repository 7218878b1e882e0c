/*
 * Exercises the powers from the button click down to their effect on the cat, the halt flags and
 * the time scale. StartPowerRun stores the chosen cat and mode, starts the run and begins
 * recording sounds; a test then either clicks a button through SupperButtonStatus or calls Raise
 * to trigger a power without one. Effects are read back after advancing the clock to just before
 * and just after their end. Much of the state is static (the power events, the HammerHead flags,
 * the growth flag, Time.timeScale), so tests reset or restore what they depend on.
 */
using CityCat.Game;
using CityCat.Game.Content.Scenes;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Powers;

/// <summary>The power button and the cat's side of the powers, in the run scene.</summary>
public class PowerTests : RunTestBase
{
    /// <summary>
    /// Sounds in the order they were played; a test clears the list just before the action it wants
    /// to observe.
    /// </summary>
    readonly List<clsAudio> _played = new();

    /// <summary>
    /// The preferences are written first because the run starts from them. The hook is set last, so
    /// sounds played during the start are not recorded.
    /// </summary>
    void StartPowerRun(int selectedCat = 1, bool endless = false)
    {
        Prefs.SetInt(PrefKeys.SelectedCharater, selectedCat);
        Prefs.SetInt(PrefKeys.IsInfinity, endless ? 1 : 0);
        StartRun();
        RunServices.PlayHook = _played.Add;
    }

    /// <summary>
    /// Looks the button up by the name of a public field of MyCharacter, so renaming such a field
    /// breaks these tests at run time, not at compile time.
    /// </summary>
    GameObject ButtonObject(string name) => (GameObject)typeof(MyCharacter).GetField(name)!.GetValue(Cat)!;

    /// <summary>
    /// Switches the button on first, which lets a test use a power other than the one the selected
    /// cat shows.
    /// </summary>
    SupperButtonStatus Button(string name)
    {
        var go = ButtonObject(name);
        go.SetActive(true);
        return go.GetComponent<SupperButtonStatus>();
    }

    /// <summary>
    /// The flags are static and would otherwise carry a halt or strike from earlier into the test.
    /// </summary>
    static void Clear()
    {
        HammerHead.isTemHalt = false;
        HammerHead.isHammerHit = false;
    }

    [Fact]
    public void TheRunShowsTheSelectedCatsButtonBoundToItsOwnPower()
    {
        StartPowerRun(selectedCat: 1);
        Assert.True(ButtonObject("HammerObj").activeSelf);
        foreach (var (name, _) in PowerButtons.Buttons)
            if (name != "HammerObj") Assert.False(ButtonObject(name).activeSelf, name);
        // every button fires its own power: count the events a click raises
        var fired = new List<int>();
        SupperButtonStatus.OnSupperManPower += () => fired.Add(0);
        try
        {
            // Clicking through the widget's onClick, not through ButtonClick, puts the index bound
            // to the button under test: this one must raise event 0.
            Button("LavatateObj").GetComponent<Button>().onClick.Invoke();
            Assert.Equal([0], fired);
        }
        finally { SupperButtonStatus.OnSupperManPower = null; }
    }

    [Fact]
    public void AClickCountsPlaysHidesTheHandStoresTheKeyShowsTheStartEffectAndRaisesItsEvent()
    {
        StartPowerRun();
        var status = Button("RoarSoundObj");
        // The hand is shown and the key set to 0 beforehand, so that the hidden hand and the
        // stored 1 can only come from the click.
        status.HandButton!.SetActive(true);
        Prefs.SetInt(PrefKeys.PowerUpHandShowen, 0);
        int roars = 0;
        // Kept in a variable so that the finally block removes this very delegate and leaves the
        // other listeners in place.
        ActivateCheetahRoarSoundDeleagate listener = () => roars++;
        SupperButtonStatus.OnRoarSound += listener;
        try
        {
            _played.Clear();
            // Matched by prefix because instantiating adds a suffix to the name. The count before
            // is taken so that only the one effect added by the click matters.
            int effectsBefore = Cat.GetComponentsInChildren<Transform>(true).Count(t => t.name.StartsWith("PowerStartEffect", StringComparison.Ordinal));
            status.ButtonClick(12);
            Assert.Equal(1, status.ButtonClickCount);
            Assert.Contains(status.EffectSound, _played);
            Assert.False(status.HandButton.activeSelf);
            Assert.Equal(1, Prefs.GetInt(PrefKeys.PowerUpHandShowen, 0));
            Assert.Equal(1, roars);
            int effectsAfter = Cat.GetComponentsInChildren<Transform>(true).Count(t => t.name.StartsWith("PowerStartEffect", StringComparison.Ordinal));
            Assert.Equal(effectsBefore + 1, effectsAfter);
        }
        finally { SupperButtonStatus.OnRoarSound -= listener; }
    }

    [Fact]
    public void EachIndexRaisesExactlyItsOwnEventAndAnUnknownIndexNone()
    {
        StartPowerRun();
        var fired = new List<int>();
        var before = Snapshot();
        // Plain assignment replaces the run's own listeners, so a click only records its index and
        // no power acts on the cat. The earlier listeners are held in the snapshot and return in
        // the finally block.
        SupperButtonStatus.OnSupperManPower = () => fired.Add(0);
        SupperButtonStatus.OnHammerPower = () => fired.Add(1);
        SupperButtonStatus.OnFlashPower = _ => fired.Add(2);
        SupperButtonStatus.OnSpiderPower = () => fired.Add(3);
        SupperButtonStatus.OnWindPower = () => fired.Add(4);
        SupperButtonStatus.OnFreez = () => fired.Add(5);
        SupperButtonStatus.OnEletricPower = () => fired.Add(6);
        SupperButtonStatus.OnBlckHole = () => fired.Add(7);
        SupperButtonStatus.OnNinjaPower = () => fired.Add(8);
        SupperButtonStatus.OnSoundBlowingWay = () => fired.Add(9);
        SupperButtonStatus.OnBasedSound = () => fired.Add(10);
        SupperButtonStatus.onCatWomenPOwer = () => fired.Add(11);
        SupperButtonStatus.OnRoarSound = () => fired.Add(12);
        SupperButtonStatus.OnHulkPower = () => fired.Add(13);
        SupperButtonStatus.OnFootBallPower = () => fired.Add(14);
        SupperButtonStatus.OnGoldenCatPower = () => fired.Add(15);
        SupperButtonStatus.OnIornCatPower = () => fired.Add(16);
        try
        {
            var status = Button("HammerObj");
            for (int i = 0; i < SupperButtonStatus.PowerCount; i++)
            {
                fired.Clear();
                // A second use would hide the button or start its cooldown, so each index begins
                // with a count of zero.
                status.ButtonClickCount = 0;
                status.ButtonClick(i);
                Assert.Equal([i], fired);
            }
            // The flash listener was only a recorder, so the slowed time comes from the click
            // itself, and with no real listener running nothing has set it back.
            Assert.Equal(SupperButtonStatus.FlashTimeScale, Time.timeScale, 3);
            // Reset by hand, so that the last assertion shows the unknown index leaves the time
            // scale alone.
            Time.timeScale = 1f;
            fired.Clear();
            status.ButtonClickCount = 0;
            status.ButtonClick(20);
            Assert.Empty(fired);
            // An index without an event still counts as a use of the button.
            Assert.Equal(1, status.ButtonClickCount);
            Assert.Equal(1f, Time.timeScale);
        }
        finally { Restore(before); }
    }

    // the events' listeners, put back after a test that replaced them
    static Delegate?[] Snapshot() =>
    [
        SupperButtonStatus.OnSupperManPower, SupperButtonStatus.OnHammerPower, SupperButtonStatus.OnFlashPower,
        SupperButtonStatus.OnSpiderPower, SupperButtonStatus.OnWindPower, SupperButtonStatus.OnFreez,
        SupperButtonStatus.OnEletricPower, SupperButtonStatus.OnBlckHole, SupperButtonStatus.OnNinjaPower,
        SupperButtonStatus.OnSoundBlowingWay, SupperButtonStatus.OnBasedSound, SupperButtonStatus.onCatWomenPOwer,
        SupperButtonStatus.OnRoarSound, SupperButtonStatus.OnHulkPower, SupperButtonStatus.OnFootBallPower,
        SupperButtonStatus.OnGoldenCatPower, SupperButtonStatus.OnIornCatPower,
    ];

    /// <summary>
    /// Slots follow the order of Snapshot, which is also the order of the power indices, 0 to 16.
    /// Each event has its own delegate type, so a slot out of place fails its cast unless it is
    /// null. A new event has to be added to both methods at the same position.
    /// </summary>
    static void Restore(Delegate?[] d)
    {
        SupperButtonStatus.OnSupperManPower = (ActivateSupperManPowerDelegate?)d[0];
        SupperButtonStatus.OnHammerPower = (ActivateSupperManHammerPowerDelegate?)d[1];
        SupperButtonStatus.OnFlashPower = (ActiavteSupperManFlashPowerDelegate?)d[2];
        SupperButtonStatus.OnSpiderPower = (ActiavteSupperManSpiderDelegate?)d[3];
        SupperButtonStatus.OnWindPower = (ActiavteSupperManWindPowerDelegate?)d[4];
        SupperButtonStatus.OnFreez = (ActivateSupperManFreezDelegate?)d[5];
        SupperButtonStatus.OnEletricPower = (ActivateSupperManElectricDelegate?)d[6];
        SupperButtonStatus.OnBlckHole = (ActivateBlockHoleEffectDelegate?)d[7];
        SupperButtonStatus.OnNinjaPower = (ActivateSupperManNinjaDelegate?)d[8];
        SupperButtonStatus.OnSoundBlowingWay = (ActivateSupperManBlowingWayDelegate?)d[9];
        SupperButtonStatus.OnBasedSound = (ActivateSupperManBaseSoundDelegate?)d[10];
        SupperButtonStatus.onCatWomenPOwer = (ActivateSupperManCatWomenDelegate?)d[11];
        SupperButtonStatus.OnRoarSound = (ActivateCheetahRoarSoundDeleagate?)d[12];
        SupperButtonStatus.OnHulkPower = (ActivateHulkPowerDelegate?)d[13];
        SupperButtonStatus.OnFootBallPower = (ActivateFootBallDelegate?)d[14];
        SupperButtonStatus.OnGoldenCatPower = (ActivateGoldenCatDelegate?)d[15];
        SupperButtonStatus.OnIornCatPower = (ActiavteIonCatDelegate?)d[16];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoUsesHideTheButtonInALevelRunOrCoolItDownForThirtySecondsInAnEndlessOne(bool endless)
    {
        StartPowerRun(endless: endless);
        var status = Button("RoarSoundObj");
        var widget = status.GetComponent<Button>();
        status.ButtonClick(12);
        // One use leaves the button in place; the limit is reached by the second.
        Assert.True(status.gameObject.activeSelf);
        status.ButtonClick(12);
        if (!endless)
        {
            Assert.False(status.gameObject.activeSelf);
            return;
        }
        // In an endless run the button stays visible but locked, and its count returns to zero so
        // that two more uses are available after the cooldown.
        Assert.True(status.gameObject.activeSelf);
        Assert.False(widget.interactable);
        Assert.True(status.isDontCheck);
        Assert.Equal(0, status.ButtonClickCount);
        // The cooldown is bracketed: still locked at 29.5 seconds, released by 30.2.
        Advance(29.5f);
        Assert.False(widget.interactable);
        Advance(0.7f);
        Assert.True(widget.interactable);
        Assert.False(status.isDontCheck);
    }

    public static TheoryData<string, bool> Conditions => new()
    {
        { "alone", true }, { "flying", false }, { "subway", false }, { "two cats", false }, { "growth", false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void TheButtonIsUsableOnlyWhileTheCatRunsAloneOnTheStreetWithoutGrowthOrFootball(string condition, bool usable)
    {
        StartPowerRun();
        var status = Button("RoarSoundObj");
        switch (condition)
        {
            case "flying": Cat.isFlying = true; break;
            case "subway": Cat.isInSubway = true; break;
            // Entering the same cat a second time is enough to make the list hold two.
            case "two cats": Manager.Mc.Add(Cat); break;
            // Growth and football share this flag, so the one case covers both.
            case "growth": MyCharacter.isHulkPowerAndFootBallPower = true; break;
        }
        // The condition is set directly on the state, so the button needs a step to notice it.
        Step(2);
        Assert.Equal(usable, status.GetComponent<Button>().interactable);
        Cat.isFlying = false;
        Cat.isInSubway = false;
        MyCharacter.isHulkPowerAndFootBallPower = false;
    }

    [Fact]
    public void TheFlashSlowsTheWorldDoublesTheStepAndTwoFlashesEndTogether()
    {
        StartPowerRun(selectedCat: 2);
        var status = Button("FlashObj");
        Assert.True(status.EffectSound.isLooping);
        // Taken before the click, since the later checks measure game time from the start of the
        // first flash.
        float t0 = Time.time;
        status.ButtonClick(2);
        Assert.True(MyCharacter.isFlashPowerActive);
        Assert.Equal(0.3f, Time.timeScale, 3);
        Assert.All(Cat.EnableFlashEffectItem, g => Assert.True(g.activeSelf));
        // the flash counts game time, which runs at 0.3 of real time meanwhile
        Advance(2f);
        // Advance counts real time: 2 seconds at a scale of 0.3 add 0.6 to Time.time.
        Assert.Equal(t0 + 0.6f, Time.time, 1);
        Until(() => Time.time >= t0 + 2f, 10f);
        status.ButtonClick(2);   // a second flash 2 s later: both end when the first is over
        // A flash lasts 4 seconds of game time. The second, begun at 2, would run until 6 on its
        // own, yet both are over at 4.
        Until(() => Time.time >= t0 + 3.9f, 10f);
        Assert.True(MyCharacter.isFlashPowerActive);
        Until(() => !MyCharacter.isFlashPowerActive, 2f, "the flash ends");
        Assert.Equal(t0 + 4f, Time.time, 1);
        Assert.Equal(1f, Time.timeScale);
        Assert.All(Cat.EnableFlashEffectItem, g => Assert.False(g.activeSelf));
        // Further steps must not let the second flash slow the time again.
        Step(2);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Power index and the seconds its flags stay set.
    /// </summary>
    public static TheoryData<int, float> TimedPowers => new() { { 4, 0.9f }, { 9, 0.9f }, { 8, 10f }, { 14, 20f } };

    [Theory, MemberData(nameof(TimedPowers))]
    public void EachTimedPowerSetsItsFlagsForItsTime(int index, float seconds)
    {
        StartPowerRun();
        Clear();
        // Raise triggers the power without a button, so no use is counted and nothing is hidden.
        SupperButtonStatus.Raise(index, new clsAudio());
        // Reads the flags that belong to the index; 4 and 9 both fall to the last arm because they
        // halt the run.
        bool On() => index switch
        {
            8 => Cat.isCharacterOnNinjaPower,
            14 => Cat.isFootBallP && MyCharacter.isHulkPowerAndFootBallPower,
            _ => HammerHead.isTemHalt,
        };
        Assert.True(On());
        // The end is bracketed by a tenth of a second each way: for 0.9 the flag is still set at
        // 0.8 and gone at 1.0.
        Advance(seconds - 0.1f);
        Assert.True(On());
        Advance(0.2f);
        Assert.False(On());
        // On() already turns false when one of the two football flags drops, so the shared one is
        // checked by itself.
        if (index == 14) Assert.False(MyCharacter.isHulkPowerAndFootBallPower);
    }

    [Fact]
    public void GrowthDoublesTheCatForTwentySecondsAndShrinksItBack()
    {
        StartPowerRun();
        // Taken before the power is raised, because both the doubled and the restored size are
        // compared with it.
        var scale = Cat.transform.localScale;
        SupperButtonStatus.Raise(13, new clsAudio());
        Assert.True(MyCharacter.isHulkPowerAndFootBallPower);
        Advance(0.5f);
        Assert.Equal(scale * 2f, Cat.transform.localScale);
        // This brings the time to 19.9 seconds, just inside the twenty; the next advance ends at
        // 20.5, with the cat back to its size.
        Advance(19.4f);
        Assert.True(MyCharacter.isHulkPowerAndFootBallPower);
        Assert.Equal(scale * 2f, Cat.transform.localScale);
        Advance(0.6f);
        Assert.Equal(scale, Cat.transform.localScale);
        Assert.False(MyCharacter.isHulkPowerAndFootBallPower);
    }

    [Fact]
    public void TheHammerHaltsTheRunStrikesTheRoadAndReleasesItAFifthOfASecondLater()
    {
        StartPowerRun();
        Clear();
        float z = Cat.transform.position.Z;
        SupperButtonStatus.Raise(1, new clsAudio());
        // The halt begins as soon as the power is raised, while the strike comes later, when the
        // head reaches the road.
        Assert.True(HammerHead.isTemHalt);
        Assert.False(HammerHead.isHammerHit);
        // Single also requires that exactly one hammer exists; a second one would throw here.
        var head = Object.FindObjectsOfType<HammerHead>().Single();
        Until(() => HammerHead.isHammerHit, 1.5f, "the head strikes the road");
        float struckAt = Time.time;
        Assert.Equal(z, Cat.transform.position.Z, 2);   // the cat stood still while the hammer swung
        Assert.True(SmoothFollow2.Instance.StartShaking);
        // The strike does not end the halt; that follows 0.2 seconds later, measured from
        // struckAt.
        Assert.True(HammerHead.isTemHalt);
        Until(() => !HammerHead.isTemHalt, 0.5f, "the halt ends");
        Assert.Equal(0.2f, Time.time - struckAt, 1);
        Step(2);
        // A destroyed object compares equal to null, although the variable still refers to it.
        Assert.True(head == null, "the hammer is removed");
        Advance(0.5f);
        Assert.True(Cat.transform.position.Z > z);
    }

    [Fact]
    public void AHammerThatTouchesNothingStrikesByItselfAfterTwoSeconds()
    {
        StartPowerRun();
        Clear();
        // a hammer whose head swings in the air, away from everything
        var hammer = Object.Instantiate(Cat.HammerObject!);
        // Moved away before it is activated, so that the head has nothing to touch from the start.
        hammer.transform.position = new Vector3(500f, 300f, 0f);
        hammer.SetActive(true);
        // No step has run yet, so activating the hammer is by itself enough to halt the run.
        Assert.True(HammerHead.isTemHalt);
        Advance(1.9f);
        Assert.False(HammerHead.isHammerHit);
        // The earliest strike allowed is after 1.9 seconds and the latest about 2.2, which frames
        // the two-second time-out.
        Until(() => HammerHead.isHammerHit, 0.3f, "the time-out strikes");
        Until(() => !HammerHead.isTemHalt, 0.4f, "the halt ends");
        Step(2);
        Assert.True(hammer == null);
    }

    [Fact]
    public void ANewRunStartsNeitherHaltedNorSlowedNorGrown()
    {
        StartPowerRun(selectedCat: 1);
        SupperButtonStatus.Raise(1, new clsAudio());     // mid-hammer
        SupperButtonStatus.Raise(2, new clsAudio());     // mid-flash
        // Set directly, without the power, so no timer is running that could clear it.
        MyCharacter.isHulkPowerAndFootBallPower = true;
        HammerHead.isHammerHit = true;
        Assert.True(HammerHead.isTemHalt);
        Host.LoadScene("Game");
        // These are read before any step, so loading the scene must already have reset the flash,
        // the halt, the strike and the time scale.
        Assert.False(MyCharacter.isFlashPowerActive);
        Assert.False(HammerHead.isTemHalt);
        Assert.False(HammerHead.isHammerHit);
        Assert.Equal(1f, Time.timeScale);
        Step(5);
        // The growth flag is checked only after a few steps. The halt and time scale are read
        // again to show that the interrupted hammer and flash do not come back.
        Assert.False(MyCharacter.isHulkPowerAndFootBallPower);
        Assert.False(HammerHead.isTemHalt);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AGrownCatThrowsTheCarItRunsIntoAndPlaysItsHit()
    {
        StartPowerRun();
        // The flag alone makes the cat count as grown here; its size is left as it was.
        MyCharacter.isHulkPowerAndFootBallPower = true;
        // The car has the shape of the car templates: the root carries the car tag and the mover,
        // a child carries the collider and the obstacle tag.
        var car = new GameObject("Car") { tag = Tags.Car };
        car.transform.position = Cat.transform.position + new Vector3(0, -1f, 1.5f);
        var mf = car.AddComponent<MovingForward>();
        var body = new GameObject("Body") { tag = Tags.Obstacles };
        body.transform.SetParent(car.transform, false);
        var box = body.AddComponent<BoxCollider>();
        _played.Clear();
        // The collision is handed over directly with the child's collider, so the test does not
        // rely on physics contact, and the handler has to find the car from its body.
        Cat.HandelOnCollistion(box, false, 0);
        Assert.Contains(Cat.HulkHitSound, _played);
        Advance(0.2f);
        Assert.True(mf.isSupperManPowerActive);
        // Having a new parent is the sign that the car was picked up.
        Assert.True(mf.NewParent != null);
        Assert.True(body != null, "the thrown car is carried off, not destroyed");
        MyCharacter.isHulkPowerAndFootBallPower = false;
    }
}
