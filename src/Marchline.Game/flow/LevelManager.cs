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
                World.Destroy(child);
            }
        }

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
