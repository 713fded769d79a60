using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The drone's weapon: picks its target, counts its cadence down and fires drone bullets.</summary>
public sealed class DroneAttack : Component
{
    /// <summary>Raised at the end of the drone's attack clip.</summary>
    public const int DRONE_ATTACK_ID_ANIM_EVENT = 99;

    /// <summary>Seconds from an arming or a phase change to the first shot.</summary>
    public const float FIRST_SHOT_SECONDS = 0.1f;

    /// <summary>Where bullets start.</summary>
    internal Node? _firePos;

    internal Node? _target;
    internal PlayerManager? _manager;
    internal float _radius;
    public bool readyToAttack;
    internal float _currentCoolDownAttack;
    internal float _coolDownAttack;

    /// <summary>The road's enemies as last sorted by distance, nearest first.</summary>
    public readonly List<EnemyBase> listEnemy = [];

    internal DroneConfig? _data;
    internal DroneManager? _droneManager;

    public void Init(PlayerManager manager, DroneManager droneManager)
    {
        _manager = manager;
        _droneManager = droneManager;
        _currentCoolDownAttack = FIRST_SHOT_SECONDS;
    }

    public void InitBossPhase(Node target)
    {
        _target = target;
        _currentCoolDownAttack = FIRST_SHOT_SECONDS;
    }

    public void InitChangePhaseOnAttack() => _currentCoolDownAttack = FIRST_SHOT_SECONDS;

    /// <summary>The end of an attack clip lets the next one start.</summary>
    public void OnResetAnim() => _droneManager?.droneRenderManager.OnResetAnim();
}
