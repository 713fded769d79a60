/*
 * Plays the result window from its opening to the set-up of the next level. A usual test opens the
 * window, goes to the rewards page, claims plainly or through an ad, runs past the coin flight,
 * then checks gold, level and the number of level set-ups. Opening pays nothing: gold and level
 * move after a claim. Unless a test sets them, the purse starts at 100 and the level at 1, which
 * the expected sums rely on.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The result window: the needle's multipliers, the two claims and what may and may not pay.</summary>
public sealed class PopupResultTests : ScreensFixture
{
    /// <summary>
    /// Counts level set-ups. A value of 1 after a claim shows that the claim started the next level
    /// exactly once.
    /// </summary>
    private int _initGames;

    /// <summary>
    /// Kept in a field so that passing it inside the allocation measurement creates no delegate.
    /// </summary>
    private static readonly Action NoOp = () => { };

    /// <summary>
    /// xUnit builds a new instance for each test, so the count begins at 0 every time; registering
    /// the callback does not raise it by itself.
    /// </summary>
    public PopupResultTests() => GameStateManager.AddOnInitGame(() => _initGames++, true);

    /// <summary>
    /// Zone limits are inclusive and the sign is ignored: 4 still gives 5 while -4.01 gives 4, 9.5
    /// gives 4 while -9.51 gives 3, and past 15 the result is 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(-3.5f, 5)]
    [InlineData(4f, 5)]
    [InlineData(-4.01f, 4)]
    [InlineData(9.5f, 4)]
    [InlineData(-9.51f, 3)]
    [InlineData(15f, 3)]
    [InlineData(16f, 2)]
    [InlineData(-17f, 2)]
    public void The_needle_angle_picks_the_multiplier_by_its_magnitude(float angle, int multiplier)
    {
        // The multiplier comes back twice, as the return value and through the ref argument, and
        // the two must agree.
        int stored = 0;
        Assert.Equal(multiplier, OpenResult(isWin: true, earned: 10).GetMultiplierBonus(angle, ref stored));
        Assert.Equal(multiplier, stored);
    }

    [Theory]
    [InlineData(true, "Level Completed!", "NEXT", 8)]
    [InlineData(false, "Level Failed!", "RETRY", 7)]
    public void Opening_shows_the_outcome_and_the_upgrade_page_and_only_a_win_moves_the_level(bool isWin, string title, string button, int levelAfter)
    {
        Progress.currentLevel = 7;
        var popup = OpenResult(isWin, earned: 30);
        Assert.Equal(title, popup._txtContent!.Text);
        Assert.Equal(button, popup._txtNext!.Text);
        Assert.Equal(UIElementState.Visible, StateOf("NextButton"));
        Assert.Equal(UIElementState.Hidden, StateOf("_btnReward"));
        Assert.Equal("PopupResult", Popups.DescribeStack());

        Tap("NextButton");
        // Waits out the count-up; a claim made while it runs is refused.
        Run(0.6f);
        Tap("_btnReward");
        Run(2f);
        Assert.Equal(levelAfter, Progress.currentLevel);
        // A loss pays as well: 100 + 30 in both rows, though the level moves from 7 to 8 on a win
        // and stays at 7 otherwise.
        Assert.Equal(130, Progress.gold);
    }

    [Fact]
    public void The_payout_counts_up_then_the_needle_swings_between_plus_and_minus_17_degrees()
    {
        var popup = OpenResult(isWin: true, earned: 120);
        Tap("NextButton");
        // The needle already rests at its right-hand end before the count-up is over, and the
        // swing starts from there.
        Assert.Equal(17f, popup.NeedleAngle);
        Assert.True(GameStatics.IsAnimating);
        Run(0.25f);
        // Strips the plus sign and the coin mark to get the bare number. Part-way through the
        // count it must lie strictly between 0 and the full 120.
        Assert.InRange(int.Parse(popup._txtGoldEarn!.Text.TrimStart('+').Replace(TextConstants.COIN, ""), System.Globalization.CultureInfo.InvariantCulture), 1, 119);
        Run(0.35f);
        Assert.False(GameStatics.IsAnimating);
        Assert.Equal("+120" + TextConstants.COIN, popup._txtGoldEarn.Text);

        // a count-up shows a new number every frame: once warm it makes no text for any of them
        popup.InitAnimGoldEarn(true, 0, 5000, PopupResult.COUNT_SECONDS, NoOp);
        // This first count is the warm-up: whatever is allocated once and kept is allocated here,
        // outside the measured stretch.
        Run(0.6f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        popup.InitAnimGoldEarn(true, 0, 98765, PopupResult.COUNT_SECONDS, NoOp);
        Run(0.6f);
        // Covers allocations of the current thread, so the whole count-up, its callback and the
        // stepping of the world have to stay at zero bytes.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+98765" + TextConstants.COIN, popup._txtGoldEarn.Text);
        popup.InitAnimGoldEarn(false, 0, 120, 0f, NoOp);

        float min = float.MaxValue;
        float max = float.MinValue;
        // Enough frames to reach both ends of the swing. The needle is sampled once a frame and
        // may miss the exact extreme, hence the half degree of tolerance.
        for (int i = 0; i < 150; i++)
        {
            World.Step(FRAME);
            min = Math.Min(min, popup.NeedleAngle);
            max = Math.Max(max, popup.NeedleAngle);
        }
        Assert.InRange(min, -17f, -16.5f);
        Assert.InRange(max, 16.5f, 17f);
    }

    [Fact]
    public void A_multiplied_claim_pays_the_gold_times_the_multiplier_where_the_needle_stood_when_the_ad_was_asked_for()
    {
        Progress.gold = 100;
        var popup = OpenPayout(isWin: true, earned: 120);
        // Between -4 and -3 the needle is inside the x5 zone, so the expected purse is 100 + 120 *
        // 5 = 700.
        RunUntilNeedle(popup, -4f, -3f);
        Assert.Equal("Claim X5", popup._txtBtnClaimAds!.Text);

        Tap("_btnRewardAds");
        // Read straight after the tap and compared a second later: the needle must stand still
        // while the ad shows, or the multiplier could differ from the one on the button.
        float stopped = popup.NeedleAngle;
        Assert.True(Ads.Showing);
        Run(1f);
        Assert.Equal(stopped, popup.NeedleAngle);
        Ads.Watch();
        Run(0.3f);
        Assert.Contains(AnalyticsManager.popup_result_claim_ads, Events);
        // The claim event is logged soon after the reward, but the gold follows only when the
        // coins land, so the purse is checked after this longer run.
        Run(2.5f);
        Assert.Equal(700, Progress.gold);
        Assert.Equal("700", Purse._txtGold!.Text);
        Assert.Equal(2, Progress.currentLevel);
        Assert.Equal(1, _initGames);
        Assert.Equal("", Popups.DescribeStack());
        Assert.False(GameStatics.IsAnimating);
    }

    /// <summary>
    /// Works on a temporary copy of the content, so the retuned dial does not reach other tests
    /// through the shipped file.
    /// </summary>
    [Fact]
    public void A_dial_retuned_in_its_file_swings_as_far_and_pays_what_the_file_says()
    {
        var dir = ShippedContent.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(dir, ConfigTables.FileName(ResultDial.PATH)),
                "{ \"needleAngle\": 25, \"swingSeconds\": 2, \"zones\": [ { \"upTo\": 10, \"multiplier\": 7, \"color\": [0, 0, 255] }, { \"upTo\": 30, \"multiplier\": 1, \"color\": [9, 9, 9] } ] }");
            World.Resources.ContentRoot = dir;
            // Registering again after the root has moved makes the dial load from the copy.
            ScreensContent.Register(World.Resources);
            Progress.gold = 0;

            var popup = OpenResult(isWin: true, earned: 100);
            Tap(ScreensContent.NEXT_BUTTON);
            Assert.Equal(25f, popup.NeedleAngle);
            Run(0.6f);
            // The needle is still near 25, past the first zone's limit of 10, so the second zone's
            // x1 applies.
            Assert.Equal("Claim X1", popup._txtBtnClaimAds!.Text);
            // a swing of 2 s: inside the x7 zone about a second after it starts, on its way down
            Run(1f);
            Assert.InRange(popup.NeedleAngle, -10f, 0f);
            Assert.Equal("Claim X7", popup._txtBtnClaimAds.Text);
            // The drawn dial is built from the same zones: x7 exists as a node and the shipped x5
            // is gone.
            Assert.NotNull(popup.Node.Find("Panel/_rewardsRoot/Dial/Zone x7"));
            Assert.Null(popup.Node.Find("Panel/_rewardsRoot/Dial/Zone x5"));

            Tap("_btnRewardAds");
            Ads.Watch();
            Run(3f);
            // 100 earned times 7, on a purse emptied above.
            Assert.Equal(700, Progress.gold);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_plain_claim_pays_the_earned_gold_whatever_the_needle_shows()
    {
        var popup = OpenPayout(isWin: true, earned: 120);
        // Puts the needle in the x5 zone on purpose: a plain claim that used it would add 600
        // instead of 120.
        RunUntilNeedle(popup, -1f, 1f);
        Tap("_btnReward");
        Run(2f);
        Assert.Equal(100 + 120, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
        Assert.Contains(AnalyticsManager.popup_result_continue, Events);
        Assert.DoesNotContain(AnalyticsManager.popup_result_claim_ads, Events);
    }

    [Fact]
    public void Tapping_the_claims_again_during_the_coin_flight_and_the_close_pays_once()
    {
        OpenPayout(isWin: true, earned: 120);
        Tap("_btnReward");
        Tap("_btnReward");
        Tap("_btnRewardAds");
        // The second plain tap and the ad tap came after the first claim, and no ad may have
        // opened.
        Assert.Equal(0, Ads.Shows);
        // the first coin lands at about 1.25 s; keep tapping through the landing and the close
        for (int i = 0; i < 12; i++)
        {
            Run(0.1f);
            // Buttons disappear as the window closes, so each is tapped only while it is visible.
            // The loop spans about 1.2 s and the run after it completes the landing and the close.
            if (StateOf("_btnRewardAds") == UIElementState.Visible)
            {
                Tap("_btnRewardAds");
            }
            if (StateOf("_btnReward") == UIElementState.Visible)
            {
                Tap("_btnReward");
            }
        }
        Run(1f);
        Assert.Equal(0, Ads.Shows);
        // One payment of 120 on top of 100; a second would show as 340.
        Assert.Equal(220, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
        Assert.Equal(1, _initGames);
        Assert.Single(Events, AnalyticsManager.popup_result_continue);
    }

    /// <summary>
    /// The window has closed by then, so its handler is called directly. IsAnimating is already
    /// false, which means that flag alone cannot be what turns the late claim away; both kinds of
    /// claim must be refused.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_pressed_again_after_the_coins_have_landed_pays_nothing(bool withAd)
    {
        var popup = OpenPayout(isWin: true, earned: 120);
        Tap("_btnReward");
        Run(3f);
        Assert.Equal(220, Progress.gold);
        Assert.False(GameStatics.IsAnimating);

        // a late press reaching the window's handler, as a key or a second pointer could
        popup.OnClaimRewards(withAd);
        Run(3f);

        Assert.Equal(0, Ads.Shows);
        Assert.Equal(220, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
        Assert.Single(Events, AnalyticsManager.popup_result_continue);
    }

    [Fact]
    public void A_video_s_reward_that_comes_after_the_plain_claim_pays_nothing()
    {
        var popup = OpenPayout(isWin: true, earned: 120);
        Tap("_btnRewardAds");
        Assert.True(Ads.Showing);
        // the plain claim reaches the window while the video still plays
        popup.OnClaimRewards(false);
        // The reward arrives when the plain claim has already been accepted. The purse must end at
        // 100 + 120, with no multiplied sum and no ad event.
        Ads.Watch();
        Run(3f);

        Assert.Equal(220, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
        Assert.DoesNotContain(AnalyticsManager.popup_result_claim_ads, Events);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_leaves_the_needle_where_it_stopped_and_both_claims_open()
    {
        var popup = OpenPayout(isWin: true, earned: 120);
        Tap("_btnRewardAds");
        float stopped = popup.NeedleAngle;
        // Closing gives no reward. Gold and level stay put and the window remains usable, as the
        // plain claim further down proves by paying 120.
        Ads.Close();
        Run(1f);
        Assert.Equal(100, Progress.gold);
        Assert.Equal(1, Progress.currentLevel);
        Assert.Equal(stopped, popup.NeedleAngle);
        Assert.Equal(UIElementState.Visible, StateOf("_btnRewardAds"));

        Tap("_btnReward");
        Run(2f);
        Assert.Equal(220, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
    }

    [Fact]
    public void With_no_video_the_toast_shows_the_needle_starts_again_from_17_and_the_plain_claim_still_pays()
    {
        Ads.Fill = false;
        var popup = OpenPayout(isWin: false, earned: 40);
        // Moves the needle well away from 17 first, so that an angle of 15.5 or more one frame
        // after the tap can only mean a restart.
        RunUntilNeedle(popup, -5f, 5f);
        Tap("_btnRewardAds");
        World.Step(FRAME);
        Assert.InRange(popup.NeedleAngle, 15.5f, 17f);
        Assert.True(popup.IsNeedleSwinging);
        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);

        Tap("_btnReward");
        Run(2f);
        Assert.Equal(140, Progress.gold);
        // The window was opened for a loss, so the claim pays 40 but the level stays at 1.
        Assert.Equal(1, Progress.currentLevel);
    }

    [Fact]
    public void Offline_with_no_video_the_toast_says_missing_internet()
    {
        Ads.Fill = false;
        // Same lack of a video as in the test before; the unreachable network alone changes the
        // message.
        Device.InternetReachability = NetworkReachability.NotReachable;
        OpenPayout(isWin: true, earned: 10);
        Tap("_btnRewardAds");
        World.Step(FRAME);
        Assert.Equal(AdManager.MISSING_INTERNET, Toast.ShownText);
    }

    /// <summary>
    /// A claim of 0 must still run its finish step, because that step moves the level and sets up
    /// the next one; without it the player would be stuck in the window.
    /// </summary>
    [Fact]
    public void With_no_gold_earned_the_claim_still_flies_and_sets_up_the_next_level()
    {
        OpenPayout(isWin: true, earned: 0);
        Assert.Equal(UIElementState.Visible, StateOf("_btnReward"));
        Tap("_btnReward");
        Run(2f);
        Assert.Equal(100, Progress.gold);
        Assert.Equal(2, Progress.currentLevel);
        Assert.Equal(1, _initGames);
        Assert.True(UI.IsHomeShown);
    }

    [Fact]
    public void Taps_while_the_window_opens_or_counts_are_ignored()
    {
        // Fills the tally that the window takes its amount from, then calls Show directly so that
        // the test can stop 0.2 s in, during the opening.
        Purse.OnUpdateGoldEarn(50);
        PopupResult.Show(true);
        Run(0.2f);
        Assert.True(GameStatics.IsAnimating);
        Assert.Equal(UIElementState.Visible, StateOf("NextButton"));
        Tap("NextButton");
        var popup = PopupResult.Instance!;
        Assert.False(popup.IsRewardsPageShown);

        Run(1f);
        Tap("NextButton");
        Assert.True(popup.IsRewardsPageShown);
        // The button belongs to the first page, so after the switch the step reports it as hidden
        // instead of pressing it.
        var again = Step("tap NextButton");
        Assert.Equal("hidden", again?.Found);
        // mid count: the page-2 buttons are locked and the claim handler refuses while counting
        popup.OnClaimRewards(false);
        Run(1f);
        // Had the claim been taken during the count, the gold would have risen to 150 by now.
        Assert.Equal(100, Progress.gold);
        Assert.True(popup.IsNeedleSwinging);
    }

    /// <summary>
    /// The last column says whether the win is counted, not whether a rating window appears. A
    /// loss, or a player who has already rated, leaves the count at 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_rating_rule_counts_a_won_level_once_its_window_has_opened_until_the_player_has_rated(bool isWin, bool isRated, bool asked)
    {
        DataHelper.SetBool(DataHelper.KEY_IS_RATED, isRated);
        DataHelper.SetInt(DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING, 3);
        PopupResult.Show(isWin);
        // Straight after Show the key does not exist yet; the count is written once the opening
        // has run.
        Assert.False(Prefs.HasKey(DataHelper.KEY_RATE_COUNT));
        Run(1f);
        Assert.Equal(asked ? 1 : 0, Prefs.GetInt(DataHelper.KEY_RATE_COUNT, 0));
    }

    [Fact]
    public void The_next_level_reuses_the_window_from_its_first_page()
    {
        OpenPayout(isWin: true, earned: 10);
        Tap("_btnReward");
        Run(2f);
        var first = PopupResult.Instance;

        // The same instance comes back, so leftovers of the first level have to be reset: the
        // page, the swing, and the paid state that would refuse the second claim.
        var popup = OpenResult(isWin: true, earned: 20);
        Assert.Same(first, popup);
        Assert.False(popup.IsRewardsPageShown);
        Assert.False(popup.IsNeedleSwinging);
        Tap("NextButton");
        Run(0.6f);
        Tap("_btnReward");
        Run(2f);
        // 100 + 10 + 20 over two wins, which also take the level from 1 to 3.
        Assert.Equal(130, Progress.gold);
        Assert.Equal(3, Progress.currentLevel);
    }
}
