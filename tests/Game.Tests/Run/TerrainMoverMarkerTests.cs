using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Run;

/// <summary>The endless distance filter never thins out moving terrain, which it knows by the marker.</summary>
public class TerrainMoverMarkerTests : GameTest
{
    /// <summary>A terrain mover as the spawn points know it: by its marker.</summary>
    public sealed class MarkedTerrainMover : Behaviour, ITerrainMover
    {
    }

    /// <summary>A component that carries only the mover's class name, without the marker.</summary>
    public sealed class MoveForward : Behaviour
    {
    }

    /// <summary>The density roll always passes (99 of 0..99 against 100); the distance draw (9 of 0..9) always
    /// exceeds the density step (0), so only an exemption lets a template through.</summary>
    sealed class FilteringRandom : IRandomSource
    {
        public float NextValue() => 0f;
        public int NextInt(int min, int max) => max == 100 ? 99 : max == 10 ? 9 : min;
    }

    public static TheoryData<string, bool> Templates => new()
    {
        // the template's component, spawned
        { nameof(MarkedTerrainMover), true },
        { nameof(MoveForward), false },
        { "none", false },
    };

    [Theory, MemberData(nameof(Templates))]
    public void OnlyAMarkedTerrainMoverEscapesTheDistanceFilter(string component, bool spawns)
    {
        StartHost();
        Random.source = new FilteringRandom();
        var holder = new GameObject("Run");
        holder.SetActive(false);
        var lm = holder.AddComponent<LevelManager>();
        lm._InfinityMode = true;
        lm.isLoadCar = true;
        lm.CurrentLevel = new clsLevelManager { ObsticlsSpawnPercentage = 70 };
        lm._InfinityObsSpawnPercentage = [new clsObsticalSpawnPercentage { Score = 0, percentage = 0 }];
        LevelManager.Instance = lm;
        MyCharacter.MetersRun = 100f;

        var template = new GameObject("Ramp") { tag = Tags.Obstacles };
        template.SetActive(false);
        if (component == nameof(MarkedTerrainMover)) template.AddComponent<MarkedTerrainMover>();
        else if (component == nameof(MoveForward)) template.AddComponent<MoveForward>();

        var block = new GameObject("Block");
        block.SetActive(false);
        var go = new GameObject("ObstaclePoint");
        go.transform.SetParent(block.transform, false);
        var point = go.AddComponent<GroupPoint>();
        point.Obsticals.Add(template);
        block.SetActive(true);
        Step(2);
        Assert.Equal(spawns ? 1 : 0, point.transform.childCount);
    }
}
