/*
 * Checks the order in which a world calls a component's lifecycle and phase methods, and that a
 * child leaving the tree during creation does not cost its sibling a turn. The first test steps a
 * world three times and compares the single list that a recording component appends to from its
 * callbacks. The second spawns a small tree and looks at the outcome without stepping at all.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class FrameLoopTests
{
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
            // "frame" has just been added, so the count is 1 only on the first step and the
            // routine starts once.
            if (Calls.Count(c => c == "frame") == 1)
            {
                StartRoutine(Routine());
            }
        }

        protected internal override void OnAfterFrame() => Calls.Add("after");

        protected internal override void OnDeactivated() => Calls.Add("deactivated");

        protected internal override void OnRemoved() => Calls.Add("removed");

        private IEnumerator<Wait> Routine()
        {
            Calls.Add("routine-start");
            // The part above the yield runs inside StartRoutine, between "frame" and "after" of
            // step one. The rest resumes in step two, after OnFrame and before OnAfterFrame.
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
        // Destroying between steps is deferred: the third step still runs its phases before
        // "deactivated" and "removed".
        recorder.Entity.Destroy();
        world.Step(0.02);

        Assert.Equal(
            [
                "create", "activated",
                "begin", "physics", "frame", "routine-start", "after",
                "physics", "frame", "routine", "after",
                "physics", "frame", "after", "deactivated", "removed",
            ],
            recorder.Calls);
    }
}

public sealed class SpawnTests
{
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
        root.AddChild(new Entity("kept")).Add<KeepsItself>();
        var sibling = root.AddChild(new Entity("sibling")).Add<Marker>();

        world.Spawn(root);

        Assert.True(sibling.Created);
        Assert.Contains(world.Roots, e => e.Name == "kept");
    }
}
