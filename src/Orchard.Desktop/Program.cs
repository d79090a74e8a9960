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

// The folders are readied, and the data folder taken for this copy alone, before anything else touches them.
var files = RunFiles.Open(options, log, out var busyFolder);
if (files is null)
{
    return AlreadyRunning.Refuse(busyFolder!, Console.Error);
}

options = files.Options;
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
    files.Dispose();
}
