using System.Globalization;
using System.Text;

namespace Orchard.Runtime;

/// <summary>
/// Appends lines to a file, each in one write at the file's end, so a crash keeps the tail. Past
/// <see cref="FileRotation.DefaultMaxBytes"/> the file becomes its ".1" copy (replacing the older one) and a fresh
/// file starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string path;
    private readonly long maxBytes;
    private readonly Func<DateTime> utcNow;
    private AppendFile file;

    /// <param name="utcNow">The clock of the lines' times; the system's unless a test gives its own.</param>
    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public FileLogSink(string path, long maxBytes = FileRotation.DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        FileRotation.RotateIfFull(path, 0, maxBytes);
        file = AppendFile.Open(path);
    }

    public void Write(in LogEntry entry)
    {
        var line = Utf8.GetBytes(
            WallTime.WithinCalendar(utcNow()).ToString("O", CultureInfo.InvariantCulture) + " " + TextLogSink.Prefix(entry.Level) + entry.Message + "\n");
        if (file.Length + line.Length > maxBytes)
        {
            file.Dispose();
            FileRotation.RotateIfFull(path, line.Length, maxBytes);
            file = AppendFile.Open(path);
        }

        file.Append(line);
    }

    public override string ToString() => path;

    public void Dispose() => file.Dispose();
}
