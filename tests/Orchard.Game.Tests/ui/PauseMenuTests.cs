/*
 * Plays a level through a test kit and checks what Escape and the pause panel's buttons do. Input
 * is scripted: keys and pointer are set on the kit's finger and take effect when the world is
 * stepped. Time standing still is proved by comparing the countdown and a moving entity before and
 * after many frames, and the end of a pause by both moving again.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Escape pauses a level in play: time stands still under a small panel until Escape or Resume.</summary>
public sealed class PauseMenuTests
{
    private static PauseMenu Menu(LevelKit kit) => kit.World.FindFirst<PauseMenu>()!;

    private static void PressEscape(LevelKit kit)
    {
        // The key is held for one frame and released for another, so a following call counts as a
        // new press.
        kit.Finger.SetKey(Key.Escape, true);
        kit.Step();
        kit.Finger.SetKey(Key.Escape, false);
        kit.Step();
    }

    /// <summary>
    /// Searching below the pause panel matters because the top bar has toggles with the same names.
    /// </summary>
    private static Button ButtonOf(PauseMenu menu, string name) => menu.panel.FindDescendant(name)!.Get<Button>()!;

    [Fact]
    public void Escape_in_play_stops_the_countdown_and_the_tweens_until_Escape_again()
    {
        using var kit = new LevelKit(level: 1, seed: 3);
        // A tap on an empty spot leaves the title screen and starts play, which Escape needs in
        // order to pause.
        kit.TapEmptySpot();
        kit.Step(30);
        var menu = Menu(kit);

        var mover = kit.World.Spawn(new Entity("Mover"));
        kit.World.Tweens.Move(mover, new Vector3(10f, 0f, 0f), 1f, Ease.Linear);
        // The tween must be under way but unfinished here, otherwise the last check could not see
        // it move on.
        kit.Step(6);
        PressEscape(kit);
        Assert.True(menu.IsPaused);
        Assert.True(GameManager.Instance.IsGameState(GameState.Paused));

        var time = kit.Manager.time;
        var at = mover.Position;
        kit.Step(300);
        Assert.Equal(time, kit.Manager.time);
        Assert.Equal(at, mover.Position);

        PressEscape(kit);
        Assert.False(menu.IsPaused);
        Assert.True(GameManager.Instance.IsGameState(GameState.Playing));
        kit.Step(30);
        Assert.True(kit.Manager.time < time);
        Assert.True(mover.Position.X > at.X);
    }

    [Fact]
    public void Under_the_pause_panel_a_drag_on_the_field_moves_nothing_and_Resume_plays_on()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        kit.TapEmptySpot();
        var menu = Menu(kit);
        PressEscape(kit);
        var start = kit.Player.Entity.Position;

        kit.Finger.Press(new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.2f));
        kit.Step();
        // The pointer moves 300 to the right while pressed, a drag that would bring up the
        // joystick and steer the player if it reached the field.
        kit.Finger.PointerPosition += new Vector2(300f, 0f);
        kit.Step(60);
        kit.Finger.Release();
        kit.Step();
        Assert.Equal(start, kit.Player.Entity.Position);
        Assert.False(kit.Panels.joystick.IsShown);
        Assert.True(menu.IsPaused);

        kit.Tap(ButtonOf(menu, "Resume"));
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, kit.World.Clock.Scale);
        // The pause panel must be gone and the in-game panel still open, without being opened
        // afresh by the test.
        Assert.Equal([PanelNames.InGame], kit.OpenPanels());
    }

    [Fact]
    public void Escape_does_nothing_on_the_title_screen_or_once_the_level_has_ended()
    {
        using var kit = new LevelKit(level: 0, seed: 6);
        var menu = Menu(kit);
        PressEscape(kit);
        Assert.False(menu.IsPaused);
        Assert.Equal([PanelNames.MainMenu], kit.OpenPanels());

        kit.TapEmptySpot();
        kit.Player.Fail();
        // Escape is tried twice after the failure: here, before the fail panel has opened, and
        // again once it shows.
        PressEscape(kit);
        Assert.False(menu.IsPaused);
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));
        PressEscape(kit);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, kit.World.Clock.Scale);
    }

    [Fact]
    public void The_panels_toggles_flip_the_settings_and_Quit_ends_through_the_quit_path()
    {
        using var kit = new LevelKit(level: 2, seed: 7);
        kit.TapEmptySpot();
        var menu = Menu(kit);
        PressEscape(kit);

        kit.Tap(ButtonOf(menu, "SoundToggle"));
        Assert.False(GameManager.Instance.SoundOn);
        Assert.Same(kit.Panels.offSprite, menu.soundImage.Picture);
        // One tap has to update two pictures, the pause panel's own and the one in the top bar,
        // since both show the same setting.
        Assert.Same(kit.Panels.offSprite, kit.Panels.soundImage.Picture);
        kit.Tap(ButtonOf(menu, "VibrationToggle"));
        Assert.False(GameManager.Instance.VibrationOn);
        Assert.Same(kit.Panels.offSprite, menu.vibrationImage.Picture);

        // Removing any earlier save means that the file found at the end was written by quitting.
        File.Delete(kit.Game.SavePath);
        kit.Game.Clock.Now += TimeSpan.FromMinutes(1);
        kit.Tap(ButtonOf(menu, "Quit"));
        Assert.True(kit.World.QuitRequested);
        Assert.True(File.Exists(kit.Game.SavePath));
    }
}
