using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The advertising facade. This build has no advertising service: showing does nothing, and only the
/// player's no-ads choice is real (the preference "NoAds").
/// </summary>
public sealed class AdManager : Component, IAdManager
{
    public const string NoAdsKey = "NoAds";

    public string IOSAppKey = string.Empty;
    public string AndroidAppKey = string.Empty;
    public bool isDebug;
    public float interstitialFrequency;
    public Reward? currentReward;

    private string APP_KEY = string.Empty;
    private float interstitialTimer;

    public static AdManager Instance => Services.OfCurrentWorld<AdManager>()!;

    /// <summary>Always true in debug mode; without a service there is no honest answer otherwise.</summary>
    public bool RewardedAvailable => isDebug ? true : throw new NotImplementedException("No rewarded-video service.");

    public bool NoAds
    {
        get => World.Preferences.GetInt(NoAdsKey, 0) != 0;
        set
        {
            World.Preferences.SetInt(NoAdsKey, value ? 1 : 0);
            World.Preferences.Flush();
        }
    }

    /// <summary>The key a service would be started with.</summary>
    internal string AppKey => APP_KEY;

    /// <summary>Real seconds since the facade started, for pacing interstitials once a service exists.</summary>
    internal float InterstitialTimer => interstitialTimer;

    public void RewardUser(Reward reward) => reward.ApplyReward();

    public void LoadBanner()
    {
    }

    public void DisplayBanner()
    {
    }

    public void DisableBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }

    public void ShowRewardedVideo(Reward reward)
    {
    }

    public void NoAdsPurchased()
    {
    }

    protected override void OnCreate()
    {
        World.Services.Register(this, ServiceRule.LongLived);
        APP_KEY = AndroidAppKey;
    }

    protected override void OnFrame() => interstitialTimer += World.Clock.RealDelta;
}
