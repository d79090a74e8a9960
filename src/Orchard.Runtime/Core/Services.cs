namespace Orchard.Runtime;

/// <summary>How a component takes its place as the one service of its type in a world.</summary>
public enum ServiceRule
{
    /// <summary>
    /// The first live copy stays and its entity is kept across scene loads; a later copy destroys its own entity
    /// (and everything under it) at once.
    /// </summary>
    LongLived,

    /// <summary>
    /// The first live copy stays and a later copy destroys its own entity, but nothing is kept across loads: the
    /// service goes with its scene, or with the kept entity it sits under.
    /// </summary>
    FirstInScene,

    /// <summary>Each new copy takes the place without a check; it ends with its scene.</summary>
    PerScene,
}

/// <summary>
/// The services of one world: at most one component of each type that others find by type. A service that has
/// been destroyed (or is to be at the end of this frame) is never returned, and one that is removed is forgotten.
/// </summary>
public sealed class Services
{
    // Each service type gets a slot number the first time it is used, the same in every world.
    private static int slotsUsed;

    private readonly World world;
    private Component?[] slots = new Component?[16];

    internal Services(World world)
    {
        this.world = world;
    }

    /// <summary>
    /// The service <typeparamref name="T"/> of the world this flow of work runs (see <see cref="World.Current"/>),
    /// or null when there is no such world or it has none.
    /// </summary>
    public static T? OfCurrentWorld<T>()
        where T : Component => World.Current?.Services.Get<T>();

    /// <summary>
    /// Makes <paramref name="component"/> this world's <typeparamref name="T"/> by <paramref name="rule"/>, normally
    /// when it is created. False when a live copy was there first and stays; the newcomer's entity is then destroyed.
    /// </summary>
    public bool Register<T>(T component, ServiceRule rule)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Entity is not { IsLive: true } entity || entity.World != world)
        {
            throw new ArgumentException($"{typeof(T).Name} can only be registered in the world it lives in.", nameof(component));
        }

        var slot = Slot<T>.Index;
        if (slot >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(slots.Length * 2, slot + 1));
        }

        if (rule != ServiceRule.PerScene && Live(slots[slot]) is { } first && first != component)
        {
            entity.Destroy();
            return false;
        }

        slots[slot] = component;
        component.serviceSlot = slot;
        if (rule == ServiceRule.LongLived)
        {
            entity.KeepAcrossLoads();
        }

        return true;
    }

    /// <summary>This world's <typeparamref name="T"/>, or null while it has none that is live.</summary>
    public T? Get<T>()
        where T : Component
    {
        var slot = Slot<T>.Index;
        return slot < slots.Length ? (T?)Live(slots[slot]) : null;
    }

    /// <summary>A removed component leaves its place, unless a newer copy has already taken it.</summary>
    internal void Forget(Component component)
    {
        var slot = component.serviceSlot;
        if (slot >= 0 && slots[slot] == component)
        {
            slots[slot] = null;
        }
    }

    private static Component? Live(Component? service) => service is { IsDestroyed: false } ? service : null;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotsUsed) - 1;
    }
}
