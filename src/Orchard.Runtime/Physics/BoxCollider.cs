using System.Numerics;

namespace Orchard.Runtime;

/// <summary>A box turned with the entity and sized by its scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape PlaceInWorld() =>
        WorldShape.Box(Entity.TransformPoint(Center), Entity.Rotation, Vector3.Abs(Size * Entity.LossyScale) * 0.5f);
}
