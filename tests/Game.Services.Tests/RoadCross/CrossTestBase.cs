using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.RoadCross;

/// <summary>
/// The road-crossing scene "CatCross" from the game's own build list on the headless host, with helpers that walk
/// the cat onto points (by putting it there: the trigger path is the game's own), run whole stages and read the
/// pieces of the scene. The network is reported absent unless a test says otherwise, so the start's level log
/// goes nowhere.
/// </summary>
public abstract class CrossTestBase : GameTest
{
    protected CrossGame Game = null!;
    protected CarManager Traffic = null!;
    protected CatCrosser Cat = null!;

    protected CrossTestBase() : base() { }

    protected CrossTestBase(int seed) : base(seed) { }

    /// <summary>
    /// Loads "CatCross" and runs its first frame. <paramref name="beforeStart"/> changes the scene after it is
    /// built and before its components start; <paramref name="quiet"/> switches the traffic off (no cars, no bombs).
    /// </summary>
    protected void StartCross(bool quiet = true, Action? beforeStart = null, bool online = false)
    {
        if (!online) Reachability.ForceOffline();
        StartGame(CatCrossScene.Name);
        Find();
        if (quiet) Traffic.enabled = false;
        beforeStart?.Invoke();
        Step();
    }

    protected void Find()
    {
        var manager = GameObject.Find(CatCrossScene.ManagerName);
        Game = manager.GetComponent<CrossGame>();
        Traffic = manager.GetComponent<CarManager>();
        Cat = Object.FindObjectOfType<CatCrosser>();
    }

    protected GameObject[] LitPoints => Game.pickPoints.Where(p => p.activeSelf).ToArray();

    /// <summary>
    /// Puts the cat just south of <paramref name="point"/> and walks it north (0.15 a frame, through its own
    /// controller) until the point goes out.
    /// </summary>
    protected void WalkOnto(GameObject point)
    {
        var at = point.transform.position;
        Cat.transform.position = new Vector3(at.X, 0.05f, at.Z - 1.8f);
        Step();
        for (int i = 0; i < 40 && point.activeSelf; i++)
        {
            Cat.control.Move(new Vector3(0f, 0f, 0.15f));
            Step();
        }
        Assert.False(point.activeSelf, point.name + " was walked onto and is still lit");
    }

    /// <summary>Picks <paramref name="count"/> of the stage's lit points (all when null).</summary>
    protected void Pick(int? count = null)
    {
        var lit = LitPoints;
        foreach (var p in lit.Take(count ?? lit.Length)) WalkOnto(p);
    }

    /// <summary>Picks the stage's points and walks back to the return point: the next stage starts.</summary>
    protected void FinishStage()
    {
        int level = Game.level;
        Pick();
        Assert.True(Game.returnPoint.activeSelf, "the return point lights when the stage's points are picked");
        WalkOnto(Game.returnPoint);
        Assert.Equal(level + 1, Game.level);
    }

    /// <summary>Finishes stages until <paramref name="stage"/> has started.</summary>
    protected void ReachStage(int stage)
    {
        while (Game.level < stage) FinishStage();
    }

    /// <summary>The cat as far away from every lane and point as the field allows, so nothing is in its way.</summary>
    protected void ParkCat() => Cat.transform.position = new Vector3(-14f, 0.05f, -15.5f);

    protected string ActiveScene => SceneManager.GetActiveScene().name;
}
