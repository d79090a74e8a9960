namespace Orchard.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The runtime's log. Sinks decide where lines go (console, file, a test's list). Writing a line never throws:
/// a sink that fails is dropped with one line on <see cref="FailureReport"/>, and the others go on.
/// Lines are escaped so that text from a file or the network cannot forge or break a line.
/// </summary>
public sealed class Log
{
    private readonly Lock gate = new();
    private ILogSink[] sinks = [];

    /// <summary>Where a dropped sink is reported; standard error unless a host or test says otherwise.</summary>
    public TextWriter FailureReport { get; init; } = Console.Error;

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => s != sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, LogText.Escape(message));
        // Sinks may be called from a background thread (native callbacks): one line at a time.
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e)
                {
                    Drop(sink, e);
                }
            }
        }
    }

    private void Drop(ILogSink sink, Exception e)
    {
        sinks = Array.FindAll(sinks, s => s != sink);
        try
        {
            FailureReport.WriteLine($"[error] The log stops writing to {sink}: {e.GetType().Name}: {LogText.Escape(e.Message)}");
        }
        catch (Exception)
        {
            // Nowhere left to report to; the game goes on without this sink.
        }
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public bool Contains(string message) => Entries.Exists(e => e.Message == message);
}

/// <summary>Writes lines as "[level] message" to a text writer such as standard output, those from a minimum level to a maximum.</summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info, LogLevel maximum = LogLevel.Error) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum || entry.Level > maximum)
        {
            return;
        }

        writer.Write(Prefix(entry.Level));
        writer.WriteLine(entry.Message);
    }

    public override string ToString() => "the console";

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
