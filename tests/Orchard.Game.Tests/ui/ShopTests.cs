/*
 * Checks the shop's saved state from load to save: a test puts a file in a temporary data folder,
 * launches a world through Start, may press an item with UnlockItem, then compares the views, the
 * log and the text on disk. Loading happens while Start spawns the scene, so a saved file must be
 * in place before that call and results can be read straight after it. A file that reads well can
 * be rewritten during loading, while a damaged one stays as it is until a purchase has to be
 * saved. Old content is then kept beside it under the ending .damaged or .newer.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Blue marks an item that is bought and equipped, Green one that is bought but not equipped;
    /// an item not bought stays white.
    /// </summary>
    private static readonly Rgba Blue = new(0, 0, 1, 1);
    private static readonly Rgba Green = new(0, 1, 0, 1);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-shop").FullName;

    private string FilePath => Path.Combine(folder, "ShopItems.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A fresh start of the shop with the scene's items (id, price), as if the game were launched again.</summary>
    private (JsonDataManager Store, CapturingLogSink Log, Dictionary<string, UIItem> Views) Start(params (string Id, int Cost)[] items) =>
        Start("/ShopItems.json", items);

    /// <summary>
    /// The folder is shared by repeated calls within one test, so a second start sees whatever the
    /// first left on disk.
    /// </summary>
    private (JsonDataManager Store, CapturingLogSink Log, Dictionary<string, UIItem> Views) Start(string itemsPath, params (string Id, int Cost)[] items)
    {
        var world = new World(new WorldOptions { DataPath = folder });
        var log = new CapturingLogSink();
        // The sink is attached before the scene is spawned, since the loading messages are logged
        // during the spawn.
        world.Log.AddSink(log);
        var root = new Entity("Shop");
        var store = root.Add(new JsonDataManager { itemsPath = itemsPath });
        var views = new Dictionary<string, UIItem>();
        foreach (var (id, cost) in items)
        {
            var viewEntity = root.AddChild(new Entity(id));
            // The price label sits on a child entity, so hiding it after a purchase leaves the
            // image on the parent visible.
            var view = viewEntity.Add(new UIItem
            {
                image = viewEntity.Add(new ImageView()),
                costText = viewEntity.AddChild(new Entity("Cost")).Add(new TextLabel()),
            });
            // Items go in unbought and unequipped, in argument order; CurrentItems and the saved
            // list are expected in that same order.
            store.uiItems.Add(new Item(id, cost, false, false), view);
            views[id] = view;
        }

        // Spawning comes last because it triggers the load, which needs the path and the complete
        // item list.
        world.Spawn(root);
        return (store, log, views);
    }

    [Fact]
    public void A_first_start_shows_the_scene_values_and_writes_no_file()
    {
        // The message list is compared whole, so any further line logged on a first start fails
        // the test.
        var (_, log, views) = Start(("hat", 100), ("cape", 250));

        Assert.Equal(["Loading Purchased Shop Items", "Shop Items File Not Found, Assuming No Items Purchased"], log.Messages);
        Assert.False(File.Exists(FilePath));
        Assert.Equal("250", views["cape"].costText.Text);
        Assert.True(views["cape"].costText.Entity.ActiveSelf);
        Assert.Equal(Rgba.White, views["cape"].image.Color);
    }

    /// <summary>
    /// The first press buys and equips in one go, the second only takes the item off, and the third
    /// equips it again; the purchase itself is not undone.
    /// </summary>
    [Fact]
    public void Presses_cycle_bought_and_equipped_and_each_is_saved_in_the_exact_layout()
    {
        var (store, _, views) = Start(("hat", 100), ("cape", 250));

        store.UnlockItem("hat");
        Assert.Equal(Blue, views["hat"].image.Color);
        Assert.False(views["hat"].costText.Entity.ActiveSelf);
        // The text is compared exactly: no spaces, members in the order id, cost, purchased,
        // equipped, and items not yet bought are written too.
        Assert.Equal(
            """{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":true},{"id":"cape","cost":250,"purchased":false,"equipped":false}]}""",
            File.ReadAllText(FilePath));
        // 0xEF would be the first byte of a UTF-8 byte order mark. ReadAllText drops such a mark
        // silently, so only the raw bytes can show that none was written.
        Assert.NotEqual(0xEF, File.ReadAllBytes(FilePath)[0]);

        store.UnlockItem("hat");
        Assert.Equal(Green, views["hat"].image.Color);
        Assert.Contains("\"purchased\":true,\"equipped\":false", File.ReadAllText(FilePath), StringComparison.Ordinal);
        store.UnlockItem("hat");
        Assert.Equal(Blue, views["hat"].image.Color);
        Assert.Equal(Rgba.White, views["cape"].image.Color);
    }

    /// <summary>
    /// Ids are matched by exact case, so "Hat" is as unknown as "ghost" and its cost of 2 is not
    /// used. The entry "hat" replaces the scene price 100 with 80, and its unknown member "extra"
    /// does not stop it from loading.
    /// </summary>
    [Fact]
    public void Loading_takes_saved_prices_and_states_drops_unknown_items_and_keeps_the_scenes_order()
    {
        File.WriteAllText(
            FilePath,
            """{"itemList":[{"id":"ghost","cost":1,"purchased":true,"equipped":true},{"id":"Hat","cost":2,"purchased":true,"equipped":true},{"id":"hat","cost":80,"purchased":true,"equipped":false,"extra":5}]}""");

        var (store, log, views) = Start(("cape", 250), ("hat", 100));

        Assert.Equal(["cape", "hat"], store.CurrentItems.Select(i => i.id));
        Assert.Equal("80", views["hat"].costText.Text);
        Assert.Equal(Green, views["hat"].image.Color);
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, Message: "Could not find old item in current item list: ghost" });
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, Message: "Could not find old item in current item list: Hat" });
        // No item was pressed, so this text was written by the load itself: the unknown entries
        // are gone and cape, which the file lacked, is added with its scene values.
        Assert.Equal(
            """{"itemList":[{"id":"cape","cost":250,"purchased":false,"equipped":false},{"id":"hat","cost":80,"purchased":true,"equipped":false}]}""",
            File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The cases are an empty file, a cost of the wrong type, text that is not JSON, a JSON null
    /// and a null list. None may stop the start, and the file must keep its content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"itemList\":[{\"id\":\"hat\",\"cost\":\"lots\"}]}")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"itemList\":null}")]
    public void A_damaged_file_is_logged_and_left_alone_with_the_scene_values_in_force(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var (store, log, views) = Start(("hat", 100));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(damaged, File.ReadAllText(FilePath));
        Assert.Equal("100", views["hat"].costText.Text);
        Assert.False(store.CurrentItems[0].purchased);
    }

    /// <summary>
    /// In the first file, 0xE1 opens a three-byte UTF-8 sequence but is followed by a plain "t",
    /// which makes the text invalid. In the second, the padding alone is MaxFileBytes long, so the
    /// text around it takes the file over the limit. The string names the case in a failure
    /// message.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        // One damaged byte inside "hat": a lenient reader would make it another id and drop the purchase.
        { "invalid UTF-8", [.. """{"itemList":[{"id":"h"""u8, 0xE1, .. """t","cost":100,"purchased":true,"equipped":true}]}"""u8] },
        { "too large", [.. """{"itemList":[],"pad":" """u8, .. new byte[JsonDataManager.MaxFileBytes], .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_cannot_be_used_stays_untouched_until_a_purchase_then_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var (store, log, _) = Start(("hat", 100));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not read the shop items", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(FilePath));
        Assert.False(store.CurrentItems[0].purchased, what);

        // The purchase forces a save, so this is the moment when the unusable content has to be
        // moved aside before the new text takes its place.
        store.UnlockItem("hat");

        Assert.Equal(content, File.ReadAllBytes(FilePath + ".damaged"));
        Assert.Contains("\"purchased\":true", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Written in the exact layout the store saves, so that loading it and saving it again gives
    /// the same text.
    /// </summary>
    private const string Bought = """{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":false}]}""";

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_is_read_as_the_same_file()
    {
        // The three bytes in front are the UTF-8 byte order mark; a parser given them as part of
        // the text would reject a file that is otherwise intact.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Bought)]);

        var (store, log, _) = Start(("hat", 100));

        Assert.True(store.CurrentItems[0].purchased);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(Bought, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Each case would lose or change something if read leniently: a wrong type, a missing,
    /// misnamed or repeated member, a fraction, or a null id or entry. The cost 3000000000 is above
    /// int.MaxValue, 2147483647. One bad entry makes the whole file count as damaged, not just that
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchased":1,"equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchased":"true","equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchased":{},"equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":null}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchasef":true,"equipped":false}]}""")] // one bit flipped in a name
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":false,"purchased":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":1.5,"purchased":true,"equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":"hat","cost":3000000000,"purchased":true,"equipped":false}]}""")]
    [InlineData("""{"itemList":[{"id":null,"cost":100,"purchased":true,"equipped":false}]}""")]
    [InlineData("""{"itemList":[null,{"id":"hat","cost":100,"purchased":true,"equipped":false}]}""")]
    [InlineData("""{"itemList":[],"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":false}]}""")]
    public void An_entry_that_cannot_be_read_as_written_makes_the_file_damaged_and_no_rewrite_loses_a_purchase(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var (store, log, _) = Start(("hat", 100), ("cape", 250));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not read the shop items", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllText(FilePath));

        // Buying cape, not hat, means that the new file says nothing of hat's purchase; the copy
        // kept aside is what preserves it.
        store.UnlockItem("cape");

        Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
        // Damage takes precedence: the misspelt "purchasef" is also an unknown member, yet it must
        // not be filed as a newer format.
        Assert.False(File.Exists(FilePath + ".newer"));
    }

    [Fact]
    public void A_deeply_nested_or_many_keyed_entry_is_damaged_too()
    {
        // The nesting sits inside an unknown member, so even content the store has no use for can
        // make the file damaged.
        var deep = """{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":false,"x":""" + new string('[', 100) + new string(']', 100) + "}]}";
        // Here 5000 unknown members stand where "purchased" would be.
        var manyKeys = """{"itemList":[{"id":"hat","cost":100,""" + string.Concat(Enumerable.Range(0, 5000).Select(i => $"\"k{i}\":0,")) + "\"equipped\":false}]}";
        foreach (var damaged in new[] { deep, manyKeys })
        {
            File.WriteAllText(FilePath, damaged);

            var (store, _, _) = Start(("hat", 100));
            store.UnlockItem("hat");

            Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
            // Both rounds use the same folder, so the copy is removed to make sure the next round
            // checks its own.
            File.Delete(FilePath + ".damaged");
        }
    }

    [Fact]
    public void A_file_holding_items_or_members_this_version_does_not_know_is_copied_aside_before_its_rewrite()
    {
        // Three unknown things at three levels: the member "colour" in a known item, the item
        // "boots", and the member "album" at the root. The rest is well formed, so it loads
        // normally instead of counting as damaged.
        var newer = """{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":true,"colour":"red"},{"id":"boots","cost":300,"purchased":true,"equipped":false}],"album":[3]}""";
        File.WriteAllText(FilePath, newer);

        var (store, log, _) = Start(("hat", 100));

        Assert.True(store.CurrentItems[0].purchased);
        Assert.Equal(newer, File.ReadAllText(FilePath + ".newer"));
        // The rewrite happens during the start, with no purchase, so the copy must already exist
        // by then.
        Assert.Equal("""{"itemList":[{"id":"hat","cost":100,"purchased":true,"equipped":true}]}""", File.ReadAllText(FilePath));
        // The message names album before colour, although colour comes first in the file.
        Assert.Contains($"The shop items file {FilePath} holds what this version cannot keep (the members album, colour; the items boots); it is kept as {FilePath}.newer", log.Messages);
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_neither_hangs_the_start_nor_is_written_over()
    {
        // Opening a FIFO for reading normally blocks until a writer opens it, so an ordinary read
        // here would never return.
        Orchard.Runtime.Tests.Fifo.Make(FilePath);

        var (store, log, _) = Start(("hat", 100));
        store.UnlockItem("hat");

        Assert.Contains(log.Entries, e => e.Message.Contains("could not be read and is kept as it is", StringComparison.Ordinal));
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(FilePath) & ~FileAttributes.ReadOnly);
        // Length 0 shows that no save text took the pipe's place, and the single folder entry
        // below shows that no copy or leftover file was put beside it.
        Assert.Equal(0, new FileInfo(FilePath).Length);
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Values_no_play_could_give_are_mended_on_reading_with_a_line_each()
    {
        // Two impossible values at once: a negative cost, which falls back to the scene's 100, and
        // equipped without purchased, which is cleared. The corrected values are also written back
        // during the start.
        File.WriteAllText(FilePath, """{"itemList":[{"id":"hat","cost":-5,"purchased":false,"equipped":true}]}""");

        var (store, log, _) = Start(("hat", 100));

        Assert.Equal((100, false, false), (store.CurrentItems[0].cost, store.CurrentItems[0].purchased, store.CurrentItems[0].equipped));
        Assert.Contains("Shop item hat had the cost -5; it keeps the price 100.", log.Messages);
        Assert.Contains("Shop item hat was equipped but never bought; it is no longer equipped.", log.Messages);
        Assert.Equal("""{"itemList":[{"id":"hat","cost":100,"purchased":false,"equipped":false}]}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void An_unknown_or_differently_cased_id_changes_nothing()
    {
        var (store, log, views) = Start(("hat", 100));

        store.UnlockItem("HAT");

        // The complaint is the last entry logged, and a refused press does not cause a save
        // either.
        Assert.Equal("Wrong ID provided when purchasing item: HAT", log.Entries[^1].Message);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(Rgba.White, views["hat"].image.Color);
    }

    [Fact]
    public void A_file_name_that_leads_out_of_the_data_folder_is_refused_and_nothing_is_written_there()
    {
        // The target lies beside the data folder, and its name is built from the folder's unique
        // name so that parallel runs do not meet.
        var outside = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-escaped.json");
        // The cost of 1 gives a read away: if the file were loaded, the label would show 1 instead
        // of 100.
        File.WriteAllText(outside, """{"itemList":[{"id":"hat","cost":1,"purchased":true,"equipped":true}]}""");
        try
        {
            var (store, log, views) = Start("/../" + Path.GetFileName(outside), ("hat", 100));
            store.UnlockItem("hat");

            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Shop items file name leads out of the data folder", StringComparison.Ordinal));
            Assert.Equal("100", views["hat"].costText.Text);
            Assert.Equal("""{"itemList":[{"id":"hat","cost":1,"purchased":true,"equipped":true}]}""", File.ReadAllText(outside));
            // The purchase is not saved under another name inside the data folder either.
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            // Dispose only deletes the data folder, so this file needs its own removal, even when
            // an assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_failed_write_reaches_the_caller_and_the_new_state_stays_in_memory()
    {
        var (store, _, views) = Start(("hat", 100));
        // A directory at the file's path makes the save fail. It is created after the start, so
        // the load still sees an ordinary first launch.
        Directory.CreateDirectory(FilePath);

        Assert.ThrowsAny<IOException>(() => store.UnlockItem("hat"));

        // The purchase is not rolled back when saving throws; memory and view already show the new
        // state.
        Assert.True(store.CurrentItems[0] is { purchased: true, equipped: true });
        Assert.Equal(Blue, views["hat"].image.Color);
    }
}
