using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The small pictures a season's air is made of, painted once, white where the particle's colour shows.</summary>
internal static class AirSprites
{
    /// <summary>One petal, rounder at its tip than at its base: what drifts down from the spring blossom.</summary>
    public static readonly Lazy<TextureData> Petal = new(() => InterfaceIcons.Paint(p =>
    {
        // An egg: a circle stretched along y, fuller towards the top of the picture.
        var q = p - new Vector2(64, 64);
        var stretch = q.Y < 0f ? 40f : 56f;
        return (new Vector2(q.X / 34f, q.Y / stretch).Length() - 1f) * 34f;
    }));

    /// <summary>An autumn leaf, the same as the season's sign.</summary>
    public static readonly Lazy<TextureData> Leaf = new(InterfaceIcons.Leaf);
}
