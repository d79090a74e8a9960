/*
 * Checks that game moments produce their sound and effect the right number of times, including
 * across level reloads. Level builds a LevelKit and replaces the world's audio output with a
 * recorder; tests then walk the character or open panels, step frames, and compare recorded sounds
 * with the effect copies active under the effects camera. That camera and its copies outlive a
 * reload while the main camera is looked up again, which is what the reload tests rest on.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class FeedbackTests
{
    /// <summary>
    /// The caller owns the kit and has to dispose it; the tests do so with a using declaration
    /// right after unpacking the pair.
    /// </summary>
    private static (LevelKit Kit, AudioRecorder Audio) Level(int level, int seed = 7)
    {
        var kit = new LevelKit(level, seed);
        var audio = new AudioRecorder();
        kit.World.Audio.Output = audio;
        return (kit, audio);
    }

    /// <summary>Names of the effect copies showing in front of the live effects camera.</summary>
    private static string[] Effects(World world) =>
        [.. world.FindWithTag(Tags.EFFECTS_CAMERA)!.Children.Where(c => c.ActiveSelf).Select(c => c.Name)];

    [Fact]
    public void Delivering_the_asked_fruit_cheers_once()
    {
        var (kit, audio) = Level(1);
        using var _ = kit;
        kit.TapEmptySpot();
        var asked = kit.Manager.GetCurrentObjective();
        var fruit = kit.FruitOf(asked);
        // Waits for the controls as well as the fruit, because the walk to the basket cannot begin
        // while the pick-up still holds them off.
        kit.WalkTo(() => fruit.Entity.Position, () => kit.Player.hasFruit && kit.Player.controlsEnabled);
        kit.WalkTo(() => kit.Manager.basketTransform.Position, () => kit.Manager.objectiveIndex == 1);
        // The extra 120 frames leave time for a repeated cheer to show up in the count.
        kit.Step(120);

        Assert.Equal(1, audio.Count(SoundTrigger.CorrectAnswer));
        Assert.Equal(0, audio.Count(SoundTrigger.WrongAnswer));
        Assert.Contains(nameof(EffectTrigger.PerfectMatch), Effects(kit.World));
    }

    [Fact]
    public void A_fruit_of_the_wrong_kind_buzzes_once_per_lighting()
    {
        var (kit, audio) = Level(1);
        using var _ = kit;
        kit.TapEmptySpot();
        var asked = kit.Manager.GetCurrentObjective();
        // Picks a kind that is also on the objective list but is not the one asked for now, so
        // being wanted later does not make it right.
        var wrong = kit.FruitOf(kit.Manager.Objectives.First(k => k != asked));
        kit.WalkTo(() => wrong.Entity.Position, () => wrong.glow.ActiveSelf);

        // The puff shows where the fruit is seen, not in the middle of the picture.
        kit.Step();
        var puff = kit.World.FindWithTag(Tags.EFFECTS_CAMERA)!.Children.Last(c => c.ActiveSelf && c.Name == nameof(EffectTrigger.BadMatch));
        var effectsCamera = kit.World.FindWithTag(Tags.EFFECTS_CAMERA)!.Get<Camera>()!;
        // Puff and fruit are seen by different cameras, so each is projected by its own and the
        // comparison is made in screen pixels, within 2.
        var seenAt = effectsCamera.WorldToScreen(puff.Position);
        var fruitAt = kit.World.MainCamera!.WorldToScreen(wrong.Entity.Position);
        Assert.InRange(Vector2.Distance(new Vector2(seenAt.X, seenAt.Y), new Vector2(fruitAt.X, fruitAt.Y)), 0f, 2f);

        kit.Step(30);
        Assert.Equal(1, audio.Count(SoundTrigger.WrongAnswer));
        Assert.Contains(nameof(EffectTrigger.BadMatch), Effects(kit.World));

        // Sent back and dark again: nothing more until it lights up red once more.
        kit.StepUntil(() => !wrong.glow.ActiveSelf);
        // Another 60 frames after the glow goes out show that going dark does not sound the buzzer
        // a second time.
        kit.Step(60);
        Assert.Equal(1, audio.Count(SoundTrigger.WrongAnswer));
        Assert.Equal(0, audio.Count(SoundTrigger.CorrectAnswer));
    }

    [Theory]
    [InlineData(PanelNames.WinPanel, SoundTrigger.LevelWon, EffectTrigger.LevelWon)]
    [InlineData(PanelNames.FailPanel, SoundTrigger.LevelFailed, EffectTrigger.LevelLost)]
    public void A_result_panel_plays_its_moment_once_each_time_it_opens_also_after_reloads(PanelNames panel, SoundTrigger sound, EffectTrigger effect)
    {
        var (kit, audio) = Level(0);
        using var _ = kit;
        // In the second pass the sound count and the number of copies must both be 2: the reload
        // added no sound of its own, the new opening added one, and the first copy is still
        // showing.
        for (var load = 1; load <= 2; load++)
        {
            kit.Panels.OpenPanel(panel, true);
            kit.Step();

            // The copy from the load before is still playing: a quick "Next" does not cut it short.
            Assert.Equal(load, audio.Count(sound));
            Assert.Equal(Enumerable.Repeat(effect.ToString(), load), Effects(kit.World));

            GameManager.Instance.ReloadLevel();
            kit.Step(3);
        }
    }

    [Fact]
    public void The_win_confetti_plays_to_its_end_across_a_quick_next()
    {
        var (kit, _) = Level(0);
        using var __ = kit;
        var camera = kit.World.FindWithTag(Tags.EFFECTS_CAMERA)!;
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        // Held by reference so that the later checks concern this very copy, not one made again
        // after the reload.
        var confetti = camera.Children.Single(c => c.ActiveSelf);

        GameManager.Instance.ReloadLevel();
        kit.Step(60);
        Assert.True(confetti.ActiveSelf);
        Assert.Same(camera, kit.World.FindWithTag(Tags.EFFECTS_CAMERA));
        // MainCamera is read after the reload, so this proves the surviving effects camera is
        // stacked on the main camera now in use.
        Assert.Contains(camera.Get<Camera>()!, kit.World.MainCamera!.OverlayStack);

        // Surviving the reload must not make the copy permanent: it still has to end within 4
        // seconds.
        kit.StepUntil(() => !confetti.ActiveSelf, maxSeconds: 4);
    }

    [Fact]
    public void With_sound_off_the_moment_shows_but_starts_no_sound_to_burst_out_later()
    {
        var (kit, audio) = Level(0);
        using var _ = kit;
        // Sound is switched off before the panel opens, so the check is that no play is issued at
        // all, not that it is merely silent. The effect is unaffected.
        kit.Panels.ToggleSound();

        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();

        Assert.Equal(0, audio.Count(SoundTrigger.LevelWon));
        Assert.Equal([nameof(EffectTrigger.LevelWon)], Effects(kit.World));
    }

    [Fact]
    public void Effects_draw_over_the_interface_on_every_load()
    {
        var (kit, _) = Level(0);
        using var __ = kit;
        // Fetched once and reused after the reload, so the interface camera has to be the same
        // object on both loads. Inactive entities are included in the search because the camera
        // may be switched off.
        var ui = kit.Panels.Entity.FindInDescendants<Camera>(includeInactive: true)!;
        for (var load = 1; load <= 2; load++)
        {
            var stack = kit.World.MainCamera!.OverlayStack;
            var effects = kit.World.FindWithTag(Tags.EFFECTS_CAMERA)!.Get<Camera>()!;
            // A later place in the stack draws on top. The first test is needed because a missing
            // interface camera has index -1, which would pass the comparison by itself.
            Assert.True(stack.IndexOf(ui) >= 0 && stack.IndexOf(ui) < stack.IndexOf(effects), $"load {load}: effects are not stacked over the interface");

            GameManager.Instance.ReloadLevel();
            kit.Step(3);
        }
    }
}
