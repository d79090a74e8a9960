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

// The folders are readied, and the data folder taken for this copy alone, before anything else touches them.
var files = RunFiles.Open(options, log, out var busyFolder);
if (files is null)
{
    return AlreadyRunning.Refuse(busyFolder!, Console.Error);
}

options = files.Options;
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
    files.Dispose();
}

int Run(FeedPlan plan)
{
    Func<int> play;
    Action stop;
    if (plan.Options.Headless)
    {
        var host = new HeadlessHost(plan.Options, log, plan.Feed);
        (play, stop) = (host.Run, host.RequestStop);
    }
    else
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        var window = new WindowHost(plan.Options, log, plan.Feed);
        (play, stop) = (window.Run, window.RequestStop);
    }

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
