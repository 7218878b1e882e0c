/*
 * Drives the fortune wheel in its real scene, from input through the spin to the payout and the
 * popup. Open stores the wallet and then loads the scene. Land skips the spin and pays a chosen
 * segment, for tests that care about prizes; the others start a spin by input or SpeeinWHeel and
 * step until isStartRotating falls. Each payout opens the popup, which takes the wheel out of use
 * until it is answered. The chosen segment is static, so Dispose sets it back after each test.
 */
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

/// <summary>The fortune wheel: segment prizes, the question draw, Bankrupt, the spin's length by frame rate, the
/// swipe rule, one payout per spin, the popup's waits and the winner under the arrow.</summary>
public class WheelTests : GameTest
{
    /// <summary>
    /// The property bears the name of its type, so Wheel.Spins goes to the object in the scene
    /// while Wheel.WheelSelection and Wheel.MenuScene reach static members. Those two still work
    /// when the scene has been left and no wheel can be found.
    /// </summary>
    Wheel Wheel => Object.FindObjectOfType<Wheel>()!;
    WheelGIfts Popup => Wheel.wheelGIfts!;

    /// <summary>
    /// Without this the last segment would carry over into the next test, since static state
    /// outlives the host.
    /// </summary>
    public override void Dispose()
    {
        Wheel.WheelSelection = enumWheelSelection.Qustion;
        base.Dispose();
    }

    /// <summary>
    /// The counters are written before the scene loads, so that the wheel starts from them. The
    /// steps afterwards let the scene's objects run their first frames before a test touches them.
    /// </summary>
    void Open(int coins = 0)
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.CoinsInHand, coins);
        // a stored key count: no first start's grant
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        Host.LoadScene(FortuneWheelScene.Name);
        Step(3);
    }

    /// <summary>Stops the wheel on a segment as the arrow's trigger would and pays it.</summary>
    void Land(enumWheelSelection s)
    {
        Wheel.WheelSelection = s;
        Wheel.UpdateGift();
    }

    static string Label(Button? b) => RewardLabels.Of(b)!.text;

    /// <summary>
    /// The names do not settle the prizes: C10000 pays 2000 coins, and SupperPower raises the
    /// stored ShieldLevel.
    /// </summary>
    public static TheoryData<enumWheelSelection, int, string, int, int> Segments => new()
    {
        // segment, coins added, other stored key, its rise, coins won this visit
        { enumWheelSelection.C100, 100, "", 0, 100 },
        { enumWheelSelection.C200, 200, "", 0, 200 },
        { enumWheelSelection.C500, 500, "", 0, 500 },
        { enumWheelSelection.C1000, 1000, "", 0, 1000 },
        { enumWheelSelection.C10000, 2000, "", 0, 2000 },
        { enumWheelSelection.SupperPower, 0, "ShieldLevel", 1, 0 },
        { enumWheelSelection.Life, 0, "KeyInHand", 1, 0 },
        { enumWheelSelection.Magnet, 0, "MagnetInHjand", 1, 0 },
        { enumWheelSelection.StreeingWheel, 0, "KartInHand", 1, 0 },
        { enumWheelSelection.Shoue, 0, "JumpShoueInHand", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Each_segment_pays_its_prize_into_the_wallet_and_the_visit_account(enumWheelSelection s, int coins, string key, int rise, int won)
    {
        Open(coins: 300);
        // A shield level that was never stored counts as 1, while the other counters start at 0.
        // With a default of 0 the expected level would be one too low.
        int before = key == "" ? 0 : Prefs.GetInt(key, key == "ShieldLevel" ? 1 : 0);
        Land(s);
        Assert.Equal(300 + coins, ShopData.CoinsInHand);
        Assert.Equal(300 + coins, Prefs.GetInt(PrefKeys.CoinsInHand));
        if (key != "") Assert.Equal(before + rise, Prefs.GetInt(key));
        Assert.Equal(won.ToString(), Wheel.Coins!.text);
        // Items adds up coins for a coin segment and pieces for an item segment, hence the 1.
        Assert.Equal(coins > 0 ? coins : 1, Wheel.WheelGifts.First(g => g.selection == s).Items);
        Assert.True(Popup.gameObject.activeSelf);
        // The last arm stands for Shoue, the one item segment of the table that is not named above
        // it.
        var label = RewardLabels.Of(coins > 0 ? Popup.CoinBag : s switch
        {
            enumWheelSelection.SupperPower => Popup.Shield,
            enumWheelSelection.Life => Popup.Life,
            enumWheelSelection.Magnet => Popup.Magnet,
            enumWheelSelection.StreeingWheel => Popup.Kart,
            _ => Popup.JumpShoue,
        })!;
        // Being active in the hierarchy needs the display and all its parents to be on, so this
        // also proves that the player could see it inside the popup.
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal(coins > 0 ? coins + " Coins" : "+ 1", label.text);
    }

    [Fact]
    public void The_item_segments_count_on_their_buttons_and_SupperPower_on_the_shield()
    {
        Open();
        Assert.False(Wheel.Shield!.interactable);
        Land(enumWheelSelection.SupperPower);
        Land(enumWheelSelection.SupperPower);
        Assert.True(Wheel.Shield.interactable);
        Assert.Equal("2", Label(Wheel.Shield));
        // The level starts at 1 and two prizes make 3, while the button shows the 2 won on this
        // visit.
        Assert.Equal(3, ShopData.ShieldLevel);
        Assert.Equal("0", Label(Wheel.Magnet));
    }

    [Fact]
    public void A_coin_prize_of_the_question_mark_is_paid_and_counted_on_its_segment_but_not_as_coins_won()
    {
        Open(coins: 0);
        // the third of the ten question prizes is that of C10000
        Draws.Use(2);
        Land(enumWheelSelection.Qustion);
        Assert.Equal(2000, ShopData.CoinsInHand);
        // The wallet and the segment's Items rise by 2000 but the shown total stays at 0, so that
        // text is not the full account of what Bankrupt takes back.
        Assert.Equal("0", Wheel.Coins!.text);
        Assert.Equal(2000, Wheel.WheelGifts.First(g => g.selection == enumWheelSelection.C10000).Items);
        Assert.Equal("2000 Coins", RewardLabels.Of(Popup.CoinBag)!.text);
        // a later Bankrupt takes it back all the same
        Land(enumWheelSelection.Bankrupt);
        Assert.Equal(0, ShopData.CoinsInHand);
        Assert.True(Popup.Bank!.activeSelf);
    }

    [Fact]
    public void Bankrupt_takes_back_this_visit_only()
    {
        Open(coins: 5000);
        // The wallet is already loaded at this point, so the store and the copy in memory both
        // have to be set; otherwise the prize would be added to the old count.
        Prefs.SetInt(PrefKeys.MagnetInHjand, 2);
        ShopData.MagnetInHjand = 2;
        Land(enumWheelSelection.C1000);
        Land(enumWheelSelection.Magnet);
        Assert.Equal(6000, ShopData.CoinsInHand);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.MagnetInHjand));
        Assert.Equal("1", Label(Wheel.Magnet));

        // The coins go from 6000 back to 5000 and the magnets from 3 to 2: what the player brought
        // along stays.
        Land(enumWheelSelection.Bankrupt);
        Assert.Equal(5000, ShopData.CoinsInHand);
        Assert.Equal(5000, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.MagnetInHjand));
        Assert.Equal("0", Wheel.Coins!.text);
        foreach (var b in new[] { Wheel.Life, Wheel.Magnet, Wheel.Shield, Wheel.Shoue, Wheel.Kart })
        {
            Assert.Equal("0", Label(b));
            Assert.False(b!.interactable);
        }
        Assert.All(Wheel.WheelGifts.Where(g => g.selection != enumWheelSelection.Qustion && g.selection != enumWheelSelection.Bankrupt), g => Assert.Equal(0, g.Items));
    }

    /// <summary>
    /// The speed is in degrees per frame and the length in seconds, so more frames mean more
    /// turning. An even slowdown from 30 to 0 averages 15 degrees: 900 frames give 13500 degrees or
    /// 37.5 turns, and 450 frames give 6750 or 18.75.
    /// </summary>
    [Theory]
    [InlineData(60, 900, 37.5f)]
    [InlineData(30, 450, 18.75f)]
    public void A_spin_at_30_degrees_a_frame_lasts_15_seconds_and_turns_further_at_a_higher_frame_rate(int fps, int frames, float turns)
    {
        Open();
        Host.frameDelta = 1f / fps;
        // Equal limits take the chance out of the starting speed.
        Wheel.SpinMinSpeed = Wheel.SpinMaxSpeed = 30f;
        float turned = 0f, last = Wheel.transform.eulerAngles.Z;
        Wheel.SpeeinWHeel();
        int n = 0;
        // The frame limit ends the loop if the wheel never stops; the range check below then
        // reports it.
        while (Wheel.isStartRotating && n < 5000)
        {
            Step();
            float now = Wheel.transform.eulerAngles.Z;
            // The angle jumps back at 360, so the step is brought into the range 0 to 360: from
            // 350 to 20 the difference of -330 becomes 30. This holds while a frame turns the
            // wheel forward by less than a full circle.
            turned += ((now - last) % 360f + 360f) % 360f;
            last = now;
            n++;
        }
        Assert.InRange(n, frames - 2, frames + 2);
        Assert.InRange(turned / 360f, turns - 0.2f, turns + 0.2f);
        Assert.True(Popup.gameObject.activeSelf);
    }

    /// <summary>
    /// The vertical distance alone decides, in either direction: half a pixel is too little, one is
    /// enough, and 80 pixels sideways do nothing.
    /// </summary>
    public static TheoryData<float, float, bool> Swipes => new()
    {
        // horizontal and vertical movement between press and release, whether it spins
        { 0f, 0f, false },
        { 0f, 0.5f, false },
        { 0f, 1f, true },
        { 0f, -40f, true },
        { 80f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_release_one_pixel_or_more_above_or_below_its_press_spins(float dx, float dy, bool spins)
    {
        Open();
        var at = new Vector2(300f, 300f);
        Input.PressMouse(at);
        Step();
        Input.ReleaseMouse(at + new Vector2(dx, dy));
        Step(2);
        Assert.Equal(spins, Wheel.isStartRotating);
        Assert.Equal(spins ? 1 : 0, Wheel.Spins);
    }

    [Fact]
    public void A_tap_on_the_spin_button_that_also_moves_a_pixel_starts_one_spin_and_pays_once()
    {
        Open(coins: 0);
        // A slow start keeps the spin within the 5 seconds allowed for it below.
        Wheel.SpinMinSpeed = Wheel.SpinMaxSpeed = 4f;
        var button = GameObject.Find("SpinButton")!.GetComponent<RectTransform>()!;
        var centre = UiPoint(button);
        Input.PressMouse(centre);
        Step();
        // The release still lies on the button but one pixel higher, so it counts both as a click
        // and as a swipe. The two ways to start must end in a single spin.
        Input.ReleaseMouse(centre + new Vector2(0f, 1f));
        Step(2);
        Assert.Equal(1, Wheel.Spins);
        // a second press during the spin does nothing
        Wheel.SpeeinWHeel();
        Input.PressKey(KeyCode.Space);
        Step(3);
        Assert.Equal(1, Wheel.Spins);
        Until(() => !Wheel.isStartRotating, 5f, "the spin ends");
        // Where the wheel lands is left open, so the sum over all segments stands for the payout.
        // Bankrupt is the one result that may leave it at 0.
        int paid = Wheel.WheelGifts.Sum(g => g.Items);
        Assert.True(paid > 0 || Wheel.WheelSelection == enumWheelSelection.Bankrupt);
        // Thirty more frames give a second payout the chance to show itself.
        Step(30);
        Assert.Equal(paid, Wheel.WheelGifts.Sum(g => g.Items));
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite each other, so their mean is the centre of the
    /// button, wherever the layout has put it.
    /// </summary>
    static Vector2 UiPoint(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void The_popup_ignores_taps_for_half_a_second_and_the_wheel_its_input_for_half_a_second_after_the_answer()
    {
        Open();
        Land(enumWheelSelection.C100);
        Assert.False(Wheel.isWheelActive);
        Assert.False(Popup.WheelRoot!.activeSelf);
        // At 0.3 seconds the tap is too early and is dropped, not kept for later. The next 0.3
        // seconds bring the total past the half second, so the back key then counts.
        Advance(0.3f);
        Input.PressMouse(new Vector2(600f, 300f));
        Step();
        Input.ReleaseMouse(new Vector2(600f, 300f));
        Step();
        Assert.Equal(0, Popup.Requests);
        Assert.True(Popup.gameObject.activeSelf);

        Advance(0.3f);
        // the back key counts as a tap; without the ad player the answer comes at once
        Input.PressKey(KeyCode.Escape);
        Step(2);
        Assert.Equal(1, Popup.Requests);
        Assert.False(Popup.gameObject.activeSelf);
        Assert.True(Popup.WheelRoot.activeSelf);
        Assert.True(Popup.GameRootUI!.activeSelf);
        Assert.False(Wheel.isWheelActive);
        Input.PressMouse(new Vector2(300f, 300f));
        Step();
        // A move of 40 pixels down would start a spin on an active wheel, so Spins staying at 0
        // shows that the pause is at work.
        Input.ReleaseMouse(new Vector2(300f, 260f));
        Step();
        Assert.Equal(0, Wheel.Spins);
        Advance(0.5f);
        Assert.True(Wheel.isWheelActive);
        Assert.Equal(FortuneWheelScene.Name, SceneManager.GetActiveScene().name);
        // The same key that answered the popup now leaves for the menu, because the popup is
        // closed and the wheel is active again.
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal(Wheel.MenuScene, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(9f)]
    [InlineData(13f)]
    public void The_prize_is_the_segment_under_the_arrow_when_the_wheel_stops(float speed)
    {
        Open();
        Wheel.SpinMinSpeed = Wheel.SpinMaxSpeed = speed;
        Wheel.SpeeinWHeel();
        Until(() => !Wheel.isStartRotating, 10f, "the spin ends");
        // segment i sits at 90 + 30 i degrees on the wheel, which has turned by its angle
        float angle = Wheel.transform.eulerAngles.Z;
        // The arrow and segment 0 are both at 90 degrees, so the two cancel out and the wheel's
        // turn remains, counted backwards. At an angle of 330 this gives -330, which becomes 30,
        // so segment 1 is under the arrow.
        float underArrow = ((90f - angle - 90f) % 360f + 360f) % 360f;
        // The remainder closes the circle: 350 degrees rounds to 12, which is segment 0 again. The
        // cast below relies on the enum's values following the order of the segments on the wheel.
        int expected = (int)MathF.Round(underArrow / 30f) % 12;
        float off = MathF.Abs(underArrow - expected * 30f);
        if (off > 14f) return; // on a boundary between two segments
        Assert.Equal((enumWheelSelection)expected, Wheel.WheelSelection);
    }
}
