/*
 * Checks that the character rig has its parts, that its triggers lead to states with visibly
 * different poses, and that walking and jumping keep their rhythm. Spawn puts a rig in a seeded
 * world; a test sets parameters and triggers on the state machine, steps the world with Run, and
 * reads the result from CharacterPose.Current. Poses change as the world steps, so a trigger has
 * to be followed by frames before it is sampled.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class CharacterPoseTests
{
    private static (World World, Entity Rig, AnimationStateMachine Machine, CharacterPose Pose) Spawn()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var rig = world.Spawn(CharacterRig.Build());
        return (world, rig, rig.Get<AnimationStateMachine>()!, rig.Get<CharacterPose>()!);
    }

    /// <summary>
    /// Steps in whole frames and rounds up, so 0.1 seconds is at least six steps.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            world.Step(1.0 / 60.0);
        }
    }

    [Fact]
    public void The_rig_has_every_part_and_a_state_per_trigger()
    {
        var (_, rig, machine, _) = Spawn();

        foreach (var part in new[] { CharacterRig.ModelName, CharacterRig.BodyName, CharacterRig.HeadName, CharacterRig.LeftArmName, CharacterRig.RightArmName,
            CharacterRig.LeftLegName, CharacterRig.RightLegName, CharacterRig.HandName, CharacterRig.GrabPointName })
        {
            Assert.NotNull(rig.FindDescendant(part));
        }

        Assert.Equal(CharacterRig.Triggers, machine.States);
        Assert.Equal("Idle", machine.CurrentState);
        var hand = rig.FindDescendant(CharacterRig.HandName)!;
        // LossyScale takes in the scale of the parents, so scaling a part above the hand would
        // break this too.
        Assert.Equal(CharacterRig.HandScale, hand.LossyScale.X, 5);
    }

    [Fact]
    public void Every_trigger_reaches_its_own_pose()
    {
        var poses = new Dictionary<string, CharacterPose.Pose>();
        foreach (var trigger in CharacterRig.Triggers)
        {
            // A fresh rig per trigger: each pose is sampled at the same moment of the same clock.
            var (world, _, machine, pose) = Spawn();
            Run(world, 0.1f);
            // Set for all triggers alike, so that the walking states are sampled in motion.
            machine.SetFloat(CharacterRig.WalkSpeedParameter, 1f);
            machine.SetTrigger(trigger);
            Run(world, 0.5f);
            Assert.Equal(trigger, machine.CurrentState);
            poses[trigger] = pose.Current;
        }

        foreach (var a in CharacterRig.Triggers)
        {
            foreach (var b in CharacterRig.Triggers)
            {
                // The ordinal comparison takes each pair once and skips a trigger paired with
                // itself.
                if (string.CompareOrdinal(a, b) < 0)
                {
                    Assert.True(Distance(poses[a], poses[b]) > 0.02f, $"{a} and {b} look the same");
                }
            }
        }

        Assert.True(poses["Happy"].ArmLeft > 2f && poses["Happy"].ArmRight > 2f, "happy raises both arms");
        Assert.True(poses["Sad"].HeadNod > 0.3f, "sad hangs the head");
        Assert.True(poses["WalkH"].ArmLeft > 1f && poses["IdleH"].ArmLeft > 1f, "carrying holds the arms forward");
    }

    [Fact]
    public void Walk_cadence_follows_walk_speed_and_a_re_sent_trigger_does_not_restart_the_pose()
    {
        // Adds up how far the left leg moves from frame to frame, either way, so a quicker swing
        // covers more in the same 60 frames. The first 0.3 seconds keep the change into Walk out
        // of the sum.
        float LegTravel(float walkSpeed)
        {
            var (world, _, machine, pose) = Spawn();
            machine.SetFloat(CharacterRig.WalkSpeedParameter, walkSpeed);
            machine.SetTrigger("Walk");
            Run(world, 0.3f);
            var travel = 0f;
            var last = pose.Current.LegLeft;
            for (var i = 0; i < 60; i++)
            {
                world.Step(1.0 / 60.0);
                travel += MathF.Abs(pose.Current.LegLeft - last);
                last = pose.Current.LegLeft;
            }

            return travel;
        }

        // The speeds differ by a factor of 2.6, and the travel must more than double.
        Assert.True(LegTravel(1.3f) > LegTravel(0.5f) * 2f);

        var (w, _, m, p) = Spawn();
        m.SetTrigger("Happy");
        Run(w, 0.3f);
        // If entering the state again restarted its clock, the hips would stay near one height and
        // the spread between highest and lowest would be close to zero.
        var lifts = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            m.SetTrigger("Happy"); // the state is entered again every frame
            w.Step(1.0 / 60.0);
            lifts.Add(p.Current.HipsLift);
        }

        Assert.True(lifts.Max() - lifts.Min() > 0.05f, "the jump keeps going");
    }

    /// <summary>
    /// Sums the absolute differences of twelve pose values. A value added to the pose does not
    /// count towards telling two triggers apart until it is added here.
    /// </summary>
    private static float Distance(CharacterPose.Pose a, CharacterPose.Pose b) =>
        MathF.Abs(a.HipsLift - b.HipsLift) + MathF.Abs(a.BodyLift - b.BodyLift) + MathF.Abs(a.BodyLean - b.BodyLean) + MathF.Abs(a.BodyTwist - b.BodyTwist)
        + MathF.Abs(a.HeadNod - b.HeadNod) + MathF.Abs(a.HeadTurn - b.HeadTurn) + MathF.Abs(a.ArmLeft - b.ArmLeft) + MathF.Abs(a.ArmRight - b.ArmRight)
        + MathF.Abs(a.ArmSpreadLeft - b.ArmSpreadLeft) + MathF.Abs(a.ArmSpreadRight - b.ArmSpreadRight) + MathF.Abs(a.LegLeft - b.LegLeft)
        + MathF.Abs(a.LegRight - b.LegRight);
}
