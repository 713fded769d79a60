/*
 * Plays each kind of road part twice and compares the text snapshots of both plays. Play sets up
 * the level, finds the part, drives it in a way that suits its kind and calls Look at fixed
 * moments. The second Play has to receive the same pooled node, so state left over from the first
 * appears as a difference in the text. Write produces the snapshot by walking the part's nodes and
 * printing placement and component state.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

/// <summary>
/// A road's parts come back from the pool for the next road: played the same way, a part used once before
/// must look and act exactly as it did when it was new.
/// </summary>
public sealed class RoadReuseTests : CrowdFixture
{
    /// <summary>
    /// Play writes one of these to the save's currentLevel before InitRoad, which decides the road
    /// that gets built.
    /// </summary>
    private const int PILLAR_LEVEL = 3;
    private const int BOSS_LEVEL = 5;

    // one of each kind of part on a short road; the finish holds a row of pillars (or the boss on a boss level)
    private const string ROAD = """
        {
          "level": 0,
          "enemyData": {
            "runner": { "moveSpeed": 3, "rangeDetect": 40, "deadDuration": 0.5, "health": 2, "goldEarn": 6 },
            "blade": { "moveSpeed": 3, "rangeDetect": 0, "deadDuration": 0, "health": 1, "goldEarn": 0 }
          },
          "segments": [
            {
              "length": 40,
              "gates": [
                { "z": 20, "type": "Both", "gates": [
                  { "x": -2, "operation": "Addition", "effect": "Years", "value": 5, "color": "Green" },
                  { "x": 2, "operation": "Division", "effect": "People", "value": 2, "color": "Red" } ] },
                { "z": 26, "type": "Once", "gates": [
                  { "x": 0, "operation": "Multiplication", "effect": "People", "value": 2, "color": "Green", "moving": true, "speed": 2 } ] }
              ],
              "enemies": [
                { "z": 30, "x": 1, "template": "Prefabs/Enemy/Runner", "data": "runner" },
                { "z": 30, "x": -1, "template": "Prefabs/Enemy/Runner", "data": "runner" }
              ],
              "saws": [
                { "z": 8, "x": 0, "template": "Prefabs/Saw/MovingSaw", "data": "blade", "minX": -2, "maxX": 2 },
                { "z": 12, "x": 3, "template": "Prefabs/Saw/IdleSaw", "data": "blade" },
                { "z": 16, "x": -3, "template": "Prefabs/Saw/SpinnerPillarSaw", "data": "blade" }
              ]
            }
          ],
          "finish": {
            "pointZ": 2,
            "moveTo": { "x": 0, "z": 6 },
            "pillars": { "values": [10], "coinEarn": 3, "rows": [ { "z": 12, "x": [-2, 2] } ] },
            "house": { "z": 25 },
            "boss": { "z": 30 }
          }
        }
        """;

    public RoadReuseTests()
    {
        Levels._roadParent = World.CreateNode("Roads");
        Levels._player = Crowd;
        foreach (int level in new[] { PILLAR_LEVEL, BOSS_LEVEL })
        {
            // The level in the text has to agree with the number passed to Parse, so the
            // placeholder is swapped for 3 or 5. The search text must match the JSON exactly,
            // space included, or the 0 would stay.
            var road = RoadFile.Parse("test", ROAD.Replace("\"level\": 0", "\"level\": " + level, StringComparison.Ordinal), level);
            // The road variable belongs to one pass of the loop, so each registered builder keeps
            // its own parsed road.
            World.Resources.RegisterTemplate(RoadContent.RoadPath(level), w => RoadBuilder.Build(w, road, "test"));
        }
    }

    /// <summary>
    /// Each name needs an arm in Play's first switch, where an unknown name would fall through to
    /// the boss. The sliding gate and the house have no arm in the second switch: they are only
    /// watched over time.
    /// </summary>
    public static TheoryData<string> Kinds => ["gate pair", "sliding gate", "enemy", "fallen enemy", "moving saw", "idle saw", "spinner saw", "pillar", "house", "boss"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_part_used_on_an_earlier_road_plays_as_it_did_new(string kind)
    {
        var (fresh, freshPlay) = Play(kind);
        var (reused, reusedPlay) = Play(kind);

        // Without this check the comparison could pass on two newly made nodes and prove nothing
        // about reuse.
        Assert.Same(fresh, reused);
        // Comparing entry by entry makes a failure show the two texts that differ. Both plays take
        // the same path for a kind, so entry i belongs to the same moment in each.
        for (int i = 0; i < freshPlay.Count; i++)
        {
            Assert.Equal(freshPlay[i], reusedPlay[i]);
        }
        Assert.Equal(freshPlay.Count, reusedPlay.Count);
    }

    // sets the road up, plays the part and writes down how it stands along the way
    private (Node Part, List<string> Looks) Play(string kind)
    {
        // The same seed gives both plays the same random draws, so a difference can only come from
        // the part's own state.
        World.Random.Reseed(11);
        SetUp(people: 3);
        DataGameSave.data.playerStatsBaseSave.currentLevel = kind == "boss" ? BOSS_LEVEL : PILLAR_LEVEL;
        Levels.InitRoad();
        World.Step(FRAME);
        var road = Levels.GetRoad()!;
        var finish = road.GetRoadFinish()!;
        // The indexes follow the order in the road text: group 0 is the pair at z 20, group 1 the
        // sliding gate at z 26. For gates and pillars the part is the whole group or row, so the
        // snapshot covers its neighbours too.
        var part = kind switch
        {
            "gate pair" => Groups(road)[0].Node,
            "sliding gate" => Groups(road)[1].Node,
            "enemy" => Runners(road)[0].Node,
            "fallen enemy" => Runners(road)[1].Node,
            "moving saw" => road.Node.GetComponentInChildren<MovingSaw>()!.Node,
            "idle saw" => road.Node.GetComponentInChildren<IdleSaw>()!.Node,
            "spinner saw" => road.Node.GetComponentInChildren<SpinnerPillarSaw>()!.Node,
            "pillar" => finish._listPillersManager[0].Node,
            "house" => finish._house!,
            _ => finish._boss!.Node,
        };
        // The part itself may not be pooled, so the node to compare across plays is searched for
        // inside it; finding none means the test would check nothing.
        var pooled = FirstPooled(part) ?? throw new InvalidOperationException($"no pooled {kind} on the road");
        var looks = new List<string> { Look(part) };
        // the run's start for the road alone: a crowd that shot would carry its aim and timing from one road to the next
        var hostiles = new List<EnemyStateManager>();
        road.Node.GetComponentsInChildren(hostiles);
        hostiles.ForEach(h => h.OnStartGameEnemyStateEvent());
        Steps(20);
        looks.Add(Look(part));
        switch (kind)
        {
            case "gate pair":
                part.GetComponentInChildren<GateController>()!.OnHitPlayer(Crowd);
                break;
            case "enemy":
                // The runner has 2 health, so this hit hurts it and leaves it alive.
                part.GetComponent<EnemyBase>()!.OnDamage(1);
                break;
            case "fallen enemy":
                var enemy = part.GetComponent<EnemyBase>()!;
                // Two hits of 1 use up the 2 health. The look between them records the hurt runner
                // before it falls.
                enemy.OnDamage(1);
                Steps(2);
                looks.Add(Look(part));
                enemy.OnDamage(1);
                break;
            case "moving saw" or "idle saw" or "spinner saw":
                // One of three units dies here, so the crowd is not wiped out by the contact.
                part.GetComponent<EnemyBase>()!.OnCollideWithPlayer(Units[0]);
                break;
            case "pillar":
                var pillars = part.GetComponent<PillarManager>()!._listPillars;
                // Hits on pillars count only once this phase is open. The value goes from 10 to 6
                // and then to 0, with a look one frame after the first hit to catch the swell and
                // blink.
                GameStateManager.OnInFinishPhaseHitPillar(true);
                pillars[0].OnDamage(4);
                Steps(1);
                looks.Add(Look(part));
                pillars[0].OnDamage(6);
                break;
            case "boss":
                var boss = part.GetComponent<EnemyBoss>()!;
                GameStateManager.OnInFinishPhaseBoss(true);
                boss.InitHp();
                // Half the health leaves the boss standing for a look in mid-fight. The second hit
                // is as large as the health read at that moment, so it is enough to kill.
                boss.OnDamage(boss.GetStatsManager().health / 2);
                Steps(3);
                looks.Add(Look(part));
                boss.OnDamage(boss.GetStatsManager().health);
                break;
        }
        looks.Add(Look(part));
        // fades, flashes and a corpse's time run out
        Steps(60);
        looks.Add(Look(part));
        // the next road comes before some things are over: the last hits' flashes and fades still run
        switch (kind)
        {
            case "enemy":
                // This takes the runner's last health, so it is dying when the next road claims
                // it.
                part.GetComponent<EnemyBase>()!.OnDamage(1);
                break;
            case "pillar":
                // Pillar 0 has burst by now, so the second one is hit: it drops to 6 and stays up
                // with its blink running.
                part.GetComponent<PillarManager>()!._listPillars[1].OnDamage(4);
                break;
        }
        // No look follows these frames. What they leave behind can only show in the first looks of
        // the next play.
        Steps(2);
        return (pooled, looks);
    }

    // a gate group and a pillar row are the road's own; their gates and pillars come from the pool
    private Node? FirstPooled(Node node)
    {
        if (World.Pool.IsSpawned(node))
        {
            return node;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (FirstPooled(node.GetChild(i)!) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Callers pick a runner by index, so they rely on the tree order in which the road's nodes are
    /// searched.
    /// </summary>
    private static List<EnemyMoving> Runners(RoadManager road)
    {
        var runners = new List<EnemyMoving>();
        road.Node.GetComponentsInChildren(runners);
        return runners;
    }

    private static List<GateManager> Groups(RoadManager road)
    {
        var groups = new List<GateManager>();
        road.Node.GetComponentsInChildren(groups);
        return groups;
    }

    private void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
        }
    }

    // every node of the part with its placement, and what its components show and hold
    private string Look(Node part)
    {
        var text = new StringBuilder();
        Write(part, text, 0, inPooled: false);
        return text.ToString();
    }

    /// <summary>
    /// The flag is passed by value: it turns true at the first pooled node on a path and holds for
    /// everything below it, without affecting siblings.
    /// </summary>
    private void Write(Node node, StringBuilder text, int depth, bool inPooled)
    {
        inPooled |= World.Pool.IsSpawned(node);
        // The fixed culture and the R format print floats so that they read back exactly, which
        // makes even a tiny drift in placement visible.
        var c = CultureInfo.InvariantCulture;
        var q = node.LocalRotation;
        text.Append(' ', depth * 2).Append(c, $"{node.Name} on={node.ActiveSelf} at={node.LocalPosition:R} turn=<{q.X:R} {q.Y:R} {q.Z:R} {q.W:R}> size={node.LocalScale:R}\n");
        foreach (var component in node.Components)
        {
            text.Append(' ', depth * 2 + 1).Append(component.GetType().Name).Append(c, $" enabled={component.Enabled}");
            // Components without an arm contribute only their type name and enabled flag. State
            // added to a component is not compared until it is printed here.
            text.Append(component switch
            {
                MeshRenderer r => string.Create(c, $" colour={r.Color}"),
                WorldLabel l => $" text=\"{l.Text}\" drawn={l.IsDrawn}",
                Animator a => string.Create(c, $" state={a.CurrentStateName} time={a.NormalizedTime:R} fading={a.IsFading}"),
                EnemyStateManager s => $" state={s.GetEnemyState()}",
                EnemyStatsManager s => string.Create(c, $" health={s.health} gold={s.goldEarn} speed={s.moveSpeed:R} dead={s.currentDeadDuration:R}"),
                GateController g => string.Create(c, $" status={g._gateStatus} effect={g._gateEffectType} lane={g._gatePosition} speed={g._currentSpeed:R}"),
                MovingSaw m => string.Create(c, $" speed={m.currentSpeed:R}"),
                PillarController p => string.Create(c, $" value={p.Value}"),
                HpManager h => string.Create(c, $" max={h.GetMaxHp()}"),
                _ => "",
            });
            text.Append('\n');
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i)!;
            // the hit effects shown on a part belong to pools of their own
            if (inPooled && World.Pool.IsSpawned(child))
            {
                continue;
            }
            Write(child, text, depth + 1, inPooled);
        }
    }
}
