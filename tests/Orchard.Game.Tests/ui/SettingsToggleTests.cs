/*
 * Checks the sound and vibration toggles in each place where a player can meet them. Show drives a
 * level to the wanted place and returns the entity below which the visible toggles sit: the pause
 * panel when paused, otherwise the shared top bar. The tests then look the toggles up by name
 * there, tap them at their real screen position and compare the setting with the picture shown.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The sound and vibration toggles: one behaviour and one order wherever they show.</summary>
public sealed class SettingsToggleTests
{
    public enum Place
    {
        TitleScreen,
        InPlay,
        WinPanel,
        FailPanel,
        ChestRoom,
        FortuneWheel,
        Shop,
        Paused,
    }

    /// <summary>
    /// Throws with both names when nothing is found, so a renamed entity fails with a clear
    /// message, not a null reference later on.
    /// </summary>
    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    /// <summary>A level with <paramref name="place"/> showing; returns where the toggles are that the player sees.</summary>
    private static Entity Show(LevelKit kit, Place place)
    {
        var ui = kit.Panels.Entity;
        if (place != Place.TitleScreen)
        {
            kit.TapEmptySpot();
        }

        switch (place)
        {
            // The three side rooms are reached through buttons on the win panel, so they share its
            // route. The wins for a chest visit are counted before the panel opens.
            case Place.WinPanel or Place.ChestRoom or Place.FortuneWheel or Place.Shop:
                var rounds = ui.Get<BonusRounds>()!;
                for (var i = 0; i < BonusRounds.WinsPerChestVisit; i++)
                {
                    rounds.CountWin();
                }

                kit.Panels.OpenPanel(PanelNames.WinPanel, true);
                kit.Step();
                var entry = place switch
                {
                    Place.ChestRoom => ExtrasBuilder.ChestRoomButtonName,
                    Place.FortuneWheel => ExtrasBuilder.WheelButtonName,
                    Place.Shop => "ShopButton",
                    _ => null,
                };
                // WinPanel itself has no button to tap, so its entry is null and the route stops
                // at the open panel.
                if (entry is not null)
                {
                    kit.Tap(Find(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, entry).Get<Widget>()!);
                }

                break;
            case Place.FailPanel:
                kit.Panels.OpenPanel(PanelNames.FailPanel, true);
                kit.Step();
                break;
            case Place.Paused:
                ui.FindInDescendants<PauseMenu>()!.Pause();
                kit.Step();
                return Find(ui, "PausePanel");
        }

        return Find(ui, "Settings");
    }

    [Theory]
    [InlineData(Place.TitleScreen)]
    [InlineData(Place.InPlay)]
    [InlineData(Place.WinPanel)]
    [InlineData(Place.FailPanel)]
    [InlineData(Place.ChestRoom)]
    [InlineData(Place.FortuneWheel)]
    [InlineData(Place.Shop)]
    [InlineData(Place.Paused)]
    public void Each_toggle_is_in_reach_flips_its_setting_and_shows_it(Place place)
    {
        using var kit = new LevelKit(0, seed: 3);
        var at = Show(kit, place);
        var game = GameManager.Instance;
        // The settings are passed as functions so that each check reads the current value, not one
        // captured before the tap.
        foreach (var (name, setting) in (ReadOnlySpan<(string, Func<bool>)>)[("SoundToggle", () => game.SoundOn), ("VibrationToggle", () => game.VibrationOn)])
        {
            var toggle = Find(at, name).Get<Button>()!;
            var state = Find(toggle.Entity, "State").Get<ImageView>()!;
            // The hit test may return a child drawn on top of the button, so the nearest button
            // above it is compared. Something covering the toggle would lead to another button or
            // to none.
            Assert.Same(toggle.Entity, NearestButtonEntity(kit.World.Interface.HitTest(toggle.ScreenRect.Center)));
            Assert.Equal(1f, toggle.Entity.Get<ImageView>()!.DrawnColor.A);

            // Two taps take the setting from on to off and back, which checks both pictures and
            // relies on settings that start switched on.
            kit.Tap(toggle);
            Assert.False(setting(), $"{name} at {place}");
            Assert.Same(kit.Panels.offSprite, state.Picture);
            kit.Tap(toggle);
            Assert.True(setting(), $"{name} at {place}");
            Assert.Same(kit.Panels.onSprite, state.Picture);
        }
    }

    [Fact]
    public void The_pause_panel_shows_the_toggles_in_the_top_bars_order()
    {
        using var kit = new LevelKit(0, seed: 3);
        var bar = Show(kit, Place.InPlay);
        // The same kit is reused, so the pause panel opens over the level already in play and both
        // rows can be measured.
        var pause = Show(kit, Place.Paused);

        foreach (var at in (Entity[])[bar, pause])
        {
            var vibration = Find(at, "VibrationToggle").Get<Widget>()!.ScreenRect;
            var sound = Find(at, "SoundToggle").Get<Widget>()!.ScreenRect;
            // The right edge of vibration may touch the left edge of sound but not pass it.
            Assert.True(vibration.Max.X <= sound.X, $"under {at.Name} vibration is not left of sound");
        }
    }

    /// <summary>
    /// Climbs from the hit widget through its parents and returns null when nothing was hit or no
    /// button lies above it.
    /// </summary>
    private static Entity? NearestButtonEntity(Widget? hit)
    {
        for (var e = hit?.Entity; e is not null; e = e.Parent)
        {
            if (e.Get<Button>() is not null)
            {
                return e;
            }
        }

        return null;
    }
}
