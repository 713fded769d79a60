using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>Who holds the pointer during a simulated run.</summary>
public enum SimulatorBot
{
    /// <summary>Nobody: the crowd runs straight.</summary>
    None,

    /// <summary>The <see cref="SteerBot"/>.</summary>
    Steer,
}

/// <summary>
/// Plays levels of the real game headless at fixed 1/60 s frames: sets the saved level, raises the set-up,
/// starts the run as the start control does, lets the bot drive the pointer and stops at the end of the run.
/// The world's seed decides every draw, so a seed gives the same levels every time.
/// </summary>
public sealed class RunSimulator
{

    /// <summary>Game seconds after which a level that has not ended counts as a timeout.</summary>
    public const float DEFAULT_TIME_LIMIT = 400f;

    // frames between the set-up and the tap on the start control, as a player glances at the home screen
    private const int SETUP_FRAMES = 2;

    private readonly Action<bool> _onGameEnd;
    private readonly SteerBot? _bot;
    private bool _ended;
    private bool _endedWin;
    private bool _finishSeen;
    private int _level;
    private bool _boss;
    private int _frames;
    private int _goldBefore;
    private int _maxUnits;
    private int _unitsAtFinish;
    private float _yearsAtFinish;
    private int _stageAtFinish;
    private LevelFinish _forcedFinish;
    private bool _running;

    /// <summary>A simulator whose steering bot plays with the hand of the player the world's seed stands for.</summary>
    public RunSimulator(World world, SimulatorBot bot)
        : this(world, bot, SteerHand.FromSeed(world?.Seed ?? 0))
    {
    }

    public RunSimulator(World world, SimulatorBot bot, SteerHand hand)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        // a simulation is never drawn
        world.SkipsLooks = true;
        Bot = bot;
        _bot = bot == SimulatorBot.Steer ? new SteerBot(world, hand) : null;
        _onGameEnd = OnGameEnd;
        GameStateManager.AddOnGameEndEvent(_onGameEnd, true);
    }

    public World World { get; }

    public SimulatorBot Bot { get; }

    public float TimeLimitSeconds { get; set; } = DEFAULT_TIME_LIMIT;

    /// <summary>The steering bot, when it drives.</summary>
    public SteerBot? SteerBot => _bot;

    /// <summary>The bot looks before each frame inside <see cref="StepFrame"/>; a benchmark that times the two apart turns this off and calls the bot itself.</summary>
    public bool BotInStep { get; set; } = true;

    /// <summary>Runs on the home page of each level, after its set-up and before the tap on the start control.</summary>
    public Action? BeforeStart { get; set; }

    /// <summary>True between <see cref="BeginLevel"/> and the end of that level's run.</summary>
    public bool IsRunning => _running && !_ended;

    /// <summary>Plays one level from its set-up to the end of its run and lets the delayed end pass.</summary>
    public LevelRunResult PlayLevel(int level)
    {
        BeginLevel(level);
        while (StepFrame())
        {
        }
        var result = EndLevel();
        SettleAfterEnd();
        return result;
    }

    /// <summary>Sets the saved level, raises the set-up and starts the run.</summary>
    public void BeginLevel(int level)
    {
        SetUpLevel(level);
        StartRun();
    }

    /// <summary>Sets the saved level and raises the set-up, up to the home page before the start.</summary>
    public void SetUpLevel(int level)
    {
        DataGameSave.data.playerStatsBaseSave.currentLevel = level;
        GameStateManager.OnInitGame();
        for (int i = 0; i < SETUP_FRAMES; i++)
        {
            World.Step(FrameTime.FRAME);
        }
        // the home page, as a player sees it before the start: the upgrading bot shops here
        BeforeStart?.Invoke();
        _level = DataGameSave.data.playerStatsBaseSave.currentLevel;
        _boss = LevelManager.Instance?.IsBossLevel() == true;
        _ended = false;
        _finishSeen = false;
        _frames = 0;
        _maxUnits = 0;
        _unitsAtFinish = 0;
        _yearsAtFinish = 0f;
        _stageAtFinish = 0;
        _forcedFinish = LevelFinish.Lost;
        _goldBefore = CurrencyUIManager.Instance?.GetGoldEarn() ?? 0;
        _bot?.BeginLevel();
    }

    /// <summary>The player's start: what the tap that starts a run does in its frame.</summary>
    public void StartRun()
    {
        _running = true;
        GameStateManager.OnStartGame();
    }

    /// <summary>Runs one frame of the level: the bot looks and moves the pointer, then the world steps. False once the run has ended.</summary>
    public bool StepFrame()
    {
        if (!_running || _ended)
        {
            return false;
        }
        if (BotInStep)
        {
            _bot?.Update();
        }
        World.Step(FrameTime.FRAME);
        _frames++;
        Observe();
        if (!_ended && _frames * FrameTime.FRAME > TimeLimitSeconds)
        {
            _forcedFinish = LevelFinish.Timeout;
            Log.Error($"simulate: level {_level} did not end within {TimeLimitSeconds} s");
            GameStateManager.OnGameEnd(false);
        }
        return !_ended;
    }

    /// <summary>What the level came to; call once the run has ended.</summary>
    public LevelRunResult EndLevel()
    {
        _running = false;
        _bot?.EndLevel();
        var crowd = LevelManager.Instance?.GetPlayerManager();
        if (!_finishSeen && crowd is not null)
        {
            RecordFinish(crowd);
        }
        LevelFinish finish;
        if (_forcedFinish == LevelFinish.Timeout)
        {
            finish = LevelFinish.Timeout;
        }
        else if (!_endedWin)
        {
            finish = LevelFinish.Lost;
        }
        else if (_boss)
        {
            var boss = LevelManager.Instance?.GetRoad()?.GetRoadFinish()?.Boss;
            finish = boss is not null && boss.GetStateManager().IsDead ? LevelFinish.BossDead : LevelFinish.BossBlow;
        }
        else
        {
            var list = crowd?.GetListPlayer();
            bool fellAtPillar = list is { Count: > 0 } && list[0].animationManager.CurrentAnimState == PlayerAnimationState.DEAD;
            finish = fellAtPillar ? LevelFinish.Pillar : LevelFinish.House;
        }
        int gold = (CurrencyUIManager.Instance?.GetGoldEarn() ?? 0) - _goldBefore;
        return new LevelRunResult(_level, _boss, _endedWin && finish != LevelFinish.Timeout, finish, _frames * FrameTime.FRAME, gold,
            _unitsAtFinish, _yearsAtFinish, _stageAtFinish, _maxUnits);
    }

    /// <summary>The frames <see cref="SettleAfterEnd"/> runs: the end's delay, and the result window's first frames.</summary>
    public static int SettleFrames => (int)MathF.Ceiling(GameStateManager.END_GAME_DELAY / FrameTime.FRAME) + 2;

    /// <summary>Runs the frames of the delayed end (result screen, music stop) so the next level starts clean.</summary>
    public void SettleAfterEnd()
    {
        for (int i = 0; i < SettleFrames; i++)
        {
            World.Step(FrameTime.FRAME);
        }
    }

    private void Observe()
    {
        var crowd = LevelManager.Instance?.GetPlayerManager();
        if (crowd is null)
        {
            return;
        }
        int count = crowd.GetListPlayer().Count;
        if (count > _maxUnits && !_finishSeen)
        {
            _maxUnits = count;
        }
        // the crowd stops at the finish point's touch while the run goes on
        if (!_finishSeen && !_ended && GameStateManager.IS_GAME_START && crowd.IsDoNothing())
        {
            RecordFinish(crowd);
        }
    }

    private void RecordFinish(PlayerManager crowd)
    {
        _finishSeen = true;
        _unitsAtFinish = _endedWin || !_ended ? crowd.GetListPlayer().Count : 0;
        _yearsAtFinish = crowd.statsManager.currentYear;
        _stageAtFinish = crowd.statsManager.level;
    }

    private void OnGameEnd(bool isWin)
    {
        if (!_running || _ended)
        {
            return;
        }
        _ended = true;
        _endedWin = isWin;
    }

    /// <summary>Stops listening to the run's end (a simulator is made per world).</summary>
    public void Detach() => GameStateManager.AddOnGameEndEvent(_onGameEnd, false);
}
