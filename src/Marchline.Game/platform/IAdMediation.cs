namespace Marchline.Game;

/// <summary>
/// The ad mediation SDK, rewarded videos only. Every call that takes an ad-unit id addresses that placement.
/// Notifications are delivered on the main thread. The error code is the SDK's own; the game only prints it.
/// </summary>
public interface IAdMediation
{
    /// <summary>The SDK has finished initialising.</summary>
    event Action? Initialized;

    event Action<string>? RewardedAdLoaded;

    event Action<string, string>? RewardedAdLoadFailed;

    event Action<string, string>? RewardedAdDisplayFailed;

    event Action<string>? RewardedAdDisplayed;

    event Action<string>? RewardedAdClicked;

    /// <summary>The video was closed, watched to the end or not.</summary>
    event Action<string>? RewardedAdHidden;

    event Action<string>? RewardedAdReceivedReward;

    event Action<string>? RewardedAdRevenuePaid;

    /// <summary>Set before <see cref="Initialize"/>; a build setting, never shown or logged.</summary>
    void SetSdkKey(string sdkKey);

    void Initialize();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);
}
