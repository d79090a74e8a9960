/*
 * Steps a small world by fixed amounts of time and checks the particles one emitter holds
 * afterwards. Most tests configure a system through Spawn, which puts it on an entity in a seeded
 * world, then advance the world and compare counts, ages, colours or positions with values worked
 * out by hand. A burst at time 0 fires in the first step and its particles start at age 0, so
 * movement and ageing show from the second step on. Two tests also compare random sources with
 * those of a fresh world of the same seed.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests;

public sealed class ParticleSystemTests
{
    private static (World World, ParticleSystem System) Spawn(Action<ParticleSystem> setup)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var ps = new ParticleSystem();
        // The settings are applied before the system joins the world, so its first step already
        // sees them.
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
        // Thirteen frames have now passed. The survivors have ages 0, 0.1, 0.2, 0.3, 0.4 and 0.5,
        // which makes six.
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
        // The total is now 1 second, twice the duration, so a second cycle would have shown as
        // more than 4 + 2 particles.
        Run(world, 9);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // particles still alive

        ps.Loops = true;
        // Playing again restarts the cycle but keeps the living particles. The six old ones last
        // 10 seconds, so they remain beside two new cycles of six.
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
        // The burst asks for 50 and stops at the capacity of 8 without an error.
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
        // A quarter of the way through life the gradient's alpha is 0.75, and the product with the
        // start colour leaves green at 0.5.
        Assert.Equal(new Rgba(1f, 0.5f, 1f, 0.75f), particle.Color);

        // With the gradient off the plain start colour returns, so the product must not be stored
        // over the start colour.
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
        // The first step only emits. In the second, velocity becomes -10 * 0.1 = -1 and then moves
        // the particle by -1 * 0.1. Moving before accelerating would leave it at 0.
        Assert.Equal(-0.1f, ps.Particles[0].Position.Y, 1e-5f); // velocity first, then position

        world.Clock.Scale = 0f;
        world.Step(0.1);
        Assert.Equal(0.1f, ps.Particles[0].Age, 1e-5f); // frozen with game time

        // The clock's scale is still 0, so the age can grow only from unscaled time.
        ps.UsesRealTime = true;
        world.Step(0.1);
        Assert.Equal(0.2f, ps.Particles[0].Age, 1e-5f);
    }

    [Fact]
    public void A_box_starts_particles_inside_it_as_turned_drawing_on_the_source_of_what_only_shows_alone()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Shape = EmitterShape.Box;
            // No height, so particles start exactly at the entity's own height of 1.
            p.BoxSize = new Vector3(2f, 0f, 6f);
            p.StartSpeed = 0f;
            p.Lifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 200));
        });
        var box = ps.Entity;
        box.Position = new Vector3(10f, 1f, 0f);
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Step(0.1);

        // Turned a quarter, the box's long side runs along x.
        Assert.Equal(200, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p =>
        {
            // Half the long side is 3, giving 10 - 3 to 10 + 3. Half the short side is 1, giving
            // -1 to 1 along z.
            Assert.InRange(p.Position.X, 7f - 1e-4f, 13f + 1e-4f);
            Assert.InRange(p.Position.Z, -1f - 1e-4f, 1f + 1e-4f);
            Assert.Equal(1f, p.Position.Y, 1e-4f);
        });
        // A spread over 5 of the possible 6 shows that the particles fill the box and are not
        // bunched at its centre.
        Assert.True(ps.Particles.ToArray().Max(p => p.Position.X) - ps.Particles.ToArray().Min(p => p.Position.X) > 5f);
        // The next value of Random matches that of an untouched world with the same seed, so
        // placing 200 particles drew nothing from it.
        Assert.Equal(new World(new WorldOptions { Seed = 7 }).Random.Value, world.Random.Value);
    }

    [Fact]
    public void A_prewarmed_system_begins_full_with_its_particles_spread_through_their_lives()
    {
        var (world, ps) = Spawn(p =>
        {
            p.Loops = true;
            p.Prewarm = true;
            p.EmissionRate = 20f;
            p.Lifetime = 4f;
        });

        world.Step(1.0 / 60.0);

        // 20 particles a second living 4 seconds settle at about 80. The range leaves room for
        // births and deaths at the edges.
        Assert.InRange(ps.ParticleCount, 76, 82);
        var ages = ps.Particles.ToArray().Select(p => p.Age).ToArray();
        Assert.True(ages.Min() < 0.5f && ages.Max() > 3.5f, $"ages {ages.Min()} to {ages.Max()}");
    }

    [Fact]
    public void In_a_world_nothing_draws_a_system_is_neither_prewarmed_nor_run_and_leaves_the_shown_random_source_alone()
    {
        var world = new World(new WorldOptions { Seed = 7, Unseen = true });
        var ps = new ParticleSystem { Loops = true, Prewarm = true, EmissionRate = 20f, Lifetime = 4f };
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        world.Spawn(new Entity("fx")).Add(ps);

        // Three seconds would be ample for both the burst at 0 and the steady rate to emit.
        Run(world, 30);

        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        var fresh = new World(new WorldOptions { Seed = 7 });
        // Equal next values show that no draw was made from VisualRandom, not even for prewarming.
        Assert.Equal(fresh.VisualRandom.Value, world.VisualRandom.Value);
    }

    [Fact]
    public void Particles_drift_with_the_base_velocity_swing_about_their_path_and_spin_at_their_own_rate()
    {
        var (world, ps) = Spawn(p =>
        {
            p.StartSpeed = 0f;
            p.Lifetime = 100f;
            p.BaseVelocity = new Vector3(0f, -1f, 0f);
            p.Flutter = 0.5f;
            p.FlutterRate = 2f;
            p.Spin = 90f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        world.Step(0.01);
        // The particles are copied here so later values can be compared by index. With a lifetime
        // of 100 seconds none dies, and the order holds.
        var start = ps.Particles.ToArray();

        var swung = 0f;
        for (var i = 0; i < 300; i++)
        {
            world.Step(0.01);
            foreach (var p in ps.Particles)
            {
                // The swing is measured as the horizontal distance from the world's vertical axis,
                // and the bound is twice the Flutter of 0.5.
                var sideways = new Vector2(p.Position.X, p.Position.Z).Length();
                Assert.True(sideways <= 1.0f + 1e-3f, $"swung {sideways} off its path");
                swung = MathF.Max(swung, sideways);
            }
        }

        Assert.True(swung > 0.5f, $"the widest swing was {swung}");
        var now = ps.Particles.ToArray();
        for (var i = 0; i < now.Length; i++)
        {
            // 300 steps of 0.01 make 3 seconds, so a base velocity of -1 lowers each particle by
            // 3.
            Assert.Equal(start[i].Position.Y - 3f, now[i].Position.Y, 1e-3f);
            Assert.Equal(start[i].SpinRate * 3f, now[i].Angle - start[i].Angle, 1e-3f);
            // Spin is given in degrees and SpinRate is in radians, so 90 becomes a bound of π/2 in
            // either direction.
            Assert.InRange(MathF.Abs(now[i].SpinRate), 0f, MathF.PI / 2f);
        }

        Assert.True(now.Select(p => p.SpinRate).Distinct().Count() > 40);
    }
}
