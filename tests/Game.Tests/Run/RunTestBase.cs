using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Run;

/// <summary>Starts the scene "Game" on the headless host and waits for the cat's release.</summary>
public abstract class RunTestBase : GameTest
{
    protected MyCharacter Cat => MyCharacter.Instance;
    protected LevelManager Manager => LevelManager.Instance;

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>Loads the run scene and runs until the cat is released and stands on the street.</summary>
    protected void StartRun(Action? beforeLoad = null)
    {
        StartHost(Harness.CreateGameBuildList());
        beforeLoad?.Invoke();
        Host.LoadScene("Game");
        // these tests are about the run: the city's intro is put away before it plays and the run start released
        // (the intro's own tests play it)
        var start = LoadMainScene.Instance;
        start.root.SetActive(false);
        // and an endless run starts without the checkpoint list (the pickers' own tests use it)
        start.playMode = null;
        start.LoadSkip();
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 5f, "the cat is released");
        Until(() => Cat.CH.isGrounded, 2f, "the cat stands on the street");
    }

    /// <summary>Runs physics steps until the cat stands on the ground again.</summary>
    protected void UntilGrounded() => Until(() => Cat.CH.isGrounded && Cat.MoveVector.Y <= 0f, 5f, "the cat lands");
}
