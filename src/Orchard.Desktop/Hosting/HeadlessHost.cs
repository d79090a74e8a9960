using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>Runs the game without a window: frames of 1/60 s (or a recording's own), as fast as they compute.</summary>
public sealed class HeadlessHost(HostOptions options, Log log, FrameFeed? feed = null)
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly FrameFeed feed = feed ?? new FrameFeed(options.Seed);
    private volatile bool stopRequested;

    /// <summary>Asks the loop to end after the current frame, through the normal quit path.</summary>
    public void RequestStop() => stopRequested = true;

    public int Run()
    {
        // The player's files are flushed to disk beside the frames; whatever is queued is written before the run ends.
        using var files = new OrderedFileWriter(log);
        var world = GameStart.CreateWorld(
            feed.Configure(new WorldOptions { DataPath = options.DataDir, DataReadOnly = options.DataReadOnly, CachePath = options.CacheDir, FileWriter = files, Log = log, App = ProgramVersion.App, Unseen = true }),
            options.Autoplay);
        feed.Attach(world);
        for (long frame = 0; ; frame++)
        {
            if (EndCause(world, frame) is { } cause)
            {
                // Quitting through the world lets every component save what it keeps.
                feed.Quit(world, cause);
                return 0;
            }

            feed.PlayFrame(world, FrameSeconds);
        }
    }

    private QuitCause? EndCause(World world, long frame) =>
        world.QuitRequested ? QuitCause.Game
        : stopRequested ? QuitCause.Signal
        : options.Frames is { } limit && frame >= limit ? QuitCause.FrameLimit
        : feed.Finished ? QuitCause.RecordingEnded
        : null;
}
