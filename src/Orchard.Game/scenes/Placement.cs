using System.Numerics;

namespace Orchard.Game;

/// <summary>
/// Where a widget sits in its parent: the point of the parent it hangs from (0 to 1 across and up), how far its
/// centre lies from that point, and its size, both in reference pixels.
/// </summary>
internal readonly record struct Placement
{
    /// <summary>Hung from <paramref name="anchor"/>.</summary>
    public Placement(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Offset = offset;
        Size = size;
    }

    /// <summary>Hung from the middle of the parent.</summary>
    public Placement(Vector2 offset, Vector2 size)
        : this(InterfaceKit.Middle, offset, size)
    {
    }

    /// <summary>Centred on the middle of the parent.</summary>
    public Placement(Vector2 size)
        : this(InterfaceKit.Middle, Vector2.Zero, size)
    {
    }

    public Vector2 Anchor { get; }

    public Vector2 Offset { get; }

    public Vector2 Size { get; }
}
