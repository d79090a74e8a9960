namespace Orchard.Runtime;

/// <summary>A pooled entry with a version, so a handle to a reused entry can tell it is stale.</summary>
internal interface IPoolSlot
{
    /// <summary>False once the entry has finished; it is freed at the next <see cref="SlotPool{TSlot}.Compact"/>.</summary>
    bool InUse { get; }

    int Version { get; set; }
}

/// <summary>
/// Struct entries in one growing array, handed out from a free list and listed in the order they were taken.
/// Routines and tweens keep their running work here, so starting and stepping them allocates nothing.
/// </summary>
internal sealed class SlotPool<TSlot>
    where TSlot : struct, IPoolSlot
{
    private readonly Stack<int> free = new();
    private int issued;

    /// <summary>The entries; taking one may replace the array, so take refs again after <see cref="Take"/>.</summary>
    public TSlot[] Slots = new TSlot[64];

    /// <summary>The entries taken and not yet freed, in the order they were taken.</summary>
    public List<int> Order { get; } = new(64);

    /// <summary>Takes an entry, gives it a new non-zero version and lists it last.</summary>
    public int Take(out int version)
    {
        int index;
        if (free.Count > 0)
        {
            index = free.Pop();
        }
        else
        {
            if (issued == Slots.Length)
            {
                Array.Resize(ref Slots, Slots.Length * 2);
            }

            index = issued++;
        }

        ref var slot = ref Slots[index];
        version = slot.Version == int.MaxValue ? 1 : slot.Version + 1;
        slot.Version = version;
        Order.Add(index);
        return index;
    }

    /// <summary>Whether <paramref name="slot"/> still holds the entry of that <paramref name="version"/>.</summary>
    public bool IsCurrent(int slot, int version) =>
        version != 0 && slot >= 0 && slot < issued && Slots[slot].Version == version && Slots[slot].InUse;

    /// <summary>
    /// Drops finished entries from the order, keeping it; their slots become free only now, so work done while
    /// the order was walked never takes a slot that is still listed.
    /// </summary>
    public void Compact()
    {
        var write = 0;
        for (var read = 0; read < Order.Count; read++)
        {
            var index = Order[read];
            if (Slots[index].InUse)
            {
                Order[write++] = index;
            }
            else
            {
                free.Push(index);
            }
        }

        Order.RemoveRange(write, Order.Count - write);
    }
}
