/*
 * Checks how the JSON text of a road is parsed by RoadFile and then turned into nodes by
 * RoadBuilder. One valid document feeds it all: broken variants are made by editing its JSON tree
 * or replacing pieces of its text, and each must raise a ConfigException that names the file, the
 * place and the problem. The untouched document is parsed to check totals and defaults, then built
 * to check positions, order and gate settings. The expected numbers are worked out from that
 * document, so a change to it means working them out again.
 */
using System.Text.Json.Nodes;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

public sealed class RoadFileTests : GameFixture
{
    /// <summary>
    /// Passed beside the text, and expected back in ConfigException.File. The level is a separate
    /// argument, 3 in these tests, which has to agree with the "level" member of the document.
    /// </summary>
    private const string FILE = "Levels/RoadLevel3.json";

    // a small road that holds one of everything the format knows
    private const string VALID = """
        {
          "level": 3,
          "note": "test road",
          "enemyData": {
            "grunt": { "moveSpeed": 0, "rangeDetect": 0, "deadDuration": 1, "health": 2, "goldEarn": 5 },
            "runner": { "moveSpeed": 3, "rangeDetect": 12, "deadDuration": 1, "health": 1, "goldEarn": 6 },
            "blade": { "moveSpeed": 3, "rangeDetect": 0, "deadDuration": 0, "health": 1, "goldEarn": 0 }
          },
          "segments": [
            {
              "length": 40,
              "gates": [
                { "z": 20, "type": "Both", "gates": [
                  { "x": -2, "operation": "Addition", "effect": "Years", "value": 5, "color": "Green" },
                  { "x": 2, "operation": "Division", "effect": "People", "value": 2, "color": "Red" } ] },
                { "z": 30, "type": "Once", "gates": [
                  { "x": 0, "operation": "Multiplication", "effect": "People", "value": 2, "color": "Green", "moving": true, "speed": 2 } ] }
              ],
              "enemies": [ { "z": 35, "x": 1, "template": "Prefabs/Enemy/Runner", "data": "runner" } ],
              "saws": [ { "z": 10, "x": 0, "template": "Prefabs/Saw/MovingSaw", "data": "blade", "minX": -2, "maxX": 2 } ]
            },
            {
              "length": 20, "scenery": false,
              "enemies": [ { "z": 5, "x": -1, "template": "Prefabs/Enemy/Grunt", "data": "grunt" } ],
              "saws": [ { "z": 5, "x": 3, "template": "Prefabs/Saw/IdleSaw", "data": "blade" } ]
            }
          ],
          "finish": {
            "pointZ": 2,
            "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [10, 20], "coinEarn": 3, "rows": [ { "z": 12, "x": [-2, 0, 2] }, { "z": 17, "x": [0] } ] },
            "house": { "z": 25 },
            "boss": { "z": 30 }
          }
        }
        """;

    /// <summary>
    /// Applies one change to a tree parsed afresh from VALID, so that a case carries its own fault
    /// only and cannot leak into the next. The text comes back without the layout of VALID, which
    /// does not matter to locations given as JSON paths.
    /// </summary>
    private static string Edit(Action<JsonNode> change)
    {
        var doc = JsonNode.Parse(VALID)!;
        change(doc);
        return doc.ToJsonString();
    }

    /// <summary>
    /// Indexes count from 0, as in the expected paths: Seg(d, 1) is "$.segments[1]". The
    /// null-forgiving marks rely on VALID having the member, so a renamed member breaks the case
    /// while its data is being made.
    /// </summary>
    private static JsonNode Seg(JsonNode d, int i) => d["segments"]![i]!;

    // the array made count long with copies of its first item
    private static void Repeat(JsonArray array, int count)
    {
        // Needs at least one item to copy. An array that already has count items or more is left
        // as it is.
        var item = array[0]!;
        while (array.Count < count)
        {
            // A JsonNode can have only one parent, so adding the item itself again would throw;
            // each added entry has to be a clone.
            array.Add(item.DeepClone());
        }
    }

    /// <summary>
    /// Reaches into the first segment only, the one with gates. Gate(d, 1, 0) is the lone sliding
    /// gate of the Once group at z 30, and Gate(d, 0, 1) the right gate of the pair at z 20.
    /// </summary>
    private static JsonNode Gate(JsonNode d, int group, int gate) => Seg(d, 0)["gates"]![group]!["gates"]![gate]!;

    /// <summary>
    /// Each row holds a label, the broken text, the start of the expected location and a piece of
    /// the expected problem. The limits count over the whole road: 301 enemies in the second
    /// segment plus the runner in the first give 302, while gate groups stand only in the first and
    /// give 301. A second segment of 3000 m after the first of 40 m gives 3040 m. The road with too
    /// many segments also exceeds the gate group and length limits, so its row also fixes that the
    /// segment count is reported first.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles() => new()
    {
        { "unknown member", Edit(d => Gate(d, 0, 1)["colour"] = "Red"), "$.segments[0].gates[0].gates[1].colour", "unknown member \"colour\"" },
        { "another level's road", Edit(d => d["level"] = 4), "$.level", "the road of level 3 but says level 4" },
        { "Both pair of one", Edit(d => Seg(d, 0)["gates"]![0]!["gates"]!.AsArray().RemoveAt(1)), "$.segments[0].gates[0].gates", "needs two gates" },
        { "Both pair right first", Edit(d => { Gate(d, 0, 0)["x"] = 2; Gate(d, 0, 1)["x"] = -2; }), "$.segments[0].gates[0].gates", "left first" },
        { "three gates", Edit(d => Seg(d, 0)["gates"]![0]!["gates"]!.AsArray().Add(JsonNode.Parse("""{ "x": 2, "operation": "Addition", "effect": "Years", "value": 1, "color": "Green" }""")!)),
            "$.segments[0].gates[0].gates", "one or two gates" },
        { "sliding gate in a pair", Edit(d => { Gate(d, 0, 0)["moving"] = true; Gate(d, 0, 0)["speed"] = 1; }), "$.segments[0].gates[0].gates[0].moving", "belong in Once groups" },
        { "sliding gate off a lane", Edit(d => Gate(d, 1, 0)["x"] = 1), "$.segments[0].gates[1].gates[0].x", "never moves" },
        { "sliding gate without speed", Edit(d => Gate(d, 1, 0)["speed"] = 0), "$.segments[0].gates[1].gates[0].speed", "speed above 0" },
        { "still gate with a speed", Edit(d => Gate(d, 0, 0)["speed"] = 1), "$.segments[0].gates[0].gates[0].speed", "only a sliding gate" },
        { "operation by number", Edit(d => Gate(d, 0, 0)["operation"] = 2), "$.segments[0].gates[0].gates[0].operation", "expected one of Addition" },
        { "operation misspelt", Edit(d => Gate(d, 0, 0)["operation"] = "addition"), "$.segments[0].gates[0].gates[0].operation", "expected one of Addition" },
        { "colour outside red and green", Edit(d => Gate(d, 0, 0)["color"] = "Blue"), "$.segments[0].gates[0].gates[0].color", "Red, Green" },
        { "gate of 0", Edit(d => Gate(d, 0, 1)["value"] = 0), "$.segments[0].gates[0].gates[1].value", "at least 1" },
        { "unknown enemy data", Edit(d => Seg(d, 1)["enemies"]![0]!["data"] = "brute"), "$.segments[1].enemies[0].data", "no enemy data named \"brute\"" },
        { "no health", Edit(d => d["enemyData"]!["grunt"]!["health"] = 0), "$.enemyData.grunt.health", "at least 1" },
        { "z beyond its segment", Edit(d => Seg(d, 1)["enemies"]![0]!["z"] = 21), "$.segments[1].enemies[0].z", "from 0 to 20" },
        { "x off the road", Edit(d => Seg(d, 1)["saws"]![0]!["x"] = 5.5), "$.segments[1].saws[0].x", "on the road" },
        { "sliding saw bounds the wrong way", Edit(d => Seg(d, 0)["saws"]![0]!["maxX"] = -3), "$.segments[0].saws[0].maxX", "above its minX" },
        { "bounds on an enemy", Edit(d => Seg(d, 1)["enemies"]![0]!["minX"] = -1), "$.segments[1].enemies[0].minX", "unknown member" },
        { "empty road", Edit(d => d["segments"] = new JsonArray()), "$.segments", "at least one segment" },
        { "more rows than values", Edit(d => d["finish"]!["pillars"]!["values"]!.AsArray().RemoveAt(1)), "$.finish.pillars.values", "2 rows but 1 values" },
        { "rows out of order", Edit(d => d["finish"]!["pillars"]!["rows"]![1]!["z"] = 11), "$.finish.pillars.rows[1].z", "road order" },
        { "finish spot behind the point", Edit(d => d["finish"]!["moveTo"]!["z"] = 1), "$.finish.moveTo.z", "beyond pointZ" },
        { "house among the pillars", Edit(d => d["finish"]!["house"]!["z"] = 15), "$.finish.pillars.rows[1].z", "before the house" },
        { "no finish", Edit(d => d.AsObject().Remove("finish")), "$", "missing member \"finish\"" },
        { "text for a number", Edit(d => Seg(d, 0)["length"] = "40"), "$.segments[0].length", "expected a number" },
        { "too many gate groups", Edit(d => Repeat(Seg(d, 0)["gates"]!.AsArray(), RoadFile.MAX_PARTS + 1)), "$.segments", "at most 300 gate groups, found 301" },
        { "too many enemies", Edit(d => Repeat(Seg(d, 1)["enemies"]!.AsArray(), RoadFile.MAX_PARTS + 1)), "$.segments", "at most 300 enemies, found 302" },
        { "too many saws", Edit(d => Repeat(Seg(d, 1)["saws"]!.AsArray(), RoadFile.MAX_PARTS + 1)), "$.segments", "at most 300 saws, found 302" },
        { "too many segments", Edit(d => Repeat(d["segments"]!.AsArray(), RoadFile.MAX_SEGMENTS + 1)), "$.segments", "at most 300 segments" },
        { "too long", Edit(d => Seg(d, 1)["length"] = RoadFile.MAX_LENGTH), "$.segments", "at most 3000 m, found 3040 m" },
        { "not JSON", VALID.Replace("\"pointZ\": 2,", "\"pointZ\": 2", StringComparison.Ordinal), "line ", "" },
    };

    /// <summary>
    /// The location is matched by its start, because the row for text that is not JSON expects a
    /// line position and leaves the rest open. The problem is matched by a fragment, so wording
    /// around it may change freely.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_road_file_is_refused_naming_the_file_and_the_place(string what, string text, string location, string problem)
    {
        var e = Assert.Throws<ConfigException>(() => RoadFile.Parse(FILE, text, 3));

        Assert.Equal(FILE, e.File);
        Assert.StartsWith(location, e.Location, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // The label only names the case in the test output; this check reads it and says nothing
        // about the parser.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_valid_file_reads_with_its_defaults()
    {
        var road = RoadFile.Parse(FILE, VALID, 3);

        // The two segments, 40 and 20, add up to 60.
        Assert.Equal(60f, road.SegmentsLength);
        // The run goes on past the segments to the finish point: 60 plus pointZ 2.
        Assert.Equal(62f, road.RunLength);
        // The first segment leaves "scenery" out, so this is the default; the second sets it to
        // false.
        Assert.True(road.Segments[0].Scenery);
        Assert.False(road.Segments[1].Scenery);
        var pair = road.Segments[0].Gates[0];
        Assert.Equal(GateManagerType.Both, pair.Type);
        // Neither "active" nor "moving" is written for this gate: a gate is active and still
        // unless the file says otherwise.
        Assert.True(pair.Gates[1].Active);
        Assert.False(pair.Gates[1].Moving);
        Assert.Equal(GateColor.Red, pair.Gates[1].Color);
        // Data names are resolved to the one object in EnemyData, not to a copy, so entries that
        // name "blade" share it and a change to it would show in all of them.
        Assert.Same(road.EnemyData["blade"], road.Segments[1].Saws[0].Data);
        Assert.Equal([10, 20], road.Finish.Pillars!.Data.Values);
    }

    /// <summary>
    /// The templates must be registered before the build, since the builder looks them up by the
    /// paths in the file. The text is parsed here too, so a ConfigException from this method can
    /// come from either stage. FILE is handed over twice because each stage names the file in its
    /// own errors.
    /// </summary>
    private Node Build(string text)
    {
        RoadContent.Register(World.Resources);
        return RoadBuilder.Build(World, RoadFile.Parse(FILE, text, 3), FILE);
    }

    /// <summary>
    /// A z in the file counts from the start of its segment, and a finish z from the end of the
    /// last segment. The test checks that both become positions along the whole road.
    /// </summary>
    [Fact]
    public void The_builder_places_everything_where_the_file_says_and_lists_enemies_in_road_order()
    {
        var root = Build(VALID);

        var road = root.GetComponent<RoadManager>()!;
        Assert.Equal(2, road._listRoadEntity.Count);
        // The first segment has scenery by default and gets an environment node; the second turns
        // it off and gets none.
        Assert.NotNull(road._listRoadEntity[0]._environmentTrans);
        Assert.Null(road._listRoadEntity[1]._environmentTrans);
        // saw at 10, runner at 35, grunt and idle saw at 45 in file order (enemies before saws)
        Assert.Collection(road._listEnemy,
            e => Assert.IsType<MovingSaw>(e),
            e => Assert.IsType<EnemyMoving>(e),
            e => Assert.IsType<EnemyIdle>(e),
            e => Assert.IsType<IdleSaw>(e));
        // The second segment starts at 40, so its entries at z 5 stand at 45. The first segment
        // starts at 0 and keeps its own numbers. The saw at 10 comes before the runner at 35
        // although the file lists enemies first, so the order follows position, and file order
        // decides only between equals.
        Assert.Equal(new[] { 10f, 35f, 45f, 45f }, road._listEnemy.Select(e => e.Node.Position.Z));
        Assert.Equal(-1f, road._listEnemy[2].Node.Position.X);
        var saw = (MovingSaw)road._listEnemy[0];
        Assert.Equal((-2f, 2f), (saw.minX, saw.maxX));

        var finish = road._roadFinishController!;
        // Finish places are added to the segments' length of 60: the point stands at 60 + 2.
        Assert.Equal(62f, finish.Node.Find("FinishPoint")!.Position.Z);
        // The spot to move to also counts from the end of the segments, 60 + 6, and not from the
        // finish point, which would give 68.
        Assert.Equal(66f, finish.Node.Find("FinishPoint")!.GetComponent<FinishPointController>()!._moveTrans!.Position.Z);
        // One manager for each row, with a pillar for each x: three in the row at z 12, one in the
        // row at z 17.
        Assert.Equal(new[] { 3, 1 }, finish._listPillersManager.Select(r => r._listPillars.Count));
        // 60 + 25 for the house, and 60 + 30 for the boss below.
        Assert.Equal(85f, finish._houseParent!.Position.Z);
        Assert.Equal(90f, finish._bossPosition!.Position.Z);
    }

    [Fact]
    public void The_builder_sets_gate_groups_as_authored()
    {
        var root = Build(VALID);

        // Inactive nodes are included so that the count covers each group built, whether or not it
        // is switched on yet.
        var groups = new List<GateManager>();
        root.GetComponentsInChildren(groups, includeInactive: true);
        Assert.Equal(2, groups.Count);
        var pair = groups[0];
        Assert.Equal(GateManagerType.Both, pair._type);
        // The x values are local, measured from the parent node, and keep the left gate first. The
        // parser refuses a pair in the other order.
        Assert.Equal(new[] { -2f, 2f }, pair.gates.Select(g => g.Node.LocalPosition.X));
        Assert.Equal((5, GateValueType.Addition, GateEffectType.Years, GateColor.Green), (pair.gates[0]._tmpValue, pair.gates[0]._gateValueType, pair.gates[0]._gateEffectType, pair.gates[0]._gateColor));
        Assert.Equal(ColliderTag.GATE, pair.boxCollider!.Tag);
        // The Once group holds a single gate, whose "moving" and "speed" members must both arrive
        // on the component.
        var lone = groups[1].gates[0];
        Assert.True(lone.IsMoving);
        Assert.Equal(2f, lone._moveSpeed);
    }

    /// <summary>
    /// These faults concern whether a template exists and whether it suits the entry that names it.
    /// They are made by replacing text, and a search text that is not found leaves VALID unchanged,
    /// so the spelling and spacing here must match it exactly.
    /// </summary>
    public static TheoryData<string, string, string, string> BadReferences() => new()
    {
        { "no such template", VALID.Replace("Prefabs/Enemy/Grunt", "Prefabs/Enemy/Goblin", StringComparison.Ordinal), "$.segments[1].enemies[0].template", "no template at \"Prefabs/Enemy/Goblin\"" },
        { "a saw among enemies", VALID.Replace("Prefabs/Enemy/Grunt", "Prefabs/Saw/IdleSaw", StringComparison.Ordinal), "$.segments[1].enemies[0].template", "is not an enemy" },
        { "an enemy among saws", VALID.Replace("Prefabs/Saw/IdleSaw", "Prefabs/Enemy/Brute", StringComparison.Ordinal), "$.segments[1].saws[0].template", "is not a saw" },
        { "sliding saw without bounds", VALID.Replace("\"data\": \"blade\", \"minX\": -2, \"maxX\": 2", "\"data\": \"blade\"", StringComparison.Ordinal), "$.segments[0].saws[0]", "needs \"minX\" and \"maxX\"" },
        { "bounds on a still saw", VALID.Replace("Prefabs/Saw/MovingSaw", "Prefabs/Saw/SpinnerPillarSaw", StringComparison.Ordinal), "$.segments[0].saws[0].minX", "does not slide" },
    };

    /// <summary>
    /// Here the whole location must match, unlike in the test of broken files, because each row
    /// gives the full path.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadReferences))]
    public void A_reference_that_does_not_fit_is_refused_when_the_road_is_built(string what, string text, string location, string problem)
    {
        var e = Assert.Throws<ConfigException>(() => Build(text));

        Assert.Equal(FILE, e.File);
        Assert.Equal(location, e.Location);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }
}
