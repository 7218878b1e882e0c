
namespace CityCat.Game.Content.Templates;

/// <summary>The persistent ad objects of the start scene.</summary>
public static class AdsObjects
{
    /// <summary>
    /// The video-ad player "ZephoraVideoAds" with its <see cref="AdPlayer"/> and <see cref="AdxCodeChanger"/>,
    /// set up as the game ships it: the rewarded video on, exchange slots 1 to 3 on only when the ads
    /// settings give them a unit id, a black backdrop behind network ads. A player that already exists
    /// is returned instead (a second start-scene entry keeps the first one).
    /// </summary>
    public static GameObject CreateVideoAds()
    {
        var existing = GameObject.Find(AdPlayer.ObjectName);
        if (existing && existing.GetComponent<AdPlayer>() != null) return existing;

        var go = new GameObject(AdPlayer.ObjectName);
        go.SetActive(false);
        var player = go.AddComponent<AdPlayer>();
        player.AdmobIncentiveActive = true;
        player.AdxActive1 = HasId("adxPublisherId1");
        player.AdxActive2 = HasId("adxPublisherId2");
        player.AdxActive3 = HasId("adxPublisherId3");
        player.blackTexture = BlackTexture();
        player.ZephoraNoConnectionActive = true;
        go.AddComponent<AdxCodeChanger>();
        HouseAds.AddTo(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>Scenes that show no banner: the start scene and the two mini-games (those in the build list).</summary>
    public static readonly string[] NoBannerScenes = { Scenes.StartScene.Name, CrossGame.SceneName, Glimmerdash.SceneName };

    /// <summary>
    /// The banner manager "ZephoraAdsManager" with its five children named as the manager looks them up (the
    /// AdMob and AdX adapters on theirs, the web, house and Windows banners on theirs), the seven-entry code
    /// bound and the scenes without banners. A manager that already exists is returned instead.
    /// </summary>
    public static GameObject CreateBannerManager()
    {
        var existing = GameObject.Find(ZephoraAdsManager.ObjectName);
        if (existing && existing.GetComponent<ZephoraAdsManager>() != null) return existing;

        var go = new GameObject(ZephoraAdsManager.ObjectName);
        go.SetActive(false);
        var manager = go.AddComponent<ZephoraAdsManager>();
        manager.priorityAdsProviderCodeArray = new[] { 1, 2, 3, 4, 5, 6, 7 };
        manager.dontShowBannerOnLevel = NoBannerIndices();
        manager.testNoNetwork = false;
        manager.showTestGUIButtons = false;
        Child(go, ZephoraAdsManager.WindowsChild);
        Child(go, ZephoraAdsManager.WebBannerChild);
        Child(go, ZephoraAdsManager.HouseBannerChild);
        Child(go, ZephoraAdsManager.AdMobChild).AddComponent<ZephoraAdMobAndroidIOSAdapter>();
        Child(go, ZephoraAdsManager.AdxChild).AddComponent<ZephoraAdxAdapter>();
        CrossPromotionObjects.AddBanners(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>The build indices of <see cref="NoBannerScenes"/> in the running build list.</summary>
    public static int[] NoBannerIndices()
    {
        var list = CityCat.Engine.Hosting.EngineLoop.Current.buildList;
        var indices = new List<int> { 0 };
        foreach (var name in NoBannerScenes)
        {
            int i = list.IndexOf(name);
            if (i >= 0 && !indices.Contains(i)) indices.Add(i);
        }
        return indices.ToArray();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static bool HasId(string name) => AdsSettings.Current.Id(AdPlayer.SettingsPrefix + name).Length > 0;

    private static Texture2D BlackTexture()
    {
        var t = new Texture2D(1, 1) { name = "AdBackdrop" };
        t.SetPixel(0, 0, new Color(0f, 0f, 0f, 1f));
        t.Apply();
        return t;
    }
}
