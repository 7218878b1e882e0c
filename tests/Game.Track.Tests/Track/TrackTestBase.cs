using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>Starts the run scene in a chosen mode and city and waits until its first blocks are laid.</summary>
public abstract class TrackTestBase : GameTest
{
    protected LevelManager Manager => LevelManager.Instance;
    protected MyCharacter Cat => MyCharacter.Instance;
    protected static List<GameObject> Chain => LevelManager.BlocksInScene;

    public override void Dispose()
    {
        Random.source = null;
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>Loads "Game" with the stored mode and city. <paramref name="afterBuild"/> runs once the scene is
    /// built, before its set-up reads anything.</summary>
    protected void Load(bool endless, int city, Action? afterBuild = null, int level = 0)
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.IsInfinity, endless ? 1 : 0);
        Prefs.SetInt(PrefKeys.CityID, city);
        string? key = PrefKeys.CurrentLevelKey(city);
        if (key != null) Prefs.SetInt(key, level);
        Host.LoadScene("Game");
        afterBuild?.Invoke();
    }

    /// <summary>Loads the run and waits until its start-up chain is complete; the cat is then held still.</summary>
    protected void StartChain(bool endless, int city, Action? afterBuild = null, int level = 0)
    {
        Load(endless, city, afterBuild, level);
        Until(() => LevelManager.Instance && Manager.isLevelManagerFinishLoaded, 3f, "the set-up");
        if (endless) Until(() => Manager.NumberOfBlocksSpawned >= Manager.NumberOfBlockInScene, 3f, "the first endless blocks");
        else Until(() => !Manager.isLoadFinish, 3f, "the first level blocks");
        Hold();
    }

    /// <summary>Keeps the cat where tests put it: its physics steps stop.</summary>
    protected void Hold() => Cat.isGameOver = true;

    protected static Transform Anchor(GameObject block, string name) => block.transform.Find(name);

    /// <summary>Puts the lead cat <paramref name="distance"/> past the front of the chain's first block.</summary>
    protected void PutCatPastFirstBlock(float distance)
    {
        var p = Cat.transform.position;
        Cat.transform.position = new Vector3(p.X, p.Y, Anchor(Chain[0], "FP").position.Z + distance);
    }

    protected static void AssertChained(float gap)
    {
        for (int i = 1; i < Chain.Count; i++)
        {
            var front = Anchor(Chain[i - 1], "FP").position;
            var back = Anchor(Chain[i], "BP").position;
            Assert.Equal(front.Z - gap, back.Z, 3);
            Assert.Equal(front.X, back.X, 3);
            Assert.Equal(front.Y, back.Y, 3);
        }
    }
}

/// <summary>Draws from a fixed list, then repeats the last value.</summary>
public sealed class FixedDraws(params int[] draws) : IRandomSource
{
    int _next;
    public int Count => _next;
    public float NextValue() => 0f;
    public int NextInt(int minInclusive, int maxExclusive) => draws.Length == 0 ? minInclusive : draws[Math.Min(_next++, draws.Length - 1)];
}
