using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The finish point: touching it sends the crowd onto the finish spot.</summary>
public sealed class FinishPointController : Component, ICollidable
{
    /// <summary>The spot the crowd is moved onto.</summary>
    internal Node? _moveTrans;

    public void OnCollideWithPlayerManager(PlayerManager player) => player.OnHitFinishPoint(_moveTrans ?? Node);

    public void OnCollideWithPlayer(PlayerBase player)
    {
    }

    public Node? GetMoveTrans() => _moveTrans;
}
