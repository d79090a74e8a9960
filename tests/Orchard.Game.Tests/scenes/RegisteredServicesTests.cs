/*
 * Spawns two of the same component in one world and checks which of them the static Instance
 * answers with, whether the loser's entity is destroyed with its children, and whether the
 * survivor is kept across loads. A table keyed by type name holds a factory, a reader of Instance
 * and the expected rule, and the theory looks its case up there by name. LongLived and
 * FirstInScene keep the first and destroy the second's entity, and of the three rules only
 * LongLived keeps its entity across loads. PerScene lets the newest take over and leaves both
 * entities alive.
 */
using Brivel;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Every component others reach through its <c>Instance</c> registers with its world by the rule its role gives.</summary>
public sealed class RegisteredServicesTests
{
    /// <summary>
    /// Both entries are delegates because the test needs several fresh components of one type and
    /// must read Instance again after each change, not once when the table is built.
    /// </summary>
    private static readonly Dictionary<string, (Func<Component> Make, Func<Component?> Instance, ServiceRule Rule)> Users = new()
    {
        [nameof(GameManager)] = (() => new GameManager(), () => GameManager.Instance, ServiceRule.LongLived),
        [nameof(UIManager)] = (() => new UIManager(), () => UIManager.Instance, ServiceRule.LongLived),
        [nameof(JsonDataManager)] = (() => new JsonDataManager(), () => JsonDataManager.Instance, ServiceRule.LongLived),
        [nameof(SoundManager)] = (() => new SoundManager(), () => SoundManager.Instance, ServiceRule.LongLived),
        [nameof(EffectsManager)] = (() => new EffectsManager(), () => EffectsManager.Instance, ServiceRule.LongLived),
        [nameof(EventCenter)] = (() => new EventCenter(), () => EventCenter.Instance, ServiceRule.LongLived),
        [nameof(AppEventsManager)] = (() => new AppEventsManager(), () => AppEventsManager.Instance, ServiceRule.LongLived),
        [nameof(ProgressionAnalyticsManager)] = (() => new ProgressionAnalyticsManager(), () => ProgressionAnalyticsManager.Instance, ServiceRule.LongLived),
        [nameof(AdManager)] = (() => new AdManager(), () => AdManager.Instance, ServiceRule.LongLived),
        [nameof(CoinPurse)] = (() => new CoinPurse(), () => CoinPurse.Instance, ServiceRule.LongLived),
        [nameof(ImageLoader)] = (() => new ImageLoader(), () => ImageLoader.Instance, ServiceRule.FirstInScene),
        [nameof(BalanceBar)] = (() => new BalanceBar(), () => BalanceBar.Instance, ServiceRule.FirstInScene),
        [nameof(LevelCreator)] = (() => new LevelCreator(), () => LevelCreator.Instance, ServiceRule.PerScene),
        [nameof(LevelManager)] = (() => new LevelManager(), () => LevelManager.Instance, ServiceRule.PerScene),
        [nameof(PlayerController)] = (() => new PlayerController(), () => PlayerController.Instance, ServiceRule.PerScene),
        [nameof(SmoothDampCamera)] = (() => new SmoothDampCamera(), () => SmoothDampCamera.Instance, ServiceRule.PerScene),
        [nameof(SwipeDetector)] = (() => new SwipeDetector(), () => SwipeDetector.Instance, ServiceRule.PerScene),
    };

    public static TheoryData<string> UserNames => [.. Users.Keys];

    [Theory]
    [MemberData(nameof(UserNames))]
    public void Each_registers_by_its_rule_and_a_destroyed_one_is_no_instance(string name)
    {
        var (make, instance, rule) = Users[name];
        var world = new World();
        // What the effects manager looks for at creation.
        var camera = world.Spawn(new Entity("effects camera") { Tag = Tags.EFFECTS_CAMERA });
        camera.Add<Camera>();

        var first = world.Spawn(new Entity(name)).Add(make());
        var copy = new Entity(name + " copy");
        // The child shows that losing takes the whole entity tree along, not just the component.
        var copyChild = copy.AddChild(new Entity("child"));
        var second = copy.Add(make());
        world.Spawn(copy);

        // Creation alone decides; no frame runs, so none of them starts.
        var firstStays = rule != ServiceRule.PerScene;
        Assert.Same(firstStays ? first : second, instance());
        Assert.Equal(firstStays, copy.IsDestroyed);
        Assert.Equal(firstStays, copyChild.IsDestroyed);
        Assert.Equal(rule == ServiceRule.LongLived, instance()!.Entity.KeptAcrossLoads);

        // Under PerScene the first component is still alive here, yet Instance must be null:
        // destroying the newest does not fall back to an older one. Under the other rules the
        // place is free again, so the next component must be accepted and not destroyed as a copy.
        instance()!.Entity.Destroy();
        Assert.Null(instance());
        var next = world.Spawn(new Entity(name + " next")).Add(make());
        Assert.Same(next, instance());
    }
}
