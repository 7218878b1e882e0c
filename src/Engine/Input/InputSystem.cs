namespace CityCat.Engine;

/// <summary>
/// Takes the frame's input snapshot from the host's <see cref="IInputSource"/> at the very start of each
/// frame (before any Start or Update), then lets the gesture recogniser look at it. The host sets
/// <see cref="source"/>; with no source nothing is ever pressed. While <see cref="coverTakesInput"/> answers
/// true the game's view of the frame is blocked (see <see cref="InputState"/>).
/// </summary>
public sealed class InputSystem : IEngineSubsystem
{
    internal readonly InputState state = new();
    internal readonly GestureRecognizer gestures = new();

    public int Order => -1000;

    /// <summary>Where input comes from (the host's window, or a <see cref="FakeInputSource"/>).</summary>
    public IInputSource? source
    {
        get => state.source;
        set => state.source = value;
    }

    /// <summary>
    /// Asked once at the start of each frame, before the snapshot: true while something drawn over the whole
    /// game takes the player's input (the simulated full-screen ad sets it). That frame the game reads
    /// nothing pressed, and presses held when the cover goes stay hidden from the game until released.
    /// </summary>
    internal Func<bool>? coverTakesInput;

    public void FrameStart()
    {
        state.BeginFrame(Time.unscaledDeltaTime, coverTakesInput?.Invoke() ?? false);
        gestures.Process(state, Time.unscaledTime, ScreenSize.width);
    }
}
