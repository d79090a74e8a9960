/*
 * Checks the state of a level between loading and the first press, once by arithmetic on the
 * layout constants and otherwise in scenes run by LevelKit. Those tests script the finger, advance
 * frames, then compare the open panels and the flags that say whether play is running. The reload
 * test puts PressOnArrival between the world and the kit's finger, so that a press lands in the
 * very frame the new scene appears.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>How a level begins: where the character stands, and which press starts play.</summary>
public sealed class LevelStartTests
{
    [Fact]
    public void No_fruit_can_lie_within_reach_of_the_start()
    {
        // The nearest a fruit can lie to the centre: a tree on the inner ring, its fruit on the far side of it.
        var nearestFruit = LevelCreator.TreeRingInner - LevelCreator.FruitRingOuter;
        var start = FieldBuilder.PlayerStart;
        // FruitReach is measured in space and the fruit hangs at FruitHeight, so the reach along
        // the ground is the other leg of a right triangle: a reach of 5 at height 3 would leave 4.
        var reachOnGround = MathF.Sqrt((FieldBuilder.FruitReach * FieldBuilder.FruitReach) - (LevelCreator.FruitHeight * LevelCreator.FruitHeight));

        Assert.True(new Vector2(start.X, start.Z).Length() + reachOnGround < nearestFruit);
    }

    [Fact]
    public void Left_alone_before_the_first_press_no_fruit_comes_to_the_character()
    {
        for (var seed = 1; seed <= 10; seed++)
        {
            using var kit = new LevelKit(level: 5, seed: seed);
            kit.Step(60);

            var fruits = new List<Fruit>();
            kit.World.FindAll(fruits);
            Assert.All(fruits, f => Assert.False(f.justShowed, $"seed {seed}: {f.fruitName}"));
            Assert.Equal([PanelNames.MainMenu], kit.OpenPanels());
        }
    }

    [Fact]
    public void A_press_in_the_frame_a_reloaded_level_arrives_leaves_it_waiting_for_the_menus_press()
    {
        using var kit = new LevelKit(level: 0, seed: 2);
        kit.TapEmptySpot();
        kit.Player.Fail();
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));
        var button = kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel.FindInDescendants<Button>()!;
        // Kept to compare by reference: once PlayerController.Instance is another object, the
        // reloaded scene has replaced the character.
        var previous = kit.Player;

        // The finger comes down again exactly when the new scene comes in.
        var finger = new PressOnArrival(kit.Finger, () => PlayerController.Instance != previous, new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f));
        kit.World.Input.Source = finger;
        kit.Tap(button);
        kit.StepUntil(() => finger.Pressed);
        kit.Finger.Release();
        kit.Step(30);

        Assert.Equal([PanelNames.MainMenu], kit.OpenPanels());
        Assert.True(kit.Player.isStart);
        Assert.False(kit.Manager.canTimeDecrease);

        kit.TapEmptySpot();
        Assert.Equal([PanelNames.InGame], kit.OpenPanels());
        Assert.True(kit.Manager.canTimeDecrease);
        Assert.True(kit.Panels.joystick.Entity.ActiveSelf);
    }

    [Fact]
    public void A_click_faster_than_a_frame_starts_play_and_presses_buttons()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.Finger.Tap(new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f));
        kit.Step();
        Assert.Equal([PanelNames.InGame], kit.OpenPanels());
        Assert.True(kit.Manager.canTimeDecrease);

        kit.Player.Fail();
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));
        var button = kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel.FindInDescendants<Button>()!;
        kit.Finger.Tap(button.ScreenRect.Center);
        kit.Step();
        // The button refuses presses after a single frame, which shows the click was taken
        // although press and release fell between two frames.
        Assert.False(button.Interactable);
        kit.StepUntil(() => kit.IsOpen(PanelNames.MainMenu));
    }

    /// <summary>The scripted finger, which presses by itself in the first frame that <paramref name="arrived"/> holds.</summary>
    private sealed class PressOnArrival(ScriptedInput finger, Func<bool> arrived, Vector2 at) : IInputSource
    {
        public bool Pressed { get; private set; }

        public void Read(InputFrame frame, World world)
        {
            // The press is set before the finger is read below, so it counts in this same frame.
            // Pressed latches it, because arrived() goes on holding in later frames and would
            // otherwise press again.
            if (!Pressed && arrived())
            {
                Pressed = true;
                finger.Press(at);
            }

            finger.Read(frame, world);
        }
    }
}
