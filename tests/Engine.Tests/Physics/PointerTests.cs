/*
 * Checks which object a mouse press, release or tap reaches when colliders and user interface
 * compete for it, and that F4 switches the collider wireframes. Most pointer tests build a camera
 * looking at an egg, queue input on the headless host, step frames so the loop can process it, and
 * compare the egg's joined message log with an expected string. Some put a canvas element or an
 * immediate-mode button in front, and there the egg must stay silent exactly where that element
 * takes the pointer.
 */
using CityCat.Engine.Tests.UI;

namespace CityCat.Engine.Tests.PhysicsWorld;

public class PointerTests
{
    private sealed class PressLog : Behaviour
    {
        public readonly List<string> Events = new();
        void OnMouseDown() => Events.Add("down");
        void OnMouseUp() => Events.Add("up");
        void OnMouseUpAsButton() => Events.Add("button");
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the tests do so with "using var _
    /// = f".
    /// </summary>
    private static (PhysicsFixture f, PressLog egg) EggScene()
    {
        var f = new PhysicsFixture();
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var egg = f.Box("Egg", new Vector3(0, 0, 5), Vector3.One);
        return (f, egg.AddComponent<PressLog>());
    }

    /// <summary>
    /// The release is reported to the object that was pressed, wherever the pointer is by then, but
    /// "button" also needs the release to land on that object. A press that starts off the egg
    /// gives it nothing, even when released on it.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 640f, 360f, "down,up,button")]    // press and release on the egg
    [InlineData(640f, 360f, 20f, 20f, "down,up")]             // released elsewhere
    [InlineData(20f, 20f, 640f, 360f, "")]                     // pressed elsewhere
    public void Press_on_a_collider_reaches_its_object(float x0, float y0, float x1, float y1, string expected)
    {
        var (f, egg) = EggScene();
        using var _ = f;
        f.Host.input.PressMouse(new Vector2(x0, y0));
        f.Host.Step(2);
        f.Host.input.ReleaseMouse(new Vector2(x1, y1));
        f.Host.Step(2);
        Assert.Equal(expected, string.Join(",", egg.Events));
    }

    [Fact]
    public void A_press_taken_by_the_ui_reaches_no_collider()
    {
        var (f, egg) = EggScene();
        using var _ = f;
        // Replacing the check with a constant true tests the blocking alone, with no canvas in the
        // scene; the tap is at a point that otherwise hits the egg.
        f.Host.Loop.Get<PointerColliderEvents>().IsPointerOverUi = () => true;
        f.Host.input.Tap(new Vector2(640, 360));
        f.Host.Step(4);
        Assert.Empty(egg.Events);
    }

    /// <summary>An immediate-mode button of 100 x 100 pixels in the middle of the screen.</summary>
    private sealed class GuiButton : Behaviour
    {
        public int clicks;
        void OnGUI()
        {
            // Subtracting half of the 100 pixel size centres the rectangle, so it covers 50 pixels
            // to each side and a tap 200 pixels to the right misses it.
            if (GUI.Button(new Rect(Screen.width / 2f - 50, Screen.height / 2f - 50, 100, 100), "", GUIStyle.none)) clicks++;
        }
    }

    /// <summary>
    /// A wide egg fills the middle of the view; in front of it stands a 100 x 100 pixel element in the
    /// middle of the screen, of the kind given. A tap either on that element or 200 pixels to its right
    /// (still on the egg).
    /// </summary>
    [Theory]
    [InlineData("button", 0f, "", 1)]                       // the button takes the press
    [InlineData("button", 200f, "down,up,button", 0)]       // beside it the egg gets it
    [InlineData("panel", 0f, "", 0)]                        // a plain raycast target takes it too
    [InlineData("no raycast target", 0f, "down,up,button", 0)]
    [InlineData("canvas without raycaster", 0f, "down,up,button", 0)]
    [InlineData("no event system", 0f, "down,up,button", 0)]
    [InlineData("disabled canvas", 0f, "down,up,button", 0)]
    [InlineData("gui button", 0f, "", 1)]
    [InlineData("gui button", 200f, "down,up,button", 0)]
    public void A_press_reaches_the_collider_only_where_no_user_interface_takes_it(string front, float dx, string expected, int clicks)
    {
        var (f, egg) = EggScene();
        using var _ = f;
        // Widened so that the tap 200 pixels off centre still lands on the egg; otherwise an empty
        // log there would prove nothing about the interface.
        egg.GetComponent<BoxCollider>()!.size = new Vector3(8, 3, 1);
        int uiClicks = 0;
        GuiButton? gui = null;
        if (front == "gui button") gui = new GameObject("Gui").AddComponent<GuiButton>();
        else
        {
            // Each "no ..." or "disabled" case removes one single condition and keeps the rest, so
            // the egg getting the press can be put down to that condition.
            if (front != "no event system") UiKit.EventSystem();
            var canvas = UiKit.Canvas(raycaster: front != "canvas without raycaster");
            if (front == "button") UiKit.Button("Button", canvas.transform, Vector2.Zero, new Vector2(100, 100), () => uiClicks++);
            else
            {
                var image = UiKit.Box("Panel", canvas.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
                image.raycastTarget = front != "no raycast target";
            }
            if (front == "disabled canvas") canvas.enabled = false;
        }
        // One frame runs with the interface in place before any input arrives.
        f.Host.Step();

        f.Host.input.Tap(UiKit.FromCenter(dx, 0));
        f.Host.Step(4);
        Assert.Equal(expected, string.Join(",", egg.Events));
        // Only the two button kinds can count a click; for the other kinds uiClicks stays 0, as
        // their rows expect.
        Assert.Equal(clicks, gui != null ? gui.clicks : uiClicks);
    }

    [Fact]
    public void A_release_over_the_ui_is_no_click_of_the_collider()
    {
        var (f, egg) = EggScene();
        using var _ = f;
        egg.GetComponent<BoxCollider>()!.size = new Vector3(8, 3, 1);
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        UiKit.Box("Panel", canvas.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        f.Host.Step();

        // 200 pixels to the right is clear of the panel, which ends 50 pixels from the centre, so
        // the egg takes the press.
        f.Host.input.PressMouse(UiKit.FromCenter(200, 0));
        f.Host.Step(2);
        // The egg also lies behind this point, but the panel covers it: the egg hears "up" for the
        // press it took, and no "button".
        f.Host.input.ReleaseMouse(UiKit.FromCenter(0, 0));
        f.Host.Step(2);
        Assert.Equal("down,up", string.Join(",", egg.Events));
    }

    [Fact]
    public void F4_toggles_the_collider_wireframes()
    {
        using var f = new PhysicsFixture();
        var dd = f.Host.Loop.Get<PhysicsDebugDraw>();
        Assert.False(dd.visible);
        // The same key must switch the drawing on and then off again, hence two presses with
        // frames between them to handle each.
        f.Host.input.PressKey(KeyCode.F4);
        f.Host.Step(3);
        Assert.True(dd.visible);
        f.Host.input.PressKey(KeyCode.F4);
        f.Host.Step(3);
        Assert.False(dd.visible);
    }
}
