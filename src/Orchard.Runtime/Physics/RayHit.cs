using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Where a ray entered a collider, and how far along the ray that was.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance);
