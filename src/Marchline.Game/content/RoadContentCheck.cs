using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The content check's part for what is built rather than read: every road that reads is built, every
/// registered template is built once, and every resource path that the game computes (houses, skies,
/// sceneries, bosses, bullets per age stage, drones, guns, effects) must resolve.
/// </summary>
public static class RoadContentCheck
{
    public const int BOSS_MODEL_COUNT = RoadPillarController.BOSS_MODEL_COUNT;

    /// <summary>
    /// Appends one line for the roads, one for the templates and one for the references to <paramref name="lines"/>,
    /// or a line per problem; true when everything passed. <paramref name="tables"/> (when they loaded) tell how
    /// many age stages, drones and guns need their templates.
    /// </summary>
    public static bool Check(ResourceLibrary resources, ConfigTables? tables, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(lines);
        var previous = World.Current;
        var world = new World(seed: 1, resources: resources);
        try
        {
            bool ok = CheckRoads(world, lines);
            ok &= CheckTemplates(world, lines);
            ok &= CheckReferences(resources, tables, lines);
            return ok;
        }
        finally
        {
            World.Current = previous;
        }
    }

    // the roads that read (each has its line already) are built; a road that does not build is named
    private static bool CheckRoads(World world, List<string> lines)
    {
        bool ok = true;
        int built = 0;
        for (int level = 1; level <= RoadContent.LEVEL_COUNT; level++)
        {
            string file = RoadFile.FileOf(level);
            RoadFile road;
            try
            {
                road = RoadContent.ReadRoad(world.Resources, level);
            }
            catch (ConfigException)
            {
                ok = false;
                continue;
            }
            try
            {
                var node = RoadBuilder.Build(world, road, file);
                world.DestroyImmediate(node);
                built++;
            }
            catch (ConfigException e)
            {
                ok = false;
                lines.Add($"{ContentCheck.FAIL} {e.Message}");
            }
        }
        if (built == RoadContent.LEVEL_COUNT)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{ContentCheck.OK} roads: {built} build"));
        }
        return ok;
    }

    /// <summary>What a road holds, in one line.</summary>
    public static string Describe(RoadFile road)
    {
        int groups = 0;
        int gates = 0;
        int enemies = 0;
        int saws = 0;
        foreach (var s in road.Segments)
        {
            groups += s.Gates.Count;
            foreach (var g in s.Gates)
            {
                gates += g.Gates.Count;
            }
            enemies += s.Enemies.Count;
            saws += s.Saws.Count;
        }
        var f = road.Finish;
        string finish = (f.Pillars is { } p ? Invariant($"{p.Rows.Count} pillar rows") : "no pillars")
            + (f.House is null ? "" : ", house")
            + (f.Boss is null ? "" : ", boss spot");
        return Invariant($"{road.Segments.Count} segments, {road.RunLength:0} units, {groups} gate groups ({gates} gates), {enemies} enemies, {saws} saws, {finish}");
    }

    private static bool CheckTemplates(World world, List<string> lines)
    {
        bool ok = true;
        int count = 0;
        foreach (var path in world.Resources.TemplatePaths.Order(StringComparer.Ordinal).ToList())
        {
            // roads were built above
            if (path.StartsWith(GameConstants.PATH_PREFAB_LEVEL, StringComparison.Ordinal))
            {
                continue;
            }
            count++;
            // a broken factory is reported, whatever it throws
            try
            {
                var node = world.Resources.LoadTemplate(path)!.Instantiate(world);
                world.DestroyImmediate(node);
            }
            catch (Exception e)
            {
                ok = false;
                lines.Add($"{ContentCheck.FAIL} template {path}: {e.GetType().Name}: {e.Message}");
            }
        }
        if (ok)
        {
            lines.Add(Invariant($"{ContentCheck.OK} templates: {count} build"));
        }
        return ok;
    }

    /// <summary>Every template and material path the game computes from numbers, with what needs it.</summary>
    public static List<(string Path, bool IsMaterial)> References(ConfigTables? tables)
    {
        var list = new List<(string, bool)>();
        for (int i = 0; i < FinishHouseTemplates.COUNT; i++)
        {
            list.Add((GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + Num(i), false));
        }
        for (int i = 0; i < SkyMaterials.COUNT; i++)
        {
            list.Add((GameConstants.PATH_SKYBOX + Num(i), true));
        }
        for (int i = 1; i <= SceneryTemplates.COUNT; i++)
        {
            list.Add((GameConstants.PATH_ENVIRONMENT + Num(i), false));
        }
        for (int i = 0; i < BOSS_MODEL_COUNT; i++)
        {
            list.Add((GameConstants.PATH_BOSS + Num(i), false));
        }
        list.Add((GameConstants.PATH_PREFAB_PLAYER, false));
        list.Add((GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, false));
        list.Add((GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK, false));
        list.Add((GameConstants.PATH_EFFECT_YEAR_UP, false));
        list.Add((GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP, false));
        if (tables is not null)
        {
            for (int i = 0; i < tables.Age.Length; i++)
            {
                list.Add((GameConstants.PATH_PREFAB_BULLET + Num(i), false));
            }
            for (int i = 0; i < tables.DroneData.listDroneData.Count; i++)
            {
                list.Add((GameConstants.PATH_PREFAB_DRONE + Num(i), false));
                list.Add((GameConstants.PATH_PREFAB_DRONE_BULLET + Num(i), false));
                list.Add((GameConstants.PATH_PREFAB_DRONE_BULLET_PILLAR + Num(i), false));
            }
            for (int i = 0; i < tables.GunData.listGunData.Count; i++)
            {
                list.Add((GameConstants.PATH_PREFAB_GUN + Num(i), false));
            }
        }
        return list;
    }

    private static bool CheckReferences(ResourceLibrary resources, ConfigTables? tables, List<string> lines)
    {
        var missing = new List<string>();
        var references = References(tables);
        foreach (var (path, isMaterial) in references)
        {
            bool found = isMaterial ? resources.MaterialPaths.Contains(path) : resources.TemplatePaths.Contains(path);
            if (!found)
            {
                missing.Add(path);
            }
        }
        if (missing.Count == 0)
        {
            lines.Add(Invariant($"{ContentCheck.OK} references: {references.Count} computed paths resolve"));
            return true;
        }
        foreach (var path in missing)
        {
            lines.Add($"{ContentCheck.FAIL} reference {path}: nothing is registered at this path");
        }
        return false;
    }

    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
