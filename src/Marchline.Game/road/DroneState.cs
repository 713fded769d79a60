using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The drone's phase in a run; it only ever moves forward.</summary>
public enum DroneInGameState
{
    RunningPhase = 0,
    PillarPhase = 1,
    BossPhase = 2,
}

/// <summary>Which phase the drone is in.</summary>
public sealed class DroneState : Component
{
    internal DroneInGameState _state = DroneInGameState.RunningPhase;

    public bool IsInRunningPhase => _state == DroneInGameState.RunningPhase;

    public bool IsInPillarPhase => _state == DroneInGameState.PillarPhase;

    public bool IsInBossPhase => _state == DroneInGameState.BossPhase;

    public void Init() => _state = DroneInGameState.RunningPhase;

    public void OnSwitchDroneState(DroneInGameState state) => _state = state;

    public DroneInGameState GetPlayerState() => _state;
}
