using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The ad mediation SDK on the desktop: a stand-in that "loads" a video after a short wait, as often as the
/// settings' fill allows, and plays it as a full-screen card of our own over the game, with a countdown and a
/// close control. It raises the SDK's notifications on the main loop at the moments a real one would: loaded or
/// load failed, displayed and revenue paid when the card appears, clicked for a tap on the advert, reward
/// received when the countdown ends, hidden when the card is closed. Closing before the end earns nothing.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    /// <summary>Real seconds a load takes.</summary>
    public const float LOAD_SECONDS = 0.5f;

    public const string ERROR_NO_FILL = "NoFill";
    public const string ERROR_INVALID_AD_UNIT = "InvalidAdUnitId";
    public const string ERROR_INVALID_SDK_KEY = "InvalidSdkKey";
    public const string ERROR_NOT_INITIALIZED = "SdkNotInitialized";
    public const string ERROR_NOT_READY = "AdNotReady";
    public const string ERROR_NO_CARD = "AdDisplayUnavailable";

    private readonly World _world;
    private readonly DesktopSettings _settings;
    private readonly Func<bool> _flakyLoadFails;
    private bool _sdkKeyValid;
    private bool _initializing;
    private bool _initialized;
    private bool _loading;
    private string _loadingUnit = "";
    private bool _loaded;
    private bool _showing;
    private RewardedVideoCard? _card;

    /// <param name="flakyLoadFails">With fill "flaky", whether the next load fails; a fixed-seed coin by default.</param>
    public DesktopAdMediation(World world, DesktopSettings settings, Func<bool>? flakyLoadFails = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (flakyLoadFails is null)
        {
            var coin = new Random(20260101);
            flakyLoadFails = () => coin.Next(2) == 0;
        }
        _flakyLoadFails = flakyLoadFails;
    }

    public event Action? Initialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, string>? RewardedAdLoadFailed;

    public event Action<string, string>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdReceivedReward;

    public event Action<string>? RewardedAdRevenuePaid;

    /// <summary>The video card is on screen.</summary>
    public bool IsShowing => _showing;

    /// <summary>The card of the video being shown, or the last one.</summary>
    public RewardedVideoCard? Card => _card;

    public void SetSdkKey(string sdkKey)
    {
        // checked when it is given: the check's first use builds its pattern, which a load ending in a run's frame must not
        _sdkKeyValid = AdSettings.IsSdkKeyForm(sdkKey);
    }

    public void Initialize()
    {
        if (_initialized || _initializing)
        {
            return;
        }
        _initializing = true;
        Post(() =>
        {
            _initializing = false;
            _initialized = true;
            Initialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        if (!_initialized)
        {
            Post(() => RewardedAdLoadFailed?.Invoke(adUnitId, ERROR_NOT_INITIALIZED));
            return;
        }
        // one load at a time, and a loaded video stays until it is shown
        if (_loading || (_loaded && adUnitId == _settings.AdUnitId))
        {
            return;
        }
        _loading = true;
        _loadingUnit = adUnitId;
        _world.Timers.After(LOAD_SECONDS, FinishLoad, realTime: true);
    }

    private void FinishLoad()
    {
        _loading = false;
        string unit = _loadingUnit;
        string? error = null;
        if (!_sdkKeyValid)
        {
            error = ERROR_INVALID_SDK_KEY;
        }
        else if (unit != _settings.AdUnitId)
        {
            error = ERROR_INVALID_AD_UNIT;
        }
        else if (_settings.AdFill == AdFill.Never || (_settings.AdFill == AdFill.Flaky && _flakyLoadFails()))
        {
            error = ERROR_NO_FILL;
        }
        if (error is not null)
        {
            RewardedAdLoadFailed?.Invoke(unit, error);
            return;
        }
        _loaded = true;
        RewardedAdLoaded?.Invoke(unit);
    }

    /// <summary>A video is loaded for this unit and not on screen.</summary>
    public bool IsRewardedAdReady(string adUnitId) => _loaded && !_showing && adUnitId == _settings.AdUnitId;

    public void ShowRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        if (!IsRewardedAdReady(adUnitId))
        {
            Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, ERROR_NOT_READY));
            return;
        }
        var card = EnsureCard();
        if (card is null)
        {
            _loaded = false;
            Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, ERROR_NO_CARD));
            return;
        }
        _loaded = false;
        _showing = true;
        card.Play(_settings.AdCountdownSeconds,
            onCompleted: () => RewardedAdReceivedReward?.Invoke(adUnitId),
            onClicked: () => RewardedAdClicked?.Invoke(adUnitId),
            onClosed: () =>
            {
                _showing = false;
                RewardedAdHidden?.Invoke(adUnitId);
            });
        Post(() =>
        {
            RewardedAdDisplayed?.Invoke(adUnitId);
            RewardedAdRevenuePaid?.Invoke(adUnitId);
        });
    }

    private RewardedVideoCard? EnsureCard()
    {
        if (_card is { IsDestroyed: false })
        {
            return _card;
        }
        var template = _world.Resources.LoadTemplate(RewardedVideoCard.TEMPLATE_PATH);
        if (template is null)
        {
            Log.Error($"ads: no video card template at \"{RewardedVideoCard.TEMPLATE_PATH}\"; the video cannot be shown");
            return null;
        }
        var node = template.Instantiate(_world);
        _world.DontDestroyOnLoad(node);
        _card = node.GetComponentInChildren<RewardedVideoCard>(includeInactive: true);
        if (_card is null)
        {
            Log.Error($"ads: \"{RewardedVideoCard.TEMPLATE_PATH}\" is not a video card");
            _world.DestroyImmediate(node);
        }
        return _card;
    }

    // notifications reach the game on the main loop, never inside the call that caused them
    private void Post(Action notification) => _world.Timers.After(0, notification, realTime: true);
}
