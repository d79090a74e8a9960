/*
 * Exercises trigger overlaps in a stepped world through what the colliders' listeners write down.
 * Volume spawns a sphere with a Listener on it, Steps advances the world, and each listener
 * appends a "hearer<-other" line to the shared heard list, whose order and length the tests
 * assert. xUnit builds a new instance of the class for each test, so the world and the list start
 * empty every time. Moves and switches are followed by a step before the list is read.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Physics;

public sealed class TriggerTests
{
    private sealed class Listener(List<string> heard, Action<Collider>? onEntry = null) : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other)
        {
            // The line is written before the callback runs, so an entry stays in the list even
            // when the callback throws or destroys entities.
            heard.Add($"{Entity.Name}<-{other.Entity.Name}");
            onEntry?.Invoke(other);
        }
    }

    private readonly World world = new();
    private readonly List<string> heard = [];

    /// <summary>
    /// Each volume carries a listener, trigger or not, so both sides of a pair can be checked. Two
    /// such spheres overlap when their centres are less than 1 apart (0.5 + 0.5): at 0.5 they
    /// touch, at 5 they do not.
    /// </summary>
    private Entity Volume(string name, Vector3 at, bool isTrigger, bool withBody = false, Action<Collider>? onEntry = null)
    {
        var entity = new Entity(name) { LocalPosition = at };
        if (withBody)
        {
            entity.Add<Body>();
        }

        entity.Add(new SphereCollider { Radius = 0.5f, IsTrigger = isTrigger });
        entity.Add(new Listener(heard, onEntry));
        return world.Spawn(entity);
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            world.Step(0.02);
        }
    }

    [Fact]
    public void An_entry_is_reported_once_to_both_sides_and_again_after_leaving()
    {
        Volume("basket", Vector3.Zero, isTrigger: true);
        var player = Volume("player", new Vector3(5, 0, 0), isTrigger: false, withBody: true).Get<Body>()!;
        Steps(2);
        Assert.Empty(heard);

        player.MoveTo(new Vector3(0.5f, 0, 0));
        // Four steps inside the overlap, yet two lines: staying inside adds nothing.
        Steps(4);
        Assert.Equal(["basket<-player", "player<-basket"], heard);

        player.MoveTo(new Vector3(5, 0, 0));
        // The world needs a step with the player outside. Without it the two moves would run
        // together and no leaving would be seen.
        Steps(1);
        player.MoveTo(Vector3.Zero);
        Steps(2);
        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void A_trigger_appearing_over_a_resting_collider_reports_it()
    {
        Volume("tree", Vector3.Zero, isTrigger: false);
        var volume = new Entity("volume");
        volume.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        volume.Add(new Listener(heard));
        // Switched off before it is spawned, so the first two steps run with the tree alone.
        // Neither side has a body, so the report must come from the activation and not from a
        // movement.
        volume.SetActive(false);
        world.Spawn(volume);
        Steps(2);
        Assert.Empty(heard);

        volume.SetActive(true);
        Steps(2);
        Assert.Equal(["volume<-tree", "tree<-volume"], heard);
    }

    [Fact]
    public void A_switched_off_collider_neither_reports_nor_is_reported_until_it_comes_back()
    {
        var gate = Volume("gate", Vector3.Zero, isTrigger: true).Get<SphereCollider>()!;
        var player = Volume("player", Vector3.Zero, isTrigger: false, withBody: true);
        Steps(1);
        // Drops the two lines of the first overlap, so the counts below start from zero.
        heard.Clear();

        gate.Enabled = false;
        var body = player.Get<Body>()!;
        body.MoveTo(new Vector3(5, 0, 0));
        Steps(1);
        // The player leaves and comes back while the gate is off, which must stay unheard.
        body.MoveTo(new Vector3(0.2f, 0, 0));
        Steps(3);
        Assert.Empty(heard);

        // Off and on again within one frame still counts as a new entry.
        gate.Enabled = true;
        Steps(1);
        Assert.Equal(["gate<-player", "player<-gate"], heard);
        gate.Enabled = false;
        gate.Enabled = true;
        Steps(1);
        Assert.Equal(4, heard.Count);

        // Switching off the whole entity counts like switching off the collider: 4 lines become 6.
        player.SetActive(false);
        Steps(1);
        player.SetActive(true);
        Steps(1);
        Assert.Equal(6, heard.Count);
    }

    [Fact]
    public void Entities_destroyed_by_a_listener_hear_nothing_more_and_are_not_reported()
    {
        Entity? second = null;
        Entity? first = null;
        // The callback reads first and second only when it runs, during Steps, and both are
        // assigned by then. They have to be declared ahead of the lambda that captures them.
        Volume("basket", Vector3.Zero, isTrigger: true, onEntry: _ =>
        {
            first!.Destroy();
            second!.Destroy();
        });
        first = Volume("first", Vector3.Zero, isTrigger: false);
        second = Volume("second", Vector3.Zero, isTrigger: false);
        var log = new CapturingLogSink();
        world.Log.AddSink(log);

        Steps(2);

        // The first pair is cut after the basket's side, because the callback destroys "first"
        // before its own turn. The pair with "second" never appears at all, and the empty log
        // shows that no error was raised on the way.
        Assert.Equal(["basket<-first"], heard);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Two_overlapping_triggers_hear_each_other_once()
    {
        Volume("a", Vector3.Zero, isTrigger: true);
        Volume("b", new Vector3(0.5f, 0, 0), isTrigger: true);
        Steps(3);
        Assert.Equal(["a<-b", "b<-a"], heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        Volume("trap", Vector3.Zero, isTrigger: true, onEntry: _ => throw new InvalidOperationException("boom"));
        Volume("walker", Vector3.Zero, isTrigger: false);

        Steps(1);

        // The exception is thrown after the trap's line was added, so both lines are present and
        // the failure shows only as the one error entry.
        Assert.Equal(["trap<-walker", "walker<-trap"], heard);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }
}
