using CityCat.Engine.Hosting;
using CityCat.Engine.Tests.UI;

namespace CityCat.Engine.Tests.Ads;

using Input = CityCat.Engine.Input;

/// <summary>
/// A covering full-screen ad takes the player's input: the game behind it (a UI button on the left third of
/// the screen, an immediate-mode button on the right third, a collider's mouse events in the middle, where
/// neither button is in front of it, gestures, keys) sees none of it, the ad's close button still works, and
/// the game gets input again the frame after the ad has gone, without the press that closed it.
/// </summary>
[Collection(AdsCollection.Name)]
public sealed class AdCoverInputTests : IDisposable
{
    /// <summary>Everything the game behind the ad could react to, counted.</summary>
    sealed class GameSide : Behaviour
    {
        public int keyDowns, keyUps, mouseDowns, mouseUps, guiClicks;
        void Update()
        {
            if (Input.GetKeyDown(KeyCode.Space)) keyDowns++;
            if (Input.GetKeyUp(KeyCode.Space)) keyUps++;
        }
        void OnMouseDown() => mouseDowns++;
        void OnMouseUp() => mouseUps++;
        void OnGUI()
        {
            // an immediate-mode button over the right third of the screen, the ad's close button included
            if (GUI.Button(new Rect(Screen.width * 2 / 3f, 0, Screen.width / 3f, Screen.height), "", GUIStyle.none)) guiClicks++;
        }
    }

    private readonly HeadlessHost _host;
    private readonly GameSide _game = null!;
    private int _uiClicks, _taps;
    private readonly Action<Gesture> _onTap;

    public AdCoverInputTests()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsSettings.Override(AdsSettings.BuiltIn());
        GameSide? side = null;
        _host = new HeadlessHost(new BuildList().Add("Main", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.gameObject.tag = "MainCamera";
            cam.transform.position = new Vector3(0, 0, -10);
            // a wall of collider filling the view, so every press lands on it
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(100, 100, 1);
            side = wall.AddComponent<GameSide>();
            UiKit.EventSystem();
            var canvas = UiKit.Canvas();
            UiKit.Button("Play", canvas.transform, new Vector2(-Screen.width / 3f, 0), new Vector2(Screen.width / 3f, Screen.height), () => _uiClicks++);
        }));
        _host.LoadScene(0);
        _game = side!;
        _onTap = _ => _taps++;
        Gestures.On_SimpleTap += _onTap;
        AdsSimulation.ConfigureDefault(new AdUnitBehaviour { LatencySeconds = 0, CountdownSeconds = 1 });
    }

    public void Dispose()
    {
        Gestures.On_SimpleTap -= _onTap;
        _host.Dispose();
        AdsSettings.Override(null);
        Reachability.Force(null);
    }

    private string Seen() =>
        $"ui {_uiClicks}, taps {_taps}, gui {_game.guiClicks}, mouse {_game.mouseDowns}/{_game.mouseUps}, keys {_game.keyDowns}/{_game.keyUps}";

    /// <summary>Taps the UI button, the wall between the buttons and the immediate-mode button, and presses Space.</summary>
    private void TapEverywhereAndPressSpace()
    {
        foreach (float x in new[] { Screen.width / 6f, Screen.width / 2f, Screen.width * 5 / 6f })
        {
            _host.input.Tap(new Vector2(x, Screen.height / 2f));
            _host.Step(3);
        }
        _host.input.PressKey(KeyCode.Space);
        _host.Step(3);
    }

    /// <summary>The close button's centre in input pixels (y up).</summary>
    private static Vector2 CloseButton()
    {
        var r = AdsOverlay.CloseButtonRect(AdsOverlay.AdRect(AdsRuntime.Current.Showing!, Screen.width, Screen.height));
        return new Vector2(r.center.X, Screen.height - r.center.Y);
    }

    private void ShowAd(string kind)
    {
        if (kind == "rewarded")
        {
            var video = RewardBasedVideoAd.Instance;
            video.LoadAd(new AdRequest.Builder().Build(), "unit-r");
            _host.Step();
            video.Show();
        }
        else
        {
            var ad = new InterstitialAd("unit-i");
            ad.LoadAd(new AdRequest.Builder().Build());
            _host.Step();
            ad.Show();
        }
        _host.Step();
        Assert.True(AdsSimulation.IsShowingFullScreenAd);
    }

    [Fact]
    public void Without_an_ad_every_part_of_the_game_sees_the_press()
    {
        TapEverywhereAndPressSpace();
        Assert.Equal("ui 1, taps 3, gui 1, mouse 1/1, keys 1/1", Seen());
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Nothing_reaches_the_game_under_the_ad_and_input_is_back_the_frame_after_it_closes(string kind)
    {
        ShowAd(kind);
        TapEverywhereAndPressSpace();
        Assert.Equal("ui 0, taps 0, gui 0, mouse 0/0, keys 0/0", Seen());

        // the close button works once the countdown has run out, and its press stays the ad's
        _host.Advance(1.1f);
        _host.input.Tap(CloseButton());
        _host.Step();
        Assert.False(AdsSimulation.IsShowingFullScreenAd);
        _host.Step(3);
        Assert.Equal("ui 0, taps 0, gui 0, mouse 0/0, keys 0/0", Seen());

        TapEverywhereAndPressSpace();
        Assert.Equal("ui 1, taps 3, gui 1, mouse 1/1, keys 1/1", Seen());
    }

    [Fact]
    public void A_press_begun_on_the_close_button_and_released_after_the_ad_has_gone_reaches_nothing()
    {
        ShowAd("interstitial");
        _host.Advance(1.1f);
        var close = CloseButton();
        _host.input.PressMouse(close);
        _host.input.KeyDown(KeyCode.Space);
        _host.Step();
        Assert.False(AdsSimulation.IsShowingFullScreenAd);

        _host.Step(5);
        _host.input.ReleaseMouse(close);
        _host.input.KeyUp(KeyCode.Space);
        _host.Step(3);
        Assert.Equal("ui 0, taps 0, gui 0, mouse 0/0, keys 0/0", Seen());

        // the key is seen the frame it is pressed again
        _host.input.KeyDown(KeyCode.Space);
        _host.Step();
        Assert.Equal(1, _game.keyDowns);
    }

    [Fact]
    public void A_visible_banner_blocks_nothing()
    {
        var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        _host.Step();
        Assert.True(banner.IsVisible);

        TapEverywhereAndPressSpace();
        Assert.Equal("ui 1, taps 3, gui 1, mouse 1/1, keys 1/1", Seen());
    }
}
