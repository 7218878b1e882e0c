/*
 * Hands made-up item colliders straight to the cat's HandelOnCollistion or HandelItems, then
 * checks the run's counters, the wallet, the stored preferences, the sounds and what became of the
 * item. Except in the test of the running cat, StartPickUps comes first: it starts the run, holds
 * the cat, records sounds in _played and notes the wallet's counts, which later checks add to.
 * Item builds each collider far below the street, so a contact happens only when a test makes the
 * call. Fixed draws come from a ThiefDraw placed in the static Random.source, which must be
 * emptied again after use.
 */
using CityCat.Game;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Templates.PickUps;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.PickUps;

/// <summary>The thief's share is <see cref="Percent"/>; a draw of 0..99 gives 50; every other draw gives its lowest value.</summary>
sealed class ThiefDraw : IRandomSource
{
    /// <summary>
    /// Share in percent, handed out only for a draw between 30 and 100; with 50 a thief takes half.
    /// </summary>
    public int Percent = 50;
    public float NextValue() => 0f;
    /// <summary>
    /// The draw is recognised by its two bounds alone. If the game drew the share with other
    /// bounds, Percent would be ignored and the lowest value returned, so the thief tests depend on
    /// exactly 30 and 100.
    /// </summary>
    public int NextInt(int min, int max) => min == 30 && max == 100 ? Percent : min == 0 && max == 100 ? 50 : min;
}

/// <summary>What the cat does with each kind of pick-up it touches, in a run of the real scene.</summary>
public class PickUpTests : RunTestBase
{
    /// <summary>
    /// Kept in the order of playing, because tests compare whole sequences. xUnit makes a new
    /// instance for each case, so the list starts empty.
    /// </summary>
    readonly List<(string clip, float pitch)> _played = new();
    /// <summary>
    /// Wallet counts at the start of the test; checks use the difference from them and so don't
    /// depend on what the wallet holds at first.
    /// </summary>
    int _keys, _robots, _potions, _walletCoins;

    public override void Dispose()
    {
        // The source is static and outlives the test. Clearing it here covers a test that failed
        // before its own reset, which would otherwise leave its fixed draws to the next one.
        Random.source = null;
        base.Dispose();
    }

    /// <summary>A run whose cat is held still; the sounds it plays are recorded with their pitch.</summary>
    void StartPickUps()
    {
        StartRun();
        Cat.isGameOver = true;
        // Installed after StartRun, so sounds played while the run starts stay out of the list and
        // a test sees just those of its own contacts.
        RunServices.PlayHook = fx => _played.Add((fx.Clip!.name, fx.pitch));
        _keys = ShopData.KeyInHand;
        _robots = ShopData.RobotsInHand;
        _potions = ShopData.PotionInHand;
        _walletCoins = ShopData.CoinsInHand;
    }

    /// <summary>A pick-up far off the street, so only the contact handed over reaches the cat.</summary>
    static Collider Item(enumItemType kind, int coins = 0, string sound = "ItemSound")
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(0, -500, 0);
        var go = new GameObject(kind.ToString()) { tag = Tags.Items };
        // With false the item keeps its local position of zero and so lands on the holder, 500
        // below the street.
        go.transform.SetParent(holder.transform, false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var item = go.AddComponent<Items>();
        item.ItemsType = kind;
        item.Coins = coins;
        // The clip's name is what the play hook records, so the sound argument is the text a test
        // later looks for.
        item.clip = new clsAudio { Clip = Synth.Tone(sound, 440f, 0.05f) };
        return box;
    }

    /// <summary>
    /// A "+" in the sound column joins clips in the order they must be heard. The last row casts a
    /// bare number to the enum, and expects that such a kind changes nothing and stays in place.
    /// </summary>
    public static TheoryData<enumItemType, int, int, int, int, int, string, string> Kinds => new()
    {
        // kind, run coins, wallet coins, keys, robots, potions, sound ("item", "cat", "change", "none"), what becomes of the item
        { enumItemType.Coin, 1, 1, 0, 0, 0, "item", "hidden" },
        { enumItemType.Life, 0, 0, 1, 0, 0, "item", "destroyed" },
        { enumItemType.Gift, 0, 0, 0, 0, 0, "item", "destroyed" },
        { enumItemType.Robots, 0, 0, 0, 1, 0, "item", "destroyed" },
        { enumItemType.Potion, 0, 0, 0, 0, 1, "item", "destroyed" },
        { enumItemType.MoreCharacter, 0, 0, 0, 0, 0, "cat", "destroyed" },
        { enumItemType.Shield, 0, 0, 0, 0, 0, "item", "hidden" },
        { enumItemType.Magnet, 0, 0, 0, 0, 0, "item", "hidden" },
        // the rides play their own start sounds after the item's; the timed rides take their items (the jet pack
        // ends a kart first, with the kart's end sound, even when there is none)
        { enumItemType.Fly, 0, 0, 0, 0, 0, "item+RideRocket", "stays" },
        { enumItemType.kart, 0, 0, 0, 0, 0, "item+KartStart", "stays" },
        { enumItemType.JumpBall, 0, 0, 0, 0, 0, "item", "hidden" },
        { enumItemType.Motorcycle, 0, 0, 0, 0, 0, "RideMotorBike", "hidden" },
        { enumItemType.jumping_ball, 0, 0, 0, 0, 0, "RideBallLoop", "hidden" },
        { enumItemType.jet_pack, 0, 0, 0, 0, 0, "KartCrash+RideJetPack", "hidden" },
        { enumItemType.Trumpline, 0, 0, 0, 0, 0, "none", "stays" },
        { enumItemType.TrumplineLongJump, 0, 0, 0, 0, 0, "none", "stays" },
        { enumItemType.ninjacat_item, 0, 0, 0, 0, 0, "change", "destroyed" },
        { (enumItemType)23, 0, 0, 0, 0, 0, "none", "stays" },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void EachKindChangesTheRunAndTheWalletAsItShould(enumItemType kind, int runCoins, int walletCoins, int keys, int robots,
        int potions, string sound, string becomes)
    {
        // The wallet is noted before the contact, so the columns of the table are gains, not
        // totals.
        StartPickUps();
        var c = Item(kind, coins: kind == enumItemType.Coin ? 1 : 0);
        var go = c.gameObject;
        // True is expected for every row, even for those where nothing is taken, so the result
        // doesn't tell whether the item was used up.
        Assert.True(Cat.HandelOnCollistion(c, false, 0));

        Assert.Equal(runCoins, MyCharacter.Coins);
        Assert.Equal(_walletCoins + walletCoins, ShopData.CoinsInHand);
        Assert.Equal(_keys + keys, ShopData.KeyInHand);
        Assert.Equal(_robots + robots, ShopData.RobotsInHand);
        Assert.Equal(_potions + potions, ShopData.PotionInHand);
        // wallet items are stored at once; coins only when the run hands them over
        Assert.Equal(ShopData.KeyInHand, Prefs.GetInt(PrefKeys.KeyInHand));
        Assert.Equal(ShopData.RobotsInHand, Prefs.GetInt(PrefKeys.RobotsInHand));
        Assert.Equal(ShopData.PotionInHand, Prefs.GetInt(PrefKeys.PotionInHand));
        Assert.Equal(_walletCoins, Prefs.GetInt(PrefKeys.CoinsInHand));

        // A gift has no wallet column in the table; this counter and its score display are the
        // only count of it checked here.
        Assert.Equal(kind == enumItemType.Gift ? 1 : 0, Cat.GiftCount);
        Assert.Equal(kind == enumItemType.Robots ? 1 : 0, Cat.RobotsCount);
        Assert.Equal(kind == enumItemType.Potion ? 1 : 0, Cat.PotionCount);
        Assert.Equal(kind == enumItemType.Gift, Cat.GiftScore.activeSelf);
        Assert.Equal(kind == enumItemType.Robots, Cat.RobotScore.activeSelf);
        Assert.Equal(kind == enumItemType.Potion, Cat.PotionScore.activeSelf);
        // The range compares the enum's numbers. A kind inserted between these two would be
        // expected to set isTemCharacter as well, so the order of the enum matters here.
        Assert.Equal(kind is >= enumItemType.punkcat_item and <= enumItemType.football_cat_item, MyCharacter.isTemCharacter);

        // Turns the sound column into clip names: "item+KartStart" becomes ItemSound, then
        // KartStart. The words "cat" and "change" are looked up on the cat, whose clips have names
        // of their own, and any other word is taken as the clip's name.
        var expected = sound == "none" ? [] : sound.Split('+').Select(s => s switch
        {
            "item" => "ItemSound",
            "cat" => Cat.CharacterMultiplayer.Clip!.name,
            "change" => Cat.CharacterChangeAudio!.Clip!.name,
            _ => s,
        }).ToArray();
        Assert.Equal(expected, _played.Select(p => p.clip));

        // A destroyed object is gone only once the frame has been worked through, so the fate of
        // the item is checked after a step.
        Step();
        switch (becomes)
        {
            // The variable still holds a reference; it is the engine's own == that reports a
            // destroyed object as null. A hidden item differs in being alive but switched off.
            case "destroyed": Assert.True(go == null); break;
            case "hidden": Assert.True(go != null && !go.activeSelf); break;
            default: Assert.True(go != null && go.activeSelf); break;
        }
    }

    [Fact]
    public void TwoWalletItemsTakenInOneFrameBothCountAndAnItemIsTakenOnce()
    {
        StartPickUps();
        var first = Item(enumItemType.Life);
        var second = Item(enumItemType.Life);
        Cat.HandelOnCollistion(first, false, 0);
        // the cat's second collider touches the same key in the same step
        Cat.HandelOnCollistion(first, true, 0);
        // Three contacts but two keys: the repeated one with the first key adds nothing, while a
        // different key in the same frame does.
        Cat.HandelOnCollistion(second, false, 0);
        Assert.Equal(_keys + 2, ShopData.KeyInHand);
        Assert.Equal(_keys + 2, Prefs.GetInt(PrefKeys.KeyInHand));

        // The same for robots, whose count is kept twice: in the wallet, and for the run in
        // RobotsCount.
        var robot1 = Item(enumItemType.Robots);
        var robot2 = Item(enumItemType.Robots);
        Cat.HandelOnCollistion(robot1, false, 0);
        Cat.HandelOnCollistion(robot2, false, 0);
        Assert.Equal(_robots + 2, ShopData.RobotsInHand);
        Assert.Equal(2, Cat.RobotsCount);
    }

    /// <summary>
    /// The run gains the coin's value, and the first hover board's extra turns 1 into 2 there
    /// without touching the wallet. The wallet gains value times the sum of both multipliers: 1 x
    /// (2 + 1) = 3. The effect goes by the count before the coin: 50 and 100 show it, while 49, 95
    /// and 0 don't, although 95 + 10 passes 100.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, int, int> CoinRules => new()
    {
        // run coins before, coin value, ride extra, cat's multiplier, one-run extra multiplier,
        // 50-coin effect, run coins after, wallet gain
        { 50, 1, 0, 1, 0, true, 51, 1 },
        { 49, 1, 0, 1, 0, false, 50, 1 },
        { 0, 1, MyCharacter.FirstHoverBoardExtra, 1, 0, false, 2, 1 },
        { 0, 1, 0, 2, 1, false, 1, 3 },
        { 100, 10, 0, 1, 0, true, 110, 10 },
        { 95, 10, 0, 1, 0, false, 105, 10 },
        { 5, 10, 0, 1, 0, false, 15, 10 },
    };

    [Theory, MemberData(nameof(CoinRules))]
    public void ACoinCountsOnceForTheRunAndTimesTheMultiplierForTheWallet(int before, int value, int ride, int multiplier, int extra,
        bool effect, int after, int gain)
    {
        StartPickUps();
        // These four values stand in for the state of a run in progress and must be set after
        // StartPickUps, as the contact reads them.
        MyCharacter.Coins = before;
        Cat.intSpacailItemIndex = ride;
        Cat.LevelCoinMultiplayer = multiplier;
        MyCharacter.isExtrCoinMultiplayer = extra;
        var coin = Item(enumItemType.Coin, value);
        Cat.HandelOnCollistion(coin, false, 0);
        Assert.Equal(effect, Cat.coineffect.activeSelf);
        Assert.Equal(after, MyCharacter.Coins);
        Assert.Equal(_walletCoins + gain, ShopData.CoinsInHand);
        // RunState.WalletCoins follows what the wallet was given, not the run's own count; the
        // thief later takes its part from this number.
        Assert.Equal(gain, RunState.WalletCoins);
        Assert.False(coin.gameObject.activeSelf);
    }

    [Fact]
    public void CoinsLessThanHalfASecondApartClimbInPitchByAnEighthAndAPauseStartsAgain()
    {
        StartPickUps();
        // Coin number i, counted from 0, sounds at 1 + i x 0.125, so the eighth is at 1.875.
        // Eighths are exact in binary, which lets the list be compared without a tolerance.
        for (int i = 0; i < 8; i++)
        {
            Cat.HandelOnCollistion(Item(enumItemType.Coin, 1, "Coin"), false, 0);
            Advance(0.3f);
        }
        // Together with the 0.3 s at the end of the loop this makes 0.9 s since the eighth coin,
        // well past the half second, so the ninth is back at pitch 1.
        Advance(0.6f);
        Cat.HandelOnCollistion(Item(enumItemType.Coin, 1, "Coin"), false, 0);
        var pitches = _played.Select(p => p.pitch).ToList();
        Assert.Equal([1f, 1.125f, 1.25f, 1.375f, 1.5f, 1.625f, 1.75f, 1.875f, 1f], pitches);
    }

    [Fact]
    public void ACatRunningDownARowOfCoinsTakesThemAllWithAClimbingPitchAndEachSparkleInTurn()
    {
        // StartPickUps would hold the cat still; here it has to run into the coins, so the hook
        // and the wallet count are set by hand.
        StartRun();
        RunServices.PlayHook = fx => _played.Add((fx.Clip!.name, fx.pitch));
        _walletCoins = ShopData.CoinsInHand;
        // the start block's own row in the cat's lane, as the block switched on
        var start = LevelManager.BlocksInScene[0];
        // Single also demands that exactly one row lies within half a unit of the lane's centre;
        // none or two would fail here rather than give a misleading count.
        var row = start.GetComponentsInChildren<CoinSetRotationDelay>()
            .Single(r => MathF.Abs(r.transform.position.X - Cat.LaneX(Cat.CurrentPosition)) < 0.5f);
        // switched on again with a draw that shows its coins (not its gold bar or bomb)
        row.gameObject.SetActive(false);
        // The fixed source must be in place before the row is switched on, and is removed right
        // after so that the rest of the run draws as usual.
        Random.source = new ThiefDraw();
        row.gameObject.SetActive(true);
        Random.source = null;
        // The coins don't come back at once, so the test waits for them before the cat's way is
        // measured.
        Until(() => row.Coins.All(c => c.activeSelf), 3f, "the row's coins are back");
        float end = row.Coins.Max(c => c.transform.position.Z);
        // One unit beyond the farthest coin, so that the contact with the last one has happened
        // before counting.
        Until(() => Cat.transform.position.Z > end + 1f, 15f, "the cat runs past the row");

        Assert.All(row.Coins, c => Assert.False(c.activeSelf));
        Assert.Equal(row.Coins.Count, MyCharacter.Coins);
        Assert.Equal(_walletCoins + row.Coins.Count, ShopData.CoinsInHand);
        // A running cat can make other sounds, so only the clips named Coin are compared.
        var coins = _played.Where(p => p.clip == "Coin").Select(p => p.pitch).ToList();
        Assert.Equal(Enumerable.Range(0, row.Coins.Count).Select(i => 1f + i * MyCharacter.CoinPitchStep), coins);
        // The turn wraps after four sparkles: a row of 10 coins would leave it at 2.
        Assert.Equal(row.Coins.Count % 4, Cat.CoinActivIndex);
    }

    /// <summary>Coins taken one after another (sparkles in turn, sound, counters) allocate nothing once a few have
    /// been taken, and each one counts.</summary>
    [Fact]
    public void TakingCoinsAllocatesNothingOnceAFewHaveBeenTaken()
    {
        StartPickUps();
        int sounds = 0;
        // Replaces the recording hook, because a growing list would itself allocate during the
        // measurement.
        RunServices.PlayHook = _ => sounds++;
        // All 48 items are made beforehand: 8 to warm up, 20 to measure and 20 in reserve for a
        // second measurement.
        var coins = Enumerable.Range(0, 48).Select(_ => Item(enumItemType.Coin, 1)).ToList();
        for (int i = 0; i < 8; i++) Cat.HandelItems(coins[i], enumItemType.Coin, 0);
        // Takes coins 8 to 27; the reserve, 28 to 47, is touched only if this result isn't zero.
        long first = TakeCoins(coins, 8, 20);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of
        // ours allocates at every coin, so the next coins must then be clean
        if (first != 0) Assert.True(TakeCoins(coins, 28, 20) == 0, "the first coins allocated " + first + " bytes, the next too");
        // Depends on whether the reserve was used: 8 + 20, or 8 + 20 + 20. Each coin taken must
        // have counted, sounded and vanished.
        int taken = first != 0 ? 48 : 28;
        Assert.Equal(taken, MyCharacter.Coins);
        Assert.Equal(taken, sounds);
        Assert.All(coins.Take(taken), c => Assert.False(c.gameObject.activeSelf));
    }

    /// <summary>
    /// Returns the bytes allocated while taking the coins. The counter is that of the current
    /// thread, so work on other threads doesn't disturb it, and HandelItems is called directly to
    /// leave the contact handling out of the measurement.
    /// </summary>
    long TakeCoins(List<Collider> coins, int from, int count)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = from; i < from + count; i++) Cat.HandelItems(coins[i], enumItemType.Coin, 0);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheSparklesShowInTurnForTheCatsOwnCoinsOnlyAndNotAtAllOnALowEndDevice()
    {
        StartPickUps();
        // Listed in the order of their turn, as the index in this array is compared with i % 4.
        var sparkles = new[] { Cat.CoinColotStar, Cat.CoinColotStar1, Cat.CoinColotStar2, Cat.CoinColotStar3 };
        // Five coins for four sparkles: the fifth must light the first one again.
        for (int i = 0; i < 5; i++)
        {
            // Switched off before each coin, so that a sparkle still lit from the last one can't
            // hide a wrong turn.
            foreach (var s in sparkles) s.SetActive(false);
            Cat.HandelItems(Item(enumItemType.Coin, 1), enumItemType.Coin, 0);
            Assert.Equal(Enumerable.Range(0, 4).Select(k => k == i % 4), sparkles.Select(s => s.activeSelf));
        }
        foreach (var s in sparkles) s.SetActive(false);
        // a companion's coin shows none but moves the turn on
        Cat.HandelItems(Item(enumItemType.Coin, 1), enumItemType.Coin, 2);
        Assert.All(sparkles, s => Assert.False(s.activeSelf));
        // After five coins the turn stood at 5 % 4 = 1, and the companion's coin moved it to 2.
        Assert.Equal(2, Cat.CoinActivIndex);

        Peformance.isLowEndDevice = true;
        Cat.HandelItems(Item(enumItemType.Coin, 1), enumItemType.Coin, 0);
        Assert.All(sparkles, s => Assert.False(s.activeSelf));
        // On a low-end device the turn stands still too, unlike with a companion's coin.
        Assert.Equal(2, Cat.CoinActivIndex);
        // 5 of the cat's own, 1 of the companion and 1 on the low-end device: a coin without a
        // sparkle still counts.
        Assert.Equal(7, MyCharacter.Coins);
    }

    /// <summary>
    /// The strong powers refuse all three rides, another cat's ride only the rocket and the kart;
    /// the shoes are accepted beside a hover board, and shield and magnet are accepted in spite of
    /// either.
    /// </summary>
    public static TheoryData<enumItemType, bool, string, bool> Refusals => new()
    {
        // kind, hulk or football power, what another cat of the run does, refused
        { enumItemType.Fly, true, "", true },
        { enumItemType.kart, true, "", true },
        { enumItemType.JumpBall, true, "", true },
        { enumItemType.Fly, false, "board", true },
        { enumItemType.Fly, false, "flying", true },
        { enumItemType.kart, false, "jet pack", true },
        { enumItemType.kart, false, "animal", true },
        { enumItemType.JumpBall, false, "board", false },
        { enumItemType.Fly, false, "", false },
        { enumItemType.kart, false, "", false },
        { enumItemType.Shield, true, "board", false },
        { enumItemType.Magnet, true, "flying", false },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void RocketsAndKartsWaitWhileAnyCatRidesAndRidesWaitUnderTheStrongPowers(enumItemType kind, bool hulk, string other, bool refused)
    {
        StartPickUps();
        MyCharacter.isHulkPowerAndFootBallPower = hulk;
        if (other != "")
        {
            // a companion of the run, not even running
            var holder = new GameObject("Companion");
            // Switched off before the component is added, so its start-up code doesn't run and
            // only the flag set below tells the cats apart.
            holder.SetActive(false);
            var companion = holder.AddComponent<MyCharacter>();
            switch (other)
            {
                case "board": companion.isInHoverBord = true; break;
                case "flying": companion.isFlying = true; break;
                case "jet pack": companion.isInJetPack = true; break;
                case "animal": companion.isInPig = true; break;
            }
            // Being in the manager's list is what makes it one of the run's cats; the flag alone
            // would not be seen.
            Manager.Mc.Add(companion);
        }
        var item = Item(kind);
        Cat.HandelOnCollistion(item, false, 0);
        // Silence is the sign of a refusal: every accepted kind in the table plays at least one
        // sound.
        Assert.Equal(refused, _played.Count == 0);
        // a shield, a magnet or the shoes are taken (they go back to the free list); a refused ride stays where it is
        bool taken = !refused && kind is enumItemType.Shield or enumItemType.Magnet or enumItemType.JumpBall;
        // A rocket or kart is expected to stay even when accepted, so for those two only the sound
        // above tells acceptance from refusal.
        Assert.Equal(!taken, item.gameObject.activeSelf && item.enabled);
    }

    /// <summary>
    /// The same percentage is applied to both counts and fractions of a coin are dropped. With 20
    /// run coins, 10 credited and a share of 30, the run loses 6 and keeps 14 while the wallet
    /// loses 3; 99 percent of 7 is 6.93, so 6 go and 1 is left.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Thieves => new()
    {
        // run coins, coins the run gave the wallet, share taken, run coins after, wallet loss, thief shown
        { 0, 0, 60, 0, 0, false },
        { 10, 10, 50, 5, 5, true },
        { 10, 30, 50, 5, 15, true },     // a coin multiplier of 3: the run's count never rises
        { 20, 10, 30, 14, 3, true },     // the first hover board counts the run's coins twice
        { 7, 7, 99, 1, 6, true },
    };

    [Theory, MemberData(nameof(Thieves))]
    public void AThiefTakesItsShareOfTheRunsCoinsAndTheWalletsPartOfThem(int coins, int credited, int share, int after, int loss, bool shown)
    {
        StartPickUps();
        MyCharacter.Coins = coins;
        // Set apart from the run's coins, because multipliers and the hover board make the two
        // differ.
        RunState.WalletCoins = credited;
        Random.source = new ThiefDraw { Percent = share };
        Cat.HandelOnCollistion(Item(enumItemType.Thif, sound: "Thief"), false, 0);
        Random.source = null;
        Assert.Equal(after, MyCharacter.Coins);
        Assert.Equal(_walletCoins - loss, ShopData.CoinsInHand);
        Assert.Equal(credited - loss, RunState.WalletCoins);
        Assert.Equal(shown, Manager.Thife.activeSelf);
        // The effect and the sound come even when there is nothing to steal; only the thief's
        // figure depends on the run having coins.
        Assert.True(Cat.CoinGoesEffect.activeSelf);
        Assert.Equal(["Thief"], _played.Select(p => p.clip));
    }

    [Fact]
    public void ASecondThiefWithinHalfASecondIsIgnoredAndTheThiefHopsWithItsSack()
    {
        StartPickUps();
        var templates = new GameObject("Templates");
        // The templates hang under an inactive parent and so stay dormant; the copy made below has
        // no parent and is live.
        templates.SetActive(false);
        var built = PickUpTemplates.BuildAll(templates.transform, new ItemModels());
        var thief = Object.Instantiate(built.Of(enumItemType.Thif), new Vector3(0, -500, 0), Quaternion.Identity);
        // Gives the copy a frame to start before it is touched.
        Step();
        MyCharacter.Coins = 40;
        RunState.WalletCoins = 40;
        Random.source = new ThiefDraw { Percent = 50 };
        var c = thief.GetComponent<Collider>()!;
        Cat.HandelOnCollistion(c, false, 0);
        // The second contact of the same thief must not halve the coins again: 40 becomes 20, not
        // 10.
        Cat.HandelOnCollistion(c, true, 0);
        Advance(0.2f);
        Assert.True(thief.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Catch"));
        Advance(0.2f);
        // 0.4 s after the first theft, inside the half second, so the count stays at 20.
        Cat.HandelOnCollistion(Item(enumItemType.Thif), false, 0);
        Assert.Equal(20, MyCharacter.Coins);
        Advance(0.2f);
        // A further 0.2 s makes 0.6 s, so this thief is served and takes half of 20.
        Cat.HandelOnCollistion(Item(enumItemType.Thif), false, 0);
        Random.source = null;
        Assert.Equal(10, MyCharacter.Coins);
    }

    [Fact]
    public void ABombGoesBackToTheFreeListClearsTheObstaclesNearTheCatAndLeavesItsExplosion()
    {
        StartPickUps();
        var effect = new GameObject("Boom");
        var holder = new GameObject("Row");
        var bomb = Item(enumItemType.Bomb, sound: "Bomb");
        // Gives the bomb a parent, so that the check for none below proves it was detached.
        bomb.transform.SetParent(holder.transform, true);
        bomb.transform.position = Cat.transform.position + new Vector3(0, 0, 3);
        bomb.GetComponent<Items>()!.partical = effect;
        int stops = 0;
        // Kept in a variable so that the very same delegate can be removed from the static event,
        // in the finally block even when the contact throws; otherwise it would go on counting in
        // later tests.
        FlyStopDelegate count = () => stops++;
        MyCharacter.onFlyStop += count;
        try
        {
            Cat.HandelOnCollistion(bomb, false, 0);
        }
        finally
        {
            MyCharacter.onFlyStop -= count;
        }
        Assert.False(bomb.gameObject.activeSelf);
        Assert.True(bomb.transform.parent == null);
        Assert.Contains(bomb.gameObject, OBjectPooling.Instance.CarsPools);
        Assert.Equal(1, stops);
        // Searches inactive objects as well and goes by the name an instantiated copy receives, so
        // the original effect isn't counted.
        var copies = Object.FindObjectsOfType<Transform>(true).Where(t => t.name == "Boom(Clone)").ToList();
        var copy = Assert.Single(copies);
        // The bomb keeps its world position when it leaves its row, so it can still be compared.
        Assert.Equal(bomb.transform.position, copy.position);
        Assert.Equal(["Bomb"], _played.Select(p => p.clip));

        // a destroyed pick-up leaves the free list
        Object.Destroy(bomb.gameObject);
        Step();
        Assert.DoesNotContain(OBjectPooling.Instance.CarsPools, g => g != null && g.name == bomb.name);
    }

    [Fact]
    public void TheCoinsOfARunReachTheWalletWhenTheCatDies()
    {
        StartPickUps();
        for (int i = 0; i < 3; i++) Cat.HandelOnCollistion(Item(enumItemType.Coin, 1), false, 0);
        // Before the death the stored number is still the old one, which shows that the later rise
        // comes from the game over.
        Assert.Equal(_walletCoins, Prefs.GetInt(PrefKeys.CoinsInHand));
        // StartPickUps had set this to hold the cat; it is taken back so that the death finds a
        // cat still in play.
        Cat.isGameOver = false;
        Cat.GameOverAction();
        Step();
        Assert.Equal(_walletCoins + 3, Prefs.GetInt(PrefKeys.CoinsInHand));
    }

    [Fact]
    public void ANewRunStartsWithEveryItemCounterEmpty()
    {
        StartPickUps();
        Cat.HandelOnCollistion(Item(enumItemType.Coin, 1), false, 0);
        Cat.HandelOnCollistion(Item(enumItemType.Gift), false, 0);
        Cat.HandelOnCollistion(Item(enumItemType.Robots), false, 0);
        Cat.HandelOnCollistion(Item(enumItemType.Potion), false, 0);
        // The odd spawn point marks this entry, so that the check at the end can tell it from
        // entries the new run may have added itself.
        GroupItemPoint.SpawnedItems.Add(new clsSpawnedItems { ItemType = enumItemType.Thif, SpawnTimes = 99, LastSpawnPoint = 12345 });
        Assert.Equal(1, RunState.WalletCoins);
        var before = Manager;

        Host.LoadScene("Game");
        // Instance is tested first, since there may be no cat while the scene is being changed.
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 5f, "the next run");
        Assert.Equal(0, MyCharacter.Coins);
        Assert.Equal(0, RunState.WalletCoins);
        Assert.Equal((0, 0, 0), (Cat.GiftCount, Cat.RobotsCount, Cat.PotionCount));
        // the specials' flags belong to the run manager, which each run makes anew
        Assert.NotSame(before, Manager);
        Assert.DoesNotContain(GroupItemPoint.SpawnedItems, e => e.LastSpawnPoint == 12345);
    }
}
