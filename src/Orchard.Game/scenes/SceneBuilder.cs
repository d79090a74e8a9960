using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The game's scenes: "_preload" with the long-lived managers, and "GameScene" with the level.</summary>
public static class SceneBuilder
{
    public static void Define(World world)
    {
        world.Scenes.Define(nameof(SceneName._preload), DefinePreload);
        world.Scenes.Define(nameof(SceneName.GameScene), DefineGameScene);
    }

    private static void DefinePreload(SceneContent content)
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
        content.Add(new Entity(nameof(AdManager))).Add<AdManager>();
        InterfaceBuilder.AddTo(content);
    }

    private static void DefineGameScene(SceneContent content)
    {
        FieldBuilder.Build(content);
        FeedbackBuilder.AddTo(content);
    }
}
