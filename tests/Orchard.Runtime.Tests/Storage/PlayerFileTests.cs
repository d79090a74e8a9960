/*
 * Checks how PlayerFile guards what it finds at its path. Reading sets State, and Write goes by
 * it: it replaces the file, first sets the old content aside as a .damaged or .newer file, or
 * returns false and touches nothing. The tests put something at the path, read it, sometimes mark
 * it through MarkDamaged or MarkBeyondThisVersion, write, and then compare files, state and log
 * lines. The later tests repeat this through symbolic links, where the link's target is what
 * counts.
 */
using System.Text;
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class PlayerFileTests : IDisposable
{
    /// <summary>
    /// The largest size in bytes a file here may have; tests build files of Cap + 1 = 65 bytes to
    /// go just past it.
    /// </summary>
    private const int Cap = 64;

    private static readonly byte[] Good = "{\"level\":3}"u8.ToArray();
    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence, whose second byte must lie between 0x80 and 0xBF; 0x28
    /// does not, so the text is invalid although its braces match.
    /// </summary>
    private static readonly byte[] BadUtf8 = [(byte)'{', 0xC3, 0x28, (byte)'}'];

    private readonly string folder = Directory.CreateTempSubdirectory("orchard-playerfile-").FullName;
    private readonly CapturingLogSink sink = new();
    private readonly Log log = new();

    public PlayerFileTests() => log.AddSink(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "progress.json");

    /// <summary>
    /// What the two writes in the theory should do: Written and SetAsideThenWritten expect both to
    /// return true, Kept expects both to return false with the path left alone.
    /// </summary>
    public enum Outcome
    {
        Written,
        SetAsideThenWritten,
        Kept,
    }

    /// <summary>
    /// Pairs each thing found with the state after reading and the fate of the writes. The last row
    /// shows that state alone does not decide: the same damage that is set aside elsewhere is kept
    /// when the file is read-only.
    /// </summary>
    public static TheoryData<string, PlayerFileState, Outcome> Situations => new()
    {
        { "missing", PlayerFileState.Missing, Outcome.Written },
        { "good", PlayerFileState.Read, Outcome.Written },
        { "too large", PlayerFileState.Damaged, Outcome.SetAsideThenWritten },
        { "not UTF-8", PlayerFileState.Damaged, Outcome.SetAsideThenWritten },
        { "refused by its store", PlayerFileState.Damaged, Outcome.SetAsideThenWritten },
        { "a folder", PlayerFileState.Unreadable, Outcome.Kept },
        { "a FIFO", PlayerFileState.Unreadable, Outcome.Kept },
        { "too large in a read-only folder", PlayerFileState.Damaged, Outcome.Kept },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public async Task Each_file_found_meets_the_one_rule_for_writing(string situation, PlayerFileState found, Outcome outcome)
    {
        var before = Place(situation);
        // Read-only is a constructor argument taken from the ending of the situation's name; the
        // permissions of the folder on disk are not changed.
        var file = new PlayerFile(FilePath, Cap, "progress file", log, readOnly: situation.EndsWith("read-only folder", StringComparison.Ordinal));

        // A blocked open of the FIFO would hang here; the time-out turns that into a failure.
        var bytes = await Task.Run(() => file.ReadText(out _)).WaitAsync(TimeSpan.FromSeconds(10));
        // A file refused by its store reads without trouble, because PlayerFile looks at size and
        // encoding and not at meaning. The store's refusal is played by the MarkDamaged call
        // below.
        Assert.Equal(situation is "good" or "refused by its store" ? Good : null, bytes);
        if (situation == "refused by its store")
        {
            file.MarkDamaged();
        }

        Assert.Equal(found, file.State);

        // Two writes, run from left to right: the first meets the state left by the read, the
        // second the state left by the first.
        var written = (file.Write("new"u8), file.Write("newer"u8));

        Assert.Equal(outcome == Outcome.Kept ? (false, false) : (true, true), written);
        Assert.Equal(outcome == Outcome.SetAsideThenWritten, File.Exists(file.DamagedPath));
        switch (outcome)
        {
            case Outcome.Written:
                Assert.Equal("newer", File.ReadAllText(FilePath));
                Assert.Empty(sink.Entries);
                break;
            case Outcome.SetAsideThenWritten:
                // Set aside once: the second write replaces the first's content, not the damaged file's copy.
                Assert.Equal(before, File.ReadAllBytes(file.DamagedPath));
                Assert.Equal("newer", File.ReadAllText(FilePath));
                Assert.Equal("The damaged progress file is kept as " + file.DamagedPath, Assert.Single(sink.Messages));
                break;
            default:
                // Not read back: opening the FIFO would block.
                Assert.Equal(situation == "a folder", Directory.Exists(FilePath));
                // For a folder both sides are 0, for a FIFO both lengths are 0, and for the
                // read-only file both are 65.
                Assert.Equal(before.Length, situation == "a folder" ? 0 : new FileInfo(FilePath).Length);
                // Neither a copy set aside nor a temporary file may appear beside what was kept.
                Assert.Single(Directory.GetFileSystemEntries(folder));
                Assert.Equal(found, file.State);
                Assert.Empty(sink.Entries);
                break;
        }
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_kept_as_it_is_from_then_on()
    {
        File.WriteAllBytes(FilePath, BadUtf8);
        // A folder with something in it cannot be replaced by the rename.
        var file = new PlayerFile(FilePath, Cap, "progress file", log);
        Directory.CreateDirectory(Path.Combine(file.DamagedPath, "taken"));
        _ = file.ReadText(out _);

        Assert.False(file.Write("new"u8));
        // With the obstacle gone the rename could now succeed, so the second refusal shows that
        // the file object remembers the first failure through its state.
        Directory.Delete(file.DamagedPath, recursive: true);
        Assert.False(file.Write("newer"u8));

        Assert.Equal(BadUtf8, File.ReadAllBytes(FilePath));
        Assert.Equal(PlayerFileState.Unreadable, file.State);
        // Two refused writes give one line: the failure is logged when it happens and not again.
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"The damaged progress file {FilePath} could not be set aside (", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_failing_after_the_damaged_file_was_set_aside_loses_nothing_and_sets_nothing_aside_again()
    {
        File.WriteAllBytes(FilePath, BadUtf8);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);
        _ = file.ReadText(out var problem);
        Assert.Equal("it is not valid UTF-8", problem);

        using (AtomicFile.FailOnThisThread(StorageFault.WriteFails))
        {
            // Setting aside comes before the new content is written. When that write fails, the
            // old bytes are already at DamagedPath and nothing is at the path itself, hence the
            // state Missing.
            Assert.ThrowsAny<IOException>(() => file.Write("new"u8));
        }

        Assert.Equal(BadUtf8, File.ReadAllBytes(file.DamagedPath));
        Assert.Equal(PlayerFileState.Missing, file.State);
        Assert.True(file.Write("newer"u8));
        // Still the first damaged bytes: from Missing the next write is a plain one and does not
        // touch the copy.
        Assert.Equal(BadUtf8, File.ReadAllBytes(file.DamagedPath));
        Assert.Equal("newer", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_damaged_only_when_read_as_text()
    {
        File.WriteAllBytes(FilePath, BadUtf8);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);

        // Read does not look at the encoding, while ReadText on the same object does, and each
        // read replaces the state the last one left.
        Assert.Equal(BadUtf8, file.Read(out _));
        Assert.Equal(PlayerFileState.Read, file.State);
        Assert.Null(file.ReadText(out _));
        Assert.Equal(PlayerFileState.Damaged, file.State);
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_the_same_file_without_it_and_the_checks_still_hold()
    {
        // The three bytes are the UTF-8 byte order mark; the bytes handed back must start after
        // it.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Good]);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);
        Assert.Equal(Good, file.ReadText(out _));
        Assert.Equal(PlayerFileState.Read, file.State);

        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. BadUtf8]);
        Assert.Null(file.ReadText(out var problem));
        Assert.Equal("it is not valid UTF-8", problem);
        // 3 bytes of mark and 62 of content make 65, one over the cap, so the mark counts towards
        // the size. Zero bytes are valid UTF-8, so the size alone is what fails here.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. new byte[Cap - 2]]);
        Assert.Null(file.ReadText(out _));
        Assert.Equal(PlayerFileState.Damaged, file.State);
    }

    [Fact]
    public void A_file_holding_what_this_version_cannot_keep_is_copied_aside_once_before_its_first_rewrite()
    {
        File.WriteAllBytes(FilePath, Good);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);
        _ = file.ReadText(out _);
        file.MarkBeyondThisVersion("the member \"stars\"");
        // Marking only takes note; the copy is made by the first write, so a file that is never
        // rewritten gets no copy.
        Assert.False(File.Exists(file.NewerPath));

        Assert.True(file.Write("new"u8));
        Assert.True(file.Write("newer"u8));

        // Had the second write copied again, this file would hold "new" and the player's content
        // would be gone.
        Assert.Equal(Good, File.ReadAllBytes(file.NewerPath));
        Assert.Equal("newer", File.ReadAllText(FilePath));
        var line = Assert.Single(sink.Entries);
        Assert.Equal((LogLevel.Warning, $"The progress file {FilePath} holds what this version cannot keep (the member \"stars\"); it is kept as {FilePath}.newer"), (line.Level, line.Message));
    }

    [Fact]
    public void A_copy_aside_that_cannot_be_written_keeps_the_file_as_it_was_and_is_tried_again()
    {
        File.WriteAllBytes(FilePath, Good);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);
        _ = file.ReadText(out _);
        file.MarkBeyondThisVersion("two members");

        using (AtomicFile.FailOnThisThread(StorageFault.WriteFails))
        {
            Assert.ThrowsAny<IOException>(() => file.Write("new"u8));
        }

        // The copy has to succeed before the file may be replaced. The failed attempt leaves the
        // mark in force, so the next write starts with the copy again.
        Assert.Equal(Good, File.ReadAllBytes(FilePath));
        Assert.True(file.Write("new"u8));
        Assert.Equal(Good, File.ReadAllBytes(file.NewerPath));
    }

    /// <summary>
    /// Returns a path in a subfolder that it creates if needed, without making the file. With link
    /// and target in different folders, a test can tell beside which of them a file was put.
    /// </summary>
    private string Elsewhere(string name)
    {
        var other = Path.Combine(folder, "other-disk");
        Directory.CreateDirectory(other);
        return Path.Combine(other, name);
    }

    [Fact]
    public void A_file_kept_through_a_link_is_read_and_replaced_at_its_target_and_the_link_stays()
    {
        var target = Elsewhere("real.json");
        File.WriteAllBytes(target, Good);
        File.CreateSymbolicLink(FilePath, target);
        var file = new PlayerFile(FilePath, Cap, "progress file", log);

        Assert.Equal(Good, file.ReadText(out var problem));
        Assert.Equal("", problem);
        Assert.True(file.Write("new"u8));

        // Renaming a new file over the link would have turned it into an ordinary file, and
        // LinkTarget would be null.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        // GetFiles lists the link but not the subfolder. One entry on each side means no temporary
        // file stayed behind at either end.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void A_damaged_or_newer_file_kept_through_a_link_is_set_aside_beside_its_target()
    {
        var damaged = Elsewhere("damaged.json");
        var newer = Elsewhere("newer.json");
        File.WriteAllBytes(damaged, BadUtf8);
        File.WriteAllBytes(newer, Good);
        var damagedLink = Path.Combine(folder, "damaged.json");
        var newerLink = Path.Combine(folder, "newer.json");
        File.CreateSymbolicLink(damagedLink, damaged);
        File.CreateSymbolicLink(newerLink, newer);
        var first = new PlayerFile(damagedLink, Cap, "progress file", log);
        var second = new PlayerFile(newerLink, Cap, "progress file", log);
        _ = first.ReadText(out _);
        _ = second.ReadText(out _);
        // The second file is sound, so it needs the mark to be copied aside; the first is found
        // damaged by ReadText itself.
        second.MarkBeyondThisVersion("more");

        Assert.True(first.Write("new"u8));
        Assert.True(second.Write("new"u8));

        // The names are built from the target's path, so the copies lie in the target's folder and
        // not beside the links.
        Assert.Equal((damaged + ".damaged", newer + ".newer"), (first.DamagedPath, second.NewerPath));
        Assert.Equal(BadUtf8, File.ReadAllBytes(damaged + ".damaged"));
        Assert.Equal(Good, File.ReadAllBytes(newer + ".newer"));
        Assert.Equal(("new", "new"), (File.ReadAllText(damaged), File.ReadAllText(newer)));
        Assert.Equal((damaged, newer), (new FileInfo(damagedLink).LinkTarget, new FileInfo(newerLink).LinkTarget));
    }

    [Fact]
    public void A_link_to_a_missing_file_is_written_through_only_when_the_target_folder_is_there()
    {
        // This folder is never created, while Elsewhere does create the other one. Both links
        // therefore lead to no file, and only the presence of the target's folder differs.
        var unmounted = Path.Combine(folder, "unmounted", "real.json");
        var waiting = Elsewhere("new.json");
        var toUnmounted = Path.Combine(folder, "a.json");
        var toWaiting = Path.Combine(folder, "b.json");
        File.CreateSymbolicLink(toUnmounted, unmounted);
        File.CreateSymbolicLink(toWaiting, waiting);
        var gone = new PlayerFile(toUnmounted, Cap, "progress file", log);
        var fresh = new PlayerFile(toWaiting, Cap, "progress file", log);

        Assert.Null(gone.ReadText(out var problem));
        Assert.Null(fresh.ReadText(out _));

        Assert.Equal((PlayerFileState.Unreadable, PlayerFileState.Missing), (gone.State, fresh.State));
        Assert.Equal($"it is a link to {unmounted}, whose folder is not there", problem);
        Assert.Equal((false, true), (gone.Write("new"u8), fresh.Write("new"u8)));
        // The refused write must not create the folder either, since it may belong to a disk that
        // is not mounted.
        Assert.False(Directory.Exists(Path.GetDirectoryName(unmounted)));
        Assert.Equal("new", File.ReadAllText(waiting));
    }

    // Puts what the situation names at the file's path; returns the bytes a reader would find there.
    private byte[] Place(string situation)
    {
        // Each 'x' is one byte in UTF-8, so the large content is 65 bytes. A missing file, a
        // folder and a FIFO give an empty array, whose length the kept cases compare with.
        byte[] content = situation switch
        {
            "good" or "refused by its store" => Good,
            "not UTF-8" => BadUtf8,
            "too large" or "too large in a read-only folder" => Encoding.UTF8.GetBytes(new string('x', Cap + 1)),
            _ => [],
        };
        switch (situation)
        {
            case "missing":
                break;
            case "a folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "a FIFO":
                Fifo.Make(FilePath);
                break;
            default:
                File.WriteAllBytes(FilePath, content);
                break;
        }

        return content;
    }
}
