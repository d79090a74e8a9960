using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

var outcome = HostCommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options)
{
    return outcome.ExitCode;
}

var log = new Log();
log.AddSink(new TextLogSink(Console.Out, options.Verbose ? LogLevel.Info : LogLevel.Warning));

string requestedDir;
try
{
    requestedDir = options.DataDir ?? DataFolder.ResolveDefault();
}
catch (IOException e)
{
    Console.Error.WriteLine($"Cannot use the data folder: {e.Message}");
    return HostCommandLine.UsageError;
}

// A folder that cannot be made or written still lets the game play; it only keeps nothing.
var dataFolder = DataFolder.Prepare(requestedDir, log);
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
}

try
{
    if (!options.Headless)
    {
        var window = new WindowHost(options, log);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            window.RequestStop();
        };
        return window.Run();
    }

    var host = new HeadlessHost(options, log);
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        host.RequestStop();
    };
    return host.Run();
}
finally
{
    if (fileLog is not null)
    {
        log.RemoveSink(fileLog);
        fileLog.Dispose();
    }
}
