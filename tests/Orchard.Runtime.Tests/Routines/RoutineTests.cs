/*
 * Checks how a world runs routines, iterators that yield a Wait to say when they go on. An owner
 * component starts them, world.Step resumes those whose wait is over, and world.Routines tells
 * which are left. RoutineLoop is tested as well: it hands out the same iterator body again after
 * the body yields Wait.EndOfRun. Starting a routine runs it at once up to its first yield, and
 * several assertions depend on that.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

// One of them counts what a routine loop allocates.
[Collection(RunsAlone.Name)]
public sealed class RoutineTests
{
    private sealed class Owner : Component;

    private static (World World, Owner Owner) Spawned()
    {
        var world = new World();
        var owner = world.Spawn(new Entity("owner")).Add(new Owner());
        // A step of zero length lets the world take in the new entity without any time passing for
        // the waits.
        world.Step(0.0);
        return (world, owner);
    }

    private static IEnumerator<Wait> WaitThen(Wait wait, Action done)
    {
        yield return wait;
        // Reached only when the routine is resumed, so done marks the end of the wait and not the
        // start.
        done();
    }

    [Fact]
    public void At_time_scale_zero_a_real_time_wait_ends_and_a_game_time_wait_does_not()
    {
        var (world, owner) = Spawned();
        var real = false;
        var game = false;
        world.Clock.Scale = 0f;

        owner.StartRoutine(WaitThen(Wait.ForRealSeconds(0.5f), () => real = true));
        owner.StartRoutine(WaitThen(Wait.ForSeconds(0.5f), () => game = true));
        // 40 steps of 1/60 s make about 0.67 s of real time, past the 0.5 s wait, while game time
        // stands still at scale 0.
        for (var i = 0; i < 40; i++)
        {
            world.Step(1.0 / 60.0);
        }

        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void A_stale_handle_leaves_the_routine_that_reused_its_slot_running()
    {
        var (world, owner) = Spawned();
        var stale = owner.StartRoutine(WaitThen(Wait.NextFrame, () => { }));
        world.Step(0.02);
        Assert.False(world.Routines.IsRunning(stale));

        var ranNewer = false;
        var newer = owner.StartRoutine(WaitThen(Wait.NextFrame, () => ranNewer = true));
        // A precondition of the test: unless the slot is reused, stopping the stale handle could
        // not hit the newer routine and the test would prove nothing.
        Assert.Equal(stale.Slot, newer.Slot);

        owner.StopRoutine(stale);
        // Stopping the empty handle must also leave the running routine alone.
        owner.StopRoutine(RoutineHandle.None);
        world.Step(0.02);

        Assert.True(ranNewer);
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_its_finally_runs()
    {
        var (world, owner) = Spawned();
        var cleaned = false;
        // It never ends by itself, so cleaned can turn true only when the iterator is disposed. C#
        // runs the finally block then only because the body has already entered the try.
        IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                cleaned = true;
            }
        }

        owner.StartRoutine(Forever());
        owner.Entity.SetActive(false);

        // No step is taken in between: switching off the entity must end the routine at once.
        Assert.True(cleaned);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_loop_runs_each_start_from_the_top_overlaps_and_starts_again_without_allocating()
    {
        var (world, owner) = Spawned();
        // Room for 16 entries, while the test logs 8, so the list never grows during the measured
        // run.
        var log = new List<(string Label, bool Ended)>(16);
        var label = "";
        IEnumerator<Wait> Pass()
        {
            while (true)
            {
                // Copied at the top of every pass, so overlapping runs keep their own label
                // although the shared variable changes.
                var mine = label;
                log.Add((mine, false));
                yield return Wait.ForSeconds(0.1f);
                log.Add((mine, true));
                yield return Wait.EndOfRun;
            }
        }

        var loop = new RoutineLoop(Pass);
        label = "a";
        owner.StartRoutine(loop.Next());
        label = "b";
        // The first run is still waiting, so its body cannot be used and the loop needs a second
        // one.
        owner.StartRoutine(loop.Next());
        // Ten frames are about 0.17 s, enough for the 0.1 s wait to end and the run to finish.
        Step(world, 10);
        Assert.Equal([("a", false), ("b", false), ("a", true), ("b", true)], log);
        Assert.Equal(0, world.Routines.Count);

        // Both bodies are kept: later runs, one at a time, allocate nothing.
        label = "c";
        owner.StartRoutine(loop.Next());
        // This run goes unmeasured and serves as a warm-up; only the identical run after it is
        // counted.
        Step(world, 10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartRoutine(loop.Next());
        Step(world, 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([("c", false), ("c", true), ("c", false), ("c", true)], log[4..]);
    }

    [Fact]
    public void A_routine_loop_stopped_part_way_starts_afresh_next_time()
    {
        var (world, owner) = Spawned();
        var passes = 0;
        var cleaned = 0;
        IEnumerator<Wait> Pass()
        {
            try
            {
                while (true)
                {
                    passes++;
                    yield return Wait.ForSeconds(1f);
                    yield return Wait.EndOfRun;
                }
            }
            finally
            {
                cleaned++;
            }
        }

        var loop = new RoutineLoop(Pass);
        owner.StartRoutine(loop.Next());
        // The first body is suspended in its wait and cannot go back to the top, so it is disposed
        // (cleaned becomes 1) and the next start needs a fresh one.
        owner.StopAllRoutines();
        owner.StartRoutine(loop.Next());

        // Both passes are counted without a step, since each start runs to its first wait
        // immediately. The second routine is still waiting, hence the count of 1.
        Assert.Equal(2, passes);
        Assert.Equal(1, cleaned);
        Assert.Equal(1, world.Routines.Count);
    }

    [Fact]
    public void Yielding_the_end_of_a_run_outside_a_loop_ends_the_routine()
    {
        var (world, owner) = Spawned();
        var after = false;
        IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfRun;
            after = true;
        }

        owner.StartRoutine(Body());
        // Three frames give the body every chance to be resumed, but nothing after the yield may
        // run.
        Step(world, 3);

        Assert.False(after);
        Assert.Equal(0, world.Routines.Count);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(1.0 / 60.0);
        }
    }
}
