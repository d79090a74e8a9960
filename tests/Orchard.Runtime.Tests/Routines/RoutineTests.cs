using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class RoutineTests
{
    private sealed class Owner : Component;

    private static (World World, Owner Owner) Spawned()
    {
        var world = new World();
        var owner = world.Spawn(new Entity("owner")).Add(new Owner());
        world.Step(0.0);
        return (world, owner);
    }

    private static IEnumerator<Wait> WaitThen(Wait wait, Action done)
    {
        yield return wait;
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
        Assert.Equal(stale.Slot, newer.Slot);

        owner.StopRoutine(stale);
        owner.StopRoutine(RoutineHandle.None);
        world.Step(0.02);

        Assert.True(ranNewer);
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_its_finally_runs()
    {
        var (world, owner) = Spawned();
        var cleaned = false;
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

        Assert.True(cleaned);
        Assert.Equal(0, world.Routines.Count);
    }
}
