using System.Text.Json;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.SaveStress;

/// <summary>How each player file is written by the game, and read back to check it.</summary>
public static class PlayerFiles
{
    public static string NameOf(PlayerFile file) => file switch
    {
        PlayerFile.Save => SaveSystem.FileName,
        PlayerFile.Preferences => PreferenceStore.FileName,
        _ => "ShopItems.json",
    };

    /// <summary>A world on <paramref name="folder"/> with a game manager and a shop of three items, as the game starts them.</summary>
    public static (World World, GameManager Manager, JsonDataManager Shop) Start(string folder, Log? log = null, OrderedFileWriter? writer = null)
    {
        var world = new World(new WorldOptions { DataPath = folder, Log = log ?? new Log(), FileWriter = writer });
        var manager = world.Spawn(new Entity("GameManager")).Add(new GameManager());
        var root = new Entity("Shop");
        var shop = new JsonDataManager();
        foreach (var (id, cost) in new[] { ("hat_cap", 100), ("hat_crown", 250), ("colour_red", 50) })
        {
            var view = root.AddChild(new Entity(id));
            shop.uiItems.Add(new Item(id, cost, false, false), view.Add(new UIItem
            {
                image = view.Add(new ImageView()),
                costText = view.AddChild(new Entity("Cost")).Add(new TextLabel()),
            }));
        }

        root.Add(shop);
        world.Spawn(root);
        return (world, manager, shop);
    }

    /// <summary>Null when the file in <paramref name="folder"/> reads back as good content, else what is wrong.</summary>
    public static string? Check(PlayerFile file, string folder)
    {
        var path = Path.Combine(folder, NameOf(file));
        if (!File.Exists(path))
        {
            return "missing";
        }

        var bytes = File.ReadAllBytes(path);
        switch (file)
        {
            case PlayerFile.Save:
                return SaveSystem.Decode(bytes, out var problem) is { _score: > 0 } ? null : "unreadable save: " + problem;
            case PlayerFile.Preferences:
                var sink = new CapturingLogSink();
                var log = new Log();
                log.AddSink(sink);
                var store = new PreferenceStore(path, log, readOnly: true);
                return sink.Entries.Count == 0 && store.GetInt("Counter") > 0 ? null : "unreadable preferences: " + string.Join("; ", sink.Messages);
            default:
                try
                {
                    using var document = JsonDocument.Parse(bytes);
                    return document.RootElement.GetProperty("itemList").GetArrayLength() == 3 ? null : "shop file with the wrong items";
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    return "unreadable shop file: " + e.Message;
                }
        }
    }

    /// <summary>Temporary files left in <paramref name="folder"/> by interrupted writes.</summary>
    public static int StrayTemporaries(string folder) => Directory.GetFiles(folder, ".*.tmp").Length;
}
