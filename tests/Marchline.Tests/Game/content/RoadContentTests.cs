/*
 * Checks the shipped road files for the rules the game needs. One theory builds each level's road
 * in the fixture's world and compares it with its file; the other tests only query the parsed
 * files for gate colours, an easy first level, variety and rising difficulty. All of them share
 * the Roads array, which is read once on first use, and the small helpers that flatten a road's
 * segments into gates, enemies and saws.
 */
using System.Text.Json.Nodes;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

/// <summary>The forty shipped roads, read and built as the game builds them, and the rules the game relies on.</summary>
public sealed class RoadContentTests : GameFixture
{
    /// <summary>
    /// Levels 5, 10, 15 and so on up to 40 end at a boss, the others at pillars and a house.
    /// </summary>
    private const int BOSS_EACH = 5;

    /// <summary>
    /// Level l is at index l - 1. The parsed roads are shared between tests, so a test must not
    /// change them.
    /// </summary>
    private static readonly Lazy<RoadFile[]> Roads = new(() =>
    {
        var lib = new ResourceLibrary(ShippedContent.Root);
        return Enumerable.Range(1, RoadContent.LEVEL_COUNT).Select(l => RoadContent.ReadRoad(lib, l)).ToArray();
    });

    /// <summary>
    /// One row a level, so that a failure names the road it belongs to.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int l = 1; l <= RoadContent.LEVEL_COUNT; l++)
        {
            data.Add(l);
        }
        return data;
    }

    /// <summary>
    /// Takes the speed from the first entry of the shipped player stats, so a change of that
    /// balance is tested against the road lengths too.
    /// </summary>
    private static float StartSpeed()
    {
        var stats = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "Config/Player/player_stats.json")))!;
        return stats[0]!["moveSpeed"]!.GetValue<float>();
    }

    /// <summary>
    /// Two levels deep: a segment holds groups, and a group holds the gates that stand side by
    /// side.
    /// </summary>
    private static IEnumerable<RoadGate> AllGates(RoadFile road) => road.Segments.SelectMany(s => s.Gates).SelectMany(g => g.Gates);

    private static IEnumerable<RoadHostile> AllEnemies(RoadFile road) => road.Segments.SelectMany(s => s.Enemies);

    private static IEnumerable<RoadHostile> AllSaws(RoadFile road) => road.Segments.SelectMany(s => s.Saws);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_road_builds_with_the_finish_its_level_needs(int level)
    {
        // Has to come before LoadTemplate, which looks the road up by its path.
        RoadContent.Register(World.Resources);
        var file = Roads.Value[level - 1];
        var node = World.Resources.LoadTemplate(RoadContent.RoadPath(level))!.Instantiate(World);

        var road = node.GetComponent<RoadManager>()!;
        var finish = road._roadFinishController!;
        var point = finish.Node.Find("FinishPoint")!;
        Assert.Equal(ColliderTag.FINISH_POINT, point.Tag);
        var moveTo = point.GetComponent<FinishPointController>()!._moveTrans!;
        Assert.True(moveTo.Position.Z > point.Position.Z + 1f, "the finish spot lies beyond the finish point's volume");
        if (level % BOSS_EACH == 0)
        {
            Assert.NotNull(finish._bossPosition);
        }
        else
        {
            Assert.NotEmpty(finish._listPillersManager);
            Assert.NotNull(finish._houseParent);
            // The file needs a value for each pillar the road places; spare values are allowed.
            Assert.True(file.Finish.Pillars!.Data.Values.Count >= finish._listPillersManager.Count);
        }

        // the road's enemy list holds every enemy and saw, in road order
        Assert.Equal(AllEnemies(file).Count() + AllSaws(file).Count(), road._listEnemy.Count);
        // Compared with its own sorted copy, so z may repeat but not fall from one entry to the
        // next.
        var zs = road._listEnemy.Select(e => e.Node.Position.Z).ToList();
        Assert.Equal(zs.Order(), zs);

        // Time to run the road at the starting speed without stopping. At a speed of v the length
        // has to lie between 30v and 70v.
        float seconds = file.RunLength / StartSpeed();
        Assert.InRange(seconds, 30f, 70f);
    }

    [Fact]
    public void Red_gates_take_away_and_green_gates_give()
    {
        foreach (var road in Roads.Value)
        {
            foreach (var g in AllGates(road))
            {
                bool gives = g.Operation is GateValueType.Addition or GateValueType.Multiplication;
                // The equality tests both directions: a green gate that takes fails just like a
                // red one that gives.
                Assert.True(gives == (g.Color == GateColor.Green), $"level {road.Level} {g.Path}: {g.Color} {g.Operation}");
            }
        }
    }

    [Fact]
    public void Level_one_cannot_be_lost_by_a_crowd_that_is_never_steered()
    {
        var road = Roads.Value[0];

        // Saws and red gates are ruled out altogether, so nothing on this road depends on steering
        // around it.
        Assert.Empty(AllSaws(road));
        Assert.All(AllGates(road), g => Assert.Equal(GateColor.Green, g.Color));
        Assert.All(road.Segments.SelectMany(s => s.Gates), g =>
        {
            // an unsteered crowd stays on the middle line: a pair gives it the left gate, which must help most
            Assert.Equal(GateManagerType.Both, g.Type);
            Assert.True(g.Gates.All(x => x.Active));
        });
        Assert.All(AllEnemies(road), e =>
        {
            // standing, in the line of fire of a lone soldier, and down at the first shot
            Assert.Equal("Prefabs/Enemy/Grunt", e.Template);
            Assert.Equal(0f, e.X);
            Assert.Equal(1, e.Data.health);
        });
    }

    [Fact]
    public void The_forty_roads_use_every_kind_of_gate_enemy_and_saw()
    {
        var gates = Roads.Value.SelectMany(AllGates).ToList();
        var groups = Roads.Value.SelectMany(r => r.Segments.SelectMany(s => s.Gates)).ToList();

        // GetValues comes in ascending order, so the sorted distinct values match only if each
        // kind is used somewhere in the forty roads.
        Assert.Equal(Enum.GetValues<GateValueType>(), gates.Select(g => g.Operation).Distinct().Order());
        Assert.Equal(Enum.GetValues<GateEffectType>(), gates.Select(g => g.Effect).Distinct().Order());
        Assert.Equal(Enum.GetValues<GateColor>(), gates.Select(g => g.Color).Distinct().Order());
        Assert.Equal(Enum.GetValues<GateManagerType>(), groups.Select(g => g.Type).Distinct().Order());
        Assert.Contains(gates, g => g.Moving);
        Assert.Contains(gates, g => !g.Active);
        // Equality works both ways here: a template no road uses fails, and so does a road naming
        // one that is not listed.
        Assert.Equal(RoadContent.EnemyTemplatePaths.Order(), Roads.Value.SelectMany(AllEnemies).Select(e => e.Template).Distinct().Order());
        Assert.Equal(RoadContent.SawTemplatePaths.Order(), Roads.Value.SelectMany(AllSaws).Select(e => e.Template).Distinct().Order());
    }

    [Fact]
    public void Roads_grow_longer_and_harder_from_the_first_ten_to_the_last_ten()
    {
        // hits needed to clear a road's enemies, plus a round number for every saw to get past
        static float Threat(RoadFile r) => AllEnemies(r).Sum(e => e.Data.health) + AllSaws(r).Count() * 5f
            + AllGates(r).Count(g => g.Color == GateColor.Red) * 3f;

        var roads = Roads.Value;
        for (int i = 1; i < roads.Length; i++)
        {
            // Equal lengths pass, so neighbouring levels may share one.
            Assert.True(roads[i].RunLength >= roads[i - 1].RunLength, $"level {i + 1} is shorter than level {i}");
        }
        // Averages over levels 1-10, 11-20, 21-30 and 31-40, so a single level may be easier than
        // the one before while each ten must be strictly harder. A road with 20 enemy health, two
        // saws and one red gate counts 20 + 10 + 3 = 33.
        var tens = Enumerable.Range(0, 4).Select(k => roads.Skip(k * 10).Take(10).Average(Threat)).ToList();
        for (int k = 1; k < tens.Count; k++)
        {
            Assert.True(tens[k] > tens[k - 1], $"levels {k * 10 + 1}-{k * 10 + 10} are not harder than the ten before: {string.Join(", ", tens)}");
        }
    }
}
