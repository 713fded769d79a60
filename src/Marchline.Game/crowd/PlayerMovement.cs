using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Moves the crowd along the road at its stage's speed while it runs.</summary>
public sealed class PlayerMovement : Component
{
    internal PlayerManager _manager = null!;

    /// <summary>Authored; the motion does not use it.</summary>
    internal Node? _rb;

    protected override void Update()
    {
        if (!_manager.stateManager.IsReady && !GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
        {
            Moving();
        }
    }

    public void Moving()
    {
        var node = Node;
        node.Position += Vector3.UnitZ * (_manager.statsManager.moveSpeed * node.World.Time.DeltaTime);
    }
}
