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
/// The runtime's log. Sinks decide where lines go (console, file, a test's list). Lines may come from more than
/// one thread (the window host builds the world while the window opens); each line reaches the sinks whole.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock writing = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (writing)
        {
            for (var i = 0; i < sinks.Count; i++)
            {
                sinks[i].Write(entry);
            }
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

/// <summary>Writes lines as "[level] message" to a text writer such as standard output.</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        writer.Write(Prefix(entry.Level));
        writer.WriteLine(entry.Message);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

/// <summary>Appends lines to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        writer.Write(DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(TextLogSink.Prefix(entry.Level));
        writer.WriteLine(entry.Message);
    }

    public void Dispose() => writer.Dispose();
}
