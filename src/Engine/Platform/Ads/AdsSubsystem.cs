using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// Runs the simulated ads SDK inside the engine loop: at each frame start (before Start and the updates)
/// it advances the shown ad and delivers the due SDK events; the app's pause and resume reach every
/// behaviour as OnApplicationPause. While a full-screen ad covers the app, the game reads no input (see
/// <see cref="InputState"/>); only the ad's own close button works. A press on a shown banner is taken by the
/// banner in the input snapshot, before anything of the game looks at the frame. Its real-time clock is the loop's
/// <see cref="Time.realtimeSinceStartup"/>, so ads count down while the game is paused or slowed. It draws the banners after the
/// canvases and before the game's GUI (so the game's marker labels sit over them), and the full-screen placeholder after the
/// game's GUI, each in a 2D pass of its own (declined by the null back end of the headless host).
/// </summary>
internal sealed class AdsSubsystem : IEngineSubsystem
{
    public AdsSubsystem()
    {
        var loop = _loop = EngineLoop.Current;
        Runtime = new AdsRuntime(() => Time.realtimeSinceStartupAsDouble, paused => loop.SendApplicationPause(paused));
    }

    private readonly EngineLoop _loop;

    internal AdsRuntime Runtime { get; }

    public int Order => 1000;

    private bool _coverHooked;

    public void FrameStart()
    {
        if (!_coverHooked && _loop.TryGet<InputSystem>() is { } input)
        {
            // a covering full-screen ad takes the player's input: the game behind it sees none
            input.coverTakesInput = () => Runtime.Showing is { Covers: true };
            // a tap on a shown banner is the banner's: the game behind it never sees the press
            input.overlayTakesPress = p => AdsOverlay.TakeBannerPress(Runtime, p);
            _coverHooked = true;
        }
        AdsOverlay.HandleInput(Runtime);
        Runtime.FrameStart();
    }

    public void Render()
    {
        if (!Draw2D.Begin()) return;
        try { AdsDrawing.DrawBanners(Runtime); }
        finally { Draw2D.End(); }
    }

    public void Gui()
    {
        if (Runtime.Showing == null || !Draw2D.Begin()) return;
        try { AdsDrawing.DrawFullScreenAd(Runtime); }
        finally { Draw2D.End(); }
    }

    public void RedrawGui() => Gui();
}
