/*
 * Checks what the RenderSubsystem, taken from the host's loop, makes of scene settings, lights and
 * renderers. Look gathers fog, ambient and the main light anew when called, so the tests change a
 * value and ask again without stepping the host. RenderSettings is static state, which Reset
 * returns to its defaults.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class SceneLookTests
{
    [Fact]
    public void FogAndAmbientSettingsReachTheRenderer()
    {
        using var host = new HeadlessHost();
        var sub = host.Loop.Get<RenderSubsystem>();
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.2f, 0.4f, 0.6f, 1);
        RenderSettings.fogStartDistance = 10;
        RenderSettings.fogEndDistance = 300;
        RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f, 1);
        var look = sub.Look();
        // The test sets no fog mode, so this also holds linear as the mode in use by default.
        // Zero, further down, stands for no fog.
        Assert.Equal((int)FogMode.Linear, look.fogMode);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1), look.fogColor);
        Assert.Equal((10f, 300f), (look.fogStart, look.fogEnd));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), look.ambient);

        RenderSettings.fog = false;                  // e.g. in a tunnel
        Assert.Equal(0, sub.Look().fogMode);
    }

    [Fact]
    public void TheBrightestEnabledDirectionalLightLightsTheScene()
    {
        using var host = new HeadlessHost();
        var sub = host.Loop.Get<RenderSubsystem>();
        Assert.Equal(Vector4.Zero, sub.Look().lightColor);    // no light: ambient only

        var dim = new GameObject("Dim").AddComponent<Light>();
        dim.intensity = 0.3f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = 0.8f;
        sun.color = Color.red;
        sun.transform.rotation = Quat.Euler(90, 0, 0);        // straight down
        // The lamp has the highest intensity, yet it must not be picked by brightness, because it
        // is a point light.
        var point = new GameObject("Lamp").AddComponent<Light>();
        point.type = LightType.Point;
        point.intensity = 5;

        var look = sub.Look();
        // The colour is multiplied by the intensity, alpha included: red (1, 0, 0, 1) times 0.8.
        Assert.Equal(new Vector4(0.8f, 0, 0, 0.8f), look.lightColor);
        Assert.Equal(-1, look.lightDir.Y, 3);
        sun.enabled = false;
        // Green tells the two lights apart: the red sun gives 0 there, the dim white light 0.3.
        Assert.Equal(0.3f, sub.Look().lightColor.Y, 3);
        RenderSettings.sun = point;                           // an explicit sun wins
        // The explicit choice even overrides the rule that only directional lights count.
        Assert.Same(point, sub.Sun());
    }

    [Fact]
    public void ResetRestoresTheDefaults()
    {
        // Values are moved away from the defaults first, so the checks prove that Reset did the
        // work.
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 5;
        RenderSettings.skybox = Material.Colored(Color.red);
        RenderSettings.Reset();
        Assert.False(RenderSettings.fog);
        Assert.Equal(300, RenderSettings.fogEndDistance);
        Assert.True(RenderSettings.skybox == null);
    }

    [Fact]
    public void RenderersJoinAndLeaveTheDrawListWithTheirObject()
    {
        using var host = new HeadlessHost();
        var sub = host.Loop.Get<RenderSubsystem>();
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>();
        Assert.Same(Primitives.Get(PrimitiveType.Cube), go.GetComponent<MeshFilter>().sharedMesh);
        Assert.Contains(r, sub.renderers);
        r.enabled = false;
        Assert.DoesNotContain(r, sub.renderers);
        // The renderer is enabled again first, so its absence below comes from the inactive object
        // alone.
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, sub.renderers);
        go.SetActive(true);
        Object.Destroy(go);
        // The removal is checked after a step, once the destruction has been carried out.
        host.Step();
        Assert.DoesNotContain(r, sub.renderers);
    }
}
