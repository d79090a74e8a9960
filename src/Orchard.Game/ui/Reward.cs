using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A reward: its kind and amount, the granter's callbacks, and a meter that fills towards being given.</summary>
public sealed class Reward
{
    public string rewardId;
    public RewardType type;
    public Picture? RewardImage;
    public int rewardQuantity;
    public float percantage;

    /// <summary>Added by each <see cref="IncreasePercantage"/>; meant to lie between 0 and 1.</summary>
    public float percantageIncrease;

    public Action? UniqueRewardAction;
    public Action? AfterRewardGivenAction;

    public Reward(RewardType _type, int _quantity, string _id)
    {
        type = _type;
        rewardQuantity = _quantity;
        rewardId = _id;
    }

    public Reward(RewardType _type, int _quantity, string _id, Action? _uniqueRewardAction, Action? _afterSucessAction)
        : this(_type, _quantity, _id)
    {
        UniqueRewardAction = _uniqueRewardAction;
        AfterRewardGivenAction = _afterSucessAction;
    }

    /// <summary>Applies the reward by its kind. Coin rewards have nowhere to go yet and say so.</summary>
    public void ApplyReward()
    {
        if (type == RewardType.Unique)
        {
            UniqueRewardAction?.Invoke();
        }

        if (type == RewardType.Coins)
        {
            throw new NotImplementedException("Coin rewards are not granted yet.");
        }

        AfterRewardGivenAction?.Invoke();
    }

    public void IncreasePercantage() => percantage += percantageIncrease;

    public bool EligibleToGive() => percantage >= 1f;

    public int GetPercantage() => (int)(percantage * 100f);
}
