using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>How the game starts in a world, the same for the program, the tests and the benchmarks.</summary>
public static class GameStart
{
    /// <summary>The files in the data folder that hold the player's progress and settings, which a recording carries.</summary>
    public static IReadOnlyList<string> PlayerFileNames { get; } = [SaveSystem.FileName, PreferenceStore.FileName, JsonDataManager.FileName, PlayerProgress.FileName];

    /// <summary>
    /// A world on <paramref name="dataDir"/> (null keeps every file in memory), seeded by <paramref name="seed"/>
    /// and writing to <paramref name="log"/>, with the game started; with <paramref name="autoplay"/> the built-in
    /// player plays. With <paramref name="dataReadOnly"/> the files there are read but never written.
    /// </summary>
    public static World CreateWorld(string? dataDir, int? seed, Log? log, bool autoplay, bool dataReadOnly = false) =>
        CreateWorld(new WorldOptions { DataPath = dataDir, DataReadOnly = dataReadOnly, Seed = seed, Log = log }, autoplay);

    /// <summary>A world made with <paramref name="options"/>, with the game started; with <paramref name="autoplay"/> the built-in player plays.</summary>
    public static World CreateWorld(WorldOptions options, bool autoplay)
    {
        var world = new World(options);
        Start(world);
        if (autoplay)
        {
            world.Input.Source = new Autoplayer();
        }

        return world;
    }

    /// <summary>Defines the game's scenes in <paramref name="world"/> and loads "_preload" at once.</summary>
    public static GameManager Start(World world)
    {
        SceneBuilder.Define(world);
        world.Scenes.LoadNow(nameof(SceneName._preload));
        return GameManager.Instance;
    }
}
