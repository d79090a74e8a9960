namespace Orchard.Runtime;

/// <summary>Keeps an append-only file bounded: once full it is renamed to its ".1" copy, one older file kept.</summary>
public static class FileRotation
{
    public const long DefaultMaxBytes = 1024 * 1024;

    public const string OlderSuffix = ".1";

    /// <summary>Moves <paramref name="path"/> aside when adding <paramref name="adding"/> bytes would pass <paramref name="maxBytes"/>.</summary>
    /// <exception cref="IOException">The rename failed.</exception>
    public static void RotateIfFull(string path, long adding, long maxBytes)
    {
        var info = new FileInfo(path);
        // An empty file is never moved: a line longer than the limit still gets written somewhere.
        if (info.Exists && info.Length > 0 && info.Length + adding > maxBytes)
        {
            File.Move(path, path + OlderSuffix, overwrite: true);
        }
    }
}
