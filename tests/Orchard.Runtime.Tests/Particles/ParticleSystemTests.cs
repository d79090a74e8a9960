using System.Numerics;

namespace Orchard.Runtime.Tests;

public sealed class ParticleSystemTests
{
    private static (World World, ParticleSystem System) Spawn(Action<ParticleSystem> setup)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var ps = new ParticleSystem();
        setup(ps);
        world.Spawn(new Entity("fx")).Add(ps);
        return (world, ps);
    }

    private static void Run(World world, int frames, double seconds = 0.1)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(seconds);
        }
    }

    [Fact]
    public void Rate_emits_evenly_and_particles_die_after_their_lifetime()
    {
        var (world, ps) = Spawn(p =>
        {
            p.EmissionRate = 10f; // one per 0.1 s frame
            p.Lifetime = 0.55f;
            p.Duration = 100f;
        });

        Run(world, 3);
        Assert.Equal(3, ps.ParticleCount);
        Run(world, 10);
        Assert.Equal(6, ps.ParticleCount); // ages 0 to 0.5 alive; the one reaching 0.6 died
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Age < p.Lifetime);
        }
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_single_cycle_ends_emission()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Duration = 0.5f;
            p.Lifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 4));
            p.Bursts.Add(new ParticleBurst(0.3f, 2));
        });

        world.Step(0.1);
        Assert.Equal(4, ps.ParticleCount);
        Run(world, 9);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // particles still alive

        ps.Loops = true;
        ps.Play();
        Run(world, 10); // two full cycles
        Assert.Equal(6 + 12, ps.ParticleCount);
    }

    [Fact]
    public void Capacity_bounds_the_pool()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Capacity = 8;
            p.Lifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        world.Step(0.1);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Colour_is_start_colour_times_colour_over_lifetime_at_the_particles_age()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Lifetime = 1f;
            p.StartSpeed = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.StartColor = new ColorSetting(new Rgba(1f, 0.5f, 1f, 1f));
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = new ColorSetting(Gradient.Between(Rgba.White, Rgba.White.WithAlpha(0f)));
        });

        world.Step(0.25); // emitted at age 0
        world.Step(0.25);
        var particle = Assert.Single(ps.Particles.ToArray());
        Assert.Equal(0.25f, particle.Age, 1e-5f);
        Assert.Equal(new Rgba(1f, 0.5f, 1f, 0.75f), particle.Color);

        ps.ColorOverLifetimeEnabled = false;
        world.Step(0.25);
        Assert.Equal(new Rgba(1f, 0.5f, 1f, 1f), ps.Particles[0].Color);
    }

    [Fact]
    public void Particles_move_with_speed_and_gravity_in_game_time_or_real_time()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Lifetime = 10f;
            p.StartSpeed = 0f;
            p.Gravity = new Vector3(0f, -10f, 0f);
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        world.Step(0.1);
        world.Step(0.1);
        Assert.Equal(-0.1f, ps.Particles[0].Position.Y, 1e-5f); // velocity first, then position

        world.Clock.Scale = 0f;
        world.Step(0.1);
        Assert.Equal(0.1f, ps.Particles[0].Age, 1e-5f); // frozen with game time

        ps.UsesRealTime = true;
        world.Step(0.1);
        Assert.Equal(0.2f, ps.Particles[0].Age, 1e-5f);
    }
}
