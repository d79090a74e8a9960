/*
 * Plays short stretches of a real level through LevelKit to check the joystick, the character's
 * pose and the catch effect around a pick-up. Input goes through the kit's finger: a press, then
 * pointer moves with the press still held, with frames stepped in between for the game to react.
 * HoldTowards steers that way until a condition holds. The last two helpers find the effect copies
 * showing and convert their place to main-camera screen coordinates.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>While a pick-up or a delivery plays the controls are off, and the screen says so.</summary>
public sealed class ControlsOffTests
{
    /// <summary>
    /// A point at half the width and 0.3 of the height, used for presses that are then dragged.
    /// </summary>
    private static Vector2 Press(LevelKit kit) => new(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);

    /// <summary>Holds the joystick, deflected towards <paramref name="goal"/> on screen, until <paramref name="done"/>.</summary>
    private static void HoldTowards(LevelKit kit, Vector3 goal, Func<bool> done)
    {
        var camera = kit.World.MainCamera!;
        for (var i = 0; i < 600 && !done(); i++)
        {
            var from = camera.WorldToScreen(kit.Player.Entity.Position);
            var to = camera.WorldToScreen(goal);
            var direction = new Vector2(to.X - from.X, to.Y - from.Y);
            if (direction.LengthSquared() > 1e-6f)
            {
                kit.Finger.PointerPosition = kit.Panels.joystick.BaseScreenPosition + (Vector2.Normalize(direction) * 400f);
            }

            kit.Step();
        }

        Assert.True(done());
    }

    [Fact]
    public void The_joystick_dims_while_the_controls_are_off_and_a_drag_still_held_moves_the_moment_they_come_back()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.TapEmptySpot();
        var joystick = kit.Panels.joystick;
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        // The press gets a frame of its own before the drag, so the joystick is in place when
        // HoldTowards reads its base position.
        kit.Finger.Press(Press(kit));
        kit.Step();
        // Walks to the fruit until the pick-up itself switches the controls off; the finger stays
        // down from here to the end of the test.
        HoldTowards(kit, fruit.oldPos, () => !kit.Player.controlsEnabled);
        kit.Step(10);
        Assert.True(joystick.IsShown);
        Assert.True(joystick.Color.A < 0.5f, $"the held joystick stays at {joystick.Color.A} while the character cannot move");

        // Still held and pulled away from the fruit: the first frame with the controls back walks.
        var away = (kit.Player.Entity.Position * 2f) - fruit.oldPos;
        HoldTowards(kit, away, () => kit.Player.controlsEnabled);
        // Taken before the one frame that follows, so the distance below measures movement in that
        // frame alone.
        var at = kit.Player.rb.NextPosition;
        kit.Finger.PointerPosition += new Vector2(0f, 0f);
        kit.Step();
        Assert.True(Vector3.Distance(at, kit.Player.rb.NextPosition) > 0.02f, "the held drag did not move the character when the controls came back");
        kit.Step(10);
        Assert.Equal(1f, joystick.Color.A);
    }

    [Fact]
    public void A_press_on_the_title_held_and_dragged_steers_at_once()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        var start = kit.Player.Entity.Position;
        kit.Finger.Press(Press(kit));
        kit.Step();
        Assert.True(kit.IsOpen(PanelNames.InGame));
        // The finger was not lifted: the same press that opened the in-game panel now drags 400
        // pixels and has to steer.
        kit.Finger.PointerPosition = Press(kit) + new Vector2(0f, -400f);
        kit.Step(20);

        Assert.True(Vector3.Distance(start, kit.Player.rb.NextPosition) > 0.5f, "the press that started the level had to be lifted before it could steer");
    }

    [Fact]
    public void The_character_reaches_for_a_coming_fruit_and_a_caught_one_sparkles_in_the_hand()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        var pose = kit.Player.Entity.Get<CharacterPose>()!;
        var idleArms = pose.Current.ArmLeft;
        // Puts the character on the ground 0.4 beside the fruit, which triggers the pick-up
        // without walking there.
        kit.Player.Teleport(fruit.oldPos with { Y = 0f } + new Vector3(0.4f, 0f, 0f));
        kit.StepUntil(() => fruit.justShowed);
        kit.Step(20);

        // Arms out to catch while the fruit is on its way.
        Assert.Equal("Idle", kit.Player.animator.CurrentState);
        Assert.True(pose.Current.ArmLeft > idleArms + 0.5f && pose.Current.ArmRight > idleArms + 0.5f, $"arms at {pose.Current.ArmLeft}");

        kit.StepUntil(() => kit.Player.hasFruit);
        kit.Step();
        var sparkle = kit.World.MainCamera!.WorldToScreen(kit.Player.handtransform.Position);
        Assert.Contains(ShownEffects(kit, EffectTrigger.GoodMatch), copy =>
            Vector2.Distance(ScreenOf(kit, copy), new Vector2(sparkle.X, sparkle.Y)) < 30f);
    }

    /// <summary>
    /// Copies carry the trigger's name and stay under the camera when finished, so both the name
    /// and the active state are needed.
    /// </summary>
    private static IEnumerable<Entity> ShownEffects(LevelKit kit, EffectTrigger trigger) =>
        EffectsManager.Instance!.effectsCamera!.Entity.Children.Where(c => c.ActiveSelf && c.Name == trigger.ToString());

    // Where an effect copy in front of the effects camera shows in the picture (the two cameras share their picture).
    private static Vector2 ScreenOf(LevelKit kit, Entity copy)
    {
        var main = kit.World.MainCamera!;
        var world = main.Entity.Position + Vector3.Transform(copy.LocalPosition with { Z = 0f }, main.Entity.Rotation);
        var s = main.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }
}
