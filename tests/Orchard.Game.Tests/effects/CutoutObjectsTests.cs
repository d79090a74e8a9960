/*
 * Checks that CutoutObjects writes the target's viewport position and the cut-out sizes into the
 * materials of walls standing between the camera and the target. Scene builds a small world with
 * the camera at z = -10, the target at z = 0 and walls at the given depths, at one height so that
 * the line of sight runs along the z axis. A test steps the world one frame to run the component,
 * then reads the drawn materials and the captured log.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class CutoutObjectsTests
{
    private sealed class Scene
    {
        public Scene(int width, int height, params float[] wallDepths)
        {
            var log = new Log();
            // The Log property is filled by its initializer, which runs before this constructor
            // body, so the sink already exists here.
            log.AddSink(Log);
            World = new World(new WorldOptions { Seed = 1, Log = log });
            World.Screen.Width = width;
            World.Screen.Height = height;
            Target = World.Spawn(new Entity("target") { LocalPosition = new(0f, 1f, 0f) });
            foreach (var z in wallDepths)
            {
                Walls.Add(SpawnWall(new Vector3(0f, 1f, z), withRenderer: true));
            }

            // Off the segment: never touched.
            Aside = SpawnWall(new Vector3(6f, 1f, -5f), withRenderer: true);
            var eye = new Entity("camera") { LocalPosition = new(0f, 1f, -10f) };
            eye.Add(new Camera { IsMain = true });
            // The target must exist by now because the component takes a reference to it.
            // mainCamera is left unset on purpose: a test checks that the component finds the
            // camera on its own entity.
            Cutout = eye.Add(new CutoutObjects { targetObject = Target, wallMask = Layers.Mask(Layers.Walls) });
            World.Spawn(eye);
        }

        public World World { get; }

        public CapturingLogSink Log { get; } = new();

        public Entity Target { get; }

        public List<Entity> Walls { get; } = [];

        public Entity Aside { get; }

        public CutoutObjects Cutout { get; }

        public Entity SpawnWall(Vector3 at, bool withRenderer)
        {
            var wall = new Entity("wall") { Layer = Layers.Walls, LocalPosition = at };
            // The box is 4 wide, so a wall at x = 0 covers the sight line, while the one at x = 6
            // spans x = 4 to 8 and misses it.
            wall.Add(new BoxCollider { Size = new Vector3(4f, 2f, 0.3f) });
            if (withRenderer)
            {
                // Two materials let the tests tell a write to the whole renderer from a write to
                // its first material.
                wall.Add(Renderer.Create(PropMeshes.Wall, ArtMaterials.Wall("a"), ArtMaterials.Wall("b")));
            }

            return World.Spawn(wall);
        }
    }

    /// <summary>
    /// The target sits in the middle of the view, so its viewport position is (0.5, 0.5), and the
    /// expected y is that 0.5 divided by the aspect ratio. At 1080 x 1920 the aspect is 0.5625,
    /// giving about 0.889; at 1920 x 1080 it is about 1.778, giving 0.28125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f / 0.5625f)]
    [InlineData(1920, 1080, 0.28125f)]
    public void Walls_on_the_segment_get_the_target_viewport_position_on_every_material(int width, int height, float expectedY)
    {
        var scene = new Scene(width, height, -6f, -3f);
        scene.World.Step(1.0 / 60.0);

        Assert.Empty(scene.Log.Entries);
        Assert.Same(scene.Cutout.Entity.Get<Camera>(), scene.Cutout.mainCamera);
        foreach (var wall in scene.Walls)
        {
            var materials = wall.Get<Renderer>()!.DrawnMaterials.ToArray();
            Assert.Equal(2, materials.Length);
            foreach (var m in materials)
            {
                var p = m.GetVector(ShaderProperties.CutoutPosition);
                Assert.Equal(0.5f, p.X, 4);
                Assert.Equal(expectedY, p.Y, 4);
                Assert.Equal(0f, p.Z);
                Assert.Equal(0f, p.W);
                Assert.Equal(0.1f, m.GetFloat(ShaderProperties.CutoutSize));
                Assert.Equal(0.05f, m.GetFloat(ShaderProperties.FalloffSize));
            }

            // Only this renderer's own copies change.
            Assert.False(wall.Get<Renderer>()!.SharedMaterials[0].Vectors.ContainsKey(ShaderProperties.CutoutPosition));
        }

        Assert.All(scene.Aside.Get<Renderer>()!.DrawnMaterials.ToArray(), m => Assert.False(m.Vectors.ContainsKey(ShaderProperties.CutoutPosition)));
    }

    [Fact]
    public void Nothing_is_written_without_a_wall_and_a_wall_left_behind_keeps_its_values()
    {
        var empty = new Scene(1080, 1920);
        empty.World.Step(1.0 / 60.0);
        Assert.All(empty.Aside.Get<Renderer>()!.DrawnMaterials.ToArray(), m => Assert.False(m.Vectors.ContainsKey(ShaderProperties.CutoutPosition)));

        var scene = new Scene(1080, 1920, -5f);
        scene.World.Step(1.0 / 60.0);
        var material = scene.Walls[0].Get<Renderer>()!.DrawnMaterials[0];
        var before = material.GetVector(ShaderProperties.CutoutPosition);
        // The target later moves along the view axis, so its viewport position stays the same and
        // an equal vector would not reveal a rewrite. The version number does.
        var version = material.Version;

        scene.Target.Position = new Vector3(0f, 1f, -8f); // now in front of the wall
        scene.World.Step(1.0 / 60.0);

        Assert.Equal(before, material.GetVector(ShaderProperties.CutoutPosition));
        Assert.Equal(version, material.Version);
    }

    [Fact]
    public void A_wall_without_a_renderer_stops_the_frame_with_an_error()
    {
        var scene = new Scene(1080, 1920, -3f);
        // This wall is spawned directly and not added to Walls, so Walls[0] remains the rendered
        // wall at z = -3. The failure surfaces as a log entry; Step itself returns normally.
        scene.SpawnWall(new Vector3(0f, 1f, -7f), withRenderer: false);
        scene.World.Step(1.0 / 60.0);

        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("has no renderer", StringComparison.Ordinal));
        // The bare wall is nearer the camera, so the wall behind it got nothing this frame.
        Assert.False(scene.Walls[0].Get<Renderer>()!.DrawnMaterials[0].Vectors.ContainsKey(ShaderProperties.CutoutPosition));
    }
}
