namespace CityCat.Engine;

/// <summary>
/// The text layer's part of the frame: when a host starts it looks for the fonts (missing font packages are
/// reported then, once per process), and at each frame start it lets the layout cache drop texts no longer drawn.
/// </summary>
internal sealed class TextSubsystem : IEngineSubsystem
{
    public TextSubsystem() => FontLibrary.Shared.EnsureSearched();

    public int Order => -50;

    public void FrameStart() => TextLayout.Tick();
}
