/*
 * Keys the scene's audio sources; SoundManager.TryPlaySound matches these names exactly.
 */
namespace Orchard.Game;

/// <summary>The named sounds.</summary>
public enum SoundTrigger
{
    CorrectAnswer = 0,
    WrongAnswer = 1,
    LevelFailed = 2,
    LevelWon = 3,
    Revive = 4,
}
