using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>Routes raylib's trace lines into our log and counts shader warnings (a failed compile or link).</summary>
internal static unsafe class RaylibLog
{
    private static Log? target;
    private static int shaderWarnings;
    // Per thread: raylib reports on the thread that called it, and the sound device opens beside the window.
    [ThreadStatic]
    private static bool problemsReportedByCaller;

    /// <summary>WARNING lines about shaders seen since <see cref="Attach"/>.</summary>
    public static int ShaderWarnings => Volatile.Read(ref shaderWarnings);

    /// <summary>Every later raylib line goes to <paramref name="log"/>. Call before the window opens.</summary>
    public static void Attach(Log log)
    {
        target = log;
        Volatile.Write(ref shaderWarnings, 0);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// From now on only warnings and errors come through. Once the window, shaders and sound device are up,
    /// raylib's information lines only report routine uploads, and each would build strings in the frame.
    /// </summary>
    public static void KeepProblemsOnly() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Runs <paramref name="probe"/> with raylib's warnings kept to the log file (as information): the caller
    /// reports the outcome in its own words, once.
    /// </summary>
    public static void ReportedByCaller(Action probe)
    {
        problemsReportedByCaller = true;
        try
        {
            probe();
        }
        finally
        {
            problemsReportedByCaller = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        var log = target;
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Warning when problemsReportedByCaller:
                log?.Info("raylib: " + message);
                break;
            case TraceLogLevel.Warning:
                if (message.Contains("SHADER", StringComparison.OrdinalIgnoreCase))
                {
                    Interlocked.Increment(ref shaderWarnings);
                }

                log?.Warning("raylib: " + message);
                break;
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                log?.Error("raylib: " + message);
                break;
            case TraceLogLevel.Info:
                log?.Info("raylib: " + message);
                break;
        }
    }
}
