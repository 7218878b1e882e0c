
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
        go.AddComponent<AdxCodeChanger>();
        go.SetActive(true);
        return go;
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
