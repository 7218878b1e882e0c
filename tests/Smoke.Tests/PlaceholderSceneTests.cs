using CityCat.Engine.Hosting;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The tests that run the engine inside the test process (the headless host): its state is process-wide, so they run
/// one at a time, after the window tests that only start other programs have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessEngine
{
    public const string Name = "engine in the test process";
}

/// <summary>The street scene on the headless host (registered under its own name): what it holds and that its camera glides.</summary>
[Collection(InProcessEngine.Name)]
public class PlaceholderSceneTests
{
    static HeadlessHost Start()
    {
        var list = new BuildList();
        GameBuild.Register(list);
        var host = new HeadlessHost(list, typeof(GameBuild).Assembly);
        host.LoadScene(PlaceholderScene.Name);
        return host;
    }

    [Fact]
    public void StartSceneIsTheStreetWithAMainCameraSunAndTitle()
    {
        using var host = Start();
        host.Step();
        Assert.Equal(PlaceholderScene.Name, SceneManager.GetActiveScene().name);
        Assert.True(Camera.main != null);
        Assert.True(GameObject.Find("Title") != null);
        Assert.True(GameObject.Find("Sun").GetComponent<Light>() != null);
        var renderers = Object.FindObjectsOfType<MeshRenderer>();
        Assert.True(renderers.Length > 1000, $"only {renderers.Length} renderers: not much of a street");
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void CameraGlidesDownTheStreetAndStartsOver()
    {
        using var host = Start();
        host.Step();
        var cam = Camera.main.transform;
        float z0 = cam.position.Z;
        host.Advance(1f);
        Assert.InRange(cam.position.Z - z0, 8f, 10f);
        host.Advance(PlaceholderScene.StreetLength / 9f);
        Assert.InRange(cam.position.Z, 0f, PlaceholderScene.StreetLength);
    }
}
