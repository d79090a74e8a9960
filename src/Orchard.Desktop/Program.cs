using Orchard.Desktop;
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

// The window host plugs in here: until it lands every run is headless.
if (!options.Headless)
{
    log.Warning("This build has no window yet; running headless.");
}

var host = new HeadlessHost(options, log);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    host.RequestStop();
};
return host.Run();
