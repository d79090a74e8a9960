using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// A run whose folders are ready (the data folder taken for this copy alone, the log open) and whose feed is set up:
/// what a host needs before it builds its world. Disposing it closes the feed, then lets the folders go.
/// </summary>
internal sealed class StartedRun : IDisposable
{
    private readonly RunFiles files;

    private StartedRun(RunFiles files, FeedPlan plan)
    {
        this.files = files;
        Plan = plan;
    }

    public FeedPlan Plan { get; }

    public HostOptions Options => Plan.Options;

    public FrameFeed Feed => Plan.Feed;

    /// <summary>
    /// Readies the folders of <paramref name="options"/> and the feed (a replay of <paramref name="replay"/>, a
    /// recording or the live game). No run, with the exit code, when another copy holds the data folder or the feed
    /// cannot be set up; each is said in one line on standard error.
    /// </summary>
    public static (StartedRun? Run, int ExitCode) Begin(HostOptions options, Recording? replay, Log log)
    {
        var files = RunFiles.Open(options, log, out var busyFolder);
        if (files is null)
        {
            return (null, AlreadyRunning.Refuse(busyFolder!, Console.Error));
        }

        if (FeedSetup.Open(files.Options, replay, log, Console.Error) is not { } plan)
        {
            files.Dispose();
            return (null, HostCommandLine.UsageError);
        }

        return (new StartedRun(files, plan), 0);
    }

    public void Dispose()
    {
        Feed.Dispose();
        files.Dispose();
    }
}
