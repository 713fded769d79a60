/*
 * Starts a ConfigManager inside a small engine world and checks what it publishes: the table
 * getters, the static Instance, the shop's red-dot flag and the exceptions that stop start-up. The
 * constructor puts a fresh save model in place and routes error log lines into a list, then
 * StartManager builds the world and steps it by one frame. The save, the log sink and the red-dot
 * flag are static state, so order matters: the save has to be set before StartManager runs.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

public class ConfigManagerTests : ContextTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _errors = [];

    public ConfigManagerTests()
    {
        DataGameSave.data = new DataGameModel();
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
    }

    private static ConfigManager StartManager(string contentRoot)
    {
        var world = new World(resources: new ResourceLibrary(contentRoot));
        var manager = world.CreateNode("Managers").AddComponent<ConfigManager>();
        // After this one frame the tables are loaded and Instance is set. A start-up failure
        // leaves through this helper, which is what the Assert.Throws tests catch.
        world.Step(FrameTime.FRAME);
        return manager;
    }

    [Fact]
    public void Starting_loads_every_table_and_sets_the_red_dot_for_a_new_profile()
    {
        // Cleared first because the flag is static: a true left by another test would satisfy the
        // last assertion without the manager doing anything.
        GameStatics.IsShowRedDot = false;

        var manager = StartManager(ShippedContent.Root);

        Assert.Same(manager, ConfigManager.Instance);
        // A second, independent load gives the expected values, so the test keeps working when the
        // shipped numbers are retuned.
        var shipped = ConfigTables.Load(ShippedContent.With());
        Assert.Equal(shipped.Age, manager.GetAgeConfig());
        Assert.Equal(shipped.YearUpgradeCost, manager.GetYearUpgradeCostConfig());
        Assert.Equal(shipped.FireRateUpgrade, manager.GetFireRateUpgradeConfig());
        Assert.Equal(shipped.SkinShop.Keys, manager.GetSkinShopDictionary().Keys);
        Assert.Equal(shipped.DroneData.listDroneData.Select(d => d.droneName), manager.GetDroneData().listDroneData.Select(d => d.droneName));
        Assert.Equal("100", manager.GetPlayerStats()[0]!["fireRate"]!.ToString());
        Assert.True(GameStatics.IsShowRedDot);
    }

    public static TheoryData<int, int, int, bool> Ownership => new()
    {
        // outfits, drones and guns owned (the shipped shop has 7, 5 and 5) → red dot
        { 0, 0, 0, true },
        { 7, 5, 5, false },
        { 7, 4, 5, true },
        { 7, 5, 4, true },
        { 6, 5, 5, true },
        // more owned ids than the table has outfits: only the counts matter
        { 9, 5, 5, false },
    };

    [Theory]
    [MemberData(nameof(Ownership))]
    public void The_red_dot_shows_while_any_kind_has_something_left_to_buy(int skins, int drones, int guns, bool redDot)
    {
        var manager = StartManager(ShippedContent.Root);
        var save = DataGameSave.data.playerStatsBaseSave;
        // ids past the catalogues count as much as real ones
        save.listOwnedSkin.AddRange(Enumerable.Range(100, skins));
        save.listOwnedDrone.AddRange(Enumerable.Range(100, drones));
        save.listOwnedGun.AddRange(Enumerable.Range(100, guns));

        // Start-up already computed the flag from empty lists, so it has to be worked out again
        // now that they are filled. With 7, 5 and 5 owned it must go from true to false.
        manager.SetData();

        Assert.Equal(redDot, GameStatics.IsShowRedDot);
    }

    [Fact]
    public void An_outfit_is_looked_up_by_its_level_and_a_level_without_one_gives_none()
    {
        var manager = StartManager(ShippedContent.Root);

        Assert.Equal(3, manager.GetSkinShopData(3)!.level);
        Assert.Null(manager.GetSkinShopData(99));
        Assert.Null(manager.GetSkinShopData(-1));
    }

    [Fact]
    public void A_missing_table_stops_start_up_with_the_file_named()
    {
        var content = ShippedContent.CopyToTemp();
        try
        {
            File.Delete(Path.Combine(content, GameConstants.PATH_CONFIG_BULLET_STATS + ".json"));

            var e = Assert.Throws<ConfigException>(() => StartManager(content));

            Assert.Equal("Config/Bullet/bullet_stats.json: file: the file is missing", e.Message);
            // The failure must be logged as an error as well as thrown, with the file named in
            // both.
            Assert.Contains(_errors, l => l.Contains("Config/Bullet/bullet_stats.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Starting_before_the_save_is_loaded_says_so_instead_of_crashing_later()
    {
        // Undoes the constructor's model, so that start-up meets a missing save.
        DataGameSave.data = null!;

        var e = Assert.Throws<InvalidOperationException>(() => StartManager(ShippedContent.Root));

        Assert.Contains("save must be loaded before the configuration", e.Message, StringComparison.Ordinal);
    }
}
