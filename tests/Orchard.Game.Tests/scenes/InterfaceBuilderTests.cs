/*
 * Checks the built interface in two ways: through a running game, for toggles, panels, reloads and
 * the start of play, and by geometry, for widgets that must fit the reference screen. Most tests
 * get the UIManager singleton from Play, after the game has started and stepped a few frames. They
 * then compare its pictures and texts with the settings on GameManager, the stored preferences and
 * the world's audio. One layout test builds the interface alone in a bare World and needs no game.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class InterfaceBuilderTests
{
    /// <summary>
    /// The UIManager belongs to the running game, so the caller must keep the fixture alive while
    /// using it.
    /// </summary>
    private static UIManager Play(GameFixture game)
    {
        game.StartGame();
        game.Steps(3);
        return UIManager.Instance;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Toggling_twice_restores_the_setting_and_its_picture(bool sound)
    {
        using var game = new GameFixture();
        var ui = Play(game);
        var settings = GameManager.Instance;
        var image = sound ? ui.soundImage : ui.vibrationImage;
        Action toggle = sound ? ui.ToggleSound : ui.ToggleVibration;
        bool Setting() => sound ? settings.SoundOn : settings.VibrationOn;
        // Both settings must start on; the two toggles below rely on it.
        Assert.Same(ui.onSprite, image.Picture);

        toggle();
        Assert.False(Setting());
        Assert.Same(ui.offSprite, image.Picture);
        // Only the sound toggle may pause audio: in the vibration case the expected value is
        // false.
        Assert.Equal(sound, game.World.Audio.Paused);

        toggle();
        Assert.True(Setting());
        Assert.Same(ui.onSprite, image.Picture);
        Assert.False(game.World.Audio.Paused);
        // Reads the stored preference too, as the setting in memory could be right while the saved
        // one is stale.
        Assert.Equal(1, game.World.Preferences.GetInt(sound ? GameManager.SoundOnKey : GameManager.VibrationOnKey));
    }

    [Fact]
    public void Tapping_the_sound_toggle_on_the_main_menu_turns_sound_off_and_play_still_waits()
    {
        using var kit = new LevelKit(0, seed: 3);
        Assert.True(kit.IsOpen(PanelNames.MainMenu));

        // A press on a control is for the control: the level keeps waiting for a press on the field.
        kit.Tap(kit.Panels.soundImage.Entity.Parent!.Get<Button>()!);

        Assert.False(GameManager.Instance.SoundOn);
        Assert.True(kit.World.Audio.Paused);
        Assert.Same(kit.Panels.offSprite, kit.Panels.soundImage.Picture);
        Assert.Equal([PanelNames.MainMenu], kit.OpenPanels());
        // Still waiting for the press that begins play.
        Assert.True(kit.Player.isStart);
    }

    [Fact]
    public void Main_menu_shows_stored_settings_when_it_opens()
    {
        using var game = new GameFixture();
        var ui = Play(game);
        // Set directly, past the toggle, so only opening the menu can bring the picture up to
        // date.
        GameManager.Instance.VibrationOn = false;

        ui.OpenPanel(PanelNames.MainMenu, true);

        Assert.Same(ui.offSprite, ui.vibrationImage.Picture);
        Assert.Same(ui.onSprite, ui.soundImage.Picture);
        Assert.Equal("Setting Up Main Menu Scene Canvas", game.Lines.Last());
    }

    [Fact]
    public void Interface_keeps_its_camera_and_every_panel_across_reloads()
    {
        using var game = new GameFixture();
        var ui = Play(game);
        var camera = game.World.FindWithTag(Tags.UI_CAMERA);

        GameManager.Instance.ReloadLevel();
        game.Steps(3);

        Assert.Same(ui, UIManager.Instance);
        // Without this, a missing camera would pass the next check, as null is the same as null.
        Assert.NotNull(camera);
        Assert.Same(camera, game.World.FindWithTag(Tags.UI_CAMERA));
        Assert.True(camera.IsDescendantOf(ui.Entity));
        Assert.NotNull(camera.Get<Camera>());
        // One entry for each panel name, in the order of the enum; a new name without a panel
        // fails here.
        Assert.Equal(Enum.GetValues<PanelNames>(), ui.UIPanelsDictionary.Select(e => e.Key));
        Assert.All(ui.UIPanelsDictionary, e => Assert.True(e.Value.UIPanel.IsDescendantOf(ui.Entity)));
    }

    [Fact]
    public void Start_game_play_leaves_the_in_game_panel_alone_and_starts_the_level()
    {
        using var game = new GameFixture();
        var ui = Play(game);
        var level = LevelManager.Instance;
        var asked = level.GetCurrentObjective();
        Assert.Same(LevelCreator.Instance.fruitNameToFruit[asked].icon, ui.currentObjectiveImage.Picture);
        Assert.Equal("0/" + level.Objectives.Length, ui.objectiveCount.Text);
        // Put in the wrong state first, so that the \"Find\" expected below must come from
        // StartGamePlay.
        ui.findOrReturn.Text = "Return";

        ui.StartGamePlay();

        Assert.True(ui.UIPanelsDictionary[PanelNames.InGame].UIPanel.ActiveSelf);
        Assert.All(ui.UIPanelsDictionary.Where(e => e.Key != PanelNames.InGame), e => Assert.False(e.Value.UIPanel.ActiveSelf));
        Assert.True(PlayerController.Instance.controlsEnabled);
        Assert.True(level.canTimeDecrease);
        Assert.Equal("Find", ui.findOrReturn.Text);
        Assert.Equal("Setting Up Game Scene Canvas", game.Lines.Last());
    }

    [Fact]
    public void Every_widget_of_every_panel_lies_on_the_reference_screen()
    {
        var root = InterfaceBuilder.BuildInterface(out _);
        var world = new World();
        world.Spawn(root);
        var widgets = new List<Widget>();
        // Hidden widgets are included, since panels that are closed must fit as well.
        root.CollectInDescendants(widgets, includeInactive: true);

        Assert.NotEmpty(widgets);
        Assert.All(widgets, w =>
        {
            var r = w.ReferenceRect;
            // Edges may touch the border, but a widget without width or height fails.
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Max.X <= Canvas.ReferenceWidth && r.Max.Y <= Canvas.ReferenceHeight && r.Width > 0f && r.Height > 0f, $"{w.Entity.Name}: {r}");
        });
    }

    [Fact]
    public void Every_widget_of_the_screens_around_the_levels_lies_on_the_reference_screen()
    {
        using var game = new GameFixture();
        var ui = Play(game);
        var widgets = new List<Widget>();
        // These screens sit under the same root as the panels but are looked up by name. A screen
        // added to the interface is checked only once it is listed here.
        string[] screens = [ExtrasBuilder.ShopName, ProgressBuilder.AlbumName, ProgressBuilder.SeasonPageName, ProgressBuilder.SeasonChestName, ProgressBuilder.DailyGiftName];
        foreach (var name in screens)
        {
            ui.Entity.FindDescendant(name)!.CollectInDescendants(widgets, includeInactive: true);
        }

        Assert.NotEmpty(widgets);
        Assert.All(widgets, w =>
        {
            var r = w.ReferenceRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Max.X <= Canvas.ReferenceWidth && r.Max.Y <= Canvas.ReferenceHeight, $"{w.Entity.Name}: {r}");
        });
    }
}
