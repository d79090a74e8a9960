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
    private ShopFileState fileOnDisk;

    private static JsonDataManager? instance;

    public static JsonDataManager Instance => instance!;

    /// <summary>The items in force, in the map's order.</summary>
    internal IReadOnlyList<Item> CurrentItems => currentItems.itemList;

    public void LoadItems()
    {
        World.Log.Info("Loading Purchased Shop Items");
        fileOnDisk = ShopFileState.Good;
        currentItems = new ItemList();
        foreach (var (item, view) in uiItems)
        {
            currentItems.itemList.Add(item);
            view.SetupUIItem(item);
        }

        var path = ItemsFile();
        var file = path is null ? default : DataFile.Read(path, MaxFileBytes);
        if (file.Status == DataFileStatus.Missing)
        {
            World.Log.Info("Shop Items File Not Found, Assuming No Items Purchased");
            return;
        }

        if (ReadSaved(path!, file) is not { } savedItems)
        {
            return;
        }

        foreach (var old in savedItems)
        {
            // A null entry or identifier can only come from a hand-edited file; it matches nothing.
            var match = old?.id is null ? null : Find(old.id);
            if (match is null)
            {
                World.Log.Warning("Could not find old item in current item list: " + old?.id);
                continue;
            }

            Take(match, old!);
            uiItems[match].SetupUIItem(match);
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
        var path = ItemsFile();
        if (path is null || World.DataReadOnly)
        {
            return;
        }

        if (fileOnDisk == ShopFileState.Unreadable)
        {
            World.Log.Warning($"Shop items not saved: {path} could not be read and is kept as it is.");
            return;
        }

        if (fileOnDisk == ShopFileState.Damaged && File.Exists(path))
        {
            if (DataFile.SetAside(path, out var problem) is not { } aside)
            {
                fileOnDisk = ShopFileState.Unreadable;
                World.Log.Error($"Shop items not saved: the damaged {path} could not be set aside ({problem}).");
                return;
            }

            World.Log.Warning("The damaged shop items file is kept as " + aside);
        }

        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(currentItems, ShopJsonContext.Default.ItemList), World.Log);
        fileOnDisk = ShopFileState.Good;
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
        if (LongLived.Claim(ref instance, this))
        {
            LoadItems();
        }
    }

    protected override void OnRemoved() => LongLived.Release(ref instance, this);

    // The saved items, or null (with an error line) when the file cannot be used; then its state on disk is noted.
    private List<Item?>? ReadSaved(string path, DataFileRead file)
    {
        string problem;
        if (file.Status == DataFileStatus.Read && !System.Text.Unicode.Utf8.IsValid(file.Bytes))
        {
            // A damaged byte must not turn one identifier into another.
            problem = "it is not valid UTF-8";
        }
        else if (file.Status == DataFileStatus.Read)
        {
            try
            {
                var saved = JsonSerializer.Deserialize(file.Bytes, ShopJsonContext.Default.ItemList);
                // "null" or a null list parses but holds no items; rewriting it would pass a damaged file off as a good one.
                if (saved?.itemList is { } items)
                {
                    return items!;
                }

                problem = "the file holds no item list";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }
        else
        {
            problem = file.Problem;
        }

        fileOnDisk = file.Status == DataFileStatus.Unreadable ? ShopFileState.Unreadable : ShopFileState.Damaged;
        World.Log.Error($"Could not read the shop items in {path}: {problem}");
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
