/*
 * Tests gates and the groups that hold them: the label a gate writes, its lane and colours, which
 * volume is active, and how a sliding gate moves. Group builds a GateManager with its gates under
 * an inactive node and then switches it on, so the set-up runs on complete data. Tests then either
 * call a gate's Init again with chosen values or step the world and read the resulting state.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class GateTests : RoadFixture
{
    /// <summary>
    /// The fields are written right after instantiation, while the parent is still inactive, so the
    /// gate has its values before it first comes alive.
    /// </summary>
    private GateController Gate(Node parent, float x, GateValueType op = GateValueType.Addition, GateEffectType effect = GateEffectType.Years,
        int value = 2, GateColor color = GateColor.Green)
    {
        var node = World.Resources.LoadTemplate("Prefabs/Gate/Gate")!.Instantiate(World, parent);
        node.LocalPosition = new Vector3(x, 0f, 0f);
        var gate = node.GetComponent<GateController>()!;
        gate._gateValueType = op;
        gate._gateEffectType = effect;
        gate._tmpValue = value;
        gate._gateColor = color;
        return gate;
    }

    /// <summary>A group as the road builder makes it, built inactive and then switched on.</summary>
    private GateManager Group(GateManagerType type, params float[] xs)
    {
        // Created inactive because type, gates and shared volume must be in place before the group
        // wakes; SetActive(true) below has to stay last.
        var node = World.CreateNode("Gates", new Vector3(0f, 0f, 30f), Road.Node, active: false);
        var group = node.AddComponent<GateManager>();
        group._type = type;
        group.gates = [.. xs.Select(x => Gate(node, x))];
        group.boxCollider = World.CreateNode("GroupVolume", node);
        node.SetActive(true);
        return group;
    }

    /// <summary>
    /// Columns: operation, unit, operand, draw, label, unit afterwards. The operand counts years
    /// for all three time units, so 2 becomes 24 months or 104 weeks. Only added or subtracted
    /// years change unit by the draw: below 0.6 they stay years, from 0.6 to 0.8 they become
    /// months, above that weeks. A gate already set to months or weeks converts whatever the draw
    /// or operation. An unknown operation writes no sign, and an unknown unit writes no label.
    /// </summary>
    public static TheoryData<GateValueType, GateEffectType, int, float, string, GateEffectType> Labels() => new()
    {
        { GateValueType.Addition, GateEffectType.Years, 2, 0f, "+2 YEARS", GateEffectType.Years },
        { GateValueType.Addition, GateEffectType.Years, 2, 0.59f, "+2 YEARS", GateEffectType.Years },
        { GateValueType.Addition, GateEffectType.Years, 2, 0.6f, "+24 MONTHS", GateEffectType.Months },
        { GateValueType.Addition, GateEffectType.Years, 2, 0.7f, "+24 MONTHS", GateEffectType.Months },
        { GateValueType.Subtraction, GateEffectType.Years, 3, 0.8f, "-36 MONTHS", GateEffectType.Months },
        { GateValueType.Addition, GateEffectType.Years, 2, 0.800001f, "+104 WEEKS", GateEffectType.Weeks },
        { GateValueType.Subtraction, GateEffectType.Years, 1, 1f, "-52 WEEKS", GateEffectType.Weeks },
        { GateValueType.Multiplication, GateEffectType.Years, 2, 0.7f, "x2 YEARS", GateEffectType.Years },
        { GateValueType.Division, GateEffectType.Years, 2, 0.95f, TextConstants.DIVIDE + "2 YEARS", GateEffectType.Years },
        { GateValueType.Multiplication, GateEffectType.People, 2, 0.9f, "x2 PEOPLE", GateEffectType.People },
        { GateValueType.Subtraction, GateEffectType.People, 4, 0.7f, "-4 PEOPLE", GateEffectType.People },
        { GateValueType.Addition, GateEffectType.Months, 1, 0f, "+12 MONTHS", GateEffectType.Months },
        { GateValueType.Multiplication, GateEffectType.Weeks, 2, 0f, "x104 WEEKS", GateEffectType.Weeks },
        { (GateValueType)9, GateEffectType.People, 3, 0f, "3 PEOPLE", GateEffectType.People },
        { GateValueType.Addition, (GateEffectType)7, 3, 0f, "", (GateEffectType)7 },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_gate_writes_its_label_and_keeps_its_operand(GateValueType op, GateEffectType effect, int value, float draw, string label, GateEffectType after)
    {
        var group = Group(GateManagerType.Once, 0f);
        var gate = group.gates[0];
        gate._gateValueType = op;
        gate._gateEffectType = effect;
        gate._tmpValue = value;
        // Emptied so that the row expecting an empty label shows Init wrote nothing, rather than
        // finding a text from when the group was switched on.
        gate._txtValue!.Text = "";

        gate.Init(group, draw);

        Assert.Equal(label, gate._txtValue.Text);
        Assert.Equal(after, gate.GetGateEffectType());
        Assert.Equal(value, gate._tmpValue);
    }

    [Fact]
    public void A_pair_uses_its_shared_volume_and_a_lone_gate_its_own()
    {
        var pair = Group(GateManagerType.Both, -2f, 2f);
        var lone = Group(GateManagerType.Once, 0f);
        // The volumes are read after one frame, once the group has decided between the shared one
        // and the gates' own.
        World.Step(FRAME);

        Assert.True(pair.boxCollider!.ActiveSelf);
        Assert.All(pair.gates, g => Assert.False(g._boxCollider!.ActiveSelf));
        Assert.False(lone.boxCollider!.ActiveSelf);
        Assert.True(lone.gates[0]._boxCollider!.ActiveSelf);
        Assert.Equal(new[] { GatePosition.Left, GatePosition.Right }, pair.gates.Select(g => g._gatePosition));
        Assert.Equal(GatePosition.Middle, lone.gates[0]._gatePosition);
    }

    [Fact]
    public void A_pair_with_one_gate_switched_off_behaves_as_a_lone_gate()
    {
        var node = World.CreateNode("Gates", Road.Node, active: false);
        var group = node.AddComponent<GateManager>();
        group.gates = [Gate(node, -2f), Gate(node, 2f)];
        group.boxCollider = World.CreateNode("GroupVolume", node);
        // The gate has to be off before the group wakes, so this group is built by hand; the Group
        // helper switches it on at once. Gates that are off do not count towards a pair.
        group.gates[0].Node.SetActive(false);
        node.SetActive(true);
        World.Step(FRAME);

        Assert.True(group.IsHasOnceGate());
        Assert.False(group.boxCollider.ActiveSelf);
        Assert.True(group.gates[1]._boxCollider!.ActiveSelf);
    }

    [Theory]
    [InlineData(-2f, GatePosition.Left)]
    [InlineData(0f, GatePosition.Middle)]
    [InlineData(2f, GatePosition.Right)]
    [InlineData(1f, GatePosition.Right)]
    [InlineData(-2.0001f, GatePosition.Right)]
    public void Only_the_three_lane_positions_set_a_lane(float x, GatePosition lane)
    {
        var gate = Group(GateManagerType.Once, 0f).gates[0];
        // Preset so that a position off the lanes shows as no change: 1 and even -2.0001 leave
        // Right in place, as only exactly -2, 0 and 2 are matched.
        gate._gatePosition = GatePosition.Right;

        gate.InitEnumPosition(x);

        Assert.Equal(lane, gate._gatePosition);
    }

    [Theory]
    [InlineData(GateColor.Red, 0)]
    [InlineData(GateColor.Green, 1)]
    public void A_gate_takes_the_panel_and_post_colours_of_its_colour(GateColor color, int index)
    {
        var group = Group(GateManagerType.Once, 0f);
        var gate = group.gates[0];
        gate._gateColor = color;

        gate.Init(group, 0f);

        // One index serves both material arrays, 0 for red and 1 for green, so panel and posts
        // cannot differ in colour.
        Assert.Equal(gate._materialsGate[index]!.Color, gate._meshGate!.Color);
        Assert.All(gate._meshPillers, p => Assert.Equal(gate._materialsPillers[index]!.Color, p!.Color));
    }

    [Fact]
    public void A_colour_outside_red_and_green_leaves_the_authored_look()
    {
        var group = Group(GateManagerType.Once, 0f);
        var gate = group.gates[0];
        gate._gateColor = (GateColor)5;
        // Painted after the group has come up, so only the Init below could change it, and for an
        // unknown colour it must not.
        gate._meshGate!.Color = Color.Black;

        gate.Init(group, 0f);

        Assert.Equal(Color.Black, gate._meshGate.Color);
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(-2f, 0.5f, -1f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0f, 2f, 0f)]
    public void A_sliding_gate_swings_between_minus_two_and_two_from_the_middle_or_a_bound(float start, float seconds, float expected)
    {
        var group = Group(GateManagerType.Once, start);
        var gate = group.gates[0];
        gate.IsMoving = true;
        gate._moveSpeed = 2f;
        // This first frame lets the group finish its set-up. It may also move the gate, so the
        // start position is written again before the timed run. At speed 2, a gate starting from 0
        // reaches the bound at 2 after one second and is back at 0 after two.
        World.Step(FRAME);
        gate.Node.LocalPosition = new Vector3(start, 0f, 0f);

        Run(seconds);

        // from 0 or -2 it heads right; from 2 it heads left; from 1 it never starts
        // within the step of the frame in which it turned
        Assert.InRange(gate.Node.LocalPosition.X, expected - 0.1f, expected + 0.1f);
    }
}
