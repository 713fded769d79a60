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

    // Lists rather than combined delegates: every enemy leaves the start list when its corpse is cleared, and
    // taking one handler out of a combined delegate builds a new one of all the others. They live in the
    // game's context.
    private static HandlerList<Action> _onInitGame => GameContext.Current.Run.OnInitGame;
    private static HandlerList<Action> _onGameStart => GameContext.Current.Run.OnGameStart;
    private static HandlerList<Action<bool>> _onEndGame => GameContext.Current.Run.OnEndGame;
    private static HandlerList<Action> _onEndGameDelayCall => GameContext.Current.Run.OnEndGameDelayCall;

    // cached, so that ending a run allocates no closure; made when the class is first used (a set-up), not
    // when the first run ends
    private static readonly Action _delayedWin;
    private static readonly Action _delayedLoss;

    static GameStateManager()
    {
        _delayedWin = () => OnGameEndDelayed(true);
        _delayedLoss = () => OnGameEndDelayed(false);
    }

    /// <summary>True from the start of a run until its end.</summary>
    public static bool IS_GAME_START
    {
        get => GameContext.Current.Run.IsGameStart;
        private set => GameContext.Current.Run.IsGameStart = value;
    }

    /// <summary>True once the crowd has reached the finish point of a pillar level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_HIT_PILLAR
    {
        get => GameContext.Current.Run.IsInFinishPhaseHitPillar;
        private set => GameContext.Current.Run.IsInFinishPhaseHitPillar = value;
    }

    /// <summary>True once the crowd has arrived at the finish point of a boss level; false again at the next set-up.</summary>
    public static bool IS_GAME_IN_FINISH_PHASE_BOSS
    {
        get => GameContext.Current.Run.IsInFinishPhaseBoss;
        private set => GameContext.Current.Run.IsInFinishPhaseBoss = value;
    }

    /// <summary>
    /// Opens the result screen with the run's outcome when the delayed end fires. The result screen registers
    /// itself here; while nothing is registered the delayed end stops after the music.
    /// </summary>
    public static Action<bool>? ResultScreenOpener
    {
        get => GameContext.Current.Run.ResultScreenOpener;
        set => GameContext.Current.Run.ResultScreenOpener = value;
    }

    public static void AddOnInitGame(Action handler, bool isAdd) => _onInitGame.Change(handler, isAdd);

    public static void AddOnGameStartEvent(Action handler, bool isAdd) => _onGameStart.Change(handler, isAdd);

    public static void AddOnGameEndEvent(Action<bool> handler, bool isAdd) => _onEndGame.Change(handler, isAdd);

    public static void AddOnGameEndDelayEvent(Action handler, bool isAdd) => _onEndGameDelayCall.Change(handler, isAdd);

    /// <summary>Sets up a run: clears both finish flags (not the start flag) and notifies the init subscribers.</summary>
    public static void OnInitGame()
    {
        IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = false;
        IS_GAME_IN_FINISH_PHASE_BOSS = false;
        var list = _onInitGame;
        var handlers = list.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            list.End(handlers, count);
        }
    }

    /// <summary>Starts the run: sets the start flag, starts the level music, logs the level's play event, notifies.</summary>
    public static void OnStartGame()
    {
        IS_GAME_START = true;
        SoundPlayer.PlayMusic(Sounds.Instance?.Music_Gameplay, 1f, loop: true);
        AnalyticsManager.Tracking(AnalyticsManager.play_level, DataGameSave.data.playerStatsBaseSave.currentLevel);
        var list = _onGameStart;
        var handlers = list.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            list.End(handlers, count);
        }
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
        var list = _onEndGame;
        var handlers = list.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i](isWin);
            }
        }
        finally
        {
            list.End(handlers, count);
        }
        var world = World.Current ?? throw new InvalidOperationException("GameStateManager.OnGameEnd needs a running world");
        world.Timers.After(END_GAME_DELAY, isWin ? _delayedWin : _delayedLoss, realTime: true);
    }

    private static void OnGameEndDelayed(bool isWin)
    {
        var list = _onEndGameDelayCall;
        var handlers = list.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            list.End(handlers, count);
        }
        SoundPlayer.StopAllMusic();
        ResultScreenOpener?.Invoke(isWin);
    }

    public static void OnInFinishPhaseHitPillar(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR = isInPhase;

    public static void OnInFinishPhaseBoss(bool isInPhase) => IS_GAME_IN_FINISH_PHASE_BOSS = isInPhase;

    public static bool ISGAMESTART() => IS_GAME_START;

    public static bool ISINFINISHPHASEHITPILLAR() => IS_GAME_IN_FINISH_PHASE_HIT_PILLAR;

    public static bool ISINFINISHPHASEBOSS() => IS_GAME_IN_FINISH_PHASE_BOSS;
}
