using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A capsule along the entity's local Y axis: <see cref="Height"/> from end to end, caps included.
/// The radius grows with the larger horizontal scale, the height with the vertical one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    internal override WorldShape PlaceInWorld()
    {
        Entity.WorldPose(out var position, out var rotation, out var scale);
        var radius = Radius * MaxAbs(scale.X, scale.Z);
        var halfCore = MathF.Max(0f, (Height * MathF.Abs(scale.Y) * 0.5f) - radius);
        var center = position + Vector3.Transform(Center * scale, rotation);
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * halfCore;
        return WorldShape.Round(center - axis, center + axis, radius);
    }
}
