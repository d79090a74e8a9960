using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Pays the level's coins into its count as they are earned: a sum for each delivered fruit, and on the last one
/// a bonus for the whole seconds left on the countdown. Each level, first try or retry, starts its count at 0.
/// </summary>
public sealed class LevelEarnings : Component
{
    public const int CoinsPerDelivery = 40;

    /// <summary>One bonus coin for this many seconds left when the last fruit is delivered.</summary>
    public const float SecondsPerBonusCoin = 1f;

    public LevelManager level = null!;

    /// <summary>The win panel's count of the level's coins; it is given the texts of every number the level can pay.</summary>
    public CountingLabel? winCoins;

    private bool prepared;

    /// <summary>For the level's signal of a delivered fruit; nothing is paid for deliveries past the last.</summary>
    public void PayDelivery()
    {
        if (CoinPurse.Of(World) is not { } purse || level.objectiveIndex > level.Objectives.Length)
        {
            return;
        }

        purse.EarnInLevel(CoinSource.Delivery, CoinsPerDelivery);
        if (level.objectiveIndex == level.Objectives.Length)
        {
            purse.EarnInLevel(CoinSource.TimeBonus, TimeBonus(level.time));
        }
    }

    public static int TimeBonus(float secondsLeft) =>
        float.IsFinite(secondsLeft) && secondsLeft > 0f ? (int)MathF.Min(secondsLeft / SecondsPerBonusCoin, 10_000f) : 0;

    protected override void OnBegin() => CoinPurse.Of(World)?.ResetLevel();

    // The win panel counts up to what the level pays: its numbers are made once the level's objectives are known,
    // while it starts, not as it ends.
    protected override void OnFrame()
    {
        if (prepared || level.Objectives.Length == 0 || CoinPurse.Of(World) is not { } purse)
        {
            return;
        }

        prepared = true;
        winCoins?.PrepareTexts(purse.LevelCoins + (level.Objectives.Length * CoinsPerDelivery) + TimeBonus(level.time));
    }
}
