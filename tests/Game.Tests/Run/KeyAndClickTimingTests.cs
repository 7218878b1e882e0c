using CityCat.Game;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Run;

/// <summary>
/// The desktop's controls answer at once: an arrow key moves the cat when it goes down (holding it neither delays
/// the move nor repeats it), and a press and release that fall between two frames still count, once.
/// </summary>
public class KeyAndClickTimingTests : RunTestBase
{
    /// <summary>Adds one click (press and release between two polls) at a point to the next poll of the host's source.</summary>
    sealed class ClickBetweenFrames : IInputSource
    {
        public IInputSource? Inner;
        public Vector2? At;

        public void Poll(RawInput into)
        {
            Inner?.Poll(into);
            if (At is not { } p) return;
            into.mousePosition = p;
            into.mouseClickedBetween[0] = true;
            At = null;
        }
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.RightArrow)]
    public void AHeldArrowKeyChangesLaneAtThePressAndOnlyOnce(KeyCode key)
    {
        StartRun();
        var start = Cat.CurrentPosition;
        var expected = MyCharacter.NextLane(start, key == KeyCode.LeftArrow);
        Input.KeyDown(key);
        Step();
        Assert.Equal(expected, Cat.CurrentPosition);
        // held for half a second: no second move, and none at the release
        Step(30);
        Assert.Equal(expected, Cat.CurrentPosition);
        Input.KeyUp(key);
        Step(3);
        Assert.Equal(expected, Cat.CurrentPosition);
        Assert.Equal(key == KeyCode.LeftArrow ? enumSwip.Left : enumSwip.Right, Cat.PreviousSwip);
    }

    [Fact]
    public void UpAndDownActAtThePressToo()
    {
        StartRun();
        Input.KeyDown(KeyCode.DownArrow);
        Step();
        Assert.True(Cat.isSlidingDown, "the slide starts at the press");
        Input.KeyUp(KeyCode.DownArrow);
        Advance(Cat.SlideDownDuration + 0.5f);
        UntilGrounded();

        Input.KeyDown(KeyCode.UpArrow);
        Step();
        Assert.True(Cat.isJumped, "the jump starts at the press");
        Assert.True(Cat.MoveVector.Y > Cat.JumpPower * 0.9f);
        Step(10);
        Input.KeyUp(KeyCode.UpArrow);
        Step(2);
        // a move at the release, in the air, would wait for the landing as a second jump
        Assert.False(Cat.isOtherJumpActive, "no second jump at the release");
    }

    [Fact]
    public void AKeyTapShorterThanAFrameMovesOnce()
    {
        StartRun();
        var start = Cat.CurrentPosition;
        Input.TapKeyBetweenFrames(KeyCode.LeftArrow);
        Step(3);
        Assert.Equal(MyCharacter.NextLane(start, true), Cat.CurrentPosition);
    }

    [Fact]
    public void ClicksShorterThanAFrameOnTheMenuStartARun()
    {
        StartHost(Harness.CreateGameBuildList());
        Host.LoadScene(MainMenueScene.Name);
        Step(5);
        var input = Loop.Get<InputSystem>();
        var click = new ClickBetweenFrames { Inner = input.source };
        input.source = click;
        click.At = CentreOf("InfinityButton");
        Step(3);
        Until(() =>
        {
            var picker = Object.FindFirstObjectByType<ChooseCity>();
            return picker && picker!.isActiveAndEnabled;
        }, 1f, "the city picker opened by a short click on the endless run");
        Step(2);
        click.At = CentreOf("City0");
        Step(3);
        Until(() => SceneManager.GetActiveScene().name == UIMainmenue.RunScene, 2f, "the run started by a short click on the normal city");
    }

    /// <summary>The centre of a shown widget in input pixels (y up).</summary>
    static Vector2 CentreOf(string name)
    {
        var go = GameObject.Find(name);
        Assert.True(go, "no widget " + name);
        var corners = new Vector3[4];
        ((RectTransform)go!.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
