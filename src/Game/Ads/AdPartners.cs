namespace CityCat.Game;

/// <summary>
/// The quit menu's component as the ad player sees it: before the player hides the menu for a
/// full-screen ad it sets <see cref="doNotShowResume"/>, so the menu does not show its resume screen when
/// the app comes back from the ad.
/// </summary>
public interface IAdQuitMenu
{
    bool doNotShowResume { get; set; }
}

/// <summary>
/// The house interstitial (a child of "ZephoraVideoAds") as the ad player sees it. The player sets
/// <see cref="interstitialActive"/> at start-up, takes the interstitial in its waterfall while
/// <see cref="isReady"/> is not empty, starts it with <see cref="showZpInterstitial"/> and logs
/// <see cref="myRedirectFilename"/> once it was shown. The interstitial hands back by calling
/// <see cref="AdPlayer.ZephoraInterstitial"/> again when it closes.
/// </summary>
public interface IAdHouseInterstitial
{
    string isReady { get; }
    string myRedirectFilename { get; }
    bool interstitialActive { get; set; }
    void showZpInterstitial();
}

/// <summary>
/// The offline interstitial (a child of "ZephoraVideoAds") as the ad player sees it.
/// <see cref="showNoConnectionInterstitial"/> starts its countdown and answers whether it started; when
/// it did not, the player answers its requester false at once. When the countdown ends it hands back
/// by calling <see cref="AdPlayer.ZephoraNoConnection"/> again.
/// </summary>
public interface IAdOfflineInterstitial
{
    bool showNoConnectionInterstitial();
}
