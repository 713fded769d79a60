using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One segment of a road; on its first frame it places one of the sceneries at random, or none.</summary>
public sealed class RoadEntityManager : Component
{
    /// <summary>Where the segment's scenery goes.</summary>
    internal Node? _environmentTrans;

    // the sceneries' template paths, made once rather than on every segment's first frame
    private static readonly string[] EnvironmentPaths =
        [GameConstants.PATH_ENVIRONMENT + "0", GameConstants.PATH_ENVIRONMENT + "1", GameConstants.PATH_ENVIRONMENT + "2", GameConstants.PATH_ENVIRONMENT + "3"];

    /// <summary>The number of sceneries a segment picks from.</summary>
    public const int ENVIRONMENT_COUNT = 3;

    /// <summary>The template path of scenery <paramref name="id"/> (1 to <see cref="ENVIRONMENT_COUNT"/>).</summary>
    public static string EnvironmentPath(int id) =>
        (uint)id < (uint)EnvironmentPaths.Length ? EnvironmentPaths[id] : GameConstants.PATH_ENVIRONMENT + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The segment has a place for scenery.</summary>
    public bool HasScenerySlot => _environmentTrans is not null;

    protected override void Start() => InitEnvironment(World.Random.Range(0, 4));

    /// <summary>Places scenery number <paramref name="id"/> (1 to 3); 0 or less places nothing.</summary>
    public void InitEnvironment(int id)
    {
        if (id <= 0 || _environmentTrans is null)
        {
            return;
        }
        var template = AssetManager.Instance?.LoadPrefab(EnvironmentPath(id));
        if (template is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"RoadEntityManager: no scenery {id}"));
            return;
        }
        World.Pool.Spawn(template, _environmentTrans);
    }
}
