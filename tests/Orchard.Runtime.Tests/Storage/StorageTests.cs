/*
 * Checks AtomicFile's replacement of files, DataFolder.ResolveInside, and above all
 * PreferenceStore. A store reads its file when constructed, takes changes through its setters and
 * writes them on Flush, so the tests open a second store on the same path to see what a restart
 * would find. The Open helper gives each store its own sink, which ties log lines to one opening.
 * Tests on damaged files start from GoodPreferences or write their own content.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-storage-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_failed_replace_leaves_the_old_content_and_no_temporary_file()
    {
        // The target's name fits, but the temporary sibling's longer name does not: the write fails early.
        var path = Path.Combine(folder, new string('s', 240));
        // The temporary name adds a dot, a process number, 32 guid digits and .tmp, so it has at
        // least 280 characters, over the 255 bytes common file systems allow; the target has 240.
        File.WriteAllText(path, "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_replace_writes_the_new_content()
    {
        var path = Path.Combine(folder, "data.bin");
        File.WriteAllText(path, "old");

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The outcome goes by where the path ends up. "cache/../../outside.png" climbs one level above
    /// the folder and is refused; "/etc/passwd" is accepted only as a path below the folder; an
    /// empty name and "." mean the folder itself, which is no file in it.
    /// </summary>
    [Theory]
    [InlineData("picture.png", true)]
    [InlineData("cache/picture.png", true)]
    [InlineData("../outside.png", false)]
    [InlineData("cache/../../outside.png", false)]
    [InlineData("/etc/passwd", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    public void ResolveInside_keeps_names_within_the_folder(string name, bool inside)
    {
        var resolved = DataFolder.ResolveInside(folder, name);

        if (inside)
        {
            Assert.NotNull(resolved);
            // The separator belongs to the prefix: without it a sibling folder whose name merely
            // begins the same would pass.
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, resolved, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(resolved);
        }
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var store = new PreferenceStore(path, new Log());
        store.SetInt("SoundOn", 0);
        store.SetFloat("LastSavedGameState", 12.5f);
        store.SetString("PlayerName", "Ann");
        // The same key is set first as a number and then as text. The later kind replaces the
        // earlier, so after the restart GetInt falls back to its default of 7.
        store.SetInt("Changed", 1);
        store.SetString("Changed", "now text");
        store.Flush();

        var again = new PreferenceStore(path, new Log());
        // The default given for SoundOn is 1, so the stored 0 cannot be mistaken for a missing
        // value.
        Assert.Equal((0, 12.5f, "Ann", "now text", 7), (again.GetInt("SoundOn", 1), again.GetFloat("LastSavedGameState"), again.GetString("PlayerName"), again.GetString("Changed"), again.GetInt("Changed", 7)));
    }

    private static (PreferenceStore Store, CapturingLogSink Sink) Open(string path, bool readOnly = false)
    {
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (new PreferenceStore(path, log, readOnly), sink);
    }

    private static readonly byte[] GoodPreferences =
        """{"ints":{"NoAds":1,"Wins":7},"floats":{"Volume":0.5},"strings":{"PlayerName":"Ann"}}"""u8.ToArray();

    /// <summary>
    /// The first 30 bytes end just after the quote that opens "floats". In the UTF-8 case, 0xC3
    /// 0x28 replaces the two letters n of "Ann", so the JSON around it stays whole and only the
    /// encoding is wrong. A bare NaN is not valid JSON.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedPreferences => new()
    {
        { "cut short", GoodPreferences[..30] },
        { "an invalid UTF-8 byte", [.. GoodPreferences[..^5], 0xC3, 0x28, .. GoodPreferences[^3..]] },
        { "a bare NaN", """{"floats":{"Volume":NaN}}"""u8.ToArray() },
        { "not an object", "[1,2]"u8.ToArray() },
        { "nothing", [] },
        { "too large", new byte[PreferenceStore.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void A_damaged_preferences_file_is_set_aside_whole_and_defaults_are_written_in_its_place(string what, byte[] content)
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllBytes(path, content);

        var (store, sink) = Open(path);
        // In the file cut short the NoAds entry is still complete, yet it must not be taken over:
        // a damaged file counts as a whole.
        Assert.False(store.HasKey("NoAds"), what);
        // The line already names the copy on opening, but the file is moved only when the flush
        // below writes.
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("kept as " + path + ".damaged", line.Message, StringComparison.Ordinal);

        store.SetInt("SoundOn", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged"));
        Assert.Equal(1, Open(path).Store.GetInt("SoundOn"));
    }

    [Fact]
    public void A_preferences_file_an_editor_saved_with_a_byte_order_mark_keeps_every_setting()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. GoodPreferences]);

        var (store, sink) = Open(path);

        Assert.Equal((1, 7, "Ann"), (store.GetInt("NoAds"), store.GetInt("Wins"), store.GetString("PlayerName")));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_damaged_preferences_file_stays_where_it_is_until_settings_are_written()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var damaged = GoodPreferences[..30];
        File.WriteAllBytes(path, damaged);

        var (readOnly, readOnlySink) = Open(path, readOnly: true);
        readOnly.SetInt("SoundOn", 1);
        readOnly.Flush();
        Assert.Contains("leaving it as it is", Assert.Single(readOnlySink.Messages), StringComparison.Ordinal);
        // A store that may write leaves the damage in place too, as long as nothing is set and
        // flushed.
        _ = Open(path);

        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Entries_of_the_wrong_kind_are_skipped_one_by_one_and_unknown_sections_are_kept()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        // 3000000000 is above int.MaxValue, 2147483647, and 3.5e38 in either sign is beyond the
        // range of a float, about 3.4e38. "Ints" differs from "ints" by its capital, so it is an
        // unknown section and not a second helping of numbers.
        File.WriteAllText(path, """
            {"ints":{"NoAds":1,"Big":3000000000,"Text":"1","Half":0.5},
             "floats":{"Volume":3.5e38,"Tiny":-3.5e38,"Ok":0.25,"Null":null},
             "strings":{"BannerUrl":null,"StoreHost":7,"PlayerName":"Ann"},
             "Ints":{"Wins":3}}
            """);

        var (store, sink) = Open(path);

        // Sound entries are kept although their neighbours in the same section are skipped.
        Assert.Equal((1, 0.25f, "Ann"), (store.GetInt("NoAds"), store.GetFloat("Ok"), store.GetString("PlayerName")));
        foreach (var skipped in new[] { "Big", "Text", "Half", "Volume", "Tiny", "Null", "BannerUrl", "StoreHost" })
        {
            Assert.False(store.HasKey(skipped), skipped);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{skipped}\"", StringComparison.Ordinal));
        }

        Assert.Contains(sink.Entries, e => e.Message.Contains("unknown section \"Ints\"", StringComparison.Ordinal));
        store.Flush();
        // What the store does not understand must still be in the file after a flush, or its
        // settings would be lost.
        Assert.Contains("\"Ints\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(1, Open(path).Store.GetInt("NoAds"));
    }

    [Fact]
    public void Values_no_file_could_hold_are_ignored_and_a_flush_never_throws()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var (store, sink) = Open(path);
        store.SetFloat("Volume", 0.5f);
        // JSON has no number for infinity or NaN, so these calls leave the earlier 0.5 in place,
        // as the null below leaves "Ann".
        store.SetFloat("Volume", float.PositiveInfinity);
        store.SetFloat("Volume", float.NaN);
        store.SetString("PlayerName", "Ann");
        store.SetString("PlayerName", null!);
        store.Flush();
        Assert.Equal((0.5f, "Ann"), (Open(path).Store.GetFloat("Volume"), Open(path).Store.GetString("PlayerName")));

        using (AtomicFile.FailOnThisThread(StorageFault.SyncFails))
        {
            store.SetInt("NoAds", 1);
            // The failed write comes back as an exception from AtomicFile; Flush turns it into an
            // error line, and the file keeps its old content, without NoAds.
            store.Flush();
        }

        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("errno 5", StringComparison.Ordinal));
        Assert.False(Open(path).Store.HasKey("NoAds"));
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_read_is_never_written_over()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        // A folder at the path stands for a file that cannot be read. Unlike a damaged file it is
        // not set aside, so the settings are not saved at all.
        Directory.CreateDirectory(path);

        var (store, sink) = Open(path);
        store.SetInt("SoundOn", 1);
        store.Flush();

        Assert.True(Directory.Exists(path));
        Assert.Contains(sink.Entries, e => e.Message.Contains("leaving it as it is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_store_reads_its_file_and_never_writes_it()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllBytes(path, GoodPreferences);

        var (store, _) = Open(path, readOnly: true);
        Assert.Equal(7, store.GetInt("Wins"));
        // The file holds 1 for NoAds, so a flush that did write would change its bytes.
        store.SetInt("NoAds", 0);
        store.Flush();

        Assert.Equal(GoodPreferences, File.ReadAllBytes(path));
    }
}
