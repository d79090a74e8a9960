using BenchmarkDotNet.Attributes;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// A level of the real game, played headless by the built-in player: a whole level from the scene load to the
/// next level's start (far faster than the minute or so it takes in real time), and one steady-state frame in
/// the middle of play, which allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private World playing = null!;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupPlaying() => playing = WalkingIntoTheFence(seed: 3, level: 5);

    /// <summary>
    /// A started level of four kinds whose character keeps walking into the fence: every frame moves the
    /// body, turns the model, drives the animation, fades trees, feeds the grass and casts the cut-out ray.
    /// The countdown is lengthened so the level stays in play however long the measurement runs.
    /// </summary>
    public static World WalkingIntoTheFence(int seed, int level)
    {
        var world = new World(new WorldOptions { Seed = seed });
        GameContent.Define(world);
        var finger = new ScriptedInput();
        world.Input.Source = finger;
        world.Scenes.LoadNow(nameof(SceneName._preload));
        GameManager.Instance.Level = level;
        Steps(world, 3);

        var start = new System.Numerics.Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        finger.Press(start);
        Steps(world, 1);
        finger.Release();
        Steps(world, 1);
        LevelManager.Instance.time = 1e9f;

        // Hold and drag down the screen: along (+x, -z), to the corner between the walls.
        finger.Press(start);
        Steps(world, 1);
        finger.PointerPosition = start - new System.Numerics.Vector2(0f, 300f);
        Steps(world, 1200);
        return world;
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameSeconds);
        }
    }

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
        var world = new World(new WorldOptions { Seed = seed });
        GameContent.Define(world);
        world.Input.Source = new Autoplayer();
        world.Scenes.LoadNow(nameof(SceneName._preload));
        GameManager.Instance.Level = level;
        return world;
    }
}
