using System.Numerics;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>A level in steady play, shared by the headless and the window benchmarks.</summary>
public static class SteadyPlay
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// A started level of four kinds whose character keeps walking into the fence: every frame moves the
    /// body, turns the model, drives the animation, fades trees, feeds the grass and casts the cut-out ray.
    /// The countdown is lengthened so the level stays in play however long the measurement runs.
    /// </summary>
    public static World WalkingIntoTheFence(World world, int level)
    {
        var finger = new ScriptedInput();
        world.Input.Source = finger;
        GameStart.Start(world).Level = level;
        Steps(world, 3);

        var start = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        finger.Press(start);
        Steps(world, 1);
        finger.Release();
        Steps(world, 1);
        LevelManager.Instance.time = 1e9f;

        // Hold and drag down the screen: along (+x, -z), to the corner between the walls.
        finger.Press(start);
        Steps(world, 1);
        finger.PointerPosition = start - new Vector2(0f, 300f);
        Steps(world, 1200);
        return world;
    }

    public static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameSeconds);
        }
    }
}
