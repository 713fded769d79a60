/*
 * Checks what the main screen shows for a given player state. A test writes the level, the gun or
 * the red dot flag first, then calls OnInitGame, which sets the screen up from those values, and
 * steps a frame before reading elements by name. Taps then lead on from the home page to the run
 * or to a window. The last test goes the other way, from the result window back to the home page
 * of the next level.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The main screen: what the home page shows on the first level and later, the start, the side buttons, the gun panel.</summary>
public sealed class UIManagerTests : ScreensFixture
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(17, false)]
    public void The_first_level_shows_the_hint_instead_of_the_side_and_upgrade_buttons_and_their_tap_to_play_cue(int level, bool firstPlay)
    {
        Progress.currentLevel = level;
        GameStateManager.OnInitGame();
        World.Step(FRAME);

        Assert.Equal(firstPlay, DataGameSave.data.isFirstPlay);
        Assert.Equal("Level " + level, UI._txtCurrentMapLevel!.Text);
        Assert.Equal(firstPlay ? UIElementState.Visible : UIElementState.Hidden, StateOf("_tutorialRoot"));
        // One expected state serves the whole list below, because the hint and these elements
        // exclude each other: level 1 shows the hint, later levels show the buttons.
        var buttons = firstPlay ? UIElementState.Hidden : UIElementState.Visible;
        foreach (var name in (string[])["ShopButton", "SpinWheelButton", "SettingsButton", "_btnUpgradePeople", "_btnUpgradeYear", ScreensContent.TAP_TO_PLAY])
        {
            Assert.Equal(buttons, StateOf(name));
        }
        // Visible on level 1 as well, since the hint replaces the side buttons but not the way to
        // start.
        Assert.Equal(UIElementState.Visible, StateOf("StartControl"));
        Assert.Equal("100", Purse._txtGold!.Text);
    }

    [Fact]
    public void Tapping_the_start_control_starts_the_run_and_swaps_the_home_page_for_the_gameplay_page()
    {
        Progress.currentLevel = 3;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Tap("StartControl");

        Assert.True(GameStateManager.IS_GAME_START);
        // The whole event list is compared, so a second start event or a stray click event would
        // fail too.
        Assert.Equal(["play_level_3"], Events);
        Assert.False(UI.IsHomeShown);
        Assert.True(UI.IsGameplayShown);
        Assert.Equal(UIElementState.Hidden, StateOf("_goldRoot"));
        Assert.Equal(UIElementState.Hidden, StateOf("StartControl"));
    }

    [Theory]
    [InlineData("SpinWheelButton", AnalyticsManager.spinwheel_button_click, nameof(PopupSpinWheel))]
    [InlineData("SettingsButton", AnalyticsManager.settings_button_click, nameof(PopupSettings))]
    public void A_side_button_logs_its_click_and_opens_its_window(string button, string clickEvent, string window)
    {
        Progress.currentLevel = 2;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Tap(button);
        Run(0.6f);

        Assert.Equal([clickEvent], Events);
        Assert.Equal(window, Popups.DescribeStack());
        // The side buttons share the home page with the start control, so a tap on one must not
        // also begin the run.
        Assert.False(GameStateManager.IS_GAME_START);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shop_red_dot_follows_the_flag_at_each_set_up(bool shown)
    {
        // The flag is written before the set up, which is when the dot takes its state from it.
        Progress.currentLevel = 2;
        GameStatics.IsShowRedDot = shown;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.Equal(shown ? UIElementState.Visible : UIElementState.Hidden, StateOf("_redDotShop"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void The_gun_panel_shows_during_play_only_when_a_gun_is_equipped_with_its_icon(int currentGun)
    {
        World.CreateNode("Assets").AddComponent<AssetManager>();
        Progress.currentGun = currentGun;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.Equal(UIElementState.Hidden, StateOf("_gunPanelUI"));
        Tap("StartControl");
        // -1 stands for no gun, while 0 is a real id: the first gun of the catalogue has to show
        // its panel like the second.
        if (currentGun < 0)
        {
            Assert.Equal(UIElementState.Hidden, StateOf("_gunPanelUI"));
            return;
        }
        var gun = ConfigManager.Instance!.GetGunData().listGunData[currentGun];
        Assert.Equal(UIElementState.Visible, StateOf("_gunPanelUI"));
        // The expected text is built from the catalogue entry, so changing a gun's bonus does not
        // break the test, but changing the wording of the panel does.
        Assert.Equal("+" + gun.statsBonusValue + " " + TextConstants.GetStatsText(gun.typeStats), UI._gunPanelUI!._txtStats!.Text);
        // the gun's own icon, not a blank picture
        Assert.Equal(IconPictures.Gun(currentGun), UI._gunPanelUI._imgMain!.Picture?.Name);
    }

    [Fact]
    public void A_gun_id_past_the_catalogue_hides_the_panel_instead_of_failing_the_start()
    {
        // An id with no entry in the gun list, as a save might hold. The run has to start all the
        // same, merely without the panel.
        Progress.currentGun = 999;
        GameStateManager.OnInitGame();
        Tap("StartControl");
        Assert.True(GameStateManager.IS_GAME_START);
        Assert.Equal(UIElementState.Hidden, StateOf("_gunPanelUI"));
    }

    [Fact]
    public void The_result_window_covers_the_home_page_until_its_claim_sets_up_the_next_level()
    {
        // No level is set here: the fixture's player is on level 1, which is why the claim leads
        // to "Level 2".
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        OpenPayout(isWin: true, earned: 5);
        Assert.Equal(UIElementState.Hidden, StateOf("StartControl"));
        // the purse stays in sight above the dimmed scene, where the coins land
        Assert.Equal(UIElementState.Visible, StateOf("_goldRoot"));
        Tap("_btnReward");
        // Gives the coins time to land and the next level time to be set up, both of which the
        // checks below depend on.
        Run(2f);
        Assert.Equal(UIElementState.Visible, StateOf("StartControl"));
        Assert.Equal("Level 2", UI._txtCurrentMapLevel!.Text);
        // The starting 100 plus the 5 earned.
        Assert.Equal("105", Purse._txtGold!.Text);
    }
}
