using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>Routes raylib's trace lines into our log and counts shader warnings (a failed compile or link).</summary>
internal static unsafe class RaylibLog
{
    private static readonly Lock HoldGate = new();
    private static Log? target;
    private static int shaderWarnings;

    // Lines kept back until the log is ready for them, in the order they came; null when they go straight through.
    private static List<(LogLevel Level, string Message)>? held;
    // Per thread: raylib reports on the thread that called it, and the sound device opens beside the window.
    [ThreadStatic]
    private static bool problemsReportedByCaller;

    /// <summary>WARNING lines about shaders seen since <see cref="Attach"/>.</summary>
    public static int ShaderWarnings => Volatile.Read(ref shaderWarnings);

    /// <summary>
    /// Every later raylib line goes to <paramref name="log"/>; with <paramref name="holdLines"/>, not before
    /// <see cref="ReleaseLines"/> (the log's file may not be open yet). Call before the window opens.
    /// </summary>
    public static void Attach(Log log, bool holdLines = false)
    {
        target = log;
        lock (HoldGate)
        {
            held = holdLines ? [] : null;
        }

        Volatile.Write(ref shaderWarnings, 0);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Writes the lines held back since <see cref="Attach"/>, in their order; later lines go straight to the log.</summary>
    public static void ReleaseLines()
    {
        lock (HoldGate)
        {
            foreach (var (level, message) in held ?? [])
            {
                target?.Write(level, message);
            }

            held = null;
        }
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
        LogLevel? kept = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning when problemsReportedByCaller => LogLevel.Info,
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Info => LogLevel.Info,
            _ => null,
        };
        if (kept is not { } writtenAs)
        {
            return;
        }

        if (writtenAs == LogLevel.Warning && message.Contains("SHADER", StringComparison.OrdinalIgnoreCase))
        {
            Interlocked.Increment(ref shaderWarnings);
        }

        lock (HoldGate)
        {
            if (held is not null)
            {
                held.Add((writtenAs, "raylib: " + message));
                return;
            }
        }

        target?.Write(writtenAs, "raylib: " + message);
    }
}
