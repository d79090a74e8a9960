/*
 * Checks how a world's services are registered, replaced and dropped under the three rules, and
 * which world the static lookup reads. Probe registers itself while it is being created, so
 * spawning an entity is all a test does to compete for the place. Scene loads, destruction and
 * steps then show who holds it. The last two tests cover the current world: building, stepping or
 * notifying a world makes it the one read, and separate asynchronous flows each keep their own.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class ServicesTests
{
    /// <summary>
    /// Rule must be set before the entity goes live, because OnCreate reads it. Registered keeps
    /// the answer the services gave.
    /// </summary>
    private sealed class Probe : Component
    {
        public ServiceRule Rule;

        public bool Registered { get; private set; }

        protected internal override void OnCreate() => Registered = World.Services.Register(this, Rule);
    }

    /// <summary>
    /// The scene "next" is empty, so whatever is found after loading it must have survived the
    /// load.
    /// </summary>
    private static World SceneWorld()
    {
        var world = new World();
        world.Scenes.Define("next", _ => { });
        return world;
    }

    /// <summary>
    /// The extra child lets a test see whether losing the place destroys the whole entity tree and
    /// not just its top.
    /// </summary>
    private static Probe Spawn(World world, ServiceRule rule, string name, Entity? under = null)
    {
        var entity = new Entity(name);
        entity.AddChild(new Entity(name + " child"));
        var probe = entity.Add(new Probe { Rule = rule });
        if (under is not null)
        {
            entity.SetParent(under);
        }

        world.Spawn(entity);
        return probe;
    }

    /// <summary>
    /// In the rows, LongLived keeps the first copy and carries it over a load, FirstInScene keeps
    /// the first until the scene goes, and PerScene hands the place to the latest.
    /// </summary>
    [Theory]
    [InlineData(ServiceRule.LongLived, true, true)]
    [InlineData(ServiceRule.FirstInScene, true, false)]
    [InlineData(ServiceRule.PerScene, false, false)]
    public void Each_rule_decides_who_holds_the_place_and_whether_it_outlives_a_scene_load(ServiceRule rule, bool firstStays, bool kept)
    {
        var world = SceneWorld();
        var first = Spawn(world, rule, "first");
        var later = Spawn(world, rule, "later");
        world.Step(0.02);

        var holder = firstStays ? first : later;
        Assert.Same(holder, world.Services.Get<Probe>());
        // The first copy finds the place empty and gets it under each rule. The second is accepted
        // only where the latest wins.
        Assert.Equal((true, !firstStays), (first.Registered, later.Registered));
        // A copy turned away is destroyed along with its children, while one that took the place
        // stays.
        Assert.Equal(firstStays, later.Entity.IsDestroyed);
        Assert.Equal(firstStays, later.Entity.Children.All(c => c.IsDestroyed));
        Assert.Equal(kept, holder.Entity.KeptAcrossLoads);

        world.Scenes.Load("next");
        world.Step(0.02);

        Assert.Equal(kept ? holder : null, world.Services.Get<Probe>());
    }

    [Theory]
    [InlineData(ServiceRule.LongLived)]
    [InlineData(ServiceRule.FirstInScene)]
    [InlineData(ServiceRule.PerScene)]
    public void A_destroyed_service_is_gone_at_once_and_the_next_copy_takes_its_place(ServiceRule rule)
    {
        var world = new World();
        var first = Spawn(world, rule, "first");

        first.Entity.Destroy();
        // No step lies between the two lines, so the lookup must already pass over a service that
        // is only waiting for removal.
        Assert.Null(world.Services.Get<Probe>());

        // Before the end of the frame, too: a copy made while the old one is on its way out takes the place.
        var next = Spawn(world, rule, "next");
        Assert.True(next.Registered);
        world.Step(0.02);
        Assert.Same(next, world.Services.Get<Probe>());

        // An older copy removed later does not take the newer one with it.
        var older = Spawn(world, ServiceRule.PerScene, "older");
        // Both copies use PerScene whatever rule the test was given, so the newest holds the place
        // when the older one's removal completes in the step below.
        var newest = Spawn(world, ServiceRule.PerScene, "newest");
        older.Entity.Destroy();
        world.Step(0.02);
        Assert.Same(newest, world.Services.Get<Probe>());
    }

    [Fact]
    public void A_service_under_a_kept_entity_stays_in_place_and_goes_with_it()
    {
        var world = SceneWorld();
        var holder = world.Spawn(new Entity("kept"));
        holder.KeepAcrossLoads();
        // FirstInScene alone does not outlive a load, as the rows above show, so here it is the
        // kept parent that carries the probe across.
        var probe = Spawn(world, ServiceRule.FirstInScene, "under", holder);

        world.Scenes.Load("next");
        world.Step(0.02);

        // Registering must not have pulled the entity out from under its parent.
        Assert.Same(holder, probe.Entity.Parent);
        Assert.Same(probe, world.Services.Get<Probe>());
    }

    [Fact]
    public void The_static_reading_follows_the_world_being_run_and_never_returns_another_worlds_service()
    {
        var a = new World();
        var inA = Spawn(a, ServiceRule.LongLived, "a");
        Assert.Same(inA, Services.OfCurrentWorld<Probe>());

        // A newer world, even one without the service, hides the older one's.
        var b = new World();
        Assert.Null(Services.OfCurrentWorld<Probe>());
        Assert.Null(b.Services.Get<Probe>());
        var inB = Spawn(b, ServiceRule.LongLived, "b");
        Assert.True(inB.Registered);
        Assert.Same(inB, Services.OfCurrentWorld<Probe>());

        // Stepping the older world makes it current again, and the focus event below does the same
        // for the newer one.
        a.Step(0.02);
        Assert.Same(inA, Services.OfCurrentWorld<Probe>());
        b.NotifyFocus(true);
        Assert.Same(inB, Services.OfCurrentWorld<Probe>());

        var stranger = new Entity("stranger").Add(new Probe { Rule = ServiceRule.PerScene });
        b.Spawn(stranger.Entity);
        // The probe lives in the other world, so this world must refuse it with an exception, not
        // merely return false.
        Assert.Throws<ArgumentException>(() => a.Services.Register(stranger, ServiceRule.LongLived));
    }

    [Fact]
    public async Task Flows_running_side_by_side_each_keep_their_own_world_across_awaits_on_other_threads()
    {
        // Has a place for each of the two flows, and neither passes until both have built their
        // world.
        using var bothReady = new Barrier(2);

        async Task<bool> Play(string name)
        {
            var world = new World();
            var mine = Spawn(world, ServiceRule.LongLived, name);
            await Task.Yield();

            // Both worlds exist before either looks, and each look resumes on a pool thread the other may have used.
            bothReady.SignalAndWait(TimeSpan.FromSeconds(10));
            var sawOwn = true;
            for (var i = 0; i < 50; i++)
            {
                await Task.Delay(1).ConfigureAwait(false);
                // The &= makes a single wrong look count: once false, the result stays false
                // through the remaining rounds.
                sawOwn &= Services.OfCurrentWorld<Probe>() == mine && World.Current == world;
                world.Step(0.02);
            }

            return sawOwn;
        }

        var results = await Task.WhenAll(Task.Run(() => Play("one")), Task.Run(() => Play("two")));

        Assert.Equal([true, true], results);
    }
}
