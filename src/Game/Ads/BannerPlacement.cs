namespace CityCat.Game;

/// <summary>Where a screen wants the banner.</summary>
public enum AdPlacement
{
    Bottom,
    Top,
    NoBanner,
}

/// <summary>
/// How a screen places the banner through the manager on "ZephoraAdsManager" (nothing happens when it is
/// missing). Top or bottom: every adapter (the web banner included) is told the side, suppression and the
/// house banner flag are cleared and a walk is started when none runs. No banner: banners are suppressed,
/// the Windows, AdX, AdMob and house adapters are told "nobanner" (the web banner is not), and the next
/// frame removes every banner.
/// </summary>
public static class BannerPlacement
{
    /// <summary>The manager, or null when there is none.</summary>
    public static ZephoraAdsManager? Manager()
    {
        var go = GameObject.Find(ZephoraAdsManager.ObjectName);
        if (!go) return null;
        var manager = go.GetComponent<ZephoraAdsManager>();
        return manager ? manager : null;
    }

    public static void Apply(AdPlacement placement)
    {
        var m = Manager();
        if (m == null) return;
        if (placement == AdPlacement.NoBanner)
        {
            m.dontShowBannerNow = true;
            m.SetPositionOfAll("nobanner", includeWebBanner: false);
            m.showHouseAdBanner = false;
            m.checkBanner();
            m.levelNoAds = false;
            return;
        }
        m.SetPositionOfAll(placement == AdPlacement.Top ? "top" : "bottom", includeWebBanner: true);
        m.dontShowBannerNow = false;
        m.showHouseAdBanner = false;
        m.checkBanner();
    }
}

/// <summary>
/// Places the banner each time its screen object is enabled: with <see cref="activateBannerAds"/> set,
/// <see cref="AdPlacement.Bottom"/> or <see cref="AdPlacement.Top"/> puts it there and
/// <see cref="AdPlacement.NoBanner"/> changes nothing; with it clear the screen shows no banner.
/// </summary>
public sealed class deActivateBanner : Behaviour
{
    public bool activateBannerAds = true;
    public AdPlacement adPlacement = AdPlacement.Bottom;
    public bool debugOn;

    private void OnEnable()
    {
        if (!activateBannerAds)
        {
            Trace("deActivateBanner--- DEACTIVATE");
            BannerPlacement.Apply(AdPlacement.NoBanner);
            return;
        }
        switch (adPlacement)
        {
            case AdPlacement.Bottom:
                Trace("deActivateBanner--- ACTIVATE BOTTOM");
                BannerPlacement.Apply(AdPlacement.Bottom);
                break;
            case AdPlacement.Top:
                Trace("deActivateBanner--- ACTIVATE TOP");
                BannerPlacement.Apply(AdPlacement.Top);
                break;
        }
    }

    private void Trace(string line)
    {
        if (debugOn) Debug.Log(line);
    }
}

/// <summary>
/// Places the banner on every change of the active scene (and on <see cref="SetPlacement"/>): top, bottom
/// or none. A family app (the global settings' family flag) with <see cref="DeactivateOnFamilyApp"/> set
/// shows none.
/// </summary>
public sealed class ZephoraBannerController : Behaviour
{
    public AdPlacement adPlacement = AdPlacement.Bottom;
    public bool DeactivateOnFamilyApp;

    private bool _subscribed;

    private void Awake()
    {
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
        _subscribed = true;
        var g = GlobalVariables.Find();
        if (g != null && g.familyApp && DeactivateOnFamilyApp) adPlacement = AdPlacement.NoBanner;
    }

    private void OnDestroy()
    {
        if (_subscribed) SceneManager.activeSceneChanged -= OnActiveSceneChanged;
        _subscribed = false;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (this) OnMyLevelWasLoaded(next.buildIndex);
    }

    /// <summary>Applies the placement (the scene index is not used).</summary>
    public void OnMyLevelWasLoaded(int level) => BannerPlacement.Apply(adPlacement);

    /// <summary>"top", "bottom" or "nobanner" sets the placement (other texts leave it), then applies it.</summary>
    public void SetPlacement(string adplace)
    {
        switch (adplace)
        {
            case "top": adPlacement = AdPlacement.Top; break;
            case "bottom": adPlacement = AdPlacement.Bottom; break;
            case "nobanner": adPlacement = AdPlacement.NoBanner; break;
        }
        BannerPlacement.Apply(adPlacement);
    }
}
