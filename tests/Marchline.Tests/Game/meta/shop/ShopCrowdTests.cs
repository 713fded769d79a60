using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Meta;

/// <summary>The shop opened over the waiting crowd: closing it dresses the crowd in what it now owns and swaps its drone.</summary>
public sealed class ShopCrowdTests : CrowdFixture, IDisposable
{
    private readonly DataDir _data = new();
    private readonly FakeAds _ads = new();
    private int _completions;

    public ShopCrowdTests()
    {
        Platform.FileSystem = _data.FileSystem;
        // the save a game has loaded by now: a purchase writes it
        DataGameSave.CheckInit();
        Platform.AdMediation = _ads;
        World.CreateNode("Ads").AddComponent<AdManager>();
        UIEventSystem.Install(World);
        UiLayers.EnsureWindowLayers(World);
        ShopContent.Register(World.Resources);
        Levels._player = Crowd;
        SetUp(people: 3);
        World.Step(FRAME);
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private PopupShop Open()
    {
        PopupShop.Show(() => _completions++);
        World.Step(FRAME);
        return PopupShop.Instance!;
    }

    [Fact]
    public void Closing_the_shop_puts_the_owned_outfit_on_the_crowd_swaps_in_the_equipped_drone_and_counts_the_bonuses()
    {
        var progress = DataGameSave.data.playerStatsBaseSave;
        Assert.Null(Crowd._drone);
        int damage = Stats.damage;
        Assert.All(Units, u => Assert.Equal(0, u.renderManager.HaveShopSkin));

        var shop = Open();
        // the outfit of the crowd's age (0, +1 damage) owned, drone 2 (+3 damage) owned and then equipped here
        progress.listOwnedSkin.Add(0);
        progress.listOwnedDrone.Add(2);
        shop.OnChooseTab(PopupShop.DRONE_TAB);
        shop.OnChooseDrone(shop.Cells[2]);
        shop.OnEquip();
        // nothing reaches the crowd while the shop is open
        Assert.Null(Crowd._drone);

        shop.OnClose();
        Assert.Equal(1, _completions);
        Assert.NotNull(Crowd._drone);
        // the stand's drone went back to the pool: the one drone 2 out is the crowd's
        Assert.Equal(1, World.Pool.OutCount(World.Resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE + "2")!));
        // the crowd's drone is drawn by the main camera: not on a stand's layer, whichever instance the pool gave
        Assert.Equal("Default", Crowd._drone!.Node.Layer);
        Assert.All(Units, u => Assert.Equal(1, u.renderManager.HaveShopSkin));
        Assert.Equal(damage + 1 + 3, Stats.damage);

        shop.OnClose();
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_free_drone_whose_video_ends_after_the_shop_closed_still_reaches_the_crowd()
    {
        var shop = Open();
        shop.OnChooseTab(PopupShop.DRONE_TAB);
        shop.OnWatchAds();
        Assert.True(_ads.Showing);
        shop.OnClose();
        Assert.Null(Crowd._drone);

        _ads.Watch();
        Run(0.2f);
        Assert.Equal(0, DataGameSave.data.playerStatsBaseSave.currentDrone);
        Assert.Equal([0], DataGameSave.data.playerStatsBaseSave.listOwnedDrone);
        Assert.NotNull(Crowd._drone);
        Assert.Single(Events, "shop_tab_drones_watch_rewarded_ads_drone_0");
    }
}
