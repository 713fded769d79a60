/*
 * Tests the upgrade buttons in two places. On the home page a recorder hangs on the People button,
 * so those tests look at what it displays and at the choice between gold and an ad that a click
 * passes on. On the result screen the damage and fire rate buttons are tapped for real, and the
 * tests follow the gold, the level, the events and the fake video. What a button offers depends on
 * the level and the purse, so both are written before the screen is set up.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The four upgrade buttons: captions, price or ad badge, the top of the ladder, and what a click asks for.</summary>
public sealed class UpgradeButtonTests : ScreensFixture
{
    /// <summary>
    /// One entry per click the button let through: true when it asks for an ad, false when it is to
    /// be paid with gold.
    /// </summary>
    private readonly List<bool> _clicks = [];

    private ButtonUpgradeBase People => UI.GetButtonUpgradePeople()!;

    /// <summary>The home page of level 2 (the upgrade buttons show from level 2) with a recorder as the People click event.</summary>
    private void Home(int gold, int peopleLevel)
    {
        Progress.currentLevel = 2;
        Progress.gold = gold;
        Upgrades.levelAmountPeople = peopleLevel;
        GameStateManager.OnInitGame();
        People.InitButtonEvent(_clicks.Add);
        World.Step(FRAME);
    }

    private static string Text(Label? label) => label!.Text;

    /// <summary>
    /// Levels are stored from 0, so the caption is the stored level plus one, and the price is 100
    /// times that number: level 4 reads "Level 5" and costs 500. Level 8 is the last one that can
    /// still be raised.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "100 ")]
    [InlineData(4, "Level 5", "500 ")]
    [InlineData(8, "Level 9", "900 ")]
    public void Below_the_top_the_button_shows_the_next_level_and_its_price(int level, string caption, string price)
    {
        Home(gold: 5000, peopleLevel: level);
        Assert.Equal(caption, Text(People._txtLevel));
        Assert.Equal(price + TextConstants.COIN, Text(People._txtPrice));
        Assert.True(People.IsClickable);
        Assert.Equal(0f, People._imgBtnMain!.GreyOut);
        Assert.False(People.IsAdBadgeShown);
    }

    [Fact]
    public void At_the_top_the_button_shows_level_max_greys_out_ignores_taps_and_reports_the_top_once()
    {
        Home(gold: 5000, peopleLevel: 9);
        // Many frames pass at the top, so an event sent at every refresh instead of once would be
        // caught by the last check.
        Run(0.5f);
        Assert.Equal("Level Max", Text(People._txtLevel));
        Assert.Equal("MAX", Text(People._txtPrice));
        Assert.False(People.IsAdBadgeShown);
        Assert.Equal(1f, People._imgBtnMain!.GreyOut);
        Assert.False(People.IsClickable);

        Tap("_btnUpgradePeople");
        Assert.Empty(_clicks);
        Assert.Equal(5000, Progress.gold);
        // Asks for exactly one event of this name; other events may be in the list.
        Assert.Single(Events, AnalyticsManager.upgrade_people_max);
    }

    /// <summary>
    /// The price at level 0 is 100. A purse of exactly 100 pays, and one coin less switches the
    /// click to an ad.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(99, true)]
    [InlineData(0, true)]
    public void A_click_pays_with_gold_when_the_purse_reaches_the_price_and_asks_for_an_ad_when_it_does_not(int gold, bool watchAd)
    {
        Home(gold, peopleLevel: 0);
        Assert.Equal(watchAd, People.IsAdBadgeShown);
        // The price label and the ad badge take turns: one is active exactly when the other is
        // not.
        Assert.Equal(!watchAd, People._txtPrice!.Node.ActiveSelf);

        Tap("_btnUpgradePeople");
        Assert.Equal([watchAd], _clicks);
    }

    [Fact]
    public void After_a_gold_purchase_on_the_result_screen_the_caption_moves_on_at_the_next_frame()
    {
        // 250 pays the first price of 100 and leaves 150, which is below the next price of 200.
        // That is why the button ends up with the ad badge.
        Progress.gold = 250;
        var popup = OpenResult(isWin: true, earned: 0);
        var damage = popup._btnDamageUpgrade!;
        Assert.Equal("Level 1", Text(damage._txtLevel));

        Tap("_btnDamageUpgrade");
        World.Step(FRAME);
        Assert.Equal(1, Upgrades.levelBonusDamage);
        Assert.Equal(150, Progress.gold);
        Assert.Equal("150", Purse._txtGold!.Text);
        Assert.Contains(AnalyticsManager.upgrade_damage_button_use_gold_buy, Events);
        Assert.Equal("Level 2", Text(damage._txtLevel));
        Assert.True(damage.IsAdBadgeShown);
    }

    [Fact]
    public void An_ad_upgrade_on_the_result_screen_pays_nothing_and_raises_the_level_only_after_the_reward()
    {
        // Below the price of 100, so a tap asks for a video and not for gold.
        Progress.gold = 50;
        OpenResult(isWin: true, earned: 0);

        Tap("_btnFireRateUpgrade");
        Assert.True(Ads.Showing);
        Assert.Equal(0, Upgrades.levelBonusFireRate);
        Ads.Close();
        // Leaves time for a late reward to arrive, so the unchanged level shows that an early
        // close earns none.
        Run(0.2f);
        Assert.Equal(0, Upgrades.levelBonusFireRate);

        Tap("_btnFireRateUpgrade");
        Ads.Watch();
        // The end of the video alone raises nothing. The reward is handed over in a later turn of
        // the main loop, which the run below provides.
        Assert.Equal(0, Upgrades.levelBonusFireRate);
        Run(0.2f);
        Assert.Equal(1, Upgrades.levelBonusFireRate);
        Assert.Equal(50, Progress.gold);
        Assert.Single(Events, AnalyticsManager.upgrade_firerate_button_watch_rewarded_ads);
        Assert.DoesNotContain(AnalyticsManager.upgrade_firerate_button_use_gold_buy, Events);
    }

    [Fact]
    public void An_ad_upgrade_with_no_video_shows_the_toast_and_changes_nothing()
    {
        Ads.Fill = false;
        // With an empty purse and no video neither way of paying is open.
        Progress.gold = 0;
        OpenResult(isWin: true, earned: 0);

        Tap("_btnDamageUpgrade");
        World.Step(FRAME);
        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);
        Assert.Equal(0, Upgrades.levelBonusDamage);
        Assert.Equal(0, Progress.gold);
    }

    [Fact]
    public void A_result_upgrade_already_at_the_top_shows_its_maximum_and_cannot_be_bought()
    {
        Upgrades.levelBonusDamage = 9;
        // Far more gold than a step costs, so it is the level that stops the purchase. The last
        // check also rules out a fall back to an ad.
        Progress.gold = 5000;
        var popup = OpenResult(isWin: true, earned: 0);
        Assert.Equal("Level Max", Text(popup._btnDamageUpgrade!._txtLevel));

        Tap("_btnDamageUpgrade");
        Assert.Equal(9, Upgrades.levelBonusDamage);
        Assert.Equal(5000, Progress.gold);
        Assert.Equal(0, Ads.Shows);
    }
}
