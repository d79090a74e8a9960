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
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, resolved, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(resolved);
        }
    }

    [Fact]
    public void Preferences_survive_a_restart_and_a_damaged_file_gives_defaults()
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var store = new PreferenceStore(path, new Log());
        store.SetInt("SoundOn", 0);
        store.SetFloat("LastSavedGameState", 12.5f);
        store.SetString("PlayerName", "Ann");
        store.SetInt("Changed", 1);
        store.SetString("Changed", "now text");
        store.Flush();

        var again = new PreferenceStore(path, new Log());
        Assert.Equal((0, 12.5f, "Ann", "now text", 7), (again.GetInt("SoundOn", 1), again.GetFloat("LastSavedGameState"), again.GetString("PlayerName"), again.GetString("Changed"), again.GetInt("Changed", 7)));

        File.WriteAllText(path, "{ \"ints\": { \"SoundOn\": ");
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        var damaged = new PreferenceStore(path, log);

        Assert.False(damaged.HasKey("SoundOn"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("{ \"ints\": { \"SoundOn\": ", File.ReadAllText(path));
    }
}
