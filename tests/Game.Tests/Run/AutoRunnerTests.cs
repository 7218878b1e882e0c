/*
 * Runs the game with its AutoRunner forced on and judges it from outside: by the metres run, by
 * whether the cat is dead and by which arrow keys were released in a frame. A test starts its run
 * first, because the preferences and the random seed go in through the StartRun callback and the
 * bot is looked up in the running scene. After that the bot acts only as frames are stepped, so
 * the cat's fields show the state after the latest step.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Run;

/// <summary>The <c>--autoplay</c> bot in endless runs: it keeps the cat alive, and it plays with the arrow keys.</summary>
public class AutoRunnerTests : RunTestBase
{
    const float Distance = 2000f;

    void StartEndless(int city, int seed) => StartRun(() =>
    {
        Prefs.SetInt(PrefKeys.IsInfinity, 1);
        Prefs.SetInt(PrefKeys.CityID, city);
        Random.InitState(seed);
    });

    /// <summary>
    /// Finds the bot in the scene instead of making one, so a run must have been started; without a
    /// bot the test fails here.
    /// </summary>
    AutoRunner Bot()
    {
        var bot = Object.FindObjectOfType<AutoRunner>();
        Assert.NotNull(bot);
        bot.ForceOn = true;
        return bot;
    }

    /// <summary>
    /// Two seeds for each of four cities, eight runs in all, so a pass does not rest on one random
    /// street.
    /// </summary>
    public static TheoryData<int, int> CitiesAndSeeds => new()
    {
        { Cities.Normal, 3 }, { Cities.Normal, 11 },
        { Cities.China, 3 }, { Cities.China, 11 },
        { Cities.Italy, 3 }, { Cities.Italy, 11 },
        { Cities.Mixed, 3 }, { Cities.Mixed, 11 },
    };

    [Theory, MemberData(nameof(CitiesAndSeeds))]
    public void TheBotRunsTwoThousandMetresOfAnEndlessRunWithoutDying(int city, int seed)
    {
        StartEndless(city, seed);
        Bot();
        // about 400 s of run at the endless speeds; the limit only stops a cat that stands still
        TryUntil(() => Cat.isGameOver || MyCharacter.MetersRun >= Distance, 900f);
        // The wait can end by death, by distance or by time. Death is checked first because its
        // message names the place; a run that only timed out passes here and fails on the
        // distance.
        Assert.False(Cat.isGameOver, "the cat died at " + MyCharacter.MetersRun.ToString("0") + " m on "
            + MyCharacter.lastCollisionTile + (Cat.temCol ? " (" + Cat.temCol!.name + ")" : ""));
        Assert.True(MyCharacter.MetersRun >= Distance);
    }

    [Fact]
    public void OnTheDragonTheBotLiftsTheJetPackOverTheWater()
    {
        // level 80 of the second city starts on the dragon, whose jet pack runs on the ground until a jump lifts it,
        // and its street has water at 140 m
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.CityID, Cities.China);
            // The stored level counts from zero, so 79 is level 80.
            Prefs.SetInt(PrefKeys.CurrentLevelNoChina, 79);
            Prefs.SetInt(PrefKeys.IsInfinity, 0);
            Random.InitState(80);
        });
        Bot();
        TryUntil(() => Cat.isInJetPack, 30f);
        Assert.Equal(5, Cat.intSpacailItemIndex);
        // The goal lies 260 m past the water, so a cat alive there has crossed it.
        TryUntil(() => Cat.isGameOver || MyCharacter.MetersRun >= 400f, 120f);
        Assert.False(Cat.isGameOver, "the cat died at " + MyCharacter.MetersRun.ToString("0") + " m on " + MyCharacter.lastCollisionTile);
    }

    [Fact]
    public void ThePlayersKeysStillReachTheCatAndTheHostGetsItsInputBackWhenTheRunGoes()
    {
        StartRun();
        // Colliders on inactive children are switched off too, so no obstacle can end the run
        // before the key is tried.
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacles))
            foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        Bot();
        // The bot needs a frame to put its own source in place.
        Step();
        var input = Loop.Get<InputSystem>();
        Assert.NotSame(Input, input.source);            // the bot's keys are added to the host's
        Assert.Equal(enumposition.Rigt1, Cat.CurrentPosition);
        Input.PressKey(KeyCode.RightArrow);
        Step(2);
        Assert.Equal(enumposition.Right, Cat.CurrentPosition);

        Host.LoadScene("Game");
        Step(2);
        Assert.Same(Input, input.source);
    }

    [Fact]
    public void EveryMoveOfTheBotIsAnArrowKeyReadByTheCat()
    {
        StartEndless(Cities.Normal, 5);
        Bot();
        int lanes = 0, jumps = 0, slides = 0;
        var lane = Cat.CurrentPosition;
        // Last frame's values, taken before the first step; a move is recognised by its difference
        // from them.
        bool sliding = Cat.isSlidingDown, queued = Cat.isOtherJumpActive;
        float vy = Cat.MoveVector.Y;
        for (int frame = 0; frame < 60 * 90 && !Cat.isGameOver; frame++)
        {
            Step();
            // The full name is needed because plain Input is the test's own key and mouse driver.
            bool left = CityCat.Engine.Input.GetKeyUp(KeyCode.LeftArrow), right = CityCat.Engine.Input.GetKeyUp(KeyCode.RightArrow);
            bool up = CityCat.Engine.Input.GetKeyUp(KeyCode.UpArrow), down = CityCat.Engine.Input.GetKeyUp(KeyCode.DownArrow);
            if (Cat.CurrentPosition != lane)
            {
                // Any change that is not one lane to the left must have the right key.
                bool wentLeft = Cat.CurrentPosition == MyCharacter.NextLane(lane, true);
                Assert.True(wentLeft ? left : right, "a lane change without its key");
                lanes++;
            }
            // a jump starts with the jump speed; one asked for in the air is made on landing
            if (Cat.MoveVector.Y > Cat.JumpPower * 0.9f && vy <= Cat.JumpPower * 0.9f)
            {
                // With a JumpPower of 15 the mark is 13.5, and only the frame that rises past it
                // counts. The queued flag is last frame's, since it is cleared when the waiting
                // jump is made.
                Assert.True(up || queued, "a jump without its key");
                jumps++;
            }
            if (Cat.isSlidingDown && !sliding)
            {
                Assert.True(down, "a slide without its key");
                slides++;
            }
            lane = Cat.CurrentPosition;
            sliding = Cat.isSlidingDown;
            queued = Cat.isOtherJumpActive;
            vy = Cat.MoveVector.Y;
        }
        Assert.False(Cat.isGameOver);
        // Without any moves the checks in the loop would pass without testing anything.
        Assert.True(lanes > 0 && jumps + slides > 0, $"the bot made {lanes} lane changes, {jumps} jumps and {slides} slides");
    }
}
