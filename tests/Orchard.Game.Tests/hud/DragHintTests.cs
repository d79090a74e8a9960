using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The first level is taught by showing: a hand drags from the character towards the asked fruit until the first move.</summary>
public sealed class DragHintTests
{
    private static DragHint Hint(LevelKit kit) => kit.Panels.Entity.FindInDescendants<DragHint>(includeInactive: true)!;

    private static Vector2 Fingertip(ImageView hand)
    {
        var rect = hand.ScreenRect;
        return new Vector2(rect.X + (InterfaceIcons.HandFingertip.X * rect.Width), rect.Max.Y - (InterfaceIcons.HandFingertip.Y * rect.Height));
    }

    private static Vector2 OnScreen(LevelKit kit, Vector3 world)
    {
        var s = kit.World.MainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void On_the_first_level_a_hand_drags_from_the_character_towards_the_asked_fruit_until_the_player_moves()
    {
        // A layout whose first fruit lies far enough from the character for a full drag.
        using var kit = new LevelKit(level: 0, seed: 1);
        var hint = Hint(kit);
        Assert.False(hint.IsShowing);
        kit.TapEmptySpot();
        Assert.True(hint.IsShowing);

        // Over one cycle the fingertip goes down on the character and along towards the fruit.
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        var character = OnScreen(kit, kit.Player.Entity.Position);
        var way = Vector2.Normalize(OnScreen(kit, fruit.oldPos) - character);
        var tips = new List<Vector2>();
        for (var i = 0; i < DragHint.CycleSeconds * 60; i++)
        {
            kit.Step();
            if (hint.hand.Color.A > 0.5f)
            {
                tips.Add(Fingertip(hint.hand) - character);
            }
        }

        var scale = Canvas.ScaleFor(kit.World.Screen);
        Assert.Contains(tips, t => t.Length() < 30f * scale);
        var farthest = tips.MaxBy(t => t.Length());
        Assert.True(farthest.Length() > 150f * scale, $"the hand drags only {farthest.Length()} pixels");
        Assert.True(Vector2.Dot(Vector2.Normalize(farthest), way) > 0.95f, "the hand drags away from the fruit");

        // A first move, and it is gone for the level.
        var press = new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);
        kit.Finger.Press(press);
        kit.Step();
        kit.Finger.PointerPosition = press + new Vector2(300f, 0f);
        kit.Step(10);
        kit.Finger.Release();
        kit.Step(120);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void Later_levels_teach_nothing()
    {
        using var kit = new LevelKit(level: 1, seed: 3);
        kit.TapEmptySpot();
        kit.Step(60);

        Assert.False(Hint(kit).IsShowing);
    }
}
