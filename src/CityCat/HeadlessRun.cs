using System.Runtime.InteropServices;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat;

/// <summary>
/// The executable's --headless mode: the game on the headless host, frames back to back as fast as the machine
/// allows, with no window, sound device or display. Ctrl+C (or a termination signal) ends it after the frame in
/// hand, with the settings written as at any quit. With --autoplay the bot ends the program a few seconds after
/// its run is over (the level won, or the cat dead), so the run's stored keys are written and the log's last
/// lines say how the run went.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(HostOptions options, GameOptions game, BuildList build)
    {
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext c) { c.Cancel = true; stop.Cancel(); }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        if (game.Autoplay) AutoRunner.QuitWhenRunEnds = true;
        var (w, h) = options.Resolution ?? (WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        try
        {
            using var host = new HeadlessHost(build, w, h, typeof(GameBuild).Assembly);
            return host.Run(options, stop.Token);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("CityCat: stopped by an error: " + e);
            return 1;
        }
    }
}
