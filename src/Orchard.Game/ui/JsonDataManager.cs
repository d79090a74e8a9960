using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps the shop's items: the scene's map says which items exist and in what order, the file
/// "ShopItems.json" in the data folder says each one's price and state.
/// </summary>
public sealed class JsonDataManager : Component
{
    public string itemsPath = "/ShopItems.json";
    public UIItems uiItems = new();

    private ItemList currentItems = new();

    public static JsonDataManager Instance { get; private set; } = null!;

    /// <summary>The items in force, in the map's order.</summary>
    internal IReadOnlyList<Item> CurrentItems => currentItems.itemList;

    public void LoadItems()
    {
        World.Log.Info("Loading Purchased Shop Items");
        currentItems = new ItemList();
        foreach (var (item, view) in uiItems)
        {
            currentItems.itemList.Add(item);
            view.SetupUIItem(item);
        }

        var path = ItemsFile();
        if (path is null || !File.Exists(path))
        {
            World.Log.Info("Shop Items File Not Found, Assuming No Items Purchased");
            return;
        }

        ItemList? saved;
        try
        {
            saved = JsonSerializer.Deserialize(File.ReadAllText(path), ShopJsonContext.Default.ItemList);
        }
        catch (JsonException e)
        {
            World.Log.Error($"Could not read the shop items in {path}: {e.Message}");
            return;
        }

        foreach (var old in saved?.itemList ?? [])
        {
            // A null entry or identifier can only come from a hand-edited file; it matches nothing.
            var match = old?.id is null ? null : Find(old.id);
            if (match is null)
            {
                World.Log.Warning("Could not find old item in current item list: " + old?.id);
                continue;
            }

            match.cost = old!.cost;
            match.purchased = old.purchased;
            match.equipped = old.equipped;
            uiItems[match].SetupUIItem(match);
        }

        SaveItems();
    }

    /// <summary>Writes the items, replacing the file atomically; a failed write reaches the caller.</summary>
    public void SaveItems()
    {
        World.Log.Info("Saving Current Items Locally.");
        var path = ItemsFile();
        if (path is null)
        {
            return;
        }

        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(currentItems, ShopJsonContext.Default.ItemList));
    }

    /// <summary>For sale → bought and equipped → bought → equipped → …; other items are left alone.</summary>
    public void UnlockItem(string id)
    {
        var item = Find(id);
        if (item is null)
        {
            World.Log.Warning("Wrong ID provided when purchasing item: " + id);
            return;
        }

        if (item.equipped)
        {
            item.equipped = false;
        }
        else
        {
            item.purchased = true;
            item.equipped = true;
        }

        uiItems[item].SetupUIItem(item);
        SaveItems();
    }

    protected override void OnCreate()
    {
        if (!LongLived.Claim(Instance, this))
        {
            return;
        }

        Instance = this;
        LoadItems();
    }

    protected override void OnRemoved()
    {
        if (Instance == this)
        {
            Instance = null!;
        }
    }

    private Item? Find(string id)
    {
        foreach (var item in currentItems.itemList)
        {
            if (string.Equals(item.id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// The data folder's path with <see cref="itemsPath"/> appended as it stands; null (with a log line) when the
    /// world keeps no files or the name would lead out of the data folder.
    /// </summary>
    private string? ItemsFile()
    {
        if (World.DataPath is not { } folder)
        {
            return null;
        }

        var path = DataFolder.ResolveInside(folder, itemsPath.TrimStart('/', '\\'));
        if (path is null)
        {
            World.Log.Warning($"Shop items file name leads out of the data folder: {itemsPath}");
        }

        return path;
    }
}
