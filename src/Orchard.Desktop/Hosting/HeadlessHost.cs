using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>Runs the game without a window: frames of 1/60 s, as fast as they compute.</summary>
public sealed class HeadlessHost(HostOptions options, Log log)
{
    public const double FrameSeconds = 1.0 / 60.0;

    private volatile bool stopRequested;

    /// <summary>Asks the loop to end after the current frame, through the normal quit path.</summary>
    public void RequestStop() => stopRequested = true;

    public int Run()
    {
        var world = GameStart.CreateWorld(options.DataDir, options.Seed, log, options.Autoplay, options.DataReadOnly, options.CacheDir);
        for (long frame = 0; !world.QuitRequested && !stopRequested && (options.Frames is not { } limit || frame < limit); frame++)
        {
            world.Step(FrameSeconds);
        }

        // Quitting through the world lets every component save what it keeps.
        world.Quit();
        return 0;
    }
}
