using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One segment of a road; on its first frame it places one of the sceneries at random, or none.</summary>
public sealed class RoadEntityManager : Component
{
    /// <summary>Where the segment's scenery goes.</summary>
    internal Node? _environmentTrans;

    protected override void Start() => InitEnvironment(World.Random.Range(0, 4));

    /// <summary>Places scenery number <paramref name="id"/> (1 to 3); 0 or less places nothing.</summary>
    public void InitEnvironment(int id)
    {
        if (id <= 0 || _environmentTrans is null)
        {
            return;
        }
        var template = AssetManager.Instance?.LoadPrefab(GameConstants.PATH_ENVIRONMENT + id.ToString(CultureInfo.InvariantCulture));
        if (template is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"RoadEntityManager: no scenery {id}"));
            return;
        }
        World.Pool.Spawn(template, _environmentTrans);
    }
}
