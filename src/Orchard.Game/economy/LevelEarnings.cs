using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Pays the level's coins into its count as they are earned: a sum for each delivered fruit, and on the last one
/// a bonus for the whole seconds left on the countdown. Each level, first try or retry, starts its count at 0.
/// </summary>
public sealed class LevelEarnings : Component
{
    public const int CoinsPerDelivery = 10;

    /// <summary>One bonus coin for this many seconds left when the last fruit is delivered.</summary>
    public const float SecondsPerBonusCoin = 2f;

    private int counted;
    private bool finished;
    private bool prepared;

    protected override void OnBegin()
    {
        if (CoinPurse.Of(World) is { } purse)
        {
            purse.ResetLevel();
        }
    }

    protected override void OnFrame()
    {
        if (finished || CoinPurse.Of(World) is not { } purse || LevelManager.Instance is not { IsDestroyed: false } level || level.World != World)
        {
            return;
        }

        if (!prepared && level.Objectives.Length > 0)
        {
            prepared = true;
            PrepareWinCount(purse, level);
        }

        while (counted < level.objectiveIndex)
        {
            counted++;
            purse.EarnInLevel(CoinSource.Delivery, CoinsPerDelivery);
        }

        if (level.Objectives.Length > 0 && counted >= level.Objectives.Length)
        {
            finished = true;
            purse.EarnInLevel(CoinSource.TimeBonus, TimeBonus(level.time));
        }
    }

    // The win panel counts up to what the level pays: its numbers are made while the level starts, not as it ends.
    private static void PrepareWinCount(CoinPurse purse, LevelManager level)
    {
        if (UIManager.Instance is { IsDestroyed: false } ui && ui.UIPanelsDictionary.TryGetValue(PanelNames.WinPanel, out var win)
            && win.UIPanel.FindInDescendants<CountingLabel>(includeInactive: true) is { } counter)
        {
            counter.PrepareTexts(purse.LevelCoins + (level.Objectives.Length * CoinsPerDelivery) + TimeBonus(level.time));
        }
    }

    public static int TimeBonus(float secondsLeft) =>
        float.IsFinite(secondsLeft) && secondsLeft > 0f ? (int)MathF.Min(secondsLeft / SecondsPerBonusCoin, 10_000f) : 0;
}
