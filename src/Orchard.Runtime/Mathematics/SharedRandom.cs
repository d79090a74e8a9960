using System.Numerics;

namespace Orchard.Runtime;

/// <summary>A random source of the world. Seed it for a repeatable run.</summary>
public sealed class SharedRandom
{
    private Random random;

    public SharedRandom()
    {
        random = new Random();
    }

    public SharedRandom(int seed)
    {
        random = new Random(seed);
    }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>
    /// A second seed made from <paramref name="seed"/>, for a source that must follow its own sequence: the bits are
    /// mixed (a 32-bit finaliser) so that neighbouring seeds give unrelated ones.
    /// </summary>
    public static int Offshoot(int seed)
    {
        var x = unchecked((uint)seed + 0x9E3779B9u);
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return unchecked((int)(x ^ (x >> 16)));
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A real from 0 to 1, both included.</summary>
    public float Value => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A point uniformly distributed inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        var angle = random.NextDouble() * Math.Tau;
        var radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}
