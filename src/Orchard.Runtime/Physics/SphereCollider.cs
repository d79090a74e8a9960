namespace Orchard.Runtime;

/// <summary>A sphere, grown by the entity's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape PlaceInWorld()
    {
        var scale = Entity.LossyScale;
        var center = Entity.TransformPoint(Center);
        return WorldShape.Round(center, center, Radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));
    }
}
