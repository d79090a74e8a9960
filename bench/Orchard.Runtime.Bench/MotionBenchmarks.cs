/*
 * Measures one frame of a walking character and one ray cast, both in a world that Setup builds
 * once. Setup ends by running CharacterFrame 120 times, so measuring starts on a world already in
 * motion. The benchmarks share that world, and the frame counter and the body's position carry
 * over from call to call, so each call goes on where the last one ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Orchard.Runtime.Bench;

/// <summary>
/// The character's hot path in a level: each frame it asks its body to move, restarts the model's look-at tween,
/// sets its animation float, and the physics world pushes it against walls and trees and tests the triggers.
/// Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const double Frame = 1.0 / 60.0;

    private readonly List<RayHit> hits = [];
    private World world = null!;
    private Body body = null!;
    private Entity model = null!;
    private AnimationStateMachine machine = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var character = new Entity("character");
        body = character.Add<Body>();
        character.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
        machine = character.Add<AnimationStateMachine>();
        machine.AddState("Idle");
        machine.AddState("Walk");
        machine.AddTransition(null, "Walk", "Walk");
        machine.AddTransition(null, "Idle", "Idle");
        model = character.AddChild(new Entity("model"));
        world.Spawn(character);

        // A ring of fence boxes and trees, and a few trigger volumes.
        for (var i = 0; i < 24; i++)
        {
            // Fences stand 15 degrees apart at radius 6, about 1.57 between centres. Each is 1.7
            // long and turned so its thin side faces the centre, so neighbours overlap and the
            // ring has no gaps.
            var angle = i * MathF.Tau / 24f;
            var fence = new Entity("fence")
            {
                LocalPosition = new Vector3(MathF.Cos(angle) * 6f, 0.5f, MathF.Sin(angle) * 6f),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle),
                Layer = Layers.Walls,
            };
            fence.Add(new BoxCollider { Size = new Vector3(0.3f, 1f, 1.7f) });
            world.Spawn(fence);
        }

        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.Tau / 6f;
            var tree = new Entity("tree") { LocalPosition = new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f) };
            tree.Add(new CapsuleCollider { Radius = 0.4f, Height = 3f });
            world.Spawn(tree);
            var volume = new Entity("volume") { LocalPosition = tree.LocalPosition * 1.5f };
            volume.Add(new SphereCollider { IsTrigger = true, Radius = 0.6f });
            world.Spawn(volume);
        }

        for (var i = 0; i < 120; i++)
        {
            CharacterFrame();
        }
    }

    [Benchmark]
    public void CharacterFrame()
    {
        frame++;
        // Turning 0.02 radians per 0.08 step makes an unhindered path a circle of radius 4. From
        // the origin it would reach z = 8, beyond the fence at 6, so the walls have work to do.
        var angle = frame * 0.02f;
        var step = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.08f;
        body.MoveTo(body.Position + step);
        world.Tweens.StopAll(model);
        world.Tweens.LookAt(model, model.Position + (step * 10f), step.Length() * 1.2f, Ease.Linear);
        machine.SetFloat("WalkSpeed", Math.Clamp(step.Length() * 20f, 0.5f, 1.3f));
        // Bit 64 flips every 64 frames: 1 to 63 ask for Walk, 64 to 127 for Idle.
        machine.SetTrigger((frame & 64) == 0 ? "Walk" : "Idle");
        world.Step(Frame);
    }

    /// <summary>
    /// The ray runs from z = -10 to 10 at half the fence's height, crossing the ring on both sides.
    /// The hits list is reused between calls.
    /// </summary>
    [Benchmark]
    public int CastThroughWalls() =>
        world.Physics.CastAll(new Vector3(0, 0.5f, -10f), Vector3.UnitZ, 20f, Layers.Mask(Layers.Walls), hits);
}
