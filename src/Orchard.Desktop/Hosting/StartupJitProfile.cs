using System.Runtime;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// A record, in the cache folder, of the methods a start compiled. At the next start the runtime compiles them on
/// spare cores while the window opens, so the window's thread finds most of them ready.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    // A start's record is tens of kilobytes; anything far larger is not the runtime's.
    private const long MaxBytes = 4 << 20;

    /// <summary>Starts recording (and replaying the last record) in <paramref name="folder"/>, a writable folder.</summary>
    public static bool Start(string folder, Log log)
    {
        // The runtime opens the file itself, so it is handed only a regular file or none: a FIFO would block the start.
        var path = Path.Combine(folder, FileName);
        var found = DataFile.Check(path, MaxBytes);
        if (found.Status is not (DataFileStatus.Missing or DataFileStatus.Read))
        {
            log.Info($"No start-up profile is kept: {path} is not usable ({found.Problem}).");
            return false;
        }

        // Kept through a link, the runtime is handed the link's target so that it writes there.
        var target = FileLinks.FinalTarget(path);
        ProfileOptimization.SetProfileRoot(Path.GetDirectoryName(target)!);
        ProfileOptimization.StartProfile(Path.GetFileName(target));
        return true;
    }
}
