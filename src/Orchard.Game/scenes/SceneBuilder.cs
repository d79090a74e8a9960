using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The game's scenes: "_preload" with the long-lived managers, and "GameScene" with the level.</summary>
public static class SceneBuilder
{
    public static void Define(World world)
    {
        // The win panel of the first interface built, which is the one that stays (a later copy gives way); each
        // level's earnings are counted on it.
        CountingLabel? winCoins = null;
        world.Scenes.Define(nameof(SceneName._preload), content =>
        {
            var built = DefinePreload(content);
            winCoins ??= built;
        });
        world.Scenes.Define(nameof(SceneName.GameScene), content => FeedbackBuilder.AddTo(content, FieldBuilder.Build(content), winCoins));
    }

    /// <summary>The start-up scene; returns its win panel's count of the level's coins.</summary>
    private static CountingLabel DefinePreload(SceneContent content)
    {
        var manager = new Entity(nameof(GameManager));
        manager.Add(new GameManager
        {
            Scenes = new Scenes
            {
                { SceneName._preload, 0 },
                { SceneName.GameScene, 1 },
            },
        });
        content.Add(manager);
        content.Add(new Entity(nameof(EventCenter))).Add<EventCenter>();
        content.Add(new Entity(nameof(CoinPurse))).Add<CoinPurse>();
        content.Add(new Entity(nameof(PlayerProgress))).Add<PlayerProgress>();
        content.Add(new Entity(nameof(AdManager))).Add<AdManager>();
        return InterfaceBuilder.AddTo(content);
    }
}
