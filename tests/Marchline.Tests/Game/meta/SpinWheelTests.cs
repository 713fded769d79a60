/*
 * Drives the prize wheel window through time with a fake video source. A typical test opens the
 * wheel, replaces its data with prizes of known angle and amount, taps the spin button, plays the
 * video and then runs the world for set durations to look at each phase. Two tests skip the turn
 * and hand a prize straight to OnCompleteSpin, to look at the grant and the card alone. The last
 * ones check the geometry that ties a prize's angle to its label and its sector.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The prize wheel: a spin per watched video, the fast and slow turns, the prize card and the grants.</summary>
public sealed class SpinWheelTests : WindowsFixture
{
    /// <summary>
    /// Built in memory without going through the parser, so a list may be shorter than the label
    /// count, and the icon has to be filled in here from the type.
    /// </summary>
    private static SpinWheelConfig Prize(SpinWheelGiftType type, int amount, int angle = 0) =>
        new() { type = type, amount = amount, giftPosition = angle, iconGift = new Picture(SpinWheelConfig.IconName(type)) };

    /// <summary>
    /// Returns with the wheel already turning. The two frames run here count towards the spin, so
    /// the timings in the tests leave a few frames of slack.
    /// </summary>
    private void Spin()
    {
        Tap(PopupSpinWheel.SPIN_BUTTON);
        Ads.Watch();
        // the reward reaches the game a main-loop turn after the video closed
        Run(2f * FRAME);
    }

    /// <summary>
    /// The wheel turns against the prize's angle to bring it to the top: it rests at (360 - angle)
    /// modulo 360, so 90 gives 270, 315 gives 45 and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(90, 270f)]
    [InlineData(0, 0f)]
    [InlineData(315, 45f)]
    public void A_watched_video_turns_the_wheel_six_fast_turns_then_slows_it_onto_the_prize(int angle, float rest)
    {
        var wheel = OpenWheel();
        // With a single prize in the list the random draw has one possible outcome, which makes
        // the resting angle predictable.
        wheel.data = new SpinWheelGiftData { listSpinWheelGiftData = [Prize(SpinWheelGiftType.FireRate, 1, angle)] };

        Spin();
        Assert.True(wheel.IsSpinning);
        // Step runs one script line and gives null when the expectation holds.
        Assert.Null(Step("expect state.wheel == spinning"));
        Assert.True(GameStatics.IsAnimating);
        Assert.Equal(UIElementState.Hidden, StateOf(PopupSpinWheel.SPIN_BUTTON));
        Assert.Equal(UIElementState.Hidden, StateOf(PopupSpinWheel.CLOSE_BUTTON));
        // every fast turn starts again from 0 and runs linearly to 360 in 0.3 s
        Run(0.3f * 3.5f);
        // Three and a half turns of 0.3 s end in the middle of the fourth turn, near 180. The wide
        // range absorbs the frames spent on starting.
        Assert.InRange(wheel.WheelAngle, 150f, 240f);
        // Brings the total to six turns, 1.8 s, less two frames, so the spin is still going on
        // when it is checked.
        Run(0.3f * 2.5f - 2f * FRAME);
        Assert.True(wheel.IsSpinning);
        Run(1f + 2f * FRAME);

        Assert.False(wheel.IsSpinning);
        Assert.False(GameStatics.IsAnimating);
        // Compared modulo 360, so whole turns left in the angle do not matter.
        Assert.Equal(rest, wheel.WheelAngle % 360f, 3);
        Assert.True(wheel.IsCardShown);
        // as a script reads it
        Assert.Null(Step(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expect state.wheel_angle == {rest}")));
        Assert.Null(Step("expect state.wheel == card"));
    }

    [Fact]
    public void Over_many_draws_each_of_four_prizes_comes_about_a_quarter_of_the_time()
    {
        var wheel = OpenWheel();
        wheel.data = new SpinWheelGiftData
        {
            listSpinWheelGiftData = [Prize(SpinWheelGiftType.Gold, 1, 0), Prize(SpinWheelGiftType.Gold, 2, 90), Prize(SpinWheelGiftType.Gold, 3, 180),
                Prize(SpinWheelGiftType.Gold, 4, 270)],
        };
        var counts = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            counts[wheel.DrawPrizeIndex()]++;
        }
        // The mean is 4000 / 4 = 1000 and the standard deviation about 27, so the allowed 120
        // either way is more than four deviations: a fair draw very rarely fails, a skewed one
        // does.
        Assert.All(counts, c => Assert.InRange(c, 880, 1120));
    }

    /// <summary>
    /// The result is the level plus the amount, cut at 9: 3 + 2 gives 5, while 8 + 2 and 7 + 5 both
    /// give 9. A prize won at level 9 leaves it there.
    /// </summary>
    [Theory]
    [InlineData(SpinWheelGiftType.Damage, 1, 0, 1)]
    [InlineData(SpinWheelGiftType.Damage, 2, 8, 9)]
    [InlineData(SpinWheelGiftType.Damage, 1, 9, 9)]
    [InlineData(SpinWheelGiftType.FireRate, 2, 3, 5)]
    [InlineData(SpinWheelGiftType.FireRate, 5, 7, 9)]
    public void An_upgrade_prize_raises_its_level_at_once_never_past_the_ladders_top_and_is_saved(SpinWheelGiftType type, int amount, int level, int expected)
    {
        var wheel = OpenWheel();
        Upgrades.levelBonusDamage = type == SpinWheelGiftType.Damage ? level : 0;
        Upgrades.levelBonusFireRate = type == SpinWheelGiftType.FireRate ? level : 0;
        int gold = Progress.gold;

        // the buttons go as the spin starts
        wheel._buttonRoot!.SetActive(false);
        // No frame runs between this call and the checks on the level and the save, which is what
        // proves that the upgrade does not wait for the card.
        wheel.OnCompleteSpin(Prize(type, amount));
        Assert.Equal(PopupSpinWheel.KindText(type), wheel._txtGiftKind!.Text);
        Assert.Equal("+" + amount, wheel._goGiftAnnouncementSlot!._txtAmount!.Text);
        int now = type == SpinWheelGiftType.Damage ? Upgrades.levelBonusDamage : Upgrades.levelBonusFireRate;
        Assert.Equal(expected, now);
        var saved = Saved.playerLevelUpgradeSave;
        Assert.Equal(expected, type == SpinWheelGiftType.Damage ? saved.levelBonusDamage : saved.levelBonusFireRate);
        Assert.Equal(gold, Progress.gold);

        // the card grows, stays 1.5 s and shrinks; only then are the buttons back
        Run(0.3f + 1.5f + 0.1f);
        Assert.True(wheel.IsCardShown);
        Assert.Equal(UIElementState.Hidden, StateOf(PopupSpinWheel.SPIN_BUTTON));
        // The run before ended 0.1 s into the shrinking. This one passes its end, where the card
        // goes and the buttons come back.
        Run(0.3f);
        Assert.False(wheel.IsCardShown);
        Assert.Equal(UIElementState.Visible, StateOf(PopupSpinWheel.SPIN_BUTTON));
    }

    [Fact]
    public void A_gold_prize_of_50_adds_exactly_50_when_the_first_coin_lands_and_the_buttons_return_after_the_card_shrank()
    {
        var wheel = OpenWheel();
        int gold = Progress.gold;
        wheel._buttonRoot!.SetActive(false);
        wheel.OnCompleteSpin(Prize(SpinWheelGiftType.Gold, 50));

        // Half a second after the card has grown the purse is still unchanged: gold waits for the
        // first coin, unlike an upgrade level.
        Run(0.3f + 0.5f);
        Assert.Equal(gold, Progress.gold);
        var fx = FxCurrency.Current;
        // Steps single frames to stop on the very frame the first coin lands. The effect may not
        // exist yet, hence the null check, and once found it is kept. The limit of 240 frames
        // turns a coin that never lands into a failed assertion instead of an endless loop.
        for (int i = 0; i < 240 && (fx is null || !fx.IsFirstCoinArrived); i++)
        {
            World.Step(FRAME);
            fx ??= FxCurrency.Current;
        }
        Assert.True(fx is { IsFirstCoinArrived: true });
        // Progress, save and purse display have to agree on that same frame, since the whole 50 is
        // paid at once and not coin by coin.
        Assert.Equal(gold + 50, Progress.gold);
        Assert.Equal(gold + 50, Saved.playerStatsBaseSave.gold);
        Assert.Equal(gold + 50, Purse.Gold);
        Assert.True(wheel.IsCardShown);
        Assert.Equal(UIElementState.Hidden, StateOf(PopupSpinWheel.SPIN_BUTTON));
        Run(0.35f);
        Assert.False(wheel.IsCardShown);
        Assert.Equal(UIElementState.Visible, StateOf(PopupSpinWheel.SPIN_BUTTON));
        // Time for the remaining coins to land, which must add nothing more.
        Run(2f);
        Assert.Equal(gold + 50, Progress.gold);
    }

    [Fact]
    public void One_watched_video_gives_one_spin_and_one_prize()
    {
        var wheel = OpenWheel();
        wheel.data = new SpinWheelGiftData { listSpinWheelGiftData = [Prize(SpinWheelGiftType.Damage, 1, 45)] };
        Spin();
        Assert.True(wheel.IsSpinning);

        // a press while it turns (the button is hidden; the handler itself refuses too) asks for no video
        wheel.OnSpin();
        Run(0.5f);
        wheel.OnSpin();
        // Long enough for the turns, about 2.8 s, and the card, about 2.1 s, so a second spin or a
        // second grant would show in the counts.
        Run(6f);

        Assert.Equal(1, Ads.Shows);
        Assert.Equal(1, Upgrades.levelBonusDamage);
        Assert.False(wheel.IsSpinning);
        Assert.False(wheel.IsCardShown);
    }

    [Fact]
    public void Without_a_video_the_player_is_told_and_the_wheel_stays_idle()
    {
        // Makes the fake source have no video to offer.
        Ads.Fill = false;
        var wheel = OpenWheel();
        Tap(PopupSpinWheel.SPIN_BUTTON);
        Run(0.5f);

        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0f, wheel.WheelAngle);
        Assert.Equal(UIElementState.Visible, StateOf(PopupSpinWheel.SPIN_BUTTON));
    }

    [Fact]
    public void A_video_closed_early_turns_nothing_and_closing_the_window_turns_the_wheel_back_to_0()
    {
        var wheel = OpenWheel();
        Tap(PopupSpinWheel.SPIN_BUTTON);
        // Ends the video without its reward, whereas Watch plays it to the end.
        Ads.Close();
        Run(0.5f);
        Assert.False(wheel.IsSpinning);

        Spin();
        Run(2.8f);
        Assert.NotEqual(0f, wheel.WheelAngle % 360f);
        // Lets the card come and go, because the close button is hidden until then and could not
        // be tapped.
        Run(3f);
        Tap(PopupSpinWheel.CLOSE_BUTTON);
        Run(0.5f);
        Assert.Empty(Popups.Stacks);
        // Compared without modulo: closing has to set the angle itself back to 0, not leave it at
        // a multiple of 360.
        Assert.Equal(0f, wheel.WheelAngle);
    }

    [Fact]
    public void Label_i_shows_prize_i_on_the_sector_the_wheel_picture_draws_for_it()
    {
        var wheel = OpenWheel();
        var prizes = wheel.data.listSpinWheelGiftData;
        Assert.Equal(PopupSpinWheel.LABEL_COUNT, wheel._listSlot.Length);
        for (int i = 0; i < wheel._listSlot.Length; i++)
        {
            Assert.Equal("+" + prizes[i].amount, wheel._listSlot[i]._txtAmount!.Text);
            Assert.Equal(SpinWheelConfig.IconName(prizes[i].type), wheel._listSlot[i]._imgIcon!.Picture!.Name);
            // The shipped angle must be the middle of its drawn sector. That holds only where both
            // neighbours are equally far away, so unevenly spaced angles in the prize file would
            // fail here.
            var (start, width) = WheelContent.SectorOf(prizes, i);
            float middle = start + width * 0.5f;
            Assert.Equal(prizes[i].giftPosition, middle, 3);
        }
    }

    /// <summary>
    /// Neighbours are taken around the circle. For 10, 20 and 200, the one before 10 is 200 - 360 =
    /// -160, so its sector starts at -75 and ends at 15, 90 wide. The sector of 200 runs from 110
    /// to 285, halfway to 370. A lone prize is its own neighbour a full turn away: 120 - 180 = -60,
    /// and 360 wide.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 90, 180, 270 }, 0, -45f, 90f)]
    [InlineData(new[] { 0, 90, 180, 270 }, 3, 225f, 90f)]
    [InlineData(new[] { 10, 20, 200 }, 0, -75f, 90f)]
    [InlineData(new[] { 10, 20, 200 }, 2, 110f, 175f)]
    [InlineData(new[] { 120 }, 0, -60f, 360f)]
    public void A_sector_reaches_halfway_to_its_neighbours(int[] angles, int index, float start, float width)
    {
        var prizes = angles.Select(a => Prize(SpinWheelGiftType.Gold, 1, a)).ToList();
        var sector = WheelContent.SectorOf(prizes, index);
        Assert.Equal(start, sector.Start, 3);
        Assert.Equal(width, sector.Width, 3);
    }
}
