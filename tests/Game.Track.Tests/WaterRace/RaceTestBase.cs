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

    /// <summary>Keeps the boat out of every obstacle's way: each frame it is made invincible again.</summary>
    protected void Invincible() => Boat.isInvincible = true;

    protected static int Count(string line) => CityCat.Engine.Debug.Messages.Count(m => m.Contains(line, StringComparison.Ordinal));
}
