/*
 * Checks that DataFolderLock.TryTake gives a folder to one holder at a time: while the first
 * result is undisposed, a second call returns null and reports busy, and after disposal the folder
 * can be taken again.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

[Collection(RunsAlone.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void One_copy_holds_a_data_folder_until_it_lets_go_and_nothing_is_left_in_the_folder()
    {
        var log = new Log();
        using (var first = DataFolderLock.TryTake(folder, log, out var busy))
        {
            Assert.NotNull(first);
            Assert.False(busy);

            Assert.Null(DataFolderLock.TryTake(folder, log, out var second));
            Assert.True(second);
        }

        using var again = DataFolderLock.TryTake(folder, log, out var stillBusy);
        Assert.NotNull(again);
        Assert.False(stillBusy);
        // Looked at while the lock is held, so holding it puts no entry inside the folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
