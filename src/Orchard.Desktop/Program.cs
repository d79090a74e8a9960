using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

var outcome = HostCommandLine.Parse(args, Console.Out, Console.Error);
if (outcome.Options is not { } options)
{
    return outcome.ExitCode;
}

string dataDir;
try
{
    dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.ResolveDefault());
    Directory.CreateDirectory(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"Cannot use the data folder: {e.Message}");
    return HostCommandLine.UsageError;
}

options = options with { DataDir = dataDir };
var log = new Log();
log.AddSink(new TextLogSink(Console.Out));
using var fileLog = new FileLogSink(Path.Combine(dataDir, "orchard.log"));
log.AddSink(fileLog);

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
