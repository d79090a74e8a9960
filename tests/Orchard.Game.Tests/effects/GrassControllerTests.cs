/*
 * Checks the placing of grass blades by GrassController, the shader values it and BendingGrass
 * publish, and the blade template. Blades are made while the entity is being spawned, so Spawn
 * applies a test's settings first and the result can be read without a step. Shader values are
 * written per frame, so those tests step the world and then read World.ShaderGlobals. The
 * placement test repeats the controller's random draws from the same seed, which ties it to the
 * order of those draws.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class GrassControllerTests
{
    /// <summary>
    /// Shared by NewWorld and the replay in the placement test; the two must use the same value or
    /// the draws no longer match.
    /// </summary>
    private const int Seed = 7;

    private static (World World, CapturingLogSink Log) NewWorld()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        return (new World(new WorldOptions { Seed = Seed, Log = log }), sink);
    }

    private static Template Blade(string name) => new(name, () => new Entity(name) { Tag = Tags.GRASS });

    /// <summary>
    /// The setup callback has to run before World.Spawn, because the controller reads its counts,
    /// sizes and templates as it is spawned. Settings changed afterwards would come too late for
    /// the blades.
    /// </summary>
    private static GrassController Spawn(World world, Vector3 at, Action<GrassController> setup)
    {
        var entity = new Entity("Grass field") { LocalPosition = at };
        var controller = entity.Add(new GrassController());
        setup(controller);
        world.Spawn(entity);
        return controller;
    }

    /// <summary>
    /// With a width of 0 the x offset is always 0, yet the replay still calls Range for it, which
    /// keeps the later draws of z, template and yaw in the same sequence.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(0f, 5f)]
    public void Blades_follow_the_random_draws_in_order_and_stay_in_the_area(float width, float height)
    {
        var (world, _) = NewWorld();
        var at = new Vector3(3f, 1f, -2f);
        var controller = Spawn(world, at, c =>
        {
            c.grassPrefabs = [Blade("a"), Blade("b"), Blade("c")];
            c.grassAreaWidth = width;
            c.grassAreaHeight = height;
        });

        // The world's seed replays the draws of what only shows: dx, dz, template, yaw for each blade.
        var replay = new SharedRandom(SharedRandom.Offshoot(Seed));
        // grassNumber is not set here, so 64 is the controller's own default. The same goes for
        // ground, which falls back to the controller's entity.
        Assert.Equal(64, controller.grass.Count);
        Assert.Same(controller.Entity, controller.ground);
        foreach (var blade in controller.grass)
        {
            // These four calls must keep the controller's order and argument types. Adding,
            // dropping or swapping a draw there shifts the values for the blades that follow, not
            // just the current one.
            var dx = replay.Range(-width / 2f, width / 2f);
            var dz = replay.Range(-height / 2f, height / 2f);
            var i = replay.Range(0, 3);
            var yaw = replay.Range(0, 360);

            Assert.Same(controller.Entity, blade.Parent);
            Assert.Equal("abc"[i].ToString(), blade.Name);
            Assert.Equal(at.X + dx, blade.Position.X, 4);
            Assert.Equal(at.Y, blade.Position.Y, 4);
            Assert.Equal(at.Z + dz, blade.Position.Z, 4);
            // The margin of 1e-4 allows for rounding when the offset is added to the field's
            // position and subtracted again.
            Assert.InRange(blade.Position.X - at.X, (-width / 2f) - 1e-4f, (width / 2f) + 1e-4f);
            Assert.InRange(blade.Position.Z - at.Z, (-height / 2f) - 1e-4f, (height / 2f) + 1e-4f);
            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // The dot product is the cosine of half the angle between the two, so 0.9999 allows
            // about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, blade.Rotation)) > 0.9999f, $"blade turned by {yaw} degrees");
        }
    }

    [Fact]
    public void No_blades_for_a_zero_count_and_an_error_for_an_empty_template_list()
    {
        var (world, log) = NewWorld();
        // No templates are given here either, but with zero blades none is picked, so nothing is
        // logged.
        var none = Spawn(world, Vector3.Zero, c => c.grassNumber = 0);
        Assert.Empty(none.grass);
        Assert.Empty(log.Entries);

        // Asking for three blades with no templates fails on the first pick: an error is logged
        // and neither the list nor the entity gains a blade.
        var empty = Spawn(world, Vector3.Zero, c => c.grassNumber = 3);
        Assert.Empty(empty.grass);
        Assert.Empty(empty.Entity.Children);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("GrassController", StringComparison.Ordinal));
    }

    [Fact]
    public void Shader_values_follow_the_tagged_objects_and_five_is_an_error()
    {
        var (world, log) = NewWorld();
        Spawn(world, Vector3.Zero, c => c.grassNumber = 0);
        var globals = world.ShaderGlobals;
        world.Step(1.0 / 60.0);

        Assert.Equal(0f, globals.GetFloat(ShaderProperties.PositionCount));
        // The array has four slots from the first frame on, zeroed while no tagged object exists.
        Assert.Equal(new Vector4[4], globals.GetVectorArray(ShaderProperties.Positions).ToArray());

        var players = new List<Entity>();
        players.Add(world.Spawn(new Entity("p0") { Tag = Tags.PLAYER, LocalPosition = new(1f, 2f, 3f) }));
        world.Step(1.0 / 60.0);
        Assert.Equal(1f, globals.GetFloat(ShaderProperties.PositionCount));
        // The published y is the object's height plus 0.5, so 2 becomes 2.5. W stays 0.
        Assert.Equal([new(1f, 2.5f, 3f, 0f), default, default, default], globals.GetVectorArray(ShaderProperties.Positions).ToArray());

        for (var i = 1; i < 4; i++)
        {
            players.Add(world.Spawn(new Entity($"p{i}") { Tag = Tags.PLAYER, LocalPosition = new(i, 0f, -i) }));
        }

        world.Step(1.0 / 60.0);
        Assert.Equal(4f, globals.GetFloat(ShaderProperties.PositionCount));
        Assert.Equal(new Vector4(3f, 0.5f, -3f, 0f), globals.GetVectorArray(ShaderProperties.Positions)[3]);

        // Back to one: entries from 1 on keep what the last frame wrote.
        for (var i = 1; i < 4; i++)
        {
            players[i].SetActive(false);
        }

        world.Step(1.0 / 60.0);
        Assert.Equal(1f, globals.GetFloat(ShaderProperties.PositionCount));
        Assert.Equal(new Vector4(3f, 0.5f, -3f, 0f), globals.GetVectorArray(ShaderProperties.Positions)[3]);
        Assert.Empty(log.Entries);

        // Five pushers: the frame fails with an error and nothing is sent.
        for (var i = 1; i < 4; i++)
        {
            players[i].SetActive(true);
        }

        world.Spawn(new Entity("p4") { Tag = Tags.PLAYER });
        // Moving the first player makes a write visible: slot 0 would become (9, 9.5, 9, 0) if the
        // failed frame had sent anything. The count likewise stays at the 1 of the frame before.
        players[0].LocalPosition = new Vector3(9f, 9f, 9f);
        world.Step(1.0 / 60.0);
        Assert.Equal(1f, globals.GetFloat(ShaderProperties.PositionCount));
        Assert.Equal(new Vector4(1f, 2.5f, 3f, 0f), globals.GetVectorArray(ShaderProperties.Positions)[0]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("GrassController", StringComparison.Ordinal));
    }

    [Fact]
    public void Bending_grass_publishes_its_position()
    {
        var (world, _) = NewWorld();
        var pusher = world.Spawn(new Entity("pusher") { LocalPosition = new(1f, 2f, 3f) });
        pusher.Add<BendingGrass>();
        world.Step(1.0 / 60.0);
        // The move comes after one published frame, so the check proves the position is sent again
        // rather than once at the start. Unlike the player positions, y gets no 0.5 added.
        pusher.Position = new Vector3(-4f, 0f, 5f);
        world.Step(1.0 / 60.0);

        Assert.Equal(new Vector4(-4f, 0f, 5f, 0f), world.ShaderGlobals.GetVector(ShaderProperties.ObstaclePosition));
    }

    [Fact]
    public void The_blade_template_is_tagged_grass_and_drawn_with_the_given_material()
    {
        var material = ArtMaterials.Grass();
        var blade = ArtTemplates.GrassBlade(material).Build();

        Assert.Equal(Tags.GRASS, blade.Tag);
        var renderer = blade.Get<Renderer>()!;
        Assert.Same(material, renderer.SharedMaterials[0]);
        Assert.Equal(ShaderNames.Grass, material.Shader);
        Assert.Same(PropMeshes.GrassBlade, renderer.Mesh);
    }
}
