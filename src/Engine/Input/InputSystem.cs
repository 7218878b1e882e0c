namespace CityCat.Engine;

/// <summary>
/// Takes the frame's input snapshot from the host's <see cref="IInputSource"/> at the very start of each
/// frame (before any Start or Update), then lets the gesture recogniser look at it. The host sets
/// <see cref="source"/>; with no source nothing is ever pressed.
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

    public void FrameStart()
    {
        state.BeginFrame(Time.unscaledDeltaTime);
        gestures.Process(state, Time.unscaledTime, ScreenSize.width);
    }
}
