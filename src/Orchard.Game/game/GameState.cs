/*
 * Names the game states that callers set and test through IGameManager.
 */
namespace Orchard.Game;

public enum GameState
{
    None = 0,
    MainMenu = 1,
    Paused = 2,
    Playing = 3,
}
