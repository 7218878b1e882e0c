/*
 * Gives banner tests a running game whose web traffic goes to a local server. The constructor sets
 * the connection, the maker's address and the ad simulation; a derived test then fills the setup
 * hooks and calls StartScenes, which reads them while the start scene is built. After that the
 * test inspects the recorded requests and opened addresses through the helpers.
 */
using CityCat.AdServer;
using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Ads;

/// <summary>
/// The local server as the maker's server, the device online, a start scene (index 0) with the global settings
/// and whatever the test adds, and a menu scene (1).
/// </summary>
public abstract class MakerBannerTestBase : GameTest
{
    protected const string App = "com.zephora.moonbakery";
    protected const string App2 = "com.zephora.harbortug";

    protected readonly LocalServerFixture Server = new();
    protected Action<GlobalVariables>? GlobalsSetup;
    protected Action? StartSceneSetup;
    protected bool WithGlobals = true;

    protected MakerBannerTestBase()
    {
        SetOnline(true);
        MakerSettings.Use(new MakerSettings { scheme = "http", adHost = Server.HostAndPort, bundleId = "com.citycat.runner" });
        // By default each simulated ad load ends without a fill after 0.1 seconds, so no network
        // ad gets in the way of the banners.
        AdsSettings.Override(AdsSettings.Parse("""{"simulation":{"default":{"load":"NoFill","latencySeconds":0.1}}}""", AdsSettings.BuiltIn()));
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
        // The random source and the time scale are static and would otherwise carry over into the
        // next test.
        Random.source = null;
        Time.timeScale = 1f;
    }

    protected static void SetOnline(bool online)
    {
        Reachability.Force(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        // The recheck time is zeroed with each switch, so that a change in the middle of a test is
        // not held up by an earlier network check.
        ZephoraWeb.ZPNetwork.ZPNetworkTimeRecheck = 0;
    }

    protected void StartScenes()
    {
        var build = new BuildList()
            .Add("Start", _ =>
            {
                if (WithGlobals)
                {
                    var global = new GameObject(GlobalVariables.ObjectName);
                    // The globals must outlive the start scene, because the menu scene creates
                    // none of its own.
                    Object.DontDestroyOnLoad(global);
                    var g = global.AddComponent<GlobalVariables>();
                    g.global_app_name = "citycat";
                    g.global_app_build_id = "com.citycat.runner";
                    g.global_app_query = "own_apps=&app_name=citycat&app_ver=1.0";
                    GlobalsSetup?.Invoke(g);
                }
                // This runs after the globals exist, so objects made by the hook can already find
                // them.
                StartSceneSetup?.Invoke();
            })
            .Add("Menu", _ => new GameObject("Menu"));
        StartGame(build, 0);
        Step(1);
    }

    protected GlobalVariables Globals => GlobalVariables.Find()!;

    protected IReadOnlyList<RequestRecord> Requests(string path) => Server.Requests.ForPath(path);

    /// <summary>
    /// Matches by the start of the path and leaves out the scripts ending in .pl, which leaves the
    /// plain files fetched from that folder.
    /// </summary>
    protected IReadOnlyList<RequestRecord> RequestsUnder(string folder) =>
        Server.Requests.All.Where(r => r.Path.StartsWith(folder, StringComparison.Ordinal) && !r.Path.EndsWith(".pl", StringComparison.Ordinal)).ToArray();

    protected static UrlRecord LastOpened => PlatformBridge.openedUrls[^1];

    /// <summary>A random source that answers the given indices in turn (the last one again when they run out).</summary>
    protected sealed class FixedPicks(params int[] picks) : IRandomSource
    {
        private int _next;
        public float NextValue() => 0.5f;
        /// <summary>
        /// The requested range is ignored, so the picks given must fit the caller's range, and at
        /// least one is needed. FixedPicks(2, 0) answers 2, 0, 0 and so on.
        /// </summary>
        public int NextInt(int minInclusive, int maxExclusive) => picks[Math.Min(_next++, picks.Length - 1)];
    }

    /// <summary>The banner manager as the game builds it, in the start scene.</summary>
    protected static ZephoraAdsManager CreateManager() =>
        AdsObjects.CreateBannerManager().GetComponent<ZephoraAdsManager>();
}
