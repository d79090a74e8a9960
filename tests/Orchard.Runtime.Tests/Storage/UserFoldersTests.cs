/*
 * Checks which data, state and cache folders follow from a user's environment, and that one named
 * folder can stand for all three. The variables reach the code through a lookup delegate, so each
 * row is independent of the real environment. xUnit builds a new instance for each case, so each
 * has its own temporary folder, removed by Dispose.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-folders-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// An XDG value counts only when absolute: "rel", "" and "../c" give the same folders as null.
    /// HOME is held to the same rule, so with HOME "rel" and data "/d" only the data folder is
    /// found and the others are null.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string?, string?> Environments => new()
    {
        // HOME, XDG_DATA_HOME, XDG_STATE_HOME, XDG_CACHE_HOME, then the data, state and cache folders.
        { "/home/ann", null, null, null, "/home/ann/.local/share/orchard", "/home/ann/.local/state/orchard", "/home/ann/.cache/orchard" },
        { "/home/ann", "/d", "/s", "/c", "/d/orchard", "/s/orchard", "/c/orchard" },
        { "/home/ann", "rel", "", "../c", "/home/ann/.local/share/orchard", "/home/ann/.local/state/orchard", "/home/ann/.cache/orchard" },
        { "rel", null, null, null, null, null, null },
        { "rel", "/d", null, null, "/d/orchard", null, null },
        { "/sys/nohome", null, null, null, "/sys/nohome/.local/share/orchard", "/sys/nohome/.local/state/orchard", "/sys/nohome/.cache/orchard" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Per_user_folders_follow_the_desktop_rules_and_ignore_relative_values(
        string? home, string? data, string? state, string? cache, string? wantData, string? wantState, string? wantCache)
    {
        // Elsewhere the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var variables = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state, ["XDG_CACHE_HOME"] = cache };

        var found = UserFolders.ForUser(name => variables.GetValueOrDefault(name));

        Assert.Equal(new UserFolders(wantData, wantState, wantCache), found);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_named_folder_holds_every_kind()
    {
        var all = UserFolders.AllIn(folder);

        Assert.Equal(new UserFolders(folder, folder, folder), all);
        Assert.False(all.Separate);
        Assert.True(new UserFolders("/d", "/s", "/c").Separate);
    }
}
