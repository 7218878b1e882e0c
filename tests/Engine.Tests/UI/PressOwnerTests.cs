using CityCat.Engine.Hosting;
using CityCat.Engine.Tests.Ads;

namespace CityCat.Engine.Tests.UI;

using Input = CityCat.Engine.Input;

/// <summary>
/// One owner per press. Four layers can lie under one point at the top of the screen: a shown banner (drawn over
/// everything), an immediate-mode GUI button (drawn over the canvases), a widget button on a canvas and a collider
/// in the world. A tap there reaches only the topmost layer present, whatever order the layers look at the frame
/// in, and each layer alone gets it.
/// </summary>
[Collection(AdsCollection.Name)]
public sealed class PressOwnerTests : IDisposable
{
    [Flags]
    public enum Layer { None = 0, Banner = 1, Gui = 2, Widget = 4, Collider = 8 }

    /// <summary>The point every layer covers: the middle of the top banner's band (input pixels, y up).</summary>
    static Vector2 Point => new(Screen.width / 2f, Screen.height - 25);

    sealed class World : Behaviour
    {
        public bool gui;
        public int guiClicks, mouseDowns, mouseUps, pressesSeen, guiMouseDowns;
        void Update() { if (Input.GetMouseButtonDown(0)) pressesSeen++; }
        void OnMouseDown() => mouseDowns++;
        void OnMouseUp() => mouseUps++;
        void OnGUI()
        {
            if (!gui) return;
            if (Event.current.type == EventType.MouseDown) guiMouseDowns++;
            if (GUI.Button(new Rect(Screen.width / 2f - 150, 0, 300, 60), "Shop")) guiClicks++;
        }
    }

    readonly HeadlessHost _host;
    World _world = null!;
    int _widgetClicks;

    public PressOwnerTests()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsSettings.Override(AdsSettings.BuiltIn());
        _host = new HeadlessHost();
        AdsSimulation.ConfigureDefault(new AdUnitBehaviour { LatencySeconds = 0 });
    }

    public void Dispose()
    {
        _host.Dispose();
        AdsSettings.Override(null);
        Reachability.Force(null);
    }

    void Build(Layer layers, int canvasOrder = 0)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        var wall = new GameObject("Wall");
        if (layers.HasFlag(Layer.Collider)) wall.AddComponent<BoxCollider>().size = new Vector3(100, 100, 1);
        _world = wall.AddComponent<World>();
        _world.gui = layers.HasFlag(Layer.Gui);
        UiKit.EventSystem();
        var canvas = UiKit.Canvas(canvasOrder);
        if (layers.HasFlag(Layer.Widget))
            UiKit.Button("Play", canvas.transform, new Vector2(0, Screen.height / 2f - 40), new Vector2(400, 80), () => _widgetClicks++);
        if (layers.HasFlag(Layer.Banner))
        {
            var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Top);
            banner.LoadAd(new AdRequest.Builder().Build());
        }
        _host.Step(2);
    }

    int BannerTaps => AdsSimulation.Log.Count(e => e.Action == "tap");

    /// <summary>Which layers reacted to the tap.</summary>
    Layer Fired() =>
        (BannerTaps > 0 ? Layer.Banner : 0) | (_world.guiClicks > 0 ? Layer.Gui : 0) | (_widgetClicks > 0 ? Layer.Widget : 0)
        | (_world.mouseDowns > 0 ? Layer.Collider : 0);

    public static TheoryData<Layer, Layer> Pairs => new()
    {
        // layers under the point, and the one that owns the press
        { Layer.Banner | Layer.Gui, Layer.Banner },
        { Layer.Banner | Layer.Widget, Layer.Banner },
        { Layer.Banner | Layer.Collider, Layer.Banner },
        { Layer.Gui | Layer.Widget, Layer.Gui },
        { Layer.Gui | Layer.Collider, Layer.Gui },
        { Layer.Widget | Layer.Collider, Layer.Widget },
        { Layer.Banner | Layer.Gui | Layer.Widget | Layer.Collider, Layer.Banner },
        { Layer.Gui | Layer.Widget | Layer.Collider, Layer.Gui },
        { Layer.Banner, Layer.Banner },
        { Layer.Gui, Layer.Gui },
        { Layer.Widget, Layer.Widget },
        { Layer.Collider, Layer.Collider },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ATapReachesOnlyTheTopmostLayerUnderIt(Layer present, Layer owner)
    {
        Build(present);
        Assert.True(!present.HasFlag(Layer.Banner) || AdsSimulation.VisibleBanners.Count == 1, "the banner is shown");
        _host.input.Tap(Point);
        _host.Step(4);
        Assert.Equal(owner, Fired());
        if (owner == Layer.Collider) Assert.Equal(1, _world.mouseUps);
        // a banner's press never reaches the game, not even as a raw press
        Assert.Equal(owner == Layer.Banner ? 0 : 1, _world.pressesSeen);
    }

    [Fact]
    public void TheGuiOwnsItsPressEvenOverTheHighestCanvas()
    {
        Build(Layer.Gui | Layer.Widget, canvasOrder: 30000);
        _host.input.Tap(Point);
        _host.Step(4);
        Assert.Equal(Layer.Gui, Fired());
    }

    [Fact]
    public void APressAWidgetTookIsNotSeenByTheGuiPassAndAHeldGuiPressMovesNoListBelow()
    {
        // a widget right of the GUI button: the press there is the widget's, and the GUI's own code sees no mouse-down
        Build(Layer.Gui | Layer.Widget);
        var side = UiKit.FromCenter(0, 0);
        var canvas = Object.FindObjectOfType<Canvas>()!;
        UiKit.Button("Side", canvas.transform, Vector2.Zero, new Vector2(100, 100), () => _widgetClicks++);
        var panelOnly = UiKit.Box("Panel", canvas.transform, new Vector2(0, -200), new Vector2(200, 100));
        panelOnly.gameObject.AddComponent<Image>(); // a raycast target without any handler still takes the press
        _host.Step();
        _host.input.Tap(side);
        _host.input.Tap(UiKit.FromCenter(0, -200));
        _host.Step(8);
        Assert.Equal(1, _widgetClicks);
        Assert.Equal(0, _world.guiMouseDowns);

        // a press on the GUI button over a scroll view: dragging it does not scroll the list
        var viewRt = UiKit.Box("List", canvas.transform, new Vector2(0, Screen.height / 2f - 100), new Vector2(600, 200));
        viewRt.gameObject.AddComponent<Image>();
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var list = viewRt.gameObject.AddComponent<ScrollRect>();
        list.content = content;
        list.horizontal = false;
        _host.Step();
        _host.input.Drag(Point, Point - new Vector2(0, 150), frames: 10);
        _host.Step(14);
        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.Equal(0, _world.guiClicks); // released outside the button: no click, and the list did not take it either
    }

    [Fact]
    public void ABannerPressHeldAndReleasedElsewhereNeverReachesTheGame()
    {
        Build(Layer.Widget | Layer.Collider | Layer.Banner);
        _host.input.PressMouse(Point);
        _host.Step(3);
        _host.input.ReleaseMouse(UiKit.FromCenter(0, 0));
        _host.Step(3);
        Assert.Equal(Layer.Banner, Fired());
        Assert.Equal(0, _world.mouseUps);
        Assert.Equal(0, _world.pressesSeen);
        // the next press is the game's again
        _host.input.Tap(UiKit.FromCenter(0, -100));
        _host.Step(3);
        Assert.Equal(1, _world.mouseDowns);
    }
}
