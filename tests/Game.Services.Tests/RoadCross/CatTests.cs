/*
 * Plays the road-crossing scene through the cat's real inputs and checks how it moves, looks and
 * ends the game. A test calls StartCross, often puts the cat where it has room, then feeds keys,
 * drags or a hit message and steps time. Keys and stick both steer the cat, whose direction in
 * turn decides the smoke puff. A blow takes over from steering and leads to the game over panel,
 * through a timer or through the boundary, and only the boundary also switches the cat off.
 */
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.RoadCross;

/// <summary>
/// The road-crossing cat: steered by the keys, by the on-screen stick and by a drag on the free screen; its smoke
/// puff; knocked away by a blow it flies until the game ends 3 s later or at once at the boundary; the stick lets
/// go when a covering ad closes.
/// </summary>
public sealed class CatTests : CrossTestBase
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle whatever the pivot. The
    /// tests use the result as a pointer position, which holds only while the canvas's world units
    /// are screen pixels.
    /// </summary>
    static Vector2 Centre(Component widget)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2f;
        return new Vector2(mid.X, mid.Y);
    }

    /// <summary>
    /// Looked up afresh at each use. The lookup has to find the stick while it is hidden too,
    /// because the blow and boundary tests read its activeSelf.
    /// </summary>
    VirtualJoystick Stick => VirtualJoystick.Find(CatCrosser.JoystickName)!;

    public static TheoryData<KeyCode, Vector3> Keys => new()
    {
        { KeyCode.UpArrow, Vec3.Forward },
        { KeyCode.DownArrow, Vec3.Back },
        { KeyCode.LeftArrow, Vec3.Left },
        { KeyCode.RightArrow, Vec3.Right },
        { KeyCode.W, Vec3.Forward },
        { KeyCode.D, Vec3.Right },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_held_key_runs_the_cat_its_way_at_its_speed_facing_where_it_goes(KeyCode key, Vector3 way)
    {
        StartCross();
        Cat.transform.position = new Vector3(0f, 0.05f, 0f);   // the middle verge: room on every side
        Step(2);
        Input.KeyDown(key);
        // The cat gathers speed first, so the second measured below is run at full speed and
        // should cover Cat.speed units.
        Advance(0.6f);
        var from = Cat.transform.position;
        Advance(1f);
        var moved = Cat.transform.position - from;
        // Height is left out here and checked on its own further down.
        moved.Y = 0f;
        Assert.True(Vector3.Distance(moved, way * Cat.speed) < 0.15f, $"moved {moved} in a second");
        Assert.True(Vector3.Dot(Cat.transform.forward, way) > 0.99f, $"facing {Cat.transform.forward}");
        Assert.Equal(1f, Cat.anim.GetFloat(CatCrosser.SpeedParameter), 3);
        Assert.True(Cat.transform.position.Y < 0.1f, "the cat keeps to the ground");
        Input.KeyUp(key);
        Advance(1f);
        Assert.Equal(0f, Cat.anim.GetFloat(CatCrosser.SpeedParameter), 3);
    }

    [Fact]
    public void Dragging_the_stick_steers_the_cat_and_letting_go_stops_it()
    {
        StartCross();
        var centre = Centre(Stick);
        // The button stays down, so the stick keeps its deflection while the cat's run is
        // measured.
        Input.Drag(centre, centre + new Vector2(0f, 80f), frames: 8, release: false);
        Step(10);
        Assert.True(Stick.vertical > 0.9f, $"stick at {Stick.value}");
        var from = Cat.transform.position;
        Advance(0.5f);
        var moved = Cat.transform.position - from;
        Assert.True(moved.Z > 2.5f && MathF.Abs(moved.X) < 0.2f, $"moved {moved}");

        // Let go at the very point where the drag ended, so that the release adds no movement of
        // its own.
        Input.ReleaseMouse(centre + new Vector2(0f, 80f));
        Step(3);
        Assert.Equal(Vector2.Zero, Stick.value);
        from = Cat.transform.position;
        Advance(0.5f);
        Assert.True(Vector3.Distance(from, Cat.transform.position) < 0.05f);
    }

    [Fact]
    public void A_drag_on_the_free_screen_brings_the_stick_under_the_pointer_and_steers()
    {
        StartCross();
        var home = ((RectTransform)Stick.transform).anchoredPosition;
        var press = new Vector2(900f, 300f);
        Input.Drag(press, press + new Vector2(90f, 0f), frames: 8, release: false);
        Step(10);
        // The stick centres on the point of the press, not on the pointer, which is 90 pixels
        // further right by now. That offset is what gives the deflection.
        Assert.True(Vector2.Distance(Centre(Stick), press) < 2f, $"the stick is at {Centre(Stick)}, the press at {press}");
        Assert.True(Stick.horizontal > 0.9f, $"stick at {Stick.value}");
        var from = Cat.transform.position;
        Advance(0.5f);
        Assert.True(Cat.transform.position.X - from.X > 2.5f);

        Input.ReleaseMouse(press + new Vector2(90f, 0f));
        Step(3);
        Assert.Equal(Vector2.Zero, Stick.value);
        // The move to the press is only for the length of the drag; afterwards the stick is back
        // at its own place.
        Assert.Equal(home, ((RectTransform)Stick.transform).anchoredPosition);
    }

    [Fact]
    public void The_smoke_puff_starts_above_three_quarters_of_full_speed_and_stops_below_half()
    {
        StartCross();
        // Far to the left, so that the run to the right does not meet the boundary while samples
        // are taken.
        Cat.transform.position = new Vector3(-12f, 0.05f, 0f);
        Step(2);
        var seen = new List<(float speed, bool puffing)>();
        void Sample(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Step();
                seen.Add((Cat.direction.Length(), Cat.smokepuff.isEmitting));
            }
        }
        Input.KeyDown(KeyCode.RightArrow);
        Sample(40);
        Input.KeyUp(KeyCode.RightArrow);
        Sample(40);

        // The puff is taken to be off before the run, which the first sample between the two
        // limits has to match.
        bool before = false;
        int switches = 0;
        foreach (var (speed, puffing) in seen)
        {
            // Between the limits the puff keeps its last state: at speed 0.6 it is off while the
            // cat speeds up and on while it slows down. This keeps it from flickering around a
            // single limit, and so exactly two switches are expected.
            if (speed > CatCrosser.PuffStart) Assert.True(puffing, $"no puff at speed {speed}");
            else if (speed < CatCrosser.PuffStop) Assert.False(puffing, $"a puff at speed {speed}");
            else Assert.Equal(before, puffing);
            if (puffing != before) switches++;
            before = puffing;
        }
        Assert.Equal(2, switches);
        // These two make sure that the band between the limits was sampled both on the way up and
        // on the way down; otherwise the rule above might have passed untested.
        Assert.Contains(seen, s => s.speed > 0.5f && s.speed < 0.75f && s.puffing);
        Assert.Contains(seen, s => s.speed > 0.5f && s.speed < 0.75f && !s.puffing);
    }

    [Fact]
    public void A_knocked_away_cat_flies_up_and_the_game_ends_three_seconds_later()
    {
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.CoinsInHand, 50);
        StartCross();
        Pick();
        var from = Cat.transform.position;
        Cat.gameObject.SendMessage(CatCrosser.HitMessage, Vector3.Zero);   // straight up: no wall before the timer
        Step();
        Assert.True(Cat.hitted);
        // The blow had no direction, yet the cat goes straight up, so the upward part is added by
        // the cat itself.
        Assert.Equal(Vector3.UnitY, Cat.direction);
        Assert.False(Stick.gameObject.activeSelf, "the stick is hidden");
        Assert.True(Cat.anim.GetBool(CatCrosser.HitParameter));
        Step(3);
        Assert.True(Cat.anim.GetCurrentAnimatorStateInfo(0).IsName(CatCrosser.FallingState));
        Assert.True(Cat.smokepuff.isEmitting);

        Advance(1f);
        // A thrown cat flies at twice its running speed; the factor 0.9 allows for a slightly
        // shorter climb.
        Assert.True(Cat.transform.position.Y - from.Y > 1f * Cat.speed * 2f * 0.9f, $"flew {Cat.transform.position - from}");
        Advance(1.85f);
        // 4 frames, 1 s and 1.85 s make about 2.92 s, just before the end at 3 s. Another 0.25 s
        // brings it to 3.17 s.
        Assert.False(Game.gameOverPanel.activeSelf);
        Advance(0.25f);
        Assert.True(Game.gameOverPanel.activeSelf);
        // The stored coins have gone from 50 to 60 by the time the panel shows.
        Assert.Equal(60, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.True(Cat.gameObject.activeSelf, "the timer, not the boundary, ended it");
    }

    public static TheoryData<string, Vector3> Walls => new()
    {
        { "west", Vec3.Left },
        { "east", Vec3.Right },
        { "south", Vec3.Back },
        { "north", Vec3.Forward },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_cat_that_leaves_the_field_ends_the_game_at_once(string wall, Vector3 way)
    {
        StartCross();
        // The edge is a distance from the centre, taken as positive on each side; PlaySouth is a
        // coordinate and has its sign turned. The start is then 1.5 units inside the edge in the
        // direction of travel.
        var edge = way.X != 0f ? CatCrossField.PlayHalfWidth * MathF.Abs(way.X) : way.Z > 0 ? CatCrossField.PlayNorth : -CatCrossField.PlaySouth;
        var start = way.X != 0f ? new Vector3(way.X * (edge - 1.5f), 0.05f, -13.5f) : new Vector3(8f, 0.05f, way.Z * (edge - 1.5f));
        Cat.transform.position = start;
        Step(2);
        // The controller is pushed directly, 0.2 units a frame, so 8 pushes cover the 1.5 units
        // and 60 are ample. The loop ends with the panel, as the game stands still from then on.
        for (int i = 0; i < 60 && !Game.gameOverPanel.activeSelf; i++)
        {
            Cat.control.Move(way * 0.2f);
            Step();
        }
        Assert.True(Game.gameOverPanel.activeSelf, "no game over at the " + wall + " edge");
        Assert.False(Cat.gameObject.activeSelf);
        Assert.False(Stick.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_blown_cat_that_reaches_the_boundary_ends_the_game_before_its_timer()
    {
        StartCross();
        Cat.transform.position = new Vector3(12f, 0.05f, 0f);
        Step(2);
        Cat.gameObject.SendMessage(CatCrosser.HitMessage, Vector3.UnitX);
        // Only 0.6 s pass, far less than the 3 s of the timer, so the panel can only come from the
        // boundary. The inactive cat confirms it.
        Advance(0.6f);
        Assert.True(Game.gameOverPanel.activeSelf);
        Assert.False(Cat.gameObject.activeSelf);
    }

    [Fact]
    public void The_stick_lets_go_when_a_covering_ad_closes()
    {
        // Short latency and countdown keep the waits below brief. The settings are replaced before
        // the ads are initialized.
        AdsSettings.Override(AdsSettings.Parse("""{"simulation":{"default":{"latencySeconds":0.05,"countdownSeconds":0.2}}}""", AdsSettings.BuiltIn()));
        StartCross();
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);   // the simulated ad network answers
        MobileAds.Initialize();
        var ad = new InterstitialAd("sim-unit/interstitial-main");
        ad.LoadAd(new AdRequest.Builder().Build());
        // The ad runs on real time, so this wait and the ones below do not count game time.
        UntilRealTime(() => ad.IsLoaded(), 10f, "the ad loaded");

        var centre = Centre(Stick);
        Input.Drag(centre, centre + new Vector2(80f, 0f), frames: 6, release: false);
        Step(8);
        Assert.True(Stick.horizontal > 0.9f);
        var handle = Stick.handle!;
        Assert.True(handle.anchoredPosition.X > 50f);

        ad.Show();
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10f, "the ad covers the game");
        // the press is let go while the ad covers the game: the stick never hears of it
        Input.ReleaseMouse(centre + new Vector2(80f, 0f));
        UntilRealTime(() => AdsSimulation.ShownAdCountdownLeft <= 0, 10f, "the countdown");
        // The countdown has to run out first, then the ad can be closed.
        AdsSimulation.CloseShownAd();
        UntilRealTime(() => !AdsSimulation.IsShowingFullScreenAd && !AdsSimulation.IsApplicationPaused, 10f, "the ad closed");
        Step(3);

        // The value and the drawn handle are checked separately, since a handle left at its offset
        // would show a stick still held.
        Assert.Equal(Vector2.Zero, Stick.value);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        var from = Cat.transform.position;
        Advance(0.5f);
        Assert.True(Vector3.Distance(from, Cat.transform.position) < 0.05f, "the cat runs on after the ad");
    }
}
