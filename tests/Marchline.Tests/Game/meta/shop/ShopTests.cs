/*
 * Plays through the shop on a full home page: tabs, cells, buying with gold or a video, equipping,
 * the preview stands, closing and keyboard control. The constructor builds the world, a fresh save
 * in a private folder and a home page at level 2, and Open then enters the shop by its button.
 * Taps go by element name, where ShopTab0 to ShopTab2 are outfits, drones and guns, and ShopCell
 * plus an index is an item of the open tab. Results are read from the progress, the event log, the
 * script state and the shop's own nodes.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>
/// The shop over the home page with the shipped catalogues: seven outfits (level 0 free, then 250, 500, …),
/// five drones and five guns (id 0 free, then 600/500 and up). A new save owns nothing and equips nothing.
/// </summary>
public sealed class ShopTests : ScreensFixture, IDisposable
{
    private readonly DataDir _data = new();

    public ShopTests()
    {
        // Has to come before CheckInit, which would otherwise load and create the save in whatever
        // file system was set before.
        Platform.FileSystem = _data.FileSystem;
        // saves go to a data folder of the test's own, starting from a new profile
        DataGameSave.CheckInit();
        GameContent.RegisterAll(World.Resources);
        World.CreateNode("Assets").AddComponent<AssetManager>();
        // On level 1 the shop button is hidden, so the tests could not open the shop by tapping
        // it.
        Progress.currentLevel = 2;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
    }

    /// <summary>
    /// Hides the fixture's Dispose. Because the class lists IDisposable again, a call through the
    /// interface lands here. The fixture is taken down first, while the data folder still exists.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Enters by the home page button and not by a direct call, so the click event and the home
    /// page's completion are part of each test that uses it.
    /// </summary>
    private PopupShop Open()
    {
        Tap(ScreensContent.SHOP_BUTTON);
        var shop = PopupShop.Instance;
        Assert.NotNull(shop);
        return shop!;
    }

    /// <summary>
    /// Reads a value as a script would. A name without a value gives an empty string, which makes
    /// the comparison fail and not the read.
    /// </summary>
    private string State(string name) => Runner.State.Read(name, out _) ?? "";

    /// <summary>
    /// A missing button or label also gives an empty string.
    /// </summary>
    private static string Caption(Node? button) => button?.GetComponentInChildren<Label>()?.Text ?? "";

    /// <summary>
    /// Inactive children are included, so a mesh that happens to be hidden is checked for its layer
    /// as well.
    /// </summary>
    private static List<MeshRenderer> Meshes(Node node)
    {
        var list = new List<MeshRenderer>();
        node.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private bool Shown(string name) => StateOf(name) == UIElementState.Visible;

    [Fact]
    public void Opening_shows_the_ages_tab_with_every_outfit_the_first_chosen_and_clears_the_red_dot()
    {
        // Raised first, because the flag's clearing can only be seen if it was set.
        GameStatics.IsShowRedDot = true;
        var shop = Open();

        Assert.Equal("PopupShop", Popups.DescribeStack());
        Assert.Contains(AnalyticsManager.shop_button_click, Events);
        Assert.False(GameStatics.IsShowRedDot);
        Assert.Equal("0", State("shop_tab"));
        Assert.Equal("0", State("shop_selected"));
        Assert.Equal(7, shop.Cells.Count);
        for (int i = 0; i < 7; i++)
        {
            var cell = Assert.IsType<SkinShopCell>(shop.Cells[i]);
            Assert.Equal("ShopCell" + i, cell.Name);
            Assert.Equal(i, cell.Level);
        }
        var ages = ConfigManager.Instance!.GetAgeConfig();
        Assert.Equal(ages[1] + " Years", shop.Cells[1]._txtTitle!.Text);
        Assert.Equal("+5 Fire Rate", shop.Cells[1]._txtStats!.Text);
        Assert.Equal("+1 Damage", shop.Cells[0]._txtStats!.Text);
        // the first outfit is free: the buy button offers it for a video
        Assert.True(Shown(ShopContent.BUY_BUTTON));
        Assert.False(Shown(ShopContent.EQUIP_BUTTON));
        Assert.Equal(PopupShop.FREE_TEXT + TextConstants.ADS, Caption(shop.BuyButton));
        Assert.Equal(Vector2.Zero, shop._transContent!.ScrollPosition);
        // the Ages stand is live and alone in drawing
        Assert.True(shop._stands!.ActiveInHierarchy);
        // The cameras stand in tab order, and only the open tab's camera draws to its picture.
        Assert.Equal([true, false, false], shop._previewCameras.Select(c => c.DrawsToPicture));
        // The same picture object must be the camera's target and the image in the window, or the
        // stand would not be seen.
        Assert.Same(shop._previewCameras[0].TargetPicture, shop._listModelRoot[0].FindDeep("View")!.GetComponent<UIImage>()!.Picture);
    }

    /// <summary>
    /// Anything below 1 counts as free, negative prices included.
    /// </summary>
    [Theory]
    [InlineData(0, "FREE ", true)]
    [InlineData(-3, "FREE ", true)]
    [InlineData(1, "1 ", false)]
    [InlineData(2500, "2500 ", false)]
    public void The_price_label_reads_free_with_the_video_icon_or_the_price_with_the_coin(int price, string start, bool free)
    {
        Assert.Equal(start + (free ? TextConstants.ADS : TextConstants.COIN), PopupShop.PriceText(price));
    }

    /// <summary>
    /// Exact money is enough, as 500 - 500 = 0 and 1800 - 1800 = 0 show. The others keep the rest:
    /// 500 - 250 = 250 and 1000 - 600 = 400.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 500, 250, "shop_tab_ages_use_gold_buy_skin_1")]
    [InlineData(0, 2, 500, 0, "shop_tab_ages_use_gold_buy_skin_2")]
    [InlineData(2, 3, 1800, 0, "shop_tab_guns_use_gold_buy_gun_3")]
    [InlineData(1, 1, 1000, 400, "shop_tab_drones_use_gold_buy_drone_1")]
    public void Buying_with_gold_pays_the_price_grants_the_item_and_reports_it(int tab, int cell, int gold, int goldAfter, string ev)
    {
        Progress.gold = gold;
        var shop = Open();
        Tap(ShopContent.TAB_NAME + tab);
        Tap("ShopCell" + cell);
        Assert.Equal(cell.ToString(), State("shop_selected"));
        // Removes any file written by the set up, so that one found after the purchase must come
        // from the purchase.
        File.Delete(DataGameSave.SavePath);
        Tap(ShopContent.BUY_BUTTON);

        Assert.Equal(goldAfter, Progress.gold);
        Assert.Equal(goldAfter, Purse.Gold);
        Assert.Single(Events, ev);
        Assert.False(Shown(ShopContent.BUY_BUTTON));
        // No equip button either: a bought drone or gun is equipped at once, and an outfit has
        // nothing to equip.
        Assert.False(Shown(ShopContent.EQUIP_BUTTON));
        Assert.NotNull(shop.Cells[cell]._imgTick);
        Assert.True(shop.Cells[cell]._imgTick!.ActiveSelf);
        // Outfits are only added to the owned list and bring up a hint text. Drones and guns also
        // become the current item.
        switch (tab)
        {
            case PopupShop.SHOP_SKIN_TAB:
                Assert.Equal([cell], Progress.listOwnedSkin);
                Assert.True(Shown("_txtSkinTutorial"));
                break;
            case PopupShop.DRONE_TAB:
                Assert.Equal([cell], Progress.listOwnedDrone);
                Assert.Equal(cell, Progress.currentDrone);
                break;
            default:
                Assert.Equal([cell], Progress.listOwnedGun);
                Assert.Equal(cell, Progress.currentGun);
                break;
        }
        // the grant reached the file at once
        Assert.True(File.Exists(DataGameSave.SavePath));

        // pressed again (a double click, a late key): nothing more is paid or granted
        shop.OnWatchAds();
        // In the first case 250 gold is left and the outfit costs 250, so a second purchase could
        // be paid: it is the ownership that stops it.
        Assert.Equal(goldAfter, Progress.gold);
        Assert.Single(Events, ev);
    }

    /// <summary>
    /// 499 is one coin short of outfit 2 and of gun 1, which cost 500 each; the drone is tried with
    /// an empty purse.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 499)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 1, 499)]
    public void Too_little_gold_says_so_and_changes_nothing(int tab, int cell, int gold)
    {
        Progress.gold = gold;
        var shop = Open();
        Tap(ShopContent.TAB_NAME + tab);
        Tap("ShopCell" + cell);
        Tap(ShopContent.BUY_BUTTON);
        World.Step(FRAME);

        Assert.Equal(PopupShop.NOT_ENOUGH_GOLD, Toast.ShownText);
        Assert.Equal(gold, Progress.gold);
        Assert.Empty(Progress.listOwnedSkin);
        Assert.Empty(Progress.listOwnedDrone);
        Assert.Empty(Progress.listOwnedGun);
        // -1 is the value for nothing equipped.
        Assert.Equal(-1, Progress.currentDrone);
        Assert.Equal(-1, Progress.currentGun);
        // Purchase and equip events share this prefix, so none of them may have been sent. The
        // shop button's own click event is not affected.
        Assert.DoesNotContain(Events, e => e.StartsWith("shop_tab_", StringComparison.Ordinal));
        Assert.True(Shown(ShopContent.BUY_BUTTON));
        Assert.False(shop.Cells[cell]._imgTick!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "shop_tab_ages_watch_rewarded_ads_skin_0")]
    [InlineData(1, "shop_tab_drones_watch_rewarded_ads_drone_0")]
    [InlineData(2, "shop_tab_guns_watch_rewarded_ads_gun_0")]
    public void A_free_item_is_granted_once_for_a_watched_video_and_never_takes_gold(int tab, string ev)
    {
        // Some gold is in the purse, so that a free item wrongly charged would show.
        Progress.gold = 300;
        var shop = Open();
        Tap(ShopContent.TAB_NAME + tab);
        Tap("ShopCell0");
        Tap(ShopContent.BUY_BUTTON);
        Assert.True(Ads.Showing);
        // pressed again while the video plays: no second video, nothing granted yet
        shop.OnWatchAds();
        // The fake source counts the videos it has started, so a second request would raise this
        // to 2.
        Assert.Equal(1, Ads.Shows);
        Assert.Empty(Progress.listOwnedSkin);

        Ads.Watch();
        // and again between the close and the reward
        shop.OnWatchAds();
        // The reward comes a little after the video has closed. The presses before it fall into
        // the gap where the item is not yet owned but its video is already spent.
        Run(0.2f);
        Assert.Equal(1, Ads.Shows);
        Assert.Single(Events, ev);
        Assert.Equal(300, Progress.gold);
        var owned = tab == 0 ? Progress.listOwnedSkin : tab == 1 ? Progress.listOwnedDrone : Progress.listOwnedGun;
        Assert.Equal([0], owned);
        Assert.False(Shown(ShopContent.BUY_BUTTON));
        // The third kind of repeated press, after the grant, when the item is owned.
        shop.OnWatchAds();
        Run(0.2f);
        Assert.Equal(1, Ads.Shows);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_no_video_at_all_shows_why()
    {
        // No cell is tapped: the shop opens with the first outfit chosen, which is free and so
        // goes straight to a video.
        Open();
        Tap(ShopContent.BUY_BUTTON);
        Ads.Close();
        Run(0.2f);
        Assert.Empty(Progress.listOwnedSkin);
        Assert.True(Shown(ShopContent.BUY_BUTTON));
        Assert.Equal(AdManager.WATCH_TO_THE_END, Toast.ShownText);

        Ads.Fill = false;
        // one toast at a time: the next message once this one has gone
        for (int i = 0; i < 600 && Toast.ShownText.Length > 0; i++)
        {
            World.Step(FRAME);
        }
        // The loop above gives up after 600 frames, and this check then tells a toast that never
        // left from one that is gone.
        Assert.Equal("", Toast.ShownText);
        Tap(ShopContent.BUY_BUTTON);
        World.Step(FRAME);
        Assert.Equal(AdManager.NO_VIDEOS, Toast.ShownText);
        Assert.Empty(Progress.listOwnedSkin);
        Assert.DoesNotContain(Events, e => e.StartsWith("shop_tab_", StringComparison.Ordinal));
    }

    /// <summary>
    /// With nothing equipped (-1) the tab opens on item 0, otherwise on the equipped id.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0)]
    [InlineData(1, 3, 3)]
    [InlineData(2, -1, 0)]
    [InlineData(2, 4, 4)]
    public void The_drones_and_guns_tabs_open_on_the_equipped_item_or_the_first(int tab, int equipped, int chosen)
    {
        // Only the equipped id is written, before the shop opens; the owned list stays empty, so
        // the tab's choice and tick follow the current id alone.
        if (tab == PopupShop.DRONE_TAB)
        {
            Progress.currentDrone = equipped;
        }
        else
        {
            Progress.currentGun = equipped;
        }
        var shop = Open();
        Tap(ShopContent.TAB_NAME + tab);
        Assert.Equal(tab.ToString(), State("shop_tab"));
        Assert.Equal(chosen.ToString(), State("shop_selected"));
        Assert.Equal(5, shop.Cells.Count);
        // Being chosen does not bring the tick: with -1 the first cell is selected but unticked.
        Assert.Equal(equipped >= 0, shop.Cells[chosen]._imgTick!.ActiveSelf);
        // the preview shows the chosen item on its own layer, out of the main camera's sight
        var model = tab == PopupShop.DRONE_TAB ? shop._currentDronePrefab! : shop._currentGunPrefab!;
        string layer = tab == PopupShop.DRONE_TAB ? GameConstants.LAYER_DRONE_SHOP_UI : GameConstants.LAYER_GUN_SHOP_UI;
        Assert.Equal(new Vector3(PopupShop.PREVIEW_SCALE), model.LocalScale);
        Assert.All(Meshes(model), r => Assert.Equal(layer, r.Node.Layer));
        // Index 0 is the outfits camera, which must have stopped now that another tab is open.
        Assert.Equal([false, tab == 1, tab == 2], shop._previewCameras.Select(c => c.DrawsToPicture));
    }

    [Fact]
    public void An_owned_drone_offers_the_equip_button_and_equipping_moves_only_the_tick()
    {
        Progress.listOwnedDrone.AddRange([1, 2]);
        Progress.currentDrone = 1;
        // Too little for a drone that has a price, and still 50 at the end, so equipping costs
        // nothing.
        Progress.gold = 50;
        var shop = Open();
        Tap("ShopTab1");
        Assert.True(shop.Cells[1]._imgTick!.ActiveSelf);
        Assert.False(Shown(ShopContent.EQUIP_BUTTON));

        Tap("ShopCell2");
        Assert.True(Shown(ShopContent.EQUIP_BUTTON));
        Assert.False(Shown(ShopContent.BUY_BUTTON));
        Tap(ShopContent.EQUIP_BUTTON);

        Assert.Equal(2, Progress.currentDrone);
        Assert.Equal([1, 2], Progress.listOwnedDrone);
        // One tick at a time: it leaves cell 1 for cell 2, although both drones stay owned.
        Assert.Equal([false, false, true, false, false], shop.Cells.Select(c => c._imgTick!.ActiveSelf));
        Assert.False(Shown(ShopContent.EQUIP_BUTTON));
        Assert.False(Shown(ShopContent.BUY_BUTTON));
        Assert.Equal(50, Progress.gold);
        Assert.Single(Events, "shop_tab_drones_equip_drone_2");
    }

    [Fact]
    public void Choosing_the_tab_already_open_does_nothing()
    {
        var shop = Open();
        // Moves the choice away from the default, since a tab opened afresh would go back to cell
        // 0 and give itself away.
        Tap("ShopCell3");
        var cells = shop.Cells.ToArray();
        Tap("ShopTab0");
        Assert.Equal(cells, shop.Cells);
        Assert.Equal("3", State("shop_selected"));
    }

    [Fact]
    public void Tabs_reuse_their_pooled_cells_and_each_outfit_is_photographed_once()
    {
        // One round through the tabs fills the pools and takes the pictures. What is created after
        // it would be waste.
        var shop = Open();
        Tap("ShopTab1");
        Tap("ShopTab2");
        Tap("ShopTab0");
        var first = shop.Cells.Select(c => ((SkinShopCell)c)._imgSkin!.Picture).ToArray();
        // If the template is missing, -1 stands in, which no count of created cells can match.
        int made = shop._skinShopPrefab is { } t ? World.Pool.CreatedCount(t) : -1;
        for (int round = 0; round < 3; round++)
        {
            Tap("ShopTab1");
            Tap("ShopTab2");
            Tap("ShopTab0");
        }
        Assert.Equal(made, World.Pool.CreatedCount(shop._skinShopPrefab!));
        // Five items, five cells, after four visits to the tab: later visits take the earlier
        // cells back from the pool.
        Assert.Equal(5, World.Pool.CreatedCount(shop._droneShopPrefab!));
        Assert.Equal(5, World.Pool.CreatedCount(shop._gunShopPrefab!));
        // One picture per outfit, however often the tab is shown.
        Assert.Equal(7, shop.SnapshotCount);
        Assert.Equal(first, shop.Cells.Select(c => ((SkinShopCell)c)._imgSkin!.Picture));
    }

    [Fact]
    public void The_three_stands_turn_45_degrees_a_second_and_stand_straight_again_when_closed()
    {
        var shop = Open();
        Run(2f);
        foreach (var stand in new[] { shop._modelRoot!, shop._droneRoot!, shop._gunRoot! })
        {
            // Turns the stand's forward axis by its rotation, so that Atan2 of X and Z gives the
            // angle around the vertical. Two seconds at 45 degrees make 90, with one degree of
            // tolerance for the frame steps.
            var forward = Vector3.Transform(Vector3.UnitZ, stand.LocalRotation);
            Assert.Equal(90f, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 1f);
        }
        Run(4f);
        // Six seconds make 270 degrees, which Atan2 reports as -90 because its results lie between
        // -180 and 180.
        var later = Vector3.Transform(Vector3.UnitZ, shop._gunRoot!.LocalRotation);
        // 270 degrees: the turn went on past the half turn of its first loop
        Assert.Equal(-90f, MathF.Atan2(later.X, later.Z) * MathUtil.Rad2Deg, 1f);

        Tap("ShopTab1");
        // Kept from before the close, so that the pool can be asked about this very instance
        // afterwards.
        var drone = shop._currentDronePrefab!;
        Tap(ShopContent.CLOSE_BUTTON);
        Assert.Equal("", Popups.DescribeStack());
        // The script state reads -1 for the tab when no shop is open.
        Assert.Equal("-1", State("shop_tab"));
        Assert.Equal(Quaternion.Identity, shop._modelRoot!.LocalRotation);
        Assert.Equal(Quaternion.Identity, shop._gunRoot!.LocalRotation);
        Assert.False(shop._tweenGunRotate.IsActive);
        Assert.False(shop._stands!.ActiveInHierarchy);
        Assert.DoesNotContain(shop._previewCameras, c => c.DrawsToPicture);
        // the preview drone is back in the pool, on the ordinary layer, for the road to use
        Assert.False(World.Pool.IsSpawned(drone));
        Assert.All(Meshes(drone), r => Assert.Equal("Default", r.Node.Layer));
        // A turn still running would move the stand within this second.
        Run(1f);
        Assert.Equal(Quaternion.Identity, shop._droneRoot!.LocalRotation);
    }

    [Fact]
    public void Closing_runs_the_completion_once_which_hides_the_red_dot_until_the_next_set_up()
    {
        GameStatics.IsShowRedDot = true;
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.True(Shown("_redDotShop"));
        Open();
        Tap(ShopContent.CLOSE_BUTTON);
        Assert.False(Shown("_redDotShop"));
        // The dot stays away after a new set up as well, because opening the shop cleared the flag
        // that the set up reads.
        GameStateManager.OnInitGame();
        World.Step(FRAME);
        Assert.False(Shown("_redDotShop"));

        // opened again, it starts over on the Ages tab with the first outfit
        var shop = Open();
        Assert.Equal("0", State("shop_tab"));
        Assert.Equal("0", State("shop_selected"));
        Assert.Equal(7, shop.Cells.Count);
    }

    [Fact]
    public void Every_control_of_the_shop_is_reached_with_the_keyboard_and_pressed_with_Confirm()
    {
        var navigator = World.CreateNode(nameof(KeyboardNavigator)).AddComponent<KeyboardNavigator>();
        World.Step(FRAME);
        var shop = Open();
        // An action is only handled when the world steps, so a press is followed by one frame.
        void Press(string action)
        {
            World.Input.PressAction(action);
            World.Step(FRAME);
        }
        Press(KeyboardNavigator.NEXT);
        var names = navigator.Controls.Select(c => c.Name).ToList();
        // The equip button is absent because it is hidden for an item not owned, while cells below
        // the visible part of the list are included. The order is the one in which NEXT moves the
        // focus.
        Assert.Equal(
            [ShopContent.CLOSE_BUTTON, "ShopTab0", "ShopTab1", "ShopTab2", ShopContent.BUY_BUTTON, "ShopCell0", "ShopCell1", "ShopCell2",
                "ShopCell3", "ShopCell4", "ShopCell5", "ShopCell6"],
            names);
        // the last outfit lies below the list's view: focusing it scrolls it in
        while (navigator.Focus?.Name != "ShopCell6")
        {
            Press(KeyboardNavigator.NEXT);
        }
        // The furthest scroll position, since the focused cell is the last one.
        Assert.Equal(shop._transContent!.MaxScroll, shop._transContent.ScrollPosition);
        Press(KeyboardNavigator.CONFIRM);
        Assert.Equal("6", State("shop_selected"));

        // ShopTab2 comes before ShopCell6 in the order, so NEXT has to go past the end and start
        // again from the top.
        while (navigator.Focus?.Name != "ShopTab2")
        {
            Press(KeyboardNavigator.NEXT);
        }
        Press(KeyboardNavigator.CONFIRM);
        Assert.Equal("2", State("shop_tab"));
        // The tab change has replaced the cells, and the focus must still find its way round to
        // the close button.
        while (navigator.Focus?.Name != ShopContent.CLOSE_BUTTON)
        {
            Press(KeyboardNavigator.NEXT);
        }
        Press(KeyboardNavigator.CONFIRM);
        Assert.Equal("", Popups.DescribeStack());
    }

    [Fact]
    public void A_cell_outside_the_list_view_is_scrolled_in_by_a_tap_step()
    {
        var shop = Open();
        // The cell exists, but one outside the visible part of the list reads as hidden. The tap
        // step scrolls to it before pressing, so a script need not scroll by itself.
        Assert.Equal(UIElementState.Hidden, StateOf("ShopCell6"));
        Tap("ShopCell6");
        Assert.Equal("6", State("shop_selected"));
        Assert.Equal(shop._transContent!.MaxScroll, shop._transContent.ScrollPosition);
    }
}
