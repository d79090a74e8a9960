namespace Orchard.Runtime;

/// <summary>
/// Where a file's content really is. A player may keep a file elsewhere (another disk) through a symbolic link:
/// every file in the data folder is read through its link, and replaced, set aside or rotated where the link's
/// final target is, so the link stays.
/// </summary>
public static class FileLinks
{
    /// <summary>
    /// The full path of the final target when <paramref name="path"/> is a symbolic link (which may not exist), else
    /// the full path of <paramref name="path"/> itself.
    /// </summary>
    /// <exception cref="IOException">The link cannot be followed (a loop of links).</exception>
    public static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target ? Path.GetFullPath(target.FullName) : full;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return full;
        }
    }

    /// <summary>
    /// Null when whatever is written to <paramref name="target"/> (the final target of <paramref name="path"/>) has a
    /// folder to go to; else why not. A link into a folder that is not there (another disk not mounted) is not to be
    /// written through: making that folder would hide the player's file once the disk is back.
    /// </summary>
    public static string? WhyNotWritable(string path, string target) =>
        target != Path.GetFullPath(path) && !Directory.Exists(Path.GetDirectoryName(target))
            ? $"it is a link to {target}, whose folder is not there"
            : null;
}
