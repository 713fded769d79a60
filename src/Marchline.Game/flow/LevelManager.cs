using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The level in play: raises the first set-up on its first frame, builds the road of the saved level at every
/// set-up and holds the boss rule.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const int MAX_LEVEL = 40;

    /// <summary>The crowd; a scene reference, never replaced.</summary>
    internal PlayerManager? _player;

    /// <summary>The node the current road is placed under.</summary>
    internal Node? _roadParent;

    /// <summary>A level whose number is an exact multiple of this is a boss level.</summary>
    internal float _bossEachLevel = 5f;

    internal RoadManager? _currentRoad;

    /// <summary>Handed to the road: element 0 is the crowd, the others stay empty.</summary>
    public readonly object?[] data = new object?[5];

    private Action? _onInitGame;

    protected override void OnEnable()
    {
        _onInitGame ??= OnInitGame;
        GameStateManager.AddOnInitGame(_onInitGame, true);
    }

    protected override void OnDisable()
    {
        if (_onInitGame is not null)
        {
            GameStateManager.AddOnInitGame(_onInitGame, false);
        }
    }

    // the first set-up after the scene has loaded
    protected override void Start() => GameStateManager.OnInitGame();

    public void OnInitGame() => InitRoad();

    public void OnInitLevelManagerEvent() => InitRoad();

    public void InitTest()
    {
    }

    /// <summary>Replaces the road with the road of the saved level and sets it up with the crowd.</summary>
    public void InitRoad()
    {
        if (_player is not null)
        {
            _player.Node.LocalPosition = Vector3.Zero;
        }
        var parent = _roadParent ?? throw new InvalidOperationException("LevelManager has no road parent");

        // Every earlier road goes, not only the first child: two set-ups in one frame would otherwise leave
        // the road of the first one standing, since its destruction waits for the end of the frame.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i)!;
            if (!child.IsDestroyPending)
            {
                child.GetComponent<RoadManager>()?.ReturnPooledParts();
                World.Destroy(child);
            }
        }
        // the parts just given back are taken again below: they must update in the new road's order, as new ones would
        World.DelistStopped();

        var progress = DataGameSave.data.playerStatsBaseSave;
        if (progress.currentLevel > MAX_LEVEL)
        {
            progress.currentLevel = MAX_LEVEL;
        }
        else if (progress.currentLevel < 1)
        {
            // a level below the first has no road; play the first
            progress.currentLevel = 1;
        }

        _currentRoad = null;
        var template = AssetManager.Instance?.LoadRoad(progress.currentLevel);
        if (template is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"LevelManager: no road for level {progress.currentLevel}"));
            return;
        }
        var road = template.Instantiate(World, parent);
        road.LocalPosition = Vector3.Zero;
        _currentRoad = road.GetComponent<RoadManager>();
        if (_currentRoad is null)
        {
            Log.Error($"LevelManager: road \"{template.Path}\" has no RoadManager");
            return;
        }
        data[0] = _player;
        if (_player is not null)
        {
            _currentRoad.Init(data);
        }
        FillPools(_currentRoad);
        RunTexts.Prepare(_currentRoad);
        World.ReserveFrameRoom();
    }

    /// <summary>Most shots one soldier has in flight at once (a shot lives about two seconds, a soldier fires about twice a second).</summary>
    public const int SHOTS_IN_FLIGHT_PER_SOLDIER = 5;

    /// <summary>Hit sparks alive at once per soldier, and gate effects alive at once.</summary>
    public const int HITS_PER_SOLDIER = 6;
    public const int GATE_EFFECTS = 4;

    /// <summary>Timers and tweens kept for everything outside the crowd and the enemies (windows, labels, the purse).</summary>
    public const int TIMERS_KEPT = 64;
    public const int TWEENS_KEPT = 64;

    /// <summary>Tweens one soldier may run at once (its merge walk or its fling, and its share of the pops).</summary>
    public const int TWEENS_PER_SOLDIER = 4;

    /// <summary>Things one unit may touch at once (a gate, its group's volume, an enemy, a saw).</summary>
    public const int CONTACTS_PER_UNIT = 4;

    // Everything a run of this road takes from the pools is built now, at set-up, so that no frame of the run
    // builds anything, the first run of a level included: a unit for every head the crowd may reach, shots and
    // hit sparks for every soldier firing at its fastest (every gun the crowd may grow into on the way), the
    // gate effects and the boss's blows, and a scenery of each kind for every scenery slot.
    private void FillPools(RoadManager road)
    {
        var assets = AssetManager.Instance;
        var pool = World.Pool;
        if (assets is null)
        {
            return;
        }
        // the trigger step's room for contacts: every unit against a few things, every shot in flight against one
        World.Triggers.ReserveContacts(PlayerManager.MAX_PLAYER * 2 * CONTACTS_PER_UNIT
            + PlayerManager.MAX_PLAYER * SHOTS_IN_FLIGHT_PER_SOLDIER);
        if (assets.LoadPlayer() is { } unit)
        {
            // soldiers falling at the back stay a moment while new ones join at the front
            pool.Reserve(unit, PlayerManager.MAX_PLAYER * 2);
        }
        int targets = road._listEnemy.Count + (road._roadFinishController is { } finish ? finish._listPillersManager.Count + (finish.Boss is null ? 0 : 1) : 0);
        // every effect out waits for its return on a timer
        int effects = 3 * GATE_EFFECTS;
        if (targets > 0)
        {
            var rows = ConfigManager.Instance?.GetBulletStats();
            var bullets = BulletManager.Instance;
            for (int level = 0; rows is not null && bullets is not null && level < rows.Count; level++)
            {
                if (bullets.PrepareCrowdBullet(level, PlayerManager.MAX_PLAYER * SHOTS_IN_FLIGHT_PER_SOLDIER) is { } shot)
                {
                    pool.Reserve(shot, PlayerManager.MAX_PLAYER * SHOTS_IN_FLIGHT_PER_SOLDIER);
                }
            }
            if (assets.LoadParticleSystem(GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE) is { } hit)
            {
                pool.Reserve(hit, PlayerManager.MAX_PLAYER * HITS_PER_SOLDIER);
                effects += PlayerManager.MAX_PLAYER * HITS_PER_SOLDIER;
            }
        }
        if (road._roadFinishController is { Boss: not null }
            && assets.LoadParticleSystem(GameConstants.ID_EFFECT_ENEMY_BOSS_ATTACK, GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK) is { } blow)
        {
            pool.Reserve(blow, GATE_EFFECTS);
        }
        if (assets.LoadParticleSystem(GameConstants.ID_EFFECT_YEAR_UP, GameConstants.PATH_EFFECT_YEAR_UP) is { } yearUp)
        {
            pool.Reserve(yearUp, GATE_EFFECTS);
        }
        if (assets.LoadParticleSystem(GameConstants.ID_EFFECT_PLAYER_PEOPLE_UP, GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP) is { } peopleUp)
        {
            pool.Reserve(peopleUp, GATE_EFFECTS);
        }
        World.Timers.Reserve(TIMERS_KEPT + effects);
        // every enemy greying out at once, as a crowd's volley may fell a whole row
        int tweens = TWEENS_KEPT + (PlayerManager.MAX_PLAYER + 1) * TWEENS_PER_SOLDIER;
        for (int i = 0; i < road._listEnemy.Count; i++)
        {
            tweens += road._listEnemy[i]._renderManager?.FadeTweens ?? 0;
        }
        if (road._roadFinishController is { Boss: { } boss })
        {
            tweens += boss._renderManager?.FadeTweens ?? 0;
        }
        World.Tweens.Reserve(tweens);

        int slots = 0;
        for (int i = 0; i < road._listRoadEntity.Count; i++)
        {
            slots += road._listRoadEntity[i].HasScenerySlot ? 1 : 0;
        }
        for (int id = 1; slots > 0 && id <= RoadEntityManager.ENVIRONMENT_COUNT; id++)
        {
            if (World.Resources.LoadTemplate(RoadEntityManager.EnvironmentPath(id)) is { } scenery)
            {
                // the lead-in's scenery is out already
                pool.Reserve(scenery, slots + pool.OutCount(scenery));
            }
        }
    }

    /// <summary>The saved level is a boss level when its remainder by <see cref="_bossEachLevel"/> is exactly 0.</summary>
    public bool IsBossLevel()
    {
        float x = DataGameSave.data.playerStatsBaseSave.currentLevel;
        float n = MathF.Truncate(x / _bossEachLevel);
        float r = x - n * _bossEachLevel;
        return r == 0f;
    }

    public PlayerManager? GetPlayerManager() => _player;

    public RoadManager? GetRoad() => _currentRoad;
}
