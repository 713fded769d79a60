/*
 * Checks the textual script language in two layers. The parsing and comparison tests call
 * ScriptStep.Parse and ScriptValues.Compare directly and need no screen; the rest run single steps
 * through the fixture's Step helper, where null means the step held and a failure carries Expected
 * and Found texts. The live tests share the fixture's world, saved progress, preferences and
 * script runner, so each sets its state first and the order of steps inside a test matters. The
 * last test runs whole scripts and checks the final message and the quit count.
 */
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests.Harness.Scripts;

/// <summary>The script driver's reading of lines, its comparisons, and what its steps report against a live screen.</summary>
public sealed class ScriptDriverTests : ScreensFixture
{
    /// <summary>
    /// Every line must give exactly one step, which Assert.Single enforces before the kind is
    /// compared. Two cases sit at the edges of the grammar: an expect with nothing after its
    /// operator is still a valid step, and a screenshot path may contain a space.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", ScriptStepKind.Wait)]
    [InlineData("tap PopupResult/_btnReward", ScriptStepKind.Tap)]
    [InlineData("drag 0.2 0.8 1", ScriptStepKind.Drag)]
    [InlineData("pointer down 0.5 0.25", ScriptStepKind.PointerDown)]
    [InlineData("pointer up", ScriptStepKind.PointerUp)]
    [InlineData("key ESCAPE", ScriptStepKind.Key)]
    [InlineData("pad START", ScriptStepKind.Pad)]
    [InlineData("expect state.toast ==", ScriptStepKind.Expect)]
    [InlineData("expect-event play_level_1", ScriptStepKind.ExpectEvent)]
    [InlineData("screenshot out/home page.png", ScriptStepKind.Screenshot)]
    public void Each_step_reads_from_its_line(string line, ScriptStepKind kind) =>
        Assert.Equal(kind, Assert.Single(ScriptStep.Parse(line)).Kind);

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_steps_keep_their_line_numbers()
    {
        var steps = ScriptStep.Parse("# level 1\n\nwait 1   # settle\r\nexpect state.toast == NO#VIDEOS\n  tap StartControl\n");
        Assert.Equal([3, 4, 5], steps.Select(s => s.Line));
        Assert.Equal("wait 1", steps[0].Text);
        Assert.Equal("NO#VIDEOS", steps[1].Value);
        Assert.Equal("", ScriptStep.Parse("expect state.toast ==").Single().Value);
        // Trailing spaces are dropped from a value, but the space between its words is kept.
        Assert.Equal("NO VIDEOS", ScriptStep.Parse("expect state.toast == NO VIDEOS  ").Single().Value);
    }

    /// <summary>
    /// The refusals cover a missing or extra argument, a negative or non-numeric wait, a drag
    /// coordinate of 1.4, an unknown pointer action, a single = as operator, a path with no root
    /// such as save or state, and an unknown verb.
    /// </summary>
    [Theory]
    [InlineData("wait", 2)]
    [InlineData("wait -1", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("drag 0.2 1.4 1", 2)]
    [InlineData("pointer sideways", 1)]
    [InlineData("pad", 1)]
    [InlineData("pad A B", 2)]
    [InlineData("expect save.gold = 5", 1)]
    [InlineData("expect gold == 5", 1)]
    [InlineData("jump", 3)]
    public void A_line_that_is_not_a_step_is_refused_with_its_number_before_anything_runs(string bad, int line)
    {
        string script = string.Join('\n', Enumerable.Repeat("wait 0", line - 1).Append(bad));
        var e = Assert.Throws<ScriptException>(() => ScriptStep.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Equal(bad, e.Step);
    }

    /// <summary>
    /// The cases are picked so that the wrong kind of comparison gives another answer: 9 &lt; 10
    /// holds as numbers but would not as text, and 100 equals 100.0 only as numbers. When just one
    /// side is a number, as with 10 and ten, they are simply unequal and nothing throws.
    /// </summary>
    [Theory]
    [InlineData("100", "==", "100.0", true)]
    [InlineData("9", "<", "10", true)]
    [InlineData("9", ">", "10", false)]
    [InlineData("true", "==", "true", true)]
    [InlineData("false", "!=", "true", true)]
    [InlineData("true", "<", "false", false)]
    [InlineData("home", "==", "home", true)]
    [InlineData("home", "!=", "gameplay", true)]
    [InlineData("", "==", "", true)]
    [InlineData("PopupResult", "==", "", false)]
    [InlineData("10", "==", "ten", false)]
    [InlineData("10", "<=", "10.0", true)]
    [InlineData("11", "<=", "10", false)]
    [InlineData("10", ">=", "10", true)]
    [InlineData("9", ">=", "10", false)]
    [InlineData("abc", "<=", "abc", true)]
    [InlineData("abc", ">=", "abd", false)]
    public void Values_compare_as_numbers_as_booleans_or_else_as_text(string found, string op, string expected, bool holds) =>
        Assert.Equal(holds, ScriptValues.Compare(found, op, expected));

    /// <summary>
    /// Gold is exactly 345, the one value that tells &lt;= from &lt; and &gt;= from &gt;. Reading
    /// only the first letter of &lt;= would leave "= 345" as the value, so the failure text is
    /// checked to show the operator whole.
    /// </summary>
    [Theory]
    [InlineData("<=", 345, true)]
    [InlineData("<=", 344, false)]
    [InlineData(">=", 345, true)]
    [InlineData(">=", 346, false)]
    [InlineData("<", 345, false)]
    [InlineData(">", 345, false)]
    public void An_ordering_step_reads_its_two_letter_operator_whole_and_holds_at_equality_only_when_it_allows_it(string op, int value, bool holds)
    {
        Progress.gold = 345;
        var failure = Step($"expect save.playerStatsBaseSave.gold {op} {value}");
        Assert.Equal(holds, failure is null);
        if (failure is not null)
        {
            Assert.Equal($"save.playerStatsBaseSave.gold {op} {value}", failure.Expected);
        }
    }

    [Fact]
    public void Save_paths_read_the_model_as_it_serialises()
    {
        // Progress and the save.playerStatsBaseSave path reach the same data, so a value set here
        // in code is what the script reads below.
        Progress.gold = 345;
        Progress.listOwnedGun.Add(2);
        Assert.Null(Step("expect save.playerStatsBaseSave.gold == 345"));
        Assert.Null(Step("expect save.playerLevelUpgradeSave.levelAmountPeople == 0"));
        Assert.Null(Step("expect save.isFirstPlay == true"));
        // A list in a path answers to count and to a zero-based index, so after one Add the count
        // is 1 and item 0 is the gun 2.
        Assert.Null(Step("expect save.playerStatsBaseSave.listOwnedGun.count == 1"));
        Assert.Null(Step("expect save.playerStatsBaseSave.listOwnedGun.0 == 2"));

        var wrong = Step("expect save.playerStatsBaseSave.gold >= 346");
        Assert.Equal("save.playerStatsBaseSave.gold >= 346", wrong!.Expected);
        Assert.Equal("save.playerStatsBaseSave.gold is 345", wrong.Found);
        // A misspelt member is reported against the parent that lacks it, and as a failed step,
        // not as an exception.
        Assert.Equal("save.playerStatsBaseSave has no member \"golden\"", Step("expect save.playerStatsBaseSave.golden == 1")!.Found);
    }

    [Fact]
    public void Preference_paths_read_each_kind_and_an_absent_key_reads_empty()
    {
        Prefs.SetInt("IsRated", 1);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("name", "x");
        Assert.Null(Step("expect prefs.IsRated == 1"));
        Assert.Null(Step("expect prefs.volume == 0.5"));
        Assert.Null(Step("expect prefs.name == x"));
        // An absent key reads as an empty text, which equals the empty value left by a bare ==, so
        // a script can check that a preference was not written.
        Assert.Null(Step("expect prefs.key_rate_count =="));
    }

    [Fact]
    public void Taps_fail_on_absent_hidden_and_covered_elements_with_the_reason()
    {
        Progress.currentLevel = 2;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        // The three reasons are told apart: no element of that name, an element that exists but is
        // not shown, and a shown element with something else on top of it.
        Assert.Equal("absent: no such element", Step("tap NoSuchButton")!.Found);
        Assert.Equal("hidden", Step("tap _tutorialRoot")!.Found);

        PopupResult.Show(true);
        // The popup gets a second of game time to open before the taps. Afterwards the page's
        // ShopButton is under it, while the popup's own button can still be tapped.
        Run(1f);
        var covered = Step("tap ShopButton")!;
        Assert.StartsWith("covered by", covered.Found);
        Assert.Contains("Popup Result", covered.Found);
        Assert.Null(Step("tap PopupResult/_btnDamageUpgrade"));
    }

    [Fact]
    public void Owner_and_field_names_the_control_held_in_that_field()
    {
        PopupResult.Show(true);
        Run(1f);
        // FindElement resolves a hidden control and reports its state without failing, so the node
        // can be compared even though the reward button is not on show.
        var byField = Runner.FindElement("PopupResult/_btnReward");
        Assert.Same(PopupResult.Instance!._btnReward!.Node, byField.Node);
        Assert.Equal(UIElementState.Hidden, byField.State);
        Assert.Same(UI._btnUpgradeYear!.Node, Runner.FindElement("UIManager/_btnUpgradeYear").Node);
    }

    [Fact]
    public void Expect_event_finds_each_event_after_the_one_found_before()
    {
        AnalyticsManager.Tracking("a");
        AnalyticsManager.Tracking("b");
        AnalyticsManager.Tracking("a");
        // The log is a, b, a. Finding b moves the search past the second entry, so the next a
        // matches the third entry and not the first; nothing is left for the last b, which is why
        // its failure reports no events.
        Assert.Null(Step("expect-event b"));
        Assert.Null(Step("expect-event a"));
        var failure = Step("expect-event b")!;
        Assert.Equal("the event \"b\" logged since the previous expect-event", failure.Expected);
        Assert.Equal("no events since then", failure.Found);
    }

    [Fact]
    public void State_values_follow_the_game()
    {
        // The values are read along one run, from home through play to a loss, so each expectation
        // depends on the actions above it.
        Progress.currentLevel = 4;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.Null(Step("expect state.screen == home"));
        Assert.Null(Step("expect state.started == false"));
        Assert.Null(Step("expect state.level == 4"));
        Assert.Null(Step("expect state.outcome == none"));
        Assert.Null(Step("expect state.popups =="));
        Tap("StartControl");
        Assert.Null(Step("expect state.screen == gameplay"));
        Assert.Null(Step("expect state.started == true"));
        Purse.OnUpdateGoldEarn(25);
        Assert.Null(Step("expect state.gold_earned == 25"));
        GameStateManager.OnGameEnd(false);
        Assert.Null(Step("expect state.outcome == loss"));
        // The result popup does not open in the same frame as the loss, so game time has to pass
        // before state.popups names it.
        Assert.Null(Step("wait 2"));
        Assert.Null(Step("expect state.popups == PopupResult"));
        Assert.Contains("no state value \"nonsense\"", Step("expect state.nonsense == 1")!.Found);
    }

    [Fact]
    public void A_wait_lets_that_much_game_time_pass_and_fails_when_the_clock_has_stopped()
    {
        double start = World.Time.Time;
        Assert.Null(Step("wait 0.5"));
        // Time moves in whole frames, so a wait may overshoot its length by up to one frame but
        // may not fall short.
        Assert.InRange(World.Time.Time - start, 0.5, 0.5 + FRAME);
        // At a time scale of zero the awaited moment would never come, so the step has to fail by
        // itself and not loop for ever.
        World.Time.TimeScale = 0f;
        var stalled = Step("wait 0.1");
        Assert.StartsWith("game time stopped", stalled!.Found);
    }

    [Fact]
    public void A_whole_script_reports_its_steps_or_its_first_failure_and_quits_either_way()
    {
        var passed = Runner.Run(ScriptStep.Parse("wait 0.1\nexpect state.screen != gameplay\n"));
        Assert.True(passed.Passed);
        Assert.Equal("script passed: 2 steps", passed.Message);
        Assert.Equal(1, Host.Quits);

        var failed = new ScriptRunner(World, Host).Run(ScriptStep.Parse("wait 0\n\nexpect state.level == 9\nwait 100\n"));
        Assert.False(failed.Passed);
        Assert.Equal("script failed at line 3: expect state.level == 9\n  expected: state.level == 9\n  found: state.level is 1", failed.Message);
        Assert.Equal(2, Host.Quits);
    }
}
