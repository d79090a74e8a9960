/*
 * Checks that OrderedFileWriter carries out queued file replacements in the order asked and goes
 * on after one fails. Replace only queues, so a test reads a file after WaitForAll, after Dispose,
 * or after a PlayerFile write that itself waits for the queue. Dispose also ends the writer for
 * good.
 */
using System.Text;
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class OrderedFileWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-writer-").FullName;
    private readonly CapturingLogSink sink = new();
    private readonly Log log = new();

    public OrderedFileWriterTests() => log.AddSink(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string InFolder(string name) => Path.Combine(folder, name);

    [Fact]
    public void Replacements_land_in_the_order_asked_and_waiting_or_ending_finishes_every_one_queued()
    {
        var writer = new OrderedFileWriter(log);
        // The two files take turns in one queue, so their last contents must be a199 and b199; an
        // earlier replacement landing late would leave a lower number.
        for (var i = 0; i < 200; i++)
        {
            writer.Replace(InFolder("a.json"), Encoding.UTF8.GetBytes($"a{i}"), "a file");
            writer.Replace(InFolder("b.json"), Encoding.UTF8.GetBytes($"b{i}"), "b file");
        }

        writer.WaitForAll();
        Assert.Equal(("a199", "b199"), (File.ReadAllText(InFolder("a.json")), File.ReadAllText(InFolder("b.json"))));

        writer.Replace(InFolder("a.json"), "last"u8.ToArray(), "a file");
        writer.Dispose();
        Assert.Equal("last", File.ReadAllText(InFolder("a.json")));
        // The pattern starts with a dot because temporary names do.
        Assert.Empty(Directory.GetFiles(folder, ".*.tmp"));
        // A replacement asked for after the end is refused with an exception, not silently lost.
        Assert.Throws<ObjectDisposedException>(() => writer.Replace(InFolder("a.json"), [], "a file"));
    }

    [Fact]
    public void A_failed_replacement_is_logged_by_the_files_name_and_keeps_it_while_later_ones_are_made()
    {
        // A file where a folder should be: the temporary file beside the target cannot be made.
        File.WriteAllText(InFolder("blocked"), "a file, not a folder");
        using var writer = new OrderedFileWriter(log);

        writer.Replace(Path.Combine(InFolder("blocked"), "save.state"), "new"u8.ToArray(), "save file");
        writer.Replace(InFolder("preferences.json"), "{}"u8.ToArray(), "preferences file");
        writer.WaitForAll();

        // Exactly one error means the second replacement was not drawn into the failure of the
        // first.
        var line = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Could not write the save file {Path.Combine(InFolder("blocked"), "save.state")}: ", line.Message, StringComparison.Ordinal);
        Assert.EndsWith("; it keeps what it held.", line.Message, StringComparison.Ordinal);
        Assert.Equal("a file, not a folder", File.ReadAllText(InFolder("blocked")));
        Assert.Equal("{}", File.ReadAllText(InFolder("preferences.json")));
    }

    [Fact]
    public void A_player_file_whose_failures_reach_its_caller_is_written_after_every_queued_replacement_and_at_once()
    {
        using var writer = new OrderedFileWriter(log);
        var queued = new PlayerFile(InFolder("controller.state"), 1 << 20, "save file", log, writer: writer);
        // Both files share one writer. With failuresReachCaller the write has to be finished
        // before Write returns, since its result could not reach the caller otherwise.
        var atOnce = new PlayerFile(InFolder("ShopItems.json"), 1 << 20, "shop items file", log, writer: writer, failuresReachCaller: true);
        var content = new byte[64 << 10];
        for (var i = 0; i < 40; i++)
        {
            // The first byte numbers the write, so 39 in the file below marks the last of the 40.
            content[0] = (byte)i;
            Assert.True(queued.Write(content));
        }

        Assert.True(atOnce.Write("[]"u8));

        // Nothing waits for the writer before these reads: the single direct write must have let
        // all 40 queued ones finish first.
        Assert.Equal("[]", File.ReadAllText(InFolder("ShopItems.json")));
        Assert.Equal(39, File.ReadAllBytes(InFolder("controller.state"))[0]);
    }
}
