using System.Globalization;
using System.Runtime.CompilerServices;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The road's templates: the forty roads ("Levels/RoadLevel1" to "40", each read from its file under
/// content/Levels), gates, enemies, saws, pillars, finish houses, sceneries and sky materials.
/// </summary>
public static class RoadContent
{
    public const int LEVEL_COUNT = LevelManager.MAX_LEVEL;

    // each library's roads as its builder reads them, so that the launch's check of a file serves the first set-up
    private static readonly ConditionalWeakTable<ResourceLibrary, RoadCache> Caches = [];

    /// <summary>Templates that road files may name for their enemies.</summary>
    public static IReadOnlyList<string> EnemyTemplatePaths => EnemyTemplates.Paths;

    /// <summary>Templates that road files may name for their saws.</summary>
    public static IReadOnlyList<string> SawTemplatePaths => SawTemplates.Paths;

    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        GateTemplate.Register(resources);
        RoadPieceTemplates.Register(resources);
        EnemyTemplates.Register(resources);
        SawTemplates.Register(resources);
        PillarTemplate.Register(resources);
        FinishHouseTemplates.Register(resources);
        SceneryTemplates.Register(resources);
        SkyMaterials.Register(resources);
        var roads = new RoadCache(resources);
        Caches.AddOrUpdate(resources, roads);
        for (int level = 1; level <= LEVEL_COUNT; level++)
        {
            int n = level;
            resources.RegisterTemplate(RoadPath(n), w => RoadBuilder.Build(w, roads.Get(n), RoadFile.FileOf(n)));
        }
    }

    /// <summary>The resource path of a level's road.</summary>
    public static string RoadPath(int level) => GameConstants.PATH_PREFAB_LEVEL + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads and checks the road file of <paramref name="level"/> from the library's content folder.</summary>
    public static RoadFile ReadRoad(ResourceLibrary resources, int level)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return RoadFile.Parse(RoadFile.FileOf(level), resources.LoadText(RoadPath(level)), level);
    }

    /// <summary>
    /// Reads and checks the road file of <paramref name="level"/> as <see cref="ReadRoad"/> does; once the library's
    /// roads are registered, the road read is the one its next set-ups build (the launch checks every file, and the
    /// first run of each level builds the file as checked instead of reading it again).
    /// </summary>
    public static RoadFile CheckRoad(ResourceLibrary resources, int level)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var road = ReadRoad(resources, level);
        if (Caches.TryGetValue(resources, out var roads))
        {
            roads.Keep(level, road);
        }
        return road;
    }

    // each road file is read once per library; a file that fails is read again next time, so a fixed file loads
    private sealed class RoadCache(ResourceLibrary resources)
    {
        private readonly Dictionary<int, RoadFile> _roads = [];

        // the launch's check keeps the roads from several threads at once
        public void Keep(int level, RoadFile road)
        {
            lock (_roads)
            {
                _roads[level] = road;
            }
        }

        public RoadFile Get(int level)
        {
            lock (_roads)
            {
                if (!_roads.TryGetValue(level, out var road))
                {
                    road = ReadRoad(resources, level);
                    _roads.Add(level, road);
                }
                return road;
            }
        }
    }
}
