using System.Numerics;

namespace Orchard.Runtime;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Diameter in world units, as drawn now.</summary>
    public float Size;

    /// <summary>The colour as drawn now: the start colour times the colour over lifetime.</summary>
    public Rgba Color;

    public Rgba StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>This particle's own random number (0 to 1) for colour settings that blend at random.</summary>
    public float Pick;

    /// <summary>How far it has turned about the view, in radians, and how fast it turns (radians per second).</summary>
    public float Angle;
    public float SpinRate;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the entity's position, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying along the entity's forward axis
    /// within <see cref="ParticleSystem.ConeAngle"/> degrees of it.</summary>
    Cone,

    /// <summary>From anywhere inside a box of <see cref="ParticleSystem.BoxSize"/> centred on the entity and turned with it,
    /// in every direction.</summary>
    Box,
}
