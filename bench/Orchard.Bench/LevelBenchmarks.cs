using BenchmarkDotNet.Attributes;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// A level of the real game, played headless by the built-in player: a whole level from the scene load to the
/// next level's start (about 520 frames, nine seconds of play, computed far faster), and one steady-state frame in
/// the middle of play, which allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const double FrameSeconds = SteadyPlay.FrameSeconds;

    private World playing = null!;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupPlaying() => playing = SteadyPlay.WalkingIntoTheFence(new World(new WorldOptions { Seed = 3 }), level: 5);

    [Benchmark]
    public void SteadyFrame() => playing.Step(FrameSeconds);

    /// <summary>Frames from a fresh game to the start of level 1: one level built, played, won and left.</summary>
    [Benchmark]
    public int WholeLevel()
    {
        var world = StartGame(seed: 1, level: 0);
        var frames = 0;
        while (GameManager.Instance.Level == 0 && frames < 100_000)
        {
            world.Step(FrameSeconds);
            frames++;
        }

        return frames;
    }

    private static World StartGame(int seed, int level)
    {
        var world = GameStart.CreateWorld(dataDir: null, seed, log: null, autoplay: true);
        GameManager.Instance.Level = level;
        return world;
    }
}
