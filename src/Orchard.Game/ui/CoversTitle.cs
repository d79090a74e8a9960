using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// On a screen that can be opened from the title: while it shows, the title gives way (so a press on the screen
/// never starts the level behind it, and the title's own keys rest), and it comes back when the screen closes.
/// Opened over any other panel, the screen leaves it alone.
/// </summary>
public sealed class CoversTitle : Component
{
    private bool hidTitle;

    protected override void OnActivated()
    {
        if (UIManager.Instance is { } ui && ui.IsOpen(PanelNames.MainMenu))
        {
            ui.ClosePanel(PanelNames.MainMenu);
            hidTitle = true;
        }
    }

    protected override void OnDeactivated()
    {
        if (!hidTitle)
        {
            return;
        }

        hidTitle = false;
        if (UIManager.Instance is { IsDestroyed: false } ui && !ui.IsOpen(PanelNames.InGame))
        {
            ui.OpenPanel(PanelNames.MainMenu);
        }
    }
}
