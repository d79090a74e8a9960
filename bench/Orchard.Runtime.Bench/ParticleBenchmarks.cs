using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Orchard.Runtime.Bench;

/// <summary>
/// A looping effect at its steady state: emission by rate and bursts, ageing, gravity and colour over lifetime
/// for about a thousand live particles. One frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const double Frame = 1.0 / 60.0;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var ps = new ParticleSystem
        {
            Loops = true,
            Duration = 1f,
            Capacity = 2048,
            EmissionRate = 600f,
            Lifetime = 1.5f,
            Shape = EmitterShape.Cone,
            ShapeRadius = 0.5f,
            Gravity = new Vector3(0f, -4f, 0f),
            StartColor = new ColorSetting(Rgba.Red, Rgba.Blue),
            ColorOverLifetimeEnabled = true,
            ColorOverLifetime = new ColorSetting(Gradient.Between(Rgba.White, Rgba.White.WithAlpha(0f))),
        };
        ps.Bursts.Add(new ParticleBurst(0f, 100));
        world.Spawn(new Entity("fx")).Add(ps);

        // Reach the steady state before measuring.
        for (var i = 0; i < 240; i++)
        {
            world.Step(Frame);
        }
    }

    [Benchmark]
    public void OneFrame() => world.Step(Frame);
}
