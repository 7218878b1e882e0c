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

    private static (PhysicsFixture f, PressLog egg) EggScene()
    {
        var f = new PhysicsFixture();
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var egg = f.Box("Egg", new Vector3(0, 0, 5), Vector3.One);
        return (f, egg.AddComponent<PressLog>());
    }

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
        f.Host.Loop.Get<PointerColliderEvents>().IsPointerOverUi = () => true;
        f.Host.input.Tap(new Vector2(640, 360));
        f.Host.Step(4);
        Assert.Empty(egg.Events);
    }

    [Fact]
    public void F4_toggles_the_collider_wireframes()
    {
        using var f = new PhysicsFixture();
        var dd = f.Host.Loop.Get<PhysicsDebugDraw>();
        Assert.False(dd.visible);
        f.Host.input.PressKey(KeyCode.F4);
        f.Host.Step(3);
        Assert.True(dd.visible);
        f.Host.input.PressKey(KeyCode.F4);
        f.Host.Step(3);
        Assert.False(dd.visible);
    }
}
