using Marchline.Engine;

namespace Marchline.Game;

// Skeleton of the crowd so the road compiles against it; the crowd's own work replaces this file.
public sealed class PlayerManager : Component
{
    public void OnHitGate(GateController gate, float value) => throw new NotImplementedException();

    public void OnHitFinishPoint(Node finishPoint) => throw new NotImplementedException();
}
