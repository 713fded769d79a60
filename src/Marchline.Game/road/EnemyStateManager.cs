/*
 * Keeps one enemy's state in a single field that the flags read; it changes by direct assignment
 * or through the game-start event, subscribed on enable and dropped on disable.
 */
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>An enemy's lifecycle: ready until the run starts, in game, then dead for good.</summary>
public sealed class EnemyStateManager : Component
{
    internal EntityState _state = EntityState.Ready;

    private Action? _onStartGame;

    public bool IsDead => _state == EntityState.Dead;

    public bool IsReady => _state == EntityState.Ready;

    public bool InGame => _state == EntityState.Ingame;

    public EntityState GetEnemyState() => _state;

    public void OnSwichEnemyState(EntityState state) => _state = state;

    public void OnStartGameEnemyStateEvent() => _state = EntityState.Ingame;

    protected override void OnEnable()
    {
        // Created on the first enable and kept, so later enables allocate no new delegate and
        // disabling hands back the same one.
        _onStartGame ??= OnStartGameEnemyStateEvent;
        GameStateManager.AddOnGameStartEvent(_onStartGame, true);
    }

    protected override void OnDisable()
    {
        if (_onStartGame is not null)
        {
            GameStateManager.AddOnGameStartEvent(_onStartGame, false);
        }
    }
}
