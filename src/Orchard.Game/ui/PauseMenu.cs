using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The pause key (Escape or the gamepad's Start, unless the player bound others) pauses a level in play and shows a
/// small panel: resume, the sound and vibration settings, quit, and the list of controls. Game time stands still while it shows, so the countdown,
/// the tweens and the timed sequences wait. Only a level being played pauses: the title screen, a level that has
/// ended and the panels after it ignore the key.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The panel, hidden while the game runs.</summary>
    public Entity panel = null!;

    public ImageView soundImage = null!;
    public ImageView vibrationImage = null!;

    public bool IsPaused => panel.ActiveSelf;

    /// <summary>Whether a level is being played: the in-game panel shows and the level has not ended.</summary>
    public static bool CanPause =>
        GameManager.Instance is { } game && game.IsGameState(GameState.Playing)
        && UIManager.Instance is { } panels && panels.IsOpen(PanelNames.InGame)
        && PlayerController.Instance is { IsActive: true, canWinOrlose: true };

    public void Pause()
    {
        if (IsPaused || !CanPause)
        {
            return;
        }

        GameManager.Instance.SetGameState(GameState.Paused);
        ShowSettings();
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        panel.SetActive(false);
        GameManager.Instance.SetGameState(GameState.Playing);
    }

    /// <summary>The program's normal end: every component hears it, so progress is saved.</summary>
    public void QuitGame() => World.Quit();

    public void ToggleSound()
    {
        UIManager.Instance.ToggleSound();
        ShowSettings();
    }

    public void ToggleVibration()
    {
        UIManager.Instance.ToggleVibration();
        ShowSettings();
    }

    protected override void OnFrame()
    {
        if (!World.Input.WasActionPressed(PlayerAction.Pause))
        {
            return;
        }

        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    private void ShowSettings()
    {
        var panels = UIManager.Instance;
        panels.ShowSetting(soundImage, GameManager.Instance.SoundOn);
        panels.ShowSetting(vibrationImage, GameManager.Instance.VibrationOn);
    }
}
