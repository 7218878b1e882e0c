using CityCat.Game.Content.Data;

namespace CityCat.Game;

/// <summary>
/// The stage manager of the road-crossing game (scene "CatCross"), on the game's manager object beside the
/// traffic manager <see cref="CarManager"/>. The pieces reach it by messages sent by method name: "PickItem"
/// from a pick point, "NextPick" from the return point, "GameOver" from the boundary and the cat, and the ad
/// player's answer "ZephoraVideoAdFinished".
/// <list type="bullet">
/// <item>Start: the level log gets one entry (level 0, group 1, status "0") on the object "LevelLog", made
/// from <see cref="log"/> when there is none; then the first stage starts.</item>
/// <item>A stage: <see cref="level"/> + 1 and the stage sound; the picks of the stage just finished are paid a
/// second time (500 points and 10 coins each); the stage asks for one item more, up to 10, and after that each
/// stage throws one bomb more, up to 5; from stage 11 on the traffic starts its cars sooner ("AddSpawnTime"
/// with -0.1). The stage lights that many pick points, drawn at random among the unlit ones; when fewer are
/// free than asked for, all free points light, one log line says so, and the stage is over when those are
/// picked. So stage n has min(n, 10) items and one bomb per throw through stage 10, then 2 to 5.</item>
/// <item>A pick: 500 points and 10 coins; the last pick of the stage lights the return point.</item>
/// <item>Game over: the coins earned (<see cref="totalItemsPicked"/>) are paid into the wallet once per game
/// through its unthrottled path, the wallet loaded first (a scene started on its own makes it); time stands
/// still and the game-over panel shows. A later "GameOver" in the same game does nothing.</item>
/// <item>Buttons: pause (ignored while the panel shows) toggles the time scale and the button's sprite; restart
/// asks for an instant video ad and reloads "CatCross" on the answer, at once without the ad object; the
/// main-menu button loads "MainMenue" at once, without an ad. The back key leaves for "MainMenue" from any state.
/// The ways out before game over pay nothing; the ad's answer value is not read.</item>
/// </list>
/// </summary>
public class CrossGame : Behaviour
{
    public const string SceneName = "CatCross";
    public const string MainMenuScene = "MainMenue";
    /// <summary>Group and status of the level log made when a game starts.</summary>
    public const int LogGroup = 1;
    public const string LogStatus = "0";
    /// <summary>Coins per picked item, paid at the pick and again when its stage is finished.</summary>
    public const int CoinsPerPick = 10;
    /// <summary>Items of a stage grow by one per stage up to this.</summary>
    public const int MaxItemsPerStage = 10;
    /// <summary>Bombs per throw grow by one per stage, once the items are at their most, up to this.</summary>
    public const int MaxBombsPerThrow = 5;
    /// <summary>From this stage on each stage shortens the traffic's start delays.</summary>
    public const int FasterTrafficAfterStage = 10;
    public const float SpawnTimeStep = -0.1f;

    // messages of the game, sent by method name
    public const string PickItemMessage = "PickItem";
    public const string NextPickMessage = "NextPick";
    public const string GameOverMessage = "GameOver";
    public const string AddSpawnTimeMessage = "AddSpawnTime";

    /// <summary>Panel shown at game over.</summary>
    public GameObject gameOverPanel = null!;
    /// <summary>Template of the level-log object, copied when none exists.</summary>
    public GameObject? log;
    /// <summary>The pause button; its current sprite is the pause state.</summary>
    public Image pauseButton = null!;
    public Sprite pauseSprite = null!;
    public Sprite resumeSprite = null!;
    public Text scoreText = null!;
    public Text itemsRemainingText = null!;
    public Text totalItemsText = null!;
    public int score;
    public int scorePerPick = 500;
    /// <summary>All pick points of the field, inactive at start.</summary>
    public GameObject[] pickPoints = [];
    /// <summary>The return point, inactive at start.</summary>
    public GameObject returnPoint = null!;
    /// <summary>Bombs thrown at each bomb throw (read by the traffic manager).</summary>
    public int maxBombsToInstance = 1;
    /// <summary>[0] item picked, [1] stage started.</summary>
    public AudioClip[] gameSounds = [];
    /// <summary>The pending ad answer reloads the game instead of going to the menu.</summary>
    public bool restartGame;
    public int level;
    public int itemsToPick;
    public int itemsPicked;
    /// <summary>Coins earned in this game.</summary>
    public int totalItemsPicked;
    /// <summary>The traffic manager; the stage logic reaches it by message only.</summary>
    public CarManager? carManager;
    public AudioSource source = null!;

    /// <summary>Pick points lit in this stage: <see cref="itemsToPick"/> unless the field has fewer free.</summary>
    public int pointsLit;
    /// <summary>The coins of this game have been paid.</summary>
    public bool paidOut;

    bool _leaving;
    readonly List<GameObject> _free = new();

    void Start()
    {
        ZephoraLevelLogs.Get(log).makeLog(level, LogGroup, LogStatus);
        source = GetComponent<AudioSource>();
        NextStage();
    }

    /// <summary>The return point was reached: the next stage.</summary>
    public void NextPick() => NextStage();

    void NextStage()
    {
        level += 1;
        Play(1);
        score += scorePerPick * itemsPicked;
        totalItemsPicked += CoinsPerPick * itemsPicked;
        itemsPicked = 0;
        if (itemsToPick < MaxItemsPerStage) itemsToPick += 1;
        else if (maxBombsToInstance <= MaxBombsPerThrow - 1) maxBombsToInstance += 1;
        if (level > FasterTrafficAfterStage) gameObject.SendMessage(AddSpawnTimeMessage, SpawnTimeStep);
        pointsLit = LightPickPoints(itemsToPick);
        // a field without a free point has nothing to pick: the way back is open at once
        if (pointsLit == 0 && returnPoint) returnPoint.SetActive(true);
        Debug.Log("CatCross: stage " + level + ", " + pointsLit + (pointsLit == 1 ? " pick point" : " pick points") + " lit, "
            + maxBombsToInstance + (maxBombsToInstance == 1 ? " bomb" : " bombs") + " a throw");
        Refresh();
    }

    /// <summary>Lights <paramref name="count"/> unlit pick points drawn at random; returns how many were lit.</summary>
    int LightPickPoints(int count)
    {
        _free.Clear();
        foreach (var p in pickPoints)
            if (p && !p.activeSelf) _free.Add(p);
        if (_free.Count < count)
            Debug.Log("CatCross: stage " + level + " asks for " + count + " pick points but only " + _free.Count + " are free");
        int lit = 0;
        while (lit < count && _free.Count > 0)
        {
            int i = Random.Range(0, _free.Count);
            _free[i].SetActive(true);
            _free[i] = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            lit++;
        }
        return lit;
    }

    /// <summary>A pick point was picked.</summary>
    public void PickItem()
    {
        Play(0);
        score += scorePerPick;
        itemsPicked += 1;
        totalItemsPicked += CoinsPerPick;
        if (itemsPicked == pointsLit && returnPoint) returnPoint.SetActive(true);
        Refresh();
    }

    void Refresh()
    {
        if (scoreText) scoreText.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (itemsRemainingText)
            itemsRemainingText.text = itemsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                pointsLit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (totalItemsText) totalItemsText.text = totalItemsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The cat was knocked away or left the field: pay the coins once, stop time, show the panel.</summary>
    public void GameOver()
    {
        if (paidOut) return;
        paidOut = true;
        ZephoraLevelLogs.Get(log);
        ShopData wallet = ShopData.Instance ? ShopData.Instance! : UpgradePrices.CreateWallet();
        wallet.GrantItems(enumItemType.Coin, totalItemsPicked);
        Debug.Log("CatCross: game over at stage " + level + ", " + score + " points, " + totalItemsPicked + " coins paid into the wallet");
        Time.timeScale = 0f;
        if (gameOverPanel) gameOverPanel.SetActive(true);
    }

    /// <summary>The pause button: stops or resumes time and shows the other sprite.</summary>
    public void Pause()
    {
        if (gameOverPanel && gameOverPanel.activeSelf) return;
        if (!pauseButton) return;
        if (pauseButton.sprite == resumeSprite)
        {
            Time.timeScale = 1f;
            pauseButton.sprite = pauseSprite;
        }
        else if (pauseButton.sprite == pauseSprite)
        {
            Time.timeScale = 0f;
            pauseButton.sprite = resumeSprite;
        }
    }

    /// <summary>The restart button: a video ad first (when the ad player is there), then a fresh game.</summary>
    public void Restart()
    {
        restartGame = true;
        Time.timeScale = 1f;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The main-menu button: back to the main menu at once, without an ad (the index is not read).</summary>
    public void ToMainMenu(int sceneIndex)
    {
        restartGame = false;
        ZephoraVideoAdFinished(false);
    }

    /// <summary>The ad player's answer: a fresh game after a restart, else the main menu. The outcome is not read.</summary>
    public void ZephoraVideoAdFinished(bool finished)
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(restartGame ? SceneName : MainMenuScene);
    }

    void Update()
    {
        if (_leaving || !Input.backKeyDown) return;
        _leaving = true;
        Time.timeScale = 1f;
        SceneManager.LoadSceneAsync(MainMenuScene);
    }

    void Play(int sound)
    {
        if (!source || sound >= gameSounds.Length || !gameSounds[sound]) return;
        source.PlayOneShot(gameSounds[sound]);
    }
}
