namespace Orchard.Runtime;

/// <summary>Readies the folder the game keeps the player's files in, and joins names onto it safely.</summary>
public static class DataFolder
{
    /// <summary>
    /// Makes sure <paramref name="folder"/> exists and can be written, by writing and removing a small file there.
    /// Anything less is said in one log line: a folder that cannot be made leaves the game without files, one that
    /// cannot be written leaves it reading the player's files but never writing over them.
    /// </summary>
    public static PreparedDataFolder Prepare(string folder, Log log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            if (File.Exists(full))
            {
                throw new IOException("it is a file, not a folder");
            }

            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The data folder {folder} cannot be used ({e.Message}); playing without saving.");
            return new PreparedDataFolder(null, Writable: false);
        }

        // Named as a temporary file is, so no player's file can be in its way and one left by a kill is swept at the
        // next start.
        var probe = Path.Combine(full, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            AtomicFile.WriteAllBytes(probe, "ok"u8);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The data folder {full} cannot be written ({e.Message}); playing without saving, and its files are kept as they are.");
            return new PreparedDataFolder(full, Writable: false);
        }

        return new PreparedDataFolder(full, Writable: true);
    }

    /// <summary>
    /// Joins a name that did not come from us onto <paramref name="folder"/>, refusing any result outside it.
    /// Returns null when the name would escape.
    /// </summary>
    public static string? ResolveInside(string folder, string relative)
    {
        var root = Path.GetFullPath(folder);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string candidate;
        try
        {
            // Plain concatenation: Path.Combine would drop the folder when the name is rooted.
            candidate = Path.GetFullPath(rootWithSeparator + relative);
        }
        catch (ArgumentException)
        {
            return null;
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return candidate.StartsWith(rootWithSeparator, comparison) && candidate.Length > rootWithSeparator.Length
            ? candidate
            : null;
    }
}

/// <summary>The data folder a host runs with: its full path (null when there is none to use) and whether it may be written.</summary>
public readonly record struct PreparedDataFolder(string? Path, bool Writable);
