using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The road's templates: the forty roads read from "Levels/RoadLevelN", gates, enemies, saws, pillars,
/// finish houses, sceneries and sky materials.
/// </summary>
public static class RoadContent
{
    public static void Register(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
    }
}
