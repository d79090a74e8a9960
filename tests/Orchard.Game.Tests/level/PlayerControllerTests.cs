/*
 * Pins how stick input becomes movement, animation and the start and end of play. Most cases run a
 * LevelKit scene: a tap starts play, Teleport sets a known position, a press anchors the stick,
 * and a pointer moved 400 to the right gives full deflection. Movement is asked for once a frame
 * but carried out in physics steps, so distances are read from the body's NextPosition where the
 * two may differ.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// Cosine and sine of 45 degrees are equal, about 0.7071, so this one factor serves both terms
    /// of the rotation.
    /// </summary>
    private static readonly float C = MathF.Cos(MathF.PI / 4f);

    /// <summary>
    /// The four cases amount to x = (h - v) * C * step and z = (h + v) * C * step. Full right with
    /// a step of 0.05 gives about (0.0354, 0, 0.0354), which still has length 0.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, -1f, 1f)]
    [InlineData(-1f, 0f, -1f, -1f)]
    [InlineData(0f, -1f, 1f, -1f)]
    public void The_stick_turns_minus_forty_five_degrees_into_the_field(float h, float v, float x, float z) =>
        Assert.Equal(new Vector3(x * C * 0.05f, 0f, z * C * 0.05f), PlayerController.IsometricStep(h, v, 0.05f));

    [Fact]
    public void Full_right_walks_at_the_set_speed_along_the_diagonal()
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        kit.Player.Teleport(new Vector3(-3f, 0f, -3f));
        var start = kit.Player.Entity.Position;
        var press = new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);
        kit.Finger.Press(press);
        kit.Step();
        kit.Finger.PointerPosition = press + new Vector2(400f, 0f);
        kit.Step(31);

        // 3 units a second at 1/60 s a frame: steps of 0.05 and "WalkSpeed" 1.0; every frame's step counts,
        // also on the frames that have no physics step.
        Assert.Equal(1f, kit.Player.animator.GetFloat("WalkSpeed"), 4);
        // NextPosition includes steps that physics has yet to carry out. X is C times the length
        // walked, so dividing by C gives 31 * 0.05 = 1.55 units.
        var moved = kit.Player.rb.NextPosition - start;
        Assert.Equal(moved.X, moved.Z, 4);
        Assert.Equal(0.05f * 31, moved.X / C, 3);
        Assert.Equal("WalkS", kit.Player.animator.CurrentState);

        kit.Finger.Release();
        kit.Step();
        Assert.Equal(Vector3.Zero, kit.Player.rb.Velocity);
        kit.Step();
        Assert.Equal("IdleS", kit.Player.animator.CurrentState);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_character_covers_its_set_speed_at_any_frame_rate(int framesPerSecond)
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        var fruits = new List<Fruit>();
        kit.World.FindAll(fruits);
        // Two seconds at 3 units a second cover 6 units, and a fruit showing itself on the way
        // would take the controls away and spoil the measured speed.
        fruits.ForEach(f => f.canTrigger = false);
        kit.Player.Teleport(new Vector3(-3f, 0f, -3f));
        var press = new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);
        kit.Finger.Press(press);
        kit.Step();
        kit.Finger.PointerPosition = press + new Vector2(400f, 0f);
        kit.Step();

        var start = kit.Player.rb.NextPosition;
        const int seconds = 2;
        for (var i = 0; i < seconds * framesPerSecond; i++)
        {
            // The world is stepped directly because kit.Step uses the kit's own fixed frame
            // length.
            kit.World.Step(1.0 / framesPerSecond);
        }

        var speed = Vector3.Distance(start, kit.Player.rb.NextPosition) / seconds;
        Assert.InRange(speed, kit.Player.speedMultiplier * 0.98f, kit.Player.speedMultiplier * 1.02f);

        // What is asked for but not yet done is never more than one physics step's walk.
        var pending = Vector3.Distance(kit.Player.Entity.Position, kit.Player.rb.NextPosition);
        // The bound allows one physics step plus one frame of walking. At 3 units a second, 0.02 s
        // physics steps and 30 frames a second that is 3 * (0.02 + 0.0333), about 0.16.
        Assert.InRange(pending, 0f, (kit.Player.speedMultiplier * (kit.World.Clock.PhysicsStep + (1f / framesPerSecond))) + 1e-4f);
    }

    // 1/60 s frames at full right deflection: a speed of 1.2 steps 0.02 a frame, 6 steps 0.1, 3 steps 0.05.
    [Theory]
    [InlineData(1.2f, 0.001f, 0.5f, "WalkS")]
    [InlineData(6f, 0.001f, 1.3f, "WalkS")]
    [InlineData(3f, -1f, 0f, "IdleS")]
    public void The_frames_step_sets_the_walk_speed_and_the_dead_zone(float speed, float walkOffset, float walkSpeed, string state)
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        kit.Player.speedMultiplier = speed;

        // A negative offset stands for "exactly this frame's step", which must count as standing still.
        kit.Player.walkOffset = walkOffset < 0f ? speed * (float)LevelKit.Frame : walkOffset;
        var start = new Vector3(0f, 0f, -3f);
        kit.Player.Teleport(start);
        var press = new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);
        kit.Finger.Press(press);
        kit.Step();
        kit.Finger.PointerPosition = press + new Vector2(400f, 0f);
        kit.Step(6);

        // A step of 0.05 plays at 1.0 in the test above, so 0.02 and 0.1 in proportion would give
        // 0.4 and 2.0. The expected 0.5 and 1.3 pin down that the speed does not simply follow the
        // step.
        Assert.Equal(walkSpeed, kit.Player.animator.GetFloat("WalkSpeed"), 4);
        Assert.Equal(state, kit.Player.animator.CurrentState);
        Assert.Equal(walkSpeed == 0f, kit.Player.Entity.Position == start);
    }

    [Theory]
    [InlineData(1.5f, "IdleS")]
    [InlineData(1.49f, "Idle")]
    public void The_idle_variant_follows_the_distance_from_the_centre(float x, string state)
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        kit.Player.Teleport(new Vector3(x, 0f, 0f));
        kit.Step();
        // A press without any drag, then a release, makes the character settle into an idle state
        // where it stands. The distance 1.5 itself belongs to "IdleS".
        kit.Finger.Press(new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f));
        kit.Step();
        kit.Finger.Release();
        kit.Step(2);

        Assert.Equal(state, kit.Player.animator.CurrentState);
    }

    [Fact]
    public void The_pushed_body_takes_its_force_on_every_physics_step()
    {
        var world = new World();
        var stick = new ScriptedInput { Stick = new Vector2(1f, -0.5f) };
        world.Input.Source = stick;
        var entity = new Entity("Pushed");
        var body = entity.Add(new Body());
        entity.Add(new Player { speed = 2f });
        world.Spawn(entity);

        // One frame of two physics steps: the force acts through both.
        world.Step(0.04);

        // The leading 2 counts physics steps and 0.02 is their length. The stick times the speed
        // of 2 is the force (2, 0, -1), with no 45 degree turn, so the velocity ends at (0.08, 0,
        // -0.04).
        Assert.Equal(2f * 0.02f * new Vector3(2f, 0f, -1f), body.Velocity);
    }

    [Fact]
    public void Only_the_first_press_starts_play()
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        // With the panel closed by hand, a second start would show itself by opening it again.
        kit.Panels.ClosePanel(PanelNames.InGame);

        kit.TapEmptySpot();

        Assert.Empty(kit.OpenPanels());
    }

    [Fact]
    public void Teleport_moves_the_character_at_once_even_with_controls_off()
    {
        using var kit = new LevelKit(0, 1);
        Assert.False(kit.Player.controlsEnabled);

        kit.Player.Teleport(new Vector3(-2f, 0f, 3f));

        Assert.Equal(new Vector3(-2f, 0f, 3f), kit.Player.Entity.Position);
    }

    [Fact]
    public void The_level_ends_only_once()
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        kit.Player.Win();
        kit.Player.Fail();
        kit.Step(2);
        Assert.Equal("Happy", kit.Player.animator.CurrentState);

        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));
        // 180 frames are 3 s, longer than the 2 s a result panel takes to appear, so a fail panel
        // set going by the second call would be open by now.
        kit.Step(180);
        Assert.Equal([PanelNames.WinPanel], kit.OpenPanels());
    }
}
