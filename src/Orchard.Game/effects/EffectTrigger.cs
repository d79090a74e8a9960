/*
 * Keys the effect templates and EffectsManager's reusable copies.
 */
namespace Orchard.Game;

/// <summary>The named visual effects.</summary>
public enum EffectTrigger
{
    PerfectMatch = 0,
    GreatMatch = 1,
    GoodMatch = 2,
    BadMatch = 3,
    LevelWon = 4,
    LevelLost = 5,
    /// <summary>
    /// Its template needs a TextLabel, or showing throws.
    /// </summary>
    FeedbackText = 6,
}
