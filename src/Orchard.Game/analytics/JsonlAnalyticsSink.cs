using System.Text;
using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Appends each record to a file as one compact JSON line. The file is opened per event and handed to the
/// system before it closes, so a crash of the program loses at most the event being written and nothing holds the
/// file between events. Like the log, a line is not forced onto the disk: that would cost more than the rest of a
/// level's work, for a record that is not the player's. Past <see cref="FileRotation.DefaultMaxBytes"/> the file
/// becomes its ".1" copy and a fresh one starts.
/// </summary>
public sealed class JsonlAnalyticsSink(string path, Log log, long maxBytes = FileRotation.DefaultMaxBytes) : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] NewLine = "\n"u8.ToArray();

    public string Path { get; } = path;

    public void Write(AnalyticsRecord record)
    {
        byte[] line = [.. JsonSerializer.SerializeToUtf8Bytes(record, AnalyticsJson.Default.AnalyticsRecord), .. NewLine];
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            FileRotation.RotateIfFull(Path, line.Length, maxBytes);
            using var file = AppendFile.Open(Path);
            // One write: a line is never split by another writer's.
            file.Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write analytics event to {Path}: {e.Message} ({Encoding.UTF8.GetString(line).TrimEnd()})");
        }
    }
}
