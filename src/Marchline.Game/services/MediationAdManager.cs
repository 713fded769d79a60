using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Talks to the ad mediation SDK for the rewarded placement: keeps one video loaded, reloading after every show
/// or failure (backing off 2, 4, … 64 seconds while loads fail), shows it, and runs the caller's success callback
/// one main-loop turn after the video was closed, and only when the SDK reported the reward before that.
/// </summary>
public sealed class MediationAdManager
{
    public const int MAX_BACKOFF_EXPONENT = 6;

    private readonly AdManager _owner;
    private readonly Action _load;
    private readonly Action _checkRewardLater;
    private readonly Action _onInitialized;
    private readonly Action<string> _onLoaded;
    private readonly Action<string, string> _onLoadFailed;
    private readonly Action<string, string> _onDisplayFailed;
    private readonly Action<string> _onDisplayed;
    private readonly Action<string> _onClicked;
    private readonly Action<string> _onHidden;
    private readonly Action<string> _onReceivedReward;
    private readonly Action<string> _onRevenuePaid;
    private IAdMediation? _sdk;
    private bool _rewardedSubscribed;

    /// <summary>The success callback of the video being shown; replaced at each show.</summary>
    public Action? OnReward;

    private bool _isFinishWatchAds;

    /// <summary>Consecutive failed loads; 0 after a load succeeds.</summary>
    public int rewardedRetryAttempt;

    private bool _isAwaitingVideo;

    public MediationAdManager(AdManager owner)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _load = LoadRewardedAd;
        _checkRewardLater = CheckRewardNow;
        _onInitialized = OnSdkInitialized;
        _onLoaded = OnRewardedAdLoadedEvent;
        _onLoadFailed = OnRewardedAdLoadFailedEvent;
        _onDisplayFailed = OnRewardedAdFailedToDisplayEvent;
        _onDisplayed = OnRewardedAdDisplayedEvent;
        _onClicked = OnRewardedAdClickedEvent;
        _onHidden = OnRewardedAdHiddenEvent;
        _onReceivedReward = OnRewardedAdReceivedRewardEvent;
        _onRevenuePaid = OnRewardedAdRevenuePaidEvent;
    }

    /// <summary>The SDK has reported the reward for the video being shown.</summary>
    public bool IsFinishWatchAds => _isFinishWatchAds;

    private static string AdUnitId => AdSettings.Current.RewardedAdUnitId;

    /// <summary>Subscribes to the SDK's start, gives it the key and starts it.</summary>
    public void Init()
    {
        try
        {
            _sdk = Platform.AdMediation;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Rewarded ads are off: {e.Message}");
            return;
        }
        _sdk.Initialized += _onInitialized;
        _sdk.SetSdkKey(AdSettings.Current.SdkKey);
        _sdk.Initialize();
    }

    private void OnSdkInitialized()
    {
        Log.Debug("Ad mediation SDK initialised");
        InitializeRewardedAds();
    }

    /// <summary>Subscribes to the eight rewarded notifications and loads the first video.</summary>
    public void InitializeRewardedAds()
    {
        if (_sdk is null)
        {
            return;
        }
        if (!_rewardedSubscribed)
        {
            _rewardedSubscribed = true;
            _sdk.RewardedAdLoaded += _onLoaded;
            _sdk.RewardedAdLoadFailed += _onLoadFailed;
            _sdk.RewardedAdDisplayFailed += _onDisplayFailed;
            _sdk.RewardedAdDisplayed += _onDisplayed;
            _sdk.RewardedAdClicked += _onClicked;
            _sdk.RewardedAdHidden += _onHidden;
            _sdk.RewardedAdReceivedReward += _onReceivedReward;
            _sdk.RewardedAdRevenuePaid += _onRevenuePaid;
        }
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => _sdk?.LoadRewardedAd(AdUnitId);

    public bool IsRewardedAdReady() => _sdk is not null && _sdk.IsRewardedAdReady(AdUnitId);

    /// <summary>Shows the ready video, to run <paramref name="onReward"/> after it; does nothing when none is ready.</summary>
    public void ShowRewardedAd(Action onReward)
    {
        if (_sdk is null || !_sdk.IsRewardedAdReady(AdUnitId))
        {
            return;
        }
        OnReward = onReward;
        _isFinishWatchAds = false;
        _isAwaitingVideo = true;
        _sdk.ShowRewardedAd(AdUnitId);
    }

    /// <summary>A video was shown and its reward is not decided yet (until one main-loop turn after it closed).</summary>
    public bool IsAwaitingVideo => _isAwaitingVideo;

    /// <summary>The delay before the next load after <paramref name="failures"/> failures in a row: 2, 4, … 64 seconds.</summary>
    public static double RetryDelaySeconds(int failures) => Math.Pow(2, Math.Clamp(failures, 0, MAX_BACKOFF_EXPONENT));

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Log.Debug("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, string errorCode)
    {
        if (rewardedRetryAttempt < int.MaxValue)
        {
            rewardedRetryAttempt++;
        }
        double delay = RetryDelaySeconds(rewardedRetryAttempt);
        Log.Debug("Rewarded ad failed to load with error code: " + errorCode);
        _owner.World.Timers.After(delay, _load, realTime: false, owner: _owner);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, string errorCode)
    {
        Log.Debug("Rewarded ad failed to display with error code: " + errorCode);
        _isAwaitingVideo = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) => Log.Debug("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId) => Log.Debug("Rewarded ad clicked");

    private void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        _isFinishWatchAds = true;
        Log.Debug("Rewarded ad received reward");
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId) => Log.Debug("Rewarded ad revenue paid");

    private void OnRewardedAdHiddenEvent(string adUnitId)
    {
        CheckReward();
        Log.Debug("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    /// <summary>Decides on the reward one main-loop turn later, so a reward reported just after the close still counts.</summary>
    public void CheckReward() => _owner.Post(_checkRewardLater);

    private void CheckRewardNow()
    {
        bool awaited = _isAwaitingVideo;
        _isAwaitingVideo = false;
        if (!_isFinishWatchAds)
        {
            // closed before the end: say why nothing came (once, even if the close is reported twice)
            if (awaited)
            {
                Toast.Show(AdManager.WATCH_TO_THE_END, false);
            }
            return;
        }
        // one reward per watched video, even if the SDK reports the close twice
        _isFinishWatchAds = false;
        OnReward?.Invoke();
    }

    /// <summary>Lets go of the SDK's notifications (the manager's scene is going away).</summary>
    internal void Release()
    {
        if (_sdk is null)
        {
            return;
        }
        _sdk.Initialized -= _onInitialized;
        if (_rewardedSubscribed)
        {
            _rewardedSubscribed = false;
            _sdk.RewardedAdLoaded -= _onLoaded;
            _sdk.RewardedAdLoadFailed -= _onLoadFailed;
            _sdk.RewardedAdDisplayFailed -= _onDisplayFailed;
            _sdk.RewardedAdDisplayed -= _onDisplayed;
            _sdk.RewardedAdClicked -= _onClicked;
            _sdk.RewardedAdHidden -= _onHidden;
            _sdk.RewardedAdReceivedReward -= _onReceivedReward;
            _sdk.RewardedAdRevenuePaid -= _onRevenuePaid;
        }
        _sdk = null;
    }
}
