using CityCat.Game.Content.Templates;

namespace CityCat.Game;

/// <summary>
/// A development scene for the video ads (<c>--scene AdTest</c>): a spinning cube shows whether the game
/// runs or stands still behind an ad; keys 1, 2 and 3 send "ZephoraShowVideoAd", "ZephoraShowVideoAdInstant"
/// and "ZephoraShowVideoAdIncentive" to "ZephoraVideoAds" (with --autoplay the scene asks once for a rewarded
/// ad by itself as soon as one is loaded), and the screen lists the answers that came back.
/// Key 4 asks for the maker's own interstitial alone, key 5 switches the network off and on (offline, a request
/// gets the offline countdown), and the banner manager shows its bottom banner here.
/// With --server the priority list and the played-ad log go to that server.
/// </summary>
public static class AdTestScene
{
    public const string Name = "AdTest";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.28f, 1f);
        cam.transform.position = new Vector3(0, 0, -5);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(40f, -30f, 0f);

        var cube = new GameObject("Spinner");
        cube.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")!) { color = Color.FromHex("#F2A33A") };
        cube.AddComponent<AdTestSpinner>();

        new GameObject("AdTestPanel").AddComponent<AdTestPanel>();
        var ads = AdsObjects.CreateVideoAds();
        AdsObjects.CreateBannerManager();
        var server = GameOptions.Current.ServerUrl;
        if (!string.IsNullOrEmpty(server))
        {
            var player = ads.GetComponent<AdPlayer>();
            string root = server.TrimEnd('/');
            player.AdPriorityURL = root + "/android/ad/videoad/videoad_vantor_android.pl";
            player.adPlayedLogURL = root + "/android/ad/videoad/adnw_vantor.pl";
        }
    }
}

/// <summary>Turns its object with game time, so a paused game is plain to see.</summary>
internal sealed class AdTestSpinner : Behaviour
{
    private void Update() => transform.Rotate(new Vector3(20f, 45f, 0f) * Time.deltaTime, Space.World);
}

/// <summary>Sends the ad requests of the development scene and shows their answers.</summary>
internal sealed class AdTestPanel : Behaviour
{
    private readonly List<string> _answers = new();
    private string _asked = "";
    private void Awake()
    {
        // this scene is started on its own, without the start scene that makes the global object
        if (GlobalVariables.Find() != null) return;
        var go = new GameObject(GlobalVariables.ObjectName);
        var globals = go.AddComponent<GlobalVariables>();
        globals.global_app_name = "citycat";
        globals.global_app_build_id = "com.citycat.runner";
        globals.global_app_query = "own_apps=&app_ver=1.0&app_name=citycat&app_id=com.citycat.runner";
        DontDestroyOnLoad(go);
    }

    private bool _autoAsked;

    private void Update()
    {
        // with --autoplay the scene asks for a rewarded ad by itself once the player is ready
        if (GameOptions.Current.Autoplay && !_autoAsked && ReadyPlayer() != null)
        {
            _autoAsked = true;
            Ask(VideoAds.ShowIncentive);
        }
        if (Input.GetKeyDown(KeyCode.Alpha1)) Ask(VideoAds.Show);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Ask(VideoAds.ShowInstant);
        if (Input.GetKeyDown(KeyCode.Alpha3)) Ask(VideoAds.ShowIncentive);
        if (Input.GetKeyDown(KeyCode.Alpha4)) AskHouse();
        if (Input.GetKeyDown(KeyCode.Alpha5))
        {
            _offline = !_offline;
            Reachability.Force(_offline ? NetworkReachability.NotReachable : null);
            ZephoraWeb.ZPNetwork.ZPNetworkTimeRecheck = 0;
        }
    }

    private bool _offline;
    private bool _houseOnly;

    /// <summary>One request served from the maker's own interstitial only (no priority list asked).</summary>
    private void AskHouse()
    {
        var ads = GameObject.Find(AdPlayer.ObjectName);
        var player = ads ? ads.GetComponent<AdPlayer>() : null;
        if (player == null || player.showingAd) return;
        player.getPrioList = false;
        player.adOrder = AdPlayer.HouseOnlyList();
        _houseOnly = true;
        Ask(VideoAds.ShowInstant);
    }

    private void Ask(string message)
    {
        _asked = message;
        VideoAds.Request(gameObject, message);
    }

    private void ZephoraVideoAdFinished(bool seen)
    {
        if (_houseOnly)
        {
            _houseOnly = false;
            var ads = GameObject.Find(AdPlayer.ObjectName);
            var player = ads ? ads.GetComponent<AdPlayer>() : null;
            if (player != null) player.getPrioList = true;
        }
        _answers.Insert(0, _asked + " -> " + (seen ? "true" : "false"));
        if (_answers.Count > 8) _answers.RemoveAt(_answers.Count - 1);
    }

    private static AdPlayer? ReadyPlayer()
    {
        var ads = GameObject.Find(AdPlayer.ObjectName);
        var player = ads ? ads.GetComponent<AdPlayer>() : null;
        return player != null && player.startUpDone && player.areThereIncentiveAds() ? player : null;
    }

    private void OnGUI()
    {
        var style = new GUIStyle(GUI.skin.label) { fontSize = 24 };
        GUI.Label(new Rect(30, 20, 1200, 36), "1: video ad   2: instant   3: rewarded   4: house interstitial   5: network " + (_offline ? "on" : "off"), style);
        var ads = GameObject.Find(AdPlayer.ObjectName);
        var player = ads ? ads.GetComponent<AdPlayer>() : null;
        string state = player == null ? "no ad player" : !player.startUpDone ? "ad player starting" : player.showingAd ? "showing" : "ready";
        GUI.Label(new Rect(30, 60, 1200, 36), "ad player: " + state, style);
        for (int i = 0; i < _answers.Count; i++)
            GUI.Label(new Rect(30, 110 + i * 34, 1200, 32), _answers[i], style);
    }
}
