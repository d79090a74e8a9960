using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The rule of the long-lived components: the first instance stays and survives scene loads, a later copy
/// destroys its own entity at creation.
/// </summary>
public static class LongLived
{
    /// <summary>
    /// True when <paramref name="candidate"/> becomes the instance (its entity is then kept across loads);
    /// false when <paramref name="current"/> is already a live instance in the same world, in which case the
    /// candidate's entity is destroyed. An instance left behind in another world does not count.
    /// </summary>
    public static bool Claim<T>(T? current, T candidate)
        where T : Component
    {
        if (current is not null && current != candidate && !current.IsDestroyed && current.Entity.IsLive
            && current.World == candidate.World)
        {
            candidate.Entity.Destroy();
            return false;
        }

        candidate.Entity.KeepAcrossLoads();
        return true;
    }
}
