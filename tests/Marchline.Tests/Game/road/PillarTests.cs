/*
 * Checks the finish-phase pillars: a row hands one number to its pillars, hits take damage off it,
 * and a number at zero or below bursts the pillar and pays gold. Tests build a row with Row and
 * then call Init with the row's index. Those that hit pillars first open the phase through
 * OnInFinishPhaseHitPillar(true), except the one that checks hits before it. Outcomes are read
 * from the pillar's value, label, node and renderer, and from the gold tally.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class PillarTests : RoadFixture
{
    /// <summary>
    /// The node stays inactive until data and list are filled, so the row goes live complete. Init
    /// is left to the caller, who picks the row index.
    /// </summary>
    private (PillarManager Row, PillarController[] Pillars) Row(PillarsData data, int count)
    {
        var node = World.CreateNode("Row", Road.Node, active: false);
        var row = node.AddComponent<PillarManager>();
        row._data = data;
        var pillars = new PillarController[count];
        for (int i = 0; i < count; i++)
        {
            var p = World.Resources.LoadTemplate("Prefabs/Pillar/Pillar")!.Instantiate(World, node);
            // Pillars stand 2 apart from x = -2, so three of them sit at -2, 0 and 2.
            p.LocalPosition = new Vector3(i * 2f - 2f, 0f, 0f);
            pillars[i] = p.GetComponent<PillarController>()!;
            row._listPillars.Add(pillars[i]);
        }
        node.SetActive(true);
        return (row, pillars);
    }

    [Fact]
    public void Each_row_shows_its_own_value_on_every_pillar()
    {
        var data = new PillarsData([10, 20, 30], 5);
        var rows = Enumerable.Range(0, 3).Select(_ => Row(data, 3)).ToList();

        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Row.Init(i);
        }

        Assert.Equal(new[] { "10", "20", "30" }, rows.Select(r => r.Pillars[2]._txtValue!.Text));
        Assert.All(rows[1].Pillars, p => Assert.Equal(20, p.Value));
    }

    [Fact]
    public void A_row_without_a_value_keeps_its_pillars_and_says_so()
    {
        var (row, pillars) = Row(new PillarsData([10], 5), 2);

        // The data holds one value, at index 0, so index 1 has none: the pillars stay at 0 and the
        // log names the row.
        row.Init(1);

        Assert.All(pillars, p => Assert.Equal(0, p.Value));
        Assert.Contains(LogLines, l => l.Line.Contains("row 1 has no value", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting from 10, the first hit of 4 leaves 6. A last hit of 7 then ends at -1 and one of 6
    /// at 0, so the value is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(7, -1)]
    // a hit for exactly what is left bursts it too
    [InlineData(6, 0)]
    public void Hits_lower_the_number_by_the_damage_and_a_hit_to_zero_or_past_it_bursts_the_pillar_once(int lastHit, int left)
    {
        var (row, pillars) = Row(new PillarsData([10], 9), 1);
        row.Init(0);
        var pillar = pillars[0];
        GameStateManager.OnInFinishPhaseHitPillar(true);

        pillar.OnDamage(4);
        Assert.Equal("6", pillar._txtValue!.Text);
        Assert.Equal(0, Currency.GetGoldEarn());
        pillar.OnDamage(lastHit);

        Assert.Equal(left, pillar.Value);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), pillar._txtValue.Text);
        Assert.False(pillar.Node.ActiveSelf);
        Assert.Equal(9, Currency.GetGoldEarn());
        // Hitting the burst pillar again must not pay a second time.
        pillar.OnDamage(3);
        Assert.Equal(9, Currency.GetGoldEarn());
    }

    [Fact]
    public void A_burst_shows_the_hit_effect_three_times_as_large_where_the_pillar_stood_and_not_on_it()
    {
        // a bare effect under its catalogue name, to find it by
        World.Resources.RegisterTemplate(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, w => w.CreateNode(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, active: false));
        World.CreateNode("Assets").AddComponent<AssetManager>();
        var (row, pillars) = Row(new PillarsData([10], 9), 1);
        row.Init(0);
        var pillar = pillars[0];
        GameStateManager.OnInFinishPhaseHitPillar(true);

        pillar.OnDamage(10);

        var effect = World.FindRoot(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE);
        Assert.NotNull(effect);
        Assert.True(effect!.ActiveInHierarchy);
        // The burst switches the pillar's node off, so an effect parented to it would vanish with
        // it; it has to be a root node.
        Assert.Null(effect.Parent);
        Assert.True(Vector3.Distance(pillar._center!.Position, effect.Position) < 1e-4f);
        Assert.Equal(new Vector3(3f), effect.LossyScale);
    }

    [Fact]
    public void Before_the_pillar_phase_a_hit_changes_nothing()
    {
        var (row, pillars) = Row(new PillarsData([10], 9), 1);
        row.Init(0);

        // A hit of 50 would burst a pillar of 10, but the phase was not opened, so neither the
        // value nor the vibration count moves.
        pillars[0].OnDamage(50);

        Assert.Equal(10, pillars[0].Value);
        Assert.True(pillars[0].Node.ActiveSelf);
        Assert.Equal(0, Vibration.Pulses);
    }

    [Fact]
    public void A_hit_swells_the_pillar_and_blinks_it_white_and_both_come_back()
    {
        var (row, pillars) = Row(new PillarsData([10], 9), 1);
        row.Init(0);
        var pillar = pillars[0];
        GameStateManager.OnInFinishPhaseHitPillar(true);

        pillar.OnDamage(1);
        // The blink is still white after 0.04 s, the swell stands at 1.1 after 0.05 s in total,
        // and both are over 0.2 s later.
        World.Step(0.04f);
        Assert.Equal(Color.White, pillar._render!.Color);
        World.Step(0.01f);
        Assert.Equal(1.1f, pillar.Node.LocalScale.X, 3);
        Run(0.2f);

        Assert.Equal(Vector3.One, pillar.Node.LocalScale);
        Assert.Equal(PillarController.BODY_COLOR, pillar._render.Color);
    }
}
