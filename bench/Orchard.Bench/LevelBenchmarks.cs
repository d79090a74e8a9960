using BenchmarkDotNet.Attributes;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// A level of the real game, played headless by the built-in player (seed 1): level 0 from its scene load to the next
/// level's start in a game already running (518 frames, 8.6 s of play), the same from a fresh game (the world and its
/// interface built first), and one steady-state frame in the middle of play, which allocates nothing. Divide the play
/// time by the mean for the speed against real time.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const double FrameSeconds = SteadyPlay.FrameSeconds;

    private World playing = null!;
    private World running = null!;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupPlaying() => playing = SteadyPlay.WalkingIntoTheFence(new World(new WorldOptions { Seed = 3 }), level: 5);

    [Benchmark]
    public void SteadyFrame() => playing.Step(FrameSeconds);

    [GlobalSetup(Target = nameof(LevelInPlay))]
    public void SetupRunning()
    {
        running = StartGame(seed: 1, level: 0);
        PlayLevelZero(running);
    }

    /// <summary>Level 0 again in the running game: the level change, the level played and won, the next one asked for.</summary>
    [Benchmark]
    public int LevelInPlay()
    {
        // The next scene load is already asked for; it builds level 0 from the same seed every time.
        GameManager.Instance.Level = 0;
        running.Reseed(1);
        return PlayLevelZero(running);
    }

    /// <summary>Frames from a fresh game to the start of level 1: one level built, played, won and left.</summary>
    [Benchmark]
    public int WholeLevel() => PlayLevelZero(StartGame(seed: 1, level: 0));

    private static int PlayLevelZero(World world)
    {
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
