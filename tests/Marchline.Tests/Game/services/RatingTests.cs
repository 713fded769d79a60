/*
 * Covers the path from a counted win to a rating prompt in three layers. The first calls
 * AppiraterManager.Rate directly and reads the stored counts; the second drives GoogleRateManager
 * through a fake review client; the third opens the result screen and works the rating window by
 * pointer, back key and keyboard. The first two see a prompt as a call to CountFallback, the third
 * as the window itself. The window tests start the rate manager without a review client, so that a
 * prompt ends in the game's own window.
 */
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Game.Services;

/// <summary>The rating rule on its stored counts, the store's review sequence over a fake service, and the rating window.</summary>
public sealed class RatingTests : ScreensFixture
{
    /// <summary>
    /// Counts calls of the fallback callback; it starts at zero in each case because xUnit builds a
    /// new instance of the class for it.
    /// </summary>
    private int _fallbacks;

    private void CountFallback() => _fallbacks++;

    /// <summary>The win numbers (1-based) that prompted, out of <paramref name="wins"/> counted wins.</summary>
    private List<int> PromptsOver(int wins, int firstValueShowRate)
    {
        var prompted = new List<int>();
        for (int win = 1; win <= wins; win++)
        {
            // A win counts as prompting when the callback ran during its own Rate call, so a
            // prompt arriving later would not be attributed to it.
            int before = _fallbacks;
            AppiraterManager.Rate(true, firstValueShowRate, CountFallback);
            if (_fallbacks > before)
            {
                prompted.Add(win);
            }
        }
        return prompted;
    }

    [Fact]
    public void With_the_defaults_the_prompts_come_at_the_5th_win_then_after_4_6_and_8_more()
    {
        var counts = new List<int>();
        var maxima = new List<int>();
        for (int win = 1; win <= 23; win++)
        {
            int before = _fallbacks;
            AppiraterManager.Rate(true, AppiraterManager.first_value_show_rate, CountFallback);
            // The default of -1 keeps a key that was never written apart from a count that was
            // reset to 0.
            counts.Add(Prefs.GetInt(DataHelper.KEY_RATE_COUNT, -1));
            // The first prompt, at win 5, is left out, so the list starts with the maximum stored
            // at the second one.
            if (_fallbacks > before && win > 5)
            {
                maxima.Add(Prefs.GetInt(DataHelper.KEY_RATE_MAX, -1));
            }
        }

        Assert.Equal([1, 2, 3, 4, 0], counts.Take(5));
        Assert.Equal(1, Prefs.GetInt(DataHelper.KEY_FIRST_RATE, 0));
        Assert.Equal(4, _fallbacks);
        // Indexes 8, 14 and 22 are wins 9, 15 and 23: 5 + 4, then + 6, then + 8. The count is back
        // at 0 after each of these prompts.
        Assert.Equal([0, 0, 0], new[] { counts[8], counts[14], counts[22] });
        // The maximum is raised as a prompt is made, so it already holds the next gap: after the
        // 4-win gap ends at win 9 it reads 6, then 8 and 10.
        Assert.Equal([6, 8, 10], maxima);
        Assert.Equal(2, Prefs.GetInt(DataHelper.KEY_RATE_MAX_PLUS, -1));
    }

    /// <summary>
    /// Only the first gap follows the argument; the later ones stay 4 and 6. A threshold of 1 gives
    /// 1, 5 and 11, while 3 gives 3 and 7, its next prompt at 13 lying beyond the 12 wins played.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 5, 11 })]
    [InlineData(3, new[] { 3, 7 })]
    [InlineData(5, new[] { 5, 9 })]
    public void The_first_prompt_comes_at_the_threshold_given(int firstValueShowRate, int[] prompted) =>
        Assert.Equal(prompted, PromptsOver(12, firstValueShowRate));

    [Fact]
    public void A_threshold_reached_offline_is_carried_to_the_next_win_with_network()
    {
        Device.InternetReachability = NetworkReachability.NotReachable;
        Assert.Empty(PromptsOver(7, 5));
        // Offline wins go on counting past the threshold of 5 without a reset. The eighth win,
        // with network, finds the threshold already passed, prompts at once and sets the count to
        // 0.
        Assert.Equal(7, Prefs.GetInt(DataHelper.KEY_RATE_COUNT, 0));

        Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppiraterManager.Rate(true, 5, CountFallback);
        Assert.Equal(1, _fallbacks);
        Assert.Equal(0, Prefs.GetInt(DataHelper.KEY_RATE_COUNT, -1));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Debug && l.Line == "Show Rating");
        Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Error);
    }

    // ---------- the review sequence ----------

    private GoogleRateManager StartRateManager(FakeReviewClient? client)
    {
        // Set before the node is activated, so the manager finds the chosen client, or none, when
        // it starts.
        Review.Client = client;
        var node = World.CreateNode("Rate", null, active: false);
        var rate = node.AddComponent<GoogleRateManager>();
        node.AddComponent<AppiraterManager>();
        node.SetActive(true);
        World.Step(FRAME);
        return rate;
    }

    [Theory]
    [InlineData("no client")]
    [InlineData("request refused")]
    [InlineData("request failed")]
    public void Without_a_review_the_games_popup_shows_once(string fault)
    {
        // A missing client and a refused request bring the popup during the call itself; the third
        // case has a client that accepts the request and fails it later.
        var client = fault == "no client" ? null : new FakeReviewClient { RefuseRequests = fault == "request refused" };
        var rate = StartRateManager(client);

        rate.RequestPlayReviewInfo(CountFallback);
        if (fault == "request failed")
        {
            // While the request is unanswered no popup may show; the error answer is what triggers
            // it.
            Assert.Equal(0, _fallbacks);
            client!.AnswerRequest(ReviewErrorCode.ErrorRequestingFlow);
            Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line == "Failed RequestPlayReviewInfo. Error: ErrorRequestingFlow");
        }

        Assert.Equal(1, _fallbacks);
        Assert.Equal(0, client?.Launches ?? 0);
        // The flow count is written only for a flow that was launched, so here its key must not
        // exist.
        Assert.False(Prefs.HasKey(DataHelper.KEY_GOOGLE_COUNT_RATE));
    }

    /// <summary>
    /// In the row with one earlier flow, a success and 3 seconds open, the timer shows the popup at
    /// 2 seconds; the success at 3 adds no second one and the count goes from 1 to 2. The same row
    /// ending in an error also gives one popup, but the count stays at 1, because a failed launch
    /// is not counted. A flow that ends not done before the timer fires shows no popup and is still
    /// counted.
    /// </summary>
    [Theory]
    // earlier flows, how the flow ends, seconds it stays open, popups, flows counted after
    [InlineData(0, "success", 5f, 0, 1)]
    [InlineData(1, "success", 0.5f, 1, 2)]
    [InlineData(1, "success", 3f, 1, 2)]
    [InlineData(2, "not done", 0.5f, 0, 3)]
    [InlineData(0, "error", 0.5f, 1, 0)]
    [InlineData(1, "error", 3f, 1, 1)]
    public void A_review_flow_opens_the_games_popup_once_at_most_after_the_first_success(int earlier, string end, float open, int popups, int counted)
    {
        // A zero is not stored, so the first-flow rows run with the key absent, as on a new
        // installation.
        if (earlier > 0)
        {
            Prefs.SetInt(DataHelper.KEY_GOOGLE_COUNT_RATE, earlier);
        }
        var client = new FakeReviewClient();
        var rate = StartRateManager(client);

        rate.RequestPlayReviewInfo(CountFallback);
        client.AnswerRequest();
        Assert.True(client.IsFlowOpen);
        // The fallback timer runs only when an earlier flow has been counted; a first flow may
        // stay open for 5 seconds without a popup.
        Assert.Equal(earlier > 0, rate.IsFallbackTimerRunning);
        Run(open);
        // the timer shows the popup at 2 seconds while the flow is still open
        Assert.Equal(earlier > 0 && open > GoogleRateManager.FALLBACK_SECONDS ? 1 : 0, _fallbacks);

        client.EndFlow(end == "error" ? ReviewErrorCode.ErrorLaunchingFlow : ReviewErrorCode.NoError, done: end != "not done", successful: end == "success");
        // Runs well past the timer's 2 seconds, so a timer left running after the flow ended would
        // show up as an extra popup.
        Run(3f);

        Assert.Equal(popups, _fallbacks);
        Assert.False(rate.IsFallbackTimerRunning);
        Assert.Equal(counted, Prefs.GetInt(DataHelper.KEY_GOOGLE_COUNT_RATE, 0));
        Assert.Equal(end == "error", LogLines.Any(l => l.Line == "Failed RequestPlayReviewInfo. Error: ErrorLaunchingFlow"));
    }

    // ---------- the rating window from the result screen ----------

    private void WinAtThreshold()
    {
        // A threshold of 1 makes the very first win prompt, so one result screen is enough.
        Prefs.SetInt(DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING, 1);
        OpenResult(isWin: true, earned: 10);
    }

    [Fact]
    public void A_won_level_at_the_threshold_opens_the_rating_window_over_the_result_and_both_are_on_the_stack()
    {
        StartRateManager(null);
        WinAtThreshold();

        Assert.True(PopupRating.IsShowing);
        Assert.Equal("shown", new ScriptState(World).Read("rating", out _));
        Assert.Equal("PopupResult,PopupRating", Popups.DescribeStack());
        // The result stays on the stack beneath the window, but its next button has to be reported
        // as covered and not as usable.
        Assert.Equal(UIElementState.Covered, StateOf(ScreensContent.NEXT_BUTTON));
        Assert.Equal(UIElementState.Visible, StateOf(PopupRating.RATE_BUTTON));
    }

    [Fact]
    public void Rate_opens_the_store_page_ends_the_prompting_for_good_and_closes()
    {
        StartRateManager(null);
        WinAtThreshold();

        Tap(PopupRating.RATE_BUTTON);
        Run(1f);

        // This stored flag is what stops later prompts; the second win further down tests its
        // effect.
        Assert.True(DataHelper.GetBool(DataHelper.KEY_IS_RATED, false));
        Assert.Equal([GameLinks.Current.StorePage], Device.OpenedUrls);
        Assert.False(PopupRating.IsShowing);
        Assert.Equal("none", new ScriptState(World).Read("rating", out _));
        Assert.Equal(UIElementState.Visible, StateOf(ScreensContent.NEXT_BUTTON));

        // later wins ask nothing more
        int count = Prefs.GetInt(DataHelper.KEY_RATE_COUNT, 0);
        Tap(ScreensContent.NEXT_BUTTON);
        Run(0.6f);
        Tap("_btnReward");
        Run(2f);
        OpenResult(isWin: true, earned: 10);
        Assert.False(PopupRating.IsShowing);
        // Once rated, a win is not even counted, so the stored count must equal the one read
        // before the second win.
        Assert.Equal(count, Prefs.GetInt(DataHelper.KEY_RATE_COUNT, 0));
    }

    [Fact]
    public void Close_logs_its_event_and_leaves_the_prompting_on()
    {
        StartRateManager(null);
        WinAtThreshold();

        Tap(PopupRating.CLOSE_BUTTON);
        Run(1f);

        Assert.False(PopupRating.IsShowing);
        // Closing writes no rated flag, which leaves later wins free to prompt again.
        Assert.False(Prefs.HasKey(DataHelper.KEY_IS_RATED));
        Assert.Contains(AnalyticsManager.CLICK_RATING_POPUP, Events);
        Assert.Empty(Device.OpenedUrls);
    }

    [Fact]
    public void The_buttons_do_nothing_while_the_window_still_opens_and_a_second_show_reuses_it()
    {
        StartRateManager(null);
        PopupRating.Show();
        var first = PopupRating.Instance;
        // One frame leaves the opening animation under way. The handlers are then called directly,
        // so it is their own check of the animation that has to ignore them.
        World.Step(FRAME);
        Assert.True(GameStatics.IsAnimating);
        first!.OnRate();
        first.OnClose();
        Assert.False(Prefs.HasKey(DataHelper.KEY_IS_RATED));
        Assert.Empty(Events);

        Run(1f);
        Tap(PopupRating.CLOSE_BUTTON);
        Run(1f);
        PopupRating.Show();
        Run(1f);
        // Closing hides the window without discarding it; the second Show must bring back the same
        // instance.
        Assert.Same(first, PopupRating.Instance);
        Assert.True(PopupRating.IsShowing);
    }

    [Fact]
    public void The_back_key_closes_the_rating_window_as_its_close_button_does()
    {
        // The back action is handled by a component, so one has to be in the world before the key
        // is pressed.
        World.CreateNode(nameof(BackKey)).AddComponent<BackKey>();
        StartRateManager(null);
        WinAtThreshold();

        World.Input.PressAction(BackKey.BACK);
        Run(1f);

        Assert.False(PopupRating.IsShowing);
        Assert.False(Prefs.HasKey(DataHelper.KEY_IS_RATED));
        Assert.Contains(AnalyticsManager.CLICK_RATING_POPUP, Events);
        Assert.Equal(UIElementState.Visible, StateOf(ScreensContent.NEXT_BUTTON));
    }

    [Fact]
    public void With_the_keyboard_confirm_rates()
    {
        World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        StartRateManager(null);
        WinAtThreshold();

        // No navigation key is pressed first, so confirm acts on the button selected when the
        // window opens, and that has to be the rate button.
        World.Input.PressAction(KeyboardNavigator.CONFIRM);
        Run(1f);

        Assert.True(DataHelper.GetBool(DataHelper.KEY_IS_RATED, false));
        Assert.False(PopupRating.IsShowing);
    }

    [Theory]
    // the window closed with the back key, or with its close button by the pointer
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_rating_window_is_closed_the_keyboard_goes_on_through_the_result_and_its_gold_is_paid(bool backKey)
    {
        World.CreateNode(nameof(BackKey)).AddComponent<BackKey>();
        World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        StartRateManager(null);
        // Read before the win, since the final checks compare gold and level with their values at
        // this point.
        int gold = Progress.gold;
        int level = Progress.currentLevel;
        WinAtThreshold();
        if (backKey)
        {
            World.Input.PressAction(BackKey.BACK);
        }
        else
        {
            Tap(PopupRating.CLOSE_BUTTON);
        }
        Run(1f);
        Assert.False(PopupRating.IsShowing);
        Assert.Equal("PopupResult", Popups.DescribeStack());
        // shown again from the stack, the result did not count the win a second time
        Assert.Equal(0, Prefs.GetInt(DataHelper.KEY_RATE_COUNT, -1));

        // The result takes two confirms. The wait between them outlasts the gold count by half a
        // second, so the second press does not fall into the counting.
        World.Input.PressAction(KeyboardNavigator.CONFIRM);
        Run(PopupResult.COUNT_SECONDS + 0.5f);
        World.Input.PressAction(KeyboardNavigator.CONFIRM);
        Run(3f);

        // Exactly 10 more gold and one more level show that the result was paid and advanced once,
        // although it was shown twice.
        Assert.Equal(gold + 10, Progress.gold);
        Assert.Equal(level + 1, Progress.currentLevel);
        Assert.Empty(Popups.Stacks);
        Assert.False(PopupRating.IsShowing);
    }
}
