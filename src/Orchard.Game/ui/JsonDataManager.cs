using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps the shop's items: the scene's map says which items exist and in what order, the file
/// "ShopItems.json" in the data folder says each one's price and state.
/// </summary>
public sealed class JsonDataManager : Component
{
    public const string FileName = "ShopItems.json";

    public string itemsPath = "/" + FileName;
    public UIItems uiItems = new();

    /// <summary>The shop is a few hundred bytes; a file far larger is not ours and is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private ItemList currentItems = new();

    // Null when the world keeps no files or the name leads out of the data folder.
    private PlayerFile? itemsFile;

    public static JsonDataManager Instance => Services.OfCurrentWorld<JsonDataManager>()!;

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

        itemsFile = ItemsFile();
        if (ReadSaved(itemsFile) is not { } savedItems)
        {
            return;
        }

        var dropped = new List<string>();
        foreach (var old in savedItems)
        {
            var match = Find(old.id);
            if (match is null)
            {
                World.Log.Warning("Could not find old item in current item list: " + old.id);
                dropped.Add(old.id);
                continue;
            }

            Take(match, old);
            uiItems[match].SetupUIItem(match);
        }

        if (dropped.Count > 0)
        {
            itemsFile!.MarkBeyondThisVersion("the items " + string.Join(", ", dropped));
        }

        SaveItems();
    }

    /// <summary>
    /// Writes the items, replacing the file atomically; a failed write reaches the caller. A file that could not
    /// be read is never written over, and a damaged one is first kept as "ShopItems.json.damaged".
    /// </summary>
    public void SaveItems()
    {
        World.Log.Info("Saving Current Items Locally.");
        if (itemsFile is not { ReadOnly: false } file)
        {
            return;
        }

        if (!file.Write(JsonSerializer.SerializeToUtf8Bytes(currentItems, ShopJsonContext.Default.ItemList)))
        {
            World.Log.Warning($"Shop items not saved: {file.Path} could not be read and is kept as it is.");
        }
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
        if (World.Services.Register(this, ServiceRule.LongLived))
        {
            LoadItems();
        }
    }

    // The saved items, or null (with a line) when there are none to use; a file holding none, or an item it cannot
    // read as written, is damaged.
    private List<Item>? ReadSaved(PlayerFile? file)
    {
        var problem = "";
        var bytes = file?.ReadText(out problem);
        if (file is null || file.State == PlayerFileState.Missing)
        {
            World.Log.Info("Shop Items File Not Found, Assuming No Items Purchased");
            return null;
        }

        if (bytes is not null)
        {
            if (ShopFileReader.Read(bytes, out problem, out var unknown) is { } items)
            {
                if (unknown.Count > 0)
                {
                    file.MarkBeyondThisVersion("the members " + string.Join(", ", unknown));
                }

                return items;
            }

            file.MarkDamaged();
        }

        World.Log.Error($"Could not read the shop items in {file.Path}: {problem}");
        return null;
    }

    // Copies a saved item's price and state, putting right what no play could give (each with a line): a negative
    // price keeps the editor's, and an item that was never bought is not in use.
    private void Take(Item item, Item saved)
    {
        if (saved.cost >= 0)
        {
            item.cost = saved.cost;
        }
        else
        {
            World.Log.Warning($"Shop item {item.id} had the cost {saved.cost}; it keeps the price {item.cost}.");
        }

        item.purchased = saved.purchased;
        item.equipped = saved.equipped && saved.purchased;
        if (saved.equipped && !saved.purchased)
        {
            World.Log.Warning($"Shop item {item.id} was equipped but never bought; it is no longer equipped.");
        }
    }

    /// <summary>The item with this identifier, or null.</summary>
    internal Item? Find(string id)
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
    /// The file at the data folder's path with <see cref="itemsPath"/> appended as it stands; null (with a log line)
    /// when the world keeps no files or the name would lead out of the data folder.
    /// </summary>
    private PlayerFile? ItemsFile()
    {
        if (World.DataPath is not { } folder)
        {
            return null;
        }

        if (DataFolder.ResolveInside(folder, itemsPath.TrimStart('/', '\\')) is { } path)
        {
            return new PlayerFile(path, MaxFileBytes, "shop items file", World.Log, World.DataReadOnly, World.FileWriter, failuresReachCaller: true);
        }

        World.Log.Warning($"Shop items file name leads out of the data folder: {itemsPath}");
        return null;
    }
}
