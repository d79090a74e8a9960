using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are both "round": a core segment from
/// <see cref="A"/> to <see cref="B"/> (a point for a sphere) grown by <see cref="Radius"/>. Boxes are oriented.
/// </summary>
internal readonly struct WorldShape
{
    public readonly bool IsBox;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfSize;

    /// <summary>Radius of a sphere about <see cref="Center"/> that holds the whole shape, for cheap rejection.</summary>
    public readonly float Bound;

    private WorldShape(bool isBox, Vector3 a, Vector3 b, float radius, Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        Center = center;
        Rotation = rotation;
        HalfSize = halfSize;
        Bound = isBox ? halfSize.Length() : (Vector3.Distance(a, b) * 0.5f) + radius;
    }

    public static WorldShape Round(Vector3 a, Vector3 b, float radius) =>
        new(false, a, b, radius, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfSize) =>
        new(true, center, center, 0f, center, rotation, halfSize);

    /// <summary>The smallest half-thickness, which bounds how far a body may move in one sweep step.</summary>
    public float Thickness => IsBox ? MathF.Min(HalfSize.X, MathF.Min(HalfSize.Y, HalfSize.Z)) : Radius;

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);
}
