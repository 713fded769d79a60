/*
 * Drives the rewarded-video manager against a fake ad SDK whose notifications the tests raise by
 * hand. StartUp reports the SDK as ready and, if asked, a video as loaded; Watch requests a video
 * and counts which callback runs. The fake's Calls and LoadTimes show what the manager asked of it
 * and when. Payment needs both the reward and the close notification, in either order, and comes a
 * frame after the close, so tests step frames before they count.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Services;

public sealed class AdManagerTests : FrameworkFixture
{
    public const string KEY = "k0K1-_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghijklmnopqr";
    public const string UNIT = "0123456789abcdef";

    private readonly FakeAdSdk _sdk;
    private readonly AdManager _ads;
    private int _watched;
    private int _failed;

    public AdManagerTests()
    {
        AdSettings.Current = new AdSettings(KEY, UNIT);
        // The fake reads the game clock through this delegate, so its LoadTimes are in game
        // seconds and follow the time scale.
        _sdk = new FakeAdSdk(() => World.Time.Time);
        // Settings and SDK are in place before the manager exists, because its first frame already
        // sends the key and starts the SDK.
        Platform.AdMediation = _sdk;
        _ads = World.CreateNode("AdManager").AddComponent<AdManager>();
        Frames(1);
    }

    /// <summary>
    /// Raising the initialised notification makes the manager ask for its first video. Without a
    /// loaded notification that request stays open, which is how tests get a game with no video
    /// ready.
    /// </summary>
    private void StartUp(bool withVideo = true)
    {
        _sdk.RaiseInitialized();
        if (withVideo)
        {
            _sdk.RaiseLoaded();
        }
    }

    private void Watch() => _ads.ShowVideo(() => _watched++, () => _failed++);

    [Fact]
    public void At_start_the_key_goes_to_the_sdk_before_it_starts_and_the_first_video_is_asked_for_once_it_has()
    {
        Assert.Equal(["key", "initialize"], _sdk.Calls);
        Assert.Equal(KEY, _sdk.SdkKey);
        StartUp(withVideo: false);
        Assert.Equal(["key", "initialize", "load " + UNIT], _sdk.Calls);
        Assert.Contains(LogLines, l => l.Line == "Ad mediation SDK initialised");
        // The key is handed to the SDK but must not turn up in the log.
        Assert.DoesNotContain(LogLines, l => l.Line.Contains(KEY, StringComparison.Ordinal));
    }

    /// <summary>
    /// Either kind of connection gives the no-videos text; only an unreachable network is blamed on
    /// the internet.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, AdManager.NO_VIDEOS)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, AdManager.NO_VIDEOS)]
    [InlineData(NetworkReachability.NotReachable, AdManager.MISSING_INTERNET)]
    public void With_no_video_ready_the_player_is_told_why_the_game_runs_again_and_only_the_fail_callback_runs(NetworkReachability network, string toast)
    {
        StartUp(withVideo: false);
        Device.InternetReachability = network;
        // Zero stands for a game paused for the video. A request that cannot be served has to set
        // the scale back to 1, or the game would stay frozen.
        World.Time.TimeScale = 0f;

        Watch();
        Frames(2);

        Assert.Equal(1, _failed);
        Assert.Equal(0, _watched);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(toast, Toast.ShownText);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_caller_without_a_fail_callback_sees_only_the_toast()
    {
        StartUp(withVideo: false);
        _ads.ShowVideo(() => _watched++);
        Frames(2);
        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);
        Assert.Equal(0, _watched);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_once_one_turn_after_it_was_closed_and_a_new_one_is_asked_for_at_once()
    {
        StartUp();
        Assert.True(_ads.IsVideoAvailable());
        Watch();
        Assert.Contains("show " + UNIT, _sdk.Calls);
        _sdk.RaiseDisplayed();
        _sdk.RaiseClicked();
        Frames(10);
        _sdk.RaiseReward();
        Frames(10);
        // The reward has arrived but the video is still open, so nothing is paid yet.
        Assert.Equal(0, _watched);
        int loadsBefore = _sdk.LoadTimes.Count;

        _sdk.RaiseHidden();
        Assert.Equal(0, _watched);
        // The next load goes out within the close notification itself, while the payment waits for
        // the following frame.
        Assert.Equal(loadsBefore + 1, _sdk.LoadTimes.Count);
        Frames(1);
        Assert.Equal(1, _watched);

        // a second close notification for the same video pays nothing more
        _sdk.RaiseHidden();
        Frames(3);
        Assert.Equal(1, _watched);
        Assert.Equal(0, _failed);
        string[] lines = ["Rewarded ad loaded", "Rewarded ad displayed", "Rewarded ad revenue paid", "Rewarded ad clicked", "Rewarded ad received reward", "Rewarded ad dismissed"];
        Assert.All(lines, line => Assert.Contains(LogLines, l => l.Line == line));
    }

    [Fact]
    public void A_reward_reported_just_after_the_close_still_counts()
    {
        StartUp();
        Watch();
        _sdk.RaiseHidden();
        // The reward comes after the close but in the same frame. Deciding the payment a frame
        // later leaves room for this order; deciding at the close would lose it.
        _sdk.RaiseReward();
        Frames(1);
        Assert.Equal(1, _watched);
    }

    [Fact]
    public void A_video_closed_early_runs_neither_callback_says_why_and_a_new_video_is_asked_for_at_once()
    {
        StartUp();
        Watch();
        _sdk.RaiseDisplayed();
        int loadsBefore = _sdk.LoadTimes.Count;

        _sdk.RaiseHidden();
        // Thirty frames are far more than the single frame a payment takes, so a late callback
        // would be caught.
        Frames(30);

        Assert.Equal(0, _watched);
        Assert.Equal(0, _failed);
        Assert.Equal(loadsBefore + 1, _sdk.LoadTimes.Count);
        Assert.Equal(AdManager.WATCH_TO_THE_END, Toast.ShownText);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_without_a_toast()
    {
        StartUp();
        Watch();
        _sdk.RaiseReward();
        _sdk.RaiseHidden();
        Frames(30);
        Assert.Equal(1, _watched);
        Assert.Equal("", Toast.ShownText);
    }

    [Fact]
    public void The_reward_of_one_video_does_not_carry_over_to_the_next_closed_early()
    {
        StartUp();
        Watch();
        _sdk.RaiseReward();
        _sdk.RaiseHidden();
        Frames(1);
        // The second request needs a loaded video of its own, otherwise it would fail before the
        // leftover reward could be tested.
        _sdk.RaiseLoaded();

        Watch();
        _sdk.RaiseHidden();
        Frames(5);

        Assert.Equal(1, _watched);
    }

    [Fact]
    public void Two_requests_in_one_frame_show_one_video_and_pay_once()
    {
        StartUp();
        Watch();
        // The first video is already showing, so this request is refused through the fail callback
        // and reaches the SDK with no second show call.
        Watch();
        _sdk.RaiseReward();
        _sdk.RaiseHidden();
        Frames(2);

        Assert.Equal(1, _watched);
        Assert.Equal(1, _failed);
        Assert.Single(_sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_display_failure_asks_for_a_new_video_at_once_and_runs_no_callback()
    {
        StartUp();
        Watch();
        int loadsBefore = _sdk.LoadTimes.Count;
        _sdk.RaiseDisplayFailed("InternalError");
        Frames(5);
        Assert.Equal(loadsBefore + 1, _sdk.LoadTimes.Count);
        // A video that could not be displayed is neither watched nor failed for the caller; the
        // log and the new load are the only traces.
        Assert.Equal(0, _watched + _failed);
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad failed to display with error code: InternalError");
    }

    /// <summary>Fails the load just asked for and returns the game seconds until the next one.</summary>
    private double FailAndWaitForRetry()
    {
        int count = _sdk.LoadTimes.Count;
        double failedAt = World.Time.Time;
        _sdk.RaiseLoadFailed("NoFill");
        // The limit of 12,000 steps ends the loop if no retry comes. The last load is then one
        // from before the failure, so the result is zero or negative and fails the range checks.
        for (int i = 0; i < 60 * 200 && _sdk.LoadTimes.Count == count; i++)
        {
            World.Step(FRAME);
        }
        return _sdk.LoadTimes[^1] - failedAt;
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_and_64_s_and_a_success_starts_the_count_again()
    {
        StartUp(withVideo: false);
        var delays = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            delays.Add(FailAndWaitForRetry());
        }
        // The wait doubles with each failure in a row, from 2 up to 64, and stays there: the
        // seventh failure waits 64 again although the attempt count still rises to 7.
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        Assert.Equal(expected.Length, delays.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // A retry can only go out on a frame, so it may come up to a frame and a half late,
            // but not early beyond rounding.
            Assert.InRange(delays[i], expected[i] - 1e-6, expected[i] + FRAME * 1.5);
        }
        Assert.Equal(7, _ads.MediationSdk.rewardedRetryAttempt);
        Assert.Contains(LogLines, l => l.Line == "Rewarded ad failed to load with error code: NoFill");

        // A successful load sets the count back to 0, so the next failure waits 2 s again and not
        // 64.
        _sdk.RaiseLoaded();
        Assert.Equal(0, _ads.MediationSdk.rewardedRetryAttempt);
        _sdk.Ready = false;
        Assert.InRange(FailAndWaitForRetry(), 2 - 1e-6, 2 + FRAME * 1.5);
    }

    [Fact]
    public void The_retry_wait_is_game_time()
    {
        StartUp(withVideo: false);
        World.Time.TimeScale = 0.5f;
        int count = _sdk.LoadTimes.Count;
        _sdk.RaiseLoadFailed();
        // At half speed 180 frames are worth 90, or 1.5 s at 60 frames a second, short of the 2 s
        // wait. The next 62 bring the total to 121 frames' worth, just past it.
        Frames(60 * 3);
        Assert.Equal(count, _sdk.LoadTimes.Count);
        Frames(60 + 2);
        Assert.Equal(count + 1, _sdk.LoadTimes.Count);
    }

    [Fact]
    public void Without_an_ad_sdk_the_game_runs_with_rewarded_videos_off()
    {
        var bare = new World(seed: 3);
        // With no SDK the manager has to log an error and report no video, and the frame must
        // still run without an exception.
        Platform.AdMediation = null!;
        var ads = bare.CreateNode("AdManager").AddComponent<AdManager>();
        bare.Step(FRAME);
        Assert.False(ads.IsVideoAvailable());
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.StartsWith("Rewarded ads are off", StringComparison.Ordinal));
        // Puts the fixture's world back as the current one, so that code running after this does
        // not act on the bare world.
        World.Current = World;
    }
}
