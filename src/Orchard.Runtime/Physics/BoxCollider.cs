using System.Numerics;

namespace Orchard.Runtime;

/// <summary>A box turned with the entity and sized by its scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape PlaceInWorld()
    {
        Entity.WorldPose(out var position, out var rotation, out var scale);
        return WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, Vector3.Abs(Size * scale) * 0.5f);
    }
}
