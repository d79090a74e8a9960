namespace Orchard.Runtime;

/// <summary>
/// Where a run keeps each kind of file: the player's data, its state (the log), and what can be made again (cached
/// pictures, the start-up profile). Per user they are the desktop's folders (on Linux, the XDG base folders); a
/// folder named on the command line holds all three. A kind with no folder (no home to find) is null.
/// </summary>
public sealed record UserFolders(string? Data, string? State, string? Cache)
{
    public const string AppFolderName = "orchard";

    /// <summary>Whether the kinds live apart, as per user; false when one folder holds everything.</summary>
    public bool Separate => Data != State || Data != Cache;

    /// <summary>Everything in <paramref name="folder"/>.</summary>
    public static UserFolders AllIn(string folder) => new(folder, folder, folder);

    /// <summary>The per-user folders, from <paramref name="variable"/> (the environment, unless a test gives its own).</summary>
    public static UserFolders ForUser(Func<string, string?>? variable = null)
    {
        variable ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            var data = Path.IsPathFullyQualified(local) ? Path.Combine(local, AppFolderName) : null;
            return new UserFolders(data, data, data);
        }

        var home = Home(variable);
        return new UserFolders(
            Base(variable, "XDG_DATA_HOME", home, ".local", "share"),
            Base(variable, "XDG_STATE_HOME", home, ".local", "state"),
            Base(variable, "XDG_CACHE_HOME", home, ".cache"));
    }

    // A relative value is to be ignored, as the XDG rules say of their own variables: it would land in the working folder.
    private static string? Base(Func<string, string?> variable, string name, string? home, params string[] underHome)
    {
        var set = variable(name);
        if (!string.IsNullOrEmpty(set) && Path.IsPathFullyQualified(set))
        {
            return Path.Combine(set, AppFolderName);
        }

        return home is null ? null : Path.Combine([home, .. underHome, AppFolderName]);
    }

    private static string? Home(Func<string, string?> variable)
    {
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            // Unset: the system's account entry says where home is.
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }

        return Path.IsPathFullyQualified(home) ? home : null;
    }
}
