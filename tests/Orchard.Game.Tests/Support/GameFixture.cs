using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>A world with its own temporary data folder, a captured log and a hand-set wall clock.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(bool withDataFolder = true)
    {
        DataPath = withDataFolder ? Directory.CreateTempSubdirectory("orchard-test-").FullName : null;
        World = CreateWorld();
    }

    public string? DataPath { get; }

    public string SavePath => Path.Combine(DataPath!, SaveSystem.FileName);

    public CapturingLogSink LogSink { get; private set; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));

    public World World { get; private set; }

    public IEnumerable<string> Lines => LogSink.Messages;

    /// <summary>A fresh world on the same data folder, as when the program starts again.</summary>
    public World Restart()
    {
        World = CreateWorld();
        return World;
    }

    /// <summary>The game's scenes with "_preload" loaded, as a host starts them.</summary>
    public GameManager StartGame() => GameStart.Start(World);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1.0 / 60.0);
        }
    }

    public void Dispose()
    {
        if (DataPath is not null)
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }

    private World CreateWorld()
    {
        LogSink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(LogSink);
        return new World(new WorldOptions { DataPath = DataPath, Log = log, WallClock = Clock });
    }
}
