/*
 * Exercises three cameras by stepping a world and reading where they end up: the level's follow
 * camera, an orthographic camera fitted to the screen and a smooth camera that travels between
 * views. The follow camera is tested inside a LevelKit game, which is disposed at the end of the
 * test. The other two get a bare World holding just the entities they need, and the camera's
 * entity must be spawned before stepping begins.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class CameraTests
{
    [Fact]
    public void The_isometric_camera_shows_the_joysticks_right_and_up_as_screen_right_and_up()
    {
        using var kit = new LevelKit(0, 1);
        var camera = kit.World.MainCamera!;
        var at = kit.Player.Entity.Position;
        var here = camera.WorldToScreen(at);
        // Subtracting the player's own screen point leaves just the shift caused by the step. The
        // 1f bounds on the other axis below allow for rounding.
        var right = camera.WorldToScreen(at + PlayerController.IsometricStep(1f, 0f, 1f)) - here;
        var up = camera.WorldToScreen(at + PlayerController.IsometricStep(0f, 1f, 1f)) - here;

        Assert.True(right.X > 0f && MathF.Abs(right.Y) < 1f, $"right {right}");
        Assert.True(up.Y > 0f && MathF.Abs(up.X) < 1f, $"up {up}");
    }

    [Fact]
    public void The_follow_camera_keeps_its_offset_and_height_and_never_turns()
    {
        using var kit = new LevelKit(0, 1);
        var camera = kit.World.MainCamera!.Entity;
        var follow = camera.Get<CameraManager>()!;
        var rotation = camera.Rotation;

        kit.Player.Teleport(new Vector3(3f, 2f, -1f));
        kit.Step();

        // X and Z are the player's plus the offset, while Y is follow.y alone, so the player's
        // height of 2 must not show up in the result.
        Assert.Equal(new Vector3(3f + follow.offset.X, follow.y, -1f + follow.offset.Z), camera.Position);
        Assert.Equal(rotation, camera.Rotation);
        Assert.Contains(kit.Panels.Entity.FindInDescendants<Camera>(includeInactive: true)!, kit.World.MainCamera!.OverlayStack);
    }

    /// <summary>
    /// Size times width over height is 4.5 in both rows: 8 × 0.5625 and 6 × 0.75. The camera's
    /// height drops by as much as the size does, here 2, and the starting height of 5 is replaced.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8f, 0f)]
    [InlineData(900, 1200, 6f, -2f)]
    public void The_orthographic_camera_fits_the_screens_shape(int width, int height, float size, float cameraHeight)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var entity = new Entity("Camera") { LocalPosition = new Vector3(2f, 5f, -3f) };
        var camera = entity.Add(new Camera { IsMain = true, OrthographicSize = 8f });
        entity.Add<OrthographicCameraManager>();
        world.Spawn(entity);
        world.Step(1.0 / 60.0);

        Assert.Equal(size, camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(2f, cameraHeight, -3f), entity.Position);
    }

    [Fact]
    public void The_smooth_camera_pulls_towards_its_view_and_a_restart_keeps_its_motion()
    {
        var world = new World();
        var view = world.Spawn(new Entity("View") { LocalPosition = new Vector3(10f, 0f, 0f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) });
        var other = world.Spawn(new Entity("Other"));
        var entity = new Entity("Camera");
        var smooth = entity.Add(new SmoothDampCamera { cameraViews = new CameraViews { { CameraTransforms.View1, other }, { CameraTransforms.View2, view } } });
        world.Spawn(entity);
        world.Step(1.0 / 60.0);

        smooth.MoveToView(CameraTransforms.View2);
        Assert.Equal(CameraTransforms.View2, smooth.currentTransform);
        for (var i = 0; i < 10; i++)
        {
            world.Step(1.0 / 60.0);
        }

        var x = entity.Position.X;
        // Ten frames must have moved the camera without bringing it to the view, so that there is
        // motion left for the restart to keep.
        Assert.InRange(x, 0.1f, 9.9f);
        // The restart's first step runs at once and carries on from the motion it found.
        var velocity = smooth.velocity.X;
        smooth.MoveToView(CameraTransforms.View2);
        // A restart that cleared the velocity would fall below the lower bound.
        Assert.InRange(smooth.velocity.X, velocity * 0.9f, velocity);

        // A frame of no duration leaves the camera where it is.
        x = entity.Position.X;
        world.Step(0);
        Assert.Equal(x, entity.Position.X, 4);

        // Ten seconds of frames let the damping settle.
        for (var i = 0; i < 600; i++)
        {
            world.Step(1.0 / 60.0);
        }

        Assert.Equal(10f, entity.Position.X, 2);
        // The dot product of two unit quaternions nears 1 as their rotations agree.
        Assert.True(Quaternion.Dot(entity.Rotation, view.Rotation) > 0.999f);

        smooth.InitializeSmoothDampCamera();
        Assert.Equal(CameraTransforms.View1, smooth.currentTransform);
        // No step follows the call, so View1 is selected while the camera still stands at View2.
        Assert.Equal(10f, entity.Position.X, 2);
    }
}
