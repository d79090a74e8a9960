namespace Orchard.Runtime;

/// <summary>Names one started tween. A stale handle (its tween ended and the slot was reused) matches nothing.</summary>
public readonly record struct TweenHandle(int Slot, int Version)
{
    public static TweenHandle None => default;

    public bool IsNone => Version == 0;
}
