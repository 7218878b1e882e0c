namespace CityCat.Engine.Tests.Input;

/// <summary>
/// What the game reads while a cover takes the player's input, and after it has gone: nothing under the
/// cover, and no press held from under the cover arriving later as a release, a click or a tap.
/// </summary>
public class BlockedInputTests
{
    private static readonly Vector2 Point = new(300, 200);

    /// <summary>
    /// Runs one frame per token. A leading '#' means the cover is up that frame; then 'v' presses, '^'
    /// releases, '~' presses and releases between two frames (keys only), '.' does nothing. Returns, per
    /// frame, what the game saw of the key or button: "d" down, "h" held, "u" up, or "-".
    /// </summary>
    private static string Run(string device, string script)
    {
        var fake = new FakeInputSource();
        var state = new InputState { source = fake };
        var seen = new List<string>();
        foreach (string token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool covered = token[0] == '#';
            char action = token[^1];
            if (device == "key")
            {
                if (action == 'v') fake.KeyDown(KeyCode.Space);
                else if (action == '^') fake.KeyUp(KeyCode.Space);
                else if (action == '~') fake.TapKeyBetweenFrames(KeyCode.Space);
            }
            else
            {
                if (action == 'v') fake.PressMouse(Point);
                else if (action == '^') fake.ReleaseMouse(Point);
            }
            state.BeginFrame(1 / 60f, covered);

            bool down, held, up;
            if (device == "key")
            {
                (down, held, up) = (state.GetKeyDown(KeyCode.Space), state.GetKey(KeyCode.Space), state.GetKeyUp(KeyCode.Space));
                // the immediate GUI's key events agree with the key state
                Assert.Equal(down || up, state.keyEvents.Contains(KeyCode.Space));
            }
            else
            {
                (down, held, up) = (state.GetMouseButtonDown(0), state.GetMouseButton(0), state.GetMouseButtonUp(0));
                // the mouse is touch 0: no contact is reported that the button state hides
                Assert.Equal(down || held || up, state.touches.Count == 1);
            }
            string s = (down ? "d" : "") + (held ? "h" : "") + (up ? "u" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        return string.Join(" ", seen);
    }

    [Theory]
    // nothing under the cover
    [InlineData("key", "#v #. #^ .", "- - - -")]
    [InlineData("key", "#~ .", "- -")]
    [InlineData("mouse", "#v #. #^ .", "- - - -")]
    // a press begun under the cover and released after it has gone: neither held nor released for the game
    [InlineData("key", "#v #. . . ^ .", "- - - - - -")]
    [InlineData("mouse", "#v #. . . ^ .", "- - - - - -")]
    // ... and the next press after that release is an ordinary one
    [InlineData("key", "#v . ^ v . ^", "- - - dh h u")]
    [InlineData("mouse", "#v . ^ v . ^", "- - - dh h u")]
    // released and pressed again between two frames after the cover: a fresh press
    [InlineData("key", "#v . ~", "- - du")]
    // input is back the frame after the cover has gone
    [InlineData("key", "#. v ^", "- dh u")]
    [InlineData("mouse", "#. v ^", "- dh u")]
    // a press held when the cover comes stops being seen, and its release is not reported
    [InlineData("key", "v #. #. ^ v", "dh - - - dh")]
    [InlineData("mouse", "v #. #. ^ v", "dh - - - dh")]
    [InlineData("key", "v #. . ^", "dh - - -")]
    // without a cover nothing changes
    [InlineData("key", "v . ^ .", "dh h u -")]
    [InlineData("mouse", "v . ^ .", "dh h u -")]
    public void The_game_sees_no_press_from_under_the_cover(string device, string script, string expected) =>
        Assert.Equal(expected, Run(device, script));

    [Fact]
    public void Under_the_cover_the_game_reads_no_text_wheel_axes_or_pointer_movement_and_the_device_is_still_followed()
    {
        var fake = new FakeInputSource();
        var state = new InputState { source = fake };
        fake.MoveMouse(new Vector2(100, 100));
        state.BeginFrame(1 / 60f);

        fake.KeyDown(KeyCode.RightArrow);
        fake.TypeText("ab");
        fake.Wheel(2);
        fake.PressMouse(new Vector2(400, 300));
        state.joystick = new Vector2(1, 0); // an on-screen stick pushed when the cover came
        state.BeginFrame(1 / 60f, true);

        Assert.True(state.blocked);
        Assert.Equal("", state.inputString);
        Assert.Equal(Vector2.Zero, state.mouseScrollDelta);
        Assert.Equal(0f, state.GetAxis("Horizontal", true));
        Assert.Equal(0f, state.GetAxis("Horizontal", false));
        Assert.Equal(new Vector2(100, 100), state.mousePosition);
        Assert.Equal(0f, state.GetAxis("Mouse X", false));
        Assert.False(state.anyKey || state.anyKeyDown);
        // the cover's own buttons read the real pointer
        Assert.True(state.deviceMouseButtonDown(0));
        Assert.Equal(new Vector2(400, 300), state.deviceMousePosition);

        // the first open frame takes the real position without reporting the jump as movement
        fake.ReleaseMouse();
        state.BeginFrame(1 / 60f);
        Assert.Equal(new Vector2(400, 300), state.mousePosition);
        Assert.Equal(0f, state.GetAxis("Mouse X", false));
        Assert.False(state.GetKey(KeyCode.RightArrow));
        Assert.Equal(0f, state.GetAxis("Horizontal", true));
    }

    [Fact]
    public void A_finger_that_went_down_under_the_cover_is_not_reported_until_a_new_contact()
    {
        var fake = new FakeInputSource();
        var state = new InputState { source = fake };
        fake.Pinch(new Vector2(300, 300), 100, 200, frames: 4);

        var counts = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            state.BeginFrame(1 / 60f, i < 2);
            counts.Add(state.touches.Count);
        }
        // two frames under the cover, then the contacts end without being reported
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 }, counts);

        fake.Tap(new Vector2(50, 50));
        state.BeginFrame(1 / 60f);
        Assert.Equal(TouchPhase.Began, Assert.Single(state.touches).phase);
    }
}
