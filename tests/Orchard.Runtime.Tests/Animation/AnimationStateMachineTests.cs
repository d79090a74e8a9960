/*
 * Tests the animation state machine through a small character with the states Idle, Walk and
 * Happy. Triggers are set between steps and acted on during world.Step, so each test sets
 * something, steps, and then reads the state, the remaining triggers, the state time or the list
 * of entered states. Character builds the shared setup; the last two tests use a bare machine
 * outside any world.
 */
namespace Orchard.Runtime.Tests.Animation;

public sealed class AnimationStateMachineTests
{
    private static (World World, AnimationStateMachine Machine, List<string> Entered) Character()
    {
        var world = new World();
        var machine = new AnimationStateMachine();
        foreach (var state in new[] { "Idle", "Walk", "Happy" })
        {
            machine.AddState(state);
        }

        machine.AddTransition("Idle", "Walk", "Walk");
        machine.AddTransition("Walk", "Idle", "Idle");
        // A null source state means that the transition applies from any state.
        machine.AddTransition(null, "Happy", "Happy");
        var entered = new List<string>();
        // The handler is attached before the machine starts, yet the expected lists never begin
        // with Idle: entering the initial state raises no event.
        machine.StateEntered += entered.Add;
        world.Spawn(new Entity("character")).Add(machine);
        world.Step(0.02);
        return (world, machine, entered);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        var (world, machine, entered) = Character();
        Assert.Equal("Idle", machine.CurrentState);

        machine.SetTrigger("Idle"); // no transition from Idle on it: it waits
        machine.SetTrigger("Walk");
        // Both triggers are set, but a step makes one transition: Idle to Walk uses up "Walk", and
        // "Idle" waits for the next step even though Walk now has a transition for it.
        world.Step(0.02);
        Assert.Equal("Walk", machine.CurrentState);
        Assert.False(machine.IsTriggerSet("Walk"));
        Assert.True(machine.IsTriggerSet("Idle"));

        world.Step(0.02);
        Assert.Equal("Idle", machine.CurrentState);
        Assert.False(machine.IsTriggerSet("Idle"));

        machine.SetTrigger("Walk");
        // Resetting withdraws a trigger before any step has seen it, so nothing happens.
        machine.ResetTrigger("Walk");
        world.Step(0.02);
        Assert.Equal("Idle", machine.CurrentState);
        Assert.Equal(["Walk", "Idle"], entered);
    }

    [Fact]
    public void An_any_state_transition_fires_from_every_state_and_re_enters_its_own()
    {
        var (world, machine, entered) = Character();
        machine.SetTrigger("Walk");
        world.Step(0.02);

        machine.SetTrigger("Happy");
        world.Step(0.02);
        Assert.Equal("Happy", machine.CurrentState);

        world.Step(0.25);
        // The time restarts at zero in the step that enters a state, so exactly the following 0.25
        // s is counted.
        Assert.Equal(0.25f, machine.StateTime, 1e-4f);
        // Firing the trigger while already in Happy enters it afresh: the time restarts and a
        // second "Happy" is reported.
        machine.SetTrigger("Happy");
        world.Step(0.02);
        Assert.Equal("Happy", machine.CurrentState);
        Assert.Equal(0f, machine.StateTime, 1e-4f);
        Assert.Equal(["Walk", "Happy", "Happy"], entered);
    }

    [Fact]
    public void State_time_counts_game_time()
    {
        var (world, machine, _) = Character();
        world.Step(0.1);
        world.Clock.Scale = 0.5f;
        world.Step(0.2);
        // At half speed the second step adds 0.1 s, so 0.1 + 0.2 × 0.5 = 0.2. The 0.02 s step in
        // Character started the machine and is not counted.
        Assert.Equal(0.2f, machine.StateTime, 1e-4f);
    }

    [Fact]
    public void A_disabled_machine_holds_its_state_and_triggers()
    {
        var (world, machine, _) = Character();
        machine.Enabled = false;
        // A trigger set while the machine is disabled is kept and takes effect on the first step
        // after it is enabled.
        machine.SetTrigger("Walk");
        world.Step(0.02);
        Assert.Equal("Idle", machine.CurrentState);

        machine.Enabled = true;
        world.Step(0.02);
        Assert.Equal("Walk", machine.CurrentState);
    }

    [Fact]
    public void Floats_read_back_and_default_to_zero()
    {
        var machine = new AnimationStateMachine();
        Assert.Equal(0f, machine.GetFloat("WalkSpeed"));
        machine.SetFloat("WalkSpeed", 1.3f);
        Assert.Equal(1.3f, machine.GetFloat("WalkSpeed"));
        // A machine that has not started reports an empty state name, not null.
        Assert.Equal("", machine.CurrentState);
    }

    [Fact]
    public void Building_rejects_unknown_and_duplicate_states()
    {
        var machine = new AnimationStateMachine();
        machine.AddState("Idle");
        Assert.Throws<ArgumentException>(() => machine.AddState("Idle"));
        // Both ends of a transition must have been added first: here the target Walk is missing,
        // and below the source Run.
        Assert.Throws<ArgumentException>(() => machine.AddTransition("Idle", "Walk", "Walk"));
        Assert.Throws<ArgumentException>(() => machine.AddTransition("Run", "Idle", "Idle"));
    }
}
