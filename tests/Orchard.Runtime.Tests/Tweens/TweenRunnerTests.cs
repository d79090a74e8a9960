/*
 * Checks the easing curves and the tweens that a World advances on its game clock. Most tests
 * start a tween through world.Tweens, call world.Step with chosen seconds, then read the entity's
 * transform, the completion log or the handle. A tween changes nothing until a step runs, and its
 * completion action runs inside the step that finishes it. Later tests cover stopping, reused
 * handles, destroyed targets and rotations.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Tweens;

public sealed class TweenRunnerTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The In curves lag and the Out curves lead: at half time InQuad gives 0.5² = 0.25 and OutQuad
    /// 1 − 0.25 = 0.75. OutBack is above 1 here because it overshoots the end before settling on
    /// it.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f },
        { Ease.OutBack, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Eases_start_at_zero_end_at_one_and_shape_the_middle(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), Tolerance);
        Assert.Equal(1f, Easing.Apply(ease, 1f), Tolerance);
        Assert.Equal(atHalf, Easing.Apply(ease, 0.5f), Tolerance);
    }

    [Fact]
    public void In_out_eases_are_symmetric()
    {
        // Symmetry means f(1 − t) = 1 − f(t), checked with 0.2 and 0.8.
        foreach (var ease in new[] { Ease.InOutQuad, Ease.InOutCubic, Ease.InOutSine })
        {
            Assert.Equal(1f - Easing.Apply(ease, 0.2f), Easing.Apply(ease, 0.8f), Tolerance);
        }
    }

    [Fact]
    public void Move_follows_the_game_clock_and_completes_once_after_writing_the_end()
    {
        var world = new World();
        var box = world.Spawn(new Entity("box"));
        var seen = new List<float>();
        // The action reads the position itself, so a logged 10 shows the end value was written
        // before the action ran.
        world.Tweens.Move(box, new Vector3(10, 0, 0), 1f, Ease.Linear, () => seen.Add(box.Position.X));

        var xs = new List<float>();
        // Four steps of 0.25 fill the one second. The fifth shows that the finished tween neither
        // moves the box nor completes again.
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.25);
            xs.Add(box.Position.X);
        }

        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f], xs);
        Assert.Equal([10f], seen);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_frozen_clock_freezes_the_tween()
    {
        var world = new World();
        var box = world.Spawn(new Entity("box"));
        world.Tweens.Move(box, new Vector3(4, 0, 0), 1f, Ease.Linear);
        world.Step(0.25);
        // The first step covers a quarter of the way, 4 × 0.25 = 1. Scale zero adds no game time,
        // and half scale then adds 0.125 seconds, which brings the box to 1.5.
        world.Clock.Scale = 0f;
        world.Step(0.25);
        world.Step(0.25);
        Assert.Equal(1f, box.Position.X, Tolerance);
        world.Clock.Scale = 0.5f;
        world.Step(0.25);
        Assert.Equal(1.5f, box.Position.X, Tolerance);
    }

    [Fact]
    public void ScaleTo_and_Move_work_in_their_own_spaces()
    {
        var world = new World();
        // The parent's offset and scale make local and world values differ. Move takes a world
        // position, so the child ends at local (-2, 1, 1.5), while ScaleTo sets the local scale
        // and ignores the parent's 2.
        var parent = world.Spawn(new Entity("parent") { LocalPosition = new Vector3(5, 0, 0), LocalScale = new Vector3(2, 2, 2) });
        var child = new Entity("child");
        parent.AddChild(child);
        world.Spawn(child);

        world.Tweens.ScaleTo(child, new Vector3(5, 5, 5), 0.2f);
        world.Tweens.Move(child, new Vector3(1, 2, 3), 0.2f);
        world.Step(0.25);

        Assert.Equal(new Vector3(5, 5, 5), child.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Position) < Tolerance);
    }

    [Fact]
    public void Completion_actions_run_in_start_order_and_may_start_or_destroy()
    {
        var world = new World();
        var a = world.Spawn(new Entity("a"));
        var b = world.Spawn(new Entity("b"));
        var c = world.Spawn(new Entity("c"));
        var log = new List<string>();

        // All three tweens fall due in the same step, and a's action runs first. By destroying c
        // it drops c's tween while the update is still under way, so "c" must not be logged
        // although its time was up.
        world.Tweens.Move(a, Vector3.One, 0.1f, onComplete: () =>
        {
            log.Add("a");
            c.Destroy();
            world.Tweens.Move(a, Vector3.Zero, 0f, onComplete: () => log.Add("a-again"));
        });
        world.Tweens.Move(b, Vector3.One, 0.1f, onComplete: () => log.Add("b"));
        world.Tweens.Move(c, Vector3.One, 0.1f, onComplete: () => log.Add("c"));

        world.Step(0.2);
        Assert.Equal(["a", "b"], log);
        Assert.Equal(Vector3.One, a.Position);

        // The immediate tween started by a completion action runs in the next update, not the same one.
        world.Step(0.02);
        Assert.Equal(["a", "b", "a-again"], log);
        Assert.Equal(Vector3.Zero, a.Position);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_the_next_update()
    {
        var world = new World();
        var box = world.Spawn(new Entity("box"));
        var done = 0;
        var handle = world.Tweens.Move(box, new Vector3(3, 0, 0), 0f, onComplete: () => done++);
        // Even with no duration the tween waits for an update: until then the handle is running
        // and the box has not moved.
        Assert.True(world.Tweens.IsRunning(handle));
        Assert.Equal(Vector3.Zero, box.Position);

        world.Step(0.02);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3, 0, 0), box.Position);
    }

    [Fact]
    public void StopAll_stops_only_that_target_without_completing()
    {
        var world = new World();
        var box = world.Spawn(new Entity("box"));
        var other = world.Spawn(new Entity("other"));
        var completed = new List<string>();
        var first = world.Tweens.Move(box, new Vector3(10, 0, 0), 1f, Ease.Linear, () => completed.Add("box"));
        world.Tweens.ScaleTo(box, Vector3.Zero, 1f, Ease.Linear, () => completed.Add("box-scale"));
        var kept = world.Tweens.Move(other, new Vector3(10, 0, 0), 1f, Ease.Linear, () => completed.Add("other"));

        world.Step(0.25);
        world.Tweens.StopAll(box);
        // Stopping leaves the values where they were. A quarter of the way from scale 1 to 0 the
        // box stands at 0.75, which the last assertion still finds after four more steps.
        Assert.False(world.Tweens.IsRunning(first));
        Assert.True(world.Tweens.IsRunning(kept));
        Assert.Equal(1, world.Tweens.Count);

        // A tween started after the stop runs normally.
        world.Tweens.Move(box, new Vector3(0, 1, 0), 0.25f, Ease.Linear, () => completed.Add("box-new"));
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.25);
        }

        // The order is that of finishing, not of starting: box-new needs one step after the stop,
        // while other needs three more to fill its second.
        Assert.Equal(["box-new", "other"], completed);
        Assert.Equal(new Vector3(0, 1, 0), box.Position);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), box.LocalScale);
    }

    [Fact]
    public void A_stale_handle_does_not_name_the_tween_that_reused_its_slot()
    {
        var world = new World();
        var box = world.Spawn(new Entity("box"));
        // With zero duration this tween ends in the next step and frees its slot for the one
        // started after it.
        var old = world.Tweens.Move(box, Vector3.One, 0f);
        world.Step(0.02);
        var fresh = world.Tweens.Move(box, Vector3.Zero, 1f);

        // Both handles carry the same slot number, so IsRunning has to tell them apart by more
        // than the slot.
        Assert.Equal(old.Slot, fresh.Slot);
        Assert.False(world.Tweens.IsRunning(old));
        Assert.True(world.Tweens.IsRunning(fresh));
        Assert.False(world.Tweens.IsRunning(TweenHandle.None));
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_are_dropped_silently()
    {
        var log = new CapturingLogSink();
        var world = new World(new WorldOptions { Log = new Log() });
        world.Log.AddSink(log);
        var box = world.Spawn(new Entity("box"));
        var completed = false;
        world.Tweens.Move(box, Vector3.One, 0.1f, onComplete: () => completed = true);

        box.Destroy();
        // Destroying the target removes its tweens at once, before any step runs.
        Assert.Equal(0, world.Tweens.Count);
        world.Step(0.2);
        world.Step(0.2);

        Assert.False(completed);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Points are given relative to a model at (1, 0, 1), so the direction is the point minus that:
    /// (1, 4, 5) gives (0, 4, 4), which normalizes to the expected forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookTargets => new()
    {
        { new Vector3(1, 0, 5), Vector3.UnitZ },
        { new Vector3(5, 0, 1), Vector3.UnitX },
        { new Vector3(-3, 0, -3), Vector3.Normalize(new Vector3(-1, 0, -1)) },
        { new Vector3(1, 4, 1 + 4), Vector3.Normalize(new Vector3(0, 1, 1)) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_faces_the_point_with_the_world_up(Vector3 point, Vector3 expectedForward)
    {
        var world = new World();
        // The turned parent makes local and world rotation differ, so writing the world rotation
        // straight into the local one would fail here.
        var parent = world.Spawn(new Entity("parent") { LocalRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f) });
        var model = new Entity("model") { LocalPosition = new Vector3(1, 0, 1) };
        parent.AddChild(model);
        world.Spawn(model);
        var origin = model.Position;

        // The parent's yaw also moves the model in the world, so the wanted direction is laid off
        // from its actual position.
        world.Tweens.LookAt(model, origin + (point - new Vector3(1, 0, 1)), 0.1f, Ease.Linear);
        world.Step(0.2);

        Assert.True(Vector3.Distance(expectedForward, model.Forward) < Tolerance, $"forward {model.Forward}");
        // A level right axis and an upward up axis mean the model turned without rolling.
        Assert.Equal(0f, model.Right.Y, Tolerance);
        Assert.True(model.Up.Y > 0f);
    }

    [Fact]
    public void LookAt_straight_up_or_at_itself_stays_well_formed()
    {
        var world = new World();
        var model = world.Spawn(new Entity("model"));
        // The model stands at the origin, so the target is its own position and gives no
        // direction. The rotation must stay as it was.
        world.Tweens.LookAt(model, Vector3.Zero, 0f);
        world.Step(0.02);
        Assert.Equal(Quaternion.Identity, model.Rotation);

        // Straight up is parallel to the world's up, where the usual cross product for the right
        // axis is zero and normalizing it would give NaN.
        world.Tweens.LookAt(model, new Vector3(0, 5, 0), 0f);
        world.Step(0.02);
        Assert.True(Vector3.Distance(Vector3.UnitY, model.Forward) < Tolerance);
        Assert.False(float.IsNaN(model.Rotation.W));
    }

    [Fact]
    public void RotateLocalTo_turns_the_shortest_way()
    {
        var world = new World();
        // From 170 to -170 degrees is 20 degrees by way of 180. Halfway the model must therefore
        // face -Z; the long way round would pass through 0 and face +Z.
        var model = world.Spawn(new Entity("model") { LocalRotation = Yaw(170f) });
        // The same end expressed with the opposite sign must not make it take the long way.
        var end = Quaternion.Negate(Yaw(-170f));
        world.Tweens.RotateLocalTo(model, end, 1f, Ease.Linear);

        world.Step(0.25);
        world.Step(0.25);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, model.Forward) < 1e-3f, $"forward {model.Forward}");

        world.Step(0.25);
        world.Step(0.25);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Yaw(-170f)), model.Forward) < Tolerance);
    }

    /// <summary>
    /// A positive angle turns +Z towards +X, so Yaw(90) faces +X.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
