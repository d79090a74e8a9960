/*
 * Places a sphere in the world as a round shape whose core segment has zero length, both ends
 * being its centre.
 */
using System.Numerics;

namespace Orchard.Runtime;

/// <summary>A sphere, grown by the entity's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape PlaceInWorld()
    {
        Entity.WorldPose(out var position, out var rotation, out var scale);
        // Scaling comes before rotation, so the offset stretches along the entity's own axes.
        var center = position + Vector3.Transform(Center * scale, rotation);
        return WorldShape.Round(center, center, Radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));
    }
}
