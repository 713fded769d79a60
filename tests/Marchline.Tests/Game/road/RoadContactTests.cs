/*
 * Calls the contact handlers of gates, enemies, saws, pillars and finish parts directly, passing
 * the crowd or one of its units, so no test has to steer bodies into each other. SetUpAndStart
 * runs first in each test because the handlers act on a started crowd. Pair and Gate build a gate
 * group and Place puts an enemy on the road. Results are read from Units, from Ends, which
 * collects how the run ended, from the current year and from the gold tally.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

/// <summary>What the road does to the real crowd: gates handed over, units killed, the finish reached.</summary>
public sealed class RoadContactTests : CrowdFixture
{
    /// <summary>
    /// Gate deconstructs this by position into the controller's fields, so the order here must
    /// match the tuple there.
    /// </summary>
    private readonly record struct GateLabel(GateValueType Operation, GateEffectType Effect, int Value, GateColor Color);

    private readonly RoadManager _road;

    public RoadContactTests()
    {
        _road = World.CreateNode("Road").AddComponent<RoadManager>();
        // Makes this bare road the level's current one by writing the field, without going through
        // InitRoad.
        Levels._currentRoad = _road;
    }

    /// <summary>
    /// The gates sit 2 to either side of groupX. The group is wired while inactive, then switched
    /// on and stepped one frame, so its components have started before a test touches them.
    /// </summary>
    private GateManager Pair(float groupX, GateLabel left, GateLabel right)
    {
        var node = World.CreateNode("Gates", new Vector3(groupX, 0f, 30f), _road.Node, active: false);
        var group = node.AddComponent<GateManager>();
        group._type = GateManagerType.Both;
        group.gates = [Gate(node, -2f, left), Gate(node, 2f, right)];
        group.boxCollider = World.CreateNode("GroupVolume", node);
        node.SetActive(true);
        World.Step(FRAME);
        return group;
    }

    private GateController Gate(Node parent, float x, GateLabel label)
    {
        var node = World.Resources.LoadTemplate("Prefabs/Gate/Gate")!.Instantiate(World, parent);
        node.LocalPosition = new Vector3(x, 0f, 0f);
        var gate = node.GetComponent<GateController>()!;
        (gate._gateValueType, gate._gateEffectType, gate._tmpValue, gate._gateColor) = label;
        return gate;
    }

    private static GateLabel People(int n) => new(GateValueType.Addition, GateEffectType.People, n, GateColor.Green);

    private static GateLabel YearsDown(int n) => new(GateValueType.Subtraction, GateEffectType.Years, n, GateColor.Red);

    /// <summary>
    /// The crowd starts with one unit: the left gate adds 2 and makes 3, while the right one
    /// multiplies by 1 and leaves 1. The unit count and the used index together tell which gate was
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 0)]
    [InlineData(-0.01f, 3, 0)]
    [InlineData(0.01f, 1, 1)]
    public void A_pair_gives_the_crowd_the_gate_on_its_side_and_the_left_one_on_the_centre_line(float crowdOffset, int units, int usedIndex)
    {
        SetUpAndStart();
        var pair = Pair(1.5f, People(2), new(GateValueType.Multiplication, GateEffectType.People, 1, GateColor.Green));
        // The group stands at x = 1.5, so the side is judged from the group's centre and not the
        // road's. At 1.51 the crowd gets the right gate, at 1.49 or exactly 1.5 the left one.
        Crowd.Node.Position = new Vector3(1.5f + crowdOffset, 0f, 30f);

        pair.OnCollideWithPlayerManager(Crowd);

        Assert.Equal(units, Units.Count);
        var used = pair.gates[usedIndex];
        var other = pair.gates[1 - usedIndex];
        Assert.Equal(GateStatus.InActive, used._gateStatus);
        Assert.False(used.Node.ActiveSelf);
        // the partner stays up, though the single contact with the pair has gone
        Assert.Equal(GateStatus.Active, other._gateStatus);
        Assert.True(other.Node.ActiveSelf);
    }

    [Fact]
    public void A_lone_gate_group_ignores_the_shared_volume()
    {
        SetUpAndStart();
        var pair = Pair(0f, People(2), People(2));
        // Both gates would add 2 people, so a crowd still at one unit shows that neither was
        // handed over through the shared volume.
        pair._type = GateManagerType.Once;

        pair.OnCollideWithPlayerManager(Crowd);

        Assert.Single(Units);
    }

    [Fact]
    public void A_years_gate_shown_in_months_hands_over_its_years_and_a_gate_is_used_once()
    {
        SetUpAndStart();
        var pair = Pair(0f, new(GateValueType.Addition, GateEffectType.Years, 2, GateColor.Green), YearsDown(1));
        var gate = pair.gates[0];
        gate.Init(pair, 0.7f);
        // The label turns 2 years into 24 months, but the hand-over must still add 2 to the year,
        // not 24.
        Assert.Equal("+24 MONTHS", gate._txtValue!.Text);
        float before = Stats.currentYear;

        gate.OnHitPlayer(Crowd);
        // The second hit on the used gate must add nothing, otherwise the year would rise by 4.
        gate.OnHitPlayer(Crowd);

        Assert.Equal(before + 2f, Stats.currentYear);
        Assert.False(gate.Node.ActiveSelf);
    }

    [Fact]
    public void Each_use_plays_the_colour_s_sound_and_a_red_gate_without_its_clip_is_silent()
    {
        SetUpAndStart();
        var sounds = Sounds.Instance!;
        sounds.Sfx_Hit_Gate_Green = new AudioClip("Sfx_Hit_Gate_Green");
        var pair = Pair(0f, People(1), YearsDown(1));

        pair.gates[0].OnHitPlayer(Crowd);
        // This gate is already used, yet the sound goes with the hit and not with the hand-over,
        // so green is counted twice.
        pair.gates[0].OnHitPlayer(Crowd);
        pair.gates[1].OnHitPlayer(Crowd);
        // The clip is set only after the first red hit. One red sound in the end shows that the
        // hit without a clip made no call and that the clip is looked up at each hit.
        sounds.Sfx_Hit_Gate_Red = new AudioClip("Sfx_Hit_Gate_Red");
        pair.gates[1].OnHitPlayer(Crowd);

        Assert.Equal(2, Sound.Calls.Count(c => c.StartsWith("sound Sfx_Hit_Gate_Green", StringComparison.Ordinal)));
        Assert.Equal(1, Sound.Calls.Count(c => c.StartsWith("sound Sfx_Hit_Gate_Red", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The stats data is assigned before Init so that the enemy starts from the given numbers. It
    /// also joins the road's enemy list, which lets tests check whether it leaves the list on
    /// death.
    /// </summary>
    private T Place<T>(string path, EnemyData data) where T : EnemyBase
    {
        var node = World.Resources.LoadTemplate(path)!.Instantiate(World, _road.Node);
        node.Position = new Vector3(0f, 0f, 40f);
        var enemy = node.GetComponent<T>()!;
        enemy._statsManager._data = data;
        _road._listEnemy.Add(enemy);
        enemy.Init(Crowd);
        return enemy;
    }

    [Fact]
    public void An_enemy_that_reaches_a_unit_kills_it_and_dies_unpaid_and_its_corpse_harms_nobody()
    {
        SetUpAndStart(people: 3);
        var enemy = Place<EnemyMoving>("Prefabs/Enemy/Runner", new EnemyData { health = 5, goldEarn = 9, deadDuration = 2f });
        var first = Units[0];
        var second = Units[1];

        enemy.OnCollideWithPlayer(first);
        // A direct call gets past the switched-off collider, so the handler itself has to ignore
        // contacts once the enemy is dead.
        enemy.OnCollideWithPlayer(second);

        Assert.Equal(2, Units.Count);
        Assert.DoesNotContain(first, Units);
        Assert.Contains(second, Units);
        Assert.True(enemy.GetStateManager().IsDead);
        Assert.False(enemy._boxCollider!.ActiveSelf);
        // The enemy carries 9 gold, but dying by contact pays none of it.
        Assert.Equal(0, Currency.GetGoldEarn());
        Assert.DoesNotContain(enemy, _road.GetListEnemy());
    }

    [Fact]
    public void A_saw_touched_by_five_units_kills_all_five_and_spins_on()
    {
        SetUpAndStart(people: 6);
        var saw = Place<IdleSaw>("Prefabs/Saw/IdleSaw", new EnemyData { health = 1, moveSpeed = 2f });
        // The victims are copied to a list first, because each contact removes a unit from Units
        // while the loop runs.
        var victims = Units.Take(5).ToList();

        foreach (var unit in victims)
        {
            saw.OnCollideWithPlayer(unit);
        }
        var turned = saw._render!.LocalRotation;
        World.Step(FRAME);

        Assert.Single(Units);
        // Five of six units die, so one is left and the run must not have ended.
        Assert.Empty(Ends);
        Assert.False(saw.GetStateManager().IsDead);
        Assert.Contains(saw, _road.GetListEnemy());
        Assert.NotEqual(turned, saw._render.LocalRotation);
    }

    [Fact]
    public void A_unit_that_runs_into_a_standing_pillar_wins_and_the_gold_of_burst_pillars_stays()
    {
        SetUpAndStart();
        var row = World.CreateNode("Row", _road.Node, active: false).AddComponent<PillarManager>();
        row._data = new PillarsData([5], 11);
        foreach (float x in new[] { 0f, 2f })
        {
            var p = World.Resources.LoadTemplate("Prefabs/Pillar/Pillar")!.Instantiate(World, row.Node);
            p.LocalPosition = new Vector3(x, 0f, 0f);
            row._listPillars.Add(p.GetComponent<PillarController>()!);
        }
        row.Node.SetActive(true);
        row.Init(0);
        GameStateManager.OnInFinishPhaseHitPillar(true);

        // A hit of 9 on a pillar of 5 bursts it and pays 11. The other pillar still stands, so
        // touching it ends the run as a win without changing that gold.
        row._listPillars[1].OnDamage(9);
        row._listPillars[0].OnCollideWithPlayer(Units[0]);

        Assert.Equal([true], Ends);
        Assert.Equal(11, Currency.GetGoldEarn());
    }

    [Fact]
    public void The_finish_point_sends_the_crowd_onto_its_spot_and_the_house_wins()
    {
        SetUpAndStart();
        var point = World.CreateNode("FinishPoint", new Vector3(0f, 0f, 100f), _road.Node).AddComponent<FinishPointController>();
        point._moveTrans = World.CreateNode("MoveTo", new Vector3(0f, 0f, 104f), _road.Node);
        var house = World.CreateNode("House", new Vector3(0f, 0f, 140f), _road.Node).AddComponent<FinishHouseController>();
        Crowd.Node.Position = new Vector3(0.8f, 0f, 100f);

        // The crowd starts 0.8 off the centre and 4 short of the spot. After 1.6 s it must stand
        // exactly on the spot with the pillar phase open, while the run itself ends only on
        // contact with the house.
        point.OnCollideWithPlayerManager(Crowd);
        Run(1.6f);

        Assert.Equal(new Vector3(0f, 0f, 104f), Crowd.Node.Position);
        Assert.True(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
        Assert.Empty(Ends);
        house.OnCollideWithPlayerManager(Crowd);
        Assert.Equal([true], Ends);
    }
}
