using System.Runtime.InteropServices;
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
AttachConsole(log, options.Verbose);
if (options.Headless)
{
    // The folders are readied, and the data folder taken for this copy alone, before anything else touches them.
    var (run, exitCode) = StartedRun.Begin(options, replay, log);
    if (run is null)
    {
        return exitCode;
    }

    using (run)
    {
        var host = new HeadlessHost(run.Options, log, run.Feed);
        var code = Play(host.Run, host.RequestStop);
        FeedSetup.Report(run.Plan, Console.Out);
        return code;
    }
}

if (DisplayCheck.Problem() is { } problem)
{
    Console.Error.WriteLine(problem);
    return 1;
}

// The window opens while the folders are readied beside it (it stays hidden until they are, and closes unseen when
// another copy holds them).
var window = new WindowHost(options, log);
try
{
    var code = Play(() => window.Run(() => StartedRun.Begin(options, replay, log)), window.RequestStop);
    if (window.Started is { } played)
    {
        FeedSetup.Report(played.Plan, Console.Out);
    }

    return code;
}
finally
{
    window.Started?.Dispose();
}

int Play(Func<int> play, Action stop)
{
    // An interrupt, a termination (a logout, a service manager) or a hang-up (the terminal closed) ends the game
    // through its quit path, so progress is saved and a recording closed.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
    try
    {
        return play();
    }
    catch (DllNotFoundException e)
    {
        log.Info(e.Message);
        Console.Error.WriteLine("The program's graphics library (raylib) could not be loaded: reinstall Orchard, or run with --headless");
        return 1;
    }

    void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stop();
    }
}

// Warnings and errors go to standard error; the information lines only with --verbose, to standard output. The log
// file keeps everything.
static void AttachConsole(Log log, bool verbose)
{
    log.AddSink(new TextLogSink(Console.Error, LogLevel.Warning));
    if (verbose)
    {
        log.AddSink(new TextLogSink(Console.Out, LogLevel.Info, LogLevel.Info));
    }
}
