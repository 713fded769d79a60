/*
 * Checks RunTexts.MostYears, the highest age for which texts are made ahead, against an exhaustive
 * search of what a road allows. Gate places real gate prefabs on the road, and MostReached walks
 * them row by row, applying the crowd's own year rule to each choice and order that Orders yields.
 * The bound may never be lower than the search result, and with one gate to a row it must match
 * exactly.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Game.Road;

namespace Marchline.Tests.Game.Flow;

public sealed class RunTextsTests : RoadFixture
{
    private GateController Gate(float z, GateValueType op, int value, GateEffectType effect = GateEffectType.Years)
    {
        // Uses the shipped prefab but overwrites its operation, effect and value, so the test's
        // numbers count and not the prefab's.
        var node = World.Resources.LoadTemplate("Prefabs/Gate/Gate")!.Instantiate(World, Road.Node);
        node.Position = new Vector3(0f, 0f, z);
        var gate = node.GetComponent<GateController>()!;
        gate._gateValueType = op;
        gate._gateEffectType = effect;
        gate._tmpValue = value;
        return gate;
    }

    // every age a crowd can end a gate with: any choice of gates in road order, a row's gates in any order,
    // each through the crowd's own rule for years
    private float MostReached(IReadOnlyList<GateController> gates, float start)
    {
        var stats = World.CreateNode("Stats").AddComponent<PlayerStatsManager>();
        // Gates with exactly the same Z form a row, and rows are visited in rising Z. A tiny
        // difference in Z would make two rows.
        var rows = gates.GroupBy(g => g.Node.Position.Z).OrderBy(r => r.Key).Select(r => r.ToArray()).ToArray();
        float most = start;
        void Walk(int row, float years)
        {
            most = Math.Max(most, years);
            if (row == rows.Length)
            {
                return;
            }
            foreach (var order in Orders(rows[row]))
            {
                // All branches share one stats component, so the age must be put back before each
                // order; otherwise the previous branch would leak into this one.
                stats.currentYear = years;
                foreach (var gate in order)
                {
                    stats.UpdatePlayerCurrentYearsInGame(gate._gateValueType, gate._tmpValue);
                    // Measured after each gate and not just at the end, because a later division
                    // or subtraction can hide a peak.
                    most = Math.Max(most, stats.currentYear);
                }
                Walk(row + 1, stats.currentYear);
            }
        }
        Walk(0, start);
        return most;
    }

    // every subset of a row, in every order
    private static IEnumerable<GateController[]> Orders(GateController[] row)
    {
        // The empty choice lets the walk pass a row without touching it. Gates a and b give five
        // results: none, a, ab, b and ba.
        yield return [];
        for (int i = 0; i < row.Length; i++)
        {
            var rest = row.Where((_, k) => k != i).ToArray();
            foreach (var tail in Orders(rest))
            {
                yield return [row[i], .. tail];
            }
        }
    }

    /// <summary>
    /// The last value says whether each row has a single gate. From 1, adding 10 and then tripling
    /// gives 33, while tripling first gives 13. In the mixed row, 3 + 7 doubled is 20, and the
    /// later gate makes it 40.
    /// </summary>
    public static TheoryData<string, (float Z, GateValueType Op, int Value)[], float, bool> Roads() => new()
    {
        { "adds and takes", [(10f, GateValueType.Addition, 5), (20f, GateValueType.Subtraction, 3), (30f, GateValueType.Addition, 12)], 2f, true },
        // an add before a multiply is worth more than after it: road order counts
        { "add then multiply", [(10f, GateValueType.Addition, 10), (20f, GateValueType.Multiplication, 3)], 1f, true },
        { "multiply then add", [(10f, GateValueType.Multiplication, 3), (20f, GateValueType.Addition, 10)], 1f, true },
        { "halving and a zero divisor", [(10f, GateValueType.Division, 2), (20f, GateValueType.Division, 0), (30f, GateValueType.Multiplication, 2)], 8f, true },
        { "taking below zero", [(10f, GateValueType.Subtraction, 50), (20f, GateValueType.Addition, 4)], 6f, true },
        // two gates side by side, met in either order
        { "a row of add and multiply", [(10f, GateValueType.Multiplication, 2), (10f, GateValueType.Addition, 7), (25f, GateValueType.Multiplication, 2)], 3f, false },
        { "no gates", [], 42f, true },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_ages_made_ahead_reach_every_age_a_road_can_give(string road, (float Z, GateValueType Op, int Value)[] gates, float start, bool oneGateARow)
    {
        var placed = gates.Select(g => Gate(g.Z, g.Op, g.Value)).ToList();
        // head-count gates change no age
        placed.Add(Gate(15f, GateValueType.Multiplication, 5, GateEffectType.People));

        float bound = RunTexts.MostYears(placed, start);
        // MostReached treats whatever it gets as a year gate, so the head-count gate must be
        // filtered out first.
        float reached = MostReached(placed.Where(g => g._gateEffectType != GateEffectType.People).ToList(), start);

        // Too high a bound merely prepares texts that are not needed; one too low would leave a
        // reachable age without its text.
        Assert.True(bound >= reached, $"{road}: {bound} made ahead, {reached} reachable");
        if (oneGateARow)
        {
            Assert.Equal(reached, bound);
        }
    }
}
