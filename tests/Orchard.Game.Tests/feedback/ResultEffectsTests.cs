/*
 * Opens a result panel in a running level and steps four seconds of frames, comparing the effect's
 * particles with the panel's card in screen pixels after each step. Effect copies are picked from
 * the effects camera's children by name, so an entity must be named exactly as its trigger's text.
 * A running count of checked particles keeps the test from passing on an empty screen.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The win's confetti and the time-out's drizzle play over the panels but never over their cards.</summary>
public sealed class ResultEffectsTests
{
    [Theory]
    [InlineData(PanelNames.WinPanel, EffectTrigger.LevelWon)]
    [InlineData(PanelNames.FailPanel, EffectTrigger.LevelLost)]
    public void No_particle_of_the_result_is_ever_drawn_over_its_card(PanelNames panel, EffectTrigger effect)
    {
        using var kit = new LevelKit(level: 0, seed: 7);
        kit.TapEmptySpot();
        var camera = kit.World.FindWithTag(Tags.EFFECTS_CAMERA)!;
        var lens = camera.Get<Camera>()!;
        var card = kit.Panels.UIPanelsDictionary[panel].UIPanel.FindDescendant("Card")!.Get<Widget>()!;
        // The orthographic size is half the view's height in world units: a screen 1000 pixels
        // high at size 5 gives 100 pixels per unit.
        var pixelsPerUnit = kit.World.Screen.Height / (2f * lens.OrthographicSize);
        kit.Panels.OpenPanel(panel, true);

        var seen = 0;
        var systems = new List<ParticleSystem>();
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            kit.Step();
            var rect = card.ScreenRect;
            systems.Clear();
            foreach (var copy in camera.Children.Where(c => c.ActiveSelf && c.Name == effect.ToString()))
            {
                copy.CollectInDescendants(systems);
            }

            foreach (var particle in systems.SelectMany(s => s.Particles.ToArray()))
            {
                var at = lens.WorldToScreen(particle.Position);
                // A particle counts as a square reaching half its size each way. The comparisons
                // are strict, so one that just touches the card's edge passes.
                var r = particle.Size * 0.5f * pixelsPerUnit;
                var over = at.X + r > rect.X && at.X - r < rect.Max.X && at.Y + r > rect.Y && at.Y - r < rect.Max.Y;
                Assert.False(over, $"frame {frame}: a particle at {at} is over the {panel}'s card {rect}");
                seen++;
            }
        }

        Assert.True(seen > 100, "the effect showed hardly anything");
    }
}
