namespace Orchard.Runtime;

/// <summary>Finds the per-user folder where the game keeps the player's files.</summary>
public static class DataFolder
{
    public const string AppFolderName = "orchard";

    public static string ResolveDefault()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Relative values of XDG_DATA_HOME are to be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return Path.Combine(xdg, AppFolderName);
            }

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (Path.IsPathFullyQualified(home))
            {
                return Path.Combine(home, ".local", "share", AppFolderName);
            }
        }

        // Without Create the call returns "" for a missing folder, and a join would land in the working folder.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (!Path.IsPathFullyQualified(local))
        {
            throw new IOException("The operating system reports no per-user data folder; pass --data-dir.");
        }

        return Path.Combine(local, AppFolderName);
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
