using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The finish house: reaching it wins the level.</summary>
public sealed class FinishHouseController : Component, ICollidable
{
    public void OnCollideWithPlayerManager(PlayerManager player) => GameStateManager.OnGameEnd(true);

    public void OnCollideWithPlayer(PlayerBase player)
    {
    }
}
