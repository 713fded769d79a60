using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The finish section of a road: on a boss level it spawns a boss at the boss spot; otherwise it shows the
/// pillar rows, builds a finish house and picks the sky.
/// </summary>
public sealed class RoadPillarController : Component
{
    public const int BOSS_MODEL_COUNT = 6;
    public const int HOUSE_MODEL_COUNT = 4;
    public const int SKY_COUNT = 4;

    /// <summary>The pillar rows; row i is set up with i.</summary>
    internal List<PillarManager> _listPillersManager = [];

    /// <summary>Holds the whole pillar section; shown only on pillar levels.</summary>
    internal Node? _pillarParent;

    internal Node? _houseParent;

    internal Node? _bossPosition;

    /// <summary>The boss spawned by the last set-up of this finish, if any.</summary>
    internal EnemyBase? _boss;

    public EnemyBase? Boss => _boss;

    /// <summary>The house built by the last set-up of this finish, if any.</summary>
    internal Node? _house;

    /// <summary>The point where the crowd stops running, as the road was built.</summary>
    internal FinishPointController? _finishPoint;

    public FinishPointController? FinishPoint => _finishPoint;

    public void Init(PlayerManager player)
    {
        var levels = LevelManager.Instance;
        bool isBoss = levels is not null && levels.IsBossLevel();
        _pillarParent?.SetActive(!isBoss);
        int level = DataGameSave.data.playerStatsBaseSave.currentLevel;
        var random = World.Random;
        if (isBoss)
        {
            int id = random.Range(0, BOSS_MODEL_COUNT);
            var template = AssetManager.Instance?.LoadEnemy(id);
            if (template is null || _bossPosition is null)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"RoadPillarController: boss {id} cannot be placed on level {level}"));
            }
            else
            {
                var node = World.Pool.Spawn(template, _bossPosition);
                node.LocalPosition = Vector3.Zero;
                _boss = node.GetComponent<EnemyBase>();
                _boss?.Init(player);
            }
            AnalyticsManager.Tracking(AnalyticsManager.play_boss_level, level);
            return;
        }

        for (int i = 0; i < _listPillersManager.Count; i++)
        {
            _listPillersManager[i].Init(i);
        }

        int houseId = random.Range(0, HOUSE_MODEL_COUNT);
        var house = AssetManager.Instance?.LoadPrefab(GameConstants.PATH_PREFAB_ROAD_FINISH_HOUSE + houseId.ToString(CultureInfo.InvariantCulture));
        if (house is null || _houseParent is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"RoadPillarController: house {houseId} cannot be placed"));
        }
        else
        {
            _house = World.Pool.Spawn(house, _houseParent);
            _house.LocalPosition = Vector3.Zero;
        }

        int skyId = random.Range(0, SKY_COUNT);
        var sky = AssetManager.Instance?.LoadMaterial(GameConstants.PATH_SKYBOX + skyId.ToString(CultureInfo.InvariantCulture));
        if (sky is null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"RoadPillarController: no sky {skyId}"));
        }
        else
        {
            World.Sky = sky;
        }
    }

    public IReadOnlyList<PillarManager> GetPillarRows() => _listPillersManager;

    public Node? GetBossPosition() => _bossPosition;

    public Node? GetHouseParent() => _houseParent;
}
