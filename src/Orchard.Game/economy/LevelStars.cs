using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Rates the level's win in stars the moment its last fruit goes in, by the time left, and keeps the level's best
/// in the player's progress at once: a level won is rated even if the game stops before its panel opens.
/// </summary>
public sealed class LevelStars : Component
{
    public LevelManager level = null!;

    /// <summary>The stars of this level's win; 0 until it is won.</summary>
    public int Earned { get; private set; }

    public static LevelStars? Of(World world) => world.Services.Get<LevelStars>();

    /// <summary>For the level's signal of a delivered fruit: the last one rates the win.</summary>
    public void RateWin()
    {
        if (Earned > 0 || level.objectiveIndex != level.Objectives.Length)
        {
            return;
        }

        Earned = StarRating.For(level.time, LevelManager.SecondsFor(level.Objectives.Length));
        PlayerProgress.Instance?.KeepBestStars(GameManager.Instance.Level, Earned);
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.PerScene);
}
