/*
 * Works out by reflection which step callbacks a component type overrides, as a bit mask. For
 * answers from a cache shared by the whole process. On a miss it runs Compute and stores the mask.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Orchard.Runtime;

/// <summary>
/// Compute sets only PhysicsStep, Frame and AfterFrame; a type overriding the last two gets 16 + 32
/// = 48.
/// </summary>
[Flags]
internal enum Callback
{
    None = 0,
    Create = 1 << 0,
    Activated = 1 << 1,
    Begin = 1 << 2,
    PhysicsStep = 1 << 3,
    Frame = 1 << 4,
    AfterFrame = 1 << 5,
    Deactivated = 1 << 6,
    Removed = 1 << 7,
    Focus = 1 << 8,
    Pause = 1 << 9,
    Quit = 1 << 10,
}

/// <summary>Which step callbacks a component type overrides, so the world only calls those.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callback> Cache = new();

    /// <summary>
    /// Threads that miss together may both compute, harmlessly: the masks are equal and GetOrAdd
    /// keeps one.
    /// </summary>
    public static Callback For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type) =>
        Cache.TryGetValue(type, out var mask) ? mask : Cache.GetOrAdd(type, Compute(type));

    private static Callback Compute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        var mask = Callback.None;
        Check(nameof(Component.OnPhysicsStep), Callback.PhysicsStep);
        Check(nameof(Component.OnFrame), Callback.Frame);
        Check(nameof(Component.OnAfterFrame), Callback.AfterFrame);
        return mask;

        void Check(string name, Callback flag)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // A callback left alone still reports Component as its declaring type; an override
            // inherited from a class in between counts.
            if (method is not null && method.DeclaringType != typeof(Component))
            {
                mask |= flag;
            }
        }
    }
}
