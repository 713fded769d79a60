/*
 * Keeps the crowd's state in one field that each setter overwrites without checking the old value
 * or notifying anyone, so PlayerMovement polls it every update.
 */
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The crowd's state: <see cref="EntityState.Ready"/> (standing) or <see cref="EntityState.Ingame"/> (running, steering, shooting).</summary>
public sealed class PlayerStateManager : Component
{
    internal EntityState _state = EntityState.Ready;

    public bool IsReady => _state == EntityState.Ready;

    public bool IsInGame => _state == EntityState.Ingame;

    public EntityState GetPlayerState() => _state;

    public void Init() => _state = EntityState.Ready;

    public void OnStartGamePlayerStateEvent() => _state = EntityState.Ingame;

    public void OnEndGamePlayerStateEvent() => _state = EntityState.Ready;

    /// <summary>
    /// Any value but Ready, not just Ingame, lets PlayerMovement advance the crowd outside the boss
    /// finish phase.
    /// </summary>
    public void OnSwitchPlayerState(EntityState state) => _state = state;
}
