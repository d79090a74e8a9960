using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>The world every host runs: its data folder, seed and log, the game's scenes, the start-up scene loaded.</summary>
public static class GameWorld
{
    public static World Create(HostOptions options, Log log)
    {
        var world = new World(new WorldOptions { DataPath = options.DataDir, DataReadOnly = options.DataReadOnly, Seed = options.Seed, Log = log });
        SceneBuilder.Define(world);
        world.Scenes.LoadNow(nameof(SceneName._preload));
        if (options.Autoplay)
        {
            world.Input.Source = new Autoplayer();
        }

        return world;
    }
}
