/*
 * Checks the rule for components that outlive scene loads: the first one claims a static instance
 * and is kept, and a later copy in the same world destroys its own entity. The first test drives
 * LongLived.Claim and Release through Probe, and the theory repeats the rule for each real
 * component listed in Users. Claims are made on creation, while the effects of a destroy are
 * checked after a world step.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class LongLivedTests
{
    /// <summary>
    /// A minimal user of the pattern: it claims on creation, releases on removal, and records the
    /// answer so that a refused claim can be seen.
    /// </summary>
    private sealed class Probe : Component
    {
        public static Probe? instance;

        public bool Claimed { get; private set; }

        protected override void OnCreate() => Claimed = LongLived.Claim(ref instance, this);

        protected override void OnRemoved() => LongLived.Release(ref instance, this);
    }

    /// <summary>Each long-lived component: how a scene makes one, and the instance it registers.</summary>
    private static readonly Dictionary<string, (Func<Component> Make, Func<Component?> Instance)> Users = new()
    {
        [nameof(GameManager)] = (() => new GameManager(), () => GameManager.Instance),
        [nameof(UIManager)] = (() => new UIManager(), () => UIManager.Instance),
        [nameof(JsonDataManager)] = (() => new JsonDataManager(), () => JsonDataManager.Instance),
        [nameof(SoundManager)] = (() => new SoundManager(), () => SoundManager.Instance),
        [nameof(EffectsManager)] = (() => new EffectsManager(), () => EffectsManager.Instance),
        [nameof(EventCenter)] = (() => new EventCenter(), () => EventCenter.Instance),
        [nameof(AppEventsManager)] = (() => new AppEventsManager(), () => AppEventsManager.Instance),
        [nameof(ProgressionAnalyticsManager)] = (() => new ProgressionAnalyticsManager(), () => ProgressionAnalyticsManager.Instance),
        [nameof(AdManager)] = (() => new AdManager(), () => AdManager.Instance),
    };

    /// <summary>
    /// The theory receives names and looks the delegates up in Users, so a component added there is
    /// tested without further change.
    /// </summary>
    public static TheoryData<string> UserNames => [.. Users.Keys];

    [Fact]
    public void The_first_stays_and_is_kept_a_later_copy_destroys_its_own_object_and_a_gone_instance_counts_for_nothing()
    {
        // The field is static and outlives a test, so it is cleared before the first claim.
        Probe.instance = null;
        var world = new World();
        var first = world.Spawn(new Entity("first")).Add(new Probe());
        var copy = new Entity("copy");
        var copyChild = copy.AddChild(new Entity("child"));
        var second = copy.Add(new Probe());
        // The copy is spawned as a complete tree, child included, to show that giving way removes
        // the whole object and not just the component.
        world.Spawn(copy);
        world.Step(0.1);

        Assert.True(first.Claimed);
        Assert.True(first.Entity.KeptAcrossLoads);
        Assert.False(second.Claimed);
        Assert.False(copy.KeptAcrossLoads);
        Assert.True(copy.IsDestroyed);
        Assert.True(copyChild.IsDestroyed);
        Assert.Same(first, Probe.instance);

        // An instance left in another world does not hold back the first of a new one.
        var elsewhere = new World().Spawn(new Entity("elsewhere")).Add(new Probe());
        Assert.True(elsewhere.Claimed);
        Assert.Same(elsewhere, Probe.instance);

        // Removing the instance forgets it; removing a component that is not the instance changes nothing.
        var back = world.Spawn(new Entity("back")).Add(new Probe());
        // The registered instance was elsewhere, from another world, so back can claim even though
        // first is still alive in this one.
        Assert.Same(back, Probe.instance);
        // By now first is no longer the instance, so its release must leave back registered.
        first.Entity.Destroy();
        world.Step(0.1);
        Assert.Same(back, Probe.instance);
        back.Entity.Destroy();
        world.Step(0.1);
        Assert.Null(Probe.instance);
    }

    [Theory]
    [MemberData(nameof(UserNames))]
    public void Every_long_lived_component_keeps_its_first_instance_and_a_later_copy_gives_way(string name)
    {
        var (make, instance) = Users[name];
        var world = new World();
        // What some of them look for at creation or start: the effects camera and a game scene to load.
        var camera = world.Spawn(new Entity("effects camera") { Tag = Tags.EFFECTS_CAMERA });
        camera.Add<Camera>();
        // The camera is kept so that it survives if the component under test loads a scene.
        camera.KeepAcrossLoads();
        world.Scenes.Define(nameof(SceneName.GameScene), _ => { });

        var first = world.Spawn(new Entity(name)).Add(make());
        var copy = new Entity(name + " copy");
        var copyChild = copy.AddChild(new Entity("child"));
        copy.Add(make());
        // The copy and its child are assembled before spawning, so the second claim is made while
        // first is already registered.
        world.Spawn(copy);
        world.Step(0.1);

        Assert.Same(first, instance());
        Assert.True(first.Entity.KeptAcrossLoads);
        Assert.True(first.IsActive);
        Assert.True(copy.IsDestroyed);
        Assert.True(copyChild.IsDestroyed);

        first.Entity.Destroy();
        world.Step(0.1);
        // Release must clear the field, or the next component could be turned away in favour of a
        // destroyed one.
        Assert.Null(instance());
        var next = world.Spawn(new Entity(name + " next")).Add(make());
        Assert.Same(next, instance());
    }
}
