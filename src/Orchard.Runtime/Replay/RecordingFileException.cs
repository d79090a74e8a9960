namespace Orchard.Runtime;

/// <summary>A file that cannot be played as a recording; the message says which and why, on one line.</summary>
public sealed class RecordingFileException(string message) : Exception(message);
