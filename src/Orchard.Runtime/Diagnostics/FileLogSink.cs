using System.Globalization;
using System.Text;

namespace Orchard.Runtime;

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps the tail. Past <see cref="FileRotation.DefaultMaxBytes"/>
/// the file becomes its ".1" copy (replacing the older one) and a fresh file starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string path;
    private readonly long maxBytes;
    private FileStream stream;

    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public FileLogSink(string path, long maxBytes = FileRotation.DefaultMaxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        FileRotation.RotateIfFull(path, 0, maxBytes);
        stream = Open();
    }

    public void Write(in LogEntry entry)
    {
        var line = Utf8.GetBytes(
            DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + TextLogSink.Prefix(entry.Level) + entry.Message + "\n");
        if (stream.Length + line.Length > maxBytes)
        {
            stream.Dispose();
            FileRotation.RotateIfFull(path, line.Length, maxBytes);
            stream = Open();
        }

        stream.Write(line);
        stream.Flush();
    }

    public override string ToString() => path;

    public void Dispose() => stream.Dispose();

    private FileStream Open() => new(path, FileMode.Append, FileAccess.Write, FileShare.Read);
}
