/*
 * Checks DataFile, AtomicFile and DataFolder against a real file system, in a temporary folder
 * that Dispose deletes. xUnit builds a new instance for each test case, so the folder, log and
 * sink are not shared between cases. The constructor attaches the sink, through which the tests
 * count and read log lines. Disk failures come from AtomicFile.FailOnThisThread, which covers the
 * calls made inside its using block.
 */
using System.Diagnostics;
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class DataFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-files-").FullName;
    private readonly CapturingLogSink sink = new();
    private readonly Log log = new();

    public DataFileTests() => log.AddSink(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Only_regular_files_within_the_cap_are_read()
    {
        var fifo = Path.Combine(folder, "fifo");
        Fifo.Make(fifo);
        var big = Path.Combine(folder, "big");
        // 11 bytes is one more than the cap of 10 given to Read below.
        File.WriteAllBytes(big, new byte[11]);
        var good = Path.Combine(folder, "good");
        File.WriteAllBytes(good, [1, 2, 3]);
        var empty = Path.Combine(folder, "empty");
        File.WriteAllBytes(empty, []);

        // A blocked open would hang here; the time-out turns that into a failure.
        var read = await Task.Run(() => new[] { fifo, folder, big, good, empty, Path.Combine(folder, "none") }
            .Select(p => DataFile.Read(p, maxBytes: 10)).ToArray()).WaitAsync(TimeSpan.FromSeconds(10));

        // The statuses follow the order of the paths: FIFO, folder, big, good, empty, none. An
        // empty file counts as read with no bytes, which keeps it apart from a missing one.
        Assert.Equal(
            [DataFileStatus.Unreadable, DataFileStatus.Unreadable, DataFileStatus.TooLarge, DataFileStatus.Read, DataFileStatus.Read, DataFileStatus.Missing],
            read.Select(r => r.Status));
        Assert.Equal([1, 2, 3], read[3].Bytes);
        Assert.Empty(read[4].Bytes);
    }

    [Theory]
    [InlineData(StorageFault.WriteFails, "errno 28")]
    [InlineData(StorageFault.SyncFails, "errno 5")]
    public void A_failed_write_or_flush_to_disk_keeps_the_old_file_and_leaves_no_temporary(StorageFault fault, string reason)
    {
        var path = Path.Combine(folder, "data.bin");
        File.WriteAllText(path, "old");

        // The fault belongs to the thread, so the write has to run on this one and inside the
        // using block; moved into a task it could miss the fault.
        IOException failure;
        using (AtomicFile.FailOnThisThread(fault))
        {
            failure = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));
        }

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(path));
        // The one file left is data.bin itself, so the temporary file was removed on the way out.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_failed_flush_of_the_folder_after_the_rename_is_logged_and_the_new_content_stands()
    {
        var path = Path.Combine(folder, "data.bin");
        // By the time the folder is flushed the rename has already put the new bytes in place, so
        // this failure is reported through the log passed in and not thrown.
        using (AtomicFile.FailOnThisThread(StorageFault.FolderSyncFails))
        {
            AtomicFile.WriteAllBytes(path, [1, 2, 3], log);
        }

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Contains("could not be flushed to disk", Assert.Single(sink.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Stale_temporary_files_of_our_naming_are_removed_and_those_of_running_processes_kept()
    {
        var guid = Guid.NewGuid().ToString("N");
        // Supplies the number of a live process other than this one. It sleeps for 30 seconds,
        // longer than the test needs, and is killed in the finally block.
        using var running = Process.Start("sleep", ["30"]);
        // Temporary names have the form .target.process.guid.tmp, and the process part decides.
        // 999999999 is far above the numbers Linux gives out, so its owner counts as gone; the
        // next two name live processes.
        var stale = Path.Combine(folder, $".controller.state.999999999.{guid}.tmp");
        var live = Path.Combine(folder, $".controller.state.{running.Id}.{guid}.tmp");
        var own = Path.Combine(folder, $".preferences.json.{Environment.ProcessId}.{guid}.tmp");
        // Ends in .tmp but carries no process number or guid, so it does not match the naming and
        // must survive.
        var foreign = Path.Combine(folder, ".someone-else.tmp");
        foreach (var file in new[] { stale, live, own, foreign })
        {
            File.WriteAllText(file, "x");
        }

        try
        {
            Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(folder, log));
            Assert.StartsWith("Removed 1 temporary file(s)", Assert.Single(sink.Messages), StringComparison.Ordinal);
        }
        finally
        {
            running.Kill();
        }

        // GetFiles promises no order, so both sides are sorted before they are compared.
        Assert.Equal(new[] { foreign, own, live }.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("2147483648")] // past the largest process number: parsing it used to end the start
    [InlineData("9999999999")]
    public void A_temporary_name_whose_process_number_is_no_process_number_is_left_alone(string processNumber)
    {
        // int.MaxValue is 2147483647, so the first case is one past it and the second far past it.
        // Apart from the number the name fits the pattern, so only the number can cause the file
        // to be skipped.
        var odd = Path.Combine(folder, $".x.{processNumber}.00000000000000000000000000000000.tmp");
        File.WriteAllText(odd, "x");

        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(folder, log));

        Assert.True(File.Exists(odd));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Beside_a_links_target_only_the_temporaries_of_that_file_are_removed()
    {
        // Both names carry the same dead process number, so without forFile both would be stale.
        // Only the target part, real.state against other.txt, tells them apart.
        var mine = Path.Combine(folder, ".real.state.999999999.00000000000000000000000000000000.tmp");
        var another = Path.Combine(folder, ".other.txt.999999999.00000000000000000000000000000000.tmp");
        File.WriteAllText(mine, "x");
        File.WriteAllText(another, "x");

        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(folder, log, forFile: "real.state"));

        Assert.Equal([another], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_folder_in_the_way_of_a_fixed_probe_name_does_not_stop_saving()
    {
        Directory.CreateDirectory(Path.Combine(folder, "write-check"));

        Assert.Equal(new PreparedDataFolder(folder, true), DataFolder.Prepare(folder, log));

        // Just the folder made above is listed, so the check that proves the folder writable
        // leaves nothing behind.
        Assert.Equal([Path.Combine(folder, "write-check")], Directory.GetFileSystemEntries(folder));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_data_folder_is_checked_by_writing_and_anything_less_is_one_clear_line()
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "x");
        var fifo = Path.Combine(folder, "a-fifo");
        Fifo.Make(fifo);

        // Three results are told apart: a path and true when saving works, no path when something
        // other than a folder is there, and the path with false when the folder exists but a write
        // to it fails.
        Assert.Equal(new PreparedDataFolder(Path.Combine(folder, "new"), true), DataFolder.Prepare(Path.Combine(folder, "new"), log));
        Assert.Equal(new PreparedDataFolder(null, false), DataFolder.Prepare(file, log));
        Assert.Equal(new PreparedDataFolder(null, false), DataFolder.Prepare(fifo, log));
        using (AtomicFile.FailOnThisThread(StorageFault.WriteFails))
        {
            Assert.Equal(new PreparedDataFolder(folder, false), DataFolder.Prepare(folder, log));
        }

        // One line for each of the three refusals; the folder that could be used adds none.
        Assert.Equal(3, sink.Entries.Count);
        Assert.All(sink.Entries, e => Assert.Contains("playing without saving", e.Message, StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains("check", StringComparison.Ordinal));
    }
}
