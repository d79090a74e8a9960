/*
 * Pins down when components hear from their world: the order of phases within a step, creation as
 * trees are spawned or attached, the pose visible at creation, and the current world during host
 * events. Each test class has a small private component that acts or records inside its own
 * callbacks. The tests spawn it, drive the world with Step or host calls, and then look at what
 * was recorded. Recording inside the callback matters, because a value read after the spawn could
 * have been set too late for the component to see.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class FrameLoopTests
{
    /// <summary>
    /// Adds one word per callback. Its first frame also starts a routine and a tween, so that their
    /// places in the step show up among the callbacks.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnActivated() => Calls.Add("activated");

        protected internal override void OnBegin() => Calls.Add("begin");

        protected internal override void OnPhysicsStep() => Calls.Add("physics");

        protected internal override void OnFrame()
        {
            Calls.Add("frame");
            // "frame" has just been added, so the count is 1 in the first frame only. Without this
            // check each frame would start another routine and another tween.
            if (Calls.Count(c => c == "frame") == 1)
            {
                StartRoutine(Routine());
                // The tween lasts 0.01 s, less than one 0.02 s step, yet its completion is
                // expected in the second step, after the routine has resumed.
                World.Tweens.Move(Entity, System.Numerics.Vector3.UnitX, 0.01f, onComplete: () => Calls.Add("tween"));
            }
        }

        protected internal override void OnAfterFrame() => Calls.Add("after");

        protected internal override void OnDeactivated() => Calls.Add("deactivated");

        protected internal override void OnRemoved() => Calls.Add("removed");

        private IEnumerator<Wait> Routine()
        {
            Calls.Add("routine-start");
            yield return Wait.NextFrame;
            Calls.Add("routine");
        }
    }

    [Fact]
    public void Phases_and_lifecycle_run_in_their_documented_order()
    {
        var world = new World();
        var recorder = new Recorder();
        world.Spawn(new Entity("probe")).Add(recorder);

        world.Step(0.02);
        world.Step(0.02);
        // Destroying does not cut the component off at once: it still gets physics, frame and
        // after in the third step, and only then deactivated and removed.
        recorder.Entity.Destroy();
        world.Step(0.02);

        // The first row is the spawn, and each later row is one step. "begin" comes once, ahead of
        // the first physics.
        Assert.Equal(
            [
                "create", "activated",
                "begin", "physics", "frame", "routine-start", "after",
                "physics", "frame", "routine", "tween", "after",
                "physics", "frame", "after", "deactivated", "removed",
            ],
            recorder.Calls);
    }
}

public sealed class SpawnTests
{
    /// <summary>
    /// Keeping the entity across loads moves it from its parent to the world's roots, so the
    /// parent's child list changes while the spawn is still going through it.
    /// </summary>
    private sealed class KeepsItself : Component
    {
        protected internal override void OnCreate() => Entity.KeepAcrossLoads();
    }

    private sealed class Marker : Component
    {
        public bool Created { get; private set; }

        protected internal override void OnCreate() => Created = true;
    }

    [Fact]
    public void A_child_that_moves_itself_out_during_creation_does_not_hide_its_next_sibling()
    {
        var world = new World();
        var root = new Entity("root");
        // The order matters: "kept" comes first, so when it leaves, "sibling" slides into its
        // place, where a walk by index would step over it.
        root.AddChild(new Entity("kept")).Add<KeepsItself>();
        var sibling = root.AddChild(new Entity("sibling")).Add<Marker>();

        world.Spawn(root);

        Assert.True(sibling.Created);
        Assert.Contains(world.Roots, e => e.Name == "kept");
    }
}

public sealed class LateChildTests
{
    private sealed class Marker : Component
    {
        public bool Created { get; private set; }

        protected internal override void OnCreate() => Created = true;
    }

    [Fact]
    public void A_detached_tree_put_under_a_live_entity_comes_alive()
    {
        var world = new World();
        var parent = world.Spawn(new Entity("parent"));
        var child = new Entity("child");
        var marker = child.Add(new Marker());

        // The parent is already live, so this call alone, with no Spawn or Step for the child, has
        // to bring the child and its component to life.
        parent.AddChild(child);

        Assert.True(child.IsLive);
        Assert.True(marker.Created);
        Assert.DoesNotContain(child, world.Roots);
    }
}

public sealed class SpawnPoseTests
{
    /// <summary>
    /// Keeps the position as it stood inside OnCreate, which shows whether the copy was placed
    /// before its components were created.
    /// </summary>
    private sealed class PoseAtCreation : Component
    {
        public System.Numerics.Vector3 Seen { get; private set; }

        protected internal override void OnCreate() => Seen = Entity.Position;
    }

    [Fact]
    public void A_copy_spawned_under_a_parent_sees_its_world_pose_at_creation()
    {
        var world = new World();
        var parent = world.Spawn(new Entity("parent") { LocalPosition = new(10f, 0f, 0f) });
        var template = new Template("probe", () =>
        {
            var e = new Entity();
            e.Add(new PoseAtCreation());
            return e;
        });

        // The pose given is in world space. The parent stands at x = 10, so a world x of 1 needs a
        // local x of 1 - 10 = -9.
        var copy = world.Spawn(template, new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity, parent);

        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), copy.Get<PoseAtCreation>()!.Seen);
        Assert.Equal(new System.Numerics.Vector3(-9f, 2f, 3f), copy.LocalPosition);
    }
}

public sealed class HostThreadTests
{
    /// <summary>
    /// Stores which world was current at the moment each event arrived, since that may change once
    /// the call returns.
    /// </summary>
    private sealed class SeesItsWorld : Component
    {
        public List<(string Event, World? Current)> Heard { get; } = [];

        protected internal override void OnFocusChanged(bool hasFocus) => Heard.Add(("focus", World.Current));

        protected internal override void OnQuit() => Heard.Add(("quit", World.Current));
    }

    [Fact]
    public void A_world_built_and_stepped_on_another_thread_is_current_for_the_events_the_host_tells_it_here()
    {
        var listener = new SeesItsWorld();
        World? world = null;
        var builder = new Thread(() =>
        {
            world = new World();
            world.Spawn(new Entity("listener")).Add(listener);
            world.Step(0.0);
        });
        builder.Start();
        // Waiting here lets the other thread finish before the host events are sent. This thread
        // neither built nor stepped the world, so the two calls below must make it current
        // themselves.
        builder.Join();

        world!.NotifyFocus(false);
        world.Quit();

        Assert.Equal([("focus", world), ("quit", world)], listener.Heard);
    }
}
