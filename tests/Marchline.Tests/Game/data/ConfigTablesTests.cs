/*
 * Loads the configuration tables, first as shipped and then with one file's text replaced, and
 * checks the result or the refusal. The shipped tables are held to design rules such as rising
 * stats and prices, while the broken ones must raise a ConfigException carrying the file, the
 * place in it and the problem. ShippedContent.With supplies the untouched files around each
 * replacement, so a failure comes from the replaced text or from its disagreement with another
 * table.
 */
using System.Globalization;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

public class ConfigTablesTests
{
    /// <summary>
    /// These paths carry no extension; the assertions on the blamed file add \".json\" themselves.
    /// </summary>
    private const string Age = GameConstants.PATH_CONFIG_AGE;
    private const string Player = GameConstants.PATH_CONFIG_PLAYER_STATS;
    private const string Bullet = GameConstants.PATH_CONFIG_BULLET_STATS;
    private const string DroneStats = GameConstants.PATH_CONFIG_DRONE_STATS;
    private const string DroneBullet = GameConstants.PATH_CONFIG_DRONE_BULLET_STATS;
    private const string Skin = GameConstants.PATH_CONFIG_SKIN_SHOP;
    private const string DamageLadder = GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG;
    private const string DamagePrice = GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG;
    private const string Drones = ConfigTables.PATH_DRONE_DATA;
    private const string Guns = ConfigTables.PATH_GUN_DATA;

    /// <summary>
    /// Reads a number through its text, because the tree tables keep JSON nodes and not typed rows.
    /// The invariant culture keeps \"22.50\" readable on a machine whose decimal sign is a comma.
    /// </summary>
    private static float F(System.Text.Json.Nodes.JsonNode? row, string member) =>
        float.Parse(row![member]!.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts whole numbers alone: a value written as 2.5 or 1e2 throws here and fails the test.
    /// </summary>
    private static int I(System.Text.Json.Nodes.JsonNode? row, string member) =>
        int.Parse(row![member]!.ToString(), CultureInfo.InvariantCulture);

    [Fact]
    public void Shipped_content_keeps_the_rules_and_the_design()
    {
        var t = ConfigTables.Load(ShippedContent.With());

        // age stages: 6 to 8, each stronger than the one before
        Assert.InRange(t.Age.Length, 6, 8);
        Assert.Equal(0, t.Age[0]);
        // Both tables are indexed by age level, so each needs at least one row per age; more rows
        // are allowed.
        Assert.True(t.PlayerStats.Count >= t.Age.Length && t.BulletStats.Count >= t.Age.Length);
        // Starts at 1 because each level is compared with the one before it.
        for (var i = 1; i < t.Age.Length; i++)
        {
            Assert.True(t.Age[i] > t.Age[i - 1]);
            var (prev, row) = (t.PlayerStats[i - 1], t.PlayerStats[i]);
            Assert.True(F(row, "moveSpeed") > F(prev, "moveSpeed"), $"move speed does not rise at age level {i}");
            Assert.True(F(row, "fireRate") > F(prev, "fireRate"), $"fire rate does not rise at age level {i}");
            Assert.True(I(row, "damage") > I(prev, "damage"), $"damage does not rise at age level {i}");
        }

        // ladders of 10 to 30 steps, starting from no bonus, with prices that grow
        var ladders = new (string Name, float[] Steps, int[] Prices)[]
        {
            ("damage", t.DamageUpgrade.Select(v => (float)v).ToArray(), t.DamageUpgradeCost),
            ("fire rate", t.FireRateUpgrade, t.FireRateUpgradeCost),
            ("people", t.PeopleUpgrade.Select(v => (float)v).ToArray(), t.PeopleUpgradeCost),
            ("year", t.YearUpgrade.Select(v => (float)v).ToArray(), t.YearUpgradeCost),
        };
        // Step n and price n belong together, hence the equal lengths. Entry 0 of a ladder is the
        // state without a bonus, yet its price must already be above zero.
        foreach (var (name, steps, prices) in ladders)
        {
            Assert.InRange(steps.Length, 10, 30);
            Assert.Equal(steps.Length, prices.Length);
            Assert.Equal(0f, steps[0]);
            Assert.True(prices[0] > 0, $"the first {name} upgrade is free");
            for (var n = 1; n < steps.Length; n++)
            {
                Assert.True(steps[n] > steps[n - 1], $"{name} step {n} gives nothing more");
                Assert.True(prices[n] > prices[n - 1], $"{name} price {n} does not grow");
            }
        }
        // the people ladder on top of the base of 1 stays within the head-count limit of 20
        Assert.True(1 + t.PeopleUpgrade[^1] <= 20);

        // one outfit per age stage, in age order
        Assert.Equal(Enumerable.Range(0, t.Age.Length), t.SkinShop.Keys);
        Assert.All(t.SkinShop.Values, s => Assert.Contains(s.typeStats, new[] { 0, 1 }));

        // shop catalogues: ids equal positions, named, priced in rising order, each later item with a bonus
        Assert.True(t.DroneData.listDroneData.Count >= 4 && t.GunData.listGunData.Count >= 4);
        // Each drone needs a bullet row, so this table may be longer than the catalogue but not
        // shorter.
        Assert.True(t.DroneBulletStats.Count >= t.DroneData.listDroneData.Count);
        // Drones and guns are different types with differently named members, so both are
        // projected to one tuple shape and can share the checks below. Drones come first in the
        // joined sequence, and the split in the loop depends on that.
        var items = t.DroneData.listDroneData.Select(d => (d.id, Name: d.droneName, Sprite: d.droneSprite, d.goldCost, d.typeStats, d.statsBonusValue))
            .Concat(t.GunData.listGunData.Select(g => (g.id, Name: g.gunName, Sprite: g.gunSprite, g.goldCost, g.typeStats, g.statsBonusValue)));
        // Cuts the joined sequence back at the drone count: with 5 drones, positions 0 to 4 are
        // drones and the rest are guns. Ids and prices start again in each catalogue, so the two
        // cannot be checked as one run.
        foreach (var group in new[] { items.Take(t.DroneData.listDroneData.Count), items.Skip(t.DroneData.listDroneData.Count) })
        {
            var list = group.ToList();
            Assert.Equal(list.Count, list.Select(x => x.Name).Distinct().Count());
            for (var i = 0; i < list.Count; i++)
            {
                // The save's current drone and gun are checked against catalogue positions, so an
                // id that differs from its position would point at another item.
                Assert.Equal(i, list[i].id);
                Assert.False(string.IsNullOrWhiteSpace(list[i].Name));
                Assert.False(string.IsNullOrWhiteSpace(list[i].Sprite));
                Assert.Contains(list[i].typeStats, new[] { 0, 1 });
                if (i > 0)
                {
                    // id 0 never adds a bonus in play, so only later items carry one
                    Assert.True(list[i].goldCost > list[i - 1].goldCost);
                    Assert.True(list[i].statsBonusValue > 0);
                }
            }
        }
        Assert.All(t.DroneData.listDroneData, d => Assert.True(d.attackSpeed > 0 && d.radius > 0));
    }

    /// <summary>
    /// Places inside readable JSON are paths such as $[2]; unreadable text gives a line and byte,
    /// both counted from 1. In the second line of the 2x row, two spaces and the 2 take bytes 1 to
    /// 3, so the x is byte 4. The nesting row opens 65 arrays and is refused at the 65th. The
    /// blamed file can differ from the replaced one: a ladder cut to 3 steps is well formed, and
    /// the fault is reported on its price table, whose length no longer matches.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> BrokenFiles => new()
    {
        // file replaced, its text, file blamed, place, words of the problem
        { Age, null, Age, "file", "missing" },
        { Age, "", Age, "line 1, byte 1", "does not contain any JSON" },
        { Age, "[0, 10,\n  2x]", Age, "line 2, byte 4", "" },
        { Age, "[0, 10, 20", Age, "line 1", "" },
        { Age, "null", Age, "$", "expected an array, found null" },
        { Age, "{\"ages\": [0]}", Age, "$", "expected an array, found an object" },
        { Age, "[0, 10, 5, 30, 40, 50, 60]", Age, "$[2]", "ascend" },
        { Age, "[1, 10, 20]", Age, "$[0]", "start at 0" },
        { Age, "[]", Age, "$", "at least one" },
        { Age, "[0, 1.5]", Age, "$[1]", "whole number" },
        { Age, "[0, 1e2]", Age, "$[1]", "whole number" },
        { Age, "[0, 99999999999]", Age, "$[1]", "found 99999999999" },
        { Age, "[0, \"10\"]", Age, "$[1]", "found the text \"10\"" },
        { Age, "[0, 10] // ages", Age, "line 1, byte 9", "" },
        { Player, "[{\"moveSpeed\": 8, \"fireRate\": 100}]", Player, "$[0]", "missing member \"damage\"" },
        { Player, "[{\"moveSpeed\": 8, \"fireRate\": 100, \"damage\": 2.5}]", Player, "$[0].damage", "whole number" },
        { Player, "[{\"moveSpeed\": 8, \"fireRate\": 100, \"damage\": 1, \"damage\": 2}]", Player, "$[0].damage", "appears twice" },
        { Player, "[null]", Player, "$[0]", "expected an object, found null" },
        { Player, "[{\"moveSpeed\": 8, \"fireRate\": 100, \"damage\": 1}]", Player, "$", "age table has 7" },
        { Bullet, "[{\"moveSpeed\": 1, \"isRotateRender\": 0, \"rotateSpeed\": 0, \"duration\": 1e999}]", Bullet, "$[0].duration", "32-bit float" },
        { DroneStats, "null", DroneStats, "$", "found null" },
        { DroneStats, new string('[', 65) + new string(']', 65), DroneStats, "line 1, byte 65", "depth" },
        { DroneStats, "[{\"a\": \"\\uD800\"}]", DroneStats, "$[0].a", "not valid Unicode" },
        { Guns, "{\"\\uDC00\": 1}", Guns, "$[member 0]", "not valid Unicode" },
        { DroneBullet, "[{\"moveSpeed\": 30, \"damage\": 1, \"isRotateRender\": 0, \"rotateSpeed\": 0}]", DroneBullet, "$", "drone catalogue has 5" },
        { Skin, "[{\"level\": 0}, {\"level\": 1}, {\"level\": 0}]", Skin, "$[2].level", "already has an outfit at $[0]" },
        { Skin, "[{\"level\": 0}, {\"level\": 9}]", Skin, "$[1].level", "levels 0 to 6" },
        { Skin, "[{\"level\": 0, \"goldCost\": true}]", Skin, "$[0].goldCost", "found true" },
        { DamageLadder, "[]", DamageLadder, "$", "at least its first element" },
        { DamageLadder, "[0, 1, 2]", DamagePrice, "$", "its ladder Config/StatsBonus/damage_upgrade_config.json has 3 steps" },
        { Drones, "{\"listDroneData\": [{\"id\": 0, \"droneName\": \"A\", \"droneSprite\": \"s\", \"goldCost\": 0, \"typeStats\": 0, \"statsBonusValue\": 0, \"attackSpeed\": 1, \"radius\": 1},"
            + " {\"id\": 2, \"droneName\": \"B\", \"droneSprite\": \"s\", \"goldCost\": 0, \"typeStats\": 0, \"statsBonusValue\": 0, \"attackSpeed\": 1, \"radius\": 1}]}",
            Drones, "$.listDroneData[1].id", "position 1 has id 2" },
        { Drones, "{\"listDroneData\": [{\"id\": 0}]}", Drones, "$.listDroneData[0]", "missing member \"droneName\"" },
        { Drones, "[]", Drones, "$", "expected an object" },
        { Guns, "{}", Guns, "$", "missing member \"listGunData\"" },
        { Guns, "{\"listGunData\": [{\"id\": 0, \"gunName\": 7}]}", Guns, "$.listGunData[0].gunName", "expected a text, found 7" },
        { Guns, "{\"listGunData\": [{\"id\": 0, \"gunName\": \"Rifle\uFFFD\"}]}", Guns, "$.listGunData[0].gunName", "not UTF-8" },
    };

    /// <summary>
    /// Replaces one file per case and checks the exception's parts separately, then that the
    /// message joins them as file, place and problem.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_its_name_and_place(string path, string? text, string blamed, string location, string problem)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(ShippedContent.With((path, text))));
        // Compared with the blamed path and not the replaced one, since a mismatch between two
        // tables may be reported on the other table.
        Assert.Equal(blamed + ".json", e.File);
        Assert.StartsWith(location, e.Location, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{blamed}.json: {e.Location}: ", e.Message, StringComparison.Ordinal);
        // The JSON library's own messages end with a LineNumber and BytePositionInLine counted
        // from 0, which would contradict the place given here, counted from 1.
        Assert.DoesNotContain("LineNumber", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Here the C# string itself holds half of a surrogate pair, so the text cannot be encoded as
    /// UTF-8 and the whole file is blamed. The theory's rows differ: they hold the escape as plain
    /// characters, which can be read as far as the member and get a path such as $[0].a.
    /// </summary>
    [Fact]
    public void Text_that_is_not_valid_unicode_is_refused()
    {
        // kept out of the theory: its data would not survive being written out as test case names
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(ShippedContent.With((DroneStats, "[\"\uD800\"]"))));

        Assert.Equal(("Config/Drone/drone_stats.json", "file"), (e.File, e.Location));
        Assert.Contains("not valid Unicode", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Skin_rows_read_missing_members_as_zero_and_ignore_unknown_ones()
    {
        var t = ConfigTables.Load(ShippedContent.With((Skin, "[{\"level\": 2, \"note\": [1, {}]}, {\"level\": 0, \"goldCost\": 50}]")));

        // The keys keep the order of the rows in the file, 2 before 0, and are not sorted by
        // level.
        Assert.Equal([2, 0], t.SkinShop.Keys);
        var two = t.SkinShop[2];
        // The row for level 2 gives none of these three members, and its unknown note, a nested
        // array, must not disturb the reading.
        Assert.Equal((0, 0, 0), (two.typeStats, two.statsBonusValue, two.goldCost));
        Assert.Equal(50, t.SkinShop[0].goldCost);
    }

    [Fact]
    public void A_byte_order_mark_before_a_table_is_ignored()
    {
        // The mark is the first character of the text, ahead of the opening bracket, where a JSON
        // parser would otherwise report an invalid start.
        var t = ConfigTables.Load(ShippedContent.With((Age, "\uFEFF[0, 10, 20, 30, 40, 50, 60]")));

        Assert.Equal([0, 10, 20, 30, 40, 50, 60], t.Age);
    }

    [Fact]
    public void Tree_tables_hand_out_values_as_the_text_they_were_written_in()
    {
        // Seven rows match the seven shipped age levels, so index 6 below is the last one.
        var t = ConfigTables.Load(ShippedContent.With((Bullet, "[" + string.Join(",", Enumerable.Repeat("{\"moveSpeed\": 22.50, \"isRotateRender\": 1, \"rotateSpeed\": 720, \"duration\": 150}", 7)) + "]")));

        // The trailing zero must survive: a value that had passed through a float would come back
        // as 22.5.
        Assert.Equal("22.50", t.BulletStats[0]!["moveSpeed"]!.ToString());
        Assert.Equal("150", t.BulletStats[6]!["duration"]!.ToString());
    }
}
