namespace Orchard.Runtime;

/// <summary>
/// Keeps an append-only file bounded: once full it is renamed to its ".1" copy, one older file kept. A file kept
/// through a symbolic link is rotated where its target is, and the link stays.
/// </summary>
public static class FileRotation
{
    public const long DefaultMaxBytes = 1024 * 1024;

    public const string OlderSuffix = ".1";

    /// <summary>Moves <paramref name="path"/> aside when adding <paramref name="adding"/> bytes would pass <paramref name="maxBytes"/>.</summary>
    /// <exception cref="IOException">The rename failed.</exception>
    public static void RotateIfFull(string path, long adding, long maxBytes)
    {
        var target = FileLinks.FinalTarget(path);
        var info = new FileInfo(target);
        // An empty file is never moved: a line longer than the limit still gets written somewhere.
        if (info.Exists && info.Length > 0 && info.Length + adding > maxBytes)
        {
            File.Move(target, target + OlderSuffix, overwrite: true);
        }
    }
}
