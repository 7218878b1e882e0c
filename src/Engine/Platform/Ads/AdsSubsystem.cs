using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// Runs the simulated ads SDK inside the engine loop: at each frame start (before Start and the updates)
/// it advances the shown ad and delivers the due SDK events; the app's pause and resume reach every
/// behaviour as OnApplicationPause. Its real-time clock is the loop's <see cref="Time.realtimeSinceStartup"/>,
/// so ads count down while the game is paused or slowed. In the window it draws the banners and the
/// full-screen placeholder after the game's GUI.
/// </summary>
internal sealed class AdsSubsystem : IEngineSubsystem
{
    public AdsSubsystem()
    {
        var loop = EngineLoop.Current;
        Runtime = new AdsRuntime(() => Time.realtimeSinceStartupAsDouble, paused => loop.SendApplicationPause(paused));
    }

    internal AdsRuntime Runtime { get; }

    public int Order => 1000;

    public void FrameStart()
    {
        AdsOverlay.HandleInput(Runtime);
        Runtime.FrameStart();
    }

    public void Gui()
    {
        if (RenderContext.CanDraw) AdsDrawing.Draw(Runtime);
    }
}
