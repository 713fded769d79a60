using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The boss at the end of every few roads. Its health is computed when the crowd reaches the finish point;
/// once the crowd is seated it walks at it and strikes once if it gets there. Either way the run is won, and
/// the boss pays gold in proportion to the share of its health shot away.
/// </summary>
public sealed class EnemyBoss : EnemyBase
{
    /// <summary>Distance to the crowd below which the boss stops and strikes.</summary>
    public const float ATTACK_RANGE = 2.5f;

    /// <summary>Scale of the hit effect on the boss.</summary>
    public const float HIT_EFFECT_SCALE = 4f;

    private const float EFFECT_SECONDS = 1f;
    private const int HIT_EFFECT_ROOM = 64;

    /// <summary>The health bar above the boss.</summary>
    internal HpManager? _hpManager;

    /// <summary>The health computed at the finish.</summary>
    internal int _baseHealth;

    private Action? _onStartGame;
    private Action<bool>? _onEndGame;
    private Action? _initHp;
    private Action? _onAttackEvent;

    /// <summary>Once, right after the boss is spawned: the base set-up, then the blow's key frame.</summary>
    public override void Init(PlayerManager player)
    {
        base.Init(player);
        // a seated crowd's hits come fast: room for the hit effects of a whole second of fire
        _center?.EnsureChildCapacity(HIT_EFFECT_ROOM);
        _baseHealth = 0;
        _onAttackEvent ??= OnAttackEvent;
        _animatorManager?.GetAnimationEvent()?.AddEvent(EnemyAnimationEventCode.ATTACK, _onAttackEvent);
    }

    protected override void Restore()
    {
        base.Restore();
        _baseHealth = 0;
        _hpManager?.Restore();
    }

    protected override void OnEnable()
    {
        _onStartGame ??= OnPlayerHitFinishPoint;
        _onEndGame ??= OnCalculateGoldGameEndEvent;
        GameStateManager.AddOnGameStartEvent(_onStartGame, true);
        GameStateManager.AddOnGameEndEvent(_onEndGame, true);
    }

    protected override void OnDisable()
    {
        if (_onStartGame is not null)
        {
            GameStateManager.AddOnGameStartEvent(_onStartGame, false);
        }
        if (_onEndGame is not null)
        {
            GameStateManager.AddOnGameEndEvent(_onEndGame, false);
        }
    }

    /// <summary>At the run's start: the crowd will have the boss's health computed when it touches the finish point.</summary>
    public void OnPlayerHitFinishPoint()
    {
        if (_target is null)
        {
            return;
        }
        _initHp ??= InitHp;
        _target.AddOnHitFinishPointEvent(_initHp);
    }

    /// <summary>The health from the crowd's strength at the finish point and the level; the crowd then aims at the boss.</summary>
    public void InitHp()
    {
        if (_target is null)
        {
            return;
        }
        var stats = _target.statsManager;
        int level = DataGameSave.data.playerStatsBaseSave.currentLevel;
        int health = ComputeHealth(level, stats.damage, stats.fireRate, _target.GetAmountPeople());
        _statsManager.health = health;
        _baseHealth = health;
        if (_hpManager is not null)
        {
            _hpManager.InitHp(health);
            _hpManager.UpdateBar(health);
        }
        if (_center is not null)
        {
            _target.SetTargetAttackForPlayer(_center);
        }
    }

    /// <summary>(L × 0.1 + (F + 5)) × D × max(N, 3), in double precision, truncated towards zero.</summary>
    public static int ComputeHealth(int level, int damage, float fireRate, float headCount)
    {
        float rate = fireRate + 5f;
        double health = (level * 0.1 + rate) * damage * Math.Max(headCount, 3f);
        return health >= int.MaxValue ? int.MaxValue : (int)health;
    }

    /// <summary>Removes a dead boss after its time; in the boss phase walks at the crowd or strikes it.</summary>
    protected override void Update()
    {
        base.Update();
        if (!_stateManager.InGame || !GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS || _target is null)
        {
            return;
        }
        if (Vector3.Distance(Node.Position, _target.Node.Position) < ATTACK_RANGE)
        {
            OnAttack();
        }
        else
        {
            Moving();
        }
    }

    /// <summary>Starts the blow: the boss stops for good and the crowd stops shooting.</summary>
    public void OnAttack()
    {
        _animatorManager?.PlayAnim(EnemyAnimationState.ATTACK);
        _stateManager.OnSwichEnemyState(EntityState.Ready);
        _target?.stateManager.OnSwitchPlayerState(EntityState.Ready);
    }

    /// <summary>The attack clip's key frame: the blow lands on the crowd.</summary>
    public void OnAttackEvent()
    {
        // a boss shot down while winding up does not strike
        if (_target is null || _stateManager.IsDead)
        {
            return;
        }
        _target.OnHitByBoss();
        AssetManager.Instance?.LoadEffect(GameConstants.ID_EFFECT_ENEMY_BOSS_ATTACK, GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK,
            _target.Node, EFFECT_SECONDS, true);
    }

    /// <summary>A bullet's hit: its full damage, only during the fight.</summary>
    public override void OnDamage(int value)
    {
        // outside the fight (bullets reaching it from the road), once dead, and once its blow has begun, hits
        // change nothing: a later death would end the run a second time
        if (!GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS || !_stateManager.InGame)
        {
            return;
        }
        VibrationManager.OnVibrate();
        if (_center is not null)
        {
            var effect = AssetManager.Instance?.LoadEffect(GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE,
                GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, _center, EFFECT_SECONDS, true);
            if (effect is not null)
            {
                effect.LocalScale = new Vector3(HIT_EFFECT_SCALE);
            }
        }
        _statsManager.health -= value;
        if (_statsManager.health <= 0)
        {
            _statsManager.health = 0;
            OnDead();
            _target?.OnCompleteFightBoss();
        }
        _hpManager?.UpdateBar(_statsManager.health);
    }

    /// <summary>
    /// A seated unit that the boss reaches before its distance check fires: the boss has arrived, so it strikes.
    /// Before the fight a touch changes nothing; neither the unit nor the boss dies of it.
    /// </summary>
    public override void OnCollideWithPlayer(PlayerBase player)
    {
        if (GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS && _stateManager.InGame)
        {
            OnAttack();
        }
    }

    /// <summary>At the end of a won run: gold for the share of health shot away.</summary>
    public void OnCalculateGoldGameEndEvent(bool isWin)
    {
        if (!isWin || _baseHealth <= 0)
        {
            return;
        }
        int level = DataGameSave.data.playerStatsBaseSave.currentLevel;
        int gold = ComputeGold(_statsManager.health, _baseHealth, _statsManager.goldEarn, level);
        CurrencyUIManager.Instance?.OnUpdateGoldEarn(gold);
    }

    /// <summary>(1 − health ÷ base) × goldEarn × (L × 0.1) in single precision, rounded half to even.</summary>
    public static int ComputeGold(int health, int baseHealth, int goldEarn, int level)
    {
        float share = 1f - (float)health / baseHealth;
        float gold = share * goldEarn * (level * 0.1f);
        return (int)MathF.Round(gold, MidpointRounding.ToEven);
    }
}
