using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

var outcome = HostCommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options)
{
    return outcome.ExitCode;
}

// A recording to replay is read and checked whole before anything starts, and gets a data folder of its own.
Recording? replay = null;
if (options.ReplayPath is not null)
{
    if (FeedSetup.LoadReplay(options, Console.Error) is not { } loaded)
    {
        return HostCommandLine.UsageError;
    }

    (replay, options) = loaded;
}

var log = new Log();
log.AddSink(new TextLogSink(Console.Out, options.Verbose ? LogLevel.Info : LogLevel.Warning));

// A folder that cannot be found, made or written still lets the game play; it only keeps nothing.
PreparedDataFolder dataFolder;
try
{
    dataFolder = DataFolder.Prepare(options.DataDir ?? DataFolder.ResolveDefault(), log);
}
catch (IOException e)
{
    log.Error($"{e.Message} Playing without saving.");
    dataFolder = new PreparedDataFolder(null, Writable: false);
}

options = options with { DataDir = dataFolder.Path, DataReadOnly = !dataFolder.Writable };
FileLogSink? fileLog = null;
if (dataFolder is { Path: { } dataDir, Writable: true })
{
    try
    {
        fileLog = new FileLogSink(Path.Combine(dataDir, "orchard.log"));
        log.AddSink(fileLog);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        log.Warning($"The log is not kept in {dataDir}: {e.Message}");
    }

    AtomicFile.RemoveStaleTemporaries(dataDir, log);
    if (!options.Headless)
    {
        StartupJitProfile.Start(dataDir, log);
    }
}

try
{
    if (FeedSetup.Open(options, replay, log, Console.Error) is not { } plan)
    {
        return HostCommandLine.UsageError;
    }

    using var feed = plan.Feed;
    var code = Run(plan);
    FeedSetup.Report(plan, Console.Out);
    return code;
}
finally
{
    if (fileLog is not null)
    {
        log.RemoveSink(fileLog);
        fileLog.Dispose();
    }
}

int Run(FeedPlan plan)
{
    if (!plan.Options.Headless)
    {
        var window = new WindowHost(plan.Options, log, plan.Feed);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            window.RequestStop();
        };
        return window.Run();
    }

    var host = new HeadlessHost(plan.Options, log, plan.Feed);
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        host.RequestStop();
    };
    return host.Run();
}
