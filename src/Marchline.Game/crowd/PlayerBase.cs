using Marchline.Engine;

namespace Marchline.Game;

// Skeleton of a crowd unit so the road compiles against it; the crowd's own work replaces this file.
public sealed class PlayerBase : Component
{
    public void OnHitEnemy() => throw new NotImplementedException();

    public void OnHitPiller() => throw new NotImplementedException();
}
