/*
 * Lets autoplay win a level while a recording output takes the pulses meant for the device. The
 * recorded list must then match in order: one pick-up pulse for each objective followed by the
 * win's pulse, or nothing with vibration off.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The vibration setting drives the player's device: a shake at a pick-up and a long one at a win.</summary>
public sealed class RumbleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_level_shakes_at_each_pick_up_and_at_the_win_while_vibration_is_on(bool vibrationOn)
    {
        var world = GameStart.CreateWorld(new WorldOptions { Seed = 3 }, autoplay: true);
        var pad = new Pad();
        world.Rumble.Output = pad;
        GameManager.Instance.VibrationOn = vibrationOn;
        // Stops at the win or after 5400 frames; the assertion after the loop tells the two
        // endings apart.
        for (var frame = 0; frame < 60 * 90 && !UIManager.Instance.IsOpen(PanelNames.WinPanel); frame++)
        {
            world.Step(1.0 / 60.0);
        }

        Assert.True(UIManager.Instance.IsOpen(PanelNames.WinPanel));
        (float, float)[] expected = vibrationOn
            ? [.. Enumerable.Repeat((PickUpFeedback.Strength, PickUpFeedback.Seconds), LevelManager.Instance.Objectives.Length), (LevelResultFeedback.WinStrength, LevelResultFeedback.WinSeconds)]
            : [];
        // Wrong-fruit pulses are left out, so the result does not depend on how often autoplay
        // touches one.
        Assert.Equal(expected, pad.Pulses.Where(p => p != (WrongFruitFeedback.WrongStrength, WrongFruitFeedback.WrongSeconds)));
    }

    private sealed class Pad : IRumbleOutput
    {
        public List<(float, float)> Pulses { get; } = [];

        public void Rumble(float strength, float seconds) => Pulses.Add((strength, seconds));
    }
}
