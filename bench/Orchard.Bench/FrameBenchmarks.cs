using BenchmarkDotNet.Attributes;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>One steady-state frame of a world full of busy entities: its cost, and that it allocates nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World world = null!;

    [Params(1000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < Entities; i++)
        {
            var entity = new Entity("busy " + i);
            entity.Add(new Spinner());
            world.Spawn(entity);
        }

        // Past the starts and first routine steps, into the steady state.
        for (var i = 0; i < 10; i++)
        {
            world.Step(1.0 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => world.Step(1.0 / 60.0);

    private sealed class Spinner : Component
    {
        private float angle;

        protected override void OnBegin() => StartRoutine(EveryFrame());

        protected override void OnFrame()
        {
            angle += World.Clock.Delta;
            Entity.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle);
        }

        private static IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }
}
