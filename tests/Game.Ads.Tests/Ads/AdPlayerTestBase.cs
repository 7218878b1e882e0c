using CityCat.AdServer;
using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Ads;

/// <summary>Receives the ad player's answers.</summary>
public sealed class AnswerRecorder : Behaviour
{
    public readonly List<(bool Value, int Frame)> answers = new();

    private void ZephoraVideoAdFinished(bool value) => answers.Add((value, Time.frameCount));
}

/// <summary>
/// A start scene with the ad player and a requesting screen, the maker's server on loopback for the
/// priority list and the played-ad log, and the device forced online.
/// </summary>
public abstract class AdPlayerTestBase : GameTest
{
    protected readonly LocalServerFixture Server = new();

    protected AdPlayer Player = null!;
    protected GameObject Screen1 = null!;
    protected AnswerRecorder Answers = null!;
    /// <summary>Sets up the global settings object when the start scene is built.</summary>
    protected Action<GlobalVariables>? GlobalsSetup;
    /// <summary>Adds the test's own objects to the start scene when it is built.</summary>
    protected Action? StartSceneSetup;
    /// <summary>Keeps the shipped house and offline interstitials; without it the player runs with neither
    /// (its offline interstitial off), and tests add their own.</summary>
    protected bool RealHouseAds;

    protected const string AdmobUnit = "sim-unit/interstitial-main";
    protected const string RewardedUnit = "sim-unit/rewarded-main";
    protected const string AdxUnit = "sim-unit/adx-interstitial-tier1";

    protected AdPlayerTestBase()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        PlatformBridge.SetLanguage("en");
        // fast ads: short latency and countdown
        AdsSettings.Override(AdsSettings.Parse("""{"simulation":{"default":{"latencySeconds":0.1,"countdownSeconds":1},"units":{"sim-unit/rewarded-main":{"countdownSeconds":1}}}}""", AdsSettings.BuiltIn()));
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }

    protected string StartupList
    {
        set => Server.Options.StartupPriorityList = value;
    }

    protected string ShowList
    {
        set => Server.Options.ShowPriorityList = value;
    }

    /// <summary>Starts the start scene with the ad player (set up by <paramref name="setup"/> before its
    /// start-up runs) and, unless told otherwise, waits until the start-up has created its slots and the
    /// slots switched on have loaded.</summary>
    protected void StartAds(Action<AdPlayer>? setup = null, bool waitForStartUp = true)
    {
        var build = new BuildList()
            .Add("Start", _ =>
            {
                var global = new GameObject(GlobalVariables.ObjectName);
                Object.DontDestroyOnLoad(global);
                var g = global.AddComponent<GlobalVariables>();
                g.global_app_name = "citycat";
                g.global_app_build_id = "com.citycat.runner";
                g.global_app_query = "own_apps=&app_name=citycat&app_ver=1.0&app_la=English";
                GlobalsSetup?.Invoke(g);
                var ads = AdsObjects.CreateVideoAds();
                if (!RealHouseAds)
                {
                    foreach (var name in new[] { HouseAds.HouseChild, HouseAds.OfflineChild })
                    {
                        var child = ads.transform.Find(name);
                        if (child) Object.DestroyImmediate(child!.gameObject);
                    }
                    ads.GetComponent<AdPlayer>().ZephoraNoConnectionActive = false;
                }
                Screen1 = new GameObject("Screen");
                Answers = Screen1.AddComponent<AnswerRecorder>();
                StartSceneSetup?.Invoke();
            })
            .Add("Game", _ => new GameObject("Game"));
        StartGame(build, 0);
        Player = GameObject.Find(AdPlayer.ObjectName).GetComponent<AdPlayer>();
        Player.AdPriorityURL = Server.Url(MakerPaths.VideoPriorityList);
        Player.adPlayedLogURL = Server.Url(MakerPaths.VideoPlayedLog);
        setup?.Invoke(Player);
        if (waitForStartUp) WaitForStartUp();
    }

    protected void WaitForStartUp()
    {
        UntilRealTime(() => Player.startUpDone, 10, "start-up done");
        UntilRealTime(() => SlotsLoaded(), 10, "slots loaded");
    }

    private bool SlotsLoaded()
    {
        bool Ok(InterstitialAd? ad, bool on) => !on || ad == null || ad.IsDestroyed || ad.IsLoaded() || AdsSimulation.BehaviourFor(ad.AdUnitId).Load != AdLoadOutcome.Fill;
        return Ok(Player.adMobInterstitial, Player.AdmobActive) && Ok(Player.adxInterstitial, Player.AdxActive)
            && (!Player.AdmobIncentiveActive || Player.adMobIncentive == null || Player.adMobIncentive.IsLoaded()
                || AdsSimulation.BehaviourFor(RewardedUnit).Load != AdLoadOutcome.Fill);
    }

    /// <summary>Makes the device offline (or online again) at once, past the online test's cache.</summary>
    protected static void SetOnline(bool online)
    {
        Reachability.Force(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        ZephoraWeb.ZPNetwork.ZPNetworkTimeRecheck = 0;
    }

    protected void Ask(string message) => VideoAds.Request(Screen1, message);

    /// <summary>Runs until the screen has <paramref name="count"/> answers.</summary>
    protected void WaitForAnswers(int count = 1, float seconds = 15) =>
        UntilRealTime(() => Answers.answers.Count >= count, seconds, count + " answer(s)");

    /// <summary>Runs until a full-screen ad shows, then closes it once its countdown has run out.</summary>
    protected void WatchAdToTheEnd()
    {
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 15, "ad on screen");
        UntilRealTime(() => AdsSimulation.ShownAdCountdownLeft <= 0, 10, "countdown over");
        Step(2);
        AdsSimulation.CloseShownAd();
    }

    protected IReadOnlyList<RequestRecord> ListRequests => Server.Requests.ForPath(MakerPaths.VideoPriorityList);
    protected IReadOnlyList<RequestRecord> LogRequests => Server.Requests.ForPath(MakerPaths.VideoPlayedLog);

    protected int ShownCount(string unitId) => AdsSimulation.Log.Count(e => e.Action == "show" && e.AdUnitId == unitId);
}
