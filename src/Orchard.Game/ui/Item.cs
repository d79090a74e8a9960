using System.Text.Json.Serialization;

namespace Orchard.Game;

/// <summary>
/// One shop item and its state. A class, not a record: the shop's map is keyed by the item object itself,
/// and its state changes while it is a key.
/// </summary>
public sealed class Item
{
    public string id;
    public int cost;
    public bool purchased;
    public bool equipped;

    public Item(string _id, int _cost, bool _purchased, bool _equipped)
    {
        id = _id;
        cost = _cost;
        purchased = _purchased;
        equipped = _equipped;
    }

    [JsonConstructor]
    public Item()
        : this(string.Empty, 0, false, false)
    {
    }
}

/// <summary>The root of the shop file.</summary>
public sealed class ItemList
{
    public List<Item> itemList = [];
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemList))]
internal sealed partial class ShopJsonContext : JsonSerializerContext;
