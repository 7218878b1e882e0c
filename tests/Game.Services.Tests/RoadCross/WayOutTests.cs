/*
 * Checks what happens when a game is left or started again, and the level log that a start posts.
 * WayOutTests taps the real buttons through Press and then waits for the scene to change. Where
 * the ad player matters, AdPlayerStandIn is created before the first frame; it only records
 * requests, and the test sends the answer itself. CrossLevelLogTests works without the cross
 * helpers and reads the requests that reached the test server.
 */
using CityCat.Game.Content.Scenes;
using CityCat.Game.Tests.Services;

namespace CityCat.Game.Tests.RoadCross;

/// <summary>Stands in for the video-ad player "ZephoraVideoAds": records the requests and answers when the test says.</summary>
public sealed class AdPlayerStandIn : Behaviour
{
    public readonly List<(string Message, GameObject Requester)> requests = new();

    /// <summary>
    /// Keeps the object and its recorded requests alive when a button loads another scene.
    /// </summary>
    void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>
    /// Both methods are reached by name through a message, so their names and the single parameter
    /// must stay as they are.
    /// </summary>
    public void ZephoraShowVideoAdInstant(GameObject requester) => requests.Add((VideoAds.ShowInstant, requester));
    public void ZephoraShowVideoAd(GameObject requester) => requests.Add((VideoAds.Show, requester));

    /// <summary>
    /// The object's name matters, because the game looks for the ad player under it.
    /// </summary>
    public static AdPlayerStandIn Create() => new GameObject(AdPlayer.ObjectName).AddComponent<AdPlayerStandIn>();
}

/// <summary>
/// The ways out of the road-crossing game, pressed on the screen as a player presses them: the pause button (not
/// once the game is over), the restart through a video ad or at once without the ad player, the main-menu button
/// without an ad, and the back key from any state; only the game over pays.
/// </summary>
public sealed class WayOutTests : CrossTestBase
{
    /// <summary>The middle of a widget on the screen, in input pixels (y up).</summary>
    static Vector2 Centre(Component widget)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        var mid = (corners[0] + corners[2]) / 2f;
        return new Vector2(mid.X, mid.Y);
    }

    /// <summary>
    /// The game's field holds the image with the sign; the button that takes the tap is its parent.
    /// </summary>
    Button PauseButton => Game.pauseButton.transform.parent!.GetComponent<Button>();
    Button PanelButton(string name) => Game.gameOverPanel.transform.Find("Panel/" + name).GetComponent<Button>();

    void Press(Component widget)
    {
        Input.Tap(Centre(widget));
        Step(3);
    }

    void EndTheGame()
    {
        Pick();
        Game.gameObject.SendMessage(CrossGame.GameOverMessage);
        Step();
    }

    [Fact]
    public void The_pause_button_stops_and_restarts_time_and_shows_the_other_sign()
    {
        StartCross();
        Press(PauseButton);
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(Game.resumeSprite, Game.pauseButton.sprite);
        float t = Time.time;
        Step(30);
        // Thirty frames have run, but at a time scale of 0 the game time stands still.
        Assert.Equal(t, Time.time);

        Press(PauseButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(Game.pauseSprite, Game.pauseButton.sprite);
    }

    [Fact]
    public void The_pause_button_does_nothing_once_the_game_over_panel_shows()
    {
        StartCross();
        EndTheGame();
        Assert.True(Game.gameOverPanel.activeSelf);
        // Tries both ways in, the direct call and the tap. Had either one toggled the pause, time
        // would run again or the sign would have changed.
        Game.Pause();
        Input.Tap(Centre(PauseButton));
        Step(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(Game.pauseSprite, Game.pauseButton.sprite);
    }

    [Fact]
    public void Restart_without_the_ad_player_starts_a_fresh_game_at_once()
    {
        StartCross();
        // Leaves stage 1 first, so that level 1 afterwards proves a new game.
        ReachStage(2);
        EndTheGame();
        var first = Game;
        Press(PanelButton("Restart"));
        // Between the two scenes there may be no game at all, so the wait needs one that exists
        // and is not the old one.
        Until(() => Object.FindObjectOfType<CrossGame>() != null && Object.FindObjectOfType<CrossGame>() != first, 2f, "a fresh game");
        Step();
        // The helper fields still point at objects of the scene that was left, so they are looked
        // up again.
        Find();
        Assert.Equal(CatCrossScene.Name, ActiveScene);
        Assert.Equal(1, Game.level);
        Assert.Equal(0, Game.totalItemsPicked);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Game.gameOverPanel.activeSelf);
    }

    [Fact]
    public void Restart_asks_for_an_instant_ad_and_starts_anew_on_its_answer_whatever_it_says()
    {
        AdPlayerStandIn ads = null!;
        StartCross(beforeStart: () => ads = AdPlayerStandIn.Create());
        EndTheGame();
        var first = Game;
        Press(PanelButton("Restart"));
        Assert.Equal([(VideoAds.ShowInstant, first.gameObject)], ads.requests);
        Assert.True(first.restartGame);
        Assert.Equal(1f, Time.timeScale);
        Step(10);
        // A destroyed object compares equal to null, so this holds only while the old scene is
        // still loaded.
        Assert.True(first != null, "the scene waits for the ad's answer");

        // Even the answer false starts the new game.
        first.gameObject.SendMessage(AdPlayer.AnswerMessage, false);
        Step(2);
        Find();
        Assert.True(Game != first);
        Assert.Equal(CatCrossScene.Name, ActiveScene);
        Assert.Equal(1, Game.level);
    }

    [Fact]
    public void The_main_menu_button_leaves_at_once_without_an_ad()
    {
        AdPlayerStandIn ads = null!;
        StartCross(beforeStart: () => ads = AdPlayerStandIn.Create());
        EndTheGame();
        Press(PanelButton("MainMenu"));
        Until(() => ActiveScene == CrossGame.MainMenuScene, 2f, "the main menu");
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Empty(ads.requests);
        Assert.Equal(1f, Time.timeScale);
    }

    public static TheoryData<string> States => new() { "playing", "paused", "hit" };

    [Theory]
    [MemberData(nameof(States))]
    public void The_back_key_leaves_for_the_main_menu_and_pays_nothing(string state)
    {
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.CoinsInHand, 500);
        StartCross();
        Pick();
        Assert.Equal(10, Game.totalItemsPicked);
        if (state == "paused") Game.Pause();
        if (state == "hit") Cat.gameObject.SendMessage(CatCrosser.HitMessage, Vector3.UnitX);
        Input.PressKey(KeyCode.Escape);
        Until(() => ActiveScene == CrossGame.MainMenuScene, 2f, "the main menu");
        // Leaves time for a late game over, for instance from the cat that was hit. A payout would
        // turn the 500 coins into 510.
        Advance(4f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(500, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal(500, ShopData.CoinsInHand);
    }
}

/// <summary>The level log a road-crossing game sends when it starts: one post with level 0, group 1 and status "0".</summary>
public sealed class CrossLevelLogTests : ServerTest
{
    [Fact]
    public void A_game_start_posts_one_level_log()
    {
        StartGame(CatCrossScene.Name);
        UntilDone(() => Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Count == 1);
        // One more second lets a surplus post arrive, which Single would then reject.
        Advance(1f);
        var got = Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Single();
        Assert.Equal("POST", got.Method);
        // Only the first three form fields are compared, and their order counts.
        Assert.Equal(new[] { "a=0", "g=1", "s=0" }, got.Form.Take(3).Select(p => p.Key + "=" + p.Value));
        Assert.Equal(ZephoraLevelLogs.ObjectName, Object.FindObjectOfType<ZephoraLevelLogs>().gameObject.name);
    }

    [Fact]
    public void Offline_a_game_start_posts_nothing()
    {
        Reachability.ForceOffline();
        StartGame(CatCrossScene.Name);
        // The short sleeps give a request sent in the background about 120 ms of real time to
        // reach the server, which frames alone would not.
        for (int i = 0; i < 60; i++) { Step(); Thread.Sleep(2); }
        Assert.Empty(Server.Requests.ForPath(ZephoraLevelLogs.LogPath));
        // The log object exists, so the silence does not come from its absence.
        Assert.True(GameObject.Find(ZephoraLevelLogs.ObjectName) != null);
    }
}
