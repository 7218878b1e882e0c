using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Ads;

/// <summary>
/// A start scene (index 0) with the global settings and the banner manager as the game builds it, a menu
/// scene (1) and a mini-game scene "CatCross" (2) that shows no banner; the device online and banner
/// loads answered after 0.1 s.
/// </summary>
public abstract class BannerTestBase : GameTest
{
    protected const string AdmobUnit = "sim-unit/banner-main";
    protected const string AdxUnit = "sim-unit/adx-banner";

    protected ZephoraAdsManager Manager = null!;
    protected ZephoraAdMobAndroidIOSAdapter Admob = null!;
    protected ZephoraAdxAdapter Adx = null!;
    protected Action<GlobalVariables>? GlobalsSetup;

    protected BannerTestBase()
    {
        SetOnline(true);
        UseUnits("");
    }

    /// <summary>The ads settings with fast loads, plus the unit entries of <paramref name="units"/> (JSON members).</summary>
    protected static void UseUnits(string units) =>
        AdsSettings.Override(AdsSettings.Parse("{\"simulation\":{\"default\":{\"latencySeconds\":0.1},\"units\":{"
            + "\"" + AdmobUnit + "\":{\"latencySeconds\":0.1},\"" + AdxUnit + "\":{\"latencySeconds\":0.1}"
            + (units.Length > 0 ? "," + units : "") + "}}}", AdsSettings.BuiltIn()));

    protected static void SetOnline(bool online)
    {
        Reachability.Force(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        ZephoraWeb.ZPNetwork.ZPNetworkTimeRecheck = 0;
    }

    /// <summary>Starts the start scene and, unless told otherwise, goes on to the menu.</summary>
    protected void StartBanners(bool toMenu = true)
    {
        var build = new BuildList()
            .Add("Start", _ =>
            {
                var global = new GameObject(GlobalVariables.ObjectName);
                Object.DontDestroyOnLoad(global);
                var g = global.AddComponent<GlobalVariables>();
                g.global_app_name = "citycat";
                g.global_app_build_id = "com.citycat.runner";
                g.global_app_query = "app_name=citycat";
                GlobalsSetup?.Invoke(g);
                AdsObjects.CreateBannerManager();
            })
            .Add("Menu", _ => new GameObject("Menu"))
            .Add("CatCross", _ => new GameObject("Mini"));
        StartGame(build, 0);
        Step(2);
        Manager = GameObject.Find(ZephoraAdsManager.ObjectName).GetComponent<ZephoraAdsManager>();
        Admob = Manager.adMobBannerAndroidScript!;
        Adx = Manager.adxBannerScript!;
        if (toMenu) Load("Menu");
    }

    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Step(2);
    }

    protected static BannerView[] Visible(string unit) => AdsSimulation.VisibleBanners.Where(b => b.AdUnitId == unit).ToArray();

    protected static int Created(string unit) => AdsSimulation.Created.Count(e => e.AdUnitId == unit);

    protected static int Loads(string unit) => AdsSimulation.Loads.Count(e => e.AdUnitId == unit);
}
