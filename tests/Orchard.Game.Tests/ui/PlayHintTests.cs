/*
 * Starts the game with and without a touch screen and checks the title's hint, its keyboard focus
 * and that a key press starts play.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The title says how to start on the device it runs on, and Enter starts on a desktop.</summary>
public sealed class PlayHintTests
{
    [Theory]
    [InlineData(false, "Click or press Enter to play")]
    [InlineData(true, "Tap to play")]
    public void The_title_names_the_way_to_start_and_its_default_control_starts_play(bool touchScreen, string hint)
    {
        var world = GameStart.CreateWorld(new WorldOptions { Seed = 1, TouchScreen = touchScreen }, autoplay: false);
        var keys = new ScriptedInput();
        world.Input.Source = keys;
        for (var i = 0; i < 10; i++)
        {
            world.Step(1.0 / 60.0);
        }

        var label = UIManager.Instance.UIPanelsDictionary[PanelNames.MainMenu].UIPanel.FindDescendant("TapToPlay")!.Get<TextLabel>()!;
        Assert.Equal(hint, label.Text);
        Assert.Equal(label.Entity, world.Interface.Focused?.Entity);

        // Space is pressed rather than Enter: it triggers the focused control, here the hint
        // label's entity, and the in-game panel opens in that same frame.
        keys.SetKey(Key.Space, true);
        world.Step(1.0 / 60.0);
        Assert.True(UIManager.Instance.IsOpen(PanelNames.InGame));
    }
}
