using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// A field in steady state: the grass controller feeding its pushers to the shaders, the cut-out casting
/// through two walls to the walking character, and the character's pose. None of it may allocate per frame.
/// </summary>
[MemoryDiagnoser]
public class EnvironmentBenchmarks
{
    private World world = null!;
    private Entity character = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var field = new Entity("Grass field");
        field.Add(new GrassController { grassPrefabs = [ArtTemplates.GrassBlade(ArtMaterials.Grass())], grassNumber = 400, grassAreaWidth = 10f, grassAreaHeight = 10f });
        world.Spawn(field);

        character = world.Spawn(CharacterRig.Build());
        character.Get<AnimationStateMachine>()!.SetFloat(CharacterRig.WalkSpeedParameter, 1f);
        character.Get<AnimationStateMachine>()!.SetTrigger("Walk");

        foreach (var z in new[] { -4f, -2f })
        {
            var wall = ArtTemplates.Wall();
            wall.LocalPosition = new Vector3(0f, 0f, z);
            wall.Add(new BoxCollider { Size = new Vector3(PropMeshes.EdgePieceLength, 1.2f, 0.3f), Center = new Vector3(0f, 0.6f, 0f) });
            world.Spawn(wall);
        }

        var eye = new Entity("Camera") { LocalPosition = new Vector3(0f, 1f, -8f) };
        eye.Add(new Camera { IsMain = true });
        eye.Add(new CutoutObjects { targetObject = character, wallMask = Layers.Mask(Layers.Walls) });
        world.Spawn(eye);

        // Past the starts and the first material copies, into the steady state.
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        character.LocalPosition = new Vector3(MathF.Sin(frame++ * 0.05f) * 0.5f, 0f, 0f);
        world.Step(1.0 / 60.0);
    }
}
