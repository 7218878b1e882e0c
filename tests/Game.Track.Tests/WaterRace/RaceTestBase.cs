using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.WaterRace;

/// <summary>
/// The water-race scene "Glimmerdash" from the game's own build list on the headless host, with helpers that start
/// a race, run it and read the pieces of the scene. Tests that need a clear way keep the boat invincible or the track
/// empty of obstacles themselves.
/// </summary>
public abstract class RaceTestBase : GameTest
{
    protected QMTRGameSpaceRacerManager Race = null!;
    protected QMTRLevelXManager Track = null!;
    protected QMTRPlayerControl Boat = null!;

    protected RaceTestBase() : base() { }

    protected RaceTestBase(int seed) : base(seed) { }

    /// <summary>Loads the scene and runs its first frame; <paramref name="beforeStart"/> changes it before its components start.</summary>
    protected void StartRaceScene(Action? beforeStart = null)
    {
        StartGame(GlimmerdashScene.Name);
        Race = Object.FindObjectOfType<QMTRGameSpaceRacerManager>(true);
        Track = Object.FindObjectOfType<QMTRLevelXManager>(true);
        Boat = Object.FindObjectOfType<QMTRPlayerControl>(true);
        beforeStart?.Invoke();
        Step();
    }

    /// <summary>Presses start and runs until the race is on (the 0.8 s fade-in, then the race start).</summary>
    protected void StartRace()
    {
        Race.OnStartGamePressed();
        Until(() => Race.state == GameState.Playing && Boat.gameObject.activeSelf, 3f, "the race started");
    }

    /// <summary>No rings on the track (so no power-up changes the boat unasked).</summary>
    protected void NoRings()
    {
        foreach (var s in Object.FindObjectsOfType<QMTRPowerupSpawner>(true)) s.powerupFrequency = 0f;
    }

    /// <summary>The boat passes every obstacle from now on (the start's invincibility timer has run out by then).</summary>
    protected void Invincible()
    {
        Advance(0.6f);
        Boat.isInvincible = true;
    }

    /// <summary>An obstacle (or, on the ring layer, a pick-up) just ahead of the boat, in its next sweep.</summary>
    protected GameObject Ahead(float distance, bool ring = false)
    {
        var go = new GameObject(ring ? "TestRing" : "TestRock");
        go.transform.position = Boat.transform.position + new Vector3(0f, 0f, distance);
        if (ring) go.layer = LayerMask.NameToLayer(QMTRPlayerControl.PowerupLayerName);
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(1f, 1f, 0.2f);
        c.isTrigger = ring;
        return go;
    }

    /// <summary>Crashes the boat on an obstacle put in its way.</summary>
    protected void Crash()
    {
        Boat.isInvincible = false;
        var rock = Ahead(0.6f);
        Until(() => !Boat.gameObject.activeSelf, 1f, "the boat crashed");
        Object.Destroy(rock);
        Step();
    }

    /// <summary>The first ring template of the scene of the given power-up kind.</summary>
    protected GameObject RingTemplate<TPowerup>() where TPowerup : QMTRSpacerRacerPowerup =>
        Object.FindObjectsOfType<QMTRPowerupSpawner>(true).SelectMany(s => s.powerupTemplates)
            .First(t => t.GetComponentInChildren<TPowerup>(true) != null);

    /// <summary>A ring of that kind spawned from the pool "Rings" far from the boat, ready to be collected by hand.</summary>
    protected QMTRPowerupCollectable SpawnRing<TPowerup>() where TPowerup : QMTRSpacerRacerPowerup
    {
        var t = PoolManager.Pools["Rings"].Spawn(RingTemplate<TPowerup>(), new Vector3(500f, 1f, 500f), Quaternion.Identity);
        Step();
        return t.GetComponent<QMTRPowerupCollectable>();
    }

    protected QMTRInfoPopup Popup => Race.infoPopup;

    protected static int Count(string line) => CityCat.Engine.Debug.Messages.Count(m => m.Contains(line, StringComparison.Ordinal));
}
