using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// Reads the road the game has set up (its builder's node tree, dressed by the level's set-up) into a
/// <see cref="RoadPlan"/>; the road file says only what the tree does not show: which template each enemy is,
/// and where a sliding saw turns. Call it right after the set-up, before anything has moved.
/// </summary>
public static class RoadSurvey
{
    // frames between two points of the crowd's path (a tenth of a second)
    private const int TRACK_EVERY = 6;

    // the spinner's blade sweeps at arm's length, and a gate's panel is this wide unless its model says otherwise
    private const float SPINNER_ARM = 2.4f;
    private const float PANEL_WIDTH = 3.4f;

    /// <summary>
    /// Sets the level up in the simulator's world, surveys the road, then plays it with the simulator's bot and
    /// records the crowd's path until the run ends.
    /// </summary>
    public static RoadPlan Play(RunSimulator simulator, int level)
    {
        ArgumentNullException.ThrowIfNull(simulator);
        var road = RoadContent.ReadRoad(simulator.World.Resources, level);
        simulator.BeginLevel(level);
        var plan = Take(simulator.World, road);
        var track = new List<PlanTrackPoint>();
        Sample(track);
        int frame = 0;
        while (simulator.StepFrame())
        {
            if (++frame % TRACK_EVERY == 0)
            {
                Sample(track);
            }
        }
        Sample(track);
        var result = simulator.EndLevel();
        simulator.SettleAfterEnd();
        plan.Track = track;
        plan.Outcome = result.Win ? "win" : "loss";
        plan.BotName = simulator.Bot == SimulatorBot.Steer ? "steer" : "none";
        return plan;
    }

    private static void Sample(List<PlanTrackPoint> track)
    {
        if (LevelManager.Instance?.GetPlayerManager() is not { } crowd)
        {
            return;
        }
        var at = crowd.Node.Position;
        track.Add(new PlanTrackPoint(at.X, at.Z, crowd.GetListPlayer().Count, crowd.statsManager.currentYear));
    }

    public static RoadPlan Take(World world, RoadFile road)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(road);
        var manager = LevelManager.Instance?.GetRoad() ?? throw new InvalidOperationException("no road is set up");
        var root = manager.Node;
        var segments = new List<PlanSegment>();
        var gates = new List<PlanGate>();
        var hostiles = new List<PlanHostile>();
        var pillars = new List<PlanPillar>();
        var controllers = new List<GateController>();
        float start = 0f;
        for (int i = 0; i < road.Segments.Count; i++)
        {
            var s = road.Segments[i];
            segments.Add(new PlanSegment(start, s.Length));
            var node = root.Find("Segment" + i.ToString(CultureInfo.InvariantCulture))
                ?? throw new InvalidOperationException($"the built road has no segment {i}");
            controllers.Clear();
            node.GetComponentsInChildren(controllers, includeInactive: true);
            int g = 0;
            foreach (var group in s.Gates)
            {
                foreach (var authored in group.Gates)
                {
                    if (g >= controllers.Count)
                    {
                        break;
                    }
                    gates.Add(Gate(controllers[g++], authored));
                }
            }
            // the builder lays a segment's enemies first, then its saws, each in the file's order
            var authoredHostiles = s.Enemies.Concat(s.Saws).ToList();
            int h = 0;
            foreach (var child in node.Children)
            {
                if (child.GetComponent<EnemyBase>() is not { } enemy || h >= authoredHostiles.Count)
                {
                    continue;
                }
                hostiles.Add(Hostile(enemy, authoredHostiles[h++]));
            }
            start += s.Length;
        }

        var finish = manager.GetRoadFinish();
        float pointZ = start + road.Finish.PointZ;
        (float, float)? house = null;
        (float, float)? boss = null;
        float end = pointZ;
        if (finish is not null)
        {
            if (finish.Boss is { } b)
            {
                var p = b.Node.Position;
                boss = (p.X, p.Z);
            }
            else
            {
                foreach (var row in finish.GetPillarRows())
                {
                    var pillarList = new List<PillarController>();
                    row.Node.GetComponentsInChildren(pillarList, includeInactive: true);
                    foreach (var pillar in pillarList)
                    {
                        var p = pillar.Node.Position;
                        pillars.Add(new PlanPillar(p.X, p.Z, pillar.Value));
                        end = MathF.Max(end, p.Z);
                    }
                }
                if (finish.GetHouseParent() is { } houseNode)
                {
                    var p = houseNode.Position;
                    house = (p.X, p.Z);
                }
            }
        }
        if (house is { } hz)
        {
            end = MathF.Max(end, hz.Item2 + 6f);
        }
        if (boss is { } bz)
        {
            end = MathF.Max(end, bz.Item2 + 6f);
        }
        return new RoadPlan
        {
            Level = road.Level,
            HalfWidth = RoadFile.ROAD_HALF_WIDTH,
            Segments = segments,
            Gates = gates,
            Hostiles = hostiles,
            Pillars = pillars,
            FinishStartZ = start,
            FinishPointZ = pointZ,
            House = house,
            Boss = boss,
            EndZ = end + 2f,
        };
    }

    private static PlanGate Gate(GateController gate, RoadGate authored)
    {
        var p = gate.Node.Position;
        var colour = gate.GateMesh?.Color ?? Color.Grey;
        float width = PANEL_WIDTH;
        if (gate.GateMesh is { } panel)
        {
            width = panel.Size.X * MathF.Abs(panel.Node.LossyScale.X);
        }
        // a sliding gate turns at the lanes' outer lines
        return new PlanGate(p.X, p.Z, width, Plain(gate.ValueLabel?.Text ?? ""), Byte(colour.R), Byte(colour.G), Byte(colour.B),
            gate.Node.ActiveInHierarchy || authored.Active, authored.Moving,
            authored.Moving ? GateController.GATE_LEFT_POSITION : p.X, authored.Moving ? GateController.GATE_RIGHT_POSITION : p.X);
    }

    private static PlanHostile Hostile(EnemyBase enemy, RoadHostile authored)
    {
        var p = enemy.Node.Position;
        var kind = authored.Template switch
        {
            "Prefabs/Enemy/Grunt" => PlanKind.Grunt,
            "Prefabs/Enemy/Brute" => PlanKind.Brute,
            "Prefabs/Enemy/Runner" => PlanKind.Runner,
            "Prefabs/Enemy/Charger" => PlanKind.Charger,
            "Prefabs/Saw/IdleSaw" => PlanKind.IdleSaw,
            "Prefabs/Saw/MovingSaw" => PlanKind.MovingSaw,
            "Prefabs/Saw/SpinnerPillarSaw" => PlanKind.SpinnerSaw,
            _ => PlanKind.OtherEnemy,
        };
        float reach = kind == PlanKind.SpinnerSaw ? SPINNER_ARM : 0f;
        return new PlanHostile(kind, p.X, p.Z, MathF.Abs(enemy.Node.LossyScale.X), authored.MinX ?? p.X, authored.MaxX ?? p.X, reach);
    }

    // the division sign is a sprite in the game's label text; a picture needs the plain sign
    private static string Plain(string label) => label.Replace(TextConstants.DIVIDE, "\u00f7", StringComparison.Ordinal);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
