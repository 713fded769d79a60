using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

public enum EnemyType
{
    /// <summary>Can be targeted and shot.</summary>
    Enemy = 0,

    /// <summary>A saw; the drone ignores it.</summary>
    Obstacle = 1,
}

/// <summary>
/// Base of everything hostile on the road. Bullets hurt it (each hit counts one, whatever the damage); a unit
/// that touches it dies, and so does an ordinary enemy with it. It pays its gold only when shot dead.
/// </summary>
public abstract class EnemyBase : Component, IDamagable, ICollidable, IPoolable
{
    private const float HIT_EFFECT_SECONDS = 1f;
    private const int HIT_EFFECT_ROOM = 8;
    // a sturdy enemy may carry a spark for every shot of a full crowd while they last
    private const int MAX_HIT_EFFECT_ROOM = PlayerManager.MAX_PLAYER * LevelManager.HITS_PER_SOLDIER;

    internal EnemyRenderManager? _renderManager;
    internal EnemyAnimatorManager? _animatorManager;
    internal EnemyStatsManager _statsManager = null!;

    /// <summary>The hit volume's object.</summary>
    internal Node? _boxCollider;

    /// <summary>The hit volume's object, read by tools that look at the road.</summary>
    public Node? BoxCollider => _boxCollider;

    /// <summary>The body's centre, where hit effects show.</summary>
    internal Node? _center;

    internal EnemyStateManager _stateManager = null!;

    public EnemyType type;

    protected PlayerManager? _target;

    /// <summary>Once per run, by the road (or by the finish when it spawns the boss).</summary>
    public virtual void Init(PlayerManager player)
    {
        Wake();
        _statsManager.Init();
        _target = player;
        // hit effects are attached here during the run, at most one a hit while they last: the room is made at set-up
        _center?.EnsureChildCapacity(Math.Clamp(_statsManager.health, HIT_EFFECT_ROOM, MAX_HIT_EFFECT_ROOM));
    }

    /// <summary>
    /// True for a kind whose update is only the corpse's removal: it rests while there is none to remove (its
    /// death, its set-up and its return to the pool wake it).
    /// </summary>
    protected virtual bool RestsWhileAlive => false;

    /// <summary>Ends a rest: its set-up, its return to the pool and its death need its update again.</summary>
    protected virtual void Wake() => Resting = false;

    /// <summary>Removes the corpse once its time is up; a duration of 0 or less keeps it.</summary>
    protected override void Update()
    {
        if (!_stateManager.IsDead || !(_statsManager.currentDeadDuration > 0f))
        {
            if (RestsWhileAlive)
            {
                Resting = true;
            }
            return;
        }
        _statsManager.currentDeadDuration -= Time.DeltaTime;
        if (_statsManager.currentDeadDuration <= 0f)
        {
            // a pooled corpse goes back for the next road, its sparks to their own pool
            var pool = World.Pool;
            if (pool.IsSpawned(Node))
            {
                pool.DespawnUnder(Node);
                pool.Despawn(Node);
            }
            else
            {
                Node.Destroy();
            }
        }
    }

    /// <summary>
    /// Taken from the pool for a road: everything a run changes goes back to how the template built it (the
    /// road then sets the authored values and <see cref="Init"/> runs as for a new one).
    /// </summary>
    public void OnSpawned() => Restore();

    public void OnDespawned()
    {
    }

    /// <summary>What a run changes: the target, the working stats, the state, the hit volume, the animation and the colours.</summary>
    protected virtual void Restore()
    {
        Wake();
        _target = null;
        _statsManager.currentDeadDuration = 0f;
        _statsManager.health = 0;
        _statsManager.goldEarn = 0;
        _statsManager.moveSpeed = 0f;
        _statsManager.rangeDetect = 0f;
        _stateManager._state = EntityState.Ready;
        _boxCollider?.SetActive(true);
        _animatorManager?.Rewind();
        _renderManager?.Restore();
    }

    /// <summary>Walks towards the oncoming crowd.</summary>
    public virtual void Moving()
    {
        Node.Position += -Vector3.UnitZ * (_statsManager.moveSpeed * Time.DeltaTime);
        _animatorManager?.PlayAnim(EnemyAnimationState.MOVE);
    }

    public virtual void OnDamage(int value)
    {
        if (_stateManager.IsDead)
        {
            return;
        }
        VibrationManager.OnVibrate();
        _statsManager.health -= 1;
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Projectile_Hit);
        if (_center is not null)
        {
            AssetManager.Instance?.LoadEffect(GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE,
                GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, _center, HIT_EFFECT_SECONDS, true);
        }
        if (_statsManager.health <= 0)
        {
            CurrencyUIManager.Instance?.OnUpdateGoldEarn(_statsManager.goldEarn);
            OnDead();
        }
    }

    public virtual void OnCollideWithPlayer(PlayerBase player)
    {
        if (_stateManager.IsDead)
        {
            return;
        }
        player.OnHitEnemy();
        OnDead();
    }

    public void OnCollideWithPlayerManager(PlayerManager player)
    {
    }

    public Node GetPos() => Node;

    /// <summary>The common death: animation, volume off, dead state, grey fade, off the road's enemy list.</summary>
    public void OnDead()
    {
        Wake();
        _animatorManager?.PlayAnim(EnemyAnimationState.DEAD);
        _boxCollider?.SetActive(false);
        _stateManager.OnSwichEnemyState(EntityState.Dead);
        _renderManager?.OnDeadAnim();
        LevelManager.Instance?.GetRoad()?.GetListEnemy().RemoveSame(this);
    }

    public bool IsEnemy() => type == EnemyType.Enemy;

    public bool IsObstacle() => type == EnemyType.Obstacle;

    /// <summary>The enemy's state companion.</summary>
    public EnemyStateManager GetStateManager() => _stateManager;

    /// <summary>The enemy's stats companion.</summary>
    public EnemyStatsManager GetStatsManager() => _statsManager;
}
