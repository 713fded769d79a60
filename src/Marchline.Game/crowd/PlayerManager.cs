using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The crowd: the roster of units running along the road, the tracked head count, the drone, the stats, the
/// steering and the years label. It sets the crowd up for each run, applies gates, loses units to enemies,
/// carries out the home screen's people and year upgrades, and runs the finish (merge or boss fight).
/// </summary>
public sealed class PlayerManager : Component
{
    public const int MAX_PLAYER = 20;
    public const int BONUS_DAMAGE_EACH_ENTITY_MERGING = 1;
    public const float BONUS_FIRE_RATE_EACH_ENTITY_MERGING = 0.05f;

    public const float FINISH_MOVE_SECONDS = 1.5f;
    public const float MERGE_MOVE_SECONDS = 0.5f;
    public const float DRONE_PILLAR_MOVE_SECONDS = 2f;
    public const float EFFECT_SECONDS = 1f;

    internal Action? _onHitFinishPoint;
    internal List<PlayerBase>? _listPlayer;

    public PlayerStatsManager statsManager = null!;
    public PlayerController controllerManager = null!;
    public PlayerStateManager stateManager = null!;
    public PlayerYearsUIManager yearsUIManager = null!;
    public InputReceiver inputReceiver = null!;

    internal float _amountPlayerInFormation;
    internal Node _mergePosition = null!;
    internal Node _dronePosition = null!;
    internal Node _dronePositionInPillarStage = null!;
    internal readonly List<Node> _listArmySpawnPosition = [];
    internal DroneManager? _drone;
    internal Node? _targetForPlayer;

    // the walkers resting until this crowd comes near
    internal readonly RestingWalkers _restingWalkers = new();

    // units killed on the road: switched off where they fell, given back to the pool at the next set-up
    // (room for as many as the pool keeps for a run)
    private readonly List<PlayerBase> _listDeadPlayer = new(MAX_PLAYER * 2);

    // merge steps reused from run to run, so that a finish allocates nothing once warm
    private readonly List<MergeStep> _mergeSteps = [];

    private Action? _onInit;
    private Action? _onStart;
    private Action<bool>? _onEnd;
    private Action<bool>? _onUpgradePeople;
    private Action<bool>? _onUpgradeYear;
    private Action? _onPeopleVideoWatched;
    private Action? _onYearUpgradeComplete;
    private Action? _onBossApproachComplete;
    private Action? _onMergeStartComplete;

    protected override void OnEnable()
    {
        _onInit ??= OnInitStartGameEventPlayerManager;
        _onStart ??= OnStartGamePlayerManagerEvent;
        _onEnd ??= OnEndGamePlayerManagerEvent;
        GameStateManager.AddOnInitGame(_onInit, true);
        GameStateManager.AddOnGameStartEvent(_onStart, true);
        GameStateManager.AddOnGameEndEvent(_onEnd, true);
    }

    protected override void OnDisable()
    {
        GameStateManager.AddOnInitGame(_onInit!, false);
        GameStateManager.AddOnGameStartEvent(_onStart!, false);
        GameStateManager.AddOnGameEndEvent(_onEnd!, false);
    }

    // ---------- the run's events ----------

    /// <summary>Set-up of a run: stats, state, label, drone and the starting units afresh.</summary>
    public void OnInitStartGameEventPlayerManager()
    {
        _listPlayer ??= new(MAX_PLAYER + 1);
        // a finish move or a boss blow of the last run may still be under way
        Node.DoKill();
        // back to the road's start before anything (the camera among them) reads where the crowd is
        Node.LocalPosition = Vector3.Zero;
        statsManager.Init(this);
        controllerManager.Init();
        stateManager.Init();
        yearsUIManager.Init();
        _amountPlayerInFormation = 0f;
        _targetForPlayer = null;
        _onHitFinishPoint = null;
        OnUpdateDrone();

        for (int i = 0; i < _listPlayer.Count; i++)
        {
            ReturnToPool(_listPlayer[i]);
        }
        _listPlayer.Clear();
        for (int i = 0; i < _listDeadPlayer.Count; i++)
        {
            ReturnToPool(_listDeadPlayer[i]);
        }
        _listDeadPlayer.Clear();
        // a step for every unit the roster can hold, so that the finish's merge makes none
        while (_mergeSteps.Count <= MAX_PLAYER)
        {
            _mergeSteps.Add(new MergeStep(this));
        }

        var save = DataGameSave.data;
        int n = save.playerStatsBaseSave.currentAmountPeople
            + ConfigManager.Instance!.GetPeopleUpgradeConfig()[save.playerLevelUpgradeSave.levelAmountPeople];
        for (int i = 0; i < n; i++)
        {
            if (SpawnUnit(i) is null)
            {
                break;
            }
            _amountPlayerInFormation = Math.Clamp(_amountPlayerInFormation + 1f, 1f, MAX_PLAYER);
        }

        _onUpgradePeople ??= OnUpgradePeople;
        _onUpgradeYear ??= OnUpgradeYear;
        // the finish's steps are made here, not when the crowd reaches the finish
        _onBossApproachComplete ??= OnBossApproachComplete;
        _onMergeStartComplete ??= OnMergeStart;
        var ui = UIManager.Instance;
        ui?.GetButtonUpgradePeople()?.InitButtonEvent(_onUpgradePeople);
        ui?.GetButtonUpgradeYear()?.InitButtonEvent(_onUpgradeYear);
    }

    public void OnStartGamePlayerManagerEvent()
    {
        stateManager.OnSwitchPlayerState(EntityState.Ingame);
        var list = GetListPlayer();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].animationManager.PlayAnim(PlayerAnimationState.WALK);
        }
    }

    public void OnEndGamePlayerManagerEvent(bool isWin)
    {
        stateManager.OnSwitchPlayerState(EntityState.Ready);
        // a lost run has no living unit left for the label to count
        if (!isWin)
        {
            yearsUIManager?.Hide();
        }
    }

    // ---------- gates and people ----------

    public void OnHitGate(GateController gate, float value)
    {
        ArgumentNullException.ThrowIfNull(gate);
        var effect = gate.GetGateEffectType();
        var type = gate.GetGateValueType();
        int soldiersBefore = GetListPlayer().Count;
        float yearsBefore = yearsUIManager.Years;
        ApplyGate(effect, type, value);
        CrowdChangePop.Instance?.OnCrowdChanged(this, GetListPlayer().Count - soldiersBefore, (int)(yearsUIManager.Years - yearsBefore));
    }

    private void ApplyGate(GateEffectType effect, GateValueType type, float value)
    {
        switch (effect)
        {
            case GateEffectType.Years:
            case GateEffectType.Months:
            case GateEffectType.Weeks:
                {
                    int stage = statsManager.UpdatePlayerCurrentYearsInGame(type, value);
                    if (stage > statsManager.currentEvolutionlevel)
                    {
                        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Evolution);
                        statsManager.currentEvolutionlevel = stage;
                    }
                    yearsUIManager.UpdateYears(statsManager.currentYear);
                    statsManager.InitPlayerStatsConfig(stage);
                    OnUpdateOutfit(stage);
                    PlayEffectLevelUp();
                    VibrationManager.OnVibrate();
                    break;
                }
            case GateEffectType.People:
                OnHitPeopleGate(type, value);
                break;
        }
    }

    private void OnHitPeopleGate(GateValueType type, float value)
    {
        var list = GetListPlayer();
        if (list.Count > MAX_PLAYER)
        {
            return;
        }
        float before = _amountPlayerInFormation;
        UpdateAmountPlayerInFormation(type, value);
        PlayEffectPeopleUp();
        switch (type)
        {
            case GateValueType.Addition:
                OnAddPlayerEnitityHitGate(value);
                break;
            case GateValueType.Subtraction:
                OnRemovePlayerEntityHitGate(value);
                break;
            case GateValueType.Multiplication:
                if (value > 1f)
                {
                    OnAddPlayerEnitityHitGate(MathF.Round(_amountPlayerInFormation - before, MidpointRounding.ToEven));
                }
                break;
            case GateValueType.Division:
                if (value > 1f)
                {
                    OnRemovePlayerEntityHitGate(MathF.Round(_amountPlayerInFormation, MidpointRounding.ToEven));
                }
                break;
        }
        VibrationManager.OnVibrate();
    }

    /// <summary>Applies an operation to the tracked head count, kept within [1, 20].</summary>
    public void UpdateAmountPlayerInFormation(GateValueType type, float value)
    {
        float count = type switch
        {
            GateValueType.Addition => _amountPlayerInFormation + value,
            GateValueType.Subtraction => _amountPlayerInFormation - value,
            GateValueType.Multiplication => _amountPlayerInFormation * value,
            GateValueType.Division => _amountPlayerInFormation / value,
            _ => 1f,
        };
        // 0 ÷ 0 has no value; like any other division by 0 it counts as the most
        if (float.IsNaN(count))
        {
            count = MAX_PLAYER;
        }
        _amountPlayerInFormation = Math.Clamp(count, 1f, MAX_PLAYER);
    }

    /// <summary>Adds up to ⌈n⌉ units while the roster holds fewer than 20 (one more at exactly 20).</summary>
    public void OnAddPlayerEnitityHitGate(float amountPeopleAdded)
    {
        var list = GetListPlayer();
        if (list.Count > MAX_PLAYER || !(amountPeopleAdded > 0f))
        {
            return;
        }
        for (int k = 1; ; k++)
        {
            if (SpawnUnit(list.Count) is null || list.Count >= MAX_PLAYER || k >= amountPeopleAdded)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Removes ⌈n⌉ units from the end of the roster. A gate never takes the last unit: when it asks for all of
    /// them, one stays and the run is lost, as when an enemy kills the last unit.
    /// </summary>
    public void OnRemovePlayerEntityHitGate(float amountPeopleRemoved)
    {
        if (!(amountPeopleRemoved > 0f))
        {
            return;
        }
        var list = GetListPlayer();
        int n = (int)MathF.Min(MathF.Ceiling(amountPeopleRemoved), int.MaxValue);
        bool lost = n >= list.Count && list.Count > 0;
        for (int i = 0; i < n && list.Count > 1; i++)
        {
            var unit = list[^1];
            unit.animationManager.OnResetAnim();
            ReturnToPool(unit);
            list.RemoveAt(list.Count - 1);
        }
        if (lost)
        {
            GameStateManager.OnGameEnd(false);
        }
    }

    /// <summary>An enemy or saw killed <paramref name="player"/>; losing the last unit loses the run.</summary>
    public void OnRemovePlayerEntityHitEnemy(PlayerBase player)
    {
        var list = GetListPlayer();
        if (list.Count == 1)
        {
            GameStateManager.OnGameEnd(false);
            return;
        }
        if (list.RemoveSame(player))
        {
            _listDeadPlayer.Add(player);
        }
    }

    // ---------- outfits, drone, upgrades ----------

    public void OnUpdateOutfit(int level)
    {
        var list = GetListPlayer();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].renderManager.UpdateOutfit(level);
            list[i].animationManager.UpdateAnimationSpeed(statsManager.fireRate);
        }
    }

    /// <summary>The shop closed: stats afresh, then every unit dressed for <paramref name="level"/> if it is the current stage.</summary>
    public void OnUpdateOutfitClosePopup(int level)
    {
        statsManager.Init(this);
        var list = GetListPlayer();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].renderManager.UpdateOutfitAfterClosePopup(level);
        }
    }

    /// <summary>Replaces the drone by the one the save equips.</summary>
    public void OnUpdateDrone()
    {
        var pool = World.Pool;
        if (_drone is not null)
        {
            _drone.OnReset();
            if (!_drone.IsDestroyed && pool.IsSpawned(_drone.Node))
            {
                pool.Despawn(_drone.Node);
            }
            _drone = null;
        }
        int id = DataGameSave.data.playerStatsBaseSave.currentDrone;
        if (id < 0)
        {
            return;
        }
        var template = AssetManager.Instance?.LoadDrone(id);
        if (template is null)
        {
            return;
        }
        var node = pool.Spawn(template, _dronePosition);
        node.LocalPosition = Vector3.Zero;
        _drone = node.GetComponent<DroneManager>();
        _drone?.Init(this);
    }

    public void OnUpgradePeople(bool isWatchAds)
    {
        if (isWatchAds)
        {
            _onPeopleVideoWatched ??= OnPeopleVideoWatched;
            AdManager.Instance?.ShowVideo(_onPeopleVideoWatched);
            return;
        }
        int price = ConfigManager.Instance!.GetPeopleUpgradeCostConfig()[DataGameSave.data.playerLevelUpgradeSave.levelAmountPeople];
        CurrencyUIManager.Instance?.OnUpdateCurrencyUIHome(GameConstants.GOLD, -price);
        PlayEffectPeopleUp();
        UpgradePeople();
        AnalyticsManager.Tracking(AnalyticsManager.upgrade_people_button_use_gold_buy);
    }

    private void OnPeopleVideoWatched()
    {
        UpgradePeople();
        PlayEffectPeopleUp();
        AnalyticsManager.Tracking(AnalyticsManager.upgrade_people_button_watch_rewarded_ads);
    }

    public void UpgradePeople()
    {
        DataGameSave.data.playerLevelUpgradeSave.UpdatelevelAmountPeople(1);
        // bought or granted: on the disk at once (the price, when paid, is already off the purse)
        DataGameSave.SaveToLocal();
        _amountPlayerInFormation = Math.Clamp(_amountPlayerInFormation + 1f, 1f, MAX_PLAYER);
        OnAddPlayerEnitityHitGate(1f);
    }

    public void OnUpgradeYear(bool isWatchAds)
    {
        _onYearUpgradeComplete ??= OnYearUpgradeComplete;
        statsManager.OnUpgradeYear(isWatchAds, _onYearUpgradeComplete);
    }

    private void OnYearUpgradeComplete()
    {
        yearsUIManager.Init();
        PlayEffectLevelUp();
        OnUpdateOutfit(statsManager.CalculateLevel(statsManager.currentYear));
    }

    public void PlayEffectLevelUp() =>
        AssetManager.Instance?.LoadEffect(GameConstants.ID_EFFECT_YEAR_UP, GameConstants.PATH_EFFECT_YEAR_UP, Node, EFFECT_SECONDS, true);

    public void PlayEffectPeopleUp() =>
        AssetManager.Instance?.LoadEffect(GameConstants.ID_EFFECT_PLAYER_PEOPLE_UP, GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP, Node, EFFECT_SECONDS, true);

    // ---------- queries and setters ----------

    public List<PlayerBase> GetListPlayer() => _listPlayer ??= new(MAX_PLAYER + 1);

    public float GetAmountPeople() => _amountPlayerInFormation;

    public bool IsDoNothing() => stateManager.IsReady;

    public Node? GetTargetForPlayer() => _targetForPlayer;

    public void SetTargetAttackForPlayer(Node? target) => _targetForPlayer = target;

    /// <summary>Puts <paramref name="onHitFinishPoint"/> into the single finish-point slot, replacing what was there.</summary>
    public void AddOnHitFinishPointEvent(Action? onHitFinishPoint) => _onHitFinishPoint = onHitFinishPoint;

    public void OnReady() => stateManager.OnSwitchPlayerState(EntityState.Ready);

    public void OnInGame() => stateManager.OnSwitchPlayerState(EntityState.Ingame);

    public DroneManager? GetDrone() => _drone;

    // ---------- the finish ----------

    /// <summary>The crowd touched the finish point: stop steering and shooting, walk onto the spot, then merge or face the boss.</summary>
    public void OnHitFinishPoint(Node finishPoint)
    {
        ArgumentNullException.ThrowIfNull(finishPoint);
        controllerManager.distancePoint = 0f;
        BulletManager.Instance?.RemoveAllBullet();
        stateManager.OnSwitchPlayerState(EntityState.Ready);
        Action completion;
        if (LevelManager.Instance?.IsBossLevel() == true)
        {
            completion = _onBossApproachComplete ??= OnBossApproachComplete;
        }
        else
        {
            GameStateManager.OnInFinishPhaseHitPillar(true);
            completion = _onMergeStartComplete ??= OnMergeStart;
        }
        Node.DoMove(finishPoint.Position, FINISH_MOVE_SECONDS).SetLink(Node).OnComplete(completion);
        _onHitFinishPoint?.Invoke();
    }

    private void OnBossApproachComplete()
    {
        var list = GetListPlayer();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].animationManager.StopAnimation(true);
            OnCompleteReadyMoveToFightBoss(list[i]);
        }
        GameStateManager.OnInFinishPhaseBoss(true);
    }

    private void OnCompleteReadyMoveToFightBoss(PlayerBase player)
    {
        stateManager.OnSwitchPlayerState(EntityState.Ingame);
        yearsUIManager.Hide();
        player.animationManager.UpdateAnimationSpeed(statsManager.fireRate);
        player.animationManager.PlayAnim(PlayerAnimationState.SIT);
        player.animationManager.StopAnimation(false);
        if (_drone is not null)
        {
            _drone.droneStateManager.OnSwitchDroneState(DroneInGameState.BossPhase);
            if (_targetForPlayer is not null)
            {
                _drone.InitBossPhase(_targetForPlayer);
            }
        }
    }

    private void OnMergeStart()
    {
        var list = GetListPlayer();
        int max = list.Count - 1;
        var mergeAt = _mergePosition.Position;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].animationManager.StopAnimation(true);
            OnMerge(list[i], list[0], mergeAt, i, max);
        }
    }

    private void OnMerge(PlayerBase playerAdded, PlayerBase playerDefault, Vector3 transform, int index, int max)
    {
        playerAdded.OnMerge();
        while (_mergeSteps.Count <= index)
        {
            _mergeSteps.Add(new MergeStep(this));
        }
        var step = _mergeSteps[index];
        step.Set(playerAdded, playerDefault, index, max);
        playerAdded.Node.DoMove(transform, MERGE_MOVE_SECONDS).SetEase(Ease.InBack).SetLink(playerAdded.Node).OnComplete(step.OnArrived);
    }

    private void OnMergeArrived(PlayerBase unit, PlayerBase first, int index, int max)
    {
        statsManager.damage += BONUS_DAMAGE_EACH_ENTITY_MERGING;
        statsManager.fireRate += BONUS_FIRE_RATE_EACH_ENTITY_MERGING;
        if (index > 0)
        {
            unit.Node.SetActive(false);
        }
        if (index == max)
        {
            OnCompleteMerge(first);
        }
    }

    private void OnCompleteMerge(PlayerBase player)
    {
        stateManager.OnSwitchPlayerState(EntityState.Ingame);
        yearsUIManager.Hide();
        player.animationManager.UpdateAnimationSpeed(statsManager.fireRate);
        player.animationManager.StopAnimation(false);
        player.OnMergeComplete();
        if (_drone is not null)
        {
            _drone.OnReset();
            _drone.Node.SetParent(_dronePositionInPillarStage, worldPositionStays: true);
            _drone.OnMove(Vector3.Zero, DRONE_PILLAR_MOVE_SECONDS);
            _drone.InitPillarPhase();
        }
        if (Sounds.Instance?.Sfx_Merge is { } merge)
        {
            SoundPlayer.PlaySound(merge);
        }
    }

    /// <summary>The crowd reached the finish house: the run is won.</summary>
    public void OnHitFinishHouse() => GameStateManager.OnGameEnd(true);

    /// <summary>The boss is down: victory, a win, and no bullet left in flight.</summary>
    public void OnCompleteFightBoss()
    {
        var list = GetListPlayer();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].animationManager.PlayAnim(PlayerAnimationState.VICTORY);
        }
        GameStateManager.OnGameEnd(true);
        BulletManager.Instance?.RemoveAllBullet();
    }

    /// <summary>The boss's blow landed: the crowd is flung away; the run still counts as won.</summary>
    public void OnHitByBoss()
    {
        stateManager.OnSwitchPlayerState(EntityState.Ready);
        VibrationManager.OnVibrate();
        GameStateManager.OnGameEnd(true);
        var list = GetListPlayer();
        var random = World.Random;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            float x = random.Range(-10, 10);
            float y = random.Range(2, 5);
            unit.Node.DoJump(new Vector3(x, y, unit.Node.Position.Z), 2f, 1, 0.5f).SetLink(unit.Node);
            unit.animationManager.PlayAnim(PlayerAnimationState.DEAD);
        }
    }

    // ---------- helpers ----------

    // a unit from the pool at the origin of spawn slot <slot>, set up and on the roster; none without a template
    private PlayerBase? SpawnUnit(int slot)
    {
        var template = AssetManager.Instance?.LoadPlayer();
        if (template is null || _listArmySpawnPosition.Count == 0)
        {
            return null;
        }
        // the slots cover every size the rules allow; a larger starting count shares the last slot
        var parent = _listArmySpawnPosition[Math.Min(slot, _listArmySpawnPosition.Count - 1)];
        var node = World.Pool.Spawn(template, parent);
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        var unit = node.GetComponent<PlayerBase>();
        if (unit is null)
        {
            World.Pool.Despawn(node);
            return null;
        }
        unit.Init(this);
        _listPlayer!.Add(unit);
        return unit;
    }

    private void ReturnToPool(PlayerBase unit)
    {
        if (unit.IsDestroyed)
        {
            return;
        }
        unit.Node.DoKill();
        var pool = World.Pool;
        if (pool.IsSpawned(unit.Node))
        {
            pool.Despawn(unit.Node);
        }
    }

    // one unit's share of a merge; its completion action is made once and reused
    private sealed class MergeStep
    {
        private readonly PlayerManager _manager;
        private PlayerBase? _unit;
        private PlayerBase? _first;
        private int _index;
        private int _max;

        public MergeStep(PlayerManager manager)
        {
            _manager = manager;
            OnArrived = Arrive;
        }

        public Action OnArrived { get; }

        public void Set(PlayerBase unit, PlayerBase first, int index, int max)
        {
            _unit = unit;
            _first = first;
            _index = index;
            _max = max;
        }

        private void Arrive() => _manager.OnMergeArrived(_unit!, _first!, _index, _max);
    }
}
