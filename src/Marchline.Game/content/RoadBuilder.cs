/*
 * Builds a level's road from an already parsed RoadFile; the factories that RoadContent registers
 * call Build. Build lays the lead-in, then walks the segments while adding up their lengths, with
 * Gates and Hostile placing what stands on each, and Finish starts where the last segment ends.
 * Repeated pieces are spawned from the world's pool, and their templates must be registered first,
 * since Require throws otherwise. Positions in the file are local to their segment or to the
 * finish section. The file name serves only for error messages.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Turns a road file into the road's node tree: segments with their ground, kerbs and scenery slot, the gate
/// groups, enemies and saws placed on them, then the finish section with the finish point and its spot, the
/// pillar rows, the house spot and the boss spot. The tree is returned inactive, every field set.
/// </summary>
public static class RoadBuilder
{
    private const float GROUND_DEPTH = RoadPieceTemplates.GROUND_DEPTH;
    private const float FINISH_TAIL = 60f;

    /// <summary>Road laid behind the start line, so that the crowd and the camera never look onto bare grass.</summary>
    public const float LEAD_IN_LENGTH = 40f;
    private const float GATE_VOLUME_DEPTH = GateTemplate.VOLUME_DEPTH;

    private static readonly Color Asphalt = Color.Rgb(92, 98, 114);
    private static readonly Color AsphaltAlt = Color.Rgb(86, 92, 108);
    private static readonly Color Grass = Color.Rgb(108, 178, 84);
    private static readonly Color KerbRed = Color.Rgb(214, 54, 54);
    private static readonly Color KerbWhite = Color.Rgb(240, 240, 240);
    private static readonly Color FinishTint = Color.Rgb(112, 118, 136);

    public static Node Build(World world, RoadFile road, string file)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(road);
        var root = world.CreateNode("RoadLevel" + road.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), null, active: false);
        var manager = root.AddComponent<RoadManager>();
        var hostiles = new List<(float Z, int Index, EnemyBase Enemy)>();

        LeadIn(world, root);

        // Where the next segment begins: lengths 30 and 50 put the second segment at 30 and the
        // finish at 80.
        float start = 0f;
        for (int i = 0; i < road.Segments.Count; i++)
        {
            var s = road.Segments[i];
            var node = world.CreateNode(SegmentName(i), new Vector3(0f, 0f, start), root);
            var entity = node.AddComponent<RoadEntityManager>();
            Ground(world, node, s.Length, i % 2 == 0 ? Asphalt : AsphaltAlt, i % 2 == 0);
            if (s.Scenery)
            {
                // Only an empty slot at the segment's middle; unlike in LeadIn, nothing is spawned
                // into it here.
                entity._environmentTrans = world.CreateNode("Scenery", new Vector3(0f, 0f, s.Length * 0.5f), node);
            }
            manager._listRoadEntity.Add(entity);
            for (int g = 0; g < s.Gates.Count; g++)
            {
                Gates(world, node, s.Gates[g], file);
            }
            for (int e = 0; e < s.Enemies.Count; e++)
            {
                // A hostile's Z counts from its segment, so start is added to compare hostiles of
                // different segments: Z 10 in a segment that starts at 30 sorts as 40. The list's
                // count before the add becomes its index.
                hostiles.Add((start + s.Enemies[e].Z, hostiles.Count, Hostile(world, node, s.Enemies[e], file, isSaw: false)));
            }
            for (int e = 0; e < s.Saws.Count; e++)
            {
                hostiles.Add((start + s.Saws[e].Z, hostiles.Count, Hostile(world, node, s.Saws[e], file, isSaw: true)));
            }
            start += s.Length;
        }

        // road order; the file's order at equal distances
        hostiles.Sort(static (a, b) =>
        {
            // List.Sort is not stable, so equal distances need the index to keep a fixed order;
            // within a segment the enemies were added first and so precede its saws.
            int byZ = a.Z.CompareTo(b.Z);
            return byZ != 0 ? byZ : a.Index.CompareTo(b.Index);
        });
        manager._listEnemy.EnsureCapacity(hostiles.Count);
        for (int i = 0; i < hostiles.Count; i++)
        {
            manager._listEnemy.Add(hostiles[i].Enemy);
        }

        manager._roadFinishController = Finish(world, root, road, start, file);
        return root;
    }

    /// <summary>
    /// Names are made on first use and kept for later roads; an index of 64 or more gets a new
    /// string each time.
    /// </summary>
    private static readonly string[] SegmentNames = new string[64];

    private static string SegmentName(int i)
    {
        // As uint a negative index becomes a huge number, so one comparison catches both ends of
        // the range.
        if ((uint)i >= (uint)SegmentNames.Length)
        {
            return "Segment" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return SegmentNames[i] ??= "Segment" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // the stretch behind z = 0: the segments' look, and a fixed scenery (no dice thrown, so a run draws the same numbers)
    private static void LeadIn(World world, Node root)
    {
        // Starts at -40 and is 40 long, so it ends at z = 0, where the first segment begins. Its
        // darker asphalt and white kerb are those of an odd segment, which keeps the alternation
        // with segment 0.
        var node = world.CreateNode("LeadIn", new Vector3(0f, 0f, -LEAD_IN_LENGTH), root);
        Ground(world, node, LEAD_IN_LENGTH, AsphaltAlt, false);
        // A missing scenery is skipped without an error, unlike the pieces fetched through
        // Require.
        if (world.Resources.LoadTemplate(GameConstants.PATH_ENVIRONMENT + "1") is { } woods)
        {
            var slot = world.CreateNode("Scenery", new Vector3(0f, 0f, LEAD_IN_LENGTH * 0.5f), node);
            world.Pool.Spawn(woods, slot);
        }
    }

    // the same pieces every road: from the pool, laid to the segment
    private static void Ground(World world, Node segment, float length, Color asphalt, bool redKerb)
    {
        var ground = world.Pool.Spawn(Require(world, RoadPieceTemplates.GROUND, "", ""), segment);
        RoadPieceTemplates.LayGround(ground, length, asphalt, redKerb ? KerbRed : KerbWhite);
    }

    private static Template Require(World world, string path, string file, string where, string whereEnd = "")
    {
        // The two halves of the place are joined only when the template is missing, so a
        // successful lookup builds no string.
        return world.Resources.LoadTemplate(path) ?? throw new ConfigException(file, where + whereEnd, $"no template at \"{path}\"");
    }

    private static void Gates(World world, Node segment, RoadGateGroup g, string file)
    {
        var node = world.CreateNode("Gates", new Vector3(g.X, 0f, g.Z), segment);
        var group = node.AddComponent<GateManager>();
        group._type = g.Type;
        var template = Require(world, GateTemplate.PATH, file, g.Path);
        var gates = new GateController[g.Gates.Count];
        // Opposite extremes, so that the first gate sets both bounds.
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        for (int i = 0; i < gates.Length; i++)
        {
            var a = g.Gates[i];
            var gateNode = world.Pool.Spawn(template, node);
            gateNode.LocalPosition = new Vector3(a.X, 0f, 0f);
            var gate = gateNode.GetComponent<GateController>() ?? throw new ConfigException(file, a.Path, $"template \"{GateTemplate.PATH}\" is not a gate");
            gate._tmpValue = a.Value;
            gate._gateValueType = a.Operation;
            gate._gateEffectType = a.Effect;
            gate._gateColor = a.Color;
            gate.IsMoving = a.Moving;
            gate._moveSpeed = a.Speed;
            // Type Once is hit gate by gate, so each gate's own collider is on; type Both uses the
            // single group volume below instead.
            gate._boxCollider?.SetActive(g.Type == GateManagerType.Once);
            // A gate that is off still goes into the array and widens the group's bounds.
            if (!a.Active)
            {
                gateNode.SetActive(false);
            }
            gates[i] = gate;
            minX = MathF.Min(minX, a.X);
            maxX = MathF.Max(maxX, a.X);
        }
        group.gates = gates;
        // Gates centred at -2 and 2 give a volume 4 plus one panel width wide, centred on 0,
        // reaching the outer edges of both panels.
        float width = maxX - minX + GateTemplate.PANEL_WIDTH;
        var volume = RoadParts.BoxVolume(world, node, "GroupVolume", ColliderTag.GATE, new Vector3((minX + maxX) * 0.5f, 1.5f, 0f),
            new Vector3(width, 3f, GATE_VOLUME_DEPTH));
        volume.AddComponent<GateColliderTrigger>();
        volume.SetActive(g.Type == GateManagerType.Both);
        group.boxCollider = volume;
    }

    private static EnemyBase Hostile(World world, Node segment, RoadHostile h, string file, bool isSaw)
    {
        var template = Require(world, h.Template, file, h.Path, ".template");
        var node = world.Pool.Spawn(template, segment);
        node.LocalPosition = new Vector3(h.X, 0f, h.Z);
        var enemy = node.GetComponent<EnemyBase>();
        // A null enemy matches no type and ends in the last arm; the check also stops a saw listed
        // among the enemies and the reverse.
        bool fits = enemy switch
        {
            EnemyIdle or EnemyMoving => !isSaw,
            IdleSaw or MovingSaw or SpinnerPillarSaw => isSaw,
            _ => false,
        };
        if (enemy is null || !fits)
        {
            // The node already hangs in the segment, so it is removed before the error leaves the
            // method.
            world.DestroyImmediate(node);
            string wanted = isSaw ? "a saw (IdleSaw, MovingSaw or SpinnerPillarSaw)" : "an enemy (EnemyIdle or EnemyMoving)";
            throw new ConfigException(file, h.Path + ".template", $"template \"{h.Template}\" is not {wanted}");
        }
        enemy._statsManager._data = h.Data;
        if (enemy is MovingSaw moving)
        {
            if (h.MinX is not { } min || h.MaxX is not { } max)
            {
                world.DestroyImmediate(node);
                throw new ConfigException(file, h.Path, "a sliding saw needs \"minX\" and \"maxX\"");
            }
            moving.minX = min;
            moving.maxX = max;
            Rail(world, segment, h.Z, min, max);
        }
        else if (h.MinX is not null)
        {
            world.DestroyImmediate(node);
            throw new ConfigException(file, h.Path + ".minX", $"only a sliding saw has bounds; \"{h.Template}\" does not slide");
        }
        return enemy;
    }

    // the groove a sliding saw runs in, a little wider than its travel
    private static void Rail(World world, Node segment, float z, float minX, float maxX)
    {
        float reach = 1f;
        var rail = world.Pool.Spawn(Require(world, RoadPieceTemplates.RAIL, "", ""), segment);
        RoadPieceTemplates.LayRail(rail, z, minX - reach, maxX + reach);
    }

    private static RoadPillarController Finish(World world, Node root, RoadFile road, float start, string file)
    {
        var f = road.Finish;
        var node = world.CreateNode("Finish", new Vector3(0f, 0f, start), root);
        var finish = node.AddComponent<RoadPillarController>();

        // The slab must reach past the farthest of the move target, house, boss and pillars. With
        // 20 for the target and 45 for the last row the length is 45 + 60 = 105.
        float end = f.MoveTo.Z;
        if (f.House is { } hz)
        {
            end = MathF.Max(end, hz.Z);
        }
        if (f.Boss is { } bz)
        {
            end = MathF.Max(end, bz.Z);
        }
        if (f.Pillars is { } pz)
        {
            // Only the last row is looked at, which relies on there being at least one row and on
            // rows being listed by rising z.
            end = MathF.Max(end, pz.Rows[^1].Z);
        }
        float length = end + FINISH_TAIL;
        // Sunk by half its thickness, the slab has its top at y = 0.
        RoadParts.Shape(world, node, "Road", MeshShape.Box, new Vector3(0f, -GROUND_DEPTH * 0.5f, length * 0.5f),
            new Vector3(RoadFile.ROAD_HALF_WIDTH * 2f, GROUND_DEPTH, length), FinishTint);
        // 0.02 lower than the road, so the two tops do not lie in one plane where they overlap.
        RoadParts.Shape(world, node, "Grass", MeshShape.Box, new Vector3(0f, -GROUND_DEPTH * 0.5f - 0.02f, length * 0.5f),
            new Vector3(60f, GROUND_DEPTH, length), Grass);

        var point = world.CreateNode("FinishPoint", new Vector3(0f, 0f, f.PointZ), node);
        point.Tag = ColliderTag.FINISH_POINT;
        var trigger = point.AddComponent<TriggerVolume>();
        // Half the height of 3, so the trigger stands on the road surface; its width is the full
        // road.
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(RoadFile.ROAD_HALF_WIDTH * 2f, 3f, 1f);
        var controller = point.AddComponent<FinishPointController>();
        finish._finishPoint = controller;
        world.Pool.Spawn(Require(world, RoadPieceTemplates.FINISH_LINE, file, f.Path), point);
        // Child of the finish node, not of the finish point, so its z counts from the start of the
        // finish section.
        controller._moveTrans = world.CreateNode("MoveTo", new Vector3(f.MoveTo.X, 0f, f.MoveTo.Z), node);

        // Made even when the road has no pillars; the house and boss spots below stay unset when
        // the file has none.
        var pillars = world.CreateNode("Pillars", node);
        finish._pillarParent = pillars;
        if (f.Pillars is { } p)
        {
            var template = Require(world, PillarTemplate.PATH, file, p.Path);
            for (int i = 0; i < p.Rows.Count; i++)
            {
                var r = p.Rows[i];
                var rowNode = world.CreateNode("Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 0f, r.Z), pillars);
                var row = rowNode.AddComponent<PillarManager>();
                row._data = p.Data;
                for (int k = 0; k < r.X.Count; k++)
                {
                    var pillarNode = world.Pool.Spawn(template, rowNode);
                    pillarNode.LocalPosition = new Vector3(r.X[k], 0f, 0f);
                    row._listPillars.Add(pillarNode.GetComponent<PillarController>()
                        ?? throw new ConfigException(file, r.Path, $"template \"{PillarTemplate.PATH}\" is not a pillar"));
                }
                finish._listPillersManager.Add(row);
            }
        }
        if (f.House is { } house)
        {
            finish._houseParent = world.CreateNode("House", new Vector3(house.X, 0f, house.Z), node);
        }
        if (f.Boss is { } boss)
        {
            // not turned: boss models face down the road, towards the crowd, as the road's enemies do
            finish._bossPosition = world.CreateNode("BossSpot", new Vector3(boss.X, 0f, boss.Z), node);
        }
        return finish;
    }
}
