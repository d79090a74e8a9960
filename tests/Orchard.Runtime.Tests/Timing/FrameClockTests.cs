/*
 * Drives a World with chosen real frame times and checks how many physics steps run and what the
 * clock reports. StepCounter, a component on a spawned entity, counts the steps from inside the
 * world, so the tests see what game code would see.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class FrameClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; set; }

        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// A physics step lasts 0.02 game seconds, and a frame runs at most five. A frame of 0.13 is
    /// due six, runs five and drops the rest, so the next 0.01 runs none, yet game time still
    /// reaches 0.14. The stall of 2.0 is cut to 1/3, and at scale 0.1 that leaves 0.033, enough for
    /// one step.
    /// </summary>
    public static TheoryData<string, float, double[], int[], double> Frames => new()
    {
        // name, time scale, real frame seconds, physics steps each frame, game seconds at the end
        { "one step a step's length", 1f, [0.02], [1], 0.02 },
        { "sixtieths carry their remainder", 1f, [1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0], [0, 1, 1, 1, 1, 1], 0.1 },
        { "half speed needs twice the time", 0.5f, [0.02, 0.02, 0.02], [0, 1, 0], 0.03 },
        { "double speed, two steps a frame", 2f, [0.02], [2], 0.04 },
        { "frozen time runs none", 0f, [0.1, 0.1], [0, 0], 0 },
        { "five steps fit", 1f, [0.1, 0.01], [5, 0], 0.11 },
        { "past five the backlog is dropped", 1f, [0.13, 0.01], [5, 0], 0.14 },
        { "a long frame runs five", 1f, [0.3], [5], 0.3 },
        { "a stall counts as a third of a second", 0.1f, [2.0], [1], 1 / 30.0 },
        { "a negative frame counts as none", 1f, [-1.0, 0.02], [0, 1], 0.02 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_time_and_scale_turn_into_physics_steps(string name, float scale, double[] frames, int[] steps, double gameTime)
    {
        var world = new World();
        var counter = world.Spawn(new Entity(name)).Add(new StepCounter());
        world.Clock.Scale = scale;

        var seen = new int[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            // Reset before each frame, so an entry in seen holds that frame's steps alone.
            counter.Steps = 0;
            world.Step(frames[i]);
            seen[i] = counter.Steps;
        }

        Assert.Equal(steps, seen);
        Assert.Equal(gameTime, world.Clock.Time, 6);
    }

    [Fact]
    public void Real_time_ignores_the_scale_but_not_the_clamp()
    {
        var world = new World();
        world.Clock.Scale = 0.5f;

        world.Step(0.1);
        world.Step(10.0);

        // The 10 second frame is cut to 1/3 before scaling, so the game's share of it is 1/3 × 0.5
        // = 1/6.
        Assert.Equal((1 / 3.0) + 0.1, world.Clock.RealTime, 6);
        Assert.Equal(1 / 3.0, world.Clock.RealDelta, 6);
        Assert.Equal(1 / 6.0, world.Clock.FrameDelta, 6);
    }
}
