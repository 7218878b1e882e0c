/*
 * Plays whole stages with the traffic switched off and compares the counters, texts and stored
 * coins of the game after each step. A test starts the scene with StartCross and then moves on
 * through ReachStage, Pick, FinishStage or WalkOnto; stages only ever go forward, so a test visits
 * them in rising order. Game over is sent to the game's object as a message instead of being
 * played out. Tests that look at the wallet write their preferences before the scene starts.
 */
namespace CityCat.Game.Tests.RoadCross;

/// <summary>
/// The stages of the road-crossing game as a player plays them: the cat walks onto the lit pick points and back to
/// the return point. Stage sizes, bombs per throw, the faster traffic from stage 11, points and coins, the payout at
/// game over.
/// </summary>
public sealed class StageTests : CrossTestBase
{
    [Fact]
    public void The_game_starts_in_stage_one_with_one_lit_point_and_the_return_point_out()
    {
        StartCross();
        Assert.Equal(1, Game.level);
        Assert.Single(LitPoints);
        Assert.False(Game.returnPoint.activeSelf);
        Assert.True(Game.pickPoints.Length >= 16);
        Assert.Equal("0", Game.scoreText.text);
        Assert.Equal("0/1", Game.itemsRemainingText.text);
        Assert.Equal("0", Game.totalItemsText.text);
        Assert.False(Game.gameOverPanel.activeSelf);
    }

    /// <summary>
    /// Rows must stay in rising stage order, because ReachStage does nothing when the game is
    /// already at or past the stage asked for. Items grow with the stage up to 10; bombs stay at 1
    /// through stage 10, then grow by one a stage to 5 at stage 14.
    /// </summary>
    public static TheoryData<int, int, int> Stages => new()
    {
        // stage, items lit, bombs per throw
        { 1, 1, 1 },
        { 2, 2, 1 },
        { 9, 9, 1 },
        { 10, 10, 1 },
        { 11, 10, 2 },
        { 12, 10, 3 },
        { 13, 10, 4 },
        { 14, 10, 5 },
        { 15, 10, 5 },
        { 17, 10, 5 },
    };

    [Fact]
    public void Each_stage_lights_its_items_and_throws_its_bombs()
    {
        StartCross();
        // One game runs through all the rows: between the rows for stages 2 and 9 it finishes
        // seven stages. The messages below name the stage, since a bare comparison in this loop
        // would not tell which row failed.
        foreach (var row in Stages)
        {
            int stage = (int)row[0], items = (int)row[1], bombs = (int)row[2];
            ReachStage(stage);
            Assert.True(items == LitPoints.Length, $"stage {stage}: {LitPoints.Length} points lit, {items} expected");
            Assert.True(items == Game.itemsToPick, $"stage {stage}: {Game.itemsToPick} items to pick, {items} expected");
            Assert.True(bombs == Game.maxBombsToInstance, $"stage {stage}: {Game.maxBombsToInstance} bombs per throw, {bombs} expected");
            Assert.Equal("0/" + items, Game.itemsRemainingText.text);
        }
    }

    [Fact]
    public void From_stage_eleven_each_stage_starts_the_traffic_sooner()
    {
        StartCross();
        ReachStage(10);
        // No step has been taken up to stage 10, so the range is compared exactly. Later stages
        // take 0.1 off both bounds each: three steps by stage 13 give 0.7 and 1.7, compared with a
        // tolerance for float rounding.
        Assert.Equal(new Vector2(1f, 2f), Traffic.minMaxInstanceTime);
        ReachStage(11);
        AssertNear(new Vector2(0.9f, 1.9f), Traffic.minMaxInstanceTime);
        ReachStage(13);
        AssertNear(new Vector2(0.7f, 1.7f), Traffic.minMaxInstanceTime);
    }

    [Fact]
    public void A_pick_is_worth_500_points_and_10_coins_and_a_finished_stage_pays_its_picks_again()
    {
        StartCross();
        ReachStage(3);
        int score = Game.score, coins = Game.totalItemsPicked;
        // Stage n has n points here, and each pays 500 on the pick and 500 again at the return
        // point: 1000 + 2000 = 3000 points, and 20 + 40 = 60 coins.
        Assert.Equal((1 + 2) * 1000, score);          // stages 1 and 2, each pick paid twice
        Assert.Equal((1 + 2) * 20, coins);

        // LitPoints filters anew on each read, so the three points are held in an array before the
        // first one goes out.
        var lit = LitPoints;
        WalkOnto(lit[0]);
        Assert.Equal(score + 500, Game.score);
        Assert.Equal(coins + 10, Game.totalItemsPicked);
        Assert.Equal("1/3", Game.itemsRemainingText.text);
        Assert.Equal((score + 500).ToString(), Game.scoreText.text);
        Assert.False(Game.returnPoint.activeSelf, "the return point stays out until the last pick");

        WalkOnto(lit[1]);
        WalkOnto(lit[2]);
        Assert.True(Game.returnPoint.activeSelf);
        WalkOnto(Game.returnPoint);
        Assert.Equal(4, Game.level);
        // Three picks give 1500 points and 30 coins, and the return point pays the same once more.
        Assert.Equal(score + 3000, Game.score);
        Assert.Equal(coins + 60, Game.totalItemsPicked);
        Assert.Equal((coins + 60).ToString(), Game.totalItemsText.text);
    }

    [Fact]
    public void Game_over_in_the_middle_of_a_stage_pays_ten_coins_per_pick_without_the_stage_bonus()
    {
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.CoinsInHand, 700);
        StartCross();
        ReachStage(3);
        Pick(2);
        // Stages 1 and 2 brought 60 coins with their bonus; the two picks in stage 3 bring only 10
        // each, as the return point is not reached. With the 700 stored coins that makes 780.
        Assert.Equal(60 + 20, Game.totalItemsPicked);

        Game.gameObject.SendMessage(CrossGame.GameOverMessage);
        Assert.Equal(780, ShopData.CoinsInHand);
        Assert.Equal(780, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Game.gameOverPanel.activeSelf);
        Step();
        Assert.Equal("+80", GameObject.Find("FinalCoins").GetComponent<Text>().text);
    }

    [Fact]
    public void A_second_game_over_in_the_same_game_pays_nothing_more()
    {
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.CoinsInHand, 100);
        StartCross();
        Pick();
        // Records each finished wallet change, so a second payout would show up as a second Coin
        // entry even if the sum happened to look right.
        var events = new List<enumItemType>();
        ShopData.OnFinishUpgrade += events.Add;
        // The event is static and would keep the handler after this test, so it is taken off even
        // when a step throws.
        try
        {
            Game.gameObject.SendMessage(CrossGame.GameOverMessage);
            // the restart sets time going again while the ad is asked for: a cat still in the air ends the game again
            Time.timeScale = 1f;
            Game.gameObject.SendMessage(CrossGame.GameOverMessage);
            Step(3);
        }
        finally { ShopData.OnFinishUpgrade -= events.Add; }
        Assert.Equal(110, ShopData.CoinsInHand);
        Assert.Equal(110, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal([enumItemType.Coin], events);
        // Time still runs, so the second message did not stop it again as the first one does.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_payout_loads_the_wallet_first_so_the_stored_coins_are_added_to()
    {
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.CoinsInHand, 1234);
        StartCross(beforeStart: () =>
        {
            // the scene's wallet gone: the payout has to make one
            Object.DestroyImmediate(ShopData.Instance!.gameObject);
            // The value in memory is now 0 while 1234 is stored. A payout that added its 10 coins
            // to the memory value would store 10 instead of 1244.
            ShopData.CoinsInHand = 0;
        });
        Pick();
        Game.gameObject.SendMessage(CrossGame.GameOverMessage);
        Assert.True(ShopData.Instance != null);
        Assert.Equal(1244, Prefs.GetInt(PrefKeys.CoinsInHand));
    }

    [Fact]
    public void A_field_with_fewer_points_than_the_stage_asks_for_lights_all_it_has_and_the_stage_can_be_finished()
    {
        // Three points are enough for stages 1 to 3, so stage 4 is the first to ask for more than
        // the field has.
        StartCross(beforeStart: () => Game.pickPoints = Game.pickPoints.Take(3).ToArray());
        ReachStage(3);
        Assert.Equal(3, LitPoints.Length);
        FinishStage();
        Assert.Equal(4, Game.level);
        Assert.Equal(3, LitPoints.Length);
        // The count asked for stays 4, while the text and the end of the stage go by the 3 points
        // really lit.
        Assert.Equal(4, Game.itemsToPick);
        Assert.Equal("0/3", Game.itemsRemainingText.text);
        Assert.Contains(LogLines, l => l == "CatCross: stage 4 asks for 4 pick points but only 3 are free");
        FinishStage();
        Assert.Equal(5, Game.level);
    }

    [Fact]
    public void A_point_entered_by_two_colliders_in_one_step_counts_once()
    {
        StartCross();
        // a second collider tagged "Player" beside the cat: both are inside the point when it lights up
        var twin = new GameObject("Twin") { tag = Tags.Player };
        twin.AddComponent<SphereCollider>().radius = 0.4f;
        // Kinematic, so that neither gravity nor a push from the cat moves it out of the point.
        twin.AddComponent<Rigidbody>().isKinematic = true;

        void BothEnter(GameObject point)
        {
            // With the point off, both colliders can be moved inside without entering it. Lighting
            // it afterwards makes both enter at the same time, which walking in one after the
            // other would not.
            point.SetActive(false);
            var at = point.transform.position;
            Cat.transform.position = at + new Vector3(0.5f, 0.05f, -0.3f);
            twin.transform.position = at + new Vector3(-0.4f, 0.8f, 0.2f);
            Step(2);
            point.SetActive(true);
            Step(3);
            Assert.False(point.activeSelf);
        }

        BothEnter(LitPoints[0]);
        Assert.Equal(1, Game.itemsPicked);
        Assert.Equal(500, Game.score);
        Assert.Equal(10, Game.totalItemsPicked);

        Assert.True(Game.returnPoint.activeSelf);
        BothEnter(Game.returnPoint);
        // Counting the return point twice would have started stage 3.
        Assert.Equal(2, Game.level);
        Assert.Equal(2, LitPoints.Length);
    }

    /// <summary>
    /// The tolerance is far below the 0.1 of a single step, so a missed step still fails.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
