using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Builds the gameplay scene: the long-lived managers, the road parent, the crowd and the camera.</summary>
public static class GameplayScene
{
    public const string NAME = "Gameplay";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        throw new NotImplementedException();
    }
}
