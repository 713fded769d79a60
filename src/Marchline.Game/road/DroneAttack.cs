using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The drone's weapon. On the road it targets the nearest enemy within its radius and fires homing shots at
/// it when it lies ahead; in the pillar phase it fires straight ahead; in the boss fight it fires at the boss.
/// </summary>
public sealed class DroneAttack : Component
{
    /// <summary>Raised at the end of the drone's attack clip.</summary>
    public const int DRONE_ATTACK_ID_ANIM_EVENT = 99;

    /// <summary>Seconds from an arming or a phase change to the next shot.</summary>
    public const float FIRST_SHOT_SECONDS = 0.1f;

    /// <summary>Where bullets start.</summary>
    internal Node? _firePos;

    /// <summary>The node being shot at.</summary>
    internal Node? _target;

    internal PlayerManager? _manager;
    internal float _radius;
    public bool readyToAttack;

    /// <summary>Seconds left before the next shot.</summary>
    internal float _currentCoolDownAttack;

    /// <summary>The cadence: seconds between two shots.</summary>
    internal float _coolDownAttack;

    /// <summary>The road's enemies as last sorted by distance from the drone, nearest first.</summary>
    public readonly List<EnemyBase> listEnemy = [];

    /// <summary>The equipped drone's catalogue entry.</summary>
    internal DroneConfig? _data;

    internal DroneManager? _droneManager;

    // the enemy that owns _target, looked up once when the target changes
    private EnemyBase? _targetEnemy;
    private JsonNode? _bulletRow;
    private int _droneId = -1;
    private float[] _distances = new float[32];
    private Action? _onResetAnim;

    /// <summary>Arms the weapon with the equipped drone's catalogue entry.</summary>
    public void Init(PlayerManager manager, DroneManager droneManager)
    {
        _manager = manager;
        _droneManager = droneManager;
        // a target left from an earlier road is gone with that road
        SetTarget(null);
        readyToAttack = false;
        _droneId = DataGameSave.data.playerStatsBaseSave.currentDrone;
        var config = ConfigManager.Instance;
        var drones = config?.GetDroneData().listDroneData;
        _data = drones is not null && _droneId >= 0 && _droneId < drones.Count ? drones[_droneId] : null;
        var rows = config?.GetDroneBulletStats();
        _bulletRow = rows is not null && _droneId >= 0 && _droneId < rows.Count ? rows[_droneId] : null;
        if (_data is null || _bulletRow is null)
        {
            // an id the catalogue does not know leaves the drone flying but unarmed
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"DroneAttack: drone {_droneId} has no catalogue entry or bullet row"));
            _data = null;
        }
        _currentCoolDownAttack = FIRST_SHOT_SECONDS;
        _coolDownAttack = _data?.attackSpeed ?? 0f;
        _radius = _data?.radius ?? 0f;
        _onResetAnim ??= OnResetAnim;
        droneManager.droneRenderManager.GetAnimEvent()?.AddEvent(DRONE_ATTACK_ID_ANIM_EVENT, _onResetAnim);
    }

    /// <summary>The boss fight: shoot at <paramref name="target"/>, first 0.1 s from now.</summary>
    public void InitBossPhase(Node target)
    {
        SetTarget(target);
        _currentCoolDownAttack = FIRST_SHOT_SECONDS;
    }

    /// <summary>A new phase: the next shot comes 0.1 s from now.</summary>
    public void InitChangePhaseOnAttack() => _currentCoolDownAttack = FIRST_SHOT_SECONDS;

    /// <summary>The end of an attack clip lets the next one start.</summary>
    public void OnResetAnim() => _droneManager?.droneRenderManager.OnResetAnim();

    protected override void Update()
    {
        if (_manager is null || _droneManager is null || _data is null || _manager.stateManager.IsReady)
        {
            return;
        }
        var state = _droneManager.droneStateManager;
        if (state.IsInRunningPhase)
        {
            RunningPhase();
        }
        if (state.IsInPillarPhase)
        {
            PillarPhase();
        }
        if (state.IsInBossPhase)
        {
            BossPhase();
        }
    }

    private void RunningPhase()
    {
        DetectEnemy(0);
        if (!HasTarget())
        {
            return;
        }
        if (_currentCoolDownAttack > 0f)
        {
            _currentCoolDownAttack -= Time.DeltaTime;
            if (_currentCoolDownAttack <= 0f)
            {
                readyToAttack = true;
                if (_target!.Position.Z > Node.Position.Z)
                {
                    OnAttackEnemy();
                }
                _currentCoolDownAttack = _coolDownAttack;
            }
        }
        if (_targetEnemy is not null && _targetEnemy.GetStateManager().IsDead)
        {
            SetTarget(null);
        }
    }

    private void PillarPhase()
    {
        if (_currentCoolDownAttack > 0f)
        {
            _currentCoolDownAttack -= Time.DeltaTime;
            if (_currentCoolDownAttack <= 0f)
            {
                Fire(GameConstants.PATH_PREFAB_DRONE_BULLET_PILLAR);
                _currentCoolDownAttack = _coolDownAttack;
            }
        }
    }

    private void BossPhase()
    {
        if (!HasTarget())
        {
            return;
        }
        if (_currentCoolDownAttack > 0f)
        {
            _currentCoolDownAttack -= Time.DeltaTime;
            if (_currentCoolDownAttack <= 0f)
            {
                if (CanShoot())
                {
                    Fire(GameConstants.PATH_PREFAB_DRONE_BULLET);
                }
                _currentCoolDownAttack = _coolDownAttack;
            }
        }
    }

    /// <summary>
    /// Sorts the road's enemies by distance from the drone, nearest first (equal distances keep the road's
    /// order), keeps the sorted copy in <see cref="listEnemy"/>, and targets the nearest one when it lies
    /// within the radius; otherwise the previous target stays.
    /// </summary>
    public void DetectEnemy(int index)
    {
        listEnemy.Clear();
        var road = LevelManager.Instance?.GetRoad();
        if (road is null)
        {
            return;
        }
        var enemies = road.GetListEnemy();
        int n = enemies.Count;
        if (_distances.Length < n)
        {
            _distances = new float[Math.Max(n, _distances.Length * 2)];
        }
        var from = Node.Position;
        // insertion sort: stable, allocation-free, and quick on a list that is nearly in order already
        for (int i = 0; i < n; i++)
        {
            var enemy = enemies[i];
            float d = Vector3.Distance(from, enemy.GetPos().Position);
            int j = i;
            listEnemy.Add(enemy);
            while (j > 0 && _distances[j - 1] > d)
            {
                _distances[j] = _distances[j - 1];
                listEnemy[j] = listEnemy[j - 1];
                j--;
            }
            _distances[j] = d;
            listEnemy[j] = enemy;
        }
        if (index >= 0 && index < listEnemy.Count && _distances[index] < _radius)
        {
            SetTarget(listEnemy[index].GetPos());
        }
    }

    /// <summary>Fires at the target enemy when it can be shot and the weapon is ready.</summary>
    public void OnAttackEnemy()
    {
        if (!CanShoot() || !readyToAttack)
        {
            return;
        }
        Fire(GameConstants.PATH_PREFAB_DRONE_BULLET);
        readyToAttack = false;
    }

    // a target that is gone, dead or a saw is not shot at
    private bool CanShoot() =>
        HasTarget() && _targetEnemy is not null && !_targetEnemy.GetStateManager().IsDead && !_targetEnemy.IsObstacle();

    private bool HasTarget()
    {
        if (_target is null)
        {
            return false;
        }
        if (_target.IsDestroyed || _target.IsDestroyPending)
        {
            SetTarget(null);
            return false;
        }
        return true;
    }

    private void SetTarget(Node? target)
    {
        if (ReferenceEquals(target, _target))
        {
            return;
        }
        _target = target;
        _targetEnemy = target?.GetComponentInParent<EnemyBase>();
    }

    private void Fire(string path)
    {
        var bullets = BulletManager.Instance;
        if (bullets is null || _firePos is null || _droneManager is null)
        {
            return;
        }
        _droneManager.droneRenderManager.PlayAnim(DroneAnimationState.ATTACK);
        var template = bullets.LoadBullet(path, _droneId);
        if (template is null)
        {
            return;
        }
        var node = World.Pool.Spawn(template, _firePos.Position, Quaternion.Identity);
        var bullet = node.GetComponent<BaseBullet>();
        if (bullet is null)
        {
            World.Pool.Despawn(node);
            return;
        }
        bullet.Init(_target, _bulletRow);
        bullets.AddBullet(bullet);
    }
}
