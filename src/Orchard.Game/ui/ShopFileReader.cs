using System.Text.Json;

namespace Orchard.Game;

/// <summary>
/// Reads the shop file as it is written: an object whose "itemList" holds one object per item, each with its "id"
/// (text), "cost" (a whole number), "purchased" and "equipped" (true or false), every one of them once. An entry that
/// cannot be read so makes the whole file damaged: taking it with a default in place of what it said would turn a
/// bought item into one for sale at the next save. Members this version does not know are ignored, and named.
/// </summary>
internal static class ShopFileReader
{
    private const string ListMember = "itemList";

    /// <summary>
    /// The saved items in file order, or null with why in <paramref name="problem"/>; <paramref name="unknown"/>
    /// names the members (of the file or of an item) that this version does not know.
    /// </summary>
    public static List<Item>? Read(byte[] bytes, out string problem, out SortedSet<string> unknown)
    {
        unknown = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file holds no item list";
                return null;
            }

            JsonElement? list = null;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Name != ListMember)
                {
                    unknown.Add(member.Name);
                }
                else if (list is not null)
                {
                    problem = "the item list is given twice";
                    return null;
                }
                else
                {
                    list = member.Value;
                }
            }

            if (list is not { ValueKind: JsonValueKind.Array } items)
            {
                problem = "the file holds no item list";
                return null;
            }

            var read = new List<Item>(items.GetArrayLength());
            foreach (var entry in items.EnumerateArray())
            {
                if (ReadItem(entry, unknown, out problem) is not { } item)
                {
                    problem = $"item {read.Count + 1} {problem}";
                    return null;
                }

                read.Add(item);
            }

            problem = "";
            return read;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static Item? ReadItem(JsonElement entry, SortedSet<string> unknown, out string problem)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = $"is {entry.ValueKind}, not an item";
            return null;
        }

        string? id = null;
        int? cost = null;
        bool? purchased = null, equipped = null;
        foreach (var member in entry.EnumerateObject())
        {
            var value = member.Value;
            var taken = member.Name switch
            {
                nameof(Item.id) => Take(ref id, value.ValueKind == JsonValueKind.String ? value.GetString() : null),
                nameof(Item.cost) => Take(ref cost, value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null),
                nameof(Item.purchased) => Take(ref purchased, Flag(value)),
                nameof(Item.equipped) => Take(ref equipped, Flag(value)),
                _ => unknown.Add(member.Name) || true,
            };
            if (!taken)
            {
                problem = $"has \"{member.Name}\" given twice or as {value.ValueKind}";
                return null;
            }
        }

        if (id is null || cost is null || purchased is null || equipped is null)
        {
            problem = "lacks one of \"id\", \"cost\", \"purchased\" and \"equipped\"";
            return null;
        }

        problem = "";
        return new Item(id, cost.Value, purchased.Value, equipped.Value);
    }

    private static bool? Flag(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    // False when the member was given before, or its value is not of its kind.
    private static bool Take<T>(ref T? slot, T? value)
    {
        if (slot is not null || value is null)
        {
            return false;
        }

        slot = value;
        return true;
    }
}
