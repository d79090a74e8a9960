using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The rule of the long-lived components: the first instance stays and survives scene loads, a later copy
/// destroys its own entity at creation.
/// </summary>
public static class LongLived
{
    /// <summary>
    /// True when <paramref name="candidate"/> becomes <paramref name="instance"/> (its entity is then kept across
    /// loads); false when <paramref name="instance"/> is already a live instance in the same world, in which case
    /// the candidate's entity is destroyed. An instance left behind in another world does not count.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (instance is { } current && current != candidate && !current.IsDestroyed && current.Entity.IsLive
            && current.World == candidate.World)
        {
            candidate.Entity.Destroy();
            return false;
        }

        instance = candidate;
        candidate.Entity.KeepAcrossLoads();
        return true;
    }

    /// <summary>Forgets <paramref name="leaving"/> if it is the instance, so nothing points at a removed component.</summary>
    public static void Release<T>(ref T? instance, T leaving)
        where T : Component
    {
        if (instance == leaving)
        {
            instance = null;
        }
    }
}
