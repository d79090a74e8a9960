/*
 * Moves capsule characters against walls, a tree and a rock, and checks where they come to rest.
 * The helpers spawn a character with a body or a wall that has a collider but no body, which makes
 * it static. A test sets a target, velocity or force and then steps the world, because the
 * movement is applied by the step and not by the call. Expected positions follow from face
 * positions and radii.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Resting positions come out of a contact calculation in floats, so they are compared loosely.
    /// Free motion is compared more tightly.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static Body Character(World world, Vector3 at, float radius = 0.25f)
    {
        var entity = new Entity("character") { LocalPosition = at };
        var body = entity.Add<Body>();
        // The centre is half the height up, so the entity's position is at the capsule's feet.
        entity.Add(new CapsuleCollider { Radius = radius, Height = 1.5f, Center = new Vector3(0, 0.75f, 0) });
        world.Spawn(entity);
        return body;
    }

    private static Entity Wall(World world, Vector3 at, Vector3 size, float yawDegrees = 0f, bool isTrigger = false)
    {
        var entity = new Entity("wall")
        {
            LocalPosition = at,
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f),
            LocalScale = size,
        };
        // The box keeps its default unit size, so the entity's scale is the wall's size in world
        // units.
        entity.Add(new BoxCollider { IsTrigger = isTrigger });
        return world.Spawn(entity);
    }

    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        // A wall face at x = 1.5; the capsule of radius 0.25 stops with its centre at 1.25.
        { "head on", new Vector3(5, 0, 0), new Vector3(1.25f, 0, 0) },
        { "slides along", new Vector3(3, 0, 2), new Vector3(1.25f, 0, 2) },
        { "short of the wall", new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { "through in one jump", new Vector3(9, 0, 0), new Vector3(1.25f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTo_is_stopped_by_a_static_wall(string name, Vector3 target, Vector3 expected)
    {
        var world = new World();
        // The wall covers x from 1.5 to 2.5 and z from -5 to 5. The target at x = 9 lies wholly
        // beyond it, so testing only the end position for overlap would let the body through.
        Wall(world, new Vector3(2, 0.5f, 0), new Vector3(1, 1, 10));
        var body = Character(world, Vector3.Zero);

        body.MoveTo(target);
        Assert.Equal(Vector3.Zero, body.Position); // applied on the next step, not at once
        world.Step(0.02);

        Assert.True(Vector3.Distance(expected, body.Position) < Tolerance, $"{name}: {body.Position}");
    }

    [Fact]
    public void A_turned_wall_pushes_out_along_its_own_face()
    {
        var world = new World();
        Wall(world, new Vector3(2, 0.5f, 0), new Vector3(1, 1, 10), yawDegrees: 45f);
        var body = Character(world, Vector3.Zero);

        body.MoveTo(new Vector3(4, 0, 0));
        world.Step(0.02);

        // The face's outward normal is (-1, 0, 1)/√2; the capsule rests a radius off the face plane.
        var normal = Vector3.Normalize(new Vector3(-1, 0, 1));
        // The distance from the wall's centre along the normal is half its thickness plus the
        // radius. Sliding along the face does not change it.
        var offFace = Vector3.Dot(body.Position - new Vector3(2, 0, 0), normal);
        Assert.Equal(0.5f + 0.25f, offFace, Tolerance);
    }

    [Fact]
    public void Velocity_into_a_wall_is_removed_and_along_it_kept()
    {
        var world = new World();
        Wall(world, new Vector3(2, 0.5f, 0), new Vector3(1, 1, 10));
        // The capsule starts 0.05 short of contact. One step at speed 5 covers 0.1 and would reach
        // 1.3, so the wall must stop it at 1.25.
        var body = Character(world, new Vector3(1.2f, 0, 0));
        body.Velocity = new Vector3(5, 0, 1);

        world.Step(0.02);

        Assert.Equal(0f, body.Velocity.X, Tolerance);
        Assert.Equal(1f, body.Velocity.Z, Tolerance);
        Assert.Equal(1.25f, body.Position.X, Tolerance);
    }

    [Fact]
    public void Triggers_spheres_and_capsules_of_other_bodies_do_not_block()
    {
        var world = new World();
        Wall(world, new Vector3(2, 0.5f, 0), new Vector3(1, 1, 10), isTrigger: true);
        var other = Character(world, new Vector3(3, 0, 0));
        var body = Character(world, Vector3.Zero);

        body.MoveTo(new Vector3(3, 0, 0));
        world.Step(0.02);

        // The path crosses the trigger and ends exactly on the other character. Neither body is
        // displaced, so exact equality holds.
        Assert.Equal(new Vector3(3, 0, 0), body.Position);
        Assert.Equal(new Vector3(3, 0, 0), other.Position);
    }

    [Fact]
    public void Static_spheres_and_capsules_block_too()
    {
        var world = new World();
        var tree = new Entity("tree") { LocalPosition = new Vector3(2, 0, 0) };
        tree.Add(new CapsuleCollider { Radius = 0.5f, Height = 4f });
        world.Spawn(tree);
        var rock = new Entity("rock") { LocalPosition = new Vector3(0, 0.75f, 12) };
        rock.Add(new SphereCollider { Radius = 0.5f });
        world.Spawn(rock);
        var first = Character(world, Vector3.Zero);
        var second = Character(world, new Vector3(0, 0, 10));

        // The targets are the obstacles' own centres. Each character stops at the sum of the
        // radii, 0.5 + 0.25, before them, at 2 - 0.75 and 12 - 0.75.
        first.MoveTo(new Vector3(2, 0, 0));
        second.MoveTo(new Vector3(0, 0, 12));
        world.Step(0.02);

        Assert.True(Vector3.Distance(new Vector3(1.25f, 0, 0), first.Position) < Tolerance, $"{first.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 11.25f), second.Position) < Tolerance, $"{second.Position}");
    }

    [Fact]
    public void Forces_drag_and_kinematic_bodies()
    {
        var world = new World();
        var pushed = Character(world, Vector3.Zero);
        pushed.Mass = 2f;
        pushed.Mass = -1f; // ignored
        // The mass is still 2, so the acceleration is 4 / 2 = 2, and 0.02 seconds of it gives
        // 0.04.
        pushed.AddForce(new Vector3(4, 0, 0));
        world.Step(0.02);
        // v = F/m·dt = 0.04, then x = v·dt. The force acted through one step only.
        Assert.Equal(0.04f, pushed.Velocity.X, 1e-6f);
        Assert.Equal(0.0008f, pushed.Position.X, 1e-6f);
        world.Step(0.02);
        Assert.Equal(0.04f, pushed.Velocity.X, 1e-6f);

        pushed.Drag = 10f;
        world.Step(0.02);
        // Drag takes the share drag * dt off the velocity in a step, here 1 - 10 * 0.02 = 0.8.
        Assert.Equal(0.04f * 0.8f, pushed.Velocity.X, 1e-6f);

        Wall(world, new Vector3(2, 0.5f, 5), new Vector3(1, 1, 1));
        var ghost = Character(world, new Vector3(0, 0, 5));
        ghost.IsKinematic = true;
        // At this speed a normal body would try to move 2 units in the step. A kinematic one does
        // not move by its velocity.
        ghost.Velocity = new Vector3(100, 0, 0);
        world.Step(0.02);
        Assert.Equal(new Vector3(0, 0, 5), ghost.Position);
        // The target is the middle of the wall, and MoveTo carries a kinematic body there without
        // being stopped.
        ghost.MoveTo(new Vector3(2, 0, 5));
        world.Step(0.02);
        Assert.Equal(new Vector3(2, 0, 5), ghost.Position);
    }
}
