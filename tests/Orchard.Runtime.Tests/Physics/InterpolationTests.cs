using System.Numerics;

namespace Orchard.Runtime.Tests.Physics;

public sealed class InterpolationTests
{
    private static Body Walker(World world, Vector3 velocity)
    {
        var entity = new Entity("walker");
        var body = entity.Add<Body>();
        body.Velocity = velocity;
        world.Spawn(entity);
        return body;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_steadily_moving_body_is_drawn_an_even_step_further_each_frame(int framesPerSecond)
    {
        // Physics runs at 50 steps a second, so frames see zero, one or two steps: the stepped position stutters.
        var world = new World();
        var body = Walker(world, new Vector3(2.5f, 0f, 0f));
        var frame = 1.0 / framesPerSecond;
        for (var i = 0; i < 10; i++)
        {
            world.Step(frame);
        }

        var drawn = new List<float>();
        var stepped = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            world.Step(frame);
            drawn.Add(body.InterpolatedPosition.X);
            stepped.Add(body.Position.X);
        }

        var expected = 2.5f / framesPerSecond;
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.Equal(expected, drawn[i] - drawn[i - 1], 1e-4f);
        }

        // The drawn pose trails the stepped one by less than a step.
        Assert.InRange(stepped[^1] - drawn[^1], 0f, (2.5f * world.Clock.PhysicsStep) + 1e-4f);
    }

    [Fact]
    public void A_body_placed_outside_physics_is_drawn_where_it_was_placed()
    {
        var world = new World();
        var body = Walker(world, new Vector3(1f, 0f, 0f));
        for (var i = 0; i < 5; i++)
        {
            world.Step(1.0 / 60.0);
        }

        body.Entity.Position = new Vector3(10f, 0f, 3f);
        Assert.Equal(new Vector3(10f, 0f, 3f), body.InterpolatedPosition);

        // From the next step on it moves evenly from there, with no slide from the old place.
        world.Step(1.0 / 50.0);
        Assert.InRange(body.InterpolatedPosition.X, 10f, 10.03f);
    }
}
