/*
 * Keys for UIManager's panels; its string overloads match these names exactly, case included.
 */
namespace Orchard.Game;

public enum PanelNames
{
    MainMenu = 0,
    InGame = 1,
    WinPanel = 2,
    FailPanel = 3,
}
