using System.Numerics;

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

    /// <summary>
    /// Asked in the snapshot when the left button (touch 0) goes down, with the pointer's position (game-screen
    /// pixels, y up): true when something drawn over the game takes that press for itself (a shown banner, which
    /// the simulated ads set). The game then never sees the press, its hold or its release.
    /// </summary>
    internal Func<Vector2, bool>? overlayTakesPress;

    public void FrameStart()
    {
        state.BeginFrame(Time.unscaledDeltaTime, coverTakesInput?.Invoke() ?? false, overlayTakesPress);
        gestures.Process(state, Time.unscaledTime, ScreenSize.width);
    }
}
