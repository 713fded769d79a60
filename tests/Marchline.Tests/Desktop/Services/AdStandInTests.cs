using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Services;

/// <summary>Rewarded videos end to end: the ad manager, the desktop's stand-in for the SDK and its card, played through taps.</summary>
public sealed class AdStandInTests : FrameworkFixture, IDisposable
{
    private readonly DataDir _dir = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Queue<bool> _flakyFails = new();
    private readonly List<double> _loadTimes = [];
    /// <summary>
    /// Set by Start, as is _ads; both are null until a test has called it.
    /// </summary>
    private DesktopAdMediation _sdk = null!;
    private AdManager _ads = null!;
    private int _watched;
    private int _failed;

    /// <summary>
    /// The order matters: the settings file must exist before it is loaded, and the platform's
    /// services must be in place before the AdManager component is created and begins to use them.
    /// </summary>
    private void Start(string fill, float countdown = 5f)
    {
        // In this raw string only doubled braces interpolate, so the single ones are the JSON's
        // own. The invariant culture keeps a decimal point in the number, where a comma from the
        // machine's locale would break the JSON.
        _dir.WriteSettings($$"""{ "ads": { "fill": "{{fill}}", "countdownSeconds": {{countdown.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        DesktopServices.Install(World, _dir.FileSystem, _clock);
        var settings = DesktopSettings.Load(_dir.FileSystem, _clock);
        _sdk = new DesktopAdMediation(World, settings, () => _flakyFails.Count > 0 && _flakyFails.Dequeue());
        _sdk.RewardedAdLoadFailed += (_, _) => { };
        // The manager gets the wrapper, so its loads are timed; calls a test makes on _sdk
        // directly are not.
        Platform.AdMediation = new LoadTimer(_sdk, () => _loadTimes.Add(World.Time.Time));
        Platform.Device = Device;
        _ads = World.CreateNode("AdManager").AddComponent<AdManager>();
        // At 60 frames a second this is about 0.67 s, enough for the first half-second load to
        // finish or fail.
        Frames(40);
    }

    private void Watch() => _ads.ShowVideo(() => _watched++, () => _failed++);

    /// <summary>
    /// Looked up afresh on each use, and only usable while the card is up, since the node is taken
    /// to be there.
    /// </summary>
    private Node Close => World.UI.Find(RewardedVideoCard.CLOSE_NAME).Node!;

    /// <summary>
    /// Counts 60 frames to the second and rounds to whole frames: 5.1 s becomes 306.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_video_watched_to_the_end_and_closed_pays_once_the_turn_after_the_close()
    {
        Start("always");
        Assert.True(_ads.IsVideoAvailable());
        var game = Element("Claim", Popups.Popup3, new Vector2(400f, 200f));

        Watch();
        Frames(1);
        Assert.True(RewardedVideoCard.IsShowing);
        Assert.Equal(UIElementState.Visible, World.UI.Find(RewardedVideoCard.CLOSE_NAME).State);
        Assert.Equal(UIElementState.Covered, World.UI.Inspect(game.Node).State);
        Assert.False(_ads.IsVideoAvailable());
        Seconds(5.1f);
        Assert.Equal(0, _watched);

        // The position is kept because the card will be gone when the second tap has to land on
        // the same spot.
        var at = CentreOf(Close);
        PointerAt(true, at);
        PointerAt(false, at);
        Assert.False(RewardedVideoCard.IsShowing);
        // The card is already hidden here but the reward callback has not run; it comes with the
        // next frame.
        Assert.Equal(0, _watched);
        Frames(1);
        Assert.Equal(1, _watched);

        // the next video loads at once, and a second tap where the close was pays nothing
        PointerAt(true, at);
        PointerAt(false, at);
        Seconds(1f);
        Assert.Equal(1, _watched);
        Assert.Equal(0, _failed);
        Assert.True(_ads.IsVideoAvailable());
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad received reward");
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad revenue paid");
    }

    /// <summary>
    /// Both times fall short of the 5 s countdown, one early and one just before the end. An early
    /// close counts as neither watched nor failed, so both counters stay at zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4.8f)]
    public void A_video_closed_before_its_countdown_ends_pays_nothing_and_the_next_one_loads(float watchedFor)
    {
        Start("always");
        Watch();
        Seconds(watchedFor);
        Tap(Close);
        Seconds(7f);

        Assert.Equal(0, _watched);
        Assert.Equal(0, _failed);
        Assert.DoesNotContain(LogLines, l => l.Line == "Rewarded ad received reward");
        Assert.True(_ads.IsVideoAvailable());
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left_and_a_tap_on_the_advert_is_a_click()
    {
        // The label rounds the time left up: 3 s less one frame still reads 3, and about 1.5 s
        // left reads 2. The later two seconds bring the total past 3 s, when the label changes to
        // the earned text and the bar is full, yet the card stays until it is closed.
        Start("always", countdown: 3f);
        Watch();
        Frames(1);
        var card = _sdk.Card!;
        var bar = card._progressFill!;
        Assert.Equal("Reward in 3", card._txtCountdown.Text);
        Assert.InRange(bar.SizeDelta.X, 0f, RewardedVideoCard.PROGRESS_WIDTH * 0.05f);
        Seconds(1.5f);
        Assert.Equal("Reward in 2", card._txtCountdown.Text);
        // the bar fills with the time played, halfway at half the countdown
        Assert.Equal(RewardedVideoCard.PROGRESS_WIDTH * 0.5f, bar.SizeDelta.X, RewardedVideoCard.PROGRESS_WIDTH * 0.03f);
        Tap(World.UI.Find("AdPicture").Node!);
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad clicked");
        Seconds(2f);
        Assert.Equal(RewardedVideoCard.EARNED_TEXT, card._txtCountdown.Text);
        Assert.Equal(RewardedVideoCard.PROGRESS_WIDTH, bar.SizeDelta.X);
        Assert.True(RewardedVideoCard.IsShowing);
    }

    [Fact]
    public void The_video_stands_still_while_the_player_is_away_from_the_game()
    {
        Start("always", countdown: 3f);
        Watch();
        Seconds(1.5f);
        ApplicationEvents.Focus(World, false);
        // Had these ten seconds counted, the 3 s video would have ended. Only the 1.5 s before and
        // the 1.6 s after are played, 3.1 s in all, which is just enough to earn the reward.
        Seconds(10f);
        ApplicationEvents.Focus(World, true);
        Assert.Equal("Reward in 2", _sdk.Card!._txtCountdown.Text);
        Seconds(1.6f);
        Tap(Close);
        Frames(1);
        Assert.Equal(1, _watched);
    }

    [Fact]
    public void With_fill_never_the_player_gets_no_videos_and_the_loads_back_off()
    {
        Start("never");
        // Four requests give three gaps. With waits of 2, 4 and 8 s and half a second per failing
        // load, they come at about 0, 2.5, 7 and 15.5 s after the first.
        while (_loadTimes.Count < 4)
        {
            World.Step(FRAME);
        }
        // a load takes half a second to fail, then the wait
        var gaps = _loadTimes.Zip(_loadTimes.Skip(1), (a, b) => b - a - DesktopAdMediation.LOAD_SECONDS).ToList();
        Assert.Equal(3, gaps.Count);
        // Rounding to a tenth of a second absorbs the odd frame by which a load can start late.
        Assert.Equal([2.0, 4.0, 8.0], gaps.Select(g => Math.Round(g * 10) / 10));

        Watch();
        Frames(1);
        Assert.Equal(1, _failed);
        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);
        Assert.False(RewardedVideoCard.IsShowing);
    }

    [Fact]
    public void With_flaky_fill_failed_loads_back_off_and_a_success_resets_the_wait()
    {
        _flakyFails.Enqueue(true);
        _flakyFails.Enqueue(true);
        Start("flaky");
        // The first load fails at 0.5 s and is retried at 2.5 s; that one fails at 3 s and is
        // retried at 7 s, and the third succeeds at 7.5 s. These 8 s, on top of the frames run by
        // Start, reach past that.
        Seconds(2.5f + 4.5f + 1f);
        Assert.True(_ads.IsVideoAvailable());
        Assert.Equal(3, _loadTimes.Count);
        Assert.Equal(0, _ads.MediationSdk.rewardedRetryAttempt);

        // Queued before the video is shown, so that the load following its close is the one that
        // fails.
        _flakyFails.Enqueue(true);
        Watch();
        Frames(1);
        Tap(Close);
        Seconds(0.6f);
        Assert.Equal(1, _ads.MediationSdk.rewardedRetryAttempt);
        int loads = _loadTimes.Count;
        // The failure came about 0.5 s after the close, and a reset back-off waits 2 s, so the
        // retry is due near 2.5 s. The checks at 2.4 s and 2.7 s sit on either side of it; a wait
        // carried over from the earlier failures would be longer and miss the second.
        Seconds(1.8f);
        Assert.Equal(loads, _loadTimes.Count);
        Seconds(0.3f);
        Assert.Equal(loads + 1, _loadTimes.Count);
    }

    [Fact]
    public void A_show_with_nothing_loaded_reports_a_display_failure_and_loads_again()
    {
        Start("always");
        _sdk.ShowRewardedAd(AdSettings.Current.RewardedAdUnitId);
        // The first call used the loaded video. This one names a unit with nothing ready, so it is
        // reported as a display failure while the first card stays up.
        _sdk.ShowRewardedAd("ffffffffffffffff");
        Frames(1);
        Assert.True(RewardedVideoCard.IsShowing);
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad failed to display with error code: " + DesktopAdMediation.ERROR_NOT_READY);
    }

    [Fact]
    public void A_wrong_ad_unit_or_a_missing_key_never_loads_a_video()
    {
        Start("always");
        var loadFailures = new List<string>();
        var bare = new DesktopAdMediation(World, DesktopSettings.Load(_dir.FileSystem, _clock));
        bare.RewardedAdLoadFailed += (_, code) => loadFailures.Add(code);
        // A load that succeeded would add an extra entry and break the exact list compared at the
        // end.
        bare.RewardedAdLoaded += unit => loadFailures.Add("loaded");
        bare.LoadRewardedAd(AdSettings.Current.RewardedAdUnitId);
        bare.Initialize();
        Frames(1);
        bare.LoadRewardedAd(AdSettings.Current.RewardedAdUnitId);
        // Longer than the half second a load takes, so this failure arrives before the key is set
        // and the next case begins.
        Seconds(0.6f);
        bare.SetSdkKey(AdSettings.Current.SdkKey);
        bare.LoadRewardedAd("ffffffffffffffff");
        Seconds(0.6f);

        Assert.Equal([DesktopAdMediation.ERROR_NOT_INITIALIZED, DesktopAdMediation.ERROR_INVALID_SDK_KEY, DesktopAdMediation.ERROR_INVALID_AD_UNIT], loadFailures);
    }

    /// <summary>
    /// Takes over the interface call so that the data directory is removed too. The plain Dispose()
    /// is the inherited method, not this one, so it does not call itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        _dir.Dispose();
        Dispose();
    }

    /// <summary>Passes everything to the SDK and notes when each load is asked for.</summary>
    private sealed class LoadTimer(IAdMediation inner, Action onLoad) : IAdMediation
    {
        /// <summary>
        /// Subscribers are attached straight to the inner service, so its events reach them without
        /// passing through this class.
        /// </summary>
        public event Action? Initialized { add => inner.Initialized += value; remove => inner.Initialized -= value; }

        public event Action<string>? RewardedAdLoaded { add => inner.RewardedAdLoaded += value; remove => inner.RewardedAdLoaded -= value; }

        public event Action<string, string>? RewardedAdLoadFailed { add => inner.RewardedAdLoadFailed += value; remove => inner.RewardedAdLoadFailed -= value; }

        public event Action<string, string>? RewardedAdDisplayFailed { add => inner.RewardedAdDisplayFailed += value; remove => inner.RewardedAdDisplayFailed -= value; }

        public event Action<string>? RewardedAdDisplayed { add => inner.RewardedAdDisplayed += value; remove => inner.RewardedAdDisplayed -= value; }

        public event Action<string>? RewardedAdClicked { add => inner.RewardedAdClicked += value; remove => inner.RewardedAdClicked -= value; }

        public event Action<string>? RewardedAdHidden { add => inner.RewardedAdHidden += value; remove => inner.RewardedAdHidden -= value; }

        public event Action<string>? RewardedAdReceivedReward { add => inner.RewardedAdReceivedReward += value; remove => inner.RewardedAdReceivedReward -= value; }

        public event Action<string>? RewardedAdRevenuePaid { add => inner.RewardedAdRevenuePaid += value; remove => inner.RewardedAdRevenuePaid -= value; }

        public void SetSdkKey(string sdkKey) => inner.SetSdkKey(sdkKey);

        public void Initialize() => inner.Initialize();

        public void LoadRewardedAd(string adUnitId)
        {
            // Noted before the call is passed on, so a request counts whether or not the load
            // succeeds.
            onLoad();
            inner.LoadRewardedAd(adUnitId);
        }

        public bool IsRewardedAdReady(string adUnitId) => inner.IsRewardedAdReady(adUnitId);

        public void ShowRewardedAd(string adUnitId) => inner.ShowRewardedAd(adUnitId);
    }
}
