using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The revive offer after a death (its root is shown by the cat's death routine). It shows the keys the player
/// owns and the keys the next revive costs, <see cref="ReviewCount"/>: 1 at the start of a run (the run set-up raises
/// it to 4, 8 or 16 in the later levels), doubled after each revive.
/// <list type="bullet">
/// <item>A revive (<see cref="ReviewNow"/>: the ring when it runs out, or the revive button) always first asks for
/// an instant video ad; the ring holds while it plays. The answer, whatever its outcome, sends one level log and
/// then revives the cat and takes the keys when the player owns enough, or else opens the buy panel, for which
/// every ring waits.</item>
/// <item>The home button leaves for the main menu through an ordinary video ad.</item>
/// <item>An answer that finds the cat alive again, or the offer already closed, changes nothing: keys are only ever
/// spent on a dead cat.</item>
/// </list>
/// </summary>
public class ReviewUI : Behaviour
{
    /// <summary>Copied to make the level-log object when the scene has no "LevelLog".</summary>
    public GameObject? log;
    /// <summary>The keys the player owns.</summary>
    public Text RemainingUI = null!;
    public GameObject? BuyButton, FBButton;
    /// <summary>The buy-lives panel.</summary>
    public GameObject BuyButtonsRoot = null!;
    public GameObject ReviewRoot = null!;
    /// <summary>Carries the countdown ring.</summary>
    public GameObject ForGround = null!;
    /// <summary>Keys the next revive costs.</summary>
    public int ReviewCount = 1;
    /// <summary>Shows <see cref="ReviewCount"/>.</summary>
    public Text KeyNeeded = null!;
    /// <summary>True while the pending ad answer is for a revive, false when it is for leaving to the main menu.</summary>
    public bool restartGame;
    public MyProgress? MP;

    public const string MainMenuScene = "MainMenue";

    void OnEnable()
    {
        ShowKeys();
        if (KeyNeeded) KeyNeeded.text = ReviewCount.ToString(CultureInfo.InvariantCulture);
        ShopData.OnFinishUpgrade += OnWalletChanged;
        if (BuyButtonsRoot) BuyButtonsRoot.SetActive(false);
        var ads = GameObject.Find(AdPlayer.ObjectName);
        if (ads) ads.SendMessage("RestartAllInterstitial", gameObject, SendMessageOptions.DontRequireReceiver);
        Debug.Log("Revive offer: " + ReviewCount.ToString(CultureInfo.InvariantCulture) + " key(s) to revive, "
            + ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture) + " owned");
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= OnWalletChanged;

    void OnWalletChanged(enumItemType type) => ShowKeys();

    void ShowKeys()
    {
        if (RemainingUI) RemainingUI.text = ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture);
    }

    MyProgress? Ring => ForGround ? ForGround.GetComponent<MyProgress>() : null;

    /// <summary>Whether the buy panel is open.</summary>
    public bool isBuyPanelShown => BuyButtonsRoot && BuyButtonsRoot.activeSelf;

    /// <summary>Asks for the revive through an instant video ad.</summary>
    public void ReviewNow()
    {
        restartGame = true;
        var ring = Ring;
        if (ring) ring!.pauseCounting = true;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The ad player's answer; the outcome does not matter.</summary>
    public void ZephoraVideoAdFinished(bool isSuccess)
    {
        if (!restartGame)
        {
            MenuScenes.Load(MainMenuScene);
            return;
        }
        var ring = Ring;
        if (ring) ring!.pauseCounting = false;
        var cat = MyCharacter.Instance;
        if (!cat || !cat.isGameOver || !gameObject.activeInHierarchy)
        {
            Debug.Log("Revive offer: the answer came after the offer was over; nothing to do");
            return;
        }

        var lm = LevelManager.Instance;
        bool endless = !lm || lm._InfinityMode;
        var (level, group, status) = ReviveLog(Prefs.GetInt(PrefKeys.CityID, 0), MyCharacter.MetersRun, endless,
            lm ? lm.CurrentLevelNo : 0, MyCharacter.lastCollisionTile, MyCharacter.lastCollisionType);
        ZephoraLevelLogs.Get(log).makeLog(level, group, status);

        var wallet = ShopData.Instance;
        if (ShopData.KeyInHand < ReviewCount || !wallet)
        {
            if (!wallet) Debug.LogWarning("Revive offer: there is no wallet to pay the revive with");
            if (BuyButtonsRoot) BuyButtonsRoot.SetActive(true);
            MyProgress.isPauseProgress = true;
            Debug.Log("Revive offer: " + ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture) + " key(s) do not pay "
                + ReviewCount.ToString(CultureInfo.InvariantCulture) + "; the buy panel opens");
            return;
        }
        int paid = ReviewCount;
        cat.Review();
        wallet!.UseKey(paid);
        ReviewCount = paid * 2;
        if (ReviewRoot) ReviewRoot.SetActive(false);
        Debug.Log("Revive offer: revived for " + paid.ToString(CultureInfo.InvariantCulture) + " key(s); the next revive costs "
            + ReviewCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The level log of a revive attempt. The status is the city prefix ("l=" city 0, "c=" city 1, "i=" any other),
    /// the whole metres, "=", the tile and "=", the kind of the last contact. An endless run logs the whole metres
    /// as the level, group 4; a level run the 1-based level, group 3.
    /// </summary>
    public static (int level, int group, string status) ReviveLog(int cityId, float metresRun, bool endless, int levelIndex,
        string collisionTile, string collisionType)
    {
        int metres = (int)MathF.Floor(metresRun);
        string prefix = cityId switch { Cities.Normal => "l=", Cities.China => "c=", _ => "i=" };
        string status = prefix + metres.ToString(CultureInfo.InvariantCulture) + "=" + collisionTile + "=" + collisionType;
        return endless ? (metres, 4, status) : (levelIndex + 1, 3, status);
    }

    /// <summary>The home button: the time scale back to 1, then the main menu through an ordinary video ad.</summary>
    public void LoadMainMenue()
    {
        Time.timeScale = 1f;
        restartGame = false;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    /// <summary>The buy panel's close button: the ring goes on (and leads on when the keys still do not pay).</summary>
    public void CloseMoreLives()
    {
        if (BuyButtonsRoot) BuyButtonsRoot.SetActive(false);
        MyProgress.isPauseProgress = false;
    }

    /// <summary>For binding next to the lives purchase: stops the game time.</summary>
    public void PurchaseLife() => Time.timeScale = 0f;

    /// <summary>For binding: the game time runs again.</summary>
    public void EnableTimeScale() => Time.timeScale = 1f;

    /// <summary>A revive that costs no keys (nothing in the game calls it).</summary>
    public void HandleOnFriendRequestFinish()
    {
        Time.timeScale = 1f;
        var cat = MyCharacter.Instance;
        if (cat) cat.Review();
        ReviewCount *= 2;
        if (ReviewRoot) ReviewRoot.SetActive(false);
    }
}
