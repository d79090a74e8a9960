using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The rule shared by the components that keep one process-wide instance.</summary>
internal static class LongLived
{
    /// <summary>
    /// True when <paramref name="instance"/> is another live component of the newcomer's world, so the newcomer
    /// must give way. An instance left behind by a destroyed object or an ended world no longer counts.
    /// </summary>
    public static bool IsHeldByOther(Component? instance, Component newcomer) =>
        instance is not null
        && instance != newcomer
        && !instance.IsDestroyed
        && instance.Entity.IsLive
        && instance.World == newcomer.World;
}
