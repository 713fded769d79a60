using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The hub of one run: set-up, start, end and the delayed end, as four subscriber lists, and the flags that
/// tell the game whether a run is under way and which finish phase it is in.
/// Each list is a multicast list: handlers run in the order added, a handler added twice runs twice, removal
/// takes out the most recently added equal handler (same object and operation), and a notification calls the
/// handlers that were in the list when it began, whatever they add or remove meanwhile.
/// </summary>
public static class GameStateManager
{
    /// <summary>Real seconds from the end of a run to its delayed subscribers and the result screen.</summary>
    public const float END_GAME_DELAY = 1.5f;

    // Delegates are immutable, so invoking the one read at the start is the snapshot a notification needs.
    private static Action? _onInitGame;
    private static Action? _onGameStart;
    private static Action<bool>? _onEndGame;
    private static Action? _onEndGameDelayCall;

    // cached, so that ending a run allocates no closure
    private static readonly Action _delayedWin = () => OnGameEndDelayed(true);
    private static readonly Action _delayedLoss = () => OnGameEndDelayed(false);

    /// <summary>True from the start of a run until its end.</summary>
    public static bool IS_GAME_START { get; private set; }

    /// <summary>True once the crowd has reached the finish point of a pillar level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_HIT_PILLAR { get; private set; }

    /// <summary>True once the crowd has arrived at the finish point of a boss level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_BOSS { get; private set; }

    /// <summary>
    /// Opens the result screen with the run's outcome when the delayed end fires. The result screen registers
    /// itself here; while nothing is registered the delayed end stops after the music.
    /// </summary>
    public static Action<bool>? ResultScreenOpener { get; set; }

    public static void AddOnInitGame(Action handler, bool isAdd) => Change(ref _onInitGame, handler, isAdd);

    public static void AddOnGameStartEvent(Action handler, bool isAdd) => Change(ref _onGameStart, handler, isAdd);

    public static void AddOnGameEndEvent(Action<bool> handler, bool isAdd) => Change(ref _onEndGame, handler, isAdd);

    public static void AddOnGameEndDelayEvent(Action handler, bool isAdd) => Change(ref _onEndGameDelayCall, handler, isAdd);

    private static void Change<T>(ref T? list, T handler, bool isAdd) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Delegate.Remove takes out the last occurrence, which is the most recently added equal handler.
        list = isAdd ? (T)Delegate.Combine(list, handler) : (T?)Delegate.Remove(list, handler);
    }

    /// <summary>Sets up a run: clears both finish flags (not the start flag) and notifies the init subscribers.</summary>
    public static void OnInitGame()
    {
        IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = false;
        IS_GAME_IN_FINISH_PHASE_BOSS = false;
        _onInitGame?.Invoke();
    }

    /// <summary>Starts the run: sets the start flag, starts the level music, logs the level's play event, notifies.</summary>
    public static void OnStartGame()
    {
        IS_GAME_START = true;
        SoundPlayer.PlayMusic(Sounds.Instance?.Music_Gameplay, 1f, loop: true);
        AnalyticsManager.Tracking(AnalyticsManager.play_level, DataGameSave.data.playerStatsBaseSave.currentLevel);
        _onGameStart?.Invoke();
    }

    /// <summary>
    /// Ends the run: clears the start flag, notifies the end subscribers, and starts a timer of
    /// <see cref="END_GAME_DELAY"/> real seconds (the time scale does not slow it) after which the delayed
    /// subscribers run, all music stops and the result screen opens. No guard: every call leads to one
    /// opening of the result screen.
    /// </summary>
    public static void OnGameEnd(bool isWin)
    {
        IS_GAME_START = false;
        _onEndGame?.Invoke(isWin);
        var world = World.Current ?? throw new InvalidOperationException("GameStateManager.OnGameEnd needs a running world");
        world.Timers.After(END_GAME_DELAY, isWin ? _delayedWin : _delayedLoss, realTime: true);
    }

    private static void OnGameEndDelayed(bool isWin)
    {
        _onEndGameDelayCall?.Invoke();
        SoundPlayer.StopAllMusic();
        ResultScreenOpener?.Invoke(isWin);
    }

    public static void OnInFinishPhaseHitPillar(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = isInPhase;

    public static void OnInFinishPhaseBoss(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_BOSS = isInPhase;

    public static bool ISGAMESTART() => IS_GAME_START;

    public static bool ISINFINISHPHASEHITPILLAR() => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR;

    public static bool ISINFINISHPHASEBOSS() => IS_GAME_IN_FINISH_PHASE_BOSS;

    /// <summary>Empty lists, cleared flags and no result screen (tests and tools that run several games in one process).</summary>
    internal static void ResetForTests()
    {
        _onInitGame = null;
        _onGameStart = null;
        _onEndGame = null;
        _onEndGameDelayCall = null;
        IS_GAME_START = false;
        IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = false;
        IS_GAME_IN_FINISH_PHASE_BOSS = false;
        ResultScreenOpener = null;
    }
}
