/*
 * Selects Reward.ApplyReward's path: Unique runs its own callback first, Coins throws, Default
 * runs only AfterRewardGivenAction.
 */
namespace Orchard.Game;

public enum RewardType
{
    Default = 0,
    Coins = 1,
    Unique = 2,
}
