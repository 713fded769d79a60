/*
 * Stands in for the ad SDK in tests, recording what the game asks and raising events only when a
 * Raise method is called. Loading and showing therefore never answer by themselves: a test calls
 * RaiseLoaded after a load, and after a show it picks which of displayed, reward, hidden or
 * failure follow and in what order. The Ready flag links the two sides.
 */
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

/// <summary>An ad SDK the test drives by hand: it writes down every call and raises the notifications it is told to.</summary>
internal sealed class FakeAdSdk(Func<double> clock) : IAdMediation
{
    public List<string> Calls { get; } = [];

    /// <summary>Game seconds at which each load was asked for.</summary>
    public List<double> LoadTimes { get; } = [];

    public bool Ready { get; set; }

    public string? SdkKey { get; private set; }

    public event Action? Initialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, string>? RewardedAdLoadFailed;

    public event Action<string, string>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdReceivedReward;

    public event Action<string>? RewardedAdRevenuePaid;

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add("key");
    }

    public void Initialize() => Calls.Add("initialize");

    public void LoadRewardedAd(string adUnitId)
    {
        Calls.Add("load " + adUnitId);
        // The time comes from the clock passed in, so retry delays can be checked in game time.
        LoadTimes.Add(clock());
    }

    public bool IsRewardedAdReady(string adUnitId) => Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        Calls.Add("show " + adUnitId);
        // A shown ad is used up; Ready stays false until RaiseLoaded or the test sets it again.
        Ready = false;
    }

    public void RaiseInitialized() => Initialized?.Invoke();

    public void RaiseLoaded()
    {
        // Set before the event, so a handler asking IsRewardedAdReady already gets true.
        Ready = true;
        RewardedAdLoaded?.Invoke(AdUnit);
    }

    public void RaiseLoadFailed(string code = "NoFill") => RewardedAdLoadFailed?.Invoke(AdUnit, code);

    public void RaiseDisplayFailed(string code = "Internal") => RewardedAdDisplayFailed?.Invoke(AdUnit, code);

    public void RaiseDisplayed()
    {
        RewardedAdDisplayed?.Invoke(AdUnit);
        RewardedAdRevenuePaid?.Invoke(AdUnit);
    }

    public void RaiseClicked() => RewardedAdClicked?.Invoke(AdUnit);

    public void RaiseReward() => RewardedAdReceivedReward?.Invoke(AdUnit);

    public void RaiseHidden() => RewardedAdHidden?.Invoke(AdUnit);

    public static string AdUnit => AdSettings.Current.RewardedAdUnitId;
}
