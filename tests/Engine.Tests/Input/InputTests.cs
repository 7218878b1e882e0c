/*
 * Checks what game code reads from the static Input class: keys, the mouse as a touch, axes and
 * tilt. Input is scripted on a HeadlessHost, and a Step turns it into the state of one frame,
 * which the test reads before stepping again. One test reads from a Behaviour's Update instead,
 * and the last one reads with no host at all.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Input;

using Input = CityCat.Engine.Input;

/// <summary>
/// The alias above has to stand inside the namespace: there it is found before the enclosing
/// CityCat.Engine.Tests, where the name Input means this test namespace and not the class.
/// </summary>
public class InputTests
{
    [Theory]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F12)]
    public void KeyPressedAndReleasedBetweenFramesIsStillSeen(KeyCode key)
    {
        using var host = new HeadlessHost();
        host.Step();
        host.input.TapKeyBetweenFrames(key);
        host.Step();
        // Down and up are both true in the same frame although the key is never held; the next
        // step must clear both.
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
        host.Step();
        Assert.False(Input.GetKeyDown(key));
        Assert.False(Input.GetKeyUp(key));
    }

    [Fact]
    public void HeldKeyIsDownOnceHeldThenUpOnce()
    {
        using var host = new HeadlessHost();
        host.input.PressKey(KeyCode.Space, holdFrames: 3);
        var seen = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        }
        // The press frame counts as the first of the three held frames, so the release falls on
        // the fourth and the fifth shows nothing.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void KeysReadInUpdateMatchTheFrameSnapshot()
    {
        var list = new BuildList().Add("Main", _ => new GameObject("Reader").AddComponent<KeyReader>());
        using var host = new HeadlessHost(list);
        host.LoadScene(0);
        host.Step();
        host.input.TapKeyBetweenFrames(KeyCode.Escape);
        // Two frames, so that a press still reported on the second would raise the reader's counts
        // to 2.
        host.Step(2);
        var reader = Object.FindObjectOfType<KeyReader>()!;
        Assert.Equal(1, reader.downs);
        Assert.Equal(1, reader.ups);
    }

    sealed class KeyReader : Behaviour
    {
        public int downs, ups;
        void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) downs++;
            if (Input.GetKeyUp(KeyCode.Escape)) ups++;
        }
    }

    [Fact]
    public void MouseIsTouchZeroWithPhases()
    {
        using var host = new HeadlessHost();
        host.input.Drag(new Vector2(100, 100), new Vector2(160, 100), frames: 3);
        var phases = new List<TouchPhase>();
        var deltas = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            if (Input.touchCount > 0)
            {
                var t = Input.GetTouch(0);
                phases.Add(t.phase);
                deltas.Add(t.deltaPosition.X);
            }
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, phases);
        // 60 px over 3 moves gives 20 a frame. The release frame still reports the touch, as Ended
        // with no movement; the sixth frame has none, yet the mouse position stays where the drag
        // ended.
        Assert.Equal(new[] { 0f, 20f, 20f, 20f, 0f }, deltas);
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new Vector3(160, 100, 0), Input.mousePosition);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    public void KeyboardAxesRampUpAndFallBack(KeyCode key, string axis, float sign)
    {
        using var host = new HeadlessHost();
        host.input.KeyDown(key);
        host.Step();
        Assert.Equal(sign, Input.GetAxisRaw(axis));
        float first = Input.GetAxis(axis);
        // 3 × 1/60 = 0.05 on the first frame; multiplying by sign lets one range serve both
        // directions. The 30 further frames would reach 1.55, so the next check also shows the
        // ramp stopping at 1.
        Assert.InRange(first * sign, 0.01f, 0.1f); // 3 units per second, one frame of 1/60 s
        host.Step(30);
        Assert.Equal(sign, Input.GetAxis(axis), 4);
        host.input.KeyUp(key);
        host.Step(30);
        Assert.Equal(0f, Input.GetAxis(axis));
        Assert.Equal(0f, Input.GetAxisRaw(axis));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndIsLogged()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Jump Axis That Does Not Exist"));
        Assert.Contains(Debug.Messages, m => m.Contains("Jump Axis That Does Not Exist"));
    }

    [Fact]
    public void TiltFollowsTheSourceOrTheSidewaysKeys()
    {
        using var host = new HeadlessHost();
        host.input.Tilt(0.5f);
        host.Step();
        Assert.Equal(0.5f, Input.acceleration.X);
        // With null the source gives no tilt, and the sideways keys take over. The value moves on
        // from 0.5, so one frame later it must lie strictly between 0.5 and 1.
        host.input.Tilt(null);
        host.input.KeyDown(KeyCode.D);
        host.Step();
        float x1 = Input.acceleration.X;
        Assert.True(x1 > 0.5f && x1 < 1f, $"smoothed towards 1, got {x1}");
        host.Step(60);
        Assert.Equal(1f, Input.acceleration.X);
    }

    [Fact]
    public void WithoutALoopNothingIsPressed()
    {
        // No host is created here: the reads must answer false and zero instead of throwing.
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0, Input.touchCount);
    }
}
