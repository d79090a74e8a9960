namespace Orchard.Game;

/// <summary>What the game asks of an advertising service.</summary>
public interface IAdManager
{
    bool NoAds { get; set; }

    void LoadBanner();

    void DisplayBanner();

    void DisableBanner();

    void LoadInterstitial();

    void ShowInterstitial();

    void ShowRewardedVideo(Reward reward);

    void RewardUser(Reward reward);
}
